using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Every mouse-button and key change of the window, in the order the window system delivered it. raylib keeps
/// only the state at each poll, so a press and release between two polls (a quick click, a tapped key) would
/// vanish; these callbacks sit in front of raylib's own and pass every event on to it. F12 stops here, so
/// raylib never writes its screenshot file. Also turns the X errors of a window destroyed from outside into
/// a close request instead of the X library's exit.
/// </summary>
internal static unsafe class WindowEvents
{
    internal readonly record struct Event(bool mouse, int code, int action, Vector2 pixel);

    public const int Release = 0, Press = 1, Repeat = 2;
    private const int KeyF12 = 301;

    private static readonly List<Event> s_events = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_prevMouse;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> s_prevKey;
    private static volatile bool s_windowGone;

    /// <summary>True once the callbacks are in place; otherwise the host falls back to polling raylib's state.</summary>
    public static bool hooked { get; private set; }
    /// <summary>The X server reported the window as gone (destroyed by someone else).</summary>
    public static bool windowGone => s_windowGone;

    public static bool Install()
    {
        InstallXErrorHandler();
        var syms = NativeSymbols.Resolve("InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwGetCurrentContext");
        if (syms == null) { Log.Warning("Window events are polled: quick clicks inside one frame may be lost"); return false; }
        var window = (IntPtr)RL.GetWindowHandle();
        var current = ((delegate* unmanaged[Cdecl]<IntPtr>)syms["glfwGetCurrentContext"])();
        if (window == IntPtr.Zero || window != current) { Log.Warning("Window events are polled: the window handle did not check out"); return false; }

        var setMouse = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)syms["glfwSetMouseButtonCallback"];
        var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)syms["glfwSetKeyCallback"];
        s_prevMouse = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setMouse(window,
            (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton);
        s_prevKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(window,
            (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        hooked = true;
        return true;
    }

    /// <summary>Hands over what arrived since the last call, oldest first.</summary>
    public static void Drain(List<Event> into)
    {
        into.AddRange(s_events);
        s_events.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (s_prevMouse != null) s_prevMouse(window, button, action, mods);
        try
        {
            // raylib's cursor callback has run for every motion before this event, so this is where it happened.
            var m = RL.GetMousePosition();
            s_events.Add(new Event(true, button, action, new Vector2(m.X, m.Y)));
        }
        catch (Exception e) { Log.Exception(e, "Mouse button event"); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (key != KeyF12 && s_prevKey != null) s_prevKey(window, key, scancode, action, mods);
        try { s_events.Add(new Event(false, key, action, default)); }
        catch (Exception e) { Log.Exception(e, "Key event"); }
    }

    // ---------- a window destroyed from outside ----------

    private static bool s_xHandlerInstalled;

    private static void InstallXErrorHandler()
    {
        if (s_xHandlerInstalled || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var fn)) return;
        var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)fn;
        set((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError);
        s_xHandlerInstalled = true;
    }

    private const byte BadWindow = 3, BadDrawable = 9;
    private static int s_otherErrors;

    // XErrorEvent: int type; Display* display; XID resourceid; unsigned long serial; unsigned char error_code, request_code.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnXError(IntPtr display, IntPtr ev)
    {
        byte code = Marshal.ReadByte(ev, 32), request = Marshal.ReadByte(ev, 33);
        if (code is BadWindow or BadDrawable)
        {
            if (!s_windowGone) Log.Warning("The window was destroyed from outside; saving and quitting");
            s_windowGone = true;
        }
        else if (!s_windowGone && s_otherErrors++ < 5) Log.Warning($"X error {code} (request {request}) ignored");
        return 0;
    }
}
