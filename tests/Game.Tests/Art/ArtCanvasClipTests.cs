using System.Numerics;
using Game.Art;

namespace Game.Tests.Art;

/// <summary>
/// Every shipped part keeps its ink inside its own canvas: the rasteriser cuts whatever reaches past the edge, which
/// shows as a bun or a brim sliced flat. Drawn once on its canvas and once on a canvas padded all round, any ink that
/// lands in the padding is ink the game never shows.
/// </summary>
public sealed class ArtCanvasClipTests
{
    static readonly string ArtRoot = Path.Combine(AppContext.BaseDirectory, "content", "art");

    // Coarse enough to draw every part quickly, fine enough that a few units of cut ink still cover a pixel.
    const float Density = 0.25f;
    const byte InkAlpha = 24;
    // One pixel here: the outer half of an outline where a shape meets its edge at a seam another part covers.
    const float Tolerance = 1 / Density;

    /// <summary>The sides of <paramref name="art"/>'s canvas that ink reaches past, with how far in art units, e.g. "top 20".</summary>
    internal static List<string> ClippedSides(VectorArt art)
    {
        // Pad by the canvas's own size: nothing a part draws strays further than that from where it belongs.
        float pad = MathF.Max(art.width, art.height);
        var padded = new VectorArt(art.name, art.width + 2 * pad, art.height + 2 * pad);
        var root = new ArtNode { transform = Matrix3x2.CreateTranslation(pad, pad) };
        root.children.AddRange(art.nodes);
        padded.nodes.Add(root);
        var rgba = ArtRasterizer.Rasterize(padded, Density, out int w, out int h);

        int left = (int)MathF.Floor(pad * Density), top = left;
        int right = (int)MathF.Ceiling((pad + art.width) * Density), bottom = (int)MathF.Ceiling((pad + art.height) * Density);
        int t = 0, b = 0, l = 0, r = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (rgba[(y * w + x) * 4 + 3] < InkAlpha) continue;
                t = Math.Max(t, top - y); b = Math.Max(b, y - bottom + 1); l = Math.Max(l, left - x); r = Math.Max(r, x - right + 1);
            }
        var sides = new List<string>();
        void Side(string name, int px) { if (px * (1 / Density) > Tolerance) sides.Add($"{name} {px / Density:0}"); }
        Side("top", t); Side("bottom", b); Side("left", l); Side("right", r);
        return sides;
    }

    [Fact]
    public void Ink_past_one_edge_is_reported_on_that_side_only()
    {
        var lib = ArtLibrary.FromTexts(new Dictionary<string, string> { ["t"] = """
            {
              "materials": { "m": "#808080" },
              "parts": {
                "inside": { "slot": "s", "size": [100, 100], "shapes": [ { "ellipse": [50, 50, 40], "fill": "m", "outline": true } ] },
                "over_top": { "slot": "s", "size": [100, 100], "shapes": [ { "ellipse": [50, 20, 40], "fill": "m" } ] },
                "over_right": { "slot": "s", "size": [100, 100], "shapes": [ { "rect": [60, 30, 60, 20], "fill": "m" } ] }
              }
            }
            """ }, new Dictionary<string, string> { ["sets/items.json"] = """{ "sets": { "x": { "type": "Shirt", "template": "t" } } }""" });
        Assert.Empty(ClippedSides(lib.FindPart("x/inside")!.picture));
        Assert.Equal(["top 20"], ClippedSides(lib.FindPart("x/over_top")!.picture));
        Assert.Equal(["right 20"], ClippedSides(lib.FindPart("x/over_right")!.picture));
    }

    [Fact]
    public void No_shipped_part_draws_past_its_canvas()
    {
        var lib = ArtLibrary.Load(ArtRoot);
        // Full-bleed scenes are meant to run off the screen's edges.
        var parts = lib.sets.Where(s => !s.isPicture).SelectMany(s => s.parts).ToList();
        Assert.NotEmpty(parts);
        var clipped = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(parts, part =>
        {
            var sides = ClippedSides(part.picture);
            if (sides.Count > 0) clipped.Add($"{part.setName}/{part.partName}: {string.Join(", ", sides)}");
        });
        Assert.True(clipped.IsEmpty, $"{clipped.Count} parts cut by their canvas:\n" + string.Join("\n", clipped.Order(StringComparer.Ordinal)));
    }
}
