/*
 * Checks how remote settings are fetched, decoded into the static RemoteConfig.CONFIG and
 * announced through an event, and what the game is left with when a step fails. Most tests prepare
 * a ServiceRun, then call Load, which runs the manager to completion and returns how often the
 * loaded event fired. That count separates a load that ended, with or without new values, from one
 * that was abandoned. The last tests call the advertising helpers on a record directly, without a
 * fetch.
 */
using Engine;
using Korvel;

namespace Game.Tests.Services;

public class RemoteConfigTests
{
    /// <summary>
    /// Subscribes before Init so that an event raised at once is counted too. It returns 1 when the
    /// load ended, even on fallback values, and 0 when it was given up.
    /// </summary>
    private static int Load(ServiceRun run, Action? before = null)
    {
        int loaded = 0;
        RemoteConfigManager.eventRemoteConfigLoaded += () => loaded++;
        before?.Invoke();
        RemoteConfigManager.Init();
        run.Settle();
        return loaded;
    }

    [Fact]
    public void Remote_values_are_decoded_into_a_new_record_with_keys_in_any_letter_case()
    {
        using var run = new ServiceRun();
        run.UseServer();
        // The field is tutorialEnabled, so this key matches only if letter case is ignored.
        run.server.config["TUTORIALENABLED"] = "false";
        run.server.config["winConditionPoint"] = "14";
        run.server.config["giftFallTimeShowStart"] = "12.5";
        run.server.config["cosplayConfigURL"] = "http://127.0.0.1/c.csv";
        run.server.config["adsConfigStr"] = "{\"listTimeStartToShowInterstitial\":[120],\"showAppOpenFirst\":true}";
        // Split at commas and trimmed, with the empty piece kept, which gives x, y, an empty
        // string and z.
        run.server.config["blockAdsStr"] = "x , y,,z";
        run.server.config["someKeyNoFieldHas"] = "whatever";
        var before = RemoteConfig.CONFIG;

        Assert.Equal(1, Load(run));

        var c = RemoteConfig.CONFIG;
        // Values go into a new object which then replaces the old one, so code holding the earlier
        // reference doesn't see its values change.
        Assert.NotSame(before, c);
        Assert.True(RemoteConfigManager.servicesInitialized);
        Assert.False(c.tutorialEnabled);
        Assert.Equal(14, c.winConditionPoint);
        Assert.Equal(12.5f, c.giftFallTimeShowStart);
        Assert.Equal("http://127.0.0.1/c.csv", c.cosplayConfigURL);
        // The server sent nothing for this field, so it keeps its default.
        Assert.Equal(275, c.resultRankPointWin);
        Assert.True(c.IsShowAppOpenFirst());
        Assert.Equal(new[] { 120f }, c.adsConfig.listTimeStartToShowInterstitial);
        // The JSON names only the other list. A list it leaves out keeps its default instead of
        // becoming empty.
        Assert.Equal(new[] { 40f, 22f }, c.adsConfig.listTimeBetweenShowInterstitial);
        Assert.Equal(new HashSet<string> { "x", "y", "", "z" }, c.setBlockAds);
        Assert.True(c.IsBlockAds("y"));
        Assert.False(c.IsBlockAds("Y"));
        Assert.False(c.IsBlockAds(null));
        Assert.True(Log.Contains("LoadRemoteConfig Complete: "));
    }

    [Theory]
    [InlineData("no address")]
    [InlineData("server error")]
    [InlineData("no network")]
    public void On_a_first_install_without_values_the_event_still_fires_and_only_the_block_list_changes(string situation)
    {
        using var run = new ServiceRun();
        if (situation != "no address")
        {
            run.UseServer();
            run.server.config["winConditionPoint"] = "31";
            // The settings already point at the server, so closing it leaves a valid address where
            // nothing answers, unlike the "no address" case.
            if (situation == "server error") run.server.Fail("/config", status: 503);
            else run.server.Dispose();
        }
        Assert.Empty(RemoteConfig.CONFIG.setBlockAds);

        Assert.Equal(1, Load(run));

        var c = RemoteConfig.CONFIG;
        Assert.Equal(new HashSet<string> { "test1", "test2" }, c.setBlockAds);
        // Compares with a fresh record that differs only in the block list, so a change to any
        // other serialised field fails the test without being listed here.
        Assert.Equal(new RemoteConfig { setBlockAds = c.setBlockAds }.ToJson(), c.ToJson());
        if (situation == "no address") Assert.Empty(run.server.requests);
    }

