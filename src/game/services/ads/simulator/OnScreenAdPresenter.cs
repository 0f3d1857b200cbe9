/*
 * Shows simulated advertisements built from plain engine images and runs each one until it closes.
 * The presenter keeps one canvas across scene loads; Present hangs a new view under it, the view
 * has the static drawing class build its nodes, and from then on it reads the real-time clock on
 * every update to move the countdown and offer the close button. Tapping close finishes the view,
 * unless a rewarded video is still short of its duration: then a question comes up and its time is
 * left out of the elapsed time. Finishing destroys the view and reports the result once, through a
 * callback that first clears the presenter's reference. A banner is only a strip node, replaced on
 * each show and without a callback.
 */
using System.Numerics;
using Engine;

namespace Korvel;

/// <summary>Tap handler of the simulated advertisement views.</summary>
public sealed class SimAdButton : Component, IPointerClickHandler
{
    /// <summary>
    /// Set by whoever builds the button; while it is null a tap is taken and ignored, as on the
    /// banner strip when it is first built.
    /// </summary>
    public Action? onClick;
    public void OnPointerClick(PointerEventData e) => onClick?.Invoke();
}

/// <summary>Made-up products the simulated network advertises.</summary>
public static class SimAdCreatives
{
    /// <summary>
    /// The colours are drawn as equal bands in array order, so their number is free, but at least
    /// two are needed: the first also fills the inside of the emblem and the second is the banner's
    /// background.
    /// </summary>
    public sealed record Creative(string title, string tagline, string[] colours, string accent);

    /// <summary>
    /// A request picks an entry by its position, so reordering changes which product a given number
    /// shows. The list must not be empty, because the lookup divides by its length.
    /// </summary>
    public static readonly Creative[] all =
    {
        new("STARLIGHT CAFE", "BREW YOUR DREAM SHOP", new[] { "#2B1B4A", "#47307A", "#6B4FB0", "#9D7FE0", "#D2C2FF" }, "#FFC857"),
        new("PETAL DASH", "RUN THROUGH SPRING", new[] { "#FFE3EE", "#FFC2D9", "#FF9CC0", "#F577A7", "#D9558A" }, "#37C6A8"),
        new("MOCHI MERGE", "SQUISH. MATCH. SMILE.", new[] { "#E9FFF4", "#C6F5DF", "#98E8C6", "#66D1AA", "#3CB28C" }, "#FF7AA2"),
        new("COMET KART", "RACE THE NIGHT SKY", new[] { "#0E1B3D", "#1A3370", "#2A52A8", "#4B7FE0", "#8DB6FF" }, "#FF5F5F"),
        new("PUZZLE PAWS", "HELP THE KITTENS HOME", new[] { "#FFF4DC", "#FFE2B0", "#FFCB7D", "#F7AE55", "#E08A2E" }, "#6C63FF"),
    };

    /// <summary>
    /// Wraps any index into the list, negative ones too. With five entries 7 gives 2, while -1
    /// leaves a remainder of -1, which plus 5 gives 4, the last entry; a single remainder would
    /// index out of range there.
    /// </summary>
    public static Creative Of(int index) => all[((index % all.Length) + all.Length) % all.Length];
}

/// <summary>
/// Puts the simulated advertisements on screen with the engine's plain images: a full-screen card with a close
/// button that appears after a few seconds (interstitial, app-open), a rewarded card with a countdown whose
/// early close asks whether to give up the reward, and a banner strip. Everything sits on its own canvas above the game.
/// </summary>
public sealed class OnScreenAdPresenter : IAdPresenter
{
    /// <summary>
    /// The game's own canvases must stay below this order for the advertisements to cover them.
    /// </summary>
    public const int SortingOrder = 30000;
    private Canvas? _canvas;
    private SimAdView? _view;
    private Node? _banner;

