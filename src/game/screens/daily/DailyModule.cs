using Engine;
using Korvel.Framework;

namespace Game.Screens.Daily;

/// <summary>The daily reward popup, opened from home and offered at start, and the gift fall over home.</summary>
public sealed class DailyModule : ScreenModule
{
    public override Type screen => typeof(DailyReward);

    /// <summary>The gift fall on home offers its gift through a popup of the same family.</summary>
    public override IReadOnlyList<Template> templates => [DailyScreens.popup, Gifts.GiftFallBuilder.offerPopup];

    public override string? homeButton => "BtnDailyReward";

    public override MetaButton? metaButton => new(1, "daily_reward", ScreenArt.Icon.DailyReward, "#FF9CC8", static () => DailyReward.IsReadyToClaim() ? 1 : 0, exclaim: true);

    public override Action? opener => static () => UIPopupHelper.Create(DailyScreens.popup);

    public override IEnumerable<TourStops.Stop> tourStops => DailyTour.Stops();

    public override void Build(Node screens) => DailyScreens.Build(screens);
}
