using System.Numerics;
using System.Security.Cryptography;
using Engine;

namespace Game.Art;

public enum PathVerb : byte { Move, Line, Cubic, Quad, Close }

/// <summary>An outline made of moves, lines and quadratic or cubic Bézier segments, in art units (y down).</summary>
public sealed class ArtPath
{
    public readonly List<PathVerb> verbs = new();
    public readonly List<Vector2> points = new();

    public void MoveTo(Vector2 p) { verbs.Add(PathVerb.Move); points.Add(p); }
    public void LineTo(Vector2 p) { verbs.Add(PathVerb.Line); points.Add(p); }
    public void QuadTo(Vector2 c, Vector2 p) { verbs.Add(PathVerb.Quad); points.Add(c); points.Add(p); }
    public void CubicTo(Vector2 c1, Vector2 c2, Vector2 p) { verbs.Add(PathVerb.Cubic); points.Add(c1); points.Add(c2); points.Add(p); }
    public void Close() => verbs.Add(PathVerb.Close);

    public static int PointCount(PathVerb verb) => verb switch
    {
        PathVerb.Move or PathVerb.Line => 1,
        PathVerb.Quad => 2,
        PathVerb.Cubic => 3,
        _ => 0,
    };
}

public readonly record struct GradientStop(float offset, Color32 color);

/// <summary>How an area or a line is coloured.</summary>
public abstract class ArtPaint
{
    internal abstract void Write(BinaryWriter w);
}

public sealed class SolidPaint(Color32 color) : ArtPaint
{
    public Color32 color { get; } = color;
    internal override void Write(BinaryWriter w) { w.Write((byte)1); ArtHash.Write(w, color); }
}

public sealed class LinearPaint(Vector2 from, Vector2 to, GradientStop[] stops) : ArtPaint
{
    public Vector2 from { get; } = from;
    public Vector2 to { get; } = to;
    public GradientStop[] stops { get; } = stops;

    internal override void Write(BinaryWriter w)
    {
        w.Write((byte)2); ArtHash.Write(w, from); ArtHash.Write(w, to); ArtHash.Write(w, stops);
    }
}

public sealed class RadialPaint(Vector2 center, float radius, GradientStop[] stops) : ArtPaint
{
    public Vector2 center { get; } = center;
    public float radius { get; } = radius;
    public GradientStop[] stops { get; } = stops;

    internal override void Write(BinaryWriter w)
    {
        w.Write((byte)3); ArtHash.Write(w, center); w.Write(radius); ArtHash.Write(w, stops);
    }
}

/// <summary>
/// One drawable: a filled and/or stroked path whose <see cref="children"/> are drawn clipped inside it (shading,
/// patterns) before its stroke, or, without a path, a group of children. All in art units, y down.
/// </summary>
public sealed class ArtNode
{
    public ArtPath? path;
    public Matrix3x2 transform = Matrix3x2.Identity;
    public ArtPaint? fill;
    public ArtPaint? stroke;
    public float strokeWidth;
    public bool roundCap = true;
    public float opacity = 1f;
    public readonly List<ArtNode> children = new();

    internal void Write(BinaryWriter w)
    {
        w.Write(path != null);
        if (path != null)
        {
            w.Write(path.verbs.Count);
            foreach (var v in path.verbs) w.Write((byte)v);
            w.Write(path.points.Count);
            foreach (var p in path.points) ArtHash.Write(w, p);
        }
        w.Write(transform.M11); w.Write(transform.M12); w.Write(transform.M21); w.Write(transform.M22); w.Write(transform.M31); w.Write(transform.M32);
        WritePaint(w, fill);
        WritePaint(w, stroke);
        w.Write(strokeWidth); w.Write(roundCap); w.Write(opacity);
        w.Write(children.Count);
        foreach (var c in children) c.Write(w);
    }

    static void WritePaint(BinaryWriter w, ArtPaint? p)
    {
        if (p == null) w.Write((byte)0);
        else p.Write(w);
    }
}

/// <summary>
/// A fully expanded picture: concrete shapes and colours on a canvas of <see cref="width"/> × <see cref="height"/>
/// art units (reference pixels of the 1080×1920 screen).
/// </summary>
public sealed class VectorArt
{
    public string name { get; }
    public float width { get; }
    public float height { get; }
    public List<ArtNode> nodes { get; } = new();

    public VectorArt(string name, float width, float height)
    {
        this.name = name;
        this.width = width;
        this.height = height;
    }

    /// <summary>
    /// Hex SHA-256 of everything that decides the pixels at <paramref name="pixelsPerUnit"/>; the name is left out,
    /// so two names for the same picture share a cache file.
    /// </summary>
    public string ContentHash(float pixelsPerUnit)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(ArtRasterizer.Version);
            w.Write(pixelsPerUnit);
            w.Write(width); w.Write(height);
            w.Write(nodes.Count);
            foreach (var n in nodes) n.Write(w);
        }
        return Convert.ToHexStringLower(SHA256.HashData(ms.GetBuffer().AsSpan(0, (int)ms.Length)));
    }
}

internal static class ArtHash
{
    public static void Write(BinaryWriter w, Vector2 v) { w.Write(v.X); w.Write(v.Y); }
    public static void Write(BinaryWriter w, Color32 c) { w.Write(c.r); w.Write(c.g); w.Write(c.b); w.Write(c.a); }

    public static void Write(BinaryWriter w, GradientStop[] stops)
    {
        w.Write(stops.Length);
        foreach (var s in stops) { w.Write(s.offset); Write(w, s.color); }
    }
}
