using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using Engine.Raylib;
using Game;

namespace VelvetRunway;

public static class Program
{
    private const string Usage = "usage: VelvetRunway [--data-dir DIR] [--seed N] [--headless --frames N] [--tour DIR [--tour-stops N]] [--window WxH]";

    public sealed class CliOptions
    {
        public string? dataDir;
        public int? seed;
        public bool headless;
        public int frames;
        public string? tourDir;
        public int tourStops;
        public int width = 540, height = 960;
        public bool windowGiven;
        public bool help;
    }

    /// <summary>Parses the command line; returns an error line for anything it does not understand.</summary>
    public static (CliOptions options, string? error) Parse(string[] args)
    {
        var o = new CliOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--data-dir":
                    o.dataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.dataDir)) return (o, "--data-dir needs a folder");
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) return (o, "--seed needs an integer");
                    o.seed = seed;
                    break;
                case "--headless": o.headless = true; break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f <= 0) return (o, "--frames needs a positive integer");
                    o.frames = f;
                    break;
                case "--tour":
                    o.tourDir = Next();
                    if (string.IsNullOrWhiteSpace(o.tourDir)) return (o, "--tour needs a folder");
                    break;
                case "--tour-stops":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0) return (o, "--tour-stops needs a positive integer");
                    o.tourStops = n;
                    break;
                case "--window":
                    var wh = Next()?.Split('x', 'X');
                    if (wh is not { Length: 2 } || !int.TryParse(wh[0], out o.width) || !int.TryParse(wh[1], out o.height)
                        || o.width < 90 || o.height < 160 || o.width > 8192 || o.height > 8192)
                        return (o, "--window needs WIDTHxHEIGHT, e.g. 540x960");
                    o.windowGiven = true;
                    break;
                case "-h": case "--help": o.help = true; break;
                default: return (o, $"unknown option '{a}'");
            }
        }
        if (o.headless && o.frames == 0) return (o, "--headless needs --frames N");
        if (o.tourStops > 0 && o.tourDir == null) return (o, "--tour-stops goes with --tour DIR");
        if (o.headless && o.tourDir != null) return (o, "--tour draws pictures and needs the window (drop --headless)");
        return (o, null);
    }

    public static int Main(string[] args)
    {
        var (o, error) = Parse(args);
        error ??= CheckFolders(o);
        if (error != null)
        {
            // One line, so a script sees exactly what is wrong; the usage is for --help.
            Console.Error.WriteLine($"VelvetRunway: {error}");
            return 2;
        }
        if (o.help) { Console.WriteLine(Usage); return 0; }
        if (o.headless) return RunHeadless(o);
        if (o.tourDir != null) return RunTour(o);
        return new RaylibHost().Run(new RaylibHost.Options
        {
            width = o.width, height = o.height, dataPath = o.dataDir, seed = o.seed, frames = o.frames, boot = GameBoot.Boot,
            // A size asked for on the command line wins over the remembered one, and is not remembered.
            rememberWindow = !o.windowGiven,
        });
    }

    /// <summary>The folders named on the command line must be usable before anything starts.</summary>
    public static string? CheckFolders(CliOptions o)
    {
        if (o.help) return null;
        if (o.dataDir != null && Application.CheckDataFolder(o.dataDir) is { } data) return $"--data-dir {o.dataDir} {data}";
        if (o.tourDir != null && Application.CheckDataFolder(o.tourDir) is { } tour) return $"--tour {o.tourDir} {tour}";
        return null;
    }

    private static int RunHeadless(CliOptions o)
    {
        var backend = new HeadlessBackend();
        EngineRuntime.Reset(backend, new EngineRuntime.Options { dataPath = o.dataDir, seed = o.seed, headless = true });
        Screen.SetSize(o.width, o.height);
        // As in the window: a signal ends the run through quit, so the session is saved.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Application.Quit(); });
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; Application.Quit(); });
        GameBoot.Boot();
        int ran = 0;
        for (; ran < o.frames && !Application.quitRequested; ran++) EngineLoop.Frame(1.0 / 60);
        EngineLoop.SendQuit();
        Log.Message($"Ran {ran} headless frames");
        return 0;
    }

    /// <summary>The windows a tour without --window is taken in, after the tall one: the wide arrangement at two sizes.</summary>
    public static readonly (int width, int height)[] WideTourWindows = [(1280, 720), (1920, 1080)];

    /// <summary>The folder under the tour's folder that holds the pictures taken in a <paramref name="w"/>×<paramref name="h"/> window.</summary>
    public static string WideTourFolder(int w, int h) => $"wide-{w}x{h}";

    private static int RunTour(CliOptions o)
    {
        int code = RunTourPass(o);
        if (code != 0 || o.windowGiven) return code;
        // Each window gets a process of its own, so one arrangement's memory and state cannot colour the next.
        foreach (var (w, h) in WideTourWindows)
        {
            var args = new List<string> { "--tour", Path.Combine(Path.GetFullPath(o.tourDir!), WideTourFolder(w, h)), "--window", $"{w}x{h}" };
            if (o.tourStops > 0) args.AddRange(["--tour-stops", o.tourStops.ToString(CultureInfo.InvariantCulture)]);
            if (o.seed is int seed) args.AddRange(["--seed", seed.ToString(CultureInfo.InvariantCulture)]);
            if (o.dataDir != null) args.AddRange(["--data-dir", Path.Combine(Path.GetFullPath(o.dataDir), WideTourFolder(w, h))]);
            code = RunSelf(args);
            if (code != 0) return code;
        }
        return 0;
    }

    private static int RunSelf(IReadOnlyList<string> args)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var psi = new System.Diagnostics.ProcessStartInfo(self) { UseShellExecute = false };
        // Started as "dotnet VelvetRunway.dll": the child needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi);
        if (p == null) { Log.Error("The tour could not start its next window"); return 1; }
        p.WaitForExit();
        return p.ExitCode;
    }

    private static int RunTourPass(CliOptions o)
    {
        var stops = TourStops.All();
        // The first stops only, for a quick look (the smoke test uses this; the whole tour paints every item).
        if (o.tourStops > 0 && o.tourStops < stops.Count) stops = stops.Take(o.tourStops).ToList();
        var dir = Path.GetFullPath(o.tourDir!);
        Directory.CreateDirectory(dir);
        int written = 0;
        var tempData = o.dataDir ?? Path.Combine(Path.GetTempPath(), "vr-tour-" + Guid.NewGuid().ToString("N")[..8]);
        int code = VisitStops(stops, o.width, o.height, tempData, o.seed ?? 7, (stop, px, w, h) =>
        {
            PngFile.Write(Path.Combine(dir, stop.name + ".png"), px, w, h);
            written++;
        });
        Log.Message($"Tour wrote {written} pictures to {dir}");
        // A data folder the tour made for itself goes with it (its picture cache alone is some 35 MB).
        if (o.dataDir == null)
        {
            try { Directory.Delete(tempData, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Tour data folder {tempData} stays: {e.Message}"); }
        }
        return code != 0 ? code : written == stops.Count ? 0 : 1;
    }

    /// <summary>
    /// Boots the game in a window and visits <paramref name="stops"/> in order; <paramref name="picture"/> gets each
    /// settled stop's frame (RGBA, top row first) while the scene is still as drawn. Returns the host's exit code.
    /// </summary>
    public static int VisitStops(IReadOnlyList<TourStops.Stop> stops, int width, int height, string dataPath, int seed,
        Action<TourStops.Stop, byte[], int, int> picture)
    {
        int index = -1;
        double settleUntil = 0;
        bool waitingCapture = false, captured = false;
        return new RaylibHost().Run(new RaylibHost.Options
        {
            width = width, height = height, dataPath = dataPath, seed = seed, boot = GameBoot.Boot,
            afterFrame = () =>
            {
                // Capture the settled stop, and only after its picture is taken move to the next one,
                // so a picture never shows the following stop's first changes.
                if (waitingCapture || index >= stops.Count) return true;
                if (captured)
                {
                    captured = false;
                    index++;
                    if (index < stops.Count) EnterStop(stops[index], ref settleUntil);
                    return true;
                }
                if (index < 0)
                {
                    index = 0;
                    EnterStop(stops[0], ref settleUntil);
                    return true;
                }
                // Pictures still painting, or still fading in, would be caught half there.
                // Settling counts the game's own clock, which a loaded machine slows (frames past the step cap),
                // so a stop is caught as far along as on a quiet one.
                if (Time.unscaledTime < settleUntil || !PictureWork.QuietFor(0.35)) return true;
                var stop = stops[index];
                waitingCapture = true;
                EngineLoop.CaptureNextFrame((px, w, h) =>
                {
                    // Whatever happens to the picture, the tour must not wait for it for ever.
                    waitingCapture = false;
                    try
                    {
                        picture(stop, px, w, h);
                        captured = true;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        Log.Error($"Tour picture '{stop.name}' could not be written ({e.Message}); the tour stops");
                        index = stops.Count;
                    }
                });
                return true;
            },
            frames = 0,
        }.WithStopWhen(() => index >= stops.Count && !waitingCapture));
    }

    private static void EnterStop(TourStops.Stop stop, ref double settleUntil)
    {
        try { stop.enter(); }
        catch (Exception e) { Log.Exception(e, $"Tour stop '{stop.name}'"); }
        settleUntil = Time.unscaledTime + stop.settleSeconds;
    }

    private static RaylibHost.Options WithStopWhen(this RaylibHost.Options o, Func<bool> done)
    {
        // Kept in a local because o.afterFrame is replaced next; reading the field inside the
        // lambda would make it call itself without end. The old callback runs first, and done is
        // asked only if it returned true.
        var inner = o.afterFrame;
        o.afterFrame = () => (inner?.Invoke() ?? true) && !done();
        return o;
    }
}
