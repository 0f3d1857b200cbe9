using System.Diagnostics;

namespace Bench;

/// <summary>
/// Resident memory of the game itself over the screenshot tour of every screen: the app runs as its own process
/// (its own runtime settings, a fresh data folder) and its RSS is sampled from outside every 100 ms.
/// Needs a display (run the bench under xvfb-run).
/// </summary>
public static class MemoryBench
{
    public static IEnumerable<(string name, string value, string target)> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            yield return ("memory: tour", "skipped (no DISPLAY; run under xvfb-run)", "");
            yield break;
        }
        string app = Path.Combine(AppContext.BaseDirectory, "VelvetRunway.dll");
        string root = Path.Combine(Path.GetTempPath(), "vr-bench-memory-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            foreach (string pass in new[] { "cold", "warm" })
            {
                var (peak, end, stops, ok) = Tour(app, Path.Combine(root, "data"), Path.Combine(root, "shots-" + pass));
                string note = ok ? $", {stops} screens" : ", DID NOT FINISH";
                yield return ($"memory {pass}: RSS peak over the screenshot tour{note}", $"{peak:0} MB", "≤ 400 MB");
                yield return ($"memory {pass}: RSS at the tour's last sample", $"{end:0} MB", "≤ 300 MB");
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static (double peakMb, double endMb, int stops, bool finished) Tour(string app, string data, string shots)
    {
        var psi = new ProcessStartInfo("dotnet", [app, "--data-dir", data, "--tour", shots + "/"])
        { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        double peak = 0, last = 0;
        var clock = Stopwatch.StartNew();
        while (!p.WaitForExit(100))
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(8)) { p.Kill(true); break; }
            p.Refresh();
            // An exiting process reads as 0: keep the last real sample.
            try { if (p.WorkingSet64 is > 0 and var ws) last = ws / (1024.0 * 1024.0); } catch (InvalidOperationException) { break; }
            peak = Math.Max(peak, last);
        }
        int stops = Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png").Length : 0;
        return (peak, last, stops, p.HasExited && p.ExitCode == 0);
    }
}
