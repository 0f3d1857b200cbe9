using System.Numerics;

namespace Game.Screens.Milestones;

/// <summary>
/// The milestone popups in the wide arrangement (1920×1080): the track in a card wider and shorter than the
/// tall one, centred above the banner; the preview's character beside her name and reward. Card space, centre origin.
/// </summary>
public static class MilestoneLayout
{
    public static readonly Vector2 Card = new(1240, 900);
    /// <summary>Between the track's cards: closer than the tall list's, so that more of them share the shorter view.</summary>
    public const float ItemSpacing = 30;

    public static readonly Vector2 PreviewCard = new(1300, 800);
    /// <summary>The character's stage (halo, glow, pedestal, her feet) moves left by this much, and down.</summary>
    public static readonly Vector2 PreviewStage = new(-300, -40);
    public const float PreviewCharacterScale = 0.46f;
    public const float PreviewHalo = 680f;
    public const float PreviewDetailsX = 330f;
    public static readonly Vector2 PreviewName = new(PreviewDetailsX, 110);
    public static readonly Vector2 PreviewCoins = new(PreviewDetailsX, -10);
    public static readonly Vector2 PreviewOk = new(PreviewDetailsX, -170);
}
