using Engine;
using Game.Art;

namespace Game.Tests.Art;

/// <summary>
/// The shipped wardrobe against its art: every catalogue item that the rig draws has the art set of its skin name
/// (the rig's skin), its attachments are that set's parts, each part paints something, and no two items of one slot
/// look alike at thumbnail size.
/// </summary>
public sealed class WardrobeContentTests
{
    static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    static readonly Lazy<CharacterRigData> s_rig = new(() => CharacterRigData.Load(ContentRoot));
    static readonly Lazy<CostumeCatalogue> s_catalogue = new(() => ShippedCatalogue(ContentRoot));

    /// <summary>
    /// catalogue.json and its companion files in the order the game reads them, joined into one document, so an
    /// item's index and every duplicate check count over all of them.
    /// </summary>
    internal static CostumeCatalogue ShippedCatalogue(string contentRoot)
    {
        string folder = Path.Combine(contentRoot, "costume");
        var files = new[] { Path.Combine(folder, "catalogue.json") }
            .Concat(Directory.GetFiles(folder, "catalogue-*.json").Order(StringComparer.Ordinal));
        var items = new List<string>();
        var characters = new List<string>();
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (string file in files)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file), options);
            if (doc.RootElement.TryGetProperty("items", out var i)) items.AddRange(i.EnumerateArray().Select(e => e.GetRawText()));
            if (doc.RootElement.TryGetProperty("characters", out var c)) characters.AddRange(c.EnumerateArray().Select(e => e.GetRawText()));
        }
        return CostumeCatalogue.Parse($"{{\"items\": [{string.Join(",", items)}], \"characters\": [{string.Join(",", characters)}]}}");
    }

    /// <summary>Thumbnail density: a 1080-wide screen drawn 216 pixels wide. Visibility is checked at half size, where a
    /// mouth is still more than a few pixels.</summary>
    const float ThumbnailScale = 0.2f;

    /// <summary>Slots whose items are shown by their colour alone.</summary>
    static readonly CostumeType[] ColourSlots = { CostumeType.BodyColor, CostumeType.BackgroundSolid, CostumeType.BackgroundGradient };

    static string SetName(Costume item) => item.skin;

    static bool DrawnByRig(Costume item) => s_rig.Value.owners[item.type.ToString()].Count > 0;

    /// <summary>Each part of the item's set, rasterised at thumbnail size, keyed by skeleton slot and attachment.</summary>
    static SortedDictionary<string, (int w, int h, byte[] rgba)> Thumbnail(ArtSet set, float scale = ThumbnailScale)
    {
        var parts = new SortedDictionary<string, (int, int, byte[])>(StringComparer.Ordinal);
        foreach (var part in set.parts)
        {
            var rgba = ArtRasterizer.Rasterize(part.picture, scale, out int w, out int h);
            parts.Add(part.slot + "/" + part.attachment, (w, h, rgba));
        }
        return parts;
    }

    [Fact]
    public void Every_item_the_rig_draws_has_its_art_set_with_matching_attachments_and_visible_pixels()
    {
        var rig = s_rig.Value;
        var catalogue = s_catalogue.Value;
        Assert.Empty(catalogue.problems);
        foreach (var item in catalogue.costumes)
        {
            // Backgrounds and decors are whole pictures behind the character (checked with the backgrounds).
            if (ArtSet.IsPictureType(item.type.ToString()))
                continue;
            if (!DrawnByRig(item))
            {
                // Colours and backdrop panels own no skeleton slot, so they have no art set.
                Assert.Null(rig.art.FindSet(SetName(item)));
                continue;
            }
            var set = rig.art.FindSet(SetName(item));
            Assert.True(set != null, $"{item.skin}: no art set \"{SetName(item)}\"");
            Assert.Equal(item.type.ToString(), set!.type);
            Assert.NotNull(rig.skeleton.FindSkin(set.name));
            Assert.Equal(set.parts.Select(p => (p.slot, p.art)), item.attachments.Select(a => (a.slot, a.name)));
            foreach (var (key, (w, h, rgba)) in Thumbnail(set, 0.5f))
            {
                int opaque = 0;
                for (int i = 3; i < rgba.Length; i += 4)
                    if (rgba[i] > 128) opaque++;
                Assert.True(opaque >= 20, $"{item.skin} part {key} paints only {opaque} solid pixels of {w}x{h}");
            }
        }
    }

    [Fact]
    public void Items_of_one_slot_are_told_apart_by_shape_or_colour()
    {
        var rig = s_rig.Value;
        foreach (var slot in s_catalogue.Value.costumes.GroupBy(c => c.type))
        {
            var items = slot.ToList();
            if (ColourSlots.Contains(items[0].type))
            {
                for (int a = 0; a < items.Count; a++)
                    for (int b = a + 1; b < items.Count; b++)
                    {
                        Color x = items[a].color, y = items[b].color;
                        float d = MathF.Abs(x.r - y.r) + MathF.Abs(x.g - y.g) + MathF.Abs(x.b - y.b);
                        // Two panels a tenth apart in summed channels (a peach against a slightly deeper peach) read as one colour.
                        Assert.True(d > 0.1f, $"{items[a].skin} and {items[b].skin} have nearly the same colour");
                    }
                continue;
            }
            if (!DrawnByRig(items[0])) continue;
            var thumbs = items.Select(i => Thumbnail(rig.art.FindSet(SetName(i))!)).ToList();
            for (int a = 0; a < items.Count; a++)
                for (int b = a + 1; b < items.Count; b++)
                {
                    double diff = Difference(thumbs[a], thumbs[b]);
                    Assert.True(diff >= 3, $"{items[a].skin} and {items[b].skin} differ by only {diff:0.00} per channel at thumbnail size");
                }
        }
    }

    /// <summary>
    /// Mean absolute difference per colour channel (0–255) over the two items' parts, weighted by coverage; parts
    /// of different slots or canvas sizes are different silhouettes outright.
    /// </summary>
    static double Difference(SortedDictionary<string, (int w, int h, byte[] rgba)> a, SortedDictionary<string, (int w, int h, byte[] rgba)> b)
    {
        if (!a.Keys.SequenceEqual(b.Keys)) return double.PositiveInfinity;
        double sum = 0;
        long covered = 0;
        foreach (var (key, pa) in a)
        {
            var pb = b[key];
            if (pa.w != pb.w || pa.h != pb.h) return double.PositiveInfinity;
            for (int i = 0; i < pa.rgba.Length; i += 4)
            {
                int alphaA = pa.rgba[i + 3], alphaB = pb.rgba[i + 3];
                if (alphaA == 0 && alphaB == 0) continue;
                covered++;
                for (int c = 0; c < 3; c++)
                    sum += Math.Abs(pa.rgba[i + c] * alphaA - pb.rgba[i + c] * alphaB) / 255.0;
                sum += Math.Abs(alphaA - alphaB);
            }
        }
        return covered == 0 ? 0 : sum / (covered * 4);
    }

    [Fact]
    public void Built_in_price_rows_price_every_item_once_and_leave_a_free_item_in_every_slot()
    {
        var items = s_catalogue.Value.costumes;
        var rows = File.ReadAllLines(Path.Combine(ContentRoot, "costume", "prices.csv"))
            .Where(l => l.Length > 0)
            .Select(l => l.Split(','))
            .ToList();
        Assert.All(rows, r => Assert.Equal(4, r.Length));
        // Every row prices an item, once; every wardrobe item has its row. A cosplay set's own pieces may go
        // without one (a skin without a row is free).
        Assert.Equal(rows.Count, rows.Select(r => r[0]).Distinct().Count());
        var skins = items.Select(i => i.skin).ToHashSet(StringComparer.Ordinal);
        Assert.All(rows, r => Assert.Contains(r[0], skins));
        var priced = rows.Select(r => r[0]).ToHashSet(StringComparer.Ordinal);
        Assert.All(items.Where(i => i.characterType == CostumeCharacterType.Default), i => Assert.Contains(i.skin, priced));
        var price = items.ToDictionary(i => i.skin, _ => CostumePrice.Type.Free);
        foreach (var r in rows)
            price[r[0]] = bool.Parse(r[2]) ? CostumePrice.Type.Reward : int.Parse(r[1]) > 0 ? CostumePrice.Type.Gem : CostumePrice.Type.Free;
        foreach (var r in rows.Where(r => price[r[0]] == CostumePrice.Type.Gem))
            Assert.InRange(int.Parse(r[1]), 30, 300);
        foreach (var item in items.Where(i => i.isDefault))
            Assert.Equal(CostumePrice.Type.Free, price[item.skin]);
        foreach (var slot in items.GroupBy(i => i.type))
            Assert.Contains(slot, i => price[i.skin] == CostumePrice.Type.Free);
    }
}
