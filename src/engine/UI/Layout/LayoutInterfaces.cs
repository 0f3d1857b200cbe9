using System.Numerics;

namespace Engine;

/// <summary>
/// Something that has a say in its rectangle's size inside a layout: minimum, preferred and flexible sizes
/// (a negative value means "no opinion"). Of several elements on one node the highest priority wins, and
/// among equal priorities the largest value.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Called children first, before any horizontal sizes are read.</summary>
    void CalculateLayoutInputHorizontal();
    /// <summary>Called children first, after horizontal sizes were set, before vertical sizes are read.</summary>
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

/// <summary>Sets rectangles: its own (a self controller) or its children's (a layout group).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Places and sizes the node's children.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>Sizes the node itself; runs before the layout groups of the same node.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>A child that its parent's layout group leaves alone.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}

/// <summary>Where a layout group puts its children when they do not fill it.</summary>
public enum ChildAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Insets in whole layout units.</summary>
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
    public override string ToString() => $"(left:{left}, right:{right}, top:{top}, bottom:{bottom})";
}

/// <summary>Reads the combined layout sizes of a rectangle from the layout elements on its node.</summary>
public static class LayoutUtility
{
    internal enum Property { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, Property.MinWidth, 0);
    public static float GetMinHeight(RectTransform rect) => Get(rect, Property.MinHeight, 0);
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Get(rect, Property.PreferredWidth, 0));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Get(rect, Property.PreferredHeight, 0));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Property.FlexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Property.FlexibleHeight, 0);

    internal static float Get(RectTransform rect, Property p, float defaultValue)
    {
        float result = defaultValue;
        int best = int.MinValue;
        var comps = rect.node._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].isActiveAndEnabled) continue;
            int priority;
            float v;
            if (comps[i] is ILayoutElement e)
            {
                priority = e.layoutPriority;
                if (priority < best) continue;
                v = p switch
                {
                    Property.MinWidth => e.minWidth,
                    Property.PreferredWidth => e.preferredWidth,
                    Property.FlexibleWidth => e.flexibleWidth,
                    Property.MinHeight => e.minHeight,
                    Property.PreferredHeight => e.preferredHeight,
                    _ => e.flexibleHeight,
                };
            }
            else if (comps[i] is Label label)
            {
                // A label asks for its text's size, like an image for its sprite's.
                priority = 0;
                if (priority < best) continue;
                v = p switch { Property.PreferredWidth => label.preferredWidth, Property.PreferredHeight => label.preferredHeight, Property.MinWidth or Property.MinHeight => 0, _ => -1 };
            }
            else continue;
            if (v < 0 || float.IsNaN(v)) continue;
            if (priority > best) { result = v; best = priority; }
            else if (v > result) result = v;
        }
        return result;
    }

    internal static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    internal static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
