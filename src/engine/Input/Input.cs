using System.Numerics;
using System.Text;

namespace Engine;

public enum Key
{
    None = 0,
    Escape, Enter, Backspace, Delete, Tab, Space, Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    /// <summary>
    /// The state arrays are sized from F12, so it must keep the highest value; a key numbered above
    /// it would index past their end.
    /// </summary>
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Modifier keys held when a key went down.</summary>
[Flags]
public enum KeyMods { None = 0, Shift = 1, Control = 2, Alt = 4 }

/// <summary>
/// Keyboard and pointer state of the current frame. Hosts feed it before the frame runs; the mouse is the finger.
/// Escape is the back key.
/// </summary>
public static class Input
{
    private static readonly bool[] s_held = new bool[(int)Key.F12 + 1];
    private static readonly bool[] s_down = new bool[(int)Key.F12 + 1];
    private static readonly bool[] s_up = new bool[(int)Key.F12 + 1];
    private static readonly KeyMods[] s_downMods = new KeyMods[(int)Key.F12 + 1];
    private static readonly StringBuilder s_typed = new();
    private static string s_inputString = "";

    public static Vector2 mousePosition { get; internal set; }
    public static bool mouseHeld { get; internal set; }
    public static float scrollDelta { get; internal set; }

    public static bool GetKey(Key k) => s_held[(int)k];
    public static bool GetKeyDown(Key k) => s_down[(int)k];
    public static bool GetKeyUp(Key k) => s_up[(int)k];
    /// <summary>
    /// <paramref name="k"/> went down this frame with exactly <paramref name="mods"/> held. Read at the press, so a
    /// quick Ctrl+Z whose keys all came and went within one frame still counts.
    /// </summary>
    public static bool GetKeyDown(Key k, KeyMods mods) => s_down[(int)k] && s_downMods[(int)k] == mods;
    /// <summary>Text typed this frame (Unicode, no control characters).</summary>
    public static string inputString => s_inputString;
    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool backPressed => s_down[(int)Key.Escape];

    // ---------- host side ----------

    private static readonly List<(bool down, Key key)> s_pendingKeys = new();
    private static readonly List<PointerSample> s_pendingPointer = new();

    internal readonly record struct PointerSample(Vector2 position, int kind); // 0 move, 1 down, 2 up

    /// <summary>Queues a key change for the next frame.</summary>
    public static void FeedKey(Key k, bool down) { if (k != Key.None) s_pendingKeys.Add((down, k)); }
    /// <summary>
    /// Works on UTF-16 units; both halves of a surrogate pair pass the control test and stay in
    /// order.
    /// </summary>
    public static void FeedText(string text) { foreach (var ch in text) if (!char.IsControl(ch)) s_typed.Append(ch); }
    public static void FeedText(int codepoint)
    {
        // Drops control codes, negative values and anything beyond the Unicode range. A code point
        // above 0xFFFF, such as 0x1F600, is appended as two chars.
        if (codepoint < 32 || (codepoint >= 0x7F && codepoint < 0xA0) || codepoint > 0x10FFFF) return;
        s_typed.Append(char.ConvertFromUtf32(codepoint));
    }
    public static void FeedPointerMove(Vector2 world) => s_pendingPointer.Add(new PointerSample(world, 0));
    public static void FeedPointerDown(Vector2 world) => s_pendingPointer.Add(new PointerSample(world, 1));
    public static void FeedPointerUp(Vector2 world) => s_pendingPointer.Add(new PointerSample(world, 2));
    public static void FeedScroll(float delta) => scrollDelta += delta;

    /// <summary>
    /// The live list, not a copy: EventSystem empties it.
    /// </summary>
    internal static List<PointerSample> pendingPointer => s_pendingPointer;

    /// <summary>Applies what the host fed since the last frame.</summary>
    internal static void BeginFrame()
    {
        Array.Clear(s_down); Array.Clear(s_up);
        foreach (var (down, key) in s_pendingKeys)
        {
            int i = (int)key;
            if (down) { if (!s_held[i]) { s_down[i] = true; s_downMods[i] = HeldMods(); } s_held[i] = true; }
            else { if (s_held[i]) s_up[i] = true; s_held[i] = false; }
        }
        s_pendingKeys.Clear();
        s_inputString = s_typed.Length == 0 ? "" : s_typed.ToString();
        s_typed.Clear();
    }

    private static KeyMods HeldMods() =>
        (s_held[(int)Key.LeftShift] || s_held[(int)Key.RightShift] ? KeyMods.Shift : 0)
        | (s_held[(int)Key.LeftControl] || s_held[(int)Key.RightControl] ? KeyMods.Control : 0)
        | (s_held[(int)Key.LeftAlt] || s_held[(int)Key.RightAlt] ? KeyMods.Alt : 0);

    internal static void EndFrame() { scrollDelta = 0; }

    internal static void Reset()
    {
        Array.Clear(s_held); Array.Clear(s_down); Array.Clear(s_up); Array.Clear(s_downMods);
        s_pendingKeys.Clear(); s_pendingPointer.Clear(); s_typed.Clear();
        s_inputString = ""; mousePosition = default; mouseHeld = false; scrollDelta = 0;
    }
}
