/*
 * Drives the game's window from iterator scripts and records frame times, CPU use and memory.
 * RunChild picks a script by mode and hands the host an afterFrame callback, which times the last
 * frame and then resumes the script if its wait is over. A script waits by yielding a double, in
 * seconds, or a Func<bool>, polled until it is true or 30 s pass. The callback does not step into
 * a yielded iterator, so a script runs another by re-yielding its Current. The scripts share one
 * Run, whose phase and step label the frames being timed, so set them before yielding. RunChild
 * writes the results once the host returns.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Raylib;
using Game;
using Game.Screens;
using Korvel.Framework;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// The game in its window, driven by a script as a player would drive it, in a process of its own (started by
/// <see cref="WindowBench"/> as <c>Bench --window MODE DATA OUT [MINUTES]</c>). It writes what it measured to OUT
/// as <c>key value</c> lines.
/// Modes: <c>visit</c> (boot to home, every home popup, every dress-up tab), <c>idle</c> (CPU of the static home
/// screen, visible and minimised), <c>soak</c> (resident memory over a loop of every screen for MINUTES).
/// </summary>
public static class WindowScript
{
    /// <summary>
    /// The visiting order. The names also end up inside result keys, which a space separates from
    /// their values, so they must not contain spaces.
    /// </summary>
    public static readonly string[] HomePopups = { "BtnQuest", "BtnDailyReward", "BtnGacha", "BtnShop", "BtnMilestone", "BtnRanking" };

    sealed class Run
    {
        public readonly Dictionary<string, string> results = new(StringComparer.Ordinal);
        /// <summary>
        /// The worst frame seen in each phase, with the step that was current when it was noted.
        /// </summary>
        public readonly Dictionary<string, (double ms, string where)> longest = new(StringComparer.Ordinal);
        public string phase = "boot", step = "boot";
        public readonly RaylibHost host = new();

        public Action? onFrame;

        /// <summary>
        /// Called before the script advances, so a frame is charged to the labels that were set
        /// when the script last yielded.
        /// </summary>
        public void Frame(double ms)
        {
            onFrame?.Invoke();
            Note(phase, ms);
            // Each popup's own worst frame is kept too, under popup.NAME.
            if (phase.StartsWith("popup.", StringComparison.Ordinal)) Note("popups", ms);
        }

        void Note(string key, double ms)
        {
            if (!longest.TryGetValue(key, out var worst) || ms > worst.ms) longest[key] = (ms, step);
        }

        /// <summary>
        /// Rounds to three decimals at most and drops trailing zeros: 12.34567 becomes 12.346 and
        /// 5.0 becomes 5.
        /// </summary>
        public void Set(string key, double value) => results[key] = value.ToString("0.###", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Returns 2 for missing arguments, 1 when the script threw and 0 otherwise; a timed-out wait
    /// leaves the code alone and shows only as a timeout entry.
    /// </summary>
    public static int RunChild(string[] args)
    {
        if (args.Length < 3) { Console.Error.WriteLine("usage: Bench --window visit|idle|soak DATA OUT [MINUTES]"); return 2; }
        string mode = args[0], data = args[1], output = args[2];
        double minutes = args.Length > 3 && double.TryParse(args[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 10;
        Log.consoleLevel = LogLevel.Error;
        var run = new Run();
        // Calling an iterator method runs none of its body, so the script really starts at the
        // first MoveNext, inside the host's first afterFrame.
        IEnumerator script = mode switch
        {
            "visit" => Visit(run),
            "idle" => Idle(run),
            "soak" => Soak(run, minutes),
            _ => throw new ArgumentException($"unknown mode '{mode}'"),
        };
        var frameClock = Stopwatch.StartNew();
        // A negative lastFrame means there is no earlier frame to measure from, so the first
        // callback times nothing.
        double lastFrame = -1, waitUntil = 0;
        Func<bool>? waitFor = null;
        double waitForDeadline = 0;
        bool done = false;
        run.host.Run(new RaylibHost.Options
        {
            dataPath = data, seed = 7, boot = GameBoot.Boot,
            afterFrame = () =>
            {
                double now = frameClock.Elapsed.TotalMilliseconds;
                if (lastFrame >= 0) run.Frame(now - lastFrame);
                lastFrame = now;
                if (now < waitUntil) return true;
                if (waitFor != null)
                {
                    // After the deadline the script goes on regardless, and the step it was stuck
                    // in is noted; a later timeout replaces an earlier one.
                    if (!waitFor() && now < waitForDeadline) return true;
                    if (now >= waitForDeadline) run.results["timeout"] = run.step;
                    waitFor = null;
                }
                while (!done)
                {
                    try
                    {
                        if (!script.MoveNext()) { done = true; break; }
                    }
                    catch (Exception e)
                    {
                        // The output holds one entry per line, so line feeds in the message become
                        // spaces.
                        run.results["error"] = $"{run.step}: {e.GetType().Name} {e.Message}".Replace('\n', ' ');
                        done = true;
                        break;
                    }
                    // Reads the clock again instead of using now, so a slow step does not eat its
                    // own wait: a popup that took 300 ms to open still gets its full 1.2 s.
                    if (script.Current is double seconds) { waitUntil = frameClock.Elapsed.TotalMilliseconds + seconds * 1000; break; }
                    if (script.Current is Func<bool> until) { waitFor = until; waitForDeadline = now + 30_000; break; }
                }
                return !done;
            },
        });
        foreach (var (phase, worst) in run.longest)
        {
            run.Set($"longest.{phase}", worst.ms);
            run.results[$"longest.{phase}.at"] = worst.where;
        }
        File.WriteAllLines(output, run.results.Select(kv => $"{kv.Key} {kv.Value}"));
        return run.results.ContainsKey("error") ? 1 : 0;
    }

    /// <summary>
    /// StartTime is local time, hence Now. Unlike frameClock, this includes the runtime's own
    /// start-up.
    /// </summary>
    static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>
    /// Searched again on each read, so no reference is held across a scene change; callers take
    /// null as not shown yet.
    /// </summary>
    static Home? home => Objects.FindObjectOfType<Home>(true);
    static CostumeChoice? dressUp => Objects.FindObjectOfType<CostumeChoice>(true);

    /// <summary>From start-up to the home screen taking taps; the guided first match is marked done so home is plain.</summary>
    static IEnumerator BootToHome(Run run)
    {
        run.phase = "boot";
        run.step = "splash";
        yield return (Func<bool>)(() => Engine.Scenes.activeScene?.name == GameBoot.GameScene);
        run.Set("game_scene_ms", SinceProcessStart());
        run.step = "game scene to home";
        DataMaster.tutorialPK.value = true;
        yield return (Func<bool>)(() => home?.isShown == true);
        run.Set("home_interactive_ms", SinceProcessStart());
        run.Set("first_frame_ms", run.host.firstFrameMsAfterProcessStart);
        // A new phase keeps the frames after home appears out of the boot figure.
        run.phase = run.step = "settle";
        yield return 1.5;
        CloseAllPopups();
        yield return 0.5;
    }

    static IEnumerator Visit(Run run)
    {
        var boot = BootToHome(run);
        while (boot.MoveNext()) yield return boot.Current;
        var popups = Popups(run);
        while (popups.MoveNext()) yield return popups.Current;
        var tabs = DressUpTabs(run);
        while (tabs.MoveNext()) yield return tabs.Current;
    }

    static IEnumerator Popups(Run run)
    {
        foreach (var name in HomePopups)
        {
            run.phase = "popups";
            run.step = name;
            // Times only the TryOpen call itself; work the popup leaves for later frames shows up
            // in its frame times instead.
            var build = Stopwatch.StartNew();
            ScreenHooks.TryOpen(name);
            run.Set($"popup_build_ms.{name}", build.Elapsed.TotalMilliseconds);
            // Set after the build but before the yield. The frame interval that contains the build
            // is noted at the next callback, so it counts towards this popup's worst frame.
            run.phase = "popup." + name;
            yield return 1.2;
            run.phase = "between";
            CloseAllPopups();
            yield return 0.6;
        }
    }

    static IEnumerator DressUpTabs(Run run)
    {
        run.phase = "dressup";
        run.step = "enter";
        DataArchive.index = DataArchive.count;
        GameManager.PlayArchive();
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(true));
        yield return (Func<bool>)(() => dressUp?.isShown == true);
        yield return 0.5;
        // A missing screen or tab component gives an empty list, so the count is reported as 0 and
        // the loop is skipped. ToList fixes the set before the clicks, which could change what is
        // active.
        var tabs = dressUp?.GetComponent<CostumeChoiceTab>()?.items.Where(t => t.node.activeInHierarchy).ToList() ?? new();
        run.results["dressup_tabs"] = tabs.Count.ToString(CultureInfo.InvariantCulture);
        foreach (var tab in tabs)
        {
            run.step = tab.costumeType.ToString();
            // Calls the handler directly, without pointer input. Its cost lands in the next frame,
            // already labelled with this tab.
            tab.Button_OnClick();
            yield return 1.0;
        }
        // Going back to home leaves the state Popups starts from, which lets Soak run the pair
        // again and again.
        run.phase = "between";
        run.step = "home";
        CloseAllPopups();
        StaticBus<EventHomeStart>.Post(new EventHomeStart(true));
        yield return (Func<bool>)(() => home?.isShown == true);
        yield return 0.5;
        CloseAllPopups();
    }

    static void CloseAllPopups()
    {
        // Reads top afresh each round, and stops after ten so that a popup that stays on top, or
        // keeps being replaced, cannot hang the script.
        for (int guard = 0; UIPopupBehaviour.top is { } top && guard < 10; guard++) top.ForceClose();
    }

    static IEnumerator Idle(Run run)
    {
        var boot = BootToHome(run);
        while (boot.MoveNext()) yield return boot.Current;
        run.phase = run.step = "idle";
        yield return 2.0;
        // Nothing is measured yet: the CPU clock starts at the first MoveNext below, after the
        // frame hook is in place.
        var visible = CpuShare(10, v => run.Set("cpu_visible_percent", v));
        double gameMs = 0, frames = 0;
        run.onFrame = () => { gameMs += run.host.cpuMsLastFrame - run.host.backend.drawCallMsLastFrame; frames++; };
        var wall = Stopwatch.StartNew();
        while (visible.MoveNext()) yield return visible.Current;
        run.onFrame = null;
        // The game's share without the draw calls: 600 frames of 0.5 ms each over 10 s are 300 ms
        // of 10,000, or 3 percent.
        run.Set("cpu_visible_game_percent", 100 * gameMs / wall.Elapsed.TotalMilliseconds);
        run.Set("idle_fps", frames / wall.Elapsed.TotalSeconds);
        // Without a window manager (as under a bare Xvfb) nothing iconifies a window: hiding it is the same
        // "nothing of it shows" case, and the host treats both alike.
        RL.MinimizeWindow();
        yield return 1.0;
        if (!RL.IsWindowMinimized())
        {
            RL.SetWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
            // Written only when minimising did not take, so a result without this entry was
            // measured minimised.
            run.results["minimised_as"] = "hidden";
            yield return 1.0;
        }
        var hidden = CpuShare(10, v => run.Set("cpu_minimised_percent", v));
        while (hidden.MoveNext()) yield return hidden.Current;
    }

    /// <summary>Reports the percent of one core the whole process (GL threads too) used over the next <paramref name="seconds"/>.</summary>
    static IEnumerator CpuShare(double seconds, Action<double> report)
    {
        using var self = Process.GetCurrentProcess();
        var wall = Stopwatch.StartNew();
        self.Refresh();
        var cpu0 = self.TotalProcessorTime;
        yield return seconds;
        // Process caches what it has read, so without this second Refresh the difference could
        // come out as zero. 250 ms of CPU time over 10 s reports 2.5, and several busy threads can
        // pass 100.
        self.Refresh();
        report(100.0 * (self.TotalProcessorTime - cpu0).TotalMilliseconds / wall.Elapsed.TotalMilliseconds);
    }

    /// <summary>
    /// The time limit is checked only between passes, so the run goes past it by up to one pass;
    /// soak_minutes gives the real length.
    /// </summary>
    static IEnumerator Soak(Run run, double minutes)
    {
        var boot = BootToHome(run);
        while (boot.MoveNext()) yield return boot.Current;
        var samples = new List<(double minute, double mb)>();
        var clock = Stopwatch.StartNew();
        // A new Process object for each reading avoids cached values. The unit is 1024 × 1024
        // bytes.
        double Rss() { using var p = Process.GetCurrentProcess(); return p.WorkingSet64 / (1024.0 * 1024.0); }
        samples.Add((0, Rss()));
        int passes = 0;
        double firstPassEnd = -1;
        while (clock.Elapsed.TotalMinutes < minutes)
        {
            // Sampled between steps: the steps wait a second or so each.
            var pass = Concat(Popups(run), DressUpTabs(run));
            while (pass.MoveNext())
            {
                yield return pass.Current;
                samples.Add((clock.Elapsed.TotalMinutes, Rss()));
            }
            passes++;
            // Marks where first-time loading ends, so the slope is fitted to repeat visits only.
            if (firstPassEnd < 0) firstPassEnd = clock.Elapsed.TotalMinutes;
        }
        run.Set("rss_start_mb", samples[0].mb);
        run.Set("rss_peak_mb", samples.Max(s => s.mb));
        run.Set("rss_end_mb", samples[^1].mb);
        run.Set("rss_after_first_pass_mb", samples.First(s => s.minute >= firstPassEnd).mb);
        run.Set("rss_slope_mb_per_min", Slope(samples.Where(s => s.minute >= firstPassEnd).ToList()));
        run.Set("soak_minutes", clock.Elapsed.TotalMinutes);
        run.Set("soak_passes", passes);
    }

    /// <summary>
    /// The second iterator does not start until the first has finished, so the tabs are entered
    /// after the last popup is closed.
    /// </summary>
    static IEnumerator Concat(IEnumerator a, IEnumerator b)
    {
        while (a.MoveNext()) yield return a.Current;
        while (b.MoveNext()) yield return b.Current;
    }

    /// <summary>Least-squares slope; 0 for fewer than two points.</summary>
    public static double Slope(IReadOnlyList<(double x, double y)> points)
    {
        if (points.Count < 2) return 0;
        // For (0,100), (1,102), (2,104) the means are 1 and 102, sxy is 4 and sxx is 2, which
        // gives a slope of 2.
        double mx = points.Average(p => p.x), my = points.Average(p => p.y);
        double sxy = 0, sxx = 0;
        foreach (var (x, y) in points) { sxy += (x - mx) * (y - my); sxx += (x - mx) * (x - mx); }
        // When all x are equal sxx is 0, and the division would give NaN.
        return sxx > 0 ? sxy / sxx : 0;
    }
}
