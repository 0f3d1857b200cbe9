/*
 * Builds the node trees for cosplay mode in code and connects them to the components that run
 * them. Build is the entry: it adds the selection and result screens under the given node, extends
 * an existing dress-up screen, installs the confirm callback and then marks the selection ready.
 * Each builder creates its nodes first, then adds the controlling component and assigns its fields
 * by hand. MatchBar serves both the dress-up screen and the result, while PopupStage lays out the
 * unlock popup that the selection items refer to. Creation order matters, since later siblings
 * draw over earlier ones.
 */
using System.Numerics;
using Engine;
using Game.Screens.PK;
using Korvel.Framework;
using DIcon = Game.Screens.DressUpArt.Icon;

namespace Game.Screens.Cosplay;

/// <summary>
/// Builds the cosplay list and the cosplay result into the game scene, and the cosplay parts of the dress-up
/// screen (the match bar and the reference picture) into its group. Positions are in the 1080×1920 reference,
/// measured from the bottom-left corner.
/// </summary>
public static class CosplayScreens
{
    /// <summary>
    /// Shared by the grid and the item template, so a card and its cell change size together. The
    /// card's face is 12 smaller each way, 304×428.
    /// </summary>
    public static readonly Vector2 CellSize = new(316, 440);
    /// <summary>
    /// Three cells of 316, two gaps of 18 and the 8 padding on both sides make 1000, which fits the
    /// list's 1032 (1080 less 24 at each edge). A fourth column or a wider cell would not fit in
    /// portrait.
    /// </summary>
    public const int Columns = 3;

    static readonly Color Shade = new(0.35f, 0.1f, 0.3f, 0.25f);
    static readonly Color Gold = Color.FromHex("#FFC93C");
    static readonly Color GoldDeep = Color.FromHex("#E0A21A");

    /// <summary>After the dress-up screen: the parts for its cosplay mode go into its group.</summary>
    public static void Build(Node screens)
    {
        BuildSelection(screens);
        BuildResult(screens);
        // Looked up by name, once. If there is no DressUp node yet, the match bar and the
        // reference picture are left out, and building that screen later does not add them.
        if (screens.Find("DressUp") is { } dressUp) BuildDressUpParts(dressUp);
        // The lambda captures nothing and reads the target set when the outfit is confirmed, so it
        // follows whichever character is chosen by then. With no set chosen it posts the home
        // start event. The assignment replaces any callback held there before.
        CostumeChoiceCosplay.onConfirmed = static outfit =>
        {
            if (GameManager.cosplayCharacter is { } set) ResultCosplay.Confirm(set, outfit);
            else StaticBus<EventHomeStart>.Post(new EventHomeStart(true));
        };
        // Raised last, once the screens and the confirm callback are in place, so code that checks
        // the flag does not find a half-built selection.
        ScreenHooks.cosplaySelectionReady = true;
    }

    // ---------- helpers ----------

    static Node At(string name, Node parent, Vector2 size, Vector2 position) => UITemplates.Rect(name, parent, size, position, anchor: Vector2.Zero);

    /// <summary>
    /// Unlike At, this passes no anchor. Positions given here count from the parent's centre: half
    /// the parent's height below zero is its bottom edge.
    /// </summary>
    static Node R(string name, Node parent, Vector2 size, Vector2 position) => UITemplates.Rect(name, parent, size, position);

    static Node Stretch(string name, Node parent) => UITemplates.StretchRect(name, parent);

    /// <summary>
    /// Raycast is off unless asked for, so decorative layers do not catch taps meant for a control.
    /// Pass true for a hit area or for a backdrop that should stop taps.
    /// </summary>
    static Image Img(Node n, Sprite? sprite, Color color, bool raycast = false) => UITemplates.Img(n, sprite, color, raycast);

    static Label Text(Node parent, string name, string text, float size, Color color, Vector2 rect, Vector2 position, FontKind kind = FontKind.Title) =>
        UITemplates.FittedText(parent, name, text, size, color, rect, position, kind);

    static string T(string table, string key, string english) => ScreenHooks.Text(table, key, english);

    static Button Press(Node n) => UITemplates.Press(n);

    /// <summary>A soft panel: drop shadow, outline and face.</summary>
    static Image Panel(Node n, Vector2 size, float radius, Color face, Color? outline = null)
    {
        // Shadow, outline and face are added back to front. The outline is 12 larger, which is 6
        // on each side, and its radius grows by the same 6, so the rim keeps an even width round
        // the corners.
        Img(R("Shadow", n, size + new Vector2(8, 8), new Vector2(0, -10)), UISkin.Shadow(radius + 4, 16), Shade);
        Img(R("Outline", n, size + new Vector2(12, 12), Vector2.Zero), UISkin.Rounded(radius + 6, 0, 0), outline ?? UISkin.panelOutline);
        return Img(R("Face", n, size, Vector2.Zero), UISkin.Rounded(radius, 0, 4), face);
    }

