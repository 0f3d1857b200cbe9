/*
 * Checks the rules by which KorvelAdsSdk allows or refuses an ad, with no network behind it.
 * FakeAds is installed as the static manager; it counts requests and keeps the callbacks, so a
 * test decides when an ad closes. The eligibility tests place the first-open time and the
 * last-show stamp relative to the clock, call the facade and compare the counts. The clock has to
 * be stepped before those stamps are worked out, or they would age. Placement names, the retry
 * delay and AdsDebug are checked at the end.
 */
using System.Numerics;
using Engine;
using Korvel;

namespace Game.Tests.Services;

/// <summary>An implementation whose readiness the test decides; it records what it was asked to show.</summary>
internal sealed class FakeAds : IAdsManager
{
    /// <summary>
    /// Both start out ready, so a test that says nothing about readiness is judged by the time
    /// rules and flags alone.
    /// </summary>
    public bool interstitialReady = true, rewardedReady = true;
    public int interstitials, rewardeds, appOpens, bannerShows;
    /// <summary>
    /// The callbacks are stored, not run: an ad stays open until the test invokes the stored
    /// action, which lets time pass between show and close.
    /// </summary>
    public Action? lastClose;
    public Action<bool>? lastReward;
    /// <summary>
    /// Stays null until a position is set, so a refused banner can be told from one placed at the
    /// bottom.
    /// </summary>
    public AdsBannerPosition? position;
    public void ConstructPaidCallback(Action<long, string> callback) { }
    public void ConstructBannerLoadedCallback(Action callback) { }
    public void ShowAppOpen(Action? onClosed) { appOpens++; lastClose = onClosed; }
    public void ShowInterstitial(Action? onClosed) { interstitials++; lastClose = onClosed; }
    public void ShowRewarded(Action<bool> onRewarded) { rewardeds++; lastReward = onRewarded; }
    public void SetBannerPosition(AdsBannerPosition p) => position = p;
    public void ShowBanner() => bannerShows++;
    public void HideBanner() { }
    public bool IsRewardedReady() => rewardedReady;
    public bool IsInterstitialReady() => interstitialReady;
    public Vector2 GetBannerSize() => new(320, 50);
}

public class AdsRuleTests
{
    /// <summary>
    /// Steps the clock to 200 seconds and then sets both stamps backwards from it. The first-open
    /// time is in whole wall-clock seconds, the last-show stamp in seconds since the run began. The
    /// latter may go negative, as in 200 - 1000 = -800, because only the difference to now counts.
    /// </summary>
    private static FakeAds Setup(HeadlessHost host, float sinceInstall, float sinceLastShow)
    {
        host.Step(200, dt: 1);
        KorvelSdk.timeFirstOpen = AppUtils.CurrentTimeSeconds() - (long)sinceInstall;
        KorvelAdsSdk.s_lastTimeShowInter = Time.realtimeSinceStartup - sinceLastShow;
        var ads = new FakeAds();
        KorvelAdsSdk.s_adsManager = ads;
        return ads;
    }

