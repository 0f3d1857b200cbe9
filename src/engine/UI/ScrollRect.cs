/*
 * Moves a content rectangle behind a view rectangle by writing its anchoredPosition, driven by
 * drag and wheel events, by normalized positions set from code, and by a motion step in
 * LateUpdate. These paths call UpdateBounds first, which measures both rectangles in the view's
 * local space; CalculateOffset then reads those shared bounds, so they must be fresh. The drag
 * handlers place the content directly, while LateUpdate derives a speed from the movement between
 * frames and spends it after release as inertia or spring. LateUpdate finally compares bounds and
 * position with its last snapshot to decide whether to raise the event.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A scroll view: the player drags <see cref="content"/> inside <see cref="viewport"/> (the scroll view's own
/// rectangle when none is set). On release the content keeps its speed and slows down (inertia); past the ends
/// it springs back (elastic), stops hard (clamped) or goes anywhere (unrestricted). Positions are also set by
/// code through the normalized positions (0 = left/bottom, 1 = right/top). <see cref="onValueChanged"/> reports
/// the normalized position whenever the content or the bounds moved, at most once a frame, in LateUpdate.
/// All motion runs on real time.
/// </summary>
public class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IRequiresRectTransform
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content { get; set; }
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the spring takes to bring over-scrolled content back.</summary>
    public float elasticity { get; set; } = 0.1f;
    /// <summary>
    /// When off, drags gather no speed and the motion step zeroes the velocity, but the elastic
    /// spring still brings content back.
    /// </summary>
    public bool inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Units moved per notch of the mouse wheel.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    public UIEvent<Vector2> onValueChanged { get; } = new();

    /// <summary>
    /// Units per second of anchoredPosition, blended from measured movement during a drag and used
    /// up by LateUpdate afterwards.
    /// </summary>
    private Vector2 _velocity;
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    /// <summary>
    /// _scrolling lasts from a wheel event to the end of the next LateUpdate; _wasHeld is the
    /// button state of the previous LateUpdate, so a press can be told from a hold.
    /// </summary>
    private bool _dragging, _scrolling, _wasHeld;
    /// <summary>
    /// Both are captured when a drag begins. OnDrag works from them rather than adding up small
    /// steps, so rubber-band corrections do not pile up.
    /// </summary>
    private Vector2 _pointerStartLocal, _contentStartPosition;
    private Rect _viewBounds, _contentBounds, _prevViewBounds, _prevContentBounds;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    public RectTransform viewRect => viewport ?? rectTransform!;
    public bool isDragging => _dragging;

    public void StopMovement() => _velocity = Vector2.Zero;

    protected internal override void OnEnable()
    {
        // Makes the next LateUpdate take a snapshot without raising onValueChanged, so enabling
        // alone reports nothing.
        _hasPrev = false;
    }

    protected internal override void OnDisable()
    {
        // A drag cut off by disabling does not resume: OnDrag is ignored until a new OnBeginDrag.
        _dragging = _scrolling = false;
        _velocity = Vector2.Zero;
    }

    // ---------- bounds ----------

    /// <summary>Content bounds in the viewport's local space, grown to the viewport where smaller (around its pivot).</summary>
    private void UpdateBounds()
    {
        var view = viewRect;
        _viewBounds = view.rect;
        if (content == null) { _contentBounds = default; return; }
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var toView = view.node.worldToLocalMatrix;
        // Starting at the infinities lets the first corner replace them. Taking all four corners
        // gives an upright box even if the content is rotated against the view.
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(new Vector2(corners[i].X, corners[i].Y), toView);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        var pivot = content.pivot;
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, w = x1 - x0, h = y1 - y0;
        float excessX = _viewBounds.width - w, excessY = _viewBounds.height - h;
        // Grows the box so that the content's pivot decides which side stays put. With a view 100
        // wide and content at 0..60, pivot 0 moves the centre from 30 to 50 and gives 0..100;
        // pivot 1 moves it to 10 and gives -40..60.
        if (excessX > 0) { cx -= excessX * (pivot.X - 0.5f); w = _viewBounds.width; }
        if (excessY > 0) { cy -= excessY * (pivot.Y - 0.5f); h = _viewBounds.height; }
        _contentBounds = new Rect(cx - w / 2, cy - h / 2, w, h);
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) must shift to sit inside the view again.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        // A zero offset here switches off clamping, rubber band and spring alike, as they act only
        // on a non-zero offset.
        if (movementType == MovementType.Unrestricted) return offset;
        float minX = _contentBounds.xMin, maxX = _contentBounds.xMax, minY = _contentBounds.yMin, maxY = _contentBounds.yMax;
        if (horizontal)
        {
            minX += delta.X; maxX += delta.X;
            // A gap at the left makes minOffset negative, a gap at the right makes maxOffset
            // positive. View 0..100 with content 0..300 moved by 20 gives minOffset -20, which
            // undoes the move. The 0.001 tolerance keeps rounding errors from counting as a gap.
            float maxOffset = _viewBounds.xMax - maxX, minOffset = _viewBounds.xMin - minX;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            minY += delta.Y; maxY += delta.Y;
            float maxOffset = _viewBounds.yMax - maxY, minOffset = _viewBounds.yMin - minY;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    private void EnsureLayout()
    {
        // The frame's layout pass runs after LateUpdate, so children added this frame may not have
        // changed the content's size yet; laying out now makes the measured size current.
        if (content != null) LayoutRebuilder.RebuildRootOf(content);
    }

    // ---------- normalized position ----------

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = LayoutUtility.Axis(_contentBounds.size, axis), viewSize = LayoutUtility.Axis(_viewBounds.size, axis);
        float contentMin = LayoutUtility.Axis(_contentBounds.min, axis), viewMin = LayoutUtility.Axis(_viewBounds.min, axis);
        // With nothing hidden the division below would be by zero, so the answer is just one end
        // or the other.
        if (contentSize <= viewSize || Mathf.Approximately(contentSize, viewSize)) return viewMin > contentMin ? 1 : 0;
        // With a view of 0..100 and content of -50..250, 50 of the 200 hidden units lie before the
        // view, giving 0.25.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>Scrolls so that <paramref name="value"/> of the hidden length lies below (left of) the view.</summary>
    public void SetNormalizedPosition(float value, int axis)
    {
        // The value is not limited to 0..1. One outside it puts the content past an end, and on an
        // enabled axis LateUpdate then brings it back unless movement is unrestricted.
        if (content == null || float.IsNaN(value)) return;
        EnsureLayout();
        UpdateBounds();
        float hidden = LayoutUtility.Axis(_contentBounds.size, axis) - LayoutUtility.Axis(_viewBounds.size, axis);
        // The inverse of GetNormalizedPosition: for view 0..100, content 300 long and value 0.25,
        // the content must start at -50. When nothing is hidden, every finite value leads to the
        // same place.
        float contentMinWanted = LayoutUtility.Axis(_viewBounds.min, axis) - value * hidden;
        var ap = content.anchoredPosition;
        float current = LayoutUtility.Axis(ap, axis);
        float next = current + contentMinWanted - LayoutUtility.Axis(_contentBounds.min, axis);
        // Changes up to 0.01 write nothing and keep the speed. A real jump stops this axis alone,
        // so leftover inertia cannot carry the content away from the requested position.
        if (MathF.Abs(current - next) > 0.01f)
        {
            content.anchoredPosition = LayoutUtility.WithAxis(ap, axis, next);
            _velocity = LayoutUtility.WithAxis(_velocity, axis, 0);
            UpdateBounds();
        }
    }

    // ---------- input ----------

    public void OnBeginDrag(PointerEventData e)
    {
        if (!isActiveAndEnabled || content == null) return;
        UpdateBounds();
        // Stored in the view's space, which stays still while the content moves under the pointer.
        _pointerStartLocal = viewRect.node.InverseTransformPoint(e.position);
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || !isActiveAndEnabled || content == null) return;
        var local = viewRect.node.InverseTransformPoint(e.position);
        UpdateBounds();
        var delta = local - _pointerStartLocal;
        var position = _contentStartPosition + delta;
        // Only the enabled axes move.
        if (!horizontal) position.X = content.anchoredPosition.X;
        // Locked axes are put back before the offset is computed, so they add no movement to it.
        if (!vertical) position.Y = content.anchoredPosition.Y;
        // The bounds were measured where the content is now, so the delta must count from there
        // and not from the start of the drag.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // The offset has already pulled the content back to the edge; this gives part of the
            // excess back. Dragging 50 past the end of a 100-unit view leaves the content about
            // 21.6 past it, and the excess shown stays below the view's size.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// The velocity is left in place for LateUpdate to continue with.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e, float wheel)
    {
        if (!isActiveAndEnabled || content == null) return;
        UpdateBounds();
        // Wheel up shows what is above: the content moves down.
        var delta = vertical ? new Vector2(0, -wheel) : new Vector2(wheel, 0);
        // When both axes are enabled the wheel moves the vertical one. One notch up at the default
        // sensitivity lowers the content by 60 units.
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Other modes may pass the end here; for elastic movement the spring in LateUpdate then
        // returns the content.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        _scrolling = true;
        UpdateBounds();
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        var ap = content.anchoredPosition;
        if (!horizontal) position.X = ap.X;
        if (!vertical) position.Y = ap.Y;
        content.anchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>Drag past an end moves the content less and less: the rubber-band feel.</summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // ---------- motion ----------

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        // A new press inside the view catches moving content.
        bool held = Input.mouseHeld;
        // Acts only on the frame of the press. Stopping during the whole hold would wipe out the
        // speed that a drag is building up.
        if (held && !_wasHeld && viewRect.ContainsWorldPoint(Input.mousePosition)) StopMovement();
        _wasHeld = held;

        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // The drag speed below divides by dt, so a frame without elapsed time skips all motion but
        // still checks for changes.
        if (dt > 0f)
        {
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var position = content.anchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    float v = LayoutUtility.Axis(_velocity, axis);
                    float off = LayoutUtility.Axis(offset, axis);
                    float p = LayoutUtility.Axis(position, axis);
                    // Decided per axis: one can spring back while the other still glides. The
                    // spring starts from the current speed, so inertia running past an end flows
                    // into it.
                    if (movementType == MovementType.Elastic && off != 0)
                    {
                        // A wheel step past the end gets a spring three times slower for this
                        // frame.
                        float smooth = _scrolling ? elasticity * 3f : elasticity;
                        p = SmoothDamp(p, p + off, ref v, smooth, dt);
                        // Speeds under 1 unit per second count as rest; pure decay would never
                        // quite reach zero and would keep this block running.
                        if (MathF.Abs(v) < 1) v = 0;
                    }
                    else if (inertia)
                    {
                        // The power makes the slowdown independent of frame rate: at 0.135, two
                        // half-second steps each keep about 0.367, which together is 0.135 again.
                        v *= MathF.Pow(decelerationRate, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                        p += v * dt;
                    }
                    else v = 0;
                    _velocity = LayoutUtility.WithAxis(_velocity, axis, v);
                    position = LayoutUtility.WithAxis(position, axis, p);
                }
                if (movementType == MovementType.Clamped)
                {
                    var o = CalculateOffset(position - content.anchoredPosition);
                    position += o;
                    // Hitting an end stops the motion on that axis.
                    if (o.X != 0) _velocity.X = 0;
                    if (o.Y != 0) _velocity.Y = 0;
                }
                SetContentAnchoredPosition(position);
            }
            if (_dragging && inertia)
            {
                var fresh = (content.anchoredPosition - _prevPosition) / dt;
                // Blending smooths out jittery frames: a 0.02 s frame takes 20% of the new speed,
                // one of 0.1 s or longer takes all of it. Holding the pointer still lets the speed
                // fade before release.
                _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1f, dt * 10f));
            }
        }
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.anchoredPosition != _prevPosition)
        {
            bool first = !_hasPrev;
            // Must follow the speed calculation, which needs the old position, and precede the
            // event, so that content moved by a listener counts as a change next frame.
            _prevViewBounds = _viewBounds; _prevContentBounds = _contentBounds; _prevPosition = content.anchoredPosition;
            _hasPrev = true;
            if (!first) onValueChanged.Invoke(normalizedPosition);
        }
        _scrolling = false;
    }

    /// <summary>A critically damped spring towards <paramref name="target"/> that never overshoots it.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor avoids dividing by zero; an elasticity of 0 then snaps back practically at
        // once.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates exp(-x) without calling it; for x = 1 the divisor is 2.715 against e's
        // 2.718. It stays between 0 and 1 for long frames, so the spring cannot blow up.
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        // True when the step reached or crossed the target from either side; it then lands exactly
        // there with no speed left to carry it on.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
