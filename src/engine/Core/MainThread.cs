using System.Collections.Concurrent;

namespace Engine;

/// <summary>Work handed back to the main thread; drained at the start of every frame.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> s_queue = new();
    private static int s_threadId = Environment.CurrentManagedThreadId;

    public static bool isMainThread => Environment.CurrentManagedThreadId == s_threadId;

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame.</summary>
    public static void Post(Action action) => s_queue.Enqueue(action);

    internal static void Bind() => s_threadId = Environment.CurrentManagedThreadId;

    internal static void Clear() { while (s_queue.TryDequeue(out _)) { } }

    internal static void Drain()
    {
        // Only what was queued before this frame started, so a posted action that posts again cannot spin forever.
        int n = s_queue.Count;
        for (int i = 0; i < n && s_queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "Main-thread callback failed"); }
        }
    }
}
