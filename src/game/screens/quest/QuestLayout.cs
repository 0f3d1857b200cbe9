using System.Numerics;

namespace Game.Screens.Quests;

/// <summary>
/// The quest popups in the wide arrangement (1920×1080): the countdown, the gift bar and the coins in one row
/// across the top, the quests in two columns under it; the gift box beside its rewards. Card space, centre origin.
/// </summary>
public static class QuestLayout
{
    public static readonly Vector2 Card = new(1800, 880);
    public const int Columns = 2;
    public static readonly Vector2 Countdown = new(-610, 300);
    public static readonly Vector2 Overall = new(110, 300);
    public static readonly Vector2 Coins = new(730, 300);
    const float ListTop = 180, ListBottom = -410;
    public static readonly Vector2 ListSize = new(1740, ListTop - ListBottom);
    public static readonly Vector2 ListPosition = new(0, (ListTop + ListBottom) / 2f);

    public static readonly Vector2 GiftCard = new(1300, 760);
    public static readonly Vector2 GiftBox = new(-330, -250);
    /// <summary>Where the rewards start; the reveal lifts them 230 from there.</summary>
    public static readonly Vector2 GiftRewards = new(250, -130);
    public static readonly Vector2 GiftClaim = new(250, -260);
}
