using System.Numerics;

namespace Engine.Tests.UI;

public class CanvasTests
{
    [Theory]
    // window w, h → scale, x offset, y offset of the 1080×1920 reference space
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1080, 1080, 0.5625f, 236.25f, 0f)]   // too wide: bars left and right
    [InlineData(1080, 3000, 1f, 0f, 540f)]           // too tall: bars above and below
    [InlineData(2160, 3840, 2f, 0f, 0f)]
    public void Reference_space_is_letterboxed_into_the_window(int w, int h, float scale, float ox, float oy)
    {
        using var host = HeadlessHost.Start(width: w, height: h);
        var (s, x, y) = Screen.viewport;
        Assert.Equal(scale, s, 4);
        Assert.Equal(ox, x, 3);
        Assert.Equal(oy, y, 3);
        // Window corners of the drawn area map to the reference corners (window y runs down, world y up).
        Assert.Equal(new Vector2(0, 1920), Screen.ScreenToWorld(ox, oy));
        var br = Screen.ScreenToWorld(ox + 1080 * scale, oy + 1920 * scale);
        Assert.Equal(1080, br.X, 2);
        Assert.Equal(0, br.Y, 2);
        var back = Screen.WorldToScreen(new Vector2(540, 960));
        Assert.Equal(w / 2f, back.X, 2);
        Assert.Equal(h / 2f, back.Y, 2);
    }

    [Fact]
    public void A_canvas_covers_the_reference_space_whatever_the_window_and_children_stretch_over_it()
    {
        using var host = HeadlessHost.Start(width: 1000, height: 700);
        var canvas = Canvas.Create();
        Assert.Equal(Engine.Rect.MinMax(0, 0, 1080, 1920), canvas.rectTransform!.worldRect);
        var full = Ui.Rect(canvas.node, "full", Vector2.Zero);
        full.Stretch();
        full.offsetMin = new Vector2(20, 30); full.offsetMax = new Vector2(-20, -30);
        Ui.AssertRect(Engine.Rect.MinMax(20, 30, 1060, 1890), full.worldRect);
    }
}
