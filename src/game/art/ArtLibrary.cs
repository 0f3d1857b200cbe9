namespace Game.Art;

/// <summary>
/// One expansion of a template: an item (named by its skin name) or the bare body. <see cref="type"/> is the
/// catalogue slot it belongs to ("Hair", "Shirt" …) or <see cref="BaseType"/> for the body.
/// </summary>
public sealed class ArtSet
{
    public const string BaseType = "Base";

    /// <summary>
    /// Types whose sets are whole-screen pictures rather than skins of the rig: a background scene, and a decor
    /// drawn over it (behind the character). Such a set has one part of <see cref="PictureSize"/> and no slot.
    /// </summary>
    public static readonly IReadOnlyList<string> PictureTypes = ["Background", "BackgroundDecor"];

    /// <summary>The reference screen a picture covers, in art units.</summary>
    public static readonly System.Numerics.Vector2 PictureSize = new(1080, 1920);

    /// <summary>
    /// The height (from the picture's top, art units) of the floor a character stands on in every scene: where the
    /// home screen puts the feet. Panels that crop a picture keep this line under the character's feet.
    /// </summary>
    public const float PictureFloorY = 1450;

    public static bool IsPictureType(string type) => PictureTypes.Contains(type);

    /// <summary>A background or decor: drawn whole behind the character, not on the skeleton.</summary>
    public bool isPicture => IsPictureType(type);

    /// <summary>The one picture of a background or decor set; null for sets of the rig.</summary>
    public ArtPart? picture => isPicture ? parts[0] : null;

    public required string name { get; init; }
    public required string type { get; init; }
    public required string template { get; init; }
    public required string file { get; init; }
    public required IReadOnlyList<ArtPart> parts { get; init; }
    internal JValue? node { get; init; }

    /// <summary>A fault of this set, placed at its entry in the set file.</summary>
    internal ArtFormatException Error(string reason) => node?.Error(reason) ?? new ArtFormatException(file, 0, 0, reason);
}

/// <summary>
/// The vector art of the content folder: templates under <c>art/templates</c> (named by their path without
/// ".json") and sets under <c>art/sets</c>. Every set is expanded when the library loads, so any fault in
/// the art stops the game at start-up with its file and position.
/// </summary>
public sealed class ArtLibrary
{
    readonly Dictionary<string, ArtTemplate> _templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, ArtSet> _sets = new(StringComparer.Ordinal);
    readonly List<ArtSet> _setList = new();
    readonly Dictionary<string, ArtPart> _parts = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, ArtTemplate> templates => _templates;
    /// <summary>Sets in file order (files sorted by name).</summary>
    public IReadOnlyList<ArtSet> sets => _setList;
    public IEnumerable<ArtPart> parts => _setList.SelectMany(s => s.parts);

    public ArtSet? FindSet(string name) => _sets.GetValueOrDefault(name);
    public ArtPart? FindPart(string art) => _parts.GetValueOrDefault(art);

    /// <summary>Loads <c>templates/**.json</c> and <c>sets/**.json</c> below <paramref name="artFolder"/>.</summary>
    public static ArtLibrary Load(string artFolder)
    {
        var templates = Files(Path.Combine(artFolder, "templates"))
            .Select(f => (Relative(artFolder, "templates", f), JDoc.ReadFile(f, Display(artFolder, f))));
        var sets = Files(Path.Combine(artFolder, "sets")).Select(f => JDoc.ReadFile(f, Display(artFolder, f)));
        return Build(templates, sets);
    }

    /// <summary>Builds a library from texts (tests, tools): template name → JSON, and set files (file name, JSON).</summary>
    public static ArtLibrary FromTexts(IEnumerable<KeyValuePair<string, string>> templates, IEnumerable<KeyValuePair<string, string>> setFiles) =>
        Build(templates.Select(t => (t.Key, JDoc.Parse(t.Value, $"templates/{t.Key}.json"))),
              setFiles.Select(s => JDoc.Parse(s.Value, s.Key)));

    static ArtLibrary Build(IEnumerable<(string name, JDoc doc)> templates, IEnumerable<JDoc> setFiles)
    {
        var lib = new ArtLibrary();
        foreach (var (name, doc) in templates)
        {
            if (lib._templates.ContainsKey(name)) throw new ArtFormatException(doc.file, 0, 0, $"a second template named \"{name}\"");
            lib._templates.Add(name, ArtTemplate.Parse(doc, name));
        }
        foreach (var doc in setFiles) lib.ReadSets(doc);
        return lib;
    }

