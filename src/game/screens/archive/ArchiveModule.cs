using Engine;

namespace Game.Screens;

/// <summary>The archive of saved outfits, opened from the dress-up screen.</summary>
public sealed class ArchiveModule : ScreenModule
{
    public override Type screen => typeof(Archive);

    public override IReadOnlyList<Template> templates => [ArchiveScreens.archive, ArchiveScreens.archiveEdit];

    public override IEnumerable<TourStops.Stop> tourStops => ArchiveTour.Stops();

    public override void Build(Node screens) => ArchiveScreens.Build(screens);
}
