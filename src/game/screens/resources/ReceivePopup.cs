using System.Numerics;
using Engine;
using Game.Screens;
using Korvel.Framework;
using Icon = Game.Screens.ScreenArt.Icon;

namespace Game;

/// <summary>
/// The popup that shows what was just received. Taking it (the claim button, the close button or the dimmed
/// background alike) flies the coins to their counter once; when the popup is the one paying, that is also when
/// the coins and items are granted, so no way of closing pays twice or not at all.
/// </summary>
public sealed class ReceivePopup : MonoCached
{
    public Receive? _receive;
    public Button? _btnClaim;
    public UIPopupBehaviour? _popup;
    int _coins;
    readonly List<Costume> _costumes = new();
    bool _pay;
    bool _claimed;

    public static readonly Template template = new("Popups/Receive", Build);

    public bool claimed => _claimed;
    public Receive? receive => _receive;

    /// <summary>
    /// Opens the popup listing <paramref name="costumes"/> and <paramref name="coins"/>. With
    /// <paramref name="pay"/> the popup grants them when taken; without, the caller has already.
    /// </summary>
    public static ReceivePopup? Open(int coins, IEnumerable<Costume>? costumes, bool pay)
    {
        var popup = UIPopupHelper.Create<ReceivePopup>(template);
        popup?.Construct(coins, costumes, pay);
        return popup;
    }

    public void Construct(int coins, IEnumerable<Costume>? costumes, bool pay)
    {
        _coins = Math.Max(coins, 0);
        _pay = pay;
        _costumes.Clear();
        if (costumes != null) _costumes.AddRange(costumes.Where(static c => c.IsValid()));
        _receive?.Add(_costumes);
        if (_coins > 0) _receive?.Add(_coins);
    }

    protected override void Awake()
    {
        _popup ??= GetComponent<UIPopupBehaviour>();
        _btnClaim?.onClick.AddListener(BtnClaim_OnClick);
        _popup?.onClose.AddListener(Claim);
    }

    protected override void OnDestroy()
    {
        _btnClaim?.onClick.RemoveListener(BtnClaim_OnClick);
        _popup?.onClose.RemoveListener(Claim);
    }

    void BtnClaim_OnClick()
    {
        Claim();
        _popup?.Close();
    }

    /// <summary>Takes the rewards: at most once per popup.</summary>
    public void Claim()
    {
        if (_claimed) return;
        _claimed = true;
        if (_pay)
        {
            foreach (var c in _costumes) c.Unlock();
            if (_coins > 0) DataResources.Add(ResourceType.Coin, _coins);
            DataResources.Save();
        }
        if (_coins <= 0) return;
        var coinItem = _receive?.items.FirstOrDefault(static i => i.costume == null);
        var from = coinItem != null && coinItem.node.activeInHierarchy ? ResourceTexts.CenterOf(coinItem.node) : ResourceTexts.CenterOf(node);
        StaticBus<EventResourceSpreadStart>.Post(new EventResourceSpreadStart(_coins, from, ResourceType.Coin));
    }

    // ---------- template ----------

    static readonly Vector2 CellSize = new(170, 200);

    /// <summary>Columns of the entries: the tall card's four, the wide card's six (both hold a full grid in view).</summary>
    public const int TallColumns = 4, WideColumns = 6;
    /// <summary>The wide card: the entries in two rows of six, the claim button under them.</summary>
    static readonly Vector2 WideCardSize = new(1480, 700), WideArea = new(1160, 440), WideAreaAt = new(0, 45), WideClaim = new(0, -258);

    public static int Columns(Arrangement a) => a == Arrangement.Landscape ? WideColumns : TallColumns;