    /// <summary>
    /// Both tests are needed: finishing a view clears the reference, but a view destroyed from
    /// elsewhere, for example with its canvas, leaves it set.
    /// </summary>
    public bool isShowing => _view != null && !_view.isDestroyed;
    public bool isBannerVisible => _banner != null && !_banner.isDestroyed && _banner.activeSelf;
    public SimAdView? currentView => isShowing ? _view : null;
    public Node? bannerNode => isBannerVisible ? _banner : null;

    /// <summary>
    /// Creates the canvas on first use and again if it was destroyed. It is kept across scene
    /// loads, so a view or banner on it outlives a scene change.
    /// </summary>
    private Canvas EnsureCanvas()
    {
        if (_canvas == null || _canvas.isDestroyed)
        {
            _canvas = Canvas.Create("SimAdCanvas", SortingOrder);
            Node.DontDestroyOnLoad(_canvas.node);
        }
        return _canvas;
    }

    public void Present(AdViewRequest request, Action<AdViewResult> onClosed)
    {
        // Only one view exists at a time. The older one is closed as not watched, and its caller's
        // callback runs here, before the new view is made.
        if (isShowing) _view!.Finish(false);
        var root = new Node("SimAd", EnsureCanvas().node);
        root.AddComponent<RectTransform>().Stretch();
        _view = root.AddComponent<SimAdView>();
        _view.Build(request, result =>
        {
            // Cleared before the caller is told, so that isShowing is already false inside the
            // callback and the caller may present the next advertisement from there.
            _view = null;
            onClosed(result);
        });
    }

    public void ShowBanner(AdViewRequest request, bool top)
    {
        // Removes the strip of an earlier call, so two banners never lie on top of each other.
        HideBanner();
        _banner = SimAdArt.BuildBanner(EnsureCanvas().node, SimAdCreatives.Of(request.creative), top);
        // A full-screen advertisement covers the banner, as on a phone.
        _banner.SetAsFirstSibling();
    }

    public void HideBanner()
    {
        // The reference is dropped in either case; only a strip that still lives is destroyed.
        if (_banner != null && !_banner.isDestroyed) Node.Destroy(_banner);
        _banner = null;
    }
}

/// <summary>One full-screen simulated advertisement.</summary>
public sealed class SimAdView : Component
{
    /// <summary>
    /// A blank request until Build runs, so the format can be read without a null check.
    /// </summary>
    private AdViewRequest _request = new();
    private Action<AdViewResult>? _onClosed;
    /// <summary>
    /// Clock readings stay in double and only their difference is narrowed to float, which keeps
    /// the countdown exact however long the program has been running.
    /// </summary>
    private double _startedAt;
    private bool _clicked, _finished;
    /// <summary>
    /// The progress fill and the reward mark stay null for interstitial and app-open
    /// advertisements, so their uses test for null.
    /// </summary>
    private Node? _close, _countdown, _progressFill, _rewardDone;
    private string _countdownText = "";
    // The early-close question; the video stands still while it is asked.
    private Node? _question, _keepWatching, _leave;
    /// <summary>
    /// The first sums the questions already answered with "keep watching"; the second is when the
    /// latest question came up and counts only while that question is open.
    /// </summary>
    private double _pausedFor, _askedAt;

    public AdFormat format => _request.format;
    public Node? closeButton => _close;
    public Node? installButton { get; private set; }
    /// <summary>
    /// True from the start for a rewarded video, whose close button is never hidden; for the other
    /// formats only after the close delay.
    /// </summary>
    public bool closeOffered => _close != null && _close.activeSelf;
    /// <summary>
    /// Play time without the time spent on questions. Started at 100 and asked at 104, it reads 4
    /// for as long as the question is open; answered at 109, it reads 112 - 100 - 5 = 7 at 112.
    /// </summary>
    public float elapsed => (float)(Time.realtimeSinceStartupAsDouble - _startedAt - _pausedFor - (isAsking ? Time.realtimeSinceStartupAsDouble - _askedAt : 0));
    public string countdownText => _countdownText;
    /// <summary>A rewarded video closed early asks first: the reward needs the whole video.</summary>
    public bool isAsking => _question != null && _question.activeSelf;
    public Node? keepWatchingButton => _keepWatching;
    public Node? leaveButton => _leave;

