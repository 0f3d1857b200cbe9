using System.Numerics;
using Engine;

namespace Game;

/// <summary>An axis-aligned box: a centre and a size.</summary>
public readonly record struct Bounds(Vector2 center, Vector2 size)
{
    public Vector2 min => center - size / 2f;
    public Vector2 max => center + size / 2f;

    public static Bounds FromRect(Rect r) => new(r.center, new Vector2(r.width, r.height));
}

/// <summary>
/// The character's whole-body and upper-body boxes, authored in the character's own units (feet at the origin)
/// and read in world units, so the camera fit sees them wherever the character stands.
/// </summary>
public sealed class CharacterBounds : Component
{
    public Bounds _boundsBody;
    public Bounds _boundsBodyUpper;

    public Bounds boundsBody => ToWorld(_boundsBody);
    public Bounds boundsBodyUpper => ToWorld(_boundsBodyUpper);

    Bounds ToWorld(Bounds local)
    {
        Vector2 a = node.TransformPoint(local.min), b = node.TransformPoint(local.max);
        // A mirrored character still covers the same area.
        return new Bounds((a + b) / 2f, Vector2.Abs(b - a));
    }
}
