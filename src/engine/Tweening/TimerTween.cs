namespace Engine.Tweening;

/// <summary>A tween with no value: a timer whose loops raise OnStepComplete (delayed and repeating calls).</summary>
public sealed class TimerTween : Tween
{
    float _duration;

    internal TimerTween(float duration)
    {
        _duration = duration > 0f && !float.IsNaN(duration) ? duration : 0f;
    }

    public override float cycleDuration => _duration;

    protected override void Startup() { }

    internal override void Render(double from, double to, bool forward, bool fire)
    {
        if (!fire || !forward) return;
        double d = _duration;
        if (d <= 0) { _pendingSteps = Math.Max(_loops, 1); return; }
        _pendingSteps = (int)Math.Clamp((long)Math.Floor(Cycles(to, d)) - (long)Math.Floor(Cycles(from, d)), 0, 1000);
    }
}
