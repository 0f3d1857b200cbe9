/*
 * Renders wardrobe skins alone on the character rig and judges the resulting RGBA buffers pixel by
 * pixel; one further test reads the price rows instead. The rig, the full catalogue and the wave's
 * own list load on first use and stay in static lazies, while the texture cache folder belongs to
 * one test instance. The picture tests build a texture source, hand it to OnRig with the same
 * density, and compare only buffers of one frame and density, so that equal indexes mean equal
 * places.
 */
using Engine;
using Engine.Skeleton;
using Game.Art;

namespace Game.Tests.Art;

/// <summary>
/// The third wave of the wardrobe (catalogue-wardrobe3.json, art/sets/wardrobe3_*.json) as drawn on the character:
/// each new item apart from every other item of its slot, earrings worn as mirrored pairs, and the wave's price rows.
/// </summary>
public sealed class Wardrobe3ContentTests : IDisposable
{
    static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    static readonly Lazy<CharacterRigData> s_rig = new(() => CharacterRigData.Load(ContentRoot));
    static readonly Lazy<CostumeCatalogue> s_catalogue = new(() => WardrobeContentTests.ShippedCatalogue(ContentRoot));
    static readonly Lazy<List<Costume>> s_mine = new(() => CostumeCatalogue
        .Parse(File.ReadAllText(Path.Combine(ContentRoot, "costume", "catalogue-wardrobe3.json")))
        .costumes.ToList());

    /// <summary>A small full-body frame, about a thumbnail card.</summary>
    const float PixelsPerUnit = 0.12f;

    /// <summary>About the dress-up camera's zoom on the upper body.</summary>
    const float CloseUp = 0.5f;

    /// <summary>
    /// xUnit builds a new instance for each test, so each test gets its own folder, and the random
    /// suffix keeps parallel runs apart.
    /// </summary>
    readonly string _cache = Path.Combine(Path.GetTempPath(), "vr-wardrobe3-tests-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // A test that rasterises nothing, such as the price test, may leave no folder, and
        // deleting a missing one would throw.
        if (Directory.Exists(_cache)) Directory.Delete(_cache, recursive: true);
    }

    SkeletonTextureSource Textures(CharacterRigData rig, float density = PixelsPerUnit) =>
        rig.TextureSource(new ArtTextureCache(rig.art, _cache, null, density));

    /// <summary>The skin alone (no body) in the setup pose inside <paramref name="frame"/>, straight-alpha RGBA.</summary>
    static byte[] OnRig(CharacterRigData rig, SkeletonTextureSource textures, string skin, Rect frame, float density, out int width)
    {
        var skeleton = new Skeleton(rig.skeleton);
        skeleton.SetSkin(rig.skeleton.FindSkin(skin) ?? throw new ArgumentException($"no skin {skin}"));
        skeleton.SetToSetupPose();
        skeleton.UpdateWorldTransform(Affine.identity);
        return SkeletonSnapshot.Render(skeleton, textures, frame, density, new Color32(0, 0, 0, 0), out width, out _);
    }

    static byte[] OnRig(CharacterRigData rig, SkeletonTextureSource textures, string skin) =>
        OnRig(rig, textures, skin, CharacterPreview.FullBody, PixelsPerUnit, out _);

