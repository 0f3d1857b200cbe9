namespace Engine.Tweening;

/// <summary>Where the tween library reports misuse: the engine log.</summary>
internal static class TweenLog
{
    internal static void Warning(string message) => Log.Warning("Tween: " + message);
    internal static void Error(string message) => Log.Error("Tween: " + message);
}
