/*
 * Checks where layout groups put their children and how groups, fitters and text sizes work
 * together. Each test starts a headless host, builds a small tree under a canvas and then runs
 * layout, mostly with host.Frame(); rectangles are read only after that, since setting a property
 * does not by itself move anything the tests rely on. Row, column and grid arithmetic is
 * table-driven, while the later tests cover nesting, hiding, disabling and forced rebuilds.
 * Expected places are given as left and top distances inside the parent, with top growing
 * downwards, although anchoredPosition has y growing upwards.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The preferred, minimum and flexible values go unchanged into a LayoutElement, with -1 where
    /// a case asks for nothing. sizeW and sizeH are the rectangle's size before layout, which
    /// matters only where the group does not control sizes.
    /// </summary>
    public sealed record Child(float prefW, float prefH, float minW = -1, float minH = -1, float flexW = -1, float flexH = -1, float sizeW = 0, float sizeH = 0);
    public sealed record Expect(float left, float top, float w, float h);

    public sealed record LineCase(
        string name, bool vertical, Vector2 parent, RectOffset padding, float spacing, ChildAlignment align,
        bool controlW, bool controlH, bool expandW, bool expandH, bool reverse, Child[] children, Expect[] expected)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list all properties, so a case is
        /// shown by its name.
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>
    /// One instance shared by several cases, so a test must not change it. The arguments run left,
    /// right, top, bottom.
    /// </summary>
    private static readonly RectOffset P5 = new(5, 5, 5, 5);

    /// <summary>
    /// Worked examples. Force expand: 600 - 10 padding - 20 gaps - 300 preferred leaves 270, so
    /// each child gains 90 (100 becomes 190). Centred: content of 320 in 590 leaves 270, half of it
    /// before the first child, so 5 + 135 = 140. Too narrow: 200 lies halfway between the minimum
    /// total of 100 and the preferred 300, so each child is halfway between 50 and 150. Weights: a
    /// surplus of 400 splits 1 to 3 into 100 and 300. Bottom: 600 - 5 - 320 = 275.
    /// </summary>
    public static TheoryData<LineCase> LineCases => new()
    {
        new("row: control sizes, no expansion", false, new(600, 200), P5, 10, ChildAlignment.UpperLeft, true, true, false, false, false,
            new Child[] { new(100, 40), new(150, 40), new(50, 40) },
            new Expect[] { new(5, 5, 100, 40), new(115, 5, 150, 40), new(275, 5, 50, 40) }),
        new("row: force expand shares the surplus equally", false, new(600, 200), P5, 10, ChildAlignment.UpperLeft, true, true, true, true, false,
            new Child[] { new(100, 40), new(150, 40), new(50, 40) },
            new Expect[] { new(5, 5, 190, 190), new(205, 5, 240, 190), new(455, 5, 140, 190) }),
        new("row: sizes not controlled, centred", false, new(600, 200), P5, 10, ChildAlignment.MiddleCenter, false, false, false, false, false,
            new Child[] { new(-1, -1, sizeW: 100, sizeH: 40), new(-1, -1, sizeW: 150, sizeH: 60), new(-1, -1, sizeW: 50, sizeH: 20) },
            new Expect[] { new(140, 80, 100, 40), new(250, 70, 150, 60), new(410, 90, 50, 20) }),
        new("row: too narrow, children shrink between min and preferred", false, new(200, 100), new RectOffset(), 0, ChildAlignment.UpperLeft, true, true, false, false, false,
            new Child[] { new(150, 50, minW: 50), new(150, 50, minW: 50) },
            new Expect[] { new(0, 0, 100, 50), new(100, 0, 100, 50) }),
        new("row: flexible sizes split the surplus by weight", false, new(600, 100), new RectOffset(), 0, ChildAlignment.UpperLeft, true, true, false, false, false,
            new Child[] { new(100, 50, flexW: 1), new(100, 50, flexW: 3) },
            new Expect[] { new(0, 0, 200, 50), new(200, 0, 400, 50) }),
        new("row: reversed", false, new(600, 100), new RectOffset(), 10, ChildAlignment.UpperRight, true, true, false, false, true,
            new Child[] { new(100, 50), new(200, 50) },
            new Expect[] { new(500, 0, 100, 50), new(290, 0, 200, 50) }),
        new("column: bottom centre", true, new(200, 600), P5, 10, ChildAlignment.LowerCenter, true, true, false, false, false,
            new Child[] { new(40, 100), new(40, 150), new(40, 50) },
            new Expect[] { new(80, 275, 40, 100), new(80, 385, 40, 150), new(80, 545, 40, 50) }),
        new("column: expand width only", true, new(200, 600), new RectOffset(10, 20, 0, 0), 0, ChildAlignment.UpperLeft, true, true, true, false, false,
            new Child[] { new(40, 100), new(60, 100) },
            new Expect[] { new(10, 0, 170, 100), new(10, 100, 170, 100) }),
    };

    [Theory]
    [MemberData(nameof(LineCases))]
    public void Row_and_column_layouts(LineCase c)
    {
        using var host = HeadlessHost.Start();
        var parent = Ui.Rect(Canvas.Create().node, "group", c.parent);
        // Both groups share a base class, so the settings below apply to either direction without
        // branching.
        HorizontalOrVerticalLayoutGroup g = c.vertical ? parent.With<VerticalLayoutGroup>() : parent.With<HorizontalLayoutGroup>();
        g.padding = c.padding; g.spacing = c.spacing; g.childAlignment = c.align;
        g.childControlWidth = c.controlW; g.childControlHeight = c.controlH;
        g.childForceExpandWidth = c.expandW; g.childForceExpandHeight = c.expandH;
        g.reverseArrangement = c.reverse;
        // ToArray runs the lambda at once and only once. Select alone is lazy: the children would
        // not exist yet when the frame runs, and each later enumeration would create more of them.
        var kids = c.children.Select((k, i) =>
        {
            var rt = Ui.Rect(parent.node, "c" + i, new Vector2(k.sizeW, k.sizeH));
            var le = rt.With<LayoutElement>();
            le.preferredWidth = k.prefW; le.preferredHeight = k.prefH;
            le.minWidth = k.minW; le.minHeight = k.minH; le.flexibleWidth = k.flexW; le.flexibleHeight = k.flexH;
            return rt;
        }).ToArray();
        // Layout happens in the frame, after all children and settings are in place.
        host.Frame();
        for (int i = 0; i < kids.Length; i++)
            Ui.AssertPlace(kids[i], c.expected[i].left, c.expected[i].top, c.expected[i].w, c.expected[i].h);
    }

    /// <summary>
    /// A count of 0 means that the case leaves constraintCount at its default. The expected pairs
    /// follow child order, not reading order, so they show how the corner and the axis number the
    /// cells.
    /// </summary>
    public sealed record GridCase(string name, GridLayoutGroup.Constraint constraint, int count, GridLayoutGroup.Corner corner, Axis startAxis,
        ChildAlignment align, int children, (float left, float top)[] expected)
    {
        public override string ToString() => name;
    }

    /// <summary>
    /// Columns step by 300 + 25 = 325 and rows by 200 + 10 = 210. Three columns need 3 × 300 + 2 ×
    /// 25 = 950, exactly the width inside the padding. The start corner changes which cell comes
    /// first but not where the block sits: from the upper right, child 0 takes 350 and child 1
    /// takes 25. Centring two cells, 625 wide, leaves 325, so they start at 25 + 162.5 = 187.5.
    /// </summary>
    public static TheoryData<GridCase> GridCases => new()
    {
        // 1,000 wide, 300-unit cells, insets and gaps of 25: three columns spread evenly.
        new("flexible columns from the width", GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Corner.UpperLeft, Axis.Horizontal, ChildAlignment.UpperLeft, 5,
            new[] { (25f, 0f), (350f, 0f), (675f, 0f), (25f, 210f), (350f, 210f) }),
        new("two fixed columns from the upper right", GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperRight, Axis.Horizontal, ChildAlignment.UpperLeft, 3,
            new[] { (350f, 0f), (25f, 0f), (350f, 210f) }),
        new("two fixed rows filled column first", GridLayoutGroup.Constraint.FixedRowCount, 2, GridLayoutGroup.Corner.UpperLeft, Axis.Vertical, ChildAlignment.UpperLeft, 3,
            new[] { (25f, 0f), (25f, 210f), (350f, 0f) }),
        new("lower left corner", GridLayoutGroup.Constraint.FixedColumnCount, 3, GridLayoutGroup.Corner.LowerLeft, Axis.Horizontal, ChildAlignment.UpperLeft, 4,
            new[] { (25f, 210f), (350f, 210f), (675f, 210f), (25f, 0f) }),
        new("one short row centred", GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Corner.UpperLeft, Axis.Horizontal, ChildAlignment.UpperCenter, 2,
            new[] { (187.5f, 0f), (512.5f, 0f) }),
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void Grid_layout(GridCase c)
    {
        using var host = HeadlessHost.Start();
        var parent = Ui.Rect(Canvas.Create().node, "grid", new Vector2(1000, 800));
        var g = parent.With<GridLayoutGroup>();
        g.cellSize = new Vector2(300, 200); g.spacing = new Vector2(25, 10);
        g.padding = new RectOffset(25, 25, 0, 0);
        g.constraint = c.constraint; if (c.count > 0) g.constraintCount = c.count;
        g.startCorner = c.corner; g.startAxis = c.startAxis; g.childAlignment = c.align;
        // The children start at 10×10, so finding them at 300×200 afterwards proves that cellSize
        // replaces their own size.
        var kids = Enumerable.Range(0, c.children).Select(i => Ui.Rect(parent.node, "c" + i, new Vector2(10, 10))).ToArray();
        host.Frame();
        for (int i = 0; i < kids.Length; i++) Ui.AssertPlace(kids[i], c.expected[i].left, c.expected[i].top, 300, 200);
    }

    [Fact]
    public void Grid_content_fitter_grows_with_the_rows_and_a_hidden_cell_is_skipped()
    {
        using var host = HeadlessHost.Start();
        // The width of 1,000 is fixed and yields three columns; the height starts at 0 so that
        // only the fitter can supply it.
        var content = Ui.Rect(Canvas.Create().node, "content", new Vector2(1000, 0));
        var g = content.With<GridLayoutGroup>();
        g.cellSize = new Vector2(300, 200); g.spacing = new Vector2(25, 10); g.padding = new RectOffset(25, 25, 20, 30);
        content.With<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var kids = Enumerable.Range(0, 7).Select(i => Ui.Rect(content.node, "c" + i, new Vector2(10, 10))).ToArray();
        host.Frame();
        // Seven cells in three columns need three rows: top padding, three cell heights, two gaps
        // and bottom padding make 670.
        Assert.Equal(20 + 3 * 200 + 2 * 10 + 30, content.size.Y);
        // Six cells are left, which fill two rows exactly, so the height must drop to 460 in the
        // next frame.
        kids[0].node.SetActive(false);
        host.Frame();
        Assert.Equal(20 + 2 * 200 + 10 + 30, content.size.Y);
        Ui.AssertPlace(kids[1], 25, 20, 300, 200); // the next cell takes the first place
    }

    [Fact]
    public void Layout_element_overrides_the_image_size_and_ignore_layout_leaves_a_child_alone()
    {
        using var host = HeadlessHost.Start();
        var row = Ui.Rect(Canvas.Create().node, "row", new Vector2(1000, 100));
        var g = row.With<HorizontalLayoutGroup>();
        // Without expansion each child keeps the size it asks for, so the places below are plain
        // sums of widths.
        g.childForceExpandWidth = g.childForceExpandHeight = false;
        var icon = Ui.Rect(row.node, "icon", new Vector2(5, 5));
        icon.With<Image>().sprite = new Sprite(Ui.Tex(64, 32));
        var sized = Ui.Rect(row.node, "sized", new Vector2(5, 5));
        sized.With<Image>().sprite = new Sprite(Ui.Tex(64, 32));
        var le = sized.With<LayoutElement>();
        // Only the width is set, so the height must still come from the image: the two sources are
        // merged value by value.
        le.preferredWidth = 200;
        // Uneven numbers for size and position make it plain if the group touches this child. It
        // must also take no room, or the last child would shift.
        var free = Ui.Rect(row.node, "free", new Vector2(77, 33), new Vector2(123, 45));
        free.With<LayoutElement>().ignoreLayout = true;
        var last = Ui.Rect(row.node, "last", new Vector2(5, 5));
        last.With<LayoutElement>().preferredWidth = 10;
        host.Frame();
        Ui.AssertPlace(icon, 0, 0, 64, 32);           // an image asks for its sprite's size
        Ui.AssertPlace(sized, 64, 0, 200, 32);        // the layout element's width wins, the image's height stays
        // 64 + 200 = 264. Nothing on this child asks for a height, so it gets 0 and not its
        // initial 5.
        Ui.AssertPlace(last, 264, 0, 10, 0);
        Assert.Equal(new Vector2(123, 45), free.anchoredPosition);
        Assert.Equal(new Vector2(77, 33), free.sizeDelta);

        // A disabled layout element no longer counts: the image's 64 returns and the last child
        // moves to 64 + 64 = 128.
        le.enabled = false;
        host.Frame();
        Ui.AssertPlace(last, 128, 0, 10, 0);
    }

    [Fact]
    public void Nested_groups_size_bottom_up_and_place_top_down()
    {
        using var host = HeadlessHost.Start();
        // Starts with no height, and so do the rows and cells, so the sizes can only come from the
        // cells' preferred heights passed upwards.
        var list = Ui.Rect(Canvas.Create().node, "list", new Vector2(500, 0));
        var v = list.With<VerticalLayoutGroup>();
        v.spacing = 5; v.childForceExpandHeight = false;
        list.With<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var rows = new List<RectTransform>();
        // A row is as high as its highest cell, 80 and then 50; with the gap of 5 the second row
        // starts at 85 and the list is 135 high.
        foreach (var heights in new[] { new float[] { 30, 80 }, new float[] { 50 } })
        {
            var row = Ui.Rect(list.node, "row", Vector2.Zero);
            row.With<HorizontalLayoutGroup>().childForceExpandHeight = false;
            foreach (var h in heights) Ui.Rect(row.node, "cell", Vector2.Zero).With<LayoutElement>().preferredHeight = h;
            rows.Add(row);
        }
        host.Frame();
        Ui.AssertPlace(rows[0], 0, 0, 500, 80);
        Ui.AssertPlace(rows[1], 0, 85, 500, 50);
        Assert.Equal(135, list.size.Y);
        // The cells were laid out inside the rows' final sizes in the same pass.
        Ui.AssertPlace(rows[0].node.GetChild(1).rectTransform!, 250, 0, 250, 80);
    }

    [Fact]
    public void Content_size_fitter_follows_its_content_until_disabled_and_a_forced_rebuild_applies_at_once()
    {
        using var host = HeadlessHost.Start();
        var content = Ui.Rect(Canvas.Create().node, "content", new Vector2(300, 0));
        content.pivot = new Vector2(0.5f, 1);
        var v = content.With<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        var fitter = content.With<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The width follows the minimum and the height the preferred size, so the two axes must be
        // worked out separately: the 300 wide rectangle shrinks to the rows' 120.
        fitter.horizontalFit = ContentSizeFitter.FitMode.MinSize;
        // Rows are 100 high with no spacing, so the expected height is always 100 times the number
        // of rows laid out.
        void AddRow() { var r = Ui.Rect(content.node, "r", Vector2.Zero).With<LayoutElement>(); r.preferredHeight = 100; r.minWidth = 120; }
        AddRow(); AddRow();
        host.Frame();
        Assert.Equal(new Vector2(120, 200), content.size);

        AddRow();
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        Assert.Equal(300, content.size.Y); // no frame needed

        // With the fitter off the fourth row must not change the height, which stays at the 300 of
        // the last fit.
        fitter.enabled = false;
        AddRow();
        host.Frame();
        Assert.Equal(300, content.size.Y);

        // Enabling it again must pick up the row added meanwhile; ForceUpdateCanvases applies this
        // without a frame.
        fitter.enabled = true;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(400, content.size.Y);
    }

    [Fact]
    public void Switching_layout_off_after_one_pass_keeps_the_rectangles_and_later_changes_stay()
    {
        using var host = HeadlessHost.Start();
        var bar = Ui.Rect(Canvas.Create().node, "bar", new Vector2(600, 100));
        var g = bar.With<HorizontalLayoutGroup>();
        var a = Ui.Rect(bar.node, "a", Vector2.Zero);
        var b = Ui.Rect(bar.node, "b", Vector2.Zero);
        // One pass with the group on gives each child half of the 600, since neither asks for a
        // width and the group expands them by default.
        host.Frame();
        Ui.AssertPlace(b, 300, 0, 300, 100);

        g.enabled = false;
        // y grows upwards here, so -40 moves the child down and shows up as a top distance of 40.
        b.anchoredPosition += new Vector2(0, -40);
        // Hiding the neighbour would let an active group widen b over the whole bar; with the
        // group off, b must stay put.
        a.node.SetActive(false);
        host.Frame();
        Ui.AssertPlace(b, 300, 40, 300, 100);

        // Once on again, the group takes back control: b, now the only visible child, gets the
        // full width and loses its manual shift.
        g.enabled = true;
        host.Frame();
        Ui.AssertPlace(b, 0, 0, 600, 100);
    }
    [Fact]
    public void Labels_ask_for_their_text_size_so_a_fitter_wraps_a_price_tag_around_them()
    {
        using var host = HeadlessHost.Start();
        var tag = Ui.Rect(Canvas.Create().node, "tag", new Vector2(10, 10));
        var row = tag.With<HorizontalLayoutGroup>();
        row.padding = new RectOffset(20, 20, 10, 10);
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        var fit = tag.With<ContentSizeFitter>();
        fit.horizontalFit = fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var label = Ui.Rect(tag.node, "count", Vector2.Zero).With<Label>();
        // Without wrapping, the preferred width is that of the whole text on one line and does not
        // depend on the tag's initial 10 units.
        label.wrap = false;
        label.text = "x5";
        host.Frame();
        float w1 = tag.size.X;
        // The tag is the label plus its padding, 20 + 20 across and 10 + 10 down. Sizes are
        // compared with the label's own figures, so the test does not depend on font metrics.
        Assert.Equal(label.preferredWidth + 40, w1, 2);
        Assert.Equal(label.preferredHeight + 20, tag.size.Y, 2);
        // Guards the two checks above, which would also hold for a label that measured nothing.
        Assert.True(label.preferredWidth > 0);
        label.text = "x12,500";
        host.Frame();
        // The margin of 10 units makes sure that the new text was really measured and rules out a
        // mere rounding difference.
        Assert.True(tag.size.X > w1 + 10, $"{tag.size.X} vs {w1}");
    }
}
