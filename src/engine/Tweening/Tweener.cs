using System.Numerics;

namespace Engine.Tweening;

/// <summary>How a rotation tween reaches its end angles (Euler degrees).</summary>
public enum RotationMode
{
    /// <summary>Each axis turns the short way (at most 180°).</summary>
    Shortest,
    /// <summary>Angles are interpolated as given, so 0 → 360 is a full turn and 180 → 0 may pass 360.</summary>
    Full,
    /// <summary>The end is an amount added to the start angles (turns of any size).</summary>
    Additive,
}

/// <summary>
/// Tweens a value read and written through a getter and a setter. The start value is read when the body is
/// first reached (after the delay), unless set with <see cref="From"/> or <see cref="SetStartValue"/>.
/// </summary>
public class Tweener<T> : Tween
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly TweenValue<T> _math;
    float _duration;
    T _start = default!;
    T _end;
    T _endSetting;
    bool _explicitStart;
    bool _relative;
    bool _snapping;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, TweenValue<T> math)
    {
        _getter = getter;
        _setter = setter;
        _math = math;
        _end = end;
        _endSetting = end;
        _duration = duration > 0f && !float.IsNaN(duration) ? duration : 0f;
    }

    public override float cycleDuration => _duration;
    public T startValue => _start;
    public T endValue => _end;
    public bool isRelative => _relative;
    public bool isSnapping => _snapping;

    /// <summary>Starts the tween from <paramref name="start"/> and applies it at once, so the target shows it
    /// during the delay.</summary>
    public Tweener<T> From(T start)
    {
        SetStartValue(start);
        if (!_killed) _setter(start);
        return this;
    }

    /// <summary>Changes the start value without applying it. After the tween has begun this re-bases it:
    /// the next update moves from the new start.</summary>
    public Tweener<T> SetStartValue(T start)
    {
        _start = start;
        _explicitStart = true;
        if (_startupDone && _relative) _end = _math.Add(_start, _endSetting);
        return this;
    }

    /// <summary>Changes the end value (an offset from the start when relative).</summary>
    public Tweener<T> SetEndValue(T end)
    {
        _endSetting = end;
        _end = _startupDone && _relative ? _math.Add(_start, end) : end;
        if (_startupDone) AdjustEnd();
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (_startupDone) TweenLog.Warning("SetRelative after a tween has started has no effect.");
        else _relative = relative;
        return this;
    }

    /// <summary>Rounds every applied value to whole units (pixels, points).</summary>
    public Tweener<T> SetSnapping(bool snapping = true)
    {
        _snapping = snapping;
        return this;
    }

    /// <summary>Changes the duration of one cycle.</summary>
    public Tweener<T> SetDuration(float duration)
    {
        _duration = duration > 0f && !float.IsNaN(duration) ? duration : 0f;
        return this;
    }

    protected override void Startup()
    {
        if (!_explicitStart) _start = _getter();
        _end = _relative ? _math.Add(_start, _endSetting) : _endSetting;
        AdjustEnd();
    }

    /// <summary>Hook for kinds that reshape the end value once the start is known (rotations).</summary>
    internal virtual void AdjustEnd() { }

    internal ref T EndRef => ref _end;
    internal T EndSetting => _endSetting;

    internal override void Render(double from, double to, bool forward, bool fire)
    {
        double d = _duration;
        if (d <= 0)
        {
            Apply(forward ? 1f : 0f, 0);
            if (fire && forward) _pendingSteps = Math.Max(_loops, 1);
            return;
        }
        long k;
        if (forward)
        {
            k = (long)Math.Ceiling(Cycles(to, d)) - 1;
            if (k < 0) k = 0;
            if (fire) _pendingSteps = (int)Math.Min(Math.Max(0, (long)Math.Floor(Cycles(to, d)) - (long)Math.Floor(Cycles(from, d))), 1000);
        }
        else
        {
            k = (long)Math.Floor(Cycles(to, d));
            if (_loops > 0 && k > _loops - 1) k = _loops - 1;
        }
        double local = to - k * d;
        float u = (float)Math.Clamp(local / d, 0, 1);
        if (_loopType == LoopType.Yoyo && (k & 1) == 1) u = 1f - u;
        Apply(EaseValue(u), _loopType == LoopType.Incremental ? k : 0);
    }

    void Apply(float eased, long cycle)
    {
        T a = _start, b = _end;
        if (cycle != 0)
        {
            T change = _math.Subtract(_end, _start);
            T offset = Multiply(change, cycle);
            a = _math.Add(a, offset);
            b = _math.Add(b, offset);
        }
        T value = _math.Lerp(a, b, eased);
        if (_snapping) value = _math.Snap(value);
        _setter(value);
    }

    T Multiply(T change, long times)
    {
        // Repeated doubling keeps this exact for integers and cheap for any count.
        T result = default!;
        bool any = false;
        T power = change;
        long n = times;
        while (n > 0)
        {
            if ((n & 1) == 1) { result = any ? _math.Add(result, power) : power; any = true; }
            n >>= 1;
            if (n > 0) power = _math.Add(power, power);
        }
        return any ? result : _math.Subtract(change, change);
    }
}

/// <summary>Rotation in Euler degrees with a <see cref="RotationMode"/>.</summary>
public sealed class RotationTweener : Tweener<Vector3>
{
    readonly RotationMode _mode;

    internal RotationTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, RotationMode mode)
        : base(getter, setter, end, duration, TweenValues.Vector3)
    {
        _mode = mode;
        if (mode == RotationMode.Additive) SetRelative();
    }

    public RotationMode mode => _mode;

    internal override void AdjustEnd()
    {
        if (_mode != RotationMode.Shortest) return;
        Vector3 s = startValue;
        ref Vector3 e = ref EndRef;
        e = new Vector3(s.X + ShortDelta(s.X, e.X), s.Y + ShortDelta(s.Y, e.Y), s.Z + ShortDelta(s.Z, e.Z));
    }

    static float ShortDelta(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
