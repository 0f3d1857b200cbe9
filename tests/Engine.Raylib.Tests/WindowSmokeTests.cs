/*
 * Supplies an X display to window tests and runs the game executable on it as a separate process.
 * XServer is the class fixture: its constructor takes the display from the environment or starts
 * an Xvfb, and Dispose stops only a server it started itself. Tests check display first and skip
 * with skipReason when it is null. The smoke tests then judge the game from outside, by its exit
 * code, its log and the pictures it writes.
 */
using System.Diagnostics;
using Engine;

namespace Engine.Raylib.Tests;

/// <summary>
/// Starts the real window backend (the game executable) on an X server and checks what it drew.
/// Uses $DISPLAY when set, else starts its own Xvfb; skips only when neither is possible.
/// </summary>
public sealed class XServer : IDisposable
{
    /// <summary>
    /// The constructor sets exactly one of display and skipReason, so a null display comes with a
    /// reason to show.
    /// </summary>
    public string? display { get; }
    public string? skipReason { get; }
    /// <summary>
    /// Stays null when the display was inherited, which tells Dispose to leave that server running.
    /// </summary>
    private readonly Process? _xvfb;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int sig);

    public XServer()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { display = existing; return; }
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null) { skipReason = "no DISPLAY and no Xvfb installed (apt-get install xvfb)"; return; }
        // Tries displays 91 to 119 in turn and keeps the first whose server comes up; a number
        // that is taken or fails to start costs only its own attempt.
        for (int n = 91; n < 120; n++)
        {
            if (!FreeDisplay(n)) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) continue;
            // The socket file is the sign that the server accepts connections. The loop looks for
            // it every 50 ms and also ends at the deadline or when the server exits, so the next
            // check has to find out which of these happened.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) { _xvfb = p; display = $":{n}"; return; }
            try { p.Kill(); } catch { }
        }
        skipReason = "Xvfb could not be started";
    }

    // A display is free when nobody holds its lock; a lock left by a killed server (its pid gone) is cleared.
    private static bool FreeDisplay(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (File.Exists(lockFile))
        {
            // Content that is not a number counts as held, and so does a pid with a folder under
            // /proc. A lock naming pid 4242, for example, is cleared only when /proc/4242 does not
            // exist.
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}")) return false;
            // If either file cannot be removed, the number is passed over and the next one is
            // tried.
            try { File.Delete(lockFile); File.Delete(socket); } catch { return false; }
        }
        // A socket without a lock file still means the number is in use.
        return !File.Exists(socket);
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        // SIGTERM lets the server remove its lock and socket; kill only if it lingers.
        try { Kill(_xvfb.Id, 15); if (!_xvfb.WaitForExit(5000)) _xvfb.Kill(); } catch { }
        _xvfb.Dispose();
    }
}

/// <summary>
/// Runs the game as a user would start it, once ended by a signal and once through a short tour
/// whose pictures are inspected.
/// </summary>
public class WindowSmokeTests : IClassFixture<XServer>
{
    private readonly XServer _x;
    public WindowSmokeTests(XServer x) => _x = x;

    /// <summary>
    /// Runs the game to its end and returns the exit code with the error output followed by the
    /// standard output, so callers can search one string for a message from either stream.
    /// </summary>
    private (int code, string stderr) RunGame(params string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "VelvetRunway.dll");
        Assert.True(File.Exists(app), $"game not built at {app}");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(app);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _x.display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs; otherwise a full pipe would block the game
        // and the wait would run into its timeout.
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the game did not finish within 120 s"); }
        return (p.ExitCode, err.Result + outp.Result);
    }

    [SkippableFact]
    public void Sigterm_quits_the_window_cleanly()
    {
        Skip.If(_x.display == null, _x.skipReason);
        var app = Path.Combine(AppContext.BaseDirectory, "VelvetRunway.dll");
        var dir = Path.Combine(Path.GetTempPath(), "vr-term-" + Guid.NewGuid().ToString("N")[..8]);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { app, "--data-dir", dir }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _x.display;
        using var p = Process.Start(psi)!;
        // Completed from the output handler. TrySetResult tolerates the message appearing more
        // than once.
        var sawFrame = new TaskCompletionSource();
        p.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("First frame drawn") == true) sawFrame.TrySetResult(); };
        p.BeginErrorReadLine();
        // No handler is attached to the standard output; it is read only to keep its pipe from
        // filling.
        p.BeginOutputReadLine();
        // The signal must reach a game that is already drawing, not one still starting up.
        Assert.True(sawFrame.Task.Wait(TimeSpan.FromSeconds(60)), "no first frame within 60 s");
        Assert.Equal(0, Kill(p.Id, 15));
        Assert.True(p.WaitForExit(20_000), "the game did not quit on SIGTERM");
        // An exit code of 0 shows that the game handled the signal and shut down by itself; a
        // process ended by an unhandled SIGTERM is reported as 128 + 15 = 143.
        Assert.Equal(0, p.ExitCode);
        try { Directory.Delete(dir, true); } catch { }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int sig);

    [SkippableFact]
    public void Window_draws_frames_that_are_not_a_single_colour()
    {
        Skip.If(_x.display == null, _x.skipReason);
        var dir = Path.Combine(Path.GetTempPath(), "vr-smoke-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Splash, loading, home, a notice and the quit prompt: the real start-up path, without painting the whole wardrobe.
            var (code, log) = RunGame("--tour", Path.Combine(dir, "tour"), "--tour-stops", "5", "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit {code}: {log}");
            // GetFiles does not descend into subfolders, so the wide pictures are not among these
            // five.
            var pngs = Directory.GetFiles(Path.Combine(dir, "tour"), "*.png");
            Assert.Equal(5, pngs.Length);
            // The same stops again in the wide windows, each picture the window's size.
            var wide = Directory.GetFiles(Path.Combine(dir, "tour", "wide-1280x720"), "*.png")
                .Concat(Directory.GetFiles(Path.Combine(dir, "tour", "wide-1920x1080"), "*.png")).ToArray();
            // Five stops in each of two window sizes.
            Assert.Equal(10, wide.Length);
            foreach (var png in pngs.Concat(wide))
            {
                var tex = Texture.LoadFile(png);
                Assert.NotNull(tex);
                if (png.Contains("wide-")) Assert.Equal(png.Contains("1280x720") ? 1280 : 1920, tex!.width);
                var px = tex!.pixels!;
                var distinct = new HashSet<int>();
                // Samples every 97th pixel, reading its four bytes as one integer, and stops at
                // eight distinct values. A 1280×720 picture has 921,600 pixels and so gives at
                // most about 9,500 samples.
                for (int i = 0; i < px.Length && distinct.Count < 8; i += 4 * 97) distinct.Add(BitConverter.ToInt32(px, i));
                Assert.True(distinct.Count > 1, $"{Path.GetFileName(png)} is a single colour");
            }
            Assert.Contains("First frame drawn", log);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
