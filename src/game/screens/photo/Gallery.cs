using System.Text;
using Engine;

namespace Game;

/// <summary>What became of a picture handed to the gallery.</summary>
public readonly record struct GallerySaveResult(bool ok, string? path, string? error)
{
    public static GallerySaveResult Saved(string path) => new(true, path, null);
    public static GallerySaveResult Failed(string error) => new(false, null, error);
}

/// <summary>The device's photo gallery: keeps a picture in an album under a file name.</summary>
public interface IGallery
{
    /// <summary>
    /// Keeps <paramref name="rgba"/> (RGBA8, top row first) as a PNG carrying <paramref name="outfitCode"/> when one is
    /// given; never throws, a failure comes back in the result.
    /// </summary>
    GallerySaveResult SaveImage(byte[] rgba, int width, int height, string album, string fileName, string? outfitCode = null);
}

/// <summary>The gallery the game uses; a desktop keeps pictures in a folder of the game's data.</summary>
public static class Gallery
{
    public const string FolderName = "Pictures";
    const int MaxStemLength = 96;

    static IGallery? s_current;

    static Gallery()
    {
        EngineRuntime.onReset += static () => s_current = null;
    }

    public static IGallery current
    {
        get => s_current ??= new FileGallery();
        set => s_current = value;
    }

    static readonly char[] s_invalid = Path.GetInvalidFileNameChars().Concat(new[] { '<', '>', ':', '"', '/', '\\', '|', '?', '*' }).Distinct().ToArray();

    static readonly HashSet<string> s_reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>
    /// A name that stays one plain file in its folder on every desktop: no separators, control or reserved
    /// characters, ordinary spaces for the odd ones date formats use, no leading dot, a bounded length, and the
    /// given extension. What is left of an empty or hostile name is "photo".
    /// </summary>
    public static string SafeFileName(string? name, string extension = ".png")
    {
        string stem = name ?? "";
        if (stem.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            stem = stem[..^extension.Length];
        var sb = new StringBuilder(stem.Length);
        for (int i = 0; i < stem.Length; i++)
        {
            char ch = stem[i];
            if (char.IsSurrogate(ch))
            {
                // A pair stays whole; half of one cannot be written as a file name at all.
                if (char.IsHighSurrogate(ch) && i + 1 < stem.Length && char.IsLowSurrogate(stem[i + 1])) sb.Append(ch).Append(stem[++i]);
                continue;
            }
            if (char.IsWhiteSpace(ch)) sb.Append(' ');
            else if (char.IsControl(ch) || IsDirectionMark(ch)) continue;
            else if (Array.IndexOf(s_invalid, ch) >= 0) sb.Append('_');
            else sb.Append(ch);
        }
        string clean = sb.ToString().Trim(' ', '.');
        if (clean.Length > MaxStemLength) clean = TruncateByGrapheme(clean, MaxStemLength).TrimEnd(' ', '.');
        if (clean.Length == 0 || clean.All(c => c == '_')) clean = "photo";
        if (s_reserved.Contains(clean)) clean = "photo_" + clean;
        return clean + extension;
    }

    // Invisible marks that reorder the text around them, so a name could show as something it is not.
    static bool IsDirectionMark(char ch) =>
        ch is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    /// <summary>The longest run of whole user-perceived characters (emoji sequences included) within <paramref name="max"/> UTF-16 units.</summary>
    static string TruncateByGrapheme(string text, int max)
    {
        int end = 0;
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            int next = e.ElementIndex + ((string)e.Current).Length;
            if (next > max) break;
            end = next;
        }
        return text[..end];
    }

    /// <summary>Folder-safe form of an album name (no extension).</summary>
    public static string SafeFolderName(string? album) => SafeFileName(album, "");
}

/// <summary>
/// Pictures as PNG files in "&lt;pictures folder&gt;/&lt;album&gt;": the desktop's pictures folder, or the data
/// folder's "Pictures" in a run given its own data folder (tests, --data-dir), which keeps everything together. A picture is written whole to a
/// temporary file and then moved to a name no other picture has, so a crash leaves no torn file and an older
/// picture of the same second is never replaced.
/// </summary>
public sealed class FileGallery : IGallery
{
    const int MaxNumbered = 999;

    /// <summary>The folder albums live in; when none is given, as the class comment says.</summary>
    public string? root { get; init; }

    public string rootFolder => root ?? (Application.dataFolderGiven
        ? Path.Combine(Application.persistentDataPath, Gallery.FolderName)
        : DesktopFolders.Pictures());

    public GallerySaveResult SaveImage(byte[] rgba, int width, int height, string album, string fileName, string? outfitCode = null)
    {
        string name = Gallery.SafeFileName(fileName);
        if (rgba is null || width <= 0 || height <= 0 || rgba.Length < (long)width * height * 4)
            return Fail(name, "the picture has no pixels");
        string folder = "";
        string? tmp = null;
        try
        {
            folder = Path.Combine(rootFolder, Gallery.SafeFolderName(album));
            Directory.CreateDirectory(folder);
            byte[] png = PngFile.Encode(rgba, width, height);
            // The look travels inside the picture: dropped back on the window, it dresses the character again.
            if (outfitCode != null) png = PngText.With(png, OutfitCode.PngKeyword, outfitCode);
            tmp = Path.Combine(folder, $".{Guid.NewGuid():N}.tmp");
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(png);
                fs.Flush(flushToDisk: true);
            }
            string stem = name[..^4];
            for (int k = 1; k <= MaxNumbered; k++)
            {
                string target = Path.Combine(folder, k == 1 ? name : $"{stem} ({k}).png");
                if (File.Exists(target)) continue;
                try
                {
                    File.Move(tmp!, target, overwrite: false);
                    tmp = null;
                    return GallerySaveResult.Saved(target);
                }
                catch (IOException) when (File.Exists(target))
                {
                    // Taken between the look and the move: try the next number.
                }
            }
            return Fail(name, $"every name up to \"{stem} ({MaxNumbered}).png\" is taken in \"{folder}\"");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return Fail(name, $"{e.Message} (folder \"{folder}\")");
        }
        finally
        {
            if (tmp != null)
            {
                try { File.Delete(tmp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the save's own error matters more */ }
            }
        }
    }

    static GallerySaveResult Fail(string name, string why)
    {
        Log.Error($"[photo] the picture \"{name}\" was not saved to the gallery: {why}");
        return GallerySaveResult.Failed(why);
    }
}
