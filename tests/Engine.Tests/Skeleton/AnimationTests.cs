/*
 * Tests the parts beneath animation playback: easing curves, keyed timelines and single animations
 * applied straight to a skeleton. A curve turns linear progress between two keys into eased
 * progress, a timeline uses that to blend its keys, and an animation applies its timelines at a
 * given time. The theories feed rows of inputs and expected values, with a fresh rig for each pose
 * row. Read turns a text such as "torso.rotation" into a value, and the animation state tests use
 * it as well.
 */
using Engine.Skeleton;
using Xunit;

namespace Engine.Tests.Skeleton;

public class AnimationTests
{
    /// <summary>
    /// Curve name, linear progress, eased progress. A Bezier is solved for the point whose x is the
    /// progress, and its y is the result: ease-in at 0.5 meets x at a parameter near 0.374, where y
    /// is about 0.315. Results may leave the 0 to 1 range, as the overshoot row shows.
    /// </summary>
    public static TheoryData<string, float, float> Curves => new()
    {
        { "linear", 0.25f, 0.25f },
        { "stepped", 0.99f, 0f },
        { "bezier 1/3 2/3 is linear", 0.3f, 0.3f },
        { "ease-in", 0.5f, 0.31536f },
        { "ease-in-out", 0.25f, 0.12916f },
        { "ease-in-out", 0.5f, 0.5f },
        { "fast out", 0.3f, 0.51332f },
        { "overshoot below zero", 0.2f, -0.10461f },
        { "ease-in", 0f, 0f },
        { "ease-in", 1f, 1f },
    };

    /// <summary>
    /// The default arm yields the overshoot curve, so a new curve name needs its own arm above it.
    /// </summary>
    static Curve Named(string name) => name switch
    {
        "linear" => Curve.linear,
        "stepped" => Curve.stepped,
        "bezier 1/3 2/3 is linear" => Curve.Bezier(1f / 3f, 1f / 3f, 2f / 3f, 2f / 3f),
        "ease-in" => Curve.Bezier(0.42f, 0f, 1f, 1f),
        "ease-in-out" => Curve.Bezier(0.42f, 0f, 0.58f, 1f),
        "fast out" => Curve.Bezier(0.25f, 0.1f, 0.25f, 1f),
        _ => Curve.Bezier(0.68f, -0.6f, 0.32f, 1.6f),
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Curves_ease_progress(string curve, float x, float expected) =>
        Assert.Equal(expected, Named(curve).Evaluate(x), 4);

    /// <summary>
    /// With both control x values between 0 and 1, x never runs backwards along the curve and each
    /// progress has one result. The y values have no such limit, which is why the overshoot curve
    /// may use -0.6 and 1.6.
    /// </summary>
    [Fact]
    public void Bezier_control_x_outside_unit_range_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Curve.Bezier(1.2f, 0f, 0.5f, 1f));

    // Idle: torso 0 -> 10 (ease-in-out) -> 0 over 2 s; eyes close from 1.8 to 1.9.
    // Pose: hip jumps to (+20, +10) at 0.5 and holds (stepped) to 1; arm -90 -> 0; torso scale to (2, 0.5); body colour to #00000080.
    public static TheoryData<string, float, string, float> Poses => new()
    {
        { "idle", 0f, "torso.rotation", 0f },
        { "idle", 0.25f, "torso.rotation", 1.2916f },
        { "idle", 0.5f, "torso.rotation", 5f },
        { "idle", 1f, "torso.rotation", 10f },
        { "idle", 1.5f, "torso.rotation", 5f },   // linear on the way back
        { "idle", 7f, "torso.rotation", 0f },     // after the end: last key holds
        { "pose", 0.25f, "hip.x", 10f },
        { "pose", 0.25f, "hip.y", 105f },
        { "pose", 0.75f, "hip.x", 20f },          // stepped: hold the key until the next one
        { "pose", 1f, "hip.x", 0f },
        { "pose", 0.5f, "arm_back.rotation", -45f },
        { "pose", 0.5f, "torso.scaleX", 1.5f },
        { "pose", 0.5f, "torso.scaleY", 0.75f },
        { "pose", 0.5f, "body.g", 0.5f },
        { "pose", 0.5f, "body.a", 0.75098f },
    };

