using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Beside a counter: when a reward of its kind is announced, the counter drops back to the balance before the
/// reward, a burst flies the icons in, and only when they arrive does it count up and its icon pulse.
/// </summary>
public sealed class ResourceBarSpread : MonoCached
{
    /// <summary>The counter's icon: where the icons fly to, and the part that pulses.</summary>
    public Node? _target;
    public Template? _spreadPrefab;
    public float _scaleValue = 1.2f;
    public Ease _scaleEase = Ease.OutQuart;
    public float _scaleDuration = 0.05f;
    public int _scaleCount = 8;
    public ResourceBar? _bar;
    /// <summary>Where the bursts fly, above the screen's parts; none puts them right under the counter in its row.</summary>
    public Node? _layer;
    Sequence? _sequence;
    Vector3 _targetScale = Vector3.One;
    Node? _scaleOf;

    public Sequence? sequence => _sequence;
    /// <summary>The burst this counter started last (until it removes itself).</summary>
    public ResourceSpread? lastSpread { get; private set; }

    protected override void Awake()
    {
        _bar ??= GetComponent<ResourceBar>();
        StaticBus<EventResourceSpreadStart>.Subscribe(EventResourceSpreadStart_Handle);
        Arrangements.changed += Arrangements_OnChanged;
    }

    // A burst ends at once when the window changes shape (it would fly to where the counter was): the count
    // does not wait for icons that have already landed.
    void Arrangements_OnChanged(Arrangement _) => _sequence?.Complete();

    protected override void OnDestroy()
    {
        StaticBus<EventResourceSpreadStart>.Unsubscribe(EventResourceSpreadStart_Handle);
        Arrangements.changed -= Arrangements_OnChanged;
        KillSequence();
    }

    void EventResourceSpreadStart_Handle(EventResourceSpreadStart e)
    {
        if (e == null || _bar == null || isDestroyed || !node.activeInHierarchy || _bar.type != e.resourceType) return;
        if (e.count <= 0)
        {
            // Nothing to fly: show the balance as it is, and let whoever waits for the end go on.
            _bar.UpdateValue();
            StaticBus<EventResourceSpreadEnd>.Post();
            return;
        }
        node.SetAsLastSibling();
        int balance = _bar.value?.value ?? 0;
        // A reward booked in this frame has not been counted yet: the counter holds the balance before it until
        // the icons land. One the counter has already counted (paid earlier, flown later) is never taken back
        // off it, so it never shows a balance the player does not have.
        _bar.ForceUpdateValue(Math.Min(balance, Math.Max(_bar.shownValue, balance - e.count)));

        var parent = _layer is { isDestroyed: false } layer ? layer : node.parent;
        var spreadNode = parent != null ? _spreadPrefab?.Instantiate(parent) : null;
        var spread = spreadNode?.GetComponent<ResourceSpread>();
        float delay = 0f;
        if (spreadNode != null && spread != null)
        {
            if (parent == node.parent) spreadNode.SetSiblingIndex(node.siblingIndex);
            spreadNode.SetActive(true);
            var destination = (_target ?? node).position;
            spread.Construct(e.startPosition, destination, e.count);
            delay = spread.reachEndDelay;
            lastSpread = spread;
        }
        else if (spreadNode != null) Node.Destroy(spreadNode);

        KillSequence();
        // The icon's resting size, taken once, before any pulse has changed it.
        if (_target != null && _scaleOf != _target) { _scaleOf = _target; _targetScale = _target.localScale; }
        var s = Tweens.Sequence().SetUnscaled(true);
        s.AppendInterval(delay);
        s.AppendCallback(() => _bar?.UpdateValue());
        if (_target != null && _scaleCount > 0)
            s.Append(_target.TweenScale(_targetScale * _scaleValue, _scaleDuration).SetEase(_scaleEase).SetLoops(_scaleCount, LoopType.Yoyo));
        _sequence = s.KillWith(this);
    }

    void KillSequence()
    {
        var s = _sequence;
        _sequence = null;
        s?.Kill();
        // A pulse cut short would leave the icon enlarged.
        if (_target != null && _scaleOf == _target && !_target.isDestroying) _target.localScale = _targetScale;
    }
}
