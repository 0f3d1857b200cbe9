/*
 * Sends each log line through Write, which can keep it in memory, print it to stderr and raise
 * onLog. The three outlets are independent: consoleLevel filters only the console. The lock guards
 * the captured list alone, so printing and listeners run outside it.
 */
namespace Engine;

/// <summary>
/// Declared in rising severity, because Write compares a level with consoleLevel by order.
/// </summary>
public enum LogLevel { Message, Warning, Error }

/// <summary>The engine log: plain text lines at three levels, written to stderr and to any listener.</summary>
public static class Log
{
    public readonly record struct Entry(LogLevel level, string text);

    /// <summary>Raised for every line, on the calling thread.</summary>
    public static event Action<LogLevel, string>? onLog;

    /// <summary>When true, lines are also kept in <see cref="captured"/> (tests read them).</summary>
    public static bool capture { get; set; }
    public static bool writeToConsole { get; set; } = true;
    public static LogLevel consoleLevel { get; set; } = LogLevel.Message;

    private static readonly List<Entry> s_captured = new();
    private static readonly object s_gate = new();

    /// <summary>
    /// Hands out a copy, so a caller can enumerate it while other threads go on logging.
    /// </summary>
    public static IReadOnlyList<Entry> captured { get { lock (s_gate) return s_captured.ToArray(); } }

    public static void ClearCaptured() { lock (s_gate) s_captured.Clear(); }

    /// <summary>
    /// Case-sensitive search of the captured lines; a null level matches every level. Finds nothing
    /// logged while capture was off.
    /// </summary>
    public static bool Contains(string fragment, LogLevel? level = null)
    {
        lock (s_gate)
            foreach (var e in s_captured)
                if ((level == null || e.level == level) && e.text.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public static void Message(string text) => Write(LogLevel.Message, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string text)
    {
        if (capture) lock (s_gate) s_captured.Add(new Entry(level, text));
        if (writeToConsole && level >= consoleLevel)
        {
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            Console.Error.WriteLine(prefix + text);
        }
        onLog?.Invoke(level, text);
    }
}
