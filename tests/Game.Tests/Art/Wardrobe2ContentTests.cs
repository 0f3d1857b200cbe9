using Engine;
using Engine.Skeleton;
using Game.Art;

namespace Game.Tests.Art;

/// <summary>
/// The second wave of the wardrobe (catalogue-wardrobe2.json, art/sets/wardrobe2_*.json) seen as the player sees
/// it: each item drawn alone on the rig in its setup pose, in one shared frame. Comparing parts canvas by canvas
/// (as <see cref="WardrobeContentTests"/> does) calls any two items of different canvas sizes different outright;
/// here two items only count as different when the pictures on the character differ.
/// </summary>
public sealed class Wardrobe2ContentTests : IDisposable
{
    static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    static readonly Lazy<CharacterRigData> s_rig = new(() => CharacterRigData.Load(ContentRoot));
    static readonly Lazy<CostumeCatalogue> s_catalogue = new(() => WardrobeContentTests.ShippedCatalogue(ContentRoot));

    /// <summary>The wave's own items: the companion catalogue file read alone.</summary>
    static readonly Lazy<HashSet<string>> s_mine = new(() => CostumeCatalogue
        .Parse(File.ReadAllText(Path.Combine(ContentRoot, "costume", "catalogue-wardrobe2.json")))
        .costumes.Select(c => c.skin).ToHashSet(StringComparer.Ordinal));

    /// <summary>A small full-body frame: a thumbnail card is about this size.</summary>
    const float PixelsPerUnit = 0.12f;

    readonly string _cache = Path.Combine(Path.GetTempPath(), "vr-wardrobe2-tests-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        if (Directory.Exists(_cache)) Directory.Delete(_cache, recursive: true);
    }

    /// <summary>The item's skin alone (no body) in the setup pose, straight-alpha RGBA over transparency.</summary>
    static byte[] OnRig(CharacterRigData rig, SkeletonTextureSource textures, string skin)
    {
        var skeleton = new Skeleton(rig.skeleton);
        skeleton.SetSkin(rig.skeleton.FindSkin(skin) ?? throw new ArgumentException($"no skin {skin}"));
        skeleton.SetToSetupPose();
        skeleton.UpdateWorldTransform(Affine.identity);
        return SkeletonSnapshot.Render(skeleton, textures, CharacterPreview.FullBody, PixelsPerUnit, new Color32(0, 0, 0, 0), out _, out _);
    }

    /// <summary>Share of the pixels either item covers that only one of them covers.</summary>
    static double SilhouetteChange(byte[] a, byte[] b)
    {
        long either = 0, one = 0;
        for (int i = 3; i < a.Length; i += 4)
        {
            bool x = a[i] > 128, y = b[i] > 128;
            if (x || y) either++;
            if (x != y) one++;
        }
        return either == 0 ? 0 : (double)one / either;
    }

    /// <summary>Mean absolute difference per channel (0–255) of premultiplied colour and alpha over the covered pixels.</summary>
    static double PictureChange(byte[] a, byte[] b)
    {
        double sum = 0;
        long covered = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int alphaA = a[i + 3], alphaB = b[i + 3];
            if (alphaA == 0 && alphaB == 0) continue;
            covered++;
            for (int c = 0; c < 3; c++)
                sum += Math.Abs(a[i + c] * alphaA - b[i + c] * alphaB) / 255.0;
            sum += Math.Abs(alphaA - alphaB);
        }
        return covered == 0 ? 0 : sum / (covered * 4);
    }

    [Fact]
    public void Each_new_item_looks_different_on_the_character_from_every_other_item_of_its_slot()
    {
        var rig = s_rig.Value;
        var textures = rig.TextureSource(new ArtTextureCache(rig.art, _cache, null, PixelsPerUnit));
        var mine = s_mine.Value;
        Assert.NotEmpty(mine);
        var faults = new List<string>();
        foreach (var slot in s_catalogue.Value.costumes.GroupBy(c => c.type))
        {
            var items = slot.Where(c => rig.owners[c.type.ToString()].Count > 0).ToList();
            if (!items.Any(c => mine.Contains(c.skin))) continue;
            var pictures = items.ToDictionary(c => c.skin, c => OnRig(rig, textures, c.skin));
            foreach (var item in items.Where(c => mine.Contains(c.skin)))
            {
                var picture = pictures[item.skin];
                Assert.True(picture.Where((_, i) => i % 4 == 3).Count(a => a > 128) >= 30, $"{item.skin} hardly shows on the character");
                foreach (var other in items.Where(o => o.skin != item.skin))
                {
                    double change = PictureChange(picture, pictures[other.skin]);
                    if (change < 10) faults.Add($"{item.skin} and {other.skin} look alike on the character (change {change:0.0})");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_new_template_brings_its_slot_a_silhouette_it_did_not_have()
    {
        // Items of one slot should part by shape before colour or pattern, so a template the wave adds must not
        // redraw an outline the slot already had: its first item changes a share of the outline against every
        // item that was there before. The share is modest because tops share the torso and socks the leg; a
        // re-coloured copy of an old shape changes next to none. Eyes are left out: their outline is the face's,
        // and they part by pupils, lids and colour.
        var rig = s_rig.Value;
        var textures = rig.TextureSource(new ArtTextureCache(rig.art, _cache, null, PixelsPerUnit));
        var mine = s_mine.Value;
        var templateOf = rig.art.sets.ToDictionary(s => s.name, s => s.template, StringComparer.Ordinal);
        var oldTemplates = templateOf.Where(kv => !mine.Contains(kv.Key)).Select(kv => kv.Value).ToHashSet(StringComparer.Ordinal);
        var faults = new List<string>();
        foreach (var slot in s_catalogue.Value.costumes.GroupBy(c => c.type))
        {
            if (slot.Key == CostumeType.Eyes || rig.owners[slot.Key.ToString()].Count == 0) continue;
            var before = slot.Where(c => !mine.Contains(c.skin)).Select(c => (c.skin, OnRig(rig, textures, c.skin))).ToList();
            var firsts = slot.Where(c => mine.Contains(c.skin))
                .GroupBy(c => templateOf[c.skin])
                .Where(g => !oldTemplates.Contains(g.Key))
                .Select(g => g.First());
            foreach (var item in firsts)
            {
                var picture = OnRig(rig, textures, item.skin);
                foreach (var (skin, other) in before)
                {
                    double change = SilhouetteChange(picture, other);
                    if (change < 0.05) faults.Add($"{item.skin} ({templateOf[item.skin]}) has nearly the outline of {skin} ({change:P0} changed)");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_new_price_rows_mix_free_coin_and_advertised_items()
    {
        var mine = s_mine.Value;
        var rows = File.ReadAllLines(Path.Combine(ContentRoot, "costume", "prices.csv"))
            .Select(l => l.Split(','))
            .Where(r => mine.Contains(r[0]))
            .ToList();
        Assert.Equal(mine.Count, rows.Count);
        double free = rows.Count(r => r[1] == "0" && r[2] == "false") / (double)rows.Count;
        double ad = rows.Count(r => r[2] == "true") / (double)rows.Count;
        double coin = 1 - free - ad;
        Assert.InRange(free, 0.25, 0.45);
        Assert.InRange(coin, 0.30, 0.50);
        Assert.InRange(ad, 0.15, 0.35);
    }
}
