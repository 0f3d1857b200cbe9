/*
 * Drives a scroll view through simulated pointer, wheel and code input and checks where its
 * content ends up. View builds the hierarchy, and the tests then read the content's anchored
 * position, which is 0 at the top and grows as later entries come up. The hidden length, content
 * size minus view size, links that position to the normalized one, where vertical 1 is the top and
 * 0 the bottom. A drag counts only from the move that passes the threshold, so the expected
 * distances are shorter than the pointer's path. Tests that need exact resting positions turn
 * inertia off or clamp the movement.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class ScrollRectTests
{
    // A 600×800 scroll view in the middle of the canvas (x 240 … 840, y 560 … 1360) with a masked viewport
    // and a content of the given size pinned to the viewport's top edge.
    private static ScrollRect View(Vector2 contentSize, bool withViewport = true)
    {
        var canvas = Canvas.Create();
        var rt = Ui.Rect(canvas.node, "scroll", new Vector2(600, 800));
        rt.With<Image>();
        var sr = rt.With<ScrollRect>();
        // Without a viewport the content hangs directly below the scroll node and sr.viewport
        // stays unset.
        RectTransform parent = rt;
        if (withViewport)
        {
            var vp = Ui.Rect(rt.node, "viewport", Vector2.Zero);
            vp.Stretch();
            vp.With<RectMask>();
            sr.viewport = vp;
            parent = vp;
        }
        var content = Ui.Rect(parent.node, "content", contentSize);
        // Anchors and pivot all go to the upper-left corner, so an anchored position of zero means
        // the content's top edge meets the view's, whatever the content's size.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(0, 1); content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.Zero;
        sr.content = content;
        return sr;
    }

    private static readonly Vector2 Mid = new(540, 960);

    [Fact]
    public void Dragging_moves_the_content_by_the_pointer_distance_after_the_threshold()
    {
        using var host = HeadlessHost.Start();
        var sr = View(new Vector2(600, 4000));
        // With inertia on, the content would glide on after the release and the 30 idle frames
        // below would not leave it at 270.
        sr.inertia = false;
        host.Drag(new Vector2(540, 800), new Vector2(540, 1100), steps: 10);
        // The drag starts at the first move past the threshold (830), so 270 of the 300 units count.
        Assert.Equal(270, sr.content!.anchoredPosition.Y, 3);
        host.StepFrames(30);
        Assert.Equal(270, sr.content.anchoredPosition.Y, 3);
        Assert.Equal(0, sr.content.anchoredPosition.X); // the content is as wide as the view: no sideways play
    }

    [Fact]
    public void Released_content_keeps_moving_slows_down_and_stops_and_a_press_catches_it()
    {
        using var host = HeadlessHost.Start();
        // Leaves 19200 hidden units, so the glide is not cut short by the far end while it is
        // being sampled.
        var sr = View(new Vector2(600, 20000));
        host.Drag(new Vector2(540, 700), new Vector2(540, 1000), steps: 10);
        float atRelease = sr.content!.anchoredPosition.Y;
        Assert.True(sr.velocity.Y > 1000, $"velocity {sr.velocity.Y}");
        var seen = new List<float>();
        for (int i = 0; i < 30; i++) { host.Frame(); seen.Add(sr.content.anchoredPosition.Y); }
        Assert.True(seen[0] > atRelease);
        // Distance covered in each frame, from neighbouring samples: 30 positions give 29 steps,
        // each of which must be positive.
        var steps = seen.Zip(seen.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(steps, d => Assert.True(d > 0));
        Assert.True(steps[^1] < steps[0] / 2, "slows down");

        host.PointerDown(Mid);
        // The press alone has to clear the velocity; no pointer movement is involved.
        Assert.Equal(Vector2.Zero, sr.velocity);
        float held = sr.content.anchoredPosition.Y;
        host.StepFrames(10);
        Assert.Equal(held, sr.content.anchoredPosition.Y);
        host.PointerUp(Mid);

        // A velocity set from code has to decay in the same way, and the comparison below wants
        // exactly zero, not merely a small remainder.
        sr.velocity = new Vector2(0, 500);
        host.Step(10f);
        Assert.Equal(Vector2.Zero, sr.velocity); // friction brings it to rest
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Elastic)]
    [InlineData(ScrollRect.MovementType.Clamped)]
    [InlineData(ScrollRect.MovementType.Unrestricted)]
    public void Dragging_past_the_top(ScrollRect.MovementType type)
    {
        using var host = HeadlessHost.Start();
        var sr = View(new Vector2(600, 2000));
        sr.movementType = type;
        host.PointerDown(new Vector2(540, 1200));
        // Ten moves of 40 units down. The first, to 1160, only starts the drag, so 360 units
        // count, which is what the unrestricted case shows in full.
        for (int i = 1; i <= 10; i++) host.PointerMove(new Vector2(540, 1200 - 40 * i));
        float pulled = sr.content!.anchoredPosition.Y; // negative: content pulled down below its top position
        host.PointerUp(new Vector2(540, 800));
        switch (type)
        {
            case ScrollRect.MovementType.Elastic:
                Assert.InRange(pulled, -360f, -20f);       // follows the finger, but less and less
                // At least 100 of the 360 units must be lost to the resistance.
                Assert.True(pulled > -360f + 100, $"rubber band pulled {pulled}");
                // After the release the content has to spring back to the top by itself.
                host.Step(1f);
                Assert.Equal(0, sr.content.anchoredPosition.Y, 1);
                break;
            case ScrollRect.MovementType.Clamped:
                Assert.Equal(0, pulled, 3);
                host.Step(1f);
                Assert.Equal(0, sr.content.anchoredPosition.Y, 3);
                break;
            default:
                Assert.Equal(-360, pulled, 3);
                host.Step(1f);
                // Nothing pulls it back here: inertia carries the content further past the edge
                // than the finger left it.
                Assert.True(sr.content.anchoredPosition.Y < -360);
                break;
        }
    }

    [Fact]
    public void Clamped_content_stops_exactly_at_the_far_end()
    {
        using var host = HeadlessHost.Start();
        var sr = View(new Vector2(600, 1000));
        sr.movementType = ScrollRect.MovementType.Clamped;
        // Steps of 140 units: the first starts the drag and the other four ask for 560, well
        // beyond the 200 available.
        host.Drag(new Vector2(540, 600), new Vector2(540, 1300), steps: 5);
        host.Step(1f);
        Assert.Equal(200, sr.content!.anchoredPosition.Y, 3); // 1000 − 800
        Assert.Equal(0, sr.verticalNormalizedPosition, 3);
    }

    /// <summary>
    /// The hidden length is 4000 − 800 = 3200 and the content sits at (1 − normalized) × 3200, so
    /// 0.75 gives 800.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.75f, 800f)]
    [InlineData(0f, 3200f)]
    public void Normalized_position_maps_the_hidden_length(float normalized, float contentY)
    {
        using var host = HeadlessHost.Start();
        var sr = View(new Vector2(600, 4000));
        sr.verticalNormalizedPosition = normalized;
        Assert.Equal(contentY, sr.content!.anchoredPosition.Y, 2);
        Assert.Equal(normalized, sr.verticalNormalizedPosition, 4);
        Assert.Equal(normalized, sr.normalizedPosition.Y, 4);
    }

    [Fact]
    public void Value_changed_reports_each_frame_the_content_moved_and_nothing_while_it_rests()
    {
        using var host = HeadlessHost.Start();
        var sr = View(new Vector2(600, 4000));
        sr.inertia = false;
        // Runs a frame before listening, so that building the view does not count as a movement.
        host.Frame();
        var values = new List<Vector2>();
        sr.onValueChanged.AddListener(values.Add);
        host.StepFrames(5);
        Assert.Empty(values);
        host.Drag(new Vector2(540, 800), new Vector2(540, 1120), steps: 4);
        Assert.Equal(3, values.Count); // the first move only starts the drag
        // Three counted moves of 80 units make 240 of the 3200 hidden units, so the last report is
        // 0.925.
        Assert.Equal(1 - 240f / 3200f, values[^1].Y, 4);
        Assert.Equal(sr.verticalNormalizedPosition, values[^1].Y, 5);

        values.Clear();
        // A position set from code is reported as well, once, with the next frame.
        sr.verticalNormalizedPosition = 0.5f;
        host.Frame();
        Assert.Equal(0.5f, Assert.Single(values).Y, 4);
    }

    [Fact]
    public void A_horizontal_only_view_ignores_vertical_drags_and_works_without_a_viewport()
    {
        using var host = HeadlessHost.Start();
        var sr = View(new Vector2(3000, 800), withViewport: false);
        sr.vertical = false; sr.inertia = false;
        // The pointer goes 300 left and 300 up, so a view that still scrolled vertically would
        // show it in Y.
        host.Drag(new Vector2(700, 800), new Vector2(400, 1100), steps: 10);
        var p = sr.content!.anchoredPosition;
        Assert.Equal(0, p.Y);
        Assert.True(p.X < -200, $"x {p.X}");
        sr.horizontalNormalizedPosition = 1;
        // Horizontal 1 is the right-hand end: the content moves left by its hidden width, 3000 −
        // 600.
        Assert.Equal(-2400, sr.content.anchoredPosition.X, 2);
    }

    [Fact]
    public void Content_smaller_than_the_view_stays_at_its_start()
    {
        using var host = HeadlessHost.Start();
        var sr = View(new Vector2(600, 300));
        host.Drag(new Vector2(540, 800), new Vector2(540, 1200));
        // Gives content that was pulled out of place time to return before it is measured.
        host.Step(1f);
        Assert.Equal(0, sr.content!.anchoredPosition.Y, 1);
        Assert.Equal(0, sr.verticalNormalizedPosition); // nothing is hidden
        // With no hidden length there is nothing to map, so setting a position must leave the
        // content where it is.
        sr.verticalNormalizedPosition = 1;
        Assert.Equal(0, sr.content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Buttons_in_the_list_click_on_a_tap_but_not_at_the_end_of_a_drag()
    {
        using var host = HeadlessHost.Start();
        var sr = View(new Vector2(600, 4000));
        var b = Ui.Rect(sr.content!.node, "item", new Vector2(600, 400), new Vector2(300, -200));
        // Moving the anchors to the content's upper-left corner makes the offset (300, −200) count
        // from there.
        b.anchorMin = b.anchorMax = new Vector2(0, 1); // centre at (540, 1160) in the world
        b.With<Image>();
        int clicks = 0;
        b.With<Button>().onClick.AddListener(() => clicks++);
        host.TapAt(new Vector2(540, 1200));
        Assert.Equal(1, clicks);
        // Both ends of the drag lie on the button, so only the drag itself can be what prevents
        // the click.
        host.Drag(new Vector2(540, 1200), new Vector2(540, 1250));
        Assert.Equal(1, clicks);
        Assert.True(sr.content.anchoredPosition.Y > 0);
    }

    [Fact]
    public void Mouse_wheel_scrolls_the_view_under_the_pointer()
    {
        using var host = HeadlessHost.Start();
        var sr = View(new Vector2(600, 4000));
        // Clamping matters for the second scroll: it asks for 300 units back from 120 and must
        // stop at 0 rather than go to −180.
        sr.movementType = ScrollRect.MovementType.Clamped;
        // The wheel acts on what is under the pointer, so the pointer has to be over the view
        // first.
        host.PointerMove(Mid);
        Input.FeedScroll(-2); // wheel down: later entries come up
        host.Frame();
        // Two wheel units move the content 120, so one is worth 60.
        Assert.Equal(120, sr.content!.anchoredPosition.Y, 2);
        Input.FeedScroll(5);
        host.Frame();
        Assert.Equal(0, sr.content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Setting_the_position_right_after_filling_a_laid_out_list_uses_its_new_size()
    {
        using var host = HeadlessHost.Start();
        var sr = View(new Vector2(600, 0));
        var content = sr.content!;
        // Keeps each row at its preferred 100 units instead of sharing out spare height.
        content.With<VerticalLayoutGroup>().childForceExpandHeight = false;
        content.With<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Settles the empty list, so the size known before the rows are added is the outdated one.
        host.Frame();
        for (int i = 0; i < 20; i++) Ui.Rect(content.node, "row" + i, Vector2.Zero).With<LayoutElement>().preferredHeight = 100;
        sr.verticalNormalizedPosition = 0; // no frame in between: the list lays itself out first
        // 20 rows × 100 − 800 visible. With the outdated height of zero nothing would be hidden
        // and the position would stay at 0.
        Assert.Equal(1200, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void A_disabled_view_ignores_drags_but_still_takes_positions_from_code()
    {
        using var host = HeadlessHost.Start();
        var sr = View(new Vector2(600, 4000));
        sr.enabled = false;
        host.Drag(new Vector2(540, 800), new Vector2(540, 1100));
        Assert.Equal(0, sr.content!.anchoredPosition.Y);
        // Disabling stops the pointer input only; half of the 3200 hidden units is still applied.
        sr.verticalNormalizedPosition = 0.5f;
        Assert.Equal(1600, sr.content.anchoredPosition.Y, 2);
    }
}
