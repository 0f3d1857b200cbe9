namespace Engine;

/// <summary>Where in the frame a system runs.</summary>
public enum FramePhase
{
    /// <summary>After the main-thread queue and input, before fixed steps and updates.</summary>
    EarlyUpdate,
    /// <summary>After component Update and coroutine resumption (tweens live here).</summary>
    AfterUpdate,
    /// <summary>After LateUpdate, before drawing (layout lives here).</summary>
    PreDraw,
    /// <summary>After drawing, with end-of-frame coroutines.</summary>
    EndOfFrame,
}

/// <summary>An engine-wide service updated once per frame (tweens, layout, audio).</summary>
public interface IEngineSystem
{
    FramePhase phase { get; }
    /// <summary>Lower runs first within a phase.</summary>
    int order { get; }
    void Tick();
}

/// <summary>What a host must provide to draw and capture frames.</summary>
public abstract class Backend
{
    public static Backend? current { get; internal set; }
    public abstract bool drawsFrames { get; }
    /// <summary>Set by the loop before <see cref="Present"/> when a capture of this frame is wanted.</summary>
    public bool captureThisFrame { get; set; }
    /// <summary>Draws the frame's list (letterboxed into the window).</summary>
    public abstract void Present(DrawList list);
    /// <summary>Grabs the frame just drawn as RGBA8, top row first.</summary>
    public abstract byte[]? CaptureFrame(out int width, out int height);
    public virtual void ReleaseTexture(Texture t) { }
    /// <summary>Pictures likely to be drawn soon (built screens not shown yet): uploaded in frames with time to spare.</summary>
    public virtual void UploadAhead(IEnumerable<Texture> textures) { }
}

/// <summary>
/// One frame, in this order (documented because game code relies on it):
/// <list type="number">
/// <item>clock advances; main-thread queue drains (HTTP completions, posted work), then finished picture work;</item>
/// <item>keyboard state, then pointer events dispatched; scene loads advance;</item>
/// <item>EarlyUpdate systems;</item>
/// <item>fixed steps of 0.02 s of game time: FixedUpdate, then coroutines waiting for a fixed step;</item>
/// <item>Start of components enabled since the last frame; Update; coroutines (next frame, seconds, until);</item>
/// <item>AfterUpdate systems (tweens); LateUpdate; PreDraw systems (layout);</item>
/// <item>draw and present; captures requested this frame;</item>
/// <item>end-of-frame coroutines and EndOfFrame systems; deferred destroys; preferences written if changed.</item>
/// </list>
/// </summary>
public static class EngineLoop
{
    private static readonly List<IEngineSystem> s_systems = new();
    private static readonly List<IEngineSystem>[] s_byPhase = { new(), new(), new(), new() };
    private static float s_fixedAccumulator;
    private static readonly DrawList s_drawList = new();
    private static readonly List<Action<byte[], int, int>> s_captureRequests = new();
    private static readonly List<Action<byte[], int, int>> s_captureScratch = new();

    public static DrawList drawList => s_drawList;
    /// <summary>Build the draw list even with a backend that does not draw (tests that inspect what is drawn).</summary>
    public static bool buildDrawListHeadless { get; set; }

    public static void AddSystem(IEngineSystem system)
    {
        if (s_systems.Contains(system)) return;
        s_systems.Add(system);
        var list = s_byPhase[(int)system.phase];
        int at = list.Count;
        while (at > 0 && list[at - 1].order > system.order) at--;
        list.Insert(at, system);
    }

    public static void RemoveSystem(IEngineSystem system)
    {
        if (!s_systems.Remove(system)) return;
        s_byPhase[(int)system.phase].Remove(system);
    }

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in s_systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Asks for the next drawn frame as RGBA8 pixels (top row first).</summary>
    public static void CaptureNextFrame(Action<byte[], int, int> onCaptured) => s_captureRequests.Add(onCaptured);

    internal static void Reset()
    {
        s_systems.Clear();
        foreach (var l in s_byPhase) l.Clear();
        s_fixedAccumulator = 0;
        s_captureRequests.Clear();
        s_drawList.Clear();
        buildDrawListHeadless = false;
    }

