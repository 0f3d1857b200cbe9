using Engine;

namespace Game.Screens;

/// <summary>The dress-up screen, the costume choice every mode starts from, with its photograph.</summary>
public sealed class DressUpModule : ScreenModule
{
    public override Type screen => typeof(CostumeChoice);

    /// <summary>The photograph is taken from the wardrobe.</summary>
    public override IReadOnlyList<Template> templates => [PhotoScreens.photograph, PhotographPreview.template];

    public override IEnumerable<TourStops.Stop> tourStops => DressUpTour.Stops();

    public override void Build(Node screens) => DressUpBuilder.Build(screens);

    public override void Wire() =>
        CostumeChoiceUnlock.notEnoughCoinNotice = static () => ScreenHooks.Text("Messages", "not_enough_coin", "Not enough coins!");
}
