/*
 * Checks the hover bubble by moving the pointer over buttons and stepping the host by fractions of
 * UITooltip.Delay. The text comes from a function given to UITooltip.On, and the static
 * UITooltip.shown holds the words on display, or null when there is no bubble.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.UI;

public sealed class TooltipTests : UITestBase
{
    [Fact]
    public void Resting_the_mouse_shows_the_words_of_that_moment_and_leaving_or_pressing_hides_them()
    {
        var button = MakeButton("Hat", new Vector2(0, 300));
        int price = 120;
        UITooltip.On(button.node, () => $"Straw hat · {price}");
        var centre = HeadlessHost.CenterOf(button.node);

        host.PointerMove(centre);
        host.Step(UITooltip.Delay / 2);
        Assert.Null(UITooltip.shown);
        // Changed halfway through the wait, so the bubble reads 90 only if the text is fetched
        // when it appears, not when the pointer arrives.
        price = 90;
        host.Step(UITooltip.Delay);
        Assert.Equal("Straw hat · 90", UITooltip.shown);
        // The bubble sits above the thing, not over it; a press goes to the button and hides the bubble.
        var bubble = canvas.node.FindDeep("Tooltip")!.rectTransform!.worldRect;
        Assert.True(bubble.yMin > button.rectTransform!.worldRect.yMax, $"bubble {bubble}");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.TapAt(centre);
        Assert.Equal(1, clicks);
        Assert.Null(UITooltip.shown);

        host.Step(UITooltip.Delay * 2);
        // The button is 200 units wide, so 700 to the side is well off it, and coming back starts
        // a new rest.
        host.PointerMove(centre + new Vector2(700, 0));
        host.PointerMove(centre);
        host.Step(UITooltip.Delay * 1.5f);
        Assert.NotNull(UITooltip.shown);
        host.PointerMove(centre + new Vector2(700, 0));
        Assert.Null(UITooltip.shown);
    }

    [Fact]
    public void Nothing_to_say_shows_nothing_and_a_thing_that_goes_away_takes_its_bubble()
    {
        var quiet = MakeButton("Quiet", new Vector2(-300, 0));
        UITooltip.On(quiet.node, () => "");
        host.PointerMove(HeadlessHost.CenterOf(quiet.node));
        // Twice the delay, so only the empty text can be what keeps the bubble away.
        host.Step(UITooltip.Delay * 2);
        Assert.Null(UITooltip.shown);

        var loud = MakeButton("Loud", new Vector2(300, 0));
        UITooltip.On(loud.node, () => "Shop");
        host.PointerMove(HeadlessHost.CenterOf(loud.node));
        host.Step(UITooltip.Delay * 2);
        Assert.Equal("Shop", UITooltip.shown);
        // The pointer does not move here: the bubble must go because its owner did.
        loud.node.SetActive(false);
        host.Frame();
        Assert.Null(UITooltip.shown);
    }
}
