namespace Engine.Tweening;

/// <summary>
/// Owns the standalone tweens and advances them once per frame phase. The update walks a flat list with no
/// allocation; killed tweens are dropped in one compaction pass at the end of the update.
/// A tween created (or restarted) during a frame waits for the next frame, so a tween started at time T
/// shows exactly (now − T) of progress.
/// </summary>
public sealed class TweenManager
{
    readonly List<Tween> _tweens = new(256);
    int _ownFrame;
    int _updating;
    int _dead;
    int _alive;
    float _timeScale = 1f;

    /// <summary>Frame counter of the host loop; when null the manager counts its own Normal updates.</summary>
    public Func<int>? frameSource { get; set; }

    /// <summary>Speed multiplier applied to every tween of this manager, scaled or unscaled.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Standalone tweens that have not been killed.</summary>
    public int activeCount => _alive;

    internal int CurrentFrame => frameSource?.Invoke() ?? _ownFrame;

    internal void Add(Tween tween)
    {
        tween._manager = this;
        tween._inManager = true;
        tween._holdFrame = CurrentFrame;
        _tweens.Add(tween);
        _alive++;
    }

    /// <summary>Takes a tween out of the manager (it became a step of a sequence).</summary>
    internal void Detach(Tween tween)
    {
        if (!tween._inManager) return;
        tween._inManager = false;
        tween._manager = null;
        _alive--;
        _dead++;
        if (_updating == 0) Compact();
    }

    internal void OnKilled(Tween tween)
    {
        if (!tween._inManager) return;
        tween._inManager = false;
        _alive--;
        _dead++;
        if (_updating == 0) Compact();
    }

    /// <summary>Advances every playing tween of <paramref name="phase"/>: tweens on unscaled time by
    /// <paramref name="unscaledDeltaTime"/>, the others by <paramref name="deltaTime"/>.</summary>
    public void Update(TweenUpdate phase, float deltaTime, float unscaledDeltaTime)
    {
        if (phase == TweenUpdate.Normal && frameSource == null) _ownFrame++;
        int frame = CurrentFrame;
        double scaled = Math.Max(0, (double)deltaTime) * _timeScale;
        double unscaled = Math.Max(0, (double)unscaledDeltaTime) * _timeScale;
        _updating++;
        try
        {
            var list = _tweens;
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (!t._inManager) continue;
                if (t._boundNode != null && TweenBinding.IsDead(t._boundNode))
                {
                    t.KillNow();
                    continue;
                }
                if (!t._playing || t._updatePhase != phase || t._holdFrame == frame) continue;
                try
                {
                    t.Advance(t._unscaled ? unscaled : scaled);
                }
                catch (Exception e)
                {
                    TweenLog.Error($"Tween callback failed; the tween is killed: {e.GetType().Name}: {e.Message}");
                    t.KillNow();
                }
            }
        }
        finally
        {
            _updating--;
        }
        if (_updating == 0 && _dead > 0) Compact();
    }

    /// <summary>Kills every tween whose target or bound object is <paramref name="target"/> (for a node, also
    /// the tweens bound to its components); returns how many.</summary>
    public int KillByTarget(object target, bool complete = false) =>
        ForEach(t => TweenBinding.Matches(t, target), t => t.Kill(complete));

    /// <summary>Kills every tween whose id equals <paramref name="id"/>; returns how many.</summary>
    public int KillById(object id, bool complete = false) => ForEach(t => Equals(t.id, id), t => t.Kill(complete));

    public int PauseById(object id) => ForEach(t => Equals(t.id, id), t => t.Pause());
    public int PlayById(object id) => ForEach(t => Equals(t.id, id), t => t.Play());
    public int CompleteById(object id) => ForEach(t => Equals(t.id, id), t => t.Complete());
    public int PauseByTarget(object target) => ForEach(t => ReferenceEquals(t.target, target), t => t.Pause());
    public int PlayByTarget(object target) => ForEach(t => ReferenceEquals(t.target, target), t => t.Play());

    /// <summary>True when a live tween animates <paramref name="target"/> and is playing (or any live one when
    /// <paramref name="onlyPlaying"/> is false).</summary>
    public bool IsTweening(object target, bool onlyPlaying = true)
    {
        foreach (var t in _tweens)
            if (t._inManager && TweenBinding.Matches(t, target) && (!onlyPlaying || t._playing))
                return true;
        return false;
    }

    /// <summary>Kills all tweens of this manager.</summary>
    public int KillAll(bool complete = false) => ForEach(static _ => true, t => t.Kill(complete));

    /// <summary>Drops every tween without callbacks and restores defaults (engine reset).</summary>
    public void Clear()
    {
        foreach (var t in _tweens)
        {
            if (!t._inManager) continue;
            t._inManager = false;
            t._killed = true;
            t._playing = false;
        }
        _tweens.Clear();
        _alive = 0;
        _dead = 0;
        _timeScale = 1f;
    }

    int ForEach(Func<Tween, bool> match, Action<Tween> action)
    {
        // Snapshot: callbacks of killed tweens may create or kill others.
        var hits = new List<Tween>();
        foreach (var t in _tweens)
            if (t._inManager && match(t)) hits.Add(t);
        _updating++;
        try
        {
            foreach (var t in hits) action(t);
        }
        finally
        {
            _updating--;
        }
        if (_updating == 0 && _dead > 0) Compact();
        return hits.Count;
    }

    void Compact()
    {
        int w = 0;
        var list = _tweens;
        for (int r = 0; r < list.Count; r++)
        {
            var t = list[r];
            if (t._inManager) list[w++] = t;
        }
        list.RemoveRange(w, list.Count - w);
        _dead = 0;
    }
}
