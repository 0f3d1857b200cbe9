/*
 * Checks Bezier paths by themselves and as the route of a tween. No engine host runs here: Step,
 * inherited from TweenTestBase, moves time on by the given seconds. Each animated value is a local
 * variable shared by the getter and setter lambdas, so a test can also change it directly. A path
 * without a start of its own begins at the value the getter returns.
 */
using System.Numerics;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class PathTests : TweenTestBase
{
    [Fact]
    public void A_path_starts_where_the_value_stands_and_ends_exactly_on_its_end()
    {
        var p = new Vector3(5f, 5f, 0f);
        var end = new Vector3(100f, 0f, 7f);
        var t = Tweens.ToPath(() => p, v => p = v, BezierPath.Cubic(new Vector3(5f, 50f, 0f), new Vector3(100f, 50f, 0f), end), 1f);
        p = new Vector3(0f, 0f, 0f); // read when the tween begins, not when it is made
        // A tiny step makes the tween begin. The value must still be near the origin, while a
        // start captured at creation would be about 7 units away.
        Step(0.001f);
        Assert.True(Vector3.Distance(p, Vector3.Zero) < 0.5f, p.ToString());
        Step(1f);
        Assert.Equal(end, p);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Movement_along_the_path_runs_at_constant_speed()
    {
        // Control points bunched at the start: by parameter the point would crawl, then rush.
        var p = Vector3.Zero;
        var path = BezierPath.Cubic(new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(300f, 0f, 0f), resolution: 20);
        var tween = Tweens.ToPath(() => p, v => p = v, path, 1f);
        var xs = new List<float>();
        for (int i = 0; i < 10; i++) { Step(0.1f); xs.Add(p.X); }
        var gaps = xs.Zip(xs.Skip(1), (a, b) => b - a).ToList();
        // At constant speed each tenth of a second covers 300 / 10 = 30 units; the margin of 3
        // allows for measuring the curve's length in samples.
        foreach (var g in gaps) Assert.InRange(g, 27f, 33f);
        Assert.Equal(300f, xs[^1]);
        Assert.Equal(300f, tween.path.length, 0); // the tween's own copy, measured from where it began
        // By parameter the first tenth would cover far less than a tenth of the way.
        Assert.True(tween.path.PointAtParameter(0.1f).X < 15f);
    }

    [Fact]
    public void A_curved_flight_bulges_towards_its_control_points()
    {
        // Trail flight: from start to end with control points start + (0, 1, 0) · h and end + (0, -1, 0) · h.
        var start = new Vector3(0f, 0f, 0f);
        var end = new Vector3(100f, 0f, 0f);
        var p = start;
        var path = BezierPath.Cubic(start + new Vector3(0f, 60f, 0f), end + new Vector3(0f, -60f, 0f), end);
        Tweens.ToPath(() => p, v => p = v, path, 1f);
        // The height by parameter is 180 * t * (1 - t) * (1 - 2t): about 17 at a quarter, 0 in the
        // middle and -17 at three quarters, so the limits of 10 leave room for the shift caused by
        // constant speed.
        Step(0.25f);
        Assert.True(p.Y > 10f, p.ToString());
        Step(0.5f);
        Assert.True(p.Y < -10f, p.ToString());
        Step(0.25f);
        Assert.Equal(end, p);
    }

    [Fact]
    public void Multi_segment_paths_pass_their_joints_and_keep_a_fixed_start()
    {
        var p = new Vector3(999f, 999f, 0f);
        var joint = new Vector3(100f, 0f, 0f);
        // Each segment takes two control points and an end point, so six points make two segments.
        // The explicit start overrides the 999 that the getter would return.
        var path = new BezierPath(new[]
        {
            new Vector3(33f, 0f, 0f), new Vector3(66f, 0f, 0f), joint,
            new Vector3(100f, 33f, 0f), new Vector3(100f, 66f, 0f), new Vector3(100f, 100f, 0f),
        }, start: Vector3.Zero);
        Assert.Equal(2, path.segmentCount);
        Tweens.ToPath(() => p, v => p = v, path, 2f);
        // Both legs are 100 units long, so half of the two seconds ends at the joint, and the next
        // half second reaches the middle of the second leg.
        Step(1f);
        Assert.True(Vector3.Distance(p, joint) < 1f, p.ToString());
        Step(0.5f);
        Assert.True(Vector3.Distance(p, new Vector3(100f, 50f, 0f)) < 1f, p.ToString());
    }

    [Fact]
    public void Path_tweens_ease_loop_and_run_inside_sequences()
    {
        var p = Vector3.Zero;
        var path = BezierPath.Cubic(new Vector3(10f, 0f, 0f), new Vector3(20f, 0f, 0f), new Vector3(30f, 0f, 0f), Vector3.Zero);
        var r = 90f;
        // Two yoyo loops of one second last as long as the joined two-second tween, so both end
        // together.
        Tweens.Sequence()
            .Append(Tweens.ToPath(() => p, v => p = v, path, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo))
            .Join(Tweens.To(() => r, v => r = v, 0f, 2f));
        // InQuad at 0.5 gives 0.25, and 0.25 * 30 = 7.5.
        Step(0.5f);
        Assert.Equal(7.5f, p.X, 2);
        // The way back replays the easing in reverse, so the position is 7.5 again; the joined
        // tween is three quarters done, leaving 90 * 0.25 = 22.5.
        Step(1f);   // on the way back, 0.5 s before the start
        Assert.Equal(7.5f, p.X, 2);
        Assert.Equal(22.5f, r, 3);
        // Runs half a second past the end; both values must rest exactly on their final state.
        Step(1f);
        Assert.Equal(Vector3.Zero, p);
        Assert.Equal(0f, r);
    }

    [Fact]
    public void Malformed_point_lists_keep_the_whole_segments()
    {
        // The first three points form a segment and the fourth is dropped, so the path ends at the
        // third point.
        var path = new BezierPath(new[] { Vector3.One, Vector3.One, new Vector3(2f), new Vector3(9f) }, Vector3.Zero);
        Assert.Equal(1, path.segmentCount);
        Assert.Equal(new Vector3(2f), path.end);
        // Without points the path shrinks to its start, which it returns at any position.
        var empty = new BezierPath(ReadOnlySpan<Vector3>.Empty, new Vector3(4f));
        Assert.Equal(new Vector3(4f), empty.Evaluate(0.5f));
    }
}
