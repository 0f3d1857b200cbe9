using System.Numerics;

namespace Game.Screens.Cosplay;

/// <summary>
/// The cosplay screens side by side (1920×1080 units, from the bottom-left corner unless said otherwise); nothing
/// that takes clicks in the banner's strip along the bottom.
/// </summary>
public static class CosplayLayout
{
    // ---- the list ----
    public const int Columns = 5;
    public static readonly Vector2 Back = new(96, 978), CoinCounter = new(1540, 990), GemCounter = new(1790, 990);
    public static readonly Vector2 Title = new(960, 985);
    /// <summary>The grid's insets from the screen's sides, bottom (the banner's strip and a margin) and top (the title).</summary>
    public const float ListSide = 24f, ListBottom = 130f, ListTop = 150f;

    // ---- on the dress-up screen, in the places its wide layout keeps free for them (from the screen's corner) ----
    public static Vector2 MatchAt => DressUpLayout.CosplayMatchAt;
    /// <summary>The match bar as built, scaled to its room.</summary>
    public static readonly Vector2 MatchBuilt = new(200, 700);
    public static float MatchScale => MathF.Min(DressUpLayout.CosplayMatchRoom.X / MatchBuilt.X, DressUpLayout.CosplayMatchRoom.Y / MatchBuilt.Y);
    /// <summary>
    /// The goal picture stands on its room's bottom-left corner and zooms up and out over the stage, to just
    /// under the back button: shuffle and reset below it stay uncovered.
    /// </summary>
    public static Vector2 GoalCorner => DressUpLayout.CosplayGoalAt - DressUpLayout.CosplayGoalRoom / 2f;
    public const float GoalZoomScale = 0.66f;

    // ---- the result: the character on the left with the match bar beside it, the rest in a column on the right ----
    public static readonly Vector2 ResultFeet = new(470, 130);
    public const float ResultCharacterScale = 0.68f;
    public static readonly Vector2 ResultTitle = new(PK.PKLayout.ColumnX, 860);
    public const float ResultTitleScale = 0.75f;
    public static readonly Vector2 ResultCoin = new(1810, 1030);
    public static readonly Vector2 ResultMatchBar = new(790, 520), ResultCompleted = new(130, 900);
    public static readonly Vector2 RewardPill = new(PK.PKLayout.ColumnX, 650);

    // ---- the unlock preview: the stage on the left of the card, the name and the button on the right ----
    public static readonly Vector2 PreviewCard = new(1300, 800);
    public static readonly Vector2 PreviewStage = new(-300, 0), PreviewName = new(330, 110), PreviewOk = new(330, -150);
}
