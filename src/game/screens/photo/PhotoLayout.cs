using System.Numerics;

namespace Game.Screens;

/// <summary>
/// The photograph and its preview side by side (1920×1080 units): the picture on the left, what acts on it in a
/// column on the right, clear of the banner strip along the bottom.
/// </summary>
public static class PhotoLayout
{
    /// <summary>The frame's centre from the screen's centre, and its scale: as tall as the room above the banner.</summary>
    public static readonly Vector2 FrameAt = new(-440, 60);
    public const float FrameScale = 0.86f;
    /// <summary>The right column's centre line from the screen's centre, and the exit from the left edge.</summary>
    public const float ColumnX = 445f, ExitX = 90f;
    /// <summary>Centres of the filter card and the button row, from the bottom edge.</summary>
    public const float FiltersY = 700f, ButtonsY = 330f;

    /// <summary>The preview's picture on the left, where it went and its buttons on the right, from the centre.</summary>
    public static readonly Vector2 PreviewAt = new(-330, 40), SavedAt = new(470, 110), PreviewButtonsAt = new(470, -110);
    public static readonly Vector2 SavedSize = new(900, 110);
}