    /// <summary>Mean absolute difference per channel (0–255) of premultiplied colour and alpha over the covered pixels.</summary>
    static double PictureChange(byte[] a, byte[] b)
    {
        double sum = 0;
        long covered = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int alphaA = a[i + 3], alphaB = b[i + 3];
            // Pixels empty in both pictures are left out, or the large blank frame would pull
            // every mean towards zero.
            if (alphaA == 0 && alphaB == 0) continue;
            covered++;
            // Colour is weighted by alpha, so the colour stored under a transparent pixel counts
            // for nothing. Opaque white against an empty pixel adds 255 for each colour channel
            // and 255 for alpha, a mean of 255.
            for (int c = 0; c < 3; c++)
                sum += Math.Abs(a[i + c] * alphaA - b[i + c] * alphaB) / 255.0;
            sum += Math.Abs(alphaA - alphaB);
        }
        // Two blank pictures give 0, which callers read as alike; dividing by zero would give NaN,
        // which passes unnoticed through a "less than" check.
        return covered == 0 ? 0 : sum / (covered * 4);
    }

    [Fact]
    public void Each_new_item_shows_on_the_character_and_looks_different_from_every_other_item_of_its_slot()
    {
        var rig = s_rig.Value;
        var textures = Textures(rig);
        // Visibility is judged at the dress-up screen's close-up density, where face pieces are looked at.
        var closeUp = Textures(rig, CloseUp);
        var mine = s_mine.Value.Select(c => c.skin).ToHashSet(StringComparer.Ordinal);
        Assert.NotEmpty(mine);
        var faults = new List<string>();
        foreach (var slot in s_catalogue.Value.costumes.GroupBy(c => c.type))
        {
            var items = slot.Where(c => rig.owners[c.type.ToString()].Count > 0).ToList();
            if (!items.Any(c => mine.Contains(c.skin))) continue;
            // Older items of the slot are drawn too, since a new item must differ from them as
            // well as from the rest of its wave.
            var pictures = items.ToDictionary(c => c.skin, c => OnRig(rig, textures, c.skin));
            foreach (var item in items.Where(c => mine.Contains(c.skin)))
            {
                var picture = pictures[item.skin];
                var near = OnRig(rig, closeUp, item.skin, CharacterPreview.FullBody, CloseUp, out _);
                // Alpha is the fourth byte of each pixel. The 60 pixels asked for here would
                // shrink to about 3.5 at the thumbnail density, as area scales by (0.12 / 0.5)
                // squared.
                int shown = Enumerable.Range(0, near.Length / 4).Count(p => near[p * 4 + 3] > 128);
                if (shown < 60) faults.Add($"{item.skin} hardly shows on the character ({shown} pixels)");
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
    public void Each_new_left_earring_has_a_right_twin_that_mirrors_it_across_the_face()
    {
        // Worn together the pair should read as one design seen from both sides: the right earring drawn on the
        // character is the left one reflected about the face's centre line.
        var rig = s_rig.Value;
        var textures = Textures(rig, CloseUp);
        var frame = CharacterPreview.FullBody;
        // The mirroring below flips columns about the middle of the picture, which is the face's
        // centre line only while the frame is centred on x = 0.
        Assert.Equal(0, frame.x + frame.width / 2);
        var lefts = s_mine.Value.Where(c => c.type == CostumeType.Earring_L).ToList();
        Assert.NotEmpty(lefts);
        foreach (var left in lefts)
        {
            // The twin is found by name alone: the left prefix is cut off and the right one put
            // before the same ending.
            string rightSkin = "earring_r_" + left.skin["earring_l_".Length..];
            Assert.Contains(s_mine.Value, c => c.skin == rightSkin && c.type == CostumeType.Earring_R);
            var l = OnRig(rig, textures, left.skin, frame, CloseUp, out int w);
            var r = OnRig(rig, textures, rightSkin, frame, CloseUp, out _);
            int h = l.Length / 4 / w;
            long either = 0, mismatched = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Column x of the left picture meets column w - 1 - x of the right: in a
                    // picture 200 wide, 0 meets 199.
                    bool a = l[(y * w + x) * 4 + 3] > 128, b = r[(y * w + (w - 1 - x)) * 4 + 3] > 128;
                    if (a || b) either++;
                    if (a != b) mismatched++;
                }
            Assert.True(either > 0, $"{left.skin} draws nothing");
            // The share is taken of the pixels either earring covers: with 100 of them, 34 may
            // differ.
            Assert.True(mismatched < either * 0.35, $"{left.skin} and {rightSkin} are not mirror images ({mismatched} of {either} pixels differ)");
        }
    }

    [Fact]
    public void The_new_price_rows_mix_free_coin_and_advertised_items()
    {
        var mine = s_mine.Value.Select(c => c.skin).ToHashSet(StringComparer.Ordinal);
        var rows = File.ReadAllLines(Path.Combine(ContentRoot, "costume", "prices.csv"))
            .Select(l => l.Split(','))
            .Where(r => mine.Contains(r[0]))
            .ToList();
        Assert.Equal(mine.Count, rows.Count);
        // Column 1 holds the price and column 2 the advert flag; a price counts as coins only when
        // the flag is "false" and the price is not "0".
        var coins = rows.Where(r => r[2] == "false" && r[1] != "0").Select(r => int.Parse(r[1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.All(coins, c => Assert.InRange(c, 30, 300));
        double free = rows.Count(r => r[1] == "0" && r[2] == "false") / (double)rows.Count;
        double ad = rows.Count(r => r[2] == "true") / (double)rows.Count;
        double coin = coins.Count / (double)rows.Count;
        // For 20 rows these ranges allow 5 to 9 free, 6 to 10 coin and 3 to 7 advertised items.
        Assert.InRange(free, 0.25, 0.45);
        Assert.InRange(coin, 0.30, 0.50);
        Assert.InRange(ad, 0.15, 0.35);
    }
}
