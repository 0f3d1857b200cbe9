/*
 * Works the profile, the gender question and the settings with taps and keys, and checks both what
 * the labels and images show and what ends up in DataPlayer and DataSettings. Apart from the win
 * rate, which is a plain calculation, the tests boot to home and open a popup from the top bar.
 * The helpers act on whichever popup is topmost, so their result depends on what the test has
 * opened or closed before. The short steps after a tap give popups time to open or close.
 */
using Engine;
using Game.Screens.Profile;
using Korvel.Framework;

namespace Game.Tests.Profile;

/// <summary>The profile, the gender question and the settings, played from the home screen of the real game.</summary>
public sealed class ProfileFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own host,
    /// and Dispose ends it.
    /// </summary>
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    const string TopBar = "Canvas/Screens/Home/Group/TopBar/";

    Node Find(string path) => host.Find(path) ?? throw new Xunit.Sdk.XunitException($"no node '{path}'");

    Home home => host.FindComponent<Home>() ?? throw new Xunit.Sdk.XunitException("no home screen");

    void BootToHome()
    {
        GameBoot.Boot();
        // Polls until home is shown and gives up after the limit, so a boot that hangs fails with
        // a message. The extra step afterwards lets the screen settle before the first tap.
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f), "the home screen never showed");
        host.Step(0.4f);
    }

    /// <summary>
    /// Evaluated on every use: with the gender question open this is the question, and once that
    /// closes it is the profile beneath it again.
    /// </summary>
    Node Popup => UIPopupBehaviour.top?.node ?? throw new Xunit.Sdk.XunitException("no popup open");

    Node InPopup(string name) => Popup.FindDeep(name) ?? throw new Xunit.Sdk.XunitException($"no '{name}' in {Popup.name}");

    string TextOf(Node n) => n.GetComponent<Label>()?.text ?? throw new Xunit.Sdk.XunitException($"'{n.name}' has no label");

    /// <summary>
    /// Expects home with nothing above it. The component belongs to the popup just opened, so tests
    /// fetch it again after Close. The type is written as Game.Profile because plain Profile would
    /// mean the namespace Game.Tests.Profile here.
    /// </summary>
    Game.Profile OpenProfile()
    {
        host.Tap(Find(TopBar + "Avatar"));
        host.Step(0.4f);
        return Popup.GetComponent<Game.Profile>() ?? throw new Xunit.Sdk.XunitException("the avatar opened no profile");
    }

    void Close()
    {
        host.Tap(InPopup("BtnClose"));
        host.Step(0.4f);
    }

    /// <summary>
    /// One win in 8 is 12.5 and gives 12, three are 37.5 and give 38, five are 62.5 and give 62.
    /// Rounding halves up would show 13 and 63. With no matches the rate is 0, so the division by
    /// zero must be caught.
    /// </summary>
    [Theory]
    [InlineData(1, 7, 12)]
    [InlineData(3, 5, 38)]
    [InlineData(5, 3, 62)]
    [InlineData(0, 0, 0)]
    [InlineData(0, 4, 0)]
    [InlineData(2, 0, 100)]
    public void The_win_rate_rounds_halves_to_the_even_neighbour(int wins, int losses, int shown)
    {
        // The second argument is the number of matches, not the losses.
        Assert.Equal(shown, Game.Profile.WinRate(wins, wins + losses));
    }

    [Fact]
    public void The_profile_shows_the_record_renames_within_the_limit_and_picks_avatars()
    {
        BootToHome();
        // The record is set before the profile opens: 3 + 5 makes the 8 matches, and 37.5 rounds
        // to the 38% below.
        DataPlayer.pkWinCount = 3;
        DataPlayer.pkLoseCount = 5;
        var profile = OpenProfile();
        Assert.Equal("8", profile.matchCount.text);
        Assert.Equal("38%", profile.winRate.text);
        int unlocked = int.Parse(profile.skinCount.text, System.Globalization.CultureInfo.InvariantCulture);
        // The upper bound leaves at least one item locked, which the search for a locked item
        // further down relies on.
        Assert.InRange(unlocked, 1, CostumeManager.costumes.Count - 1);
        Assert.Equal("Player", profile.nameField.text);
        Close();

        // One more item unlocked shows one more in the collection.
        var locked = CostumeManager.costumes.First(c => !c.isUnlocked);
        locked.data.Unlock();
        profile = OpenProfile();
        Assert.Equal((unlocked + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), profile.skinCount.text);

        // Typing: the field takes sixteen characters, counted as a player sees them and shown by its counter;
        // the plate under the avatar follows every key.
        var plate = profile.namePlate.node;
        host.Tap(profile.nameField);
        // Six presses for the six letters of "Player".
        for (int i = 0; i < 6; i++) host.PressKey(Key.Backspace);
        Assert.Equal("", TextOf(plate));
        host.Type("Mika");
        Assert.Equal("Mika", TextOf(plate));
        Assert.Equal("4/16", profile.nameField.counter!.text);
        host.Type(" Rosé the Fabulous");
        // "Mika" leaves room for twelve more characters, and " Rosé the Fa" is exactly twelve; the
        // remaining "bulous" is dropped.
        Assert.Equal("Mika Rosé the Fa", profile.nameField.text);
        Assert.Equal("16/16", profile.nameField.counter.text);
        Assert.True(profile.nameField.isShaking, "typing past the limit gave no sign");
        Assert.Equal("Mika Rosé the Fa", TextOf(plate));
        Close();
        // Read after Close: by then the typed name must be in the player data and on the home name
        // tag.
        Assert.Equal("Mika Rosé the Fa", DataPlayer.name.value);
        Assert.Equal("Mika Rosé the Fa", TextOf(Find(TopBar + "NameTag/Name")));

        // A cleared name is stored as it is.
        profile = OpenProfile();
        Assert.Equal("Mika Rosé the Fa", profile.namePlate.text);
        host.Tap(profile.nameField);
        host.PressKey(Key.End);
        // Twenty presses against sixteen characters, so the last four land on an empty field.
        for (int i = 0; i < 20; i++) host.PressKey(Key.Backspace);
        host.PressKey(Key.Enter);
        host.Back();
        host.Step(0.4f);
        Assert.Equal(0, UIPopupBehaviour.popupCount);
        Assert.Equal("", DataPlayer.name.value);

        // Avatars: one per picture in order; a tap picks it, and the home face follows.
        profile = OpenProfile();
        var select = profile.avatars;
        Assert.Equal(FactorySprite.avatars.Count, select.items.Count);
        Assert.True(select.items.Count >= 2);
        Assert.Equal(Enumerable.Range(0, select.items.Count), select.items.Select(i => i.index));
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, select.items.Count - 1)), select.items.Select(i => i.isSelected));
        int raised = 0;
        DataPlayer.avatarIndex.eventValueChanged += _ => raised++;
        host.Tap(select.items[0]);
        // Tapping the avatar that is already chosen is no change and must raise nothing; the tap
        // on another one below raises exactly one event.
        Assert.Equal(0, raised);
        host.Tap(select.items[2]);
        Assert.Equal(1, raised);
        Assert.Equal(2, DataPlayer.avatarIndex.value);
        Assert.Equal(new[] { false, false, true }, select.items.Take(3).Select(i => i.isSelected));
        // Home lies under the open popup and still has to follow at once, not only after the
        // profile closes.
        Assert.Same(FactorySprite.GetAvatar(2), Find(TopBar + "Avatar/Face").GetComponent<Image>()!.sprite);
        Assert.Same(FactorySprite.GetAvatar(2), profile.face.sprite);
    }

    [Fact]
    public void The_gender_question_can_be_left_unanswered_and_asked_again_later()
    {
        BootToHome();
        var profile = OpenProfile();
        // Opens the question from the profile, which must be on top. It runs again after every way
        // of closing, so the checks for unmarked buttons also show that nothing is left over from
        // the last time.
        SelectGender Ask()
        {
            host.Tap(profile.genderButton);
            host.Step(0.4f);
            var g = Popup.GetComponent<SelectGender>() ?? throw new Xunit.Sdk.XunitException("no gender question");
            Assert.False(g._btnMale!.isActive);
            Assert.False(g._btnFemale!.isActive);
            return g;
        }
        // Three states: null for no answer yet, false for male and true for female.
        bool? answer = null;

        // The X, the back key and the dimmed background each close it without an answer; the profile stays.
        foreach (var close in new Action<SelectGender>[]
        {
            g => host.Tap(g.node.FindDeep("BtnClose")!),
            _ => host.Back(),
            _ => host.TapAt(new System.Numerics.Vector2(60, Canvas.ReferenceHeight - 60)),
        })
        {
            var g = Ask();
            // Subscribed before closing, so that an answer sent by the closing itself would be
            // caught.
            g.eventSelected += f => answer = f;
            close(g);
            host.Step(0.4f);
            Assert.Equal(1, UIPopupBehaviour.popupCount);
            Assert.NotNull(Popup.GetComponent<Game.Profile>());
            Assert.Null(answer);
        }

        var gender = Ask();
        gender.eventSelected += f => answer = f;
        host.Tap(gender._btnMale!);
        Assert.True(gender._btnMale!.isActive);
        Assert.False(gender._btnFemale!.isActive);
        Assert.False(gender.isFemale);
        host.Step(0.4f);
        // The event passes on whether female was chosen, hence false here. Picking also closes the
        // question without a further tap, which leaves the profile as the only popup.
        Assert.Equal(false, answer);
        Assert.Equal(1, UIPopupBehaviour.popupCount);
        Assert.NotNull(Popup.GetComponent<Game.Profile>());
    }

    [Fact]
    public void A_long_name_is_clipped_before_the_pencil_in_its_field()
    {
        BootToHome();
        var field = OpenProfile().nameField;
        var pencil = field.node.Find("Pencil")!.rectTransform!.worldRect;
        Assert.True(field.GetClipRect().xMax <= pencil.xMin, $"the name shows up to {field.GetClipRect().xMax}, under the pencil from {pencil.xMin}");
    }

    [Fact]
    public void Every_language_name_ends_before_the_chosen_face_check_badge()
    {
        BootToHome();
        host.Tap(Find(TopBar + "BtnSettings"));
        host.Step(0.4f);
        var buttons = Popup.GetComponentsInChildren<SettingsLanguageButton>();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var face = b.node.rectTransform!.worldRect;
            // Scales the badge's left edge from the artwork to the button on screen. A badge
            // starting at 300 in art 400 wide, on a button 200 wide, starts 300 × 200 / 400 = 150
            // from the button's left edge.
            float badgeLeft = face.xMin + Game.Screens.Settings.MenuArt.LanguageCheckLeft * face.width / Game.Screens.Settings.MenuArt.LanguageSize.X;
            var name = b.node.FindDeep("Text")!.rectTransform!.worldRect;
            Assert.True(name.xMax <= badgeLeft, $"{b.node.name}: the name runs to {name.xMax}, the badge starts at {badgeLeft}");
        }
    }

    [Fact]
    public void The_gear_opens_settings_whose_switches_drive_the_sound_and_a_new_language_shows_on_every_screen()
    {
        BootToHome();
        host.Tap(Find(TopBar + "BtnSettings"));
        host.Step(0.4f);
        var settings = Popup.GetComponent<SettingsPopup>()!;
        Assert.NotNull(settings);
        Assert.Equal("Sound", TextOf(InPopup("RowSound").FindDeep("Label")!));
        host.Tap(InPopup("RowSound").FindDeep("Toggle")!);
        Assert.Equal(0f, DataSettings.soundVolume.value);
        Assert.Equal(0f, AudioManager.volumeSound.value);
        // The music volume must stay as it was; the sound switch may only mute the sounds.
        Assert.Equal(1f, AudioManager.volumeMusic.value);

        host.Tap(InPopup("Lang_ko"));
        host.Step(0.4f);
        Assert.Equal(0, UIPopupBehaviour.popupCount);
        Assert.Equal("ko", Localization.selectedLanguage);
        // The scene comes back through the transition and the loading screen, in Korean.
        bool KoreanHome() => host.FindComponent<Home>() is { isShown: true }
            && host.Find("Canvas/Screens/Home/Group/ModeButtons/BtnCosplay/Label/Text")?.GetComponent<Label>()?.text == "코스프레";
        // While the scene is being rebuilt, home or its label can be missing; KoreanHome then
        // gives false and the polling goes on.
        Assert.True(host.StepUntil(KoreanHome, 12f), "home never came back in Korean");
        Assert.Equal("코인이 부족합니다!", LocalizationManager.strNotEnoughCoin);

        host.Step(0.4f);
        host.Tap(Find(TopBar + "BtnSettings"));
        host.Step(0.4f);
        Assert.Equal("효과음", TextOf(InPopup("RowSound").FindDeep("Label")!));
        // The sound was switched off before the language change, so the toggle must still be drawn
        // as off in the rebuilt scene.
        Assert.Same(Game.Screens.Settings.MenuArt.Toggle(false), InPopup("RowSound").FindDeep("Toggle")!.GetComponent<Image>()!.sprite);
        Assert.True(InPopup("Lang_ko").GetComponent<SettingsLanguageButton>()!.isSelected);
    }
}
