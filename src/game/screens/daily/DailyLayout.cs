using System.Numerics;

namespace Game.Screens.Daily;

/// <summary>
/// The daily reward popup in the wide arrangement (1920×1080): the first six days in their two rows of three at
/// the left, the seventh day's big card at the right above the claim buttons. Card space, centre origin.
/// </summary>
public static class DailyLayout
{
    public static readonly Vector2 Card = new(1832, 860);
    public static readonly Vector2 Subtitle = new(0, 340);
    public static readonly Vector2 SubtitleSize = new(1400, 60);
    /// <summary>The six small days keep their places inside the block; the block moves.</summary>
    public static readonly Vector2 Days = new(-455, -300);
    const float RightColumn = 455;
    /// <summary>In the block's space, so that the big card stands at the card's right.</summary>
    public static readonly Vector2 BigDay = new Vector2(RightColumn, 70) - Days;
    public static readonly Vector2 Claim = new(RightColumn, -280);
}
