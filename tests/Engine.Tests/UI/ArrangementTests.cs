/*
 * Checks that nodes with separate tall and wide placements change over when the window's shape
 * changes or an arrangement is forced. Each test starts a headless host, builds nodes under a
 * canvas, and runs a frame after each change before it reads the new placement.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class ArrangementTests
{
    [Fact]
    public void Resizing_the_window_moves_arranged_nodes_both_ways_and_leaves_what_the_code_moved()
    {
        using var host = HeadlessHost.Start(width: 540, height: 960);
        var canvas = Canvas.Create();
        var panel = Ui.Rect(canvas.node, "Panel", new Vector2(900, 600), new Vector2(0, 300));
        // The position and size given to Ui.Rect serve as the tall placement; this adds the wide
        // one, which must not show yet.
        panel.node.Landscape(new Vector2(-400, 0), size: new Vector2(800, 900));
        var hidden = Ui.Rect(canvas.node, "WideOnly", new Vector2(10, 10)).node.OnlyIn(Arrangement.Landscape);
        int columns = 0;
        // The callback runs at once with the current arrangement, which is why columns is 4 before
        // any frame, and again after a switch.
        panel.node.OnArrange(a => columns = a == Arrangement.Landscape ? 7 : 4);
        Assert.Equal(4, columns);
        Assert.False(hidden.activeSelf);

        host.Resize(1280, 720);
        // Code moves the panel's scale at run time; the switch must not take it back.
        panel.node.localScale = new Vector3(0.9f, 0.9f, 1);
        host.Frame();
        Assert.Equal(Arrangement.Landscape, Arrangements.current);
        Assert.Equal(new Vector2(1920, 1080), canvas.rectTransform!.sizeDelta);
        Assert.Equal(new Vector2(-400, 0), panel.anchoredPosition);
        Assert.Equal(new Vector2(800, 900), panel.sizeDelta);
        Assert.True(hidden.activeSelf);
        Assert.Equal(7, columns);

        host.Resize(540, 960);
        host.Frame();
        Assert.Equal(new Vector2(1080, 1920), canvas.rectTransform!.sizeDelta);
        Assert.Equal(new Vector2(0, 300), panel.anchoredPosition);
        Assert.Equal(new Vector2(900, 600), panel.sizeDelta);
        // Going back restores position and size but not scale, since no arrangement set it.
        Assert.Equal(0.9f, panel.node.localScale.X);
        Assert.False(hidden.activeSelf);
        Assert.Equal(4, columns);
    }

    [Fact]
    public void A_node_built_while_wide_starts_in_its_wide_place_and_a_forced_arrangement_wins_over_the_window()
    {
        using var host = HeadlessHost.Start(width: 1280, height: 720);
        var canvas = Canvas.Create();
        Assert.Equal(new Vector2(1920, 1080), canvas.rectTransform!.sizeDelta);
        var card = Ui.Rect(canvas.node, "Card", new Vector2(960, 1560));
        card.node.SetActive(false);
        card.node.LandscapeStretch(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(20, 20), new Vector2(-20, -20));
        Assert.Equal(new Vector2(0.5f, 0), card.anchorMin);
        // Stretching gives offsetMax minus offsetMin: -20 - 20 = -40 on each axis.
        Assert.Equal(new Vector2(-40, -40), card.sizeDelta);

        Arrangements.forced = Arrangement.Portrait;
        // The card is still inactive, yet it must switch too.
        host.Frame();
        Assert.Equal(new Vector2(960, 1560), card.sizeDelta);
        Assert.Equal(new Vector2(1080, 1920), canvas.rectTransform.sizeDelta);
        // A pointer in the window lands in the space the nodes are in now.
        var (s, ox, _) = Screen.viewport;
        // Scale is 720 / 1920 = 0.375 and the left bar is (1280 - 405) / 2 = 437.5, so window x
        // 842.5 is the right edge, 1080.
        Assert.Equal(1080f, Screen.ScreenToWorld(ox + 1080 * s, 0).X, 2);
    }
}
