using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Entry point of the tween library: creates tweens, sequences and timers on the shared
/// <see cref="manager"/>, and finds them again by id or target. New tweens play at once unless
/// <c>SetAutoPlay(false)</c> is chained; they advance from the next frame on.
/// </summary>
public static class Tweens
{
    static TweenManager s_manager = new();

    /// <summary>The manager that the engine loop updates every frame.</summary>
    public static TweenManager manager => s_manager;

    /// <summary>Speed of every tween (scaled and unscaled alike).</summary>
    public static float timeScale
    {
        get => s_manager.timeScale;
        set => s_manager.timeScale = value;
    }

    /// <summary>Ease given to new tweeners; out-quad unless changed.</summary>
    public static Ease defaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Standalone tweens alive.</summary>
    public static int activeCount => s_manager.activeCount;

    // ----- value tweens -----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new Tweener<float>(getter, setter, end, duration, TweenValues.Float));

    public static Tweener<double> To(Func<double> getter, Action<double> setter, double end, float duration) =>
        Register(new Tweener<double>(getter, setter, end, duration, TweenValues.Double));

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Register(new Tweener<int>(getter, setter, end, duration, TweenValues.Int));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new Tweener<Vector2>(getter, setter, end, duration, TweenValues.Vector2));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new Tweener<Vector3>(getter, setter, end, duration, TweenValues.Vector3));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new Tweener<Color>(getter, setter, end, duration, TweenValues.Color));

    /// <summary>Tweens only the alpha of a colour; the other channels are read fresh at every update, so a
    /// colour tween running beside it is not undone.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float end, float duration) =>
        Register(new Tweener<float>(() => getter().a, a => { var c = getter(); c.a = a; setter(c); }, end, duration, TweenValues.Float));

    /// <summary>Tweens a value of any type with the given arithmetic.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, TweenValue<T> math) =>
        Register(new Tweener<T>(getter, setter, end, duration, math));

    /// <summary>Tweens Euler angles (degrees) with the given way of turning.</summary>
    public static RotationTweener ToRotation(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration,
        RotationMode mode = RotationMode.Shortest) =>
        Register(new RotationTweener(getter, setter, end, duration, mode));

    /// <summary>Moves a position along a Bézier path.</summary>
    public static PathTweener ToPath(Func<Vector3> getter, Action<Vector3> setter, BezierPath path, float duration) =>
        Register(new PathTweener(getter, setter, path, duration));

    /// <summary>A number running from <paramref name="from"/> to <paramref name="to"/>, handed to
    /// <paramref name="onValue"/> at every update.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        float current = from;
        return Register(new Tweener<float>(() => current, v => { current = v; onValue(v); }, to, duration, TweenValues.Float))
            .SetStartValue(from);
    }

    /// <summary>A whole number running from <paramref name="from"/> to <paramref name="to"/> (nearest integer
    /// of the eased value), handed to <paramref name="onValue"/> at every update.</summary>
    public static Tweener<int> Value(int from, int to, float duration, Action<int> onValue)
    {
        int current = from;
        return Register(new Tweener<int>(() => current, v => { current = v; onValue(v); }, to, duration, TweenValues.Int))
            .SetStartValue(from);
    }

    // ----- sequences and timers -----

    /// <summary>An empty sequence; add steps before the next frame.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public static TimerTween DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        var timer = new TimerTween(delay).OnStepComplete(callback).SetUnscaled(unscaled);
        return Register(timer);
    }

    /// <summary>Calls <paramref name="callback"/> every <paramref name="interval"/> seconds until killed.</summary>
    public static TimerTween Repeat(float interval, Action callback, bool unscaled = false)
    {
        var timer = new TimerTween(interval).SetLoops(-1).OnStepComplete(callback).SetUnscaled(unscaled);
        return Register(timer);
    }

    /// <summary>A timer that does nothing when it ends (cooldowns: ask <c>IsActive()</c>).</summary>
    public static TimerTween Timer(float duration, bool unscaled = false) =>
        Register(new TimerTween(duration).SetUnscaled(unscaled));

    // ----- lookups -----

    public static int KillByTarget(object target, bool complete = false) => s_manager.KillByTarget(target, complete);
    public static int KillById(object id, bool complete = false) => s_manager.KillById(id, complete);
    public static int KillAll(bool complete = false) => s_manager.KillAll(complete);
    public static int PauseById(object id) => s_manager.PauseById(id);
    public static int PlayById(object id) => s_manager.PlayById(id);
    public static int CompleteById(object id) => s_manager.CompleteById(id);
    public static bool IsTweening(object target, bool onlyPlaying = true) => s_manager.IsTweening(target, onlyPlaying);

    // ----- clock -----

    /// <summary>Advances the Normal-phase tweens by one frame (scaled and unscaled by the same time).
    /// For tests and tools; the engine loop calls the manager itself.</summary>
    public static void Update(float deltaTime) => s_manager.Update(TweenUpdate.Normal, deltaTime, deltaTime);

    public static void Update(float deltaTime, float unscaledDeltaTime) =>
        s_manager.Update(TweenUpdate.Normal, deltaTime, unscaledDeltaTime);

    /// <summary>Drops every tween without callbacks and restores the defaults.</summary>
    public static void Reset()
    {
        s_manager.Clear();
        s_manager.frameSource = null;
        defaultEase = Ease.OutQuad;
        TweenEngine.fixedClock = 0;
    }

    internal static T Register<T>(T tween) where T : Tween
    {
        tween._ease = defaultEase;
        tween._playing = true;
        s_manager.Add(tween);
        return tween;
    }
}
