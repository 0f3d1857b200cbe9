namespace Engine.Text;

// Routes text and localisation diagnostics to the engine log.
internal static class TextLog
{
    public static void Warning(string message) => Console.Error.WriteLine(message);
    public static void Error(string message) => Console.Error.WriteLine(message);
}
