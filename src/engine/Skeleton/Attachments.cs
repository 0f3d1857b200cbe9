using System.Numerics;

namespace Engine.Skeleton;

/// <summary>Something a slot can show. Attachments are shared data; skins map names to them.</summary>
public abstract class Attachment
{
    public string Name { get; }

    protected Attachment(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public override string ToString() => Name;
}

/// <summary>
/// A textured rectangle placed in its bone's space: the point at (<see cref="PivotX"/>, <see cref="PivotY"/>)
/// of the rectangle (0..1, from its bottom-left) sits at (<see cref="X"/>, <see cref="Y"/>), and the rectangle
/// is scaled and rotated about that point.
/// </summary>
public abstract class QuadAttachment : Attachment
{
    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;
    public float Width { get; set; }
    public float Height { get; set; }
    public float PivotX { get; set; } = 0.5f;
    public float PivotY { get; set; } = 0.5f;
    /// <summary>Tint multiplied with the slot colour.</summary>
    public Color Color { get; set; } = Color.white;

    protected QuadAttachment(string name) : base(name) { }

    /// <summary>Name the texture resolver is asked for.</summary>
    public abstract string TextureName { get; }

    /// <summary>
    /// Corners in the bone's local space in the order bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetLocalCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        float rad = Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float left = -PivotX * Width * ScaleX, right = (1f - PivotX) * Width * ScaleX;
        float bottom = -PivotY * Height * ScaleY, top = (1f - PivotY) * Height * ScaleY;
        corners[0] = Place(left, bottom, cos, sin);
        corners[1] = Place(left, top, cos, sin);
        corners[2] = Place(right, top, cos, sin);
        corners[3] = Place(right, bottom, cos, sin);
    }

    Vector2 Place(float px, float py, float cos, float sin) => new(X + px * cos - py * sin, Y + px * sin + py * cos);

    /// <summary>Corners in world space (same order as <see cref="GetLocalCorners"/>).</summary>
    public void GetWorldCorners(Bone bone, Span<Vector2> corners)
    {
        GetLocalCorners(corners);
        for (int i = 0; i < 4; i++) corners[i] = bone.LocalToWorld(corners[i]);
    }

    /// <summary>Copies the placement of <paramref name="from"/>.</summary>
    protected void CopyPlacement(QuadAttachment from)
    {
        X = from.X; Y = from.Y; Rotation = from.Rotation; ScaleX = from.ScaleX; ScaleY = from.ScaleY;
        Width = from.Width; Height = from.Height; PivotX = from.PivotX; PivotY = from.PivotY; Color = from.Color;
    }
}

/// <summary>A picture from a texture or sprite looked up by <see cref="Path"/> (defaults to the attachment name).</summary>
public sealed class RegionAttachment : QuadAttachment
{
    public string Path { get; set; }

    public RegionAttachment(string name, string? path = null) : base(name) => Path = path ?? name;

    public override string TextureName => Path;
}

/// <summary>
/// Vector art named <see cref="Art"/>, rasterised by the art pipeline at <see cref="QuadAttachment.Width"/>
/// by <see cref="QuadAttachment.Height"/> and handed back as a texture through the resolver.
/// </summary>
public sealed class VectorAttachment : QuadAttachment
{
    public string Art { get; set; }

    public VectorAttachment(string name, string? art = null) : base(name) => Art = art ?? name;

    public override string TextureName => Art;
}
