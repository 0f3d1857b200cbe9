/*
 * Tests the command line at two levels: Program.Parse for its error text and parsed values, and
 * Program.Main for its exit code.
 */
using VelvetRunway;

namespace Engine.Raylib.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs an argument list with the exact error text, null meaning accepted, so
    /// rewording a message in Program means changing its row too.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--seed", "42", "--data-dir", "/tmp/x", "--window", "720x1280" }, null)]
    [InlineData(new[] { "--headless", "--frames", "10" }, null)]
    [InlineData(new[] { "--headless" }, "--headless needs --frames N")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive integer")]
    [InlineData(new[] { "--seed", "abc" }, "--seed needs an integer")]
    [InlineData(new[] { "--window", "big" }, "--window needs WIDTHxHEIGHT, e.g. 540x960")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--headless", "--frames", "3", "--tour", "t" }, "--tour draws pictures and needs the window (drop --headless)")]
    [InlineData(new[] { "--tour", "t", "--tour-stops", "3" }, null)]
    [InlineData(new[] { "--tour-stops", "3" }, "--tour-stops goes with --tour DIR")]
    [InlineData(new[] { "--tour", "t", "--tour-stops", "0" }, "--tour-stops needs a positive integer")]
    [InlineData(new[] { "--fly" }, "unknown option '--fly'")]
    public void Parse_accepts_the_options_and_names_the_fault(string[] args, string? error)
    {
        var (o, err) = Program.Parse(args);
        Assert.Equal(error, err);
        // The expected size and seed are fixed here, so a new accepted row that uses these options
        // has to pass 720x1280 and 42.
        if (error == null && args.Contains("--window")) Assert.Equal((720, 1280), (o.width, o.height));
        if (error == null && args.Contains("--seed")) Assert.Equal(42, o.seed);
    }

    [Fact]
    public void Bad_option_exits_with_code_2()
    {
        Assert.Equal(2, Program.Main(new[] { "--nope" }));
    }

    [Fact]
    public void Headless_run_steps_frames_without_a_window()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vr-cli-" + Guid.NewGuid().ToString("N")[..8]);
        // The folder is removed even if the assertion fails, and a failed delete is swallowed so
        // that it cannot replace the test's own result.
        try { Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", dir })); }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
