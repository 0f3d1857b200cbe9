using System.Numerics;

namespace Game.Screens.Settings;

/// <summary>
/// The settings and debug cards in a wide window: wider and shorter, switches in a column at the left and the
/// languages (or the debug buttons) at the right. Positions are from the card's centre in the 1920×1080 reference.
/// </summary>
public static class SettingsLayout
{
    public static readonly Vector2 Card = new(1660, 680);
    public const float LeftX = -400, RightX = 400;
    /// <summary>The centre the shown switch rows are spaced around.</summary>
    public static readonly Vector2 Rows = new(LeftX, 20);
    public static readonly Vector2 LanguageHeader = new(RightX, 200), Languages = new(RightX, -20), Version = new(0, -290);

    public static readonly Vector2 DebugCard = new(1700, 760);
    public const float DebugRowsTop = 192, DebugRowPitch = 128;
    public const float DebugButtonsTop = 150, DebugButtonPitch = 150, DebugButtonHalfGap = 196;
    public static readonly Vector2 DebugStats = new(0, -320);
}
