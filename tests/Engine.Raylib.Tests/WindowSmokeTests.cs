using System.Diagnostics;
using Engine;

namespace Engine.Raylib.Tests;

/// <summary>
/// Starts the real window backend (the game executable) on an X server and checks what it drew.
/// Uses $DISPLAY when set, else starts its own Xvfb; skips only when neither is possible.
/// </summary>
public sealed class XServer : IDisposable
{
    public string? display { get; }
    public string? skipReason { get; }
    private readonly Process? _xvfb;

    public XServer()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { display = existing; return; }
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null) { skipReason = "no DISPLAY and no Xvfb installed (apt-get install xvfb)"; return; }
        for (int n = 91; n < 120; n++)
        {
            // A lock left by a server that was killed is stale: the display is free, but its old socket would
            // look like a ready server, so it goes before the new server starts.
            if (LockOwner(n) is int owner && IsAlive(owner)) continue;
            try { File.Delete($"/tmp/.X11-unix/X{n}"); } catch { continue; }
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) continue;
            // Ready when its socket is there and the lock is ours (another run may have taken the same number).
            var until = DateTime.UtcNow.AddSeconds(10);
            bool Ready() => File.Exists($"/tmp/.X11-unix/X{n}") && LockOwner(n) == p.Id;
            while (DateTime.UtcNow < until && !p.HasExited && !Ready()) Thread.Sleep(50);
            if (!p.HasExited && Ready()) { _xvfb = p; display = $":{n}"; return; }
            Stop(p);
        }
        skipReason = "Xvfb could not be started";
    }

    private static int? LockOwner(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static bool IsAlive(int pid) => Directory.Exists($"/proc/{pid}");

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Signal(int pid, int sig);

    /// <summary>SIGTERM first, so the server removes its lock and socket; SIGKILL only if it does not go.</summary>
    private static void Stop(Process p)
    {
        try
        {
            if (p.HasExited) return;
            Signal(p.Id, 15);
            if (!p.WaitForExit(5000)) { p.Kill(); p.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        Stop(_xvfb);
        _xvfb.Dispose();
    }
}

public class WindowSmokeTests : IClassFixture<XServer>
{
    private readonly XServer _x;
    public WindowSmokeTests(XServer x) => _x = x;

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
        var sawFrame = new TaskCompletionSource();
        p.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("First frame drawn") == true) sawFrame.TrySetResult(); };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        Assert.True(sawFrame.Task.Wait(TimeSpan.FromSeconds(60)), "no first frame within 60 s");
        Assert.Equal(0, Kill(p.Id, 15));
        Assert.True(p.WaitForExit(20_000), "the game did not quit on SIGTERM");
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
            var (code, log) = RunGame("--tour", Path.Combine(dir, "tour"), "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit {code}: {log}");
            var pngs = Directory.GetFiles(Path.Combine(dir, "tour"), "*.png");
            Assert.NotEmpty(pngs);
            foreach (var png in pngs)
            {
                var tex = Texture.LoadFile(png);
                Assert.NotNull(tex);
                var px = tex!.pixels!;
                var distinct = new HashSet<int>();
                for (int i = 0; i < px.Length && distinct.Count < 8; i += 4 * 97) distinct.Add(BitConverter.ToInt32(px, i));
                Assert.True(distinct.Count > 1, $"{Path.GetFileName(png)} is a single colour");
            }
            Assert.Contains("First frame drawn", log);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
