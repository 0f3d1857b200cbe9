using System.Diagnostics;
using System.Reflection;

namespace Engine;

/// <summary>Facts about the running application and the desktop services it reaches.</summary>
public static class Application
{
    public const string ProductName = "Velvet Runway";
    public const string Identifier = "com.velvetrunway.game";

    public static string productName => ProductName;
    public static string identifier => Identifier;
    public static string version { get; set; } = ReadVersion();
    /// <summary>"release", "debug" or what the build says; the splash picks its logo by it.</summary>
    public static string buildType { get; set; } =
#if DEBUG
        "debug";
#else
        "release";
#endif
    public static bool isHeadless { get; internal set; }
    public static bool isPlaying { get; internal set; }
    public static bool isQuitting { get; internal set; }
    public static bool isFocused { get; internal set; } = true;
    public static bool isPaused { get; internal set; }

    /// <summary>Frames per second the host aims for; 0 or less means the display's rate.</summary>
    public static int targetFrameRate { get; set; } = 60;

    private static string? s_dataPath;
    private static bool s_dataChecked;

    /// <summary>The per-user data folder, created and checked on first use; an unusable one turns saving off.</summary>
    public static string persistentDataPath
    {
        get
        {
            string path = dataFolder;
            if (!s_dataChecked)
            {
                s_dataChecked = true;
                if (CheckDataFolder(path) is { } problem) DisableSaving($"the data folder '{path}' {problem}");
            }
            return path;
        }
    }

    /// <summary>The data folder's path, without creating or checking it.</summary>
    public static string dataFolder => s_dataPath ??= DefaultDataPath();

    /// <summary>Whether this run was given its data folder (a test, a --data-dir run) rather than the user's own.</summary>
    public static bool dataFolderGiven { get; private set; }

    internal static void SetDataPath(string? path)
    {
        dataFolderGiven = path != null;
        s_dataPath = path == null ? null : Path.GetFullPath(path);
        s_dataChecked = false;
        savingProblem = null;
    }

    /// <summary>Why progress cannot be saved in this run, or null while it can.</summary>
    public static string? savingProblem { get; private set; }

    /// <summary>Raised once, when saving turns off; the game tells the player.</summary>
    public static event Action<string>? savingTurnedOff;

    /// <summary>Turns saving off for the rest of the run, with one log line.</summary>
    public static void DisableSaving(string reason)
    {
        if (savingProblem != null) return;
        savingProblem = reason;
        Log.Error($"Saving is off: {reason}");
        savingTurnedOff?.Invoke(reason);
    }

    private static readonly string[] s_systemFolders = { "/proc", "/sys", "/dev" };

    /// <summary>
    /// Creates the folder and proves a file can be made in it; returns what is wrong ("is a file", "cannot be
    /// created: …") or null when it is usable.
    /// </summary>
    public static string? CheckDataFolder(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "is not a usable path"; }
        if (full.Length > 3000 || full.Split(Path.DirectorySeparatorChar).Any(p => System.Text.Encoding.UTF8.GetByteCount(p) > 255)) return "is too long";
        if (!OperatingSystem.IsWindows() && s_systemFolders.Any(f => DataFile.IsInside(full, f))) return "lies in a system folder";
        if (File.Exists(full)) return "is a file, not a folder";
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "cannot be created (" + (e is UnauthorizedAccessException ? "permission denied" : e.Message) + ")";
        }
        string probe = Path.Combine(full, $".probe.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be written (" + (e is UnauthorizedAccessException ? "permission denied" : e.Message) + ")";
        }
    }

    public static string DefaultDataPath()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(xdg, "VelvetRunway");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "VelvetRunway");
    }

    private static string ReadVersion()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info)) { int plus = info.IndexOf('+'); return plus > 0 ? info[..plus] : info; }
        return asm.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    /// <summary>Raised by the host when quit has been asked for (window close, signal, <see cref="Quit"/>).</summary>
    public static bool quitRequested { get; internal set; }
    public static void Quit() => quitRequested = true;

    // ---------- opening addresses ----------

    private static readonly string[] s_allowedSchemes = { "http", "https", "market" };
    private static readonly List<string> s_opened = new();
    /// <summary>Every address handed to the desktop (tests read it).</summary>
    public static IReadOnlyList<string> openedUrls => s_opened;
    /// <summary>Headless and tests: record only, start nothing.</summary>
    public static bool recordUrlsOnly { get; set; }

    /// <summary>
    /// Opens an address with the desktop's handler, without a shell. Only http, https and market addresses
    /// are accepted; anything else is refused with a log line.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || Array.IndexOf(s_allowedSchemes, uri.Scheme.ToLowerInvariant()) < 0)
        {
            Log.Warning($"OpenURL refused: '{url}' is not an http, https or market address");
            return false;
        }
        // The address as given: normalising would turn "market://details?id=x" into "market://details/?id=x".
        // Only a string with spaces or control characters goes out in its escaped form.
        string address = url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)) ? uri.AbsoluteUri : url;
        s_opened.Add(address);
        return StartOpener(address);
    }

    /// <summary>
    /// Shows a local folder in the desktop's file manager, without a shell. Only an existing folder given by an
    /// absolute path is accepted; files, addresses and relative paths are refused with a log line.
    /// </summary>
    public static bool OpenFolder(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || !Path.IsPathFullyQualified(path) || path.Any(char.IsControl) || !Directory.Exists(path))
        {
            Log.Warning($"OpenFolder refused: '{path}' is not an existing local folder");
            return false;
        }
        string folder = Path.GetFullPath(path);
        s_opened.Add(folder);
        return StartOpener(folder);
    }

    /// <summary>Whether <see cref="OpenFolder"/> can reach a file manager here (tests and headless runs only record).</summary>
    public static bool canOpenFolders => recordUrlsOnly || isHeadless || s_hasOpener.Value;

    private static readonly Lazy<bool> s_hasOpener = new(() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(d => Path.IsPathFullyQualified(d) && File.Exists(Path.Combine(d, "xdg-open"))));

    private static bool StartOpener(string target)
    {
        if (recordUrlsOnly || isHeadless) return true;
        try
        {
            string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(target);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            Log.Warning($"The desktop opener could not be started: {e.Message}");
            return false;
        }
    }

    internal static void Reset()
    {
        savingTurnedOff = null;
        isQuitting = false; quitRequested = false; isFocused = true; isPaused = false;
        targetFrameRate = 60;
        s_opened.Clear();
    }
}

