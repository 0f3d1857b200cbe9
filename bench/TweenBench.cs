/*
 * Drives the tween manager by hand for 720 frames per load and reports the median time and the
 * bytes of one update. Run sets up three loads in turn, float tweens, node positions and
 * sequences, each under its own host from StartHost. Measure then updates Tweens.manager, which is
 * shared static state, so the tweens must be created before it is called. The targets are checked
 * afterwards, so that tweens which never moved cannot pass as fast ones.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Bench;

/// <summary>Frame cost of the tween manager: many running tweens, node tweens and sequences.</summary>
public static class TweenBench
{
    /// <summary>
    /// At 1/60 s per frame the warm-up covers 2 seconds of tween time and the measured part 10.
    /// </summary>
    const int Warmup = 120;
    const int Frames = 600;
    const float Dt = 1f / 60f;

    public static IEnumerable<(string name, string value, string target)> Run()
    {
        var rows = new List<(string, string, string)>();
        using (var host = StartHost())
        {
            var boxes = new float[5000];
            for (int i = 0; i < boxes.Length; i++)
            {
                // The lambdas need their own copy, because a for variable is shared by all turns
                // of the loop. Durations run from 0.5 to 2 s and ease numbers from 1 to 36: k = 10
                // gives 1.25 s and ease 11.
                int k = i;
                Tweens.To(() => boxes[k], v => boxes[k] = v, 1f, 0.5f + (k % 7) * 0.25f)
                    .SetEase((Ease)(1 + k % 36)).SetLoops(-1, LoopType.Yoyo);
            }
            var (ms, bytes) = Measure();
            if (boxes.All(v => v == 0f)) throw new InvalidOperationException("tweens did not run");
            rows.Add(("tweens: 5,000 float tweens, update per frame (median)", Ms(ms), "< 1 ms"));
            rows.Add(("tweens: 5,000 float tweens, allocated per frame", Bytes(bytes), "0 B"));
        }
        using (var host = StartHost())
        {
            var root = new Node("root");
            for (int i = 0; i < 5000; i++)
            {
                var n = new Node("n" + i, root);
                // i / 100 is an integer division, so the targets form a grid 100 wide: node 4999
                // goes to (99, 49, 0).
                n.TweenLocalPosition(new Vector3(i % 100, i / 100, 0f), 1f + (i % 5) * 0.2f).SetLoops(-1, LoopType.Yoyo);
            }
            var (ms, bytes) = Measure();
            // Tests the last node; node 0 would not do, as its target is the zero vector itself.
            if (root.GetChild(4999).localPosition == Vector3.Zero) throw new InvalidOperationException("node tweens did not run");
            rows.Add(("tweens: 5,000 node position tweens, update per frame (median)", Ms(ms), "< 1 ms"));
            rows.Add(("tweens: 5,000 node position tweens, allocated per frame", Bytes(bytes), "0 B"));
        }
        using (var host = StartHost())
        {
            var values = new float[4000];
            int calls = 0;
            for (int i = 0; i < 1000; i++)
            {
                // Each sequence owns four neighbouring slots: the last one, i = 999, writes 3996
                // to 3999.
                int k = i * 4;
                Tweens.Sequence()
                    .Append(Tweens.To(() => values[k], v => values[k] = v, 1f, 0.3f))
                    .Join(Tweens.To(() => values[k + 1], v => values[k + 1] = v, 1f, 0.5f))
                    .AppendInterval(0.1f)
                    .Append(Tweens.To(() => values[k + 2], v => values[k + 2] = v, 1f, 0.4f))
                    .InsertCallback(0.2f, () => calls++)
                    .Append(Tweens.To(() => values[k + 3], v => values[k + 3] = v, 1f, 0.2f))
                    .SetLoops(-1, LoopType.Restart);
            }
            var (ms, bytes) = Measure();
            // Stricter than the checks above: all 4,000 slots must be off zero, and the callbacks
            // must add up to at least one per sequence on average.
            if (calls < 1000 || values.Any(v => v == 0f)) throw new InvalidOperationException("sequences did not run");
            rows.Add(("tweens: 1,000 sequences of 4 tweens + callback, update per frame (median)", Ms(ms), "< 1 ms"));
            rows.Add(("tweens: 1,000 sequences, allocated per frame", Bytes(bytes), "0 B"));
        }
        return rows;
    }

    // The bench drives the manager directly, so it counts its own frames instead of the engine clock's.
    static HeadlessHost StartHost()
    {
        var host = HeadlessHost.Start();
        Tweens.manager.frameSource = null;
        return host;
    }

    /// <summary>
    /// Takes time and bytes in the same loop. The array is allocated before the first byte count
    /// and timestamps are plain numbers, so the measuring adds no garbage of its own. Bytes are
    /// divided as whole numbers: 1,500 over 600 frames gives 2.
    /// </summary>
    static (double medianMs, long bytesPerFrame) Measure()
    {
        var m = Tweens.manager;
        for (int i = 0; i < Warmup; i++) m.Update(TweenUpdate.Normal, Dt, Dt);
        var times = new double[Frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            m.Update(TweenUpdate.Normal, Dt, Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return (times[Frames / 2], allocated / Frames);
    }

    static string Ms(double ms) => ms.ToString("0.000", CultureInfo.InvariantCulture) + " ms";
    static string Bytes(long b) => b.ToString(CultureInfo.InvariantCulture) + " B";
}
