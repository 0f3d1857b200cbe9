/*
 * Checks how settings text becomes KorvelConfig, how KorvelSdk brings its services up, and what
 * its events send. Settings come from an override text, the content resource or a per-user file,
 * and Init copies them into static CONFIG objects. RuntimeInit goes on to the services only when
 * the splash condition holds, so tests add a SplashScene node or replace isSplashInitialized
 * before calling it. After that, events are queued per kind and released as the run's clock is
 * stepped, and Settle must follow before the server's requests are counted.
 */
using Engine;
using Korvel;
using PlayState = Korvel.GameLoggerLevelPlayState;

namespace Game.Tests.Services;

/// <summary>
/// Init is run again after each change of text, and the static CONFIG is read after it.
/// </summary>
public class KorvelConfigTests
{
    [Fact]
    public void Lines_set_the_fields_they_name_and_odd_lines_are_skipped()
    {
        using var run = new ServiceRun();
        // Keys match whatever their case, as ADSSDKKEY sets adsSdkKey, and blanks around key and
        // value are dropped, so the padded 12 still parses. Lines without an equals sign or with
        // an unknown key are passed over without an error.
        KorvelServiceFile.contentOverride = "freeAds=true\nADSSDKKEY = k-1\nnot a setting\na=b=c\nkorvelAppId =  12 \nunknownKey = 5\nsimAdsFillRate = 0.25";
        KorvelConfig.Init();
        var c = KorvelConfig.CONFIG;
        Assert.True(c.freeAds);
        Assert.Equal("k-1", c.adsSdkKey);
        Assert.Equal(12, c.korvelAppId);
        // No line names appToken, so it keeps its default.
        Assert.Equal("vrun", c.appToken);
        // The same text fills a second settings object; this key belongs to KorvelServiceSettings
        // and not to KorvelConfig.
        Assert.Equal(0.25f, KorvelServiceSettings.CONFIG.simAdsFillRate);
        // Only the type's name is given, so writing the object to a log does not print its keys.
        Assert.Equal(nameof(KorvelConfig), c.ToString());
    }

    [Theory]
    [InlineData("adsSdkKey = first\nadsSdkKey = second", "appears twice")]
    [InlineData("adsSdkKey = sekrit-value\nkorvelAppId = sekrit-value", "korvelAppId")]
    [InlineData("adsSdkKey = sekrit-value\nfreeAds = sekrit-value", "freeAds")]
    public void A_repeated_key_or_a_value_of_the_wrong_type_is_an_error_that_never_shows_the_value(string text, string named)
    {
        using var run = new ServiceRun();
        KorvelServiceFile.contentOverride = text;
        var e = Assert.Throws<InvalidOperationException>(KorvelConfig.Init);
        // The message has to lead to the faulty line by its key or by the repeat, while the checks
        // below keep the values, which may be secrets, out of it.
        Assert.Contains(named, e.Message);
        Assert.DoesNotContain("sekrit", e.Message);
        Assert.DoesNotContain("second", e.Message);
        // The first line of each text sets this key properly, and the error must not leave it
        // empty.
        Assert.NotEqual("", KorvelConfig.CONFIG.adsSdkKey);
    }

    [Fact]
    public void The_content_resource_holds_local_values_and_the_per_user_copy_overrides_them()
    {
        using var run = new ServiceRun();
        KorvelConfig.Init();
        var fromContent = KorvelConfig.CONFIG;
        Assert.Equal(86, fromContent.adsSdkKey.Length);
        Assert.Matches("^[A-Za-z0-9_-]{86}$", fromContent.adsSdkKey);
        Assert.Equal("sim-rewarded", fromContent.adsRewarded);
        Assert.NotEqual("", fromContent.attributionEventCompleteRewarded);

        run.WriteUserSettings("adsSdkKey = my-real-key\nlogBaseUrl = https://analytics.invalid/log/v1\n");
        // Cleared so that the search below covers only what the second Init logs.
        Log.ClearCaptured();
        KorvelConfig.Init();
        Assert.Equal("my-real-key", KorvelConfig.CONFIG.adsSdkKey);
        // The override works key by key: the user's file does not name adsRewarded, so the
        // content's value stays.
        Assert.Equal("sim-rewarded", KorvelConfig.CONFIG.adsRewarded);
        Assert.Equal("https://analytics.invalid/log/v1", KorvelServiceSettings.CONFIG.logBaseUrl);
        Assert.DoesNotContain(Log.captured, l => l.text.Contains("my-real-key") || l.text.Contains(fromContent.adsSdkKey));
    }
}

