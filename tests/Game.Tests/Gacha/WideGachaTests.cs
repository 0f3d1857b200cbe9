/*
 * Drives the gacha popup through the boot and the home screen and measures where its parts stand
 * when the window is wide or changes shape. OpenFromHome boots the game and waits until the popup
 * can be closed. RollFromTheChute then plays one roll and ends with the prizes on show, so a test
 * that wants another roll claims first. The layout checks compare measured rectangles, so they
 * come after the frames that follow a resize.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;
using static Game.Tests.UI.WideGeometry;

namespace Game.Tests.Gacha;

/// <summary>The gacha machine in a wide window, and through a switch of the window's shape while it is open.</summary>
public sealed class WideGachaTests : IDisposable
{
    const float Dt = 0.02f;
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The frame after the resize gives the layout a chance to run before a test measures.
    /// </summary>
    void Window(int w, int h) { host.Resize(w, h); host.Frame(); }

    GachaMachine OpenFromHome()
    {
        // Set before the boot, so that an interstitial asked for on the way becomes a no-op and
        // does not interrupt the test.
        UIHooks.showInterstitial = _ => { };
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f, Dt), "the home screen never showed");
        host.Step(0.4f, Dt);
        host.Tap(Objects.FindNode("BtnGacha") ?? throw new Xunit.Sdk.XunitException("no gacha button"));
        var machine = host.FindComponent<GachaMachine>() ?? throw new Xunit.Sdk.XunitException("the gacha popup did not open");
        Assert.True(host.StepUntil(() => machine._popup!.isClosable, 2f, Dt));
        return machine;
    }

    static Node Card(GachaMachine m) => m.node.Find("Card")!;

    /// <summary>
    /// Rolls and checks the capsule leaves the machine by its chute (left of the machine's middle, low on the
    /// stage) wherever the stage stands, then waits for the prizes.
    /// </summary>
    void RollFromTheChute(GachaMachine m)
    {
        var ball = m._animation!._ball!.node;
        host.Tap(m._btnRoll!);
        // The last roll's capsule may still be there: wait for this roll to drop its own.
        Assert.True(host.StepUntil(() => !ball.activeSelf, 2f, Dt), "the last capsule stayed");
        Assert.True(host.StepUntil(() => ball.activeSelf, 6f, Dt), "no capsule dropped");
        // The stage is measured after the drop and the capsule is judged against it, so the check
        // holds in both layouts: between the left edge and the centre, and in the lowest third.
        var stage = Of(Card(m).Find("Stage")!);
        var at = ball.position2;
        Assert.True(at.X < stage.center.X && at.X > stage.xMin, $"the capsule at {at} is not at the chute of the stage {stage}");
        Assert.True(at.Y > stage.yMin && at.Y < stage.yMin + stage.height / 3f, $"the capsule at {at} is not low on the stage {stage}");
        // Waits for the claim button to reach nearly full scale, since callers measure or tap it
        // next.
        Assert.True(host.StepUntil(() => m._btnClaim!.node.activeSelf && m._btnClaim.node.localScale.X > 0.99f, 6f, Dt), "the prizes never showed");
    }

    [Fact]
    public void In_a_wide_window_the_machine_stands_beside_its_buttons_and_the_prizes_show_across_the_middle()
    {
        Window(1280, 720);
        var m = OpenFromHome();
        var card = Card(m);
        Assert.Equal(1f, card.localScale.X, 3);
        Assert.True(Of(card).width > Of(card).height, "the card is not wider than tall");
        Inside(AboveBanner, card, card.Find("Ribbon")!);
        Node stage = card.Find("Stage")!, rolls = card.Find("Rolls")!, info = card.Find("BtnInfo")!;
        Inside(Of(card), stage, rolls, m._btnRoll!.node);
        Apart(stage, rolls, m._btnRoll.node, info, card.Find("BtnClose")!);
        Assert.True(Of(stage).xMax < Of(m._btnRoll.node).xMin, "the roll button is not beside the machine");

        RollFromTheChute(m);
        var root = m._rewardAnimation!._root!.node;
        Assert.Equal(6, root.GetComponent<GridLayoutGroup>()!.constraintCount);
        Inside(AboveBanner, root, m._rewardAnimation._title!, m._btnClaim!.node);
        Apart(root, m._rewardAnimation._title!, m._btnClaim.node);
        // 960 is not half of the 1280 pixels, so these rectangles are in scaled units, not window
        // pixels.
        Assert.Equal(960f, Of(root).center.X, 1);
        host.Tap(m._btnClaim);
        Assert.True(host.StepUntil(() => !m._objOverlay!.activeSelf, 2f, Dt), "claim did not hand the machine back");
    }

    [Fact]
    public void Switching_the_window_keeps_the_prize_table_open_moves_the_chute_with_the_machine_and_brings_the_tall_layout_back_exactly()
    {
        var m = OpenFromHome();
        var card = Card(m);
        // Taken before the prize table opens and the window changes. Places records position,
        // size, anchor and scale but not whether a node is active, so the table being open later
        // makes no difference.
        var placed = Places(card);
        host.Tap(card.Find("BtnInfo")!);
        var info = card.Find("Info")!;
        Assert.True(info.activeSelf);

        Window(1280, 720);
        host.Step(0.3f, Dt);
        Assert.True(m._popup!.isOnStack);
        Assert.True(info.activeSelf, "the prize table closed with the switch");
        Inside(Of(card), info);
        Apart(info, card.Find("BtnInfo")!, m._btnRoll!.node);
        RollFromTheChute(m);
        host.Tap(m._btnClaim!);
        // Time for the claim to finish before the window changes back.
        host.Step(0.5f, Dt);

        Window(540, 960);
        host.Step(0.3f, Dt);
        // Exact equality: switching to wide and back must leave no drift in a position, size or
        // scale.
        Assert.Equal(placed, Places(card));
        Assert.Equal(4, m._rewardAnimation!._root!.node.GetComponent<GridLayoutGroup>()!.constraintCount);
        RollFromTheChute(m);
    }

    // The roll button bobs; its rest place is what the layout set.
    static (string, Vector2, Vector2, Vector2, Vector3)[] Places(Node card) =>
        card.children.Select(static c => c.rectTransform!)
            .Select(static r => (r.node.name, r.node.GetComponent<UIFloat>()?.restPosition ?? r.anchoredPosition, r.sizeDelta, r.anchorMin, r.node.localScale)).ToArray();
}
