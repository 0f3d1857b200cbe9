using Game.Art;

namespace Game.Tests;

/// <summary>
/// The choice-built eyes: each choice must really change the drawing, or items that pick different choices would
/// look the same while their sets read as different. An outline is a silhouette of its own; a pupil, lash, brow
/// or tear choice changes the picture inside or around it.
/// </summary>
public sealed class EyeChoicesTests
{
    static readonly string Template = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "art", "templates", "face", "eyes_styled.json"));

    /// <summary>The open and closed eyes of the template with these parameters, at half size.</summary>
    static (byte[] open, byte[] closed, int w) Draw(string parameters)
    {
        var art = ArtLibrary.FromTexts(new Dictionary<string, string> { ["face/eyes_styled"] = Template },
            new Dictionary<string, string> { ["sets/s.json"] = $$"""{ "sets": { "e": { "type": "Eyes", "template": "face/eyes_styled", "params": { {{parameters}} } } } }""" });
        byte[] open = ArtRasterizer.Rasterize(art.FindPart("e/open")!.picture, 0.5f, out int w, out _);
        byte[] closed = ArtRasterizer.Rasterize(art.FindPart("e/closed")!.picture, 0.5f, out _, out _);
        return (open, closed, w);
    }

    /// <summary>Share of pixels whose cover differs by more than half (the silhouette), and the mean difference
    /// per channel (0–255) over the whole picture.</summary>
    static (double silhouette, double picture) Compare(byte[] a, byte[] b)
    {
        int changed = 0, pixels = a.Length / 4;
        double sum = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            if (Math.Abs(a[i + 3] - b[i + 3]) > 128) changed++;
            for (int c = 0; c < 4; c++) sum += Math.Abs(a[i + c] - b[i + c]);
        }
        return ((double)changed / pixels, sum / a.Length);
    }

    [Fact]
    public void Each_outline_is_a_silhouette_of_its_own_open_and_closed()
    {
        var outlines = Enumerable.Range(0, 5).Select(k => Draw($"\"shape\": {k}")).ToList();
        for (int a = 0; a < outlines.Count; a++)
        {
            Assert.True(outlines[a].open.Where((v, i) => i % 4 == 3 && v > 128).Count() > 500, $"outline {a} draws almost nothing");
            for (int b = a + 1; b < outlines.Count; b++)
            {
                Assert.True(Compare(outlines[a].open, outlines[b].open).silhouette > 0.01, $"outlines {a} and {b} have one silhouette");
                Assert.True(Compare(outlines[a].closed, outlines[b].closed).picture > 0.3, $"outlines {a} and {b} close alike");
            }
        }
    }

    [Theory]
    [InlineData("pupil", 8)]
    [InlineData("lashes", 4)]
    [InlineData("brow", 4)]
    [InlineData("shine2", 1)]
    [InlineData("tear", 1)]
    public void Each_value_of_a_choice_draws_differently_from_every_other(string choice, int last)
    {
        // On two outlines, since the pieces follow the outline they sit on.
        foreach (int shape in new[] { 0, 3 })
        {
            var looks = Enumerable.Range(0, last + 1).Select(v => Draw($"\"shape\": {shape}, \"{choice}\": {v}").open).ToList();
            for (int a = 0; a < looks.Count; a++)
                for (int b = a + 1; b < looks.Count; b++)
                    { double d = Compare(looks[a], looks[b]).picture; Assert.True(d > 0.3, $"{choice} {a} and {b} look alike on outline {shape} ({d:0.000})"); }
        }
    }
}
