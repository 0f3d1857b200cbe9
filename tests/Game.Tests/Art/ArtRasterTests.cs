/*
 * Checks that vector art is painted to the expected pixels and that ArtTextureCache reuses, renews
 * or overrides them correctly. Library expands the small template, and the tests then either paint
 * it with ArtRasterizer or ask a cache for "box/square". A second cache object over the same
 * folder plays the part of a later run; rasterisedCount and readFromDiskCount tell whether a
 * picture was painted or read.
 */
using Engine;
using Game.Art;

namespace Game.Tests.Art;

public sealed class ArtRasterTests : IDisposable
{
    // A red square with its outline on a 40×40 canvas, and a vertical two-stop gradient band below it.
    const string Template = """
        {
          "params": { "size": 20 },
          "materials": { "paint": "#FF0000", "sky": "#0000FF" },
          "parts": {
            "square": {
              "slot": "shirt",
              "size": [40, 60],
              "shapes": [
                { "rect": [10, 10, "size", "size"], "fill": "paint", "outline": true, "width": 4 },
                { "rect": [0, 40, 40, 20], "fill": { "linear": [0, 40, 0, 60], "stops": ["#FFFFFF", "sky"] } }
              ]
            }
          }
        }
        """;

    /// <summary>
    /// A folder per test instance, so each test starts with an empty cache and can count the files
    /// in it.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("vr-art-raster-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Both arguments are raw JSON fragments placed straight after the template name, so a
    /// non-empty one must begin with its own comma.
    /// </summary>
    static ArtLibrary Library(string palette = "", string parameters = "") =>
        ArtLibrary.FromTexts(new Dictionary<string, string> { ["t"] = Template },
            new Dictionary<string, string> { ["sets/s.json"] = $$"""{ "sets": { "box": { "type": "Shirt", "template": "t" {{palette}} {{parameters}} } } }""" });

    /// <summary>
    /// Rows follow each other without padding, so in a picture 40 wide the pixel (20, 20) starts at
    /// byte (20 * 40 + 20) * 4 = 3280.
    /// </summary>
    static Color32 Pixel(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Fact]
    public void Fills_outlines_and_gradients_land_where_the_art_says()
    {
        var art = Library().FindPart("box/square")!.picture;
        var px = ArtRasterizer.Rasterize(art, 1f, out int w, out int h);
        Assert.Equal((40, 60), (w, h));
        Assert.Equal(new Color32(255, 0, 0, 255), Pixel(px, w, 20, 20));
        Assert.Equal(0, Pixel(px, w, 2, 2).a);
        // The outline is the red at half lightness, centred on the edge.
        var edge = Pixel(px, w, 10, 20);
        // The line is 4 wide and centred on x = 10, so it spans 8 to 12 and covers this pixel
        // fully. Half the lightness of pure red leaves a red channel near 128.
        Assert.Equal(255, edge.a);
        Assert.InRange(edge.r, 110, 145);
        Assert.True(edge.g < 10 && edge.b < 10, edge.ToString());
        var top = Pixel(px, w, 20, 40);
        var bottom = Pixel(px, w, 20, 59);
        // The gradient runs from y 40 to 60, so the first and last pixel rows lie slightly inside
        // its ends and are nearly, not exactly, white and blue; hence limits instead of equality.
        Assert.True(top.r > 240 && top.g > 240, top.ToString());
        Assert.True(bottom.b > 240 && bottom.r < 20, bottom.ToString());
    }

    [Fact]
    public void Rasterising_is_deterministic_and_scales_with_pixel_density()
    {
        var art = Library().FindPart("box/square")!.picture;
        var a = ArtRasterizer.Rasterize(art, 1f, out _, out _);
        var b = ArtRasterizer.Rasterize(art, 1f, out _, out _);
        Assert.Equal(a, b);
        ArtRasterizer.Rasterize(art, 2f, out int w2, out int h2);
        Assert.Equal((80, 120), (w2, h2));
        // Density is part of the hash. Without it, pictures of two scales would share one cache
        // file name.
        Assert.NotEqual(art.ContentHash(1f), art.ContentHash(2f));
    }

