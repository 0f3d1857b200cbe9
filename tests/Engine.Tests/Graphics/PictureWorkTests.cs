/*
 * Checks how PictureWork runs jobs on workers and hands their results to callbacks on the main
 * thread. A job counts as pending until its result is handed over, which happens in a host frame,
 * in HandOver or in Drain. The queue and the frame budget are static, so the tests start a host
 * for a clean state and restore what they change.
 */
using Engine;

namespace Engine.Tests.Graphics;

public sealed class PictureWorkTests
{
    [Fact]
    public void A_headless_frame_waits_for_the_work_and_hands_it_over_on_the_main_thread()
    {
        using var host = HeadlessHost.Start();
        int mainThread = Environment.CurrentManagedThreadId;
        var got = new List<(int value, int thread)>();
        for (int i = 0; i < 6; i++)
        {
            // The loop variable is shared by all the closures, so each job needs its own copy.
            int k = i;
            // Earlier jobs sleep longer, from 30 ms down to 5 ms, so they tend to finish out of
            // order. The values are therefore sorted before comparing.
            PictureWork.Start(() => { Thread.Sleep(5 * (6 - k)); return k * k; }, v => got.Add((v, Environment.CurrentManagedThreadId)), "square");
        }
        Assert.Equal(6, PictureWork.pending);
        host.Frame();
        Assert.Equal(0, PictureWork.pending);
        Assert.Equal(new[] { 0, 1, 4, 9, 16, 25 }, got.Select(g => g.value).Order());
        Assert.All(got, g => Assert.Equal(mainThread, g.thread));
    }

    [Fact]
    public void A_spent_budget_leaves_the_rest_for_later_frames_and_a_failure_hands_over_the_default()
    {
        using var host = HeadlessHost.Start();
        var got = new List<string?>();
        PictureWork.Start<string?>(() => "a", got.Add, "a");
        PictureWork.Start<string?>(() => throw new InvalidOperationException("no paint"), got.Add, "broken");
        PictureWork.Start<string?>(() => "c", got.Add, "c");
        double before = PictureWork.frameBudgetMs;
        try
        {
            PictureWork.frameBudgetMs = 0;
            // Even with a budget of zero, a call hands over one finished result, so work cannot
            // stall. Polling stops at the first one.
            Assert.True(SpinWait.SpinUntil(() => { PictureWork.HandOver(all: false); return got.Count > 0; }, 5000));
            Assert.Single(got);
        }
        finally { PictureWork.frameBudgetMs = before; }
        PictureWork.Drain();
        Assert.Equal(3, got.Count);
        // The job that threw still calls back, with null as the default of string.
        Assert.Contains(null, got);
        Assert.Equal(0, PictureWork.pending);
    }

    [Fact]
    public void Work_left_over_from_a_run_is_dropped_when_the_next_run_starts()
    {
        var got = new List<int>();
        using (HeadlessHost.Start())
        {
            PictureWork.Start(() => 1, got.Add, "finished before the reset");
            PictureWork.Start(() => { Thread.Sleep(200); return 2; }, got.Add, "still running at the reset");
            // Gives the first job time to finish while the second, sleeping 200 ms, is still
            // running. No frame runs here, so neither result is handed over before the reset.
            Thread.Sleep(50);
        }
        using var host = HeadlessHost.Start();
        host.Frame();
        Assert.Equal(0, PictureWork.pending);
        Assert.Empty(got);
    }

    [Fact]
    public void At_most_the_worker_count_of_jobs_run_at_once_and_none_queued_from_many_threads_is_left_behind()
    {
        using var host = HeadlessHost.Start();
        int running = 0, most = 0, handed = 0;
        void Job()
        {
            int now = Interlocked.Increment(ref running);
            // Raises the maximum without a lock. If another thread changes it between the read and
            // the exchange, the exchange fails and the loop compares again, ending once the stored
            // value is at least now.
            for (int seen = Volatile.Read(ref most); now > seen; seen = Volatile.Read(ref most))
                Interlocked.CompareExchange(ref most, now, seen);
            Thread.SpinWait(2000);
            Interlocked.Decrement(ref running);
        }
        // Queued from several threads at once, so a job can arrive just as a worker finds the queue empty.
        Parallel.For(0, 4, _ =>
        {
            // The plain += needs no lock because callbacks run on the main thread. Four loops of
            // 100 jobs give the 400 expected below.
            for (int i = 0; i < 100; i++) PictureWork.Start(() => { Job(); return 1; }, v => handed += v, "count");
        });
        PictureWork.Drain();
        Assert.Equal(400, handed);
        Assert.Equal(0, PictureWork.pending);
        Assert.InRange(most, 1, PictureWork.maxWorkers);
    }
}
