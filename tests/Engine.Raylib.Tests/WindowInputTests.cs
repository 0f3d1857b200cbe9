/*
 * Starts the probe program in its own process, sends it mouse and key events through xdotool and
 * judges it by the lines it prints, its exit code and the files it leaves. The probe prints
 * "ready" once input may be sent, so nothing is sent before that line arrives. The events come in
 * a fixed order, with the window's destruction last, and the log is read only after the process
 * has ended.
 */
using System.Diagnostics;

namespace Engine.Raylib.Tests;

/// <summary>
/// Drives the real window from outside with xdotool: presses and releases arrive back to back, far inside one
/// frame, as from a fast mouse or a tapped key; then the window is destroyed the way a window manager's close can.
/// </summary>
public class WindowInputTests : IClassFixture<XServer>
{
    private readonly XServer _x;
    public WindowInputTests(XServer x) => _x = x;

    /// <summary>
    /// Null when neither path exists, in which case the test skips before XDo can use it.
    /// </summary>
    private static readonly string? s_xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);

    /// <summary>
    /// Runs one xdotool command on the fixture's display and returns its trimmed output. Reading to
    /// the end of the output comes before the wait, so a full pipe cannot block the tool.
    /// </summary>
    private string XDo(params string[] args)
    {
        var psi = new ProcessStartInfo(s_xdotool!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _x.display;
        using var p = Process.Start(psi)!;
        string outp = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return outp.Trim();
    }

    [SkippableFact]
    public void Quick_clicks_and_tapped_keys_arrive_F12_writes_nothing_and_an_outside_close_exits_cleanly()
    {
        Skip.If(_x.display == null, _x.skipReason);
        Skip.If(s_xdotool == null, "xdotool is not installed (apt-get install xdotool)");
        var dir = Path.Combine(Path.GetTempPath(), "vr-input-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            // The working directory is the temporary folder, so a screenshot written to a relative
            // path would land where the last assertion looks.
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = dir };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Engine.Raylib.Probe.dll"));
            psi.ArgumentList.Add(Path.Combine(dir, "data"));
            psi.Environment["DISPLAY"] = _x.display;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            using var p = Process.Start(psi)!;
            // The handlers for the two output streams run on background threads, hence the
            // concurrent queue. A null Data marks the end of a stream.
            var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
            var ready = new TaskCompletionSource();
            p.OutputDataReceived += (_, e) => { if (e.Data == null) return; lines.Enqueue(e.Data); if (e.Data == "ready") ready.TrySetResult(); };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
            p.BeginOutputReadLine(); p.BeginErrorReadLine();
            Assert.True(ready.Task.Wait(TimeSpan.FromSeconds(60)), "the probe window never became ready: " + string.Join(" | ", lines));

            // By process: another test's game window may share the display.
            string window = XDo("search", "--pid", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(window), "the probe's window was not found");
            // The click command carries no position, so the pointer has to be over the window
            // first.
            XDo("mousemove", "--window", window, "100", "100");
            Thread.Sleep(300);
            // The press and release of one click come back to back; the pauses only keep the two
            // clicks apart.
            XDo("click", "1"); Thread.Sleep(300);
            XDo("click", "1"); Thread.Sleep(300);
            XDo("key", "Escape"); XDo("key", "a"); XDo("key", "F12");
            Thread.Sleep(500);
            XDo("windowclose", window);
            Assert.True(p.WaitForExit(30_000), "the probe did not quit after its window was destroyed");
            // The wait with a timeout can return before the last output lines are handled; this
            // one without a timeout also waits for both streams to finish, so the log is complete.
            p.WaitForExit();

            var log = lines.ToArray();
            string all = string.Join("\n", log);
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}:\n{all}");
            // Exactly two, so a lost click and a click reported twice both fail.
            Assert.Equal(2, log.Count(l => l == "click"));
            Assert.Contains("key Escape", log);
            Assert.Contains("key A", log);
            Assert.DoesNotContain("X Error", all);
            Assert.Empty(Directory.GetFiles(dir, "screenshot*"));
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
