namespace Engine.Text;

// Text and localisation diagnostics go to the engine log under one prefix each.
internal static class TextLog
{
    public static void Warning(string message) => Log.Warning(message);
    public static void Error(string message) => Log.Error(message);
}
