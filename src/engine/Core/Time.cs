namespace Engine;

/// <summary>
/// The one clock of the game. The host advances it once per frame; nothing else reads the system clock,
/// so the headless host can step time by hand and every timer is exact in tests.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float time { get; private set; }
    public static float unscaledTime { get; private set; }
    public static float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public static float fixedTime { get; private set; }
    /// <summary>Largest frame step the game sees, so a stall does not fire every timer at once.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    public static int frameCount { get; private set; }

    private static float s_timeScale = 1f;
    public static float timeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    private static double s_realtime;
    /// <summary>Seconds of real time since the engine started (not clamped, not scaled).</summary>
    public static float realtimeSinceStartup => (float)s_realtime;
    public static double realtimeSinceStartupAsDouble => s_realtime;

    private static DateTime s_startUtc = DateTime.UtcNow;
    /// <summary>Wall clock in UTC, derived from the start time and the real time stepped so far.</summary>
    public static DateTime utcNow => s_startUtc.AddTicks((long)(s_realtime * TimeSpan.TicksPerSecond));
    public static DateTime now => utcNow.ToLocalTime();

    /// <summary>Shifts the wall clock (tests use it to jump days ahead; players change their clocks too).</summary>
    public static void ShiftWallClock(TimeSpan by) => s_startUtc = s_startUtc.Add(by);

    internal static void Reset(DateTime startUtc)
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = fixedTime = 0;
        fixedDeltaTime = DefaultFixedDeltaTime;
        maximumDeltaTime = 1f / 3f;
        frameCount = 0;
        s_timeScale = 1f;
        s_realtime = 0;
        s_startUtc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
    }

    /// <summary>Advances the clock by one frame of <paramref name="realSeconds"/>.</summary>
    internal static void BeginFrame(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        s_realtime += realSeconds;
        unscaledDeltaTime = (float)Math.Min(realSeconds, maximumDeltaTime);
        deltaTime = unscaledDeltaTime * s_timeScale;
        unscaledTime += unscaledDeltaTime;
        time += deltaTime;
        frameCount++;
    }

    internal static void AdvanceFixed() => fixedTime += fixedDeltaTime;
}
