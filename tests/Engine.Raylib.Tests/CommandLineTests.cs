/*
 * Checks the game's command line at two levels. Some tests call Program.Parse or Program.Main
 * inside the test process, which is quick and gives direct access to the parsed options. The
 * others start the built VelvetRunway.dll as a child process and judge it by exit code, output
 * streams and the files it leaves. Tests that need a data folder use a randomly named one under
 * the temp directory and delete it in a finally block.
 */
using System.Diagnostics;
using VelvetRunway;

namespace Engine.Raylib.Tests;

public class CommandLineTests
{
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
        // The expected size and seed are fixed here, so a new valid row with --window or --seed
        // must use 720x1280 or 42, or these two checks must change with it.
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
        // Main runs inside the test process here, and a failed clean-up is swallowed so that it
        // can't replace the result of the assertion.
        try { Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", dir })); }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>Runs the real program, so a crash shows as its exit code rather than as a test failure.</summary>
    internal static (int code, string[] stdout, string[] stderr) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "VelvetRunway.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading one after the other could hang: a child blocked on a full error pipe would never
        // close its output.
        var err = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the program did not end");
        // The newline that ends the output would otherwise give an extra empty entry and break the
        // callers' one-line checks.
        static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (p.ExitCode, Lines(stdout), Lines(err.Result));
    }

    /// <summary>
    /// Each row holds an option, a value and a fragment of the expected message. The values "file",
    /// "under a file" and "too long" are keywords that the test turns into real paths; other values
    /// are passed as they stand.
    /// </summary>
    public static TheoryData<string, string, string> BadFolders => new()
    {
        { "--data-dir", "file", "is a file" },
        { "--data-dir", "under a file", "cannot be created" },
        { "--data-dir", "/proc/vr-data", "lies in a system folder" },
        { "--data-dir", "too long", "is too long" },
        { "--tour", "file", "is a file" },
        { "--tour", "/proc/vr-tour", "lies in a system folder" },
        { "--seed", "x", "--seed needs an integer" },
        { "--window", "0x0", "--window needs WIDTHxHEIGHT" },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_bad_option_prints_one_line_and_exits_2(string option, string value, string says)
    {
        var root = Path.Combine(Path.GetTempPath(), "vr-cli-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        try
        {
            string file = Path.Combine(root, "plain");
            File.WriteAllText(file, "x");
            // These paths depend on the plain file written just above: "under a file" becomes
            // plain/data, which can't be created because its parent is not a folder. "too long" is
            // a single name of 300 characters.
            string arg = value switch
            {
                "file" => file,
                "under a file" => Path.Combine(file, "data"),
                "too long" => Path.Combine(root, new string('d', 300)),
                _ => value,
            };
            // Headless for the rest, so a folder that wrongly passes cannot open a window (the tour needs one).
            var (code, stdout, stderr) = option == "--tour" ? Run(option, arg) : Run(option, arg, "--headless", "--frames", "1");
            Assert.Equal(2, code);
            // The complaint must go to standard error alone, as exactly one line; only a fragment
            // is compared because the rest of the wording may vary.
            Assert.Empty(stdout);
            Assert.Single(stderr);
            Assert.Contains(says, stderr[0]);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Help_prints_the_usage()
    {
        var (code, stdout, stderr) = Run("--help");
        Assert.Equal(0, code);
        Assert.StartsWith("usage: VelvetRunway", Assert.Single(stdout));
        Assert.Empty(stderr);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_headless_run_stopped_by_a_signal_saves_like_the_window(string signal)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vr-sig-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The frame count is huge so that the signal, not the end of the frames, is what stops
            // the run.
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "VelvetRunway.dll"), "--headless", "--frames", "100000000", "--data-dir", dir })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Nobody reads this output, but both pipes must be drained or a full one could stall
            // the child.
            _ = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            try
            {
                // Running frames once the first preferences have been written.
                var until = DateTime.UtcNow.AddSeconds(60);
                while (!File.Exists(Path.Combine(dir, "prefs.json")) && DateTime.UtcNow < until && !p.HasExited) Thread.Sleep(50);
                // The wait also ends on timeout or early exit, so the file is checked again before
                // any signal is sent.
                Assert.True(File.Exists(Path.Combine(dir, "prefs.json")), "the run never started");
                Thread.Sleep(300);
                // The kill command delivers the named signal, such as -TERM; Process.Kill would
                // end the child without letting it save. This waits only for the command itself.
                using (var kill = Process.Start("kill", new[] { "-" + signal, p.Id.ToString() })!) kill.WaitForExit();
                Assert.True(p.WaitForExit(30_000), "the run did not end on the signal");
            }
            finally { if (!p.HasExited) p.Kill(); }
            // Zero means the program handled the signal and ended normally; death by an unhandled
            // TERM would be reported as 143 (128 + 15).
            Assert.Equal(0, p.ExitCode);
            var records = Path.Combine(dir, "Korvel.Framework");
            Assert.True(Directory.Exists(records) && Directory.GetFiles(records).Length >= 4,
                "the session's records were not written");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
