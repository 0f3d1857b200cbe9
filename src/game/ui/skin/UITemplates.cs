using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The built-in popup and notice templates: a rounded card over the dimmed screen, a title ribbon, a close
/// button top right, content and pill buttons. Roots are built inactive, so a copy wakes with every part in place
/// once it sits under the popup root.
/// </summary>
public static class UITemplates
{
    public static readonly Vector2 CardSize = new(880, 660);

    public static readonly Template confirm = new("Popups/Confirm", Confirm.Build);
    public static readonly Template popupConfirm = new("Popups/PopupConfirm", UIPopupConfirm.Build);
    public static readonly Template message = new("Popups/Message", UIPopupMessage.Build);
    public static readonly Template rating = new("Popups/Rating", Rating.Build);
    /// <summary>The name the tuning gives the notice template.</summary>
    public const string NotificationTextName = "ui/NotificationText";
    public static readonly Template notificationText = new(NotificationTextName, BuildNotificationTextNode);

    // ---------- the question cards ----------

    /// <summary>
    /// The yes/no card both confirmation popups show: its title on the ribbon, the question, No and Yes; in a
    /// wide window shorter, the text given the width and the answers further apart. The close button closes
    /// <paramref name="popup"/>.
    /// </summary>
    public static Node QuestionCard(Node root, UIPopupBehaviour popup, string title, out Label header, out Label content, out Button no, out Button yes, out Button close)
    {
        var card = Card(root, CardSize, title, out header, out close);
        close.onClick.AddListener(popup.Close);
        content = Text(card, "Content", "", 48, UISkin.plum, FontKind.Regular, new Vector2(760, 300), new Vector2(0, 40));
        no = PillButton(card, "BtnNo", T("Common", "no", "No"), UISkin.lavender, UISkin.lavenderDeep, new Vector2(330, 124), new Vector2(-190, -222));
        yes = PillButton(card, "BtnYes", T("Common", "yes", "Yes"), UISkin.mint, UISkin.mintDeep, new Vector2(330, 124), new Vector2(190, -222));
        LandscapeCard(card, WideLayout.ConfirmCard);
        content.node.Landscape(new Vector2(0, 50), size: WideLayout.ConfirmContent);
        no.node.Landscape(new Vector2(-WideLayout.ButtonGap, -160));
        yes.node.Landscape(new Vector2(WideLayout.ButtonGap, -160));
        return card;
    }

    // ---------- the floating notice ----------

    public static Node BuildNotificationTextNode()
    {
        var root = new Node("UINotificationText");
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;

        // The bubble is the first child: the notice grows and lifts it.
        var bubble = Rect("Bubble", root, new Vector2(900, 132), Vector2.Zero, anchor: new Vector2(0.5f, 0f));
        var shadow = Rect("Shadow", bubble, new Vector2(900, 132), new Vector2(0, -8));
        Img(shadow, UISkin.Shadow(66, 16), new Color(0, 0, 0, 0.25f));
        Img(Rect("Face", bubble, new Vector2(900, 132), Vector2.Zero), UISkin.Rounded(66, 0, 3), UISkin.plum.WithAlpha(0.92f));
        var label = Text(bubble, "Text", "", 44, UISkin.white, FontKind.Title, new Vector2(840, 120), Vector2.Zero);
        label.bestFit = true;
        label.minSize = 26;
        label.maxSize = 44;
        var notice = root.AddComponent<UINotificationText>();
        notice._txtMain = label;
        return root;
    }

    // ---------- parts ----------

    /// <summary>
    /// The root a popup hangs from: hidden, full screen, fading, with its child named "Card" growing in from
    /// <paramref name="startScale"/>. Without <paramref name="dim"/> nothing darkens the screen behind it.
    /// </summary>
    public static Node PopupRoot(string name, out UIPopupBehaviour popup, bool dim = true, float startScale = 0.6f) =>
        PopupRootOf(name, out popup, dim, startScale);

    public static Node PopupRoot(string name, bool dim = true, float startScale = 0.6f) => PopupRoot(name, out _, dim, startScale);

    /// <summary>A popup root like <see cref="PopupRoot(string, out UIPopupBehaviour, bool, float)"/> whose popup is a <typeparamref name="T"/>.</summary>
    public static Node PopupRootOf<T>(string name, out T popup, bool dim = true, float startScale = 0.6f) where T : UIPopupBehaviour, new()
    {
        var root = new Node(name);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<CanvasGroup>();
        popup = root.AddComponent<T>();
        AddTransitions(root, dim, startScale);
        return root;
    }

    /// <summary>Dimmed background, then the card growing in with a small overshoot.</summary>
    static void AddTransitions(Node root, bool dim = true, float startScale = 0.6f)
    {
        if (dim) root.AddComponent<UIPopupTransitionBackground>();
        var scale = root.AddComponent<UIPopupTransitionScale>();
        scale._startScale = startScale;
        // The card is added after; the transition finds it by name when the popup opens.
        scale.targetName = "Card";
        root.AddComponent<UIPopupTransitionFade>();
    }

