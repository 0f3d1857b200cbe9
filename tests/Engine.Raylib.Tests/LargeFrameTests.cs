/*
 * Draws one oversized screen in a real window and judges it by sampled pixels. Build fills the
 * scene with a grid of small quads, red up to the index limit and blue from there on, then adds a
 * masked and a grayscale image. The test passes Build to the host as its boot step; the per-frame
 * callback asks for a capture and ends the run once the pixels have arrived. The assertions run
 * after that, on the captured buffer and the vertex and batch counts.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Raylib.Tests;

/// <summary>
/// A frame of more vertices than 16-bit indices reach is split into several draws; every quad must still land,
/// and the draws after the split (a masked image, a grayscale one) keep their own state.
/// </summary>
public class LargeFrameTests : IClassFixture<XServer>
{
    private readonly XServer _x;
    public LargeFrameTests(XServer x) => _x = x;

    /// <summary>
    /// Changes the native environment, which native libraries read; on Unix, .NET's own
    /// Environment.SetEnvironmentVariable does not reach it.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    /// <summary>
    /// 17,000 quads of four vertices make 68,000, just over 65,536. They fill 100 rows of 170, and
    /// quad 16,384 sits in row 96 at column 64, so the colour changes partway along a row.
    /// </summary>
    const int Columns = 170, Quads = 17_000, Cell = 6;
    // The first quad whose vertices lie past what one draw of 16-bit indices can reach.
    const int FirstPastLimit = 65536 / 4;
    static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255), Green = new(0, 255, 0, 255);

    private static RectTransform Box(Node parent, Vector2 lowerLeft, Vector2 size)
    {
        var rt = new Node("box", parent).AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = lowerLeft; rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Build and the probes share this formula, so they cannot drift apart. Quad 0 has its centre
    /// at (23, 103), and Build takes off half a cell to get its corner (20, 100).
    /// </summary>
    static Vector2 CellCentre(int i) => new(20 + (i % Columns) * Cell + Cell / 2f, 100 + (i / Columns) * Cell + Cell / 2f);

    private static void Build()
    {
        var canvas = Canvas.Create();
        var white = new Sprite(Texture.Solid(4, 4, new Color32(255, 255, 255, 255), "white"));
        for (int i = 0; i < Quads; i++)
        {
            var img = Box(canvas.node, CellCentre(i) - new Vector2(Cell / 2f), new Vector2(Cell, Cell)).node.AddComponent<Image>();
            img.sprite = white;
            img.color = i < FirstPastLimit ? new Color(1, 0, 0) : new Color(0, 0, 1);
        }
        // After the split: a mask cutting a green child to its left half, and a grayscale red square.
        var mask = Box(canvas.node, new Vector2(100, 1300), new Vector2(400, 400));
        // The right padding of 200 leaves 100 … 300 of the mask's 100 … 500 visible.
        mask.node.AddComponent<RectMask>().padding = new Vector4(0, 0, 200, 0);
        var child = new Node("child", mask.node).AddComponent<Image>();
        child.rectTransform!.sizeDelta = new Vector2(2000, 2000);
        child.sprite = white; child.color = new Color(0, 1, 0);
        var grey = Box(canvas.node, new Vector2(600, 1300), new Vector2(400, 400)).node.AddComponent<Image>();
        grey.sprite = white; grey.color = new Color(1, 0, 0); grey.material = Material.grayscale;
    }

    [SkippableFact]
    public void Frames_past_the_index_range_draw_every_quad()
    {
        Skip.If(_x.display == null, _x.skipReason);
        setenv("DISPLAY", _x.display!, 1);
        setenv("LIBGL_ALWAYS_SOFTWARE", "1", 1);
        byte[]? px = null; int w = 0, h = 0, frames = 0, vertices = 0, batches = 0;
        var host = new RaylibHost();
        host.Run(new RaylibHost.Options
        {
            width = 540, height = 960,
            dataPath = Path.Combine(Path.GetTempPath(), "vr-large-" + Guid.NewGuid().ToString("N")[..8]),
            boot = Build,
            afterFrame = () =>
            {
                // The capture arrives through a callback, so the loop keeps running until px is
                // set; 300 frames is the cap if it never comes.
                if (++frames == 3) EngineLoop.CaptureNextFrame((p, pw, ph) => { px = p; w = pw; h = ph; });
                if (px != null) { vertices = EngineLoop.drawList.vertexCount; batches = host.backend.batchesLastFrame; }
                return px == null && frames < 300;
            },
        });
        Assert.NotNull(px);
        Assert.True(vertices > 65536, $"only {vertices} vertices: the frame does not need splitting");
        // At least four: two for the split grid, one for the masked image and one for the
        // grayscale material. The upper bound catches batching that falls apart.
        Assert.InRange(batches, 4, 12);
        Color32 At(Vector2 world)
        {
            var s = Screen.WorldToScreen(world);
            int i = ((int)s.Y * w + (int)s.X) * 4;
            return new Color32(px![i], px[i + 1], px[i + 2], px[i + 3]);
        }
        void Near(Color32 want, Vector2 world, string what)
        {
            var got = At(world);
            Assert.True(Math.Abs(want.r - got.r) < 24 && Math.Abs(want.g - got.g) < 24 && Math.Abs(want.b - got.b) < 24, $"{what}: expected {want}, got {got}");
        }
        foreach (int i in new[] { 0, Columns - 1, FirstPastLimit - 1 }) Near(Red, CellCentre(i), $"quad {i}");
        foreach (int i in new[] { FirstPastLimit, FirstPastLimit + 1, Quads - 1 }) Near(Blue, CellCentre(i), $"quad {i}");
        Near(Green, new Vector2(200, 1500), "inside the mask");
        // An empty corner supplies the background colour, so the test need not know it.
        Near(At(new Vector2(1060, 1900)), new Vector2(400, 1500), "cut off by the mask padding");
        var g = At(new Vector2(800, 1500));
        // Unconverted red would fail at once, with red and green 255 apart.
        Assert.True(Math.Abs(g.r - g.g) < 8 && Math.Abs(g.g - g.b) < 8 && g.r > 40 && g.r < 120, $"grayscale got {g}");
    }
}
