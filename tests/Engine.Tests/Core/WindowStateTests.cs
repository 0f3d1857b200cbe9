namespace Engine.Tests.Core;

public class WindowStateTests
{
    [Fact]
    public void A_saved_window_comes_back_as_it_was()
    {
        using var host = HeadlessHost.Start();
        new WindowState(1280, 720, 100, -40, 1, true).Save();
        Assert.Equal(new WindowState(1280, 720, 100, -40, 1, true), WindowState.Load());
    }

    [Theory]
    [InlineData("", "no usable window size")]
    [InlineData("width=1280\n", "no usable window size")]
    [InlineData("width=12\nheight=720\n", "no usable window size")]
    [InlineData("width=99999999\nheight=720\n", "no usable window size")]
    [InlineData("\u0000\u00ff garbage", "no usable window size")]
    public void A_damaged_file_gives_no_window_and_says_why(string text, string problem)
    {
        Assert.Null(WindowState.Decode(text, out var why));
        Assert.Equal(problem, why);
    }

    [Fact]
    public void Lines_that_make_no_sense_are_dropped_one_by_one()
    {
        var s = WindowState.Decode("width=800\nheight=600\nx=banana\ny=20\nmonitor=-3\nfullscreen=yes\nextra=1\n", out _)!;
        Assert.Equal((800, 600, 0, false), (s.width, s.height, s.monitor, s.fullscreen));
        Assert.False(s.hasPosition);
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(1900, 100, true)]     // partly on the second monitor
    [InlineData(-1200, 100, true)]    // an 80-px strip still shows on the left
    [InlineData(-1270, 100, false)]   // 10 px is too little to grab
    [InlineData(4000, 100, false)]    // where a third monitor used to be
    [InlineData(100, 1200, false)]    // below every screen
    [InlineData(100, -500, false)]    // title bar above every screen: it could not be dragged back
    public void A_place_off_every_monitor_is_not_used(int x, int y, bool on)
    {
        var monitors = new[] { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };
        Assert.Equal(on, new WindowState(1280, 720, x, y, 0, false).IsOnAny(monitors));
    }
}
