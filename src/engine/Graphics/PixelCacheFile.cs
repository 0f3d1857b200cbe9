using System.Buffers.Binary;
using System.Runtime.InteropServices;
using K4os.Compression.LZ4;

namespace Engine;

/// <summary>
/// The picture caches' own file: RGBA8 pixels (top row first) packed with LZ4, behind a small header with the
/// size and a checksum. Encoding a PNG cost the cold catalogue most of its time; this writes and reads at memory
/// speed. Players and artists never see these files, so PNG stays for photos and drop-in pictures.
/// </summary>
public static class PixelCacheFile
{
    public const string Extension = ".px";
    const uint Magic = 0x58505256; // "VRPX", little-endian
    const int HeaderSize = 28;
    // Above this a file is not one of ours: a damaged header must not make us allocate gigabytes.
    const int MaxSide = 8192;

    /// <summary>Writes the file whole or not at all (a crash leaves the old file or none, never half of one).</summary>
    public static void Write(string path, ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new ArgumentException($"picture size {width}x{height}");
        int raw = width * height * 4;
        if (rgba.Length < raw) throw new ArgumentException("pixel buffer too small");
        var buffer = new byte[HeaderSize + LZ4Codec.MaximumOutputSize(raw)];
        int packed = LZ4Codec.Encode(rgba[..raw], buffer.AsSpan(HeaderSize), LZ4Level.L00_FAST);
        if (packed <= 0) throw new InvalidOperationException("LZ4 could not pack the picture");
        var header = buffer.AsSpan(0, HeaderSize);
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], packed);
        BinaryPrimitives.WriteUInt64LittleEndian(header[16..], Checksum(buffer.AsSpan(HeaderSize, packed)));
        ReplaceFile(path, buffer.AsSpan(0, HeaderSize + packed));
    }

    /// <summary>The pixels of a cache file, or null when it is missing, damaged or not ours (the caller paints again).</summary>
    public static byte[]? Read(string path, out int width, out int height)
    {
        width = height = 0;
        // Only a regular file of a size a picture can pack to: a planted pipe or device link must not stall a worker.
        var read = DataFile.Read(path, HeaderSize + LZ4Codec.MaximumOutputSize(MaxSide * MaxSide * 4));
        return read.status == DataFile.Status.Read ? Decode(read.bytes, out width, out height) : null;
    }

    public static byte[]? Decode(ReadOnlySpan<byte> file, out int width, out int height)
    {
        width = height = 0;
        if (file.Length < HeaderSize || BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic) return null;
        int w = BinaryPrimitives.ReadInt32LittleEndian(file[4..]), h = BinaryPrimitives.ReadInt32LittleEndian(file[8..]);
        int packed = BinaryPrimitives.ReadInt32LittleEndian(file[12..]);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || packed <= 0 || packed != file.Length - HeaderSize) return null;
        var payload = file.Slice(HeaderSize, packed);
        if (Checksum(payload) != BinaryPrimitives.ReadUInt64LittleEndian(file[16..])) return null;
        var rgba = GC.AllocateUninitializedArray<byte>(w * h * 4);
        if (LZ4Codec.Decode(payload, rgba) != rgba.Length) return null;
        width = w; height = h;
        return rgba;
    }

    /// <summary>A fast 64-bit mix over the packed bytes: catches torn and foreign files, not tampering.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong Prime = 0x9E3779B97F4A7C15UL;
        ulong h = (ulong)data.Length * Prime;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (ulong w in words) h = (h ^ w) * Prime ^ (h >> 29);
        for (int i = words.Length * 8; i < data.Length; i++) h = (h ^ data[i]) * Prime;
        return h ^ (h >> 32);
    }

    // A cache file can always be made again, so it skips the flush to disk a save needs; a torn one fails the checksum.
    static void ReplaceFile(string path, ReadOnlySpan<byte> data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // Created exclusively under a random name, so a planted link in its place is never written through.
        var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
                fs.Write(data);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
