/*
 * Turns field values of a saved record into MessagePack and back, one generic formatter per kind
 * of type. A formatter handles nil itself where the type can be absent, then asks the resolver in
 * the options for the formatter of its element type, so nested types are handled level by level.
 * The collection formatters pass their counts through CollectionLimits in both directions and
 * raise the reader's depth while they read elements. Refusals are thrown: KDataHelper.Save
 * serialises before it touches the old file, and KDataHelper.Load catches the exception and sets
 * the file aside. No formatter keeps state between calls.
 */
using System.Runtime.CompilerServices;
using MessagePack;
using MessagePack.Formatters;

namespace Korvel.Framework;

/// <summary>A <see cref="KValue{T}"/> is stored as its bare value and read back handler-free.</summary>
/// <remarks>Nil reads as no KValue at all, so a record's Init fills in the default.</remarks>
internal sealed class KValueFormatter<T> : IMessagePackFormatter<KValue<T>?>
{
    /// <summary>
    /// Only the inner value is written. If T's formatter writes nil for null, a KValue holding null
    /// and a missing KValue give the same bytes, and both load as null.
    /// </summary>
    public void Serialize(ref MessagePackWriter writer, KValue<T>? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }
        options.Resolver.GetFormatterWithVerify<T>().Serialize(ref writer, value.value, options);
    }

    public KValue<T>? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        // TryReadNil consumes the nil only when one is there; otherwise the reader stays in front
        // of the value for T's formatter.
        if (reader.TryReadNil())
            return null;
        return new KValue<T>(options.Resolver.GetFormatterWithVerify<T>().Deserialize(ref reader, options));
    }
}

/// <summary>
/// Writes a nullable struct as nil or as the bare T, with no wrapper around it. This relies on T's
/// own formatter not using nil for a real value, because nil is taken here to mean no value.
/// </summary>
internal sealed class NullableFormatter<T> : IMessagePackFormatter<T?> where T : struct
{
    public void Serialize(ref MessagePackWriter writer, T? value, MessagePackSerializerOptions options)
    {
        if (value is null)
            writer.WriteNil();
        else
            options.Resolver.GetFormatterWithVerify<T>().Serialize(ref writer, value.Value, options);
    }

    public T? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
            return null;
        return options.Resolver.GetFormatterWithVerify<T>().Deserialize(ref reader, options);
    }
}

/// <summary>Enums as their underlying number; values the enum does not name are kept as they are.</summary>
internal sealed class EnumFormatter<T> : IMessagePackFormatter<T> where T : struct, Enum
{
    /// <summary>
    /// A static field of a generic class exists once per T, so the underlying type is looked up
    /// once for each enum type.
    /// </summary>
    private static readonly TypeCode s_code = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T)));

    public void Serialize(ref MessagePackWriter writer, T value, MessagePackSerializerOptions options)
    {
        // Each case reinterprets the enum as the integer of exactly its own size; a wider type
        // would read bytes beyond the value. The writer picks the shortest encoding for the
        // number, not for the type, so an int enum holding -1 takes one byte.
        switch (s_code)
        {
            case TypeCode.SByte: writer.Write(Unsafe.As<T, sbyte>(ref value)); break;
            case TypeCode.Byte: writer.Write(Unsafe.As<T, byte>(ref value)); break;
            case TypeCode.Int16: writer.Write(Unsafe.As<T, short>(ref value)); break;
            case TypeCode.UInt16: writer.Write(Unsafe.As<T, ushort>(ref value)); break;
            case TypeCode.Int32: writer.Write(Unsafe.As<T, int>(ref value)); break;
            case TypeCode.UInt32: writer.Write(Unsafe.As<T, uint>(ref value)); break;
            case TypeCode.Int64: writer.Write(Unsafe.As<T, long>(ref value)); break;
            // C# allows eight underlying types for an enum. Seven have a case above, so ulong is
            // what remains.
            default: writer.Write(Unsafe.As<T, ulong>(ref value)); break;
        }
    }

    public T Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        // The typed read throws when the stored number does not fit: 300 in a byte enum fails
        // instead of wrapping to 44. Each number is read into a local first because Unsafe.As
        // needs a reference to reinterpret. This switch must keep the same pairs of type code and
        // integer type as the one in Serialize.
        switch (s_code)
        {
            case TypeCode.SByte: { sbyte v = reader.ReadSByte(); return Unsafe.As<sbyte, T>(ref v); }
            case TypeCode.Byte: { byte v = reader.ReadByte(); return Unsafe.As<byte, T>(ref v); }
            case TypeCode.Int16: { short v = reader.ReadInt16(); return Unsafe.As<short, T>(ref v); }
            case TypeCode.UInt16: { ushort v = reader.ReadUInt16(); return Unsafe.As<ushort, T>(ref v); }
            case TypeCode.Int32: { int v = reader.ReadInt32(); return Unsafe.As<int, T>(ref v); }
            case TypeCode.UInt32: { uint v = reader.ReadUInt32(); return Unsafe.As<uint, T>(ref v); }
            case TypeCode.Int64: { long v = reader.ReadInt64(); return Unsafe.As<long, T>(ref v); }
            default: { ulong v = reader.ReadUInt64(); return Unsafe.As<ulong, T>(ref v); }
        }
    }
}

