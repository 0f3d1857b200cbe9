/*
 * Drives the settings switches, language buttons and debug controls in a headless game and checks
 * what a press stores, applies and shows. The constructor starts the host, adds an empty canvas
 * and puts a counter in the scene reload hook, so tests read reloads from _reloads. Control builds
 * a single control on that canvas, while OpenSettings opens the whole popup for the tests about
 * rows and languages. The records are static, so a test sets the ones it depends on before it
 * builds the control or popup that reads them.
 */
using System.Numerics;
using Engine;
using Game.Screens.Settings;
using Korvel.Framework;

namespace Game.Tests.Profile;

/// <summary>The settings switches, the language buttons and the debug controls, on a bare canvas.</summary>
public sealed class SettingsTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;
    readonly Canvas _canvas;
    /// <summary>
    /// Starts at zero in every test case, because xUnit builds a new instance of the class for each
    /// one.
    /// </summary>
    int _reloads;

    public SettingsTests()
    {
        _canvas = Canvas.Create("Canvas");
        // The hook only counts, so a requested reload leaves the canvas and the controls under
        // test standing.
        UIHooks.reloadScene = () => _reloads++;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>A pressable node carrying <typeparamref name="T"/>, woken with its picture in place.</summary>
    T Control<T>(Action<T>? setUp = null) where T : UIButtonBase, new()
    {
        var n = new Node(typeof(T).Name, _canvas.node);
        // Kept inactive while it is put together, so the control wakes only at SetActive(true),
        // once its fields are filled.
        n.SetActive(false);
        n.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 100);
        var img = n.AddComponent<Image>();
        n.AddComponent<Button>();
        var c = n.AddComponent<T>();
        if (c is SettingsToggle t)
        {
            t._imgIcon = img;
            t._txrOn = MenuArt.Toggle(true);
            t._txrOff = MenuArt.Toggle(false);
        }
        // Runs after the default pictures and before waking, so a test can set fields the control
        // needs from the start, such as _day = 2.
        setUp?.Invoke(c);
        n.SetActive(true);
        host.Frame();
        return c;
    }

    public static TheoryData<string> Switches => new() { "music", "sound", "vibration" };

    /// <summary>
    /// Any name other than "music" and "sound" falls to vibration, here and in Stored and Applied.
    /// A new entry in Switches needs its own arm in all three, or it would quietly test vibration
    /// again.
    /// </summary>
    static SettingsToggle Make(SettingsTests t, string which) => which switch
    {
        "music" => t.Control<SettingsToggleMusic>(),
        "sound" => t.Control<SettingsToggleSound>(),
        _ => t.Control<SettingsToggleVibration>(),
    };

    /// <summary>
    /// Volumes are numbers, so on means above zero: 0.5 counts as on, and 0 is the only off value
    /// in these tests.
    /// </summary>
    static bool Stored(string which) => which switch
    {
        "music" => DataSettings.musicVolume.value > 0,
        "sound" => DataSettings.soundVolume.value > 0,
        _ => DataSettings.vibration.value,
    };

    /// <summary>
    /// Reads the audio and vibration layers instead of the saved records, so a switch that saves
    /// its value without applying it fails.
    /// </summary>
    static bool Applied(string which) => which switch
    {
        "music" => AudioManager.volumeMusic.value > 0,
        "sound" => AudioManager.volumeSound.value > 0,
        _ => Vibration.enabled,
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_flips_its_record_and_the_layer_behind_it_and_shows_the_matching_picture(string which)
    {
        // Needed for the Applied checks, which read AudioManager and Vibration; the half-volume
        // test reads only records and goes without it.
        GameMasterInit.InitSettings();
        var toggle = Make(this, which);
        Assert.True(toggle.isOn);
        Assert.Same(MenuArt.Toggle(true), toggle._imgIcon!.sprite);
        Assert.Equal(MenuArt.ToggleSize, toggle._imgIcon.rectTransform!.sizeDelta);

        host.Tap(toggle);
        Assert.False(Stored(which));
        Assert.False(Applied(which));
        Assert.Same(MenuArt.Toggle(false), toggle._imgIcon.sprite);
        if (which == "vibration")
        {
            // The flag alone is not enough: a pulse asked for while vibration is off must leave
            // nothing in the list.
            Vibration.VibrateMedium();
            Assert.Empty(Vibration.pulses);
        }

        host.Tap(toggle);
        Assert.True(Stored(which));
        Assert.True(Applied(which));
        Assert.Same(MenuArt.Toggle(true), toggle._imgIcon.sprite);
    }

    [Fact]
    public void A_half_volume_shows_on_and_one_press_mutes_it_fully()
    {
        // Set before the control exists, so it wakes on a half volume. The presses then run 0.5 to
        // 0 to 1: the second goes to full volume and does not bring back 0.5.
        DataSettings.musicVolume.value = 0.5f;
        var music = Control<SettingsToggleMusic>();
        Assert.True(music.isOn);
        host.Tap(music);
        Assert.Equal(0f, DataSettings.musicVolume.value);
        Assert.False(music.isOn);
        host.Tap(music);
        Assert.Equal(1f, DataSettings.musicVolume.value);
    }

    SettingsPopup OpenSettings()
    {
        var settings = SettingsScreens.Open() ?? throw new Xunit.Sdk.XunitException("no settings popup");
        // Gives the popup time to finish opening, so positions and visibility are read at rest.
        host.Step(0.4f);
        return settings;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Vibration_is_offered_only_where_something_can_vibrate(bool device)
    {
        Vibration.hasDevice = device;
        var settings = OpenSettings();
        var row = settings.rowVibration;
        Assert.Equal(device, HeadlessHost.IsVisible(row));
        Assert.True(HeadlessHost.IsVisible(settings.node.FindDeep("RowSound")!));
        // The shown rows close up around the same middle, leaving no hole.
        float Y(string name) => settings.node.FindDeep(name)!.rectTransform!.anchoredPosition.Y;
        // Rows stand 144 apart around 216. Three rows give 360, 216 and 72; two give 288 and 144,
        // whose middle is again 216. Without a device the hidden row is left out by Take(2), as
        // its position does not matter.
        Assert.Equal(device ? new[] { 360f, 216f, 72f } : new[] { 288f, 144f },
            new[] { "RowMusic", "RowSound", "RowVibration" }.Take(device ? 3 : 2).Select(Y));
    }

    [Fact]
    public void A_desktop_window_offers_fullscreen_as_a_switch_that_follows_F11()
    {
        WindowMode.available = true;
        var settings = OpenSettings();
        Assert.True(HeadlessHost.IsVisible(settings.rowFullscreen));
        float Y(string name) => settings.node.FindDeep(name)!.rectTransform!.anchoredPosition.Y;
        // Fullscreen takes the third place, at 72, where the vibration row stands when there is a
        // device.
        Assert.Equal(new[] { 360f, 216f, 72f }, new[] { "RowMusic", "RowSound", "RowFullscreen" }.Select(Y));
        var toggle = settings.rowFullscreen.GetComponentInChildren<SettingsToggleFullscreen>()!;
        host.Tap(toggle.node);
        Assert.True(WindowMode.fullscreen);
        // The key changes the mode without touching the switch, so the switch has to follow
        // WindowMode in both its state and its picture.
        host.PressKey(Key.F11);
        Assert.False(WindowMode.fullscreen);
        Assert.False(toggle.isOn);
        Assert.Same(toggle._txrOff, toggle._imgIcon!.sprite);
    }

    /// <summary>
    /// Single throws when no button or more than one carries the code, so a duplicate language
    /// fails here.
    /// </summary>
    SettingsLanguageButton Language(SettingsPopup settings, string code) =>
        settings.languageButtons.Single(b => b._locale == code);

    [Fact]
    public void Language_buttons_name_each_language_in_its_own_words_and_a_double_press_changes_it_once()
    {
        // With the tables read beforehand, a press can take effect at once; the next test covers a
        // press that comes too early.
        Localization.Initialize();
        var settings = OpenSettings();
        Assert.Equal(new[] { "vi", "en", "ko", "ja" }, settings.languageButtons.Select(b => b._locale));
        Assert.Equal(new[] { "Tiếng Việt", "English", "한국어", "日本語" },
            settings.languageButtons.Select(b => b.node.FindDeep("Text")!.GetComponent<Label>()!.text));
        Assert.True(Language(settings, "en").isSelected);
        Assert.Same(MenuArt.LanguageFace(true), Language(settings, "en")._imgBG!.sprite);
        Assert.Same(MenuArt.LanguageFace(false), Language(settings, "ko")._imgBG!.sprite);

        var changes = new List<string>();
        Localization.languageChanged += changes.Add;
        var ko = Language(settings, "ko");
        // Called directly, twice with no frame between, so the second press arrives while the
        // first is still being handled.
        ko.Button_OnClick();
        ko.Button_OnClick();
        host.Step(0.6f);

        Assert.Equal(new[] { "ko" }, changes);
        Assert.Equal("ko", Prefs.GetString(Localization.PREFS_KEY));
        Assert.Same(MenuArt.LanguageFace(true), ko._imgBG!.sprite);
        // The popup's own texts followed at once; it has closed, and the scene reloads for the rest.
        Assert.Equal(0, UIPopupBehaviour.popupCount);
        Assert.Equal(1, _reloads);
    }

    [Fact]
    public void A_press_before_the_tables_are_read_waits_for_them_and_choosing_the_current_language_reloads_nothing()
    {
        var settings = OpenSettings();
        var ja = Language(settings, "ja");
        Assert.False(Localization.isInitialized);
        ja.Button_OnClick();
        host.Step(0.5f);
        // Half a second on, the press is still pending and the popup is still open: it is neither
        // dropped nor carried out without tables.
        Assert.True(ja.isProcessing);
        Assert.Equal(1, UIPopupBehaviour.popupCount);

        Localization.Initialize();
        // No second press is made; the pending one completes once the tables are there.
        host.Step(0.6f);
        Assert.False(ja.isProcessing);
        Assert.Equal("ja", Localization.selectedLanguage);
        Assert.Equal(0, UIPopupBehaviour.popupCount);
        Assert.Equal(1, _reloads);

        // Same language again: the popup just closes.
        var again = OpenSettings();
        Language(again, "ja").Button_OnClick();
        host.Step(0.6f);
        Assert.Equal(0, UIPopupBehaviour.popupCount);
        // Still the one reload from the first change.
        Assert.Equal(1, _reloads);
    }

    [Fact]
    public void Debug_controls_are_dead_in_a_shipped_run_but_show_their_values_in_green_and_red()
    {
        DebugButton.developerMode = false;
        // One record on and the other left off, so both colours are checked side by side.
        DataMaster.adInterSkip.value = true;
        var inter = Control<DebugToggleAdInterSkip>();
        var reward = Control<DebugToggleAdRewardSkip>();
        Assert.False(inter.button!.interactable);
        Assert.Equal(DebugToggle.OnColor, inter.GetComponent<Image>()!.color);
        Assert.Equal(DebugToggle.OffColor, reward.GetComponent<Image>()!.color);
        host.Tap(inter);
        Assert.True(DataMaster.adInterSkip.value);

        DebugButton.developerMode = true;
        // Built after the mode changes, so the test does not depend on an existing control
        // noticing the change.
        var live = Control<DebugToggleAdInterSkip>();
        host.Tap(live);
        Assert.False(DataMaster.adInterSkip.value);
        Assert.Equal(DebugToggle.OffColor, live.GetComponent<Image>()!.color);
        GameMasterInit.InitRemoveAds();
        // The previous tap left the skip off, so this one turns it on again, and that alone makes
        // isRemoveAds true while the reward skip stays off.
        host.Tap(live);
        Assert.True(GameLayers.isRemoveAds.value);
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 0)]
    public void The_tutorial_switch_reloads_only_when_it_brings_the_tutorial_back(bool doneBefore, bool doneAfter, int reloads)
    {
        DebugButton.developerMode = true;
        DataMaster.tutorialPK.value = doneBefore;
        var toggle = Control<DebugToggleTutorial>();
        // The switch shows the opposite of the record: on means the tutorial is still to come. A
        // finished tutorial starts off, and the tap clears the record and reloads once; an
        // unfinished one starts on, and the tap marks it done without a reload.
        Assert.Equal(!doneBefore, toggle.isOn);
        host.Tap(toggle);
        Assert.Equal(doneAfter, DataMaster.tutorialPK.value);
        Assert.Equal(reloads, _reloads);
    }

    [Fact]
    public void The_day_skip_and_match_buttons_write_the_records_from_the_moment_of_the_press()
    {
        DebugButton.developerMode = true;
        DataDailyReward.time = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var skip = Control<DebugButtonSkipDay>(b => b._day = 2);
        // Five seconds pass between building and pressing, while the check below allows one. A
        // button that took its time when built would miss by five and fail.
        host.Step(5f);
        var pressed = Time.utcNow;
        host.Tap(skip);
        // The result is the press time less two days, not the 2020 date moved by two days.
        Assert.InRange((pressed.AddDays(-2) - DataDailyReward.time).Duration().TotalSeconds, 0, 1);
        Assert.Equal(1, _reloads);

        var match = Control<DebugButtonMatchCount>(b => { b._winCount = 2; b._loseCount = 1; });
        host.Tap(match);
        host.Tap(match);
        // Two presses of 2 wins and 1 loss add up to 4 and 2, so each press adds to the counts and
        // does not overwrite them.
        Assert.Equal((4, 2), (DataPlayer.pkWinCount, DataPlayer.pkLoseCount));
    }
}
