using System.Diagnostics;

namespace Bench;

/// <summary>
/// Resident memory of the game itself over the screenshot tour of every screen: the app runs as its own process
/// (its own runtime settings, a fresh data folder) and its RSS is sampled from outside every 100 ms. The tour takes
/// each window in a process of its own, started by the first: every game process of the tree is sampled, and the
/// peak is the largest any one of them reached. Needs a display (run the bench under xvfb-run).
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
                var (peak, end, together, processes, stops, ok) = Tour(app, Path.Combine(root, "data"), Path.Combine(root, "shots-" + pass));
                string note = ok ? $", {stops} screens" : ", DID NOT FINISH";
                yield return ($"memory {pass}: RSS peak of one game process over the screenshot tour{note}", $"{peak:0} MB", "≤ 400 MB");
                yield return ($"memory {pass}: RSS of the first process at its last sample", $"{end:0} MB", "≤ 300 MB");
                yield return ($"memory {pass}: RSS peak of all {processes} tour processes together", $"{together:0} MB", "");
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static (double peakMb, double endMb, double togetherMb, int processes, int stops, bool finished) Tour(string app, string data, string shots)
    {
        var psi = new ProcessStartInfo("dotnet", [app, "--data-dir", data, "--tour", shots + "/"])
        { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        double peak = 0, last = 0, together = 0;
        var seen = new HashSet<int>();
        var clock = Stopwatch.StartNew();
        while (!p.WaitForExit(100))
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(12)) { p.Kill(true); break; }
            double sum = 0;
            foreach (int pid in Tree(p.Id))
            {
                seen.Add(pid);
                double mb = RssMb(pid);
                // An exiting process reads as 0: keep the first process's last real sample.
                if (pid == p.Id && mb > 0) last = mb;
                peak = Math.Max(peak, mb);
                sum += mb;
            }
            together = Math.Max(together, sum);
        }
        int stops = Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png", SearchOption.AllDirectories).Length : 0;
        return (peak, last, together, seen.Count, stops, p.HasExited && p.ExitCode == 0);
    }

    /// <summary>The process and all its descendants, read from /proc.</summary>
    static List<int> Tree(int root)
    {
        var parentOf = new Dictionary<int, int>();
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                // "pid (name) state ppid ...": the name may hold spaces, so read after its closing bracket.
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                string[] rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                parentOf[pid] = int.Parse(rest[1]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException) { }
        }
        var tree = new List<int> { root };
        for (int i = 0; i < tree.Count; i++)
            foreach (var (pid, parent) in parentOf)
                if (parent == tree[i]) tree.Add(pid);
        return tree;
    }

    static double RssMb(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }
}
