using System.Diagnostics;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// The whole game, headless: the boot to home (its longest frame is the game scene's build, first with an empty
/// picture cache, then with the cache a previous run left) and the home screen's steady frames with every screen
/// of the game built and waiting.
/// </summary>
public static class GameBench
{
    const float Dt = 1f / 60f;

    public static IEnumerable<(string name, string value, string target)> Run()
    {
        string data = Path.Combine(Path.GetTempPath(), "vr-bench-game-" + Guid.NewGuid().ToString("N")[..10]);
        var cold = BootToHome(data, measureFrames: false);
        var warm = BootToHome(data, measureFrames: true);
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        yield return ("game: boot to home, longest frame, empty picture cache (game scene build)", $"{cold.longest:0} ms", "");
        yield return ("game: boot to home, longest frame, warm picture cache", $"{warm.longest:0} ms", "");
        yield return ("game: home with every screen built, frame (headless, median)", $"{warm.frame:0.000} ms", "< 3 ms");
        yield return ("game: home, allocated per steady frame", $"{warm.bytes:0} B", "0 B");
    }

    static (double longest, double frame, double bytes) BootToHome(string data, bool measureFrames)
    {
        Log.consoleLevel = LogLevel.Error;
        using var host = HeadlessHost.Start(data);
        Log.writeToConsole = false;
        GameBoot.Boot();
        var sw = new Stopwatch();
        double longest = 0;
        // The splash waits three seconds of game time, then the game scene builds and the loading bar fills.
        for (int i = 0; i < 60 * 20 && host.FindComponent<Home>()?.isShown != true; i++)
        {
            sw.Restart();
            host.Frame(Dt);
            longest = Math.Max(longest, sw.Elapsed.TotalMilliseconds);
        }
        if (!measureFrames) { EngineLoop.SendQuit(); return (longest, 0, 0); }
        // Counters settle and the character's first pose ends.
        host.Step(3f, Dt);
        double frame = Measure.MedianMs(() => host.Frame(Dt), 600, 120);
        double bytes = Measure.BytesPerCall(() => host.Frame(Dt), 600, 120);
        EngineLoop.SendQuit();
        return (longest, frame, bytes);
    }
}
