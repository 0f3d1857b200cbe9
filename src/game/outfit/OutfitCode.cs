using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Engine;

namespace Game;

/// <summary>
/// A whole look as a short text a player can paste into a chat and back: which item each slot wears, and the
/// colours of recoloured materials. The layout is in <c>FORMAT.md</c> beside this file. A code names items by a
/// hash of their skin name, so it stays valid while the catalogue grows; an item the catalogue no longer has is
/// counted as unknown, never guessed.
/// </summary>
public static class OutfitCode
{
    public const byte Version = 1;
    public const string Prefix = "VR";
    /// <summary>The PNG text chunk a photo carries its look in.</summary>
    public const string PngKeyword = "VelvetRunway.outfit";
    /// <summary>No code is longer than a full outfit with every material recoloured.</summary>
    public const int MaxLength = 1200;
    const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    public enum Status { Ok, Malformed, Truncated, Tampered, NewerVersion }

    /// <summary>One worn item: its slot, skin name and the base colour of each recoloured material (may be empty).</summary>
    public readonly record struct Item(CostumeType type, string skin, IReadOnlyDictionary<string, Color>? colours = null);

    /// <summary>What a code says, before it is matched against the catalogue.</summary>
    public readonly record struct Entry(CostumeType type, ushort skinHash, IReadOnlyList<(ushort material, Color colour)> colours);

    public readonly record struct Decoded(Status status, IReadOnlyList<Entry> entries)
    {
        public bool ok => status == Status.Ok;
    }

