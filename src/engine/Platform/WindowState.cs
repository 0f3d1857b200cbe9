using System.Globalization;

namespace Engine;

/// <summary>
/// The window's size, place, monitor and fullscreen state, kept between launches in a small text file in the data
/// folder. Anything unreadable or out of range is dropped line by line, so a damaged file costs at most the
/// remembered window, never the start.
/// </summary>
public sealed record WindowState(int width, int height, int x, int y, int monitor, bool fullscreen)
{
    public const string FileName = "window.txt";
    const int MinWidth = 180, MinHeight = 320, MaxSide = 16384;

    public static string path => Path.Combine(Application.persistentDataPath, FileName);

    public string Encode() => string.Join('\n',
        $"width={width}", $"height={height}", $"x={x}", $"y={y}", $"monitor={monitor}", $"fullscreen={(fullscreen ? 1 : 0)}") + "\n";

    /// <summary>The state a file holds, or null (with the reason) when it holds no usable size.</summary>
    public static WindowState? Decode(string text, out string? problem)
    {
        problem = null;
        var v = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            if (int.TryParse(line[(eq + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) v[line[..eq]] = n;
        }
        if (!v.TryGetValue("width", out int w) || !v.TryGetValue("height", out int h) || w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
        {
            problem = "no usable window size";
            return null;
        }
        int Get(string k) => v.TryGetValue(k, out int n) && Math.Abs(n) <= 4 * MaxSide ? n : int.MinValue;
        return new WindowState(w, h, Get("x"), Get("y"), Math.Max(0, v.GetValueOrDefault("monitor")), v.GetValueOrDefault("fullscreen") == 1);
    }

    /// <summary>Whether the remembered place is a place at all (x and y were both stored).</summary>
    public bool hasPosition => x != int.MinValue && y != int.MinValue;

    public static WindowState? Load()
    {
        var r = DataFile.Read(path, 4096);
        if (r.status == DataFile.Status.Missing) return null;
        if (r.status != DataFile.Status.Read)
        {
            Log.Warning($"The remembered window is not used ({r.problem}); the window opens at its default size");
            return null;
        }
        var s = Decode(System.Text.Encoding.UTF8.GetString(r.bytes), out var problem);
        if (s == null) Log.Warning($"The remembered window is not used ({problem}); the window opens at its default size");
        return s;
    }

    public void Save()
    {
        try { AtomicFile.WriteAllText(path, Encode()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The window's size could not be remembered: {e.Message}"); }
    }

    /// <summary>
    /// Whether a window at (x, y) of this size shows at least a grabbable strip on one of the monitors (each given
    /// as x, y, width, height); a monitor unplugged since leaves it off every screen.
    /// </summary>
    public bool IsOnAny(IEnumerable<(int x, int y, int w, int h)> monitors)
    {
        if (!hasPosition) return false;
        const int Grab = 48;
        foreach (var m in monitors)
            if (x + width - Grab > m.x && x + Grab < m.x + m.w && y >= m.y - Grab && y + Grab < m.y + m.h) return true;
        return false;
    }
}
