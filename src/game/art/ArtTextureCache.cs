using Engine;

namespace Game.Art;

/// <summary>
/// Hands out textures for art names. A picture file <c>&lt;override folder&gt;/&lt;art&gt;.png</c> wins over the vector
/// art, so an artist can drop in a drawing without touching code. Otherwise the art is rasterised once and kept
/// as <c>&lt;cache folder&gt;/&lt;content hash&gt;.png</c>: any change to the shapes, colours, size or pixel density
/// gives a new hash, so stale pictures are never shown.
/// </summary>
public sealed class ArtTextureCache
{
    public const string CacheFolderName = "art-cache";

    readonly ArtLibrary _library;
    readonly string _cacheFolder;
    readonly string? _overrideFolder;
    readonly Dictionary<string, Texture?> _loaded = new(StringComparer.Ordinal);

    public float pixelsPerUnit { get; }
    /// <summary>Pictures painted by this cache (not found on disk).</summary>
    public int rasterisedCount { get; private set; }
    /// <summary>Pictures read back from the disk cache.</summary>
    public int readFromDiskCount { get; private set; }

    public ArtTextureCache(ArtLibrary library, string cacheFolder, string? overrideFolder, float pixelsPerUnit = 1f)
    {
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        _library = library;
        _cacheFolder = cacheFolder;
        _overrideFolder = overrideFolder;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The usual places: the cache in the data folder, overrides in the content folder's <c>art/override</c>.</summary>
    public static ArtTextureCache ForGame(ArtLibrary library, float pixelsPerUnit = 1f) =>
        new(library, Path.Combine(Application.persistentDataPath, CacheFolderName), Content.Resolve("art/override"), pixelsPerUnit);

    public string CachePath(VectorArt art) => Path.Combine(_cacheFolder, art.ContentHash(pixelsPerUnit) + ".png");

    /// <summary>The texture of an art name, or null (logged once) when no override or vector art has that name.</summary>
    public Texture? Get(string art)
    {
        if (_loaded.TryGetValue(art, out var hit)) return hit;
        var tex = Load(art);
        _loaded[art] = tex;
        return tex;
    }

    Texture? Load(string art)
    {
        if (OverridePath(art) is { } over && File.Exists(over))
        {
            var picture = Texture.LoadFile(over);
            if (picture != null)
            {
                picture.name = art;
                return picture;
            }
        }
        var part = _library.FindPart(art);
        if (part == null)
        {
            Log.Warning($"[art] no art named \"{art}\"");
            return null;
        }
        var vector = part.picture;
        string path = CachePath(vector);
        var (w, h) = ArtRasterizer.PixelSize(vector, pixelsPerUnit);
        if (File.Exists(path))
        {
            // A damaged or foreign file is painted again rather than shown.
            var cached = Texture.LoadFile(path);
            if (cached != null && cached.width == w && cached.height == h)
            {
                cached.name = art;
                readFromDiskCount++;
                return cached;
            }
        }
        var rgba = ArtRasterizer.Rasterize(vector, pixelsPerUnit, out w, out h);
        rasterisedCount++;
        try { PngFile.Write(path, rgba, w, h); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[art] could not keep \"{art}\" in the cache: {e.Message}");
        }
        return new Texture(w, h, rgba, art);
    }

    /// <summary>Art names are plain ("set/part"), but the path is still checked to stay inside the folder.</summary>
    string? OverridePath(string art)
    {
        if (_overrideFolder == null) return null;
        var root = Path.GetFullPath(_overrideFolder) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, art + ".png"));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }
}