    /// <summary>
    /// The anchored flag picks the origin: At counts the position from the parent's bottom-left
    /// corner, R from its centre. The label is returned so that the caller can hand it to whatever
    /// updates the number.
    /// </summary>
    static (Node node, Label text) Pill(Node parent, string name, Vector2 size, Vector2 position, Sprite icon, Color tint, float fontSize, bool anchored = true)
    {
        var n = anchored ? At(name, parent, size, position) : R(name, parent, size, position);
        Img(R("Shadow", n, size, new Vector2(0, -7)), UISkin.Rounded(size.Y / 2f, 0, 0), Shade);
        Img(R("Face", n, size, Vector2.Zero), UISkin.Rounded(size.Y / 2f, 5, 3), Color.Lerp(Color.white, tint, 0.3f));
        // The icon is taller than the pill and hangs over its left end. For a 220×76 pill it is
        // 83.6 wide with its centre at -81, so it sticks out about 13 past the edge.
        Img(R("Icon", n, new Vector2(size.Y * 1.1f, size.Y * 1.1f), new Vector2(-size.X / 2f + size.Y * 0.38f, 2)), icon, Color.white);
        // The text box is narrowed and moved right to clear the icon. At 220×76 it is about 129
        // wide and starts near -34, while the icon ends near -39.
        var text = Text(n, "Text", "0", fontSize, UISkin.plum, new Vector2(size.X - size.Y * 1.2f, size.Y - 10), new Vector2(size.Y * 0.4f, 0));
        return (n, text);
    }

    static ResourceBar Counter(Node parent, string name, Vector2 position, ResourceType type, ScreenArt.Icon icon, Color tint)
    {
        var (n, text) = Pill(parent, name, new Vector2(220, 76), position, ScreenArt.GetIcon(icon), tint, 38);
        var bar = n.AddComponent<ResourceBar>();
        bar._type = type;
        bar._txtCount = text;
        return bar;
    }

    static Button RoundButton(Node parent, string name, Sprite icon, Color tint, Vector2 position, float size)
    {
        var n = At(name, parent, new Vector2(size, size), position);
        // An invisible image on the root is the button's hit area. The visible layers below it
        // take no raycasts, so without this one a tap would find nothing to hit.
        Img(n, null, Color.clear, raycast: true);
        Img(R("Shadow", n, new Vector2(size + 6, size + 6), new Vector2(0, -8)), ScreenArt.Circle(), Shade);
        Img(R("Face", n, new Vector2(size, size), Vector2.Zero), ScreenArt.Ring(), tint);
        Img(R("Icon", n, new Vector2(size * 0.66f, size * 0.66f), new Vector2(0, 2)), icon, Color.white);
        return Press(n);
    }

    static Character MakeCharacter(Node parent, string name, bool pose)
    {
        // The pose flag turns on both tap-to-pose and the sounds. No base costume is put on at
        // start, so the rig depends on its user to dress it.
        var c = CharacterFactory.Create(parent, new CharacterOptions
        {
            withBackground = false,
            withFilter = false,
            tapToPose = pose,
            withSounds = pose,
            equipCostumeBaseAtStart = false,
        }, name);
        return c;
    }

    static void Place(Character c, Vector2 feet, float scale, bool anchoredBottomLeft)
    {
        var rt = c.rectTransform!;
        // Anchors are set before the position because anchoredPosition is measured from them.
        // Without the flag the anchors stay as created, and the feet position is relative to the
        // parent's own layout, as on the popup stage.
        if (anchoredBottomLeft) rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = feet;
        c.node.localScale = new Vector3(scale, scale, 1);
    }

    // ---------- selection ----------

