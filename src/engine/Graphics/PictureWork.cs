using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Picture work off the main thread: painting, decoding and cache reads run on pool threads, and what they made is
/// handed to the main thread at the start of a frame, at most <see cref="frameBudgetMs"/> of it per frame so a
/// screen full of new pictures never stalls one frame. Without a drawing backend (headless runs and tests) every
/// frame waits for the outstanding work and hands all of it over, so a stepped clock sees the same frames each run.
/// At most <see cref="maxWorkers"/> jobs run at once: each holds whole pictures (its canvas, its pixels, a cache
/// file's buffers), and a job on every core of a large machine held hundreds of megabytes at a time, while the
/// main thread and the GL driver starved for cores.
/// </summary>
public static class PictureWork
{
    /// <summary>Milliseconds of hand-overs (texture making, callbacks) allowed per drawn frame.</summary>
    public static double frameBudgetMs { get; set; } = 4;

    /// <summary>Jobs running at the same time.</summary>
    public static readonly int maxWorkers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    static readonly ConcurrentQueue<Action> s_done = new();
    static readonly ConcurrentQueue<Action> s_queued = new();
    static int s_workers;
    static readonly SemaphoreSlim s_signal = new(0);
    static int s_pending;
    static double s_lastHandOver = double.NegativeInfinity;
    static readonly Stopwatch s_budget = new();

    static int s_run;

    static PictureWork()
    {
        // Results of an earlier run are dropped, and so is work of that run still going when it finishes.
        EngineRuntime.onReset += static () =>
        {
            Interlocked.Increment(ref s_run);
            while (s_done.TryDequeue(out _)) Interlocked.Decrement(ref s_pending);
            s_lastHandOver = double.NegativeInfinity;
        };
    }

    /// <summary>Work started and not yet handed over.</summary>
    public static int pending => Volatile.Read(ref s_pending);

    /// <summary>True when nothing is pending and nothing was handed over for <paramref name="seconds"/> (screenshots wait for it).</summary>
    public static bool QuietFor(double seconds) => pending == 0 && Time.realtimeSinceStartup - s_lastHandOver >= seconds;

    /// <summary>
    /// Runs <paramref name="work"/> on a pool thread and then <paramref name="onMain"/> with its result on the main
    /// thread. A failing <paramref name="work"/> is logged and hands over the default value.
    /// </summary>
    public static void Start<T>(Func<T> work, Action<T> onMain, string what)
    {
        Interlocked.Increment(ref s_pending);
        int run = Volatile.Read(ref s_run);
        s_queued.Enqueue(() =>
        {
            T result = default!;
            try { result = work(); }
            catch (Exception e) { Log.Exception(e, $"[pictures] {what}"); }
            if (run == Volatile.Read(ref s_run)) s_done.Enqueue(() => onMain(result));
            else Interlocked.Decrement(ref s_pending);
            s_signal.Release();
        });
        // A new worker only while fewer than the most run; each takes jobs until none is left.
        while (true)
        {
            int workers = Volatile.Read(ref s_workers);
            if (workers >= maxWorkers) return;
            if (Interlocked.CompareExchange(ref s_workers, workers + 1, workers) != workers) continue;
            ThreadPool.UnsafeQueueUserWorkItem(static _ => Work(), (object?)null, preferLocal: false);
            return;
        }
    }

    static void Work()
    {
        while (true)
        {
            while (s_queued.TryDequeue(out var job)) job();
            Interlocked.Decrement(ref s_workers);
            // A job queued after the queue looked empty, and before the count went down, found every worker busy:
            // take a slot back for it, unless another worker has it in hand.
            while (true)
            {
                if (s_queued.IsEmpty) return;
                int workers = Volatile.Read(ref s_workers);
                if (workers >= maxWorkers) return;
                if (Interlocked.CompareExchange(ref s_workers, workers + 1, workers) == workers) break;
            }
        }
    }

    /// <summary>Hands finished work to the main thread: within the budget, or all of it (waiting) when <paramref name="all"/>.</summary>
    internal static void HandOver(bool all)
    {
        s_budget.Restart();
        while (true)
        {
            if (!s_done.TryDequeue(out var next))
            {
                if (!all || pending == 0) return;
                // Nothing finished yet: wait for a worker rather than spin.
                if (!s_signal.Wait(TimeSpan.FromSeconds(30)))
                {
                    Log.Warning($"[pictures] {pending} jobs did not finish in 30 s; going on without them");
                    return;
                }
                continue;
            }
            Interlocked.Decrement(ref s_pending);
            s_lastHandOver = Time.realtimeSinceStartup;
            try { next(); }
            catch (Exception e) { Log.Exception(e, "[pictures] handing over"); }
            if (!all && s_budget.Elapsed.TotalMilliseconds >= frameBudgetMs) return;
        }
    }

    /// <summary>Waits for every pending job and hands it over now (tests, and a screenshot that must show everything).</summary>
    public static void Drain() => HandOver(all: true);
}
