using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Screens.Shops;

/// <summary>
/// Opens the shop popup (which builds itself) and holds the parts it shares with the milestone popup: the tall
/// card, the header counters, the offer cards and pills.
/// </summary>
public static class ShopScreens
{
    public static readonly Template shopPopup = new("Popups/Shop", ShopPopup.Build);

    internal static readonly Color Shade = new(0.35f, 0.1f, 0.3f, 0.22f);

    /// <summary>The pack sizes the coin pile pictures step through.</summary>
    public const int PileSizes = 6;

    /// <summary>Opens the shop over whatever shows; none when it is open already.</summary>
    public static ShopPopup? Open()
    {
        // A closing popup can still be found for a while, so it is skipped along with destroyed
        // ones. Without the closing test, opening the shop during that time would hand back a
        // popup that is about to vanish.
        if (Objects.FindObjectsOfType<ShopPopup>().FirstOrDefault(static p => !p.isDestroyed && !p.closing) is { } open) return open;
        return UIPopupHelper.Create<ShopPopup>(shopPopup);
    }

    internal static string T(string key, string english) => ScreenHooks.Text("Shop", key, english);

    internal static Node Rect(string name, Node parent, Vector2 size, Vector2 position) => UITemplates.Rect(name, parent, size, position);

    internal static Image Img(Node n, Sprite? sprite, Color color, bool raycast = false) => UITemplates.Img(n, sprite, color, raycast);

    internal static Label Text(Node parent, string name, string text, float size, Color color, Vector2 rect, Vector2 position, FontKind kind = FontKind.Title) =>
        UITemplates.FittedText(parent, name, text, size, color, rect, position, kind);

    /// <summary>A rectangle pinned to the top centre of its parent at <paramref name="top"/> below the top edge.</summary>
    internal static Node Top(string name, Node parent, Vector2 size, float top, float x = 0)
    {
        var n = UITemplates.Rect(name, parent, size, Vector2.Zero, anchor: new Vector2(0.5f, 1f));
        // The position is that of the rectangle's centre, with up as positive, so half the height
        // is added to the distance and the sum negated. A title 70 high at top 46 gets y = -46 -
        // 35 = -81, which puts its upper edge 46 below the parent's.
        n.rectTransform!.anchoredPosition = new Vector2(x, -top - size.Y / 2f);
        return n;
    }

    /// <summary>
    /// A card that fills the screen but for margins, in the popups' look: shadow, outline, face, title ribbon and
    /// close button, every layer following the card's size.
    /// </summary>
    internal static Node TallCard(Node root, string title, float bottom, float top, out Button close)
    {
        // Created with no size because the anchors below stretch it over the root; the offsets
        // then act as margins. The top margin is negated since offsetMax is measured from the top
        // right corner: top 120 gives (-34, -120).
        var card = UITemplates.Rect("Card", root, Vector2.Zero, Vector2.Zero);
        var rt = card.rectTransform!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(34, bottom);
        rt.offsetMax = new Vector2(-34, -top);
        Layer(card, "Shadow", UISkin.Shadow(UISkin.PanelRadius + 6, 24), new Color(0.29f, 0.12f, 0.25f, 0.28f), new Vector4(-6, -24, -6, 12));
        Layer(card, "Outline", UISkin.Rounded(UISkin.PanelRadius + 7, 0, 0), UISkin.panelOutline, new Vector4(-7, -7, -7, -7));
        // The face takes raycasts, so a tap on a bare part of the card lands on the card and not
        // on what lies behind it.
        Layer(card, "Face", UISkin.Rounded(UISkin.PanelRadius, 0, 5), UISkin.panel, Vector4.Zero).raycastTarget = true;

        var ribbon = UITemplates.Rect("Ribbon", card, new Vector2(560, 112), Vector2.Zero, anchor: new Vector2(0.5f, 1f));
        Img(Rect("Shadow", ribbon, new Vector2(560, 112), new Vector2(0, -8)), UISkin.Shadow(56, 12), new Color(0.5f, 0.1f, 0.3f, 0.25f));
        Img(Rect("Face", ribbon, new Vector2(560, 112), Vector2.Zero), UISkin.Rounded(56, 5, 4), UISkin.pink);
        ScreenBuilders.ShadowText(ribbon, "Title", title, 56, UISkin.pinkDeep, new Vector2(520, 100), Vector2.Zero);

        // Sits 34 in from the card's top right corner. It is handed out so that the caller can
        // attach what closing means for its own popup, as BuildShop does.
        close = UITemplates.CloseButton(card, new Vector2(-34, -34), anchor: Vector2.One);
        return card;
    }

