using System.Numerics;
using Engine;
using Game.Screens.PK;
using Korvel.Framework;

namespace Game.Tests.PK;

/// <summary>The PK screens in a wide window: played through at 1280×720, and switched live while open.</summary>
public sealed class PKWideLayoutTests : IDisposable
{
    const float Dt = 0.05f;
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    PKBattleScreen battle => host.FindComponent<PKBattleScreen>(true) ?? throw new Xunit.Sdk.XunitException("no battle screen");
    PKResultScreen result => host.FindComponent<PKResultScreen>(true) ?? throw new Xunit.Sdk.XunitException("no result screen");
    Node group => battle._uiGroup!.node;
    Node Part(string name) => group.Find(name) ?? throw new Xunit.Sdk.XunitException($"no battle part '{name}'");

    static Rect R(Node n) => n.rectTransform!.worldRect;
    Rect screen => R(host.Find("Canvas")!);

    void BootToHome()
    {
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f, Dt), "the home screen never showed");
        host.Step(0.4f, Dt);
    }

    void StartBattle()
    {
        PKScreens.StartMatch(HomeCharacter.BaseOutfit());
        Assert.True(host.StepUntil(() => battle.isShown && battle.intro == null, 6f, Dt), "the battle never came up");
    }

    void AssertOnScreen(params Node[] nodes)
    {
        var s = screen;
        foreach (var n in nodes)
        {
            var r = R(n);
            Assert.True(r.xMin >= s.xMin - 1 && r.xMax <= s.xMax + 1 && r.yMin >= s.yMin - 1 && r.yMax <= s.yMax + 1, $"'{n.name}' {r} is outside the screen {s}");
        }
    }

    static void AssertApart(Node a, Node b) => Assert.False(R(a).Overlaps(R(b)), $"'{a.name}' {R(a)} overlaps '{b.name}' {R(b)}");

    /// <summary>A button a mouse can click: above the banner's strip, and the top thing under its centre.</summary>
    void AssertClickable(Node button)
    {
        float banner = screen.yMin + PKLayout.BannerStrip * screen.height / Arrangements.LandscapeReference.Y;
        Assert.True(R(button).yMin >= banner, $"'{button.name}' reaches into the banner's strip");
        Assert.True(EventSystem.Raycast(HeadlessHost.CenterOf(button))?.node is { } hit && (hit == button || hit.IsChildOf(button)), $"'{button.name}' is covered");
    }

    [Fact]
    public void A_match_in_a_wide_window_stands_the_two_side_by_side_and_pays_into_a_wide_ladder()
    {
        host.Resize(1280, 720);
        BootToHome();
        Assert.Equal(Arrangement.Landscape, Arrangements.current);
        PKScreens.StartMatch(HomeCharacter.BaseOutfit());
        var intro = battle.intro!.GetComponent<PKBattleIntro>()!;
        Assert.True(intro._characterPlayer!.node.position.X < screen.center.X && intro._characterEnemy!.node.position.X > screen.center.X);
        Assert.True(host.StepUntil(() => battle.isShown && battle.intro == null, 6f, Dt), "the battle never came up");

        // The player left, the feed between, the rival right; plates, bars and the plus button clear of each other.
        var feed = Part("CommentsFrame");
        Assert.True(battle._characterPlayer!.node.position.X < R(feed).xMin && battle._characterEnemy!.node.position.X > R(feed).xMax);
        Assert.True(battle._characterEnemy.node.localScale.X < 0, "the rival no longer faces the player");
        var parts = new[] { "PlayerPlate", "EnemyPlate", "BarPlayer", "BarEnemy", "BarPlayer/Count", "BarEnemy/Count", "CommentsFrame", "BtnPlus", "Cheer" }.Select(Part).ToArray();
        AssertOnScreen(parts);
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
                if (!parts[j].IsChildOf(parts[i])) AssertApart(parts[i], parts[j]);
        AssertClickable(battle._btnPlus!.node);
        int before = battle.barPlayer.point;
        host.TapAt(HeadlessHost.CenterOf(battle._btnPlus.node));
        host.Step(1f, Dt);
        Assert.True(battle.barPlayer.point > before, "a click on the plus button did not cheer");

        // The result: everything on screen, Get and No thanks side by side under the bar, right of the character.
        Assert.True(host.StepUntil(() => result.isShown, 20f, Dt), "the result screen never showed");
        host.Step(ResultScreenBase.MashGuardSeconds + 0.5f, Dt);
        var get = result._btnGet!.node;
        var cancel = result._btnCancel!.node;
        var bar = result._indicator!.node.parent!;
        AssertOnScreen(get, cancel, bar, result._titleRoot!, result._objPoint!, result._txtRewardCount!.node.parent!, result._coinBar!.node, result._pointBar!.node);
        AssertApart(get, cancel);
        AssertApart(get, bar);
        AssertApart(result._titleRoot!, result._coinBar!.node);
        AssertClickable(get);
        AssertClickable(cancel);
        Assert.True(result.resultCharacter!._character!.node.position.X < R(get).xMin);

        host.TapAt(HeadlessHost.CenterOf(cancel));
        Assert.True(host.StepUntil(() => result.ranking != null, 6f, Dt), "the ladder never opened");
        var ranking = result.ranking!.GetComponent<Ranking>()!;
        Assert.True(host.StepUntil(() => ranking.isComplete, 12f, Dt), "the climb never finished");
        // A wide card at its own size: PopupFit had nothing to shrink; the rows run its width; the player's is in view.
        var card = ranking.node.Find("Card")!;
        Assert.Equal(1f, card.localScale.X, 3);
        Assert.InRange(card.rectTransform!.rect.width, 1200, 1840);
        Assert.InRange(card.rectTransform.rect.height, 600, 900);
        AssertOnScreen(card);
        // The player's row climbs by its face, which ends in view.
        var player = ranking.items.Single(i => i?.isPlayer == true)!._imgBG!.node;
        Assert.True(R(player).width > 1400, $"the rows are {R(player).width} wide");
        Assert.True(HeadlessHost.IsVisible(player), "the player's row is out of sight");
        AssertApart(ranking._milestone!.node, ranking._scrollRect!.node);
    }

    [Fact]
    public void Switching_the_window_mid_battle_moves_the_battle_live_and_the_tall_window_gets_its_own_places_back()
    {
        BootToHome();
        StartBattle();
        Node[] moved = { battle._characterPlayer!.node, battle._characterEnemy!.node, battle._btnPlus!.node, Part("CommentsFrame"), Part("BarPlayer"), Part("HandSpot") };
        var tall = moved.Select(n => (n.rectTransform!.anchoredPosition, n.localScale)).ToArray();
        host.Step(1.5f, Dt);

        host.Resize(1280, 720);
        host.Frame(Dt);
        Assert.True(battle.isShown, "the battle closed on the switch");
        var feed = R(Part("CommentsFrame"));
        Assert.True(battle._characterPlayer.node.position.X < feed.xMin && battle._characterEnemy.node.position.X > feed.xMax);
        Assert.True(battle._characterEnemy.node.localScale.X < 0);
        // Points land on the bar where it is now: the count goes on from where it stood.
        int points = battle.barPlayer.point;
        host.TapAt(HeadlessHost.CenterOf(battle._btnPlus.node));
        host.Step(0.8f, Dt);
        Assert.True(battle.barPlayer.point > points);

        host.Resize(540, 960);
        host.Frame(Dt);
        Assert.Equal(tall, moved.Select(n => (n.rectTransform!.anchoredPosition, n.localScale)).ToArray());
    }

    [Fact]
    public void The_ladder_switched_while_open_keeps_its_scroll_and_gets_its_tall_list_back_exactly()
    {
        BootToHome();
        var popup = UIPopupHelper.Create(PKScreens.rankingPopup)!;
        var ranking = popup.GetComponent<Ranking>()!;
        Assert.True(host.StepUntil(() => ranking.isComplete, 6f, Dt));
        host.Step(0.6f, Dt);
        var view = ranking._scrollRect!;
        var tall = (view.rectTransform!.offsetMin, view.rectTransform.offsetMax, view.rectTransform.anchorMin, view.rectTransform.anchorMax);
        view.verticalNormalizedPosition = 0.3f;
        host.Frame(Dt);

        host.Resize(1280, 720);
        host.Frame(Dt);
        Assert.Same(popup, UIPopupBehaviour.top);
        Assert.Equal(0.3f, view.verticalNormalizedPosition, 2);
        Assert.True(view.viewRect.worldRect.width > R(popup.node).width * 0.6f, "the wide ladder is no wider");
        Assert.Equal(1f, popup.node.Find("Card")!.localScale.X, 3);

        host.Resize(540, 960);
        host.Frame(Dt);
        Assert.Same(popup, UIPopupBehaviour.top);
        Assert.Equal(tall, (view.rectTransform.offsetMin, view.rectTransform.offsetMax, view.rectTransform.anchorMin, view.rectTransform.anchorMax));
        Assert.Equal(0.3f, view.verticalNormalizedPosition, 2);
    }
}
