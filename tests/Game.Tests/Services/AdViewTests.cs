/*
 * Shows simulated ads on a headless canvas and plays them as a player would, by tapping nodes and
 * stepping a run's clock. An AdsRun is built around an OnScreenAdPresenter, whose currentView and
 * bannerNode are the way in to what is on screen; without a presenter, the run's network lists the
 * shows instead. The view tests follow countdown, early-close question and callback, while the
 * button tests attach ad components to hand-made buttons and tap those. StringTablesIn loads
 * Localization's static tables for the tests that read translated text and must be disposed to
 * unload them.
 */
using Engine;
using Korvel;

namespace Game.Tests.Services;

/// <summary>The simulated advertisements as a player meets them: on screen, closed by taps.</summary>
public class AdViewTests
{
    /// <summary>The visible texts of the early-close question, as the player reads them.</summary>
    private static string[] QuestionTexts(SimAdView view) =>
        view.node.Find("Question")!.GetComponentsInChildren<Label>()
            .Where(l => HeadlessHost.IsVisible(l.node)).Select(l => l.text).ToArray();

    /// <summary>
    /// The answers list is shared by both ads, so its growth shows when the callback fires: nothing
    /// while the question is open, false on leaving early, and true only when the second ad is
    /// closed after its end.
    /// </summary>
    [Fact]
    public void A_rewarded_ad_counts_down_and_rewards_only_when_watched_to_the_end()
    {
        var presenter = new OnScreenAdPresenter();
        using var run = new AdsRun(presenter);
        // Declared after the run, so it is disposed before it; the tables must be loaded by the
        // time the question's texts are read.
        using var language = new StringTablesIn("ja");
        var answers = new List<bool>();

        AdsHelper.ShowRewarded(answers.Add, Game.AdsRewardPlacement.Costume_Choice_Button_Unlock);
        var view = presenter.currentView!;
        Assert.Equal(AdFormat.Rewarded, view.format);
        Assert.Equal("REWARD IN 15", view.countdownText);
        Assert.True(HeadlessHost.IsVisible(view.closeButton!));
        run.Step(5);
        Assert.Equal("REWARD IN 10", view.countdownText);
        // Closed early, it asks first, and the video stands still meanwhile; keep watching goes on from there.
        run.host.Tap(view.closeButton!);
        Assert.True(view.isAsking);
        Assert.True(HeadlessHost.IsVisible(view.keepWatchingButton!));
        // The question is the game speaking, so it reads in the player's language, not in the ad's pixel letters.
        Assert.Equal(new[] { "今すぐ動画を閉じますか？", "報酬をもらうには動画を最後まで見る必要があります。", "見続ける", "閉じる：報酬なし" },
            QuestionTexts(view));
        Assert.Equal("見続ける", view.keepWatchingButton!.Find("Label")!.GetComponent<Label>()!.text);
        Assert.Empty(answers);
        // Three seconds pass with the question open and the countdown must still read 10; the two
        // seconds after resuming then take it to 8, not to 5.
        run.Step(3);
        Assert.Equal("REWARD IN 10", view.countdownText);
        run.host.Tap(view.keepWatchingButton!);
        Assert.False(view.isAsking);
        run.Step(2);
        Assert.Equal("REWARD IN 8", view.countdownText);
        // Asked again, closing anyway gives up the reward; the question follows a language changed meanwhile.
        Localization.SetLanguage("ko");
        run.host.Tap(view.closeButton!);
        Assert.True(view.isAsking);
        Assert.Contains("계속 보기", QuestionTexts(view));
        run.host.Tap(view.leaveButton!);
        Assert.Equal(new[] { false }, answers);
        Assert.Null(presenter.currentView);

        run.Step(2);
        AdsHelper.ShowRewarded(answers.Add, Game.AdsRewardPlacement.Costume_Choice_Button_Unlock);
        view = presenter.currentView!;
        // Tapping install leaves the view open and the countdown running; its trace is the clicked
        // line looked for at the end.
        run.host.Tap(view.installButton!);
        // The extra tenth carries the clock clearly past the 15 seconds. Reaching the end does not
        // pay yet: answers still holds its single false until the close button is tapped.
        run.Step(15.1f);
        Assert.Equal("REWARD EARNED", view.countdownText);
        Assert.Equal(new[] { false }, answers);
        run.host.Tap(view.closeButton!);
        Assert.Equal(new[] { false, true }, answers);
        // Two ads were opened but one was watched through, so the count is 1.
        Assert.Equal(1, run.questSteps);
        Assert.True(Log.Contains("AdsMediation: rewarded clicked"));
    }

