namespace Engine;

/// <summary>
/// Overrides the layout sizes of its node (any value left negative keeps what the other elements say), or
/// takes the node out of its parent's layout altogether.
/// </summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer, IRequiresRectTransform
{
    public bool ignoreLayout { get; set; }
    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
    /// <summary>Above the graphics' own (0), so a layout element decides.</summary>
    public int layoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}

/// <summary>Sizes its own rectangle to the minimum or preferred size of what is on it (text, a layout group).</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController, IRequiresRectTransform
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode verticalFit { get; set; } = FitMode.Unconstrained;

    protected internal override void OnEnable() => LayoutRebuilder.Register(this);
    protected internal override void OnDisable() => LayoutRebuilder.Unregister(this);

    public void SetLayoutHorizontal() => Fit(Axis.Horizontal, horizontalFit);
    public void SetLayoutVertical() => Fit(Axis.Vertical, verticalFit);

    private void Fit(Axis axis, FitMode mode)
    {
        var rt = rectTransform;
        if (rt == null || mode == FitMode.Unconstrained) return;
        int a = (int)axis;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, a) : LayoutUtility.GetPreferredSize(rt, a);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
