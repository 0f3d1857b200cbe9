using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>A red badge on a button: it shows a count (or "!" for one ready thing) while its source reports one.</summary>
public sealed class UIBadge : MonoCached
{
    public Node? _objBadge;
    public Label? _txtCount;
    /// <summary>How many things wait behind the button; 0 hides the badge.</summary>
    public Func<int>? count;
    /// <summary>A single waiting thing shows "!" rather than "1".</summary>
    public bool exclaimSingle;
    float _nextCheck;
    bool _refreshed;

    public int shown { get; private set; }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (Time.unscaledTime < _nextCheck) return;
        Refresh();
    }

    public void Refresh()
    {
        _nextCheck = Time.unscaledTime + 0.5f;
        int n;
        try { n = count?.Invoke() ?? 0; }
        catch (Exception e)
        {
            Log.Exception(e, $"Badge of '{node.path}'");
            n = 0;
        }
        bool changed = n != shown || !_refreshed;
        shown = n;
        _refreshed = true;
        _objBadge?.SetActive(n > 0);
        // Only a new count writes the text, so a badge that waits costs nothing.
        if (changed && _txtCount != null) _txtCount.text = n == 1 && exclaimSingle ? "!" : n > 99 ? "99+" : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The player's name on the home screen, following the record.</summary>
public sealed class UITextPlayerName : UITextBase
{
    protected override void OnCreate()
    {
        base.OnCreate();
        DataPlayer.name.eventValueChanged += OnName;
        OnName(DataPlayer.name.value);
    }

    protected override void OnDestroyed() => DataPlayer.name.eventValueChanged -= OnName;

    void OnName(string value)
    {
        if (text != null) text.text = string.IsNullOrWhiteSpace(value) ? "Player" : value;
    }
}

/// <summary>
/// A home button for a meta screen: it opens the screen of the module that names this button as its home button,
/// or shows the "coming soon" notice while no such screen exists.
/// </summary>
public sealed class UIButtonComingSoon : UIButtonBase
{
    public override void Button_OnClick()
    {
        base.Button_OnClick();
        if (!ScreenHooks.TryOpen(node.name)) ScreenHooks.ComingSoon();
    }
}

/// <summary>A gentle bob up and down (real time), so idle buttons and marks look alive.</summary>
public sealed class UIFloat : MonoCached
{
    public float amplitude = 8f;
    public float period = 2.4f;
    public float phase;
    System.Numerics.Vector2 _base;
    bool _hasBase;

    protected override void OnEnable()
    {
        if (cachedTransform is { } rt && !_hasBase) { _base = rt.anchoredPosition; _hasBase = true; }
    }

    protected override void Update()
    {
        if (cachedTransform is not { } rt || period <= 0) return;
        float y = MathF.Sin((Time.unscaledTime / period + phase) * MathF.Tau) * amplitude;
        rt.anchoredPosition = _base + new System.Numerics.Vector2(0, y);
    }
}
