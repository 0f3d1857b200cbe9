using System.Numerics;
using Engine;
using Engine.Text;
using Korvel.Framework;

namespace Game;

/// <summary>
/// A short line that appears when the mouse rests on a thing for a moment: an item's name and price, a tab's slot,
/// what a home button opens. One bubble serves the whole game; it goes at the first press, when the mouse leaves,
/// or when the thing goes away. Touch players never see it.
/// </summary>
public sealed class UITooltip : MonoCached, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    /// <summary>Seconds the mouse must rest before the bubble shows.</summary>
    public const float Delay = 0.6f;
    const float FontSize = 34f, Padding = 28f, Height = 72f, Gap = 24f, MaxWidth = 760f;

    /// <summary>The text, asked when the bubble shows (so it follows the language and prices); empty shows nothing.</summary>
    public Func<string?> text = static () => null;

    float _enteredAt = -1f;
    static UITooltip? s_owner;
    static Node? s_bubble;
    static Label? s_label;

    static UITooltip() => EngineRuntime.onReset += static () => { s_owner = null; s_bubble = null; s_label = null; };

    /// <summary>What the bubble says now; null when none shows.</summary>
    public static string? shown => s_owner != null && s_bubble is { isDestroyed: false, activeSelf: true } ? s_label?.text : null;

    /// <summary>Adds a tooltip to <paramref name="n"/> (or gives it new words).</summary>
    public static UITooltip On(Node n, Func<string?> words)
    {
        var t = n.GetComponent<UITooltip>() ?? n.AddComponent<UITooltip>();
        t.text = words;
        return t;
    }

    public void OnPointerEnter(PointerEventData e) => _enteredAt = Time.unscaledTime;

    public void OnPointerExit(PointerEventData e) { _enteredAt = -1f; Hide(this); }

    public void OnPointerDown(PointerEventData e) { _enteredAt = -1f; Hide(this); }

    protected override void Update()
    {
        if (_enteredAt < 0 || s_owner == this || Time.unscaledTime - _enteredAt < Delay) return;
        if (text() is not { Length: > 0 } words) return;
        Show(words);
    }

    protected override void OnDisable() { _enteredAt = -1f; Hide(this); }

    protected override void OnDestroy() => Hide(this);

    void Show(string words)
    {
        if (UIPopupHelper.EnsurePopupRoot() is not { } root) return;
        if (s_bubble == null || s_bubble.isDestroyed || s_bubble.isDestroying || s_label == null) Build(root);
        var bubble = s_bubble!;
        if (bubble.parent != root) bubble.SetParent(root, worldPositionStays: false);
        bubble.SetAsLastSibling();
        s_label!.text = words;
        float width = MathF.Min(MaxWidth, s_label.preferredWidth + 2 * Padding);
        bubble.rectTransform!.sizeDelta = new Vector2(width, Height);
        bubble.FindDeep("Face")!.rectTransform!.sizeDelta = new Vector2(width, Height);
        s_label.rectTransform!.sizeDelta = new Vector2(width - Padding, Height - 8);
        bubble.rectTransform.anchoredPosition = Place(width);
        bubble.SetActive(true);
        s_owner = this;
    }

    // Above the thing, inside the canvas; below it when there is no room above.
    Vector2 Place(float width)
    {
        var canvas = UIPopupHelper.EnsurePopupRoot()!.rectTransform!.rect;
        var r = node.rectTransform?.worldRect ?? new Engine.Rect(Input.mousePosition.X, Input.mousePosition.Y, 0, 0);
        float y = r.yMax + Gap + Height / 2f;
        if (y + Height / 2f > canvas.height) y = r.yMin - Gap - Height / 2f;
        float x = Math.Clamp(r.center.X, width / 2f + 8, canvas.width - width / 2f - 8);
        // The root's origin is its centre; world space starts at its lower left.
        return new Vector2(x - canvas.width / 2f, y - canvas.height / 2f);
    }

    static void Build(Node root)
    {
        s_bubble = UITemplates.Rect("Tooltip", root, new Vector2(200, Height), Vector2.Zero);
        var group = s_bubble.AddComponent<CanvasGroup>();
        // A bubble must never catch the click meant for what lies under it.
        group.blocksRaycasts = false;
        group.interactable = false;
        UITemplates.Img(UITemplates.Rect("Face", s_bubble, new Vector2(200, Height), Vector2.Zero), UISkin.Rounded(Height / 2f, 0, 0), UISkin.plum.WithAlpha(0.94f));
        s_label = UITemplates.Text(s_bubble, "Text", "", FontSize, UISkin.white, FontKind.Title, new Vector2(180, Height - 8), Vector2.Zero);
        s_label.wrap = false;
    }

    static void Hide(UITooltip who)
    {
        if (s_owner != who) return;
        s_owner = null;
        if (s_bubble is { isDestroyed: false }) s_bubble.SetActive(false);
    }
}
