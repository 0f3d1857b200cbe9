/*
 * Follows vector art from JSON text to pixels: a library is parsed from in-memory templates and
 * sets, the rasteriser paints a part, and the texture cache keeps the result in memory and in
 * files named by content hash. The first class checks the painted pixels and when the cache
 * paints, reads from disk or takes an override picture. The second puts the cache under parallel
 * requests, a small memory budget and background loading. Each test instance has its own temporary
 * folder, and a second cache object on that folder plays the part of a later run.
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
    /// xUnit creates a new instance for each test case, so the file counts below start from an
    /// empty folder.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("vr-art-raster-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Both arguments are pasted in as raw JSON after the template entry, so a non-empty one must
    /// begin with a comma.
    /// </summary>
    static ArtLibrary Library(string palette = "", string parameters = "") =>
        ArtLibrary.FromTexts(new Dictionary<string, string> { ["t"] = Template },
            new Dictionary<string, string> { ["sets/s.json"] = $$"""{ "sets": { "box": { "type": "Shirt", "template": "t" {{palette}} {{parameters}} } } }""" });

    /// <summary>
    /// Rows are stored one after another at four bytes a pixel: at width 40, pixel (20, 20) starts
    /// at byte (20 × 40 + 20) × 4 = 3280.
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
        // The square spans 10 to 30 and its outline, 4 wide, spans 8 to 12 on the left edge. So
        // (20, 20) is pure fill, (2, 2) is outside everything, and x = 10 below falls within the
        // outline.
        Assert.Equal(new Color32(255, 0, 0, 255), Pixel(px, w, 20, 20));
        Assert.Equal(0, Pixel(px, w, 2, 2).a);
        // The outline is the red at half lightness, centred on the edge.
        var edge = Pixel(px, w, 10, 20);
        Assert.Equal(255, edge.a);
        Assert.InRange(edge.r, 110, 145);
        Assert.True(edge.g < 10 && edge.b < 10, edge.ToString());
        // The gradient runs from y = 40 to 60, so rows 40 and 59 are its first and last. Neither
        // sits exactly on a stop, hence the tolerances.
        var top = Pixel(px, w, 20, 40);
        var bottom = Pixel(px, w, 20, 59);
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
        // Density is part of the hash, and the hash names the cache file, so pictures of one part
        // at two densities do not overwrite each other.
        Assert.NotEqual(art.ContentHash(1f), art.ContentHash(2f));
    }

    [Fact]
    public void The_cache_paints_once_then_reads_the_same_pixels_back()
    {
        var lib = Library();
        var first = new ArtTextureCache(lib, _dir, null);
        var t1 = first.Get("box/square")!;
        // The second request returns the very same texture object from memory, which is why the
        // paint count stays at 1.
        Assert.Same(t1, first.Get("box/square"));
        Assert.Equal(1, first.rasterisedCount);
        string file = first.CachePath(lib.FindPart("box/square")!.picture);
        Assert.True(File.Exists(file));
        Assert.Equal(lib.FindPart("box/square")!.picture.ContentHash(1f) + PixelCacheFile.Extension, Path.GetFileName(file));

        // A new run (new cache object, same folder) reads the file instead of painting.
        var second = new ArtTextureCache(lib, _dir, null);
        var t2 = second.Get("box/square")!;
        Assert.Equal(0, second.rasterisedCount);
        Assert.Equal(1, second.readFromDiskCount);
        Assert.Equal(t1.pixels, t2.pixels);
        Assert.Equal("box/square", t2.name);
    }

    /// <summary>
    /// One case recolours the square, the other grows it from 20 to 22; each alters what is drawn
    /// and with it the content hash.
    /// </summary>
    [Theory]
    [InlineData(""", "materials": { "paint": "#00FF00" }""", "")]
    [InlineData("", """, "params": { "size": 22 }""")]
    public void A_content_change_gives_a_new_picture(string palette, string parameters)
    {
        var before = new ArtTextureCache(Library(), _dir, null);
        var old = before.Get("box/square")!;
        var changedLib = Library(palette, parameters);
        var after = new ArtTextureCache(changedLib, _dir, null);
        var fresh = after.Get("box/square")!;
        Assert.Equal(1, after.rasterisedCount);
        // The old file is still in the folder, but the changed art hashes to another name and
        // never matches it. Both files remain, so two are counted below.
        Assert.Equal(0, after.readFromDiskCount);
        Assert.NotEqual(old.pixels, fresh.pixels);
        Assert.Equal(2, Directory.GetFiles(_dir, "*" + PixelCacheFile.Extension).Length);
        Assert.Equal(ArtRasterizer.Rasterize(changedLib.FindPart("box/square")!.picture, 1f, out _, out _), fresh.pixels);
    }

    [Fact]
    public void A_damaged_cache_file_is_painted_again()
    {
        var lib = Library();
        var first = new ArtTextureCache(lib, _dir, null);
        var good = first.Get("box/square")!.pixels;
        // The junk goes under the correct file name, so the lookup does find a file and only its
        // content can make the cache reject it.
        File.WriteAllBytes(first.CachePath(lib.FindPart("box/square")!.picture), new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 });
        var second = new ArtTextureCache(lib, _dir, null);
        Assert.Equal(good, second.Get("box/square")!.pixels);
        Assert.Equal(1, second.rasterisedCount);
    }

    [Fact]
    public void A_picture_named_like_the_art_replaces_the_vector_art()
    {
        var overrides = Path.Combine(_dir, "override");
        // The override is 4×4 and plain green while the vector art is 40×60, so the size alone
        // shows which source was used.
        var picture = new byte[4 * 4 * 4];
        for (int i = 0; i < picture.Length; i += 4) { picture[i + 1] = 200; picture[i + 3] = 255; }
        PngFile.Write(Path.Combine(overrides, "box", "square.png"), picture, 4, 4);
        var cache = new ArtTextureCache(Library(), Path.Combine(_dir, "cache"), overrides);
        var t = cache.Get("box/square")!;
        Assert.Equal((4, 4), (t.width, t.height));
        Assert.Equal(picture, t.pixels);
        Assert.Equal(0, cache.rasterisedCount);
        // An unknown name gives null instead of throwing.
        Assert.Null(cache.Get("box/missing"));
    }
}

public sealed class ArtCacheThreadingTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("vr-art-threads-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // Eight squares of 40×40 (6,400 bytes each).
    static ArtLibrary Library() => ArtLibrary.FromTexts(
        new Dictionary<string, string> { ["t"] = """{ "materials": { "paint": "#FF0000" }, "parts": { "square": { "slot": "shirt", "size": [40, 40], "shapes": [ { "rect": [5, 5, 30, 30], "fill": "paint" } ] } } }""" },
        new Dictionary<string, string> { ["sets/s.json"] = "{ \"sets\": {" + string.Join(",", Enumerable.Range(0, 8).Select(i =>
            $$"""
            "box{{i}}": { "type": "Shirt", "template": "t", "materials": { "paint": "#{{i * 30:X2}}0000" } }
            """)) + "} }" });

    /// <summary>
    /// Matches the eight sets of Library. Their reds step by 30, from 00 to D2 in hex, so no two
    /// pictures have the same content or share a cache file.
    /// </summary>
    static string[] Arts => Enumerable.Range(0, 8).Select(i => $"box{i}/square").ToArray();

    [Fact]
    public void Many_threads_asking_at_once_paint_each_picture_once()
    {
        var cache = new ArtTextureCache(Library(), _dir, null);
        // Each of the eight pictures is asked for eight times, with the repeats spread over the
        // run so that threads can collide on one name.
        var asks = Enumerable.Range(0, 64).Select(i => Arts[i % 8]).ToArray();
        var got = new ArtPixels?[asks.Length];
        Parallel.For(0, asks.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => got[i] = cache.Pixels(asks[i]));
        Assert.Equal(8, cache.rasterisedCount);
        // Index i % 8 is the first ask for the same picture; every later ask must return that same
        // object, not an equal copy.
        for (int i = 0; i < asks.Length; i++) Assert.Same(got[i % 8], got[i]);
        Assert.Equal(8, Directory.GetFiles(_dir, "*" + PixelCacheFile.Extension).Length);
    }

    [Fact]
    public void Past_its_budget_the_cache_lets_old_pictures_go_and_reads_them_back_from_disk()
    {
        // Room for three pictures out of eight: 19,200 bytes against 51,200 in all. Prewarming
        // therefore has to let some go while still painting each one once.
        var cache = new ArtTextureCache(Library(), _dir, null, pixelBudgetBytes: 3 * 6400);
        cache.Prewarm(Arts);
        Assert.Equal(8, cache.rasterisedCount);
        Assert.InRange(cache.pixelBytesHeld, 6400, 3 * 6400);
        // Painted directly from a separate library, so this reference leaves the cache's counters
        // alone.
        var first = ArtRasterizer.Rasterize(Library().FindPart(Arts[0])!.picture, 1f, out _, out _);
        // A texture whose upload dropped its pixels takes them back through the disk cache.
        var tex = cache.Get(Arts[0])!;
        Assert.NotNull(tex.reloadPixels);
        Assert.False(tex.keepPixels);
        // Asking for the other seven pushes the first picture out of the budget. The reload must
        // then bring back identical bytes while the paint count stays at 8, which leaves the disk
        // as their source.
        foreach (var a in Arts.Skip(1)) cache.Pixels(a);
        Assert.Equal(first, tex.reloadPixels!());
        Assert.Equal(8, cache.rasterisedCount);
        Assert.True(cache.readFromDiskCount >= 1);
    }

    [Fact]
    public async Task A_request_loads_on_the_workers_and_a_missing_name_is_settled_too()
    {
        var cache = new ArtTextureCache(Library(), _dir, null);
        Assert.False(cache.IsReady(Arts[1]));
        // The library has no box9, yet the request must still finish. The timeout turns a request
        // that never completes into a failure instead of a hung run.
        await cache.Request([Arts[1], Arts[2], "box9/square"]).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(cache.IsReady(Arts[1]) && cache.IsReady(Arts[2]) && cache.IsReady("box9/square"));
        Assert.Null(cache.Get("box9/square"));
        Assert.Equal(2, cache.rasterisedCount);
        // The range covers items 1 and 2, both loaded already, so the returned task is complete at
        // once.
        Assert.True(cache.Request(Arts[1..3]).IsCompleted);
    }
}