    /// <summary>A rounded card with shadow, outline, title ribbon and close button.</summary>
    public static Node Card(Node parent, Vector2 size, string title, out Label titleLabel, out Button close)
    {
        var card = Rect("Card", parent, size, new Vector2(0, 30));
        Img(Rect("Shadow", card, size + new Vector2(12, 12), new Vector2(0, -18)), UISkin.Shadow(UISkin.PanelRadius + 6, 24), new Color(0.29f, 0.12f, 0.25f, 0.28f));
        Img(Rect("Outline", card, size + new Vector2(14, 14), Vector2.Zero), UISkin.Rounded(UISkin.PanelRadius + 7, 0, 0), UISkin.panelOutline);
        // The face takes taps so a tap on the card does not reach the dimmed background behind it.
        Img(Rect("Face", card, size, Vector2.Zero), UISkin.Rounded(UISkin.PanelRadius, 0, 5), UISkin.panel, raycast: true);

        var ribbon = Rect("Ribbon", card, new Vector2(560, 112), new Vector2(0, size.Y / 2f));
        Img(Rect("Shadow", ribbon, new Vector2(560, 112), new Vector2(0, -8)), UISkin.Shadow(56, 12), new Color(0.5f, 0.1f, 0.3f, 0.25f));
        Img(Rect("Face", ribbon, new Vector2(560, 112), Vector2.Zero), UISkin.Rounded(56, 5, 4), UISkin.pink);
        titleLabel = ButtonText(ribbon, title, UISkin.pinkDeep, 56, new Vector2(520, 100));

        close = CloseButton(card, new Vector2(size.X / 2f - 34, size.Y / 2f - 34));
        return card;
    }

    /// <summary>
    /// The wide arrangement's size for a card made by <see cref="Card"/>: wider and shorter than the tall one, its
    /// frame, ribbon and close button following its edges; by default centred with its ribbon above the banner.
    /// </summary>
    public static Node LandscapeCard(Node card, Vector2 size, Vector2? position = null)
    {
        card.Landscape(position ?? PopupFit.LandscapePosition(), size: size);
        card.Find("Shadow")?.Landscape(new Vector2(0, -18), size: size + new Vector2(12, 12));
        card.Find("Outline")?.Landscape(Vector2.Zero, size: size + new Vector2(14, 14));
        card.Find("Face")?.Landscape(Vector2.Zero, size: size);
        card.Find("Ribbon")?.Landscape(new Vector2(0, size.Y / 2f));
        card.Find("BtnClose")?.Landscape(new Vector2(size.X / 2f - 34, size.Y / 2f - 34));
        return card;
    }

    /// <summary>The card's round lavender close button with its white cross.</summary>
    public static Button CloseButton(Node card, Vector2 position, Vector2? anchor = null)
    {
        var closeNode = Rect("BtnClose", card, new Vector2(100, 100), position, anchor);
        Img(closeNode, UISkin.Rounded(50, 5, 3), UISkin.lavender, raycast: true);
        foreach (var angle in new[] { 45f, -45f })
        {
            var bar = Rect("X", closeNode, new Vector2(54, 14), Vector2.Zero);
            bar.localRotation = angle;
            Img(bar, UISkin.Rounded(7, 0, 0), UISkin.white);
        }
        var close = closeNode.AddComponent<Button>();
        closeNode.AddComponent<UIGraphicScale>();
        closeNode.AddComponent<UIButtonSfx>();
        return close;
    }

    /// <summary>Makes a node a button that squeezes when held and (unless <paramref name="click"/> is off) clicks.</summary>
    public static Button Press(Node n, bool click = true)
    {
        var b = n.AddComponent<Button>();
        b.transition = Selectable.Transition.None;
        n.AddComponent<UIGraphicScale>();
        if (click) n.AddComponent<UIButtonSfx>();
        return b;
    }

    /// <summary>Pins a node to the left (0), middle (0.5) or right (1) of a row at <paramref name="x"/> from that edge, centred in height.</summary>
    public static void AnchorInRow(Node n, float ax, float x)
    {
        var rt = n.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(ax, 0.5f);
        rt.anchoredPosition = new Vector2(x, 0);
    }

    /// <summary>
    /// Turns <paramref name="viewport"/> into a masked list that scrolls up and down through a grid of
    /// <paramref name="columns"/> columns; the grid's content node grows with its cells.
    /// </summary>
    public static ScrollRect ScrollGrid(Node viewport, Vector2 cellSize, Vector2 spacing, int columns, RectOffset padding, out Node content)
    {
        Img(viewport, null, Color.clear, raycast: true);
        viewport.AddComponent<RectMask>();
        content = Rect("Content", viewport, Vector2.Zero, Vector2.Zero);
        var c = content.rectTransform!;
        c.anchorMin = new Vector2(0, 1);
        c.anchorMax = new Vector2(1, 1);
        c.pivot = new Vector2(0.5f, 1f);
        c.sizeDelta = new Vector2(0, 100);
        var layout = content.AddComponent<GridLayoutGroup>();
        layout.cellSize = cellSize;
        layout.spacing = spacing;
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = columns;
        layout.childAlignment = ChildAlignment.UpperCenter;
        layout.padding = padding;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.content = c;
        scroll.horizontal = false;
        scroll.vertical = true;
        return scroll;
    }

