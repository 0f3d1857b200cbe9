namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks. Steps are placed at fixed times when they are added; each
/// update moves the playhead and seeks every step it passes, so overlapping steps resolve in time order and
/// a callback fires whenever the playhead crosses it while playing (in either direction).
/// Steps can only be added before the sequence first updates.
/// </summary>
public sealed class Sequence : Tween
{
    struct Step
    {
        public Tween? tween;
        public Action? callback;
        public double start;
        public double span;
        public int order;
    }

    readonly List<Step> _steps = new();
    double _duration;
    double _lastStart;
    bool _fresh = true;      // playhead at 0 with steps at 0 not yet passed
    double _head;            // where the steps stand, in cycle seconds
    bool _zeroDone;          // for an empty-length sequence: its steps have been passed forward
    int _order;

    internal Sequence() { }

    public override float cycleDuration => (float)_duration;
    internal override double CycleD => _duration;

    /// <summary>Number of steps (tweens and callbacks).</summary>
    public int stepCount => _steps.Count;

    /// <summary>Adds <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Place(tween, null, _duration);

    /// <summary>Adds <paramref name="tween"/> at the start time of the step added last (at 0 when first).</summary>
    public Sequence Join(Tween tween) => Place(tween, null, _lastStart);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds from the start.</summary>
    public Sequence Insert(float time, Tween tween) => Place(tween, null, Math.Max(0, (double)time));

