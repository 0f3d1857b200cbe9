/*
 * Pins down what SkeletonJson accepts and how it refuses the rest. One test walks the rig fixture
 * value by value, and tables of small broken documents then check that a SkeletonDataException
 * names the file, line and column. Expected positions for content errors come from PositionOf,
 * which searches the source text, while syntax errors list theirs by hand. The second class
 * damages the fixture by truncation and byte changes and asks only that reading ends in data or in
 * that same exception. AssertColor is also called by the pose and skin tests.
 */
using System.Text;
using Engine.Skeleton;
using Xunit;

namespace Engine.Tests.Skeleton;

public class SkeletonJsonTests
{
    [Fact]
    public void Rig_fixture_loads_bones_slots_skins_and_animations()
    {
        var data = SkeletonFixtures.LoadRig();

        Assert.Equal("test-rig", data.name);
        // Bones keep the order of the file, with each parent ahead of its children; a file that
        // breaks this is refused, as the "parent after child" case shows.
        Assert.Equal(["root", "hip", "torso", "arm_back", "head", "floor", "tail"], data.bones.Select(b => b.name));
        var arm = data.FindBone("arm_back")!;
        Assert.Same(data.FindBone("torso"), arm.parent);
        Assert.Equal((-20f, 40f, -90f, 1f, 1f, 30f), (arm.x, arm.y, arm.rotation, arm.scaleX, arm.scaleY, arm.length));
        Assert.Null(data.FindBone("root")!.parent);
        // The negative scale makes this bone a mirror, which the pose tests rely on for its child
        // "tail".
        Assert.Equal(-1f, data.FindBone("floor")!.scaleX);

        Assert.Equal(["hair_back", "arm_back", "body", "shirt", "eyes", "hair_front", "pet"], data.slots.Select(s => s.name));
        var body = data.FindSlot("body")!;
        Assert.Equal("torso", body.bone.name);
        Assert.Equal("body", body.attachmentName);
        // Colour channels are hexadecimal bytes divided by 255, so EE becomes 238/255, about
        // 0.933.
        AssertColor(1f, 0xEE / 255f, 0xDD / 255f, 1f, body.color);
        AssertColor(1f, 1f, 1f, 1f, data.FindSlot("shirt")!.color);
        AssertColor(0x80 / 255f, 0x80 / 255f, 0x80 / 255f, 0x80 / 255f, data.FindSlot("pet")!.color);

        Assert.Equal(["default", "body-base", "shirt/sailor", "shirt/hoodie", "hair/bob", "hair/long", "pet/cat"], data.skins.Select(s => s.name));
        // Attachments are looked up by slot index plus name, which is why each lookup first goes
        // through FindSlot.
        var region = Assert.IsType<RegionAttachment>(data.defaultSkin!.GetAttachment(body.index, "body"));
        Assert.Equal(("body/torso", 100f, 200f, 0.5f, 0f), (region.path, region.width, region.height, region.pivotX, region.pivotY));
        var arm2 = Assert.IsType<RegionAttachment>(data.defaultSkin.GetAttachment(data.FindSlot("arm_back")!.index, "arm"));
        Assert.Equal("arm", arm2.path); // path defaults to the attachment name
        var cat = Assert.IsType<RegionAttachment>(data.FindSkin("pet/cat")!.GetAttachment(data.FindSlot("pet")!.index, "pet"));
        Assert.Equal((5f, 0f, 90f, 2f, 1f, 0f, 0f), (cat.x, cat.y, cat.rotation, cat.scaleX, cat.scaleY, cat.pivotX, cat.pivotY));
        var vector = Assert.IsType<VectorAttachment>(data.FindSkin("shirt/sailor")!.GetAttachment(data.FindSlot("shirt")!.index, "shirt"));
        // A vector attachment resolves its texture by its art name, so both fields hold the same
        // text.
        Assert.Equal(("shirt/sailor", "shirt/sailor", 0f, 20f, 120f, 150f), (vector.art, vector.textureName, vector.x, vector.y, vector.width, vector.height));
        AssertColor(1f, 1f, 1f, 0x80 / 255f, ((QuadAttachment)data.FindSkin("body-base")!.GetAttachment(body.index, "body")!).color);

        Assert.Equal(2f, data.FindAnimation("idle")!.duration);       // explicit
        Assert.Equal(1f, data.FindAnimation("pose")!.duration);       // last key
        Assert.Equal(0.25f, data.FindAnimation("hide_shirt")!.duration);
        var rotate = Assert.IsType<RotateTimeline>(data.FindAnimation("idle")!.timelines[0]);
        // GetCurve(0) is the easing that leaves the first key towards the second, here the control
        // points commonly called ease-in-out.
        Assert.Equal(Curve.Bezier(0.42f, 0f, 0.58f, 1f), rotate.GetCurve(0));
        Assert.Equal(3, rotate.frameCount);
        var attachmentKeys = Assert.IsType<AttachmentTimeline>(data.FindAnimation("hide_shirt")!.timelines[0]);
        // A null name is a legal key that empties the slot. A key that lacks "name" altogether is
        // an error, listed in ContentErrors.
        Assert.Null(attachmentKeys.GetName(0));
        Assert.Null(data.FindAnimation("nope"));
    }

