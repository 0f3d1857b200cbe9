using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The desktop window: a resizable portrait window with the reference space letterboxed in, 60 fps, the mouse as
/// the finger and Escape as the back key. Minimising or losing focus pauses, coming back resumes; closing the
/// window, SIGTERM and Ctrl+C quit through the engine so progress is saved. Between frames the loop sleeps to the
/// frame cap; while nothing of the window shows it draws nothing and ticks a few times a second.
/// </summary>
public sealed class RaylibHost
{
    public sealed class Options
    {
        public int width = 540, height = 960;
        public string? dataPath;
        public int? seed;
        /// <summary>Stop after this many frames (0: run until closed).</summary>
        public int frames;
        public bool hidden;
        /// <summary>Open at the size and place the window had when last closed, and remember it again at the end.</summary>
        public bool rememberWindow;
        public Action? boot;
        /// <summary>Called after every frame; return false to stop.</summary>
        public Func<bool>? afterFrame;
    }

    private static readonly (KeyboardKey rl, Key key)[] s_keys = BuildKeyMap();
    public RaylibBackend backend { get; } = new();
    public double firstFrameMsAfterProcessStart { get; private set; } = -1;
    /// <summary>
    /// CPU milliseconds of the last loop pass (input, game, layout, draw list, submit), leaving out the buffer swap,
    /// which waits for the GPU and the frame rate.
    /// </summary>
    public double cpuMsLastFrame { get; private set; }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        };
        // Relies on both enums listing these keys consecutively in the same order, so i = 2 pairs
        // C with C.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return list.ToArray();
    }

    /// <summary>Opens the window, boots the game and runs until it is closed. Returns the process exit code.</summary>
    public int Run(Options o)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: everything drawn is a textured quad whose picture antialiases its own edges, and under a
        // software GL four samples a pixel doubled the cost of every frame and the memory of the frame buffers.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (o.hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(o.width, o.height, Application.ProductName);
        if (!RL.IsWindowReady())
        {
            Log.Error("The window could not be opened (is a display available? try --headless)");
            return 1;
        }
        RL.SetExitKey(KeyboardKey.Null);
        unsafe { RL.SetSaveFileDataCallback(&RefuseFileWrite); }
        WindowEvents.Install();
        RL.SetWindowMinSize(180, 320);

        EngineRuntime.Reset(backend, new EngineRuntime.Options { dataPath = o.dataPath, seed = o.seed, headless = false });
        RaylibAudio.Install();
        WindowMode.available = true;
        Clipboard.read = static () => RL.GetClipboardText_();
        Clipboard.write = static t => RL.SetClipboardText(t);
        if (o.rememberWindow) RestoreWindow();
        ReadWindowSize();
        int monitor = RL.GetCurrentMonitor();
        Screen.refreshRate = RL.GetMonitorRefreshRate(monitor);
        // The loop sleeps to the frame cap itself (raylib's own wait ends in a busy spin).
        RL.SetTargetFPS(0);

        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Application.Quit(); });
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; Application.Quit(); });

        backend.firstFramePresented += () =>
        {
            firstFrameMsAfterProcessStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Log.Message($"First frame drawn {firstFrameMsAfterProcessStart:0} ms after process start");
        };

        try { o.boot?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Start-up failed"); }

        var clock = Stopwatch.StartNew();
        double last = 0;
        bool everFocused = RL.IsWindowFocused();
        bool paused = false;
        int frame = 0;
        int appliedFps = TargetFps();
        double nextFrameAt = 0;
        var work = new Stopwatch();
        while (!Application.quitRequested)
        {
            work.Restart();
            if (RL.WindowShouldClose() || WindowEvents.windowGone) break;
            FollowWindowMode();
            ReadWindowSize();
            PollInput();
            bool focused = RL.IsWindowFocused();
            everFocused |= focused;
            bool shouldPause = RL.IsWindowMinimized() || (everFocused && !focused);
            if (focused != Application.isFocused && everFocused) EngineLoop.SendFocus(focused);
            if (shouldPause != paused) { paused = shouldPause; EngineLoop.SendPause(paused); }
            appliedFps = TargetFps();

            double now = clock.Elapsed.TotalSeconds;
            // Nothing of the window shows: the game keeps ticking, slowly, and draws nothing.
            bool unseen = RL.IsWindowMinimized() || RL.IsWindowHidden() && !o.hidden;
            EngineLoop.Frame(now - last, draw: !unseen);
            cpuMsLastFrame = work.Elapsed.TotalMilliseconds - backend.swapMsLastFrame;
            last = now;
            frame++;
            if (o.afterFrame != null && !o.afterFrame()) break;
            if (o.frames > 0 && frame >= o.frames) break;
            // A drawn frame's swap polled the window's events; an undrawn one polls them here.
            if (unseen) RL.PollInputEvents();
            FrameCap.SleepUntilNext(clock, unseen ? FrameCap.UnseenFps : appliedFps, ref nextFrameAt);
        }
        EngineLoop.SendQuit();
        if (o.rememberWindow && !WindowEvents.windowGone) RememberWindow();
        backend.UnloadAll();
        RaylibAudio.Uninstall();
        RL.CloseWindow();
        return 0;
    }

    private static int TargetFps()
    {
        int fps = Application.targetFrameRate;
        return fps > 0 ? fps : Screen.refreshRate > 0 ? Screen.refreshRate : 60;
    }

    // ---------- the window's mode, cursor and remembered place ----------

    private static (int w, int h, int x, int y) s_windowed = (540, 960, int.MinValue, int.MinValue);
    private static bool s_handShown;

    private static void FollowWindowMode()
    {
        bool borderless = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!borderless)
        {
            var p = RL.GetWindowPosition();
            s_windowed = (RL.GetScreenWidth(), RL.GetScreenHeight(), (int)p.X, (int)p.Y);
        }
        if (WindowMode.fullscreen != borderless) RL.ToggleBorderlessWindowed();
        if (WindowMode.pointerOverPressable != s_handShown)
        {
            s_handShown = WindowMode.pointerOverPressable;
            RL.SetMouseCursor(s_handShown ? MouseCursor.PointingHand : MouseCursor.Default);
        }
    }

    private static void RestoreWindow()
    {
        if (WindowState.Load() is not { } st) return;
        var monitors = new List<(int x, int y, int w, int h)>();
        for (int i = 0; i < RL.GetMonitorCount(); i++)
        {
            var mp = RL.GetMonitorPosition(i);
            monitors.Add(((int)mp.X, (int)mp.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        RL.SetWindowSize(st.width, st.height);
        if (st.IsOnAny(monitors)) RL.SetWindowPosition(st.x, st.y);
        else if (monitors.Count > 0)
        {
            // Off every screen now (a monitor went away): centred on the first one.
            var m = monitors[Math.Min(st.monitor, monitors.Count - 1)];
            RL.SetWindowPosition(m.x + Math.Max(0, (m.w - st.width) / 2), m.y + Math.Max(0, (m.h - st.height) / 2));
        }
        WindowMode.fullscreen = st.fullscreen;
    }

    private static void RememberWindow()
    {
        var (w, h, x, y) = s_windowed;
        new WindowState(w, h, x, y, RL.GetCurrentMonitor(), WindowMode.fullscreen).Save();
    }

    private static void ReadWindowSize()
    {
        // At least 1, so a window reporting size 0 cannot give the engine an empty screen.
        Screen.width = Math.Max(1, RL.GetScreenWidth());
        Screen.height = Math.Max(1, RL.GetScreenHeight());
    }

    /// <summary>
    /// NaN equals nothing, so the first poll always feeds a move. World positions are compared, so
    /// a resize that shifts the mapping also counts as a move while the mouse rests.
    /// </summary>
    private static System.Numerics.Vector2 s_lastMouse = new(float.NaN, float.NaN);

    private static readonly Dictionary<int, Key> s_keyOf = s_keys.ToDictionary(k => (int)k.rl, k => k.key);
    private static readonly List<WindowEvents.Event> s_events = new();

    private static void PollInput()
    {
        if (WindowEvents.hooked) FeedWindowEvents();
        else PollButtonsAndKeys();
        var m = RL.GetMousePosition();
        FeedMove(Screen.ScreenToWorld(m.X, m.Y));
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0) Input.FeedScroll(wheel);
        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed()) Input.FeedText(cp);
        FeedGamepad();
        if (RL.IsFileDropped()) FileDrop.Report(RL.GetDroppedFiles());
    }

    private static readonly GamepadKeys s_pad = new();
    private static readonly Stopwatch s_padClock = Stopwatch.StartNew();

    private static void FeedGamepad()
    {
        var p = default(GamepadKeys.Pad);
        if (RL.IsGamepadAvailable(0))
        {
            bool B(GamepadButton b) => RL.IsGamepadButtonDown(0, b);
            p = new GamepadKeys.Pad(B(GamepadButton.LeftFaceUp), B(GamepadButton.LeftFaceDown), B(GamepadButton.LeftFaceLeft),
                B(GamepadButton.LeftFaceRight), B(GamepadButton.RightFaceDown), B(GamepadButton.RightFaceRight),
                B(GamepadButton.LeftTrigger1), B(GamepadButton.RightTrigger1),
                RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }
        foreach (var (key, down) in s_pad.Step(p, s_padClock.Elapsed.TotalSeconds)) Input.FeedKey(key, down);
    }

    private static void FeedMove(System.Numerics.Vector2 world)
    {
        if (world != s_lastMouse) { Input.FeedPointerMove(world); s_lastMouse = world; }
    }

    // Each event where it happened, so a press and release within one frame make one click at the right spot.
    private static void FeedWindowEvents()
    {
        WindowEvents.Drain(s_events);
        foreach (var e in s_events)
        {
            if (e.mouse)
            {
                if (e.code != (int)MouseButton.Left) continue;
                var world = Screen.ScreenToWorld(e.pixel.X, e.pixel.Y);
                FeedMove(world);
                if (e.action == WindowEvents.Press) Input.FeedPointerDown(world);
                else if (e.action == WindowEvents.Release) Input.FeedPointerUp(world);
            }
            else if (s_keyOf.TryGetValue(e.code, out var key))
            {
                if (e.action == WindowEvents.Repeat) Input.FeedKey(key, false);
                Input.FeedKey(key, e.action != WindowEvents.Release);
            }
        }
        s_events.Clear();
    }

    // Without the hooks: raylib's per-frame state, plus its queue of pressed keys for keys already let go.
    private static void PollButtonsAndKeys()
    {
        var m = RL.GetMousePosition();
        var world = Screen.ScreenToWorld(m.X, m.Y);
        FeedMove(world);
        if (RL.IsMouseButtonPressed(MouseButton.Left)) Input.FeedPointerDown(world);
        if (RL.IsMouseButtonReleased(MouseButton.Left)) Input.FeedPointerUp(world);
        foreach (var (rl, key) in s_keys)
        {
            if (RL.IsKeyPressed(rl)) Input.FeedKey(key, true);
            else if (RL.IsKeyPressedRepeat(rl)) { Input.FeedKey(key, false); Input.FeedKey(key, true); }
            else if (RL.IsKeyReleased(rl)) Input.FeedKey(key, false);
        }
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if (s_keyOf.TryGetValue(k, out var key) && !RL.IsKeyDown((KeyboardKey)k) && !RL.IsKeyReleased((KeyboardKey)k))
            { Input.FeedKey(key, true); Input.FeedKey(key, false); }
    }

    // raylib writes files only for its own screenshot key; the game writes through its own storage.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static unsafe CBool RefuseFileWrite(sbyte* fileName, void* data, int size)
    {
        Log.Warning($"raylib file write refused: {Marshal.PtrToStringUTF8((IntPtr)fileName)}");
        return false;
    }
}
