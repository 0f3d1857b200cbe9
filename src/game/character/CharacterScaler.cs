using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Game;

/// <summary>
/// Moves and scales a character's root into a target rectangle, fitting its whole body or its upper body. When the
/// window switches arrangement the last fit is made again, so a target that moved or changed size is followed.
/// </summary>
public sealed class CharacterScaler : Component
{
    public RectTransform? _rtBoundsBody;
    public RectTransform? _rtBoundsBodyUpper;
    public Node? _root;
    public float _fitDuration = 0.35f;
    public AnimationCurve? _fitEase;
    public bool _selfFitBodyAtStart;

    Sequence? _sequence;
    RectTransform? _lastTarget;
    bool _lastUpper;
    bool _following;

    Node root => _root ?? node;

    /// <summary>The rectangle of the last fit, which a switch of arrangement fits again.</summary>
    public RectTransform? lastTarget => _lastTarget;

    void Remember(RectTransform target, bool upper)
    {
        _lastTarget = target;
        _lastUpper = upper;
        if (_following) return;
        _following = true;
        Arrangements.changed += Arrangements_OnChanged;
    }

    void Arrangements_OnChanged(Arrangement _)
    {
        if (isDestroyed || _lastTarget is not { isDestroyed: false } target) return;
        if (_lastUpper) FitBodyUpper(target);
        else FitBody(target);
    }

    protected override void Start()
    {
        if (_selfFitBodyAtStart && rectTransform is { } own)
            FitBody(own);
    }

    public void FitBody(RectTransform rtTarget)
    {
        ArgumentNullException.ThrowIfNull(rtTarget);
        if (_rtBoundsBody is null)
            return;
        Remember(rtTarget, upper: false);
        root.SetParent(rtTarget.node, true);
        Rect target = rtTarget.rect, body = _rtBoundsBody.rect;
        float s = MathF.Min(Ratio(target.width, body.width), Ratio(target.height, body.height));
        if (!float.IsFinite(s))
            return;
        Animate(rtTarget.node.position, s);
    }

    public void FitBodyUpper(RectTransform rtTarget)
    {
        ArgumentNullException.ThrowIfNull(rtTarget);
        if (_rtBoundsBodyUpper is null)
            return;
        Remember(rtTarget, upper: true);
        root.SetParent(rtTarget.node, true);
        float r = Ratio(rtTarget.rect.height, _rtBoundsBodyUpper.rect.height);
        float scaleX = MathF.Abs(root.localScale.X);
        if (!float.IsFinite(r) || scaleX == 0f)
            return;
        float d = r * ((_rtBoundsBodyUpper.node.position.Y - root.position.Y) / scaleX);
        Vector3 to = rtTarget.node.position - new Vector3(0f, d, 0f);
        Animate(to, r);
    }

    void Animate(Vector3 position, float scale)
    {
        // A fit still running would otherwise fight the new one over the same position and scale.
        _sequence?.Kill();
        var move = root.TweenPosition(position, _fitDuration);
        var grow = root.TweenScale(scale, _fitDuration);
        if (_fitEase is not null)
        {
            move.SetEase(_fitEase);
            grow.SetEase(_fitEase);
        }
        _sequence = Tweens.Sequence().Append(move).Join(grow).KillWith(this);
    }

    // An empty bounds rectangle gives no scale rather than an infinite one.
    static float Ratio(float target, float bounds) => bounds > 0f ? target / bounds : float.NaN;

    protected override void OnDestroy()
    {
        if (_following) Arrangements.changed -= Arrangements_OnChanged;
        _sequence?.Kill();
    }
}
