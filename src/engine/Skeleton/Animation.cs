namespace Engine.Skeleton;

/// <summary>A named set of timelines. Keys hold their value before the first and after the last frame.</summary>
public sealed class Animation
{
    readonly Timeline[] _timelines;

    public string name { get; }
    public IReadOnlyList<Timeline> timelines => _timelines;
    /// <summary>Seconds; the time of the last key unless the data gave a longer one.</summary>
    public float duration { get; }

    public Animation(string name, IEnumerable<Timeline> timelines, float? duration = null)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        _timelines = timelines.ToArray();
        float last = 0f;
        foreach (var t in _timelines) last = MathF.Max(last, t.lastTime);
        if (duration is { } d)
        {
            if (!float.IsFinite(d) || d < last)
                throw new ArgumentOutOfRangeException(nameof(duration), $"duration {d} is shorter than the last key at {last}");
            last = d;
        }
        this.duration = last;
    }

    /// <summary>Poses the skeleton at <paramref name="time"/>; a looping animation wraps time into its duration.</summary>
    public void Apply(Skeleton skeleton, float time, bool loop)
    {
        if (loop && duration > 0f)
        {
            time %= duration;
            if (time < 0f) time += duration;
        }
        foreach (var t in _timelines) t.Apply(skeleton, time);
    }

    /// <summary>Puts every property this animation keys back to its setup value.</summary>
    public void SetKeyedToSetupPose(Skeleton skeleton)
    {
        foreach (var t in _timelines) t.SetToSetupPose(skeleton);
    }

    public override string ToString() => name;
}

public enum CurveKind : byte { Linear, Stepped, Bezier }

/// <summary>
/// How a key eases into the next: linear, stepped (hold until the next key) or a cubic Bézier from (0,0) to (1,1)
/// with control points (C1X, C1Y) and (C2X, C2Y); the x values lie in 0..1 so the curve is a function of time.
/// </summary>
public readonly struct Curve : IEquatable<Curve>
{
    public CurveKind kind { get; }
    public float c1X { get; }
    public float c1Y { get; }
    public float c2X { get; }
    public float c2Y { get; }

    Curve(CurveKind kind, float c1x, float c1y, float c2x, float c2y)
    {
        this.kind = kind; c1X = c1x; c1Y = c1y; c2X = c2x; c2Y = c2y;
    }

    public static Curve linear => default;
    public static Curve stepped => new(CurveKind.Stepped, 0, 0, 0, 0);

    public static Curve Bezier(float c1x, float c1y, float c2x, float c2y)
    {
        if (!(c1x >= 0f && c1x <= 1f && c2x >= 0f && c2x <= 1f))
            throw new ArgumentOutOfRangeException(nameof(c1x), "Bézier control x values must lie in 0..1");
        if (!float.IsFinite(c1y) || !float.IsFinite(c2y))
            throw new ArgumentOutOfRangeException(nameof(c1y), "Bézier control y values must be finite");
        return new(CurveKind.Bezier, c1x, c1y, c2x, c2y);
    }

    /// <summary>Eased progress for linear progress <paramref name="x"/> in 0..1.</summary>
    public float Evaluate(float x)
    {
        if (kind == CurveKind.Stepped || x <= 0f) return 0f;
        if (x >= 1f) return 1f;
        return kind == CurveKind.Linear ? x : Cubic(SolveT(x), c1Y, c2Y);
    }

    static float Cubic(float t, float p1, float p2)
    {
        float u = 1f - t;
        return 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t;
    }

    static float CubicSlope(float t, float p1, float p2)
    {
        float u = 1f - t;
        return 3f * u * u * p1 + 6f * u * t * (p2 - p1) + 3f * t * t * (1f - p2);
    }

    float SolveT(float x)
    {
        // Newton from a good guess, falling back to bisection where the slope vanishes.
        float t = x;
        for (int i = 0; i < 8; i++)
        {
            float err = Cubic(t, c1X, c2X) - x;
            if (MathF.Abs(err) < 1e-6f) return t;
            float slope = CubicSlope(t, c1X, c2X);
            if (MathF.Abs(slope) < 1e-6f) break;
            t -= err / slope;
            if (t < 0f || t > 1f) break;
        }
        float lo = 0f, hi = 1f;
        t = x;
        for (int i = 0; i < 30; i++)
        {
            float v = Cubic(t, c1X, c2X);
            if (MathF.Abs(v - x) < 1e-6f) break;
            if (v < x) lo = t; else hi = t;
            t = 0.5f * (lo + hi);
        }
        return t;
    }

    public bool Equals(Curve other) =>
        kind == other.kind && c1X == other.c1X && c1Y == other.c1Y && c2X == other.c2X && c2Y == other.c2Y;

    public override bool Equals(object? obj) => obj is Curve c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(kind, c1X, c1Y, c2X, c2Y);
    public static bool operator ==(Curve a, Curve b) => a.Equals(b);
    public static bool operator !=(Curve a, Curve b) => !a.Equals(b);
}

