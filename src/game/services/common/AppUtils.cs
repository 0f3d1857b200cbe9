using Engine;

namespace Korvel;

/// <summary>Wall-clock helpers; they read the engine clock so tests can step it.</summary>
public static class AppUtils
{
    /// <summary>Whole milliseconds between 1970-01-01 00:00 UTC and now.</summary>
    public static long CurrentTimeMiliseconds() => (long)Math.Floor((Time.utcNow - DateTime.UnixEpoch).TotalMilliseconds);

    /// <summary>Whole seconds since 1970-01-01 UTC, the milliseconds divided by 1,000 with the remainder dropped.</summary>
    public static long CurrentTimeSeconds() => CurrentTimeMiliseconds() / 1000;
}
