/*
 * Covers the state around a match: game modes and rivals, quest progress, analytics lines,
 * settings passed on to the engine layers, and the start-up hooks. Tests that need the engine open
 * a GameTestHost, which gives them a data folder of their own. Services are wired by calling
 * RuntimeInit by hand or through GameBoot.Boot, and a test that leaves this out checks what works
 * without them. Many hooks and buses are static, so handlers are counted against a starting value
 * and removed again in finally blocks.
 */
using Engine;
using Korvel.Framework;

namespace Game.Tests;

public class GameSessionTests
{
    /// <summary>
    /// Replaces the static logging hooks and writes down calls in the order they arrive. Create it
    /// after the set-up whose logging should not be counted.
    /// </summary>
    private sealed class Analytics
    {
        public readonly List<string> lines = new();

        public Analytics()
        {
            GameLayers.logEvent = (name, pairs) => lines.Add(name + ":" + string.Join(",", pairs));
            // Gives play:WIN for a call without extra pairs and play:PLAY+2 for one with two, so
            // unexpected extras show up in a comparison.
            GameLayers.logPlay = (state, pairs) => lines.Add("play:" + state + (pairs.Length == 0 ? "" : "+" + pairs.Length));
        }
    }

    /// <summary>
    /// -1 stands for a quest that is not there, which keeps it apart from one that exists with no
    /// progress.
    /// </summary>
    private static int Progress(int questId) => DataQuest.Get(questId)?.progressCount ?? -1;

    [Fact]
    public void PlayPK_enters_the_mode_logs_counts_the_quest_and_draws_a_rival_from_the_ladder_each_time()
    {
        using var game = GameTestHost.Start();
        // Both services must be wired before the first match, or the quest would not hear of it.
        GameManager.RuntimeInit();
        QuestManager.RuntimeInit();
        Assert.True(GameManager.isHome);
        Assert.Equal(GameManager.State.Home, GameManager.state);
        // A PK quest of a known goal, whatever the draw picked.
        DataQuest.Save(2007);
        var log = new Analytics();

        var names = new HashSet<string>();
        var ladder = FactoryRanking.datas.Select(d => d.name).ToHashSet();
        for (int i = 0; i < 20; i++)
        {
            GameManager.PlayPK();
            Assert.Contains(GameManager.pkEnemyName!, ladder);
            names.Add(GameManager.pkEnemyName!);
        }
        Assert.True(GameManager.isPK);
        Assert.False(GameManager.isHome || GameManager.isArchive || GameManager.isCosplay);
        // A lower limit is enough: draws may repeat, but a rival picked once and kept would give a
        // single name.
        Assert.True(names.Count > 5, $"20 draws gave only {names.Count} names");
        Assert.Equal(20, Progress(2007));
        // Two lines per match, the mode and then the play state, make 40 for 20 matches.
        Assert.Equal(40, log.lines.Count);
        Assert.Equal("game_mode:location,pk", log.lines[0]);
        Assert.Equal("play:PLAY", log.lines[1]);
    }

    [Fact]
    public void Before_the_services_are_wired_the_play_state_still_reaches_the_sdk_facade()
    {
        // Neither the RuntimeInit calls nor the log hooks are set up here, so both the live
        // counter and the stored one must be reached without them.
        using var game = GameTestHost.Start();
        GameManager.PlayPK();
        GameManager.PlayPK();
        Assert.Equal(2, Korvel.KorvelSdk.countPlay);
        Assert.Equal(2, Prefs.GetInt("pref_count_play"));
    }

    [Fact]
    public void The_same_seed_replays_the_same_rivals()
    {
        // Every call opens a run of its own and closes it before returning, so the seed is what
        // two draws have in common. Eight names in a row make it unlikely that different seeds
        // agree by chance.
        static List<string> Draw(int seed)
        {
            using var game = GameTestHost.Start(seed: seed);
            var names = new List<string>();
            for (int i = 0; i < 8; i++)
            {
                GameManager.PlayPK();
                names.Add(GameManager.pkEnemyName!);
            }
            return names;
        }
        Assert.Equal(Draw(99), Draw(99));
        Assert.NotEqual(Draw(99), Draw(100));
    }