    [Fact]
    public void An_interstitial_offers_its_close_button_after_five_seconds()
    {
        var presenter = new OnScreenAdPresenter();
        using var run = new AdsRun(presenter);
        run.Step(60);
        Assert.True(KorvelAdsSdk.ShowInterstitial("result_after"));
        var view = presenter.currentView!;
        Assert.False(view.closeOffered);
        Assert.Equal("5", view.countdownText);
        // The two steps straddle the limit: at 4.9 seconds the button is still withheld, at 5.1 it
        // is offered.
        run.Step(4.9f);
        Assert.False(view.closeOffered);
        run.Step(0.2f);
        Assert.True(view.closeOffered);
        run.host.Tap(view.closeButton!);
        Assert.Null(presenter.currentView);
        // Compared to two decimals, so a stamp taken when the ad opened, 5.1 seconds earlier,
        // would not pass.
        Assert.Equal(Time.realtimeSinceStartup, KorvelAdsSdk.s_lastTimeShowInter, 2);
        Assert.True(Log.Contains("AdsMediation: interstitial hidden"));
    }

    [Fact]
    public void The_banner_is_a_strip_along_the_bottom()
    {
        var presenter = new OnScreenAdPresenter();
        using var run = new AdsRun(presenter);
        AdsHelper.ShowBanner();
        var strip = presenter.bannerNode!;
        Assert.True(HeadlessHost.IsVisible(strip));
        var r = strip.rectTransform!.worldRect;
        Assert.Equal(0, r.yMin, 1);
        Assert.Equal(Canvas.ReferenceWidth, r.width, 1);
        KorvelAdsSdk.HideBanner();
        // A frame of zero length lets the removal take effect without moving the clock.
        run.host.Frame(0);
        Assert.Null(presenter.bannerNode);
    }
}

public class AdButtonTests
{
    /// <summary>
    /// Button goes on before T, so it is already on the node when T is attached. The ad component
    /// is returned as well because its placement is set afterwards.
    /// </summary>
    private static (Button button, T ad) Make<T>(Node canvas) where T : Korvel.Framework.UIButtonBase, new()
    {
        var n = new Node(typeof(T).Name, canvas);
        n.AddComponent<RectTransform>().sizeDelta = new System.Numerics.Vector2(300, 120);
        n.AddComponent<Image>();
        var b = n.AddComponent<Button>();
        return (b, n.AddComponent<T>());
    }

    [Fact]
    public void A_reward_button_plays_its_placement_and_raises_the_outcome()
    {
        var presenter = new OnScreenAdPresenter();
        using var run = new AdsRun(presenter);
        var canvas = Canvas.Create("Canvas");
        var (button, ad) = Make<UIButtonAdReward>(canvas.node);
        ad._placement = Game.AdsRewardPlacement.Daily_Reward_Button_Double;
        var outcomes = new List<bool>();
        ad.eventReward += outcomes.Add;
        run.host.Tap(button.node);
        Assert.NotNull(presenter.currentView);
        // Past the 15-second countdown, so the closing tap pays out at once instead of raising the
        // question.
        run.Step(15.5f);
        run.host.Tap(presenter.currentView!.closeButton!);
        Assert.Equal(new[] { true }, outcomes);
    }

    [Fact]
    public void An_interstitial_button_asks_for_its_placement_by_name()
    {
        using var run = new AdsRun();
        run.Step(60);
        // The block list holds the placement's name in lower case: Gacha_Button_Close is stopped
        // by gacha_button_close. The placement is read at the tap, so changing it on the same
        // button lets the second tap through.
        RemoteConfig.CONFIG.setBlockAds.Add("gacha_button_close");
        var canvas = Canvas.Create("Canvas");
        var (button, ad) = Make<UIButtonAdInterstitial>(canvas.node);
        ad._placement = Game.AdsInterPlacement.Gacha_Button_Close;
        run.host.Tap(button.node);
        Assert.DoesNotContain(run.network.shows, s => s.format == AdFormat.Interstitial);
        ad._placement = Game.AdsInterPlacement.Milestone_Button_Close;
        run.host.Tap(button.node);
        Assert.Contains(run.network.shows, s => s.format == AdFormat.Interstitial);
    }
}

/// <summary>Loads the shipped string tables in one language for a test, and unloads them after.</summary>
internal sealed class StringTablesIn : IDisposable
{
    /// <summary>
    /// Initialize comes first so that there are tables to choose from. The result of SetLanguage is
    /// asserted so that a language that cannot be loaded fails here and not later as a puzzling
    /// text mismatch.
    /// </summary>
    public StringTablesIn(string language)
    {
        Localization.Initialize();
        Assert.True(Localization.SetLanguage(language));
    }

    /// <summary>
    /// Localization is static, so without the reset the chosen language would carry over into later
    /// tests.
    /// </summary>
    public void Dispose() => Localization.Reset();
}
