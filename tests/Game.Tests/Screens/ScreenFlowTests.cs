/*
 * Checks the path from the splash through loading to home, along with the scene changer, the
 * fading scene loader, start popups, outfits, counters and ad requests. Most tests boot the game,
 * advance simulated time with Step, Frame or StepUntil, and then read component state; a few build
 * only the nodes they need. BootToHome is the shared entry for tests that begin on home, and the
 * lookup helpers turn a missing node into a failure that names it. Game data sits in static
 * classes, so the order matters: the host starts first, and data or hooks are set before the event
 * or tap that reads them.
 */
using System.Globalization;
using Engine;
using Game.Screens;
using Korvel;
using Korvel.Framework;

namespace Game.Tests.Screens;

/// <summary>The real start of the game, played by the stepped clock and injected taps and keys.</summary>
public sealed class ScreenFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every theory row gets its
    /// own host, and Dispose ends it afterwards.
    /// </summary>
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Throws with the path in the message, so a renamed node shows up as a clear failure rather
    /// than a null reference later on.
    /// </summary>
    Node Find(string path) => host.Find(path) ?? throw new Xunit.Sdk.XunitException($"no node '{path}'");

    /// <summary>
    /// Looked up again on each access, so after a scene change it reflects the current tree and not
    /// a stored reference.
    /// </summary>
    Home home => host.FindComponent<Home>() ?? throw new Xunit.Sdk.XunitException("no home screen");

    Character homeCharacter => Find("Canvas/Screens/Home/Group/Stage/Character").GetComponent<Character>()
        ?? throw new Xunit.Sdk.XunitException("no home character");

    /// <summary>Boots and steps until the home screen takes taps.</summary>
    void BootToHome()
    {
        // The 8 seconds are simulated and only cap the wait. The extra 0.4 s afterwards lets the
        // arrival settle before a test taps anything.
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f), "the home screen never showed");
        host.Step(0.4f);
    }

    [Fact]
    public void Home_counters_keep_a_four_digit_count_clear_of_their_plus_button()
    {
        BootToHome();
        // 5144 is a four-digit amount, which the counter draws wider than the starting zero. The
        // 1.5 s step outlasts the count-up, so the final text is the one measured.
        DataResources.Add(ResourceType.Coin, 5144);
        host.Step(1.5f);
        // Bars without a visible plus button have nothing to collide with and are left out; the
        // NotEmpty check keeps the loop from passing on an empty list.
        var bars = host.FindComponents<ResourceBar>().Where(b => b._objPlus is { activeInHierarchy: true }).ToList();
        Assert.NotEmpty(bars);
        foreach (var bar in bars)
        {
            var count = bar._txtCount!.rectTransform!.worldRect;
            var plus = bar._objPlus!.rectTransform!.worldRect;
            // The count may touch the button's left edge but not cross it: a count ending at x =
            // 100 passes with a plus starting at 100 and fails with one at 99.
            Assert.True(count.xMax <= plus.xMin, $"{bar.node.name}: the count runs to {count.xMax}, under the plus from {plus.xMin}");
        }
    }

    [Fact]
    public void Launch_goes_from_the_splash_through_loading_to_home_then_meta_buttons_and_the_back_key_behave()
    {
        GameBoot.Boot();
        Assert.Equal(GameBoot.SplashScene, Engine.Scenes.activeScene?.name);
        Assert.True(SplashScene.isInitialized);

        // 2.9 s stops just short of the three-second splash wait, so the splash must still be
        // active; the next 0.5 s window must contain the change.
        host.Step(2.9f);
        Assert.Equal(GameBoot.SplashScene, Engine.Scenes.activeScene?.name);
        // The game's screens were built behind the splash and wait, asleep, for the scene change.
        var built = host.FindComponent<Home>(includeInactive: true);
        Assert.NotNull(built);
        Assert.False(built.node.activeInHierarchy);
        Assert.True(host.StepUntil(() => Engine.Scenes.activeScene?.name == GameBoot.GameScene, 0.5f));
        Assert.Equal(GameBoot.SplashScene, Korvel.SceneManager.INSTANCE!.oldScene);
        // The same instance found asleep earlier is now the live one, which proves the change woke
        // the prepared screen and did not build a second.
        Assert.Same(built, home);
        Assert.Equal(GameBoot.GameScene, home.node.scene?.name);

        // The loading screen covers the home screen, whose group stays hidden until the bar is full.
        host.Frame();
        var loading = host.FindComponent<Loading>()!;
        Assert.True(HeadlessHost.IsVisible(loading.group.node));
        Assert.False(home.isShown);
        // Halfway through the duration the fill only has to lie between 0.3 and 0.95, so the test
        // does not depend on the exact easing of the bar.
        host.Step(loading._duration / 2);
        Assert.InRange(loading.progress.fillAmount, 0.3f, 0.95f);
        Assert.False(home.isShown);
        Assert.True(host.StepUntil(() => home.isShown, loading._duration + 0.5f));
        host.Step(0.5f);
        Assert.False(loading.group.node.activeInHierarchy);
        Assert.True(GameManager.isHome);
        Assert.Equal(0, UIPopupBehaviour.popupCount); // a new player gets no start popup

        // The home character wears the base outfit and struck a pose, with its sound, on arrival.
        var character = homeCharacter;
        // Keys are sorted on both sides because the order of a dictionary's entries is not part of
        // the check.
        Assert.Equal(HomeCharacter.BaseOutfit().Keys.Order(), character.skin.costumeDict.Keys.Order());
        Assert.Equal(1, character.sfx!.index);

        // A meta screen still to come tells so (while one is still to come).
        string soon = Localization.GetString("Messages", "coming_soon");
        // The pattern matches both a button with no module and one whose module has no opener. If
        // every button has an opener the result is null and the block is skipped.
        var comingSoon = Find("Canvas/Screens/Home/Group/MetaButtons").children.FirstOrDefault(b => Game.Screens.ScreenModules.ForHomeButton(b.name) is not { opener: not null });
        if (comingSoon != null)
        {
            host.Tap(comingSoon);
            Assert.Equal(soon, UINotificationText.current?._txtMain?.text);
            Assert.True(HeadlessHost.IsVisible(UINotificationText.current!.node));
            // Two seconds are enough for the notification to end and switch its node off.
            host.Step(2f);
            Assert.False(UINotificationText.current!.node.activeSelf);
        }

        // The cosplay list opens over home and its back button returns.
        host.Tap(Find("Canvas/Screens/Home/Group/ModeButtons/BtnCosplay"));
        // The search includes inactive nodes, so the list is found even if the tap has not yet
        // shown it; the wait below then requires the two screens to have swapped.
        var cosplay = host.FindComponent<Game.Screens.Cosplay.CosplaySelection>(true)!;
        Assert.True(host.StepUntil(() => cosplay.isShown && !home.isShown, 1f));
        // The cosplay list still counts as home for GameManager, although the home group itself is
        // hidden.
        Assert.True(GameManager.isHome);
        host.Tap(cosplay._btnHome!.node);
        Assert.True(host.StepUntil(() => home.isShown && !cosplay.isShown, 1f));

        // Back on home asks to leave; back again answers no; yes quits.
        host.Back();
        Assert.Equal(1, UIPopupBehaviour.popupCount);
        // The 0.4 s after each key press gives the popup time to finish opening or closing before
        // the next input.
        host.Step(0.4f);
        host.Back();
        host.Step(0.4f);
        Assert.Equal(0, UIPopupBehaviour.popupCount);
        Assert.False(Application.quitRequested);
        host.Back();
        host.Step(0.4f);
        host.Tap(UIPopupBehaviour.top!.node.FindDeep("BtnYes")!);
        host.Step(0.4f);
        Assert.True(Application.quitRequested);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    [InlineData(1f / 60f)]
    public void The_splash_leaves_in_the_first_frame_after_its_wait_and_never_earlier(float dt)
    {
        GameBoot.Boot();
        // This first frame is not counted: the start time is read after it, so the three seconds
        // are measured from when the splash is already running.
        host.Frame(dt); // the splash starts running here
        float started = Time.time;
        var manager = Korvel.SceneManager.INSTANCE!;
        // The assertion inside ends the loop first if the splash overstays: at dt 0.5 the sixth
        // frame reaches 3.0 s and must already have left. The 1e-4 margin absorbs float error,
        // which adds up over the 180 frames of dt 1/60.
        while (manager.currentScene == GameBoot.SplashScene && Time.time - started < 5f)
        {
            Assert.True(Time.time - started < 3f - 1e-4f, $"still on the splash {Time.time - started} s after it started");
            host.Frame(dt);
        }
        // The frame that completed the three seconds is the one that leaves.
        Assert.InRange(Time.time - started, 3f - 1e-4f, 3f + 1e-4f);
        // The manager names the new scene as soon as the change begins, while isChangeScene stays
        // true until it completes, so the active scene is checked only after that flag drops.
        Assert.True(manager.isChangeScene);
        Assert.True(host.StepUntil(() => !manager.isChangeScene, 0.5f));
        Assert.Equal(GameBoot.GameScene, Engine.Scenes.activeScene?.name);
    }

    [Theory]
    [InlineData(BuildType.CASUAL, 0)]
    [InlineData(BuildType.HYPER, 1)]
    [InlineData(BuildType.PUBLISH, 2)]
    [InlineData((BuildType)7, -1)]
    public void The_build_type_picks_the_logo_and_background(BuildType type, int expected)
    {
        var node = new Node("Splash");
        // The node stays inactive while its fields are filled, so the splash first runs with its
        // build type, logos and colours in place once SetActive(true) is called.
        node.SetActive(false);
        var logos = new List<Sprite?> { ScreenArt.Logo(0), ScreenArt.Logo(1), ScreenArt.Logo(2) };
        var authoredLogo = ScreenArt.Circle();
        var img = new Node("Logo", node).AddComponent<Image>();
        img.sprite = authoredLogo;
        var bg = new Node("Background", node).AddComponent<Image>();
        bg.color = Color.black;
        var splash = node.AddComponent<SplashScene>();
        splash.buildType = type;
        splash.imgLogo = img;
        splash.spriteLogos = logos;
        splash.imgBackground = bg;
        splash.colorBackgrounds = ScreenBuilders.SplashColors.ToList();
        node.SetActive(true);
        // An expected index of -1, used for the undefined build type 7, means the logo and the
        // black background set above must remain untouched.
        Assert.Same(expected < 0 ? authoredLogo : logos[expected], img.sprite);
        Assert.Equal(expected < 0 ? Color.black : ScreenBuilders.SplashColors[expected], bg.color);
    }

    [Fact]
    public void Back_scene_returns_to_the_splash()
    {
        GameBoot.Boot();
        var manager = Korvel.SceneManager.INSTANCE!;
        // Nothing changed yet: old and current are both the splash, so back goes to the splash.
        manager.BackScene();
        Assert.Equal(("Splash", "Splash"), (manager.oldScene, manager.currentScene));
        // After this change old is the splash and current is the game scene, so BackScene swaps
        // the pair. The names swap at once, while the active scene follows within the next second.
        manager.ChangeScene(GameBoot.GameScene);
        Assert.True(host.StepUntil(() => !manager.isChangeScene, 1f));
        manager.BackScene();
        Assert.Equal((GameBoot.GameScene, GameBoot.SplashScene), (manager.oldScene, manager.currentScene));
        Assert.True(host.StepUntil(() => Engine.Scenes.activeScene?.name == GameBoot.SplashScene, 1f));
    }

    [Fact]
    public void The_scene_loader_fades_over_the_change_and_drops_loads_while_busy()
    {
        GameBoot.Boot();
        host.Frame();
        // Index 1 is the game scene and 0 the splash, as the active scene checks below show.
        SceneLoaderHelper.Load(1);
        var loader = SceneLoaderHelper.instance!;
        var group = loader.GetComponent<CanvasGroup>()!;
        Assert.Equal(SceneLoader.State.FadeIn, loader.state);
        SceneLoaderHelper.Load(0); // dropped
        Assert.Equal(1, loader.sceneIndex);

        // At 0.1 s the fade is partway, and the old scene must remain active until the cover is
        // complete. By 0.35 s the new scene is active and the fade-out has begun.
        host.Step(0.1f);
        Assert.InRange(group.alpha, 0.3f, 0.7f);
        Assert.Equal(GameBoot.SplashScene, Engine.Scenes.activeScene?.name); // activation held back
        host.Step(0.25f);
        Assert.Equal(GameBoot.GameScene, Engine.Scenes.activeScene?.name);
        Assert.Equal(SceneLoader.State.FadeOut, loader.state);
        // Loads are refused during the fade-out as well, so sceneIndex stays 1.
        SceneLoaderHelper.Load(0);
        Assert.Equal(1, loader.sceneIndex);

        host.Step(0.25f);
        Assert.Equal(SceneLoader.State.Idle, loader.state);
        Assert.False(loader.node.activeSelf);
        Assert.Equal(0f, group.alpha, 3);

        // Once idle the loader accepts the same request it dropped twice before, and its node
        // wakes again.
        SceneLoaderHelper.Load(0);
        Assert.Equal(SceneLoader.State.FadeIn, loader.state);
        Assert.True(loader.node.activeSelf);
    }

    [Fact]
    public void The_scene_loader_needs_only_the_framework_tuning_and_accepts_a_new_load_after_each_fade_out()
    {
        var loaded = new List<string>();
        // Each scene's build callback records its name, so the list shows which scenes were really
        // built and in what order.
        Engine.Scenes.Register("First", 0, _ => loaded.Add("First"));
        Engine.Scenes.Register("Second", 1, _ => loaded.Add("Second"));
        Engine.Scenes.LoadScene("First");
        host.Frame();

        SceneLoaderHelper.Load(1);
        var loader = SceneLoaderHelper.instance;
        Assert.NotNull(loader);
        Assert.Equal(SceneLoader.State.FadeIn, loader!.state);
        // Dropped because a fade is running. Had it been queued, the list would hold a second
        // "First" after "Second".
        SceneLoaderHelper.Load(0);
        Assert.True(host.StepUntil(() => loader.state == SceneLoader.State.Idle, 2f));
        Assert.Equal(["First", "Second"], loaded);

        // Reload builds the active scene again, hence the second "Second", and the loader instance
        // survives both loads.
        SceneLoaderHelper.Reload();
        Assert.Equal(SceneLoader.State.FadeIn, loader.state);
        Assert.True(host.StepUntil(() => loader.state == SceneLoader.State.Idle, 2f));
        Assert.Equal(["First", "Second", "Second"], loaded);
        Assert.Same(loader, SceneLoaderHelper.instance);
    }

    [Fact]
    public void Without_a_transition_template_the_scene_loader_does_nothing()
    {
        // The factory must be replaced before boot and before the first Load, since the loader is
        // made from its transition template. With none, both calls leave no instance and the
        // splash stays active.
        _game.Use(new KFactory(transitionTemplate: null));
        GameBoot.Boot();
        SceneLoaderHelper.Load(1);
        SceneLoaderHelper.Reload();
        host.Step(0.5f);
        Assert.Null(SceneLoaderHelper.instance);
        Assert.Equal(GameBoot.SplashScene, Engine.Scenes.activeScene?.name);
    }

    /// <summary>
    /// Stand-alone popup with 0.1 s open and close times, so the 0.4 s steps in the start check
    /// cover either animation. Its root is built inactive so the durations are set before it wakes.
    /// </summary>
    static readonly Template s_dailyPopup = new("Test/Daily", () =>
    {
        var root = new Node("PopupDaily");
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<CanvasGroup>();
        var p = root.AddComponent<UIPopupBehaviour>();
        p._openDuration = 0.1f;
        p._closeDuration = 0.1f;
        return root;
    });

    /// <summary>
    /// Columns are the match count, whether the rating was already asked, whether the daily reward
    /// is due, and the popup expected, where null means none.
    /// </summary>
    public static TheoryData<int, bool, bool, string?> StartChecks => new()
    {
        { 0, false, true, null },          // a new player: nothing, whatever is due
        { 1, false, true, "PopupRating" }, // after the first match the rating comes first
        { 1, true, true, "PopupDaily" },
        { 1, true, false, null },
        { 3, false, false, "PopupRating" },
    };

    [Theory]
    [MemberData(nameof(StartChecks))]
    public void The_start_check_opens_at_most_one_popup_and_continues_once_it_closes(int matches, bool ratingDone, bool dailyDue, string? expected)
    {
        var canvas = Canvas.Create("Canvas");
        DataPlayer.pkWinCount = matches;
        DataMaster.ratingDone = ratingDone;
        // 23 hours since the stored time counts as due and 22.9 does not, which pins the limit
        // between the two.
        DataDailyReward.time = dailyDue ? Time.utcNow.AddHours(-23) : Time.utcNow.AddHours(-22.9);
        var start = canvas.node.AddComponent<HomeStart>();
        start._ratingPopup = UITemplates.rating;
        start._dailyRewardPopup = s_dailyPopup;
        int continued = 0;
        // The callback runs at once when no popup opens, and otherwise only after the popup has
        // closed. The counter also catches a continuation that runs twice.
        start.StartCheck(() => continued++);

        Assert.Equal(expected, start.openedPopup?.node.name);
        Assert.Equal(expected == null ? 0 : 1, UIPopupBehaviour.popupCount);
        if (expected != null)
        {
            Assert.Equal(0, continued);
            host.Step(0.4f);
            start.openedPopup!.ForceClose();
            host.Step(0.4f);
        }
        Assert.Equal(1, continued);
        Assert.Equal(0, UIPopupBehaviour.popupCount);
        // Showing the rating counts as asked, so it never comes twice.
        Assert.Equal(ratingDone || expected == "PopupRating", DataMaster.ratingDone);
    }

    [Fact]
    public void The_home_character_wears_the_selected_archive_outfit_else_the_last_pk_outfit_else_the_base()
    {
        BootToHome();
        var character = homeCharacter;
        // Names of the valid costumes worn, sorted so that comparisons ignore slot order.
        string[] Worn() => character.skin.costumeDict.Values.Where(c => c.IsValid()).Select(c => c!.skin).Order().ToArray();
        // Posts the home start event, on which the character chooses its outfit again, and runs
        // one frame so the result can be read.
        void ComeHome() { StaticBus<EventHomeStart>.Post(new EventHomeStart(false)); host.Frame(); }

        string[] baseSkins = HomeCharacter.BaseOutfit().Values.Select(c => c!.skin).Order().ToArray();
        Assert.Equal(baseSkins, Worn());

        // The last name matches no item and must be skipped without spoiling the rest, so only the
        // first three are expected.
        string[] pk = { "hair_twintails_mint", "shirt_sailor_navy", "skirt_pleated_pink", "no/such_item" };
        DataPlayer.pkCostumes = pk.ToList();
        ComeHome();
        Assert.Equal(pk.Take(3).Order(), Worn());

        string[] archived = { "hair_long_lavender", "dress_sundress_lemon" };
        // The new entry sits at index 0. Once selected it wins over the PK outfit, which is still
        // stored.
        DataArchive.CreateNew().costumes = archived.ToList();
        DataArchive.index = 0;
        ComeHome();
        Assert.Equal(archived.Order(), Worn());

        // The wardrobe just opened for a new outfit: no archive entry at the index, so the PK outfit shows.
        DataArchive.index = DataArchive.count;
        // An index equal to the count is one past the last entry: with one entry, index 1 selects
        // nothing and the choice falls through to the PK list.
        ComeHome();
        Assert.Equal(pk.Take(3).Order(), Worn());
        // The rig got a skin for every worn item that draws.
        Assert.Contains("hair_twintails_mint", character.skin.composedItemSkins);
        Assert.Contains("shirt_sailor_navy", character.skin.composedItemSkins);
    }

    [Fact]
    public void Every_home_start_asks_the_advertising_layer_for_the_banner_without_any_boot_wiring()
    {
        var ads = new Game.Tests.Services.FakeAds();
        KorvelAdsSdk.s_adsManager = ads;
        // Puts the first open 100,000 seconds, about 27.8 hours, in the past, so a wait counted
        // from it is long over.
        KorvelSdk.timeFirstOpen = AppUtils.CurrentTimeSeconds() - 100_000;
        // Registers and loads the game scene directly instead of calling Boot, so the banner hook
        // stays null and the request must come from the home start itself.
        GameBoot.RegisterScenes();
        Engine.Scenes.LoadScene(GameBoot.GameScene);
        host.Frame();
        Assert.Null(ScreenHooks.showBanner);
        Assert.Equal(1, ads.bannerShows);
        Assert.Equal(AdsBannerPosition.Bottom, ads.position);
        // No frame is stepped after the post, so the second request must be made while the event
        // is being handled.
        StaticBus<EventHomeStart>.Post(new EventHomeStart(false));
        Assert.Equal(2, ads.bannerShows);

        // A tap on the character asks the facade for its interstitial too.
        host.Step(Character.s_playInteractCooldown + 1f);
        // Moves the last interstitial far back as well, so the time since it cannot hold back the
        // one this tap asks for.
        KorvelAdsSdk.s_lastTimeShowInter = Time.realtimeSinceStartup - 100_000;
        host.Tap(Find("Canvas/Screens/Home/Group/Stage/Character/CharacterButton"));
        Assert.Equal(1, ads.interstitials);
    }

    [Fact]
    public void Tapping_the_home_character_poses_and_asks_for_the_interstitial()
    {
        var ads = new List<string>();
        BootToHome();
        // The hook collects the placement names it is given, so the test sees both how many
        // requests were made and from where.
        UIHooks.showInterstitial = ads.Add;
        var character = homeCharacter;
        // The arrival pose came as the home screen showed; the next is accepted once its cooldown is over.
        Assert.Equal(1, character.sfx!.index);
        host.Step(Character.s_playInteractCooldown);
        int sounds = character.sfx.index;
        // The sound index serves as the pose counter: it rises by one for each accepted pose.
        host.Tap(Find("Canvas/Screens/Home/Group/Stage/Character/CharacterButton"));
        Assert.Equal(sounds + 1, character.sfx.index);
        Assert.Equal(["home_character_button_tap"], ads);
        Assert.NotNull(character.anim!.currentPose);
        // The chosen pose must also be what the skeleton plays on track 0, not just a name held by
        // the animator.
        Assert.Equal(character.anim.currentPose, character.skin.skeletonGraphic!.state!.GetCurrent(0)!.animation.name);

        // A second tap inside the pose cooldown strikes no new pose, yet still asks for the interstitial.
        host.Step(0.5f);
        host.Tap(Find("Canvas/Screens/Home/Group/Stage/Character/CharacterButton"));
        Assert.Equal(sounds + 1, character.sfx.index);
        Assert.Equal(2, ads.Count);
    }

    [Fact]
    public void Counters_count_up_to_a_new_balance_and_show_thousands()
    {
        var culture = CultureInfo.CurrentCulture;
        // The counter's thousands separator follows the current culture, so it is fixed to en-US
        // for "1,234" and restored in the finally block even when an assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            BootToHome();
            var coin = host.FindComponents<ResourceBar>().Single(b => b.type == ResourceType.Coin);
            var gem = host.FindComponents<ResourceBar>().Single(b => b.type == ResourceType.Gem);
            Assert.Equal("0", coin._txtCount!.text);
            DataResources.Add(ResourceType.Coin, 1234);
            // The value jumps to the new balance at once and only the text trails behind: 0.35 s
            // in it shows something between 1 and 1,233, and by 0.75 s it has arrived.
            Assert.Equal(1234, coin.currentValue);
            host.Step(0.35f);
            int mid = int.Parse(coin._txtCount.text, NumberStyles.AllowThousands, CultureInfo.GetCultureInfo("en-US"));
            Assert.InRange(mid, 1, 1233);
            host.Step(0.4f);
            Assert.Equal("1,234", coin._txtCount.text);
            Assert.Equal("0", gem._txtCount!.text);

            // A forced value is shown immediately with no tween and leaves the stored balance
            // alone, so UpdateValue counts from 10 back up to 1,234.
            coin.ForceUpdateValue(10);
            Assert.Null(coin.tween);
            Assert.Equal("10", coin._txtCount.text);
            coin.UpdateValue();
            host.Step(0.8f);
            Assert.Equal("1,234", coin._txtCount.text);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Loading_characters_take_the_outfits_in_turn_starting_again_when_there_are_fewer()
    {
        var canvas = Canvas.Create("Canvas");
        var characters = Enumerable.Range(0, 3).Select(_ => CharacterFactory.Create(canvas.node)).ToList();
        var outfits = new[] { "hair_bob_rose", "hair_twintails_mint" }
            .Select(skin => new CostumeCharacter(CostumeCharacterType.Default, [new Costume(skin, CostumeType.Hair, CostumeCharacterType.Default)]))
            .ToList();
        // With three characters and two outfits the third starts over: characters 0, 1 and 2 get
        // outfits 0, 1 and 0.
        Loading.DressInTurn(characters, outfits);

        var hair = characters.Select(c => c.skin.GetCostume(CostumeType.Hair)?.skin ?? "none").ToArray();
        Assert.Equal(["hair_bob_rose", "hair_twintails_mint", "hair_bob_rose"], hair);
    }

    [Fact]
    public void The_loading_screen_dresses_its_two_characters_in_two_different_looks()
    {
        BootToHome();
        var loading = host.FindComponent<Loading>(true)!;
        Assert.Equal(2, loading.characters.Count);
        var looks = loading.characters.Select(c => string.Join(",", c.skin.GetCostumesString())).ToList();
        // Checked separately because one dressed and one bare character would also count as
        // different looks.
        Assert.All(looks, l => Assert.NotEmpty(l));
        Assert.NotEqual(looks[0], looks[1]);
    }

    [Fact]
    public void A_second_loading_start_restarts_the_bar_and_only_its_own_continuation_runs()
    {
        BootToHome();
        var loading = host.FindComponent<Loading>()!;
        // With a 2 s bar, the second start comes 1 s in. After another 1.5 s the first run would
        // have ended, yet neither callback has fired; 0.6 s later, 2.1 s into the second run, only
        // the second has.
        loading._duration = 2f;
        int first = 0, second = 0;
        StaticBus<EventLoadingStart>.Post(new EventLoadingStart(() => first++));
        host.Step(1f);
        StaticBus<EventLoadingStart>.Post(new EventLoadingStart(() => second++));
        // The bar is back at zero as soon as the event is posted, before any frame runs.
        Assert.Equal(0f, loading.progress.fillAmount);
        host.Step(1.5f);
        Assert.Equal((0, 0), (first, second));
        host.Step(0.6f);
        Assert.Equal((0, 1), (first, second));
        host.Step(0.4f);
        Assert.False(loading.group.node.activeSelf);
    }

    [Fact]
    public void Leaving_the_splash_before_the_screens_behind_it_are_built_finishes_them_once()
    {
        GameBoot.Boot();
        host.Frame();
        // Only one frame has passed, so the change must complete the remaining building itself. A
        // single Home and a single CostumeManager show that nothing was built twice.
        Korvel.SceneManager.INSTANCE!.ChangeScene(GameBoot.GameScene);
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 3f), "the home screen never showed");
        Assert.Single(host.FindComponents<Home>(includeInactive: true));
        Assert.Single(host.FindComponents<CostumeManager>(includeInactive: true));
        // Objects finished during the change must belong to the game scene and not to the splash
        // that was active when building began.
        Assert.All(host.FindComponents<Loading>(includeInactive: true), l => Assert.Equal(GameBoot.GameScene, l.node.scene?.name));
    }

    [Fact]
    public void The_loading_bar_never_runs_ahead_of_the_work_and_ends_only_when_it_is_done()
    {
        BootToHome();
        var loading = host.FindComponent<Loading>()!;
        float work = 0f;
        // The delegate reads the local variable each time it is called, so assigning work below
        // changes the reported progress.
        LoadingWork.Add(() => work);
        int done = 0;
        StaticBus<EventLoadingStart>.Post(new EventLoadingStart(() => done++));
        // The full duration has passed, yet the bar stays at 0 because the work reports 0. With
        // time no longer the limit, it then follows the work to 0.4 within one frame and finishes
        // only at 1.
        host.Step(loading._duration + 0.5f);
        Assert.Equal(0f, loading.progress.fillAmount);
        work = 0.4f;
        host.Frame();
        Assert.Equal(0.4f, loading.progress.fillAmount, 3);
        Assert.Equal(0, done);
        Assert.True(HeadlessHost.IsVisible(loading.group.node));
        work = 1f;
        host.Frame();
        Assert.Equal(1, done);
        Assert.Equal(1f, LoadingWork.progress);
    }
}