    [Fact]
    public void Byte_order_mark_and_comments_are_accepted()
    {
        // The mark is part of the string, so encoding it puts the bytes EF BB BF in front of the
        // opening brace.
        string json = "\uFEFF{ // a rig\n \"version\": 1, /* one bone */ \"bones\": [ { \"name\": \"root\" } ] }";
        var data = SkeletonJson.Read(Encoding.UTF8.GetBytes(json), "bom.json");
        Assert.Single(data.bones);
        // The document has no "name", so the name is taken from the file name without its
        // extension.
        Assert.Equal("bom", data.name);
    }

    // Each case names the text the error must point at (its first occurrence), so the expected
    // line and column are worked out from the source rather than copied from the output.
    public static TheoryData<string, string, string, string> ContentErrors => new()
    {
        { "parent after child", """{ "version": 1, "bones": [ { "name": "root" }, { "name": "a", "parent": "b" }, { "name": "b" } ] }""", "\"b\" }", "parent \"b\" is not a bone listed before it" },
        { "slot on unknown bone", "{ \"version\": 1,\n  \"bones\": [ { \"name\": \"root\" } ],\n  \"slots\": [ { \"name\": \"s\", \"bone\": \"arm\" } ] }", "\"arm\"", "unknown bone \"arm\"" },
        { "duplicate key", "{ \"version\": 1,\n \"bones\": [ { \"name\": \"root\", \"x\": 1, \"x\": 2 } ] }", "\"x\": 2", "duplicate key \"x\"" },
        { "duplicate bone", """{ "version": 1, "bones": [ { "name": "root" }, { "name": "root" } ] }""", "\"root\" } ]", "duplicate bone \"root\"" },
        { "unknown key", "{ \"version\": 1,\n\n \"bones\": [ { \"name\": \"root\", \"rotaton\": 5 } ] }", "\"rotaton\"", "unknown key \"rotaton\"" },
        { "string for number", """{ "version": 1, "bones": [ { "name": "root", "x": "12" } ] }""", "\"12\"", "\"x\" must be a number" },
        { "bad colour", """{ "version": 1, "bones": [ { "name": "r" } ], "slots": [ { "name": "s", "bone": "r", "color": "#GG0000" } ] }""", "\"#GG0000\"", "not hexadecimal" },
        { "short colour", """{ "version": 1, "bones": [ { "name": "r" } ], "slots": [ { "name": "s", "bone": "r", "color": "#FFF" } ] }""", "\"#FFF\"", "expected \"#RRGGBB\"" },
        { "wrong version", """{ "version": 2, "bones": [ { "name": "r" } ] }""", "2,", "unsupported version 2" },
        { "no bones", """{ "version": 1, "bones": [] }""", "[]", "at least one bone" },
        { "skin on unknown slot", """{ "version": 1, "bones": [ { "name": "r" } ], "skins": { "default": { "hat": {} } } }""", "\"hat\"", "unknown slot \"hat\"" },
        { "attachment type", """{ "version": 1, "bones": [ { "name": "r" } ], "slots": [ { "name": "s", "bone": "r" } ], "skins": { "k": { "s": { "a": { "type": "mesh", "width": 1, "height": 1 } } } } }""", "\"mesh\"", "unknown type \"mesh\"" },
        { "attachment without size", """{ "version": 1, "bones": [ { "name": "r" } ], "slots": [ { "name": "s", "bone": "r" } ], "skins": { "k": { "s": { "a": { "width": 1 } } } } }""", "{ \"width\"", "missing \"height\"" },
        { "negative size", """{ "version": 1, "bones": [ { "name": "r" } ], "slots": [ { "name": "s", "bone": "r" } ], "skins": { "k": { "s": { "a": { "width": -1, "height": 1 } } } } }""", "-1", "must not be negative" },
        { "keys go backwards", "{ \"version\": 1, \"bones\": [ { \"name\": \"r\" } ],\n \"animations\": { \"a\": { \"bones\": { \"r\": { \"rotate\": [ { \"time\": 1 },\n { \"time\": 0.5 } ] } } } } }", "0.5", "does not come after the previous key" },
        { "two keys without time", """{ "version": 1, "bones": [ { "name": "r" } ], "animations": { "a": { "bones": { "r": { "rotate": [ { "angle": 1 }, { "angle": 2 } ] } } } } }""", "{ \"angle\": 2", "does not come after" },
        { "empty key list", """{ "version": 1, "bones": [ { "name": "r" } ], "animations": { "a": { "bones": { "r": { "scale": [] } } } } }""", "[] }", "has no keys" },
        { "unknown curve", """{ "version": 1, "bones": [ { "name": "r" } ], "animations": { "a": { "bones": { "r": { "rotate": [ { "curve": "bouncy" } ] } } } } }""", "\"bouncy\"", "unknown curve \"bouncy\"" },
        { "curve x outside 0..1", """{ "version": 1, "bones": [ { "name": "r" } ], "animations": { "a": { "bones": { "r": { "rotate": [ { "curve": [0.2, 0, 1.5, 1] } ] } } } } }""", "1.5", "control x must lie in 0..1" },
        { "animation on unknown bone", """{ "version": 1, "bones": [ { "name": "r" } ], "animations": { "a": { "bones": { "leg": { } } } } }""", "\"leg\"", "unknown bone \"leg\"" },
        { "duration shorter than keys", """{ "version": 1, "bones": [ { "name": "r" } ], "animations": { "a": { "duration": 0.5, "bones": { "r": { "rotate": [ { "time": 1 } ] } } } } }""", "0.5", "shorter than its last key" },
        { "attachment key without name", """{ "version": 1, "bones": [ { "name": "r" } ], "slots": [ { "name": "s", "bone": "r" } ], "animations": { "a": { "slots": { "s": { "attachment": [ { "time": 0 } ] } } } } }""", "{ \"time\": 0 }", "without \"name\"" },
    };

