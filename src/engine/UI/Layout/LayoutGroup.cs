/*
 * Gives layout groups their shared child list, size totals and placement arithmetic, and builds
 * rows and columns on top of them. The horizontal input pass refills rectChildren, which the later
 * passes reuse, so it has to come first. For each axis, CalcAlongAxis adds up what the children
 * ask for and stores it through SetLayoutInputForAxis; SetChildrenAlongAxis later reads those
 * totals back and shares out the real size. The row and column classes differ only in the
 * isVertical flag they pass, which decides whether an axis runs along the children or across them.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Lays out the node's active children (those not ignoring layout) inside its rectangle minus
/// <see cref="padding"/>, and reports the size it needs to the layout above it. Children it places are anchored
/// to its upper-left corner.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup, IRequiresRectTransform
{
    /// <summary>
    /// Never null: the setter replaces null with an empty offset, so the passes read it without a
    /// check.
    /// </summary>
    private RectOffset _padding = new();
    public RectOffset padding { get => _padding; set => _padding = value ?? new RectOffset(); }
    public ChildAlignment childAlignment { get; set; } = ChildAlignment.UpperLeft;

    /// <summary>The children laid out in the current pass, in sibling order.</summary>
    protected readonly List<RectTransform> rectChildren = new();
    /// <summary>
    /// X holds the horizontal axis and Y the vertical one. They keep the results of the last input
    /// pass, which the size properties below report to the layout above.
    /// </summary>
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;

    protected internal override void OnEnable() => LayoutRebuilder.Register(this);
    protected internal override void OnDisable() => LayoutRebuilder.Unregister(this);

    protected RectTransform rect => rectTransform!;

    /// <summary>
    /// Overrides call this before measuring, since it rebuilds the list from scratch; a child added
    /// or hidden later is not noticed until the next run.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var ch = node.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            // The cheap tests come first, so the component scan is done only for active children
            // that have a rectangle.
            if (c._rect == null || !c.activeInHierarchy || IgnoresLayout(c)) continue;
            rectChildren.Add(c._rect);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    /// <summary>
    /// One active, enabled component asking to be ignored is enough; a disabled LayoutElement
    /// leaves its node in the layout.
    /// </summary>
    private static bool IgnoresLayout(Node n)
    {
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer ig && comps[i].isActiveAndEnabled && ig.ignoreLayout) return true;
        return false;
    }

    public float minWidth => _totalMin.X;
    public float preferredWidth => _totalPreferred.X;
    public float flexibleWidth => _totalFlexible.X;
    public float minHeight => _totalMin.Y;
    public float preferredHeight => _totalPreferred.Y;
    public float flexibleHeight => _totalFlexible.Y;
    /// <summary>
    /// Lower than the default of 1 on LayoutElement.
    /// </summary>
    public int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => LayoutUtility.Axis(_totalMin, axis);
    protected float GetTotalPreferredSize(int axis) => LayoutUtility.Axis(_totalPreferred, axis);
    protected float GetTotalFlexibleSize(int axis) => LayoutUtility.Axis(_totalFlexible, axis);

    /// <summary>
    /// Replaces one axis and leaves the other as it was, so the vertical pass doesn't disturb the
    /// horizontal totals.
    /// </summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin = LayoutUtility.WithAxis(_totalMin, axis, totalMin);
        _totalPreferred = LayoutUtility.WithAxis(_totalPreferred, axis, totalPreferred);
        _totalFlexible = LayoutUtility.WithAxis(_totalFlexible, axis, totalFlexible);
    }

    /// <summary>0 for left/top, 0.5 for centre, 1 for right/bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>Offset from the left (or top) edge at which content of the given size starts, honouring alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // Example: width 300, padding 10 left and 20 right, content 170. Required is 200 and the
        // surplus 100, so centred content starts at 10 + 50 = 60.
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        float available = LayoutUtility.Axis(rect.rect.size, axis);
        // Negative when the content is too big. Left or top alignment then still starts at the
        // padding, centre spills over both sides, and right or bottom spills over the starting
        // edge.
        float surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>
    /// Y grows upwards in a rectangle, so 1 is the top.
    /// </summary>
    private static readonly Vector2 s_upperLeft = new(0, 1);

    /// <summary>Puts a child's edge <paramref name="pos"/> in from the left (axis 0) or top (axis 1), keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float scaleFactor = 1f)
    {
        child.anchorMin = s_upperLeft; child.anchorMax = s_upperLeft;
        // Read after the anchors meet in one point, where sizeDelta stands for the child's whole
        // size.
        float size = LayoutUtility.Axis(child.sizeDelta, axis);
        Place(child, axis, pos, size, scaleFactor);
    }

    /// <summary>Puts a child's edge <paramref name="pos"/> in from the left or top and gives it <paramref name="size"/>.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size, float scaleFactor)
    {
        child.anchorMin = s_upperLeft; child.anchorMax = s_upperLeft;
        // Only this axis is resized; the other keeps the size given by its own pass.
        child.sizeDelta = LayoutUtility.WithAxis(child.sizeDelta, axis, size);
        Place(child, axis, pos, size, scaleFactor);
    }

    private static void Place(RectTransform child, int axis, float pos, float size, float scaleFactor)
    {
        var pivot = child.pivot;
        // anchoredPosition locates the pivot, not the edge, so the part of the scaled size before
        // the pivot is added. With pos 10, size 40 and a pivot of 0.5, x is 30; vertically the
        // distance counts down from the top, giving -30.
        float p = axis == 0 ? pos + size * pivot.X * scaleFactor : -pos - size * (1f - pivot.Y) * scaleFactor;
        child.anchoredPosition = LayoutUtility.WithAxis(child.anchoredPosition, axis, p);
    }
}

/// <summary>Children in one row (horizontal) or one column (vertical), separated by <see cref="spacing"/>.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    /// <summary>Hand leftover space to children that do not ask for any.</summary>
    public bool childForceExpandWidth { get; set; } = true;
    public bool childForceExpandHeight { get; set; } = true;
    /// <summary>Set the children's sizes from their layout sizes; otherwise only place them.</summary>
    public bool childControlWidth { get; set; } = true;
    public bool childControlHeight { get; set; } = true;
    /// <summary>Count a child's local scale in its size.</summary>
    public bool childScaleWidth { get; set; }
    public bool childScaleHeight { get; set; }
    /// <summary>Last child first.</summary>
    public bool reverseArrangement { get; set; }

    /// <summary>
    /// Stores the group's minimum, preferred and flexible totals for one axis. SetChildrenAlongAxis
    /// depends on them, so this must run first for the same axis.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool useScale = axis == 0 ? childScaleWidth : childScaleHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when the axis is at right angles to the line of children: height for a row, width
        // for a column.
        bool across = isVertical ^ (axis == 1);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (useScale)
            {
                float s = axis == 0 ? child.node.localScale.X : child.node.localScale.Y;
                min *= s; preferred *= s; flexible *= s;
            }
            if (across)
            {
                // Children sit side by side on the other axis, so across it the largest one
                // decides and spacing plays no part.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                // Adds a spacing for every child, one more than there are gaps; the surplus one is
                // taken off after the loop. Three children of 50 with spacing 10 and padding 20
                // give 200, then 190.
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && rectChildren.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // A child may report a minimum above its preferred size; this keeps the range between the
        // totals from turning negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = LayoutUtility.Axis(rect.rect.size, axis);
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool useScale = axis == 0 ? childScaleWidth : childScaleHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool across = isVertical ^ (axis == 1);
        int count = rectChildren.Count;
        if (across)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int k = 0; k < count; k++)
            {
                var child = rectChildren[reverseArrangement ? count - 1 - k : k];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float scale = useScale ? (axis == 0 ? child.node.localScale.X : child.node.localScale.Y) : 1f;
                // A flexible child fills the inner room, others stop at their preferred size, and
                // none goes below its minimum. With inner 180, minimum 50 and preferred 100, the
                // result is 180 if flexible and 100 if not. The inner Max keeps the upper bound
                // from falling below the lower, which would make Math.Clamp throw.
                float required = Math.Clamp(inner, min, MathF.Max(min, flexible > 0 ? size : preferred));
                float start = GetStartOffset(axis, required * scale);
                if (controlSize) SetChildAlongAxis(child, axis, start, required, scale);
                else
                {
                    // The child keeps its own size, so it is aligned within the room worked out
                    // for it.
                    float offsetInCell = (required - LayoutUtility.Axis(child.sizeDelta, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell, scale);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float flexibleMultiplier = 0;
        float totalPreferred = GetTotalPreferredSize(axis), totalMin = GetTotalMinSize(axis), totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // Nobody wants the surplus, so the whole line is shifted by the alignment. The stored
            // total includes padding, which is removed because GetStartOffset adds it again.
            if (totalFlexible == 0) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (totalFlexible > 0) flexibleMultiplier = surplus / totalFlexible;
        }
        // Between the minimum and the preferred total, every child shrinks by the same share of its range.
        float minMaxLerp = totalMin != totalPreferred ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        for (int k = 0; k < count; k++)
        {
            // Reversing changes only the order of placement; rectChildren itself stays in sibling
            // order.
            var child = rectChildren[reverseArrangement ? count - 1 - k : k];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float scale = useScale ? (axis == 0 ? child.node.localScale.X : child.node.localScale.Y) : 1f;
            // Halfway between the totals, a child with minimum 20 and preferred 60 gets 40. When
            // there is a surplus the multiplier adds the child's share on top.
            float childSize = Mathf.LerpUnclamped(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize, scale);
            else
            {
                // A cell of 80 around a child of 50 leaves 30, so a centred child moves in by 15.
                float offsetInCell = (childSize - LayoutUtility.Axis(child.sizeDelta, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell, scale);
            }
            // Advances by the scaled cell size, even if the child itself is smaller, so the next
            // child starts after the whole cell.
            pos += childSize * scale + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // An uncontrolled child counts with its present size as both minimum and preferred, so
            // its cell never shrinks below it.
            min = LayoutUtility.Axis(child.sizeDelta, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises the flexible size to at least 1 and leaves larger ones alone, so a child asking
        // for 3 still gets three times the share of one asking for nothing. For an uncontrolled
        // child this widens the cell, not the child.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// The base call fills rectChildren, which CalcAlongAxis then measures; in the other order it
    /// would measure the previous pass's children.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, false); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Passing true makes width the axis across the children, so the widest child sets it, while
    /// heights add up.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, true); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
