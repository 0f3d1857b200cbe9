using System.Numerics;

namespace Engine.Skeleton;

/// <summary>Something a slot can show. Attachments are shared data; skins map names to them.</summary>
public abstract class Attachment
{
    public string name { get; }

    protected Attachment(string name) => this.name = name ?? throw new ArgumentNullException(nameof(name));

    public override string ToString() => name;
}

/// <summary>
/// A textured rectangle placed in its bone's space: the point at (<see cref="pivotX"/>, <see cref="pivotY"/>)
/// of the rectangle (0..1, from its bottom-left) sits at (<see cref="x"/>, <see cref="y"/>), and the rectangle
/// is scaled and rotated about that point.
/// </summary>
public abstract class QuadAttachment : Attachment
{
    public float x { get; set; }
    public float y { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation { get; set; }
    public float scaleX { get; set; } = 1f;
    public float scaleY { get; set; } = 1f;
    public float width { get; set; }
    public float height { get; set; }
    public float pivotX { get; set; } = 0.5f;
    public float pivotY { get; set; } = 0.5f;
    /// <summary>Tint multiplied with the slot colour.</summary>
    public Color color { get; set; } = Color.white;

    protected QuadAttachment(string name) : base(name) { }

    // Last texture resolved for this attachment, so drawing skips the name lookup on later frames.
    internal SkeletonTextureSource? _cacheSource;
    internal int _cacheVersion;
    internal Texture? _cacheTexture;
    internal Rect _cacheUv;

    /// <summary>Name the texture resolver is asked for.</summary>
    public abstract string textureName { get; }

    /// <summary>
    /// Corners in the bone's local space in the order bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetLocalCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        float rad = rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float left = -pivotX * width * scaleX, right = (1f - pivotX) * width * scaleX;
        float bottom = -pivotY * height * scaleY, top = (1f - pivotY) * height * scaleY;
        corners[0] = Place(left, bottom, cos, sin);
        corners[1] = Place(left, top, cos, sin);
        corners[2] = Place(right, top, cos, sin);
        corners[3] = Place(right, bottom, cos, sin);
    }

    Vector2 Place(float px, float py, float cos, float sin) => new(x + px * cos - py * sin, y + px * sin + py * cos);

    /// <summary>Corners in world space (same order as <see cref="GetLocalCorners"/>).</summary>
    public void GetWorldCorners(Bone bone, Span<Vector2> corners)
    {
        GetLocalCorners(corners);
        for (int i = 0; i < 4; i++) corners[i] = bone.LocalToWorld(corners[i]);
    }

    /// <summary>Copies the placement of <paramref name="from"/>.</summary>
    protected void CopyPlacement(QuadAttachment from)
    {
        x = from.x; y = from.y; rotation = from.rotation; scaleX = from.scaleX; scaleY = from.scaleY;
        width = from.width; height = from.height; pivotX = from.pivotX; pivotY = from.pivotY; color = from.color;
    }
}

/// <summary>A picture from a texture or sprite looked up by <see cref="path"/> (defaults to the attachment name).</summary>
public sealed class RegionAttachment : QuadAttachment
{
    public string path { get; set; }

    public RegionAttachment(string name, string? path = null) : base(name) => this.path = path ?? name;

    public override string textureName => path;
}

/// <summary>
/// Vector art named <see cref="art"/>, rasterised by the art pipeline at <see cref="QuadAttachment.width"/>
/// by <see cref="QuadAttachment.height"/> and handed back as a texture through the resolver.
/// </summary>
public sealed class VectorAttachment : QuadAttachment
{
    public string art { get; set; }

    public VectorAttachment(string name, string? art = null) : base(name) => this.art = art ?? name;

    public override string textureName => art;
}
