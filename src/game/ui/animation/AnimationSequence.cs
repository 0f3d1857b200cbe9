using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Korvel.Framework;

/// <summary>
/// A small animation described as data: steps appended, joined or inserted into one sequence, built when the
/// component is first enabled and reused while it lives.
/// </summary>
public sealed class AnimationSequence : MonoCached
{
    public List<AnimationSequenceStep> _steps = new();
    public bool _isAutoKill = true;
    public bool _playOnEnable;
    public int _loopCount;
    public LoopType _loopType = LoopType.Restart;
    Sequence? _sequence;
    RectTransform? _rectTransform;
    Graphic? _graphic;

    public Sequence? sequence => _sequence;
    public new RectTransform? rectTransform => _rectTransform is { isDestroyed: false } ? _rectTransform : _rectTransform = base.rectTransform;
    public Graphic? graphic => _graphic is { isDestroyed: false } ? _graphic : _graphic = GetComponent<Graphic>();

    protected override void OnEnable()
    {
        Construct();
        if (_playOnEnable) _sequence?.Restart(includeDelay: true);
    }

    protected override void OnDestroy()
    {
        _sequence?.Kill();
        _sequence = null;
    }

    /// <summary>Builds and plays the sequence, unless the one built before is still alive.</summary>
    public void Construct()
    {
        if (_sequence != null && _sequence.IsActive()) return;
        _sequence?.Kill();
        var seq = Tweens.Sequence();
        _sequence = seq;
        foreach (var step in _steps) step?.AddToSequence(this);
        seq.SetLoops(_loopCount, _loopType).SetAutoKill(_isAutoKill).KillWith(this);
        seq.Play();
    }
}

/// <summary>One entry of an <see cref="AnimationSequence"/>.</summary>
[Serializable]
public abstract class AnimationSequenceStep
{
    public enum AddType
    {
        Append = 0,
        Join = 1,
        Insert = 2,
    }

    /// <summary>Text shown in editing tools.</summary>
    public virtual string displayName => "ERROR!!!";

    public abstract void AddToSequence(AnimationSequence animationSequence);
}

/// <summary>A step that tweens one property of an object of kind <typeparamref name="T"/>.</summary>
[Serializable]
public abstract class AnimationSequenceStepAction<T> : AnimationSequenceStep where T : class
{
    public AddType _addType = AddType.Append;
    public float _insertTime;
    public bool _isSelf = true;
    public T? _owner;
    public bool _isSpeedBased;
    public float _duration = 1f;
    public Ease _ease = Ease.Linear;
    public TweenUpdate _updateType = TweenUpdate.Normal;
    public bool _isIndependentUpdate;
    public int _loopTime;
    public LoopType _loopType = LoopType.Restart;
    public T? _target;
    public bool _isUseTarget;
    public bool _relative;

    /// <summary>Name of the sequence's own object the step was last built for.</summary>
    protected string? _selfName;

    public override void AddToSequence(AnimationSequence animationSequence)
    {
        _selfName = animationSequence.name;
        var tween = GetTween(animationSequence);
        if (tween == null) return;
        tween.SetEase(_ease).SetUpdate(_updateType, _isIndependentUpdate).SetLoops(_loopTime, _loopType);
        var seq = animationSequence.sequence!;
        switch (_addType)
        {
            case AddType.Join: seq.Join(tween); break;
            case AddType.Insert: seq.Insert(_insertTime, tween); break;
            default: seq.Append(tween); break;
        }
    }

    public abstract Tween? GetTween(AnimationSequence animationSequence);

    /// <summary>A zero-length tween to the current value (previews in editing tools).</summary>
    public abstract Tween? GetResetTween(AnimationSequence animationSequence);

    protected string ownerName => _isSelf ? _selfName ?? "Self" : NameOf(_owner);

    protected static string NameOf(T? obj) => obj switch
    {
        null => "Null",
        Node n => n.name,
        Component c => c.name,
        _ => obj.ToString() ?? "Null",
    };
}

