/*
 * Runs the windowed game in child processes and turns what they measured into table rows. Child
 * starts this bench again with --window, which Program.Main passes to WindowScript.RunChild, and
 * reads the figures back from a temp file of "key value" lines. Run asks for the visit, idle and
 * soak modes in that order, all over one data folder, so the first visit must stay first to be the
 * cold one. Get, Ms, Pct and Worst look figures up by key and leave a gap visible in the table
 * instead of failing.
 */
using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// The game in its window (needs a display: run the bench under xvfb-run), each run a fresh process of
/// <see cref="WindowScript"/>: boot to home, every home popup and every dress-up tab, first with an empty data folder
/// (cold) and again over the folder it left (warm); the static home screen's CPU; resident memory over a loop of
/// every screen for VR_SOAK_MINUTES minutes (10 unless set; 0 leaves it out).
/// </summary>
public static class WindowBench
{
    public static IEnumerable<(string name, string value, string target)> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            yield return ("window figures", "skipped (no DISPLAY; run under xvfb-run)", "");
            yield break;
        }
        string data = Path.Combine(Path.GetTempPath(), "vr-bench-window-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            // Both visits finish before the first row is yielded, and the second finds the folder
            // as the first left it.
            var cold = Child("visit", data, TimeSpan.FromMinutes(4));
            var warm = Child("visit", data, TimeSpan.FromMinutes(4));
            foreach (var (label, r) in new[] { ("cold", cold), ("warm", warm) })
            {
                yield return ($"window {label}: process start to first frame", Ms(r, "first_frame_ms"), "<= 400 ms");
                yield return ($"window {label}: process start to the game scene (splash left)", Ms(r, "game_scene_ms"), "");
                yield return ($"window {label}: process start to home interactive", Ms(r, "home_interactive_ms"), "<= 3500 ms");
                yield return ($"window {label}: longest frame, boot to home", Worst(r, "boot"), "<= 50 ms");
                yield return ($"window {label}: longest frame, first opening of each home popup", Worst(r, "popups"), "<= 16.7 ms");
                yield return ($"window {label}: longest frame, first visit of each dress-up tab ({Get(r, "dressup_tabs")} tabs)", Worst(r, "dressup"), "<= 16.7 ms");
                // This row and the next appear only when the child reported such a key.
                if (Get(r, "error") is { } e) yield return ($"window {label}: script error", e, "none");
                if (Get(r, "timeout") is { } t) yield return ($"window {label}: step timed out", t, "none");
            }
            var idle = Child("idle", data, TimeSpan.FromMinutes(3));
            yield return ("window: CPU, static home screen, visible", Pct(idle, "cpu_visible_percent"), "<= 25 % of a core");
            yield return ("window: of it, the game's own main-thread work (outside GL calls and the swap)", Pct(idle, "cpu_visible_game_percent"), "");
            yield return ("window: frames per second, static home screen", Get(idle, "idle_fps") ?? "n/a", "60");
            string how = Get(idle, "minimised_as") == "hidden" ? " (hidden: no window manager to minimise)" : "";
            yield return ($"window: CPU, static home screen, minimised{how}", Pct(idle, "cpu_minimised_percent"), "~0 %");

            // An unset or unreadable variable means 10 minutes. The number is read with a decimal
            // point whatever the locale, so "2.5" works everywhere.
            double minutes = double.TryParse(Environment.GetEnvironmentVariable("VR_SOAK_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 10;
            if (minutes > 0)
            {
                // The child is told how long to loop and gets four minutes on top for the rest of
                // its run: 10 minutes of soak has a limit of 14.
                var soak = Child("soak", data, TimeSpan.FromMinutes(minutes + 4), minutes);
                string span = $"{Get(soak, "soak_minutes") ?? "?"} min, {Get(soak, "soak_passes") ?? "?"} passes";
                yield return ($"window soak ({span}): RSS at home / after first pass", $"{Get(soak, "rss_start_mb") ?? "?"} / {Get(soak, "rss_after_first_pass_mb") ?? "?"} MB", "<= 300 MB");
                yield return ($"window soak: RSS peak / end", $"{Get(soak, "rss_peak_mb") ?? "?"} / {Get(soak, "rss_end_mb") ?? "?"} MB", "<= 300 MB");
                yield return ("window soak: RSS slope after the first pass", $"{Get(soak, "rss_slope_mb_per_min") ?? "?"} MB/min", "~0 (flat)");
                if (Get(soak, "error") is { } e) yield return ("window soak: script error", e, "none");
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Null means the child never wrote that key, which each caller replaces with "n/a" or "?" or
    /// uses to drop the row.
    /// </summary>
    static string? Get(Dictionary<string, string> r, string key) => r.TryGetValue(key, out var v) ? v : null;

    static string Ms(Dictionary<string, string> r, string key) => Get(r, key) is { } v ? $"{v} ms" : "n/a";

    static string Pct(Dictionary<string, string> r, string key) => Get(r, key) is { } v ? $"{v} %" : "n/a";

    /// <summary>
    /// Joins two keys: for "boot", the time under longest.boot and the place under longest.boot.at,
    /// which come out as "41 ms (place)".
    /// </summary>
    static string Worst(Dictionary<string, string> r, string phase) =>
        Get(r, $"longest.{phase}") is { } v ? $"{v} ms ({Get(r, $"longest.{phase}.at")})" : "n/a";

    /// <summary>Runs one script in its own process and reads back what it wrote.</summary>
    static Dictionary<string, string> Child(string mode, string data, TimeSpan limit, double minutes = 0)
    {
        // A fresh name for each run, so figures from one child can't be read as another's.
        string output = Path.Combine(Path.GetTempPath(), $"vr-bench-{mode}-{Guid.NewGuid():N}.txt");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
        // The order is fixed by what the receiving side expects: the mode, the data folder, the
        // output file and the minutes. The minutes are written in invariant form so a fraction
        // keeps its decimal point.
        foreach (var a in new[] { "--window", mode, data, output, minutes.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var p = Process.Start(psi)!)
        {
            // Drained as it comes, so a chatty child never blocks on a full pipe.
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(limit))
            {
                // Kills the whole tree, so processes the child started do not outlive it.
                p.Kill(entireProcessTree: true);
                // Set before the file is read, and since lines are added with TryAdd, this message
                // wins over an error line in the file.
                result["error"] = $"{mode} did not finish in {limit.TotalMinutes:0} min";
            }
        }
        if (File.Exists(output))
        {
            // Read even after a kill, so figures written before the limit still reach the table.
            foreach (var line in File.ReadAllLines(output))
            {
                // Splits at the first space only, so "error step failed" gives the key error and
                // the value "step failed". Lines with no space, or with one at the start, are
                // skipped, and the first of two equal keys is kept.
                int sp = line.IndexOf(' ');
                if (sp > 0) result.TryAdd(line[..sp], line[(sp + 1)..]);
            }
            File.Delete(output);
        }
        else result.TryAdd("error", $"{mode} wrote no figures");
        return result;
    }
}