    internal void Build(AdViewRequest request, Action<AdViewResult> onClosed)
    {
        _request = request;
        _onClosed = onClosed;
        _startedAt = Time.realtimeSinceStartupAsDouble;
        var creative = SimAdCreatives.Of(request.creative);
        SimAdArt.BuildCard(node, creative, request, out var install, out _close, out _countdown, out _progressFill, out _rewardDone);
        installButton = install;
        // A tap on install is only remembered for the result; it does not close the view.
        install.GetComponent<SimAdButton>()!.onClick = () => _clicked = true;
        _close.GetComponent<SimAdButton>()!.onClick = Close_OnClick;
        // Brings the card to its true state at once instead of at the next update: the countdown
        // gets its text, and a close delay of zero shows the button immediately.
        Refresh();
    }

    private void Close_OnClick()
    {
        // Interstitial and app-open advertisements count as watched whenever they are closed. A
        // rewarded one gets through only when its whole duration has played; before that the tap
        // leads to the question.
        if (WatchedEnough() || _request.format != AdFormat.Rewarded)
        {
            Finish(WatchedEnough());
            return;
        }
        Ask();
    }

    private void Ask()
    {
        // A repeated call while the question is open would move its start time forward, and the
        // pause up to then would be counted as watched.
        if (isAsking || _finished) return;
        // The panel is built at the first early close and reused later. It is built without texts,
        // so they are filled in before each showing.
        if (_question == null)
        {
            (_question, _keepWatching, _leave) = SimAdArt.BuildQuestion(node);
            _keepWatching.GetComponent<SimAdButton>()!.onClick = KeepWatching;
            _leave.GetComponent<SimAdButton>()!.onClick = () => Finish(false);
        }
        SimAdArt.SayQuestion(_question);
        // Read before the panel becomes active, because from that moment elapsed subtracts the
        // time since this reading.
        _askedAt = Time.realtimeSinceStartupAsDouble;
        _question.SetActive(true);
        _question.SetAsLastSibling();
    }

    /// <summary>Back to the video, from where it stood when the question came up.</summary>
    private void KeepWatching()
    {
        if (!isAsking) return;
        // Adds the open question's time to the sum before hiding the panel ends its live
        // subtraction, so the play time continues without a jump.
        _pausedFor += Time.realtimeSinceStartupAsDouble - _askedAt;
        _question!.SetActive(false);
    }

    /// <summary>
    /// For a rewarded video this is what earns the reward; a duration of zero or less is met at
    /// once.
    /// </summary>
    private bool WatchedEnough() => _request.format != AdFormat.Rewarded || elapsed >= _request.duration;

    protected override void Update() => Refresh();

