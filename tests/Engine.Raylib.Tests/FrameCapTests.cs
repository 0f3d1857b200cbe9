using Engine.Raylib;

namespace Engine.Raylib.Tests;

public class FrameCapTests
{
    const double P = 1.0 / 60;

    [Theory]
    // On time: the next frame follows the schedule, not the moment the last one finished.
    [InlineData(1.0, 1.005, 1.0 + P)]
    // A little late: the next is due at once (no sleep), the schedule kept.
    [InlineData(1.0, 1.0 + P + 0.004, 1.0 + P)]
    // More than a frame late (a long frame): the schedule starts again from now, no burst of catch-up frames.
    [InlineData(1.0, 1.5, 1.5)]
    // A schedule far ahead (the clock or the rate changed): at most one period away.
    [InlineData(5.0, 1.0, 1.0 + P)]
    public void The_next_frame_is_due_on_schedule_without_catching_up_or_waiting_long(double previous, double now, double expected)
    {
        Assert.Equal(expected, FrameCap.NextDue(previous, now, P), 6);
    }
}