/// <summary>Keys of one property over time.</summary>
public abstract class Timeline
{
    protected readonly float[] _times;

    protected Timeline(int frameCount)
    {
        if (frameCount < 1) throw new ArgumentOutOfRangeException(nameof(frameCount), "a timeline needs at least one key");
        _times = new float[frameCount];
    }

    public int frameCount => _times.Length;
    public float lastTime => _times[^1];
    public float GetTime(int frame) => _times[frame];

    public abstract void Apply(Skeleton skeleton, float time);
    public abstract void SetToSetupPose(Skeleton skeleton);

    /// <summary>Keys must be set in order of increasing time.</summary>
    protected void SetTime(int frame, float time)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), "key times must be finite and not negative");
        if (frame > 0 && time <= _times[frame - 1])
            throw new ArgumentOutOfRangeException(nameof(time), "key times must increase");
        _times[frame] = time;
    }

    /// <summary>Index of the last key at or before <paramref name="time"/>; -1 before the first key.</summary>
    protected int FindFrame(float time)
    {
        int lo = 0, hi = _times.Length - 1;
        if (time < _times[0]) return -1;
        if (time >= _times[hi]) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_times[mid] <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}

/// <summary>A timeline of float values with a curve from each key to the next.</summary>
public abstract class CurveTimeline : Timeline
{
    readonly Curve[] _curves;
    readonly float[] _values;
    readonly int _stride;

    protected CurveTimeline(int frameCount, int stride) : base(frameCount)
    {
        _stride = stride;
        _curves = new Curve[frameCount];
        _values = new float[frameCount * stride];
    }

    public Curve GetCurve(int frame) => _curves[frame];

    public void SetCurve(int frame, Curve curve) => _curves[frame] = curve;

    protected void SetValues(int frame, float time, ReadOnlySpan<float> values)
    {
        SetTime(frame, time);
        values.CopyTo(_values.AsSpan(frame * _stride, _stride));
    }

    protected float GetValue(int frame, int channel) => _values[frame * _stride + channel];

    /// <summary>Writes the interpolated values at <paramref name="time"/> into <paramref name="result"/>.</summary>
    protected void Sample(float time, Span<float> result)
    {
        int frame = FindFrame(time);
        if (frame < 0) frame = 0;
        int next = frame + 1;
        if (next >= frameCount || time <= _times[frame])
        {
            _values.AsSpan(frame * _stride, _stride).CopyTo(result);
            return;
        }
        float t0 = _times[frame];
        float p = _curves[frame].Evaluate((time - t0) / (_times[next] - t0));
        for (int c = 0; c < _stride; c++)
        {
            float a = _values[frame * _stride + c], b = _values[next * _stride + c];
            result[c] = a + (b - a) * p;
        }
    }
}

/// <summary>Bone rotation in degrees, added to the setup rotation. Angles interpolate as written (no wrapping).</summary>
public sealed class RotateTimeline : CurveTimeline
{
    public int boneIndex { get; }

    public RotateTimeline(int boneIndex, int frameCount) : base(frameCount, 1) => this.boneIndex = boneIndex;