    static Node Build()
    {
        var root = UITemplates.PopupRoot("PopupReceive", out var popup);

        var card = UITemplates.Card(root, new Vector2(900, 980), ScreenHooks.Text("Receive", "title", "You received!"), out _, out var close);
        close.onClick.AddListener(popup.Close);
        WideCard.Landscape(card, WideCardSize);
        UITemplates.Img(UITemplates.Rect("Glow", card, new Vector2(820, 700), new Vector2(0, 40)).Landscape(WideAreaAt, size: WideArea + new Vector2(140, 200)),
            ScreenArt.Glow(), Color.FromHex("#FFE6F2").WithAlpha(0.9f));

        var area = new Vector2(760, 640);
        // Up to twelve entries: a centred grid of four columns.
        var contentGrid = UITemplates.Rect("ContentGrid", card, area, new Vector2(0, 40)).Landscape(WideAreaAt, size: WideArea);
        var rootGrid = UITemplates.Rect("Items", contentGrid, area, Vector2.Zero).Landscape(Vector2.Zero, size: WideArea);
        var grid = rootGrid.AddComponent<GridLayoutGroup>();
        grid.cellSize = CellSize;
        grid.spacing = new Vector2(16, 16);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.childAlignment = ChildAlignment.MiddleCenter;
        rootGrid.OnArrange(a => grid.constraintCount = Columns(a));

        // More: the same cells in a list that scrolls.
        var contentScroll = UITemplates.Rect("ContentScroll", card, area, new Vector2(0, 40)).Landscape(WideAreaAt, size: WideArea);
        var viewport = UITemplates.Rect("Viewport", contentScroll, area, Vector2.Zero).Landscape(Vector2.Zero, size: WideArea);
        UITemplates.Img(viewport, null, Color.clear, raycast: true);
        viewport.AddComponent<RectMask>();
        var rootScroll = UITemplates.Rect("Items", viewport, new Vector2(area.X, 0), Vector2.Zero, anchor: new Vector2(0.5f, 1f));
        rootScroll.rectTransform!.pivot = new Vector2(0.5f, 1f);
        var list = rootScroll.AddComponent<GridLayoutGroup>();
        list.cellSize = CellSize;
        list.spacing = new Vector2(16, 16);
        list.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        list.childAlignment = ChildAlignment.UpperCenter;
        // Only the width changes: the height is the fitter's, and the scroll position stays where the player left it.
        rootScroll.OnArrange(a =>
        {
            list.constraintCount = Columns(a);
            rootScroll.rectTransform!.sizeDelta = rootScroll.rectTransform.sizeDelta with { X = a == Arrangement.Landscape ? WideArea.X : area.X };
        });
        rootScroll.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = contentScroll.AddComponent<ScrollRect>();
        scroll.viewport = viewport.rectTransform;
        scroll.content = rootScroll.rectTransform;
        scroll.horizontal = false;
        contentScroll.SetActive(false);

        var receive = root.AddComponent<Receive>();
        receive._contentGrid = contentGrid;
        receive._contentScroll = contentScroll;
        receive._rootGrid = rootGrid;
        receive._rootScroll = rootScroll;
        receive._itemCoinPrefab = coinItem;
        receive._itemCostumePrefab = costumeItem;

        var claim = UITemplates.PillButton(card, "BtnClaim", ScreenHooks.Text("Common", "claim", "Claim"), UISkin.pink, UISkin.pinkDeep, new Vector2(400, 130), new Vector2(0, -390));
        claim.node.Landscape(WideClaim);
        var rp = root.AddComponent<ReceivePopup>();
        rp._receive = receive;
        rp._btnClaim = claim;
        rp._popup = popup;
        return root;
    }

    /// <summary>An entry's tile: a soft rounded card the picture or the coin amount sits on.</summary>
    static Node Tile(string name, Color tint)
    {
        var n = new Node(name);
        n.SetActive(false);
        n.AddComponent<RectTransform>().sizeDelta = CellSize;
        UITemplates.Img(UITemplates.Rect("Shadow", n, CellSize, new Vector2(0, -6)), UISkin.Rounded(34, 0, 0), new Color(0.35f, 0.1f, 0.3f, 0.18f));
        UITemplates.Img(UITemplates.Rect("Face", n, CellSize, Vector2.Zero), UISkin.Rounded(34, 4, 3), Color.Lerp(UISkin.white, tint, 0.3f));
        n.AddComponent<ReceiveItem>();
        return n;
    }

    static readonly Template coinItem = new("Popups/ReceiveCoin", () =>
    {
        var n = Tile("ReceiveCoin", UISkin.peach);
        // The amount is the first text of the entry.
        var count = UITemplates.Text(n, "Count", "+0", 40, UISkin.plum, FontKind.Title, new Vector2(160, 56), new Vector2(0, -64));
        count.bestFit = true;
        count.minSize = 22;
        count.maxSize = 40;
        count.wrap = false;
        UITemplates.Img(UITemplates.Rect("Icon", n, new Vector2(112, 112), new Vector2(0, 22)), ScreenArt.GetIcon(Icon.Coin), Color.white);
        return n;
    });

    static readonly Template costumeItem = new("Popups/ReceiveCostume", () => Tile("ReceiveCostume", UISkin.lavender));
}
