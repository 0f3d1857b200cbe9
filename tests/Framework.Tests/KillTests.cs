/*
 * Tests that saving a block survives the sudden death of the process. Each round starts a Child on
 * the same folder, waits for a random number of its output lines, kills it after a short random
 * delay, and lets Verify load the three records in this process through a fresh host. lastSaved
 * carries the highest reported generation of each record across rounds, and ceiling is the newest
 * one the killed child can have been writing. Child output arrives on other threads, so its
 * buffers are guarded by one lock.
 */
using System.Diagnostics;
using Engine;
using Framework.KillChild;
using Korvel.Framework;

namespace Framework.Tests;

/// <summary>
/// A real child process saves three records in a loop and is killed at random moments; after every kill each
/// block file must load whole, holding its last reported save or the one that was being written.
/// </summary>
public class KillTests
{
    private const int KILLS = 200;
    /// <summary>
    /// Ends the loop early on a slow machine; the test then fails for having made too few kills
    /// instead of running on.
    /// </summary>
    private static readonly TimeSpan s_budget = TimeSpan.FromSeconds(110);
    /// <summary>
    /// Applies to each wait for output and includes the child's start-up time.
    /// </summary>
    private static readonly TimeSpan s_lineTimeout = TimeSpan.FromSeconds(20);

    private sealed class Child : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Guards _lines, _outputClosed and _errors, and is also the monitor that WaitForLines
        /// sleeps on.
        /// </summary>
        private readonly object _gate = new();
        private readonly List<string> _lines = new();
        private bool _outputClosed;
        private readonly System.Text.StringBuilder _errors = new();

