using System.Buffers;
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;

namespace Korvel.Framework;

/// <summary>
/// What a block file holds around its MessagePack record: a header of 0xC1 'K' 'D' 1 and the CRC-32 of the record
/// (little-endian), so a flipped bit reads as damage rather than as other data. 0xC1 is the one byte MessagePack
/// never uses, so files written before the header existed (a bare record) are told apart and still load.
/// </summary>
internal static class KDataFrame
{
    public const int HEADER_BYTES = 8;
    private static ReadOnlySpan<byte> Magic => [0xC1, (byte)'K', (byte)'D', 1];

    /// <summary>Leaves room for the header before the record is written into <paramref name="buffer"/>.</summary>
    public static void Reserve(ArrayBufferWriter<byte> buffer)
    {
        buffer.GetSpan(HEADER_BYTES)[..HEADER_BYTES].Clear();
        buffer.Advance(HEADER_BYTES);
    }

    /// <summary>Fills the reserved header with the checksum of everything written after it.</summary>
    public static void Seal(ArrayBufferWriter<byte> buffer)
    {
        Span<byte> all = MemoryMarshal.AsMemory(buffer.WrittenMemory).Span;
        Magic.CopyTo(all);
        BinaryPrimitives.WriteUInt32LittleEndian(all[4..], Crc32.HashToUInt32(all[HEADER_BYTES..]));
    }

    /// <summary>The record inside a file's bytes; throws <see cref="InvalidDataException"/> when the checksum does not match.</summary>
    public static ReadOnlyMemory<byte> Open(byte[] file)
    {
        if (file.Length == 0 || file[0] != Magic[0])
            return file;
        if (file.Length < HEADER_BYTES || !file.AsSpan(0, 4).SequenceEqual(Magic))
            throw new InvalidDataException("The file's header is damaged.");
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4));
        if (Crc32.HashToUInt32(file.AsSpan(HEADER_BYTES)) != stored)
            throw new InvalidDataException("The file's checksum does not match its content.");
        return file.AsMemory(HEADER_BYTES);
    }
}
