/*
 * Entry point of the bench program, both for a person at the console and for the child processes
 * that some benches start. Main first sends child runs to their window scripts, then finds the
 * bench classes, runs those that match the filter and prints their rows once they are all
 * collected. Measure holds the timing and allocation loops the headless benches share. EngineBench
 * measures the engine alone on a synthetic tree, then the start-up of the real app.
 */
using System.Diagnostics;
using System.Reflection;
using Engine;

namespace Bench;

/// <summary>
/// Plain benchmark harness: prints one table of figures. Each area adds a static class named *Bench with
/// <c>public static IEnumerable&lt;(string name, string value, string target)&gt; Run()</c>; it is found by reflection.
/// Usage: dotnet run -c Release --project bench [-- filter]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Child switches are tested before the filter, which would otherwise take "--window" for a
        // bench name.
        if (args.Length > 0 && args[0] == "--window") return WindowScript.RunChild(args[1..]);
        Log.consoleLevel = LogLevel.Warning;
        // Matches exactly two arguments, the switch and the data folder.
        if (args is ["--art-window", var artDir]) return ArtWindowBench.Window(artDir);
        string? filter = args.Length > 0 ? args[0] : null;
        var rows = new List<(string area, string name, string value, string target)>();
        // A static class is both abstract and sealed in reflection, which is how this query
        // recognises one. EngineBench sorts under an empty key and so runs first; the others
        // follow by name.
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => t.IsClass && t.IsAbstract && t.IsSealed && t.Name.EndsWith("Bench", StringComparison.Ordinal))
            .OrderBy(t => t.Name == nameof(EngineBench) ? "" : t.Name);
        foreach (var t in benches)
        {
            // Matches any part of the class name, ignoring case: "window" runs both ArtWindowBench
            // and WindowBench.
            if (filter != null && !t.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            var run = t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
            if (run?.Invoke(null, null) is not IEnumerable<(string name, string value, string target)> result) continue;
            try
            {
                // An iterator's body runs here, not in Invoke, so the rows it yielded before an
                // exception are kept and the FAILED row follows them.
                foreach (var r in result) rows.Add((t.Name.Replace("Bench", ""), r.name, r.value, r.target));
            }
            catch (Exception e) { rows.Add((t.Name, "FAILED", e.Message, "")); }
        }
        // The minimums 4, 6 and 5 are the lengths of the headings "area", "figure" and "value", so
        // short cells never make a column narrower than its heading.
        int w0 = Math.Max(4, rows.Max(r => r.area.Length)), w1 = Math.Max(6, rows.Max(r => r.name.Length)), w2 = Math.Max(5, rows.Max(r => r.value.Length));
        Console.WriteLine($"| {"area".PadRight(w0)} | {"figure".PadRight(w1)} | {"value".PadRight(w2)} | target |");
        Console.WriteLine($"|{new string('-', w0 + 2)}|{new string('-', w1 + 2)}|{new string('-', w2 + 2)}|--------|");
        foreach (var r in rows) Console.WriteLine($"| {r.area.PadRight(w0)} | {r.name.PadRight(w1)} | {r.value.PadRight(w2)} | {r.target} |");
        return 0;
    }
}

/// <summary>Shared measuring helpers.</summary>
public static class Measure
{
    /// <summary>Median milliseconds of <paramref name="runs"/> calls after <paramref name="warmup"/> calls.</summary>
    public static double MedianMs(Action a, int runs = 200, int warmup = 50)
    {
        // The warm-up calls go untimed, so first-call costs such as JIT compilation stay out of
        // the samples.
        for (int i = 0; i < warmup; i++) a();
        var times = new double[runs];
        var sw = new Stopwatch();
        for (int i = 0; i < runs; i++) { sw.Restart(); a(); times[i] = sw.Elapsed.TotalMilliseconds; }
        Array.Sort(times);
        // With an even count this is the upper of the two middle samples: index 150 of 300.
        return times[runs / 2];
    }

    /// <summary>Bytes allocated by this thread per call, averaged over <paramref name="runs"/> calls after warm-up.</summary>
    public static double BytesPerCall(Action a, int runs = 200, int warmup = 50)
    {
        for (int i = 0; i < warmup; i++) a();
        // Counts this thread only, so allocations made on other threads do not show in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++) a();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)runs;
    }
}

public static class EngineBench
{
    /// <summary>
    /// Its Update does next to nothing, so the frame time is mostly the engine's own cost of
    /// walking and calling components.
    /// </summary>
    private sealed class Spinner : Component
    {
        public float angle;
        protected override void Update() => angle += Time.deltaTime;
    }

    public static IEnumerable<(string name, string value, string target)> Run()
    {
        using (var host = HeadlessHost.Start())
        {
            var canvas = Canvas.Create();
            // 100 groups of 100: a realistic depth rather than one flat list.
            for (int g = 0; g < 100; g++)
            {
                // Each group is one node with 99 children, and all of them carry a Spinner: 100 ×
                // (1 + 99) gives the 10,000 nodes and 10,000 components in the label.
                var group = new Node($"g{g}", canvas.node);
                group.AddComponent<RectTransform>();
                for (int i = 0; i < 99; i++) new Node($"n{i}", group).AddComponent<Spinner>();
                group.AddComponent<Spinner>();
            }
            host.Frame();
            double ms = Measure.MedianMs(() => host.Frame(), 300, 60);
            double bytes = Measure.BytesPerCall(() => host.Frame(), 300, 60);
            yield return ("headless frame, 10,000 nodes + 10,000 updating components (median)", $"{ms:0.000} ms", "< 1 ms");
            yield return ("bytes allocated per steady-state frame", $"{bytes:0}", "0");

            // Switched on only after the first two figures are taken, so that they leave the draw
            // list out.
            EngineLoop.buildDrawListHeadless = true;
            // Relies on the groups being the canvas node's first 100 children.
            for (int g = 0; g < 100; g++) canvas.node.GetChild(g).AddComponent<Image>();
            double drawMs = Measure.MedianMs(() => host.Frame(), 300, 60);
            double drawBytes = Measure.BytesPerCall(() => host.Frame(), 300, 60);
            yield return ("same tree + draw list of 100 images (median)", $"{drawMs:0.000} ms", "");
            yield return ("bytes per frame with the draw list", $"{drawBytes:0}", "0");
        }
        yield return ("process start to first drawn frame (window)", FirstFrame(), "< 1000 ms");
    }

    /// <summary>
    /// Returns text in every case: the median, or the reason there is none.
    /// </summary>
    private static string FirstFrame()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "skipped (no DISPLAY; run under xvfb-run)";
        var app = Path.Combine(AppContext.BaseDirectory, "VelvetRunway.dll");
        if (!File.Exists(app)) return "skipped (app not built beside the bench)";
        var samples = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(app); psi.ArgumentList.Add("--frames"); psi.ArgumentList.Add("3");
            psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(Path.Combine(Path.GetTempPath(), "vr-bench-start"));
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit(30000);
            // The app reports its own start-up time on standard error; "First frame drawn 412 ms"
            // gives a sample of 412, and a run without such a line gives none.
            var m = System.Text.RegularExpressions.Regex.Match(err, @"First frame drawn (\d+) ms");
            if (m.Success) samples.Add(double.Parse(m.Groups[1].Value));
        }
        if (samples.Count == 0) return "failed (no first-frame line)";
        samples.Sort();
        // Of three samples this picks the middle one; of two, the larger.
        return $"{samples[samples.Count / 2]:0} ms (median of {samples.Count})";
    }
}
