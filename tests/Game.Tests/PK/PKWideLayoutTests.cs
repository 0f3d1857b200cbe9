/*
 * Plays the PK battle, its result and the ranking ladder in a 1280×720 window, and switches
 * between wide and tall while a screen is open. The tests boot to home first and then start a
 * match or open the ladder directly. Layout is judged by comparing node positions and rectangles
 * through the WideGeometry helpers, and input by tapping where a button stands at that moment. In
 * the switching tests the tall places are recorded before the first resize, since they are what
 * the last one must bring back.
 */
using System.Numerics;
using Engine;
using Game.Screens.PK;
using Korvel.Framework;
using static Game.Tests.UI.WideGeometry;

namespace Game.Tests.PK;

/// <summary>The PK screens in a wide window: played through at 1280×720, and switched live while open.</summary>
public sealed class PKWideLayoutTests : IDisposable
{
    /// <summary>
    /// Frame length passed to the host's stepping calls, so a wait of 0.4 runs as eight frames.
    /// </summary>
    const float Dt = 0.05f;
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on every use, because the screen need not exist until the game has booted. A
    /// missing one fails with a message instead of a null reference.
    /// </summary>
    PKBattleScreen battle => host.FindComponent<PKBattleScreen>(true) ?? throw new Xunit.Sdk.XunitException("no battle screen");
    PKResultScreen result => host.FindComponent<PKResultScreen>(true) ?? throw new Xunit.Sdk.XunitException("no result screen");
    Node group => battle._uiGroup!.node;
    /// <summary>
    /// Takes a path below the battle group as well as a plain name, for example "BarPlayer/Count".
    /// </summary>
    Node Part(string name) => group.Find(name) ?? throw new Xunit.Sdk.XunitException($"no battle part '{name}'");


