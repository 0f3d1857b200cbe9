/*
 * Builds the photograph popup as a node tree in code and wires it to the components that run it.
 * BuildPhotograph lays the parts out for the tall arrangement, adds Landscape overrides for the
 * wide one, then puts Photograph, PhotographCapture, PhotographFilter and PhotographFlip on the
 * root and hands them the nodes they act on. The swatches are not in that tree: PhotographFilter
 * makes them from SwatchTemplate, one for each filter colour, when it starts. The player's choices
 * live in the ArchiveData that Photograph.Construct fetches, not here.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;
using Icon = Game.Screens.ArchiveArt.Icon;

namespace Game.Screens;

/// <summary>
/// The photograph popup and its preview, as templates. The popup fills the screen: a studio backdrop, the
/// character in a white instant-photo frame, the filter swatches and strength slider in a card below, and flip,
/// shutter and save along the bottom (above the banner strip). The preview builds itself (<see cref="PhotographPreview"/>). A wide window puts the frame on the left and the
/// title, filters and buttons in a column beside it (<see cref="PhotoLayout"/>).
/// </summary>
public static class PhotoScreens
{
    /// <summary>
    /// The builder is passed as a delegate and must not run while this field is being set: static
    /// fields initialise in textual order, so FrameSize would still be zero and SwatchTemplate
    /// null.
    /// </summary>
    public static readonly Template photograph = new("Popups/Photograph", BuildPhotograph);

    /// <summary>The picture area: the frame's window, in reference units.</summary>
    public static readonly Vector2 WindowSize = new(700, 880);
    static readonly Vector2 FrameSize = new(770, 1034);
    const float FrameY = 266f;
    const float CharacterScale = 0.73f;
    static readonly Color Shade = new(0.35f, 0.1f, 0.3f, 0.25f);

    static Node Rect(string name, Node parent, Vector2 size, Vector2 position, Vector2? anchor = null) => UITemplates.Rect(name, parent, size, position, anchor);
    static Node Stretch(string name, Node parent) => UITemplates.StretchRect(name, parent);
    static Image Img(Node n, Sprite? sprite, Color color, bool raycast = false) => UITemplates.Img(n, sprite, color, raycast);
    static string T(string table, string key, string english) => ScreenHooks.Text(table, key, english);

    static Label Text(Node parent, string name, string text, float size, Color color, Vector2 rect, Vector2 position) =>
        UITemplates.FittedText(parent, name, text, size, color, rect, position);

    static Button Press(Node n) => UITemplates.Press(n);

    /// <summary>A round button with a drop shadow, a darker rim, its icon and a caption under it.</summary>
    public static Button RoundButton(Node parent, string name, Sprite icon, Color face, Color deep, float size, Vector2 position, string? caption)
    {
        // The button node carries only the hit area; the visible discs are children that take no
        // raycasts. Back sits 7 units lower than Face, and that strip is what shows as the rim.
        var n = Rect(name, parent, new Vector2(size, size), position);
        Img(Rect("Drop", n, new Vector2(size + 10, size + 10), new Vector2(0, -12)), ScreenArt.Circle(), Shade);
        Img(Rect("Back", n, new Vector2(size, size), new Vector2(0, -7)), ScreenArt.Circle(), deep);
        Img(Rect("Face", n, new Vector2(size, size), Vector2.Zero), ScreenArt.Ring(), face);
        Img(n, null, Color.clear, raycast: true);
        Img(Rect("Icon", n, new Vector2(size * 0.62f, size * 0.62f), new Vector2(0, 2)), icon, Color.white);
        // With size 150 the caption's centre is at -109 and its top at -82, just where the rim
        // ends (-75 - 7). A null caption, as for the exit button, leaves the label out.
        if (caption != null)
        {
            // Under the button, on the light panel or backdrop: dark text reads there.
            Text(n, "Caption", caption, 40, UISkin.plum, new Vector2(240, 54), new Vector2(0, -size / 2f - 34)).OutlineIn(Color.white);
        }
        return Press(n);
    }

    static Node BuildPhotograph()
    {
        var root = UITemplates.PopupRoot("PopupPhotograph", dim: false, startScale: 0.85f);
        ScreenArt.FollowArrangement(Img(Stretch("Backdrop", root), ArchiveArt.Studio(), Color.white, raycast: true), ArchiveArt.Studio);

        // ---- the frame with the character ----
        var card = Rect("Card", root, FrameSize, new Vector2(0, FrameY));
        // Wide, the card is as small as the room above the banner and its frame scaled to match, so the popup's
        // fit leaves it where this layout puts it.
        card.Landscape(PhotoLayout.FrameAt, size: FrameSize * PhotoLayout.FrameScale);
        // Wide, the card becomes about 662 by 889, while the frame keeps its 770 by 1034 size and
        // is only scaled by 0.86. Whatever is placed inside the frame can therefore stay in the
        // tall arrangement's units.
        var frame = Rect("Frame", card, FrameSize, Vector2.Zero);
        frame.LandscapeScale(PhotoLayout.FrameScale);
        Img(Rect("Shadow", frame, FrameSize + new Vector2(16, 16), new Vector2(0, -20)), UISkin.Shadow(UISkin.PanelRadius, 26), new Color(0.35f, 0.1f, 0.3f, 0.3f));
        // 14 units larger means 7 on each side, and the radius grows by the same 7 so that the
        // border keeps an even width round the corners.
        Img(Rect("Outline", frame, FrameSize + new Vector2(14, 14), Vector2.Zero), UISkin.Rounded(UISkin.PanelRadius + 7, 0, 0), UISkin.panelOutline);
        Img(Rect("Face", frame, FrameSize, Vector2.Zero), UISkin.Rounded(UISkin.PanelRadius, 0, 5), UISkin.white);
        // The offset is (1034 - 880) / 2 - 35 = 42 units up, which leaves 35 above the window, the
        // same as at its sides, and 119 below it for the caption.
        var window = Rect("Window", frame, WindowSize, new Vector2(0, (FrameSize.Y - WindowSize.Y) / 2f - 35));
        Img(window, null, Color.FromHex("#FBEFFA"), raycast: false);
        Img(Rect("Glow", window, new Vector2(900, 900), new Vector2(0, -80)), ScreenArt.Glow(), Color.FromHex("#FFD6EA"));
        // The glow is 900 wide in a 700 window, so it has to be clipped to stay off the frame's
        // white border.
        window.AddComponent<RectMask>();
        var character = CharacterFactory.Create(window, new CharacterOptions(), "Character");
        var crt = character.rectTransform!;
        // Anchored to the middle of the window's lower edge, so the 18 units below are measured up
        // from that edge and not from the centre.
        crt.anchorMin = crt.anchorMax = new Vector2(0.5f, 0f);
        crt.anchoredPosition = new Vector2(0, 18);
        // PhotographFlip reads this X scale on the first turn and springs back to it: the squeeze
        // starts at 0.73 * 0.15, about 0.11. Mirroring itself goes through the skin, so the scale
        // stays positive here.
        character.node.localScale = new Vector3(CharacterScale, CharacterScale, 1);
        // The window's own rounded corners, drawn over the picture and left out of it.
        Img(Stretch("WindowFrame", window), ArchiveArt.Window(UISkin.white, Color.FromHex("#F3D3E6"), 34), Color.white);
        // The marks lie inside the area that is cropped for the picture. One shared parent lets
        // the capture hide the four of them through a single node.
        var corners = Stretch("Corners", window);
        foreach (var (x, y, rot) in new[] { (0f, 1f, 0f), (1f, 1f, -90f), (1f, 0f, 180f), (0f, 0f, 90f) })
        {
            // The anchor picks the window's corner and the sign of the offset points inwards.
            // Corner (1, 1) gets (-62, -62), which leaves 62 - 42 = 20 units between the mark's
            // outer sides and the window's edges.
            var mark = Rect("Corner", corners, new Vector2(84, 84), new Vector2(x == 0 ? 62 : -62, y == 0 ? 62 : -62), new Vector2(x, y));
            mark.localRotation = rot;
            Img(mark, ArchiveArt.Corner(), Color.white);
        }
        // Centred at -457 and 90 tall, it reaches up to -412, while the window ends at -398. It is
        // thus outside the cropped area and does not appear in the picture.
        var caption = Rect("Caption", frame, new Vector2(700, 90), new Vector2(0, -FrameSize.Y / 2f + 60));
        Img(Rect("HeartL", caption, new Vector2(56, 56), new Vector2(-250, 0)), ArchiveArt.GetIcon(Icon.Heart), Color.white);
        Img(Rect("HeartR", caption, new Vector2(56, 56), new Vector2(250, 0)), ArchiveArt.GetIcon(Icon.Heart), Color.white);
        Text(caption, "Text", Application.productName, 50, UISkin.plum, new Vector2(420, 80), Vector2.Zero);

        // ---- top bar ----
        var top = UITemplates.AnchoredRect("TopBar", root, new Vector2(0.5f, 1f), new Vector2(1080, 160), new Vector2(0, -96));
        // The bar widens to the whole reference width so that the exit button can hang from its
        // left end. Tall, -450 in a 1080 bar is 90 from the edge, the same distance as ExitX.
        top.Landscape(new Vector2(0, -96), size: new Vector2(Arrangements.LandscapeReference.X, 160), anchor: new Vector2(0.5f, 1f));
        var exit = RoundButton(top, "BtnExit", DressUpArt.GetIcon(DressUpArt.Icon.Back), UISkin.lavender, UISkin.lavenderDeep, 124, new Vector2(-450, 0), null);
        exit.node.Landscape(new Vector2(PhotoLayout.ExitX, 0), anchor: new Vector2(0, 0.5f));
        var ribbon = Rect("Ribbon", top, new Vector2(520, 110), Vector2.Zero);
        ribbon.Landscape(new Vector2(PhotoLayout.ColumnX, 0));
        Img(Rect("Shadow", ribbon, new Vector2(520, 110), new Vector2(0, -8)), UISkin.Shadow(55, 12), new Color(0.5f, 0.1f, 0.3f, 0.25f));
        Img(Rect("Face", ribbon, new Vector2(520, 110), Vector2.Zero), UISkin.Rounded(55, 5, 4), UISkin.pink);
        // Made before the title so that it lies behind it, 4 units lower; the title's LabelEcho
        // takes it as its target.
        var titleShadow = Text(ribbon, "TitleShadow", T("Photo", "title", "Photo"), 58, UISkin.pinkDeep, new Vector2(470, 96), new Vector2(0, -4));
        Text(ribbon, "Title", T("Photo", "title", "Photo"), 58, Color.white, new Vector2(470, 96), Vector2.Zero).node.AddComponent<LabelEcho>().target = titleShadow;

        // ---- filters ----
        var panel = UITemplates.AnchoredRect("FilterPanel", root, new Vector2(0.5f, 0f), new Vector2(1010, 250), new Vector2(0, 560));
        panel.Landscape(new Vector2(PhotoLayout.ColumnX, PhotoLayout.FiltersY), anchor: new Vector2(0.5f, 0f));
        Img(Rect("Shadow", panel, new Vector2(1010, 250), new Vector2(0, -12)), UISkin.Shadow(UISkin.PanelRadius, 20), Shade);
        Img(Rect("Outline", panel, new Vector2(1022, 262), Vector2.Zero), UISkin.Rounded(UISkin.PanelRadius + 6, 0, 0), UISkin.panelOutline);
        Img(Rect("Face", panel, new Vector2(1010, 250), Vector2.Zero), UISkin.Rounded(UISkin.PanelRadius, 0, 5), UISkin.panel, raycast: true);
        var rowNode = Rect("Swatches", panel, new Vector2(960, 124), new Vector2(0, 48));
        // An invisible surface over the whole row, so that a drag can also begin in the gaps
        // between swatches.
        Img(rowNode, null, Color.clear, raycast: true);
        rowNode.AddComponent<RectMask>();
        var content = Rect("Content", rowNode, new Vector2(100, 124), Vector2.Zero);
        var cr = content.rectTransform!;
        // Pinned to the row's left edge and stretched over its height, with the pivot on the left,
        // so the content grows to the right as swatches are added. The width of 100 is only a
        // start; the ContentSizeFitter sets the real one.
        cr.anchorMin = new Vector2(0, 0);
        cr.anchorMax = new Vector2(0, 1);
        cr.pivot = new Vector2(0, 0.5f);
        cr.sizeDelta = new Vector2(100, 0);
        var layout = content.AddComponent<HorizontalLayoutGroup>();
        // The group only positions the swatches, which keep their own 108 width. Eight take 16 + 8
        // * 108 + 7 * 10 = 950 units and fit the 960 row; a ninth makes 1068, and the row has to
        // scroll.
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        layout.childAlignment = ChildAlignment.MiddleLeft;
        layout.spacing = 10;
        layout.padding = new RectOffset { left = 8, right = 8 };
        content.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = rowNode.AddComponent<ScrollRect>();
        scroll.content = cr;
        scroll.horizontal = true;
        scroll.vertical = false;
        var slider = BuildSlider(panel, new Vector2(40, -66));
        Img(Rect("Sparkle", panel, new Vector2(70, 70), new Vector2(-430, -66)), ArchiveArt.GetIcon(Icon.Sparkle), Color.white);

        // ---- buttons ----
        var buttons = UITemplates.AnchoredRect("Buttons", root, new Vector2(0.5f, 0f), new Vector2(1080, 260), new Vector2(0, 322));
        buttons.Landscape(new Vector2(PhotoLayout.ColumnX, PhotoLayout.ButtonsY), anchor: new Vector2(0.5f, 0f));
        var flip = RoundButton(buttons, "BtnFlip", ArchiveArt.GetIcon(Icon.Flip), UISkin.lavender, UISkin.lavenderDeep, 150, new Vector2(-330, 20), T("Photo", "flip", "Flip"));
        var shutterNode = Rect("BtnCapture", buttons, new Vector2(210, 210), new Vector2(0, 30));
        Img(Rect("Drop", shutterNode, new Vector2(222, 222), new Vector2(0, -14)), ScreenArt.Circle(), new Color(0.35f, 0.1f, 0.3f, 0.3f));
        Img(shutterNode, ArchiveArt.Shutter(), Color.white, raycast: true);
        var pulse = shutterNode.AddComponent<UIFloat>();
        pulse.amplitude = 5;
        pulse.period = 1.7f;
        var capture = Press(shutterNode);
        var save = RoundButton(buttons, "BtnSave", ArchiveArt.GetIcon(Icon.Heart), UISkin.mint, UISkin.mintDeep, 150, new Vector2(330, 20), T("Photo", "save", "Save"));

        // ---- the shutter flash, over everything ----
        var flash = Img(Stretch("Flash", root), null, Color.white.WithAlpha(0f));
        flash.node.SetActive(false);

        // Photograph and PhotographCapture look for the UIPopupBehaviour on their own node, so
        // they belong on the root. Photograph.Awake adds its click listeners through the button
        // fields, which must be set by the time it runs.
        var photo = root.AddComponent<Photograph>();
        photo._character = character;
        photo._btnCapture = capture;
        photo._btnSave = save;
        photo._btnExit = exit;
        photo._strSavedSuccess = new LocalizedString("Photo", "saved_success");
        var cap = root.AddComponent<PhotographCapture>();
        // The capture measures this rectangle on screen and crops the drawn frame to it, so the
        // picture's pixel size follows the window's size on the display and not WindowSize.
        cap._rect = window.rectTransform;
        cap._popupPhotographPreview = PhotographPreview.template;
        // These are switched off before the frame is grabbed and come back when the preview opens.
        // A control that could overlap the window has to be listed here, or it would be in the
        // picture.
        cap._objHiddenWhenCapture.AddRange(new[] { top, panel, buttons, corners });
        cap._imgFlash = flash;
        var filter = root.AddComponent<PhotographFilter>();
        // The colours of this filter decide how many swatches there are; without the component
        // PhotographFilter.Start makes none.
        filter._characterFilter = character.GetComponent<CharacterFilter>();
        filter._sldAlpha = slider;
        filter._scrollRect = scroll;
        // Instantiated in PhotographFilter.Start, which reads the chosen index from the record. If
        // Construct runs later instead, the event it posts moves the ring, so either order shows
        // the right swatch.
        filter._itemPrefab = SwatchTemplate;
        var flipper = root.AddComponent<PhotographFlip>();
        flipper._character = character;
        flipper._btnFlip = flip;
        // Photograph.Construct passes the record on through these references, and closing without
        // Save calls Unsave on the filter and the flip to restore what they cached.
        photo._capture = cap;
        photo._filter = filter;
        photo._flip = flipper;
        return root;
    }

    static Slider BuildSlider(Node parent, Vector2 position)
    {
        var n = Rect("SliderAlpha", parent, new Vector2(780, 70), position);
        Img(n, null, Color.clear, raycast: true);
        Img(Rect("Track", n, new Vector2(780, 30), Vector2.Zero), UISkin.Rounded(15, 3, 0), Color.FromHex("#EADCF6"));
        // The fill spans the full 780 while the handle's centre travels 724, from 28 to 752. At
        // 0.25 the fill ends at 195 and the handle is at 209; the gap is never over 28, so the
        // handle's 32 radius covers the fill's end.
        var fillArea = Rect("FillArea", n, new Vector2(780, 30), Vector2.Zero);
        var fill = Stretch("Fill", fillArea);
        Img(fill, UISkin.Rounded(15, 0, 2), UISkin.pink);
        var handleArea = Stretch("HandleArea", n);
        handleArea.rectTransform!.offsetMin = new Vector2(28, 0);
        handleArea.rectTransform!.offsetMax = new Vector2(-28, 0);
        var handle = Rect("Handle", handleArea, new Vector2(64, 0), Vector2.Zero);
        Img(Rect("Drop", handle, new Vector2(68, 68), new Vector2(0, -6)), ScreenArt.Circle(), Shade);
        Img(Rect("Face", handle, new Vector2(64, 64), Vector2.Zero), ScreenArt.Ring(), Color.FromHex("#FFD0E4"));
        var slider = n.AddComponent<Slider>();
        slider.transition = Selectable.Transition.None;
        // The value goes unconverted into the record's filterAlpha, so this range is also the
        // range of strengths a player can store.
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        return slider;
    }

    static readonly Template SwatchTemplate = new("Photo/FilterItem", () =>
    {
        var n = new Node("FilterItem");
        // Built inactive; PhotographFilter.Start activates each copy and then gives it its index
        // and colour.
        n.SetActive(false);
        n.AddComponent<RectTransform>().sizeDelta = new Vector2(108, 108);
        Img(n, null, Color.clear, raycast: true);
        Img(Rect("Drop", n, new Vector2(96, 96), new Vector2(0, -6)), ScreenArt.Circle(), Shade);
        // White, because the item tints it. Index 0 stays white and shows the None icon; a higher
        // index gets its filter colour at full alpha, with the icon hidden.
        var face = Img(Rect("Color", n, new Vector2(92, 92), Vector2.Zero), ArchiveArt.Swatch(), Color.white);
        var none = Rect("None", n, new Vector2(70, 70), Vector2.Zero);
        Img(none, DressUpArt.GetIcon(DressUpArt.Icon.None), Color.white);
        var selected = Rect("Selected", n, new Vector2(108, 108), Vector2.Zero);
        Img(selected, ArchiveArt.SwatchRing(), Color.white);
        selected.SetActive(false);
        // A click posts the item's index on the bus. PhotographFilter writes it to the record, and
        // each swatch compares it with its own index, which moves the ring without the items
        // knowing one another.
        var item = n.AddComponent<PhotographFilterItem>();
        item._imgFilter = face;
        item._objSelected = selected;
        item._objNone = none;
        n.AddComponent<Button>().transition = Selectable.Transition.None;
        n.AddComponent<UIGraphicScale>();
        n.AddComponent<UIButtonSfx>();
        return n;
    });
}
