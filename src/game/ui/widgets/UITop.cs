using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>What the top bar needs of a currency counter: its plus control and a way to show or hide it.</summary>
public interface IUITopBar
{
    /// <summary>The plus control (it carries the <see cref="UIButtonOpenPopup"/> of the currency's popup), or none.</summary>
    Node? objPlus { get; }
    void SetPlusEnabled(bool enabled);
}

/// <summary>The top bar: currency counters and the home or back control.</summary>
public sealed class UITop : MonoCached
{
    public IUITopBar? _resourceBarCoin;
    public IUITopBar? _resourceBarGem;
    public IUITopBar? _resourceBarPoint;
    public Node? _objHome;
    public Node? _objBack;
    public Node? _objParent;
    UILayoutController? _layoutController;
    readonly List<UIButtonOpenPopup> _plusButtons = new();

    protected override void Start()
    {
        _layoutController = GetComponent<UILayoutController>();
        _layoutController?.SetEnabledAfterOneFrame(false);
        _objParent ??= node.parent;
        foreach (var bar in new[] { _resourceBarCoin, _resourceBarGem })
        {
            var open = bar?.objPlus?.GetComponent<UIButtonOpenPopup>();
            if (open == null) continue;
            open.eventSpawnPopup += Plus_OnSpawnPopup;
            _plusButtons.Add(open);
        }
        SetExit(UIHooks.isHome());
    }

    protected override void OnDestroy()
    {
        foreach (var b in _plusButtons) b.eventSpawnPopup -= Plus_OnSpawnPopup;
        _plusButtons.Clear();
    }

    void Plus_OnSpawnPopup(UIPopupBehaviour popup)
    {
        var hidden = _objParent;
        if (hidden == null) return;
        hidden.SetActive(false);
        popup.onClosed.AddListener(() => { if (!hidden.isDestroying) hidden.SetActive(true); });
    }

    public void SetExit(bool isHome)
    {
        _objHome?.SetActive(isHome);
        _objBack?.SetActive(!isHome);
    }

    public void SetPlusEnabled(bool enabled)
    {
        _resourceBarCoin?.SetPlusEnabled(enabled);
        _resourceBarGem?.SetPlusEnabled(enabled);
        _resourceBarPoint?.SetPlusEnabled(enabled);
        // Let the bar lay itself out once more, then freeze it again.
        if (_layoutController == null) return;
        _layoutController.SetEnabled(true);
        _layoutController.SetEnabledAfterOneFrame(false);
    }
}
