/*
 * Writes a 44-byte header followed by the samples, pulled from the clip with GetData and converted
 * in chunks of 4096 frames, so memory use does not grow with clip length. The sizes in the header
 * come from clip.samples before any data is read, so the clip must deliver exactly that many
 * frames. The path overload wraps the stream one and moves the finished file into place.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Writes clips as 16-bit PCM WAV files (content music, and dumps of the synthesised sounds to listen to).</summary>
public static class WavWriter
{
    public static void Write(Stream stream, AudioClip clip)
    {
        long dataBytes = (long)clip.samples * clip.channels * 2;
        // The RIFF size counts the 36 header bytes after it plus the data, and that sum must fit
        // an int.
        if (dataBytes > int.MaxValue - 36) throw new ArgumentException($"Clip '{clip.name}' is too long for a WAV file.", nameof(clip));
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + (int)dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], clip.frequency * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], (int)dataBytes);
        stream.Write(header);

        const int ChunkFrames = 4096;
        var samples = new float[ChunkFrames * clip.channels];
        var bytes = new byte[samples.Length * 2];
        for (int frame = 0; frame < clip.samples;)
        {
            int got = clip.GetData(samples, frame);
            // The header has already promised the full length, and without progress this loop
            // would not end.
            if (got <= 0) throw new IOException($"Clip '{clip.name}' ended early at frame {frame} of {clip.samples}.");
            int n = got * clip.channels;
            for (int j = 0; j < n; j++)
            {
                float s = samples[j];
                // Scaling by 32767 maps 1 and -1 to 32767 and -32767. Clamp lets NaN through, so
                // it is replaced before the cast.
                short v = float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(j * 2), v);
            }
            stream.Write(bytes, 0, n * 2);
            frame += got;
        }
    }

    /// <summary>Writes <paramref name="clip"/> to <paramref name="path"/> (through a temporary file, so a failed write leaves no half file).</summary>
    public static void Write(string path, AudioClip clip)
    {
        string tmp = path + ".tmp";
        try
        {
            using (var fs = File.Create(tmp)) Write(fs, clip);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // An IOException during clean-up is swallowed so that the caller sees the first error.
            try { File.Delete(tmp); } catch (IOException) { }
            throw;
        }
    }
}
