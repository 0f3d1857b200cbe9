using System.Globalization;
using System.Numerics;
using Engine;
using Game.Screens;
using Korvel.Framework;

namespace Game;

/// <summary>The notices shown when a balance does not cover a price.</summary>
public static class ResourceTexts
{
    /// <summary>The localization holder's text; the English line when no string table has one.</summary>
    public static string notEnoughCoin => OrEnglish(LocalizationManager.strNotEnoughCoin, "not_enough_coin", "Not enough coins!");
    public static string notEnoughGem => OrEnglish(LocalizationManager.strNotEnoughGem, "not_enough_gem", "Not enough gems!");

    // A missing text comes back as its key.
    static string OrEnglish(string text, string key, string english) => string.IsNullOrEmpty(text) || text == key ? english : text;

    /// <summary>The notice for a resource the player lacks; none for ranking points.</summary>
    public static string? NotEnough(ResourceType type) => type switch
    {
        ResourceType.Coin => notEnoughCoin,
        ResourceType.Gem => notEnoughGem,
        _ => null,
    };

    /// <summary>The world position at the centre of a node's rectangle (its origin when it has none).</summary>
    public static Vector3 CenterOf(Node node)
    {
        var rt = node.rectTransform;
        var p = rt == null ? node.position2 : node.TransformPoint(rt.rect.center);
        return new Vector3(p, 0);
    }
}

/// <summary>A price button: a tap spends the resource when the balance covers it, and tells how it went.</summary>
public class ResourceButton : UIButtonBase
{
    public Label? _txtCount;
    public ResourceType _type;
    public int _count;
    public bool _constructAtStart;
    public UILayoutController? _layoutController;
    bool _shown;

    public event Action<bool>? eventPurchase;

    public ResourceType type => _type;
    public int count => _count;

    protected override void OnEnable()
    {
        if (_shown) return;
        _shown = true;
        _layoutController ??= node.GetComponentInChildren<UILayoutController>(includeInactive: true);
        if (_constructAtStart) Construct(_count, _type);
    }

    public void Construct(int count, ResourceType type)
    {
        _count = count;
        _type = type;
        if (_txtCount != null) _txtCount.text = count.ToString(CultureInfo.InvariantCulture);
        if (_layoutController == null) return;
        _layoutController.SetEnabled(true);
        _layoutController.SetEnabledAfterOneFrame(false);
    }

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        if (!DataResources.TrySpend(_type, _count))
        {
            if (ResourceTexts.NotEnough(_type) is { } text) UINotificationText.Push(text);
            eventPurchase?.Invoke(false);
            return;
        }
        eventPurchase?.Invoke(true);
    }
}

/// <summary>The button of items priced in coins: a tap spends them when the balance covers the price.</summary>
public class UIButtonGem : UIButtonBase
{
    public Label? _txtCount;
    public LayoutGroup? _layout;
    public int _count;

    public event Action<bool>? eventPurchase;

    public int count => _count;

    protected override void OnCreate()
    {
        base.OnCreate();
        _layout ??= node.GetComponentInChildren<LayoutGroup>(includeInactive: true);
    }

    public void Construct(int count)
    {
        _count = count;
        if (_txtCount != null) _txtCount.text = count.ToString(CultureInfo.InvariantCulture);
        if (_layout == null) return;
        // Once now for this frame's drawing, once more when the new text has its size.
        _layout.enabled = true;
        CoroutineUtility.WaitForEndOfFrame(() =>
        {
            if (_layout is { isDestroyed: false } layout) layout.enabled = true;
        });
    }

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        if (!DataResources.TrySpend(ResourceType.Coin, _count))
        {
            UINotificationText.Push(ResourceTexts.notEnoughCoin);
            eventPurchase?.Invoke(false);
            return;
        }
        eventPurchase?.Invoke(true);
    }
}

/// <summary>Grants a resource for a watched rewarded advertisement, and flies it from the button to its counter.</summary>
public class UIButtonResourceReward : UIButtonAdReward
{
    public int _count;
    public ResourceType _type;

    protected override void HandleRewarded(bool isRewarded)
    {
        base.HandleRewarded(isRewarded);
        if (!isRewarded) return;
        // A watched advertisement pays even when the button went away meanwhile; the icons then start mid-screen.
        if (!DataResources.Add(_type, _count)) return;
        var from = isDestroyed ? new Vector3(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2, 0) : ResourceTexts.CenterOf(node);
        StaticBus<EventResourceSpreadStart>.Post(new EventResourceSpreadStart(_count, from, _type));
    }
}

/// <summary>A received amount, in plain digits.</summary>
public sealed class ResourceReceive : MonoCached
{
    public Label? _txtCount;

    public void Construct(int count)
    {
        if (_txtCount != null) _txtCount.text = count.ToString(CultureInfo.InvariantCulture);
    }
}