/// <summary>Helpers shared by the collection formatters.</summary>
internal static class CollectionLimits
{
    // The reader already refuses a count larger than the bytes left; this also keeps the first allocation
    // small so that a lying header costs nothing before the elements are really there.
    public const int INITIAL_CAPACITY_CAP = 1024;

    /// <summary>
    /// For example, a count of 10 reserves 10 places and a count of 60,000 reserves 1,024; the
    /// collection then grows as elements are actually read.
    /// </summary>
    public static int InitialCapacity(int count) => Math.Min(count, INITIAL_CAPACITY_CAP);

    /// <summary>
    /// Most entries one collection of a record may hold, far above what any record legitimately keeps (the
    /// catalogue has some hundreds of items); reading and writing both refuse more, so a save never writes what
    /// the next load would refuse.
    /// </summary>
    public const int MAX_ENTRIES = 65_536;

    /// <summary>
    /// Returns the count unchanged so that the check can wrap the argument of a header write. The
    /// bound is inclusive: 65,536 passes and 65,537 throws. It applies to each collection by
    /// itself, not to the sum of nested ones.
    /// </summary>
    public static int Check(int count) => count <= MAX_ENTRIES
        ? count
        : throw new MessagePackSerializationException($"A collection of {count} entries is more than the {MAX_ENTRIES} a record may hold.");
}

/// <summary>
/// Stored as an array header with the count, followed by the elements. Nothing separates the
/// elements, so T's formatter must write and read exactly one MessagePack value per call, or
/// everything after it is misread.
/// </summary>
internal sealed class ListFormatter<T> : IMessagePackFormatter<List<T>?>
{
    public void Serialize(ref MessagePackWriter writer, List<T>? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            // Null becomes nil and not an empty array, so the two stay distinct on loading and a
            // record's Init can tell a missing list from one that is really empty.
            writer.WriteNil();
            return;
        }
        IMessagePackFormatter<T> formatter = options.Resolver.GetFormatterWithVerify<T>();
        // Checked before the header is written, so an oversized list throws before any of its
        // elements are serialised.
        writer.WriteArrayHeader(CollectionLimits.Check(value.Count));
        for (int i = 0; i < value.Count; i++)
            formatter.Serialize(ref writer, value[i], options);
    }

    public List<T>? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
            return null;
        IMessagePackFormatter<T> formatter = options.Resolver.GetFormatterWithVerify<T>();
        int count = reader.ReadArrayHeader();
        CollectionLimits.Check(count);
        // Raises the reader's depth and throws once the nesting passes the limit in the options;
        // without it, deeply nested data could exhaust the stack, which no catch can handle. It
        // stands before the try so that a step that throws is not undone by the finally.
        options.Security.DepthStep(ref reader);
        try
        {
            var list = new List<T>(CollectionLimits.InitialCapacity(count));
            for (int i = 0; i < count; i++)
                list.Add(formatter.Deserialize(ref reader, options));
            return list;
        }
        finally
        {
            // Undone on failure too. Depth thus measures nesting and not the number of collections
            // read: three lists side by side inside one list reach two levels, not four.
            reader.Depth--;
        }
    }
}