    private static void RunSystems(FramePhase phase)
    {
        var list = s_byPhase[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Tick(); }
            catch (Exception e) { Log.Exception(e, $"System {list[i].GetType().Name}"); }
        }
    }

    /// <summary>
    /// Runs one frame of <paramref name="realSeconds"/> of real time. With <paramref name="draw"/> false (a window no
    /// one can see) the frame runs but builds and presents nothing; captures wait for a drawn frame.
    /// </summary>
    public static void Frame(double realSeconds, bool draw = true)
    {
        Time.BeginFrame(realSeconds);
        MainThread.Drain();
        // Headless, every frame takes all finished pictures, so a stepped clock does not race the workers.
        PictureWork.HandOver(all: Backend.current is not { drawsFrames: true });
        // Before input, so this frame's pointer positions map into the space the nodes are now in.
        Arrangements.Refresh();
        Input.BeginFrame();
        EventSystem.ProcessFrame();
        EventSystem.ProcessScroll();
        KeyboardFocus.ProcessFrame();
        Scenes.Tick();
        RunSystems(FramePhase.EarlyUpdate);

        s_fixedAccumulator += Time.deltaTime;
        int guard = 0;
        while (s_fixedAccumulator >= Time.fixedDeltaTime - 1e-6f && guard++ < 20)
        {
            s_fixedAccumulator -= Time.fixedDeltaTime;
            Time.AdvanceFixed();
            Lifecycle.RunPendingStarts();
            Lifecycle.RunFixedUpdates();
            Coroutines.ResumeAfterFixed();
        }
        if (guard >= 20) s_fixedAccumulator = 0;

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdates();
        Coroutines.ResumeAfterUpdate();
        RunSystems(FramePhase.AfterUpdate);
        Lifecycle.RunLateUpdates();
        RunSystems(FramePhase.PreDraw);

        var backend = Backend.current;
        if (draw) Draw(backend);
        if (draw && s_captureRequests.Count > 0 && backend != null)
        {
            s_captureScratch.Clear();
            s_captureScratch.AddRange(s_captureRequests);
            s_captureRequests.Clear();
            var px = backend.CaptureFrame(out int w, out int h);
            foreach (var cb in s_captureScratch)
            {
                try { if (px != null) cb(px, w, h); }
                catch (Exception e) { Log.Exception(e, "Frame capture callback"); }
            }
        }

        Coroutines.ResumeEndOfFrame();
        RunSystems(FramePhase.EndOfFrame);
        Lifecycle.FlushDestroys();
        Input.EndFrame();
        Prefs.Save();
    }

    private static void Draw(Backend? backend)
    {
        if (backend == null || !(backend.drawsFrames || buildDrawListHeadless)) return;
        SceneRenderer.Build(s_drawList);
        backend.captureThisFrame = s_captureRequests.Count > 0;
        try { backend.Present(s_drawList); }
        catch (Exception e) { Log.Exception(e, "Drawing the frame"); }
    }

    /// <summary>
    /// Lays out and draws the tree as it stands, outside a frame: nothing updates, starts or ticks. Start-up uses it
    /// to put the first screen up before the slower start-up work runs.
    /// </summary>
    public static void DrawNow()
    {
        var backend = Backend.current;
        if (backend == null || !backend.drawsFrames) return;
        Arrangements.Refresh();
        RunSystems(FramePhase.PreDraw);
        Draw(backend);
    }

    // ---------- application messages ----------

    public static void SendPause(bool paused)
    {
        if (Application.isPaused == paused) return;
        Application.isPaused = paused;
        Lifecycle.Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");
        if (paused) Prefs.Save();
    }

    public static void SendFocus(bool focused)
    {
        if (Application.isFocused == focused) return;
        Application.isFocused = focused;
        Lifecycle.Broadcast(c => c.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    /// <summary>Quit reaches every component first; then every scene is torn down.</summary>
    public static void SendQuit()
    {
        if (Application.isQuitting) return;
        Application.isQuitting = true;
        Lifecycle.Broadcast(c => c.OnApplicationQuit(), "OnApplicationQuit");
        Prefs.Save();
        DataFile.FlushFolderSyncs();
        Scenes.DestroyEverything();
        Lifecycle.FlushDestroys();
        Application.isPlaying = false;
    }
}

/// <summary>Resets every piece of engine state, so each run (and each test) starts from nothing.</summary>
public static class EngineRuntime
{
    /// <summary>Other layers hang their own static resets here.</summary>
    public static event Action? onReset;

    public sealed class Options
    {
        public string? dataPath;
        public int? seed;
        public DateTime? startUtc;
        public bool headless = true;
    }

    public static void Reset(Backend backend, Options options)
    {
        MainThread.Bind();
        MainThread.Clear();
        Lifecycle.Reset();
        Coroutines.Reset();
        EngineLoop.Reset();
        Input.Reset();
        EventSystem.Reset();
        KeyboardFocus.Reset();
        Templates.Reset();
        Arrangements.Reset();
        Resources.Reset();
        Application.Reset();
        Vibration.Reset();
        WindowMode.Reset();
        Clipboard.Reset();
        FileDrop.Reset();
        Prefs.Reset();
        Application.SetDataPath(options.dataPath);
        Application.isHeadless = options.headless;
        Application.isPlaying = true;
        Time.Reset(options.startUtc ?? DateTime.UtcNow);
        if (options.seed is int s) Rng.Seed(s); else Rng.Seed(Environment.TickCount);
        Scenes.Reset();
        Backend.current = backend;
        onReset?.Invoke();
    }
}