    /// <summary>
    /// Runs one case per row. The error points at the offending value or key where there is one,
    /// and at the enclosing object when something is absent: a missing "height" is reported at the
    /// opening brace of its attachment. For a duration that is too short, it points at the duration
    /// and not at the late key.
    /// </summary>
    [Theory]
    [MemberData(nameof(ContentErrors))]
    public void Content_errors_name_the_file_and_point_at_the_fault(string label, string json, string at, string reason)
    {
        var e = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Read(json, "rigs/broken.json"));

        var (line, column) = PositionOf(json, at);
        // Only a fragment of the reason is compared, so the wording around it may change. The
        // label serves the failure message alone.
        Assert.True(e.Reason.Contains(reason, StringComparison.Ordinal), $"{label}: \"{e.Reason}\" lacks \"{reason}\"");
        Assert.Equal((line, column), (e.Line, e.Column));
        // Fixes the message layout as file:line:column, the same for content and syntax errors.
        Assert.StartsWith($"rigs/broken.json:{line}:{column}: ", e.Message);
        Assert.Equal("rigs/broken.json", e.FileName);
    }

    public static TheoryData<string, string, int, int> SyntaxErrors => new()
    {
        { "trailing comma", "{ \"version\": 1,\n  \"bones\": [ { \"name\": \"root\" }, ]\n}", 2, 34 },
        { "unclosed object", "{ \"version\": 1,\n  \"bones\": [ { \"name\": \"root\" }\n", 3, 1 },
        { "bare word", "{ \"version\": 1, \"bones\": nope }", 1, 27 },
        { "two values", "{ \"version\": 1, \"bones\": [ { \"name\": \"r\" } ] }\n{}", 2, 1 },
    };

    [Theory]
    [MemberData(nameof(SyntaxErrors))]
    public void Malformed_json_reports_line_and_column(string label, string json, int line, int column)
    {
        var e = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Read(json, "broken.json"));
        // Compared inside Assert.True so that a failure shows the label and the full message,
        // which a plain Equal on the tuples would not.
        Assert.True((line, column) == (e.Line, e.Column), $"{label}: got {e.Message}");
        Assert.StartsWith($"broken.json:{line}:{column}: ", e.Message);
    }

    [Fact]
    public void Empty_and_missing_files_are_reported_not_returned()
    {
        var empty = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Read("", "empty.json"));
        Assert.Contains("empty.json", empty.Message);

        string missing = SkeletonFixtures.PathOf("does-not-exist.json");
        // The Try form hands the failure back as a value: false, null data and a filled error.
        // ReadFile has no such channel.
        Assert.False(SkeletonJson.TryReadFile(missing, out var data, out var error));
        Assert.Null(data);
        Assert.Equal(missing, error!.FileName);
        Assert.Equal(0, error.Line);
        Assert.StartsWith(missing + ": cannot read the file", error.Message);

        // Reuses the same two variables, so this also shows that a success overwrites the earlier
        // error with null.
        Assert.True(SkeletonJson.TryReadFile(SkeletonFixtures.PathOf("rig.json"), out data, out error));
        Assert.NotNull(data);
        Assert.Null(error);
    }

    static (int Line, int Column) PositionOf(string json, string needle)
    {
        int index = json.IndexOf(needle, StringComparison.Ordinal);
        // Stops a mistyped needle here with a clear message; an index of -1 would otherwise fail
        // in the slice below.
        Assert.True(index >= 0, $"needle {needle} not in case");
        byte[] bytes = Encoding.UTF8.GetBytes(json[..index]);
        int line = 1, lineStart = 0;
        // Only the text before the needle is scanned, and lineStart ends up just past its last
        // newline, or at 0 on the first line.
        for (int i = 0; i < bytes.Length; i++)
            if (bytes[i] == '\n') { line++; lineStart = i + 1; }
        return (line, bytes.Length - lineStart + 1);
    }

    /// <summary>
    /// Three decimals are tight enough to tell neighbouring byte values apart, since one step of a
    /// channel is 1/255, about 0.004.
    /// </summary>
    internal static void AssertColor(float r, float g, float b, float a, Color actual)
    {
        Assert.Equal(r, actual.r, 3);
        Assert.Equal(g, actual.g, 3);
        Assert.Equal(b, actual.b, 3);
        Assert.Equal(a, actual.a, 3);
    }
}

