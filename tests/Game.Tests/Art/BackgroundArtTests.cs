/*
 * Checks full-screen background art on three levels: the rules for picture sets and the rnd
 * function, using small templates written here; the shipped scenes and decors; and the validator
 * that compares costume items with the art they show. The shipped data comes from s_rig, loaded on
 * first use and shared by the tests that need it. Shipped pictures are rasterised at reduced scale
 * and judged by their alpha and by mean colours over areas, not against stored images.
 */
using System.Numerics;
using Engine;
using Game.Art;
using Game.Tests.Rig;

namespace Game.Tests.Art;

/// <summary>
/// Background scenes and decors as art: the picture kind of set (one screen-sized part, no skeleton slot), the
/// scattering function their templates use, and the shipped pictures themselves at full and thumbnail size.
/// </summary>
public sealed class BackgroundArtTests
{
    static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// Tests that use only the small templates do not load the content. Lazy also keeps an
    /// exception thrown by the loader, so one broken content file fails each test that touches this
    /// value with the same error.
    /// </summary>
    static readonly Lazy<CharacterRigData> s_rig = new(() => CharacterRigData.Load(ContentRoot));

    /// <summary>
    /// The slot and extraPart arguments are raw JSON fragments: slot must end with a comma and
    /// extraPart must begin with one, while empty ones leave a valid template.
    /// </summary>
    static string Picture(string size = "[1080, 1920]", string slot = "", string extraPart = "") => $$"""
        { "materials": { "sky": "#88CCFF" },
          "parts": { "scene": { {{slot}} "size": {{size}}, "shapes": [ { "rect": [0, 0, 1080, 1920], "fill": "sky" } ] } {{extraPart}} } }
        """;

    /// <summary>
    /// The set's type decides which rules apply: the same template is accepted as "Background" and
    /// refused as "Hat", which needs a slot.
    /// </summary>
    static ArtLibrary Library(string template, string type) =>
        ArtLibrary.FromTexts([new("background/test", template)],
            [new("sets/backgrounds.json", $$"""{ "sets": { "background_test": { "type": "{{type}}", "template": "background/test" } } }""")]);