    static void BuildSelection(Node parent)
    {
        var screenNode = Stretch("CosplaySelection", parent);
        var groupNode = Stretch("Group", screenNode);
        var group = groupNode.AddComponent<UIGroup>();
        // The background takes raycasts so that taps between the controls end here and do not
        // reach what lies behind the screen.
        Img(Stretch("Background", groupNode), CosplayArt.Background(), Color.white, raycast: true);

        var back = RoundButton(groupNode, "BtnHome", DressUpArt.GetIcon(DIcon.Back), UISkin.lavender, new Vector2(96, 1818), 128);
        back.node.Landscape(CosplayLayout.Back);
        Counter(groupNode, "CounterCoin", new Vector2(660, 1818), ResourceType.Coin, ScreenArt.Icon.Coin, UISkin.peach).node.Landscape(CosplayLayout.CoinCounter);
        Counter(groupNode, "CounterGem", new Vector2(910, 1818), ResourceType.Gem, ScreenArt.Icon.Gem, UISkin.sky).node.Landscape(CosplayLayout.GemCounter);

        var ribbon = At("Title", groupNode, new Vector2(720, 128), new Vector2(540, 1668)).Landscape(CosplayLayout.Title);
        Img(R("Shadow", ribbon, new Vector2(720, 120), new Vector2(0, -9)), UISkin.Rounded(60, 0, 0), UISkin.pinkDeep);
        Img(R("Face", ribbon, new Vector2(720, 120), Vector2.Zero), UISkin.Rounded(60, 5, 4), UISkin.pink);
        Img(R("StarL", ribbon, new Vector2(86, 86), new Vector2(-372, 18)), CosplayArt.Star(true), Color.white);
        Img(R("StarR", ribbon, new Vector2(86, 86), new Vector2(372, 18)), CosplayArt.Star(true), Color.white);
        // The shadow is a second label, created before the front one so that it draws behind, and
        // 4 lower. LabelEcho on the front label gets it as its target, so later code only needs to
        // hold the front label.
        var titleShadow = Text(ribbon, "TextShadow", T("Cosplay", "select_character", "Choose a character"), 60, UISkin.pinkDeep, new Vector2(620, 96), new Vector2(0, -4));
        var title = Text(ribbon, "Text", T("Cosplay", "select_character", "Choose a character"), 60, UISkin.white, new Vector2(620, 96), Vector2.Zero);
        title.node.AddComponent<LabelEcho>().target = titleShadow;

        // The scrolling grid, between the title and the banner's strip.
        var list = Stretch("List", groupNode);
        var lrt = list.rectTransform!;
        // Portrait insets. In the 1920 reference the top edge is at 1590, and the title ribbon's
        // box ends at 1604 (1668 less half of 128), so the cards scroll 14 below it. The bottom
        // inset is the banner's reserve.
        lrt.offsetMin = new Vector2(24, DressUpBuilder.BannerReserve);
        lrt.offsetMax = new Vector2(-24, -330);
        list.LandscapeStretch(Vector2.Zero, Vector2.One, new Vector2(CosplayLayout.ListSide, CosplayLayout.ListBottom), new Vector2(-CosplayLayout.ListSide, -CosplayLayout.ListTop));
        var scroll = UITemplates.ScrollGrid(list, CellSize, new Vector2(18, 26), Columns,
            new RectOffset { left = 8, right = 8, top = 24, bottom = 40 }, out var content);
        var layoutController = content.AddComponent<UILayoutController>();
        var grid = content.GetComponent<GridLayoutGroup>()!;

        // Added after the tree is complete, on the screen node and not on the group, which it
        // receives separately as its UIGroup. The scroll content is handed over as the root for
        // the items.
        var selection = screenNode.AddComponent<CosplaySelection>();
        selection._rootItem = content;
        selection._btnHome = back;
        selection._uiGroup = group;
        selection._itemPrefab = ItemTemplate();
        selection._confirmPopup = UITemplates.confirm;
        // Kept as a table and key, whereas the title text above is already resolved while the
        // screen is being built.
        selection._strConfirmCosplayAgain = new LocalizedString("Cosplay", "confirm_again");
        selection._layoutController = layoutController;
        selection._scrollRect = scroll;
        selection._grid = grid;
    }

