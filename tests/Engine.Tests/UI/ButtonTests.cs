/*
 * Drives buttons through a headless host with simulated taps, drags and pointer presses, and
 * checks clicks, selection states and the tint of the target graphic. Each test starts its own
 * host, which is disposed at the end, then builds a canvas and a button through MakeButton.
 * Pointer tests press at (540, 960), which a button at the default position covers. Fades need
 * host.Step to move them on, while a fade duration of 0 shows at once.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Gives the button an image on the same node, which it tints without being told to; a test can
    /// point targetGraphic elsewhere.
    /// </summary>
    private static (Button button, Image image) MakeButton(Node parent, Vector2 pos = default)
    {
        var rt = Ui.Rect(parent, "button", new Vector2(300, 120), pos);
        var img = rt.With<Image>();
        var b = rt.With<Button>();
        return (b, img);
    }

    [Fact]
    public void A_tap_clicks_once_and_every_listener_runs_even_after_one_fails()
    {
        using var host = HeadlessHost.Start();
        var (button, _) = MakeButton(Canvas.Create().node);
        var calls = new List<string>();
        button.onClick.AddListener(() => calls.Add("a"));
        // Stands between the two others to show that an exception in one listener does not keep
        // the next from running.
        button.onClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        // Kept in a variable because RemoveListener has to be given the same delegate that was
        // added.
        Action c = () => calls.Add("c");
        button.onClick.AddListener(c);
        host.Tap(button);
        Assert.Equal(new[] { "a", "c" }, calls);
        button.onClick.RemoveListener(c);
        host.Tap(button);
        Assert.Equal(new[] { "a", "c", "a" }, calls);
    }

    [Theory]
    [InlineData("button off")]
    [InlineData("group off")]
    [InlineData("component disabled")]
    public void No_click_when_not_interactable(string how)
    {
        using var host = HeadlessHost.Start();
        var canvas = Canvas.Create();
        // The group is the button's parent, so switching it off has to reach the button through
        // the hierarchy.
        var group = Ui.Rect(canvas.node, "group", new Vector2(1080, 1920)).With<CanvasGroup>();
        var (button, _) = MakeButton(group.node);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        switch (how)
        {
            case "button off": button.interactable = false; break;
            case "group off": group.interactable = false; break;
            default: button.enabled = false; break;
        }
        host.Tap(button);
        Assert.Equal(0, clicks);
        // The disabled component is left out here: it must not click, but its selection state is
        // not checked.
        if (how != "component disabled") Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
    }

    [Fact]
    public void Dragging_off_the_button_cancels_the_click()
    {
        using var host = HeadlessHost.Start();
        var (button, _) = MakeButton(Canvas.Create().node);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The pointer goes down on the button and is released 440 units away, far past its half
        // height of 60. Both the click and the pressed state must be gone.
        host.Drag(new Vector2(540, 960), new Vector2(540, 1400));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Normal, button.currentSelectionState);
    }

    [Fact]
    public void Tint_fades_to_each_state_colour_on_real_time_and_leaves_the_graphic_colour_alone()
    {
        using var host = HeadlessHost.Start();
        Time.timeScale = 0; // a paused game still shows its buttons reacting
        var (button, image) = MakeButton(Canvas.Create().node);
        image.color = new Color(1, 0, 0, 1);
        var cb = ColorBlock.defaultColorBlock;
        cb.pressedColor = new Color(0.5f, 0.5f, 0.5f, 1);
        cb.disabledColor = new Color(1, 1, 1, 0.25f);
        cb.fadeDuration = 0.2f;
        button.colors = cb;
        host.Frame();
        Assert.Equal(Color.white, image.crossFadeColor);

        host.PointerDown(new Vector2(540, 960));
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        host.Step(0.1f);
        // Half-way between 1 and 0.5 is 0.75; the wide range leaves room for where the frames fall
        // within the fade.
        Assert.InRange(image.crossFadeColor.r, 0.6f, 0.9f);   // half way
        host.Step(0.2f);
        Assert.Equal(0.5f, image.crossFadeColor.r, 3);
        Assert.Equal(new Color(1, 0, 0, 1), image.color);

        // Drawn colour = own colour × tint.
        var list = Ui.DrawFrame(host);
        // Red is 1 * 0.5 = 0.5, or 127.5 of 255, rounded to 128; green and blue stay 0 because the
        // image's own colour has none.
        Assert.Equal(new Color32(128, 0, 0, 255), list.vertices[0].color);

        host.PointerUp(new Vector2(540, 960));
        host.Step(0.3f);
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState); // the pointer is still over it
        button.interactable = false;
        host.Step(0.3f);
        Assert.Equal(0.25f, image.crossFadeColor.a, 3);

        // No step follows before the check, so the tint has to go back to white at once instead of
        // fading.
        button.enabled = false; // a disabled button returns its graphic to plain
        Assert.Equal(Color.white, image.crossFadeColor);
    }

    [Fact]
    public void Tint_of_a_transition_free_button_or_a_chosen_target_graphic()
    {
        using var host = HeadlessHost.Start();
        var canvas = Canvas.Create();
        var (button, image) = MakeButton(canvas.node);
        var icon = Ui.Rect(button.node, "icon", new Vector2(50, 50)).With<Image>();
        button.targetGraphic = icon;
        // With no fade time the pressed tint must be there right after the pointer goes down,
        // without a step.
        var cb = ColorBlock.defaultColorBlock; cb.fadeDuration = 0; button.colors = cb;
        host.PointerDown(new Vector2(540, 960));
        Assert.Equal(cb.pressedColor, icon.crossFadeColor);
        Assert.Equal(Color.white, image.crossFadeColor);
        host.PointerUp(new Vector2(540, 960));

        // From here a press must leave the icon white, although it is still the target graphic.
        button.transition = Selectable.Transition.None;
        button.targetGraphic = icon;
        host.PointerDown(new Vector2(540, 960));
        Assert.Equal(Color.white, icon.crossFadeColor);
    }
}
