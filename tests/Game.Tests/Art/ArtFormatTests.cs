/*
 * Checks how JSON templates and sets expand into parts with vector pictures, and how faults in
 * those texts are located. Most tests pass texts to ArtLibrary.FromTexts through Library, look a
 * part up as "set/part", and read its size, paints and nodes. The fault cases break one spot of a
 * text and work out the expected line and column from that same text. One test uses
 * ArtLibrary.Load on a real folder to check how files are named in messages.
 */
using Engine;
using Game.Art;

namespace Game.Tests.Art;

public class ArtFormatTests
{
    /// <summary>
    /// With the defaults w = 40 and h = 20 the size is 50×40 and the anchor (20, 5). The fault
    /// cases below replace exact fragments of this text; if an edit here stops a fragment from
    /// matching, Replace returns the text unchanged, no exception is thrown and that case fails.
    /// </summary>
    const string Template = """
        {
          "params": { "w": 40, "h": 20 },
          "materials": { "cloth": "#FF0000" },
          "parts": {
            "main": {
              "slot": "shirt",
              "size": ["w + 10", "h * 2"], "anchor": ["w / 2", 5],
              "shapes": [ { "rect": [5, 5, "w", "h"], "fill": "cloth", "outline": true } ]
            }
          }
        }
        """;

    /// <summary>
    /// The template is registered as "t", so set texts must refer to it by that key, and its faults
    /// are reported under "templates/t.json". The default set is called "item", which makes its
    /// parts "item/" plus the part name.
    /// </summary>
    static ArtLibrary Library(string template, string sets = """{ "sets": { "item": { "type": "Shirt", "template": "t" } } }""") =>
        ArtLibrary.FromTexts(new Dictionary<string, string> { ["t"] = template }, new Dictionary<string, string> { ["sets/items.json"] = sets });

    [Fact]
    public void Parameters_expand_with_defaults_then_set_values()
    {
        // Set "b" overrides only w, so its width is 100 + 10 while h keeps its default and the
        // height stays 40. The rectangle's width also comes from w, which is why the two content
        // hashes must differ.
        var lib = Library(Template, """{ "sets": { "a": { "type": "Shirt", "template": "t" }, "b": { "type": "Shirt", "template": "t", "params": { "w": 100 } } } }""");
        var a = lib.FindPart("a/main")!;
        var b = lib.FindPart("b/main")!;
        Assert.Equal(new System.Numerics.Vector2(50, 40), a.size);
        Assert.Equal(new System.Numerics.Vector2(20, 5), a.anchor);
        Assert.Equal(new System.Numerics.Vector2(110, 40), b.size);
        Assert.Equal("shirt", a.slot);
        // No attachment is given in the template, so the slot name takes its place.
        Assert.Equal("shirt", a.attachment);
        Assert.NotEqual(a.picture.ContentHash(1), b.picture.ContentHash(1));
    }

    [Fact]
    public void Set_palette_replaces_the_template_material_with_all_its_tones()
    {
        // The set gives only a base colour. The outline must be derived from that new base as
        // well, or a blue shirt would keep a dark red edge.
        var lib = Library(Template, """{ "sets": { "a": { "type": "Shirt", "template": "t", "materials": { "cloth": "#3366CC" } } } }""");
        var rect = lib.FindPart("a/main")!.picture.nodes[0];
        var blue = ArtMaterial.FromBase(new Color32(0x33, 0x66, 0xCC, 255));
        Assert.Equal(blue.baseColor, ((SolidPaint)rect.fill!).color);
        Assert.Equal(blue.outline, ((SolidPaint)rect.stroke!).color);
        // "outline" is true and no "width" is given, so the default line width applies.
        Assert.Equal(ArtTemplate.DefaultLineWidth, rect.strokeWidth);
    }