/// <summary>
/// Feeds broken input to the reader in bulk. What gets loaded is not inspected, because damage may
/// still leave a valid rig; the tests care about how the call ends.
/// </summary>
public class SkeletonJsonDamageTests
{
    // A damaged rig file must either load or raise SkeletonDataException: never another exception, never a hang.
    static void LoadOrRefuse(byte[] bytes)
    {
        // Only SkeletonDataException is caught, so an exception of another type escapes and fails
        // the test.
        try
        {
            SkeletonJson.Read(bytes, "damaged.json");
        }
        catch (SkeletonDataException e)
        {
            Assert.StartsWith("damaged.json", e.Message);
        }
    }

    [Fact]
    public void Every_truncation_of_the_rig_is_loaded_or_refused()
    {
        byte[] full = File.ReadAllBytes(SkeletonFixtures.PathOf("rig.json"));
        // Starts at 0, the empty file, and stops one byte short of the full one. Cuts can fall
        // inside a string, a number or a keyword.
        for (int length = 0; length < full.Length; length++)
            LoadOrRefuse(full.AsSpan(0, length).ToArray());
    }

    [Fact]
    public void Corrupted_bytes_are_loaded_or_refused()
    {
        byte[] full = File.ReadAllBytes(SkeletonFixtures.PathOf("rig.json"));
        // The fixed seed repeats the same sequence of damage on each run, so a failing round can
        // be reproduced.
        var random = new Random(7);
        // Mostly characters that carry meaning in JSON, to hit the structure more often than
        // random bytes would. The two escapes are encoded as two bytes each (C3 BF and C2 80), and
        // since single bytes are picked from the array, they can produce broken UTF-8.
        byte[] replacements = "{}[],:\"-.0e9\\\u00ff\u0080 nulltrue"u8.ToArray();
        for (int round = 0; round < 2000; round++)
        {
            // Each round starts from a fresh copy; otherwise damage would pile up and later rounds
            // would test little but garbage.
            byte[] bytes = (byte[])full.Clone();
            // One to three bytes change per round, as the upper bound of Next is exclusive. A
            // third of the picks are arbitrary bytes and the others come from the replacements.
            for (int k = random.Next(1, 4); k > 0; k--)
                bytes[random.Next(bytes.Length)] = random.Next(3) == 0 ? (byte)random.Next(256) : replacements[random.Next(replacements.Length)];
            LoadOrRefuse(bytes);
        }
    }

