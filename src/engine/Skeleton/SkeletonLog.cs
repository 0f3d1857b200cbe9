namespace Engine.Skeleton;

/// <summary>Where the runtime reports content problems that it survives (unknown names and the like).</summary>
internal static class SkeletonLog
{
    public static Action<string> Sink { get; set; } = message => Console.Error.WriteLine(message);

    public static void Error(string message) => Sink("[skeleton] " + message);
}