    static Template ItemTemplate()
    {
        // Created once, outside the factory below, so the items that the factory builds share one
        // popup template.
        var preview = PreviewTemplate();
        return new Template("Cosplay/Item", () =>
        {
            var n = new Node("Item");
            // Switched off before any component is added, and still off when the factory returns
            // it. Whoever creates an item has to activate it.
            n.SetActive(false);
            n.AddComponent<RectTransform>().sizeDelta = CellSize;
            // Leaves 6 free on each side of the cell. The normal outline adds 12 and fills the
            // 316×440 cell exactly; the completed one adds 16 and reaches 2 beyond it on each
            // side, which the grid's gaps absorb.
            var inner = CellSize - new Vector2(12, 12);

            // The normal and completed frames occupy the same place and are meant as alternatives.
            // Both come before BG, so the card's face covers their middle and only the rim shows.
            var normal = R("BGNormal", n, CellSize, Vector2.Zero);
            Img(R("Shadow", normal, inner + new Vector2(6, 6), new Vector2(0, -10)), UISkin.Shadow(40, 14), Shade);
            Img(R("Outline", normal, inner + new Vector2(12, 12), Vector2.Zero), UISkin.Rounded(44, 0, 0), UISkin.white);
            var done = R("BGCompleted", n, CellSize, Vector2.Zero);
            Img(R("Shadow", done, inner + new Vector2(6, 6), new Vector2(0, -10)), UISkin.Shadow(40, 14), GoldDeep.WithAlpha(0.45f));
            Img(R("Outline", done, inner + new Vector2(16, 16), Vector2.Zero), UISkin.Rounded(46, 0, 0), Gold);
            var bg = Img(R("BG", n, inner, Vector2.Zero), null, Color.white);
            // The clear image on the item's root makes the whole cell tappable. The Button added
            // to the same node at the end relies on it, as the card's other images ignore
            // raycasts.
            Img(n, null, Color.clear, raycast: true);
            var portrait = Img(R("Character", n, new Vector2(262, 403), new Vector2(0, 26)), null, Color.white);

            // The name ribbon along the bottom.
            var nameNode = R("Name", n, new Vector2(inner.X - 16, 66), new Vector2(0, -inner.Y / 2f + 40));
            Img(R("Shadow", nameNode, new Vector2(inner.X - 16, 62), new Vector2(0, -6)), UISkin.Rounded(31, 0, 0), UISkin.pinkDeep.WithAlpha(0.5f));
            Img(R("Face", nameNode, new Vector2(inner.X - 16, 62), Vector2.Zero), UISkin.Rounded(31, 4, 3), UISkin.pink);
            var name = Text(nameNode, "Text", "", 32, UISkin.white, new Vector2(inner.X - 40, 52), new Vector2(0, 2));

            // Progress of the last outfit, top left.
            var progress = R("Progress", n, new Vector2(170, 48), new Vector2(-58, inner.Y / 2f - 36));
            Img(R("Track", progress, new Vector2(170, 48), Vector2.Zero), UISkin.Rounded(24, 4, 2), UISkin.white.WithAlpha(0.92f));
            // The item is given this mask, not the fill. Progress can then be shown by clipping,
            // while the fill keeps its fixed 160×38 shape and its round left end is not squashed.
            var maskNode = R("Mask", progress, new Vector2(170, 48), Vector2.Zero);
            var mask = maskNode.AddComponent<RectMask>();
            Img(R("Fill", maskNode, new Vector2(160, 38), Vector2.Zero), UISkin.Rounded(19, 0, 2), UISkin.mint);
            var progressText = Text(progress, "Text", "0/0", 30, UISkin.plum, new Vector2(150, 42), new Vector2(0, 1));

            // Locked: a light veil, the padlock in the corner (never over the face, which says who she is) and the price.
            var locked = R("Locked", n, inner, Vector2.Zero);
            Img(R("Veil", locked, inner, Vector2.Zero), UISkin.Rounded(40, 0, 0), UISkin.plum.WithAlpha(0.14f));
            Img(R("Lock", locked, new Vector2(104, 104), new Vector2(inner.X / 2f - 44, inner.Y / 2f - 44)), CosplayArt.LockBadge(), Color.white);
            // The price hangs from the item itself and not from Locked, so the two can be switched
            // separately, and the veil does not tint it.
            var price = R("Price", n, new Vector2(200, 70), new Vector2(0, -inner.Y / 2f + 116));
            Img(R("Shadow", price, new Vector2(200, 66), new Vector2(0, -6)), UISkin.Rounded(33, 0, 0), Shade);
            Img(R("Face", price, new Vector2(200, 66), Vector2.Zero), UISkin.Rounded(33, 4, 3), Color.FromHex("#FFF3C4"));
            // The ad, coin and gem icons share one spot left of the number. Each node is passed to
            // the item on its own, because showing more than one would stack them.
            var ads = Img(R("Ads", price, new Vector2(64, 64), new Vector2(-64, 2)), DressUpArt.GetIcon(DIcon.Ad), Color.white).node;
            var coin = Img(R("Coin", price, new Vector2(70, 70), new Vector2(-64, 2)), ScreenArt.GetIcon(ScreenArt.Icon.Coin), Color.white).node;
            var gem = Img(R("Gem", price, new Vector2(70, 70), new Vector2(-64, 2)), ScreenArt.GetIcon(ScreenArt.Icon.Gem), Color.white).node;
            var priceText = Text(price, "Text", "", 36, UISkin.plum, new Vector2(120, 56), new Vector2(26, 1));

            // Sits in the same top-right corner as the padlock, so a card has room for only one of
            // the two badges at a time.
            var completed = Img(R("Completed", n, new Vector2(112, 112), new Vector2(inner.X / 2f - 40, inner.Y / 2f - 40)), CosplayArt.CompletedBadge(), Color.white).node;

            var item = n.AddComponent<CosplaySelectionItem>();
            item._imgBG = bg;
            // Added in index order, so a position in the item's list equals the index used by
            // CosplayArt.
            for (int i = 0; i < CosplayArt.cardBackgroundCount; i++) item._txrBG.Add(CosplayArt.CardBackground(i));
            item._imgCharacter = portrait;
            item._txtName = name;
            item._objBGNormal = normal;
            item._objBGCompleted = done;
            item._objProgress = progress;
            item._txtProgress = progressText;
            item._rmProgress = mask;
            item._objLocked = locked;
            item._objPrice = price;
            item._objPriceAds = ads;
            item._objPriceCoin = coin;
            item._objPriceGem = gem;
            item._txtPrice = priceText;
            item._objCompleted = completed;
            item._popupUnlockPreview = preview;
            item._button = Press(n);
            return n;
        });
    }

