namespace Engine.Tweening;

/// <summary>Where the tween library reports misuse; the engine points it at its log.</summary>
internal static class TweenLog
{
    internal static Action<string>? warning;
    internal static Action<string>? error;

    internal static void Warning(string message)
    {
        if (warning != null) warning(message);
        else Console.Error.WriteLine("[tween] " + message);
    }

    internal static void Error(string message)
    {
        if (error != null) error(message);
        else Console.Error.WriteLine("[tween] " + message);
    }
}
