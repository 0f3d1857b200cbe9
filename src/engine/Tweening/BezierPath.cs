using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A path of cubic Bézier segments. Each segment has two control points and an end point; the first segment
/// starts at <see cref="start"/>, or at the animated value when the path tween begins if no start is given.
/// Movement along the path runs at constant speed: positions are looked up by arc length from a table
/// sampled <see cref="resolution"/> times per segment.
/// </summary>
public sealed class BezierPath
{
    readonly Vector3[] _points; // c1, c2, end per segment
    Vector3[] _samples = Array.Empty<Vector3>();
    double[] _lengths = Array.Empty<double>();
    Vector3 _start;

    /// <param name="points">Control point 1, control point 2 and end point of each segment, in order.</param>
    /// <param name="start">Fixed start point; null to start wherever the value stands when the tween begins.</param>
    /// <param name="resolution">Samples per segment for the constant-speed table (at least 1).</param>
    public BezierPath(ReadOnlySpan<Vector3> points, Vector3? start = null, int resolution = 10)
    {
        int segments = points.Length / 3;
        if (points.Length % 3 != 0)
            TweenLog.Warning($"A Bézier path needs three points per segment; {points.Length % 3} extra ignored.");
        _points = points[..(segments * 3)].ToArray();
        hasStart = start.HasValue;
        _start = start ?? Vector3.Zero;
        this.resolution = Math.Max(1, resolution);
        if (hasStart) Build(_start);
    }

    /// <summary>One segment from <paramref name="control1"/>, <paramref name="control2"/> to <paramref name="end"/>.</summary>
    public static BezierPath Cubic(Vector3 control1, Vector3 control2, Vector3 end, Vector3? start = null, int resolution = 10) =>
        new(new[] { control1, control2, end }, start, resolution);

    public bool hasStart { get; }
    public int resolution { get; }
    public int segmentCount => _points.Length / 3;
    public Vector3 start => _start;
    public Vector3 end => _points.Length == 0 ? _start : _points[^1];

    /// <summary>Length of the path measured on the sampling table.</summary>
    public float length => _lengths.Length == 0 ? 0f : (float)_lengths[^1];

    /// <summary>Point at parameter <paramref name="t"/> (0..1 over the segments, not by distance).</summary>
    public Vector3 PointAtParameter(float t)
    {
        int n = segmentCount;
        if (n == 0) return _start;
        float x = Math.Clamp(t, 0f, 1f) * n;
        int i = Math.Min((int)x, n - 1);
        return SegmentPoint(i, x - i);
    }

    /// <summary>Point at share <paramref name="u"/> (0..1) of the path's length.</summary>
    public Vector3 Evaluate(float u)
    {
        var lengths = _lengths;
        if (lengths.Length < 2 || lengths[^1] <= 0) return u >= 1f ? end : _start;
        if (u <= 0f) return _start;
        if (u >= 1f) return end;
        double target = u * lengths[^1];
        int lo = 0, hi = lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= target) lo = mid; else hi = mid;
        }
        double segLen = lengths[hi] - lengths[lo];
        float f = segLen <= 0 ? 0f : (float)((target - lengths[lo]) / segLen);
        // Interpolate the Bézier parameter between samples, then evaluate the curve itself.
        int perSegment = resolution;
        double pLo = (double)lo / perSegment, pHi = (double)hi / perSegment;
        double p = pLo + (pHi - pLo) * f;
        int seg = Math.Min((int)p, segmentCount - 1);
        return SegmentPoint(seg, (float)(p - seg));
    }

    internal BezierPath Clone() => new(_points, hasStart ? _start : null, resolution);

    internal void Build(Vector3 start)
    {
        _start = start;
        int n = segmentCount;
        int count = n * resolution + 1;
        if (_samples.Length != count)
        {
            _samples = new Vector3[count];
            _lengths = new double[count];
        }
        _samples[0] = start;
        _lengths[0] = 0;
        int k = 1;
        for (int s = 0; s < n; s++)
        {
            for (int j = 1; j <= resolution; j++, k++)
            {
                _samples[k] = SegmentPoint(s, (float)j / resolution);
                _lengths[k] = _lengths[k - 1] + Vector3.Distance(_samples[k - 1], _samples[k]);
            }
        }
    }

    Vector3 SegmentPoint(int segment, float t)
    {
        Vector3 p0 = segment == 0 ? _start : _points[segment * 3 - 1];
        Vector3 c1 = _points[segment * 3];
        Vector3 c2 = _points[segment * 3 + 1];
        Vector3 p1 = _points[segment * 3 + 2];
        if (t >= 1f) return p1;
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * p1;
    }
}

/// <summary>Moves a position along a <see cref="BezierPath"/>; the ease shapes progress along its length.</summary>
public sealed class PathTweener : Tween
{
    readonly Func<Vector3> _getter;
    readonly Action<Vector3> _setter;
    readonly BezierPath _path;
    readonly float _duration;

    internal PathTweener(Func<Vector3> getter, Action<Vector3> setter, BezierPath path, float duration)
    {
        _getter = getter;
        _setter = setter;
        // A path that starts at the animated value is rebuilt at startup, so each tween needs its own copy.
        _path = path.hasStart ? path : path.Clone();
        _duration = duration > 0f && !float.IsNaN(duration) ? duration : 0f;
    }

    public BezierPath path => _path;
    public override float cycleDuration => _duration;

    protected override void Startup()
    {
        _path.Build(_path.hasStart ? _path.start : _getter());
    }

    internal override void Render(double from, double to, bool forward, bool fire)
    {
        double d = _duration;
        if (d <= 0)
        {
            _setter(forward ? _path.end : _path.start);
            if (fire && forward) _pendingSteps = Math.Max(_loops, 1);
            return;
        }
        long k;
        if (forward)
        {
            k = Math.Max((long)Math.Ceiling(Cycles(to, d)) - 1, 0);
            if (fire) _pendingSteps = (int)Math.Clamp((long)Math.Floor(Cycles(to, d)) - (long)Math.Floor(Cycles(from, d)), 0, 1000);
        }
        else
        {
            k = (long)Math.Floor(Cycles(to, d));
            if (_loops > 0 && k > _loops - 1) k = _loops - 1;
        }
        float u = (float)Math.Clamp((to - k * d) / d, 0, 1);
        if (_loopType == LoopType.Yoyo && (k & 1) == 1) u = 1f - u;
        Vector3 p = _path.Evaluate(EaseValue(u));
        if (_loopType == LoopType.Incremental && k > 0) p += (_path.end - _path.start) * k;
        _setter(p);
    }
}