/// <summary>
/// Uses the same stored form as ListFormatter, so a field can change between T[] and List&lt;T&gt;
/// and still read its old data.
/// </summary>
internal sealed class ArrayFormatter<T> : IMessagePackFormatter<T[]?>
{
    public void Serialize(ref MessagePackWriter writer, T[]? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }
        IMessagePackFormatter<T> formatter = options.Resolver.GetFormatterWithVerify<T>();
        writer.WriteArrayHeader(CollectionLimits.Check(value.Length));
        for (int i = 0; i < value.Length; i++)
            formatter.Serialize(ref writer, value[i], options);
    }

    public T[]? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
            return null;
        IMessagePackFormatter<T> formatter = options.Resolver.GetFormatterWithVerify<T>();
        int count = reader.ReadArrayHeader();
        CollectionLimits.Check(count);
        // An empty array has no elements to read, so it returns before the depth step and needs no
        // matching decrement.
        if (count == 0)
            return [];
        options.Security.DepthStep(ref reader);
        try
        {
            // Grow while reading rather than trust the header for the full size up front.
            var list = new List<T>(CollectionLimits.InitialCapacity(count));
            for (int i = 0; i < count; i++)
                list.Add(formatter.Deserialize(ref reader, options));
            // The copy trims the spare capacity: 3,000 elements grow the list from 1,024 through
            // 2,048 to 4,096 places, and the array gets exactly 3,000.
            return list.ToArray();
        }
        finally
        {
            reader.Depth--;
        }
    }
}

/// <summary>
/// Stored as an array in the set's enumeration order. The set's comparer is not stored.
/// </summary>
internal sealed class HashSetFormatter<T> : IMessagePackFormatter<HashSet<T>?>
{
    public void Serialize(ref MessagePackWriter writer, HashSet<T>? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }
        IMessagePackFormatter<T> formatter = options.Resolver.GetFormatterWithVerify<T>();
        writer.WriteArrayHeader(CollectionLimits.Check(value.Count));
        foreach (T item in value)
            formatter.Serialize(ref writer, item, options);
    }

    public HashSet<T>? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
            return null;
        IMessagePackFormatter<T> formatter = options.Resolver.GetFormatterWithVerify<T>();
        int count = reader.ReadArrayHeader();
        CollectionLimits.Check(count);
        options.Security.DepthStep(ref reader);
        try
        {
            // The comparer comes from the security options, so a set built with a custom one, such
            // as a case-insensitive comparer, comes back with this one instead.
            var set = new HashSet<T>(CollectionLimits.InitialCapacity(count), options.Security.GetEqualityComparer<T>());
            // A repeated element is dropped without an error, unlike a repeated map key: a stored
            // 3, 3, 5 loads as a set of two.
            for (int i = 0; i < count; i++)
                set.Add(formatter.Deserialize(ref reader, options));
            return set;
        }
        finally
        {
            reader.Depth--;
        }
    }
}

/// <summary>
/// Maps are written in enumeration order and rebuilt by adding entries in file order, so a map that only
/// ever had entries added keeps its insertion order across saving and loading. A null or repeated key is
/// malformed data.
/// </summary>
internal sealed class DictionaryFormatter<TKey, TValue> : IMessagePackFormatter<Dictionary<TKey, TValue>?> where TKey : notnull
{
    public void Serialize(ref MessagePackWriter writer, Dictionary<TKey, TValue>? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }
        IMessagePackFormatter<TKey> keys = options.Resolver.GetFormatterWithVerify<TKey>();
        IMessagePackFormatter<TValue> values = options.Resolver.GetFormatterWithVerify<TValue>();
        // The header counts pairs, not values: three entries give a header of 3 followed by six
        // values, alternating key and value.
        writer.WriteMapHeader(CollectionLimits.Check(value.Count));
        foreach (KeyValuePair<TKey, TValue> pair in value)
        {
            keys.Serialize(ref writer, pair.Key, options);
            values.Serialize(ref writer, pair.Value, options);
        }
    }

    public Dictionary<TKey, TValue>? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
            return null;
        IMessagePackFormatter<TKey> keys = options.Resolver.GetFormatterWithVerify<TKey>();
        IMessagePackFormatter<TValue> values = options.Resolver.GetFormatterWithVerify<TValue>();
        int count = reader.ReadMapHeader();
        CollectionLimits.Check(count);
        options.Security.DepthStep(ref reader);
        try
        {
            // As with sets, the comparer is chosen here and not restored from the saved map; it
            // also decides which keys count as repeated below.
            var map = new Dictionary<TKey, TValue>(CollectionLimits.InitialCapacity(count), options.Security.GetEqualityComparer<TKey>());
            for (int i = 0; i < count; i++)
            {
                TKey key = keys.Deserialize(ref reader, options);
                TValue item = values.Deserialize(ref reader, options);
                // The notnull constraint is checked only at compile time, and a string key can
                // still be read as nil. Testing here reports malformed data before TryAdd would
                // throw its own argument exception.
                if (key is null)
                    throw new MessagePackSerializationException("A map key is nil.");
                // TryAdd reports a clash, where assigning through the indexer would let the later
                // value silently replace the earlier one.
                if (!map.TryAdd(key, item))
                    throw new MessagePackSerializationException("A map key appears twice.");
            }
            return map;
        }
        finally
        {
            reader.Depth--;
        }
    }
}

