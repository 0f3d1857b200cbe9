/*
 * Opens the settings, debug, profile and gender popups by taps and measures how their parts lie in
 * a 1280x720 window, or after switching to it from a tall one and back. BootToHome and Open bring
 * a popup to rest and hand back its card, which the shared geometry helpers then check for parts
 * that stick out or overlap. The switching tests record the tall layout with Places before the
 * first resize and compare it after the last.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;
using static Game.Tests.UI.WideGeometry;

namespace Game.Tests.Profile;

/// <summary>The settings, debug panel, profile and gender question in a wide window, and through switches of the window's shape.</summary>
public sealed class WideMenuTests : IDisposable
{
    /// <summary>
    /// Step length for the longer waits: 0.8 seconds takes 16 steps of 0.05.
    /// </summary>
    const float Dt = 0.05f;
    const string TopBar = "Canvas/Screens/Home/Group/TopBar/";
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The extra frame lets the layout react to the new size before anything is tapped or measured.
    /// </summary>
    void Window(int w, int h) { host.Resize(w, h); host.Frame(); }

    void BootToHome()
    {
        // Interstitials do nothing here, so none can come between a tap and the popup it opens.
        UIHooks.showInterstitial = _ => { };
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f, Dt), "the home screen never showed");
        host.Step(0.4f, Dt);
    }

    /// <summary>Taps and waits for the popup on top to come to rest; returns its card.</summary>
    Node Open(Node button)
    {
        // Counted before the tap, so the check also holds for a popup opened on top of another,
        // such as the debug panel over the settings.
        int open = UIPopupBehaviour.popupCount;
        host.Tap(button);
        host.Step(0.8f, Dt);
        Assert.Equal(open + 1, UIPopupBehaviour.popupCount);
        return UIPopupBehaviour.top!.node.Find("Card")!;
    }

    static void FitsWide(Node card)
    {
        // A scale of 1 shows that the card fits by its wide arrangement and not by being shrunk.
        Assert.Equal(1f, card.localScale.X, 3);
        Assert.True(Of(card).width > Of(card).height, "the card is not wider than tall");
        Inside(AboveBanner, card, card.Find("Ribbon")!);
    }

    /// <summary>
    /// Takes in the direct children in their order. The values are compared exactly, so a layout
    /// that drifts slightly on each switch fails.
    /// </summary>
    static (string, Vector2, Vector2, Vector2)[] Places(Node card) =>
        card.children.Select(static c => c.rectTransform!).Select(static r => (r.node.name, r.anchoredPosition, r.sizeDelta, r.anchorMin)).ToArray();

    [Fact]
    public void In_a_wide_window_the_switches_stand_beside_the_languages_and_the_debug_panel_opens_as_wide()
    {
        Window(1280, 720);
        BootToHome();
        var card = Open(Objects.FindNode("BtnSettings")!);
        FitsWide(card);
        var settings = host.FindComponent<SettingsPopup>()!;
        Assert.Same(settings.card, card);
        // Hidden rows are left out, since they take no part in the visible arrangement.
        var rows = settings.toggleRows.Where(r => r.activeSelf).ToArray();
        Node languages = settings.languages, version = settings.version.node;
        Inside(Of(card), [.. rows, card.Find("LanguageHeader")!, languages, version]);
        Apart([.. rows, card.Find("LanguageHeader")!, languages, version, card.Find("BtnClose")!]);
        Assert.All(rows, r => Assert.True(Of(r).xMax < Of(languages).xMin, $"'{r.name}' is not left of the languages"));
        Inside(Of(languages), settings.languageButtons.Select(b => b.node).ToArray());

        // One tap short of the number needed; Open makes the last one and checks that it brings up
        // exactly one popup.
        for (int i = 0; i < Game.Screens.Settings.DebugPanelOpener.Taps - 1; i++) host.Tap(version);
        var debug = Open(version);
        FitsWide(debug);
        var parts = debug.children.Where(c => c.name.StartsWith("Row") || (c.name.StartsWith("Btn") && c.name != "BtnClose") || c.name == "Stats").ToArray();
        // Ten parts are expected, so one that is added, removed or renamed out of the filter fails
        // here and does not slip past the geometry checks.
        Assert.Equal(4 + 5 + 1, parts.Length);
        Inside(Of(debug), parts);
        Apart([.. parts, debug.Find("BtnClose")!]);
    }

    [Fact]
    public void In_a_wide_window_the_profile_shows_every_avatar_in_one_row_under_the_name_and_record()
    {
        Window(1280, 720);
        BootToHome();
        var card = Open(host.Find(TopBar + "Avatar")!);
        FitsWide(card);
        var select = card.GetComponent<ProfileSelectAvatar>()!;
        var grid = select._root!;
        Assert.Equal(8, grid.GetComponent<GridLayoutGroup>()!.constraintCount);
        Assert.Equal(8, select.items.Count);
        // Centres are rounded to whole units, so a single distinct height means that all eight
        // avatars share one row.
        Assert.Single(select.items.Select(i => MathF.Round(Of(i.node).center.Y)).Distinct());
        Inside(Of(grid), select.items.Select(i => i.node).ToArray());
        var who = new[] { "Avatar", "NameCaption", "InputName", "BtnGender", "StatMatches", "StatWinRate", "StatItems", "AvatarHeader" }.Select(n => card.Find(n)!).ToArray();
        Inside(Of(card), [.. who, grid]);
        Apart([.. who, grid, card.Find("BtnClose")!]);

        host.Tap(select.items[2].node);
        Assert.Equal(2, DataPlayer.avatarIndex.value);
        var gender = Open(card.Find("BtnGender")!);
        // FitsWide is not used, because this card is not required to be wider than tall.
        Assert.Equal(1f, gender.localScale.X, 3);
        Inside(AboveBanner, gender, gender.Find("Ribbon")!);
    }

    [Fact]
    public void Switching_the_window_keeps_the_profile_open_with_its_choice_and_brings_the_tall_layout_back_exactly()
    {
        BootToHome();
        var card = Open(host.Find(TopBar + "Avatar")!);
        var select = card.GetComponent<ProfileSelectAvatar>()!;
        // Chosen before the places are recorded, so both snapshots are taken with the same avatar
        // selected.
        host.Tap(select.items[5].node);
        var placed = Places(card);

        Window(1280, 720);
        host.Step(0.3f, Dt);
        Assert.True(UIPopupBehaviour.top!.node.GetComponent<Game.Profile>() != null, "the profile closed with the switch");
        FitsWide(card);
        Assert.Equal(8, select._root!.GetComponent<GridLayoutGroup>()!.constraintCount);
        Assert.True(select.items[5]._objSelected!.activeSelf);
        Assert.Equal(5, DataPlayer.avatarIndex.value);

        Window(540, 960);
        host.Step(0.3f, Dt);
        Assert.Equal(placed, Places(card));
        // Four columns put the eight avatars in two rows in the tall layout, against one row of
        // eight in the wide one.
        Assert.Equal(4, select._root.GetComponent<GridLayoutGroup>()!.constraintCount);
        Assert.Equal(1f, card.localScale.X, 3);
    }

    [Fact]
    public void Switching_the_window_with_the_settings_open_moves_the_shown_switches_beside_the_languages_and_back()
    {
        BootToHome();
        var card = Open(Objects.FindNode("BtnSettings")!);
        var settings = host.FindComponent<SettingsPopup>()!;
        var placed = Places(card);
        // Covers the hidden rows too, so a row that is not shown must also return to its tall
        // place.
        var tallRows = settings.toggleRows.Select(r => r.rectTransform!.anchoredPosition).ToArray();

        Window(1280, 720);
        host.Step(0.3f, Dt);
        var rows = settings.toggleRows.Where(r => r.activeSelf).ToArray();
        Apart([.. rows, settings.languages]);
        Assert.All(rows, r => Assert.True(Of(r).xMax < Of(settings.languages).xMin, $"'{r.name}' is not left of the languages"));

        Window(540, 960);
        host.Step(0.3f, Dt);
        Assert.Equal(placed, Places(card));
        Assert.Equal(tallRows, settings.toggleRows.Select(r => r.rectTransform!.anchoredPosition).ToArray());
    }
}
