/*
 * Boots the whole game in a headless host and plays the guided first PK by taps, checking the
 * highlight, the guide's step and the saved record along the way. BootToHome has to run first,
 * since the tutorial and guide are looked up in the live game and a missing one throws.
 * DataMaster.tutorialPK links the stages: leaving home by the PK or wardrobe button sets it, and
 * later arrivals then show no highlight. Simulated time is stepped between taps so that screens
 * and frames come to rest before they are measured.
 */
using System.Numerics;
using Engine;
using Korvel;
using Korvel.Framework;

namespace Game.Tests.Profile;

/// <summary>The guided first PK, from the home highlight through the dress-up screen to the battle, played by taps.</summary>
public sealed class TutorialFlowTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();
    /// <summary>
    /// Read from _game at each use and not kept, so code after _game.Restart() gets the host the
    /// game holds then.
    /// </summary>
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    const string HomeGroup = "Canvas/Screens/Home/Group/";
    const string DressUpGroup = "Canvas/Screens/DressUp/Group/";

    /// <summary>
    /// Throws with the path in the message, so a renamed node is reported by name and not as a null
    /// reference further on.
    /// </summary>
    Node Find(string path) => host.Find(path) ?? throw new Xunit.Sdk.XunitException($"no node '{path}'");

    /// <summary>
    /// Looked up afresh at each use, as are the guide and the dress-up screen, so a restart or a
    /// new scene cannot leave a test holding an old component.
    /// </summary>
    Game.Tutorial tutorial => host.FindComponent<Game.Tutorial>() ?? throw new Xunit.Sdk.XunitException("no tutorial on home");
    TutorialDressUp guide => host.FindComponent<TutorialDressUp>() ?? throw new Xunit.Sdk.XunitException("no dress-up guide");
    CostumeChoice dressUp => host.FindComponent<CostumeChoice>(true) ?? throw new Xunit.Sdk.XunitException("no dress-up screen");

    void BootToHome()
    {
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f), "the home screen never showed");
        // Lets the highlight's frame finish closing; the first test expects shrink to be 0
        // straight after this.
        host.Step(0.4f);
    }

    static string Bubble(TutorialFocus focus) => focus._txtMessage!.text;

    /// <summary>
    /// Compares both corners, so position and size are covered together, with 0.01 units allowed
    /// for rounding in world positions.
    /// </summary>
    static void Near(Rect expected, Rect actual)
    {
        Assert.True(Vector2.Distance(expected.min, actual.min) < 0.01f && Vector2.Distance(expected.max, actual.max) < 0.01f, $"{actual} is not {expected}");
    }

    // In the tall window and in a wide one, where every part it points at has moved: following the hand is enough.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_new_player_is_guided_from_the_PK_button_through_dressing_to_the_battle_once(int width, int height)
    {
        // Resized before the boot, so the home screen is first laid out in the shape under test.
        host.Resize(width, height);
        int battles = 0;
        void OnBattle(EventPKBattleStart e) => battles++;
        StaticBus<EventPKBattleStart>.Subscribe(OnBattle);
        try
        {
            BootToHome();
            var pk = Find(HomeGroup + "ModeButtons/BtnPK");
            Assert.True(tutorial.isShowing);
            var focus = tutorial.focus!;
            Assert.Same(pk, focus.target);
            Assert.Same(pk.parent, focus.node.parent);
            // The last index, childCount - 1, puts the highlight after all the buttons that share
            // its parent.
            Assert.Equal(pk.parent!.childCount - 1, focus.node.siblingIndex);
            Assert.Equal(pk.rectTransform!.rect.size, focus.rectTransform!.rect.size);
            Assert.Equal(Localization.GetString("Tutorial", "tap_pk"), Bubble(focus));
            // The frame has closed onto the button and sits on it.
            Assert.Equal(0f, focus.shrink);
            Near(pk.rectTransform.worldRect, focus._focusTransform!.worldRect);

            // A replayed arrival starts the frame 100 units out again.
            StaticBus<EventHomeStart>.Post(new EventHomeStart(false));
            Assert.Equal(1f, focus.shrink);
            // 100 units out on each side makes the frame 200 wider, and lossyScale turns that into
            // world units: at a scale of 0.5 it would add 100.
            Assert.Equal(pk.rectTransform.worldRect.width + 200 * focus.node.lossyScale.X, focus._focusTransform.worldRect.width, 1);
            host.Step(0.35f);
            Assert.Equal(0f, focus.shrink);

            // The hand rests at the highlight's own anchor unless given a point, which is a world position.
            var hand = focus._pointerRectTransform!;
            Assert.Equal(Vector2.Zero, hand.anchoredPosition);
            var spot = new Vector3(321, 654, 0);
            // Gives the hand an explicit point. The arrival posted below sets the highlight up
            // again without one, and the hand must return to its anchor instead of keeping the old
            // spot.
            focus.Construct(pk, spot);
            host.Frame();
            Assert.True(Vector3.Distance(spot, hand.node.position) < 0.01f, $"the hand is at {hand.node.position}");
            StaticBus<EventHomeStart>.Post(new EventHomeStart(false));
            host.Step(0.35f);
            Assert.Equal(Vector2.Zero, hand.anchoredPosition);

            // The highlight lets the tap through to the button.
            host.Tap(pk);
            // Recorded at the press itself, well before any battle, so a player who leaves the
            // dress-up screen is not guided again from home.
            Assert.True(DataMaster.tutorialPK.value);
            Assert.False(tutorial.isShowing);
            Assert.True(GameManager.isPK);
            Assert.True(host.StepUntil(() => guide.step is TutorialDressUp.Step.PickTab or TutorialDressUp.Step.PickItem, 6f), $"the dress-up guide is at {guide.step}");

            // The base look lacks a slot a duel needs: the guide leads to its tab, then to an item in it, until
            // the outfit has every needed slot. Following the hand is enough.
            var items = dressUp.GetComponent<CostumeChoiceItemManager>()!;
            var tabs = dressUp._tab!;
            var led = new List<(TutorialDressUp.Step, CostumeType)>();
            // The "or" belongs to the "is" pattern, so the limit of 12 rounds holds for both
            // steps. A guide that never moves on leaves the loop still on a picking step and fails
            // the PressPK check after it.
            for (int guard = 0; guard < 12 && guide.step is TutorialDressUp.Step.PickTab or TutorialDressUp.Step.PickItem; guard++)
            {
                // Noted before the tap, because the tap moves the guide to another step or slot.
                led.Add((guide.step, guide.slot));
                // The table's keys are the slot names in lower case, so Shoes is looked up as
                // "shoes".
                string name = Localization.GetString("Slot", guide.slot.ToString().ToLowerInvariant());
                if (guide.step == TutorialDressUp.Step.PickTab)
                {
                    var tab = tabs.Find(guide.slot)!;
                    Assert.Same(tab.node, guide.focus!.target);
                    Assert.Equal(Localization.Format("Tutorial", "need_slot", name), Bubble(guide.focus));
                    host.Tap(tab);
                }
                else
                {
                    Assert.Same(Find(DressUpGroup + "Costume/Grid"), guide.focus!.target);
                    Assert.Equal(Localization.Format("Tutorial", "pick_slot", name), Bubble(guide.focus));
                    var pointed = guide.focus._pointerRectTransform!.node.position2;
                    // Finds the cell under the hand as a player would. First throws if the hand
                    // points at a gap or at a hidden cell.
                    var cell = items._items.First(i => i.node.activeInHierarchy && i.node.rectTransform!.ContainsWorldPoint(pointed));
                    Assert.True(cell.costume!.isUnlocked);
                    Assert.Equal(guide.slot, cell.costume.type);
                    // The cell must not be worn already, so the tap is what fills the slot.
                    Assert.False(cell.isSelected);
                    host.Tap(cell);
                    Assert.True(cell.isSelected);
                }
                host.Step(0.3f);
            }
            // Shoes must be led to in both stages, tab and then item. For other slots it is enough
            // that they are ones a duel requires, so the exact route may vary.
            Assert.Contains((TutorialDressUp.Step.PickTab, CostumeType.Shoes), led);
            Assert.Contains((TutorialDressUp.Step.PickItem, CostumeType.Shoes), led);
            Assert.All(led, l => Assert.Contains(l.Item2, FactoryPK.typeRequired));
            // Checks the outfit itself, apart from the guide's own view that it is complete.
            Assert.True(CostumeChoicePK.CanPK(items.character!.skin.costumeDict, FactoryPK.typeRequired));
            Assert.Equal(TutorialDressUp.Step.PressPK, guide.step);
            var dressPK = Find(DressUpGroup + "ModeButtons/PK/BtnPK");
            Assert.Same(dressPK, guide.focus!.target);
            Assert.Equal(Localization.GetString("Tutorial", "tap_pk_battle"), Bubble(guide.focus));

            // PK opens the confirm bar: the hand goes to its go button; cancelling brings it back.
            host.Tap(dressPK);
            host.Step(0.5f);
            Assert.Equal(TutorialDressUp.Step.PressGo, guide.step);
            var go = Find(DressUpGroup + "ConfirmBar/BtnOK");
            Assert.Same(go, guide.focus!.target);
            // The bubble leaves the bar's question readable.
            var question = Find(DressUpGroup + "ConfirmBar/QuestionPK").rectTransform!.worldRect;
            var bubble = guide.focus.node.Find("Bubble/Body")!.rectTransform!.worldRect;
            // Y grows upwards, so the bubble is clear when its lower edge is level with or above
            // the question's upper edge.
            Assert.True(bubble.yMin >= question.yMax, $"the bubble ({bubble.yMin:0}) covers the question (top {question.yMax:0})");
            host.Tap(Find(DressUpGroup + "ConfirmBar/BtnCancel"));
            host.Step(0.5f);
            Assert.Equal(TutorialDressUp.Step.PressPK, guide.step);
            host.Tap(dressPK);
            host.Step(0.5f);
            host.Tap(go);
            host.Step(0.2f);
            // Exactly one: the bar that was cancelled started no battle.
            Assert.Equal(1, battles);
            Assert.Equal(TutorialDressUp.Step.Done, guide.step);
            Assert.Null(guide.focus);
            Assert.False(Game.Tutorial.guidingFirstPK);
        }
        finally
        {
            // The bus is static, so this sits in finally to run even when a check above throws.
            StaticBus<EventPKBattleStart>.Unsubscribe(OnBattle);
        }

        // Finished for good: later arrivals and later dress-ups guide nothing.
        StaticBus<EventHomeStart>.Post(new EventHomeStart(false));
        host.Step(0.3f);
        Assert.False(tutorial.isShowing);
        // Enters PK mode and announces the dress-up directly, without the home button, so only the
        // finished state can keep the guide quiet.
        GameManager.PlayPK();
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(false));
        host.Step(1f);
        Assert.Equal(TutorialDressUp.Step.Done, guide.step);
    }

    [Fact]
    public void The_wardrobe_also_ends_the_tutorial_and_the_avatar_maker_is_not_guided()
    {
        BootToHome();
        Assert.True(tutorial.isShowing);
        host.Tap(Find(HomeGroup + "ModeButtons/BtnWardrobe"));
        host.Step(3f);
        // The wardrobe press finishes the tutorial although no PK was played, and the guide never
        // leaves None.
        Assert.True(DataMaster.tutorialPK.value);
        Assert.False(tutorial.isShowing);
        Assert.Equal(TutorialDressUp.Step.None, guide.step);
        Assert.Null(guide.focus);

        // Nor is a PK later in the run.
        StaticBus<EventHomeStart>.Post(new EventHomeStart(false));
        host.Step(0.5f);
        host.Tap(Find(HomeGroup + "ModeButtons/BtnPK"));
        host.Step(3f);
        Assert.True(GameManager.isPK);
        Assert.Equal(TutorialDressUp.Step.None, guide.step);

        _game.Restart();
        BootToHome();
        // Read after a restart and a second boot, so the record has to outlast the run that set
        // it.
        Assert.True(DataMaster.tutorialPK.value);
        Assert.False(tutorial.isShowing);
        Assert.Null(tutorial.focus);
    }

    [Fact]
    public void With_the_remote_switch_off_nothing_shows_but_the_first_dress_up_still_finishes_it()
    {
        // Switched off once the configuration is in, before the home screen's first arrival.
        void Off(Scene scene) => RemoteConfig.CONFIG.tutorialEnabled = false;
        Engine.Scenes.sceneLoaded += Off;
        BootToHome();
        // Taken off again because the event is static and would otherwise keep the handler after
        // the test.
        Engine.Scenes.sceneLoaded -= Off;
        Assert.False(tutorial.isShowing);
        Assert.Null(tutorial.focus);
        // Hiding the tutorial does not finish it; the record changes only with the PK press below.
        Assert.False(DataMaster.tutorialPK.value);
        host.Tap(Find(HomeGroup + "ModeButtons/BtnPK"));
        Assert.True(DataMaster.tutorialPK.value);
        host.Step(3f);
        Assert.Equal(TutorialDressUp.Step.None, guide.step);
    }

    [Fact]
    public void In_a_wide_window_the_highlight_sits_on_the_moved_PK_button_and_follows_it_through_a_switch()
    {
        host.Resize(1280, 720);
        BootToHome();
        var pk = Find(HomeGroup + "ModeButtons/BtnPK");
        Assert.True(tutorial.isShowing);
        var focus = tutorial.focus!;
        var screen = new Rect(0, 0, 1920, 1080);
        // Captures the variable and not its value, so each new screen size set in the loop changes
        // the bounds tested here.
        bool Inside(Rect r) => r.xMin >= 0 && r.yMin >= 0 && r.xMax <= screen.width && r.yMax <= screen.height;

        // The order counts: wide, tall, then wide again makes the highlight follow the button both
        // ways, and the last size is the one the check after the loop relies on.
        foreach (var (w, h) in new[] { (1280, 720), (540, 960), (1920, 1080) })
        {
            host.Resize(w, h);
            host.Step(0.4f);
            // World positions are compared with the canvas's own size, which need not equal the
            // window's pixels.
            var canvas = host.Find("Canvas")!.rectTransform!.rect;
            screen = new Rect(0, 0, canvas.width, canvas.height);
            // The cut-out is the button wherever the arrangement put it, and the hand and bubble stay on the screen.
            var button = pk.rectTransform!.worldRect;
            var frame = focus._focusTransform!.worldRect;
            Assert.Equal(button.center.X, frame.center.X, 1);
            Assert.Equal(button.center.Y, frame.center.Y, 1);
            Assert.Equal(button.width, frame.width, 1);
            var bubble = focus.node.Find("Bubble/Body")!.rectTransform!.worldRect;
            Assert.True(Inside(bubble), $"the bubble at {bubble} leaves the {w}x{h} screen");
            var hand = focus.node.Find("Pointer/Hand/Picture")!.rectTransform!.worldRect;
            Assert.True(Inside(hand) && hand.Overlaps(button), $"the hand at {hand} does not point at the button at {button}");
        }
        // Read in the 1920x1080 layout the loop ended on. Without this, a button that never moved
        // would pass the checks above.
        Assert.True(pk.rectTransform!.worldRect.center.X > 1300, "the PK button did not move right in the wide layout");

        // The highlight must still let taps through after being moved three times.
        host.Tap(pk);
        Assert.True(DataMaster.tutorialPK.value);
        Assert.False(tutorial.isShowing);
    }
}
