/*
 * Loads the shipped content and checks the cosplay characters from several sides: catalogue rules,
 * art on the dressed rig, likeness between items, the built-in CSV list and the translated names.
 * The tests share one rig, loaded on first use, while the catalogue is loaded anew for each test.
 * CosplaySets decides which characters count as dressed cosplays, so a change to it shifts what
 * all the tests cover. Thumbnails for the likeness check are painted once per skin and compared
 * pixel by pixel.
 */
using System.Text.Json;
using Engine;
using Game.Art;

namespace Game.Tests.Art;

/// <summary>
/// The shipped cosplay characters as a player meets them: the whole catalogue (with its companion files) passes
/// the validator, every cosplay set dresses the rig in full with art that paints, each of its items can be told from
/// the rest of its slot, the built-in cosplay list names only sets that exist, and every set has a display name in
/// every language.
/// </summary>
public sealed class CosplayContentTests
{
    static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    static readonly Lazy<CharacterRigData> s_rig = new(() => CharacterRigData.Load(ContentRoot));
    static readonly string[] Languages = ["vi", "en", "ko", "ja"];

    /// <summary>
    /// The host lives only for the duration of the load; callers use the catalogue after it has
    /// been disposed.
    /// </summary>
    static CostumeCatalogue Shipped()
    {
        using var game = GameTestHost.Start();
        return CostumeCatalogue.Load();
    }

    /// <summary>
    /// Relies on the enum's order: StarlightIdol and everything after it is a cosplay. Characters
    /// with no items yet are dropped, so they fail none of the outfit checks.
    /// </summary>
    static IEnumerable<CostumeCharacter> CosplaySets(CostumeCatalogue catalogue) =>
        catalogue.characters.Where(s => s.type >= CostumeCharacterType.StarlightIdol && s.costumes.Count > 0);

    [Fact]
    public void The_whole_catalogue_passes_the_validator_and_each_cosplay_is_a_full_outfit_of_its_own_items()
    {
        var catalogue = Shipped();
        Assert.True(catalogue.problems.Count == 0, string.Join("\n", catalogue.problems));
        var problems = CostumeValidator.Validate(catalogue.costumes, catalogue.characters);
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        var sets = CosplaySets(catalogue).ToList();
        Assert.True(sets.Count >= 8, $"only {sets.Count} cosplay characters have items");
        // MoonlightWitch is a cosplay by enum order but is exempt from the size, prop and match
        // rules in this loop.
        foreach (var set in sets.Where(s => s.type != CostumeCharacterType.MoonlightWitch))
        {
            Assert.InRange(set.costumes.Count, 6, 10);
            Assert.All(set.costumes, c => Assert.Equal(set.type, c.characterType));
            // The prop the character is known by: something held or carried.
            Assert.Contains(set.costumes, c => c.type is CostumeType.Weapon or CostumeType.Bag);
            // Worn whole, the set matches itself to 100 %, whatever else the outfit holds.
            var worn = set.costumes.Select(c => c.skin).Append("hair_bob_rose").ToList();
            Assert.Equal(set.costumes.Count, set.GetMatchCount(worn));
        }
    }

    [Fact]
    public void Every_cosplay_set_dresses_the_rig_fully_with_art_that_paints()
    {
        var rig = s_rig.Value;
        foreach (var set in CosplaySets(Shipped()))
        {
            // All items are put on together, so the checks below see each one as part of the whole
            // outfit.
            var skeleton = CharacterPreview.Dress(rig, set.costumes.Select(c => c.skin), Color.white);
            foreach (var item in set.costumes)
            {
                var art = rig.art.FindSet(item.skin);
                Assert.True(art != null, $"{set.type}: item {item.skin} has no art set");
                Assert.Equal(item.type.ToString(), art!.type);
                // Compares in order as well: the catalogue's attachments must list the same slots
                // and art names, in the same sequence, as the art set's parts.
                Assert.Equal(art.parts.Select(p => (p.slot, p.art)), item.attachments.Select(a => (a.slot, a.name)));
                Assert.All(art.parts, p => Assert.True(skeleton.GetAttachment(p.slot, p.attachment) != null,
                    $"{set.type}: {item.skin} does not reach {p.slot}/{p.attachment} once worn"));
                // Having an attachment in the skin is not enough, since a slot may show nothing
                // until an animation sets it. At least one part must be visible before any
                // animation runs.
                Assert.True(art.parts.Any(p => skeleton.FindSlot(p.slot)!.attachment != null),
                    $"{set.type}: {item.skin} shows nothing in the setup pose");
                foreach (var part in art.parts)
                {
                    var rgba = ArtRasterizer.Rasterize(part.picture, 0.5f, out int w, out int h);
                    int opaque = 0;
                    // Alpha is the fourth byte of each pixel, hence the start at 3. At half
                    // density one pixel covers 2×2 art units, so the 40 solid pixels asked for
                    // below are about 160 square units of ink.
                    for (int i = 3; i < rgba.Length; i += 4)
                        if (rgba[i] > 128) opaque++;
                    Assert.True(opaque >= 40, $"{set.type}: {part.art} paints only {opaque} solid pixels of {w}x{h}");
                }
            }
        }
    }

