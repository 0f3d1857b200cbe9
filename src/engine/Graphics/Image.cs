using System.Numerics;

namespace Engine;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Where a fill starts, per method (the value goes into <see cref="Image.fillOrigin"/>).</summary>
public enum OriginHorizontal { Left, Right }
public enum OriginVertical { Bottom, Top }
public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
public enum Origin180 { Bottom, Left, Top, Right }
public enum Origin360 { Bottom, Right, Top, Left }

/// <summary>
/// A sprite (or a plain colour) over the node's rectangle: stretched, nine-sliced by the sprite's borders, or
/// filled part-way horizontally, vertically or radially. Geometry is written straight into the frame's draw list,
/// so drawing allocates nothing.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private float _fillAmount = 1f;

    public Sprite? sprite { get => _sprite; set { _sprite = value; SetDirty(); } }
    public ImageType type { get; set; } = ImageType.Simple;
    public bool preserveAspect { get; set; }
    /// <summary>Sliced images only: draw the middle cell.</summary>
    public bool fillCenter { get; set; } = true;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>0 … 1 (clamped): the share of the image shown when <see cref="type"/> is Filled.</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public bool fillClockwise { get; set; } = true;
    /// <summary>One of the origin enumerations matching <see cref="fillMethod"/>, as an integer.</summary>
    public int fillOrigin { get; set; }
    /// <summary>Scales the sprite's borders: 2 draws them half as wide.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    protected internal override bool drawsInsideRect => true;

    private float pixelsPerUnit => (_sprite?.pixelsPerUnit ?? 1f) * (pixelsPerUnitMultiplier > 0 ? pixelsPerUnitMultiplier : 1f);

    /// <summary>Sizes the rectangle to the sprite's own size (anchors collapse onto the lower-left anchor).</summary>
    public void SetNativeSize()
    {
        var rt = rectTransform;
        if (rt == null || _sprite == null) return;
        float ppu = _sprite.pixelsPerUnit > 0 ? _sprite.pixelsPerUnit : 1f;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(_sprite.rect.width / ppu, _sprite.rect.height / ppu);
    }

    public override void Populate(DrawList list)
    {
        var rt = rectTransform;
        if (rt == null) return;
        var r = rt.rect;
        if (r.width <= 0 || r.height <= 0) return;
        Color32 c = color;
        if (list.WouldBeInvisible(c)) return;
        var tex = _sprite?.texture;
        var uv = _sprite?.uv ?? DrawList.FullUV;
        var m = node.localToWorldMatrix;
        list.PushMaterial(material);
        switch (type)
        {
            case ImageType.Sliced when _sprite != null && _sprite.hasBorder:
                PopulateSliced(list, tex!, r, uv, m, c);
                break;
            case ImageType.Filled:
                PopulateFilled(list, tex, AspectRect(r), uv, m, c);
                break;
            default:
                list.AddRect(tex, AspectRect(r), m, uv, c);
                break;
        }
        list.PopMaterial();
    }

    private Rect AspectRect(Rect r)
    {
        if (!preserveAspect || _sprite == null || _sprite.rect.height <= 0) return r;
        float aspect = _sprite.rect.width / _sprite.rect.height;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.center.X - w / 2, r.center.Y - h / 2, w, h);
    }

    private void PopulateSliced(DrawList list, Texture tex, Rect r, Rect uv, in Matrix3x2 m, Color32 c)
    {
        var b = _sprite!.border; // left, bottom, right, top in texture pixels
        float ppu = pixelsPerUnit;
        float left = b.X / ppu, bottom = b.Y / ppu, right = b.Z / ppu, top = b.W / ppu;
        // Borders wider than the rectangle shrink together, so a small panel keeps its corners' proportions.
        if (left + right > r.width && left + right > 0) { float k = r.width / (left + right); left *= k; right *= k; }
        if (bottom + top > r.height && bottom + top > 0) { float k = r.height / (bottom + top); bottom *= k; top *= k; }

        Span<float> xs = stackalloc float[4] { r.xMin, r.xMin + left, r.xMax - right, r.xMax };
        Span<float> ys = stackalloc float[4] { r.yMin, r.yMin + bottom, r.yMax - top, r.yMax };
        float tw = tex.width, th = tex.height;
        Span<float> us = stackalloc float[4] { uv.xMin, uv.xMin + b.X / tw, uv.xMax - b.Z / tw, uv.xMax };
        // v runs from the top row down: the local top edge (ys[3]) is the sprite's first row.
        Span<float> vs = stackalloc float[4] { uv.yMax, uv.yMax - b.Y / th, uv.yMin + b.W / th, uv.yMin };
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 0) continue;
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0) continue;
                var local = Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                var cellUv = new Rect(us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]);
                list.AddRect(tex, local, m, cellUv, c);
            }
        }
    }

    private void PopulateFilled(DrawList list, Texture? tex, Rect r, Rect uv, in Matrix3x2 m, Color32 c)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.width * f, uw = uv.width * f;
                if (fillOrigin == (int)OriginHorizontal.Right)
                    list.AddRect(tex, new Rect(r.xMax - w, r.y, w, r.height), m, new Rect(uv.xMax - uw, uv.y, uw, uv.height), c);
                else
                    list.AddRect(tex, new Rect(r.x, r.y, w, r.height), m, new Rect(uv.x, uv.y, uw, uv.height), c);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * f, vh = uv.height * f;
                if (fillOrigin == (int)OriginVertical.Top)
                    list.AddRect(tex, new Rect(r.x, r.yMax - h, r.width, h), m, new Rect(uv.x, uv.y, uv.width, vh), c);
                else
                    list.AddRect(tex, new Rect(r.x, r.y, r.width, h), m, new Rect(uv.x, uv.yMax - vh, uv.width, vh), c);
                return;
            }
        }
        if (f >= 1f)
        {
            list.AddRect(tex, r, m, uv, c);
            return;
        }
        RadialGeometry(fillMethod, fillOrigin, fillClockwise, f, out var center, out float start, out float sweep);
        Span<Vector2> pts = stackalloc Vector2[RadialMaxPoints];
        int n = RadialOutline(center, start, sweep, pts);
        Span<Vertex> verts = stackalloc Vertex[RadialMaxPoints + 1];
        Span<int> inds = stackalloc int[3 * RadialMaxPoints];
        verts[0] = FanVertex(center, r, uv, m, c);
        for (int i = 0; i < n; i++) verts[i + 1] = FanVertex(pts[i], r, uv, m, c);
        int k = 0;
        for (int i = 1; i < n; i++) { inds[k++] = 0; inds[k++] = i; inds[k++] = i + 1; }
        list.AddTriangles(tex, verts[..(n + 1)], inds[..k]);
    }

    private static Vertex FanVertex(Vector2 p, Rect r, Rect uv, in Matrix3x2 m, Color32 c) =>
        new(Vector2.Transform(new Vector2(r.x + p.X * r.width, r.y + p.Y * r.height), m),
            new Vector2(uv.x + p.X * uv.width, uv.yMax - p.Y * uv.height), c);

    internal const int RadialMaxPoints = 6;

    /// <summary>
    /// Fan centre (in the unit square, y up), start angle and signed sweep in degrees (negative: clockwise) of a
    /// radial fill. Angles are measured in the unit square, so 1/8 of a 360 fill always ends on a corner.
    /// </summary>
    internal static void RadialGeometry(FillMethod method, int origin, bool clockwise, float amount, out Vector2 center, out float start, out float sweep)
    {
        float mid, half;
        switch (method)
        {
            case FillMethod.Radial90:
                (center, mid) = ((Origin90)origin) switch
                {
                    Origin90.TopLeft => (new Vector2(0, 1), -45f),
                    Origin90.TopRight => (new Vector2(1, 1), 225f),
                    Origin90.BottomRight => (new Vector2(1, 0), 135f),
                    _ => (new Vector2(0, 0), 45f),
                };
                half = 45f;
                break;
            case FillMethod.Radial180:
                (center, mid) = ((Origin180)origin) switch
                {
                    Origin180.Left => (new Vector2(0, 0.5f), 0f),
                    Origin180.Top => (new Vector2(0.5f, 1), 270f),
                    Origin180.Right => (new Vector2(1, 0.5f), 180f),
                    _ => (new Vector2(0.5f, 0), 90f),
                };
                half = 90f;
                break;
            default:
                center = new Vector2(0.5f, 0.5f);
                // The start ray points from the centre towards the origin edge.
                start = ((Origin360)origin) switch { Origin360.Right => 0f, Origin360.Top => 90f, Origin360.Left => 180f, _ => 270f };
                sweep = (clockwise ? -360f : 360f) * amount;
                return;
        }
        start = clockwise ? mid + half : mid - half;
        sweep = (clockwise ? -2f : 2f) * half * amount;
    }

    /// <summary>The outline of a fan from <paramref name="center"/>: where the start ray leaves the unit square,
    /// the square's corners passed on the way, and where the end ray leaves it.</summary>
    internal static int RadialOutline(Vector2 center, float start, float sweep, Span<Vector2> pts)
    {
        const float eps = 1e-3f;
        int n = 0;
        pts[n++] = RayExit(center, start);
        Span<Vector2> corners = stackalloc Vector2[4] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        Span<float> offsets = stackalloc float[4];
        int cn = 0;
        float total = MathF.Abs(sweep);
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - center;
            if (d.LengthSquared() < 1e-10f) continue;
            float a = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            float off = Wrap(sweep < 0 ? start - a : a - start);
            if (off <= eps || off >= total - eps) continue;
            // Insertion by offset keeps the outline in sweep order.
            int at = cn;
            while (at > 0 && offsets[at - 1] > off) { offsets[at] = offsets[at - 1]; corners[at] = corners[at - 1]; at--; }
            offsets[at] = off; corners[at] = corners[i]; cn++;
        }
        for (int i = 0; i < cn; i++) pts[n++] = corners[i];
        pts[n++] = RayExit(center, start + sweep);
        return n;
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        return deg < 0 ? deg + 360f : deg;
    }

    private static Vector2 RayExit(Vector2 c, float deg)
    {
        float rad = deg * Mathf.Deg2Rad;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        const float eps = 1e-6f;
        float t = float.PositiveInfinity;
        if (dx > eps) t = MathF.Min(t, (1 - c.X) / dx); else if (dx < -eps) t = MathF.Min(t, -c.X / dx);
        if (dy > eps) t = MathF.Min(t, (1 - c.Y) / dy); else if (dy < -eps) t = MathF.Min(t, -c.Y / dy);
        if (float.IsInfinity(t)) t = 0;
        var p = new Vector2(c.X + dx * t, c.Y + dy * t);
        return new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }

    // ----- layout: an image asks for its sprite's size (a sliced one only for its borders) -----

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public virtual float preferredWidth => _sprite == null ? 0 : type == ImageType.Sliced ? (_sprite.border.X + _sprite.border.Z) / pixelsPerUnit : _sprite.rect.width / (_sprite.pixelsPerUnit > 0 ? _sprite.pixelsPerUnit : 1f);
    public virtual float preferredHeight => _sprite == null ? 0 : type == ImageType.Sliced ? (_sprite.border.Y + _sprite.border.W) / pixelsPerUnit : _sprite.rect.height / (_sprite.pixelsPerUnit > 0 ? _sprite.pixelsPerUnit : 1f);
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;
}