    void ReadSets(JDoc doc)
    {
        var root = doc.root;
        root.CheckKeys("a set file", "sets", "meta");
        var setsNode = root.Get("sets") ?? throw root.Error("a set file needs \"sets\"");
        foreach (var m in setsNode.ExpectObject("\"sets\""))
        {
            if (!IsName(m.key)) throw doc.Error(m.keyOffset, $"set name \"{m.key}\" must be lower-case letters, digits and '_'");
            if (_sets.ContainsKey(m.key)) throw doc.Error(m.keyOffset, $"set \"{m.key}\" is defined twice (first in {_sets[m.key].file})");
            var s = m.value;
            s.CheckKeys($"set \"{m.key}\"", "type", "template", "params", "materials", "note");
            var typeNode = s.Get("type") ?? throw s.Error($"set \"{m.key}\" needs a \"type\" (its catalogue slot, or \"Base\" for the body)");
            var templateNode = s.Get("template") ?? throw s.Error($"set \"{m.key}\" needs a \"template\"");
            string templateName = templateNode.ExpectString("\"template\"");
            if (!_templates.TryGetValue(templateName, out var template))
                throw templateNode.Error($"no template \"{templateName}\" (known: {string.Join(", ", _templates.Keys.Order(StringComparer.Ordinal))})");
            var ps = new List<(string, double, JValue)>();
            if (s.Get("params") is { } pn)
                foreach (var p in pn.ExpectObject("\"params\""))
                    ps.Add((p.key, p.value.ExpectNumber($"parameter \"{p.key}\""), p.value));
            var palette = new Dictionary<string, (ArtMaterial, JValue)>(StringComparer.Ordinal);
            if (s.Get("materials") is { } mn)
                foreach (var p in mn.ExpectObject("\"materials\""))
                    palette[p.key] = (ArtTemplate.ReadMaterial(p.value, $"material \"{p.key}\""), p.value);
            var parts = template.Expand(m.key, ps, palette);
            foreach (var part in parts)
                if (!IsName(part.partName)) throw new ArtFormatException(template.doc.file, 0, 0, $"part name \"{part.partName}\" must be lower-case letters, digits and '_'");
            var set = new ArtSet { name = m.key, type = typeNode.ExpectString("\"type\""), template = templateName, file = doc.file, parts = parts, node = s };
            CheckKind(set, template);
            _sets.Add(set.name, set);
            _setList.Add(set);
            foreach (var part in parts) _parts.Add(part.art, part);
        }
    }

    /// <summary>
    /// A picture is one screen-sized canvas shown whole; a rig set puts every part on a skeleton slot. Mixing the two
    /// would leave a part nobody draws, so it is refused here.
    /// </summary>
    static void CheckKind(ArtSet set, ArtTemplate template)
    {
        if (set.isPicture)
        {
            if (set.parts.Count != 1)
                throw set.Error($"set \"{set.name}\" of type \"{set.type}\" is one picture, but template \"{template.name}\" has {set.parts.Count} parts");
            var part = set.parts[0];
            if (part.slot.Length > 0)
                throw set.Error($"set \"{set.name}\" of type \"{set.type}\" is drawn behind the character, but part \"{part.partName}\" of template \"{template.name}\" names slot \"{part.slot}\"");
            if (part.size != ArtSet.PictureSize)
                throw set.Error($"set \"{set.name}\" of type \"{set.type}\" must be {ArtSet.PictureSize.X}×{ArtSet.PictureSize.Y}, not {part.size.X}×{part.size.Y}");
            return;
        }
        foreach (var part in set.parts)
            if (part.slot.Length == 0)
                throw set.Error($"set \"{set.name}\" of type \"{set.type}\": part \"{part.partName}\" of template \"{template.name}\" needs a \"slot\"");
    }

    /// <summary>Names become file paths (cache, overrides), so they stay plain.</summary>
    internal static bool IsName(string s) =>
        s.Length > 0 && s.Length <= 64 && s.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_');

    static IEnumerable<string> Files(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            : Enumerable.Empty<string>();

    static string Relative(string artFolder, string sub, string file) =>
        Path.GetRelativePath(Path.Combine(artFolder, sub), file).Replace('\\', '/')[..^".json".Length];

    static string Display(string artFolder, string file) => "art/" + Path.GetRelativePath(artFolder, file).Replace('\\', '/');
}