public class KorvelSdkTests
{
    [Fact]
    public void Without_the_splash_only_the_first_open_time_and_play_counter_work()
    {
        using var run = new ServiceRun();
        run.UseServerThroughSettings();
        KorvelSdk.RuntimeInit();
        run.Settle();
        // There is no splash node, so start-up stops before the services, and although a server is
        // configured it receives no request. The first-open time and the play counter do not
        // depend on them.
        Assert.False(KorvelSdk.isInitialized);
        Assert.Null(KorvelLog.Instance);
        Assert.Null(KorvelAdsSdk.s_adsManager);
        Assert.Equal(AppUtils.CurrentTimeSeconds(), KorvelSdk.timeFirstOpen);
        KorvelSdk.LogPlay(PlayState.PLAY);
        Assert.Equal(1, Prefs.GetInt(KorvelSdk.PREF_COUNT_PLAY));
        Assert.Empty(run.server.requests);
    }

    [Fact]
    public void The_first_open_time_is_stored_once_and_later_runs_count_from_it()
    {
        // Both runs get this folder, which makes them two launches of one installation; a run with
        // its own folder would find no stored time.
        var data = Path.Combine(Path.GetTempPath(), "vr-sdk-" + Guid.NewGuid().ToString("N")[..8]);
        var start = new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);
        try
        {
            long first;
            using (var run = new ServiceRun(start, data))
            {
                KorvelSdk.RuntimeInit();
                first = KorvelSdk.timeFirstOpen;
                KorvelSdk.LogPlay(PlayState.PLAY);
                run.host.Frame(0);
            }
            using (var run = new ServiceRun(start.AddDays(2), data))
            {
                KorvelSdk.RuntimeInit();
                Assert.Equal(first, KorvelSdk.timeFirstOpen);
                Assert.Equal(1, KorvelSdk.countPlay);
                // Two days are 172,800 seconds. Had the second launch stored its own time, this
                // would be 0.
                Assert.Equal(2 * 86400f, KorvelSdk.SecondsSinceFirstOpen());
            }
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    [Fact]
    public void Services_start_in_order_once_the_splash_is_up()
    {
        using var run = new ServiceRun();
        run.UseServerThroughSettings();
        // Must exist before RuntimeInit, which looks for the splash to decide whether the services
        // may start.
        new Node("Splash").AddComponent<SplashScene>();
        KorvelSdk.RuntimeInit();
        Assert.True(KorvelSdk.isInitialized);
        string[] order = { "KorvelConfig Init", "AttributionManager Init", "RemoteConfigManager Init", "KorvelAdsSdk Init" };
        var lines = Log.captured.Select(l => l.text).ToList();
        // Turns each expected line into its position in the log, or -1 if it is absent. Positions
        // such as 0, 2, 5, 7 equal their sorted copy, while 0, 5, 2, 7 do not.
        var at = order.Select(o => lines.FindIndex(l => l.StartsWith(o, StringComparison.Ordinal))).ToArray();
        // Needed beside the order check: an absent first step would give -1 at the front, which is
        // still in ascending order.
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.OrderBy(i => i), at);
        Assert.NotNull(KorvelLog.Instance);
        Assert.NotNull(KorvelAppOpenManager.INSTANCE);
        Assert.IsType<AdsMediation>(KorvelAdsSdk.s_adsManager);

        // Network replies arrive only while the run settles, so the request counts and hasLoaded
        // are checked after it, and the start order before it.
        run.Settle();
        Assert.Single(run.Paths("/log/v1/session_start/vrun/"));
        Assert.Equal(1, run.server.RequestCount("/config"));
        Assert.True(RemoteConfigManager.hasLoaded);
        var attribution = new JsonLinesSink("attribution.jsonl").ReadAll();
        Assert.Equal("start", attribution[0].GetProperty("kind").GetString());
        Assert.DoesNotContain(KorvelConfig.CONFIG.attributionAppToken, File.ReadAllText(new JsonLinesSink("attribution.jsonl").path));
    }

    [Fact]
    public void Missing_attribution_tokens_stop_start_up_after_the_analytics_client()
    {
        using var run = new ServiceRun();
        // One blank token is enough to stop start-up.
        run.UseServerThroughSettings("attributionEventShowRewarded = \n");
        KorvelSdk.isSplashInitialized = () => true;
        KorvelSdk.RuntimeInit();
        Assert.False(KorvelSdk.isInitialized);
        // This and the next two checks mark where start-up stopped: the analytics client exists,
        // while remote configuration and ads were not reached.
        Assert.NotNull(KorvelLog.Instance);
        Assert.Null(RemoteConfigManager.sdk);
        Assert.Null(KorvelAdsSdk.s_adsManager);
        Assert.True(Log.Contains("configure", LogLevel.Error) || Log.Contains("not configured", LogLevel.Error));
        // Logging stays callable after a failed start, but nothing goes out even though the client
        // exists, because the services never counted as initialized.
        KorvelSdk.LogEvent("game_mode", "location", "pk");
        run.Settle();
        Assert.Empty(run.Paths("/log_evt"));
    }

