using System.Numerics;

namespace Game.Screens;

/// <summary>
/// The archive in a wide window (1920×1080 units): the list card across the screen between the title and the
/// banner strip, and the edit card with the portrait on the left, the name and its buttons on the right.
/// </summary>
public static class ArchiveLayout
{
    /// <summary>The close button from the top bar's left edge.</summary>
    public const float CloseX = 90f;
    /// <summary>The list card: its size and its bottom edge, just above the banner strip.</summary>
    public static readonly Vector2 ListSize = new(1800, 776);
    public const float ListBottom = 136f;

    /// <summary>The edit card, wider than tall, centred above the banner strip; with its ribbon it fits at full size.</summary>
    public static readonly Vector2 EditSize = new(1500, 840);
    public static readonly Vector2 EditPortraitAt = new(-400, -20), EditNameAt = new(330, 170), EditButtonsAt = new(330, -150);
    public const float EditButtonPitch = 250f;
}
