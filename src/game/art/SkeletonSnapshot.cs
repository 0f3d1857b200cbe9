using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Skeleton;
using SkiaSharp;

namespace Game.Art;

/// <summary>
/// Paints a posed skeleton into an image with Skia, quad by quad as a backend would draw it (texture, affine
/// placement, tint). Headless: thumbnails, the tour and art checks use it without a window.
/// </summary>
public static class SkeletonSnapshot
{
    /// <summary>
    /// Draws <paramref name="skeleton"/> as <see cref="Render(Skeleton, SkeletonTextureSource, Rect, float, Color32, out int, out int)"/>
    /// from the cache's pixels, without touching the main thread's textures: safe on a worker thread.
    /// </summary>
    public static byte[] Render(Skeleton skeleton, ArtTextureCache cache, Rect area, float pixelsPerUnit, Color32 background, out int width, out int height) =>
        Render(skeleton, cache.PaintSource(), area, pixelsPerUnit, background, out width, out height);

    /// <summary>
    /// Draws <paramref name="skeleton"/> (world transforms already updated) with the world rectangle
    /// <paramref name="area"/> (y up) filling the image at <paramref name="pixelsPerUnit"/>. Returns straight-alpha
    /// RGBA8, top row first.
    /// </summary>
    public static byte[] Render(Skeleton skeleton, SkeletonTextureSource textures, Rect area, float pixelsPerUnit, Color32 background, out int width, out int height)
    {
        width = Math.Max(1, (int)MathF.Round(area.width * pixelsPerUnit));
        height = Math.Max(1, (int)MathF.Round(area.height * pixelsPerUnit));
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(ArtRasterizer.ToSk(background));
            using var sink = new CanvasSink(canvas, area, pixelsPerUnit);
            SkeletonRenderer.Render(skeleton, textures, sink, Color.white);
            canvas.Flush();
        }
        return ArtRasterizer.ToStraightRgba(bitmap);
    }

    sealed class CanvasSink(SKCanvas canvas, Rect area, float scale) : ISkeletonQuadSink, IDisposable
    {
        readonly Dictionary<int, SKImage> _images = new();
        readonly SKSamplingOptions _sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);

        public void AddQuad(Texture? texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Rect uv, Color32 color)
        {
            if (texture == null || ImageOf(texture) is not { } image) return;
            // Texture pixels (u right, v down from the top row) → world → image pixels (y down).
            float sw = uv.width * texture.width, sh = uv.height * texture.height;
            if (sw <= 0 || sh <= 0) return;
            var ux = (tr - tl) / sw;
            var vy = (bl - tl) / sh;
            var origin = tl - ux * (uv.x * texture.width) - vy * (uv.y * texture.height);
            var m = new SKMatrix(
                scale * ux.X, scale * vy.X, scale * (origin.X - area.x),
                -scale * ux.Y, -scale * vy.Y, scale * (area.yMax - origin.Y),
                0, 0, 1);
            using var paint = new SKPaint { IsAntialias = true };
            if (color.r != 255 || color.g != 255 || color.b != 255 || color.a != 255)
                paint.ColorFilter = SKColorFilter.CreateColorMatrix(new float[]
                {
                    color.r / 255f, 0, 0, 0, 0,
                    0, color.g / 255f, 0, 0, 0,
                    0, 0, color.b / 255f, 0, 0,
                    0, 0, 0, color.a / 255f, 0,
                });
            int save = canvas.Save();
            canvas.Concat(m);
            var src = new SKRect(uv.x * texture.width, uv.y * texture.height, uv.xMax * texture.width, uv.yMax * texture.height);
            canvas.DrawImage(image, src, src, _sampling, paint);
            canvas.RestoreToCount(save);
        }

        // Null when the texture's pixels are gone (uploaded, nothing to read them back from).
        SKImage? ImageOf(Texture t)
        {
            if (_images.TryGetValue(t.id, out var hit)) return hit;
            var pixels = t.PixelsOrReload();
            if (pixels == null) return null;
            var info = new SKImageInfo(t.width, t.height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                var image = SKImage.FromPixelCopy(info, handle.AddrOfPinnedObject(), t.width * 4)
                    ?? throw new InvalidOperationException($"could not wrap {t}");
                _images[t.id] = image;
                return image;
            }
            finally { handle.Free(); }
        }

        public void Dispose()
        {
            foreach (var i in _images.Values) i.Dispose();
            _images.Clear();
        }
    }
}
