using System.Globalization;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// The authored wardrobe: every item and every character set, read from a JSON content file (format in
/// content/costume/FORMAT.md). Authoring errors are logged and the offending entry is left out, so a bad line
/// costs one item rather than the whole catalogue.
/// </summary>
public sealed class CostumeCatalogue
{
    /// <summary>
    /// A content path without an extension; Load also derives the folder and the name prefix of the
    /// sibling files from it.
    /// </summary>
    public const string DefaultPath = "costume/catalogue";

    /// <summary>
    /// Kept in reading order. The sets in characters hold these same Costume instances, which
    /// matching by identity in CostumeCharacter.GetMatchCount relies on.
    /// </summary>
    public List<Costume> costumes { get; } = new();
    public List<CostumeCharacter> characters { get; } = new();

    /// <summary>Problems found while reading, one line each (also logged).</summary>
    public List<string> problems { get; } = new();

    /// <summary>
    /// Reads the catalogue at a content path, then every "&lt;name&gt;-*.json" beside it in name order (so the
    /// cosplay sets and the wardrobe can be authored in files of their own); an absent or unreadable file gives
    /// an empty catalogue.
    /// </summary>
    public static CostumeCatalogue Load(string path = DefaultPath) => FromFiles(path, Files(path), quiet: false);

    /// <summary>
    /// Starts reading the catalogue at <paramref name="path"/> on a worker: the files are fetched here (content
    /// loading is the main thread's), the parsing and the checks run on the pool. <see cref="Pending.Take"/> gives it.
    /// </summary>
    public static Pending BeginLoad(string path = DefaultPath)
    {
        var files = Files(path);
        return new Pending(Task.Run(() =>
        {
            var catalogue = FromFiles(path, files, quiet: true);
            return (catalogue, CostumeValidator.Validate(catalogue.costumes, catalogue.characters));
        }));
    }

    /// <summary>A catalogue being read on a worker, with what the load-time checks found in it.</summary>
    public sealed class Pending(Task<(CostumeCatalogue catalogue, List<string> checks)> work)
    {
        /// <summary>Completes when the reading is done (it never faults: problems are lines of the result).</summary>
        public Task done => work;

        /// <summary>
        /// The catalogue (waiting for it if need be) and its check lines; its reading problems are logged here, on
        /// the caller's thread, as <see cref="Load"/> logs them.
        /// </summary>
        public (CostumeCatalogue catalogue, List<string> checks) Take()
        {
            var result = work.GetAwaiter().GetResult();
            foreach (string line in result.catalogue.problems)
                Log.Warning(line);
            return result;
        }
    }

