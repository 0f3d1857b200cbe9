/*
 * Registers the shop with the screen system, giving its popup type, template, buttons and tour
 * stops. The counter function yields 1 while ShopRewardCoin.isDue holds, else 0, and
 * ShopScreens.Open returns a running shop before creating another.
 */
using Engine;

namespace Game.Screens.Shops;

/// <summary>The shop popup, opened from home and from the counters' plus buttons.</summary>
public sealed class ShopModule : ScreenModule
{
    public override Type screen => typeof(ShopPopup);

    public override IReadOnlyList<Template> templates => [ShopScreens.shopPopup];

    public override string? homeButton => "BtnShop";

    public override MetaButton? metaButton => new(3, "shop", ScreenArt.Icon.Shop, "#8FE3BF", static () => ShopRewardCoin.isDue ? 1 : 0, exclaim: true);

    public override Action? opener => static () => ShopScreens.Open();

    public override IEnumerable<TourStops.Stop> tourStops => ShopTour.Stops();
}
