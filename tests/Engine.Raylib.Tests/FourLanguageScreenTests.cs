/*
 * Renders one scene through RaylibHost and judges the captured pixels. Build places the labels and
 * the character and returns the world rectangles they should fill; the test runs the host until a
 * frame is captured, saves it as a PNG and measures how much of each rectangle differs from the
 * paper colour. Those rectangles tie the scene to the checks, so moving a label's box in Build
 * also moves the area checked. The test is skipped when the XServer fixture has no display.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Skeleton;
using Engine.Text;
using Game.Art;

namespace Engine.Raylib.Tests;

/// <summary>
/// The window backend draws a screen of labels in every language of the string tables (and the Chinese notice)
/// beside a dressed character of the shipped rig; the frame is kept as a picture to look at.
/// </summary>
public class FourLanguageScreenTests : IClassFixture<XServer>
{
    private readonly XServer _x;
    public FourLanguageScreenTests(XServer x) => _x = x;

    /// <summary>
    /// Changes the C environment that native libraries read; on Unix,
    /// Environment.SetEnvironmentVariable changes only the runtime's own copy.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    /// <summary>
    /// Used both to paint the background and as the reference for IsPaper, so the two cannot drift
    /// apart.
    /// </summary>
    static readonly Color32 Paper = new(255, 246, 236, 255);
    static readonly Color Ink = new(0.16f, 0.1f, 0.22f);
    static readonly string[] Outfit =
        { "hair_twintails_sky", "eyes_round_violet", "mouth_smile", "cheeks_blush", "shirt_sailor_navy", "skirt_pleated_pink", "shoes_maryjane_plum" };

    /// <summary>A language's lines and the world rectangle its label fills.</summary>
    sealed record Block(string what, string text, Rect world);

    private static RectTransform Box(Node parent, Rect world)
    {
        var rt = new Node("box", parent).AddComponent<RectTransform>();
        // With anchors and pivot at zero, position and size are plain offsets from the parent's
        // lower-left corner.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(world.x, world.y);
        rt.sizeDelta = new Vector2(world.width, world.height);
        return rt;
    }

    private static (List<Block> blocks, Rect character, SkeletonGraphic graphic) Build(string artCache)
    {
        FontLibrary.Reset();
        Localization.Reset();
        Localization.Initialize();
        var canvas = Canvas.Create();
        var paper = Box(canvas.node, new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)).node.AddComponent<Image>();
        paper.sprite = new Sprite(Texture.Solid(4, 4, new Color32(255, 255, 255, 255), "paper"));
        paper.color = new Color(Paper.r / 255f, Paper.g / 255f, Paper.b / 255f);

        // One entry per language plus the notice; the later count of 5 therefore relies on four
        // languages.
        var texts = Localization.languages
            .Select(l => (l.code, $"{l.name}: {Localization.GetString(l.code, "DressUp", "confirm_exit_archive")}"))
            .Append(("notice", Localization.GetString("en", "Notice", "photo_saved_album")))
            .ToList();
        var blocks = new List<Block>();
        for (int i = 0; i < texts.Count; i++)
        {
            // Rows go downwards: the first box spans y 1650 to 1780 and the second 1500 to 1630,
            // leaving a gap of 20 units.
            var world = new Rect(40, 1800 - 150 * (i + 1), 1000, 130);
            var label = Box(canvas.node, world).node.AddComponent<Label>();
            label.text = texts[i].Item2;
            label.fontSize = 46;
            label.wrap = true;
            label.color = Ink;
            label.alignment = TextAlignment.MiddleLeft;
            blocks.Add(new Block(texts[i].Item1, texts[i].Item2, world));
        }

        // The character stands on a floor line below the text; the rig's units put its feet at the origin.
        var rig = CharacterRigData.Load(Content.root);
        var stand = Box(canvas.node, new Rect(540, 60, 0, 0));
        stand.node.localScale = new Vector3(0.7f, 0.7f, 1);
        var graphic = stand.node.AddComponent<SkeletonGraphic>();
        graphic.textures = rig.TextureSource(new ArtTextureCache(rig.art, artCache, null, 0.5f));
        graphic.startingAnimation = rig.idleAnimation;
        graphic.skeletonData = rig.skeleton;
        // The base skins and the outfit are merged, since SetSkin takes a single skin.
        var combined = new Skin("outfit");
        foreach (var name in rig.baseSkins.Concat(Outfit)) combined.AddSkin(rig.skeleton.FindSkin(name)!);
        graphic.skeleton!.SetSkin(combined);
        graphic.skeleton.SetSlotsToSetupPose();
        // Tinted after the slots are put back to their setup pose, so that the reset cannot undo
        // the colour.
        foreach (var s in rig.bodySlots) graphic.skeleton.FindSlot(s)!.SetColor(Color.FromHex("#FFE0CC"));
        var frame = CharacterPreview.FullBody;
        // Repeats the stand's offset (540, 60) and its 0.7 scale; change them together or the
        // check looks at the wrong area.
        var character = new Rect(540 + frame.x * 0.7f, 60 + frame.y * 0.7f, frame.width * 0.7f, frame.height * 0.7f);
        return (blocks, character, graphic);
    }

    [SkippableFact]
    public void Labels_in_every_language_and_a_dressed_character_draw_in_the_window()
    {
        Skip.If(_x.display == null, _x.skipReason);
        setenv("DISPLAY", _x.display!, 1);
        // Makes Mesa render in software, so no graphics card is needed. Both variables must be set
        // before the host opens its window.
        setenv("LIBGL_ALWAYS_SOFTWARE", "1", 1);
        var dir = Path.Combine(Path.GetTempPath(), "vr-four-" + Guid.NewGuid().ToString("N")[..8]);
        byte[]? px = null; int w = 0, h = 0, frames = 0;
        List<Block> blocks = new();
        Rect character = default;
        SkeletonGraphic? graphic = null;
        IReadOnlyCollection<int> missing = Array.Empty<int>();
        int skeletonQuads = 0;
        try
        {
            new RaylibHost().Run(new RaylibHost.Options
            {
                width = 540, height = 960,
                dataPath = Path.Combine(dir, "data"),
                boot = () => (blocks, character, graphic) = Build(Path.Combine(dir, "art-cache")),
                afterFrame = () =>
                {
                    // The capture is requested once, on the third frame, and its callback fills
                    // px.
                    if (++frames == 3) EngineLoop.CaptureNextFrame((p, pw, ph) => { px = p; w = pw; h = ph; });
                    if (px != null)
                    {
                        missing = FontLibrary.missingCodepoints.ToArray();
                        skeletonQuads = graphic?.lastQuadCount ?? 0;
                    }
                    // Runs until the pixels arrive; after 300 frames it gives up and the null
                    // check below fails instead of the test hanging.
                    return px == null && frames < 300;
                },
            });
        }
        finally { try { Directory.Delete(dir, true); } catch { } }

        Assert.NotNull(px);
        var png = Path.Combine(AppContext.BaseDirectory, "window-captures", "four-languages.png");
        PngFile.Write(png, px!, w, h);
        Directory.CreateDirectory("/tmp/vr-smoke");
        File.Copy(png, "/tmp/vr-smoke/four-languages.png", overwrite: true);

        Assert.Equal(5, blocks.Count);
        Assert.Empty(missing);
        Assert.InRange(skeletonQuads, 15, 200);

        // Sums the three channel differences, so near-paper shades pass as paper: pure white
        // differs by 0 + 9 + 19 = 28, which is under 60.
        bool IsPaper(int i) => Math.Abs(px![i] - Paper.r) + Math.Abs(px[i + 1] - Paper.g) + Math.Abs(px[i + 2] - Paper.b) < 60;
        // Share of pixels in a world rectangle that are not the paper colour, and how many colours they take.
        (double ink, int colours) Coverage(Rect world)
        {
            // World y grows upwards and screen y downwards, so the top-left pixel comes from xMin
            // and yMax.
            var a = Screen.WorldToScreen(new Vector2(world.xMin, world.yMax));
            var b = Screen.WorldToScreen(new Vector2(world.xMax, world.yMin));
            int x0 = Math.Max(0, (int)a.X), y0 = Math.Max(0, (int)a.Y), x1 = Math.Min(w, (int)b.X), y1 = Math.Min(h, (int)b.Y);
            int inked = 0, total = 0;
            var seen = new HashSet<int>();
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    int i = (y * w + x) * 4;
                    total++;
                    if (IsPaper(i)) continue;
                    inked++;
                    // Keeps the top four bits of each channel, so close shades count as one
                    // colour: (255, 224, 204) becomes 15, 14 and 12. Counting stops at 64, well
                    // above the limits tested below.
                    if (seen.Count < 64) seen.Add((px![i] >> 4) | (px[i + 1] >> 4 << 4) | (px[i + 2] >> 4 << 8));
                }
            // An empty rectangle yields zero ink, which fails the lower bounds below instead of
            // dividing by zero.
            return (total == 0 ? 0 : inked / (double)total, seen.Count);
        }

        Assert.True(Coverage(new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)).colours > 8, "the frame is nearly one colour");
        foreach (var block in blocks)
        {
            var (ink, _) = Coverage(block.world);
            // Glyph strokes cover a few per cent of a line's box; a filled box or fallback squares would cover far more.
            Assert.True(ink > 0.02 && ink < 0.45, $"{block.what} \"{block.text}\": {ink:P1} of its box is inked");
        }
        // The gap between two blocks stays clean: no text spills outside its box.
        var gap = blocks[0].world;
        // The strip spans y 1632 to 1646, inside the gap from 1630 to 1650, so rounding at the box
        // edges does not count as a spill.
        Assert.True(Coverage(new Rect(gap.x, gap.y - 18, gap.width, 14)).ink < 0.01, "ink between the first two blocks");

        var (body, shades) = Coverage(character);
        // The lower bound catches a missing character, the upper one a frame filled almost solid.
        Assert.True(body > 0.12 && body < 0.7, $"the character covers {body:P1} of its frame");
        Assert.True(shades > 12, $"the character shows only {shades} colours");
    }
}
