/*
 * Tests the two countdown labels, first their static Format methods and then the running
 * component. Construct starts a countdown, host.Step lets it run, and eventTimeUp with the enabled
 * flag shows how it ended.
 */
using Engine;

namespace Game.Tests.UI;

public sealed class CountdownTests : UITestBase
{
    /// <summary>
    /// The value is cut to whole seconds and one is added, so 0 shows as 1 and 7322.2 becomes 7323,
    /// which is 02:02:03.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "00:00:01")]
    [InlineData(3599.5f, "01:00:00")]
    [InlineData(0f, "00:00:01")]
    [InlineData(7322.2f, "02:02:03")]
    public void HoursMinutesSecondsCountTheCurrentSecond(float time, string expected) =>
        Assert.Equal(expected, UITextTimeCountdownHMS.Format("", time));

    /// <summary>
    /// Here the value is rounded up instead, so exactly 0 stays 00:00 while 59.01 becomes 01:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(0.2f, "00:01")]
    [InlineData(59.01f, "01:00")]
    [InlineData(125f, "02:05")]
    public void MinutesSecondsRoundUp(float time, string expected) =>
        Assert.Equal(expected, UITextTimeCountdownMS.Format("", time));

    [Fact]
    public void HeaderGoesBeforeTheTime()
    {
        var c = Make<UITextTimeCountdownHMS>();
        c.SetStringHeader("Next in");
        c.Construct(61.5f);
        Assert.Equal("Next in 00:01:02", c.text!.text);
    }

    T Make<T>() where T : UITextTimeCountdown, new()
    {
        var n = new Node("Countdown", canvas.node);
        n.AddComponent<RectTransform>();
        n.AddComponent<Label>();
        return n.AddComponent<T>();
    }

    [Fact]
    public void RunsOnRealTimeAndRaisesTimeUpOnce()
    {
        var c = Make<UITextTimeCountdownMS>();
        int ups = 0;
        c.eventTimeUp += () => ups++;
        c.Construct(2f);
        Time.timeScale = 0f;
        host.Step(1.2f);
        Assert.Equal("00:01", c.text!.text);
        // 2.5 s have passed against 2 s: the remaining time is held at 0, not -0.5, and the
        // component switches itself off, so the event cannot come again.
        host.Step(1.3f);
        Assert.Equal(1, ups);
        Assert.Equal(0f, c.timeRemain);
        Assert.False(c.enabled);
        host.Step(1f);
        Assert.Equal(1, ups);
        Assert.Equal("00:00", c.text.text);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void ConstructedWithNoTimeStaysOffWithoutTimeUp(float t)
    {
        var c = Make<UITextTimeCountdownHMS>();
        int ups = 0;
        c.eventTimeUp += () => ups++;
        // Zero or negative time never counts as running out, so no event is raised.
        c.Construct(t);
        host.Step(1f);
        Assert.False(c.enabled);
        Assert.Equal(0, ups);
    }

    [Fact]
    public void ScaledCountdownWaitsWhileGameTimeIsPaused()
    {
        var c = Make<UITextTimeCountdownMS>();
        c._unscaledTime = false;
        c.Construct(1f);
        Time.timeScale = 0f;
        // Twice the countdown's length passes in real time, yet it is still running because it
        // follows the stopped game time.
        host.Step(2f);
        Assert.True(c.enabled);
        Time.timeScale = 1f;
        host.Step(1.5f);
        Assert.False(c.enabled);
    }
}
