using System.Globalization;
using System.Numerics;
using Engine;
using Game.Effects;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The list of rewards just received, inside a popup: a grid while it fits (up to <see cref="GridCapacity"/>
/// entries), a scrolling list once there are more.
/// </summary>
public sealed class Receive : MonoCached
{
    public const int GridCapacity = 12;

    public Node? _contentGrid;
    public Node? _contentScroll;
    public Node? _rootGrid;
    public Node? _rootScroll;
    public Template? _itemCoinPrefab;
    public Template? _itemCostumePrefab;

    /// <summary>Every entry, in both layouts.</summary>
    public IEnumerable<ReceiveItem> items => Children(_rootGrid).Concat(Children(_rootScroll))
        .Select(static n => n.GetComponent<ReceiveItem>()).OfType<ReceiveItem>();

    public bool isScrolling => _contentScroll is { activeSelf: true };

    public void Add(IEnumerable<Costume>? costumes)
    {
        if (costumes != null)
            foreach (var costume in costumes) Spawn(_itemCostumePrefab)?.Construct(costume);
        Check();
    }

    public void Add(Costume costume)
    {
        Spawn(_itemCostumePrefab)?.Construct(costume);
        Check();
    }

    public void Add(int coinCount)
    {
        Spawn(_itemCoinPrefab)?.Construct(coinCount);
        Check();
    }

    public void Check()
    {
        int total = (_rootGrid?.childCount ?? 0) + (_rootScroll?.childCount ?? 0);
        if (total <= GridCapacity)
        {
            _contentGrid?.SetActive(true);
            _contentScroll?.SetActive(false);
            return;
        }
        if (_rootGrid != null && _rootScroll != null)
            foreach (var child in _rootGrid.children.ToList()) child.SetParent(_rootScroll);
        _contentScroll?.SetActive(true);
        _contentGrid?.SetActive(false);
    }

    ReceiveItem? Spawn(Template? template)
    {
        if (template == null || _rootGrid == null) return null;
        var n = template.Instantiate(_rootGrid);
        if (n == null) return null;
        n.SetActive(true);
        return n.GetComponent<ReceiveItem>();
    }

    static IEnumerable<Node> Children(Node? n) => n == null ? [] : n.children;
}

/// <summary>One received reward: a costume's picture, or a coin amount.</summary>
public sealed class ReceiveItem : MonoCached
{
    /// <summary>The shown size of a costume's picture against the picture's own.</summary>
    public const float CostumeScale = 0.25f;

    /// <summary>The side of a costume's picture before the entry scales it down.</summary>
    public const float PictureSide = 460f;

    /// <summary>
    /// A picture of a costume other than its wardrobe thumbnail, when one is wanted. Without it (or when it gives
    /// none) the entry shows the item's thumbnail from the dress-up grid, and a swatch only for an item with no art.
    /// </summary>
    public static Func<Costume, Node?>? costumeDisplay;

    static ReceiveItem()
    {
        EngineRuntime.onReset += static () => costumeDisplay = null;
    }

    public Costume? costume { get; private set; }
    public int count { get; private set; }
    public Node? display { get; private set; }

    public void Construct(Costume costume)
    {
        this.costume = costume;
        if (display != null && !display.isDestroying) Node.Destroy(display);
        Node? shown = null;
        try { shown = costumeDisplay?.Invoke(costume); }
        catch (Exception e) { Log.Exception(e, $"Picture of '{costume.skin}'"); }
        shown ??= Thumbnail(costume) ?? Swatch(costume);
        shown.SetParent(node);
        shown.localPosition = new Vector3(0, 24, 0);
        shown.localScale = new Vector3(CostumeScale, CostumeScale, 1);
        shown.SetActive(true);
        display = shown;
        // A picture alone does not say what was won: the slot's name sits where a coin entry shows its amount.
        var name = node.Find("Name")?.GetComponent<Label>() ?? NameLabel(node);
        name.text = Game.Screens.RevealCard.NameOf(costume);
    }

    static Label NameLabel(Node entry)
    {
        var label = UITemplates.Text(entry, "Name", "", 28, UISkin.plum, FontKind.Title, new Vector2(156, 44), new Vector2(0, -70));
        label.bestFit = true;
        label.minSize = 16;
        label.maxSize = 28;
        label.wrap = false;
        return label;
    }

    public void Construct(int count)
    {
        this.count = count;
        var text = node.GetComponentInChildren<Label>(includeInactive: true);
        if (text != null) text.text = string.Format(CultureInfo.InvariantCulture, "+{0}", count);
    }

    /// <summary>The item's dress-up thumbnail on a white rounded card, drawn at full size; none without art.</summary>
    static Node? Thumbnail(Costume costume)
    {
        if (Game.Screens.ItemThumbnails.Get(costume) is not { } sprite) return null;
        var n = new Node("Thumbnail");
        n.AddComponent<RectTransform>().sizeDelta = new Vector2(PictureSide, PictureSide);
        UITemplates.Img(n, UISkin.Rounded(90, 0, 0), Color.white.WithAlpha(0.85f));
        var picture = UITemplates.Img(UITemplates.Rect("Picture", n, new Vector2(PictureSide, PictureSide), Vector2.Zero), sprite, Color.white);
        picture.preserveAspect = true;
        return n;
    }

    /// <summary>A round swatch in the item's colour with a twinkle, drawn at full size (the entry scales it down).</summary>
    static Node Swatch(Costume costume)
    {
        var tint = costume.hasColor ? costume.color : EffectArt.Pastels[Math.Abs(costume.skin.GetHashCode(StringComparison.Ordinal)) % EffectArt.Pastels.Length];
        var n = new Node("Swatch");
        n.AddComponent<RectTransform>().sizeDelta = new Vector2(380, 380);
        UITemplates.Img(n, Game.Screens.ScreenArt.Ring(), tint.WithAlpha(1f));
        UITemplates.Img(UITemplates.Rect("Star", n, new Vector2(220, 220), Vector2.Zero), EffectArt.Star(), Color.Lerp(tint, Color.white, 0.6f));
        UITemplates.Img(UITemplates.Rect("Twinkle", n, new Vector2(120, 120), new Vector2(110, 110)), EffectArt.Sparkle(), Color.white);
        return n;
    }
}
