namespace Engine.Tweening;

/// <summary>Fluent settings for any tween; each returns the tween itself with its own type.
/// Callbacks add up: a second OnComplete runs after the first.</summary>
public static class TweenSettings
{
    /// <summary>Waits <paramref name="seconds"/> before the first loop (not repeated by loops).</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (t.CanChangeTiming()) t._delay = seconds > 0f && !float.IsNaN(seconds) ? seconds : 0f;
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 = endlessly; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (!t.CanChangeTiming()) return t;
        t._loops = loops < 0 ? -1 : Math.Max(loops, 1);
        t._loopType = loopType;
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t._ease = ease == Ease.Default ? Tweens.defaultEase : ease;
        t._easeCurve = null;
        t._easeFunction = null;
        t._easeParameter = float.NaN;
        t._easePeriod = float.NaN;
        return t;
    }

    /// <summary><paramref name="parameter"/>: overshoot for Back, amplitude for Elastic, flash count for Flash;
    /// <paramref name="period"/>: period for Elastic (0 = default).</summary>
    public static T SetEase<T>(this T t, Ease ease, float parameter, float period = 0f) where T : Tween
    {
        SetEase(t, ease);
        t._easeParameter = parameter;
        t._easePeriod = period > 0f ? period : float.NaN;
        return t;
    }

    /// <summary>Eases by a curve: the tween's progress 0..1 is mapped onto 0..last key time.</summary>
    public static T SetEase<T>(this T t, AnimationCurve? curve) where T : Tween
    {
        if (curve == null) return SetEase(t, Ease.Linear);
        t._easeCurve = curve;
        t._easeFunction = null;
        return t;
    }

    /// <summary>Eases by a function of progress 0..1.</summary>
    public static T SetEase<T>(this T t, Func<float, float>? ease) where T : Tween
    {
        if (ease == null) return SetEase(t, Ease.Linear);
        t._easeFunction = ease;
        t._easeCurve = null;
        return t;
    }

    public static T SetTimeScale<T>(this T t, float timeScale) where T : Tween
    {
        t.timeScale = timeScale;
        return t;
    }

    /// <summary>Runs on unscaled (real) time: pausing the game's time scale does not stop it.</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tween
    {
        t._unscaled = unscaled;
        return t;
    }

    /// <summary>Chooses the frame phase and the clock of a standalone tween.</summary>
    public static T SetUpdate<T>(this T t, TweenUpdate phase, bool unscaled = false) where T : Tween
    {
        t._updatePhase = phase;
        t._unscaled = unscaled;
        return t;
    }

    /// <summary>With false the tween stays alive when complete, ready to be restarted or played backwards.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween
    {
        t._autoKill = autoKill;
        return t;
    }

    /// <summary>With false the tween is created paused (call Play to start it).</summary>
    public static T SetAutoPlay<T>(this T t, bool autoPlay) where T : Tween
    {
        if (t._parent != null || t._startupDone) return t;
        t._playing = autoPlay;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.id = id;
        return t;
    }

    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.target = target;
        return t;
    }

    /// <summary>Raised once, when the tween first starts playing its body (after the delay).</summary>
    public static T OnStart<T>(this T t, Action callback) where T : Tween { t._onStart += callback; return t; }

    /// <summary>Raised after every change of the tween's values.</summary>
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween { t._onUpdate += callback; return t; }

    /// <summary>Raised at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween { t._onStepComplete += callback; return t; }

    /// <summary>Raised when the tween reaches its end playing forward.</summary>
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t._onComplete += callback; return t; }

    /// <summary>Raised when the tween is rewound, or reaches its start playing backwards.</summary>
    public static T OnRewind<T>(this T t, Action callback) where T : Tween { t._onRewind += callback; return t; }

    /// <summary>Raised when the tween is killed (by Kill, auto-kill or its node's destruction).</summary>
    public static T OnKill<T>(this T t, Action callback) where T : Tween { t._onKill += callback; return t; }
}
