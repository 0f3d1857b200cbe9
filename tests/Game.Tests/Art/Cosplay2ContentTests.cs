/*
 * Checks that nine named cosplay characters have a full outfit and stay distinct from every other
 * dressed cosplay. The outfits come from the loaded catalogue, the props from the rig's art sets,
 * and the colours straight from the art JSON, joined by the skin name that a costume and its art
 * set share. Clashes of prop or palette are gathered and reported together, while a missing or
 * malformed outfit stops the test at once.
 */
using System.Text.Json;
using Game.Art;

namespace Game.Tests.Art;

/// <summary>
/// The second wave of cosplay characters: each is dressed from the companion catalogue with a full outfit, and its
/// signature prop is a picture no other cosplay carries, so the characters cannot blur into one another in the list.
/// </summary>
public sealed class Cosplay2ContentTests
{
    static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    static readonly CostumeCharacterType[] Wave =
    [
        CostumeCharacterType.TidebreakCaptain, CostumeCharacterType.TailwindAviator, CostumeCharacterType.FrostWaltz, CostumeCharacterType.SunwaveSurfer,
        CostumeCharacterType.SugarChef, CostumeCharacterType.PepSquadStar, CostumeCharacterType.VelvetConjurer, CostumeCharacterType.MoonbrewAlchemist,
        CostumeCharacterType.PetalFlorist,
    ];

    [Fact]
    public void Each_character_of_the_wave_is_dressed_with_a_prop_and_a_palette_of_its_own()
    {
        CostumeCatalogue catalogue;
        // The host is needed only while the catalogue loads, and is disposed before the
        // comparisons begin.
        using (GameTestHost.Start())
            catalogue = CostumeCatalogue.Load();
        var rig = CharacterRigData.Load(ContentRoot);
        // Cosplays are picked by enum order, from StarlightIdol upwards, so the order of the
        // enum's values matters here. Types without items are left out.
        var cosplays = catalogue.characters.Where(s => s.type >= CostumeCharacterType.StarlightIdol && s.costumes.Count > 0).ToList();

        // A prop is identified by the template of the first weapon or bag, so a recoloured copy of
        // another's prop counts as the same one. First throws when a set has neither, which is why
        // the other sets are filtered before the call below.
        string Prop(CostumeCharacter set) => rig.art.FindSet(set.costumes.First(c => c.type is CostumeType.Weapon or CostumeType.Bag).skin)!.template;
        var materials = Materials();
        // The colours a set paints with: every material colour of every item, the palette a player sees.
        HashSet<string> Palette(CostumeCharacter set) => set.costumes.SelectMany(c => materials[c.skin]).ToHashSet();

        var faults = new List<string>();
        foreach (var type in Wave)
        {
            var set = cosplays.SingleOrDefault(s => s.type == type);
            Assert.True(set != null, $"{type} has no outfit");
            Assert.InRange(set!.costumes.Count, 6, 10);
            // Skin names must begin with the item's type in lower case, such as "weapon" for a
            // Weapon.
            Assert.All(set.costumes, c => Assert.StartsWith(c.type.ToString().ToLowerInvariant(), c.skin));

            string prop = Prop(set);
            var sharing = cosplays.Where(o => o != set && o.costumes.Any(c => c.type is CostumeType.Weapon or CostumeType.Bag) && Prop(o) == prop).Select(o => o.type).ToList();
            if (sharing.Count > 0) faults.Add($"{type}'s prop {prop} is also carried by {string.Join(", ", sharing)}");

            var palette = Palette(set);
            foreach (var other in cosplays.Where(o => o != set))
            {
                var shared = palette.Intersect(Palette(other)).Count();
                // Sharing half or more is a fault: with ten colours, five fail and four pass. The
                // share is taken of this character's palette, not the other's. Only identical
                // colour values count as shared, however close two shades look.
                if (shared * 2 >= palette.Count) faults.Add($"{type} shares {shared} of its {palette.Count} colours with {other.type}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Each set's material colours: the template's defaults with the set's own entries over them.</summary>
    static Dictionary<string, List<string>> Materials()
    {
        var art = Path.Combine(ContentRoot, "art");
        // A material is either a colour string or an object whose "base" holds the colour. Upper
        // case makes "#ff00aa" and "#FF00AA" equal, and an owner with no materials gives an empty
        // table.
        Dictionary<string, string> Read(JsonElement owner) => owner.TryGetProperty("materials", out var m)
            ? m.EnumerateObject().ToDictionary(p => p.Name, p => (p.Value.ValueKind == JsonValueKind.String ? p.Value : p.Value.GetProperty("base")).GetString()!.ToUpperInvariant())
            : [];
        var result = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(art, "sets"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), Lenient);
            foreach (var set in doc.RootElement.GetProperty("sets").EnumerateObject())
            {
                using var template = JsonDocument.Parse(File.ReadAllText(Path.Combine(art, "templates", set.Value.GetProperty("template").GetString()! + ".json")), Lenient);
                var colours = Read(template.RootElement);
                // A template with paint red and trim white, under a set that gives only paint
                // blue, ends up as blue and white.
                foreach (var (name, colour) in Read(set.Value)) colours[name] = colour;
                result[set.Name] = colours.Values.ToList();
            }
        }
        return result;
    }
}