    /// <summary>The character on a stage card inside a popup card, with the name under it.</summary>
    static (Node card, Character character, Label name, Node stage) PopupStage(Node root, UIPopupBehaviour popup, string title)
    {
        var card = UITemplates.Card(root, new Vector2(820, 1180), title, out _, out var close);
        close.onClick.AddListener(popup.Close);
        // Measured from the card's centre, the stage runs from 490 down to -210. The name's box
        // follows from -225 to -315 and the popup's button from -370 to -510, inside the card's
        // bottom edge at -590. Moving one means checking the others.
        var stage = R("Stage", card, new Vector2(640, 700), new Vector2(0, 140));
        Img(R("Outline", stage, new Vector2(652, 712), Vector2.Zero), UISkin.Rounded(52, 0, 0), UISkin.panelOutline);
        Img(R("Face", stage, new Vector2(640, 700), Vector2.Zero), UISkin.Rounded(48, 0, 4), Color.FromHex("#FCEAF4"));
        Img(R("Floor", stage, new Vector2(420, 80), new Vector2(0, -300)), ScreenArt.Glow(), new Color(0.75f, 0.45f, 0.65f, 0.4f));
        var character = MakeCharacter(stage, "Character", pose: true);
        // The stage's bottom edge is at -350, so the feet stand 30 above it, on the floor glow
        // centred at -300.
        Place(character, new Vector2(0, -320), 0.52f, anchoredBottomLeft: false);
        var name = Text(card, "Name", "", 60, UISkin.plum, new Vector2(700, 90), new Vector2(0, -270));
        // Wide: the stage on the card's left, the name and what follows it on the right.
        WideCard.Landscape(card, CosplayLayout.PreviewCard);
        stage.Landscape(CosplayLayout.PreviewStage);
        name.node.Landscape(CosplayLayout.PreviewName, size: new Vector2(560, 90));
        return (card, character, name, stage);
    }

    static Template PreviewTemplate() => new("Cosplay/UnlockPreview", () =>
    {
        var root = UITemplates.PopupRoot("PopupCosplayUnlockPreview", out var popup);
        var (card, character, name, stage) = PopupStage(root, popup, T("Cosplay", "unlocked", "Unlocked!"));
        var halo = R("Halo", stage, new Vector2(640, 640), new Vector2(0, 20));
        Img(halo, DressUpArt.Halo(), Color.FromHex("#FFE08A").WithAlpha(0.8f));
        // PopupStage adds Outline, Face, Floor and Character in that order. Index 2 puts the halo
        // over the face but behind the floor glow and the character; a layer added or removed
        // there changes the index needed here.
        halo.SetSiblingIndex(2);
        var ok = UITemplates.PillButton(card, "BtnOk", T("Cosplay", "lets_go", "Let's cosplay!"), UISkin.pink, UISkin.pinkDeep, new Vector2(480, 140), new Vector2(0, -440));
        ok.node.Landscape(CosplayLayout.PreviewOk);
        ok.onClick.AddListener(popup.Close);
        var preview = root.AddComponent<CosplaySelectionUnlockPreview>();
        preview._character = character;
        preview._txtName = name;
        preview._halo = halo;
        return root;
    });

    // ---------- match bar ----------

