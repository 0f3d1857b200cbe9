using System.Numerics;

namespace Engine;

/// <summary>Something drawn by the tree walk. Draws in world space into the frame's <see cref="DrawList"/>.</summary>
public abstract class Graphic : Component, IRequiresRectTransform
{
    private Color _color = Color.white;
    public Color color { get => _color; set { _color = value; SetDirty(); } }
    /// <summary>Takes part in pointer hit tests.</summary>
    public bool raycastTarget { get; set; } = true;
    public Material? material { get; set; }
    /// <summary>
    /// Multiplies the drawn colour on top of <see cref="color"/>; buttons fade it between their states so the
    /// graphic's own colour (set by game code and tweens) is never overwritten.
    /// </summary>
    public Color crossFadeColor { get; set; } = Color.white;
    /// <summary>Draws nothing outside its own rectangle, so a mask may skip it when the two do not overlap.</summary>
    protected internal virtual bool drawsInsideRect => false;

    /// <summary>Adds this graphic's triangles. <paramref name="list"/>.alpha already holds the canvas-group alpha.</summary>
    public abstract void Populate(DrawList list);

    /// <summary>Hit test in world space; the default is the node's rectangle.</summary>
    public virtual bool HitTest(Vector2 world) => rectTransform?.ContainsWorldPoint(world) ?? false;

    /// <summary>Called when a visual property changes; widgets that cache geometry override it.</summary>
    public virtual void SetDirty() { }

    /// <summary>The drawn colour after the canvas groups above: what a player sees.</summary>
    public float effectiveAlpha
    {
        get
        {
            float a = _color.a;
            for (var n = _node; n != null; n = n.parent)
            {
                var g = n.GetComponent<CanvasGroup>();
                if (g != null && g.enabled)
                {
                    a *= g.alpha;
                    if (g.ignoreParentGroups) break;
                }
            }
            return a;
        }
    }
}

/// <summary>Fades and gates a whole subtree: alpha multiplies down the tree, interactable gates handlers,
/// blocksRaycasts removes the subtree from hit tests.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }
}

/// <summary>Filters pointer hits on this node and its subtree (masks clip hits to their rectangle).</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 world);
}

/// <summary>Clips the drawing of the node's children to a world rectangle.</summary>
public interface IClipRegion
{
    bool clipActive { get; }
    Rect GetClipRect();
}

/// <summary>
/// A root of drawing: the UI reference space of the current arrangement (1080×1920 units tall, 1920×1080 wide).
/// Root canvases draw in ascending <see cref="sortingOrder"/>, ties in scene order.
/// </summary>
public sealed partial class Canvas : Component, IRequiresRectTransform
{
    public static Vector2 referenceResolution => Arrangements.ReferenceOf(Arrangements.current);
    public static float ReferenceWidth => referenceResolution.X;
    public static float ReferenceHeight => referenceResolution.Y;
    public int sortingOrder { get; set; }

    protected internal override void OnDestroy() => Arrangements.Untrack(this);

    protected internal override void Awake()
    {
        Arrangements.Track(this);
        var rt = rectTransform!;
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.Zero; rt.pivot = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = referenceResolution;
    }

    /// <summary>A root node with a canvas covering the reference space.</summary>
    public static Canvas Create(string name = "Canvas", int sortingOrder = 0)
    {
        var n = new Node(name);
        var c = n.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }
}