    [Fact]
    public void A_value_that_does_not_convert_keeps_the_previous_record_and_raises_nothing()
    {
        using var run = new ServiceRun();
        run.UseServer();
        // One value that isn't a number discards the whole load: no new record, no event, and
        // hasLoaded stays false.
        run.server.config["winConditionPoint"] = "ten";
        var before = RemoteConfig.CONFIG;

        Assert.Equal(0, Load(run));
        Assert.Same(before, RemoteConfig.CONFIG);
        Assert.False(RemoteConfigManager.hasLoaded);
    }

    [Fact]
    public void A_malformed_ads_config_gives_the_default_one_and_the_rest_still_applies()
    {
        using var run = new ServiceRun();
        run.UseServer();
        // Unlike a bad plain value, broken JSON here costs only the ads part: it falls back to its
        // default, an error is logged, and resultCoinWin still arrives as 99.
        run.server.config["adsConfigStr"] = "{not json";
        run.server.config["resultCoinWin"] = "99";

        Assert.Equal(1, Load(run));
        Assert.Equal(99, RemoteConfig.CONFIG.resultCoinWin);
        Assert.Equal(new[] { 60f, 300f }, RemoteConfig.CONFIG.adsConfig.listTimeStartToShowInterstitial);
        Assert.True(Log.Contains("adsConfigStr is not a valid advertising config", LogLevel.Error));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("fail")]
    [InlineData("hang-then-stop")]
    public void A_failed_fetch_serves_the_last_good_values_of_an_earlier_run(string failure)
    {
        // Both runs use this folder, the only thing passed on purpose from the first to the
        // second. Its random name keeps test runs apart.
        var data = Path.Combine(Path.GetTempPath(), "vr-rc-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The first run must be disposed of before the second starts, because both work
            // through the same static manager and config.
            using (var first = new ServiceRun(dataPath: data))
            {
                first.UseServer();
                first.server.config["winConditionPoint"] = "31";
                Load(first);
                Assert.Equal(31, RemoteConfig.CONFIG.winConditionPoint);
            }
            using var second = new ServiceRun(dataPath: data);
            second.UseServer();
            // Three different numbers show where the value came from: 31 is the stored one, 45
            // would be the second server's and 10 the built-in default.
            second.server.config["winConditionPoint"] = "45";
            if (failure == "garbage") second.server.Garbage("/config");
            else if (failure == "fail") second.server.Fail("/config", status: 503);
            else second.server.Hang("/config");
            int loaded = 0;
            RemoteConfigManager.eventRemoteConfigLoaded += () => loaded++;
            RemoteConfigManager.Init();
            // The five frames let the request go out and hang before the server stops. Stopping it
            // earlier would test a refused connection instead.
            if (failure == "hang-then-stop") { for (int i = 0; i < 5; i++) second.host.Frame(0); second.server.Dispose(); }
            second.Settle();
            Assert.Equal(1, loaded);
            Assert.Equal(31, RemoteConfig.CONFIG.winConditionPoint);
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The three cases are plain HTTP to another machine, a different scheme on this machine, and
    /// text that is no address at all. The load still ends with its event, but the fetch count
    /// stays 0.
    /// </summary>
    [Theory]
    [InlineData("http://192.0.2.10/config")]
    [InlineData("ftp://127.0.0.1/config")]
    [InlineData("not an address")]
    public void Plain_http_off_this_machine_is_never_fetched(string url)
    {
        using var run = new ServiceRun();
        var service = new LocalRemoteConfigService(url);
        RemoteConfigManager.sdk = service;
        Assert.Equal(1, Load(run));
        Assert.Equal(0, service.fetchCount);
        Assert.True(Log.Contains("Remote config address refused", LogLevel.Warning));
    }

    [Fact]
    public void Unavailable_dependencies_leave_defaults_for_the_run()
    {
        using var run = new ServiceRun();
        var sdk = new UnavailableSdk();
        RemoteConfigManager.sdk = sdk;
        Assert.Equal(0, Load(run));
        Assert.False(RemoteConfigManager.servicesInitialized);
        // Still empty: the load stops before the fallback that would have put test1 and test2
        // here.
        Assert.Empty(RemoteConfig.CONFIG.setBlockAds);
        Assert.Equal("dflt", RemoteConfigManager.GetStringValueConfig("k", "dflt"));
        // With no working SDK, the text getter looks in defaultConfig before using the caller's
        // fallback, and turns the number 7 into "7". The integer getter below returns the caller's
        // 3.
        RemoteConfigManager.defaultConfig["k"] = 7;
        Assert.Equal("7", RemoteConfigManager.GetStringValueConfig("k", "dflt"));
        Assert.Equal(3, RemoteConfigManager.GetIntValueConfig("k", 3));
    }

    /// <summary>
    /// Reports missing dependencies and throws from nearly everything else, so a manager that
    /// carried on after that answer would run into an exception.
    /// </summary>
    private sealed class UnavailableSdk : IRemoteConfigSdk
    {
        /// <summary>
        /// Wait holds the caller until the callback has run, so the answer is in before this
        /// returns. An exception from the callback would surface here inside an AggregateException.
        /// </summary>
        public void CheckAndFixDependencies(Action<RemoteConfigDependencyStatus> done) =>
            Task.Run(() => done(RemoteConfigDependencyStatus.UnavailableMissing)).Wait();
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, long>>? parameters = null) => throw new InvalidOperationException();
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => throw new InvalidOperationException();
        public void LogLogin() => throw new InvalidOperationException();
        public RemoteConfigSettings settings => new();
        public void SetSettings(RemoteConfigSettings settings, Action done) => throw new InvalidOperationException();
        public void SetDefaults(IDictionary<string, object> defaults, Action done) => throw new InvalidOperationException();
        public void FetchAndActivate(Action<bool> done) => throw new InvalidOperationException();
        public IEnumerable<string>? keys => null;
        public string GetString(string key) => throw new InvalidOperationException("not started");
        public long GetLong(string key) => throw new InvalidOperationException("not started");
        public bool GetBool(string key) => throw new InvalidOperationException("not started");
        public double GetDouble(string key) => throw new InvalidOperationException("not started");
    }

    /// <summary>
    /// The gap is 60 until the first boundary has been passed, and a boundary itself still belongs
    /// to the earlier stage: 60 gives 60, 61 gives 40, 300 gives 40 and 301 gives 22. Each boundary
    /// passed selects the next gap, and when there are fewer gaps than boundaries the last one is
    /// reused, so 5000 with the single gap 30 gives 30. An empty list, or null boundaries, gives
    /// 60.
    /// </summary>
    public static TheoryData<float[]?, float[]?, float, float> Gaps => new()
    {
        // boundaries, gaps, seconds since install, expected gap
        { new[] { 60f, 300f }, new[] { 40f, 22f }, 30, 60 },
        { new[] { 60f, 300f }, new[] { 40f, 22f }, 60, 60 },
        { new[] { 60f, 300f }, new[] { 40f, 22f }, 61, 40 },
        { new[] { 60f, 300f }, new[] { 40f, 22f }, 300, 40 },
        { new[] { 60f, 300f }, new[] { 40f, 22f }, 301, 22 },
        { new[] { 60f, 300f }, new[] { 40f, 22f }, 100000, 22 },
        { new[] { 120f }, new[] { 40f, 22f }, 100, 60 },
        { new[] { 120f }, new[] { 40f, 22f }, 130, 40 },
        { new[] { 60f, 300f }, new[] { 30f }, 61, 30 },
        { new[] { 60f, 300f }, new[] { 30f }, 5000, 30 },
        { new float[0], new[] { 30f }, 5000, 60 },
        { new[] { 60f }, new float[0], 5000, 60 },
        { null, new[] { 30f }, 5000, 60 },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void Interstitial_gap_follows_the_stage_of_the_install(float[]? starts, float[]? gaps, float elapsed, float expected)
    {
        using var host = HeadlessHost.Start();
        // Moves the first opening back in time instead of moving the clock, so the install appears
        // to be this many seconds old.
        KorvelSdk.timeFirstOpen = AppUtils.CurrentTimeSeconds() - (long)elapsed;
        var c = new RemoteConfig();
        c.adsConfig.listTimeStartToShowInterstitial = starts?.ToList()!;
        c.adsConfig.listTimeBetweenShowInterstitial = gaps?.ToList()!;
        Assert.Equal(expected, c.GetTimeBetweenShowInterstitial());
    }

    [Fact]
    public void Without_an_ads_config_the_helpers_give_their_fallbacks()
    {
        // Null replaces the default ads object, so each helper must check for it before reading a
        // list. Banner and app-open ads then wait 0 seconds, and both interstitial times are 60.
        var c = new RemoteConfig { adsConfig = null! };
        Assert.Equal(0, c.GetTimeStartToShowBanner());
        Assert.Equal(0, c.GetTimeStartToShowAppOpen());
        Assert.False(c.IsShowAppOpenFirst());
        Assert.Equal(60, c.GetTimeStartToShowInterstitial());
        Assert.Equal(60, c.GetTimeBetweenShowInterstitial());
    }
}