    /// <summary>A vertical match bar of <paramref name="height"/>: percent bubble on top, fill, climbing star, three stars beside it.</summary>
    static CosplayMatchBar MatchBar(Node n, float height)
    {
        const float trackW = 72;
        // The fill is inset by 10 at each end of the track. A height of 520 gives a fill of 500,
        // and a height of 500 gives 480.
        float fillH = height - 20;
        Img(R("Shadow", n, new Vector2(trackW + 6, height + 6), new Vector2(0, -8)), UISkin.Rounded(trackW / 2f + 3, 0, 0), Shade);
        Img(R("Outline", n, new Vector2(trackW + 12, height + 12), Vector2.Zero), UISkin.Rounded(trackW / 2f + 6, 0, 0), UISkin.panelOutline);
        Img(R("Track", n, new Vector2(trackW, height), Vector2.Zero), UISkin.Rounded(trackW / 2f, 0, 3), UISkin.panel);
        var fill = Img(R("Fill", n, new Vector2(trackW - 20, fillH), Vector2.Zero), CosplayArt.MatchFill((int)trackW - 20, (int)fillH), Color.white);
        // A vertical fill from the bottom lets the bar reveal the picture through fillAmount, from
        // 0 for empty to 1 for full, without stretching it. It starts empty.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Vertical;
        fill.fillOrigin = (int)OriginVertical.Bottom;
        fill.fillAmount = 0;

        var bar = n.AddComponent<CosplayMatchBar>();
        bar._imgProgress = fill;
        // The stars are stored in threshold order, and the bar lights those whose index is below
        // the number earned, so the thresholds must run from low to high.
        foreach (int t in CosplayMatch.StarThresholds)
        {
            // Turns a percentage into a height from the bar's centre. With a fill of 500, a mark
            // at 50 gives -250 + 250 = 0, the middle, and one at 100 would give 250, the fill's
            // top.
            float y = -fillH / 2f + fillH * t / 100f;
            Img(R("Tick" + t, n, new Vector2(trackW - 24, 6), new Vector2(0, y)), UISkin.Rounded(3, 0, 0), UISkin.white.WithAlpha(0.8f));
            bar._imgStars.Add(Img(R("Star" + t, n, new Vector2(78, 78), new Vector2(trackW / 2f + 42, y)), CosplayArt.Star(false), Color.white));
        }
        // The marker rides on the fill's top edge; its height runs from the fill's bottom.
        var marker = R("Marker", n, new Vector2(60, 60), Vector2.Zero);
        var mrt = marker.rectTransform!;
        // Anchored to the bar's bottom centre, because the bar writes the marker's height as a
        // distance from the bottom. With the default anchor the marker would ride half a bar too
        // high.
        mrt.anchorMin = mrt.anchorMax = new Vector2(0.5f, 0f);
        Img(R("Glow", marker, new Vector2(96, 96), Vector2.Zero), ScreenArt.Glow(), Color.FromHex("#FFF1A6"));
        Img(R("Star", marker, new Vector2(60, 60), Vector2.Zero), CosplayArt.Star(true), Color.white);
        bar._rtStar = mrt;
        // This 10 is the fill's bottom inset, half of the 20 taken off the height above, so change
        // both together. In a 520 bar the marker stands at 10 for 0%, at 260 for 50% and at 510
        // for 100%.
        bar._starPaddingBottom = 10;
        bar._starHeightTotal = fillH;

        var bubble = R("Bubble", n, new Vector2(156, 84), new Vector2(0, height / 2f + 64));
        Img(R("Shadow", bubble, new Vector2(156, 80), new Vector2(0, -7)), UISkin.Rounded(40, 0, 0), UISkin.pinkDeep.WithAlpha(0.6f));
        Img(R("Face", bubble, new Vector2(156, 80), Vector2.Zero), UISkin.Rounded(40, 5, 3), UISkin.pink);
        var percentShadow = Text(bubble, "TextShadow", "0%", 46, UISkin.pinkDeep, new Vector2(140, 70), new Vector2(0, -3));
        var percent = Text(bubble, "Text", "0%", 46, UISkin.white, new Vector2(140, 70), Vector2.Zero);
        percent.node.AddComponent<LabelEcho>().target = percentShadow;
        bar._txtProgress = percent;
        return bar;
    }

    // ---------- dress-up parts ----------

