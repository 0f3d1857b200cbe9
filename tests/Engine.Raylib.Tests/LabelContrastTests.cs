/*
 * Measures how far label text stands out from the pixels drawn around it, first on the main tour
 * stops and then on a small probe scene. The tour test saves each picture and collects poor
 * readings; the probe test builds labels whose verdicts are known beforehand, which shows that
 * LabelContrast.Measure can both pass and fail a label. Both skip without a display and call
 * UseDisplay before a window opens. Pixels arrive in callbacks that fill captured locals, and the
 * assertions read those locals once the run is over.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Text;
using Game;
using VelvetRunway;

namespace Engine.Raylib.Tests;

/// <summary>
/// Every label of the main screens must stand out from what lies around its glyphs on the drawn frame, in the
/// 540×960 reference window and in a 1280×720 one (the wide layout): 4.5:1 for text under 18 px, 3:1 for larger text.
/// </summary>
public class LabelContrastTests : IClassFixture<XServer>
{
    private readonly XServer _x;
    public LabelContrastTests(XServer x) => _x = x;

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    private void UseDisplay()
    {
        // The native setenv is used because .NET on Unix keeps its own copy of the environment:
        // Environment.SetEnvironmentVariable would not reach native libraries in this process that
        // call getenv.
        setenv("DISPLAY", _x.display!, 1);
        setenv("LIBGL_ALWAYS_SOFTWARE", "1", 1);
    }

    /// <summary>
    /// OfType drops echoes whose target is null, and the set folds several echoes of one label into
    /// a single entry.
    /// </summary>
    static HashSet<Label> Echoes() =>
        Objects.FindObjectsOfType<LabelEcho>().Select(e => e.target).OfType<Label>().ToHashSet();

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Every_label_of_the_main_screens_is_readable(int width, int height)
    {
        Skip.If(_x.display == null, _x.skipReason);
        UseDisplay();
        var dir = Path.Combine(Path.GetTempPath(), "vr-contrast-" + Guid.NewGuid().ToString("N")[..8]);
        // Pictures go beside the test binaries, not into the temporary folder, so they outlive the
        // cleanup and can be looked at after a failure.
        var pictures = Path.Combine(AppContext.BaseDirectory, "window-captures", $"contrast-{width}x{height}");
        Directory.CreateDirectory(pictures);
        // Poor readings are gathered instead of asserted on the spot, so one run names each
        // failing label on each stop.
        var failures = new List<string>();
        int measured = 0, stops = 0;
        try
        {
            Program.VisitStops(TourStops.Main(), width, height, dir, 7, (stop, px, w, h) =>
            {
                stops++;
                PngFile.Write(Path.Combine(pictures, stop.name + ".png"), px, w, h);
                var readings = LabelContrast.Measure(px, w, h, Echoes());
                // A covered label has no visible glyphs to judge, so it counts neither as measured
                // nor as failed.
                foreach (var r in readings.Where(r => !r.hidden))
                {
                    measured++;
                    if (r.fails) failures.Add($"{stop.name}: {r}");
                }
            });
        }
        finally { try { Directory.Delete(dir, true); } catch { } }

        // These two checks keep the test from passing on nothing: the tour must reach each stop,
        // and the average must exceed three visible labels per stop. Ten stops, for example, need
        // at least 31 readings.
        Assert.Equal(TourStops.Main().Count, stops);
        Assert.True(measured > stops * 3, $"only {measured} labels were measured on {stops} screens");
        Assert.True(failures.Count == 0, $"{failures.Count} labels read poorly:\n" + string.Join("\n", failures));
    }

    static readonly Color Paper = Color.FromHex("#FBE3EE");

    /// <summary>Pale pink on pale pink fails, larger pale text with a dark outline passes, dark ink passes, a covered label is not measured.</summary>
    [SkippableFact]
    public void The_measure_tells_pale_text_from_outlined_and_dark_text_and_skips_covered_labels()
    {
        Skip.If(_x.display == null, _x.skipReason);
        UseDisplay();
        var labels = new Dictionary<string, Label>();
        List<LabelContrast.Reading>? readings = null;
        int frames = 0;
        var dir = Path.Combine(Path.GetTempPath(), "vr-contrast-probe-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            new RaylibHost().Run(new RaylibHost.Options
            {
                width = 540, height = 960, dataPath = dir,
                boot = () =>
                {
                    FontLibrary.Reset();
                    var canvas = Canvas.Create();
                    // The canvas is 1080×1920 units in a 540×960 window, two units to a pixel.
                    // Font size 30 is therefore about 15 px and falls under the 4.5:1 rule, while
                    // 44 and 60 are about 22 and 30 px and need only 3:1.
                    Solid(Box(canvas.node, new Rect(0, 0, 1080, 1920)), Paper);
                    Label Add(string name, float y, Color color, float size)
                    {
                        var l = Box(canvas.node, new Rect(60, y, 960, 120)).node.AddComponent<Label>();
                        l.text = "x250 +120 3/12";
                        l.fontSize = size;
                        l.color = color;
                        l.fontKind = FontKind.Title;
                        return labels[name] = l;
                    }
                    var pale = Color.FromHex("#F4A9C8");
                    Add("pale", 1600, pale, 30);
                    // An outline rescues large floating numbers; small text needs a darker colour instead.
                    Add("outlined", 1400, pale, 44).outlineColor = Color.FromHex("#7A2E5C");
                    Add("dark", 1200, Color.FromHex("#5B2B57"), 30);
                    Add("pale-large", 1000, Color.FromHex("#E98BB4"), 60);
                    Add("covered", 800, Color.FromHex("#5B2B57"), 30);
                    // Added last so that it draws over the label before it: 40 to 1040 by 780 to
                    // 940 encloses the label's box of 60 to 1020 by 800 to 920.
                    Solid(Box(canvas.node, new Rect(40, 780, 1000, 160)), Color.white);
                },
                afterFrame = () =>
                {
                    // The capture is asked for once, on frame 3. The run ends when the readings
                    // arrive, or at frame 300, where the null check below reports the missing
                    // capture.
                    if (++frames == 3)
                        EngineLoop.CaptureNextFrame((px, w, h) => readings = LabelContrast.Measure(px, w, h, labels.Values));
                    return readings == null && frames < 300;
                },
            });
        }
        finally { try { Directory.Delete(dir, true); } catch { } }

        Assert.NotNull(readings);
        // Maps each reading back to its probe name. ToDictionary throws on a repeated key and
        // First on an unknown label, so a label read twice or a stray one fails here.
        var by = readings!.ToDictionary(r => labels.First(kv => kv.Value == r.label).Key);
        Assert.True(by["pale"].fails, by["pale"].ToString());
        Assert.False(by["outlined"].fails, by["outlined"].ToString());
        Assert.False(by["dark"].fails, by["dark"].ToString());
        // Large text needs 3:1 only; this pink on pale pink still falls short of it.
        Assert.Equal(3.0, by["pale-large"].needed);
        Assert.True(by["pale-large"].fails, by["pale-large"].ToString());
        Assert.True(by["covered"].hidden, by["covered"].ToString());
    }

    /// <summary>
    /// Tints a plain white texture, so the colour drawn is the one passed in.
    /// </summary>
    private static void Solid(RectTransform rt, Color color)
    {
        var image = rt.node.AddComponent<Image>();
        image.sprite = new Sprite(Texture.Solid(4, 4, new Color32(255, 255, 255, 255), "solid"));
        image.color = color;
    }

    /// <summary>
    /// With anchors and pivot at zero, anchoredPosition is the lower-left corner measured from the
    /// parent's, so under the canvas node the rectangle is given directly in canvas units.
    /// </summary>
    private static RectTransform Box(Node parent, Rect world)
    {
        var rt = new Node("box", parent).AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(world.x, world.y);
        rt.sizeDelta = new Vector2(world.width, world.height);
        return rt;
    }
}