    /// <summary>
    /// Bone keys are relative to the setup pose: halfway to its key of +10, the hip's y is 100 + 5
    /// = 105. Easing works on the share between keys, so idle at 0.25 s gives 10 * 0.12916 =
    /// 1.2916. Alpha goes from 1 to 0x80 / 255, about 0.502, and is 0.75098 at the middle.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void Timelines_interpolate_between_keys(string animation, float time, string property, float expected)
    {
        var skeleton = SkeletonFixtures.NewRig();
        skeleton.data.FindAnimation(animation)!.Apply(skeleton, time, loop: false);
        Assert.Equal(expected, Read(skeleton, property), 3);
    }

    [Fact]
    public void Looping_wraps_time_and_attachment_keys_swap_through_the_skin()
    {
        var skeleton = SkeletonFixtures.NewRig();
        var idle = skeleton.data.FindAnimation("idle")!;

        // 2.5 s wraps to 0.5 s in the 2 s loop, the middle of the eased rise to 10.
        idle.Apply(skeleton, 2.5f, loop: true);
        Assert.Equal(5f, skeleton.FindBone("torso")!.rotation, 3);

        idle.Apply(skeleton, 1.85f, loop: false);
        Assert.Equal("eyes_closed", skeleton.FindSlot("eyes")!.attachment!.name);
        // 3.95 s wraps to 1.95 s, past the key at 1.9 that opens the eyes again.
        idle.Apply(skeleton, 3.95f, loop: true);
        Assert.Equal("eyes_open", skeleton.FindSlot("eyes")!.attachment!.name);

        skeleton.data.FindAnimation("hide_shirt")!.Apply(skeleton, 0f, loop: false);
        Assert.Null(skeleton.FindSlot("shirt")!.attachment);

        // The last idle pose left the torso at about 0.5 degrees, so the exact zero comes from the
        // reset and not from the animation.
        idle.SetKeyedToSetupPose(skeleton);
        Assert.Equal(0f, skeleton.FindBone("torso")!.rotation);
    }

    [Fact]
    public void Timeline_keys_must_be_set_in_increasing_time()
    {
        var timeline = new RotateTimeline(0, 2);
        timeline.SetFrame(0, 0.5f, 1f);
        // An equal time is refused as well as an earlier one, since two keys at one moment would
        // leave no span to blend over. A refused key leaves its slot free, and the later call
        // fills it with 0.8.
        Assert.Throws<ArgumentOutOfRangeException>(() => timeline.SetFrame(1, 0.5f, 2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => timeline.SetFrame(1, -1f, 2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RotateTimeline(0, 0));
        timeline.SetFrame(1, 0.8f, 2f);
        // An explicit duration may not cut off the last key at 0.8 s. When it is left out, the
        // last key's time becomes the duration.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Engine.Skeleton.Animation("a", [timeline], 0.5f));
        Assert.Equal(0.8f, new Engine.Skeleton.Animation("a", [timeline]).duration);
    }

    /// <summary>
    /// Takes a name and a member joined by a dot. Bones are looked up first and slots only when no
    /// bone matches, so a slot sharing a bone's name cannot be read here. An unknown member throws,
    /// so a typing error in a row does not pass as a value.
    /// </summary>
    internal static float Read(Engine.Skeleton.Skeleton skeleton, string property)
    {
        var parts = property.Split('.');
        var bone = skeleton.FindBone(parts[0]);
        if (bone != null)
        {
            return parts[1] switch
            {
                "x" => bone.x, "y" => bone.y, "rotation" => bone.rotation, "scaleX" => bone.scaleX, "scaleY" => bone.scaleY,
                _ => throw new ArgumentException(property),
            };
        }
        var c = skeleton.FindSlot(parts[0])!.color;
        return parts[1] switch { "r" => c.r, "g" => c.g, "b" => c.b, "a" => c.a, _ => throw new ArgumentException(property) };
    }
}
