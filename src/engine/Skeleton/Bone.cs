using System.Numerics;

namespace Engine.Skeleton;

/// <summary>
/// A posed bone: local transform (position, rotation, scale) relative to its parent, and the world affine
/// transform computed by <see cref="Skeleton.UpdateWorldTransform()"/>: world = (A B; C D) · local + (WorldX, WorldY).
/// Mirroring comes from negative scales and falls out of the full matrix product.
/// </summary>
public sealed class Bone
{
    public BoneData data { get; }
    public Bone? parent { get; }

    public float x { get; set; }
    public float y { get; set; }
    public float rotation { get; set; }
    public float scaleX { get; set; }
    public float scaleY { get; set; }

    public float a { get; private set; } = 1f;
    public float b { get; private set; }
    public float c { get; private set; }
    public float d { get; private set; } = 1f;
    public float worldX { get; private set; }
    public float worldY { get; private set; }

    internal Bone(BoneData data, Bone? parent)
    {
        this.data = data;
        this.parent = parent;
        SetToSetupPose();
    }

    public string name => data.name;

    public void SetToSetupPose()
    {
        x = data.x;
        y = data.y;
        rotation = data.rotation;
        scaleX = data.scaleX;
        scaleY = data.scaleY;
    }

    /// <summary>Composes the local transform onto the parent's world transform (or the given root transform).</summary>
    internal void UpdateWorldTransform(in Affine root)
    {
        float rad = rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float la = cos * scaleX, lb = -sin * scaleY, lc = sin * scaleX, ld = cos * scaleY;
        float pa, pb, pc, pd, px, py;
        if (parent != null)
        {
            pa = parent.a; pb = parent.b; pc = parent.c; pd = parent.d; px = parent.worldX; py = parent.worldY;
        }
        else
        {
            pa = root.a; pb = root.b; pc = root.c; pd = root.d; px = root.x; py = root.y;
        }
        a = pa * la + pb * lc;
        b = pa * lb + pb * ld;
        c = pc * la + pd * lc;
        d = pc * lb + pd * ld;
        worldX = pa * x + pb * y + px;
        worldY = pc * x + pd * y + py;
    }

    public Vector2 LocalToWorld(Vector2 local) =>
        new(a * local.X + b * local.Y + worldX, c * local.X + d * local.Y + worldY);

    /// <summary>Inverse of <see cref="LocalToWorld"/>; a degenerate (zero-scale) bone maps everything to its origin.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-12f) return Vector2.Zero;
        float dx = world.X - worldX, dy = world.Y - worldY;
        return new((d * dx - b * dy) / det, (a * dy - c * dx) / det);
    }

    /// <summary>Direction of the bone's x axis in world space, in degrees.</summary>
    public float worldRotationX => MathF.Atan2(c, a) * (180f / MathF.PI);
    public float worldScaleX => MathF.Sqrt(a * a + c * c);
    public float worldScaleY => MathF.Sqrt(b * b + d * d);
    /// <summary>True when the world transform flips handedness (an odd number of mirrors above and on this bone).</summary>
    public bool isMirrored => a * d - b * c < 0f;

    public override string ToString() => name;
}

/// <summary>2D affine transform: x' = a·x + b·y + x, y' = c·x + d·y + y (translation in x, y).</summary>
public readonly record struct Affine(float a, float b, float c, float d, float x, float y)
{
    public static Affine identity => new(1f, 0f, 0f, 1f, 0f, 0f);

    public static Affine FromTranslationScale(float x, float y, float scaleX, float scaleY) => new(scaleX, 0f, 0f, scaleY, x, y);

    /// <summary>From a System.Numerics matrix, which maps row vectors (p' = p · M).</summary>
    public static Affine FromMatrix(in Matrix3x2 m) => new(m.M11, m.M21, m.M12, m.M22, m.M31, m.M32);

    public Vector2 Transform(Vector2 p) => new(a * p.X + b * p.Y + x, c * p.X + d * p.Y + y);
}
