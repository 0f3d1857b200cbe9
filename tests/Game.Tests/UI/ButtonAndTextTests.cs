/*
 * Drives ready-made button and text components on a headless canvas, using the host, canvas and
 * helpers of UITestBase. Input goes in as pointer events or taps, and host.Step moves time forward
 * so that scales and timers can be checked part way. Nodes whose component needs fields set first
 * are switched off while they are built and switched on afterwards. Some tests set timeScale to 0
 * to show that a component runs on real time.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Tests.UI;

public sealed class ButtonAndTextTests : UITestBase
{
    (Button button, UIGraphicScale scale) PressableButton()
    {
        var button = MakeButton("Pill", Vector2.Zero);
        var scale = button.node.AddComponent<UIGraphicScale>();
        return (button, scale);
    }

    [Fact]
    public void APressSquashesTheButtonAndDraggingOffAndBackFollowsTheFinger()
    {
        Time.timeScale = 0; // press feedback runs on real time
        var (button, scale) = PressableButton();
        var n = button.node;
        var centre = HeadlessHost.CenterOf(n);
        // Far enough to the side to be off the button, so the press loses its target while the
        // finger stays down.
        var away = centre + new Vector2(600, 0);

        host.PointerDown(centre);
        host.Step(0.1f);
        Assert.Equal(0.9f, n.localScale.X, 3);
        Assert.Equal(0.9f, n.localScale.Y, 3);

        host.PointerMove(away);
        host.Step(0.1f);
        Assert.Equal(1f, n.localScale.X, 3);

        host.PointerMove(centre);
        // Half of the 0.1 second change, so the scale must lie between rest and pressed. The next
        // half step completes it.
        host.Step(0.05f);
        Assert.True(n.localScale.X < 1f && n.localScale.X > 0.9f);
        host.Step(0.05f);
        Assert.Equal(0.9f, n.localScale.X, 3);

        host.PointerUp(away); // released anywhere: back to rest
        host.Step(0.1f);
        Assert.Equal(1f, n.localScale.X, 3);
        Assert.False(scale.isDown);
    }

    [Fact]
    public void AMouseRestingOnAButtonLiftsItAndAPressAndReleaseUnderItComeBackLifted()
    {
        Time.timeScale = 0;
        var (button, scale) = PressableButton();
        var n = button.node;
        var centre = HeadlessHost.CenterOf(n);
        host.PointerMove(centre);
        host.Step(0.1f);
        // The pointer only moved here, so the lift comes from hovering. After the release below it
        // returns to this scale and not to 1, because the mouse is still over the button.
        Assert.Equal(UIGraphicScale.HoverLift, n.localScale.X, 3);
        host.PointerDown(centre);
        host.Step(0.1f);
        Assert.Equal(0.9f, n.localScale.X, 3);
        host.PointerUp(centre);
        host.Step(0.1f);
        Assert.Equal(UIGraphicScale.HoverLift, n.localScale.X, 3);
        host.PointerMove(centre + new Vector2(600, 0));
        host.Step(0.1f);
        Assert.Equal(1f, n.localScale.X, 3);

        // A button that cannot be pressed does not lift, and one switched off under the mouse is put back.
        button.interactable = false;
        host.PointerMove(centre);
        host.Step(0.1f);
        Assert.Equal(1f, n.localScale.X, 3);
        button.interactable = true;
        // The pointer leaves and enters again so that the hover starts after the button became
        // interactable.
        host.PointerMove(centre + new Vector2(600, 0));
        host.PointerMove(centre);
        host.Step(0.1f);
        scale.enabled = false;
        // No Step runs after the component is switched off, so the scale has to be put back at
        // once and not over time.
        Assert.Equal(1f, n.localScale.X, 3);
    }

    [Fact]
    public void DisablingAHalfPressedButtonPutsItBackAtOnce()
    {
        var (button, scale) = PressableButton();
        host.PointerDown(HeadlessHost.CenterOf(button.node));
        // Stops half way through the press, leaving a scale that the switch-off has to undo.
        host.Step(0.05f);
        Assert.True(button.node.localScale.X < 0.99f);
        scale.enabled = false;
        Assert.Equal(Vector3.One, button.node.localScale);
        scale.enabled = true;
        // The pointer is still down from the first press, so it is released before a new one can
        // begin.
        host.PointerUp(HeadlessHost.CenterOf(button.node));
        host.PointerDown(HeadlessHost.CenterOf(button.node)); // rebuilt on the next press
        host.Step(0.1f);
        Assert.Equal(0.9f, button.node.localScale.X, 3);
    }

    [Fact]
    public void TheButtonSoundPlaysOnPressNotOnClick()
    {
        var button = MakeButton("Sfx", Vector2.Zero);
        button.node.AddComponent<UIButtonSfx>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        host.PointerDown(HeadlessHost.CenterOf(button.node));
        Assert.Equal(1, AudioManager.instance!.activeCount);
        var player = AudioManager.instance.GetComponentInChildren<AudioScript>()!;
        Assert.Same(SoundBank.Get(SoundNames.ButtonClick), player.config!.clip); // the tuning's "ui_button"
        Assert.Equal(0, clicks);
        host.PointerUp(HeadlessHost.CenterOf(button.node));
        Assert.Equal(1, clicks);
        // Still one sound after the release and click, so the click itself starts no second one.
        Assert.Equal(1, AudioManager.instance.activeCount);
    }

    [Fact]
    public void ADisabledButtonGreysItsGraphicsButNotItsTexts()
    {
        var root = new Node("Buy", canvas.node);
        // Kept inactive until the graphics and the label are all in place, so the button component
        // does not become active on a half-built tree.
        root.SetActive(false);
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 120);
        var face = root.AddComponent<Image>();
        var button = root.AddComponent<Button>();
        var icon = new Node("Icon", root).AddComponent<Image>();
        var label = new Node("Text", root).AddComponent<Label>();
        var b = root.AddComponent<UIButtonInteractable>();
        root.SetActive(true);
        b.GetTargets();
        // The button's own graphic comes first, then the child's. The label is left out, so its
        // material stays null when the others turn grey.
        Assert.Equal(new Graphic[] { face, icon }, b._graphicTargets);

        b.SetEnabled(false);
        Assert.False(button.interactable);
        Assert.Same(Material.grayscale, face.material);
        Assert.Same(Material.grayscale, icon.material);
        Assert.Null(label.material);

        b.SetEnabled(true);
        Assert.True(button.interactable);
        Assert.Null(face.material);
    }

    [Fact]
    public void TheVersionLabelFollowsTheLanguageAndTheFormatLabelDoesNot()
    {
        Localization.Initialize(Location("src/content/strings"));
        Localization.SetLanguage("en");
        Application.version = "1.23";
        Label MakeLabel(string name, Action<Node> add)
        {
            var n = new Node(name, canvas.node);
            n.SetActive(false);
            var l = n.AddComponent<Label>();
            // The component's fields are filled while the node is inactive, so they are set before
            // it builds its text on activation.
            add(n);
            n.SetActive(true);
            return l;
        }
        var version = MakeLabel("Version", n => n.AddComponent<UITextVersion>()._strVersion = new LocalizedString("Settings", "version"));
        var format = MakeLabel("Format", n =>
        {
            var f = n.AddComponent<UITextLocalizationFormat>();
            f._strFormat = "{0} / {1}";
            f._strLocalizeds = [new LocalizedString("Common", "yes"), new LocalizedString("Common", "no")];
        });
        Assert.Equal("Version 1.23", version.text);
        Assert.Equal("Yes / No", format.text);

        Localization.SetLanguage("vi");
        // The expected text is read from the string table, and the next line makes sure that it
        // really differs from the English one.
        Assert.Equal(Localization.GetString("Settings", "version") + " 1.23", version.text);
        Assert.NotEqual("Version 1.23", version.text);
        Assert.Equal("Yes / No", format.text);
        // The language and tables are static, so they are reset to keep them from reaching other
        // tests.
        Localization.Reset();
    }

    [Fact]
    public void AnAutoDestructThatOnlyHidesRestartsItsFullDelayWhenShownAgain()
    {
        Time.timeScale = 0; // its timer runs on real time
        var n = new Node("Spark", canvas.node);
        n.SetActive(false);
        var d = n.AddComponent<AutoDestructObject>();
        d._delay = 1f;
        d._deactiveOnly = true;
        int fired = 0;
        d.eventDestruct += () => fired++;
        n.SetActive(true);
        host.Step(0.6f);
        n.SetActive(false);
        n.SetActive(true);
        // Shown time now adds up to 1.2 seconds, past the delay of 1, yet the node is still active
        // because showing it again restarted the timer. Another 0.45 makes 1.05 since then, and it
        // hides.
        host.Step(0.6f);
        Assert.True(n.activeSelf);
        host.Step(0.45f);
        Assert.False(n.activeSelf);
        Assert.Equal(1, fired);

        // The same component now destroys its node, and its event fires a second time.
        d._deactiveOnly = false;
        n.SetActive(true);
        host.Step(1.05f);
        Assert.True(n.isDestroyed);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void ReadyMadeButtonsOpenAllowedAddressesAndLoadScenes()
    {
        var loaded = new List<int>();
        UIHooks.loadScene = loaded.Add;
        int reloads = 0;
        UIHooks.reloadScene = () => reloads++;
        Node Make<T>(Action<T>? set = null) where T : UIButtonBase, new()
        {
            // Each node already on the canvas puts the next button 150 lower, so a tap reaches
            // only the button it is meant for.
            var b = MakeButton(typeof(T).Name, new Vector2(0, 600 - 150 * canvas.node.childCount));
            b.node.SetActive(false);
            var c = b.node.AddComponent<T>();
            set?.Invoke(c);
            b.node.SetActive(true);
            return b.node;
        }
        host.Tap(Make<UIButtonLoadScene>(b => b._sceneIndex = 2));
        host.Tap(Make<UIButtonReloadScene>());
        host.Tap(Make<UIButtonOpenURL>(b => b._strURL = "https://example.org/help"));
        // A file address is refused: the tap goes through, but the list of opened addresses holds
        // just the https one.
        host.Tap(Make<UIButtonOpenURL>(b => b._strURL = "file:///etc/passwd"));
        Assert.Equal(new[] { 2 }, loaded);
        Assert.Equal(1, reloads);
        Assert.Equal(new[] { "https://example.org/help" }, Application.openedUrls);
    }
}