    /// <summary>Adds <paramref name="tween"/> at the start, moving every other step later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        Shift(tween.Span);
        return Place(tween, null, 0);
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanAddSteps()) return this;
        _lastStart = _duration;
        _duration += Math.Max(0, (double)seconds);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the start, moving every step later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CanAddSteps()) return this;
        Shift(Math.Max(0, (double)seconds));
        return this;
    }

    /// <summary>Adds a callback after everything already in the sequence.</summary>
    public Sequence AppendCallback(Action callback) => Place(null, callback, _duration);

    /// <summary>Adds a callback at <paramref name="time"/> seconds from the start.</summary>
    public Sequence InsertCallback(float time, Action callback) => Place(null, callback, Math.Max(0, (double)time));

    /// <summary>Adds a callback at the start (nothing moves).</summary>
    public Sequence PrependCallback(Action callback) => Place(null, callback, 0);

    /// <summary>Adds a callback at the start time of the step added last.</summary>
    public Sequence JoinCallback(Action callback) => Place(null, callback, _lastStart);

    bool CanAddSteps()
    {
        if (_killed) { TweenLog.Warning("Cannot add to a killed sequence."); return false; }
        if (_startupDone) { TweenLog.Warning("Cannot add to a sequence that has already started."); return false; }
        return true;
    }

    bool CanAdd(Tween? tween)
    {
        if (!CanAddSteps()) return false;
        if (tween == null) return true;
        if (tween == this) { TweenLog.Warning("A sequence cannot contain itself."); return false; }
        if (tween._killed) { TweenLog.Warning("Cannot add a killed tween to a sequence."); return false; }
        if (tween._parent != null) { TweenLog.Warning("The tween is already inside a sequence."); return false; }
        if (tween._startupDone) { TweenLog.Warning("Cannot add a tween that has already started to a sequence."); return false; }
        for (var p = _parent; p != null; p = p._parent)
            if (p == tween) { TweenLog.Warning("A sequence cannot contain one of its parents."); return false; }
        return true;
    }

    Sequence Place(Tween? tween, Action? callback, double start)
    {
        if (tween == null && callback == null) return this;
        if (!CanAdd(tween)) return this;
        double span = 0;
        if (tween != null)
        {
            if (tween._loops < 0)
            {
                TweenLog.Warning("Endless loops inside a sequence play once.");
                tween._loops = 1;
            }
            tween._manager?.Detach(tween);
            tween._parent = this;
            tween._playing = false;
            span = tween.Span;
        }
        _steps.Add(new Step { tween = tween, callback = callback, start = start, span = span, order = _order++ });
        _lastStart = start;
        _duration = Math.Max(_duration, start + span);
        return this;
    }

    void Shift(double by)
    {
        if (by <= 0) return;
        for (int i = 0; i < _steps.Count; i++)
        {
            var s = _steps[i];
            s.start += by;
            _steps[i] = s;
        }
        _lastStart += by;
        _duration += by;
    }

    protected override void Startup()
    {
        // Time order, keeping the order of addition for steps at the same time.
        _steps.Sort(static (a, b) => a.start != b.start ? a.start.CompareTo(b.start) : a.order.CompareTo(b.order));
        _fresh = true;
        _head = 0;
    }

    internal override void Render(double from, double to, bool forward, bool fire)
    {
        double d = _duration;
        if (d <= 0)
        {
            if (forward && !_zeroDone)
            {
                _zeroDone = true;
                Pass(-1, 0, fire);
                if (fire) _pendingSteps = Math.Max(_loops, 1);
            }
            else if (!forward && _zeroDone)
            {
                _zeroDone = false;
                Pass(1, 0, fire);
            }
            return;
        }
        bool yoyo = _loopType == LoopType.Yoyo;
        int version = _version;
        long last = _loops > 0 ? _loops - 1 : long.MaxValue;
        if (forward)
        {
            if (to == from && !_fresh) return;
            long k0 = Math.Min((long)Math.Floor(Cycles(from, d)), last);
            long k1 = Math.Max((long)Math.Ceiling(Cycles(to, d)) - 1, 0);
            if (k1 < k0) k1 = k0;
            if (fire) _pendingSteps = (int)Math.Clamp((long)Math.Floor(Cycles(to, d)) - (long)Math.Floor(Cycles(from, d)), 0, 1000);
            for (long k = k0; k <= k1; k++)
            {
                // Long jumps over many loops only replay the last one.
                if (k != k0 && k1 - k > 2) k = k1;
                bool mirrored = yoyo && (k & 1) == 1;
                double a = k == k0 ? Math.Clamp(from - k * d, 0, d) : 0;
                double b = k == k1 ? Math.Clamp(to - k * d, 0, d) : d;
                double pa = mirrored ? d - a : a, pb = mirrored ? d - b : b;
                JumpTo(pa, d, forwardStart: !mirrored);
                Pass(pa, pb, fire);
                if (_killed || version != _version) return;
            }
        }
        else
        {
            if (to == from) return;
            long k0 = Math.Min(Math.Max((long)Math.Ceiling(Cycles(from, d)) - 1, 0), last);
            long k1 = Math.Min((long)Math.Floor(Cycles(to, d)), last);
            if (k1 > k0) k1 = k0;
            for (long k = k0; k >= k1; k--)
            {
                if (k != k0 && k - k1 > 2) k = k1;
                bool mirrored = yoyo && (k & 1) == 1;
                double a = k == k0 ? Math.Clamp(from - k * d, 0, d) : d;
                double b = k == k1 ? Math.Clamp(to - k * d, 0, d) : 0;
                double pa = mirrored ? d - a : a, pb = mirrored ? d - b : b;
                bool jumped = JumpTo(pa, d, forwardStart: mirrored);
                // After a jump to the far end, steps sitting on that end count as crossed again.
                Pass(jumped && !mirrored ? d + 1 : pa, pb, fire);
                if (_killed || version != _version) return;
            }
        }
    }

    /// <summary>Brings the steps to <paramref name="position"/> without callbacks when a loop boundary
    /// (or a jump) left them elsewhere. Returns true when they had to move.</summary>
    bool JumpTo(double position, double d, bool forwardStart)
    {
        if (Math.Abs(_head - position) <= TimeEpsilon) return false;
        Pass(_head, position, false);
        if (forwardStart && position <= 0) _fresh = true;
        return true;
    }

    /// <summary>Moves the playhead of one cycle from <paramref name="from"/> to <paramref name="to"/>
    /// (cycle seconds) and seeks every step whose time range the move touches.</summary>
    void Pass(double from, double to, bool fire)
    {
        int version = _version;
        _head = Math.Clamp(to, 0, _duration);
        if (to > from || (to == from && _fresh))
        {
            if (_fresh && from <= 0) from = -1;
            _fresh = false;
            for (int i = 0; i < _steps.Count; i++)
            {
                var s = _steps[i];
                double end = s.start + s.span;
                if (s.span <= 0)
                {
                    if (from < s.start && s.start <= to) Hit(s, true, fire);
                }
                else if (s.start <= to && end > from)
                {
                    s.tween!.SeekAsChild(Math.Clamp(to - s.start, 0, s.span), true, fire);
                }
                if (_killed || version != _version) return;
            }
        }
        else if (to < from)
        {
            for (int i = _steps.Count - 1; i >= 0; i--)
            {
                var s = _steps[i];
                double end = s.start + s.span;
                if (s.span <= 0)
                {
                    if (to <= s.start && s.start < from) Hit(s, false, fire);
                }
                else if (s.start < from && end >= to)
                {
                    s.tween!.SeekAsChild(Math.Clamp(to - s.start, 0, s.span), false, fire);
                }
                if (_killed || version != _version) return;
            }
            if (to <= 0) _fresh = true;
        }
    }

    static void Hit(in Step s, bool forward, bool fire)
    {
        if (s.tween != null) s.tween.SeekAsChild(0, forward, fire);
        else if (fire) s.callback!.Invoke();
    }
}