    [Fact]
    public void PlayPK_with_an_empty_ladder_gives_a_nameless_rival_instead_of_failing()
    {
        using var game = GameTestHost.Start();
        // An empty ladder must be provided before the first draw reads it. The name is then an
        // empty string, not null, and a warning is logged.
        game.Use(new FactoryRanking());
        GameManager.PlayPK();
        Assert.True(GameManager.isPK);
        Assert.Equal(string.Empty, GameManager.pkEnemyName);
        Assert.True(Log.Contains("ranking ladder is empty", LogLevel.Warning));
    }

    [Fact]
    public void Home_start_returns_every_mode_home_and_leaves_the_match_context_alone()
    {
        using var game = GameTestHost.Start();
        // Other code may already listen on this static bus, so the test looks at the difference
        // and not at the total.
        int before = StaticBus<EventHomeStart>.handlerCount;
        GameManager.RuntimeInit();
        GameManager.RuntimeInit(); // a second call must not subscribe twice
        Assert.Equal(before + 1, StaticBus<EventHomeStart>.handlerCount);
        QuestManager.RuntimeInit();
        DataQuest.Save(1004);
        var log = new Analytics();
        var character = new CostumeCharacter(CostumeCharacterType.AzureKnight);

        // This handler subscribes after the game manager and so is called after it. Screens that
        // react to the same event must already find the mode set to home.
        bool homeSeenByLaterHandler = false;
        Action<EventHomeStart> screen = _ => homeSeenByLaterHandler = GameManager.isHome;
        StaticBus<EventHomeStart>.Subscribe(screen);
        try
        {
            GameManager.PlayCosplay(character);
            Assert.True(GameManager.isCosplay);
            Assert.Same(character, GameManager.cosplayCharacter);
            Assert.Equal(1, Progress(1004));
            StaticBus<EventHomeStart>.Post(new EventHomeStart(false));
            Assert.True(GameManager.isHome);
            Assert.True(homeSeenByLaterHandler);
            // Going home changes the mode but keeps the character, so code that runs afterwards
            // can still read it.
            Assert.Same(character, GameManager.cosplayCharacter);

            GameManager.PlayArchive();
            Assert.True(GameManager.isArchive);
            StaticBus<EventHomeStart>.Post(new EventHomeStart(true));
            Assert.True(GameManager.isHome);
            // Entering a mode logs one line here and going home logs none; neither mode reports a
            // play state.
            Assert.Equal(["game_mode:location,cosplay", "game_mode:location,avatar_maker"], log.lines);
        }
        finally
        {
            StaticBus<EventHomeStart>.Unsubscribe(screen);
        }
    }

    [Fact]
    public void Item_analytics_name_the_skin_in_lower_case_with_underscores()
    {
        using var game = GameTestHost.Start();
        var log = new Analytics();
        // The flag chooses the location, pk for true and doll_maker for false. Slashes become
        // underscores and capitals are lowered, so Hair/Bob_Rose is logged as hair_bob_rose. The
        // empty skin leaves no line, hence three calls and two entries.
        GameHelper.LogCostumeUsed(true, new Costume("Hair/Bob_Rose", CostumeType.Hair, CostumeCharacterType.Default));
        GameHelper.LogCostumeUsed(false, new Costume("shirt/a/b", CostumeType.Shirt, CostumeCharacterType.Default));
        GameHelper.LogCostumeUsed(true, new Costume("", CostumeType.Shirt, CostumeCharacterType.Default));
        GameHelper.LogPlay(Korvel.GameLoggerLevelPlayState.WIN);
        Assert.Equal(["item_used:location,pk,item_name,hair_bob_rose", "item_used:location,doll_maker,item_name,shirt_a_b", "play:WIN"], log.lines);
    }