        public Child(string folder)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "Framework.KillChild.dll");
            // Prefers the dotnet executable named by the environment, and falls back to the one on
            // the search path when the variable is unset or empty.
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
            {
                // Redirecting the output streams requires starting the process without the shell.
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(dll);
            start.ArgumentList.Add(folder);
            _process = new Process { StartInfo = start };
            _process.OutputDataReceived += (_, e) =>
            {
                lock (_gate)
                {
                    // Null data marks the end of the stream. The waiter is woken in this case too,
                    // so it does not sit out its timeout after the child has stopped.
                    if (e.Data is null)
                        _outputClosed = true;
                    else
                        _lines.Add(e.Data);
                    Monitor.PulseAll(_gate);
                }
            };
            // Standard error has to be drained even when nobody reads it, or the child could block
            // on a full pipe.
            _process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                    lock (_gate)
                        _errors.AppendLine(e.Data);
            };
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        /// <summary>Blocks until the child has written <paramref name="count"/> lines; false if it stopped first.</summary>
        public bool WaitForLines(int count)
        {
            // Fixed once before the loop, so wake-ups for single lines do not extend the total
            // wait.
            DateTime deadline = DateTime.UtcNow + s_lineTimeout;
            lock (_gate)
            {
                while (_lines.Count < count && !_outputClosed)
                {
                    TimeSpan left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero)
                        return false;
                    Monitor.Wait(_gate, left);
                }
                // If the output closed, lines that arrived before the end still count, so this can
                // be true for a child that has already exited.
                return _lines.Count >= count;
            }
        }

        public void Kill()
        {
            try
            {
                _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            // Without a timeout this also waits until the redirected output has been read to its
            // end, so lines is complete when the caller parses it.
            _process.WaitForExit();
        }

        public string[] lines
        {
            get
            {
                // Returns a copy, so the caller can loop over it without holding the lock.
                lock (_gate)
                    return _lines.ToArray();
            }
        }

        public string errors
        {
            get
            {
                lock (_gate)
                    return _errors.ToString();
            }
        }

        public void Dispose() => _process.Dispose();
    }

    /// <summary>
    /// Must keep the same order as the records array in Verify, which looks up names here by index.
    /// </summary>
    private static readonly string[] s_records = [nameof(KillSmall), nameof(KillArchive), nameof(KillSettings)];

    [Fact]
    public void EveryBlockLoadsWholeAfterAKillAtAnyMoment()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vr-kill-" + Guid.NewGuid().ToString("N")[..12]);
        var random = new Random(20261222);
        // Zero stands for nothing reported yet; entries advance only from lines the child has
        // printed.
        var lastSaved = new Dictionary<string, long> { [nameof(KillSmall)] = 0, [nameof(KillArchive)] = 0, [nameof(KillSettings)] = 0 };
        var clock = Stopwatch.StartNew();
        int kills = 0;
        // Counts rounds in which some record was newer than its last reported save, so the write
        // had finished but the report had not arrived.
        int killedWhileWriting = 0;
        // Counts rounds that left a temporary file; at least 200 / 20 = 10 are required at the
        // end.
        int killedMidWrite = 0;
        try
        {
            while (kills < KILLS && clock.Elapsed < s_budget)
            {
                using var child = new Child(folder);
                // The first line says the child has loaded its records; each further line is one finished save.
                int linesBeforeKill = 1 + random.Next(0, 12);
                Assert.True(child.WaitForLines(linesBeforeKill), $"the child stopped early: {child.errors}");
                // A few hundred microseconds more, so the kill lands anywhere inside the next write.
                long spinUntil = Stopwatch.GetTimestamp() + (long)(random.NextDouble() * 0.003 * Stopwatch.Frequency);
                // Spins for up to 3 ms, a random factor of 0.5 giving 1.5 ms, because Thread.Sleep
                // is too coarse for delays this short.
                while (Stopwatch.GetTimestamp() < spinUntil)
                    Thread.SpinWait(20);
                child.Kill();
                kills++;
                // A temporary file left behind means the kill cut a write short.
                if (Directory.Exists(Path.Combine(folder, KDataHelper.s_rootFolder))
                    && Directory.GetFiles(Path.Combine(folder, KDataHelper.s_rootFolder), "*" + KDataHelper.TEMP_SUFFIX).Length > 0)
                    killedMidWrite++;

                long ceiling = 0;
                // Each line is a word and a generation separated by a space. Lines "ready 40" and
                // "KillSmall 41" give a ceiling of 41, raised to 42 below, and set lastSaved for
                // KillSmall to 41; the ready line moves only the ceiling.
                foreach (string line in child.lines)
                {
                    string[] parts = line.Split(' ');
                    long generation = long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                    ceiling = Math.Max(ceiling, generation);
                    if (parts[0] != "ready")
                        lastSaved[parts[0]] = Math.Max(lastSaved[parts[0]], generation);
                }
                // The child may have been writing the save after the last one it reported, never further.
                ceiling++;

                bool caughtWriting = false;
                Verify(folder, lastSaved, ceiling, ref caughtWriting, kills);
                if (caughtWriting)
                    killedWhileWriting++;
            }
        }
        finally
        {
            HeadlessHost.Start(dataPath: folder).Dispose();
            TryDeleteFolder(folder);
        }

        Assert.True(kills >= KILLS, $"only {kills} kills fitted in {s_budget.TotalSeconds} s");
        // The test is only worth something if kills really cut writes short.
        Assert.True(killedMidWrite >= KILLS / 20, $"only {killedMidWrite} of {kills} kills landed inside a write");
        Console.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:0.0} s; {killedMidWrite} inside a write, {killedWhileWriting} after a write it had not reported");
    }

    private static void Verify(string folder, Dictionary<string, long> lastSaved, long ceiling, ref bool caughtWriting, int kill)
    {
        // A fresh engine run reads the files exactly as the next start of the game would.
        HeadlessHost.Start(dataPath: folder);
        // Reading the instances loads the files, so the host must already have been started on
        // this folder.
        IGenerationRecord[] records = [KillSmall.instance, KillArchive.instance, KillSettings.instance];
        for (int i = 0; i < records.Length; i++)
        {
            string name = s_records[i];
            long generation = records[i].generation;
            // Check returns null for a record that is whole, and otherwise a description used as
            // the failure message.
            Assert.True(records[i].Check() is null, $"kill {kill}: {records[i].Check()}");
            bool last = generation == lastSaved[name];
            // With a last report of 41 and a ceiling of 42, generation 42 is accepted as an
            // unreported save, while 40 would be a lost save and 43 impossible.
            bool beingWritten = generation > lastSaved[name] && generation <= ceiling;
            Assert.True(last || beingWritten,
                $"kill {kill}: {name} holds generation {generation}; last reported {lastSaved[name]}, newest possible {ceiling}");
            if (beingWritten)
                caughtWriting = true;
        }
        // A block that cannot be read is set aside under this suffix, so a single match means a
        // kill left a damaged file.
        string[] aside = Directory.GetFiles(KDataHelper.rootPath, "*" + KDataHelper.CORRUPT_SUFFIX + "*");
        Assert.True(aside.Length == 0, $"kill {kill}: a block failed to load and was kept aside: {string.Join(", ", aside)}");
    }

    private static void TryDeleteFolder(string folder)
    {
        try
        {
            // An IOException is ignored here, so a file still in use leaves the folder behind
            // without hiding the test's own result.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
