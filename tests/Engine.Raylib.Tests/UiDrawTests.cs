using System.Numerics;
using System.Runtime.InteropServices;
using Engine;

namespace Engine.Raylib.Tests;

/// <summary>
/// Draws one screen of widgets through the real window backend in this process and reads the pixels back:
/// nine-slice borders, fills, the grayscale material, raw images with a uv rect, masks and batching.
/// </summary>
public class UiDrawTests : IClassFixture<XServer>
{
    private readonly XServer _x;
    public UiDrawTests(XServer x) => _x = x;

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    private static Texture Px(int w, int h, Func<int, int, Color32> at, string name)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = at(x, y); int i = (y * w + x) * 4;
                px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; px[i + 3] = c.a;
            }
        return new Texture(w, h, px, name) { filterMode = FilterMode.Point };
    }

    private static RectTransform Box(Node parent, Vector2 lowerLeft, Vector2 size)
    {
        var n = new Node("box", parent);
        var rt = n.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = lowerLeft; rt.sizeDelta = size;
        return rt;
    }

    static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255);

    private static void Build()
    {
        var canvas = Canvas.Create();
        // Nine-slice: a 30×30 texture with a 10-pixel red frame around green, drawn 400×200 (world 40 … 440, 1600 … 1800).
        var frame = Px(30, 30, (x, y) => x < 10 || y < 10 || x >= 20 || y >= 20 ? Red : Green, "frame");
        var sliced = Box(canvas.node, new Vector2(40, 1600), new Vector2(400, 200)).node.AddComponent<Image>();
        sliced.sprite = new Sprite(frame, border: new Vector4(10, 10, 10, 10)); sliced.type = ImageType.Sliced;
        // Horizontal fill to 50 %: world 500 … 900 wide, only 500 … 700 blue.
        var white = Texture.Solid(4, 4, new Color32(255, 255, 255, 255), "white");
        var bar = Box(canvas.node, new Vector2(500, 1600), new Vector2(400, 200)).node.AddComponent<Image>();
        bar.sprite = new Sprite(white); bar.color = new Color(0, 0, 1); bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal; bar.fillAmount = 0.5f;
        // Radial quarter from the bottom, clockwise: the lower-left quadrant of 40 … 440, 1100 … 1500.
        var dial = Box(canvas.node, new Vector2(40, 1100), new Vector2(400, 400)).node.AddComponent<Image>();
        dial.sprite = new Sprite(white); dial.color = new Color(0, 1, 0); dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360; dial.fillAmount = 0.25f;
        // Grayscale material on a red picture.
        var grey = Box(canvas.node, new Vector2(500, 1100), new Vector2(400, 400)).node.AddComponent<Image>();
        grey.sprite = new Sprite(Texture.Solid(4, 4, Red, "red")); grey.material = Material.grayscale;
        // Raw image showing only the right half of a yellow | cyan texture.
        var raw = Box(canvas.node, new Vector2(40, 600), new Vector2(400, 400)).node.AddComponent<RawImage>();
        raw.texture = Px(2, 1, (x, _) => x == 0 ? new Color32(255, 255, 0, 255) : new Color32(0, 255, 255, 255), "halves");
        raw.uvRect = new Engine.Rect(0.5f, 0, 0.5f, 1);
        // A mask 500 … 900 × 600 … 1000 with a right padding of 200, over a big blue child.
        var mask = Box(canvas.node, new Vector2(500, 600), new Vector2(400, 400));
        mask.node.AddComponent<RectMask>().padding = new Vector4(0, 0, 200, 0);
        var child = new Node("child", mask.node).AddComponent<Image>();
        child.rectTransform!.sizeDelta = new Vector2(2000, 2000);
        child.sprite = new Sprite(white); child.color = new Color(0, 0, 1);
        // Forty small icons of one texture in a row: one batch whatever their number.
        for (int i = 0; i < 40; i++)
            Box(canvas.node, new Vector2(20 + i * 26, 100), new Vector2(20, 20)).node.AddComponent<Image>().sprite = new Sprite(white);
    }

    [SkippableFact]
    public void Widgets_draw_as_expected_in_the_window()
    {
        Skip.If(_x.display == null, _x.skipReason);
        setenv("DISPLAY", _x.display!, 1);
        setenv("LIBGL_ALWAYS_SOFTWARE", "1", 1);
        byte[]? px = null; int w = 0, h = 0;
        int frames = 0, batches = 0;
        var host = new RaylibHost();
        host.Run(new RaylibHost.Options
        {
            width = 540, height = 960,
            dataPath = Path.Combine(Path.GetTempPath(), "vr-uidraw-" + Guid.NewGuid().ToString("N")[..8]),
            boot = Build,
            afterFrame = () =>
            {
                if (++frames == 3) EngineLoop.CaptureNextFrame((p, pw, ph) => { px = p; w = pw; h = ph; });
                if (px != null) batches = host.backend.batchesLastFrame;
                return px == null && frames < 300;
            },
        });
        Assert.NotNull(px);
        Color32 At(float wx, float wy)
        {
            var s = Screen.WorldToScreen(new Vector2(wx, wy));
            int x = (int)s.X, y = (int)s.Y, i = (y * w + x) * 4;
            return new Color32(px![i], px[i + 1], px[i + 2], px[i + 3]);
        }
        void Near(Color32 want, Color32 got, string what) =>
            Assert.True(Math.Abs(want.r - got.r) < 24 && Math.Abs(want.g - got.g) < 24 && Math.Abs(want.b - got.b) < 24, $"{what}: expected {want}, got {got}");
        var bg = At(1000, 1900);
        // Nine-slice: the frame stays 10 units thick at any size; the middle is green.
        Near(Red, At(45, 1700), "sliced left border");
        Near(Green, At(60, 1700), "sliced middle near the border");
        Near(Green, At(240, 1700), "sliced centre");
        Near(Red, At(240, 1795), "sliced top border");
        // Fill: half blue, half background.
        Near(Blue, At(600, 1700), "filled half");
        Near(bg, At(800, 1700), "unfilled half");
        // Radial: lower-left quadrant only.
        Near(Green, At(140, 1200), "radial filled quadrant");
        Near(bg, At(340, 1200), "radial empty quadrant");
        Near(bg, At(140, 1400), "radial empty upper quadrant");
        // Grayscale: red turns into a mid grey (its luminance).
        var g = At(700, 1300);
        Assert.True(Math.Abs(g.r - g.g) < 8 && Math.Abs(g.g - g.b) < 8 && g.r > 40 && g.r < 120, $"grayscale got {g}");
        // Raw image: only the cyan half of the texture shows, stretched over the whole rectangle.
        Near(new Color32(0, 255, 255, 255), At(60, 800), "raw image left");
        Near(new Color32(0, 255, 255, 255), At(420, 800), "raw image right");
        // Mask: the child shows inside the padded area and nowhere else.
        Near(Blue, At(600, 800), "inside the mask");
        Near(bg, At(800, 800), "cut off by the padding");
        Near(bg, At(600, 1050), "outside the mask");
        // The whole screen is a handful of batches, not one per image.
        Assert.InRange(batches, 1, 12);
    }
}