    /// <summary>A picture filling its parent, grown (or shrunk) by left, bottom, right, top.</summary>
    internal static Image Layer(Node parent, string name, Sprite? sprite, Color color, Vector4 grow)
    {
        var n = UITemplates.Rect(name, parent, Vector2.Zero, Vector2.Zero);
        var rt = n.rectTransform!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // The left and bottom values are negated and the right and top ones are not, because
        // growing moves those two corners in opposite directions. A right value of 10 puts that
        // edge 10 beyond the parent, and -10 pulls it 10 inside. The anchors keep these distances
        // when the parent is resized.
        rt.offsetMin = new Vector2(-grow.X, -grow.Y);
        rt.offsetMax = new Vector2(grow.Z, grow.W);
        return Img(n, sprite, color);
    }

    /// <summary>A counter pill for the popup's header; the card's rewards fly into it.</summary>
    internal static ResourceBar Counter(Node parent, string name, ResourceType type, Vector2 size, Vector2 position, Color tint)
    {
        var n = UITemplates.Rect("ResourceBar" + name, parent, size, position, anchor: new Vector2(0.5f, 1f));
        Img(Rect("Shadow", n, size, new Vector2(0, -6)), UISkin.Rounded(size.Y / 2f, 0, 0), Shade);
        Img(Rect("Face", n, size, Vector2.Zero), UISkin.Rounded(size.Y / 2f, 4, 3), Color.Lerp(UISkin.white, tint, 0.35f));
        // The icon is larger than the pill and hangs over its left end. On the 250 by 76 coin
        // counter it is 95 wide with its centre at -125 + 26.6 = -98.4, so it reaches about 21
        // past the edge.
        Img(Rect("Icon", n, new Vector2(size.Y * 1.25f, size.Y * 1.25f), new Vector2(-size.X / 2f + size.Y * 0.35f, 2)), ScreenArt.GetIcon(ResourceTemplates.IconOf(type)), Color.white);
        // The label gives up 1.1 heights of width and moves right by 0.35 of a height to leave
        // room for the icon: on a 250 by 76 pill it is 166.4 wide, centred at 26.6.
        var label = Text(n, "Count", "0", 38, UISkin.plum, new Vector2(size.X - size.Y * 1.1f, size.Y - 8), new Vector2(size.Y * 0.35f, 0));
        var bar = n.AddComponent<ResourceBar>();
        bar._type = type;
        bar._txtCount = label;
        return bar;
    }

    /// <summary>An offer card: shadow, face, a soft top band in its tint; the layers follow the card's width.</summary>
    internal static Node OfferCard(Node parent, string name, Vector2 size, Vector2 position, Color tint, bool top = true)
    {
        var n = top ? Top(name, parent, size, position.Y, position.X) : Rect(name, parent, size, position);
        Layer(n, "Shadow", UISkin.Rounded(44, 0, 0), Shade, new Vector4(0, 9, 0, -9));
        Layer(n, "Face", UISkin.Rounded(44, 5, 4), Color.Lerp(UISkin.white, tint, 0.22f), Vector4.Zero);
        // The band: 14 in from either side, from 44 % of the height to 96 %.
        Layer(n, "Band", UISkin.Rounded(34, 0, 0), Color.Lerp(UISkin.white, tint, 0.45f).WithAlpha(0.8f), new Vector4(-14, -size.Y * 0.44f, -14, -size.Y * 0.04f));
        return n;
    }

    /// <summary>A pill button whose face carries an icon and a label side by side.</summary>
    internal static (Node node, Label text) IconPill(Node parent, string name, Sprite? icon, string text, Color face, Color deep, Vector2 size, Vector2 position)
    {
        var n = Rect(name, parent, size, position);
        Img(Rect("Shadow", n, size, new Vector2(0, -9)), UISkin.Rounded(size.Y / 2f, 0, 0), deep);
        Img(Rect("Face", n, size, Vector2.Zero), UISkin.Rounded(size.Y / 2f, 5, 4), face);
        // The pictures made through Img take no raycasts by default, so this invisible image over
        // the whole pill is what catches the taps for the Button on the same node.
        var hit = n.AddComponent<Image>();
        hit.color = Color.clear;
        hit.raycastTarget = true;
        float iconSize = size.Y * 0.95f;
        Img(Rect("Icon", n, new Vector2(iconSize, iconSize), new Vector2(-size.X / 2f + iconSize * 0.62f, 2)), icon, Color.white);
        var back = Text(n, "TextShadow", text, size.Y * 0.5f, deep, new Vector2(size.X - iconSize - 16, size.Y - 8), new Vector2(iconSize * 0.42f, -4));
        var front = Text(n, "Text", text, size.Y * 0.5f, UISkin.white, new Vector2(size.X - iconSize - 16, size.Y - 8), new Vector2(iconSize * 0.42f, 0));
        // Only the front label is returned, and callers may change its text later, as the coin
        // packs do with their price. The echo component is given the shadow copy so the two can be
        // kept alike.
        front.node.AddComponent<LabelEcho>().target = back;
        var b = n.AddComponent<Button>();
        b.transition = Selectable.Transition.None;
        n.AddComponent<UIGraphicScale>();
        n.AddComponent<UIButtonSfx>();
        return (n, front);
    }

}