    public void SetFrame(int frame, float time, float angle) => SetValues(frame, time, [angle]);

    public float GetAngle(int frame) => GetValue(frame, 0);

    public override void Apply(Skeleton skeleton, float time)
    {
        Span<float> v = stackalloc float[1];
        Sample(time, v);
        var bone = skeleton.bones[boneIndex];
        bone.rotation = bone.data.rotation + v[0];
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var bone = skeleton.bones[boneIndex];
        bone.rotation = bone.data.rotation;
    }
}

/// <summary>Bone position offset added to the setup position.</summary>
public sealed class TranslateTimeline : CurveTimeline
{
    public int boneIndex { get; }

    public TranslateTimeline(int boneIndex, int frameCount) : base(frameCount, 2) => this.boneIndex = boneIndex;

    public void SetFrame(int frame, float time, float x, float y) => SetValues(frame, time, [x, y]);

    public override void Apply(Skeleton skeleton, float time)
    {
        Span<float> v = stackalloc float[2];
        Sample(time, v);
        var bone = skeleton.bones[boneIndex];
        bone.x = bone.data.x + v[0];
        bone.y = bone.data.y + v[1];
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var bone = skeleton.bones[boneIndex];
        bone.x = bone.data.x;
        bone.y = bone.data.y;
    }
}

/// <summary>Bone scale factors multiplied with the setup scale.</summary>
public sealed class ScaleTimeline : CurveTimeline
{
    public int boneIndex { get; }

    public ScaleTimeline(int boneIndex, int frameCount) : base(frameCount, 2) => this.boneIndex = boneIndex;

    public void SetFrame(int frame, float time, float x, float y) => SetValues(frame, time, [x, y]);

    public override void Apply(Skeleton skeleton, float time)
    {
        Span<float> v = stackalloc float[2];
        Sample(time, v);
        var bone = skeleton.bones[boneIndex];
        bone.scaleX = bone.data.scaleX * v[0];
        bone.scaleY = bone.data.scaleY * v[1];
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var bone = skeleton.bones[boneIndex];
        bone.scaleX = bone.data.scaleX;
        bone.scaleY = bone.data.scaleY;
    }
}

/// <summary>Slot colour, absolute, interpolated per channel.</summary>
public sealed class ColorTimeline : CurveTimeline
{
    public int slotIndex { get; }

    public ColorTimeline(int slotIndex, int frameCount) : base(frameCount, 4) => this.slotIndex = slotIndex;

    public void SetFrame(int frame, float time, Color color) => SetValues(frame, time, [color.r, color.g, color.b, color.a]);

    public override void Apply(Skeleton skeleton, float time)
    {
        Span<float> v = stackalloc float[4];
        Sample(time, v);
        skeleton.slots[slotIndex].color = new Color(v[0], v[1], v[2], v[3]);
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var slot = skeleton.slots[slotIndex];
        slot.color = slot.data.color;
    }
}

/// <summary>Which attachment a slot shows (null hides it); always stepped. Names resolve through the current skin.</summary>
public sealed class AttachmentTimeline : Timeline
{
    readonly string?[] _names;

    public int slotIndex { get; }

    public AttachmentTimeline(int slotIndex, int frameCount) : base(frameCount)
    {
        this.slotIndex = slotIndex;
        _names = new string?[frameCount];
    }

    public void SetFrame(int frame, float time, string? attachmentName)
    {
        SetTime(frame, time);
        _names[frame] = attachmentName;
    }

    public string? GetName(int frame) => _names[frame];

    public override void Apply(Skeleton skeleton, float time)
    {
        int frame = FindFrame(time);
        if (frame < 0) frame = 0;
        var slot = skeleton.slots[slotIndex];
        string? name = _names[frame];
        slot.attachment = name == null ? null : skeleton.GetAttachment(slotIndex, name);
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var slot = skeleton.slots[slotIndex];
        string? name = slot.data.attachmentName;
        slot.attachment = name == null ? null : skeleton.GetAttachment(slotIndex, name);
    }
}
