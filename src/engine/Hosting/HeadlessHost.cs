using System.Numerics;

namespace Engine;

/// <summary>Draws nothing; frames can still be "captured" as a blank reference-size image.</summary>
public sealed class HeadlessBackend : Backend
{
    public override bool drawsFrames => false;
    public int framesPresented { get; private set; }
    public override void Present(DrawList list) => framesPresented++;

    public override byte[]? CaptureFrame(out int width, out int height)
    {
        width = Screen.width; height = Screen.height;
        return new byte[width * height * 4];
    }
}

/// <summary>
/// Runs the engine without a window and without native code, stepping the clock by hand. Tests use it to play
/// screens: inject taps and keys, step frames, query the tree.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrame = 1f / 60f;
    public static readonly DateTime DefaultStartUtc = new(2026, 1, 15, 12, 0, 0, DateTimeKind.Utc);

    public HeadlessBackend backend { get; } = new();
    public string dataPath { get; }
    private readonly bool _ownsDataPath;
    private bool _disposed;

    private HeadlessHost(string? dataPath, int? seed, DateTime? startUtc, int width, int height)
    {
        _ownsDataPath = dataPath == null;
        this.dataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "vr-test-" + Guid.NewGuid().ToString("N")[..12]);
        EngineRuntime.Reset(backend, new EngineRuntime.Options
        {
            dataPath = this.dataPath,
            seed = seed ?? 12345,
            startUtc = startUtc ?? DefaultStartUtc,
            headless = true,
        });
        Screen.width = width; Screen.height = height; Screen.refreshRate = 60;
        Arrangements.Refresh();
        Application.recordUrlsOnly = true;
    }

    /// <summary>Resizes the pretend window, as a player dragging its edge; the arrangement follows on the next frame.</summary>
    public void Resize(int width, int height) => Screen.SetSize(width, height);

    /// <summary>Resets the engine and starts a host. A fresh temp data folder is used unless one is given.</summary>
    public static HeadlessHost Start(string? dataPath = null, int? seed = null, DateTime? startUtc = null, int width = 540, int height = 960) =>
        new(dataPath, seed, startUtc, width, height);

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    public void Frame(float dt = DefaultFrame) => EngineLoop.Frame(dt);

    public void StepFrames(int n, float dt = DefaultFrame)
    {
        for (int i = 0; i < n; i++) EngineLoop.Frame(dt);
    }

    /// <summary>Advances <paramref name="seconds"/> in frames of at most <paramref name="dt"/>.</summary>
    public void Step(float seconds, float dt = DefaultFrame)
    {
        if (seconds <= 0) { EngineLoop.Frame(0); return; }
        int n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        float each = seconds / n;
        for (int i = 0; i < n; i++) EngineLoop.Frame(each);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false after <paramref name="maxSeconds"/> of stepped time.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f, float dt = DefaultFrame)
    {
        for (float t = 0; t <= maxSeconds; t += dt)
        {
            if (condition()) return true;
            EngineLoop.Frame(dt);
        }
        return condition();
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, waiting in real time for outside work (sockets).</summary>
    public bool StepUntilReal(Func<bool> condition, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            EngineLoop.Frame(DefaultFrame);
            Thread.Yield();
        }
        return condition();
    }

    // ---------- input ----------

    /// <summary>Centre of a node's rectangle in world space (its position when it has no rectangle).</summary>
    public static Vector2 CenterOf(Node node)
    {
        var rt = node.rectTransform;
        if (rt == null) return node.position2;
        return node.TransformPoint(rt.rect.center);
    }

    /// <summary>Presses and releases at a node's centre, one frame each.</summary>
    public void Tap(Node node)
    {
        if (!IsVisible(node)) Log.Warning($"Tap on '{node.path}', which is not visible");
        TapAt(CenterOf(node));
    }

    public void Tap(Component c) => Tap(c.node);

    public void TapAt(Vector2 world)
    {
        Input.FeedPointerMove(world);
        Input.FeedPointerDown(world);
        Frame();
        Input.FeedPointerUp(world);
        Frame();
    }

    public void PointerDown(Vector2 world) { Input.FeedPointerMove(world); Input.FeedPointerDown(world); Frame(); }
    public void PointerMove(Vector2 world) { Input.FeedPointerMove(world); Frame(); }
    public void PointerUp(Vector2 world) { Input.FeedPointerUp(world); Frame(); }

    /// <summary>Drags from one point to another in <paramref name="steps"/> frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        PointerDown(from);
        for (int i = 1; i <= steps; i++) PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        PointerUp(to);
    }

    public void PressKey(Key key)
    {
        Input.FeedKey(key, true);
        Frame();
        Input.FeedKey(key, false);
        Frame();
    }

    public void Back() => PressKey(Key.Escape);

    public void Type(string text) { Input.FeedText(text); Frame(); }

    public void Pause(bool paused) => EngineLoop.SendPause(paused);
    public void Focus(bool focused) => EngineLoop.SendFocus(focused);
    public void Quit() => EngineLoop.SendQuit();

    // ---------- queries ----------

    /// <summary>A node by path from a root ("Canvas/Home/PKButton"), searching every loaded scene.</summary>
    public Node? Find(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in Scenes.AllRoots())
            if (r.name == first) { var f = slash < 0 ? r : r.Find(path[(slash + 1)..]); if (f != null) return f; }
        return Objects.FindNode(path);
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class => Objects.FindObjectOfType<T>(includeInactive);
    public T[] FindComponents<T>(bool includeInactive = false) where T : class => Objects.FindObjectsOfType<T>(includeInactive);

    /// <summary>
    /// Visible to a player: active, not faded out by canvas groups, inside the reference screen, not clipped away by a mask.
    /// </summary>
    public static bool IsVisible(Node node)
    {
        if (node.isDestroyed || !node.activeInHierarchy) return false;
        float alpha = 1f;
        for (var n = node; n != null; n = n.parent)
        {
            var g = n.GetComponent<CanvasGroup>();
            if (g != null && g.enabled) { alpha *= g.alpha; if (g.ignoreParentGroups) break; }
        }
        if (alpha <= 0.01f) return false;
        var rt = node.rectTransform;
        if (rt == null) return true;
        var wr = rt.worldRect;
        if (wr.width <= 0 || wr.height <= 0) return false;
        var screen = new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        if (!screen.Overlaps(wr)) return false;
        for (var p = node.parent; p != null; p = p.parent)
            foreach (var c in p.components)
                if (c is IClipRegion cr && c.enabled && cr.clipActive && !cr.GetClipRect().Overlaps(wr)) return false;
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!Application.isQuitting) EngineLoop.SendQuit();
        Backend.current = null;
        if (_ownsDataPath)
        {
            try { Directory.Delete(dataPath, recursive: true); } catch { /* temp folder; leave it if busy */ }
        }
    }
}
