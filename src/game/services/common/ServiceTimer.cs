using Engine;

namespace Korvel;

/// <summary>A pending call on real time; <see cref="Kill"/> cancels it.</summary>
public sealed class ServiceTimer
{
    internal readonly double dueAt;
    internal readonly long order;
    internal Action? action;

    internal ServiceTimer(double dueAt, long order, Action action) { this.dueAt = dueAt; this.order = order; this.action = action; }

    public bool isActive => action != null;

    public void Kill() => action = null;
}

/// <summary>
/// Delayed calls on real time (not slowed by a time scale, not clamped by a long frame), checked once per frame
/// on the main thread. Retries and reload back-offs of the services use them.
/// </summary>
public static class ServiceTimers
{
    private static readonly List<ServiceTimer> s_timers = new();
    private static readonly List<ServiceTimer> s_due = new();
    private static readonly TimerSystem s_system = new();
    private static long s_made;

    static ServiceTimers()
    {
        ServicesRuntime.RegisterReset(() => s_timers.Clear());
    }

    public static int activeCount { get { int n = 0; foreach (var t in s_timers) if (t.isActive) n++; return n; } }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of real time.</summary>
    public static ServiceTimer After(double seconds, Action action)
    {
        if (EngineLoop.GetSystem<TimerSystem>() == null) EngineLoop.AddSystem(s_system);
        var t = new ServiceTimer(Time.realtimeSinceStartupAsDouble + Math.Max(0, seconds), s_made++, action);
        s_timers.Add(t);
        return t;
    }

    private static void Tick()
    {
        if (s_timers.Count == 0) return;
        double now = Time.realtimeSinceStartupAsDouble;
        s_due.Clear();
        for (int i = s_timers.Count - 1; i >= 0; i--)
        {
            var t = s_timers[i];
            if (!t.isActive) { s_timers.RemoveAt(i); continue; }
            if (now >= t.dueAt - 1e-9) { s_due.Add(t); s_timers.RemoveAt(i); }
        }
        // Fire in due order (earliest first, then in the order they were made).
        s_due.Sort(static (a, b) => a.dueAt != b.dueAt ? a.dueAt.CompareTo(b.dueAt) : a.order.CompareTo(b.order));
        foreach (var t in s_due)
        {
            var a = t.action;
            t.action = null;
            if (a == null) continue;
            try { a(); }
            catch (Exception e) { Log.Exception(e, "Service timer"); }
        }
    }

    private sealed class TimerSystem : IEngineSystem
    {
        public FramePhase phase => FramePhase.EarlyUpdate;
        public int order => 0;
        public void Tick() => ServiceTimers.Tick();
    }
}
