namespace Engine.Tweening;

/// <summary>What a tween does when it reaches the end of one loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play again.</summary>
    Restart,
    /// <summary>Play back to the start, then forward again (each direction is one loop).</summary>
    Yoyo,
    /// <summary>Play again from where the last loop ended, adding the change of one loop each time.
    /// Sequences treat it as <see cref="Restart"/>.</summary>
    Incremental,
}

/// <summary>The frame phase in which a standalone tween advances.</summary>
public enum TweenUpdate
{
    /// <summary>After the components' Update and coroutines.</summary>
    Normal,
    /// <summary>After the components' LateUpdate.</summary>
    Late,
    /// <summary>Once per fixed step, by the fixed step length.</summary>
    Fixed,
}

/// <summary>
/// Base of tweeners, sequences and timers. A tween owns a timeline: an optional delay, then a body of
/// one cycle repeated <see cref="loops"/> times. Every update seeks the body to a position and applies the
/// value for that position (nothing is accumulated), so results are exact for any sequence of time steps.
/// </summary>
public abstract class Tween
{
    // Settings.
    internal float _delay;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal float _timeScale = 1f;
    internal bool _unscaled;
    internal bool _autoKill = true;
    internal TweenUpdate _updatePhase;
    internal Ease _ease;
    internal float _easeParameter = float.NaN;
    internal float _easePeriod = float.NaN;
    internal AnimationCurve? _easeCurve;
    internal Func<float, float>? _easeFunction;

    // Ownership.
    internal TweenManager? _manager;
    internal bool _inManager;
    internal Sequence? _parent;
    internal object? _boundNode; // Node or Component whose destruction kills the tween

    // State.
    internal bool _killed;
    internal bool _playing;
    internal bool _backwards;
    internal bool _complete;
    internal bool _startupDone;
    internal bool _startFired;
    internal double _delayElapsed;
    internal double _position; // body position, loops included: 0 .. TotalBody
    internal int _holdFrame = int.MinValue;
    internal int _version;
    internal int _pendingSteps;

    // Callbacks.
    internal Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onRewind, _onKill;

    /// <summary>Any value used to find the tween again (kill, pause or play by id).</summary>
    public object? id { get; set; }

    /// <summary>The object the tween animates (node, component or anything else); used by kill-by-target.</summary>
    public object? target { get; set; }

    /// <summary>The node or component whose destruction kills this tween (see KillWith).</summary>
    public object? boundTo => _boundNode;

    /// <summary>Speed multiplier of this tween (2 plays twice as fast). Ignored inside a sequence.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public float delay => _delay;
    public int loops => _loops;
    public LoopType loopType => _loopType;
    public bool isBackwards => _backwards;
    public bool isUnscaled => _unscaled;
    public bool autoKill => _autoKill;
    public TweenUpdate updatePhase => _updatePhase;
    public bool isNested => _parent != null;

    /// <summary>Length of one cycle in seconds.</summary>
    public abstract float cycleDuration { get; }

    // Sequences keep their length in double so a step placed at the very end is reached.
    internal virtual double CycleD => cycleDuration;
    internal double TotalBody => _loops < 0 ? double.PositiveInfinity : CycleD * Math.Max(_loops, 1);

    /// <summary>Length of the tween as a step of a sequence: delay plus every loop.</summary>
    internal double Span => _delay + TotalBody;

    // ----- queries -----

    /// <summary>False once the tween has been killed (explicitly, by auto-kill or with its node).</summary>
    public bool IsActive() => !_killed;

    /// <summary>True while the tween advances with time (not paused, not finished, not killed).</summary>
    public bool IsPlaying() => _playing && !_killed;

    /// <summary>True when the tween stands at its end after playing forward.</summary>
    public bool IsComplete() => _complete;

    /// <summary>Completed loops so far.</summary>
    public int CompletedLoops()
    {
        double d = CycleD;
        if (d <= 0) return _complete ? Math.Max(_loops, 1) : 0;
        long k = (long)Math.Floor(Cycles(_position, d));
        return (int)Math.Min(k, int.MaxValue);
    }

