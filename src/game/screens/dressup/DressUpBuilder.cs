/*
 * Creates the dress-up screen's nodes in code and connects the components that run it. Build lays
 * out the stage, top bar, card, mode buttons, confirm bar and lock panel first, because the
 * components added to the root afterwards need references to those nodes. Positions given at
 * creation are for the tall window, and the Landscape calls add the wide ones from DressUpLayout.
 * Small helpers make the recurring parts, and the template members at the end describe cells, tabs
 * and popups that the components receive as patterns. The screen is announced as ready only once
 * all of this is connected.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;
using Icon = Game.Screens.DressUpArt.Icon;
using Wide = Game.Screens.DressUpLayout;

namespace Game.Screens;

/// <summary>
/// Builds the dress-up screen into the game scene: the dressing room with the character framed by its camera in
/// the upper part, the top row (back, coins, shuffle, reset), the slot tabs and the item grid in a card along the
/// bottom, the lock panel in the grid's place, the mode's confirm button at the bottom right and the confirm bar.
/// A wide window puts the character's stage down the left and the card on the right (<see cref="DressUpLayout"/>).
/// </summary>
public static class DressUpBuilder
{
    /// <summary>Height of the bottom card (tabs and grid), a little over a third of the screen.</summary>
    public const float PanelHeight = 940f;
    /// <summary>The strip along the bottom the banner advertisement covers; nothing that takes taps sits there.</summary>
    public const float BannerReserve = 170f;
    /// <summary>
    /// The strip, the tab scroller and the top edges of the grid and lock panel are worked out from
    /// this, so they move together when it changes.
    /// </summary>
    public const float TabBarHeight = 150f;
    /// <summary>
    /// Applies to the tall window; Grid swaps in the layout's own count when wide.
    /// </summary>
    public const int GridColumns = 4;
    /// <summary>
    /// Four cells, three gaps of 20 and side padding of 12 come to 928 + 60 + 24 = 1012, which fits
    /// the 1052 the grid has on a screen 1080 wide. Larger cells need that sum checked again.
    /// </summary>
    public static readonly Vector2 CellSize = new(232, 232);

    /// <summary>The slot tabs in order; the first is the one a visit opens on.</summary>
    public static readonly CostumeType[] TabOrder =
    {
        CostumeType.BodyColor, CostumeType.Hair, CostumeType.Eyes, CostumeType.Cheekbone, CostumeType.Mouth,
        CostumeType.Dress, CostumeType.Shirt, CostumeType.Jacket, CostumeType.Skirt, CostumeType.Pants,
        CostumeType.Socks, CostumeType.Shoes, CostumeType.Boots, CostumeType.Hat, CostumeType.Headphone,
        CostumeType.Accessory, CostumeType.Glasses, CostumeType.Blindfold, CostumeType.Mask, CostumeType.Earring_L,
        CostumeType.Earring_R, CostumeType.Necklace, CostumeType.Bag, CostumeType.Weapon, CostumeType.Wing,
        // Not last: a hidden run of tabs at the end would leave its leading separator dangling.
        CostumeType.Background, CostumeType.BackgroundSolid, CostumeType.BackgroundGradient, CostumeType.BackgroundDecor,
        CostumeType.Tail, CostumeType.Pet,
    };

    /// <summary>Slots only the avatar maker offers: a duel and a cosplay are judged on the character alone.</summary>
    public static readonly CostumeType[] ArchiveOnly =
        { CostumeType.Background, CostumeType.BackgroundSolid, CostumeType.BackgroundGradient, CostumeType.BackgroundDecor };

    /// <summary>
    /// Shared by the card, the confirm bar and the round buttons, so their shadows keep one tint.
    /// </summary>
    static readonly Color Shadow = new(0.35f, 0.1f, 0.3f, 0.25f);

    /// <summary>
    /// Builds the screen under the given parent and returns its main component. Calling it twice
    /// makes two separate screens, though both use the same cached art and the static preview
    /// templates.
    /// </summary>
    public static CostumeChoice Build(Node parent)
    {
        // The root carries the screen's components and the camera, while the visible parts go
        // under Group, whose UIGroup is handed to the screen and archive components.
        var root = Stretch("DressUp", parent);
        var groupNode = Stretch("Group", root);
        var group = groupNode.AddComponent<UIGroup>();

        // The tall picture is set at once. The method itself is passed too, so the picture for
        // another arrangement can be asked for later.
        ScreenArt.FollowArrangement(Img(Stretch("Backdrop", groupNode), DressUpArt.Backdrop(), Color.white), DressUpArt.Backdrop);

        // The camera looks at a world holding the character; the stage is the screen it shows on.
        var stage = Stretch("Stage", groupNode);
        // The world is a point without size at the middle of the stage. The camera views this node
        // and shows it in the stage's rectangle, so framing the character does not require
        // resizing the stage.
        var world = Rect("World", stage, Vector2.Zero, Vector2.Zero);
        var character = CharacterFactory.Create(world, new CharacterOptions(), "Character");
        var cameraNode = new Node("Camera", root);
        var camera = cameraNode.AddComponent<OrthographicCamera>();
        camera.view = world;
        camera.screen = stage.rectTransform;
        // This works on the same camera and is passed to the scaler further down, together with
        // the rectangles the character should fit.
        var cameraFit = cameraNode.AddComponent<CameraFitRectTransform>();
        cameraFit._camera = camera;

        // Where the character stands: above the card while dressing, larger while the confirm bar shows.
        var targetNormal = Anchored("TargetNormal", groupNode, new Vector2(0.5f, 0f), new Vector2(900, 840), new Vector2(0, PanelHeight + 440));
        // Taking the position as the rectangle's middle, it spans 590 to 1790 in height. The
        // confirm bar ends at 570, which leaves 20 units between the bar and the character's area.
        var targetConfirm = Anchored("TargetConfirm", groupNode, new Vector2(0.5f, 0f), new Vector2(1000, 1200), new Vector2(0, BannerReserve + 400 + 620));
        // The face zoom stands where the whole body does when tall; wide, higher and narrower, clear of the buttons beside it.
        var targetUpper = Anchored("TargetUpper", groupNode, new Vector2(0.5f, 0f), new Vector2(900, 840), new Vector2(0, PanelHeight + 440));
        // In a wide window the targets are placed from the group's bottom left corner instead of
        // its bottom middle, so they follow the stage column and not the screen's centre.
        targetNormal.Landscape(Wide.TargetAt, Wide.TargetSize, anchor: Vector2.Zero);
        targetUpper.Landscape(Wide.TargetUpperAt, Wide.TargetUpperSize, anchor: Vector2.Zero);
        targetConfirm.Landscape(Wide.TargetConfirmAt, Wide.TargetConfirmSize, anchor: Vector2.Zero);

        // ---- top row ----
        var top = Anchored("TopBar", groupNode, new Vector2(0.5f, 1f), new Vector2(1080, 200), new Vector2(0, -118));
        // Wide, the bar is the whole stage column, so its buttons can sit at its corners.
        top.LandscapeStretch(Vector2.Zero, new Vector2(0, 1), new Vector2(0, Wide.BannerStrip), new Vector2(Wide.StageWidth, 0));
        var back = RoundButton(top, "BtnHome", Icon.Back, UISkin.lavender, new Vector2(-440, 0), 136);
        back.node.Landscape(Wide.BackAt, anchor: new Vector2(0, 1));
        // The button gets one question for each mode it can leave. Its _character is filled in
        // further down, since the outfit component does not exist yet.
        var home = back.node.AddComponent<CostumeChoiceButtonHome>();
        home._popupConfirm = UITemplates.confirm;
        home._strConfirmExitPK = new LocalizedString("DressUp", "confirm_exit_pk");
        home._strConfirmExitArchive = new LocalizedString("DressUp", "confirm_exit_archive");
        home._strConfirmExitCosplay = new LocalizedString("DressUp", "confirm_exit_cosplay");
        // The counter's node is returned so that its wide position can be set in the same
        // statement.
        CoinCounter(top, new Vector2(-150, 0)).Landscape(Wide.CoinAt, anchor: new Vector2(0, 1));
        // CounterButton returns the component named as its type argument, not the Button, so the
        // wide placement below goes through its node.
        var shuffle = CounterButton<CostumeChoiceButtonCharacterShuffle>(top, "BtnShuffle", Icon.Shuffle, UISkin.lavender,
            ScreenHooks.Text("DressUp", "shuffle", "Shuffle"), new Vector2(190, 0));
        var reset = CounterButton<CostumeChoiceButtonCharacterReset>(top, "BtnReset", Icon.Reset, UISkin.mint,
            ScreenHooks.Text("DressUp", "reset", "Reset"), new Vector2(410, 0));
        shuffle.node.Landscape(Wide.ShuffleAt, anchor: Vector2.Zero);
        reset.node.Landscape(Wide.ResetAt, anchor: Vector2.Zero);
        // Undo and redo under Shuffle and Reset, tall; above them in the stage's column, wide.
        var undo = RoundButton(top, "BtnUndo", Icon.Reset, UISkin.sky, new Vector2(190, -200), 100);
        // At y = -200 and 100 high, undo and redo reach up to -150. The captions under Shuffle and
        // Reset end at -119, so 31 units stay free between them.
        var redo = RoundButton(top, "BtnRedo", Icon.Reset, UISkin.sky, new Vector2(410, -200), 100);
        // The same curved arrow, turned the other way.
        redo.node.Find("Icon")!.localScale = new Vector3(-1, 1, 1);
        undo.node.Landscape(Wide.UndoAt, anchor: Vector2.Zero);
        redo.node.Landscape(Wide.RedoAt, anchor: Vector2.Zero);
        // A function is passed instead of finished text, so the translation is looked up when the
        // tooltip asks for it. The key names are plain text and have to be edited by hand if the
        // shortcuts change.
        UITooltip.On(undo.node, static () => ScreenHooks.Text("DressUp", "undo", "Undo") + " (Ctrl+Z)");
        UITooltip.On(redo.node, static () => ScreenHooks.Text("DressUp", "redo", "Redo") + " (Ctrl+Y)");

        // ---- the bottom card: tabs and grid ----
        var costume = Rect("Costume", groupNode, new Vector2(0, PanelHeight), new Vector2(0, PanelHeight / 2f));
        var crt = costume.rectTransform!;
        // Anchoring to both ends of the bottom edge makes the width follow the screen, with a
        // sizeDelta of 0 adding nothing to it. The height stays fixed, and a position of half that
        // height rests the card on the bottom edge.
        crt.anchorMin = new Vector2(0, 0);
        crt.anchorMax = new Vector2(1, 0);
        crt.sizeDelta = new Vector2(0, PanelHeight);
        crt.anchoredPosition = new Vector2(0, PanelHeight / 2f);
        // When stretched on both axes, the pairs are insets from the corners: positive ones push
        // the lower left corner in, and negative ones pull the upper right corner in.
        costume.LandscapeStretch(Vector2.Zero, Vector2.One, new Vector2(Wide.StageWidth + Wide.CardGap, Wide.CardBottom), new Vector2(-Wide.CardRight, -Wide.CardTop));
        // The card's layers must be added before the tabs and grid, because later children are
        // drawn over earlier ones.
        Card(costume);

        var (tabScroll, tabContent) = TabBar(costume);
        var (gridScroll, gridContent, gridNode) = Grid(costume);

        // ---- the mode buttons, bottom right of the stage ----
        var modes = Anchored("ModeButtons", groupNode, new Vector2(1f, 0f), new Vector2(240, 240), new Vector2(-140, PanelHeight + 130));
        // The wide top bar starts above the banner strip, but these buttons belong to the group,
        // which does not. Adding the strip's height puts ModeAt on the same origin as the buttons
        // in the bar.
        modes.Landscape(Wide.ModeAt + new Vector2(0, Wide.BannerStrip), anchor: Vector2.Zero);
        // The three mode roots fill the same place and overlap. Each goes to its own component
        // below, so a mode's buttons can be shown or hidden as one set.
        var pkRoot = Stretch("PK", modes);
        var pkButton = ModeButton(pkRoot, "BtnPK", Icon.Sword, UISkin.pink, UISkin.pinkDeep, ScreenHooks.Text("Home", "pk", "PK"));
        var cosplayRoot = Stretch("Cosplay", modes);
        var cosplayButton = ModeButton(cosplayRoot, "BtnCosplayConfirm", Icon.Heart, UISkin.lavender, UISkin.lavenderDeep, ScreenHooks.Text("Common", "confirm", "Confirm"));
        var archiveRoot = Stretch("Archive", modes);
        var photoButton = ModeButton(archiveRoot, "BtnPhoto", Icon.Photo, UISkin.mint, UISkin.mintDeep, ScreenHooks.Text("DressUp", "photo", "Photo"));
        var archiveButton = PhotoScreens.RoundButton(archiveRoot, "BtnArchive", ArchiveArt.GetIcon(ArchiveArt.Icon.Hanger), UISkin.lavender, UISkin.lavenderDeep, 128, new Vector2(0, 250), ScreenHooks.Text("Archive", "open", "My outfits"));

        // ---- confirm bar, in the card's place ----
        var confirmNode = Anchored("ConfirmBar", groupNode, new Vector2(0.5f, 0f), new Vector2(1040, 380), new Vector2(0, BannerReserve + 210));
        confirmNode.Landscape(Wide.CardCentre, anchor: Vector2.Zero);
        Img(Rect("Shadow", confirmNode, new Vector2(1040, 380), new Vector2(0, -14)), UISkin.Shadow(UISkin.PanelRadius, 24), Shadow);
        // The outline is 7 units larger than the face on each side, and its radius grows by the
        // same 7 so that the border stays even round the corners.
        Img(Rect("Outline", confirmNode, new Vector2(1054, 394), Vector2.Zero), UISkin.Rounded(UISkin.PanelRadius + 7, 0, 0), UISkin.panelOutline);
        // The face accepts taps, so a touch between the two buttons stops here and does not reach
        // what lies behind.
        Img(Rect("Face", confirmNode, new Vector2(1040, 380), Vector2.Zero), UISkin.Rounded(UISkin.PanelRadius, 0, 5), UISkin.panel, raycast: true);
        // This question and the cosplay one lie on the same spot. Both nodes are handed to the
        // confirm component, and showing the two together would print one over the other.
        var questionPK = UITemplates.Text(confirmNode, "QuestionPK", ScreenHooks.Text("PK", "choose_outfit", "Dress up for the battle!"), 52, UISkin.plum, FontKind.Title, new Vector2(960, 110), new Vector2(0, 100));
        var questionCosplay = UITemplates.Text(confirmNode, "QuestionCosplay", ScreenHooks.Text("Cosplay", "match", "Match"), 52, UISkin.plum, FontKind.Title, new Vector2(960, 110), new Vector2(0, 100));
        var cancel = UITemplates.PillButton(confirmNode, "BtnCancel", ScreenHooks.Text("Common", "cancel", "Cancel"), UISkin.lavender, UISkin.lavenderDeep, new Vector2(380, 130), new Vector2(-220, -60));
        var ok = UITemplates.PillButton(confirmNode, "BtnOK", ScreenHooks.Text("Common", "go", "Go"), UISkin.pink, UISkin.pinkDeep, new Vector2(380, 130), new Vector2(220, -60));
        // It gets the card as well as the bar because the bar takes the card's place. The PK and
        // cosplay components both receive this one instance.
        var confirm = root.AddComponent<CostumeChoiceConfirm>();
        confirm._objCostume = costume;
        confirm._objConfirm = confirmNode;
        confirm._btnOK = ok;
        confirm._btnCancel = cancel;
        confirm._objOKPK = questionPK.node;
        confirm._objOKCosplay = questionCosplay.node;

        // ---- the lock panel, in the grid's place ----
        var lockPanel = LockPanel(costume, out var btnGem, out var txtGem, out var btnAd, out var btnCancel, out var imgItem);

        // ---- the outfit rules on the screen's object ----
        var manager = root.AddComponent<CostumeChoiceItemManager>();
        // Cells made from the two templates belong under the grid's content node, where the layout
        // group arranges them.
        manager._itemRoot = gridContent;
        manager._character = character;
        manager._itemPrefab = ItemTemplate();
        manager._itemNonePrefab = NoneTemplate();

        // Several components need each other, so they are created first and linked afterwards.
        // This one is given to the home button above and to the archive component below, and
        // itself receives the manager and the unlock component.
        var outfit = root.AddComponent<CostumeChoiceCharacter>();
        home._character = outfit;
        outfit._character = character;
        outfit._itemManager = manager;
        root.AddComponent<CostumeChoiceBack>();
        var unlock = root.AddComponent<CostumeChoiceUnlock>();
        outfit._unlock = unlock;

        unlock._objRoot = lockPanel;
        unlock._btnGem = btnGem;
        unlock._txtGem = txtGem;
        unlock._btnAdReward = btnAd;
        unlock._btnCancel = btnCancel;
        // Both heights are passed so that the advertisement button can be moved according to
        // whether the coin button is shown above it.
        unlock._adAloneY = AdAloneY;
        unlock._adBelowCoinY = AdBelowCoinY;
        unlock._imgItem = imgItem;
        // This is the whole grid node and not just its content, as the lock panel covers the same
        // part of the card.
        unlock._objScrollRect = gridNode;
        unlock._previewPopup = UnlockPreviewTemplate();
        unlock._sfxUnlock = AudioConfigs.Get(SoundNames.Unlock);
        // These buttons lie outside the lock panel, so covering the grid does not block them. Each
        // gets a UIButtonInteractable that the unlock component holds in its list; a new button
        // has to be added here to be included.
        foreach (var b in new[] { back.node, shuffle.node, reset.node, pkButton.node, cosplayButton.node, photoButton.node, archiveButton.node })
            unlock._btnInteractables.Add(b.AddComponent<UIButtonInteractable>());

        var tab = root.AddComponent<CostumeChoiceTab>();
        tab._scrollRect = tabScroll;
        tab._itemPrefab = TabTemplate();
        tab._itemSeperatorPrefab = SeparatorTemplate();
        // ToList makes a copy, so a change the tab component makes to its list cannot alter the
        // static array.
        tab._archiveOnly = ArchiveOnly.ToList();
        // The entries keep TabOrder's sequence, so reordering the tabs means editing that array
        // and nothing here.
        foreach (CostumeType type in TabOrder)
            tab._configs.Add(new CostumeChoiceTab.Config(type, null));
        // The configs above carry null as their second argument; the tab pictures come through
        // this component instead, which calls TabIcon for a slot type.
        var icons = root.AddComponent<CostumeChoiceTabIcons>();
        icons._tab = tab;
        icons._paint = TabIcon;

        var scroll = root.AddComponent<CostumeChoiceScrollRect>();
        scroll._itemScrollRect = gridScroll;
        scroll._tabScrollRect = tabScroll;

        // Brings together what framing needs: the character's bounds, the stage it is seen on, and
        // the three target rectangles. The bounds component is looked up on the character, so
        // CharacterFactory has to have put one there.
        var scaler = root.AddComponent<CostumeChoiceCharacterScaler>();
        scaler._cameraFit = cameraFit;
        scaler._characterBounds = character.GetComponent<CharacterBounds>();
        scaler._canvasRect = stage.rectTransform;
        scaler._targetRectNormal = targetNormal.rectTransform;
        scaler._targetRectConfirm = targetConfirm.rectTransform;
        scaler._targetRectUpper = targetUpper.rectTransform;
        scaler._world = world;
        scaler._confirm = confirm;

        var pk = root.AddComponent<CostumeChoicePKPanel>();
        pk._objRoot = pkRoot;
        pk._btnPK = pkButton;
        pk._confirm = confirm;
        pk._character = character;
        pk._tabs = tab;

        // Takes the bare character, as PK does, and shares PK's confirm bar.
        var cosplay = root.AddComponent<CostumeChoiceCosplay>();
        cosplay._objRoot = cosplayRoot;
        cosplay._btnConfirm = cosplayButton;
        cosplay._confirm = confirm;
        cosplay._character = character;

        var archive = root.AddComponent<CostumeChoiceArchive>();
        archive._objRoot = archiveRoot;
        archive._btnPhoto = photoButton;
        archive._btnArchive = archiveButton;
        archive._uiGroup = group;
        // Despite the matching field name, this is the outfit component and not the bare character
        // that PK and cosplay get.
        archive._character = outfit;

        var screen = root.AddComponent<CostumeChoice>();
        // This and the next two components receive no references from Build; they only need to be
        // on the root.
        root.AddComponent<DressUpKeys>();
        root.AddComponent<DressUpCodes>();
        root.AddComponent<DroppedLooks>();
        // Both history buttons arrive here as plain Buttons, unlike Shuffle and Reset, which carry
        // components of their own.
        var history = root.AddComponent<DressUpHistory>();
        history._btnUndo = undo;
        history._btnRedo = redo;
        screen._uiGroup = group;
        screen._confirm = confirm;
        screen._itemManager = manager;
        screen._tab = tab;
        screen._unlock = unlock;
        screen._buttonHome = home;

        // Set last, so that code waiting for this flag finds every reference above already filled
        // in.
        ScreenHooks.costumeChoiceReady = true;
        return screen;
    }

    // ---------- parts ----------

    static Node Rect(string name, Node parent, Vector2 size, Vector2 position, Vector2? anchor = null) => UITemplates.Rect(name, parent, size, position, anchor);

    /// <summary>
    /// Without raycast an image is only decoration and lets taps through. A null sprite with a
    /// clear colour and raycast on does the opposite: nothing to see, but it catches touches.
    /// </summary>
    static Image Img(Node n, Sprite? sprite, Color color, bool raycast = false) => UITemplates.Img(n, sprite, color, raycast);

    static Node Stretch(string name, Node parent) => UITemplates.StretchRect(name, parent);

    static Node Anchored(string name, Node parent, Vector2 anchor, Vector2 size, Vector2 position) => UITemplates.AnchoredRect(name, parent, anchor, size, position);

    /// <summary>
    /// Goes through FittedText, whereas the confirm questions and tab names call UITemplates.Text
    /// directly because they choose a font kind.
    /// </summary>
    static Label Text(Node parent, string name, string text, float size, Color color, Vector2 rect, Vector2 position) =>
        UITemplates.FittedText(parent, name, text, size, color, rect, position);

    /// <summary>
    /// The flag is passed on as it is; grid cells give false because they answer with a sound of
    /// their own.
    /// </summary>
    static Button Press(Node n, bool click = true) => UITemplates.Press(n, click);

    /// <summary>The card along the bottom: a soft shadow above it, an outline and the light face.</summary>
    static void Card(Node costume)
    {
        var shadow = Stretch("Shadow", costume);
        // Tall, the shadow reaches 26 units above the card and 10 past each side, while the 60
        // below fall off the screen.
        shadow.rectTransform!.offsetMin = new Vector2(-10, -60);
        shadow.rectTransform!.offsetMax = new Vector2(10, 26);
        // Wide, the card floats above the banner strip instead of running off the bottom edge.
        shadow.LandscapeStretch(Vector2.Zero, Vector2.One, new Vector2(-10, -24), new Vector2(10, 12));
        Img(shadow, UISkin.Shadow(UISkin.PanelRadius + 10, 28), Shadow);
        var outline = Stretch("Outline", costume);
        // Running 80 units past the bottom edge takes the rounded lower corners out of sight, so
        // the tall card looks joined to the screen's edge. The face does the same.
        outline.rectTransform!.offsetMin = new Vector2(-8, -80);
        outline.rectTransform!.offsetMax = new Vector2(8, 8);
        // All four sides show when wide, so the border is an even 8 all round.
        outline.LandscapeStretch(Vector2.Zero, Vector2.One, new Vector2(-8, -8), new Vector2(8, 8));
        Img(outline, UISkin.Rounded(UISkin.PanelRadius + 8, 0, 0), UISkin.panelOutline);
        var face = Stretch("Face", costume);
        face.rectTransform!.offsetMin = new Vector2(0, -80);
        face.LandscapeStretch(Vector2.Zero, Vector2.One);
        // The face takes taps, so a touch on an empty part of the card does not reach the scene
        // behind it.
        Img(face, UISkin.Rounded(UISkin.PanelRadius, 0, 5), UISkin.panel, raycast: true);
        // A lavender strip behind the tabs ties the tab bar to the card.
        var strip = Rect("TabStrip", costume, new Vector2(0, TabBarHeight), Vector2.Zero, new Vector2(0.5f, 1f));
        var srt = strip.rectTransform!;
        srt.anchorMin = new Vector2(0, 1);
        srt.anchorMax = new Vector2(1, 1);
        srt.pivot = new Vector2(0.5f, 1f);
        // Minus 36 leaves 18 units free at each side, matching the 18 above. With the pivot on the
        // top edge, the strip covers 18 to 168 units below the card's top.
        srt.sizeDelta = new Vector2(-36, TabBarHeight);
        srt.anchoredPosition = new Vector2(0, -18);
        Img(strip, UISkin.Rounded(44, 0, 3), Color.FromHex("#EFE6FB"));
    }

    /// <summary>
    /// Builds the sideways scroller for the tabs: a masked window with a content row inside that
    /// widens with its tabs. The row starts empty and is filled later from the tab templates.
    /// </summary>
    static (ScrollRect scroll, Node content) TabBar(Node costume)
    {
        var bar = Rect("Tabs", costume, new Vector2(0, TabBarHeight), Vector2.Zero);
        var rt = bar.rectTransform!;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1f);
        // Leaves 28 units at each side, 10 more than the strip behind, so tabs are cut off inside
        // the strip's rounded ends.
        rt.sizeDelta = new Vector2(-56, TabBarHeight);
        rt.anchoredPosition = new Vector2(0, -18);
        // An invisible surface lets a drag start in the gaps between tabs as well as on them.
        Img(bar, null, Color.clear, raycast: true);
        bar.AddComponent<RectMask>();
        var content = Rect("Content", bar, new Vector2(100, TabBarHeight), Vector2.Zero);
        var c = content.rectTransform!;
        c.anchorMin = new Vector2(0, 0);
        c.anchorMax = new Vector2(0, 1);
        // With the pivot at the left end, the row grows to the right as tabs are added and its
        // first tab stays where it is.
        c.pivot = new Vector2(0, 0.5f);
        c.sizeDelta = new Vector2(100, 0);
        var layout = content.AddComponent<HorizontalLayoutGroup>();
        // The group only positions its children and leaves their sizes alone. Otherwise the narrow
        // separators would be stretched like the tabs.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        layout.childAlignment = ChildAlignment.MiddleLeft;
        layout.spacing = 6;
        layout.padding = new RectOffset { left = 8, right = 8 };
        // Takes over the width of 100 given above. Three tabs, for example, need 8 + 3 * 140 + 2 *
        // 6 + 8 = 448 units, and the scroller uses this width to know how far it can move.
        content.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = bar.AddComponent<ScrollRect>();
        scroll.content = c;
        scroll.horizontal = true;
        scroll.vertical = false;
        return (scroll, content);
    }

    /// <summary>
    /// Builds the item scroller below the tabs. The node is returned beside the scroller and its
    /// content because the unlock component needs the whole area.
    /// </summary>
    static (ScrollRect scroll, Node content, Node grid) Grid(Node costume)
    {
        var grid = Stretch("Grid", costume);
        var rt = grid.rectTransform!;
        // The bottom inset is 176, which keeps cells clear of the banner. The top inset of 180
        // starts 12 units below the tab strip, which ends at 168.
        rt.offsetMin = new Vector2(14, BannerReserve + 6);
        rt.offsetMax = new Vector2(-14, -(TabBarHeight + 30));
        // A bottom inset of 20 is enough here, because the wide card itself already ends above the
        // banner.
        grid.LandscapeStretch(Vector2.Zero, Vector2.One, new Vector2(Wide.GridInset, 20), new Vector2(-Wide.GridInset, -(TabBarHeight + 30)));
        var scroll = UITemplates.ScrollGrid(grid, CellSize, new Vector2(20, 20), GridColumns,
            new RectOffset { left = 12, right = 12, top = 14, bottom = 30 }, out var content);
        // ScrollGrid has to put a GridLayoutGroup on the content node. If it were missing, the
        // arrangement callback below would fail when it first set a cell size.
        var layout = content.GetComponent<GridLayoutGroup>()!;
        // The cells stretch with their size, so the wide grid's smaller cells draw the same.
        grid.OnArrange(a =>
        {
            // Each value is set for both arrangements, so turning the window back to tall restores
            // the sizes given at creation.
            bool wide = a == Arrangement.Landscape;
            layout.cellSize = wide ? Wide.CellSize : CellSize;
            layout.spacing = wide ? Wide.GridSpacing : new Vector2(20, 20);
            layout.constraintCount = wide ? Wide.GridColumns : GridColumns;
        });
        return (scroll, content, grid);
    }

    /// <summary>
    /// Layers a shadow, a tinted ring and an icon on a square node of the given size. Sizes follow
    /// that number, but the offsets are fixed, so a very small button would look lopsided.
    /// </summary>
    static Button RoundButton(Node parent, string name, Icon icon, Color tint, Vector2 position, float size)
    {
        var n = Rect(name, parent, new Vector2(size, size), position);
        // The pictures below are children that ignore taps; this clear image gives the button its
        // touch area.
        Img(n, null, Color.clear, raycast: true);
        Img(Rect("Shadow", n, new Vector2(size + 6, size + 6), new Vector2(0, -8)), ScreenArt.Circle(), Shadow);
        Img(Rect("Face", n, new Vector2(size, size), Vector2.Zero), ScreenArt.Ring(), tint);
        Img(Rect("Icon", n, new Vector2(size * 0.66f, size * 0.66f), new Vector2(0, 2)), DressUpArt.GetIcon(icon), Color.white);
        return Press(n);
    }

    static Node CoinCounter(Node parent, Vector2 position)
    {
        var n = Rect("ResourceBarCoin", parent, new Vector2(230, 80), position);
        Img(Rect("Shadow", n, new Vector2(230, 80), new Vector2(0, -6)), UISkin.Rounded(40, 0, 0), new Color(0.35f, 0.1f, 0.3f, 0.22f));
        Img(Rect("Face", n, new Vector2(230, 80), Vector2.Zero), UISkin.Rounded(40, 4, 3), Color.Lerp(UISkin.white, UISkin.peach, 0.35f));
        // The coin's middle lies close to the pill's left end, so it hangs half outside. Its right
        // edge is at -62 and the label starts at -59, which keeps them apart.
        Img(Rect("Icon", n, new Vector2(100, 100), new Vector2(-112, 2)), ScreenArt.GetIcon(ScreenArt.Icon.Coin), Color.white);
        var label = Text(n, "Count", "0", 40, UISkin.plum, new Vector2(150, 70), new Vector2(16, 0));
        // The label's "0" is only a starting text; ResourceBar receives the label to write the
        // coin amount into.
        var bar = n.AddComponent<ResourceBar>();
        bar._type = ResourceType.Coin;
        bar._txtCount = label;
        return n;
    }

    /// <summary>A round button with its free uses on a badge, or an advertisement mark once they are spent.</summary>
    static T CounterButton<T>(Node parent, string name, Icon icon, Color tint, string caption, Vector2 position) where T : CostumeChoiceButtonCharacter, new()
    {
        // The button's look is the same for each use, and only the component type T added at the
        // end decides what a press does.
        var button = RoundButton(parent, name, icon, tint, position, 136);
        var n = button.node;
        // The caption hangs over the stage, whose background can be any colour: a white ring keeps it readable.
        Text(n, "Caption", caption, 34, UISkin.plum, new Vector2(200, 46), new Vector2(0, -96)).OutlineIn(Color.white);
        // This badge and the advertisement mark share one position at the upper right. The
        // component holds both nodes so that it can show one or the other.
        var count = Rect("Count", n, new Vector2(62, 62), new Vector2(52, 50));
        Img(count, ScreenArt.Ring(), Color.FromHex("#D62B4C"));
        var txt = Text(count, "Text", "0", 36, UISkin.white, new Vector2(56, 52), new Vector2(0, 1));
        var ads = Rect("Ads", n, new Vector2(70, 70), new Vector2(52, 50));
        Img(ads, DressUpArt.GetIcon(Icon.Ad), Color.white);
        var c = n.AddComponent<T>();
        c._txtCount = txt;
        c._objCount = count;
        c._objAds = ads;
        return c;
    }

    /// <summary>
    /// A larger round button with a caption inside it. The darker disc 8 units below the face makes
    /// it look thick, and the wider one at -14 is its shadow.
    /// </summary>
    static Button ModeButton(Node parent, string name, Icon icon, Color face, Color deep, string caption)
    {
        var n = Rect(name, parent, new Vector2(210, 210), Vector2.Zero);
        Img(Rect("Drop", n, new Vector2(222, 222), new Vector2(0, -14)), ScreenArt.Circle(), new Color(0.35f, 0.1f, 0.3f, 0.3f));
        Img(Rect("Back", n, new Vector2(210, 210), new Vector2(0, -8)), ScreenArt.Circle(), deep);
        Img(Rect("Face", n, new Vector2(210, 210), Vector2.Zero), ScreenArt.Ring(), face);
        Img(n, null, Color.clear, raycast: true);
        Img(Rect("Icon", n, new Vector2(124, 124), new Vector2(0, 22)), DressUpArt.GetIcon(icon), Color.white);
        // The same words are placed 4 units lower in the deep colour to give the caption a solid
        // edge. It must come before the label, or it would cover it.
        var shadow = Text(n, "LabelShadow", caption, 46, deep, new Vector2(190, 60), new Vector2(0, -62));
        var label = Text(n, "Label", caption, 46, UISkin.white, new Vector2(190, 60), new Vector2(0, -58));
        // The caption exists twice, so the label carries an echo that has the shadow copy as its
        // target. A caption changed later should be changed on the label.
        label.node.AddComponent<LabelEcho>().target = shadow;
        var pulse = n.AddComponent<UIFloat>();
        pulse.amplitude = 6;
        pulse.period = 1.6f;
        return Press(n);
    }

    /// <summary>
    /// The coin button covers 15 to 135. At -65 the advertisement button covers -125 to -5, which
    /// leaves a gap of 20, while at 40 it covers -20 to 100 and would overlap the coin button. Use
    /// the first height only when no coin button is shown.
    /// </summary>
    const float AdAloneY = 40f, AdBelowCoinY = -65f;

    /// <summary>
    /// Builds the panel shown for a locked item and hands its changeable parts back as out values,
    /// which Build passes to the unlock component. It has no behaviour of its own beyond the
    /// buttons.
    /// </summary>
    static Node LockPanel(Node costume, out Button gem, out Label gemText, out Button ad, out Button cancel, out Image item)
    {
        var panel = Stretch("LockPanel", costume);
        var rt = panel.rectTransform!;
        // The same area as the grid, a little further in on each side: 190 at the bottom to clear
        // the banner and 196 at the top to clear the tabs.
        rt.offsetMin = new Vector2(40, BannerReserve + 20);
        rt.offsetMax = new Vector2(-40, -(TabBarHeight + 46));
        panel.LandscapeStretch(Vector2.Zero, Vector2.One, new Vector2(40, 30), new Vector2(-40, -(TabBarHeight + 46)));
        Img(panel, UISkin.Rounded(48, 5, 4), Color.FromHex("#FCEFF7"), raycast: true);

        var frame = Rect("Frame", panel, new Vector2(300, 300), new Vector2(0, 0), new Vector2(0f, 0.5f));
        // Measured from the panel's left edge to the frame's middle, so the 300 wide frame starts
        // 40 units in and the 380 wide glow just touches the edge.
        frame.rectTransform!.anchoredPosition = new Vector2(190, 0);
        Img(Rect("Glow", frame, new Vector2(380, 380), Vector2.Zero), ScreenArt.Glow(), Color.FromHex("#FFB8DA"));
        Img(Rect("Face", frame, new Vector2(300, 300), Vector2.Zero), UISkin.Rounded(40, 5, 4), UISkin.white);
        // Left without a sprite here; the unlock component holds this image and supplies the
        // locked item's picture.
        item = Img(Rect("Item", frame, new Vector2(250, 250), Vector2.Zero), null, Color.white);
        Img(Rect("Lock", frame, new Vector2(96, 96), new Vector2(110, 110)), DressUpArt.GetIcon(Icon.Lock), Color.white);

        var side = Rect("Side", panel, new Vector2(560, 520), Vector2.Zero, new Vector2(1f, 0.5f));
        // Mirrors the frame: the column ends 40 units from the right edge. On a screen 1080 wide
        // the panel is 1000, so the column begins at 400 and the frame ends at 340.
        side.rectTransform!.anchoredPosition = new Vector2(-320, 0);
        Text(side, "Title", ScreenHooks.Text("Common", "locked", "Locked"), 64, UISkin.plum, new Vector2(520, 90), new Vector2(0, 200));

        // Put together by hand and not with PillButton, because it holds a coin picture and a
        // separate label for the price.
        var gemNode = Rect("BtnGem", side, new Vector2(440, 120), new Vector2(0, 75));
        Img(Rect("Shadow", gemNode, new Vector2(440, 120), new Vector2(0, -10)), UISkin.Rounded(60, 0, 0), UISkin.mintDeep);
        Img(Rect("Face", gemNode, new Vector2(440, 120), Vector2.Zero), UISkin.Rounded(60, 5, 4), UISkin.mint);
        Img(gemNode, null, Color.clear, raycast: true);
        Img(Rect("Coin", gemNode, new Vector2(100, 100), new Vector2(-130, 2)), ScreenArt.GetIcon(ScreenArt.Icon.Coin), Color.white);
        gemText = Text(gemNode, "Amount", "0", 60, UISkin.white, new Vector2(220, 90), new Vector2(50, 0));
        gemText.OutlineIn(UISkin.mintDeep);
        gem = Press(gemNode);

        // Starts at the height for standing alone; the unlock component has both heights and can
        // lower it beneath the coin button.
        var adNode = Rect("BtnAdReward", side, new Vector2(440, 120), new Vector2(0, AdAloneY));
        Img(Rect("Shadow", adNode, new Vector2(440, 120), new Vector2(0, -10)), UISkin.Rounded(60, 0, 0), UISkin.lavenderDeep);
        Img(Rect("Face", adNode, new Vector2(440, 120), Vector2.Zero), UISkin.Rounded(60, 5, 4), UISkin.lavender);
        Img(adNode, null, Color.clear, raycast: true);
        Img(Rect("Ad", adNode, new Vector2(96, 96), new Vector2(-150, 2)), DressUpArt.GetIcon(Icon.Ad), Color.white);
        Text(adNode, "Text", ScreenHooks.Text("Common", "watch_ad", "Watch ad"), 50, UISkin.white, new Vector2(280, 90), new Vector2(46, 0)).OutlineIn(UISkin.plum);
        ad = Press(adNode);

        cancel = UITemplates.PillButton(side, "BtnCancel", ScreenHooks.Text("Common", "cancel", "Cancel"), UISkin.lavender, UISkin.lavenderDeep,
            new Vector2(300, 96), new Vector2(0, -200));
        // Starts hidden, so a fresh screen shows the grid. The unlock component gets this node as
        // its _objRoot.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A slot's tab icon: the slot's own silhouette, which reads at a glance where a first item's picture may be a near-blank face.</summary>
    static Sprite? TabIcon(CostumeType type) => SlotIcons.Get(type);

    // ---------- templates ----------

    static Node Template(string name, Vector2 size)
    {
        // Makes the bare node a Template pattern is built on; the method shares its name with the
        // type. The node is switched off before any component is added, so the pattern is not
        // active while it is being filled.
        var n = new Node(name);
        n.SetActive(false);
        n.AddComponent<RectTransform>().sizeDelta = size;
        return n;
    }

    // A cell's parts fill it or hang from its corners, so the grid can size its cells for either arrangement.
    static Node Fill(string name, Node parent, float inset = 0, float drop = 0)
    {
        // Stretches over the parent with the same inset on each side. A drop lowers both corners
        // equally, so the size stays the same: a drop of 6 gives offsets of -6 at the bottom and
        // -6 at the top.
        var n = Stretch(name, parent);
        n.rectTransform!.offsetMin = new Vector2(inset, inset - drop);
        n.rectTransform!.offsetMax = new Vector2(-inset, -inset - drop);
        return n;
    }

    /// <summary>
    /// Gives a cell its two backgrounds, stacked in the same place. Both are returned so that the
    /// cell's component can switch between them, and both are active as built.
    /// </summary>
    static Node CellBackgrounds(Node n, Color normalFace, out Node selected)
    {
        var normal = Fill("BGNormal", n);
        Img(Fill("Shadow", normal, drop: 6), UISkin.Rounded(40, 0, 0), new Color(0.55f, 0.3f, 0.55f, 0.18f));
        Img(Fill("Face", normal), UISkin.Rounded(40, 4, 4), normalFace);
        selected = Fill("BGSelected", n);
        Img(Fill("Shadow", selected, drop: 6), UISkin.Rounded(40, 0, 0), UISkin.pinkDeep.WithAlpha(0.35f));
        Img(Fill("Face", selected), UISkin.Rounded(40, 7, 4), Color.FromHex("#FFC2DD"));
        // The backgrounds can be switched off, so the touch area sits on the cell itself and stays
        // whichever one is showing.
        Img(n, null, Color.clear, raycast: true);
        return normal;
    }

    static Node CheckBadge(Node n)
    {
        // Hung from the cell's upper right corner, with its middle 30 units in. Being 66 wide, it
        // sticks out 3 units past the edge.
        var check = Rect("Selected", n, new Vector2(66, 66), new Vector2(-30, -30), Vector2.One);
        Img(check, DressUpArt.GetIcon(Icon.Check), Color.white);
        return check;
    }

    /// <summary>
    /// Describes an item cell. Parts with changing content, such as the picture and the price,
    /// start empty, and the CostumeChoiceItem component keeps references to fill or toggle them.
    /// </summary>
    static Template ItemTemplate() => new("DressUp/Item", () =>
    {
        var n = Template("Item", CellSize);
        var normal = CellBackgrounds(n, UISkin.white, out var selected);
        var render = Fill("Render", n);
        var picture = Img(Fill("Picture", render, 18), null, Color.white);
        var check = CheckBadge(n);
        // This mark and the coin tag both hang from the lower right corner and overlap, so a cell
        // should show one of them at most.
        var ad = Rect("UnlockAd", n, new Vector2(78, 78), new Vector2(-38, 36), new Vector2(1, 0));
        Img(ad, DressUpArt.GetIcon(Icon.Ad), Color.white);
        var coin = Rect("UnlockCoin", n, new Vector2(150, 58), new Vector2(-80, 30), new Vector2(1, 0));
        Img(coin, UISkin.Rounded(29, 4, 2), Color.FromHex("#FFE9A8"));
        Img(Rect("Coin", coin, new Vector2(64, 64), new Vector2(-50, 0)), ScreenArt.GetIcon(ScreenArt.Icon.Coin), Color.white);
        var price = Text(coin, "Price", "", 36, UISkin.plum, new Vector2(90, 50), new Vector2(22, 0));
        var item = n.AddComponent<CostumeChoiceItem>();
        // The render node is given twice, here as the root and below as _objRender, so hiding or
        // scaling it affects both uses.
        item._root = render;
        item._objBGNormal = normal;
        item._objBGSelected = selected;
        item._objSelected = check;
        item._objUnlockAd = ad;
        item._objUnlockCoin = coin;
        item._txtPrice = price;
        item._objRender = render;
        item._imgPicture = picture;
        // The cells share this one static popup template instead of each describing its own.
        item._previewPopup = ItemPreviewTemplate;
        Press(n, click: false); // the cell answers with the item-select sound instead
        return n;
    });

    /// <summary>
    /// The cell for wearing nothing in a slot. It has the same backgrounds and badge as an item
    /// cell, so the grid stays even, but a fixed icon and no price marks.
    /// </summary>
    static Template NoneTemplate() => new("DressUp/ItemNone", () =>
    {
        var n = Template("ItemNone", CellSize);
        var normal = CellBackgrounds(n, Color.FromHex("#F6F1FC"), out var selected);
        Img(Rect("Icon", n, new Vector2(120, 120), Vector2.Zero), DressUpArt.GetIcon(Icon.None), Color.white);
        var check = CheckBadge(n);
        var none = n.AddComponent<CostumeChoiceItemNone>();
        none._objBGNormal = normal;
        none._objBGSelected = selected;
        none._objSelected = check;
        Press(n, click: false);
        return n;
    });

    /// <summary>
    /// At 136 high, a tab fits in the 150 high bar with 7 units to spare above and below.
    /// </summary>
    static readonly Vector2 TabSize = new(140, 136);

    /// <summary>
    /// Describes one slot tab. The icon and name are left empty, and the tab component gets
    /// references to both along with the background it recolours.
    /// </summary>
    internal static Template TabTemplate() => new("DressUp/Tab", () =>
    {
        var n = Template("Tab", TabSize);
        var bg = Img(Rect("BG", n, TabSize, Vector2.Zero), UISkin.Rounded(36, 4, 3), CostumeChoiceTabItem.s_colorDeactive);
        Img(n, null, Color.clear, raycast: true);
        var icon = Img(Rect("Icon", n, new Vector2(78, 78), new Vector2(0, 22)), null, Color.white);
        // The slot's name under its icon: silhouettes alone leave "which earring" and "which background" open.
        var name = UITemplates.Text(n, "Name", "", 24, UISkin.plum, FontKind.Title, new Vector2(132, 50), new Vector2(0, -40));
        // Long names shrink from 24 down to 17 to fit the box of 132 by 50, and the tighter line
        // spacing helps when a name takes two lines.
        name.bestFit = true; name.minSize = 17; name.maxSize = 24; name.lineSpacing = 0.85f;
        // The chosen tab's lavender leaves plum short of the contrast small text needs.
        name.OutlineIn(Color.white);
        var tab = n.AddComponent<CostumeChoiceTabItem>();
        tab._imgBG = bg;
        tab._imgIcon = icon;
        tab._txtName = name;
        tab._previewPopup = TabPreviewTemplate;
        Press(n);
        return n;
    });

    /// <summary>
    /// A thin upright bar, 76 high against a tab's 136. It has no touch image of its own, and drags
    /// that start on it go to the bar behind.
    /// </summary>
    static Template SeparatorTemplate() => new("DressUp/TabSeparator", () =>
    {
        var n = Template("Separator", new Vector2(6, 76));
        Img(n, UISkin.Rounded(3, 0, 0), UISkin.lavender.WithAlpha(0.55f));
        return n;
    });

    /// <summary>
    /// Kept in a static field, unlike the cell templates, so the same description serves each
    /// screen that is built. The preview component receives the card and an empty image for the
    /// item's picture.
    /// </summary>
    static readonly Template ItemPreviewTemplate = new("DressUp/ItemPreview", () =>
    {
        var root = UITemplates.PopupRoot("PopupItemPreview", out var popup);
        var card = UITemplates.Card(root, new Vector2(720, 720), ScreenHooks.Text("DressUp", "dress_up", "Dress Up"), out _, out var close);
        close.onClick.AddListener(popup.Close);
        var preview = root.AddComponent<CostumeChoiceItemPreview>();
        preview._root = card;
        preview._imgPicture = Img(Rect("Item", card, new Vector2(460, 460), new Vector2(0, -20)), null, Color.white);
        return root;
    });

    static readonly Template TabPreviewTemplate = new("DressUp/TabPreview", () =>
    {
        var root = UITemplates.PopupRoot("PopupTabPreview", out var popup);
        var card = UITemplates.Card(root, new Vector2(820, 640), ScreenHooks.Text("DressUp", "dress_up", "Dress Up"), out _, out var close);
        close.onClick.AddListener(popup.Close);
        var preview = root.AddComponent<CostumeChoiceTabPreview>();
        preview._imgIcon = Img(Rect("Icon", card, new Vector2(150, 150), new Vector2(0, 120)), null, Color.white);
        // The boxes are centred at -240, 0 and 240. At 210 wide they leave gaps of 30, and the
        // pictures enter _roots from left to right.
        for (int k = 0; k < 3; k++)
        {
            var place = Rect("Sample" + k, card, new Vector2(210, 210), new Vector2(-240 + 240 * k, -110));
            Img(place, UISkin.Rounded(40, 4, 4), UISkin.white);
            preview._roots.Add(Img(Rect("Picture", place, new Vector2(180, 180), Vector2.Zero), null, Color.white));
        }
        return root;
    });

    /// <summary>
    /// The popup for a freshly unlocked item. The close button and OK both just close it, so
    /// nothing else depends on which one is pressed.
    /// </summary>
    static Template UnlockPreviewTemplate() => new("DressUp/UnlockPreview", () =>
    {
        var root = UITemplates.PopupRoot("PopupUnlockPreview", out var popup);
        var card = UITemplates.Card(root, new Vector2(760, 820), ScreenHooks.Text("Common", "unlock", "Unlock"), out _, out var close);
        close.onClick.AddListener(popup.Close);
        // Added before the picture so that its rays show behind it: 620 units across against 400.
        // The halo is painted white, and the colour given below tints it.
        var halo = Rect("Halo", card, new Vector2(620, 620), new Vector2(0, 40));
        Img(halo, DressUpArt.Halo(), Color.FromHex("#FFE08A"));
        var picture = Img(Rect("Item", card, new Vector2(400, 400), new Vector2(0, 40)), null, Color.white);
        var ok = UITemplates.PillButton(card, "BtnOk", ScreenHooks.Text("Common", "ok", "OK"), UISkin.pink, UISkin.pinkDeep, new Vector2(340, 124), new Vector2(0, -320));
        ok.onClick.AddListener(popup.Close);
        var preview = root.AddComponent<CostumeChoiceUnlockPreview>();
        preview._halo = halo;
        preview._root = picture;
        return root;
    });
}