    public static string Encode(IEnumerable<Item> items)
    {
        var slots = Slots();
        var byType = new SortedDictionary<int, Item>();
        foreach (var it in items)
        {
            int ord = Array.IndexOf(slots, it.type);
            if (ord < 0 || string.IsNullOrEmpty(it.skin)) continue;
            byType[ord] = it;
        }
        var bytes = new List<byte> { Version };
        uint mask = 0;
        foreach (var ord in byType.Keys) mask |= 1u << ord;
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(four, mask);
        bytes.AddRange(four.ToArray());
        Span<byte> two = stackalloc byte[2];
        foreach (var it in byType.Values)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(two, Hash(it.skin));
            bytes.AddRange(two.ToArray());
        }
        var colours = byType.SelectMany(kv => (kv.Value.colours ?? new Dictionary<string, Color>())
            .OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => (ord: kv.Key, c.Key, c.Value))).Take(255).ToList();
        bytes.Add((byte)colours.Count);
        foreach (var (ord, material, colour) in colours)
        {
            bytes.Add((byte)ord);
            BinaryPrimitives.WriteUInt16LittleEndian(two, Hash(material));
            bytes.AddRange(two.ToArray());
            Color32 c = colour;
            bytes.Add(c.r); bytes.Add(c.g); bytes.Add(c.b);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(four, Crc32.HashToUInt32(bytes.ToArray()));
        bytes.AddRange(four.ToArray());
        return Prefix + ToBase32(bytes.ToArray());
    }

    public static Decoded Decode(string? text)
    {
        var none = Array.Empty<Entry>();
        if (text == null || text.Length > MaxLength) return new(Status.Malformed, none);
        var clean = new StringBuilder();
        foreach (char ch in text)
            if (!char.IsWhiteSpace(ch) && ch != '-') clean.Append(char.ToUpperInvariant(ch));
        var s = clean.ToString();
        if (!s.StartsWith(Prefix, StringComparison.Ordinal)) return new(Status.Malformed, none);
        if (FromBase32(s.AsSpan(Prefix.Length)) is not { } bytes) return new(Status.Malformed, none);
        if (bytes.Length == 0) return new(Status.Malformed, none);
        // The mask says how many items follow and the count how many colours, so a cut code is told from a
        // changed one before its checksum is read.
        int needed = NeededBytes(bytes);
        if (bytes.Length < needed) return new(Status.Truncated, none);
        if (bytes.Length > needed) return new(Status.Malformed, none);
        var body = bytes.AsSpan(0, bytes.Length - 4);
        if (Crc32.HashToUInt32(body) != BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4)))
            return new(Status.Tampered, none);
        if (body[0] > Version) return new(Status.NewerVersion, none);
        if (body[0] != Version) return new(Status.Malformed, none);

        var slots = Slots();
        uint mask = BinaryPrimitives.ReadUInt32LittleEndian(body[1..]);
        int at = HeaderBytes;
        var ords = new List<int>();
        for (int i = 0; i < 32; i++)
            if ((mask & (1u << i)) != 0)
            {
                if (i >= slots.Length) return new(Status.Malformed, none);
                ords.Add(i);
            }
        if (at + ords.Count * 2 + 1 > body.Length) return new(Status.Malformed, none);
        var hashes = new ushort[ords.Count];
        for (int i = 0; i < ords.Count; i++, at += 2) hashes[i] = BinaryPrimitives.ReadUInt16LittleEndian(body[at..]);
        int n = body[at++];
        if (at + n * 6 != body.Length) return new(Status.Malformed, none);
        var colours = ords.ToDictionary(o => o, _ => new List<(ushort, Color)>());
        for (int i = 0; i < n; i++, at += 6)
        {
            int ord = body[at];
            if (!colours.TryGetValue(ord, out var list)) return new(Status.Malformed, none);
            list.Add((BinaryPrimitives.ReadUInt16LittleEndian(body[(at + 1)..]), new Color32(body[at + 3], body[at + 4], body[at + 5], 255)));
        }
        var entries = ords.Select((o, i) => new Entry(slots[o], hashes[i], colours[o])).ToList();
        return new(Status.Ok, entries);
    }

    /// <summary>The catalogue's item a code names, by slot and hash; null when the catalogue has none.</summary>
    public static string? Resolve(Entry e, IEnumerable<string> skinsOfSlot) =>
        skinsOfSlot.FirstOrDefault(s => Hash(s) == e.skinHash);

    /// <summary>The material a colour entry names among an item's materials; null when it has no such material.</summary>
    public static string? ResolveMaterial(ushort material, IEnumerable<string> materials) =>
        materials.FirstOrDefault(m => Hash(m) == material);

    public static ushort Hash(string name)
    {
        // FNV-1a over UTF-8, folded to 16 bits.
        uint h = 2166136261;
        foreach (var b in Encoding.UTF8.GetBytes(name)) { h ^= b; h *= 16777619; }
        return (ushort)(h ^ (h >> 16));
    }

    // Slot 0 is "unset": the mask's bit i is the slot at i + 1 in the fixed slot order.
    static CostumeType[] Slots() => CostumeTypeHelper.types.Where(t => t != CostumeType.Unset).ToArray();

    // Version, slot mask.
    const int HeaderBytes = 1 + 4;

    static int NeededBytes(byte[] b)
    {
        if (b.Length < HeaderBytes) return HeaderBytes + 1 + 4;
        int items = System.Numerics.BitOperations.PopCount(BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(1)));
        int countAt = HeaderBytes + 2 * items;
        if (b.Length <= countAt) return countAt + 1 + 4;
        return countAt + 1 + 6 * b[countAt] + 4;
    }

    /// <summary>Crockford's Base32 of <paramref name="data"/>, without padding.</summary>
    public static string ToBase32(byte[] data)
    {
        var sb = new StringBuilder((data.Length * 8 + 4) / 5);
        int buffer = 0, bits = 0;
        foreach (var b in data)
        {
            buffer = (buffer << 8) | b;
            bits += 8;
            while (bits >= 5) { sb.Append(Alphabet[(buffer >> (bits - 5)) & 31]); bits -= 5; }
        }
        if (bits > 0) sb.Append(Alphabet[(buffer << (5 - bits)) & 31]);
        return sb.ToString();
    }

    /// <summary>The bytes of upper-case Crockford Base32 text; null for a letter outside it.</summary>
    public static byte[]? FromBase32(ReadOnlySpan<char> text)
    {
        var bytes = new List<byte>(text.Length * 5 / 8);
        int buffer = 0, bits = 0;
        foreach (char raw in text)
        {
            // Letters people mistake for digits read as those digits.
            char ch = raw switch { 'O' => '0', 'I' or 'L' => '1', _ => raw };
            int v = Alphabet.IndexOf(ch);
            if (v < 0) return null;
            buffer = (buffer << 5) | v;
            bits += 5;
            if (bits >= 8) { bytes.Add((byte)(buffer >> (bits - 8))); bits -= 8; buffer &= (1 << bits) - 1; }
        }
        return bytes.ToArray();
    }
}
