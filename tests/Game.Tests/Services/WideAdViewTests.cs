/*
 * Drives simulated ads through a headless host and checks their layout by comparing node
 * rectangles in a wide and a tall window. Each test hands its own on-screen presenter to an
 * AdsRun, shows a banner, interstitial or rewarded ad through the ad helpers, then reads the
 * presenter's live nodes. Wide switches the shape in mid-test, so the banner and rewarded tests
 * also cover a layout that changes while the ad is up. Y grows upwards in these checks, so a
 * larger yMin means higher on screen.
 */
using Engine;
using Korvel;
using static Game.Tests.UI.WideGeometry;

namespace Game.Tests.Services;

/// <summary>The simulated advertisements in a wide window, and switched live between the two shapes.</summary>
public class WideAdViewTests
{
    static void Wide(AdsRun run, bool on)
    {
        // A resize alone is not enough: the frame that follows lets the layout run before a test
        // reads any rectangle.
        if (on) run.host.Resize(1280, 720); else run.host.Resize(540, 960);
        run.host.Frame();
    }

    [Fact]
    public void The_banner_is_a_lower_strip_in_a_wide_window_with_its_words_on_one_line()
    {
        var presenter = new OnScreenAdPresenter();
        using var run = new AdsRun(presenter);
        AdsHelper.ShowBanner();
        var strip = presenter.bannerNode!;
        Node title = strip.Find("Title")!, tagline = strip.Find("Tagline")!;
        // Taken as a number before the resize, because the tagline node itself is laid out again
        // and its tall height would be lost.
        var tallTagline = Of(tagline).height;

        Wide(run, true);
        var r = Of(strip);
        Assert.Equal(WideCanvas.width, r.width, 1);
        Assert.Equal(0, r.yMin, 1);
        Assert.Equal(120, r.height, 1);
        Inside(r, title, tagline, strip.Find("AdBadge")!);
        Apart(title, tagline, strip.Find("AdBadge")!);
        // Sharing a line means the tagline's centre falls between the title's bottom and top
        // edges; the heights themselves may differ.
        Assert.InRange(Of(tagline).center.Y, Of(title).yMin, Of(title).yMax);
        Assert.True(Of(tagline).height > tallTagline, "the tagline is no larger than in the tall strip");

        // The same nodes are measured again, so this proves the strip returns to its tall layout
        // without being shown anew.
        Wide(run, false);
        Assert.Equal(170, Of(strip).height, 1);
        Assert.True(Of(title).center.Y > Of(tagline).yMax, "the tall strip's title is not above its tagline");
    }

    [Fact]
    public void An_interstitial_opened_in_a_wide_window_spreads_across_it_and_offers_its_close_in_the_corner()
    {
        var presenter = new OnScreenAdPresenter();
        using var run = new AdsRun(presenter);
        Wide(run, true);
        run.Step(60);
        Assert.True(KorvelAdsSdk.ShowInterstitial("result_after"));
        var view = presenter.currentView!;
        var card = view.node.Find("Creative")!;
        Node emblem = card.Find("Emblem")!, plate = card.Find("TitlePlate")!, countdown = card.Find("CountdownPlate")!;
        Inside(WideCanvas, emblem, plate, view.installButton!, countdown);
        Apart(emblem, plate, view.installButton!, countdown);
        // The close is checked only after 5.1 seconds of viewing, whereas the rewarded ad has its
        // close button from the start.
        run.Step(5.1f);
        Assert.True(view.closeOffered);
        Assert.True(Of(view.closeButton!).xMin > WideCanvas.center.X && Of(view.closeButton!).yMin > Of(plate).yMax, "the close button is not in the top right corner");
        run.host.Tap(view.closeButton!);
        Assert.Null(presenter.currentView);
    }

    [Fact]
    public void A_rewarded_ad_and_its_early_close_question_spread_across_a_wide_window()
    {
        var presenter = new OnScreenAdPresenter();
        using var run = new AdsRun(presenter);
        Wide(run, true);
        AdsHelper.ShowRewarded(_ => { }, Game.AdsRewardPlacement.Costume_Choice_Button_Unlock);
        var view = presenter.currentView!;
        var card = view.node.Find("Creative")!;
        Node emblem = card.Find("Emblem")!, plate = card.Find("TitlePlate")!, countdown = card.Find("CountdownPlate")!;
        Inside(WideCanvas, emblem, plate, view.installButton!, countdown, view.closeButton!);
        // Progress is tested for overlap only; it is not in the containment check above.
        Apart(emblem, plate, view.installButton!, countdown, view.closeButton!, card.Find("Progress")!);
        Assert.True(Of(emblem).center.X < Of(plate).xMin, "the emblem is not left of the title");

        run.Step(3);
        // Closing three seconds in raises the question instead of ending the ad.
        run.host.Tap(view.closeButton!);
        Assert.True(view.isAsking);
        var question = view.node.Find("Question/Card")!;
        Inside(Of(question), view.keepWatchingButton!, view.leaveButton!, question.Find("Title")!, question.Find("Body")!);
        Apart(view.keepWatchingButton!, view.leaveButton!, question.Find("Body")!);
        Assert.True(Of(question).width > Of(question).height * 2f, "the question's card is not wide");
        Assert.True(Of(view.leaveButton!).xMax < Of(view.keepWatchingButton!).xMin, "the answers are not side by side");

        // Switched to the tall shape while asking: still asking, the answers stacked again.
        Wide(run, false);
        Assert.True(view.isAsking);
        Assert.True(Of(view.keepWatchingButton!).yMin > Of(view.leaveButton!).yMax, "keep watching is not above leaving");
        // Equal centres to one decimal place, together with the vertical order above, mean one
        // column.
        Assert.Equal(Of(view.keepWatchingButton!).center.X, Of(view.leaveButton!).center.X, 1);
        run.host.Tap(view.keepWatchingButton!);
        Assert.False(view.isAsking);
    }
}