    static void BuildDressUpParts(Node dressUp)
    {
        var group = dressUp.Find("Group") ?? dressUp;
        // Null when any node on this path is missing. The follower then counts the match as 0 and
        // ignores item changes, so renaming a stage node silently stops the bar.
        var character = dressUp.Find("Group/Stage/World/Character")?.GetComponent<Character>();

        // The match bar down the left edge of the stage.
        // Wide: in the room the dress-up screen keeps free for it on the stage, anchored to the screen's corner.
        var matchRoot = At("CosplayMatch", group, CosplayLayout.MatchBuilt, new Vector2(92, 1316)).Landscape(CosplayLayout.MatchAt, scale: CosplayLayout.MatchScale);
        // A pale backing under the bar and its stars: in the face zoom the hair reaches this far.
        Img(R("Backing", matchRoot, new Vector2(196, 640), new Vector2(0, 10)), UISkin.Rounded(60, 0, 0), UISkin.white.WithAlpha(0.8f));
        var barNode = R("Bar", matchRoot, new Vector2(72, 520), new Vector2(0, -20));
        // The height must equal the node's own, since the ticks, the fill and the bubble are
        // placed from this number and not from the rect.
        var bar = MatchBar(barNode, 520);
        var caption = R("Caption", matchRoot, new Vector2(180, 56), new Vector2(0, -330));
        Img(caption, UISkin.Rounded(28, 4, 3), UISkin.white.WithAlpha(0.9f));
        Text(caption, "Text", T("Cosplay", "match", "Match"), 34, UISkin.plum, new Vector2(160, 46), Vector2.Zero);
        // Placed on the dress-up node and not on matchRoot, because the component switches
        // matchRoot on and off itself. The target set is not assigned here; it is read when the
        // dress-up start event arrives.
        var follow = dressUp.AddComponent<CostumeChoiceCosplayMatchBar>();
        follow._matchBar = bar;
        follow._character = character;
        follow._objRoot = matchRoot;

        // The reference picture, top right; a tap zooms it.
        var previewRoot = At("CosplayPreview", group, new Vector2(10, 10), new Vector2(1046, 1660)).Landscape(CosplayLayout.GoalCorner);
        var zoomRoot = R("Zoom", previewRoot, new Vector2(420, 600), Vector2.Zero);
        var zrt = zoomRoot.rectTransform!;
        // With the pivot at the top right, scaling keeps that corner still and the card grows left
        // and down. At 0.55 it covers 231×330, at 0.75 it covers 315×450.
        zrt.pivot = new Vector2(1f, 1f);
        zrt.anchoredPosition = Vector2.Zero;
        // Wide, it stands on its left corner and zooms out over the stage, away from the screen's edge.
        zoomRoot.Landscape(Vector2.Zero, pivot: Vector2.Zero);
        Panel(zoomRoot, new Vector2(420, 600), 48, Color.FromHex("#FFF3FA"));
        var frame = R("Frame", zoomRoot, new Vector2(380, 500), new Vector2(0, 30));
        // The frame is the tap target for the Button on zoomRoot, as the panel and the badges are
        // built without raycasts.
        Img(frame, UISkin.Rounded(40, 0, 0), Color.FromHex("#F6E4FF"), raycast: true);
        // Clips the rig to the frame. The upper-body view enlarges the figure so much that the
        // legs would otherwise hang out over the card and the stage.
        frame.AddComponent<RectMask>();
        var rig = MakeCharacter(frame, "Character", pose: false);
        var label = R("Label", zoomRoot, new Vector2(300, 72), new Vector2(0, -262));
        Img(R("Shadow", label, new Vector2(300, 68), new Vector2(0, -6)), UISkin.Rounded(34, 0, 0), UISkin.lavenderDeep);
        Img(R("Face", label, new Vector2(300, 68), Vector2.Zero), UISkin.Rounded(34, 4, 3), UISkin.lavender);
        Text(label, "Text", T("Cosplay", "goal", "Goal"), 40, UISkin.white, new Vector2(260, 56), new Vector2(0, 2));
        Img(R("Magnifier", zoomRoot, new Vector2(96, 96), new Vector2(-170, 250)), ScreenArt.Circle(), UISkin.white);
        Img(R("MagnifierIcon", zoomRoot, new Vector2(80, 80), new Vector2(-170, 250)), CosplayArt.Magnifier(), Color.white);
        var zoomButton = zoomRoot.AddComponent<Button>();
        zoomButton.transition = Selectable.Transition.None;
        zoomRoot.AddComponent<UIButtonSfx>();
        // Equals the small end of the range below, so the first Zoom(false) on entry has no
        // visible distance to cover.
        zoomRoot.localScale = new Vector3(0.55f, 0.55f, 1);

        var preview = dressUp.AddComponent<CostumeChoiceCosplayPreview>();
        preview._root = zoomRoot;
        preview._btnZoom = zoomButton;
        preview._objRoot = previewRoot;
        preview._character = rig;
        preview._rtFrame = frame.rectTransform;
        // Zoomed, the card stays in its corner, clear of the character and the Confirm button; wide, clear of
        // the buttons above and below it.
        var scaleRange = new Vector2(0.55f, 0.75f);
        // The range is assigned only inside this callback, and until it runs the component keeps
        // its own default. Only the large scale differs between arrangements.
        previewRoot.OnArrange(a =>
        {
            preview._scaleRange = a == Arrangement.Landscape ? scaleRange with { Y = CosplayLayout.GoalZoomScale } : scaleRange;
            // A card that is already zoomed must move to the new large scale. A small one needs
            // nothing, because the small scale is the same in both arrangements.
            if (preview.isZoom) preview.Zoom(true);
        });
    }

    // ---------- result ----------

