using System.Buffers.Binary;

namespace Engine;

/// <summary>Writes clips as 16-bit PCM WAV files (for dumping the synthesised sounds to listen to them).</summary>
public static class WavWriter
{
    public static void Write(Stream stream, AudioClip clip)
    {
        int dataBytes = clip.data.Length * 2;
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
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
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        stream.Write(header);

        var chunk = new byte[8192];
        var data = clip.data;
        for (int i = 0; i < data.Length;)
        {
            int n = Math.Min(chunk.Length / 2, data.Length - i);
            for (int j = 0; j < n; j++)
            {
                float s = data[i + j];
                short v = float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
                BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(j * 2), v);
            }
            stream.Write(chunk, 0, n * 2);
            i += n;
        }
    }

    /// <summary>Writes <paramref name="clip"/> to <paramref name="path"/> (through a temporary file, so a failed write leaves no half file).</summary>
    public static void Write(string path, AudioClip clip)
    {
        string tmp = path + ".tmp";
        using (var fs = File.Create(tmp)) Write(fs, clip);
        File.Move(tmp, path, overwrite: true);
    }
}
