/*
 * Checks that an outfit survives being written as a short text code and read back, and that
 * damaged codes are refused with a fitting status. A code is a prefix followed by base-32 text;
 * its bytes start with a version and end with a CRC-32 of what comes before. Skins travel as
 * hashes, so Decode gives entries that Resolve has to match against a list of known names.
 */
using Engine;

namespace Game.Tests.Outfit;

public class OutfitCodeTests
{
    static readonly OutfitCode.Item[] Full = Enumerable.Range(0, 16)
        .Select(i => new OutfitCode.Item(CostumeTypeHelper.types[i + 1], $"{CostumeTypeHelper.types[i + 1]}-item-{i:00}")).ToArray();

    static readonly OutfitCode.Item[] Recoloured =
    [
        new(CostumeType.Hair, "hair-long-02", new Dictionary<string, Color> { ["hair"] = Color.FromHex("#3A7BD5"), ["ribbon"] = Color.FromHex("#FF5E94") }),
        new(CostumeType.Dress, "dress-petal-07"),
        new(CostumeType.Shoes, "shoes-strap-01", new Dictionary<string, Color> { ["leather"] = Color.FromHex("#202020") }),
    ];

    [Fact]
    public void A_look_survives_the_round_trip_and_a_full_outfit_fits_a_chat_line()
    {
        var code = OutfitCode.Encode(Recoloured);
        var back = OutfitCode.Decode(code);
        Assert.True(back.ok, back.status.ToString());
        // Sorted by type before comparing, so the order of entries inside the code is left open.
        Assert.Equal([CostumeType.Dress, CostumeType.Hair, CostumeType.Shoes], back.entries.Select(e => e.type).OrderBy(t => (int)t));
        var hair = back.entries.Single(e => e.type == CostumeType.Hair);
        Assert.Equal("hair-long-02", OutfitCode.Resolve(hair, ["hair-short-01", "hair-long-02"]));
        var ribbon = hair.colours.Single(c => OutfitCode.ResolveMaterial(c.material, ["hair", "ribbon"]) == "ribbon");
        // Compared as Color32, since the colour need only match to 8 bits a channel.
        Assert.Equal((Color32)Color.FromHex("#FF5E94"), (Color32)ribbon.colour);

        var full = OutfitCode.Encode(Full);
        Assert.InRange(full.Length, 40, 80);
        Assert.Equal(16, OutfitCode.Decode(full).entries.Count);
        // Chat programs change case, wrap lines and people mistype O for 0.
        var mangled = string.Join("- \n", full.ToLowerInvariant().Chunk(9).Select(c => new string(c))).Replace('0', 'o');
        // Lower case, a dash, space and line break between groups of nine, and o for 0 must still
        // decode to the same items.
        Assert.Equal(OutfitCode.Decode(full).entries.Select(e => e.skinHash), OutfitCode.Decode(mangled).entries.Select(e => e.skinHash));
    }

    public static TheoryData<string, OutfitCode.Status> Broken()
    {
        var code = OutfitCode.Encode(Recoloured);
        // One letter changed in the middle (not the last, whose spare bits a reader drops).
        char swap(char c) => c == 'A' ? 'B' : 'A';
        var tampered = code[..10] + swap(code[10]) + code[11..];
        // Cut codes report Truncated even when just two characters are missing, so a short code is
        // told apart from a changed one. The bare prefix, foreign characters, extra letters and an
        // overlong text are Malformed.
        return new()
        {
            { "", OutfitCode.Status.Malformed },
            { "hello there", OutfitCode.Status.Malformed },
            { "VR", OutfitCode.Status.Malformed },
            { "VR!!!!", OutfitCode.Status.Malformed },
            { code[..(code.Length / 2)], OutfitCode.Status.Truncated },
            { code[..^2], OutfitCode.Status.Truncated },
            { tampered, OutfitCode.Status.Tampered },
            { code + "ZZZZ", OutfitCode.Status.Malformed },
            { "VR" + new string('Z', 2000), OutfitCode.Status.Malformed },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_code_says_how_and_names_no_item(string text, OutfitCode.Status status)
    {
        var d = OutfitCode.Decode(text);
        Assert.Equal(status, d.status);
        Assert.Empty(d.entries);
    }

    [Fact]
    public void A_code_from_a_newer_game_is_told_apart_and_an_item_the_catalogue_lost_resolves_to_nothing()
    {
        var d = OutfitCode.Decode(OutfitCode.Encode(Recoloured));
        Assert.Null(OutfitCode.Resolve(d.entries[0], ["something-else"]));
        Assert.Equal(OutfitCode.Status.NewerVersion, OutfitCode.Decode(WithVersion(OutfitCode.Encode(Recoloured), 2)).status);
    }

    // Re-encodes a code's bytes with another version and a checksum that matches, as a later game would write.
    static string WithVersion(string code, byte version)
    {
        // The prefix is not part of the base-32 text and has to come off first.
        var bytes = OutfitCode.FromBase32(code.AsSpan(OutfitCode.Prefix.Length))!;
        bytes[0] = version;
        // Must follow the version change, as the checksum covers that byte; with the old checksum
        // the code would look damaged and not merely newer.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4),
            System.IO.Hashing.Crc32.HashToUInt32(bytes.AsSpan(0, bytes.Length - 4)));
        return OutfitCode.Prefix + OutfitCode.ToBase32(bytes);
    }
}