    static void BuildResult(Node parent)
    {
        var screenNode = Stretch("CosplayResult", parent);
        var groupNode = Stretch("Group", screenNode);
        var group = groupNode.AddComponent<UIGroup>();
        var bg = Img(Stretch("Background", groupNode), PKArt.ResultBackground(true), Color.white, raycast: true);
        var coinCounter = Counter(groupNode, "CounterCoin", new Vector2(900, 1840), ResourceType.Coin, ScreenArt.Icon.Coin, UISkin.peach);
        coinCounter.node.Landscape(CosplayLayout.ResultCoin);

        // The title's scale is its pop-in's, so the wide place and size are on a holder.
        var titleSpot = At("TitleSpot", groupNode, new Vector2(960, 300), new Vector2(540, 1620)).Landscape(CosplayLayout.ResultTitle, scale: CosplayLayout.ResultTitleScale);
        // At counts from the holder's bottom-left corner, so (480, 150) is the centre of the
        // 960×300 holder. The pop-in can scale this node without disturbing the holder's wide
        // scale.
        var titleRoot = At("Title", titleSpot, new Vector2(960, 300), new Vector2(480, 150));
        var ribbon = Img(R("Ribbon", titleRoot, new Vector2(960, 300), Vector2.Zero), PKArt.Ribbon(), PKResultScreen.TitleWin);
        var title = ScreenBuilders.ShadowText(titleRoot, "Text", "", 104, UISkin.plum.WithAlpha(0.45f), new Vector2(640, 150), new Vector2(0, 22));
        var name = Text(titleRoot, "Name", "", 48, UISkin.plum, new Vector2(640, 70), new Vector2(0, -120));

        // One point for both the shadow and the character, so they move together in portrait. The
        // wide layout has its own shared point, with the same lift of 4 for the shadow.
        var feet = new Vector2(420, 800);
        Img(At("FeetShadow", groupNode, new Vector2(360, 72), feet + new Vector2(0, 4)), ScreenArt.Glow(), new Color(0.45f, 0.15f, 0.4f, 0.35f))
            .node.Landscape(CosplayLayout.ResultFeet + new Vector2(0, 4), scale: 1.2f);
        var character = MakeCharacter(groupNode, "Character", pose: true);
        Place(character, feet, 0.56f, anchoredBottomLeft: true);
        character.node.Landscape(CosplayLayout.ResultFeet, scale: CosplayLayout.ResultCharacterScale);

        var barNode = At("MatchBar", groupNode, new Vector2(72, 500), new Vector2(860, 1090)).Landscape(CosplayLayout.ResultMatchBar);
        // Same bar as on the dress-up screen, 20 shorter: the fill is 480, so 50% puts the marker
        // at 250. Keep this number equal to the node's height.
        var matchBar = MatchBar(barNode, 500);
        var completed = At("Completed", groupNode, new Vector2(200, 220), new Vector2(150, 1160)).Landscape(CosplayLayout.ResultCompleted);
        Img(R("Badge", completed, new Vector2(170, 170), new Vector2(0, 24)), CosplayArt.CompletedBadge(), Color.white);
        var doneLabel = R("Label", completed, new Vector2(210, 60), new Vector2(0, -80));
        Img(R("Shadow", doneLabel, new Vector2(210, 56), new Vector2(0, -5)), UISkin.Rounded(28, 0, 0), GoldDeep);
        Img(R("Face", doneLabel, new Vector2(210, 56), Vector2.Zero), UISkin.Rounded(28, 4, 3), Gold);
        Text(doneLabel, "Text", T("Cosplay", "completed", "Completed"), 34, UISkin.white, new Vector2(190, 48), new Vector2(0, 1));

        var (rewardPill, coinText) = Pill(groupNode, "Reward", new Vector2(380, 110), new Vector2(540, 730), ScreenArt.GetIcon(ScreenArt.Icon.Coin), UISkin.peach, 58);
        rewardPill.Landscape(CosplayLayout.RewardPill);

        var indicator = ResultParts.MultiplierBar(groupNode);
        var (get, cancel) = ResultParts.GetAndCancel(groupNode);

        // Added after the group's other children, so the confetti falls in front of the character,
        // the bar and the buttons.
        var confetti = Stretch("Confetti", groupNode);
        confetti.AddComponent<PKConfetti>();

        var screen = screenNode.AddComponent<CosplayResultScreen>();
        screen._uiGroup = group;
        screen._objConfetti = confetti;
        screen._txtTitle = title;
        screen._imgTitle = ribbon;
        screen._imgBackground = bg;
        screen._titleRoot = titleRoot;
        // The outfit's character is passed on through a ResultCharacter component on the same
        // node, not through a field of the screen like the other parts.
        screenNode.AddComponent<ResultCharacter>()._character = character;
        screen._txtName = name;
        screen._matchBar = matchBar;
        screen._objCompleted = completed;
        screen._txtRewardCount = coinText;
        screen._indicator = indicator;
        screen._btnGet = get;
        screen._btnCancel = cancel;
        // The counter at the top doubles as the screen's coin bar, which is forced to the current
        // coin total when the result starts.
        screen._coinBar = coinCounter;
    }

}