/// <summary>
/// Has the same stored form as DictionaryFormatter, but here order is part of the type and also
/// survives removals: after a, b, c, removing a and adding d gives b, c, d, while a plain
/// Dictionary may reuse the freed place.
/// </summary>
internal sealed class OrderedDictionaryFormatter<TKey, TValue> : IMessagePackFormatter<OrderedDictionary<TKey, TValue>?> where TKey : notnull
{
    public void Serialize(ref MessagePackWriter writer, OrderedDictionary<TKey, TValue>? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }
        IMessagePackFormatter<TKey> keys = options.Resolver.GetFormatterWithVerify<TKey>();
        IMessagePackFormatter<TValue> values = options.Resolver.GetFormatterWithVerify<TValue>();
        writer.WriteMapHeader(CollectionLimits.Check(value.Count));
        foreach (KeyValuePair<TKey, TValue> pair in value)
        {
            keys.Serialize(ref writer, pair.Key, options);
            values.Serialize(ref writer, pair.Value, options);
        }
    }

    public OrderedDictionary<TKey, TValue>? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
            return null;
        IMessagePackFormatter<TKey> keys = options.Resolver.GetFormatterWithVerify<TKey>();
        IMessagePackFormatter<TValue> values = options.Resolver.GetFormatterWithVerify<TValue>();
        int count = reader.ReadMapHeader();
        CollectionLimits.Check(count);
        options.Security.DepthStep(ref reader);
        try
        {
            var map = new OrderedDictionary<TKey, TValue>(CollectionLimits.InitialCapacity(count), options.Security.GetEqualityComparer<TKey>());
            for (int i = 0; i < count; i++)
            {
                TKey key = keys.Deserialize(ref reader, options);
                TValue item = values.Deserialize(ref reader, options);
                if (key is null)
                    throw new MessagePackSerializationException("A map key is nil.");
                // TryAdd appends at the end, so an entry's position in the file becomes its index
                // in the map.
                if (!map.TryAdd(key, item))
                    throw new MessagePackSerializationException("A map key appears twice.");
            }
            return map;
        }
        finally
        {
            reader.Depth--;
        }
    }
}

/// <summary>Strings with a length bound, read and written alike: no field of a record holds more than a long name.</summary>
internal sealed class BoundedStringFormatter : IMessagePackFormatter<string?>
{
    /// <summary>Longest string a record may hold, in UTF-16 units.</summary>
    public const int MAX_CHARS = 4096;

    /// <summary>
    /// Can be shared freely because the formatter has no fields that change.
    /// </summary>
    public static readonly BoundedStringFormatter Instance = new();

    /// <summary>
    /// The writer itself turns null into nil. A text of 4,096 units passes and one of 4,097 throws,
    /// the same bound Deserialize applies, so what is written here can be read back.
    /// </summary>
    public void Serialize(ref MessagePackWriter writer, string? value, MessagePackSerializerOptions options)
    {
        if (value is not null && value.Length > MAX_CHARS)
            throw new MessagePackSerializationException($"A text of {value.Length} characters is more than the {MAX_CHARS} a record may hold.");
        writer.Write(value);
    }

    public string? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
            return null;
        if (reader.NextMessagePackType != MessagePackType.String)
            throw new MessagePackSerializationException($"Expected a text, found {reader.NextMessagePackType}.");
        // Checked on the byte length before decoding, so an oversized text is never materialised.
        MessagePackReader peek = reader.CreatePeekReader();
        // One UTF-16 unit takes at most three bytes in UTF-8, so more than 12,288 bytes must
        // exceed the limit. Fewer bytes prove nothing: 10,000 ASCII bytes pass here and are
        // refused by the count after decoding. The peek reader is a separate copy, so the real
        // reader still stands before the text. If the bytes are not contiguous, no span is given
        // and the later count alone decides.
        if (peek.TryReadStringSpan(out ReadOnlySpan<byte> span) && span.Length > MAX_CHARS * 3)
            throw new MessagePackSerializationException($"A text of {span.Length} bytes is more than a record may hold.");
        string? value = reader.ReadString();
        if (value is not null && value.Length > MAX_CHARS)
            throw new MessagePackSerializationException($"A text of {value.Length} characters is more than the {MAX_CHARS} a record may hold.");
        return value;
    }
}
