using System.Numerics;
using Engine.Text;

namespace Engine.Raylib.Tests;

/// <summary>
/// Measures how well each label on a captured frame stands out from what surrounds its glyphs: the colour of
/// the pixels the glyphs fully cover against the pixels just outside them (an outline counts as surrounding).
/// A label whose core pixels are not its own colour is hidden by something drawn above it and is not measured.
/// </summary>
public static class LabelContrast
{
    public sealed record Reading(Label label, string text, float pixelSize, double ratio, double needed, bool hidden, Rect screen)
    {
        public bool fails => !hidden && ratio < needed;
        public override string ToString() =>
            $"\"{text}\" {pixelSize:0.#}px at ({screen.x:0},{screen.y:0}) ratio {ratio:0.00} (needs {needed})" + (hidden ? " hidden" : "");
    }

    /// <summary>
    /// Readings of every label drawn on the frame (RGBA, top row first), in draw order, skipping shadow copies of
    /// other labels. A label with a solid graphic drawn later over a quarter of its glyphs (a popup's dim, a
    /// flash, a panel) is marked hidden: what covers it is not its background.
    /// </summary>
    public static List<Reading> Measure(byte[] rgba, int width, int height, ISet<Label> echoes)
    {
        var drawn = new List<(Graphic g, float alpha, Rect? clip)>();
        foreach (var root in SceneRenderer.RootsInDrawOrder().ToArray()) Walk(root, 1f, null, drawn);
        var readings = new List<Reading>();
        for (int i = 0; i < drawn.Count; i++)
        {
            if (drawn[i].g is not Label label || echoes.Contains(label)) continue;
            if (label.plainText.Trim().Length == 0 || label.effectiveAlpha < 0.05f) continue;
            if (Read(rgba, width, height, label, drawn[i].clip) is not { } r) continue;
            // Text on its way in or out (fading, below nine tenths, or caught mid-punch under 7 px, smaller than any
            // size the screens set at 540×960) is read once it has settled.
            bool settling = label.effectiveAlpha < 0.9f || r.pixelSize < 7f;
            if (!r.hidden && (settling || CoveredLater(drawn, i, r.screen))) r = r with { hidden = true };
            readings.Add(r);
        }
        return readings;
    }

    /// <summary>Readings of the given labels only (no occlusion check).</summary>
    public static List<Reading> Measure(byte[] rgba, int width, int height, IEnumerable<Label> labels) =>
        labels.Select(l => Read(rgba, width, height, l, null)).OfType<Reading>().ToList();

    // The renderer's walk: active nodes, enabled graphics, canvas-group alpha multiplied down the tree, masks
    // narrowing the world rectangle their children show in.
    static void Walk(Node n, float alpha, Rect? clip, List<(Graphic, float, Rect?)> drawn)
    {
        if (!n.activeInHierarchy) return;
        IClipRegion? region = null;
        foreach (var c in n.components)
        {
            if (c is CanvasGroup g && g.enabled) alpha = (g.ignoreParentGroups ? 1f : alpha) * g.alpha;
            else if (c is IClipRegion cr && c.enabled && cr.clipActive) region = cr;
        }
        if (alpha <= 0f) return;
        foreach (var c in n.components)
            if (c is Graphic gr && gr.enabled && !gr.isDestroyed) drawn.Add((gr, alpha, clip));
        if (region != null)
        {
            var r = region.GetClipRect();
            clip = clip is { } o ? Rect.MinMax(MathF.Max(o.xMin, r.xMin), MathF.Max(o.yMin, r.yMin), MathF.Min(o.xMax, r.xMax), MathF.Min(o.yMax, r.yMax)) : r;
        }
        foreach (var child in n.children) Walk(child, alpha, clip, drawn);
    }