    /// <summary>
    /// The rows bracket each limit. At 59 seconds after install nothing shows, however long the
    /// gap. At 61 seconds a gap of 39 is refused and 41 passes; at 301 seconds 21 is refused and 23
    /// passes, so the required gap shrinks as the install ages. Free ads report success without a
    /// show, even with a gap of 1 second.
    /// </summary>
    [Theory]
    // since install, since last full-screen ad, flags → shown, result, gap log line
    [InlineData(30, 1000, "", false, false, false)]
    [InlineData(59, 1000, "", false, false, false)]
    [InlineData(61, 39, "", false, false, true)]
    [InlineData(61, 41, "", true, true, false)]
    [InlineData(301, 21, "", false, false, true)]
    [InlineData(301, 23, "", true, true, false)]
    [InlineData(5000, 100, "removeAds", false, false, false)]
    [InlineData(5000, 100, "freeAds", false, true, false)]
    [InlineData(30, 1, "freeAds", false, true, false)]
    [InlineData(5000, 100, "blocked", false, false, false)]
    [InlineData(5000, 100, "notReady", false, false, false)]
    [InlineData(5000, 100, "noManager", false, false, false)]
    public void Interstitial_eligibility(float sinceInstall, float sinceLast, string flag, bool shown, bool result, bool gapLine)
    {
        using var host = HeadlessHost.Start();
        Log.capture = true;
        // Setup has to run before the switch, since two of the cases change or remove the manager
        // it installs.
        var ads = Setup(host, sinceInstall, sinceLast);
        switch (flag)
        {
            case "removeAds": KorvelAdsSdk.SetRemoveAds(true); break;
            case "freeAds": KorvelConfig.CONFIG.freeAds = true; break;
            case "blocked": RemoteConfig.CONFIG.setBlockAds.Add("result_after"); break;
            case "notReady": ads.interstitialReady = false; break;
            case "noManager": KorvelAdsSdk.s_adsManager = null; break;
        }
        // The pattern covers both strings before the && parts apply. A blocked placement still
        // expects true, because this check takes no placement name and so can't consult the block
        // list; free ads, removed ads, an unready ad and a missing manager all give false.
        bool need = flag is "" or "blocked" && !gapLine && sinceInstall >= 60;
        Assert.Equal(need, KorvelAdsSdk.CheckNeedShowInterstitial());
        // Drops what the check above may have logged, so a gap line found below comes from
        // ShowInterstitial itself.
        Log.ClearCaptured();
        Assert.Equal(result, KorvelAdsSdk.ShowInterstitial("result_after"));
        Assert.Equal(shown ? 1 : 0, ads.interstitials);
        Assert.Equal(gapLine, Log.Contains("Interstitial not show: Time diff to last interstitial show time is not enough "));
        if (shown)
        {
            Assert.Equal(Time.realtimeSinceStartup, KorvelAdsSdk.s_lastTimeShowInter);
            // Seven seconds separate show and close, so the stamp must have been written a second
            // time to equal the current time. With the gap back at zero, the next request is
            // refused.
            host.Step(7, dt: 1);
            ads.lastClose!();
            Assert.Equal(Time.realtimeSinceStartup, KorvelAdsSdk.s_lastTimeShowInter);
            Assert.False(KorvelAdsSdk.ShowInterstitial("result_after"));
        }
        // Capturing is a static switch, so it is turned off by hand here.
        Log.capture = false;
    }

    [Theory]
    // last show (seconds into the run), seconds since that show → app-open shown
    [InlineData(0, 100, true)]
    [InlineData(40, 20, false)]
    [InlineData(40, 29.5f, false)]
    [InlineData(40, 30, true)]
    [InlineData(10, 5, true)]
    [InlineData(15, 5, true)]
    [InlineData(16, 5, false)]
    public void App_open_waits_thirty_seconds_after_a_full_screen_ad_unless_it_was_in_the_first_fifteen(float lastShow, float since, bool shown)
    {
        using var host = HeadlessHost.Start();
        Log.capture = true;
        Log.ClearCaptured();
        // Half-second frames reach the boundary rows exactly: 40 + 29.5 = 69.5 seconds is 139
        // frames. The row with 30 passes and the one with 29.5 doesn't, so the limit itself is
        // allowed.
        host.Step(lastShow + since, dt: 0.5f);
        // An old install keeps the start-time rule out of the way, leaving the gap as the only
        // reason to refuse.
        KorvelSdk.timeFirstOpen = AppUtils.CurrentTimeSeconds() - 10000;
        KorvelAdsSdk.s_lastTimeShowInter = lastShow;
        var ads = new FakeAds();
        KorvelAdsSdk.s_adsManager = ads;
        int completed = 0;
        KorvelAdsSdk.ShowAppOpen(() => completed++);
        Assert.Equal(shown ? 1 : 0, ads.appOpens);
        // A refusal runs the callback at once, so a caller waiting to go on is never stuck; when
        // the ad is shown, the callback waits for the close.
        Assert.Equal(shown ? 0 : 1, completed);
        Assert.Equal(!shown, Log.Contains("AppOpen not show: Time diff to last interstitial show time is not enough "));
        Assert.True(Log.Contains("s_lastTimeShowInter=" + lastShow));
        if (shown)
        {
            ads.lastClose!();
            Assert.Equal(1, completed);
        }
        Log.capture = false;
    }

