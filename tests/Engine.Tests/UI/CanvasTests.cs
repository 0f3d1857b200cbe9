using System.Numerics;

namespace Engine.Tests.UI;

public class CanvasTests
{
    [Theory]
    // window w, h → scale, x offset, y offset of the reference space: 1080×1920 for tall windows, 1920×1080 for wide
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(800, 1000, 0.5208333f, 118.75f, 0f)]  // exactly 4:5 is still tall: bars left and right
    [InlineData(1080, 3000, 1f, 0f, 540f)]           // too tall: bars above and below
    [InlineData(2160, 3840, 2f, 0f, 0f)]
    [InlineData(1280, 720, 0.6666667f, 0f, 0f)]
    [InlineData(1080, 1080, 0.5625f, 0f, 236.25f)]   // wider than 4:5 is laid out wide: bars above and below
    [InlineData(2560, 1080, 1f, 320f, 0f)]           // too wide for that too: bars left and right
    public void Reference_space_is_letterboxed_into_the_window(int w, int h, float scale, float ox, float oy)
    {
        using var host = HeadlessHost.Start(width: w, height: h);
        var (s, x, y) = Screen.viewport;
        Assert.Equal(scale, s, 4);
        Assert.Equal(ox, x, 3);
        Assert.Equal(oy, y, 3);
        float rw = Canvas.ReferenceWidth, rh = Canvas.ReferenceHeight;
        Assert.Equal(w > h * 0.8f ? new Vector2(1920, 1080) : new Vector2(1080, 1920), new Vector2(rw, rh));
        // Window corners of the drawn area map to the reference corners (window y runs down, world y up).
        Assert.Equal(new Vector2(0, rh), Screen.ScreenToWorld(ox, oy));
        var br = Screen.ScreenToWorld(ox + rw * scale, oy + rh * scale);
        Assert.Equal(rw, br.X, 2);
        Assert.Equal(0, br.Y, 2);
        var back = Screen.WorldToScreen(new Vector2(rw / 2, rh / 2));
        Assert.Equal(w / 2f, back.X, 2);
        Assert.Equal(h / 2f, back.Y, 2);
    }

    [Fact]
    public void A_canvas_covers_the_reference_space_whatever_the_window_and_children_stretch_over_it()
    {
        using var host = HeadlessHost.Start(width: 700, height: 1000);
        var canvas = Canvas.Create();
        Assert.Equal(Engine.Rect.MinMax(0, 0, 1080, 1920), canvas.rectTransform!.worldRect);
        var full = Ui.Rect(canvas.node, "full", Vector2.Zero);
        full.Stretch();
        full.offsetMin = new Vector2(20, 30); full.offsetMax = new Vector2(-20, -30);
        Ui.AssertRect(Engine.Rect.MinMax(20, 30, 1060, 1890), full.worldRect);
    }
}
