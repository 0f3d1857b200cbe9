using System.Numerics;

namespace Game;

/// <summary>The shared popups' sizes in the wide arrangement (1920×1080): wider and shorter than the tall ones.</summary>
public static class WideLayout
{
    public static readonly Vector2 ConfirmCard = new(1000, 540);
    public static readonly Vector2 ConfirmContent = new(880, 220);
    public static readonly Vector2 MessageCard = new(1000, 520);
    public static readonly Vector2 MessageContent = new(880, 220);
    public static readonly Vector2 RatingCard = new(1060, 620);
    public static readonly Vector2 RatingContent = new(940, 260);
    /// <summary>How far each of a card's two answers stands from its middle.</summary>
    public const float ButtonGap = 230f;
}