    /// <summary>The main file's text and every companion's, in reading order; null text for a missing main file.</summary>
    static List<(string part, string? text)> Files(string path)
    {
        var files = new List<(string, string?)> { (path, Resources.Load<TextAsset>(path)?.text) };
        if (files[0].Item2 is null) return files;
        string? folder = Content.Resolve(Path.GetDirectoryName(path) ?? "");
        if (folder != null && Directory.Exists(folder))
        {
            string prefix = Path.GetFileName(path) + "-";
            foreach (string file in Directory.GetFiles(folder, prefix + "*.json").Order(StringComparer.Ordinal))
            {
                string part = Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(file)).Replace('\\', '/');
                if (Resources.Load<TextAsset>(part) is { } more) files.Add((part, more.text));
            }
        }
        return files;
    }

    static CostumeCatalogue FromFiles(string path, List<(string part, string? text)> files, bool quiet)
    {
        var catalogue = new CostumeCatalogue { _quiet = quiet };
        if (files[0].text is null)
        {
            catalogue.Problem($"costume catalogue '{path}' is missing");
            return catalogue;
        }
        foreach (var (part, text) in files)
            catalogue.ReadText(text!, part);
        return catalogue;
    }

    /// <summary>
    /// Reads only the given text, with no sibling files; source is just the label put in front of
    /// problem lines.
    /// </summary>
    public static CostumeCatalogue Parse(string json, string source = "catalogue")
    {
        var catalogue = new CostumeCatalogue();
        catalogue.ReadText(json, source);
        return catalogue;
    }

    private void ReadText(string json, string source)
    {
        // Parsing finishes before Read starts, so malformed JSON adds nothing from this file and
        // leaves what earlier files added in place.
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Read(doc.RootElement, source);
        }
        catch (JsonException e)
        {
            Problem($"{source}: not valid JSON ({e.Message})");
        }
    }

    // Shared by every file of one catalogue: skins and sets stay unique across files, and an item's index is its
    // position counted over the files in reading order.
    private readonly Dictionary<string, Costume> _bySkin = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled only by sets that were read successfully, so a rejected set does not block a later
    /// one of the same type.
    /// </summary>
    private readonly HashSet<CostumeCharacterType> _seenSets = new();
    private int _nextIndex;

    private void Read(JsonElement root, string source)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Problem($"{source}: the root must be an object with \"items\" and \"characters\"");
            return;
        }
        var bySkin = _bySkin;
        if (root.TryGetProperty("items", out JsonElement items) && items.ValueKind == JsonValueKind.Array)
        {
            int index = 0;
            foreach (JsonElement item in items.EnumerateArray())
            {
                // Two positions are passed: the one within this file for messages, and the one
                // across files for Costume.index. If the first file has 10 entries, entry 3 of the
                // second is reported as item 3 but gets index 13.
                Costume? costume = ReadItem(item, index, _nextIndex + index, source);
                index++;
                if (costume is null)
                    continue;
                if (!bySkin.TryAdd(costume.skin, costume))
                {
                    Problem($"{source}: item {index - 1}: skin '{costume.skin}' appears twice; the later one is left out");
                    continue;
                }
                costumes.Add(costume);
            }
            // Counts rejected and duplicate entries too, so an index reflects the authored
            // position and can have gaps.
            _nextIndex += index;
        }
        else
        {
            Problem($"{source}: no \"items\" array");
        }

        // Unlike items, a missing characters array is not reported, so a file may hold items only.
        if (root.TryGetProperty("characters", out JsonElement sets) && sets.ValueKind == JsonValueKind.Array)
        {
            var seen = _seenSets;
            int index = 0;
            foreach (JsonElement set in sets.EnumerateArray())
            {
                CostumeCharacter? character = ReadCharacter(set, index++, source, bySkin);
                if (character is null)
                    continue;
                if (!seen.Add(character.type))
                {
                    Problem($"{source}: character set {character.type} appears twice; the later one is left out");
                    continue;
                }
                characters.Add(character);
            }
        }
    }

    private Costume? ReadItem(JsonElement item, int index, int authoredIndex, string source)
    {
        string where = $"{source}: item {index}";
        if (item.ValueKind != JsonValueKind.Object)
        {
            Problem($"{where}: not an object");
            return null;
        }
        string skin = item.TryGetProperty("skin", out JsonElement s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : string.Empty;
        // TryEnum accepts the name Unset as a defined value, so it has to be refused separately
        // here.
        if (!TryEnum(item, "slot", out CostumeType slot) || slot == CostumeType.Unset)
        {
            Problem($"{where} ('{skin}'): \"slot\" must name a costume slot");
            return null;
        }
        // A missing or unrecognised character falls back to Default without a problem line.
        if (!TryEnum(item, "character", out CostumeCharacterType character))
            character = CostumeCharacterType.Default;
        Color? color = null;
        if (item.TryGetProperty("color", out JsonElement c))
        {
            // A bad colour costs only the colour: the item is kept with null, which makes hasColor
            // false.
            if (c.ValueKind == JsonValueKind.String && Color.TryParseHex(c.GetString()!, out Color parsed))
                color = parsed;
            else
                Problem($"{where} ('{skin}'): \"color\" must be \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        bool isDefault = item.TryGetProperty("default", out JsonElement d) && d.ValueKind == JsonValueKind.True;
        var attachments = new List<CostumeAttachment>();
        if (item.TryGetProperty("attachments", out JsonElement list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement a in list.EnumerateArray())
            {
                string? slotName = a.ValueKind == JsonValueKind.Object && a.TryGetProperty("slot", out JsonElement sn) ? sn.GetString() : null;
                string? name = a.ValueKind == JsonValueKind.Object && a.TryGetProperty("name", out JsonElement an) ? an.GetString() : null;
                if (string.IsNullOrEmpty(slotName) || string.IsNullOrEmpty(name))
                {
                    Problem($"{where} ('{skin}'): an attachment needs \"slot\" and \"name\"");
                    continue;
                }
                // Clone detaches the element from the JsonDocument, which ReadText disposes once
                // reading ends; without it, later access to data would throw.
                attachments.Add(new CostumeAttachment(slotName, name, a.Clone()));
            }
        }
        return new Costume(skin, slot, character, authoredIndex, color, isDefault, attachments);
    }

    private CostumeCharacter? ReadCharacter(JsonElement set, int index, string source, Dictionary<string, Costume> bySkin)
    {
        string where = $"{source}: character set {index}";
        if (set.ValueKind != JsonValueKind.Object || !TryEnum(set, "type", out CostumeCharacterType type) || type == CostumeCharacterType.Unset)
        {
            Problem($"{where}: \"type\" must name a character set");
            return null;
        }
        var outfit = new List<Costume>();
        if (set.TryGetProperty("costumes", out JsonElement names) && names.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement n in names.EnumerateArray())
            {
                // An unknown name is dropped but the set survives with fewer items, which also
                // lowers the total that match percentages are measured against.
                string? skin = n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                if (skin is not null && bySkin.TryGetValue(skin, out Costume? costume))
                    outfit.Add(costume);
                else
                    Problem($"{where} ({type}): '{skin}' is not an item of the catalogue");
            }
        }
        else
        {
            // Without a list the set is every item authored for it.
            foreach (Costume costume in costumes)
            {
                // Sees only items read so far, from this file and earlier ones; items in a later
                // file do not join the set.
                if (costume.characterType == type)
                    outfit.Add(costume);
            }
        }
        return new CostumeCharacter(type, outfit);
    }

    private static bool TryEnum<T>(JsonElement obj, string key, out T value) where T : struct, Enum
    {
        value = default;
        if (!obj.TryGetProperty(key, out JsonElement e))
            return false;
        // Enum.TryParse also accepts digits in a string and comma-separated names. IsDefined
        // refuses combinations that match no member, and the integer test refuses "5" even where 5
        // is defined.
        if (e.ValueKind == JsonValueKind.String)
            return Enum.TryParse(e.GetString(), ignoreCase: false, out value) && Enum.IsDefined(value)
                && !int.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n))
        {
            // ToObject converts any integer without checking it, so IsDefined decides: for
            // CostumeCharacterType 28 passes and 29 fails.
            value = (T)Enum.ToObject(typeof(T), n);
            return Enum.IsDefined(value);
        }
        return false;
    }

    // Read on a worker, the lines wait for the taker, so they reach the log on the main thread.
    private bool _quiet;

    private void Problem(string line)
    {
        problems.Add(line);
        if (!_quiet) Log.Warning(line);
    }
}
