/*
 * Checks that a picture written to a pixel cache file comes back byte for byte, and that a
 * missing, damaged or foreign file reads as null instead of throwing. The file tests work inside a
 * temporary folder that Dispose deletes along with its contents. The last test covers a texture
 * that drops its pixels after upload and gets them again through a reload callback.
 */
using Engine;

namespace Engine.Tests.Graphics;

public sealed class PixelCacheFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("vr-pxcache-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    static byte[] Picture(int w, int h)
    {
        var px = new byte[w * h * 4];
        // The pattern repeats after 251 bytes, which is no multiple of 4, so swapped channels or
        // shifted rows show up; byte 36 is 252 % 251 = 1.
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 7 % 251);
        return px;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(37, 5)]
    [InlineData(256, 300)]
    public void Pixels_come_back_exactly(int w, int h)
    {
        // Nothing here creates "sub", so Write has to make the folder itself.
        var path = Path.Combine(_dir, "sub", "a.px");
        var px = Picture(w, h);
        PixelCacheFile.Write(path, px, w, h);
        Assert.Equal(px, PixelCacheFile.Read(path, out int rw, out int rh));
        Assert.Equal((w, h), (rw, rh));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    public static TheoryData<string> Damage => new() { "truncated", "flipped byte", "foreign", "empty", "huge size" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_reads_as_none(string damage)
    {
        var path = Path.Combine(_dir, "a.px");
        PixelCacheFile.Write(path, Picture(40, 40), 40, 40);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated": bytes = bytes[..(bytes.Length - 3)]; break;
            // One bit changes while the length stays the same, so a size check alone cannot catch
            // it.
            case "flipped byte": bytes[^5] ^= 0x40; break;
            case "foreign": bytes = PngFile.Encode(Picture(40, 40), 40, 40); break;
            case "empty": bytes = []; break;
            // A header claiming a gigantic picture must not allocate it.
            case "huge size": BitConverter.GetBytes(1 << 30).CopyTo(bytes, 4); break;
        }
        File.WriteAllBytes(path, bytes);
        Assert.Null(PixelCacheFile.Read(path, out _, out _));
    }

    [Fact]
    public void A_missing_file_reads_as_none() => Assert.Null(PixelCacheFile.Read(Path.Combine(_dir, "none.px"), out _, out _));

    [Fact]
    public void A_dropped_texture_reads_its_pixels_back_through_its_source()
    {
        var px = Picture(2, 2);
        int reads = 0;
        // The counter shows that the callback runs once the pixels are gone, not while they are
        // still held.
        var t = new Texture(2, 2, px) { reloadPixels = () => { reads++; return px; } };
        Assert.Same(px, t.PixelsOrReload());
        Assert.Equal(0, reads);
        t.ReleasePixelsAfterUpload();
        Assert.Null(t.pixels);
        Assert.Same(px, t.PixelsOrReload());
        Assert.Equal(1, reads);
        var plain = new Texture(2, 2, Picture(2, 2));
        plain.ReleasePixelsAfterUpload();
        Assert.Null(plain.PixelsOrReload());
    }
}
