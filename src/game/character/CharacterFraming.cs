using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Where a character stands in the wide arrangement. The builder's placement is the tall one; these add the wide
/// one beside it, and a switch of arrangement moves and scales the character live.
/// </summary>
public static class CharacterFraming
{
    /// <summary>
    /// In landscape: the feet at <paramref name="feet"/> from <paramref name="anchor"/> of the parent (its middle by
    /// default), <paramref name="scale"/> times the character's own size. The scale's size follows the arrangement
    /// but its sign is left as it is, so a mirrored (or later flipped) character stays facing the way it faces.
    /// </summary>
    public static Character LandscapeFeet(Character character, Vector2 feet, float scale, Vector2? anchor = null)
    {
        ArgumentNullException.ThrowIfNull(character);
        var n = character.node;
        float portrait = MathF.Abs(n.localScale.Y);
        n.Landscape(feet, anchor: anchor);
        n.OnArrange(a => SetSize(n, a == Arrangement.Landscape ? scale : portrait));
        return character;
    }

    /// <summary>The scale at which the character's full-body frame is <paramref name="height"/> units tall.</summary>
    public static float ScaleForHeight(float height) => height / CharacterFactory.Frame.height;

    /// <summary>The character's full-body frame as it shows now, in its parent's units (its height says how tall she stands).</summary>
    public static Vector2 ShownSize(Character character)
    {
        var s = character.node.localScale;
        return new Vector2(CharacterFactory.Frame.width * MathF.Abs(s.X), CharacterFactory.Frame.height * MathF.Abs(s.Y));
    }

    static void SetSize(Node n, float size)
    {
        var s = n.localScale;
        n.localScale = new Vector3(s.X < 0 ? -size : size, size, s.Z);
    }
}
