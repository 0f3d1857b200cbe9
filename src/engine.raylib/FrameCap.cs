using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>Paces the frame loop by sleeping, so a frame that has nothing left to do costs no CPU until the next.</summary>
public static class FrameCap
{
    /// <summary>Ticks per second while the window is minimised or hidden.</summary>
    public const int UnseenFps = 10;

    /// <summary>
    /// Sleeps until the next frame of <paramref name="fps"/> is due, measured on <paramref name="clock"/>.
    /// <paramref name="nextAt"/> carries the schedule between calls: a frame that ran late starts the schedule again
    /// from now instead of hurrying the following frames to catch up.
    /// </summary>
    public static void SleepUntilNext(Stopwatch clock, int fps, ref double nextAt)
    {
        double period = 1.0 / Math.Max(1, fps);
        double now = clock.Elapsed.TotalSeconds;
        nextAt = NextDue(nextAt, now, period);
        double wait = nextAt - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    /// <summary>When the frame after one due at <paramref name="previous"/> is due, seen at <paramref name="now"/>.</summary>
    public static double NextDue(double previous, double now, double period)
    {
        double next = previous + period;
        if (next < now - period) return now;
        return Math.Min(next, now + period);
    }
}
