/*
 * Checks fading groups, the notice bubble, the culled scroll list, the top bar and the rating
 * prompt in stepped time. A test builds nodes under the inherited canvas or lets a widget create
 * itself, then moves time on with host.Step or host.Frame and reads the resulting state. The steps
 * mirror the widgets' durations, so a changed timing there means changed numbers here. Some tests
 * also read static state such as UINotificationText.current, DataMaster.ratingDone and
 * Application.openedUrls; the rating test relies on the last two being unset when it begins.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Tests.UI;

public sealed class WidgetTests : UITestBase
{
    /// <summary>
    /// The active flag is applied only after both components are in place; with false the group
    /// starts hidden, as the fade test needs.
    /// </summary>
    UIGroup MakeGroup(bool active = true)
    {
        var n = new Node("Screen", canvas.node);
        n.AddComponent<RectTransform>().Stretch();
        var g = n.AddComponent<UIGroup>();
        n.SetActive(active);
        return g;
    }

    [Fact]
    public void GroupsFadeInByTheMissingShareAndOutThenDeactivate()
    {
        var g = MakeGroup(active: false);
        var events = new List<bool>();
        // Collects what the group reports; the list is compared as a whole further down, so a
        // missing or surplus event shows up there.
        g.eventActive.AddListener(events.Add);
        g.canvasGroup.alpha = 0f;

        g.Show();
        Assert.True(g.node.activeSelf);
        // A full fade-in takes 0.3 s and shrinks with the share still missing: 0.3 * (1 - alpha).
        Assert.Equal(0.3f, g.tween!.Duration(), 4);
        host.Step(0.3f);
        Assert.Equal(1f, g.canvasGroup.alpha);

        g.Hide(false);
        // Input is cut off as soon as the fade-out begins, before any time has passed.
        Assert.False(g.canvasGroup.interactable);
        // Fading out from 1 takes 0.2 s, so 0.1 s leaves alpha at 0.5, and the node must stay
        // active until the fade is over.
        host.Step(0.1f);
        Assert.Equal(0.5f, g.canvasGroup.alpha, 2);
        Assert.True(g.node.activeSelf);
        g.Show(); // half visible: half the fade-in time
        Assert.Equal(0.15f, g.tween!.Duration(), 2);
        host.Step(0.15f);
        Assert.Equal(1f, g.canvasGroup.alpha, 3);
        // Nothing is missing at alpha 1, so the tween has length 0. The call still raises the
        // event, which is the second true in a row in the list below.
        g.Show();
        Assert.Equal(0f, g.tween!.Duration());

        g.Hide(false);
        host.Step(0.2f);
        Assert.False(g.node.activeSelf);
        g.Hide(false); // already hidden: nothing, no event
        g.Hide(true);
        Assert.Equal(new[] { true, false, true, true, false }, events);

        g.Show();
        // Hide(true) skips the fade: the node is inactive with no time step in between, although a
        // fade-in has just begun.
        g.Hide(true);
        Assert.False(g.node.activeSelf);
    }

    [Fact]
    public void ANoticeLastsOnePointEightSecondsAndASecondPushRestartsIt()
    {
        UINotificationText.Push("Not enough coins");
        var notice = UINotificationText.current!;
        Assert.Same(canvas.node, notice.node.parent);
        Assert.Equal("Not enough coins", notice._txtMain!.text);
        Assert.Equal(1.8f, notice.sequence!.Duration(), 4);
        var bubble = notice.node.GetChild(0);
        // Read up front because the bubble's resting height is checked as three quarters of it.
        float h = notice.rectTransform!.rect.height;

        host.Step(0.4f);
        Assert.Equal(1f, bubble.localScale.X, 3);
        Assert.Equal(1f, notice.canvasGroup.alpha, 3);
        Assert.Equal(h * 0.75f, bubble.rectTransform!.anchoredPosition.Y, 1);

        // The second push arrives 0.5 s into the first run; it must keep the same notice, swap its
        // text and rewind the sequence.
        host.Step(0.1f);
        UINotificationText.Push("No ads available");
        Assert.Same(notice, UINotificationText.current);
        Assert.Equal("No ads available", notice._txtMain.text);
        host.Frame();
        Assert.True(bubble.localScale.X < 0.2f); // from the start again
        // Without the restart the notice would have ended 1.3 s after the second push. Being
        // active after one frame plus 1.7 s proves the rewind, and 0.12 s more passes the 1.8 s
        // mark.
        host.Step(1.7f);
        Assert.True(notice.node.activeSelf);
        host.Step(0.12f);
        Assert.False(notice.node.activeSelf);
        Assert.Equal(0f, notice.canvasGroup.alpha, 3);
    }

    [Fact]
    public void TheNoticeComesFromTheFactoryTemplate()
    {
        UINotificationText.Push("Hello");
        Assert.NotNull(UINotificationText.current);
        // The tuning names the template; the built-in one stands under that name.
        Assert.Same(Templates.Find(UITemplates.NotificationTextName), FactoryPrefab.uiNotificationText);
    }

    [Fact]
    public void ANoticeDestroyedWithItsSceneIsMadeAgain()
    {
        UINotificationText.Push("One");
        var first = UINotificationText.current!;
        // After the destroyed node's frame has run, current must read as null, or the next push
        // would write into a dead notice.
        Node.Destroy(first.node);
        host.Frame();
        Assert.Null(UINotificationText.current);
        UINotificationText.Push("Two");
        Assert.NotSame(first, UINotificationText.current);
        Assert.Equal("Two", UINotificationText.current!._txtMain!.text);
    }

    [Fact]
    public void TheOptimisedListShowsOnlyEntriesWithACornerInsideTheViewport()
    {
        var view = new Node("Scroll", canvas.node);
        var vrt = view.AddComponent<RectTransform>();
        vrt.sizeDelta = new Vector2(600, 400); // world x 240..840, y 760..1160
        var scroll = view.AddComponent<ScrollRect>();
        var content = new Node("Content", view).AddComponent<RectTransform>();
        content.sizeDelta = new Vector2(600, 2000);
        scroll.content = content;
        // Positions are offsets from the viewport's centre while the content is unscrolled. The
        // viewport reaches from -200 to 200 in y, so an entry 100 high at y 230 spans 180 to 280
        // and has its bottom corners inside.
        RectTransform Entry(string name, Vector2 size, Vector2 pos)
        {
            var rt = new Node(name, content.node).AddComponent<RectTransform>();
            rt.sizeDelta = size;
            rt.anchoredPosition = pos;
            return rt;
        }
        var inside = Entry("Inside", new Vector2(100, 100), Vector2.Zero);
        var straddling = Entry("Straddling", new Vector2(100, 100), new Vector2(0, 230)); // bottom corners inside
        // Spans 200 to 300: a corner lying exactly on the viewport's edge counts as outside.
        var touching = Entry("Touching", new Vector2(100, 100), new Vector2(0, 250));     // bottom edge on the top edge
        var below = Entry("Below", new Vector2(100, 100), new Vector2(0, -400));
        var huge = Entry("Huge", new Vector2(1000, 1000), Vector2.Zero);                   // covers it, no corner inside
        var optimise = view.AddComponent<UIScrollRectOptimize>();
        optimise._scrollRect = scroll;
        optimise._targetParent = content.node;
        host.Frame(); // initialises at the end of its first frame

        Assert.Equal(5, optimise.children.Count);
        Assert.True(inside.node.activeSelf);
        Assert.True(straddling.node.activeSelf);
        Assert.False(touching.node.activeSelf);
        Assert.False(below.node.activeSelf);
        Assert.False(huge.node.activeSelf);

        // Below moves from y -400 to 0, the centre. Inside moves from 0 to 400, where it spans 350
        // to 450, past the edge at 200.
        content.anchoredPosition = new Vector2(0, 400); // scroll the lower entry into view
        host.Frame();
        Assert.True(below.node.activeSelf);
        Assert.False(inside.node.activeSelf);
    }

    sealed class FakeBar : IUITopBar
    {
        public Node? objPlus { get; init; }
        /// <summary>
        /// Null means SetPlusEnabled was never called, which the test can tell apart from a call
        /// with false.
        /// </summary>
        public bool? plus;
        public void SetPlusEnabled(bool enabled) => plus = enabled;
    }

    [Fact]
    public void TheTopBarHidesWhileACurrencyPopupIsOpenAndShowsHomeOrBack()
    {
        var area = new Node("TopArea", canvas.node);
        area.AddComponent<RectTransform>().Stretch();
        var top = new Node("Top", area);
        // Stays inactive during setup, so the bar wakes only once its fields and the isHome hook
        // are in place.
        top.SetActive(false);
        top.AddComponent<RectTransform>();
        var row = top.AddComponent<HorizontalLayoutGroup>();
        top.AddComponent<UILayoutController>();
        var plus = MakeButton("CoinPlus", new Vector2(300, 800), top);
        plus.node.AddComponent<UIButtonOpenPopup>()._popup = BarePopup(0.2f, 0.2f, "Shop");
        var coin = new FakeBar { objPlus = plus.node };
        var gem = new FakeBar();
        var point = new FakeBar();
        var home = new Node("Home", top);
        var back = new Node("Back", top);
        var bar = top.AddComponent<UITop>();
        bar._resourceBarCoin = coin;
        bar._resourceBarGem = gem;
        bar._resourceBarPoint = point;
        bar._objHome = home;
        bar._objBack = back;
        UIHooks.isHome = () => false;
        top.SetActive(true);
        host.Frame();
        Assert.False(home.activeSelf);
        Assert.True(back.activeSelf);
        Assert.False(row.enabled); // the bar froze its layout after one frame

        // Must reach all three bars, also the two without an objPlus, and switch the row layout on
        // for one more frame.
        bar.SetPlusEnabled(false);
        Assert.Equal(new bool?[] { false, false, false }, new[] { coin.plus, gem.plus, point.plus });
        Assert.True(row.enabled);
        host.Frame();
        Assert.False(row.enabled);

        // The tap opens the popup assigned to the plus button. The node that goes inactive is
        // TopArea, the parent of the bar's own node, and it returns after the popup has closed.
        host.Tap(plus);
        Assert.False(area.activeSelf);
        host.Step(0.2f);
        UIPopupBehaviour.top!.ForceClose();
        host.Step(0.25f);
        Assert.True(area.activeSelf);
    }

    [Theory]
    [InlineData("https://velvetrunway.example/rate", "https://velvetrunway.example/rate")]
    [InlineData("http://velvetrunway.example/", null)]
    [InlineData("market://details?id=x", null)]
    [InlineData("https:///no-host", null)]
    [InlineData("", null)]
    [InlineData("not a page", null)]
    public void TheDesktopRatesOnAnHttpsWebPageOnly(string setting, string? opened)
    {
        // WebPage hands back an https address with a host unchanged and gives null for the rest:
        // plain http, a store scheme, a missing host, empty text or loose words.
        Assert.Equal(opened, Rating.WebPage(setting));
    }

    [Fact]
    public void TheRatingPromptCountsAsAskedWhenShownAndOpensTheWebPage()
    {
        Korvel.KorvelConfig.Init(); // the shipped settings name the page
        Assert.False(DataMaster.ratingDone);
        var popup = UIPopupHelper.Create(UITemplates.rating)!;
        var rating = popup.GetComponent<Rating>()!;
        Assert.True(DataMaster.ratingDone); // asked, whatever the answer will be
        Assert.Contains("<color=\"orange\">Velvet Runway</color>\n", rating.content.text);

        host.Step(0.2f);
        host.Tap(rating.rateGood);
        // A desktop has no store: the game's own page.
        Assert.Equal("https://velvetrunway.example/", Assert.Single(Application.openedUrls));
        host.Step(0.2f);
        Assert.True(popup.node.isDestroyed);

        // ratingDone is already true here and Create still yields a popup, so a caller who wants
        // to ask only once has to check the flag first.
        popup = UIPopupHelper.Create(UITemplates.rating)!;
        host.Step(0.2f);
        host.Tap(popup.GetComponent<Rating>()!.rateBad);
        host.Step(0.2f);
        Assert.True(popup.node.isDestroyed);
        Assert.True(DataMaster.ratingDone);
        // Still the single address from the first popup: the bad answer closes the prompt without
        // opening a page.
        Assert.Single(Application.openedUrls);
    }
}
