using Engine;

namespace Game.Screens;

/// <summary>
/// A button in the home meta column: its place from the top, its label's key in the "Home" table, its icon and
/// tint, the count its badge shows and whether a single item shows as "!".
/// </summary>
public sealed record MetaButton(int slot, string key, ScreenArt.Icon icon, string tint, Func<int>? badge = null, bool exclaim = false);

/// <summary>
/// What one screen brings to the game, declared once in the screen's own folder: the part it builds into the
/// game scene, the templates it opens, how it is opened from elsewhere and the home button that does so, and its
/// screenshot-tour stops. The scene builder, the home buttons and the tour go through <see cref="ScreenModules.All"/>.
/// </summary>
public abstract class ScreenModule
{
    /// <summary>The component the screen is known by; its opener is keyed by this type.</summary>
    public abstract Type screen { get; }

    /// <summary>The popup templates the screen opens.</summary>
    public virtual IReadOnlyList<Template> templates => [];

    /// <summary>The name of the home button that opens the screen, or none when nothing on home does.</summary>
    public virtual string? homeButton => null;

    /// <summary>The screen's button in the home meta column, named <see cref="homeButton"/>; none when it has no place there.</summary>
    public virtual MetaButton? metaButton => null;

    /// <summary>Opens the screen on demand (its home button, a quest's "go", the tour); none when only play opens it.</summary>
    public virtual Action? opener => null;

    /// <summary>Builds the screen's part of the game scene under the screen root; popups-only screens build nothing.</summary>
    public virtual void Build(Node screens) { }

    /// <summary>Fills, once a boot, the seams that rules and parts below the screens offer this screen (texts read at the moment they show).</summary>
    public virtual void Wire() { }

    /// <summary>The screenshot tour's stops for this screen, in order.</summary>
    public virtual IEnumerable<TourStops.Stop> tourStops => [];
}
