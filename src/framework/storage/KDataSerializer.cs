using System.Buffers;
using MessagePack;

namespace Korvel.Framework;

/// <summary>
/// The binary format of data block files: MessagePack maps keyed by field name. Reading treats every file
/// as untrusted: no type names are taken from the data, depth is bounded, collection sizes are checked
/// against the bytes present, maps use collision-resistant hashing, and trailing bytes are an error.
/// </summary>
public static class KDataSerializer
{
    /// <summary>Deepest nesting of objects and collections accepted when reading or writing.</summary>
    public const int MAX_DEPTH = 64;

    public static readonly MessagePackSerializerOptions options = MessagePackSerializerOptions.Standard
        .WithResolver(KDataResolver.Instance)
        .WithSecurity(MessagePackSecurity.UntrustedData.WithMaximumObjectGraphDepth(MAX_DEPTH));

    public static byte[] Serialize<T>(T value)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        Serialize(buffer, value);
        return buffer.WrittenSpan.ToArray();
    }

    public static void Serialize<T>(IBufferWriter<byte> output, T value)
    {
        var writer = new MessagePackWriter(output);
        options.Resolver.GetFormatterWithVerify<T>().Serialize(ref writer, value, options);
        writer.Flush();
    }

    /// <summary>Reads one value that must span all of <paramref name="bytes"/>; throws on any malformed input.</summary>
    public static T Deserialize<T>(ReadOnlyMemory<byte> bytes)
    {
        var reader = new MessagePackReader(bytes);
        T value = options.Resolver.GetFormatterWithVerify<T>().Deserialize(ref reader, options);
        if (!reader.End)
            throw new MessagePackSerializationException("Unexpected bytes after the end of the record.");
        return value;
    }
}
