/*
 * Drives the windowed game through a fixed script and reports what its frames and memory cost. Run
 * is the parent side: for each pass it calls Child, which starts this same bench program with
 * --art-window, and Program.Main hands that process to Window. Window queues the steps and lets
 * the host's afterFrame callback play them, then prints its figures to standard output, where
 * Child picks them up. The two sides share only the data folder and the "fig name=value" line
 * format, so a figure renamed in Window must be renamed in Run as well.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Raylib;
using Game;
using Korvel.Framework;

namespace Bench;

/// <summary>
/// The game in a window, scripted: boot to home, into the wardrobe, then every dress-up tab in turn. Run twice in
/// child processes, first on an empty data folder (cold picture cache) and then on the same folder (warm).
/// Reports the longest frame of the tab visits, the dress-up frame's draw calls and textures, and resident memory.
/// </summary>
public static class ArtWindowBench
{
    public static IEnumerable<(string name, string value, string target)> Run()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            yield return ("art window: skipped", "no DISPLAY (run under xvfb-run)", "");
            yield break;
        }
        // Both passes get this same folder: it is new for the first child and holds that child's
        // leavings for the second.
        string dir = Path.Combine(Path.GetTempPath(), "vr-artwin-" + Environment.ProcessId);
        try
        {
            foreach (string pass in new[] { "cold", "warm" })
            {
                var figures = Child(dir);
                if (figures == null)
                {
                    yield return ($"art window {pass}: FAILED", "the child run gave no figures", "");
                    continue;
                }
                // A figure the child did not print shows as "?" and the row stays in the table.
                string F(string k) => figures.GetValueOrDefault(k, "?");
                yield return ($"art window {pass}: longest frame over the first visit of every dress-up tab", $"{F("tabMaxMs")} ms (tab {F("tabMaxTab")})", "≤ 16.7 ms warm, ≤ 50 ms cold");
                yield return ($"art window {pass}: longest frame entering the wardrobe (home → dress-up)", $"{F("enterMaxMs")} ms", "");
                yield return ($"art window {pass}: dress-up frame draw calls / textures (hair tab, settled)", $"{F("batches")} / {F("textures")}", "near 2");
                yield return ($"art window {pass}: RSS at home / after every tab / peak", $"{F("rssHome")} / {F("rssTabs")} / {F("rssPeak")} MB", "≤ 300 MB");
                yield return ($"art window {pass}: picture jobs still pending at the end", F("pending"), "");
                yield return ($"art window {pass}: managed heap / committed / RSS after a full collection", $"{F("heapMb")} / {F("committedMb")} / {F("rssAfterGc")} MB, live {F("liveMb")} MB", "");
                yield return ($"art window {pass}: time paused by the GC / full collections", $"{F("gcPauseMs")} ms / {F("gen2")}", "");
                yield return ($"art window {pass}: GPU picture bytes after every tab (budget {F("budget")} MB)", $"{F("gpuMb")} MB", "");
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Gives null when the child has to be killed or prints no figure lines, and Run turns that
    /// into a FAILED row.
    /// </summary>
    static Dictionary<string, string>? Child(string dataDir)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!, [typeof(ArtWindowBench).Assembly.Location, "--art-window", dataDir])
        { RedirectStandardOutput = true, RedirectStandardError = true };
        // Run through `dotnet Bench.dll` when the host is the dotnet executable.
        if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi = new ProcessStartInfo(Environment.ProcessPath!, ["--art-window", dataDir]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background, since a child that filled that pipe would
        // block while this side waits on standard output.
        _ = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(300_000)) { p.Kill(true); return null; }
        // For example "fig tabMaxMs=12.3" loses its first four characters and splits into tabMaxMs
        // and 12.3. The limit of 2 keeps any further "=" inside the value. Names must be unique,
        // because ToDictionary throws on a repeated key.
        var figures = output.Split('\n').Where(l => l.StartsWith("fig ", StringComparison.Ordinal))
            .Select(l => l[4..].Trim().Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
        return figures.Count > 0 ? figures : null;
    }

    static double RssMb()
    {
        using var me = Process.GetCurrentProcess();
        return me.WorkingSet64 / 1e6;
    }

    /// <summary>The child: plays the script in a window and prints "fig name=value" lines.</summary>
    public static int Window(string dataDir)
    {
        Log.consoleLevel = LogLevel.Error;
        var stops = TourStops.All();
        // Each step has a label, an action and the seconds to wait before the next step starts.
        // The labels are also tested in afterFrame to decide which figure a frame counts towards.
        var script = new Queue<(string what, Action act, double wait)>();
        foreach (var name in new[] { "01-splash", "02-loading", "03-home" })
        {
            var stop = stops.First(s => s.name == name);
            script.Enqueue((name, stop.enter, stop.settleSeconds + 0.5));
        }
        // Does nothing but let home stand for a second; the resident memory at home is read when
        // that second is over.
        script.Enqueue(("home", () => { }, 1.0));
        script.Enqueue(("wardrobe", stops.First(s => s.name == "dressup-hair").enter, 3.5));
        var types = Enum.GetValues<CostumeType>().Where(t => t != CostumeType.Unset).ToArray();
        // The "tab " prefix is what afterFrame looks for, and it cuts those four characters off to
        // name the slowest tab. If the tab can't be found the step taps nothing, yet its frames
        // still count.
        foreach (var type in types)
            script.Enqueue(("tab " + type, () =>
            {
                if (Objects.FindObjectOfType<CostumeChoice>(true)?.GetComponent<CostumeChoiceTab>()?.Find(type) is { } tab) tab.Button_OnClick();
            }, 0.8));
        // Goes back to hair so the closing draw call and texture counts come from that tab after
        // 1.5 seconds of rest. The label lacks the "tab " prefix, so this second visit stays out
        // of the longest tab frame.
        script.Enqueue(("hair again", () =>
        {
            if (Objects.FindObjectOfType<CostumeChoice>(true)?.GetComponent<CostumeChoiceTab>()?.Find(CostumeType.Hair) is { } tab) tab.Button_OnClick();
        }, 1.5));

        var host = new RaylibHost();
        var clock = Stopwatch.StartNew();
        string current = "";
        // These locals are captured by afterFrame and carry the script's state from one frame to
        // the next. With until at 0, the first step starts at the first callback.
        double actMs = 0, until = 0, tabMax = 0, enterMax = 0, rssHome = 0, peak = 0;
        string tabMaxTab = "";
        bool done = false;
        int code = host.Run(new RaylibHost.Options
        {
            dataPath = dataDir, seed = 7, boot = GameBoot.Boot,
            afterFrame = () =>
            {
                // The frame's own work plus the scripted tap run after the frame before, as a player's tap would be inside it.
                double ms = host.cpuMsLastFrame + actMs;
                // Cleared at once so a tap's cost is charged to one frame only.
                actMs = 0;
                if (current.StartsWith("tab ", StringComparison.Ordinal) && ms > tabMax) { tabMax = ms; tabMaxTab = current[4..]; }
                if (current == "wardrobe" && ms > enterMax) enterMax = ms;
                // Resident memory is sampled on every fifteenth presented frame, and the closing
                // report takes one more reading into the peak.
                if (host.backend.framesPresented % 15 == 0) peak = Math.Max(peak, RssMb());
                if (clock.Elapsed.TotalSeconds < until) return true;
                // Reached once the wait is over but before the next step is dequeued, so current
                // still names the step that has just ended.
                if (current == "home") rssHome = RssMb();
                if (script.Count == 0)
                {
                    Print("pending", PictureWork.pending);
                    Print("batches", host.backend.batchesLastFrame);
                    Print("textures", host.backend.texturesLastFrame);
                    Print("tabMaxMs", tabMax);
                    Print("tabMaxTab", tabMaxTab);
                    Print("enterMaxMs", enterMax);
                    Print("rssHome", rssHome);
                    Print("rssTabs", RssMb());
                    Print("rssPeak", Math.Max(peak, RssMb()));
                    Print("gpuMb", host.backend.textureBytes / 1e6);
                    Print("gcPauseMs", GC.GetTotalPauseDuration().TotalMilliseconds);
                    Print("gen2", GC.CollectionCount(2));
                    // Describes the latest collection so far, so it has to be read before the
                    // forced one below.
                    var gc = GC.GetGCMemoryInfo();
                    Print("heapMb", gc.HeapSizeBytes / 1e6);
                    Print("committedMb", gc.TotalCommittedBytes / 1e6);
                    // The pause time, collection count and heap figures are already printed, so
                    // this forced collection does not add to them.
                    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                    Print("rssAfterGc", RssMb());
                    Print("liveMb", GC.GetTotalMemory(true) / 1e6);
                    Print("budget", host.backend.textureBudgetMb);
                    done = true;
                    return false;
                }
                var (what, act, wait) = script.Dequeue();
                current = what;
                var tap = Stopwatch.StartNew();
                // A failing step is reported on standard error and the script goes on with the
                // next one.
                try { act(); }
                catch (Exception e) { Console.Error.WriteLine($"{what}: {e.Message}"); }
                actMs = tap.Elapsed.TotalMilliseconds;
                // The wait is counted from the end of the action, so a slow action does not eat
                // into its own settling time.
                until = clock.Elapsed.TotalSeconds + wait;
                return true;
            },
        });
        // Without done, a window that closed before the script ended could pass for a finished
        // run; it returns 1 instead.
        return done ? code : 1;
    }

    /// <summary>
    /// Invariant formatting keeps the lines the same under any locale: a double of 12.34 prints as
    /// 12.3, with a point.
    /// </summary>
    static void Print(string name, object value) =>
        Console.WriteLine($"fig {name}={(value is double d ? d.ToString("0.0", CultureInfo.InvariantCulture) : Convert.ToString(value, CultureInfo.InvariantCulture))}");
}
