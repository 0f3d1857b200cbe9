namespace Korvel.Framework;

/// <summary>The framework's log lines, routed to the engine's log.</summary>
internal static class FrameworkLog
{
    public static void Warning(string message) => Console.Error.WriteLine("Warning: " + message);

    public static void Error(string message) => Console.Error.WriteLine("Error: " + message);
}
