using Engine;
using Engine.Skeleton;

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
}
