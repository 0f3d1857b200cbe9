using System.Numerics;

namespace Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> that the player sets by pressing or dragging
/// along the slider. The fill rectangle grows to the value (or, when it carries a filled image, its fill amount
/// follows it) and the handle sits at it. Setting a value outside the range clamps it.
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;
    private Direction _direction;
    private RectTransform? _fillRect, _handleRect;
    private Vector2 _dragOffset;

    public UIEvent<float> onValueChanged { get; } = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    public float minValue { get => _min; set { _min = value; Set(_value, true); UpdateVisuals(); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }

    public float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0 … 1 of the range.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    protected virtual void Set(float input, bool notify)
    {
        float v = Clamp(input);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(_value, false);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float nv = normalizedValue;
        int a = axis;
        if (_fillRect != null)
        {
            var img = _fillRect.node.GetComponent<Image>();
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            if (img != null && img.type == ImageType.Filled) img.fillAmount = nv;
            else if (reversed) aMin = LayoutUtility.WithAxis(aMin, a, 1f - nv);
            else aMax = LayoutUtility.WithAxis(aMax, a, nv);
            _fillRect.anchorMin = aMin; _fillRect.anchorMax = aMax;
        }
        if (_handleRect != null)
        {
            float at = reversed ? 1f - nv : nv;
            _handleRect.anchorMin = LayoutUtility.WithAxis(Vector2.Zero, a, at);
            _handleRect.anchorMax = LayoutUtility.WithAxis(Vector2.One, a, at);
        }
    }

    /// <summary>The rectangle the pointer is measured against: the handle's parent, else the fill's.</summary>
    private RectTransform? trackRect => _handleRect?.node.parent?._rect ?? _fillRect?.node.parent?._rect;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        _dragOffset = Vector2.Zero;
        // Pressing the handle itself keeps the grip: the value does not jump to the finger.
        if (_handleRect != null && _handleRect.ContainsWorldPoint(e.position) && trackRect is { } track)
        {
            var local = track.node.InverseTransformPoint(e.position);
            var handleCenter = track.node.InverseTransformPoint(_handleRect.node.TransformPoint(_handleRect.rect.center));
            _dragOffset = local - handleCenter;
        }
        else UpdateDrag(e.position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) UpdateDrag(e.position);
    }

    protected internal override void Update()
    {
        base.Update();
        // Follow the finger below the drag threshold too, so small moves are not lost.
        if (isPointerDown && Input.mouseHeld && IsInteractable()) UpdateDrag(Input.mousePosition);
    }

    private void UpdateDrag(Vector2 world)
    {
        var track = trackRect;
        if (track == null) return;
        var r = track.rect;
        float size = LayoutUtility.Axis(r.size, axis);
        if (size <= 0) return;
        var local = track.node.InverseTransformPoint(world) - _dragOffset;
        float t = Mathf.Clamp01((LayoutUtility.Axis(local, axis) - LayoutUtility.Axis(r.min, axis)) / size);
        normalizedValue = reversed ? 1f - t : t;
    }
}
