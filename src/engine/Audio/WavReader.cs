/*
 * Turns the sample data of a WAV stream into interleaved floats between -1 and 1. Both ways in
 * start with ReadHeader, which walks the chunks, throws on encodings that Decode has no case for
 * and returns a Format; later code relies on its channel and bit counts without checking them
 * again. Load then reads and decodes all frames at once. OpenStream instead gives the clip a
 * FileReader holding an open handle, and each Read call fetches and decodes one block at the frame
 * offset it is given.
 */
using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Reads PCM WAV files (8/16/24/32-bit integer or 32-bit float, mono or stereo) into clips: whole into memory,
/// or as a streamed clip that reads the file in chunks while it plays.
/// </summary>
public static class WavReader
{
    readonly record struct Format(int channels, int rate, int bits, bool isFloat, long dataOffset, long dataBytes)
    {
        public int frameBytes => channels * bits / 8;
        /// <summary>
        /// Integer division drops an incomplete last frame: 1003 data bytes of 16-bit stereo, at 4
        /// bytes a frame, give 250 frames. The cap keeps the count within an int.
        /// </summary>
        public int frames => (int)Math.Min(int.MaxValue, dataBytes / frameBytes);
    }

    /// <summary>Loads the whole file. Throws <see cref="InvalidDataException"/> naming the file when it is not a usable WAV.</summary>
    public static AudioClip Load(string path, string? name = null)
    {
        using var fs = File.OpenRead(path);
        return Load(fs, name ?? Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>
    /// The stream must be seekable, since the header walk uses Length and Position. It is left open
    /// for the caller, and sourceName only serves error messages.
    /// </summary>
    public static AudioClip Load(Stream stream, string name, string? sourceName = null)
    {
        var f = ReadHeader(stream, sourceName ?? name);
        stream.Position = f.dataOffset;
        var bytes = new byte[(long)f.frames * f.frameBytes];
        stream.ReadExactly(bytes);
        var samples = new float[f.frames * f.channels];
        Decode(bytes, samples, f);
        return AudioClip.Wrap(name, samples, f.channels, f.rate, streaming: false);
    }

    /// <summary>
    /// Opens the file as a streamed clip: only the header is read now; samples are read as the mixer needs them.
    /// The file stays open for the run (clips have no owner that could close it).
    /// </summary>
    public static AudioClip OpenStream(string path, string? name = null)
    {
        Format f;
        using (var fs = File.OpenRead(path)) f = ReadHeader(fs, path);
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return AudioClip.CreateStream(name ?? Path.GetFileNameWithoutExtension(path), new FileReader(handle, f), f.frames, f.channels, f.rate);
    }

    sealed class FileReader(SafeFileHandle handle, Format format) : IPcmReader
    {
        /// <summary>
        /// One buffer per thread, shared by the readers used on that thread, so its contents only
        /// hold within a single Read call.
        /// </summary>
        [ThreadStatic] static byte[]? t_bytes;

        public int Read(Span<float> destination, int offsetFrames)
        {
            // Limited by both the room in the destination and the frames left: 2048 floats of
            // stereo hold 1024 frames, but at offset 44000 of 44100 only 100 are read. At or past
            // the end the result is 0.
            int frames = Math.Min(destination.Length / format.channels, format.frames - offsetFrames);
            if (frames <= 0) return 0;
            int need = frames * format.frameBytes;
            var bytes = t_bytes is { } b && b.Length >= need ? b : t_bytes = new byte[Math.Max(need, 16384)];
            int got = 0;
            long at = format.dataOffset + (long)offsetFrames * format.frameBytes;
            try
            {
                // A single read may return fewer bytes than asked for, so it repeats until the
                // block is full or the file ends.
                while (got < need)
                {
                    int n = RandomAccess.Read(handle, bytes.AsSpan(got, need - got), at + got);
                    if (n <= 0) break;
                    got += n;
                }
            }
            catch (IOException) { /* a vanished file plays as silence */ }
            // Only whole frames are decoded and reported: 10 bytes of 4-byte frames count as 2.
            // This also keeps what arrived before an IOException.
            int whole = got / format.frameBytes;
            Decode(bytes.AsSpan(0, whole * format.frameBytes), destination[..(whole * format.channels)], format);
            return whole;
        }
    }

    static Format ReadHeader(Stream s, string source)
    {
        Span<byte> head = stackalloc byte[12];
        if (s.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{source}: not a RIFF/WAVE file");
        int channels = 0, rate = 0, bits = 0;
        bool isFloat = false, haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        while (true)
        {
            long chunkAt = s.Position;
            if (s.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) < 8)
                throw new InvalidDataException($"{source}: no data chunk (file ends at byte {chunkAt})");
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long body = s.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"{source}: format chunk too short at byte {chunkAt}");
                int n = (int)Math.Min(size, (uint)fmt.Length);
                s.ReadExactly(fmt[..n]);
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // Without the 26 bytes that hold the sub-format, the tag stays 0xFFFE and is
                // rejected below.
                if (tag == 0xFFFE && n >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]); // extensible: the sub-format's tag
                isFloat = tag == 3;
                if (tag is not (1 or 3) || (isFloat && bits != 32) || (!isFloat && bits is not (8 or 16 or 24 or 32)))
                    throw new InvalidDataException($"{source}: unsupported encoding (format {tag}, {bits} bits)");
                if (channels is not (1 or 2)) throw new InvalidDataException($"{source}: {channels} channels (mono or stereo only)");
                if (rate is < 1000 or > 192000) throw new InvalidDataException($"{source}: sample rate {rate} out of range");
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException($"{source}: data chunk before the format chunk at byte {chunkAt}");
                // The declared size may exceed what the stream holds, so the smaller of the two
                // counts: 1000 declared with 600 left gives 600.
                long available = Math.Max(0, s.Length - body);
                return new Format(channels, rate, bits, isFloat, body, Math.Min(size, available));
            }
            // Chunks are padded to an even length, so a body at 100 with size 5 is followed by a
            // chunk at 106. Counting from body also skips whatever part of a long format chunk was
            // not read.
            s.Position = body + size + (size & 1);
        }
    }

    static void Decode(ReadOnlySpan<byte> src, Span<float> dst, Format f)
    {
        int n = Math.Min(dst.Length, src.Length / (f.bits / 8));
        switch (f.bits)
        {
            // 8-bit samples are unsigned with silence at 128, so 0 becomes -1 and 255 about 0.992.
            case 8:
                for (int i = 0; i < n; i++) dst[i] = (src[i] - 128) / 128f;
                break;
            case 16:
                for (int i = 0; i < n; i++) dst[i] = BinaryPrimitives.ReadInt16LittleEndian(src[(2 * i)..]) / 32768f;
                break;
            case 24:
                for (int i = 0; i < n; i++)
                {
                    // The sbyte cast on the top byte carries the sign into the upper bits: bytes
                    // 00 00 80 give -8388608, which scales to -1.
                    int v = src[3 * i] | src[3 * i + 1] << 8 | (sbyte)src[3 * i + 2] << 16;
                    dst[i] = v / 8388608f;
                }
                break;
            default:
                if (f.isFloat)
                    for (int i = 0; i < n; i++)
                    {
                        float v = BinaryPrimitives.ReadSingleLittleEndian(src[(4 * i)..]);
                        // NaN and infinities become silence instead of spreading through later
                        // mixing.
                        dst[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
                    }
                else
                    for (int i = 0; i < n; i++) dst[i] = BinaryPrimitives.ReadInt32LittleEndian(src[(4 * i)..]) / 2147483648f;
                break;
        }
    }
}
