/*
 * Plays the real game without a window and times the frames in which the screen changes shape. Run
 * boots to home, times the first switch to wide by itself, then opens each popup in turn, flips
 * the size back and forth and measures a steady wide frame. Each popup's round starts from home at
 * 540×960, so the steps that close a popup and restore the size must stay at the end of the loop.
 */
using System.Diagnostics;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// The home's list popups switched live between the tall and the wide arrangement, headless: the frame that
/// re-lays an open popup (quest rows into two columns, the milestone track re-spaced), and the wide popup's
/// steady frame.
/// </summary>
public static class WidePopupBench
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// Being even, it leaves the screen tall after the last switch, so the Resize that follows the
    /// loop is a real change to wide.
    /// </summary>
    const int Switches = 20;

    public static IEnumerable<(string name, string value, string target)> Run()
    {
        Log.consoleLevel = LogLevel.Error;
        string data = Path.Combine(Path.GetTempPath(), "vr-bench-wide-" + Guid.NewGuid().ToString("N")[..10]);
        var rows = new List<(string, string, string)>();
        using (var host = HeadlessHost.Start(data))
        {
            Log.writeToConsole = false;
            GameBoot.Boot();
            // Gives up after 1200 frames, twenty seconds of game time, if home never shows.
            for (int i = 0; i < 60 * 20 && host.FindComponent<Home>()?.isShown != true; i++) host.Frame(Dt);
            host.Step(2f, Dt);
            // The session's first switch re-lays every screen built so far, and runs its code for the first time.
            var first = Stopwatch.StartNew();
            host.Resize(1280, 720);
            host.Frame(Dt);
            rows.Add(("wide: home, the session's first switch to wide (every screen re-laid)", $"{first.Elapsed.TotalMilliseconds:0.00} ms", ""));
            host.Resize(540, 960);
            host.Frame(Dt);
            foreach (var (button, what) in new[] { ("BtnQuest", "quests"), ("BtnDailyReward", "daily reward"), ("BtnMilestone", "milestones") })
            {
                // A missing button costs only its own popup's figures.
                if (Objects.FindNode(button) is not { } b) { rows.Add(($"wide: {what}", "no home button", "")); continue; }
                host.Tap(b);
                host.Step(1.5f, Dt);
                var sw = new Stopwatch();
                var times = new double[Switches];
                for (int i = 0; i < Switches; i++)
                {
                    if (i % 2 == 0) host.Resize(1280, 720); else host.Resize(540, 960);
                    // Started after Resize, so only the frame is timed, whereas the first-switch
                    // figure above includes the Resize call.
                    sw.Restart();
                    host.Frame(Dt);
                    times[i] = sw.Elapsed.TotalMilliseconds;
                }
                double longest = times.Max();
                Array.Sort(times);
                // The times are sorted by now, and index 10 of 20 is the upper middle one.
                rows.Add(($"wide: {what} open, switch frame (median of {Switches})", $"{times[Switches / 2]:0.00} ms", "< 16 ms"));
                host.Resize(1280, 720);
                host.Frame(Dt);
                double frame = Measure.MedianMs(() => host.Frame(Dt), 300, 60);
                rows.Add(($"wide: {what} open, switch frame (longest of {Switches})", $"{longest:0.00} ms", "< 16 ms"));
                rows.Add(($"wide: {what} open in 1280×720, frame (headless, median)", $"{frame:0.000} ms", "< 3 ms"));
                host.Back();
                host.Step(1f, Dt);
                host.Resize(540, 960);
                host.Frame(Dt);
            }
            EngineLoop.SendQuit();
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return rows;
    }
}
