using System.Numerics;

namespace Game.Screens.PK;

/// <summary>
/// The PK screens side by side (1920×1080 units, from the bottom-left corner unless said otherwise): the player
/// on the left, the rival on the right, the comment feed and the cheer button between them; nothing that takes
/// clicks in the banner's strip along the bottom.
/// </summary>
public static class PKLayout
{
    // ---- battle ----
    public static readonly Vector2 PlayerFeet = new(330, 150), EnemyFeet = new(1590, 150);
    public const float CharacterScale = 0.62f;
    /// <summary>Where the step points leave from: the character's chest.</summary>
    public static readonly Vector2 SourceAboveFeet = new(0, 400);
    public static readonly Vector2 PlayerPlate = new(260, 990), EnemyPlate = new(1660, 990);
    /// <summary>The bars' bottom ends, beside the feed.</summary>
    public static readonly Vector2 PlayerBar = new(650, 170), EnemyBar = new(1270, 170);
    public static readonly Vector2 Feed = new(960, 700);
    public const float FeedScale = 0.8f;
    public static readonly Vector2 Compliment = new(650, 920);
    public static readonly Vector2 Win = new(330, 900);
    public static readonly Vector2 Plus = new(960, 260), Cheer = new(960, 395);
    /// <summary>The hand sits where it sits in the tall layout beside the plus button.</summary>
    public static readonly Vector2 Hand = Plus + new Vector2(85, -60);

    // ---- intro, from the centre ----
    /// <summary>The halves overlap the seam by 20 each, as in the tall layout, so each is a little over half the height.</summary>
    public static readonly Vector2 IntroBackground = new(1920, 1080), IntroHalf = new(1920, 560);
    public static readonly Vector2 IntroPlayerFeet = new(240, 90), IntroEnemyFeet = new(1680, 90);
    public const float IntroCharacterScale = 0.56f;
    /// <summary>The name plates from their halves' centres, towards the middle of the screen beside "VS".</summary>
    public static readonly Vector2 IntroEnemyPlate = new(390, 50), IntroPlayerPlate = new(-390, -50);

    // ---- result: the character on the left, the title, payout and buttons in a column on the right ----
    public static readonly Vector2 ResultFeet = new(470, 130);
    public const float ResultCharacterScale = 0.68f;
    public const float ColumnX = 1350f;
    public static readonly Vector2 ResultTitle = new(ColumnX, 860);
    public const float ResultTitleScale = 0.8f;
    public static readonly Vector2 CoinCounter = new(1580, 1030), PointCounter = new(1810, 1030);
    public static readonly Vector2 RewardPill = new(ColumnX - 210, 650), PointPill = new(ColumnX + 220, 650);
    public static readonly Vector2 MultiplierBar = new(ColumnX, 450);
    public const float MultiplierScale = 2f;
    public static readonly Vector2 Get = new(ColumnX - 180, 255), Cancel = new(ColumnX + 300, 255);

    // ---- ranking popup: the milestones and the PK button across the top, the ladder below in wide rows ----
    public static readonly Vector2 RankingCard = new(1640, WideCard.MaxHeight);
    /// <summary>The milestones under the ribbon's left end, the PK button to the ribbon's right.</summary>
    public static readonly Vector2 RankingMilestone = new(-300, 230), RankingPK = new(550, 240);
    /// <summary>The ladder's insets from the card's sides, bottom and top (under the milestones).</summary>
    public const float RankingListSide = 50f, RankingListBottom = 46f, RankingListTop = 320f;

    // ---- ranking gift: the tall card pressed to the wide card's height, the box and the rewards closer ----
    public static readonly Vector2 GiftCard = new(800, WideCard.MaxHeight);
    public static readonly Vector2 GiftGlow = new(0, -20), GiftBox = new(0, -215), GiftClaim = new(0, -320);
    /// <summary>How far the rewards rise out of the box: clear of its lid, under the ribbon.</summary>
    public const float GiftItemUp = 160f;
}
