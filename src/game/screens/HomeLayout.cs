using System.Numerics;

namespace Game.Screens;

/// <summary>
/// Where the opening screens and home put their parts in the wide arrangement (1920×1080 units, the bottom 120 the
/// banner's). The tall arrangement's numbers stay in the builders: they are what the builders set.
/// </summary>
public static class HomeLayout
{
    public static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), BottomLeft = Vector2.Zero, BottomRight = new(1, 0);
    public static readonly Vector2 MiddleLeft = new(0, 0.5f), MiddleRight = new(1, 0.5f);

    // ---------- home ----------

    /// <summary>The top bar spans the width: 200 tall, its middle 120 below the top.</summary>
    public const float TopBarHeight = 200, TopBarCentre = 120;
    /// <summary>From the bar's left end: the avatar, the name plate beside it.</summary>
    public static readonly Vector2 Avatar = new(110, 14), NameTag = new(320, 14);
    /// <summary>From the bar's right end: the three counters and the gear.</summary>
    public static readonly Vector2 Coin = new(-708, 14), Gem = new(-458, 14), Point = new(-220, 14), Settings = new(-80, 14);

    /// <summary>The character stands middle-left, about 810 tall from hair to shoes; the stage's middle from the bottom-left corner.</summary>
    public const float StageX = 740, StageY = 650, StageScale = 0.82f;

    /// <summary>The meta buttons: a block of columns at the left, under the avatar, filled top to bottom.</summary>
    public static readonly Vector2 MetaBlock = new(200, -590), MetaBlockSize = new(380, 640);
    public const int MetaRows = 3;
    public const float MetaPitchX = 190, MetaPitchY = 210;

    /// <summary>Where the <paramref name="index"/>th meta button sits in the block (from its middle).</summary>
    public static Vector2 MetaCell(int index) =>
        new(-MetaPitchX / 2 + index / MetaRows * MetaPitchX, MetaPitchY - index % MetaRows * MetaPitchY);

    /// <summary>The mode buttons at the bottom right, grown: PK above, Cosplay and Wardrobe side by side under it.</summary>
    public static readonly Vector2 ModeBlock = new(-440, 440), ModeBlockSize = new(800, 620);
    public const float ModeScale = 1.2f;
    public static readonly Vector2 ModePK = new(0, 128), ModeCosplay = new(-180, -140), ModeWardrobe = new(180, -140);

    // ---------- splash ----------

    public static readonly Vector2 SplashLogo = new(0, 190), SplashTitle = new(0, -110), SplashDots = new(0, -300);
    public static readonly Vector2 SplashGlow = new(1100, 1100);

    // ---------- loading ----------

    /// <summary>The logo, title and bar in a column at the left; the two characters at the right.</summary>
    public static readonly Vector2 LoadingLogo = new(-520, 230), LoadingTitle = new(-520, 20), LoadingTrack = new(-520, -190), LoadingText = new(-520, -290);
    public static readonly Vector2 LoadingGlow = new(420, -20);
    public static readonly float[] LoadingCharacterX = { 230, 620 };
    public const float LoadingFeetY = -330, LoadingCharacterScale = 0.64f;
}
