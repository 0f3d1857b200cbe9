using System.Collections.Concurrent;
using Engine;
using Engine.Skeleton;

namespace Game.Art;

/// <summary>
/// Hands out pictures for art names. A picture file <c>&lt;override folder&gt;/&lt;art&gt;.png</c> wins over the vector
/// art, so an artist can drop in a drawing without touching code. Otherwise the art is rasterised once and kept
/// as <c>&lt;cache folder&gt;/&lt;content hash&gt;.px</c>: any change to the shapes, colours, size or pixel density
/// gives a new hash, so stale pictures are never shown.
/// <para>
/// Loading is safe from any thread and each name is loaded once however many ask at the same time. Worker threads
/// load (<see cref="Prewarm"/>, <see cref="Request"/>) and paint from <see cref="Pixels"/>; the main thread takes
/// <see cref="Get"/> textures, which drop their pixels once uploaded. The pixels themselves stay in a memory
/// budget and come back from the disk cache when they were let go.
/// </para>
/// </summary>
public sealed class ArtTextureCache
{
    public const string CacheFolderName = "art-cache";

    readonly ArtLibrary _library;
    readonly string _cacheFolder;
    readonly string? _overrideFolder;
    readonly ConcurrentDictionary<string, Lazy<ArtPixels?>> _loading = new(StringComparer.Ordinal);
    readonly PixelBudget _memory;
    readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    int _rasterised, _readFromDisk;

    public float pixelsPerUnit { get; }
    /// <summary>Pictures <see cref="Prewarm"/> loads at the same time (every core unless set).</summary>
    public int parallelism { get; init; } = Environment.ProcessorCount;
    /// <summary>Pictures painted by this cache (not found on disk).</summary>
    public int rasterisedCount => Volatile.Read(ref _rasterised);
    /// <summary>Pictures read back from the disk cache.</summary>
    public int readFromDiskCount => Volatile.Read(ref _readFromDisk);
    /// <summary>Bytes of pixels held in memory for painting (not counting uploaded textures).</summary>
    public long pixelBytesHeld => _memory.bytes;

    public ArtTextureCache(ArtLibrary library, string cacheFolder, string? overrideFolder, float pixelsPerUnit = 1f, long pixelBudgetBytes = 64L << 20)
    {
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        _library = library;
        _cacheFolder = cacheFolder;
        _overrideFolder = overrideFolder;
        this.pixelsPerUnit = pixelsPerUnit;
        _memory = new PixelBudget(pixelBudgetBytes);
    }

    /// <summary>
    /// The game's pixels kept in memory for painting and uploading again. Reading a picture back from the disk cache
    /// takes a worker a few milliseconds, so a small budget costs little; a large one stayed resident all run.
    /// </summary>
    public const long GamePixelBudgetBytes = 24L << 20;

    /// <summary>The usual places: the cache in the data folder, overrides in the content folder's <c>art/override</c>.</summary>
    public static ArtTextureCache ForGame(ArtLibrary library, float pixelsPerUnit = 1f) =>
        new(library, Path.Combine(Application.persistentDataPath, CacheFolderName), Content.Resolve("art/override"), pixelsPerUnit, GamePixelBudgetBytes)
        {
            // As many as the picture workers: each load holds a whole picture, and the frame needs cores too.
            parallelism = PictureWork.maxWorkers,
        };

    public string CachePath(VectorArt art) => Path.Combine(_cacheFolder, art.ContentHash(pixelsPerUnit) + PixelCacheFile.Extension);

    /// <summary>
    /// The texture of an art name for drawing, or null (logged once) when no override or vector art has that name.
    /// Main thread only; it loads on the spot when the picture was not requested before.
    /// </summary>
    public Texture? Get(string art)
    {
        if (_textures.TryGetValue(art, out var hit)) return hit;
        var px = Pixels(art);
        var tex = px is null ? null : new Texture(px.width, px.height, px.rgba, art) { reloadPixels = () => Pixels(art)?.rgba };
        _textures[art] = tex;
        return tex;
    }

