/*
 * Encodes RGBA8 pixels to PNG in memory, then either writes the finished bytes to a file or
 * returns them.
 */
namespace Engine;

/// <summary>Writes RGBA8 pixels (top row first) as PNG.</summary>
public static class PngFile
{
    public static void Write(string path, byte[] rgba, int width, int height)
    {
        // GetFullPath gives a bare file name a directory; only a root path yields null.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        // GetBuffer avoids a copy but can run past the image, so the span stops at Length.
        AtomicFile.WriteAllBytes(path, ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }

    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
