using Engine;

namespace Game;

/// <summary>Stored date-times: 100-ns ticks since 0001-01-01 UTC.</summary>
public static class DateTicks
{
    /// <summary>The stored ticks as a UTC date; a damaged value outside the calendar is clamped to its ends.</summary>
    public static DateTime ToDate(long ticks) =>
        new(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);

    public static long ToTicks(DateTime date) => date.Kind == DateTimeKind.Local ? date.ToUniversalTime().Ticks : date.Ticks;

    /// <summary>Now in UTC on the game's clock.</summary>
    public static long now => Time.utcNow.Ticks;
}
