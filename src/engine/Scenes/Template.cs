using System.Numerics;

namespace Engine;

/// <summary>
/// A template of a subtree: a builder run afresh for every copy. A copy keeps the builder's local placement
/// relative to the parent it is put under; the stretch variant fits it over its parent's rectangle.
/// </summary>
public sealed class Template
{
    private readonly Func<Node> _build;
    public string name { get; }

    public Template(string name, Func<Node> build) { this.name = name; _build = build; }

    /// <summary>Builds a copy under <paramref name="parent"/> (or as a scene root); null with a log line when the builder fails.</summary>
    public Node? Instantiate(Node? parent = null)
    {
        Node built;
        try { built = _build(); }
        catch (Exception e) { Log.Exception(e, $"Template '{name}' failed to build"); return null; }
        if (built == null) { Log.Error($"Template '{name}' built nothing"); return null; }
        if (parent != null) built.SetParent(parent, worldPositionStays: false);
        return built;
    }

    public T? Instantiate<T>(Node? parent = null) where T : class => Instantiate(parent)?.GetComponent<T>();

    /// <summary>Builds a copy stretched over the parent: scale 1, position 0, anchors 0..1, offsets 0.</summary>
    public Node? InstantiateStretch(Node parent)
    {
        var n = Instantiate(parent);
        if (n == null) return null;
        n.localScale = Vector3.One;
        n.localPosition = Vector3.Zero;
        (n.rectTransform ?? n.AddComponent<RectTransform>()).Stretch();
        return n;
    }
}

/// <summary>Templates registered by name (the resource path of a template).</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> s_all = new(StringComparer.Ordinal);

    internal static void Reset() => s_all.Clear();

    public static Template Register(string name, Func<Node> build)
    {
        var t = new Template(name, build);
        s_all[name] = t;
        return t;
    }

    public static Template? Find(string name)
    {
        if (s_all.TryGetValue(name, out var t)) return t;
        Log.Warning($"Template '{name}' not found");
        return null;
    }

    public static bool Has(string name) => s_all.ContainsKey(name);

    public static Node? Instantiate(string name, Node? parent = null) => Find(name)?.Instantiate(parent);
}
