using System.Numerics;

namespace Engine;

public enum Axis { Horizontal = 0, Vertical = 1 }

/// <summary>
/// A UI rectangle placed relative to its parent's rectangle: anchors (fractions of the parent rect), a pivot
/// (fraction of its own rect), the pivot's offset from the anchor reference point and a size delta.
/// It drives the node's local x/y position.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    private bool _dirty = true;
    private int _version;

    /// <summary>Bumps when this rectangle's size or placement changes (layout code watches it).</summary>
    public int version => _version;

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Changed(); } } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Changed(); } } }
    public Vector2 pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Changed(); } } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Changed(); } } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Changed(); } } }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Changed();
        }
    }

    private Rect parentRect
    {
        get
        {
            var p = _node?.parent?._rect;
            return p != null ? p.rect : new Rect(0, 0, 0, 0);
        }
    }

    /// <summary>The rectangle in the node's local space (pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = this.size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 size
    {
        get
        {
            var pr = parentRect;
            return new Vector2((_anchorMax.X - _anchorMin.X) * pr.width + _sizeDelta.X, (_anchorMax.Y - _anchorMin.Y) * pr.height + _sizeDelta.Y);
        }
    }

    private Vector2 AnchorReference(Rect pr)
    {
        var aMin = new Vector2(pr.x + _anchorMin.X * pr.width, pr.y + _anchorMin.Y * pr.height);
        var aMax = new Vector2(pr.x + _anchorMax.X * pr.width, pr.y + _anchorMax.Y * pr.height);
        return aMin + (aMax - aMin) * _pivot;
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        var pr = parentRect;
        int i = (int)axis;
        float anchorSpan = i == 0 ? (_anchorMax.X - _anchorMin.X) * pr.width : (_anchorMax.Y - _anchorMin.Y) * pr.height;
        var sd = _sizeDelta;
        if (i == 0) sd.X = value - anchorSpan; else sd.Y = value - anchorSpan;
        sizeDelta = sd;
    }

    /// <summary>Stretches over the parent: anchors 0..1, offsets 0.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero; _sizeDelta = Vector2.Zero;
        Changed();
    }

    /// <summary>Four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners needed", nameof(corners));
        var r = rect;
        var m = node.localToWorldMatrix;
        corners[0] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMin), m), 0);
        corners[1] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMax), m), 0);
        corners[2] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMax), m), 0);
        corners[3] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMin), m), 0);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>Axis-aligned bounds of the world corners.</summary>
    public Rect worldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>True when a world point lies inside the rectangle (rotation and scale honoured).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix3x2.Invert(node.localToWorldMatrix, out var inv)) return false;
        return rect.Contains(Vector2.Transform(world, inv));
    }

    private void Changed()
    {
        _version++;
        _dirty = true;
        if (_node != null) _node.MarkWorldDirty(force: true);
    }

    internal void MarkDirty() { _dirty = true; _version++; }

    internal void UpdateLocalPosition()
    {
        if (!_dirty || _node == null) return;
        _dirty = false;
        _node.SetLocalPositionFromRect(AnchorReference(parentRect) + _anchoredPosition);
    }

    /// <summary>Someone set the node's local position directly: derive the anchored position from it.</summary>
    internal void SyncFromLocalPosition()
    {
        if (_node == null) return;
        var lp = _node.rawLocalPosition;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(parentRect);
        _dirty = false;
        _version++;
    }
}