/// <summary>The shared rule of the value steps: start where the object is, end at a value, a target's value or an offset.</summary>
[Serializable]
public abstract class AnimationSequenceStepValue<T, TValue> : AnimationSequenceStepAction<T> where T : class
{
    public TValue _value = default!;

    protected abstract T? Self(AnimationSequence seq);
    protected abstract TValue Get(T obj);
    protected abstract void Set(T obj, TValue value);
    protected abstract TValue Add(TValue a, TValue b);
    /// <summary>How far apart two values are, in the units a speed-based step counts per second.</summary>
    protected abstract float Distance(TValue a, TValue b);
    protected abstract Tweener<TValue> Create(T obj, TValue end, float duration);
    protected abstract string verb { get; }

    public override string displayName => string.Format(CultureInfo.InvariantCulture, "{0}: {1} To {2}", ownerName, verb,
        _isUseTarget ? NameOf(_target) : FormatValue(_value));

    protected virtual string FormatValue(TValue value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    public override Tween? GetTween(AnimationSequence animationSequence)
    {
        var obj = _isSelf ? Self(animationSequence) : _owner;
        if (obj == null) return null;
        var start = Get(obj);
        var end = _isUseTarget ? (_target != null ? Get(_target) : start)
            : _relative ? Add(start, _value) : _value;
        var tween = Create(obj, end, Duration(start, end));
        tween.SetStartValue(start);
        // The next step on the same object starts from here; the tween itself still begins at the start.
        Set(obj, end);
        return tween;
    }

    public override Tween? GetResetTween(AnimationSequence animationSequence)
    {
        var obj = _isSelf ? Self(animationSequence) : _owner;
        return obj == null ? null : Create(obj, Get(obj), 0f);
    }

    float Duration(TValue start, TValue end)
    {
        if (!_isSpeedBased) return _duration;
        // Without a speed there is no way to derive a time; take the field as seconds rather than forever.
        if (!(_duration > 0f)) return 1f;
        float distance = Distance(start, end);
        return float.IsFinite(distance) ? distance / _duration : 0f;
    }
}

[Serializable]
public sealed class AnimationSequenceStepGraphicColor : AnimationSequenceStepValue<Graphic, Color>
{
    public AnimationSequenceStepGraphicColor() => _value = Color.white;

