using System.Numerics;
using Engine.Tweening;
using Korvel.Framework;

namespace Game.Effects;

/// <summary>
/// A burst each time an item is put on. Confirmations closer together than <see cref="ThrottleSeconds"/> give one
/// burst, so replaying a whole outfit at once does not fire a burst per item.
/// </summary>
public sealed class VFXSelectCostume : VFXBase
{
    public const float ThrottleSeconds = 0.1f;

    TimerTween? _tween;

    /// <summary>Whether a burst started less than the throttle time ago.</summary>
    public bool isThrottled => _tween is { } t && t.IsActive() && !t.IsComplete();

    protected override void Awake() => StaticBus<EventCostumeChoiceItemConfirm>.Subscribe(EventCostumeChoiceItemConfirm_Handle);

    protected override void OnDestroy()
    {
        StaticBus<EventCostumeChoiceItemConfirm>.Unsubscribe(EventCostumeChoiceItemConfirm_Handle);
        StopTimer();
        base.OnDestroy();
    }

    void EventCostumeChoiceItemConfirm_Handle(EventCostumeChoiceItemConfirm e)
    {
        if (isThrottled) return;
        var burst = GetPoolObject();
        // The burst is centred on this component's node: the builder puts it where the character stands.
        if (burst != null) burst.localPosition = Vector3.Zero;
        StopTimer();
        _tween = Tweens.Timer(ThrottleSeconds, unscaled: true);
    }

    void StopTimer()
    {
        var t = _tween;
        _tween = null;
        t?.Kill();
    }
}
