/*
 * Checks which presses become clicks when input is faster than frames or the screen changes under
 * the pointer. Screen builds a full-size node with a button in its middle that logs its name, and
 * the tests press at Centre. Input.Feed calls queue several events for one frame, while the host's
 * pointer methods act step by step.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>What reaches the event system when input comes quickly, and which presses may click.</summary>
public class PointerTests
{
    /// <summary>
    /// The middle of a 1080 by 1920 screen, so successive screens put their buttons under the same
    /// point.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    private static (Node screen, Button button) Screen(Node canvas, string name, List<string> clicks)
    {
        var screen = Ui.Rect(canvas, name, new Vector2(1080, 1920));
        var rt = Ui.Rect(screen.node, name + "-button", new Vector2(300, 120));
        rt.With<Image>();
        var b = rt.With<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return (screen.node, b);
    }

    [Fact]
    public void Presses_and_releases_inside_one_frame_each_count_in_order()
    {
        using var host = HeadlessHost.Start();
        var clicks = new List<string>();
        Screen(Canvas.Create().node, "a", clicks);

        Input.FeedPointerMove(Centre);
        // Both pairs are fed before the frame runs, so looking only at the final state, pointer
        // up, would miss both clicks.
        Input.FeedPointerDown(Centre); Input.FeedPointerUp(Centre);
        Input.FeedPointerDown(Centre); Input.FeedPointerUp(Centre);
        Input.FeedKey(Key.Escape, true); Input.FeedKey(Key.Escape, false);
        host.Frame();
        Assert.Equal(new[] { "a", "a" }, clicks);
        // A key pressed and released within the frame still reports its press for that frame,
        // though it is no longer held; the next frame clears it.
        Assert.True(Input.GetKeyDown(Key.Escape) && Input.backPressed);
        Assert.False(Input.GetKey(Key.Escape));
        host.Frame();
        Assert.False(Input.GetKeyDown(Key.Escape));
        Assert.False(Input.mouseHeld);
    }

    [Fact]
    public void A_press_begun_on_a_screen_that_has_gone_clicks_nothing_on_its_successor()
    {
        using var host = HeadlessHost.Start();
        var canvas = Canvas.Create().node;
        var clicks = new List<string>();
        var (first, _) = Screen(canvas, "battle", clicks);
        host.Frame();
        host.PointerDown(Centre);
        // The new button takes the same spot before the release, so matching by position alone
        // would click it. The release must find the control that took the press.
        Node.Destroy(first);
        Screen(canvas, "result", clicks);
        host.Frame();
        host.PointerUp(Centre);
        Assert.Empty(clicks);
        host.TapAt(Centre);               // a fresh press on the new screen is a real tap
        Assert.Equal(new[] { "result" }, clicks);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    public void A_press_made_while_the_control_was_dead_does_not_click_when_it_comes_alive(string how)
    {
        using var host = HeadlessHost.Start();
        var clicks = new List<string>();
        var (screen, button) = Screen(Canvas.Create().node, "result", clicks);
        var group = screen.AddComponent<CanvasGroup>();
        // The two cases disable the button itself or the group above it; either must make the
        // press dead.
        if (how == "button") button.interactable = false; else group.interactable = false;
        host.Frame();
        host.PointerDown(Centre);
        // Comes alive between press and release, so what counts is the state at the press.
        if (how == "button") button.interactable = true; else group.interactable = true;
        host.Frame();
        host.PointerUp(Centre);
        Assert.Empty(clicks);
        host.TapAt(Centre);
        Assert.Equal(new[] { "result" }, clicks);
    }

    [Fact]
    public void A_control_opened_by_a_click_ignores_the_rest_of_that_frames_presses()
    {
        using var host = HeadlessHost.Start();
        var canvas = Canvas.Create().node;
        var clicks = new List<string>();
        var (battle, end) = Screen(canvas, "battle", clicks);
        // Runs in the middle of the frame's events. DestroyImmediate removes the old screen at
        // once, so the second tap finds the new button under the pointer and must still be
        // ignored.
        end.onClick.AddListener(() => { Node.DestroyImmediate(battle); Screen(canvas, "result", clicks); });
        host.Frame();

        // Mashing: the second tap was made before the result screen was ever drawn.
        Input.FeedPointerMove(Centre);
        Input.FeedPointerDown(Centre); Input.FeedPointerUp(Centre);
        Input.FeedPointerDown(Centre); Input.FeedPointerUp(Centre);
        host.Frame();
        Assert.Equal(new[] { "battle" }, clicks);
        host.TapAt(Centre);
        Assert.Equal(new[] { "battle", "result" }, clicks);
    }

    [Fact]
    public void A_guarded_control_ignores_a_mash_that_runs_on_after_it_appears()
    {
        using var host = HeadlessHost.Start();
        var clicks = new List<string>();
        var (screen, get) = Screen(Canvas.Create().node, "get", clicks);
        get.pressGuard = 0.5f;
        var group = screen.AddComponent<CanvasGroup>();
        group.interactable = false;
        host.Frame();

        group.interactable = true;   // the result shows under a finger still tapping
        // The steps add up to 0.25 s, within the 0.5 s guard. The 0.4 s after the loop brings the
        // time since the group came alive to at least 0.65 s, so the last tap counts.
        for (int i = 0; i < 5; i++) { host.TapAt(Centre); host.Step(0.05f); }
        Assert.Empty(clicks);
        host.Step(0.4f);
        host.TapAt(Centre);
        Assert.Equal(new[] { "get" }, clicks);
    }
}
