/*
 * Presents the gacha popup as a screen module: it names the popup's type, template, home button
 * and opener, and passes building and tour stops on to GachaScreens and GachaTour. It holds no
 * state of its own.
 */
using Engine;

namespace Game.Screens.Gacha;

/// <summary>The gacha machine popup, opened from home.</summary>
public sealed class GachaModule : ScreenModule
{
    public override Type screen => typeof(GachaMachine);

    public override IReadOnlyList<Template> templates => [GachaScreens.popup];

    public override string? homeButton => "BtnGacha";

    public override MetaButton? metaButton => new(2, "gacha", ScreenArt.Icon.Gacha, "#9AD4F5", GachaMachineNotification.Count);

    public override Action? opener => static () => GachaScreens.Open();

    public override IEnumerable<TourStops.Stop> tourStops => GachaTour.Stops();

    public override void Build(Node screens) => GachaScreens.Build(screens);
}
