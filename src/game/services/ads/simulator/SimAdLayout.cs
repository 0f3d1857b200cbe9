using System.Numerics;

namespace Korvel;

/// <summary>
/// Where the simulated advertisements' parts go in the wide arrangement (1920×1080): the emblem at the left,
/// title and install button at the right, the banner a low strip with its words on one line.
/// </summary>
public static class SimAdLayout
{
    public const float BannerHeight = 170f;
    public const float LandscapeBannerHeight = Framework.PopupFit.LandscapeBannerHeight;
    public const float BannerTaglineScale = 4.5f;
    const float BannerGap = 70f, BadgeRoom = 40f;

    public static readonly Vector2 Emblem = new(-520, 30);
    public static readonly Vector2 TitlePlate = new(380, 40);
    /// <summary>From the bottom edge.</summary>
    public static readonly Vector2 Install = new(380, 250);
    /// <summary>From the top edge, under the progress track.</summary>
    public static readonly Vector2 Countdown = new(380, -270);
    /// <summary>From the bottom edge, under the emblem.</summary>
    public static readonly Vector2 RewardEarned = new(-520, 170);

    public static readonly Vector2 QuestionCard = new(1240, 560);
    public static readonly Vector2 QuestionText = new(1140, 110);
    public static readonly Vector2 Answer = new(540, 130);
    public static readonly Vector2 AnswerText = new(500, 110);
    public const float AnswerGap = 300f;

    /// <summary>Centres of the banner's title and tagline side by side, the pair centred right of the badge.</summary>
    public static (Vector2 title, Vector2 tagline) BannerLine(float titleWidth, float taglineWidth)
    {
        float start = BadgeRoom - (titleWidth + BannerGap + taglineWidth) / 2f;
        return (new Vector2(start + titleWidth / 2f, 0), new Vector2(start + titleWidth + BannerGap + taglineWidth / 2f, -2));
    }
}
