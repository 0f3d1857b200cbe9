using System.Runtime.InteropServices;
using Engine;
using Engine.Skeleton;
using SkiaSharp;

namespace Game.Art;

/// <summary>
/// Dresses the base character in a list of skins and paints poses of it to images, without a window: art checks,
/// thumbnails and the tour use it.
/// </summary>
public static class CharacterPreview
{
    /// <summary>The world area (y up, feet at 0) that frames the whole character with a little room.</summary>
    public static readonly Rect FullBody = new(-480, -40, 960, 1220);

    /// <summary>A skeleton wearing the base skins then <paramref name="skins"/> in order, body slots tinted.</summary>
    public static Skeleton Dress(CharacterRigData rig, IEnumerable<string> skins, Color bodyColor)
    {
        var combined = new Skin("character-combined");
        foreach (var name in rig.baseSkins.Concat(skins))
        {
            var skin = rig.skeleton.FindSkin(name) ?? throw new ArgumentException($"the rig has no skin \"{name}\"", nameof(skins));
            combined.AddSkin(skin);
        }
        var skeleton = new Skeleton(rig.skeleton);
        skeleton.SetSkin(combined);
        skeleton.SetToSetupPose();
        foreach (var s in rig.bodySlots) skeleton.FindSlot(s)!.SetColor(bodyColor);
        return skeleton;
    }

    /// <summary>Poses <paramref name="skeleton"/> at <paramref name="time"/> seconds into an animation (null: setup pose).</summary>
    public static void Pose(Skeleton skeleton, string? animation, float time)
    {
        skeleton.SetBonesToSetupPose();
        if (animation != null)
        {
            var anim = skeleton.data.FindAnimation(animation) ?? throw new ArgumentException($"no animation \"{animation}\"", nameof(animation));
            anim.Apply(skeleton, time, loop: false);
        }
        skeleton.UpdateWorldTransform(Affine.identity);
    }

    /// <summary>
    /// A strip of frames side by side, each the character at (animation, time) over <paramref name="background"/>.
    /// </summary>
    public static byte[] RenderStrip(CharacterRigData rig, ArtTextureCache cache, IEnumerable<string> skins, Color bodyColor,
        IReadOnlyList<(string? animation, float time)> frames, float pixelsPerUnit, Color32 background, out int width, out int height)
    {
        if (frames.Count == 0) throw new ArgumentException("no frames", nameof(frames));
        var skinList = skins.ToList();
        var source = rig.TextureSource(cache);
        byte[]? strip = null;
        width = height = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            // A fresh skeleton per frame, so attachment keys of one pose do not leak into the next.
            var skeleton = Dress(rig, skinList, bodyColor);
            Pose(skeleton, frames[i].animation, frames[i].time);
            var px = SkeletonSnapshot.Render(skeleton, source, FullBody, pixelsPerUnit, background, out int w, out int h);
            if (strip == null)
            {
                width = w * frames.Count;
                height = h;
                strip = new byte[width * height * 4];
            }
            for (int y = 0; y < h; y++)
                Buffer.BlockCopy(px, y * w * 4, strip, (y * width + i * w) * 4, w * 4);
        }
        return strip!;
    }

    /// <summary>
    /// The world area (feet at 0, y up) a whole screen shows when the character stands on a scene's floor line,
    /// as on the home screen.
    /// </summary>
    public static Rect SceneArea => new(-ArtSet.PictureSize.X / 2, ArtSet.PictureFloorY - ArtSet.PictureSize.Y, ArtSet.PictureSize.X, ArtSet.PictureSize.Y);

    /// <summary>
    /// The screen as a player sees it: the background scene, the decor over it, and the dressed character standing
    /// on the floor line in front (each layer optional). Straight-alpha RGBA8 at <paramref name="pixelsPerUnit"/>
    /// of the 1080×1920 screen.
    /// </summary>
    public static byte[] RenderOnScene(CharacterRigData rig, ArtTextureCache cache, string? sceneArt, string? decorArt,
        IEnumerable<string>? skins, Color bodyColor, string? animation, float time, float pixelsPerUnit, out int width, out int height)
    {
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        var area = SceneArea;
        width = Math.Max(1, (int)MathF.Round(area.width * pixelsPerUnit));
        height = Math.Max(1, (int)MathF.Round(area.height * pixelsPerUnit));
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(250, 244, 250));
            var dest = new SKRect(0, 0, width, height);
            foreach (var art in new[] { sceneArt, decorArt })
            {
                if (art == null) continue;
                var tex = cache.Get(art) ?? throw new ArgumentException($"no picture \"{art}\"");
                DrawRgba(canvas, tex.PixelsOrReload() ?? throw new ArgumentException($"no pixels for \"{art}\""), tex.width, tex.height, dest);
            }
            if (skins != null)
            {
                var skeleton = Dress(rig, skins, bodyColor);
                Pose(skeleton, animation, time);
                var px = SkeletonSnapshot.Render(skeleton, rig.TextureSource(cache), area, pixelsPerUnit, new Color32(0, 0, 0, 0), out int w, out int h);
                DrawRgba(canvas, px, w, h, dest);
            }
            canvas.Flush();
        }
        return ArtRasterizer.ToStraightRgba(bitmap);
    }

    static void DrawRgba(SKCanvas canvas, byte[] rgba, int w, int h, SKRect dest)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var image = SKImage.FromPixelCopy(info, handle.AddrOfPinnedObject(), w * 4)
                ?? throw new InvalidOperationException("could not wrap a picture");
            using var paint = new SKPaint { IsAntialias = true };
            canvas.DrawImage(image, new SKRect(0, 0, w, h), dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        }
        finally { handle.Free(); }
    }
}
