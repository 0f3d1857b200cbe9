using System.Numerics;

namespace Game.Screens.Gacha;

/// <summary>
/// The gacha popup in a wide window: the machine's stage on the card's left, the roll count and the buttons on
/// its right; the capsule opens and the prizes show in the middle of the screen. Positions are in the 1920×1080
/// reference, card parts from the card's centre, the overlay's from the screen's.
/// </summary>
public static class GachaLayout
{
    public static readonly Vector2 Card = new(1600, 880);
    public static readonly Vector2 Stage = new(-366, -34);
    public const float StageScale = 0.8f;
    public const float RightX = 400;
    public static readonly Vector2 Rolls = new(RightX, 260), Roll = new(RightX, -10), GetRoll = new(RightX, -180);
    /// <summary>The info button at the card's top left; the prize table opens over the stage, just below it.</summary>
    public static readonly Vector2 Info = new(-768, 400), InfoPanel = new(-380, -40);

    /// <summary>Where the capsule opens, and the prizes under the title with the claim button below them.</summary>
    public static readonly Vector2 Zoom = new(0, 80), Title = new(0, 390), Claim = new(0, -300);
    public const int RewardColumns = 6;
    public static readonly Vector2 Rewards = new(1340, 480);
}
