/*
 * Builds the milestone track popup, the row it repeats and the character preview as node trees in
 * code, and opens the track. Open hands the popup's template to the popup helper; BuildMilestone
 * lays out header, list and progress bar, then links the item manager, the progress bar and the
 * Milestone component to one another. The manager receives the row template, and each row built by
 * BuildItem carries the preview template. MilestonePopup holds the closing flag that Open reads,
 * while MilestoneItemLook repaints a row when its item's enabled state changes. The builders
 * mostly place nodes and fill component fields, so a new part usually needs both its node and its
 * field assignment.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Korvel.Framework;
using Game.Screens.Shops;
using static Game.Screens.Shops.ShopScreens;
using Icon = Game.Screens.ScreenArt.Icon;

namespace Game.Screens.Milestones;

/// <summary>Builds the milestone popup (the track climbed by ranking points) and its character preview, and registers its home button.</summary>
public static class MilestoneScreens
{
    public static readonly Template milestonePopup = new("Popups/Milestone", BuildMilestone);
    public static readonly Template previewPopup = new("Popups/MilestonePreview", BuildPreview);
    /// <summary>
    /// Handed to the item manager in BuildMilestone and not used elsewhere here. MilestoneModule
    /// lists the two popup templates but not this one, since a row is not a screen of its own.
    /// </summary>
    static readonly Template itemTemplate = new("Milestone/Item", BuildItem);

    // The track's layout, in reference pixels.
    const float ItemHeight = 300, ItemSpacing = 90, PaddingBottom = 60, PaddingTop = 70, NodeSize = 110, BarX = -384, BarWidth = 44;


    public static MilestonePopup? Open()
    {
        // A popup that is already closing is passed over, so opening the track during that time
        // yields a new popup instead of one about to go. With a usable one found, that same
        // instance is returned and nothing is built, which keeps repeated taps from stacking
        // tracks.
        if (Objects.FindObjectsOfType<MilestonePopup>().FirstOrDefault(static p => !p.isDestroyed && !p.closing) is { } open) return open;
        return UIPopupHelper.Create<MilestonePopup>(milestonePopup);
    }

    /// <summary>
    /// Looks up wording under this popup's own "Milestone" group. Words shared with other screens,
    /// such as claim, claimed and locked, go straight to ScreenHooks under "Common" instead.
    /// </summary>
    static string T(string key, string english) => ScreenHooks.Text("Milestone", key, english);

    static Node BuildMilestone()
    {
        var root = UITemplates.PopupRoot("PopupMilestone");
        var popup = root.GetComponent<UIPopupBehaviour>()!;
        var card = TallCard(root, T("title", "Milestones"), Game.Shop.ListBottomOffset, 120, out var close);
        close.onClick.AddListener(popup.Close);
        close.node.AddComponent<UIButtonAdInterstitial>()._placement = AdsInterPlacement.Milestone_Button_Close;
        // The tall card fills the screen; a wide window gets a card of its own size above the banner, frame and list following it.
        card.Landscape(PopupFit.LandscapePosition(), size: MilestoneLayout.Card, anchor: new Vector2(0.5f, 0.5f));

        // A zero-size node pinned to the card's top centre. Its children's offsets therefore count
        // from the card's top edge, and the counters stay 110 below it whether the card is tall or
        // wide.
        var header = UITemplates.Rect("Header", card, Vector2.Zero, Vector2.Zero, anchor: new Vector2(0.5f, 1f));
        var points = UITemplates.Rect("Points", header, new Vector2(380, 76), new Vector2(-150, -110), anchor: new Vector2(0.5f, 1f));
        Img(Rect("Shadow", points, new Vector2(380, 76), new Vector2(0, -6)), UISkin.Rounded(38, 0, 0), Shade);
        Img(Rect("Face", points, new Vector2(380, 76), Vector2.Zero), UISkin.Rounded(38, 4, 3), Color.Lerp(UISkin.white, UISkin.lavender, 0.35f));
        Img(Rect("Icon", points, new Vector2(96, 96), new Vector2(-160, 2)), ScreenArt.GetIcon(Icon.Point), Color.white);
        Text(points, "Caption", T("your_points", "Your points"), 26, UISkin.lavenderDeep, new Vector2(250, 32), new Vector2(30, 18), FontKind.Regular);
        var pointText = Text(points, "Count", "0", 38, UISkin.plum, new Vector2(250, 44), new Vector2(30, -12));
        Counter(header, "Coin", ResourceType.Coin, new Vector2(250, 76), new Vector2(210, -110), UISkin.peach);

        var view = UITemplates.Rect("List", card, Vector2.Zero, Vector2.Zero);
        var vrt = view.rectTransform!;
        // Stretched anchors make the list follow the card's size, with margins of 18 at the sides,
        // 22 below and 168 above for the header. In the wide 1240×900 card that leaves a view of
        // 1204×710.
        vrt.anchorMin = Vector2.Zero;
        vrt.anchorMax = Vector2.One;
        vrt.offsetMin = new Vector2(18, 22);
        vrt.offsetMax = new Vector2(-18, -168);
        Img(view, MilestoneArt.Backdrop(), Color.white, raycast: true);
        var scroll = UITemplates.ScrollList(view, out var content);
        var crt = content.rectTransform!;

        // The bar: a white track, and the fill revealed from the bottom by a mask.
        var bar = UITemplates.Rect("Progress", content, new Vector2(BarWidth, 100), new Vector2(BarX, 0), anchor: new Vector2(0.5f, 0f));
        // Anchored and pivoted at the bottom, the bar grows upward from the foot of the content
        // when its height changes. The 100 given above is only the height it is built with.
        bar.rectTransform!.pivot = new Vector2(0.5f, 0f);
        Layer(bar, "Shadow", UISkin.Rounded(BarWidth / 2f + 6, 0, 0), Shade, new Vector4(6, 14, 6, 2));
        Layer(bar, "Track", UISkin.Rounded(BarWidth / 2f + 6, 5, 3), Color.white, new Vector4(6, 6, 6, 6));
        var maskNode = UITemplates.Rect("Mask", bar, Vector2.Zero, Vector2.Zero);
        maskNode.rectTransform!.Stretch();
        var mask = maskNode.AddComponent<RectMask>();
        // Layer's margins count outward, so the white track is 44 + 6 + 6 = 56 wide and its radius
        // of 28 gives round ends. The fill's -4 on each side leaves 36, the same width as the art
        // requested with BarWidth - 8; change one and the other must follow.
        Layer(maskNode, "Fill", MilestoneArt.BarFill((int)BarWidth - 8, 2048), Color.white, new Vector4(-4, -4, -4, -4));

        // The manager sits on the scroll content and is shared: both the progress bar and the
        // Milestone component below are given this same instance, so they work from one set of
        // rows.
        var manager = content.AddComponent<MilestoneItemManager>();
        manager._itemRoot = crt;
        manager._itemScrollRect = scroll;
        manager._itemHeight = ItemHeight;
        manager._itemSpacing = ItemSpacing;
        manager._itemPaddingBottom = PaddingBottom;
        manager._itemPaddingTop = PaddingTop;
        manager._itemPrefab = itemTemplate;
        var progress = bar.AddComponent<MilestoneProgress>();
        progress._root = bar.rectTransform;
        progress._maskProgress = mask;
        progress._bottomPadding = 30;
        progress._nodePadding = NodeSize;
        progress._duration = 1.4f;
        progress._itemManager = manager;

        var milestone = root.AddComponent<Game.Milestone>();
        milestone._configs = FactoryMilestone.configs;
        milestone._progress = progress;
        milestone._itemManager = manager;
        milestone._scrollRect = scroll;
        // Rows are 300 high, so the step from one to the next is 390 with the normal gap of 90 and
        // 330 with the wide gap of 30. In the wide view's 710 that shows a little over two rows
        // instead of under two. The callback goes through milestone, so it is registered after the
        // manager and scroll are assigned.
        view.OnArrange(a => milestone.Respace(a == Arrangement.Landscape ? MilestoneLayout.ItemSpacing : ItemSpacing));
        var view2 = root.AddComponent<MilestonePopup>();
        view2._milestone = milestone;
        view2._txtPoint = pointText;
        // The header goes over the list, so the rewards flying into its counters are drawn above the cards.
        header.SetAsLastSibling();
        ResourceTemplates.AttachSpreads(root);
        return root;
    }

    static Node BuildItem()
    {
        var n = new Node("MilestoneItem");
        // The row is switched off before its parts go on and this builder never switches it on
        // again, so whatever creates a row from the template has to activate it.
        n.SetActive(false);
        var rt = n.AddComponent<RectTransform>();
        // The row spans the content's width and is anchored and pivoted at the bottom, so its y
        // position is the height of its lower edge above the content's foot. That suits a track
        // climbed from the bottom, like the bar.
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(0, ItemHeight);
        // Gathers the graphics that the item receives as _mgGrayscaleWhenInactive. A new graphic
        // that should grey with the rest must be added before the list is copied to an array near
        // the end of this method.
        var grey = new List<Graphic>();

        // The node on the bar, and a bridge from it to the card.
        var bridge = Img(Rect("Bridge", n, new Vector2(80, 18), new Vector2(BarX + 74, 0)), UISkin.Rounded(9, 0, 0), Color.white);
        grey.Add(bridge);
        // Created after the bridge, so it is drawn over the bridge's left end. The bridge runs
        // from x -350 to -270, the node reaches right to -314 and the card starts at -290, so both
        // joins are covered; moving BarX or the card means checking these overlaps.
        var nodeImg = Img(Rect("Node", n, new Vector2(NodeSize + 30, NodeSize + 30), new Vector2(BarX, 0)), MilestoneArt.Node(true), Color.white);
        grey.Add(nodeImg);

        const float cardX = 80, cardW = 740, positionNameX = 110;
        var cardNode = Rect("Card", n, new Vector2(cardW, ItemHeight), new Vector2(cardX, 0));
        Img(Rect("Shadow", cardNode, new Vector2(cardW, ItemHeight), new Vector2(0, -9)), UISkin.Rounded(44, 0, 0), Shade);
        var bgUnlocked = Rect("BGUnlocked", cardNode, new Vector2(cardW, ItemHeight), Vector2.Zero);
        var face = Img(bgUnlocked, UISkin.Rounded(44, 5, 4), Color.white);
        var band = Img(Rect("Band", bgUnlocked, new Vector2(cardW - 30, 120), new Vector2(0, 76)), UISkin.Rounded(34, 0, 0), Color.white);
        var bgLocked = Rect("BGLocked", cardNode, new Vector2(cardW, ItemHeight), Vector2.Zero);
        Img(bgLocked, UISkin.Rounded(44, 5, 4), Color.FromHex("#E6E1EC"));
        // An invisible graphic over the whole card that serves as the button's target, so a tap
        // anywhere on the card counts, whatever art is showing.
        var hit = Img(Rect("Hit", cardNode, new Vector2(cardW, ItemHeight), Vector2.Zero), null, Color.clear, raycast: true);

        // The reward character on its little stage.
        var stage = Rect("Stage", cardNode, new Vector2(230, ItemHeight - 16), new Vector2(-cardW / 2f + 132, 0));
        var pedestal = Img(Rect("Pedestal", stage, new Vector2(200, 76), new Vector2(0, -ItemHeight / 2f + 58)), MilestoneArt.Pedestal(), Color.white);
        grey.Add(pedestal);
        // Posing on tap and sounds are off here because the card as a whole is the button; the
        // preview turns both on.
        var character = CharacterFactory.Create(stage, new CharacterOptions { withBackground = false, withFilter = false, tapToPose = false, withSounds = false, equipCostumeBaseAtStart = false }, "RewardCharacter");
        var crt = character.rectTransform!;
        // Puts the character's origin at y -88, close to the pedestal's centre at -92, so she
        // stands on it. Move the two together.
        crt.anchoredPosition = new Vector2(0, -ItemHeight / 2f + 62);
        character.node.localScale = new Vector3(0.205f, 0.205f, 1);
        if (character.skin.skeletonGraphic is { } sg) grey.Add(sg);
        var characterLocked = Rect("CharacterLocked", stage, new Vector2(90, 104), new Vector2(0, -6));
        Img(characterLocked, MilestoneArt.Lock(), Color.white);

        // The points needed, on a tag under the node.
        var need = Rect("Points", n, new Vector2(150, 56), new Vector2(BarX, -ItemHeight / 2f + 40));
        Img(Rect("Shadow", need, new Vector2(150, 56), new Vector2(0, -5)), UISkin.Rounded(28, 0, 0), Shade);
        var needFace = Img(need, UISkin.Rounded(28, 4, 3), Color.Lerp(UISkin.white, UISkin.lavender, 0.4f));
        grey.Add(needFace);
        var star = Img(Rect("Icon", need, new Vector2(58, 58), new Vector2(-56, 2)), ScreenArt.GetIcon(Icon.Point), Color.white);
        grey.Add(star);
        var pointRequire = Text(need, "Text", "0", 32, UISkin.plum, new Vector2(96, 46), new Vector2(18, 0));

        // The box is 470 wide around x 110, so left-aligned names start at -125, right beside the
        // stage, which ends at -123.
        var name = Text(cardNode, "Name", "", 40, UISkin.plum, new Vector2(470, 56), new Vector2(positionNameX, ItemHeight / 2f - 52));
        name.alignment = TextAlignment.MiddleLeft;

        // Three of the character's pieces.
        var items = Rect("Items", cardNode, new Vector2(330, 110), new Vector2(-40, -2));
        // Places the holders at x -110, 0 and 110, leaving gaps of 10. Their "Item" images start
        // without a sprite, and the item is given only the parent node, not the holders
        // themselves.
        for (int k = 0; k < 3; k++)
        {
            var holder = Rect("Holder" + k, items, new Vector2(100, 100), new Vector2(-110 + 110 * k, 0));
            Img(Rect("Shadow", holder, new Vector2(100, 100), new Vector2(0, -5)), UISkin.Rounded(26, 0, 0), Shade);
            Img(holder, UISkin.Rounded(26, 4, 3), Color.white);
            Img(Rect("Item", holder, new Vector2(88, 88), Vector2.Zero), null, Color.white);
        }

        var coins = Rect("Coins", cardNode, new Vector2(180, 90), new Vector2(cardW / 2f - 110, -12));
        var coinIcon = Img(Rect("Icon", coins, new Vector2(84, 84), new Vector2(-50, 0)), ScreenArt.GetIcon(Icon.Coin), Color.white);
        grey.Add(coinIcon);
        var coinText = Text(coins, "Text", "x0", 40, Color.FromHex("#B4631A"), new Vector2(110, 56), new Vector2(40, 0));

        // What the card offers now: a claim tag, the claimed stamp, or the lock tag.
        var reward = Rect("Reward", cardNode, new Vector2(250, 84), new Vector2(cardW / 2f - 160, -ItemHeight / 2f + 58));
        // The tag carries the ranking popup's gift, the same reward mark on both tracks.
        var (tag, _) = IconPill(reward, "Tag", Game.Screens.PK.PKArt.Gift(false), ScreenHooks.Text("Common", "claim", "Claim"), UISkin.mint, UISkin.mintDeep, new Vector2(250, 84), Vector2.Zero);
        // The pill is only a label here. With its raycast and its own button off, the tap is left
        // to the card's button.
        tag.GetComponent<Image>()!.raycastTarget = false;
        tag.GetComponent<Button>()!.enabled = false;
        var claimed = Rect("Claimed", cardNode, new Vector2(260, 84), new Vector2(cardW / 2f - 160, -ItemHeight / 2f + 58));
        Img(Rect("Check", claimed, new Vector2(80, 80), new Vector2(-92, 0)), MilestoneArt.Check(), Color.white);
        Text(claimed, "Text", ScreenHooks.Text("Common", "claimed", "Claimed"), 38, UISkin.mintDeep, new Vector2(170, 56), new Vector2(40, 0));
        // Shares its centre, (210, -92), with the claim tag and the claimed stamp, so only one of
        // the three should show at a time. As a child of BGLocked it appears and disappears with
        // that background and needs no field on the item.
        var lockedTag = Rect("LockedTag", bgLocked, new Vector2(250, 76), new Vector2(cardW / 2f - 160, -ItemHeight / 2f + 58));
        Img(lockedTag, UISkin.Rounded(38, 4, 3), Color.FromHex("#CFC6DA"));
        Text(lockedTag, "Text", ScreenHooks.Text("Common", "locked", "Locked"), 34, Color.FromHex("#7D7190"), new Vector2(220, 56), Vector2.Zero);

        var button = cardNode.AddComponent<Button>();
        button.transition = Selectable.Transition.None;
        button.targetGraphic = hit;
        cardNode.AddComponent<UIGraphicScale>();
        cardNode.AddComponent<UIButtonSfx>();

        var item = n.AddComponent<MilestoneItem>();
        item._button = button;
        item._mgGrayscaleWhenInactive = grey.ToArray();
        item._character = character;
        item._objItems = items;
        item._objBGUnlocked = bgUnlocked;
        item._objBGLocked = bgLocked;
        item._objReward = reward;
        item._objCharacterLocked = characterLocked;
        item._objClaimed = claimed;
        item._txtPointRequire = pointRequire;
        item._txtCoinReward = coinText;
        item._characterPreviewPopup = previewPopup;
        // Must sit on the same node as MilestoneItem, because it finds the item with GetComponent.
        var look = n.AddComponent<MilestoneItemLook>();
        look._face = face;
        look._band = band;
        look._name = name;
        look._node = nodeImg;
        return n;
    }

    static Node BuildPreview()
    {
        var root = UITemplates.PopupRoot("PopupMilestonePreview");
        var popup = root.GetComponent<UIPopupBehaviour>()!;
        var card = UITemplates.Card(root, new Vector2(820, 1180), T("new_character", "New character!"), out _, out var close);
        close.onClick.AddListener(popup.Close);
        UITemplates.LandscapeCard(card, MilestoneLayout.PreviewCard);
        // Added to the positions of halo, glow, pedestal and character alike, so the group moves
        // as one in the wide card: the pedestal goes from (0, -250) to (-300, -290) and the
        // character from (0, -244) to (-300, -284). A new stage part needs the same offset.
        var stage = MilestoneLayout.PreviewStage;
        var halo = Rect("Halo", card, new Vector2(760, 760), new Vector2(0, 110));
        halo.Landscape(new Vector2(0, 110) + stage, size: new Vector2(MilestoneLayout.PreviewHalo, MilestoneLayout.PreviewHalo));
        Img(halo, ShopArt.Rays(), Color.FromHex("#FFE08A"));
        Img(Rect("Glow", card, new Vector2(640, 640), new Vector2(0, 110)).Landscape(new Vector2(0, 110) + stage), ScreenArt.Glow(), Color.white.WithAlpha(0.8f));
        Img(Rect("Pedestal", card, new Vector2(420, 160), new Vector2(0, -250)).Landscape(new Vector2(0, -250) + stage), MilestoneArt.Pedestal(), Color.white);
        var character = CharacterFactory.Create(card, new CharacterOptions { withBackground = false, withFilter = false, tapToPose = true, withSounds = true, equipCostumeBaseAtStart = false }, "PreviewCharacter");
        character.rectTransform!.anchoredPosition = new Vector2(0, -244);
        character.node.localScale = new Vector3(0.52f, 0.52f, 1);
        character.node.Landscape(new Vector2(0, -244) + stage, scale: MilestoneLayout.PreviewCharacterScale);
        var ribbon = Rect("NameRibbon", card, new Vector2(560, 100), new Vector2(0, -340));
        ribbon.Landscape(MilestoneLayout.PreviewName);
        Img(Rect("Shadow", ribbon, new Vector2(560, 100), new Vector2(0, -7)), UISkin.Rounded(50, 0, 0), Shade);
        Img(ribbon, UISkin.Rounded(50, 5, 4), UISkin.lavender);
        var name = ScreenBuilders.ShadowText(ribbon, "Name", "", 50, UISkin.lavenderDeep, new Vector2(520, 84), Vector2.Zero);
        var coins = Rect("Coins", card, new Vector2(240, 80), new Vector2(0, -428));
        coins.Landscape(MilestoneLayout.PreviewCoins);
        Img(Rect("Icon", coins, new Vector2(80, 80), new Vector2(-70, 0)), ScreenArt.GetIcon(Icon.Coin), Color.white);
        var coinText = Text(coins, "Text", "x0", 44, Color.FromHex("#B4631A"), new Vector2(150, 60), new Vector2(40, 0));
        var ok = UITemplates.PillButton(card, "BtnOk", ScreenHooks.Text("Common", "claim", "Claim"), UISkin.pink, UISkin.pinkDeep, new Vector2(360, 120), new Vector2(0, -530));
        // The claim button and the card's close button call the same popup.Close, so both ways out
        // behave alike; no separate claim action is attached to the click here.
        ok.onClick.AddListener(popup.Close);
        ok.node.Landscape(MilestoneLayout.PreviewOk);
        var preview = root.AddComponent<MilestoneCharacterPreview>();
        preview._characters.Add(character);
        preview._txtName = name;
        preview._txtCoins = coinText;
        preview._halo = halo;
        return root;
    }
}

/// <summary>The milestone popup's parts and its points label.</summary>
public sealed class MilestonePopup : MonoCached
{
    public Game.Milestone? _milestone;
    public Label? _txtPoint;

    /// <summary>Set once the popup starts closing; opening the track again then makes a new one.</summary>
    public bool closing { get; private set; }

    /// <summary>
    /// The flag only ever goes from false to true. It depends on the UIPopupBehaviour that
    /// BuildMilestone finds on this same root; without one, no listener is added and the flag stays
    /// false.
    /// </summary>
    protected override void Awake() => GetComponent<UIPopupBehaviour>()?.onClose.AddListener(() => closing = true);

    protected override void Start()
    {
        // Written once at start, in the invariant culture so the digits do not vary with the
        // device's language.
        if (_txtPoint != null) _txtPoint.text = DataResources.point.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Colours each milestone card by its place on the track, names its character and lights its node once reached.</summary>
public sealed class MilestoneItemLook : MonoCached
{
    static readonly Color[] Tints = { UISkin.pink, UISkin.lavender, UISkin.sky, UISkin.mint, UISkin.peach };

    public Image? _face;
    public Image? _band;
    public Label? _name;
    public Image? _node;
    MilestoneItem? _item;
    /// <summary>
    /// Null until the first paint, so the first comparison differs from both true and false and the
    /// row is painted whichever state it starts in.
    /// </summary>
    bool? _shownEnabled;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    void Apply()
    {
        _item ??= GetComponent<MilestoneItem>();
        if (_item == null) return;
        // Apply runs on every update, and this test keeps it cheap once the row is painted. An
        // empty name counts as unfinished, so painting repeats until a name comes back.
        if (_shownEnabled == _item.isEnabled && _name != null && _name.text.Length > 0) return;
        _shownEnabled = _item.isEnabled;
        // The tints repeat every five rows: index 7 gives 7 % 5 = 2, sky. The index must not be
        // negative, since the remainder would be negative too and fall outside the array.
        var tint = Tints[_item.index % Tints.Length];
        if (_face != null) _face.color = Color.Lerp(Color.white, tint, 0.2f);
        if (_band != null) _band.color = Color.Lerp(Color.white, tint, 0.42f).WithAlpha(0.85f);
        if (_name != null) _name.text = MilestoneCharacterPreview.CharacterName(_item.config?.costumeCharacter);
        if (_node != null) _node.sprite = MilestoneArt.Node(_item.isEnabled);
    }
}