/// <summary>Window size in pixels and the display's refresh rate (0 when the desktop does not say).</summary>
public static class Screen
{
    public static int width { get; internal set; } = 540;
    public static int height { get; internal set; } = 960;
    public static int refreshRate { get; internal set; }
    /// <summary>0: no vertical sync; 1: every display refresh.</summary>
    public static int vSyncCount { get; set; }

    /// <summary>Hosts report the window size here.</summary>
    public static void SetSize(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); }

    /// <summary>Where the reference space of the current arrangement sits in the window (letterboxed).</summary>
    public static (float scale, float offsetX, float offsetY) viewport
    {
        get
        {
            float s = MathF.Min(width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight);
            if (s <= 0) s = 1;
            return (s, (width - Canvas.ReferenceWidth * s) / 2f, (height - Canvas.ReferenceHeight * s) / 2f);
        }
    }

    /// <summary>Window pixel (y down) to world point (y up).</summary>
    public static System.Numerics.Vector2 ScreenToWorld(float x, float y)
    {
        var (s, ox, oy) = viewport;
        return new System.Numerics.Vector2((x - ox) / s, Canvas.ReferenceHeight - (y - oy) / s);
    }

    public static System.Numerics.Vector2 WorldToScreen(System.Numerics.Vector2 w)
    {
        var (s, ox, oy) = viewport;
        return new System.Numerics.Vector2(ox + w.X * s, oy + (Canvas.ReferenceHeight - w.Y) * s);
    }
}

/// <summary>A desktop has no haptics: pulses are recorded so settings and tests can see them.</summary>
public static class Vibration
{
    public enum Pulse { Default, Medium }
    private static readonly List<Pulse> s_pulses = new();
    public static bool enabled { get; set; } = true;
    /// <summary>
    /// Whether anything here can vibrate; hosts say so. The desktop window's layer cannot drive a gamepad's
    /// rumble, so a desktop reports none and the game offers no vibration switch.
    /// </summary>
    public static bool hasDevice { get; set; }
    public static IReadOnlyList<Pulse> pulses => s_pulses;

    public static void Vibrate() { if (enabled) s_pulses.Add(Pulse.Default); }
    public static void VibrateMedium() { if (enabled) s_pulses.Add(Pulse.Medium); }

    internal static void Reset() { s_pulses.Clear(); enabled = true; hasDevice = false; }
}

/// <summary>What the window should be; the host follows it, the game's settings and keys set it.</summary>
public static class WindowMode
{
    /// <summary>Borderless fullscreen on the window's monitor.</summary>
    public static bool fullscreen { get; set; }

    /// <summary>Whether the host has a window that can go fullscreen (a desktop says so; headless runs do not).</summary>
    public static bool available { get; set; }

    /// <summary>Flips fullscreen (F11, Alt+Enter, the settings switch).</summary>
    public static void Toggle() => fullscreen = !fullscreen;

    /// <summary>Hosts read this each frame: show the hand while the pointer is over something pressable.</summary>
    public static bool pointerOverPressable { get; internal set; }

    internal static void Reset() { fullscreen = false; available = false; pointerOverPressable = false; }
}

/// <summary>The desktop's clipboard for text; without a desktop (tests) it is a field of this run.</summary>
public static class Clipboard
{
    /// <summary>Longest text taken from the clipboard: anything longer is not for us.</summary>
    public const int MaxRead = 8192;

    private static string s_text = "";
    /// <summary>The host's clipboard, when there is one.</summary>
    public static Func<string?>? read;
    public static Action<string>? write;

    public static string text
    {
        get
        {
            string? t;
            try { t = read != null ? read() : s_text; }
            catch (Exception e) { Log.Warning($"The clipboard could not be read: {e.Message}"); t = null; }
            return t is { Length: <= MaxRead } ? t : "";
        }
        set
        {
            s_text = value;
            try { write?.Invoke(value); }
            catch (Exception e) { Log.Warning($"The clipboard could not be written: {e.Message}"); }
        }
    }

    internal static void Reset() { s_text = ""; read = null; write = null; }
}

/// <summary>Files dropped onto the window; the host reports them and the game decides what they mean.</summary>
public static class FileDrop
{
    /// <summary>At most this many paths of one drop are passed on.</summary>
    public const int MaxFiles = 16;
    public static event Action<IReadOnlyList<string>>? dropped;

    public static void Report(IReadOnlyList<string> paths)
    {
        var kept = paths.Where(p => !string.IsNullOrEmpty(p) && p.Length < 4096 && Path.IsPathRooted(p)).Take(MaxFiles).ToArray();
        if (kept.Length == 0) return;
        try { dropped?.Invoke(kept); }
        catch (Exception e) { Log.Exception(e, "Files dropped on the window"); }
    }

    internal static void Reset() => dropped = null;
}
