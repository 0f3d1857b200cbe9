using Engine;

namespace Game.Screens.Profile;

/// <summary>The profile popup, opened by the avatar on the home top bar, and the first-match tutorial.</summary>
public sealed class ProfileModule : ScreenModule
{
    public override Type screen => typeof(Game.Profile);

    public override IReadOnlyList<Template> templates => [ProfileScreens.profilePopup, ProfileScreens.genderPopup];

    public override string? homeButton => "Avatar";

    public override Action? opener => static () => ProfileScreens.Open();

    public override IEnumerable<TourStops.Stop> tourStops => ProfileTour.Stops();

    public override void Build(Node screens) => ProfileScreens.Build(screens);
}