    /// <summary>
    /// Turns <paramref name="view"/> into a masked list that scrolls up and down, stopping at its ends; the
    /// content node hangs from the top and is as tall as its builder makes it.
    /// </summary>
    public static ScrollRect ScrollList(Node view, out Node content)
    {
        view.AddComponent<RectMask>();
        content = Rect("Content", view, new Vector2(0, 100), Vector2.Zero);
        var crt = content.rectTransform!;
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = new Vector2(1, 1);
        crt.pivot = new Vector2(0.5f, 1f);
        crt.anchoredPosition = Vector2.Zero;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.viewport = view.rectTransform;
        scroll.content = crt;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        return scroll;
    }

    /// <summary>A pill button with white title text on a soft darker shadow.</summary>
    public static Button PillButton(Node parent, string name, string text, Color face, Color deep, Vector2 size, Vector2 position)
    {
        var n = Rect(name, parent, size, position);
        var shadow = Rect("Shadow", n, size, new Vector2(0, -10));
        Img(shadow, UISkin.Rounded(size.Y / 2f, 0, 0), deep);
        Img(Rect("Face", n, size, Vector2.Zero), UISkin.Rounded(size.Y / 2f, 5, 4), face);
        // The root takes the taps for the whole pill (an invisible graphic over its rectangle).
        var hit = n.AddComponent<Image>();
        hit.color = Color.clear;
        ButtonText(n, text, deep, 50, size - new Vector2(40, 10));
        var b = n.AddComponent<Button>();
        b.transition = Selectable.Transition.None;
        n.AddComponent<UIGraphicScale>();
        n.AddComponent<UIButtonSfx>();
        return b;
    }

    static Label ButtonText(Node parent, string text, Color outline, float size, Vector2 rect)
    {
        var back = Text(parent, "TextShadow", text, size, outline, FontKind.Title, rect, new Vector2(0, -4));
        var front = Text(parent, "Text", text, size, UISkin.white, FontKind.Title, rect, Vector2.Zero);
        // The shadow copy follows the front text.
        front.node.AddComponent<LabelEcho>().target = back;
        return front;
    }

    public static Node Rect(string name, Node parent, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var n = new Node(name, parent);
        var rt = n.AddComponent<RectTransform>();
        if (anchor is { } a) { rt.anchorMin = a; rt.anchorMax = a; }
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return n;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static Node StretchRect(string name, Node parent)
    {
        var n = Rect(name, parent, Vector2.Zero, Vector2.Zero);
        n.rectTransform!.Stretch();
        return n;
    }

    /// <summary>A rectangle anchored at one point of its parent and centred on its position there.</summary>
    public static Node AnchoredRect(string name, Node parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var n = Rect(name, parent, size, position, anchor);
        n.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        return n;
    }

    public static Image Img(Node n, Sprite? sprite, Color color, bool raycast = false)
    {
        var img = n.AddComponent<Image>();
        img.sprite = sprite;
        img.type = sprite != null && sprite.hasBorder ? ImageType.Sliced : ImageType.Simple;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A one-line label that shrinks (down to <paramref name="minScale"/> of its size) to fit the longer languages.</summary>
    public static Label FittedText(Node parent, string name, string text, float size, Color color, Vector2 rect, Vector2 position,
        FontKind kind = FontKind.Title, float minScale = 0.5f)
    {
        var l = Text(parent, name, text, size, color, kind, rect, position);
        l.wrap = false;
        l.bestFit = true;
        l.minSize = size * minScale;
        l.maxSize = size;
        return l;
    }

    public static Label Text(Node parent, string name, string text, float size, Color color, FontKind kind, Vector2 rect, Vector2 position)
    {
        var n = Rect(name, parent, rect, position);
        var label = n.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.fontKind = kind;
        label.alignment = TextAlignment.MiddleCenter;
        label.wrap = true;
        return label;
    }

    /// <summary>The localized text when the string tables are loaded, else the English one.</summary>
    internal static string T(string table, string key, string english) =>
        Localization.TryGetString(table, key, out var text) ? text : english;
}

/// <summary>Keeps a second label (a soft shadow under button text) showing the same text, and rings the face in its tone.</summary>
public sealed class LabelEcho : Component
{
    public Label? target;
    Label? _own;

    // The soft copy alone leaves the face's top edge on the art behind it: the face is ringed in the copy's tone too.
    protected override void Start()
    {
        _own ??= GetComponent<Label>();
        if (_own != null && target != null && _own.outlineColor.a <= 0f) _own.OutlineIn(target.color);
    }

    protected override void LateUpdate()
    {
        _own ??= GetComponent<Label>();
        if (_own != null && target != null && !target.isDestroyed && target.text != _own.text) target.text = _own.text;
    }
}