    [Theory]
    [InlineData("#F7A8C8")]
    [InlineData("#3E4F8C")]
    [InlineData("#FFF8F4")]
    [InlineData("#8EDCC0")]
    public void Derived_tones_keep_the_outline_at_half_the_base_lightness(string hex)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        var m = ArtMaterial.FromBase(c);
        float l = ArtMaterial.ToHsl(m.baseColor).l;
        // The band leaves slack around the ratio of one half.
        Assert.InRange(ArtMaterial.ToHsl(m.outline).l / l, 0.44f, 0.56f);
        Assert.True(ArtMaterial.ToHsl(m.shade).l < l);
        // Equality is allowed because lightness cannot pass 1, and a base such as #FFF8F4, at
        // about 0.98, leaves little room above it.
        Assert.True(ArtMaterial.ToHsl(m.highlight).l >= l);
    }

    [Fact]
    public void Repeat_mirror_and_defs_produce_one_node_per_copy()
    {
        var lib = Library("""
            {
              "materials": { "m": "#808080" },
              "defs": { "dot": [ { "ellipse": ["x", 10, 2], "fill": "m" } ] },
              "parts": { "p": { "slot": "s", "size": [100, 20], "shapes": [
                { "repeat": 3, "let": { "x": "10 + i*10" }, "group": [ { "use": "dot" } ], "mirror": 50 },
                { "if": "0", "rect": [0, 0, 1, 1], "fill": "m" }
              ] } }
            }
            """);
        var nodes = lib.FindPart("item/p")!.picture.nodes;
        // Three copies, each followed by its mirror image, make six nodes in the order copy,
        // mirror, copy, mirror; the shape whose "if" is 0 adds none. Index 4 is therefore the last
        // unmirrored copy. The ellipse sits two levels below each node, inside the repeated group
        // and the used definition.
        Assert.Equal(6, nodes.Count);
        // Copy 0 and its mirror image: the dot's rightmost point (x + r = 12) lands at 100 - 12 after reflecting about 50.
        var dot = nodes[0].children[0].children[0].path!.points[0];
        Assert.Equal(12, dot.X, 3);
        var mirrored = nodes[1];
        // The reflection is held in the node's transform while the path keeps its unmirrored
        // points, so the point has to be transformed before it is compared.
        var placed = System.Numerics.Vector2.Transform(mirrored.children[0].children[0].path!.points[0], mirrored.transform);
        Assert.Equal(88, placed.X, 3);
        // The last copy is i = 2: x = 30.
        Assert.Equal(32, nodes[4].children[0].children[0].path!.points[0].X, 3);
    }

    /// <summary>Template text, set text (empty: a default set), the text the fault must point at, words of the reason.</summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "{ \"parts\": { \"p\": { \"slot\": \"s\", \"size\": [1, 1] \"shapes\": [] } } }", "", "\"shapes\"", "malformed JSON" },
        { Template.Replace("\"outline\": true", "\"outlne\": true"), "", "\"outlne\"", "unknown key \"outlne\"" },
        { Template.Replace("\"h * 2\"", "\"height * 2\""), "", "\"height * 2\"", "unknown name \"height\"" },
        { Template.Replace("\"h * 2\"", "\"h * (2\""), "", "\"h * (2\"", "missing ')'" },
        { Template.Replace("\"fill\": \"cloth\"", "\"fill\": \"silk.shade\""), "", "\"silk.shade\"", "no material \"silk\"" },
        { Template.Replace("\"fill\": \"cloth\"", "\"fill\": \"cloth.glow\""), "", "\"cloth.glow\"", "not a tone" },
        { Template.Replace("\"#FF0000\"", "\"#FF00\""), "", "\"#FF00\"", "not a colour" },
        { Template.Replace("\"rect\": [5, 5, \"w\", \"h\"]", "\"rect\": [5, 5]"), "", "[5, 5]", "takes 4 or 5 numbers" },
        { Template.Replace("\"rect\": [5, 5, \"w\", \"h\"], \"fill\": \"cloth\", \"outline\": true", "\"path\": [\"L\", 1, 2], \"fill\": \"cloth\""), "", "\"L\"", "must start with \"M\"" },
        { Template.Replace("\"fill\": \"cloth\", \"outline\": true", "\"fill\": \"#00FF00\", \"outline\": true"), "", "true", "there is none here" },
        { Template.Replace("\"rect\": [5, 5, \"w\", \"h\"]", "\"rect\": [5, 5, \"w\", \"h\"], \"repeat\": 2.5"), "", "2.5", "whole number" },
        { Template, "{ \"sets\": {\n  \"x\": { \"type\": \"Shirt\", \"template\": \"nope\" } } }", "\"nope\"", "no template \"nope\"" },
        { Template, "{ \"sets\": {\n  \"x\": { \"type\": \"Shirt\", \"template\": \"t\", \"params\": { \"depth\": 3 } } } }", "3", "no parameter \"depth\"" },
        { Template, "{ \"sets\": {\n  \"Bad Name\": { \"type\": \"Shirt\", \"template\": \"t\" } } }", "\"Bad Name\"", "must be lower-case" },
    };

    /// <summary>
    /// Every case must fail while the library is being built, not later when a part is looked up.
    /// An empty set text stands for the default set, so the fault then lies in the template.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_name_the_file_line_and_column(string template, string sets, string at, string reason)
    {
        var e = Assert.Throws<ArtFormatException>(() => sets.Length == 0 ? Library(template) : Library(template, sets));
        Assert.Contains(reason, e.reason);
        // The position is that of the offending token in the file it is in.
        bool inSets = sets.Length > 0 && e.file == "sets/items.json";
        string text = inSets ? sets : template;
        Assert.Equal(inSets ? "sets/items.json" : "templates/t.json", e.file);
        // The last match is used, so a new case needs a marker whose last occurrence in the text
        // is the faulty token.
        int index = text.LastIndexOf(at, StringComparison.Ordinal);
        // Also catches a set fault blamed on the template: the markers of the set cases do not
        // occur in Template, so the search would give -1.
        Assert.True(index >= 0);
        int line = 1 + text[..index].Count(c => c == '\n');
        // Columns count from 1. On the first line LastIndexOf gives -1, so index 0 becomes column
        // 1; later lines count from the character after the line break.
        int column = index - text[..index].LastIndexOf('\n');
        Assert.Equal((line, column), (e.line, e.column));
        Assert.StartsWith($"{e.file}:{line}:{column}: ", e.Message);
    }

    [Fact]
    public void A_fault_found_while_expanding_names_the_set_that_expanded_it()
    {
        // A w of -200 makes the part -190 wide. The position points at the template, where the
        // size is written, although the bad value came from the set; only the set's name in the
        // reason leads back to it.
        var e = Assert.Throws<ArtFormatException>(() => Library(Template, """{ "sets": { "tiny": { "type": "Shirt", "template": "t", "params": { "w": -200 } } } }"""));
        Assert.Equal("templates/t.json", e.file);
        Assert.Contains("must be positive", e.reason);
        Assert.Contains("(expanding \"tiny\")", e.reason);
    }

    [Fact]
    public void Files_on_disk_are_named_relative_to_the_art_folder()
    {
        var dir = Directory.CreateTempSubdirectory("vr-art-format-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "templates", "tops"));
            Directory.CreateDirectory(Path.Combine(dir, "sets"));
            File.WriteAllText(Path.Combine(dir, "templates", "tops", "tee.json"), Template);
            // A template's key is its path below "templates" without the extension, so
            // tops/tee.json is "tops/tee".
            File.WriteAllText(Path.Combine(dir, "sets", "a.json"), "{ \"sets\": { \"tee_red\": { \"type\": \"Shirt\", \"template\": \"tops/tee\" } } }");
            File.WriteAllText(Path.Combine(dir, "sets", "b.json"), "{ \"sets\": {\n \"tee_red\": { \"type\": \"Shirt\", \"template\": \"tops/tee\" } } }");
            var e = Assert.Throws<ArtFormatException>(() => ArtLibrary.Load(dir));
            Assert.Equal("art/sets/b.json:2:2: set \"tee_red\" is defined twice (first in art/sets/a.json)", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