    /// <summary>
    /// Gives a run with the services up and the start-up traffic settled. The five seconds exceed
    /// the three-second gap, so a test's first event can go out at once. The caller owns the run
    /// and must dispose it.
    /// </summary>
    private static ServiceRun Started()
    {
        var run = new ServiceRun();
        run.UseServerThroughSettings();
        KorvelSdk.isSplashInitialized = () => true;
        KorvelSdk.RuntimeInit();
        run.Settle();
        run.Step(5);
        return run;
    }

    [Fact]
    public void Play_events_go_out_one_per_three_seconds_and_none_is_lost()
    {
        using var run = Started();
        KorvelSdk.LogEvent("game_mode", "location", "pk");
        KorvelSdk.LogPlay(PlayState.PLAY);
        // The first PLAY goes out at 0 s. The WIN at 2.9 s falls inside the gap and leaves by 3.1
        // s, when the second PLAY is logged; that one has to wait until about 6 s.
        run.Step(2.9f);
        KorvelSdk.LogPlay(PlayState.WIN);
        run.Step(0.2f);
        KorvelSdk.LogPlay(PlayState.PLAY);
        run.Settle();
        // The counter rises when a PLAY is logged, not when it is sent: it is already 2 while the
        // second PLAY still waits.
        Assert.Equal(2, KorvelSdk.countPlay);
        Assert.Equal(2, Prefs.GetInt(KorvelSdk.PREF_COUNT_PLAY));
        var c = KorvelLog.Instance!.clientId;
        Assert.Equal(2, run.Paths("/log_play").Length);   // the WIN waits out the gap
        run.Step(3);
        run.Settle();
        // Order is kept, and the WIN carries 1 because only PLAY raises the counter.
        Assert.Equal(new[]
        {
            $"/log/v1/log/vrun/{c}/log_play?countPlay=_i1&state=PLAY",
            $"/log/v1/log/vrun/{c}/log_play?countPlay=_i1&state=WIN",
            $"/log/v1/log/vrun/{c}/log_play?countPlay=_i2&state=PLAY",
        }, run.Paths("/log_play"));
        // The game_mode event was logged just before the first PLAY and did not hold it back, so
        // the gap is kept separately for each kind of event.
        Assert.Single(run.Paths("/log_evt"));
    }

    [Fact]
    public void Events_raised_before_the_services_are_up_go_out_once_they_are()
    {
        using var run = new ServiceRun();
        run.UseServerThroughSettings();
        new Node("Splash").AddComponent<SplashScene>();
        // Logged before RuntimeInit has run, so both events must be held until the services can
        // take them.
        KorvelSdk.LogPlay(PlayState.PLAY);
        KorvelSdk.LogAds(GameLoggerAdsType.REWARDED, GameLoggerAdsState.SHOW, "gift_button_get");
        KorvelSdk.isSplashInitialized = () => true;
        KorvelSdk.RuntimeInit();
        run.Settle();
        run.Step(5);
        run.Settle();
        Assert.Single(run.Paths("/log_play"));
        Assert.Single(run.Paths("/log_ads"));
    }

    [Fact]
    public void The_game_sessions_mode_choices_reach_the_server_with_nothing_plugged_in()
    {
        using var run = Started();
        GameManager.PlayPK();
        // More than the three-second gap, so the second game_mode event can leave without waiting.
        run.Step(3.5f);
        GameManager.PlayArchive();
        run.Settle();
        var c = KorvelLog.Instance!.clientId;
        // The paths are sorted as text, so the list is not in order of time. The pk event came
        // first and carries 0 because it reads the counter before PLAY raises it to 1;
        // avatar_maker comes later and carries 1.
        Assert.Equal(new[]
        {
            $"/log/v1/log/vrun/{c}/log_evt?location=avatar_maker&eventName=game_mode&countPlay=_i1",
            $"/log/v1/log/vrun/{c}/log_evt?location=pk&eventName=game_mode&countPlay=_i0",
            $"/log/v1/log/vrun/{c}/log_play?countPlay=_i1&state=PLAY",
        }, run.Paths("/log/v1/log/").Order());
    }