    [Fact]
    public void App_open_before_its_start_time_completes_at_once()
    {
        using var host = HeadlessHost.Start();
        KorvelSdk.timeFirstOpen = AppUtils.CurrentTimeSeconds() - 50;
        // The install is 50 seconds old and app-open ads start at 60, so the request is refused
        // and completed within the call.
        RemoteConfig.CONFIG.adsConfig.timeStartToShowAppOpen = 60;
        var ads = new FakeAds();
        KorvelAdsSdk.s_adsManager = ads;
        int completed = 0;
        KorvelAdsSdk.ShowAppOpen(() => completed++);
        Assert.Equal((0, 1), (ads.appOpens, completed));
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(100, false, true)]
    [InlineData(100, true, false)]
    public void Banner_waits_for_its_start_time_and_stops_with_the_no_interstitial_flag(float startTime, bool removeAds, bool shows)
    {
        using var host = HeadlessHost.Start();
        KorvelSdk.timeFirstOpen = AppUtils.CurrentTimeSeconds() - 50;
        // The startTime argument only picks a limit: 0 gives 60, which a 50-second-old install
        // hasn't reached, and 100 gives 30, which it has.
        RemoteConfig.CONFIG.adsConfig.timeStartToShowBanner = startTime == 0 ? 60 : 30;
        KorvelAdsSdk.SetRemoveAds(removeAds);
        var ads = new FakeAds();
        KorvelAdsSdk.s_adsManager = ads;
        AdsHelper.ShowBanner();
        Assert.Equal(shows ? 1 : 0, ads.bannerShows);
        Assert.Equal(shows ? AdsBannerPosition.Bottom : null, ads.position);
    }

    [Fact]
    public void Placement_names_are_the_member_names_in_lower_case()
    {
        Assert.Equal("result_after", AdsHelper.PlacementName(AdsInterPlacement.Result_After));
        Assert.Equal("costume_choice_confirm_exit_pk", AdsHelper.PlacementName(AdsInterPlacement.Costume_Choice_Confirm_Exit_PK));
        Assert.Equal("gift_button_get", AdsHelper.PlacementName(AdsRewardPlacement.Gift_Button_Get));
        // The counts pin both enumerations, so adding or removing a placement fails here until the
        // numbers are changed too.
        Assert.Equal(28, Enum.GetValues<AdsInterPlacement>().Length);
        Assert.Equal(17, Enum.GetValues<AdsRewardPlacement>().Length);
    }

    /// <summary>
    /// The delay is 2 to the power of the failures, capped at 64: 5 gives 32, 6 gives 64, and 7
    /// stays at 64. The row with 40 checks that the cap still holds far beyond any likely streak.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(5, 32)]
    [InlineData(6, 64)]
    [InlineData(7, 64)]
    [InlineData(40, 64)]
    public void Load_back_off_doubles_up_to_a_minute_and_four_seconds(int failures, double delay) =>
        Assert.Equal(delay, AdsMediation.RetryDelay(failures));

    [Fact]
    public void The_debug_implementation_answers_at_once()
    {
        using var host = HeadlessHost.Start();
        Log.capture = true;
        Log.ClearCaptured();
        var d = new AdsDebug();
        bool closed = false, rewarded = false;
        d.ShowInterstitial(() => closed = true);
        d.ShowRewarded(r => rewarded = r);
        d.ShowBanner();
        // No frame has run since the calls, so the callbacks must have been invoked inside them.
        Assert.True(closed && rewarded && d.IsInterstitialReady() && d.IsRewardedReady());
        Assert.Equal(Vector2.Zero, d.GetBannerSize());
        Assert.True(Log.Contains("Ads: Show interstitial called") && Log.Contains("Ads: Show reward called") && Log.Contains("Ads: Show banner called"));
        Log.capture = false;
    }
}
