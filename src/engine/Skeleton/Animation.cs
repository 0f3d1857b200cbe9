namespace Engine.Skeleton;

/// <summary>A named set of timelines. Keys hold their value before the first and after the last frame.</summary>
public sealed class Animation
{
    readonly Timeline[] _timelines;

    public string Name { get; }
    public IReadOnlyList<Timeline> Timelines => _timelines;
    /// <summary>Seconds; the time of the last key unless the data gave a longer one.</summary>
    public float Duration { get; }

    public Animation(string name, IEnumerable<Timeline> timelines, float? duration = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _timelines = timelines.ToArray();
        float last = 0f;
        foreach (var t in _timelines) last = MathF.Max(last, t.LastTime);
        if (duration is { } d)
        {
            if (!float.IsFinite(d) || d < last)
                throw new ArgumentOutOfRangeException(nameof(duration), $"duration {d} is shorter than the last key at {last}");
            last = d;
        }
        Duration = last;
    }

    /// <summary>Poses the skeleton at <paramref name="time"/>; a looping animation wraps time into its duration.</summary>
    public void Apply(Skeleton skeleton, float time, bool loop)
    {
        if (loop && Duration > 0f)
        {
            time %= Duration;
            if (time < 0f) time += Duration;
        }
        foreach (var t in _timelines) t.Apply(skeleton, time);
    }

    /// <summary>Puts every property this animation keys back to its setup value.</summary>
    public void SetKeyedToSetupPose(Skeleton skeleton)
    {
        foreach (var t in _timelines) t.SetToSetupPose(skeleton);
    }

    public override string ToString() => Name;
}

public enum CurveKind : byte { Linear, Stepped, Bezier }

/// <summary>
/// How a key eases into the next: linear, stepped (hold until the next key) or a cubic Bézier from (0,0) to (1,1)
/// with control points (C1X, C1Y) and (C2X, C2Y); the x values lie in 0..1 so the curve is a function of time.
/// </summary>
public readonly struct Curve : IEquatable<Curve>
{
    public CurveKind Kind { get; }
    public float C1X { get; }
    public float C1Y { get; }
    public float C2X { get; }
    public float C2Y { get; }

    Curve(CurveKind kind, float c1x, float c1y, float c2x, float c2y)
    {
        Kind = kind; C1X = c1x; C1Y = c1y; C2X = c2x; C2Y = c2y;
    }

    public static Curve Linear => default;
    public static Curve Stepped => new(CurveKind.Stepped, 0, 0, 0, 0);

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
        if (Kind == CurveKind.Stepped || x <= 0f) return 0f;
        if (x >= 1f) return 1f;
        return Kind == CurveKind.Linear ? x : Cubic(SolveT(x), C1Y, C2Y);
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
            float err = Cubic(t, C1X, C2X) - x;
            if (MathF.Abs(err) < 1e-6f) return t;
            float slope = CubicSlope(t, C1X, C2X);
            if (MathF.Abs(slope) < 1e-6f) break;
            t -= err / slope;
            if (t < 0f || t > 1f) break;
        }
        float lo = 0f, hi = 1f;
        t = x;
        for (int i = 0; i < 30; i++)
        {
            float v = Cubic(t, C1X, C2X);
            if (MathF.Abs(v - x) < 1e-6f) break;
            if (v < x) lo = t; else hi = t;
            t = 0.5f * (lo + hi);
        }
        return t;
    }

    public bool Equals(Curve other) =>
        Kind == other.Kind && C1X == other.C1X && C1Y == other.C1Y && C2X == other.C2X && C2Y == other.C2Y;

    public override bool Equals(object? obj) => obj is Curve c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(Kind, C1X, C1Y, C2X, C2Y);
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

    public int FrameCount => _times.Length;
    public float LastTime => _times[^1];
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
        if (next >= FrameCount || time <= _times[frame])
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
    public int BoneIndex { get; }

    public RotateTimeline(int boneIndex, int frameCount) : base(frameCount, 1) => BoneIndex = boneIndex;

    public void SetFrame(int frame, float time, float angle) => SetValues(frame, time, [angle]);

    public float GetAngle(int frame) => GetValue(frame, 0);

    public override void Apply(Skeleton skeleton, float time)
    {
        Span<float> v = stackalloc float[1];
        Sample(time, v);
        var bone = skeleton.Bones[BoneIndex];
        bone.Rotation = bone.Data.Rotation + v[0];
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.Rotation = bone.Data.Rotation;
    }
}

/// <summary>Bone position offset added to the setup position.</summary>
public sealed class TranslateTimeline : CurveTimeline
{
    public int BoneIndex { get; }

    public TranslateTimeline(int boneIndex, int frameCount) : base(frameCount, 2) => BoneIndex = boneIndex;

    public void SetFrame(int frame, float time, float x, float y) => SetValues(frame, time, [x, y]);

    public override void Apply(Skeleton skeleton, float time)
    {
        Span<float> v = stackalloc float[2];
        Sample(time, v);
        var bone = skeleton.Bones[BoneIndex];
        bone.X = bone.Data.X + v[0];
        bone.Y = bone.Data.Y + v[1];
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.X = bone.Data.X;
        bone.Y = bone.Data.Y;
    }
}

/// <summary>Bone scale factors multiplied with the setup scale.</summary>
public sealed class ScaleTimeline : CurveTimeline
{
    public int BoneIndex { get; }

    public ScaleTimeline(int boneIndex, int frameCount) : base(frameCount, 2) => BoneIndex = boneIndex;

    public void SetFrame(int frame, float time, float x, float y) => SetValues(frame, time, [x, y]);

    public override void Apply(Skeleton skeleton, float time)
    {
        Span<float> v = stackalloc float[2];
        Sample(time, v);
        var bone = skeleton.Bones[BoneIndex];
        bone.ScaleX = bone.Data.ScaleX * v[0];
        bone.ScaleY = bone.Data.ScaleY * v[1];
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.ScaleX = bone.Data.ScaleX;
        bone.ScaleY = bone.Data.ScaleY;
    }
}

/// <summary>Slot colour, absolute, interpolated per channel.</summary>
public sealed class ColorTimeline : CurveTimeline
{
    public int SlotIndex { get; }

    public ColorTimeline(int slotIndex, int frameCount) : base(frameCount, 4) => SlotIndex = slotIndex;

    public void SetFrame(int frame, float time, Color color) => SetValues(frame, time, [color.r, color.g, color.b, color.a]);

    public override void Apply(Skeleton skeleton, float time)
    {
        Span<float> v = stackalloc float[4];
        Sample(time, v);
        skeleton.Slots[SlotIndex].Color = new Color(v[0], v[1], v[2], v[3]);
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var slot = skeleton.Slots[SlotIndex];
        slot.Color = slot.Data.Color;
    }
}

/// <summary>Which attachment a slot shows (null hides it); always stepped. Names resolve through the current skin.</summary>
public sealed class AttachmentTimeline : Timeline
{
    readonly string?[] _names;

    public int SlotIndex { get; }

    public AttachmentTimeline(int slotIndex, int frameCount) : base(frameCount)
    {
        SlotIndex = slotIndex;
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
        var slot = skeleton.Slots[SlotIndex];
        string? name = _names[frame];
        slot.Attachment = name == null ? null : skeleton.GetAttachment(SlotIndex, name);
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var slot = skeleton.Slots[SlotIndex];
        string? name = slot.Data.AttachmentName;
        slot.Attachment = name == null ? null : skeleton.GetAttachment(SlotIndex, name);
    }
}
