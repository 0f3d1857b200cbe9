using System.Numerics;

namespace Engine;

/// <summary>
/// Clips the drawing of everything below it to its rectangle minus <see cref="padding"/>, and drops pointer hits
/// outside that area for its whole subtree. Masks inside masks clip to the intersection. Progress bars move an
/// edge by changing one padding: a right padding of (1 − progress) × width reveals the bar from the left.
/// </summary>
public sealed class RectMask : Component, IClipRegion, IRaycastFilter, IRequiresRectTransform
{
    /// <summary>Insets in local units: x left, y bottom, z right, w top.</summary>
    public Vector4 padding { get; set; }

    public float paddingLeft { get => padding.X; set => padding = padding with { X = value }; }
    public float paddingBottom { get => padding.Y; set => padding = padding with { Y = value }; }
    public float paddingRight { get => padding.Z; set => padding = padding with { Z = value }; }
    public float paddingTop { get => padding.W; set => padding = padding with { W = value }; }

    public bool clipActive => isActiveAndEnabled;

    /// <summary>The visible area in the node's local space (never of negative size).</summary>
    public Rect localClipRect
    {
        get
        {
            var r = rectTransform!.rect;
            var p = padding;
            float x0 = r.xMin + p.X, y0 = r.yMin + p.Y;
            float x1 = MathF.Max(x0, r.xMax - p.Z), y1 = MathF.Max(y0, r.yMax - p.W);
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>The visible area in world space (bounds of the corners when rotated).</summary>
    public Rect GetClipRect()
    {
        var r = localClipRect;
        var m = node.localToWorldMatrix;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return Rect.MinMax(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    public bool IsRaycastLocationValid(Vector2 world)
    {
        if (!isActiveAndEnabled) return true;
        var r = GetClipRect();
        return r.width > 0 && r.height > 0 && r.Contains(world);
    }
}