    /// <summary>
    /// Rates up to 60 are kept and higher ones cut to 60. Zero and negative values tell nothing
    /// about the display, so they give 60 as well.
    /// </summary>
    [Theory]
    [InlineData(120, 60)]
    [InlineData(60, 60)]
    [InlineData(50, 50)]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    public void The_target_frame_rate_is_the_display_rate_capped_at_60_and_never_0(int refreshRate, int target)
    {
        Assert.Equal(target, GameMasterInit.FrameRateFor(refreshRate));
    }

    [Fact]
    public void Settings_and_the_ad_switch_reach_their_layers_at_start_and_on_every_change()
    {
        using var game = GameTestHost.Start();
        // Changed before the layers are wired, so the start itself has to copy the stored values
        // and not just wait for the next change.
        DataSettings.musicVolume.value = 0.5f;
        DataSettings.vibration.value = false;
        DataMaster.adInterSkip.value = true;
        // Set to values that differ from the expected ones, so that the checks below can pass only
        // if the start writes both.
        Application.targetFrameRate = 0;
        Screen.vSyncCount = 1;

        GameMasterInit.RuntimeInit();
        GameMasterInit.RuntimeInit();
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(0, Screen.vSyncCount);
        Assert.Equal(0.5f, GameLayers.volumeMusic.value);
        Assert.Equal(1f, GameLayers.volumeSound.value);
        Assert.False(Vibration.enabled);
        Assert.True(GameLayers.isRemoveAds.value);
        Assert.True(Korvel.KorvelAdsSdk.isRemoveAds); // the advertising layer itself, with no services wired

        var music = new List<float>();
        GameLayers.volumeMusic.eventValueChanged += music.Add;
        DataSettings.musicVolume.value = 0.3f;
        // Setting the same value again must not raise a second event, so the list ends with one
        // entry.
        DataSettings.musicVolume.value = 0.3f;
        Assert.Equal([0.3f], music);
        DataSettings.soundVolume.value = 0f;
        Assert.Equal(0f, GameLayers.volumeSound.value);
        DataSettings.vibration.value = true;
        Assert.True(Vibration.enabled);
        // Switched off and on again, because the switch has to follow in both directions in both
        // layers.
        DataMaster.adInterSkip.value = false;
        Assert.False(GameLayers.isRemoveAds.value);
        Assert.False(Korvel.KorvelAdsSdk.isRemoveAds);
        DataMaster.adInterSkip.value = true;
        Assert.True(GameLayers.isRemoveAds.value);
        Assert.True(Korvel.KorvelAdsSdk.isRemoveAds);
    }

    [Fact]
    public void Boot_runs_the_start_up_hooks_before_the_first_frame()
    {
        using var game = GameTestHost.Start();
        int before = StaticBus<EventHomeStart>.handlerCount;
        var ran = new List<string>();
        GameStartup.Register("probe", () => ran.Add("probe"));
        // Throws between two working hooks: the failure must be logged under the hook's name and
        // must not keep the next one from running.
        GameStartup.Register("broken", () => throw new InvalidOperationException("boom"));
        GameStartup.Register("after", () => ran.Add("after"));
        try
        {
            GameBoot.Boot();
            // No frame has run yet, so all that is checked up to the stepping below was done by
            // the boot itself.
            Assert.Equal(0, Time.frameCount);
            Assert.Equal(["probe", "after"], ran);
            Assert.True(Log.Contains("Start-up hook broken", LogLevel.Error));
            Assert.Equal(12, QuestManager.questCurrent.Count);
            Assert.True(File.Exists(GameTestHost.BlockPath("Game.DataQuest")));
            // Exactly one more handler than before, so the boot wires the home event once.
            Assert.Equal(before + 1, StaticBus<EventHomeStart>.handlerCount);
            Assert.True(GameManager.isHome);
            Assert.NotEmpty(TourStops.All());
            game.host.StepFrames(3);
            Assert.Equal(GameBoot.SplashScene, Scenes.activeScene?.name);
        }
        finally
        {
            // The hook list outlives this run, so leftovers would run, and throw, in the next test
            // that boots.
            GameStartup.Unregister("probe");
            GameStartup.Unregister("broken");
            GameStartup.Unregister("after");
        }
    }
}