    [Fact]
    public void A_picture_set_is_one_screen_sized_part_without_a_slot()
    {
        var lib = Library(Picture(), "Background");
        var set = lib.FindSet("background_test")!;
        Assert.True(set.isPicture);
        Assert.Same(set.parts[0], set.picture);
        Assert.Equal("background_test/scene", set.picture!.art);
        Assert.Equal(ArtSet.PictureSize, set.picture.size);
        // The set and the lookup by name must lead to the same object, not to two expansions of
        // it.
        Assert.Same(set.picture, lib.FindPart("background_test/scene"));
    }

    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "two parts", Picture(extraPart: """, "more": { "size": [1080, 1920], "shapes": [] }"""), "Background", "has 2 parts" },
        { "a slot", Picture(slot: "\"slot\": \"hat\","), "BackgroundDecor", "names slot \"hat\"" },
        { "the wrong size", Picture(size: "[1080, 1080]"), "Background", "must be 1080×1920" },
        { "a rig part without a slot", Picture(), "Hat", "needs a \"slot\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_set_of_the_wrong_kind_is_refused_with_its_place(string @case, string template, string type, string expected)
    {
        var e = Assert.Throws<ArtFormatException>(() => Library(template, type));
        Assert.True(e.reason.Contains(expected, StringComparison.Ordinal), $"{@case}: {e.Message}");
        // The fault is placed in the set file because the template breaks no rule by itself; only
        // the type named in the set makes it wrong.
        Assert.Equal("sets/backgrounds.json", e.file);
        Assert.True(e.line > 0, @case);
    }

    /// <summary>The x of each of 2000 scattered dots, as a template expands them.</summary>
    static List<float> Scattered(string expression)
    {
        // The outer index is named k by "as" and the inner one keeps the name i, so k * 8 + i
        // takes each value from 0 to 1999 once. The factor 1000 turns the unit range into art
        // units and is divided out again below.
        string template = $$"""
            { "parts": { "scene": { "size": [1080, 1920], "shapes": [
              { "repeat": 250, "as": "k", "group": [ { "repeat": 8, "rect": ["{{expression}} * 1000", 0, 1, 1], "fill": "#000000" } ] } ] } } }
            """;
        var art = Library(template, "Background").FindSet("background_test")!.picture!.picture;
        // Each outer copy is one node and its eight rectangles are its children, so flattening one
        // level gives 250 * 8 values in seed order.
        return art.nodes.SelectMany(g => g.children).Select(n => n.path!.points[0].X / 1000f).ToList();
    }

    [Fact]
    public void Scattering_is_fixed_per_seed_and_spreads_over_the_unit_range()
    {
        var values = Scattered("rnd(k * 8 + i + 0.37)");
        Assert.Equal(2000, values.Count);
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(values, Scattered("rnd(k * 8 + i + 0.37)"));
        // Ten equal bins each get about a tenth; a stuck or clumping mix would not.
        var bins = values.GroupBy(v => Math.Min(9, (int)(v * 10))).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(10, bins.Count);
        // An even spread puts 200 of the 2000 values in each bin, and the band allows 60 either
        // way. An empty bin would be missing from the dictionary, which the count of ten catches.
        Assert.All(bins.Values, n => Assert.InRange(n, 140, 260));
        // Seeds a tenth apart are unrelated, so "rnd(i + 0.1)" and "rnd(i + 0.2)" place x and y independently.
        var other = Scattered("rnd(k * 8 + i + 0.47)");
        // Two independent values lie within 0.01 of each other about 2% of the time, roughly 40
        // pairs in 2000. A limit of 100 tolerates chance but not seeds that move together.
        Assert.True(values.Zip(other).Count(p => MathF.Abs(p.First - p.Second) < 0.01f) < 100);
    }

    static List<ArtSet> Pictures(string type) => s_rig.Value.art.sets.Where(s => s.type == type).ToList();

    /// <summary>
    /// Averages each channel over x0 to x1 and y0 to y1, the end values excluded, in pixels of the
    /// raster and not in art units. The area must not be empty: n would be 0 and the means NaN.
    /// </summary>
    static (double r, double g, double b, double a) Mean(byte[] px, int w, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0, a = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, n++)
            {
                int k = (y * w + x) * 4;
                r += px[k]; g += px[k + 1]; b += px[k + 2]; a += px[k + 3];
            }
        return (r / n, g / n, b / n, a / n);
    }

    [Fact]
    public void Shipped_scenes_cover_the_screen_and_no_two_look_alike()
    {
        var scenes = Pictures("Background");
        Assert.NotEmpty(scenes);
        var thumbs = new List<(string name, byte[] px)>();
        foreach (var set in scenes)
        {
            // Scenes are shown as pictures, so the skeleton must have no skin under the set's
            // name.
            Assert.Null(s_rig.Value.skeleton.FindSkin(set.name));
            var px = ArtRasterizer.Rasterize(set.picture!.picture, 0.1f, out int w, out int h);
            Assert.Equal((108, 192), (w, h));
            // Starts at 3 and steps by 4 to visit alpha bytes only; i / 4 is the pixel number,
            // from which the message works out column and row.
            for (int i = 3; i < px.Length; i += 4)
                Assert.True(px[i] == 255, $"{set.name}: see-through pixel at {i / 4 % w},{i / 4 / w}");
            thumbs.Add((set.name, px));
        }
        // Starting j after i compares each pair once. The size check above guarantees buffers of
        // equal length, so one index serves both.
        for (int i = 0; i < thumbs.Count; i++)
            for (int j = i + 1; j < thumbs.Count; j++)
            {
                double diff = 0;
                for (int k = 0; k < thumbs[i].px.Length; k += 4)
                    diff += Math.Abs(thumbs[i].px[k] - thumbs[j].px[k]) + Math.Abs(thumbs[i].px[k + 1] - thumbs[j].px[k + 1]) + Math.Abs(thumbs[i].px[k + 2] - thumbs[j].px[k + 2]);
                // Alpha was left out of the sum, so the divisor is three channels per pixel: 108 *
                // 192 * 3 = 62208. The result is a mean difference per channel on the scale 0 to
                // 255.
                diff /= thumbs[i].px.Length / 4 * 3;
                Assert.True(diff > 20, $"{thumbs[i].name} and {thumbs[j].name} look alike (mean difference {diff:0.0})");
            }
    }

    [Fact]
    public void Shipped_decors_show_pieces_and_keep_the_character_readable()
    {
        var decors = Pictures("BackgroundDecor");
        Assert.NotEmpty(decors);
        foreach (var set in decors)
        {
            var px = ArtRasterizer.Rasterize(set.picture!.picture, 0.1f, out int w, out int h);
            double whole = Mean(px, w, 0, 0, w, h).a;
            // The character stands in the middle column between y 300 and the floor line at 1450.
            double middle = Mean(px, w, 36, 30, 72, 145).a;
            Assert.True(whole > 1.5, $"{set.name} is nearly empty (mean alpha {whole:0.0})");
            // The whole includes the middle, so a decor spread evenly over the screen gives about
            // equal means and fails; the pieces have to gather away from the character.
            Assert.True(middle < whole * 0.9, $"{set.name} crowds the character (mean alpha {middle:0.0} over the middle, {whole:0.0} overall)");
        }
    }

    [Fact]
    public void A_scene_rasterises_at_thumbnail_size_through_its_own_cache()
    {
        var set = Pictures("Background")[0];
        // The random suffix gives an empty folder on each run; a leftover one would let the cache
        // read from disk and leave rasterisedCount at 0.
        string folder = Path.Combine(Path.GetTempPath(), "vr-bg-thumb-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var thumbs = new ArtTextureCache(s_rig.Value.art, folder, null, pixelsPerUnit: 0.125f);
            var thumb = thumbs.Get(set.picture!.art)!;
            // An eighth of 1080×1920 is exactly 135×240, so each thumbnail pixel stands for a
            // block of 8×8 full-size pixels.
            Assert.Equal((135, 240), (thumb.width, thumb.height));
            Assert.Equal(1, thumbs.rasterisedCount);
            var again = new ArtTextureCache(s_rig.Value.art, folder, null, pixelsPerUnit: 0.125f).Get(set.picture.art)!;
            Assert.Equal(thumb.pixels, again.pixels);

            // The small picture is the big one in small: block means agree.
            var full = ArtRasterizer.Rasterize(set.picture.picture, 1f, out int fw, out _);
            // Blocks of 45×40 tile the thumbnail exactly, three across and six down, and match
            // blocks of 360×320 in the full picture. Means are compared because single edge pixels
            // may differ between scales. The limit of 12 is for the three channel differences
            // added together.
            for (int by = 0; by < 240; by += 40)
                for (int bx = 0; bx < 135; bx += 45)
                {
                    var s = Mean(thumb.pixels!, 135, bx, by, bx + 45, by + 40);
                    var f = Mean(full, fw, bx * 8, by * 8, (bx + 45) * 8, (by + 40) * 8);
                    Assert.InRange(Math.Abs(s.r - f.r) + Math.Abs(s.g - f.g) + Math.Abs(s.b - f.b), 0, 12);
                }
        }
        finally
        {
            // The folder may not exist if the test failed early; deleting it regardless would
            // throw and hide the first error.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_validator_refuses_a_background_that_shows_a_decor_picture()
    {
        // Both items show the same decor picture and differ in type and slot, so the validator
        // must compare the item's type with the type of the set that owns the art.
        var items = new List<Costume>
        {
            new("background_wrong", CostumeType.Background, CostumeCharacterType.Default,
                attachments: [new CostumeAttachment("background", "backgrounddecor_petals/decor")]),
            new("backgrounddecor_right", CostumeType.BackgroundDecor, CostumeCharacterType.Default,
                attachments: [new CostumeAttachment("backgroundDecor", "backgrounddecor_petals/decor")]),
        };
        var problems = CostumeValidator.Validate(items, [], null, s_rig.Value);
        Assert.Contains(problems, p => p.Contains("\"background_wrong\" shows \"backgrounddecor_petals/decor\", which is BackgroundDecor art"));
        Assert.DoesNotContain(problems, p => p.Contains("backgrounddecor_right"));
    }
}
