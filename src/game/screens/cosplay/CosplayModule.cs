using Engine;

namespace Game.Screens.Cosplay;

/// <summary>The cosplay selection, opened by the home "Cosplay" button.</summary>
public sealed class CosplayModule : ScreenModule
{
    public override Type screen => typeof(CosplaySelection);

    public override IEnumerable<TourStops.Stop> tourStops => CosplayTour.Stops();

    public override void Build(Node screens) => CosplayScreens.Build(screens);
}
