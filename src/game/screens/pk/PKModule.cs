using Engine;

namespace Game.Screens.PK;

/// <summary>The PK battle and its result, started from the dress-up screen, with the intro popup before a match.</summary>
public sealed class PKModule : ScreenModule
{
    public override Type screen => typeof(PKBattleScreen);

    public override IReadOnlyList<Template> templates => [PKScreens.introPopup];

    public override IEnumerable<TourStops.Stop> tourStops => PKTour.Stops();

    public override void Build(Node screens) => PKScreens.Build(screens);
}
