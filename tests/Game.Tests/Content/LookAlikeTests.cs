using Engine;
using Game.Screens;

namespace Game.Tests;

/// <summary>
/// Items of one slot as a player glances at the dress-up grid: two thumbnails with the same outline must not also
/// share their colours. The per-pixel check of the art sets misses this when the items differ only in a small area
/// (an iris, a collar, a buckle), since the large shared area averages the difference away.
/// </summary>
public sealed class LookAlikeTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();

    public void Dispose() => _game.Dispose();

    /// <summary>A glance: the thumbnail boxed down to this many pixels a side.</summary>
    const int Glance = 48;
    /// <summary>Cover that counts as the item's own (the faint mannequin under it stays below).</summary>
    const float Solid = 0.6f;
    /// <summary>Outlines this alike (intersection over union of the solid pixels) count as one silhouette.</summary>
    const double SameOutline = 0.95;
    /// <summary>The least mean colour difference (0–255 per channel, over the shared pixels) such items need.</summary>
    const double MinColourDifference = 20;
    /// <summary>Outlines this alike read as one cut of shoe, whatever the colours.</summary>
    const double SameCut = 0.97;

    readonly record struct Look(string skin, bool[] solid, float[] rgb);

    static Look? GlanceAt(Costume item)
    {
        if (ItemThumbnails.Get(item)?.texture is not { pixels: { } px } texture) return null;
        int w = texture.width, f = w / Glance;
        var solid = new bool[Glance * Glance];
        var rgb = new float[Glance * Glance * 3];
        for (int y = 0; y < Glance; y++)
            for (int x = 0; x < Glance; x++)
            {
                float a = 0, r = 0, g = 0, b = 0;
                for (int yy = 0; yy < f; yy++)
                    for (int xx = 0; xx < f; xx++)
                    {
                        int i = ((y * f + yy) * w + x * f + xx) * 4;
                        float al = px[i + 3] / 255f;
                        a += al; r += px[i] * al; g += px[i + 1] * al; b += px[i + 2] * al;
                    }
                int k = y * Glance + x;
                solid[k] = a / (f * f) > Solid;
                if (a > 0) { rgb[k * 3] = r / a; rgb[k * 3 + 1] = g / a; rgb[k * 3 + 2] = b / a; }
            }
        return new Look(item.skin, solid, rgb);
    }

    static (double outline, double colour) Compare(Look a, Look b)
    {
        int both = 0, either = 0;
        double colour = 0;
        for (int k = 0; k < a.solid.Length; k++)
        {
            if (a.solid[k] || b.solid[k]) either++;
            if (!(a.solid[k] && b.solid[k])) continue;
            both++;
            for (int c = 0; c < 3; c++) colour += Math.Abs(a.rgb[k * 3 + c] - b.rgb[k * 3 + c]);
        }
        return (either == 0 ? 1 : (double)both / either, both == 0 ? 255 : colour / (both * 3));
    }

    [Fact]
    public void Items_of_a_slot_with_the_same_outline_differ_in_colour_at_a_glance()
    {
        if (Objects.FindObjectOfType<CostumeManager>() == null) new Node("CostumeManager").AddComponent<CostumeManager>();
        var faults = new List<string>();
        int compared = 0;
        foreach (var slot in CostumeManager.costumes.GroupBy(c => c.type))
        {
            // Colours and scenes are checked by their colour and art elsewhere.
            if (slot.Key is CostumeType.BodyColor or CostumeType.Background or CostumeType.BackgroundSolid
                or CostumeType.BackgroundGradient or CostumeType.BackgroundDecor)
                continue;
            var looks = new List<Look>();
            foreach (Costume item in slot)
            {
                if (GlanceAt(item) is { } look) looks.Add(look);
                else faults.Add($"{item.skin}: no thumbnail");
            }
            for (int i = 0; i < looks.Count; i++)
                for (int j = i + 1; j < looks.Count; j++)
                {
                    compared++;
                    var (outline, colour) = Compare(looks[i], looks[j]);
                    if (outline >= SameOutline && colour < MinColourDifference)
                        faults.Add($"{looks[i].skin} and {looks[j].skin}: the same outline ({outline:0.00}) and colours only {colour:0.0} apart");
                }
        }
        Assert.True(compared > 1000, $"only {compared} pairs compared");
        Assert.Empty(faults);
    }

    [Fact]
    public void The_glance_tells_a_recoloured_item_from_a_reshaped_one()
    {
        // The check's own yardstick on a known pair and a known difference: one item against itself is one
        // outline with no colour difference; a twin-tail and a bob are two outlines.
        if (Objects.FindObjectOfType<CostumeManager>() == null) new Node("CostumeManager").AddComponent<CostumeManager>();
        Costume bob = CostumeManager.costumes.First(c => c.skin == "hair_bob_rose");
        Costume tails = CostumeManager.costumes.First(c => c.skin == "hair_twintails_mint");
        Look a = GlanceAt(bob)!.Value, b = GlanceAt(tails)!.Value;
        Assert.Equal((1.0, 0.0), Compare(a, a));
        Assert.True(Compare(a, b).outline < SameOutline);
    }

    [Theory]
    [InlineData("shoes_sneaker_mint", "shoes_cheer_sneaker", "shoes_painter_canvas", "shoes_alchemist_buckle", "shoes_ace_court")]
    [InlineData("shoes_maryjane_red", "shoes_florist_strap", "shoes_fairy_leaf")]
    [InlineData("shoes_princess_glass", "shoes_magic_pumps", "shoes_violin_pumps", "shoes_pumps_noir")]
    public void Shoes_built_on_one_template_each_have_their_own_cut(params string[] skins)
    {
        // Items of a family share a template; a recolour alone is not a new item, so each takes its own cut.
        if (Objects.FindObjectOfType<CostumeManager>() == null) new Node("CostumeManager").AddComponent<CostumeManager>();
        var looks = skins.Select(s => GlanceAt(CostumeManager.costumes.First(c => c.skin == s))!.Value).ToList();
        var faults = new List<string>();
        for (int i = 0; i < looks.Count; i++)
            for (int j = i + 1; j < looks.Count; j++)
            {
                double outline = Compare(looks[i], looks[j]).outline;
                if (outline >= SameCut) faults.Add($"{looks[i].skin} and {looks[j].skin}: outlines {outline:0.000} alike");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