    static bool CoveredLater(List<(Graphic g, float alpha, Rect? clip)> drawn, int index, Rect box)
    {
        float area = box.width * box.height;
        for (int j = index + 1; j < drawn.Count; j++)
        {
            var (g, alpha, _) = drawn[j];
            if (g is Label || g.color.a * alpha < 0.25f || g.rectTransform is not { } rt) continue;
            var w = rt.worldRect;
            var a = Screen.WorldToScreen(new Vector2(w.xMin, w.yMax));
            var b = Screen.WorldToScreen(new Vector2(w.xMax, w.yMin));
            float ox = MathF.Min(b.X, box.xMax) - MathF.Max(a.X, box.xMin);
            float oy = MathF.Min(b.Y, box.yMax) - MathF.Max(a.Y, box.yMin);
            if (ox > 0 && oy > 0 && ox * oy >= area * 0.25f) return true;
        }
        return false;
    }

    static Reading? Read(byte[] px, int width, int height, Label label, Rect? clip)
    {
        var quads = label.quads;
        if (quads.Count == 0) return null;
        var m = label.glyphMatrix;
        var pages = FontLibrary.atlas.pages;
        // Screen bounds of the glyphs, one pixel of margin for the ring.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var corners = new (Vector2 tl, Vector2 tr, Vector2 bl)[quads.Count];
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            var tl = Screen.WorldToScreen(Vector2.Transform(q.tl, m));
            var tr = Screen.WorldToScreen(Vector2.Transform(q.tr, m));
            var bl = Screen.WorldToScreen(Vector2.Transform(q.bl, m));
            var br = Screen.WorldToScreen(Vector2.Transform(q.br, m));
            corners[i] = (tl, tr, bl);
            minX = MathF.Min(minX, MathF.Min(MathF.Min(tl.X, tr.X), MathF.Min(bl.X, br.X)));
            maxX = MathF.Max(maxX, MathF.Max(MathF.Max(tl.X, tr.X), MathF.Max(bl.X, br.X)));
            minY = MathF.Min(minY, MathF.Min(MathF.Min(tl.Y, tr.Y), MathF.Min(bl.Y, br.Y)));
            maxY = MathF.Max(maxY, MathF.Max(MathF.Max(tl.Y, tr.Y), MathF.Max(bl.Y, br.Y)));
        }
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - 2), y0 = Math.Max(0, (int)MathF.Floor(minY) - 2);
        int x1 = Math.Min(width, (int)MathF.Ceiling(maxX) + 2), y1 = Math.Min(height, (int)MathF.Ceiling(maxY) + 2);
        int bw = x1 - x0, bh = y1 - y0;
        if (bw <= 2 || bh <= 2) return null;

        // Coverage of each pixel of the box, sampled from the atlas at the pixel's centre; the colour it should show.
        var coverage = new float[bw * bh];
        var tint = new Color32[bw * bh];
        for (int i = 0; i < quads.Count; i++)
        {
            var (tl, tr, bl) = corners[i];
            var q = quads[i];
            var page = pages[q.page];
            Vector2 ex = tr - tl, ey = bl - tl;
            float det = ex.X * ey.Y - ex.Y * ey.X;
            if (MathF.Abs(det) < 1e-6f) continue;
            int qx0 = Math.Max(x0, (int)MathF.Floor(MathF.Min(MathF.Min(tl.X, tr.X), bl.X + ex.X)) - 1);
            int qx1 = Math.Min(x1, (int)MathF.Ceiling(MathF.Max(MathF.Max(tl.X, tr.X), bl.X + ex.X)) + 1);
            int qy0 = Math.Max(y0, (int)MathF.Floor(MathF.Min(MathF.Min(tl.Y, tr.Y), bl.Y)) - 1);
            int qy1 = Math.Min(y1, (int)MathF.Ceiling(MathF.Max(MathF.Max(tl.Y, tr.Y), bl.Y + ex.Y)) + 1);
            for (int y = qy0; y < qy1; y++)
                for (int x = qx0; x < qx1; x++)
                {
                    var d = new Vector2(x + 0.5f, y + 0.5f) - tl;
                    float s = (d.X * ey.Y - d.Y * ey.X) / det, t = (ex.X * d.Y - ex.Y * d.X) / det;
                    if (s < 0 || s >= 1 || t < 0 || t >= 1) continue;
                    int u = Math.Clamp((int)((q.uv.x + s * q.uv.width) * page.width), 0, page.width - 1);
                    int v = Math.Clamp((int)((q.uv.y + t * q.uv.height) * page.height), 0, page.height - 1);
                    float a = page.pixels[(v * page.width + u) * 4 + 3] / 255f;
                    int k = (y - y0) * bw + (x - x0);
                    if (a > coverage[k]) { coverage[k] = a; tint[k] = q.color; }
                }
        }

        // Pixels a mask cuts away show whatever lies behind the mask: they are neither text nor surroundings.
        var shown = new bool[bw * bh];
        (float x0, float y0, float x1, float y1) visible = (0, 0, width, height);
        if (clip is { } c0)
        {
            var a = Screen.WorldToScreen(new Vector2(c0.xMin, c0.yMax));
            var b = Screen.WorldToScreen(new Vector2(c0.xMax, c0.yMin));
            visible = (a.X, a.Y, b.X, b.Y);
        }
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
            {
                float cx = x + x0 + 0.5f, cy = y + y0 + 0.5f;
                shown[y * bw + x] = cx >= visible.x0 && cx < visible.x1 && cy >= visible.y0 && cy < visible.y1;
            }
        var core = new List<int>();
        var ring = new List<int>();
        float coreCut = 0.75f;
        for (int pass = 0; pass < 2 && core.Count < 3; pass++, coreCut = 0.5f)
        {
            core.Clear();
            for (int k = 0; k < coverage.Length; k++) if (shown[k] && coverage[k] >= coreCut) core.Add(k);
        }
        if (core.Count == 0) return null;
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
            {
                if (!shown[y * bw + x] || coverage[y * bw + x] > 0.02f) continue;
                bool touches = false;
                for (int dy = -1; dy <= 1 && !touches; dy++)
                    for (int dx = -1; dx <= 1 && !touches; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        touches = nx >= 0 && ny >= 0 && nx < bw && ny < bh && coverage[ny * bw + nx] >= 0.3f;
                    }
                if (touches) ring.Add(y * bw + x);
            }
        if (ring.Count == 0) return null;

        int Pixel(int k) => (((k / bw) + y0) * width + (k % bw) + x0) * 4;
        double RingLum(int k) { int p = Pixel(k); return TextContrast.Luminance(px[p], px[p + 1], px[p + 2]); }
        var ringLum = ring.Select(RingLum).OrderBy(l => l).ToArray();
        int mid = Pixel(ring[ring.Count / 2]);

        float groupAlpha = label.color.a > 0 ? label.effectiveAlpha / label.color.a : 0f;
        int own = 0;
        var textLum = new List<double>();
        foreach (int k in core)
        {
            int p = Pixel(k);
            var c = tint[k];
            float a = c.a / 255f * groupAlpha;
            // The label's own colour composited over its surroundings, as it is drawn: the text colour.
            int er = (int)(c.r * a + px[mid] * (1 - a)), eg = (int)(c.g * a + px[mid + 1] * (1 - a)), eb = (int)(c.b * a + px[mid + 2] * (1 - a));
            if (Math.Max(Math.Abs(px[p] - er), Math.Max(Math.Abs(px[p + 1] - eg), Math.Abs(px[p + 2] - eb))) <= 40) own++;
            textLum.Add(TextContrast.Luminance((byte)er, (byte)eg, (byte)eb));
        }
        // Unless something is drawn over the core (or a mask cut it away), it shows that colour.
        bool hidden = own < core.Count * 0.6;
        textLum.Sort();
        double text = textLum[textLum.Count / 2];
        // Most of the surroundings must stand apart: the fifth of the ring closest to the text colour decides.
        var ratios = ringLum.Select(l => TextContrast.Ratio(text, l)).OrderBy(r => r).ToArray();
        double ratio = ratios[ratios.Length / 5];
        float pixelSize = label.resolvedFontSize * Label.pixelsPerUnit;
        double needed = pixelSize < TextContrast.LargeTextPixels ? TextContrast.SmallRatio : TextContrast.LargeRatio;
        return new Reading(label, label.plainText.Replace('\n', ' '), pixelSize, ratio, needed, hidden, new Rect(x0, y0, bw, bh));
    }
}
