using System.Numerics;

namespace Engine.Skeleton;

/// <summary>
/// A posed bone: local transform (position, rotation, scale) relative to its parent, and the world affine
/// transform computed by <see cref="Skeleton.UpdateWorldTransform()"/>: world = (A B; C D) · local + (WorldX, WorldY).
/// Mirroring comes from negative scales and falls out of the full matrix product.
/// </summary>
public sealed class Bone
{
    public BoneData Data { get; }
    public Bone? Parent { get; }

    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    public float A { get; private set; } = 1f;
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; } = 1f;
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public string Name => Data.Name;

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    /// <summary>Composes the local transform onto the parent's world transform (or the given root transform).</summary>
    internal void UpdateWorldTransform(in Affine root)
    {
        float rad = Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        float pa, pb, pc, pd, px, py;
        if (Parent != null)
        {
            pa = Parent.A; pb = Parent.B; pc = Parent.C; pd = Parent.D; px = Parent.WorldX; py = Parent.WorldY;
        }
        else
        {
            pa = root.A; pb = root.B; pc = root.C; pd = root.D; px = root.X; py = root.Y;
        }
        A = pa * la + pb * lc;
        B = pa * lb + pb * ld;
        C = pc * la + pd * lc;
        D = pc * lb + pd * ld;
        WorldX = pa * X + pb * Y + px;
        WorldY = pc * X + pd * Y + py;
    }

    public Vector2 LocalToWorld(Vector2 local) =>
        new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    /// <summary>Inverse of <see cref="LocalToWorld"/>; a degenerate (zero-scale) bone maps everything to its origin.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        float det = A * D - B * C;
        if (MathF.Abs(det) < 1e-12f) return Vector2.Zero;
        float dx = world.X - WorldX, dy = world.Y - WorldY;
        return new((D * dx - B * dy) / det, (A * dy - C * dx) / det);
    }

    /// <summary>Direction of the bone's x axis in world space, in degrees.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * (180f / MathF.PI);
    public float WorldScaleX => MathF.Sqrt(A * A + C * C);
    public float WorldScaleY => MathF.Sqrt(B * B + D * D);
    /// <summary>True when the world transform flips handedness (an odd number of mirrors above and on this bone).</summary>
    public bool IsMirrored => A * D - B * C < 0f;

    public override string ToString() => Name;
}

/// <summary>2D affine transform: x' = A·x + B·y + X, y' = C·x + D·y + Y.</summary>
public readonly record struct Affine(float A, float B, float C, float D, float X, float Y)
{
    public static Affine Identity => new(1f, 0f, 0f, 1f, 0f, 0f);

    public static Affine FromTranslationScale(float x, float y, float scaleX, float scaleY) => new(scaleX, 0f, 0f, scaleY, x, y);

    /// <summary>From a System.Numerics matrix, which maps row vectors (p' = p · M).</summary>
    public static Affine FromMatrix(in Matrix3x2 m) => new(m.M11, m.M21, m.M12, m.M22, m.M31, m.M32);

    public Vector2 Transform(Vector2 p) => new(A * p.X + B * p.Y + X, C * p.X + D * p.Y + Y);
}
