using System.Text;

namespace Engine;

/// <summary>A text or binary file of the content folder.</summary>
public sealed class TextAsset
{
    public string name { get; }
    public string path { get; }
    public byte[] bytes { get; }
    private string? _text;
    public string text => _text ??= Encoding.UTF8.GetString(bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }) ? bytes.AsSpan(3) : bytes);

    public TextAsset(string name, string path, byte[] bytes) { this.name = name; this.path = path; this.bytes = bytes; }
    public TextAsset(string name, string text) { this.name = name; path = name; _text = text; bytes = Encoding.UTF8.GetBytes(text); }
}

/// <summary>Where authored content lives on disk.</summary>
public static class Content
{
    private static string? s_root;
    /// <summary>The content folder (beside the executable unless overridden).</summary>
    public static string root
    {
        get => s_root ??= Path.Combine(AppContext.BaseDirectory, "content");
        set => s_root = value;
    }

    /// <summary>Resolves a content-relative path, refusing anything that escapes the content folder.</summary>
    public static string? Resolve(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative)) return null;
        var full = Path.GetFullPath(Path.Combine(root, relative.Replace('\\', '/')));
        var rootFull = Path.GetFullPath(root) + Path.DirectorySeparatorChar;
        return full.StartsWith(rootFull, StringComparison.Ordinal) ? full : null;
    }
}

/// <summary>
/// Loads assets by path through loaders registered per type. Text assets and textures read files of the
/// content folder (path without extension); templates come from <see cref="Templates"/>.
/// Results are cached per type and path; a missing asset logs one line and gives null (the next call tries again).
/// </summary>
public static class Resources
{
    private static readonly Dictionary<Type, Func<string, object?>> s_loaders = new();
    private static readonly Dictionary<(Type, string), object> s_cache = new();
    private static readonly string[] s_textExtensions = { ".json", ".txt", ".csv", ".bytes", ".skel", ".strings", "" };
    private static readonly string[] s_imageExtensions = { ".png", ".jpg" };

    internal static void Reset()
    {
        s_loaders.Clear();
        s_cache.Clear();
        RegisterLoader(LoadTextAsset);
        RegisterLoader(LoadTexture);
        RegisterLoader(p => Templates.Has(p) ? Templates.Find(p) : null);
        RegisterLoader(p => LoadTexture(p) is { } t ? new Sprite(t) : null);
    }

    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class => s_loaders[typeof(T)] = p => loader(p);

    public static T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) { Log.Warning($"Resources.Load<{typeof(T).Name}> with an empty path"); return null; }
        if (s_cache.TryGetValue((typeof(T), path), out var hit)) return (T)hit;
        if (!s_loaders.TryGetValue(typeof(T), out var loader))
        {
            Log.Warning($"No loader for resources of type {typeof(T).Name} ('{path}')");
            return null;
        }
        object? loaded;
        try { loaded = loader(path); }
        catch (Exception e) { Log.Warning($"Resource '{path}' ({typeof(T).Name}) failed to load: {e.Message}"); loaded = null; }
        if (loaded is not T result)
        {
            Log.Warning($"Resource '{path}' ({typeof(T).Name}) not found");
            return null;
        }
        s_cache[(typeof(T), path)] = result;
        return result;
    }

    /// <summary>Forgets a cached asset so the next load reads it again.</summary>
    public static void Unload<T>(string path) => s_cache.Remove((typeof(T), path));

    /// <summary>Puts an asset in place directly (code-built assets, tests).</summary>
    public static void Provide<T>(string path, T asset) where T : class => s_cache[(typeof(T), path)] = asset;

    private static TextAsset? LoadTextAsset(string path)
    {
        foreach (var ext in s_textExtensions)
        {
            var full = Content.Resolve(path + ext);
            if (full != null && File.Exists(full)) return new TextAsset(Path.GetFileName(path), full, File.ReadAllBytes(full));
        }
        return null;
    }

    private static Texture? LoadTexture(string path)
    {
        foreach (var ext in s_imageExtensions)
        {
            var full = Content.Resolve(path + ext);
            if (full != null && File.Exists(full)) return Texture.LoadFile(full);
        }
        return null;
    }
}