    /// <summary>Seconds played, with all loops or within the current loop; the delay is not counted.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (includeLoops) return (float)_position;
        double d = CycleD;
        if (d <= 0) return 0f;
        if (_complete) return (float)d;
        return (float)(_position - Math.Floor(Cycles(_position, d)) * d);
    }

    /// <summary>Seconds of the whole tween (all loops, infinity for endless loops) or of one loop; no delay.</summary>
    public float Duration(bool includeLoops = true) => includeLoops ? (float)TotalBody : cycleDuration;

    /// <summary>Elapsed share of the whole tween, 0..1 (0 for endless loops).</summary>
    public float ElapsedPercentage()
    {
        double total = TotalBody;
        if (double.IsInfinity(total)) return 0f;
        if (total <= 0) return _complete ? 1f : 0f;
        return (float)(_position / total);
    }

    // ----- control -----

    /// <summary>Resumes playing in the current direction.</summary>
    public void Play()
    {
        if (!CanControl()) return;
        if (_backwards ? AtStart() : _complete) return;
        _playing = true;
    }

    /// <summary>Stops advancing; the values stay where they are.</summary>
    public void Pause()
    {
        if (!CanControl()) return;
        _playing = false;
    }

    /// <summary>Plays forward from where the tween stands (nothing when already complete).</summary>
    public void PlayForward()
    {
        if (!CanControl()) return;
        _backwards = false;
        if (!_complete) _playing = true;
    }

    /// <summary>Plays backwards towards the start (nothing when already at the start).
    /// Reaching the start pauses the tween and raises OnRewind.</summary>
    public void PlayBackwards()
    {
        if (!CanControl()) return;
        _backwards = true;
        _playing = !AtStart();
    }

    /// <summary>Reverses the playing direction.</summary>
    public void Flip()
    {
        if (!CanControl()) return;
        if (_backwards) PlayForward(); else PlayBackwards();
    }

    /// <summary>Goes back to the start (values included) and plays forward again. OnRewind is not raised.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!CanControl()) return;
        _version++;
        if (_startupDone) MoveBody(0, forward: false, fire: false);
        _complete = false;
        _backwards = false;
        if (includeDelay) _delayElapsed = 0;
        _playing = true;
        _holdFrame = _manager?.CurrentFrame ?? int.MinValue;
    }

    /// <summary>Goes back to the start (values included) and pauses; raises OnRewind when it moved.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!CanControl()) return;
        _version++;
        bool moved = _position > 0 || _complete || (includeDelay && _delayElapsed > 0);
        if (_startupDone) MoveBody(0, forward: false, fire: false);
        _complete = false;
        _backwards = false;
        _playing = false;
        if (includeDelay) _delayElapsed = 0;
        if (moved && !_killed) Invoke(_onRewind);
    }

    /// <summary>Jumps to the end, raising the callbacks passed on the way, then OnComplete.
    /// Does nothing for endless loops or a tween that is already complete.</summary>
    public void Complete()
    {
        if (!CanControl()) return;
        if (_loops < 0 || _complete) return;
        _version++;
        _delayElapsed = _delay;
        MoveBody(TotalBody, forward: true, fire: true);
        if (!_killed) ReachedEnd();
    }

    /// <summary>Kills the tween: it stops for good and raises OnKill. With <paramref name="complete"/> it first
    /// jumps to its end (see <see cref="Complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (_parent != null)
        {
            TweenLog.Warning("A tween inside a sequence cannot be killed on its own; kill the sequence.");
            return;
        }
        if (complete && _loops >= 0 && !_complete)
        {
            _version++;
            _delayElapsed = _delay;
            MoveBody(TotalBody, forward: true, fire: true);
            if (_killed) return;
            _complete = true;
            Invoke(_onComplete);
            if (_killed) return;
        }
        KillNow();
    }

    /// <summary>Seeks to <paramref name="time"/> seconds of the body (loops included, delay skipped) without
    /// raising step callbacks; OnUpdate runs. Reaching the end completes the tween.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!CanControl()) return;
        _version++;
        double total = TotalBody;
        double to = Math.Clamp((double)time, 0, total);
        _delayElapsed = _delay;
        bool forward = to >= _position;
        MoveBody(to, forward, fire: false);
        if (_killed) return;
        if (to >= total)
        {
            ReachedEnd();
            return;
        }
        _complete = false;
        _playing = andPlay;
        if (andPlay) _holdFrame = _manager?.CurrentFrame ?? int.MinValue;
    }

    // ----- internals -----

    internal bool CanChangeTiming()
    {
        if (_parent != null) { TweenLog.Warning("Delay and loops of a tween are fixed once it is inside a sequence."); return false; }
        if (_startupDone) { TweenLog.Warning("Delay and loops cannot change after a tween has started."); return false; }
        return true;
    }

    bool CanControl()
    {
        if (_killed) return false;
        if (_parent != null)
        {
            TweenLog.Warning("A tween inside a sequence is controlled by its sequence.");
            return false;
        }
        return true;
    }

    bool AtStart() => _position <= 0 && !_complete && (!_startupDone || _position <= 0);

    internal void KillNow()
    {
        if (_killed) return;
        _killed = true;
        _playing = false;
        _manager?.OnKilled(this);
        Invoke(_onKill);
    }

    internal static void Invoke(Action? action) => action?.Invoke();

    // Float step times summed in double drift by a few 1e-8 s; positions this close to a loop boundary or
    // to the end count as on it, so 3 steps of 0.1 s finish a 0.3 s tween.
    internal const double TimeEpsilon = 1e-6;

    /// <summary>Position divided by the cycle length, snapped onto a whole number when within tolerance.</summary>
    internal static double Cycles(double position, double cycle)
    {
        double q = position / cycle;
        double r = Math.Round(q);
        return Math.Abs(q - r) * cycle <= TimeEpsilon ? r : q;
    }

    /// <summary>Captures start values; runs once, the first time the body is reached.</summary>
    protected abstract void Startup();

    /// <summary>Applies the body from position <paramref name="from"/> to <paramref name="to"/> (loops included)
    /// moving in <paramref name="forward"/> direction; counts completed loops into _pendingSteps when firing.</summary>
    internal abstract void Render(double from, double to, bool forward, bool fire);

    internal void MoveBody(double to, bool forward, bool fire)
    {
        if (!_startupDone)
        {
            _startupDone = true;
            Startup();
            if (_killed) return;
        }
        if (fire && !_startFired && forward)
        {
            _startFired = true;
            Invoke(_onStart);
            if (_killed) return;
        }
        double from = _position;
        _position = to;
        _pendingSteps = 0;
        int version = _version;
        Render(from, to, forward, fire);
        if (_killed || version != _version) return;
        Invoke(_onUpdate);
        if (_killed || version != _version) return;
        if (fire)
        {
            int steps = _pendingSteps;
            _pendingSteps = 0;
            for (int i = 0; i < steps && _onStepComplete != null; i++)
            {
                Invoke(_onStepComplete);
                if (_killed || version != _version) return;
            }
        }
    }

    internal void ReachedEnd()
    {
        _complete = true;
        _playing = false;
        int version = _version;
        Invoke(_onComplete);
        if (!_killed && _complete && version == _version && _autoKill && _parent == null) KillNow();
    }

    /// <summary>One frame of a standalone tween, <paramref name="dt"/> already in this tween's clock.</summary>
    internal void Advance(double dt)
    {
        if (!_playing || _killed) return;
        dt *= _timeScale;
        if (!_backwards)
        {
            if (_delayElapsed < _delay)
            {
                _delayElapsed += dt;
                if (_delayElapsed < _delay - TimeEpsilon) return;
                if (_delayElapsed < _delay) _delayElapsed = _delay;
                dt = _delayElapsed - _delay;
                _delayElapsed = _delay;
            }
            double total = TotalBody;
            double to = _position + dt;
            if (to >= total - TimeEpsilon) to = total;
            int version = _version;
            MoveBody(to, forward: true, fire: true);
            if (_killed || version != _version) return;
            if (to >= total) ReachedEnd();
        }
        else
        {
            double to = _position - dt;
            if (to <= TimeEpsilon) to = 0;
            int version = _version;
            _complete = false;
            MoveBody(to, forward: false, fire: true);
            if (_killed || version != _version) return;
            if (to <= 0)
            {
                _playing = false;
                Invoke(_onRewind);
            }
        }
    }

    /// <summary>Moves a tween that is a step of a sequence to <paramref name="t"/> seconds of its span.</summary>
    internal void SeekAsChild(double t, bool forward, bool fire)
    {
        if (_boundNode != null && TweenBinding.IsDead(_boundNode)) return;
        if (!_startupDone && (t < _delay || (!forward && t <= _delay))) return;
        double total = TotalBody;
        double body = Math.Clamp(t - _delay, 0, total);
        double before = _position;
        bool wasComplete = _complete;
        MoveBody(body, forward, fire);
        if (_killed) return;
        if (forward && body >= total)
        {
            _complete = true;
            if (!wasComplete && fire) Invoke(_onComplete);
        }
        else
        {
            _complete = false;
            if (!forward && body <= 0 && (before > 0 || wasComplete) && fire) Invoke(_onRewind);
        }
    }

    internal float EaseValue(float u)
    {
        if (_easeCurve != null)
        {
            float end = _easeCurve.endTime;
            return _easeCurve.Evaluate(end > 0f ? u * end : u);
        }
        if (_easeFunction != null)
        {
            if (u <= 0f) return 0f;
            if (u >= 1f) return 1f;
            return _easeFunction(u);
        }
        return EaseFunctions.Evaluate(_ease, u, _easeParameter, _easePeriod);
    }
}
