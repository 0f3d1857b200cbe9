namespace Engine;

public enum FilterMode { Point, Bilinear }

/// <summary>What UVs outside 0 … 1 show: the edge pixels, or the texture again.</summary>
public enum TextureWrapMode { Clamp, Repeat }

/// <summary>
/// An RGBA image the backend can draw. Pixels stay on the CPU until a backend uploads them; the headless
/// backend never does. Row 0 is the top row.
/// </summary>
public class Texture : IDisposable
{
    private static int s_nextId;
    public readonly int id = Interlocked.Increment(ref s_nextId);
    public int width { get; protected set; }
    public int height { get; protected set; }
    public string name { get; set; } = "";
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;
    /// <summary>RGBA8 pixels, top row first; null once released after upload.</summary>
    public byte[]? pixels { get; private set; }
    /// <summary>Bumped when pixels change so the backend re-uploads.</summary>
    public int pixelVersion { get; private set; }
    /// <summary>Keep <see cref="pixels"/> after upload; only textures written in place (atlases) or read back need it.</summary>
    public bool keepPixels { get; set; }
    /// <summary>
    /// Where dropped pixels come back from (a disk cache): CPU painting reads through it, and the backend uses it to
    /// upload again a picture it let go. Any thread may call it.
    /// </summary>
    public Func<byte[]?>? reloadPixels { get; set; }
    /// <summary>The picture may appear a frame late (it fades in anyway), so its first upload can wait for a frame with upload time to spare.</summary>
    public bool mayWaitForUpload { get; set; }
    internal object? backendHandle;
    internal long lastDrawnFrame = -1;
    internal int uploadedVersion = -1;
    public bool isDisposed { get; private set; }

    protected Texture() { }

    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"texture size {width}x{height}");
        if (rgba.Length < width * height * 4) throw new ArgumentException("pixel buffer too small");
        this.width = width; this.height = height; pixels = rgba; this.name = name;
    }

    public static Texture FromRgba(int width, int height, byte[] rgba, string name = "") => new(width, height, rgba, name);

    public static Texture Solid(int width, int height, Color32 c, string name = "")
    {
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; px[i + 3] = c.a; }
        return new Texture(width, height, px, name);
    }

    /// <summary>Largest picture file of the data folder that is read.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>Decodes a PNG (or JPEG/BMP/TGA) file; null with one log line when it cannot.</summary>
    public static Texture? LoadFile(string path)
    {
        try
        {
            StbImageSharp.ImageResult img;
            if (DataFile.IsInside(path, Application.dataFolder))
            {
                // A picture of the data folder (caches, thumbnails) may be anything a hand planted there.
                var read = DataFile.Read(path, MaxFileBytes);
                if (read.status != DataFile.Status.Read) throw new IOException(read.status == DataFile.Status.Missing ? "no such file" : read.problem);
                img = StbImageSharp.ImageResult.FromMemory(read.bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            }
            else
            {
                using var fs = File.OpenRead(path);
                img = StbImageSharp.ImageResult.FromStream(fs, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            }
            return new Texture(img.Width, img.Height, img.Data, Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e)
        {
            Log.Warning($"Texture '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    public static Texture? LoadPng(byte[] data, string name = "")
    {
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture(img.Width, img.Height, img.Data, name);
        }
        catch (Exception e)
        {
            Log.Warning($"Texture '{name}' could not be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>Replaces the pixels (same size); the backend re-uploads on next draw.</summary>
    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("pixel buffer too small");
        pixels = rgba;
        pixelVersion++;
    }

    /// <summary>The pixels, read back through <see cref="reloadPixels"/> when they were dropped; null when neither has them.</summary>
    public byte[]? PixelsOrReload() => pixels ?? reloadPixels?.Invoke();

    /// <summary>Lets go of the CPU copy now, before any upload, when <see cref="reloadPixels"/> can bring it back.</summary>
    public void DropPixels()
    {
        if (!keepPixels && reloadPixels != null) pixels = null;
    }

    /// <summary>Takes back pixels for an upload of a texture whose GPU copy was let go.</summary>
    internal bool RestorePixels()
    {
        if (pixels != null) return true;
        if (reloadPixels?.Invoke() is not { } px || px.Length < width * height * 4) return false;
        pixels = px;
        pixelVersion++;
        return true;
    }

    /// <summary>Marks a region of the existing buffer changed (atlases write glyphs in place).</summary>
    public void MarkPixelsChanged() => pixelVersion++;

    internal void ReleasePixelsAfterUpload()
    {
        if (!keepPixels) pixels = null;
    }

    public void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        Backend.current?.ReleaseTexture(this);
        GC.SuppressFinalize(this);
    }

    public override string ToString() => $"Texture '{name}' {width}x{height}";
}

/// <summary>A texture the backend draws into (photographs, previews). Headless it stays blank.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "") : base(width, height, new byte[width * height * 4], name) { }
}

/// <summary>A region of a texture with a pivot and nine-slice borders (left, bottom, right, top, in pixels).</summary>
public sealed class Sprite
{
    public Texture texture { get; }
    public Rect rect { get; }
    public System.Numerics.Vector2 pivot { get; }
    public System.Numerics.Vector4 border { get; }
    public string name { get; set; }
    public float pixelsPerUnit { get; set; } = 1f;

    public Sprite(Texture texture, Rect? rect = null, System.Numerics.Vector2? pivot = null, System.Numerics.Vector4 border = default, string? name = null)
    {
        this.texture = texture;
        this.rect = rect ?? new Rect(0, 0, texture.width, texture.height);
        this.pivot = pivot ?? new System.Numerics.Vector2(0.5f, 0.5f);
        this.border = border;
        this.name = name ?? texture.name;
    }

    /// <summary>UV rectangle (0..1, v from the top row) of the sprite inside its texture.</summary>
    public Rect uv => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    public bool hasBorder => border != default;
}

/// <summary>A draw style the backend knows how to apply (grayscale and the like).</summary>
public sealed class Material
{
    public string shader { get; }
    public string name { get; }
    public Material(string shader, string? name = null) { this.shader = shader; this.name = name ?? shader; }

    public const string GrayscaleShader = "grayscale";
    public static readonly Material grayscale = new(GrayscaleShader, "Grayscale");
}