    [Fact]
    public void The_cache_paints_once_then_reads_the_same_pixels_back()
    {
        var lib = Library();
        var first = new ArtTextureCache(lib, _dir, null);
        var t1 = first.Get("box/square")!;
        // A second request to the same cache must return the very same texture object, so the
        // count stays at one.
        Assert.Same(t1, first.Get("box/square"));
        Assert.Equal(1, first.rasterisedCount);
        string file = first.CachePath(lib.FindPart("box/square")!.picture);
        Assert.True(File.Exists(file));
        Assert.Equal(lib.FindPart("box/square")!.picture.ContentHash(1f) + ".png", Path.GetFileName(file));

        // A new run (new cache object, same folder) reads the file instead of painting.
        var second = new ArtTextureCache(lib, _dir, null);
        var t2 = second.Get("box/square")!;
        Assert.Equal(0, second.rasterisedCount);
        Assert.Equal(1, second.readFromDiskCount);
        // The pixels have to come through the PNG file unchanged, byte for byte.
        Assert.Equal(t1.pixels, t2.pixels);
        // The texture carries the art name, although the file it was read from is named after the
        // hash.
        Assert.Equal("box/square", t2.name);
    }

    [Theory]
    [InlineData(""", "materials": { "paint": "#00FF00" }""", "")]
    [InlineData("", """, "params": { "size": 22 }""")]
    public void A_content_change_gives_a_new_picture(string palette, string parameters)
    {
        // The old picture must be on disk before the changed library is asked, or the test could
        // not show that the stale file is passed over.
        var before = new ArtTextureCache(Library(), _dir, null);
        var old = before.Get("box/square")!;
        var changedLib = Library(palette, parameters);
        var after = new ArtTextureCache(changedLib, _dir, null);
        var fresh = after.Get("box/square")!;
        Assert.Equal(1, after.rasterisedCount);
        Assert.Equal(0, after.readFromDiskCount);
        Assert.NotEqual(old.pixels, fresh.pixels);
        // The new content has a new hash and so a new file; the old file stays beside it.
        Assert.Equal(2, Directory.GetFiles(_dir, "*.png").Length);
        Assert.Equal(ArtRasterizer.Rasterize(changedLib.FindPart("box/square")!.picture, 1f, out _, out _), fresh.pixels);
    }

    [Fact]
    public void A_damaged_cache_file_is_painted_again()
    {
        var lib = Library();
        var first = new ArtTextureCache(lib, _dir, null);
        var good = first.Get("box/square")!.pixels;
        // The art is unchanged, so its path is too, and the next cache finds this file. It begins
        // like a PNG but cannot be decoded, which must lead to repainting and not to an exception.
        File.WriteAllBytes(first.CachePath(lib.FindPart("box/square")!.picture), new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 });
        var second = new ArtTextureCache(lib, _dir, null);
        Assert.Equal(good, second.Get("box/square")!.pixels);
        Assert.Equal(1, second.rasterisedCount);
    }

    [Fact]
    public void A_picture_named_like_the_art_replaces_the_vector_art()
    {
        var overrides = Path.Combine(_dir, "override");
        var picture = new byte[4 * 4 * 4];
        // Opaque green at 4×4, so size and colour both differ from the 40×60 vector art and show
        // which source was used.
        for (int i = 0; i < picture.Length; i += 4) { picture[i + 1] = 200; picture[i + 3] = 255; }
        // The path below the override folder mirrors the art name, "box/square" plus ".png".
        // Nothing here creates the folders, so PngFile.Write has to.
        PngFile.Write(Path.Combine(overrides, "box", "square.png"), picture, 4, 4);
        var cache = new ArtTextureCache(Library(), Path.Combine(_dir, "cache"), overrides);
        var t = cache.Get("box/square")!;
        Assert.Equal((4, 4), (t.width, t.height));
        Assert.Equal(picture, t.pixels);
        Assert.Equal(0, cache.rasterisedCount);
        // A name found neither in the overrides nor in the library gives null, not an exception.
        Assert.Null(cache.Get("box/missing"));
    }
}
