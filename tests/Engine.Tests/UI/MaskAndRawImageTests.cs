/*
 * Exercises clipping by a rectangular mask, for drawing and for pointer hits, and the drawing of a
 * raw texture. Each test starts a headless host before building a canvas, then either runs a frame
 * through Ui.DrawFrame and reads the returned commands, or taps at world points and compares click
 * counts. Positions are world units with y growing upwards, and Ui.Rect places a child relative to
 * its parent's centre. The expected numbers therefore follow from the canvas centre and the sizes
 * passed in.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class MaskAndRawImageTests
{
    /// <summary>
    /// Sits on each competing graphic so that a test can tell which of several overlapping nodes
    /// received a tap.
    /// </summary>
    private sealed class Taps : Component, IPointerClickHandler
    {
        public int count;
        public void OnPointerClick(PointerEventData e) => count++;
    }

    // Canvas centre is (540, 960); a 400×400 mask there spans x 340 … 740, y 760 … 1160.
    private static (Canvas canvas, RectMask mask) Masked(Vector4 padding)
    {
        var canvas = Canvas.Create();
        var mask = Ui.Rect(canvas.node, "mask", new Vector2(400, 400)).With<RectMask>();
        // The components run left, bottom, right, top: (10, 20, 30, 40) turns 340 … 740 by 760 …
        // 1160 into 350 … 710 by 780 … 1120.
        mask.padding = padding;
        return (canvas, mask);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 340, 760, 740, 1160)]
    [InlineData(10, 20, 30, 40, 350, 780, 710, 1120)]
    // A right padding wider than the mask leaves nothing, not a negative rectangle.
    [InlineData(0, 0, 500, 0, 340, 760, 340, 1160)]
    public void Paddings_shrink_the_clip_and_children_are_drawn_inside_it(float l, float b, float r, float t, float x0, float y0, float x1, float y1)
    {
        using var host = HeadlessHost.Start();
        var (_, mask) = Masked(new Vector4(l, b, r, t));
        // Centred on the mask, the bar spans x 40 … 1040 and y 460 … 1460, so it overhangs all
        // four sides and has to be clipped.
        Ui.Rect(mask.node, "bar", new Vector2(1000, 1000)).With<Image>();
        Ui.AssertRect(Engine.Rect.MinMax(x0, y0, x1, y1), mask.GetClipRect());
        var list = Ui.DrawFrame(host);
        if (x1 > x0)
        {
            var cmd = Assert.Single(list.commands.ToArray());
            Assert.True(cmd.clipped);
            Ui.AssertRect(mask.GetClipRect(), cmd.clip);
        }
        else Assert.Equal(0, list.commandCount); // clipped away entirely: not drawn at all
    }

    [Fact]
    public void Progress_bar_right_padding_reveals_the_share_from_the_left()
    {
        using var host = HeadlessHost.Start();
        // With zero padding the clip starts as the mask's full 400 units of width.
        var (_, mask) = Masked(default);
        var bar = Ui.Rect(mask.node, "bar", new Vector2(400, 40));
        bar.With<Image>();
        foreach (var a in new[] { 0f, 0.3f, 1f })
        {
            // The game's own formula: (1 − a) × (width − 10) + 5.
            mask.paddingRight = (1 - a) * (mask.rectTransform!.rect.width - 10) + 5;
            // Even at a = 0 the padding is 395, which leaves x 340 … 345 visible, so there is
            // still a first command to read. At a = 0.3 the padding is 278 and the clip ends at
            // 462.
            var clip = Ui.DrawFrame(host).commands[0].clip;
            Assert.Equal(340f, clip.xMin, 3);
            Assert.Equal(340 + 400 - mask.paddingRight, clip.xMax, 3);
        }
    }

    [Fact]
    public void Nested_masks_clip_to_the_intersection_and_children_outside_are_hidden()
    {
        using var host = HeadlessHost.Start();
        var (_, outer) = Masked(default);
        var inner = Ui.Rect(outer.node, "inner", new Vector2(400, 400), new Vector2(200, 100)).With<RectMask>();
        // Its centre lands at (590, 910), within both masks.
        var inside = Ui.Rect(inner.node, "inside", new Vector2(50, 50), new Vector2(-150, -150));
        inside.With<Image>();
        // Its centre lands at (890, 1210): inside the inner mask but past the outer one's right
        // and top edges, so only the outer mask can hide it.
        var outside = Ui.Rect(inner.node, "outside", new Vector2(50, 50), new Vector2(150, 150));
        outside.With<Image>();
        var list = Ui.DrawFrame(host);
        var cmd = Assert.Single(list.commands.ToArray());
        // Inner spans x 540 … 940, y 860 … 1260; outer x 340 … 740, y 760 … 1160.
        Ui.AssertRect(Engine.Rect.MinMax(540, 860, 740, 1160), cmd.clip);
        Assert.Equal(4, list.vertexCount); // only the child that overlaps the intersection
        Assert.True(HeadlessHost.IsVisible(inside.node));
        Assert.False(HeadlessHost.IsVisible(outside.node));
    }

    [Fact]
    public void Hits_outside_the_mask_fall_through_to_what_is_below()
    {
        using var host = HeadlessHost.Start();
        var canvas = Canvas.Create();
        var below = Ui.Rect(canvas.node, "below", new Vector2(1080, 1920));
        below.With<Image>();
        var belowTaps = below.With<Taps>();
        var mask = Ui.Rect(canvas.node, "mask", new Vector2(400, 400)).With<RectMask>();
        mask.padding = new Vector4(0, 0, 200, 0); // visible: x 340 … 540
        // Covers x 40 … 1040, y 910 … 1010, far wider than what the mask shows.
        var row = Ui.Rect(mask.node, "row", new Vector2(1000, 100));
        row.With<Image>();
        var rowTaps = row.With<Taps>();
        // Spans y 1060 … 1460, so only the strip y 1060 … 1160 is left once the outer mask is
        // applied too.
        var inner = Ui.Rect(mask.node, "innerMask", new Vector2(400, 400), new Vector2(0, 300)).With<RectMask>();
        // The offset cancels the inner mask's, putting this child back at y 760 … 1160. It lies
        // under the first tap as well, where only the inner mask keeps it from being hit.
        var deep = Ui.Rect(inner.node, "deep", new Vector2(400, 400), new Vector2(0, -300));
        deep.With<Image>();
        var deepTaps = deep.With<Taps>();

        host.TapAt(new Vector2(400, 930));   // inside both the row and the outer mask, outside the inner mask
        // The counts add up over the test, so each tap must raise exactly one of them.
        Assert.Equal((1, 0, 0), (rowTaps.count, deepTaps.count, belowTaps.count));
        host.TapAt(new Vector2(700, 960));   // on the row's rectangle but cut off by the padding
        Assert.Equal((1, 0, 1), (rowTaps.count, deepTaps.count, belowTaps.count));
        host.TapAt(new Vector2(400, 1140));  // inside both masks: the deep child, drawn last, wins
        Assert.Equal((1, 1, 1), (rowTaps.count, deepTaps.count, belowTaps.count));

        // Without the outer mask the same point reaches the row again; the deep child is still cut
        // off there by the inner mask.
        mask.enabled = false;
        host.TapAt(new Vector2(700, 960));
        Assert.Equal(2, rowTaps.count);
    }

    [Fact]
    public void Raw_image_draws_any_texture_with_its_uv_rect()
    {
        using var host = HeadlessHost.Start();
        var canvas = Canvas.Create();
        var rt = Ui.Rect(canvas.node, "raw", new Vector2(200, 100));
        var raw = rt.With<RawImage>();
        var target = new RenderTexture(64, 32, "preview");
        raw.texture = target;
        // Selects u 0.5 … 1 and v 0.25 … 0.75; the corner checks below show v growing downwards
        // from the top edge.
        raw.uvRect = new Engine.Rect(0.5f, 0.25f, 0.5f, 0.5f);
        raw.color = new Color(1, 1, 1, 0.5f);
        var list = Ui.DrawFrame(host);
        Assert.Same(target, list.commands[0].texture);
        Assert.Equal(new Vector2(0.5f, 0.25f), Ui.UvAt(list, new Vector2(440, 1010)));  // top-left
        Assert.Equal(new Vector2(1f, 0.75f), Ui.UvAt(list, new Vector2(640, 910)));     // bottom-right
        // Half alpha is 127.5 of 255 and is rounded up.
        Assert.Equal(128, list.vertices[0].color.a);

        raw.SetNativeSize();
        // Native size counts only the part selected by the uv rectangle: 64 × 0.5 by 32 × 0.5.
        Assert.Equal(new Vector2(32, 16), rt.size);

        raw.material = Material.grayscale;
        // The image still refers to the texture when it is released, so the next frame has to cope
        // with that.
        target.Dispose();
        var after = Ui.DrawFrame(host);
        Assert.Null(after.commands[0].texture); // a released texture draws as plain colour instead of failing
        Assert.Same(Material.grayscale, after.commands[0].material);
    }
}
