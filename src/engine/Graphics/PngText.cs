using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Engine;

/// <summary>
/// Text carried inside a PNG file (a tEXt chunk before its end), for what a picture says about itself. Reading
/// walks the chunks of bytes from anywhere: lengths are checked against the data, each chunk's checksum must
/// hold, and the walk stops at a bounded number of chunks.
/// </summary>
public static class PngText
{
    static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];
    const int MaxChunks = 4096;
    const int MaxText = 4096;

    public static bool IsPng(ReadOnlySpan<byte> file) => file.Length >= 8 && file[..8].SequenceEqual(s_signature);

    /// <summary>The PNG with a tEXt chunk <paramref name="keyword"/> = <paramref name="text"/> (Latin-1, as the format says) before its end.</summary>
    public static byte[] With(byte[] png, string keyword, string text)
    {
        if (!IsPng(png)) throw new ArgumentException("not a PNG", nameof(png));
        if (keyword.Length is < 1 or > 79 || keyword.Any(c => c < 32 || c > 126)) throw new ArgumentException("keyword", nameof(keyword));
        if (text.Length > MaxText || text.Any(c => c > 255 || c == 0)) throw new ArgumentException("text", nameof(text));
        int iend = FindIend(png);
        if (iend < 0) throw new ArgumentException("PNG without an end", nameof(png));
        var data = Encoding.Latin1.GetBytes(keyword + "\0" + text);
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        Encoding.ASCII.GetBytes("tEXt", chunk.AsSpan(4));
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc32.HashToUInt32(chunk.AsSpan(4, 4 + data.Length)));
        var result = new byte[png.Length + chunk.Length];
        png.AsSpan(0, iend).CopyTo(result);
        chunk.CopyTo(result, iend);
        png.AsSpan(iend).CopyTo(result.AsSpan(iend + chunk.Length));
        return result;
    }

    /// <summary>The text of the first sound tEXt chunk named <paramref name="keyword"/>; null when there is none or the file is not a sound PNG up to it.</summary>
    public static string? Read(ReadOnlySpan<byte> png, string keyword)
    {
        if (!IsPng(png)) return null;
        int at = 8;
        for (int n = 0; n < MaxChunks && at + 12 <= png.Length; n++)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            if (len < 0 || len > png.Length - at - 12) return null;
            var type = png.Slice(at + 4, 4);
            var data = png.Slice(at + 8, len);
            if (Crc32.HashToUInt32(png.Slice(at + 4, 4 + len)) != BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + len)..])) return null;
            if (type.SequenceEqual("IEND"u8)) return null;
            if (type.SequenceEqual("tEXt"u8) && len <= MaxText + 80)
            {
                int zero = data.IndexOf((byte)0);
                if (zero > 0 && Encoding.Latin1.GetString(data[..zero]) == keyword) return Encoding.Latin1.GetString(data[(zero + 1)..]);
            }
            at += 12 + len;
        }
        return null;
    }

    static int FindIend(byte[] png)
    {
        int at = 8;
        while (at + 12 <= png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (len < 0 || len > png.Length - at - 12) return -1;
            if (png.AsSpan(at + 4, 4).SequenceEqual("IEND"u8)) return at;
            at += 12 + len;
        }
        return -1;
    }
}
