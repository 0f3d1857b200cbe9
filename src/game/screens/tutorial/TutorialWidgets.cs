using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>The cut-out's glowing ring breathes, so the eye finds it.</summary>
public sealed class TutorialPulse : MonoCached
{
    public float period = 1.1f;
    Graphic? _graphic;

    protected override void Update()
    {
        _graphic ??= GetComponent<Graphic>();
        if (_graphic == null) return;
        float t = 0.5f + 0.5f * MathF.Sin(Time.unscaledTime / period * MathF.Tau);
        _graphic.color = _graphic.color.WithAlpha(0.55f + 0.45f * t);
    }
}

/// <summary>The hand taps: it slides towards the target and presses, then lifts back, on a loop.</summary>
public sealed class TutorialHandTap : MonoCached
{
    public float period = 1.2f;
    public Vector2 reach = new(-18, 22);
    Vector2 _base;
    bool _hasBase;

    protected override void OnEnable()
    {
        if (cachedTransform is { } rt && !_hasBase) { _base = rt.anchoredPosition; _hasBase = true; }
    }

    protected override void Update()
    {
        if (cachedTransform is not { } rt || period <= 0) return;
        float phase = Time.unscaledTime / period % 1f;
        // Quick press in the first third, slow lift after.
        float k = phase < 0.3f ? Ease(phase / 0.3f) : 1f - Ease((phase - 0.3f) / 0.7f);
        rt.anchoredPosition = _base + reach * k;
        float s = 1f - 0.08f * k;
        node.localScale = new Vector3(s, s, 1);
    }

    static float Ease(float t) => 1f - (1f - t) * (1f - t);
}

/// <summary>
/// Slides the bubble's body sideways so it stays on the screen when the target is near an edge, and lifts the
/// body and its tail above <see cref="keepClear"/> (a line the player must read beside the target).
/// </summary>
public sealed class TutorialBubbleClamp : MonoCached
{
    public RectTransform? _body;
    public RectTransform? _tail;
    public float margin = 24f;
    /// <summary>Text the bubble must not cover; null for none.</summary>
    public RectTransform? keepClear;
    float _lift;

    protected override void LateUpdate()
    {
        if (_body == null) return;
        var canvas = FindCanvas();
        if (canvas?.rectTransform is not { } crt) return;
        var bounds = crt.rect;
        float centre = canvas.InverseTransformPoint(node.position2).X;
        // The bubble may be drawn scaled (a highlight on a grown button): its half width and its slide are
        // measured on the canvas and turned back into its own units.
        var wr = _body.worldRect;
        float half = MathF.Abs(canvas.InverseTransformPoint(new System.Numerics.Vector2(wr.xMax, wr.center.Y)).X
            - canvas.InverseTransformPoint(new System.Numerics.Vector2(wr.xMin, wr.center.Y)).X) / 2f;
        float perUnit = _body.rect.width > 0 ? half * 2f / _body.rect.width : 1f;
        if (!(perUnit > 0)) perUnit = 1f;
        float lo = bounds.xMin + margin + half, hi = bounds.xMax - margin - half;
        float want = lo > hi ? (bounds.xMin + bounds.xMax) / 2f : Math.Clamp(centre, lo, hi);
        var ap = _body.anchoredPosition;
        float x = (want - centre) / perUnit;
        float lift = Lift();
        float y = ap.Y - _lift + lift;
        if (MathF.Abs(ap.X - x) > 0.01f || MathF.Abs(ap.Y - y) > 0.01f) _body.anchoredPosition = new Vector2(x, y);
        if (_tail != null && MathF.Abs(lift - _lift) > 0.01f) _tail.anchoredPosition += new Vector2(0, lift - _lift);
        _lift = lift;
    }

    // How far the body must rise, from where it was built, for its bottom to clear the kept line.
    float Lift()
    {
        if (keepClear == null || keepClear.isDestroyed || !keepClear.node.activeInHierarchy || _body == null) return 0f;
        var keep = keepClear.worldRect;
        var body = _body.worldRect;
        float bottom = body.yMin - _lift;
        if (keep.xMax <= body.xMin || keep.xMin >= body.xMax || bottom >= keep.yMax + margin) return 0f;
        return keep.yMax + margin - bottom;
    }

    Node? FindCanvas()
    {
        for (var n = node.parent; n != null; n = n.parent)
            if (n.GetComponent<Canvas>() != null) return n;
        return null;
    }
}
