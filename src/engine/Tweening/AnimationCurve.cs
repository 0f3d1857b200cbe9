namespace Engine.Tweening;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with the slopes on either side.
/// An infinite tangent holds the value flat until the next key (a step).</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>A curve through keyframes, evaluated with cubic Hermite segments. Outside the keys the curve
/// holds the first or last value. Used as a custom ease (time and value 0..1) and for authored motion.</summary>
public sealed class AnimationCurve
{
    Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Sorted(keys);
    }

    public int length => _keys.Length;
    public Keyframe this[int index] => _keys[index];
    public ReadOnlySpan<Keyframe> keys => _keys;

    /// <summary>Replaces the keys (sorted by time).</summary>
    public void SetKeys(params Keyframe[] keys) => _keys = Sorted(keys);

    /// <summary>Adds a key, keeping the keys sorted; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(_keys) { key };
        _keys = Sorted(list.ToArray());
        return Array.IndexOf(_keys, key);
    }

    /// <summary>Straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>S-shaped curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Curve through points with tangents chosen automatically (the slope between each point's
    /// neighbours; flat at the ends), for smooth authored motion without hand-set tangents.</summary>
    public static AnimationCurve Smooth(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        var sorted = points.OrderBy(p => p.time).ToArray();
        for (int i = 0; i < sorted.Length; i++)
        {
            float slope = 0f;
            if (i > 0 && i < sorted.Length - 1)
            {
                float dt = sorted[i + 1].time - sorted[i - 1].time;
                slope = dt == 0f ? 0f : (sorted[i + 1].value - sorted[i - 1].value) / dt;
            }
            keys[i] = new Keyframe(sorted[i].time, sorted[i].value, slope, slope);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>The curve's value at <paramref name="time"/>. An empty curve gives 0.</summary>
    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (time <= k[0].time || k.Length == 1) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;

        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[hi];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;

        float s = (time - a.time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float endTime => _keys.Length == 0 ? 0f : _keys[^1].time;

    static Keyframe[] Sorted(Keyframe[] keys)
    {
        var copy = (Keyframe[])keys.Clone();
        // Stable: keys at the same time keep their given order.
        var order = copy.Select((key, index) => (key, index)).OrderBy(p => p.key.time).ThenBy(p => p.index);
        return order.Select(p => p.key).ToArray();
    }
}
