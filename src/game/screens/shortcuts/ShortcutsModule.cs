/*
 * Registers the keyboard card with the screen framework: its template, an opener, the F1 listener
 * put on the screens root, and a tour stop that opens the card and later force-closes it.
 */
using Engine;
using Korvel.Framework;

namespace Game.Screens.Shortcuts;

/// <summary>The keyboard card: opened by F1 anywhere and by the keyboard button on the settings card.</summary>
public sealed class ShortcutsModule : ScreenModule
{
    public override Type screen => typeof(ShortcutsCard);

    public override IReadOnlyList<Template> templates => [ShortcutsScreens.popup];

    public override Action? opener => static () => ShortcutsScreens.Open();

    public override void Build(Node screens)
    {
        // A repeated Build on the same node adds no second listener, so one F1 press calls Open
        // once.
        if (screens.GetComponent<ShortcutsKey>() == null) screens.AddComponent<ShortcutsKey>();
    }

    public override IEnumerable<TourStops.Stop> tourStops =>
    [
        new("shortcuts-card", static () => Engine.Tweening.Tweens.DelayedCall(0.1f, static () => ShortcutsScreens.Open(), unscaled: true), 0.9f,
            static () => { if (Objects.FindObjectOfType<ShortcutsCard>() is { } c) c.popup.ForceClose(); }),
    ];
}