    private void Refresh()
    {
        // Before Build there is no close button to update, and after Finish the nodes are on their
        // way out.
        if (_finished || _close == null) return;
        // Read once so that countdown, progress and close button agree. It stands still while the
        // question is open, which freezes all three.
        float t = elapsed;
        if (_request.format == AdFormat.Rewarded)
        {
            float left = Math.Max(0, _request.duration - t);
            bool done = left <= 0;
            // Rounded up, so the text never shows 0 before the reward is earned: 14.8 seconds left
            // reads 15, and 0.3 reads 1.
            SetCountdown(done ? "REWARD EARNED" : "REWARD IN " + (int)Math.Ceiling(left));
            // The fill's right anchor is the played share of the track: 5 of 20 seconds gives
            // 0.25. A duration of zero or less shows a full bar and avoids the division.
            if (_progressFill?.rectTransform is { } fill)
                fill.anchorMax = new Vector2(_request.duration <= 0 ? 1 : Math.Clamp(t / _request.duration, 0, 1), 1);
            _rewardDone?.SetActive(done);
            // Closing early asks first; the button brightens once the reward is earned.
            var img = _close.GetComponent<Image>();
            if (img != null) img.color = done ? Color.white : new Color(1, 1, 1, 0.55f);
        }
        else
        {
            float left = Math.Max(0, _request.closeDelay - t);
            // With a delay of 3, at 2.4 seconds the button is hidden and the text is 1; from 3 on
            // the button is active and the text is empty.
            _close.SetActive(left <= 0);
            SetCountdown(left > 0 ? ((int)Math.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
        }
    }

    private void SetCountdown(string text)
    {
        // This runs on every update while the text changes about once a second, and setting it
        // renders a new sprite, so an unchanged text stops here.
        if (_countdown == null || text == _countdownText) return;
        _countdownText = text;
        SimAdArt.SetText(_countdown, text);
    }

    /// <summary>Closes the view; <paramref name="watched"/> says whether a rewarded one earned its reward.</summary>
    public void Finish(bool watched)
    {
        // Close, the question's leave button and the presenter can all end a view; only the first
        // call counts, so the result is reported once.
        if (_finished) return;
        _finished = true;
        var cb = _onClosed;
        _onClosed = null;
        Node.Destroy(node);
        // Comes last, with the view already finished and its node handed over for destruction,
        // since the callback may present another advertisement straight away.
        cb?.Invoke(new AdViewResult(watched, _clicked));
    }
}

/// <summary>The drawing of the simulated advertisements, kept apart so the look can change without touching the logic.</summary>
public static class SimAdArt
{
    /// <summary>
    /// With equal anchors the size is absolute; with anchors apart it is added to the span between
    /// them, so a negative value insets the box. Taps pass through unless raycast is set, which
    /// keeps decoration from blocking the button beneath it.
    /// </summary>
    private static Node Box(string name, Node parent, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, bool raycast = false)
    {
        var n = new Node(name, parent);
        var img = n.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = raycast;
        var rt = n.rectTransform!;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return n;
    }

    private static Node Stretched(string name, Node parent, Color color, bool raycast = false) =>
        Box(name, parent, color, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, raycast);

    /// <summary>A line of pixel text centred on its node; <paramref name="scale"/> UI units per font pixel.</summary>
    public static Node Text(string name, Node parent, string text, float scale, Color color, Vector2 anchor, Vector2 pos)
    {
        var n = Box(name, parent, color, anchor, anchor, pos, PixelText.Measure(text, scale));
        // The scale is kept on the node so that a later SetText can size a new text the same way.
        n.tag = scale;
        SetText(n, text);
        return n;
    }

    public static void SetText(Node n, string text)
    {
        var img = n.GetComponent<Image>();
        if (img == null) return;
        float scale = n.tag is float s ? s : 6f;
        // An empty text hides the image instead of rendering a sprite without content; the next
        // real text enables it again.
        if (string.IsNullOrEmpty(text)) { img.enabled = false; return; }
        img.enabled = true;
        img.sprite = new Sprite(PixelText.Render(text));
        // The box follows the length of the text, so font pixels keep their size and are not
        // stretched when a countdown loses a digit.
        n.rectTransform!.sizeDelta = PixelText.Measure(text, scale);
    }

    private static Node Button(string name, Node parent, Color color, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var n = Box(name, parent, color, anchor, anchor, pos, size, raycast: true);
        n.AddComponent<SimAdButton>();
        return n;
    }

    private static void Bands(Node parent, string[] colours, bool vertical)
    {
        for (int i = 0; i < colours.Length; i++)
        {
            // Each band takes an equal share. Of five, the second runs from 0.2 to 0.4: across,
            // that is its place from the left; vertically it is turned over to 0.6 to 0.8 from the
            // bottom, so the first colour is on top.
            float a = i / (float)colours.Length, b = (i + 1) / (float)colours.Length;
            var band = Stretched("Band" + i, parent, Color.FromHex(colours[i]));
            var rt = band.rectTransform!;
            rt.anchorMin = vertical ? new Vector2(0, 1 - b) : new Vector2(a, 0);
            rt.anchorMax = vertical ? new Vector2(1, 1 - a) : new Vector2(b, 1);
        }
    }

    private static Node Cross(string name, Node parent, Vector2 anchor, Vector2 pos, float size)
    {
        // The ring and the two bars take no taps, so the white square receives them over its full
        // size. The ring covers 86 percent of it, which leaves a white rim.
        var button = Button(name, parent, Color.white, anchor, pos, new Vector2(size, size));
        Box("Ring", button, new Color(0.15f, 0.1f, 0.2f, 1), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.86f, size * 0.86f));
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = Box("Bar", button, Color.white, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.62f, size * 0.13f));
            bar.localRotation = angle;
        }
        return button;
    }

    /// <summary>
    /// Siblings are drawn in the order they are made, so moving a block changes what covers what.
    /// Progress fill and reward mark are returned only for a rewarded request and are null
    /// otherwise.
    /// </summary>
    public static void BuildCard(Node root, SimAdCreatives.Creative creative, AdViewRequest request,
        out Node install, out Node close, out Node countdown, out Node? progressFill, out Node? rewardDone)
    {
        var accent = Color.FromHex(creative.accent);
        // Swallows taps so the game underneath cannot be used while the advertisement plays.
        Stretched("Backdrop", root, new Color(0.06f, 0.04f, 0.1f, 0.94f), raycast: true);
        var card = Stretched("Creative", root, Color.clear);
        // This node only groups the card's parts and draws nothing itself.
        card.GetComponent<Image>()!.enabled = false;
        Bands(card, creative.colours, vertical: true);

        var emblem = Box("Emblem", card, accent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(420, 420));
        emblem.Landscape(SimAdLayout.Emblem);
        // Turns the square into a diamond; the inner squares are its children and turn with it.
        emblem.localRotation = 45;
        var inner = Box("EmblemInner", emblem, Color.FromHex(creative.colours[0]), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 250));
        Box("EmblemSpark", inner, Color.white, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));

        // Measuring at scale 1 gives the width in font pixels, so the division caps the title at
        // 980 units on its 1080-wide plate. A title 98 pixels wide gets scale 10; one of 70 or
        // fewer keeps the full 14.
        float titleScale = Math.Min(14f, 980f / PixelText.Measure(creative.title, 1).X);
        var plate = Box("TitlePlate", card, new Color(0, 0, 0, 0.28f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(1080, 300));
        plate.Landscape(SimAdLayout.TitlePlate);
        Text("Title", plate, creative.title, titleScale, Color.white, new Vector2(0.5f, 0.5f), new Vector2(0, 40));
        Text("Tagline", plate, creative.tagline, 5f, new Color(1, 1, 1, 0.85f), new Vector2(0.5f, 0.5f), new Vector2(0, -90));

        install = Button("Install", card, accent, new Vector2(0.5f, 0), new Vector2(0, 360), new Vector2(640, 160));
        install.Landscape(SimAdLayout.Install, anchor: new Vector2(0.5f, 0));
        Text("Label", install, request.format == AdFormat.AppOpen ? "PLAY NOW" : "INSTALL", 9f, Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero);

        var badge = Box("AdBadge", card, new Color(1, 0.86f, 0.3f, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(110, -80), new Vector2(150, 80));
        Text("Label", badge, "AD", 7f, new Color(0.15f, 0.1f, 0.2f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero);
        // Small print and the countdown sit on dark plates: the creatives' bands run from near-black to near-white.
        var networkSize = PixelText.Measure(request.networkName, 3.5f);
        // The centre moves with half the text's width, so the left edge stays put for a name of
        // any length. A name 200 wide is centred at 310 and its plate starts at 196, clear of the
        // badge, which ends at 185.
        var networkPlate = Box("NetworkPlate", card, new Color(0.15f, 0.1f, 0.2f, 0.72f), new Vector2(0, 1), new Vector2(0, 1),
            new Vector2(110 + networkSize.X / 2 + 100, -80), networkSize + new Vector2(28, 20));
        Text("Network", networkPlate, request.networkName, 3.5f, Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero);

        close = Cross("Close", card, new Vector2(1, 1), new Vector2(-100, -90), 120);
        progressFill = null;
        rewardDone = null;
        if (request.format == AdFormat.Rewarded)
        {
            // Spans the card's width less 120 units, 60 on each side. The fill inside starts with
            // its right anchor at 0, so it is empty until Refresh moves it.
            var track = Box("Progress", card, new Color(0, 0, 0, 0.35f), new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -190), new Vector2(-120, 26));
            var fill = Stretched("Fill", track, accent);
            fill.rectTransform!.anchorMax = new Vector2(0, 1);
            progressFill = fill;
            var countdownPlate = Box("CountdownPlate", card, new Color(0.15f, 0.1f, 0.2f, 0.72f), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(640, 100));
            countdownPlate.Landscape(SimAdLayout.Countdown, anchor: new Vector2(0.5f, 1));
            countdown = Text("Countdown", countdownPlate, "REWARD IN " + (int)Math.Ceiling(request.duration), 7f, Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero);
            var done = Box("RewardEarned", card, new Color(0.2f, 0.85f, 0.55f, 1), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 620), new Vector2(420, 110));
            done.Landscape(SimAdLayout.RewardEarned, anchor: new Vector2(0.5f, 0));
            Text("Label", done, "+ REWARD", 7f, Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero);
            done.SetActive(false);
            rewardDone = done;
        }
        else
        {
            // Same corner, place and size as the close button, which therefore hides the plate
            // completely once it is shown.
            var countdownPlate = Box("CountdownPlate", card, new Color(0.15f, 0.1f, 0.2f, 0.72f), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-100, -90), new Vector2(120, 120));
            // Under the close button, which takes the same corner once the countdown ends.
            countdownPlate.SetSiblingIndex(close.siblingIndex);
            countdown = Text("Countdown", countdownPlate, "", 8f, Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero);
            close.SetActive(false);
        }
    }

    /// <summary>
    /// The question a rewarded video asks when closed early: keep watching, or close without the reward. Unlike
    /// the advertisement itself it is the game speaking, so it reads in the player's language.
    /// </summary>
    public static (Node panel, Node keepWatching, Node leave) BuildQuestion(Node root)
    {
        // Covers the whole view and takes taps, so the close and install buttons below cannot be
        // pressed while the question is open.
        var panel = Stretched("Question", root, new Color(0.06f, 0.04f, 0.1f, 0.8f), raycast: true);
        // SayQuestion finds this card and the nodes in it by name; a name changed here alone would
        // leave its text empty without an error.
        var card = Box("Card", panel, Color.FromHex("#FFF4FA"), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 620));
        card.Landscape(Vector2.Zero, size: SimAdLayout.QuestionCard);
        var ink = new Color(0.2f, 0.1f, 0.25f, 1);
        Words("Title", card, new Vector2(0, 205), new Vector2(820, 110), 62, ink, FontKind.Title).Landscape(new Vector2(0, 170), size: SimAdLayout.QuestionText);
        Words("Body", card, new Vector2(0, 85), new Vector2(820, 120), 44, ink, FontKind.Regular).Landscape(new Vector2(0, 50), size: SimAdLayout.QuestionText);
        // Side by side in a wide window: keep watching on the right, where the eye ends.
        var keep = Button("KeepWatching", card, Color.FromHex("#37C6A8"), new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(640, 130));
        keep.Landscape(new Vector2(SimAdLayout.AnswerGap, -150), size: SimAdLayout.Answer);
        Words("Label", keep, Vector2.Zero, new Vector2(600, 110), 56, Color.white, FontKind.Title).Landscape(Vector2.Zero, size: SimAdLayout.AnswerText);
        var leave = Button("Leave", card, Color.FromHex("#D9D0E0"), new Vector2(0.5f, 0.5f), new Vector2(0, -230), new Vector2(640, 110));
        leave.Landscape(new Vector2(-SimAdLayout.AnswerGap, -150), size: SimAdLayout.Answer);
        Words("Label", leave, Vector2.Zero, new Vector2(600, 90), 42, ink, FontKind.Regular).Landscape(Vector2.Zero, size: SimAdLayout.AnswerText);
        // Must start hidden, because an active panel is what the view takes to mean that the
        // question is being asked.
        panel.SetActive(false);
        return (panel, keep, leave);
    }

    /// <summary>Puts the question's texts in the language chosen now; it is asked anew each time.</summary>
    public static void SayQuestion(Node panel)
    {
        var card = panel.Find("Card");
        if (card == null) return;
        Say(card.Find("Title"), "close_early_title", "Close the video now?");
        Say(card.Find("Body"), "close_early_body", "The reward needs the whole video.");
        Say(card.Find("KeepWatching")?.Find("Label"), "keep_watching", "Keep watching");
        Say(card.Find("Leave")?.Find("Label"), "close_no_reward", "Close: no reward");
    }

    private static void Say(Node? n, string key, string english)
    {
        // A missing node or label is passed over silently, which lets the caller hand in the
        // result of a failed search.
        if (n?.GetComponent<Label>() is not { } label) return;
        // Without loaded string tables (tools, single-screen tests) the English text stands in.
        label.text = Localization.TryGetString("Ads", key, out var text) ? text : english;
    }

    /// <summary>A wrapping label that shrinks to fit the longer languages; its text is set when asked.</summary>
    private static Node Words(string name, Node parent, Vector2 pos, Vector2 size, float fontSize, Color color, FontKind kind)
    {
        var label = Game.UITemplates.Text(parent, name, "", fontSize, color, kind, size, pos);
        label.bestFit = true;
        // The text may shrink to 55 percent of its design size, for example from 62 to 34.1, and
        // no further.
        label.minSize = fontSize * 0.55f;
        label.maxSize = fontSize;
        return label.node;
    }

    public static Node BuildBanner(Node canvas, SimAdCreatives.Creative creative, bool top)
    {
        const float height = SimAdLayout.BannerHeight, wide = SimAdLayout.LandscapeBannerHeight;
        var anchorY = top ? 1f : 0f;
        // The strip's centre lies half its height in from the chosen edge, so it sits flush with
        // the top or bottom. It takes taps, which keeps them from the game beneath.
        var strip = Box("SimBanner", canvas, Color.FromHex(creative.colours[1]), new Vector2(0, anchorY), new Vector2(1, anchorY),
            new Vector2(0, top ? -height / 2 : height / 2), new Vector2(0, height), raycast: true);
        strip.Landscape(new Vector2(0, top ? -wide / 2 : wide / 2), size: new Vector2(0, wide));
        strip.AddComponent<SimAdButton>();
        var bands = Stretched("Bands", strip, Color.clear);
        bands.GetComponent<Image>()!.enabled = false;
        Bands(bands, creative.colours, vertical: false);
        // The negative size leaves 20 units free on each side, so the coloured bands show as a
        // frame around the darkened middle.
        Box("Shade", strip, new Color(0, 0, 0, 0.3f), Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40, -40)).Landscape(Vector2.Zero, size: new Vector2(-24, -24));
        var badge = Box("AdBadge", strip, new Color(1, 0.86f, 0.3f, 1), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(100, 60));
        Text("Label", badge, "AD", 5f, new Color(0.15f, 0.1f, 0.2f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero);
        var title = Text("Title", strip, creative.title, 7f, Color.white, new Vector2(0.5f, 0.5f), new Vector2(40, 20));
        var tagline = Text("Tagline", strip, creative.tagline, 3.5f, new Color(1, 1, 1, 0.85f), new Vector2(0.5f, 0.5f), new Vector2(40, -35));
        // The wide strip is lower and long: title and tagline on one line, the tagline larger than the tall one's.
        var (titleAt, taglineAt) = SimAdLayout.BannerLine(title.rectTransform!.sizeDelta.X, PixelText.Measure(creative.tagline, SimAdLayout.BannerTaglineScale).X);
        title.Landscape(titleAt);
        // The sprite was rendered for the smaller scale and is only resized here, to the same
        // text's measure at the wide strip's scale.
        tagline.Landscape(taglineAt, size: PixelText.Measure(creative.tagline, SimAdLayout.BannerTaglineScale));
        return strip;
    }
}