    void BootToHome()
    {
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f, Dt), "the home screen never showed");
        host.Step(0.4f, Dt);
    }

    void StartBattle()
    {
        // Needs the home screen up. Waiting for isShown alone would return while the intro is
        // still there, so the intro must be gone too.
        PKScreens.StartMatch(HomeCharacter.BaseOutfit());
        Assert.True(host.StepUntil(() => battle.isShown && battle.intro == null, 6f, Dt), "the battle never came up");
    }

    /// <summary>A button a mouse can click: above the banner's strip, and the top thing under its centre.</summary>
    static void AssertClickable(Node button)
    {
        Inside(AboveBanner, button);
        // The hit may be the button or something inside it, such as its label; any other node on
        // top means that a click would not reach the button.
        Assert.True(EventSystem.Raycast(HeadlessHost.CenterOf(button))?.node is { } hit && (hit == button || hit.IsChildOf(button)), $"'{button.name}' is covered");
    }

    [Fact]
    public void A_match_in_a_wide_window_stands_the_two_side_by_side_and_pays_into_a_wide_ladder()
    {
        // Resizing before the boot has the screens come up wide from the start; the live switch is
        // left to the other tests.
        host.Resize(1280, 720);
        BootToHome();
        Assert.Equal(Arrangement.Landscape, Arrangements.current);
        // StartBattle is not used here because it waits until the intro is gone, and the intro's
        // own layout is checked first.
        PKScreens.StartMatch(HomeCharacter.BaseOutfit());
        var intro = battle.intro!.GetComponent<PKBattleIntro>()!;
        Assert.True(intro._characterPlayer!.node.position.X < WideCanvas.center.X && intro._characterEnemy!.node.position.X > WideCanvas.center.X);
        Assert.True(host.StepUntil(() => battle.isShown && battle.intro == null, 6f, Dt), "the battle never came up");

        // The player left, the feed between, the rival right; plates, bars and the plus button clear of each other.
        var feed = Part("CommentsFrame");
        Assert.True(battle._characterPlayer!.node.position.X < Of(feed).xMin && battle._characterEnemy!.node.position.X > Of(feed).xMax);
        // A negative X scale mirrors the figure, which is what turns the rival towards the left.
        Assert.True(battle._characterEnemy.node.localScale.X < 0, "the rival no longer faces the player");
        var parts = new[] { "PlayerPlate", "EnemyPlate", "BarPlayer", "BarEnemy", "BarPlayer/Count", "BarEnemy/Count", "CommentsFrame", "BtnPlus", "Cheer" }.Select(Part).ToArray();
        Inside(WideCanvas, parts);
        // The counts are listed next to their own bars, so a count lying on its bar fails just
        // like two strangers overlapping.
        Apart(parts);
        AssertClickable(battle._btnPlus!.node);
        int before = battle.barPlayer.point;
        host.TapAt(HeadlessHost.CenterOf(battle._btnPlus.node));
        host.Step(1f, Dt);
        Assert.True(battle.barPlayer.point > before, "a click on the plus button did not cheer");

        // The result: everything on screen, Get and No thanks side by side under the bar, right of the character.
        Assert.True(host.StepUntil(() => result.isShown, 20f, Dt), "the result screen never showed");
        // The wait is built on the screen's own MashGuardSeconds, so it grows along if that guard
        // is made longer.
        host.Step(ResultScreenBase.MashGuardSeconds + 0.5f, Dt);
        var get = result._btnGet!.node;
        var cancel = result._btnCancel!.node;
        var bar = result._indicator!.node.parent!;
        Inside(WideCanvas, get, cancel, bar, result._titleRoot!, result._objPoint!, result._txtRewardCount!.node.parent!, result._coinBar!.node, result._pointBar!.node);
        Apart(get, cancel);
        Apart(get, bar);
        Apart(result._titleRoot!, result._coinBar!.node);
        AssertClickable(get);
        AssertClickable(cancel);
        Assert.True(result.resultCharacter!._character!.node.position.X < Of(get).xMin);

        host.TapAt(HeadlessHost.CenterOf(cancel));
        Assert.True(host.StepUntil(() => result.ranking != null, 6f, Dt), "the ladder never opened");
        var ranking = result.ranking!.GetComponent<Ranking>()!;
        Assert.True(host.StepUntil(() => ranking.isComplete, 12f, Dt), "the climb never finished");
        // A wide card at its own size: PopupFit had nothing to shrink; the rows run its width; the player's is in view.
        var card = ranking.card;
        Assert.Equal(1f, card.localScale.X, 3);
        Assert.InRange(card.rectTransform!.rect.width, 1200, 1840);
        Assert.InRange(card.rectTransform.rect.height, 600, 900);
        Inside(WideCanvas, card);
        // The player's row climbs by its face, which ends in view.
        var player = ranking.items.Single(i => i?.isPlayer == true)!._imgBG!.node;
        Assert.True(Of(player).width > 1400, $"the rows are {Of(player).width} wide");
        Assert.True(HeadlessHost.IsVisible(player), "the player's row is out of sight");
        Apart(ranking.milestone.node, ranking.scrollRect.node, card.Find("Ribbon")!);

        // The first climb passes a milestone: its gift fits the wide screen whole, Claim within reach.
        var gift = ranking.gift?.GetComponent<RankingGift>() ?? throw new Xunit.Sdk.XunitException("the first climb opened no gift");
        var claim = gift.claim.node;
        // The claim pops in once the box has opened, well after the card has grown in.
        host.Step(0.5f, Dt);
        // The claim is checked only at practically full scale, as its rectangle is still growing
        // while it pops in.
        Assert.True(host.StepUntil(() => claim.localScale.X >= 0.999f, 6f, Dt), "the gift never offered its claim");
        Assert.Equal(1f, gift.card.localScale.X, 3);
        Inside(WideCanvas, gift.card);
        AssertClickable(claim);
    }

    [Fact]
    public void Switching_the_window_mid_battle_moves_the_battle_live_and_the_tall_window_gets_its_own_places_back()
    {
        BootToHome();
        StartBattle();
        Node[] moved = { battle._characterPlayer!.node, battle._characterEnemy!.node, battle._btnPlus!.node, Part("CommentsFrame"), Part("BarPlayer"), Part("HandSpot") };
        // ToArray reads the values now. A lazy query would run after the switches and compare the
        // layout with itself.
        var tall = moved.Select(n => (n.rectTransform!.anchoredPosition, n.localScale)).ToArray();
        // Lets the battle run on, so that the switch falls in the middle of it and not on its
        // first frame.
        host.Step(1.5f, Dt);

        host.Resize(1280, 720);
        // A single frame is all the layout gets: the parts must be in their wide places at once,
        // without an animation to wait for.
        host.Frame(Dt);
        Assert.True(battle.isShown, "the battle closed on the switch");
        var feed = Of(Part("CommentsFrame"));
        Assert.True(battle._characterPlayer.node.position.X < feed.xMin && battle._characterEnemy.node.position.X > feed.xMax);
        Assert.True(battle._characterEnemy.node.localScale.X < 0);
        // Points land on the bar where it is now: the count goes on from where it stood.
        int points = battle.barPlayer.point;
        // The centre is read again after the switch, so this tap also shows that the button takes
        // input at its new place.
        host.TapAt(HeadlessHost.CenterOf(battle._btnPlus.node));
        host.Step(0.8f, Dt);
        Assert.True(battle.barPlayer.point > points);

        host.Resize(540, 960);
        host.Frame(Dt);
        // Compared without a tolerance: small drift from converting back and forth between the
        // layouts would fail here.
        Assert.Equal(tall, moved.Select(n => (n.rectTransform!.anchoredPosition, n.localScale)).ToArray());
    }

    [Fact]
    public void The_ladder_switched_while_open_keeps_its_scroll_and_gets_its_tall_list_back_exactly()
    {
        BootToHome();
        var popup = UIPopupHelper.Create(PKScreens.rankingPopup)!;
        var ranking = popup.GetComponent<Ranking>()!;
        // The ladder's own climb has to be over first, so that only the switch can disturb the
        // scroll set below.
        Assert.True(host.StepUntil(() => ranking.isComplete, 6f, Dt));
        host.Step(0.6f, Dt);
        var view = ranking.scrollRect;
        // Offsets and anchors together fix the rectangle within its parent; checking offsets alone
        // would miss a changed anchor.
        var tall = (view.rectTransform!.offsetMin, view.rectTransform.offsetMax, view.rectTransform.anchorMin, view.rectTransform.anchorMax);
        // 0.3 is away from both ends of the 0 to 1 range, so a list that jumps to its top or
        // bottom on the switch is noticed.
        view.verticalNormalizedPosition = 0.3f;
        host.Frame(Dt);

        host.Resize(1280, 720);
        host.Frame(Dt);
        // The same instance must still be on top; closing the ladder and opening a new one would
        // not pass.
        Assert.Same(popup, UIPopupBehaviour.top);
        Assert.Equal(0.3f, view.verticalNormalizedPosition, 2);
        Assert.True(view.viewRect.worldRect.width > Of(popup.node).width * 0.6f, "the wide ladder is no wider");
        Assert.Equal(1f, ranking.card.localScale.X, 3);

        host.Resize(540, 960);
        host.Frame(Dt);
        Assert.Same(popup, UIPopupBehaviour.top);
        Assert.Equal(tall, (view.rectTransform.offsetMin, view.rectTransform.offsetMax, view.rectTransform.anchorMin, view.rectTransform.anchorMax));
        Assert.Equal(0.3f, view.verticalNormalizedPosition, 2);
    }
}