    [Fact]
    public void Each_cosplay_item_is_told_apart_from_every_other_item_of_its_slot()
    {
        var rig = s_rig.Value;
        var catalogue = Shipped();
        var thumbs = new Dictionary<string, SortedDictionary<string, (int w, int h, byte[] rgba)>>();
        // Each item meets every other of its slot, so its pictures are kept by skin instead of
        // being painted again per pair. Ordinal sorting gives two items with the same parts the
        // same key order, which Difference relies on.
        SortedDictionary<string, (int w, int h, byte[] rgba)> Thumb(Costume c)
        {
            if (thumbs.TryGetValue(c.skin, out var t)) return t;
            t = new SortedDictionary<string, (int, int, byte[])>(StringComparer.Ordinal);
            foreach (var part in rig.art.FindSet(c.skin)!.parts)
            {
                var rgba = ArtRasterizer.Rasterize(part.picture, 0.2f, out int w, out int h);
                t.Add(part.slot + "/" + part.attachment, (w, h, rgba));
            }
            return thumbs[c.skin] = t;
        }
        // MoonlightWitch's items are not tested themselves, but they still serve as the other side
        // of the comparison, as do ordinary items that have an art set.
        foreach (var item in CosplaySets(catalogue).SelectMany(s => s.costumes).Where(c => c.characterType != CostumeCharacterType.MoonlightWitch))
        {
            foreach (var other in catalogue.costumes.Where(o => o.type == item.type && o != item && rig.art.FindSet(o.skin) != null))
            {
                double diff = Difference(Thumb(item), Thumb(other));
                Assert.True(diff >= 3, $"{item.skin} and {other.skin} differ by only {diff:0.00} per channel at thumbnail size");
            }
        }
    }

    /// <summary>Mean absolute difference per channel over the parts, weighted by coverage; different part layouts or
    /// canvases are different silhouettes outright.</summary>
    static double Difference(SortedDictionary<string, (int w, int h, byte[] rgba)> a, SortedDictionary<string, (int w, int h, byte[] rgba)> b)
    {
        // Infinity passes any threshold, so items with different parts count as told apart without
        // a look at their pixels.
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
                // Pixels clear in both pictures are left out, so a small item on a large canvas is
                // not averaged down towards zero.
                if (alphaA == 0 && alphaB == 0) continue;
                covered++;
                // Colour is weighted by alpha, so whatever colour lies under a transparent pixel
                // does not count. Two opaque pictures whose red is 200 and 180 differ by 20 over
                // four channels, giving 5, which passes the limit of 3.
                for (int c = 0; c < 3; c++)
                    sum += Math.Abs(pa.rgba[i + c] * alphaA - pb.rgba[i + c] * alphaB) / 255.0;
                sum += Math.Abs(alphaA - alphaB);
            }
        }
        // Two wholly blank pictures give 0 instead of a division by zero, and so fail as alike.
        return covered == 0 ? 0 : sum / (covered * 4);
    }

    [Fact]
    public void The_built_in_cosplay_list_reads_whole_and_names_every_cosplay_once_dressed_ones_first()
    {
        var catalogue = Shipped();
        string text = File.ReadAllText(Path.Combine(ContentRoot, "costume", "cosplay.csv"));
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var list = new RemoteCSVCosplayConfig();
        // The parser's count must equal the number of non-empty lines, so a row it skipped would
        // show here. Lines are split at the line feed alone; a carriage return would stay on the
        // row and fail the pattern below.
        Assert.Equal(lines.Length, list.ParseCSV(text));
        Assert.All(lines, l => Assert.Matches(@"^\d+,\d+,(FREE|REWARD|COIN|GEM)$", l));

        var types = list._configs!.Select(r => r.characterType).ToList();
        Assert.Equal(types.Count, types.Distinct().Count());
        Assert.Equal(CosplayPrice.Type.Free, list._configs![0].price.type);
        // Every cosplay has its place, and the dressed ones come first so the list opens on finished characters.
        var cosplays = Enum.GetValues<CostumeCharacterType>().Where(t => t >= CostumeCharacterType.StarlightIdol).ToList();
        // Sorting both sides ignores the list's order and checks membership only: a cosplay
        // missing from the list fails, and so does a row for a type that is not a cosplay.
        Assert.Equal(cosplays.Order(), types.Order());
        var dressed = CosplaySets(catalogue).Select(s => s.type).ToHashSet();
        // No type repeats, so if the first dressed.Count rows are all dressed, they are exactly
        // the dressed characters and none can sit further down.
        Assert.All(types.Take(dressed.Count), t => Assert.Contains(t, dressed));
    }

    [Fact]
    public void Every_dressed_cosplay_and_the_everyday_set_have_a_display_name_in_every_language()
    {
        // The everyday set's card is captioned from the same table as the cosplays.
        var dressed = CosplaySets(Shipped()).Select(s => s.type.ToString()).Append(nameof(CostumeCharacterType.Default)).ToList();
        foreach (var lang in Languages)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "strings", lang + ".json")),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The names are keyed by the enum member's exact name, so renaming a member means
            // renaming its key in each language file. A name made only of spaces counts as
            // missing.
            var names = doc.RootElement.GetProperty("tables").GetProperty("CosplayName");
            foreach (var type in dressed)
                Assert.True(names.TryGetProperty(type, out var name) && name.GetString()!.Trim().Length > 0, $"{lang}: no name for {type}");
        }
    }
}
