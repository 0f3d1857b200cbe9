/*
 * Checks how a slider turns code and pointer input into a value, and how that value moves its fill
 * and handle. Make builds the node tree and links the parts, after which each test sets the range
 * or value, or sends pointer events at world points. Along the track a position is its distance
 * from the starting end divided by the 400 units of length, and the direction decides which end
 * that is.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class SliderTests
{
    // A 400×40 slider centred on the canvas (x 340 … 740); fill and handle areas stretch over it.
    private static Slider Make(Slider.Direction dir = Slider.Direction.LeftToRight, bool filledImage = false)
    {
        var canvas = Canvas.Create();
        bool vertical = dir is Slider.Direction.BottomToTop or Slider.Direction.TopToBottom;
        // The long side follows the direction, so a vertical slider covers y 760 … 1160 instead.
        var rt = Ui.Rect(canvas.node, "slider", vertical ? new Vector2(40, 400) : new Vector2(400, 40));
        rt.With<Image>();
        var fillArea = Ui.Rect(rt.node, "fillArea", Vector2.Zero); fillArea.Stretch();
        var fill = Ui.Rect(fillArea.node, "fill", Vector2.Zero);
        var img = fill.With<Image>();
        // A filled image shows the value through its fill amount, while a plain one is resized by
        // its anchors.
        if (filledImage) { img.type = ImageType.Filled; img.fillMethod = FillMethod.Horizontal; }
        var handleArea = Ui.Rect(rt.node, "handleArea", Vector2.Zero); handleArea.Stretch();
        var handle = Ui.Rect(handleArea.node, "handle", new Vector2(40, 40));
        handle.With<Image>();
        var s = rt.With<Slider>();
        s.direction = dir;
        s.fillRect = fill; s.handleRect = handle;
        return s;
    }

    /// <summary>
    /// Out-of-range input ends at the nearer limit, NaN ends at the minimum, and whole numbers
    /// round to the nearest, as 12.6 does to 13.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 1f, false, 9f, 1f)]
    [InlineData(10f, 20f, true, 12.6f, 13f)]
    [InlineData(10f, 20f, false, float.NaN, 10f)]
    [InlineData(0f, 100f, true, 49.5f, 50f)]
    public void Values_are_clamped_to_the_range_and_rounded_for_whole_numbers(float min, float max, bool whole, float input, float expected)
    {
        using var host = HeadlessHost.Start();
        var s = Make();
        // The range and rounding have to be in place before the value is set, since they decide
        // what is stored.
        s.minValue = min; s.maxValue = max; s.wholeNumbers = whole;
        s.value = input;
        Assert.Equal(expected, s.value, 4);
        Assert.Equal((expected - min) / (max - min), s.normalizedValue, 4);
    }

    [Fact]
    public void Changes_are_reported_once_and_not_for_same_value_or_silent_sets()
    {
        using var host = HeadlessHost.Start();
        var s = Make();
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        // Of these four only two are changes: the second repeats 0.5, 2 is clamped to 1 and
        // reported as 1, and the last equals what is already stored.
        s.value = 0.5f; s.value = 0.5f; s.value = 2f; s.value = 1f;
        s.SetValueWithoutNotify(0.1f);
        Assert.Equal(new[] { 0.5f, 1f }, seen);
        Assert.Equal(0.1f, s.value, 5);
        s.normalizedValue = 0.3f;
        Assert.Equal(new[] { 0.5f, 1f, 0.3f }, seen);
    }

    /// <summary>
    /// Both (440, 960) and (540, 860) lie 100 units from the low end, giving 0.25, or 0.75 when the
    /// direction is reversed.
    /// </summary>
    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 440f, 960f, 0.25f)]
    [InlineData(Slider.Direction.RightToLeft, 440f, 960f, 0.75f)]
    [InlineData(Slider.Direction.BottomToTop, 540f, 860f, 0.25f)]
    [InlineData(Slider.Direction.TopToBottom, 540f, 860f, 0.75f)]
    [InlineData(Slider.Direction.LeftToRight, 738f, 960f, 0.995f)]
    public void Pressing_the_track_moves_the_value_there(Slider.Direction dir, float x, float y, float expected)
    {
        using var host = HeadlessHost.Start();
        var s = Make(dir);
        // Keep the handle out of the way of the press.
        s.handleRect!.sizeDelta = Vector2.Zero;
        host.PointerDown(new Vector2(x, y));
        // Read before the release: the press alone sets the value.
        Assert.Equal(expected, s.value, 3);
        host.PointerUp(new Vector2(x, y));
    }

    [Fact]
    public void Fill_and_handle_follow_the_value()
    {
        using var host = HeadlessHost.Start();
        var s = Make(Slider.Direction.RightToLeft);
        s.value = 0.3f;
        // Filling from the right, 0.3 covers the anchors 0.7 … 1; the handle sits on the fill's
        // moving edge at 0.7.
        Assert.Equal(new Vector2(0.7f, 0), s.fillRect!.anchorMin);
        Assert.Equal(Vector2.One, s.fillRect.anchorMax);
        Assert.Equal(new Vector2(0.7f, 0), s.handleRect!.anchorMin);
        Assert.Equal(new Vector2(0.7f, 1), s.handleRect.anchorMax);

        var f = Make(filledImage: true);
        f.value = 0.6f;
        Assert.Equal(0.6f, f.fillRect!.node.GetComponent<Image>()!.fillAmount, 5);
        Assert.Equal(Vector2.One, f.fillRect.anchorMax); // a filled image is cut, not squeezed
    }

    [Fact]
    public void Dragging_the_handle_keeps_the_grip_and_follows_small_moves()
    {
        using var host = HeadlessHost.Start();
        var s = Make();
        s.value = 0.5f;
        host.Frame();
        // The handle's centre is at x 540; grab it 10 units right of its centre.
        host.PointerDown(new Vector2(550, 960));
        // A press on the handle must not jump; treated as a press on the track, x 550 would give
        // 0.525.
        Assert.Equal(0.5f, s.value, 4);
        host.PointerMove(new Vector2(555, 960)); // below the drag threshold, still followed
        // The grip offset of 10 is taken off first: (555 − 10 − 340) / 400 = 0.5125.
        Assert.Equal(0.5125f, s.value, 3);
        host.PointerMove(new Vector2(650, 960));
        Assert.Equal(0.75f, s.value, 3);
        host.PointerMove(new Vector2(2000, 960));
        Assert.Equal(1f, s.value, 4);
        host.PointerUp(new Vector2(2000, 960));
        host.PointerMove(new Vector2(340, 960)); // released: no longer follows
        Assert.Equal(1f, s.value, 4);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        using var host = HeadlessHost.Start();
        var s = Make();
        s.interactable = false;
        // On an active slider this would end near 0.9, so a value still at 0 shows that both press
        // and drag were ignored.
        host.Drag(new Vector2(400, 960), new Vector2(700, 960));
        Assert.Equal(0f, s.value);
    }
}
