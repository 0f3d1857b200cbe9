/*
 * Builds the node trees of the outfit list, its item card and the edit popup in code, and opens
 * the list and photograph popups. Build hooks two static delegates into the dress-up screen; these
 * lead to OpenPhotograph and OpenArchiveOverWork, which create popups from templates and report
 * back through callbacks. The builders create the visible parts first, then add the component that
 * runs the popup (Archive, ArchiveItem or ArchiveEdit) and hand it references to them. Children
 * lie over the siblings added before them, so creation order is also layer order. Positions are
 * given for the upright window, with Landscape calls supplying the wide one.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;
using Icon = Game.Screens.ArchiveArt.Icon;

namespace Game.Screens;

/// <summary>
/// The outfit archive's list and edit popups as templates, and the dress-up screen's way into the photograph
/// and the list. The list fills the screen over its gallery backdrop: a card of outfit cards, three to a row (five
/// in a wide window, <see cref="ArchiveLayout"/>).
/// </summary>
public static class ArchiveScreens
{
    public static readonly Template archive = new("Popups/Archive", BuildArchive);
    public static readonly Template archiveEdit = new("Popups/ArchiveEdit", BuildEdit);

    /// <summary>
    /// This size sets the number of columns. Upright, the grid is 1030 - 44 = 986 wide, and three
    /// cards with 20 px gaps take 940. Wide, it is 1756, and five take 1580 while six would need
    /// 1900. Check both sums before changing the size, the gap or the card's margins.
    /// </summary>
    public static readonly Vector2 CellSize = new(300, 440);
    static readonly Vector2 PortraitSize = new(270, 346);
    static readonly Color Shade = new(0.35f, 0.1f, 0.3f, 0.25f);
    static readonly Color WindowBack = Color.FromHex("#F6EEFF");
    static readonly Color WindowRing = Color.FromHex("#E6D6F6");

    /// <summary>Plugs the photograph and the list into the dress-up screen's avatar maker.</summary>
    public static void Build(Node screens)
    {
        // The callback gets true when the photograph raises its save event and false when it
        // raises its exit event. If no popup could be created, false is reported at once, so the
        // dress-up screen is not left waiting.
        CostumeChoiceArchive.openPhotograph = static (outfit, done) =>
        {
            if (OpenPhotograph(outfit) is not { } photo)
            {
                done(false);
                return;
            }
            photo.eventSave += () => done(true);
            photo.eventExit += () => done(false);
        };
        CostumeChoiceArchive.openArchive = static onClosed =>
        {
            // Without a popup nothing would ever close, so the callback runs straight away.
            if (OpenArchiveOverWork(onClosed) is null) onClosed();
        };
    }

    /// <summary>
    /// The list over an outfit being worked on: choosing cards moves the archive's index, so a plain close puts it
    /// back on that outfit (wherever a delete moved it, or a new outfit if it went), and a later save keeps the
    /// right one. An edit takes the player to the outfit it chose instead.
    /// </summary>
    public static Archive? OpenArchiveOverWork(Action onClosed)
    {
        // Read before the list opens, because choosing cards moves the index and this record could
        // not be found by it afterwards. It can be null, when there is no saved outfit to go back
        // to.
        ArchiveData? working = DataArchive.Get(-1);
        return OpenArchive(() =>
        {
            // One past the last record stands for a new outfit. It stays that way when there was
            // no working record or when that record has been deleted.
            DataArchive.index = DataArchive.count;
            for (int i = 0; working != null && i < DataArchive.count; i++)
            {
                // The record is matched by identity, since a delete shifts positions. If it was at
                // 2 and the record at 0 is deleted, it is found at 1 and the index becomes 1.
                if (!ReferenceEquals(DataArchive.Get(i), working)) continue;
                DataArchive.index = i;
                break;
            }
            // Runs after the index is settled, so the dress-up screen's callback already sees the
            // right record.
            onClosed();
        });
    }

    /// <summary>The photograph popup for an outfit, working on the archive's current record.</summary>
    public static Photograph? OpenPhotograph(Dictionary<CostumeType, Costume?>? outfit)
    {
        var photo = UIPopupHelper.Create<Photograph>(PhotoScreens.photograph);
        // The outfit is set before the popup is returned, so callers add their event handlers to
        // one that already has it. A failed creation passes through as null.
        photo?.Construct(outfit);
        return photo;
    }

    /// <summary>The list popup; <paramref name="onClosed"/> runs once it has closed, unless an edit takes over.</summary>
    public static Archive? OpenArchive(Action? onClosed)
    {
        var list = UIPopupHelper.Create<Archive>(archive);
        // Set on the new popup after creation. The caller may pass null when it does not need to
        // know about the close.
        if (list != null) list.onClosedAction = onClosed;
        return list;
    }

    // ---------- helpers ----------

    static Node Rect(string name, Node parent, Vector2 size, Vector2 position, Vector2? anchor = null) => UITemplates.Rect(name, parent, size, position, anchor);
    static Node Stretch(string name, Node parent) => UITemplates.StretchRect(name, parent);
    static Image Img(Node n, Sprite? sprite, Color color, bool raycast = false) => UITemplates.Img(n, sprite, color, raycast);
    static string T(string table, string key, string english) => ScreenHooks.Text(table, key, english);

    static Label Text(Node parent, string name, string text, float size, Color color, Vector2 rect, Vector2 position) =>
        UITemplates.FittedText(parent, name, text, size, color, rect, position);

    /// <summary>A portrait window: a soft backing, the outfit's background panel, then whatever is put in it, the filter over all and rounded corners.</summary>
    static Node Window(Node parent, string name, Vector2 size, Vector2 position, Color card, out CharacterBackground background)
    {
        // Lays down the back layers and returns the window for the caller to add to. The character
        // has to come next and the frame last, or the frame's painted corners would not cover it.
        // The background component goes out through the last parameter.
        var window = Rect(name, parent, size, position);
        Img(window, null, WindowBack);
        Img(Rect("Glow", window, size * 1.2f, new Vector2(0, -size.Y * 0.1f)), ScreenArt.Glow(), Color.FromHex("#FFE1F0"));
        // Clips the contents to the window's rectangle. This matters for the glow, which is 1.2
        // times the window's size and shifted down, and for a character wider than the window. The
        // mask is square, so the rounding comes from the frame.
        window.AddComponent<RectMask>();
        var panel = Stretch("Background", window);
        background = panel.AddComponent<CharacterBackground>();
        background._imgMain = Stretch("Main", panel).AddComponent<Image>();
        background._imgGradient = Stretch("Gradient", panel).AddComponent<RawImage>();
        background._imgGradient.texture = CharacterBackground.MakeGradientTexture();
        background._imgDecor = Stretch("Decor", panel).AddComponent<Image>();
        // These pictures cover the whole window, so they must not take the taps meant for the
        // button on the card underneath.
        foreach (Graphic g in new Graphic[] { background._imgMain, background._imgGradient, background._imgDecor }) g.raycastTarget = false;
        // The three layers start switched off, so the plain backing and the glow show until a
        // background is turned on.
        background._imgMain.node.SetActive(false);
        background._imgGradient.node.SetActive(false);
        background._imgDecor.node.SetActive(false);
        return window;
    }

    /// <summary>
    /// Call this once the character is in the window, because the filter must lie over it. The
    /// frame is added after the filter, so its ring and corners are not tinted.
    /// </summary>
    static CharacterFilter FilterOver(Node window, Color card)
    {
        var img = Stretch(CharacterFilter.FilterNodeName, window).AddComponent<RawImage>();
        img.raycastTarget = false;
        // Fully transparent at the start, so an outfit without a filter looks unchanged.
        img.color = new Color(0, 0, 0, 0);
        // The corners are painted in the card's colour, not cut out, so the colour passed in has
        // to match the face behind the window or the corners show as patches.
        Img(Stretch("Frame", window), ArchiveArt.Window(card, WindowRing, 30), Color.white);
        var filter = window.AddComponent<CharacterFilter>();
        // ToList makes a separate list for each filter, so a change to one card's list does not
        // reach the shared colours.
        filter._colors = CharacterFactory.FilterColors.ToList();
        filter._imgFilter = img;
        return filter;
    }

    // ---------- the list ----------

    static Node BuildArchive()
    {
        // The dimming is off because the backdrop fills the screen itself.
        var root = UITemplates.PopupRoot("PopupArchive", out var popup, dim: false, startScale: 0.88f);
        var body = Stretch("Body", root);
        // The painter is passed along with the first sprite so that the picture can be swapped
        // when the arrangement changes. The image takes taps, which keeps them from the screen
        // below.
        ScreenArt.FollowArrangement(Img(Stretch("Backdrop", body), ArchiveArt.Backdrop(), Color.white, raycast: true), ArchiveArt.Backdrop);

        var top = UITemplates.AnchoredRect("TopBar", body, new Vector2(0.5f, 1f), new Vector2(1080, 160), new Vector2(0, -96));
        // The bar widens to the full reference width, so that the close button, anchored to its
        // left end, sits 90 units from the screen's edge. Upright, the 1080 wide bar gives the
        // same distance: 540 - 450 = 90.
        top.Landscape(new Vector2(0, -96), size: new Vector2(Arrangements.LandscapeReference.X, 160), anchor: new Vector2(0.5f, 1f));
        var close = PhotoScreens.RoundButton(top, "BtnClose", DressUpArt.GetIcon(DressUpArt.Icon.Back), UISkin.lavender, UISkin.lavenderDeep, 124, new Vector2(-450, 0), null);
        close.node.Landscape(new Vector2(ArchiveLayout.CloseX, 0), anchor: new Vector2(0, 0.5f));
        var ribbon = Rect("Ribbon", top, new Vector2(620, 112), Vector2.Zero);
        Img(Rect("Shadow", ribbon, new Vector2(620, 112), new Vector2(0, -8)), UISkin.Shadow(56, 12), new Color(0.5f, 0.1f, 0.3f, 0.25f));
        Img(Rect("Face", ribbon, new Vector2(620, 112), Vector2.Zero), UISkin.Rounded(56, 5, 4), UISkin.pink);
        // The shadow copy is added first to lie under the white title. Both take the same text,
        // size and box so that they shrink alike and stay aligned, 4 units apart.
        var titleShadow = Text(ribbon, "TitleShadow", T("Archive", "title", "Outfit Archive"), 56, UISkin.pinkDeep, new Vector2(560, 96), new Vector2(0, -4));
        Text(ribbon, "Title", T("Archive", "title", "Outfit Archive"), 56, Color.white, new Vector2(560, 96), Vector2.Zero).node.AddComponent<LabelEcho>().target = titleShadow;
        Img(Rect("Hanger", top, new Vector2(110, 110), new Vector2(400, 0)), ArchiveArt.GetIcon(Icon.Hanger), Color.white);

        // The card holding the grid, between the top bar and the banner strip.
        var card = UITemplates.AnchoredRect("Card", body, new Vector2(0.5f, 0f), new Vector2(1030, 1480), new Vector2(0, 190 + 740));
        // The position is the card's centre measured from the bottom of the screen. Wide, that is
        // 136 + 388 = 524, so the card reaches up to 912. Upright, 190 + 740 puts the lower edge
        // at 190.
        card.Landscape(new Vector2(0, ArchiveLayout.ListBottom + ArchiveLayout.ListSize.Y / 2f), ArchiveLayout.ListSize);
        // The shadow, outline and face have fixed sizes and do not follow the card, so each needs
        // its own wide size. Changing ListSize carries over to them; changing the upright card
        // means editing each number here.
        Img(Rect("Shadow", card, new Vector2(1040, 1490), new Vector2(0, -18)).Landscape(new Vector2(0, -18), ArchiveLayout.ListSize + new Vector2(10, 10)),
            UISkin.Shadow(UISkin.PanelRadius, 24), Shade);
        // The outline is 14 larger, 7 on each side, and its corner radius is 7 larger too, which
        // keeps the border even round the corners.
        Img(Rect("Outline", card, new Vector2(1044, 1494), Vector2.Zero).Landscape(Vector2.Zero, ArchiveLayout.ListSize + new Vector2(14, 14)),
            UISkin.Rounded(UISkin.PanelRadius + 7, 0, 0), UISkin.panelOutline);
        Img(Rect("Face", card, new Vector2(1030, 1480), Vector2.Zero).Landscape(Vector2.Zero, ArchiveLayout.ListSize),
            UISkin.Rounded(UISkin.PanelRadius, 0, 5), UISkin.panel.WithAlpha(0.94f), raycast: true);

        var gridNode = Stretch("Grid", card);
        gridNode.rectTransform!.offsetMin = new Vector2(22, 22);
        gridNode.rectTransform!.offsetMax = new Vector2(-22, -22);
        // An invisible surface that takes touches, so a drag that starts in the gap between two
        // cards still scrolls the list.
        Img(gridNode, null, Color.clear, raycast: true);
        gridNode.AddComponent<RectMask>();
        var content = Rect("Content", gridNode, Vector2.Zero, Vector2.Zero);
        var c = content.rectTransform!;
        // Anchored across the top edge with the pivot there too, so the content keeps the grid's
        // width and grows downward. The height of 100 is a starting value; the size fitter below
        // replaces it with the height of the rows.
        c.anchorMin = new Vector2(0, 1);
        c.anchorMax = new Vector2(1, 1);
        c.pivot = new Vector2(0.5f, 1f);
        c.sizeDelta = new Vector2(0, 100);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.cellSize = CellSize;
        grid.spacing = new Vector2(20, 30);
        grid.childAlignment = ChildAlignment.UpperLeft;
        // The grid is clipped by a mask, so the first and last rows need room for the outlines and
        // shadows that reach past their cells.
        grid.padding = new RectOffset { top = 24, bottom = 40 };
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        content.AddComponent<ArchiveSmartGird>()._grid = grid;
        var scroll = gridNode.AddComponent<ScrollRect>();
        scroll.content = c;
        scroll.horizontal = false;
        scroll.vertical = true;

        // The empty archive: one dashed card inviting the first outfit.
        var empty = Rect("CreateNew", card, new Vector2(520, 700), new Vector2(0, 60));
        Img(Rect("Shadow", empty, new Vector2(520, 700), new Vector2(0, -10)), UISkin.Shadow(48, 16), Shade);
        Img(Rect("Face", empty, new Vector2(520, 700), Vector2.Zero), UISkin.Rounded(48, 5, 4), Color.FromHex("#F3EAFF"), raycast: true);
        var plus = Rect("Plus", empty, new Vector2(220, 220), new Vector2(0, 110));
        Img(Rect("Back", plus, new Vector2(220, 220), Vector2.Zero), ScreenArt.Ring(), UISkin.white);
        Img(Rect("Icon", plus, new Vector2(150, 150), Vector2.Zero), ArchiveArt.GetIcon(Icon.Plus), Color.white);
        plus.AddComponent<UIFloat>().amplitude = 8;
        Text(empty, "Title", T("Archive", "new_outfit", "New outfit"), 60, UISkin.plum, new Vector2(460, 90), new Vector2(0, -80));
        var hint = UITemplates.Text(empty, "Hint", T("Archive", "empty_hint", "Dress up and save a photo to keep your outfit here."), 38, UISkin.plum.WithAlpha(0.75f), FontKind.Regular, new Vector2(440, 180), new Vector2(0, -220));
        // The hint is a whole sentence, so it wraps over several lines, unlike the short titles,
        // which are fitted to one box.
        hint.wrap = true;
        var createNew = empty.AddComponent<Button>();
        createNew.transition = Selectable.Transition.None;
        empty.AddComponent<UIGraphicScale>();
        empty.AddComponent<UIButtonSfx>();

        // Added once the parts exist, so that their references can be assigned here. The component
        // receives the templates for the cards, the edit popup and the photograph as well; a part
        // added to the tree does nothing for the list until it is passed on.
        var list = root.AddComponent<Archive>();
        list._scrollRect = scroll;
        list._objCreateNew = empty;
        list._objBody = body;
        list._itemPrefab = ItemTemplate;
        list._archiveEditPopup = archiveEdit;
        list._photographPopup = PhotoScreens.photograph;
        list._btnClose = close;
        list._btnCreateNew = createNew;
        return root;
    }

    static readonly Template ItemTemplate = new("Archive/Item", () =>
    {
        var n = new Node("ArchiveItem");
        // Switched off before any component is added and returned that way, so a card without its
        // name and picture does not show.
        n.SetActive(false);
        n.AddComponent<RectTransform>().sizeDelta = CellSize;
        Img(Rect("Shadow", n, CellSize, new Vector2(0, -10)), UISkin.Shadow(40, 14), Shade);
        Img(Rect("Outline", n, CellSize + new Vector2(12, 12), Vector2.Zero), UISkin.Rounded(46, 0, 0), UISkin.panelOutline);
        Img(Rect("Face", n, CellSize, Vector2.Zero), UISkin.Rounded(40, 0, 4), UISkin.white, raycast: true);
        // The height offset works out as (440 - 346) / 2 - 15 = 32, which leaves 15 above the
        // portrait. The side margins, (300 - 270) / 2, are also 15.
        var window = Window(n, "Portrait", PortraitSize, new Vector2(0, (CellSize.Y - PortraitSize.Y) / 2f - 15), UISkin.white, out var background);
        // The width follows the thumbnail area's proportions, so the figure fills the window's
        // height without being stretched. Anything wider than the window is clipped by its mask.
        float h = PortraitSize.Y, w = h * ArchiveThumbnails.Area.width / ArchiveThumbnails.Area.height;
        var character = Img(Rect("Character", window, new Vector2(w, h), Vector2.Zero), null, Color.white);
        var filter = FilterOver(window, UISkin.white);
        // The plate's centre is at -220 + 44 = -176, so its top edge is at -144, 3 below the
        // portrait's bottom edge at -141. Resizing either one needs this sum again.
        var plate = Rect("NamePlate", n, new Vector2(270, 64), new Vector2(0, -CellSize.Y / 2f + 44));
        Img(plate, UISkin.Rounded(32, 3, 2), Color.FromHex("#FFE8F3"));
        // Shifted 14 to the left, the name ends at 86, about where the pencil begins at 85.
        var name = Text(plate, "Name", "", 36, UISkin.plum, new Vector2(200, 56), new Vector2(-14, 0));
        Img(Rect("Pencil", plate, new Vector2(46, 46), new Vector2(108, 0)), ArchiveArt.GetIcon(Icon.Pencil), Color.white);
        var item = n.AddComponent<ArchiveItem>();
        item._txtName = name;
        item._imgCharacter = character;
        item._characterFilter = filter;
        item._background = background;
        n.AddComponent<Button>().transition = Selectable.Transition.None;
        n.AddComponent<UIGraphicScale>();
        n.AddComponent<UIButtonSfx>();
        return n;
    });

    // ---------- the edit popup ----------

    static readonly Vector2 EditSize = new(920, 1380);
    /// <summary>
    /// The same size serves both arrangements; wide, the portrait only moves. Its 760 fits in the
    /// wide card's height of 840, so a taller portrait has to be checked against that.
    /// </summary>
    static readonly Vector2 EditPortrait = new(580, 760);

    static Node BuildEdit()
    {
        var root = UITemplates.PopupRoot("PopupArchiveEdit", out var popup);
        var card = UITemplates.Card(root, EditSize, T("Archive", "edit", "Edit"), out _, out var close);
        close.onClick.AddListener(popup.Close);
        UITemplates.LandscapeCard(card, ArchiveLayout.EditSize);
        var window = Window(card, "Portrait", EditPortrait, new Vector2(0, 190), UISkin.panel, out var background);
        window.Landscape(ArchiveLayout.EditPortraitAt);
        // The edit popup shows a full character rig, where the cards in the list show a flat
        // picture.
        var character = CharacterFactory.Create(window, new CharacterOptions(), "Character");
        var crt = character.rectTransform!;
        // Anchored to the middle of the window's bottom edge and raised by 14, so the figure
        // stands on that edge whatever its scale.
        crt.anchorMin = crt.anchorMax = new Vector2(0.5f, 0f);
        crt.anchoredPosition = new Vector2(0, 14);
        // Gives 760 / 1180, about 0.64, so something 1180 tall in the rig's units comes out as
        // tall as the window. Both axes use it, which keeps the proportions.
        float scale = EditPortrait.Y / 1180f;
        character.node.localScale = new Vector3(scale, scale, 1);
        // The rig brings its own panel and filter; the window's copies stay unused.
        background.node.SetActive(false);
        // Added after the rig so that its corners cover the figure. FilterOver is not called here,
        // since it would add a second filter.
        Img(Stretch("Frame", window), ArchiveArt.Window(UISkin.panel, WindowRing, 34), Color.white);

        // The name, typed over in place.
        var nameRow = Rect("Name", card, new Vector2(660, 116), new Vector2(0, -300));
        nameRow.Landscape(ArchiveLayout.EditNameAt);
        Img(Rect("Shadow", nameRow, new Vector2(660, 116), new Vector2(0, -7)), UISkin.Rounded(58, 0, 0), Shade);
        // Larger by 6 on each side, with the radius going from 58 to 64 to match.
        Img(Rect("Outline", nameRow, new Vector2(672, 128), Vector2.Zero), UISkin.Rounded(64, 0, 0), UISkin.panelOutline);
        Img(Rect("Face", nameRow, new Vector2(660, 116), Vector2.Zero), UISkin.Rounded(58, 0, 3), UISkin.white);
        var field = Rect("Input", nameRow, new Vector2(660, 116), Vector2.Zero);
        // Transparent but open to taps over the whole row. The pencil drawn above it takes none,
        // so tapping the pencil also starts typing.
        Img(field, null, Color.clear, raycast: true);
        var label = UITemplates.Text(field, "Text", "", 50, UISkin.plum, FontKind.Title, new Vector2(520, 100), Vector2.Zero);
        label.alignment = TextAlignment.MiddleLeft;
        Img(Rect("Pencil", nameRow, new Vector2(74, 74), new Vector2(280, 0)), ArchiveArt.GetIcon(Icon.Pencil), Color.white);
        var input = field.AddComponent<InputField>();
        input.padding = new Vector2(44, 8);
        input.textComponent = label;
        // Holds the text's right edge back, because the pencil covers 243 to 317 from the row's
        // centre, with the row ending at 330.
        label.rectTransform!.offsetMax = new Vector2(-100, -8);
        var placeholder = UITemplates.Text(field, "Placeholder", T("Profile", "name", "Name"), 46, UISkin.plum.WithAlpha(0.4f), FontKind.Title, new Vector2(520, 100), new Vector2(-30, 0));
        placeholder.alignment = TextAlignment.MiddleLeft;
        // The placeholder lies over the field, so it must let taps through to it.
        placeholder.raycastTarget = false;
        input.placeholder = placeholder;
        input.caretColor = UISkin.pinkDeep;
        // Starts empty and is handed to the input field below; it hangs under the right end of the
        // row.
        var counter = UITemplates.Text(nameRow, "Counter", "", 26, UISkin.plum.WithAlpha(0.6f), FontKind.Regular, new Vector2(160, 34), new Vector2(250, -78));
        counter.alignment = TextAlignment.MiddleRight;
        counter.raycastTarget = false;
        input.counter = counter;

        // Upright, the three buttons stand 290 apart along the bottom of the card. Their order
        // here matches the wide row, where their centres are at 80, 330 and 580.
        var del = PhotoScreens.RoundButton(card, "BtnDelete", ArchiveArt.GetIcon(Icon.Trash), Color.FromHex("#FF8FA8"), Color.FromHex("#D9536F"), 150, new Vector2(-290, -480), T("Archive", "delete", "Delete"));
        var photo = PhotoScreens.RoundButton(card, "BtnPhoto", ArchiveArt.GetIcon(Icon.Camera), UISkin.mint, UISkin.mintDeep, 150, new Vector2(0, -480), T("Photo", "title", "Photo"));
        var edit = PhotoScreens.RoundButton(card, "BtnEdit", ArchiveArt.GetIcon(Icon.Hanger), UISkin.lavender, UISkin.lavenderDeep, 150, new Vector2(290, -480), T("Archive", "edit", "Edit"));
        // Wide, the buttons line up under the name, beside the portrait.
        del.node.Landscape(ArchiveLayout.EditButtonsAt - new Vector2(ArchiveLayout.EditButtonPitch, 0));
        photo.node.Landscape(ArchiveLayout.EditButtonsAt);
        edit.node.Landscape(ArchiveLayout.EditButtonsAt + new Vector2(ArchiveLayout.EditButtonPitch, 0));

        // Added last, when the buttons, the field and the rig exist to be assigned.
        var editor = root.AddComponent<ArchiveEdit>();
        editor._btnDelete = del;
        editor._btnPhoto = photo;
        editor._btnEdit = edit;
        editor._ipfName = input;
        editor._character = character;
        // Taken from the rig, which carries its own filter, so a filter chosen here acts on the
        // figure itself.
        editor._characterFilter = character.GetComponent<CharacterFilter>();
        return root;
    }
}
