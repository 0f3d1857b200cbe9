/*
 * Checks keyboard control of the UI: Tab order, arrow movement, pressing the focused button, and
 * scrolling a list to the focused row. Each test lays out buttons with Btn, runs a frame so that
 * they are in place, then sends keys through the headless host and reads KeyboardFocus.focused.
 * Clicks add the button's name to a shared log, so the log shows both which buttons were pressed
 * and in what order.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class KeyboardFocusTests
{
    private static Button Btn(Node parent, string name, Vector2 pos, List<string> log)
    {
        var rt = Ui.Rect(parent, name, new Vector2(200, 100), pos);
        rt.With<Image>();
        var b = rt.With<Button>();
        b.onClick.AddListener(() => log.Add(name));
        return b;
    }

    [Fact]
    public void Tab_walks_in_reading_order_and_wraps_Enter_presses_and_the_mouse_hides_the_ring()
    {
        using var host = HeadlessHost.Start();
        var canvas = Canvas.Create();
        var log = new List<string>();
        // Built out of order: the walk follows the screen, not the tree.
        var c = Btn(canvas.node, "c", new Vector2(0, -300), log);
        var b = Btn(canvas.node, "b", new Vector2(250, 300), log);
        var a = Btn(canvas.node, "a", new Vector2(-250, 310), log);
        // Lies between the upper pair and c, so it would come third in the walk if disabled
        // buttons were not skipped.
        var off = Btn(canvas.node, "off", new Vector2(0, 0), log);
        off.interactable = false;
        host.Frame();

        var seen = new List<string>();
        // Three buttons can take focus, so the fourth Tab shows the wrap back to a.
        for (int i = 0; i < 4; i++) { host.PressKey(Key.Tab); seen.Add(KeyboardFocus.focused!.name); }
        Assert.Equal(new[] { "a", "b", "c", "a" }, seen);
        // Shift+Tab tapped so fast that all four key changes land in one frame.
        Input.FeedKey(Key.LeftShift, true); Input.FeedKey(Key.Tab, true); Input.FeedKey(Key.Tab, false); Input.FeedKey(Key.LeftShift, false);
        host.Frame();
        Assert.Same(c, KeyboardFocus.focused);
        Assert.True(KeyboardFocus.ringShown);

        host.PressKey(Key.Enter);
        host.PressKey(Key.Space);
        Assert.Equal(new[] { "c", "c" }, log);
        // Alt+Enter is the fullscreen key: it flips the window, and presses nothing.
        Input.FeedKey(Key.LeftAlt, true); Input.FeedKey(Key.Enter, true); Input.FeedKey(Key.Enter, false); Input.FeedKey(Key.LeftAlt, false);
        host.Frame();
        Assert.True(WindowMode.fullscreen);
        host.PressKey(Key.F11);
        Assert.False(WindowMode.fullscreen);
        Assert.Equal(new[] { "c", "c" }, log);

        // The tap clicks b and hides the ring, but the focus stays on c.
        host.Tap(b);
        Assert.False(KeyboardFocus.ringShown);
        // Hidden, Enter presses nothing; the next key shows the ring where it was.
        host.PressKey(Key.Enter);
        Assert.Equal(new[] { "c", "c", "b" }, log);
        host.PressKey(Key.Tab);
        Assert.Same(c, KeyboardFocus.focused);
    }

    [Fact]
    public void A_cover_hides_what_lies_under_it_and_arrows_go_to_the_nearest_one_straight_ahead()
    {
        using var host = HeadlessHost.Start();
        var canvas = Canvas.Create();
        var log = new List<string>();
        // At y 700 this lies above the card, whose top is at 450, so only the full-size dim image
        // covers it.
        var under = Btn(canvas.node, "under", new Vector2(0, 700), log);
        var dim = Ui.Rect(canvas.node, "dim", Vector2.Zero);
        dim.Stretch();
        dim.With<Image>();
        // Created after dim, so it lies on top and its buttons stay reachable.
        var card = Ui.Rect(canvas.node, "card", new Vector2(900, 900));
        var left = Btn(card.node, "left", new Vector2(-250, 0), log);
        var right = Btn(card.node, "right", new Vector2(250, 0), log);
        var farUpLeft = Btn(card.node, "upLeft", new Vector2(-250, 300), log);
        // From left it is 280 across and 160 up, nearer than right at 500 straight across, yet
        // Right must pick the latter. From upLeft it is 280 across and 140 down, against 500 and
        // 300 for right, so there it wins.
        var nearDiagonal = Btn(card.node, "diagonal", new Vector2(30, 160), log);
        host.Frame();

        KeyboardFocus.Focus(left);
        host.PressKey(Key.Right);
        Assert.Same(right, KeyboardFocus.focused);
        host.PressKey(Key.Left);
        Assert.Same(left, KeyboardFocus.focused);
        host.PressKey(Key.Up);
        Assert.Same(farUpLeft, KeyboardFocus.focused);
        // Right from the top-left: the one a little down beats the one far down.
        host.PressKey(Key.Right);
        Assert.Same(nearDiagonal, KeyboardFocus.focused);
        // Four buttons are reachable, so eight Tabs go round twice.
        for (int i = 0; i < 8; i++)
        {
            host.PressKey(Key.Tab);
            Assert.NotSame(under, KeyboardFocus.focused);
        }
    }

    [Fact]
    public void Rows_scrolled_out_of_a_list_are_reached_and_come_into_view_and_page_keys_scroll()
    {
        using var host = HeadlessHost.Start();
        var canvas = Canvas.Create();
        var view = Ui.Rect(canvas.node, "list", new Vector2(600, 400));
        view.With<Image>();
        view.With<RectMask>();
        var sr = view.With<ScrollRect>();
        sr.horizontal = false;
        // Without inertia the list does not drift on after a scroll, so positions can be read
        // straight after a key.
        sr.inertia = false;
        var content = Ui.Rect(view.node, "content", new Vector2(600, 2000));
        // Hangs the content from the top edge of the view. It is 2000 tall in a view of 400, which
        // leaves 1600 units to scroll.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1);
        sr.content = content;
        var log = new List<string>();
        var rows = Enumerable.Range(0, 10).Select(i => Btn(content.node, "row" + i, new Vector2(0, -100 - 200 * i), log)).ToArray();
        host.Frame();

        KeyboardFocus.Focus(rows[0]);
        for (int i = 1; i <= 4; i++)
        {
            host.PressKey(Key.Down);
            Assert.Same(rows[i], KeyboardFocus.focused);
        }
        // Focus alone is not enough: the row must have been scrolled fully inside the view, give
        // or take half a unit.
        var r = rows[4].rectTransform!.worldRect;
        var v = view.worldRect;
        Assert.True(r.yMin >= v.yMin - 0.5f && r.yMax <= v.yMax + 0.5f, $"row 4 at {r} not inside {v}");
        host.PressKey(Key.Enter);
        Assert.Equal(new[] { "row4" }, log);

        host.PressKey(Key.End);
        // The normalized position is 1 at the top and 0 at the bottom.
        Assert.Equal(0f, sr.verticalNormalizedPosition, 2);
        host.PressKey(Key.Home);
        Assert.Equal(1f, sr.verticalNormalizedPosition, 2);
        host.PressKey(Key.PageDown);
        // One view height is 400 of the 1600 units, a step of 0.25 from 1 to 0.75; the range
        // allows a page somewhat shorter or longer.
        Assert.InRange(sr.verticalNormalizedPosition, 0.7f, 0.8f);
    }
}
