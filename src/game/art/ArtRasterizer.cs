/*
 * Turns a tree of vector nodes into a byte array that ArtTextureCache keeps and writes to disk.
 * Rasterize sizes a bitmap and scales the canvas to art units, then Draw walks the nodes depth
 * first, and the result is converted from premultiplied to straight alpha. One Scratch per call
 * carries the paints and paths that the recursion shares, so concurrent calls share no drawing
 * state. Each step sets up the shared paint again before drawing, because the step before it left
 * its own settings there.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using SkiaSharp;

namespace Game.Art;

/// <summary>
/// Paints <see cref="VectorArt"/> into RGBA8 pixels (straight alpha, top row first) with anti-aliased fills,
/// gradients and round-jointed strokes. Runs without a display.
/// </summary>
public static class ArtRasterizer
{
    /// <summary>Bumped whenever drawing changes, so cached pictures from older code are not reused.</summary>
    public const int Version = 1;

    /// <summary>
    /// Rounds up so a partly covered edge pixel is kept; the 0.001 tolerance stops float noise
    /// adding an empty row or column. A product of 108.0005 gives 108, while 100.4 gives 101.
    /// ArtTextureCache compares cached files with this size, so Rasterize must use it too.
    /// </summary>
    public static (int width, int height) PixelSize(VectorArt art, float pixelsPerUnit) =>
        (Math.Max(1, (int)MathF.Ceiling(art.width * pixelsPerUnit - 1e-3f)), Math.Max(1, (int)MathF.Ceiling(art.height * pixelsPerUnit - 1e-3f)));

    public static byte[] Rasterize(VectorArt art, float pixelsPerUnit, out int width, out int height)
    {
        // The negated comparison also catches NaN, which a plain "<= 0" test would let through.
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        (width, height) = PixelSize(art, pixelsPerUnit);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(pixelsPerUnit);
            using var scratch = new Scratch();
            foreach (var n in art.nodes) Draw(canvas, n, scratch, 0);
            canvas.Flush();
        }
        return ToStraightRgba(bitmap);
    }

    /// <summary>Copies a premultiplied bitmap out as straight-alpha RGBA8, the form textures and PNG files use.</summary>
    internal static byte[] ToStraightRgba(SKBitmap bitmap)
    {
        int w = bitmap.Width, h = bitmap.Height;
        var rgba = new byte[w * h * 4];
        // Pinned because native code writes through the raw address, and the garbage collector
        // must not move the array meanwhile.
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var pixmap = bitmap.PeekPixels();
            if (pixmap == null || !pixmap.ReadPixels(info, handle.AddrOfPinnedObject(), w * 4, 0, 0))
                throw new InvalidOperationException("could not read the rasterised pixels");
        }
        finally { handle.Free(); }
        return rgba;
    }

    /// <summary>
    /// Paint and path objects reused node after node: SkiaSharp registers every object it creates under one
    /// process-wide lock, so creating them per node kept worker threads waiting on each other.
    /// </summary>
    sealed class Scratch : IDisposable
    {
        public readonly SKPaint paint = new(), layer = new();
        readonly List<SKPath> _paths = new();

        /// <summary>An empty path for tree depth <paramref name="depth"/> (a child's path must not overwrite its parent's clip).</summary>
        public SKPath Path(int depth)
        {
            while (_paths.Count <= depth) _paths.Add(new SKPath());
            var p = _paths[depth];
            // Empties the path but keeps its storage for the next sibling at this depth.
            p.Rewind();
            p.FillType = SKPathFillType.Winding;
            return p;
        }

        public void Dispose()
        {
            paint.Dispose();
            layer.Dispose();
            foreach (var p in _paths) p.Dispose();
        }
    }

    /// <summary>
    /// Paints fill, then children, then stroke, so the outline lies over the children. Transform
    /// and opacity are applied first and so cover the whole subtree.
    /// </summary>
    static void Draw(SKCanvas canvas, ArtNode node, Scratch scratch, int depth)
    {
        if (node.opacity <= 0) return;
        // RestoreToCount in the finally block drops this save and the optional layer together, on
        // the early return as well.
        int save = canvas.Save();
        try
        {
            if (!node.transform.IsIdentity) canvas.Concat(ToSk(node.transform));
            if (node.opacity < 1)
            {
                // The layer fades the finished subtree as one picture, so overlapping children
                // don't show through each other. Opacity 0.5 becomes alpha 128.
                scratch.layer.Color = SKColors.White.WithAlpha((byte)MathF.Round(node.opacity * 255));
                canvas.SaveLayer(scratch.layer);
            }
            if (node.path == null)
            {
                foreach (var c in node.children) Draw(canvas, c, scratch, depth + 1);
                if (node.stroke != null && node.strokeWidth > 0)
                {
                    // A group has no path of its own, so its stroke follows the merged silhouette
                    // of its children, without lines where they overlap.
                    using var union = UnionOf(node.children);
                    if (union != null) StrokePath(canvas, union, node, scratch.paint);
                }
                return;
            }
            var path = ToSk(node.path, scratch.Path(depth));
            if (node.fill != null)
            {
                SetPaint(scratch.paint, node.fill);
                scratch.paint.Style = SKPaintStyle.Fill;
                canvas.DrawPath(path, scratch.paint);
            }
            if (node.children.Count > 0)
            {
                // The clip is lifted before the stroke, whose outer half lies outside the path and
                // would be cut off.
                int clip = canvas.Save();
                canvas.ClipPath(path, SKClipOperation.Intersect, antialias: true);
                foreach (var c in node.children) Draw(canvas, c, scratch, depth + 1);
                canvas.RestoreToCount(clip);
            }
            if (node.stroke != null && node.strokeWidth > 0) StrokePath(canvas, path, node, scratch.paint);
        }
        finally { canvas.RestoreToCount(save); }
    }

    static void StrokePath(SKCanvas canvas, SKPath path, ArtNode node, SKPaint paint)
    {
        // Must come first, since SetPaint resets the paint and would wipe the stroke settings.
        SetPaint(paint, node.stroke!);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = node.strokeWidth;
        paint.StrokeJoin = SKStrokeJoin.Round;
        paint.StrokeCap = node.roundCap ? SKStrokeCap.Round : SKStrokeCap.Butt;
        canvas.DrawPath(path, paint);
    }

    /// <summary>The union of the filled shapes among <paramref name="nodes"/> (nested groups included), in the parent's space.</summary>
    static SKPath? UnionOf(List<ArtNode> nodes)
    {
        // The caller owns the returned path and disposes it; null means no filled shape was found.
        SKPath? union = null;
        foreach (var n in nodes)
        {
            SKPath? piece;
            if (n.path != null)
            {
                // Skips the node's children too: Draw clips them to this path.
                if (n.fill == null) continue;
                piece = ToSk(n.path);
            }
            else piece = UnionOf(n.children);
            if (piece == null) continue;
            if (!n.transform.IsIdentity) piece.Transform(ToSk(n.transform));
            if (union == null) { union = piece; continue; }
            // Op returns null when it fails; the union so far is then kept without this piece.
            var merged = union.Op(piece, SKPathOp.Union);
            piece.Dispose();
            if (merged != null) { union.Dispose(); union = merged; }
        }
        return union;
    }

    /// <summary>Sets the reused paint to <paramref name="p"/>, dropping the previous node's shader.</summary>
    static void SetPaint(SKPaint paint, ArtPaint p)
    {
        // Fetched before Reset clears it, and disposed only once the paint has let go of it.
        var oldShader = paint.Shader;
        paint.Reset();
        paint.IsAntialias = true;
        paint.Shader = p switch
        {
            LinearPaint l => SKShader.CreateLinearGradient(ToSk(l.from), ToSk(l.to), Colors(l.stops), Offsets(l.stops), SKShaderTileMode.Clamp),
            RadialPaint r => SKShader.CreateRadialGradient(ToSk(r.center), r.radius, Colors(r.stops), Offsets(r.stops), SKShaderTileMode.Clamp),
            _ => null,
        };
        if (p is SolidPaint s) paint.Color = ToSk(s.color);
        oldShader?.Dispose();
    }

    static SKColor[] Colors(GradientStop[] stops) => stops.Select(s => ToSk(s.color)).ToArray();
    static float[] Offsets(GradientStop[] stops) => stops.Select(s => s.offset).ToArray();

    internal static SKColor ToSk(Color32 c) => new(c.r, c.g, c.b, c.a);
    static SKPoint ToSk(Vector2 v) => new(v.X, v.Y);

    /// <summary>
    /// Matrix3x2 multiplies row vectors and SKMatrix takes its values row by row for column
    /// vectors, hence the transposed order: x' = x·M11 + y·M21 + M31.
    /// </summary>
    static SKMatrix ToSk(Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);

    static SKPath ToSk(ArtPath p) => ToSk(p, new SKPath { FillType = SKPathFillType.Winding });

    static SKPath ToSk(ArtPath p, SKPath path)
    {
        // Index of the current verb's first point. Move, Quad, Line read points 0, 1–2 and 3, so
        // ArtPath.PointCount must agree with what each case reads.
        int k = 0;
        foreach (var v in p.verbs)
        {
            switch (v)
            {
                case PathVerb.Move: path.MoveTo(ToSk(p.points[k])); break;
                case PathVerb.Line: path.LineTo(ToSk(p.points[k])); break;
                case PathVerb.Quad: path.QuadTo(ToSk(p.points[k]), ToSk(p.points[k + 1])); break;
                case PathVerb.Cubic: path.CubicTo(ToSk(p.points[k]), ToSk(p.points[k + 1]), ToSk(p.points[k + 2])); break;
                case PathVerb.Close: path.Close(); break;
            }
            k += ArtPath.PointCount(v);
        }
        return path;
    }
}