    [Fact]
    public void A_rewarded_video_shorter_than_the_gap_still_reports_its_completion_everywhere()
    {
        using var run = Started();
        var analytics = ((LocalRemoteConfigService)RemoteConfigManager.sdk!).analytics;
        // SHOW leaves at 0 s. COMPLETE, logged at 2 s, waits until 3 s, and the interstitial,
        // logged at 4 s, waits until 6 s, so two requests are out at 4 s and all three at 8 s.
        KorvelSdk.LogAds(GameLoggerAdsType.REWARDED, GameLoggerAdsState.SHOW, "gift_button_get");
        run.Step(2);
        KorvelSdk.LogAds(GameLoggerAdsType.REWARDED, GameLoggerAdsState.COMPLETE, "gift_button_get");
        run.Step(2);
        KorvelSdk.LogAds(GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.SHOW, "result_after");
        run.Settle();
        Assert.Equal(2, run.Paths("/log_ads").Length);
        run.Step(4);
        run.Settle();

        var sent = run.Paths("/log_ads");
        Assert.Equal(3, sent.Length);
        Assert.EndsWith("log_ads?type=REWARDED&state=SHOW&placement=gift_button_get&countPlay=_i0", sent[0]);
        Assert.EndsWith("log_ads?type=REWARDED&state=COMPLETE&placement=gift_button_get&countPlay=_i0", sent[1]);
        Assert.EndsWith("log_ads?type=INTERSTITIAL&state=SHOW&placement=result_after&countPlay=_i0", sent[2]);
        var events = analytics.ReadAll().Where(e => e.GetProperty("kind").GetString() == "event")
            .Select(e => e.GetProperty("event").GetString()).ToArray();
        Assert.Equal(new[] { "ad_show_rewarded", "ad_complete_rewarded", "ad_show_interstitial" }, events);
        // The file also holds records of other kinds, such as the start entry, so only events are
        // kept for the comparison.
        var attribution = new JsonLinesSink("attribution.jsonl").ReadAll().Where(e => e.GetProperty("kind").GetString() == "event").ToArray();
        // The attribution file holds fingerprints and not the tokens, so the expected tokens go
        // through the same function.
        Assert.Equal(new[]
        {
            RecordingAttributionSdk.Fingerprint(KorvelConfig.CONFIG.attributionEventShowRewarded),
            RecordingAttributionSdk.Fingerprint(KorvelConfig.CONFIG.attributionEventCompleteRewarded),
            RecordingAttributionSdk.Fingerprint(KorvelConfig.CONFIG.attributionEventShowInterstitial),
        }, attribution.Select(a => a.GetProperty("event").GetString()));
    }

    [Fact]
    public void Waiting_events_are_bounded()
    {
        using var run = Started();
        Log.capture = true;
        // The first event leaves at once, so MAX_WAITING_EVENTS + 9 are left to queue. The limit
        // keeps MAX_WAITING_EVENTS of them and nine are dropped.
        for (int i = 0; i < KorvelSdk.MAX_WAITING_EVENTS + 10; i++) KorvelSdk.LogPlay(PlayState.WIN);
        Assert.True(Log.Contains("events waiting; the oldest is dropped", LogLevel.Warning));
        // The queue empties at one event per three seconds; the five extra turns leave 15 seconds
        // to spare.
        run.Step(3 * (KorvelSdk.MAX_WAITING_EVENTS + 5));
        run.Settle();
        // One sent at once plus a full queue.
        Assert.Equal(1 + KorvelSdk.MAX_WAITING_EVENTS, run.Paths("/log_play").Length);
    }

    [Theory]
    [InlineData(PlayState.PLAY, "PLAY")]
    [InlineData(GameLoggerAdsType.REWARDED_INTER, "REWARDED_INTER")]
    [InlineData(ShortEnum.lower, "Lower")]
    public void Enumeration_values_are_written_with_a_capital_first_letter(object value, string expected)
    {
        // The value arrives as object, so the switch recovers its enum type before EnumName is
        // called. Only the first letter changes: lower becomes Lower, and PLAY stays as it is. A
        // type without an arm gives an empty text and fails.
        string got = value switch
        {
            PlayState s => KorvelSdk.EnumName(s),
            GameLoggerAdsType t => KorvelSdk.EnumName(t),
            ShortEnum e => KorvelSdk.EnumName(e),
            _ => "",
        };
        Assert.Equal(expected, got);
    }

    public enum ShortEnum { lower }
}
