/*
 * Checks the screen module list against the code that depends on it: home buttons, popup templates
 * and tour stops. The first tests read the list and find declared popups by reflection, while the
 * tour test starts a host and the last one boots the game and taps each button. A new screen
 * therefore has to be entered in its module consistently, or one of these tests names what is
 * missing.
 */
using System.Reflection;
using Engine;
using Game.Screens;
using Korvel.Framework;

namespace Game.Tests.Screens;

/// <summary>The list of screen modules reaches every screen: its home button, its popups and its tour stops, each from one module.</summary>
public sealed class ScreenModuleTests
{
    static readonly IReadOnlyList<ScreenModule> Modules = ScreenModules.All;

    [Fact]
    public void Modules_name_distinct_screens_and_home_buttons()
    {
        // Comparing the full count with the distinct count reveals a module class listed twice;
        // the next line does the same for two modules that claim one screen.
        Assert.Equal(Modules.Count, Modules.Select(m => m.GetType()).Distinct().Count());
        Assert.Equal(Modules.Count, Modules.Select(m => m.screen).Distinct().Count());
        // OfType drops the modules without a home button, so several nulls do not count as
        // duplicates.
        var buttons = Modules.Select(m => m.homeButton).OfType<string>().ToList();
        Assert.Equal(buttons.Count, buttons.Distinct().Count());
        // A home button without an opener would still say "coming soon".
        Assert.All(Modules.Where(m => m.homeButton != null), m => Assert.NotNull(m.opener));
        // The meta column is laid out by slot: one button a slot, each named.
        var meta = Modules.Where(m => m.metaButton != null).ToList();
        Assert.All(meta, m => Assert.NotNull(m.homeButton));
        Assert.Equal(meta.Count, meta.Select(m => m.metaButton!.slot).Distinct().Count());
    }

    /// <summary>The popups the screens declare: public templates under "Popups/" on the screens' types.</summary>
    static IEnumerable<Template> DeclaredPopups() =>
        typeof(ScreenModule).Assembly.GetTypes()
            .Where(t => t.Namespace?.StartsWith("Game.Screens", StringComparison.Ordinal) == true)
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.FieldType == typeof(Template))
            .Select(f => (Template)f.GetValue(null)!)
            .Where(t => t.name.StartsWith("Popups/", StringComparison.Ordinal));

    [Fact]
    public void Every_popup_template_of_the_screens_belongs_to_exactly_one_module()
    {
        // Collected by reflection from public static Template fields in the Game.Screens
        // namespaces, so a new popup is covered without editing this test. A field that is not
        // public or not static is not seen.
        var popups = DeclaredPopups().ToList();
        Assert.NotEmpty(popups);
        foreach (var popup in popups)
        {
            // Owner names are gathered so the message tells a popup nobody lists from one listed
            // by two modules.
            var owners = Modules.Where(m => m.templates.Contains(popup)).Select(m => m.GetType().Name).ToList();
            Assert.True(owners.Count == 1, $"{popup.name} is listed by [{string.Join(", ", owners)}]");
        }
        // And a module lists only real popups of the screens, not a copy made for the list.
        Assert.All(Modules.SelectMany(m => m.templates), t => Assert.Contains(t, popups));
    }

    [Fact]
    public void Every_module_tour_stop_is_in_the_tour_once()
    {
        // The host must be running before the tour is read, and it is disposed at the end of the
        // test.
        using var game = GameTestHost.Start();
        var tour = TourStops.All().Select(s => s.name).ToList();
        foreach (var module in Modules)
        foreach (var stop in module.tourStops)
            Assert.True(tour.Count(n => n == stop.name) == 1, $"{module.GetType().Name}'s stop '{stop.name}' shows {tour.Count(n => n == stop.name)} times");
    }

    [Fact]
    public void Each_home_button_opens_the_screen_of_its_module()
    {
        using var game = GameTestHost.Start();
        var host = game.host;
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f), "the home screen never showed");
        // Lets the home screen settle after it first shows, before the first tap.
        host.Step(0.4f);

        var home = host.FindComponent<Home>()!.node;
        var buttons = home.GetComponentsInChildren<UIButtonComingSoon>(true).Select(b => b.node).ToList();
        Assert.NotEmpty(buttons);
        // The built column must match MetaColumn in order as well as in names, since the two
        // sequences are compared item by item.
        Assert.Equal(ScreenModules.MetaColumn().Select(b => b.name), host.Find("Canvas/Screens/Home/Group/MetaButtons")!.children.Select(c => c.name));
        foreach (var button in buttons)
        {
            // The button's node name is the key to its module, so renaming the node alone breaks
            // the link.
            var module = ScreenModules.ForHomeButton(button.name);
            Assert.True(module != null, $"no module opens '{button.name}'");
            Assert.True(ScreenHooks.openers.ContainsKey(module!.screen), $"{module.screen.Name} has no opener filed");

            host.Tap(button);
            host.Step(0.6f);
            // The screen type is known only at run time, so the live components are filtered by
            // it; destroyed ones are left out.
            var opened = Objects.FindObjectsOfType<MonoCached>().Where(c => module.screen.IsInstanceOfType(c) && !c.isDestroyed).ToList();
            Assert.True(opened.Count == 1, $"'{button.name}' opened {opened.Count} of {module.screen.Name}");
            // Closing the popup before the next round keeps it from covering the home buttons or
            // being counted again.
            opened[0].GetComponentInParent<UIPopupBehaviour>()!.ForceClose();
            host.Step(0.6f);
        }
    }
}
