/*
 * Drives popups through their whole life on a headless host: opening, stacking, closing, answering
 * and being destroyed. Each test builds a popup from a template with UIPopupHelper, then moves the
 * host's time on in chosen steps and reads the state in between, so the step lengths are tied to
 * the durations. The confirm card takes 0.2 s each way, while bare popups take what BarePopup is
 * given. Listeners go on after Create and before the first step, which works only when the opening
 * has a length. The stack of open popups is read through static members of UIPopupBehaviour, and
 * requested advertisements land in a list.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Tests.UI;

public sealed class PopupTests : UITestBase
{
    /// <summary>
    /// Placement names in the order they were requested. The test framework builds a new instance
    /// for each test, so every test starts with an empty list.
    /// </summary>
    readonly List<string> _ads = new();

    public PopupTests()
    {
        // The base class initialises its host and canvas before this body runs, so the hook is set
        // on a host that has already started.
        UIHooks.showInterstitial = _ads.Add;
    }

    /// <summary>
    /// Returns without stepping the host, so the caller gets the card at the very start of its
    /// opening. The text is set after Create, when the popup is already on the stack.
    /// </summary>
    Confirm OpenConfirm(string text = "Leave?")
    {
        var popup = UIPopupHelper.Create(UITemplates.confirm)!;
        var confirm = popup.GetComponent<Confirm>()!;
        confirm.Construct(text);
        return confirm;
    }

    [Fact]
    public void TheConfirmCardOpensOverTheDimmedScreenAndClosesInReverse()
    {
        var confirm = OpenConfirm();
        var popup = confirm.popup!;
        var card = confirm.card;
        var bg = popup.GetComponent<UIPopupTransitionBackground>()!.background!;
        // Counters rather than flags, so that an event raised twice would fail the test too.
        int shown = 0, closing = 0, closed = 0;
        popup.onShow.AddListener(() => shown++);
        popup.onClose.AddListener(() => closing++);
        popup.onClosed.AddListener(() => closed++);

        Assert.Same(canvas.node, popup.node.parent);
        Assert.Same(canvas.node, bg.parent);
        Assert.Equal(bg.siblingIndex + 1, popup.node.siblingIndex); // directly behind the popup
        // The reference screen and no more: a larger dim spills into the letterbox bars of other window shapes.
        var dim = bg.rectTransform!.worldRect;
        Assert.Equal((0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight), (dim.xMin, dim.yMin, dim.xMax, dim.yMax));
        Assert.Equal(1, UIPopupBehaviour.popupCount);
        // Read before any step: the dimming has to start from fully clear, or the screen would
        // flash dark for a frame.
        Assert.Equal(0f, bg.GetComponent<Image>()!.color.a);

        host.Step(0.1f);
        Assert.Equal(0, shown);
        Assert.Equal(0.6f, bg.GetComponent<Image>()!.color.a, 3); // the dimming takes half the opening
        // Halfway through, the scale only has to lie in a range. The upper bound is above 1, so an
        // ease that overshoots a little still passes.
        Assert.True(card.localScale.X < 1.05f && card.localScale.X > 0.6f);

        host.Step(0.1f);
        Assert.Equal(1, shown);
        Assert.Equal(1f, card.localScale.X, 4);
        // Input is unlocked only once the opening has ended, together with onShow.
        Assert.True(popup.enabled && popup.canvasGroup.interactable);
        Assert.Equal("Leave?", confirm.content.text);

        popup.Close();
        // onClose is raised inside Close itself, whereas onClosed waits until the animation is
        // over and the node is gone.
        Assert.Equal(1, closing);
        Assert.False(popup.enabled || popup.canvasGroup.interactable);
        // 0.15 s of the 0.2 s close leaves the popup alive, and the next 0.05 s completes it.
        host.Step(0.15f);
        Assert.False(popup.node.isDestroyed);
        Assert.Equal(0, closed);
        host.Step(0.05f);
        Assert.True(popup.node.isDestroyed);
        // The background is a sibling of the popup, not a child, so it does not go with the
        // popup's node and needs its own removal.
        Assert.True(bg.isDestroyed);
        Assert.Equal(1, closed);
        Assert.Equal(0, UIPopupBehaviour.popupCount);
    }

    /// <summary>
    /// Each row is checked just before and just at the end of its durations. For 0.3 s to open, the
    /// popup is still not shown after 0.25 s and is shown after 0.05 s more.
    /// </summary>
    [Theory]
    // open, close, with transitions, expected opening and closing seconds
    [InlineData(0f, 0f, true, 0f, 0f)]
    [InlineData(0.2f, 0f, true, 0.2f, 0f)]   // a zero close uses no transitions at all
    [InlineData(0f, 0.3f, false, 0f, 0.3f)]
    [InlineData(0.3f, 0.5f, false, 0.3f, 0.5f)]
    [InlineData(0.2f, 0.4f, true, 0.2f, 0.4f)]
    public void OpeningAndClosingLastTheirDurations(float open, float close, bool transitions, float opening, float closing)
    {
        var popup = UIPopupHelper.Create(BarePopup(open, close, withTransitions: transitions))!;
        bool shown = false;
        popup.onShow.AddListener(() => shown = true);
        if (opening > 0)
        {
            Assert.False(shown);
            host.Step(opening - 0.05f);
            Assert.False(shown);
            host.Step(0.05f);
            Assert.True(shown);
        }
        // With no opening the popup is shown inside Create, before anyone could listen.
        Assert.True(popup.enabled && popup.canvasGroup.interactable);
        // The sequence has to exist and be idle even when the opening took no time.
        Assert.False(popup.sequence!.IsPlaying());
        // The background is looked up under the parent because it lies beside the popup. It is
        // expected only with transitions and two non-zero durations: the row 0.2, 0, true has
        // none, the row 0.2, 0.4, true has one.
        Assert.Equal(transitions && open > 0 && close > 0, popup.node.parent!.Find("BG") != null);

        popup.Close();
        // A zero close gets one frame instead of a timed step before the node must be gone.
        if (closing > 0)
        {
            host.Step(closing - 0.05f);
            Assert.False(popup.node.isDestroyed);
            host.Step(0.05f);
        }
        else host.Frame();
        Assert.True(popup.node.isDestroyed);
    }

    [Fact]
    public void APausedGameDoesNotFreezeItsDialogs()
    {
        // Set before the popup is created, so the whole opening runs at time scale 0. It can only
        // finish if the popup's animations ignore the game's time scale.
        Time.timeScale = 0;
        var confirm = OpenConfirm();
        var popup = confirm.popup!;
        var card = confirm.card;
        var dim = popup.GetComponent<UIPopupTransitionBackground>()!.background!.GetComponent<Image>()!;
        bool shown = false;
        popup.onShow.AddListener(() => shown = true);

        host.Step(0.1f);
        Assert.Equal(0.6f, dim.color.a, 3);
        host.Step(0.1f);
        Assert.True(shown);
        Assert.Equal(1f, card.localScale.X, 3);

        popup.Close();
        host.Step(0.2f);
        Assert.True(popup.node.isDestroyed);

        // A bare popup has no transitions, so here the popup's own timing, not that of a fade or
        // scale, has to run on during the pause.
        var bare = UIPopupHelper.Create(BarePopup(0.3f, 0.3f))!;
        host.Step(0.3f);
        Assert.True(bare.enabled && bare.canvasGroup.interactable);
        bare.Close();
        host.Step(0.3f);
        Assert.True(bare.node.isDestroyed);
    }

    [Fact]
    public void FadeAndMoveTransitionsRunTogetherAndPlayBackOnClose()
    {
        var template = new Template("Sliding", () =>
        {
            var root = new Node("Sliding");
            // The node stays inactive while its components are added and their fields filled in.
            root.SetActive(false);
            root.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 300);
            var p = root.AddComponent<UIPopupBehaviour>();
            p._openDuration = 0.2f;
            p._closeDuration = 0.4f;
            root.AddComponent<UIPopupTransitionFade>();
            var move = root.AddComponent<UIPopupTransitionMove>();
            move._startPos = new Vector2(0, -500);
            move._endPos = new Vector2(0, 40);
            // A linear ease makes the position at half time a plain average, which the checks
            // below depend on.
            move._ease = Engine.Tweening.Ease.Linear;
            return root;
        });
        var popup = UIPopupHelper.Create(template)!;
        var rt = popup.node.rectTransform!;
        // The template adds no CanvasGroup, yet the popup must have one, and both transitions must
        // have put their start values in place before the first step.
        Assert.Equal(0f, popup.canvasGroup.alpha);
        Assert.Equal(new Vector2(0, -500), rt.anchoredPosition);

        host.Step(0.1f);
        // Half of 0.2 s covers half of the way from -500 to 40: -500 + 540 / 2 = -230.
        Assert.Equal(-230f, rt.anchoredPosition.Y, 1);
        host.Step(0.1f);
        Assert.Equal(1f, popup.canvasGroup.alpha, 3);
        Assert.Equal(new Vector2(0, 40), rt.anchoredPosition);

        // The close lasts 0.4 s against 0.2 s for the opening, so the same movement is played back
        // at half speed and passes -230 after 0.2 s.
        popup.Close();
        host.Step(0.2f); // half of the close runs the opening back to its middle
        Assert.Equal(-230f, rt.anchoredPosition.Y, 1);
        Assert.InRange(popup.canvasGroup.alpha, 0.01f, 0.99f);
        Assert.False(popup.node.isDestroyed);
        host.Step(0.2f);
        Assert.True(popup.node.isDestroyed);
    }

    [Fact]
    public void TheBackKeyClosesOnlyTheTopPopupAndTheLowerOneWakesAfterwards()
    {
        var lower = UIPopupHelper.Create(BarePopup(0.2f, 0.2f, "Lower"))!;
        host.Step(0.2f);
        var upper = UIPopupHelper.Create(BarePopup(0.2f, 0.2f, "Upper"))!;
        // The lower popup is locked as soon as the upper one is created, not when the upper one
        // has finished opening.
        Assert.False(lower.enabled || lower.canvasGroup.interactable);
        host.Step(0.2f);

        host.Back();
        host.Back(); // comes while the first close still animates: ignored
        Assert.False(upper.node.isDestroyed);
        // The lower popup stays locked while the upper one animates out. Were it awake already,
        // the second back key would have closed it as well.
        Assert.False(lower.canvasGroup.interactable);
        host.Step(0.2f);
        Assert.True(upper.node.isDestroyed);
        Assert.False(lower.node.isDestroyed);
        Assert.True(lower.enabled && lower.canvasGroup.interactable);
        Assert.Same(lower, UIPopupBehaviour.top);

        host.Back();
        host.Step(0.25f);
        Assert.True(lower.node.isDestroyed);
        Assert.Equal(0, UIPopupBehaviour.popupCount);
    }

    [Fact]
    public void DestroyingAPopupBelowTheTopRemovesThatPopupOnly()
    {
        // With zero durations both popups are fully open when Create returns, so no steps are
        // needed.
        var lower = UIPopupHelper.Create(BarePopup(0, 0, "Lower"))!;
        var upper = UIPopupHelper.Create(BarePopup(0, 0, "Upper"))!;
        // Destroyed directly, without Close, so the stack has to drop an entry from its middle
        // instead of popping its top.
        Node.Destroy(lower.node);
        host.Frame();
        Assert.Equal(1, UIPopupBehaviour.popupCount);
        Assert.Same(upper, UIPopupBehaviour.top);
        Assert.True(upper.enabled && upper.canvasGroup.interactable);
        host.Back();
        Assert.True(upper.node.isDestroyed);
        Assert.Equal(0, UIPopupBehaviour.popupCount);
    }

    [Fact]
    public void ABackgroundTapAnswersNoWithoutAnAdvertisement()
    {
        var confirm = OpenConfirm();
        // A placement is set so that the empty list at the end shows that the tap skipped the
        // advertisement, not that there was none to ask for.
        confirm.SetAd(AdsInterPlacement.Costume_Choice_Confirm_Exit_PK);
        var answers = new List<bool>();
        confirm.eventConfirm += answers.Add;
        host.Step(0.2f);

        host.TapAt(OutsideCards);
        Assert.Empty(answers); // the answer waits for the closing animation
        host.Step(0.2f);
        Assert.Equal(new[] { false }, answers);
        Assert.Empty(_ads);
    }

    [Theory]
    [InlineData(true, "costume_choice_confirm_exit_pk_button_yes")]
    [InlineData(false, "costume_choice_confirm_exit_pk_button_no")]
    public void AnAnswerAsksForItsPlacementAndArrivesOnceAfterTheClose(bool expected, string placement)
    {
        var confirm = OpenConfirm();
        confirm.SetAd(AdsInterPlacement.Costume_Choice_Confirm_Exit_PK);
        var answers = new List<bool>();
        confirm.eventConfirm += answers.Add;
        // The yes and no buttons go through the same steps, and only the placement and the answer
        // differ.
        var button = expected ? confirm.yes : confirm.no;

        host.Tap(button); // during the opening: no answer, no advertisement
        Assert.Empty(_ads);
        host.Step(0.2f);
        Assert.False(confirm.popup!.node.isDestroyed);

        host.Tap(button);
        host.Tap(button); // the close is running; a second tap is no second answer
        // The placement is the enum name in lower case with the button added:
        // Costume_Choice_Confirm_Exit_PK and yes give costume_choice_confirm_exit_pk_button_yes.
        // It is requested at the tap, while the answer still waits for the close.
        Assert.Equal(new[] { placement }, _ads);
        Assert.Empty(answers);
        host.Step(0.2f);
        Assert.True(confirm.popup.node.isDestroyed);
        Assert.Equal(new[] { expected }, answers);
    }

    [Fact]
    public void APopupThatMayNotCloseIgnoresBackBackgroundAndCloseButNotItsButtons()
    {
        var confirm = OpenConfirm();
        var popup = confirm.popup!;
        popup.allowClose = false;
        // Nullable, so that "no answer yet" can be told from the answer no.
        bool? answer = null;
        confirm.eventConfirm += a => answer = a;
        host.Step(0.2f);

        // Four ways of closing are tried in a row, and the 0.3 s afterwards is longer than the 0.2
        // s close, so a close that had started would be finished by the check.
        host.Back();
        host.TapAt(OutsideCards);
        host.Tap(confirm.close);
        popup.Close();
        host.Step(0.3f);
        Assert.False(popup.node.isDestroyed);
        Assert.Null(answer);

        // An answer button closes the popup even though allowClose is still false.
        host.Tap(confirm.yes);
        host.Step(0.2f);
        Assert.True(popup.node.isDestroyed);
        Assert.True(answer);

        var other = UIPopupHelper.Create(BarePopup(0, 0))!;
        other.allowClose = false;
        // ForceClose passes over allowClose, which Close respects.
        other.ForceClose();
        host.Frame();
        Assert.True(other.node.isDestroyed);
    }

    [Fact]
    public void TheGenericConfirmCallsBackOnceWithTheAnswer()
    {
        var answers = new List<bool>();
        var popup = UIPopupHelper.CreateConfirm(UITemplates.popupConfirm, "Delete", "Delete this outfit?", answers.Add)!;
        Assert.Equal("Delete", popup.header.text);
        host.Step(0.2f);
        // Leaving by the back key counts as the answer no.
        host.Back();
        host.Step(0.2f);
        Assert.Equal(new[] { false }, answers);

        popup = UIPopupHelper.CreateConfirm(UITemplates.popupConfirm, "Delete", "Sure?", answers.Add)!;
        host.Step(0.2f);
        host.Tap(popup.yes);
        host.Step(0.2f);
        // Both popups write to one list, so two entries show that each called back once and that
        // the second close did not call the first callback again.
        Assert.Equal(new[] { false, true }, answers);

        var message = UIPopupHelper.CreateMessage(UITemplates.message, "Saved")!;
        Assert.Equal("Saved", message.content.text);
    }

    [Fact]
    public void PopupsGoUnderTheRootSetterOrTheFirstCanvasOnTopOfTheirSiblings()
    {
        // A node already on the canvas makes the sibling index meaningful: the popup must come
        // after it.
        new Node("Existing", canvas.node);
        var first = UIPopupHelper.Create(BarePopup(0, 0))!;
        Assert.Same(canvas.node, first.node.parent);
        Assert.Equal(canvas.node.childCount - 1, first.node.siblingIndex);

        var layer = new Node("PopupLayer", canvas.node);
        layer.AddComponent<RectTransform>().Stretch();
        // This component makes its node the parent for new popups, ahead of the canvas.
        layer.AddComponent<UIPopupRootSetter>();
        var second = UIPopupHelper.Create(BarePopup(0, 0))!;
        Assert.Same(layer, second.node.parent);

        // Takes the second popup with it, as that is a child of the layer.
        Node.Destroy(layer);
        host.Frame();
        Assert.Null(UIPopupHelper.popupRoot); // an emptied root is found again on the next creation
        Assert.Same(canvas.node, UIPopupHelper.Create(BarePopup(0, 0))!.node.parent);
    }

    [Fact]
    public void ATemplateWithoutAPopupCreatesNothing()
    {
        // Counted beforehand because Create has to return null and also leave no node from the
        // template under the canvas.
        int before = canvas.node.childCount;
        Assert.Null(UIPopupHelper.Create(new Template("Plain", () => new Node("Plain"))));
        Assert.Equal(before, canvas.node.childCount);
    }

    [Fact]
    public void AnOpenPopupButtonHidesItsScreenUntilThePopupIsGone()
    {
        var screen = new Node("Screen", canvas.node);
        // Kept inactive until the button, its opener and the group are wired together. GetButtons
        // comes after the button exists, since it has to find it, and before the screen is
        // activated.
        screen.SetActive(false);
        screen.AddComponent<RectTransform>().Stretch();
        var group = screen.AddComponent<UIGroup>();
        var button = MakeButton("Open", new Vector2(0, -600), screen);
        var opener = button.node.AddComponent<UIButtonOpenPopup>();
        opener._popup = BarePopup(0.2f, 0.2f);
        var spawned = new List<UIPopupBehaviour>();
        opener.eventSpawnPopup += spawned.Add;
        var hider = screen.AddComponent<UIGroupOpenPopup>();
        hider.GetButtons();
        screen.SetActive(true);
        host.Frame();

        host.Tap(button);
        var popup = Assert.Single(spawned);
        // The screen stops taking input at the tap, but is deactivated only later.
        Assert.False(group.canvasGroup.interactable);
        host.Step(0.2f);
        Assert.False(screen.activeSelf);

        popup.ForceClose();
        host.Step(0.2f);
        Assert.True(screen.activeSelf);
        // The screen is active again before it is fully visible, so its alpha gets a further 0.3 s
        // to return to 1.
        host.Step(0.3f);
        Assert.Equal(1f, group.canvasGroup.alpha, 3);
    }
}
