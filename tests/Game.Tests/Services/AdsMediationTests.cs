/*
 * Drives KorvelAdsSdk and AdsHelper through the mediation layer against a simulated ad network,
 * with the clock moved by hand. Each test builds an AdsRun, steps it, and then reads the callback
 * answers, the loads and shows the network recorded, and the captured log. The constructor already
 * runs the first loads, so scripted load or display results have to be handed to it. The last-show
 * stamp and the two CONFIG objects are static, which is why every run is held in a using and ended
 * before another begins.
 */
using Engine;
using Korvel;

namespace Game.Tests.Services;

/// <summary>The advertising facade over the mediation layer and the simulated network, headless.</summary>
public class AdsMediationTests
{
    [Fact]
    public void A_rewarded_ad_watched_to_the_end_rewards_once_and_moves_the_last_show_time()
    {
        using var run = new AdsRun();
        Assert.True(KorvelAdsSdk.IsRewardedReady());
        var answers = new List<bool>();
        AdsHelper.ShowRewarded(answers.Add, Game.AdsRewardPlacement.Gift_Button_Get);
        // Read before any step, so this is the stamp written when the ad opens; the check near the
        // end needs it to prove a second write.
        float shownAt = KorvelAdsSdk.s_lastTimeShowInter;
        Assert.Equal(Time.realtimeSinceStartup, shownAt);
        // Fourteen seconds is still inside the ad and sixteen is past its end, so the two steps
        // bracket the moment of the reward. An answer given on opening would already fail at the
        // first check.
        run.Step(14);
        Assert.Empty(answers);
        run.Step(2);
        Assert.Equal(new[] { true }, answers);
        Assert.Equal(1, run.questSteps);
        // The stamp is written again when the ad closes, more than 15 seconds after it opened. The
        // gap to the next interstitial therefore counts from the close, not from the start.
        Assert.True(KorvelAdsSdk.s_lastTimeShowInter > shownAt + 15);
        Assert.True(Log.Contains("Rewarded Video received reward"));

        // An interstitial ten seconds after the rewarded ad closed is refused by the gap rule.
        run.Step(10);
        // Readiness is checked first so that the refusal on the next line can't be put down to a
        // missing ad.
        Assert.True(KorvelAdsSdk.IsInterstitialReady());
        Assert.False(KorvelAdsSdk.ShowInterstitial("result_after"));
        Assert.True(Log.Contains("Interstitial not show: Time diff to last interstitial show time is not enough 1"));
        // The next rewarded ad is loading again.
        Assert.Equal(2, run.network.loads.Count(l => l.format == AdFormat.Rewarded));
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_is_a_skip()
    {
        // The scripted viewer leaves after 3 seconds, well before the reward falls due, so the
        // 5-second step below already holds the final answer.
        var viewer = new ScriptedAdPresenter { rewarded = ScriptedRewardedBehaviour.Skip, skipAfterSeconds = 3 };
        using var run = new AdsRun(viewer);
        var answers = new List<bool>();
        AdsHelper.ShowRewarded(answers.Add, Game.AdsRewardPlacement.Costume_Choice_Button_Unlock);
        run.Step(5);
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(0, run.questSteps);
        // Thirty more seconds run past the point where the full ad would have paid out, so a late
        // second answer would show up here.
        run.Step(30);
        Assert.Single(answers);
    }

    [Fact]
    public void A_rewarded_ad_that_fails_to_display_answers_false_once()
    {
        // The load succeeds and only the display fails, with the scripted code -23. The caller
        // still has to hear exactly one answer, or it would wait forever.
        using var run = new AdsRun(script: n => n.ScriptDisplays(-23));
        var answers = new List<bool>();
        KorvelAdsSdk.ShowRewarded(answers.Add, "gacha_button_get_spin");
        run.Step(1);
        Assert.Equal(new[] { false }, answers);
        // Long enough for a replacement to load: the failed ad is used up, yet a rewarded ad is
        // ready again at the end.
        run.Step(20);
        Assert.Single(answers);
        Assert.True(KorvelAdsSdk.IsRewardedReady());
    }

    [Fact]
    public void Without_a_loaded_rewarded_ad_the_player_sees_the_notice_and_the_caller_gets_false()
    {
        using var run = new AdsRun(script: n => n.ScriptLoads(AdFormat.Rewarded, 204, 204, 204));
        Assert.False(KorvelAdsSdk.IsRewardedReady());
        var answers = new List<bool>();
        // The notice text comes from a replaceable function; AdsHelper calls it and the result
        // lands in run.notices. No step follows the call, so both the notice and the false answer
        // must come within it.
        AdsHelper.noAdsNotice = () => "Nothing to watch";
        AdsHelper.ShowRewarded(answers.Add, Game.AdsRewardPlacement.Shop_Button_Gem);
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(new[] { "Nothing to watch" }, run.notices);
        Assert.Equal(0, run.questSteps);
    }

    [Fact]
    public void With_free_ads_every_call_succeeds_without_showing_anything()
    {
        // Rewarded loads are scripted to fail, so a true answer below can only come from the
        // free-ads path and not from an ad that happened to be ready.
        using var run = new AdsRun(script: n => n.ScriptLoads(AdFormat.Rewarded, 204, 204, 204));
        Directory.CreateDirectory(Path.GetDirectoryName(KorvelServiceFile.userFilePath)!);
        File.WriteAllText(KorvelServiceFile.userFilePath, "freeAds=true\n");
        // The run was built before the file existed, so the settings have to be read again. The ad
        // services stay as they are, which shows that the flag is looked up at each call.
        KorvelConfig.Init();
        Assert.True(KorvelConfig.CONFIG.freeAds);
        var answers = new List<bool>();
        AdsHelper.ShowRewarded(answers.Add, Game.AdsRewardPlacement.Gift_Button_Get);
        Assert.True(KorvelAdsSdk.ShowInterstitial("result_after"));
        AdsHelper.ShowBanner();
        run.Step(2);
        Assert.Equal(new[] { true }, answers);
        Assert.Equal(1, run.questSteps);
        Assert.Empty(run.notices);
        // Success is reported to the callers, but the network must not have been asked to show
        // anything.
        Assert.Empty(run.network.shows);
        Assert.False(run.network.presenter.isBannerVisible);
    }

    [Fact]
    public void The_no_interstitial_flag_stops_interstitials_and_banners_but_not_rewarded_or_app_open()
    {
        using var run = new AdsRun();
        KorvelAdsSdk.SetRemoveAds(true);
        Assert.False(KorvelAdsSdk.ShowInterstitial("result_after"));
        AdsHelper.ShowBanner();
        run.Step(2);
        Assert.False(run.network.presenter.isBannerVisible);
        var answers = new List<bool>();
        AdsHelper.ShowRewarded(answers.Add, Game.AdsRewardPlacement.Gift_Button_Get);
        run.Step(16);
        Assert.Equal(new[] { true }, answers);
        // Forty seconds put the app-open ad past its thirty-second wait after the rewarded ad, so
        // only the flag could still stop it.
        run.Step(40);
        // Pausing and resuming stands for leaving the game and coming back; the return is what
        // asks for the app-open ad.
        run.host.Pause(true);
        run.host.Pause(false);
        Assert.Contains(run.network.shows, s => s.format == AdFormat.AppOpen);

        // Clearing the flag takes effect on the very next banner call, without a new start-up.
        KorvelAdsSdk.SetRemoveAds(false);
        AdsHelper.ShowBanner();
        Assert.True(run.network.presenter.isBannerVisible);
    }

    [Fact]
    public void A_blocked_placement_never_shows_an_interstitial_but_its_rewarded_ad_still_plays()
    {
        using var run = new AdsRun();
        // A minute's wait clears the time rules, so the refusal of the first name comes from the
        // block list alone. The second name, asked for at the same instant, proves it by showing.
        run.Step(60);
        RemoteConfig.CONFIG.setBlockAds.Add("result_after");
        Assert.False(KorvelAdsSdk.ShowInterstitial("result_after"));
        Assert.True(KorvelAdsSdk.ShowInterstitial("shop_button_close"));
        run.Step(6);
        run.Step(60);
        var answers = new List<bool>();
        KorvelAdsSdk.ShowRewarded(answers.Add, "result_after");
        run.Step(16);
        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void Consecutive_load_failures_back_off_exponentially_and_a_fill_resets_the_counter()
    {
        // Seven failures, then 0 for a fill. The trailing 204 would be used only by a ninth load,
        // and the count of eight below shows that none is made while the filled ad waits.
        using var run = new AdsRun(script: n => n.ScriptLoads(AdFormat.Interstitial, 204, -1009, 204, 204, 204, 204, 204, 0, 204));
        // The waits add up to 190 seconds; the last ten leave room for the seven further loads,
        // which take a second each.
        run.Step(2 + 4 + 8 + 16 + 32 + 64 + 64 + 10);
        var times = run.network.loads.Where(l => l.format == AdFormat.Interstitial).Select(l => l.at).ToArray();
        Assert.Equal(8, times.Length);
        // Pairs each load time with the next one, so eight loads give seven gaps. The first is a
        // 2-second wait plus the 1-second load, about 3 seconds.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        double[] expected = { 2, 4, 8, 16, 32, 64, 64 };
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(gaps[i], expected[i] + 1, expected[i] + 1.1); // each load itself takes the scripted second
        Assert.Equal(0, run.mediation.interstitialRetryAttempt);
        Assert.True(KorvelAdsSdk.IsInterstitialReady());
        // The -1009 is the second failure in a row, so the wait logged with it is 2 x 2 = 4
        // seconds.
        Assert.True(Log.Contains("-1009\nRetrying in 4s..."));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Coming_back_to_the_game_moves_the_last_show_time_even_without_an_app_open_ad(bool configured)
    {
        // Two ways of having no app-open ad: the unit is configured but its loads fail, or it has
        // no id at all. The callback also serves as the place to change the settings before the ad
        // services read them.
        using var run = new AdsRun(script: n =>
        {
            if (configured) n.ScriptLoads(AdFormat.AppOpen, 204, 204, 204);
            else KorvelConfig.CONFIG.adsAppOpen = "";
        });
        run.Step(100);
        // After 100 seconds an interstitial is ready, so the refusal after the pause can only come
        // from the stamp that the return has just moved.
        Assert.True(KorvelAdsSdk.IsInterstitialReady());
        run.host.Pause(true);
        run.host.Pause(false);
        Assert.Equal(Time.realtimeSinceStartup, KorvelAdsSdk.s_lastTimeShowInter);
        Assert.False(KorvelAdsSdk.ShowInterstitial("home_character_button_tap"));
        Assert.DoesNotContain(run.network.shows, s => s.format == AdFormat.AppOpen);
    }

    [Fact]
    public void Revenue_of_a_shown_ad_reaches_the_vendor_analytics_and_attribution()
    {
        using var run = new AdsRun();
        // The analytics and attribution services have to be up before the ad is shown, otherwise
        // its revenue would have nowhere to go. Their start needs a moment, hence the step and the
        // check that it finished.
        RemoteConfigManager.sdk = new LocalRemoteConfigService("");
        RemoteConfigManager.Init();
        AttributionManager.Init();
        run.Step(1);
        Assert.True(RemoteConfigManager.servicesInitialized);
        run.Step(60);
        Assert.True(KorvelAdsSdk.ShowInterstitial("result_after"));
        run.Step(1);
        // Single does double duty: it finds the impression and fails if the same ad was reported
        // twice.
        var impression = ((LocalRemoteConfigService)RemoteConfigManager.sdk).analytics.ReadAll()
            .Single(e => e.TryGetProperty("event", out var n) && n.GetString() == "ad_impression");
        var p = impression.GetProperty("params");
        Assert.Equal("sim-interstitial", p.GetProperty("ad_unit_name").GetString());
        Assert.Equal("USD", p.GetProperty("currency").GetString());
        Assert.Equal(0.004, p.GetProperty("value").GetDouble());
        var revenue = new JsonLinesSink("attribution.jsonl").ReadAll().Single(e => e.GetProperty("kind").GetString() == "ad_revenue");
        Assert.Equal(0.004, revenue.GetProperty("revenue").GetDouble());
    }

    [Fact]
    public void The_first_loaded_app_open_ad_shows_at_once_only_when_the_config_asks()
    {
        // One scripted failure leaves no app-open ad on the first return, so the load started
        // there is the one that must show itself.
        using var run = new AdsRun(script: n => n.ScriptLoads(AdFormat.AppOpen, 204));
        Assert.True(KorvelAppOpenManager.needShowAppOpenFirst);
        RemoteConfig.CONFIG.adsConfig.showAppOpenFirst = true;
        run.host.Pause(true);
        run.host.Pause(false); // not ready yet: starts a load
        // The ad appears when its load ends, with no further call from the game, and the flag
        // drops so that this happens once.
        run.Step(2);
        Assert.False(KorvelAppOpenManager.needShowAppOpenFirst);
        Assert.True(Log.Contains("CheckShowAppOpenFirst"));
        Assert.Equal(new[] { AdFormat.AppOpen }, run.network.shows.Select(s => s.format));
    }
}