    /// <summary>
    /// 1e39 fits a double but exceeds the float maximum of about 3.4e38, while 1e400 exceeds a
    /// double too. The array is well-formed JSON of the wrong shape, and NaN is not a JSON number
    /// at all.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "deep nesting", new string('[', 500) + new string(']', 500) },
        { "top-level array", "[1, 2]" },
        { "huge number", """{ "version": 1, "bones": [ { "name": "r", "x": 1e39 } ] }""" },
        { "overflowing number", """{ "version": 1, "bones": [ { "name": "r", "x": 1e400 } ] }""" },
        { "nan text", """{ "version": 1, "bones": [ { "name": "r", "x": NaN } ] }""" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_input_is_refused(string label, string json)
    {
        var e = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Read(json, "hostile.json"));
        // A line of at least 1 shows that the error carries a real position, unlike the 0 used
        // when a file cannot be read.
        Assert.True(e.Line >= 1, label);
    }

    [Fact]
    public void Invalid_utf8_is_refused_with_a_position()
    {
        // C3 opens a two-byte sequence, but 28 is not a continuation byte (80 to BF). The input is
        // built from bytes because a string could not carry this fault through encoding.
        byte[] bytes = [.. "{ \"version\": 1, \"name\": \""u8, 0xC3, 0x28, .. "\", \"bones\": [ { \"name\": \"r\" } ] }"u8];
        var e = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Read(bytes, "utf8.json"));
        Assert.Equal(1, e.Line);
    }
}
