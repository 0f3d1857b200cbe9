namespace Engine;

// One place for the audio layer's log lines.
internal static class AudioLog
{
    public static void Warning(string message) => Console.Error.WriteLine(message);
}