    /// <summary>
    /// Textures for painting on the CPU, for one job on any thread. They hold no pixels of their own and read
    /// them from this cache when painted: the rig's attachments remember the last texture they were drawn with,
    /// and pixels held there would keep every painted picture alive for the whole run.
    /// </summary>
    public SkeletonTextureSource PaintSource()
    {
        var mine = new Dictionary<string, Texture?>(StringComparer.Ordinal);
        return new SkeletonTextureSource(vectorArt: art =>
        {
            if (!mine.TryGetValue(art, out var tex))
                mine[art] = tex = Pixels(art) is { } px ? new PaintTexture(px.width, px.height, art, () => Pixels(art)?.rgba) : null;
            return tex;
        });
    }

    /// <summary>A picture's size and name, its pixels read on demand.</summary>
    sealed class PaintTexture : Texture
    {
        public PaintTexture(int width, int height, string name, Func<byte[]?> pixelsOf)
        {
            this.width = width;
            this.height = height;
            this.name = name;
            reloadPixels = pixelsOf;
        }
    }

    /// <summary>Whether <see cref="Get"/> would answer without loading (main thread).</summary>
    public bool IsReady(string art) => _textures.ContainsKey(art) || _memory.Contains(art);

    /// <summary>The pixels of an art name, loaded or painted when needed; safe from any thread.</summary>
    public ArtPixels? Pixels(string art)
    {
        if (_memory.TryGet(art, out var held)) return held;
        var lazy = _loading.GetOrAdd(art, static (name, self) => new Lazy<ArtPixels?>(() => self.LoadIntoMemory(name)), this);
        // Memory holds the picture before the loading entry goes, so no one in between starts loading it again.
        try { return lazy.Value; }
        finally { _loading.TryRemove(new KeyValuePair<string, Lazy<ArtPixels?>>(art, lazy)); }
    }

    ArtPixels? LoadIntoMemory(string art)
    {
        var px = Load(art);
        if (px != null) _memory.Add(art, px);
        else _memory.AddMissing(art);
        return px;
    }

    /// <summary>Loads the names on the worker pool; the task ends when every one is in memory (or known missing).</summary>
    public Task Request(IEnumerable<string> arts, CancellationToken cancel = default)
    {
        var list = arts.Where(a => !_memory.Contains(a)).Distinct(StringComparer.Ordinal).ToArray();
        if (list.Length == 0) return Task.CompletedTask;
        return Task.Run(() => Prewarm(list, cancel), cancel);
    }

    /// <summary>Loads the names in parallel across the cores and returns when all are done.</summary>
    public void Prewarm(IEnumerable<string> arts, CancellationToken cancel = default)
    {
        // Largest first and handed out one by one: the whole-screen scenes sit together in the catalogue, and
        // splitting it into runs gave one worker all of them while the others idled.
        var order = arts.OrderByDescending(a => _library.FindPart(a) is { } p ? p.picture.width * p.picture.height : 0f).ToArray();
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = Math.Max(1, parallelism) }, a => Pixels(a));
    }

    ArtPixels? Load(string art)
    {
        if (OverridePath(art) is { } over && File.Exists(over))
        {
            var picture = Texture.LoadFile(over);
            if (picture?.pixels != null) return new ArtPixels(picture.width, picture.height, picture.pixels);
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
        // A damaged or foreign file is painted again rather than shown.
        if (PixelCacheFile.Read(path, out int cw, out int ch) is { } cached && cw == w && ch == h)
        {
            Interlocked.Increment(ref _readFromDisk);
            return new ArtPixels(w, h, cached);
        }
        var rgba = ArtRasterizer.Rasterize(vector, pixelsPerUnit, out w, out h);
        Interlocked.Increment(ref _rasterised);
        try { PixelCacheFile.Write(path, rgba, w, h); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[art] could not keep \"{art}\" in the cache: {e.Message}");
        }
        return new ArtPixels(w, h, rgba);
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

/// <summary>A loaded picture: straight-alpha RGBA8, top row first. Shared, never written after loading.</summary>
public sealed record ArtPixels(int width, int height, byte[] rgba)
{
    public long bytes => rgba.LongLength;
}
