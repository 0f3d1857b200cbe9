using System.Numerics;

namespace Engine.Skeleton;

/// <summary>Receives the textured quads of a posed skeleton, back to front.</summary>
public interface ISkeletonQuadSink
{
    /// <summary>One quad from its world corners (bottom-left, top-left, top-right, bottom-right).</summary>
    void AddQuad(Texture? texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Rect uv, Color32 color);
}

/// <summary>
/// Turns attachment names into textures. Vector attachments ask <c>vectorArt</c> for their art name (the art
/// pipeline's rasterised picture); region attachments ask <c>sprites</c> for their path, then <c>textures</c>.
/// Each name is resolved once; a name nothing resolves is logged once and draws nothing.
/// </summary>
public sealed class SkeletonTextureSource
{
    readonly Func<string, Texture?>? _vectorArt;
    readonly Func<string, Sprite?>? _sprites;
    readonly Func<string, Texture?>? _textures;
    readonly Dictionary<(bool Vector, string Name), Resolved> _cache = new();

    internal int version { get; private set; } = 1;

    /// <summary>Used by skeleton graphics that were given no source of their own.</summary>
    public static SkeletonTextureSource? shared { get; set; }

    public SkeletonTextureSource(Func<string, Texture?>? vectorArt = null, Func<string, Sprite?>? sprites = null, Func<string, Texture?>? textures = null)
    {
        _vectorArt = vectorArt;
        _sprites = sprites;
        _textures = textures;
    }

    /// <summary>The texture and UV rectangle (v from the top row) for an attachment; false when there is none.</summary>
    public bool TryResolve(QuadAttachment attachment, out Texture? texture, out Rect uv)
    {
        if (attachment._cacheSource == this && attachment._cacheVersion == version)
        {
            texture = attachment._cacheTexture;
            uv = attachment._cacheUv;
            return texture != null;
        }
        bool vector = attachment is VectorAttachment;
        var key = (vector, attachment.textureName);
        if (!_cache.TryGetValue(key, out var resolved))
        {
            resolved = Resolve(vector, attachment.textureName);
            _cache.Add(key, resolved);
            if (resolved.texture == null)
                Log.Warning($"[skeleton] no texture for {(vector ? "vector art" : "region")} \"{attachment.textureName}\" (attachment \"{attachment.name}\"); it is not drawn");
        }
        attachment._cacheSource = this;
        attachment._cacheVersion = version;
        attachment._cacheTexture = resolved.texture;
        attachment._cacheUv = resolved.uv;
        texture = resolved.texture;
        uv = resolved.uv;
        return texture != null;
    }

    /// <summary>Forgets every resolved name, so changed art is picked up on the next draw.</summary>
    public void Clear()
    {
        _cache.Clear();
        version++;
    }

    Resolved Resolve(bool vector, string name)
    {
        try
        {
            if (vector) return new Resolved(_vectorArt?.Invoke(name), DrawList.FullUV);
            if (_sprites?.Invoke(name) is { } sprite) return new Resolved(sprite.texture, sprite.uv);
            return new Resolved(_textures?.Invoke(name), DrawList.FullUV);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[skeleton] resolving texture \"{name}\"");
            return new Resolved(null, default);
        }
    }

    readonly record struct Resolved(Texture? texture, Rect uv);
}

/// <summary>Draws a posed skeleton (world transforms already updated) as one quad per visible attachment.</summary>
public static class SkeletonRenderer
{
    /// <summary>
    /// Emits the quads in draw order and returns how many. The colour of a quad is
    /// <paramref name="tint"/> × skeleton colour × slot colour × attachment colour; fully transparent quads are skipped.
    /// </summary>
    public static int Render(Skeleton skeleton, SkeletonTextureSource? textures, ISkeletonQuadSink sink, Color tint)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        ArgumentNullException.ThrowIfNull(sink);
        if (textures == null) return 0;
        Span<Vector2> corners = stackalloc Vector2[4];
        var baseColor = tint * skeleton.color;
        int count = 0;
        var order = skeleton.drawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var slot = order[i];
            if (slot.attachment is not QuadAttachment quad) continue;
            var color = baseColor * slot.color * quad.color;
            if (color.a <= 0f) continue;
            if (!textures.TryResolve(quad, out var texture, out var uv)) continue;
            quad.GetWorldCorners(slot.bone, corners);
            sink.AddQuad(texture, corners[0], corners[1], corners[2], corners[3], uv, color);
            count++;
        }
        return count;
    }
}