    protected override string verb => "Color";
    protected override Graphic? Self(AnimationSequence seq) => seq.graphic;
    protected override Color Get(Graphic obj) => obj.color;
    protected override void Set(Graphic obj, Color value) => obj.color = value;
    protected override Color Add(Color a, Color b) => a + b;
    // Straight-line distance over the four channels: two colours of the same brightness still lie apart.
    protected override float Distance(Color a, Color b) => Vector4.Distance(a.ToVector4(), b.ToVector4());
    protected override Tweener<Color> Create(Graphic obj, Color end, float duration) => obj.TweenColor(end, duration);
}

/// <summary>Steps over a UI rectangle, with a 3D value.</summary>
[Serializable]
public abstract class AnimationSequenceStepRectTransform : AnimationSequenceStepValue<RectTransform, Vector3>
{
    public bool _snapping;
    protected override string verb => "Move";
    protected override RectTransform? Self(AnimationSequence seq) => seq.rectTransform;
    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

/// <summary>Moves the anchored position; x and y of the value are used.</summary>
[Serializable]
public sealed class AnimationSequenceStepRectTransformAnchorPos : AnimationSequenceStepRectTransform
{
    protected override Vector3 Get(RectTransform obj) => new(obj.anchoredPosition, 0f);
    protected override void Set(RectTransform obj, Vector3 value) => obj.anchoredPosition = new Vector2(value.X, value.Y);
    protected override float Distance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    protected override Tweener<Vector3> Create(RectTransform obj, Vector3 end, float duration) =>
        Tweens.To(() => Get(obj), v => Set(obj, v), new Vector3(end.X, end.Y, 0f), duration)
            .SetSnapping(_snapping).SetTarget(obj).KillWith(obj);
}

[Serializable]
public sealed class AnimationSequenceStepRectTransformAnchorPos3D : AnimationSequenceStepRectTransform
{
    protected override Vector3 Get(RectTransform obj) => new(obj.anchoredPosition, obj.node.localPosition.Z);
    protected override void Set(RectTransform obj, Vector3 value)
    {
        obj.anchoredPosition = new Vector2(value.X, value.Y);
        var p = obj.node.localPosition;
        if (p.Z != value.Z) obj.node.localPosition = new Vector3(p.X, p.Y, value.Z);
    }
    protected override float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
    protected override Tweener<Vector3> Create(RectTransform obj, Vector3 end, float duration) => obj.TweenAnchoredPosition3D(end, duration, _snapping);
}

/// <summary>Steps over a scene node's local transform.</summary>
[Serializable]
public abstract class AnimationSequenceStepTransform : AnimationSequenceStepValue<Node, Vector3>
{
    protected override Node? Self(AnimationSequence seq) => seq.node;
    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    protected override float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}

[Serializable]
public sealed class AnimationSequenceStepTransformMove : AnimationSequenceStepTransform
{
    public bool _snapping;
    protected override string verb => "Move";
    protected override Vector3 Get(Node obj) => obj.localPosition;
    protected override void Set(Node obj, Vector3 value) => obj.localPosition = value;
    protected override Tweener<Vector3> Create(Node obj, Vector3 end, float duration) => obj.TweenLocalPosition(end, duration, _snapping);
}

[Serializable]
public sealed class AnimationSequenceStepTransformRotate : AnimationSequenceStepTransform
{
    public RotationMode _rotateMode = RotationMode.Shortest;
    protected override string verb => "Rotate";
    protected override Vector3 Get(Node obj) => obj.localEulerAngles;
    protected override void Set(Node obj, Vector3 value) => obj.localEulerAngles = value;
    // Degrees turned: the length of the change of the Euler angles (each axis the short way in the shortest mode).
    protected override float Distance(Vector3 a, Vector3 b)
    {
        var d = b - a;
        if (_rotateMode == RotationMode.Shortest) d = new Vector3(Short(d.X), Short(d.Y), Short(d.Z));
        return d.Length();
    }
    static float Short(float delta)
    {
        float d = delta % 360f;
        if (d > 180f) d -= 360f; else if (d < -180f) d += 360f;
        return d;
    }
    protected override Tweener<Vector3> Create(Node obj, Vector3 end, float duration) => obj.TweenRotation(end, duration, _rotateMode);
}

[Serializable]
public sealed class AnimationSequenceStepTransformScale : AnimationSequenceStepTransform
{
    public AnimationSequenceStepTransformScale() => _value = Vector3.One;
    protected override string verb => "Scale";
    protected override Vector3 Get(Node obj) => obj.localScale;
    protected override void Set(Node obj, Vector3 value) => obj.localScale = value;
    protected override Tweener<Vector3> Create(Node obj, Vector3 end, float duration) => obj.TweenScale(end, duration);
}

[Serializable]
public sealed class AnimationSequenceStepCallback : AnimationSequenceStep
{
    public bool _isInserted;
    public float _insertTime;
    public readonly UIEvent _callback = new();

    public override string displayName => "Callback";

    public override void AddToSequence(AnimationSequence animationSequence)
    {
        var seq = animationSequence.sequence!;
        if (_isInserted) seq.InsertCallback(_insertTime, _callback.Invoke);
        else seq.AppendCallback(_callback.Invoke);
    }
}

[Serializable]
public sealed class AnimationSequenceStepInterval : AnimationSequenceStep
{
    public float _duration;

    public override string displayName => "Interval";

    public override void AddToSequence(AnimationSequence animationSequence) =>
        animationSequence.sequence!.AppendInterval(_duration);
}
