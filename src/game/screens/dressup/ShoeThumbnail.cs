using Game.Art;
using SkiaSharp;

namespace Game.Screens;

/// <summary>
/// A pair of shoes as a shop shows them: close up, turned a little and one behind the other, over a soft floor
/// shadow. On the mannequin's feet the pair is two small blobs side by side that differ mostly by colour; turned
/// and enlarged, the toe, strap, bow and heel of each cut read.
/// </summary>
public static class ShoeThumbnail
{
    const float ArtPpu = 3f;
    const float Turn = -16f;

    public static byte[]? Paint(ArtSet set, int size)
    {
        // The set's parts are the two feet; the last one drawn is the foot in front.
        var shoes = new List<(SKBitmap bitmap, SKRectI box)>();
        try
        {
            foreach (ArtPart part in set.parts)
            {
                byte[] px = ArtRasterizer.Rasterize(part.picture, ArtPpu, out int w, out int h);
                if (!ThumbnailFraming.AlphaBounds(px, w, h, 0, w, out int x0, out int y0, out int x1, out int y1))
                    continue;
                var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
                System.Runtime.InteropServices.Marshal.Copy(px, 0, bitmap.GetPixels(), px.Length);
                shoes.Add((bitmap, new SKRectI(x0, y0, x1 + 1, y1 + 1)));
            }
            if (shoes.Count == 0)
                return null;
            float widest = shoes.Max(s => MathF.Max(s.box.Width, s.box.Height));
            // The front shoe takes a little over half the square; the one behind sits up and to the right, smaller.
            float scale = size * 0.56f / widest;
            using var out_ = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(out_))
            {
                canvas.Clear(SKColors.Transparent);
                using (var floor = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(size * 0.5f, size * 0.8f), size * 0.42f,
                    new[] { new SKColor(120, 70, 120, 70), new SKColor(120, 70, 120, 0) }, SKShaderTileMode.Clamp) })
                {
                    canvas.Save();
                    canvas.Scale(1f, 0.3f, size * 0.5f, size * 0.8f);
                    canvas.DrawCircle(size * 0.5f, size * 0.8f, size * 0.42f, floor);
                    canvas.Restore();
                }
                using var paint = new SKPaint { IsAntialias = true };
                for (int i = 0; i < shoes.Count; i++)
                {
                    bool front = i == shoes.Count - 1 && shoes.Count > 1;
                    var (bitmap, box) = shoes[i];
                    float cx = shoes.Count == 1 ? 0.5f : front ? 0.4f : 0.62f, cy = shoes.Count == 1 ? 0.52f : front ? 0.6f : 0.38f;
                    float s = front || shoes.Count == 1 ? scale : scale * 0.86f;
                    canvas.Save();
                    canvas.Translate(size * cx, size * cy);
                    canvas.RotateDegrees(Turn);
                    canvas.Scale(s);
                    using var image = SKImage.FromBitmap(bitmap);
                    canvas.DrawImage(image, box, new SKRect(-box.Width / 2f, -box.Height / 2f, box.Width / 2f, box.Height / 2f),
                        new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
                    canvas.Restore();
                }
                canvas.Flush();
            }
            return ArtRasterizer.ToStraightRgba(out_);
        }
        finally
        {
            foreach (var (bitmap, _) in shoes) bitmap.Dispose();
        }
    }
}
