/*
 * Checks the geometry of a posed skeleton: bone transforms, quad corners and the return to the
 * setup pose. World values are derived, so the tests change locals, the skin or the root first,
 * then call UpdateWorldTransform, and only then read positions. Results are compared with matrices
 * composed independently in System.Numerics, or with coordinates worked out by hand from the rig
 * fixture.
 */
using System.Numerics;
using Engine.Skeleton;
using Xunit;

namespace Engine.Tests.Skeleton;

public class SkeletonPoseTests
{
    // Reference: compose System.Numerics matrices (row vectors: scale, then rotate, then translate, then parent).
    static Matrix3x2 ReferenceWorld(BoneData bone, Matrix3x2 root)
    {
        // With row vectors the leftmost factor acts first, so the order of these factors matters:
        // translating before rotating would swing the bone's own offset around its parent. Angles
        // are stored in degrees, hence the conversion.
        var local = Matrix3x2.CreateScale(bone.scaleX, bone.scaleY)
                  * Matrix3x2.CreateRotation(bone.rotation * MathF.PI / 180f)
                  * Matrix3x2.CreateTranslation(bone.x, bone.y);
        // Climbs to the bone without a parent and applies the root there, so the root enters the
        // product once however deep the bone lies.
        return local * (bone.parent == null ? root : ReferenceWorld(bone.parent, root));
    }

    public static TheoryData<string, float, float> BoneProbes => new()
    {
        { "arm_back", 30f, 0f },   // tip of a bone turned -90 under an upright parent
        { "head", 0f, 0f },
        { "tail", 1f, 0f },        // under a mirrored floor bone, with its own rotation and uneven scale
        { "tail", 0f, 1f },
        { "tail", -7f, 3f },
    };

    [Theory]
    [MemberData(nameof(BoneProbes))]
    public void World_transforms_match_composed_matrices(string boneName, float lx, float ly)
    {
        var skeleton = SkeletonFixtures.NewRig();
        // The second root flips handedness and the third mixes rotation with scale, cases in which
        // a mistake in sign or order would not cancel out as it does under the identity.
        var roots = new[]
        {
            Matrix3x2.Identity,
            Matrix3x2.CreateScale(-1f, 1f) * Matrix3x2.CreateTranslation(540f, 300f),     // whole rig flipped
            Matrix3x2.CreateRotation(0.4f) * Matrix3x2.CreateScale(0.5f) * Matrix3x2.CreateTranslation(10f, -20f),
        };
        foreach (var root in roots)
        {
            skeleton.UpdateWorldTransform(Affine.FromMatrix(root));
            var bone = skeleton.FindBone(boneName)!;
            var expected = Vector2.Transform(new Vector2(lx, ly), ReferenceWorld(bone.data, root));
            var actual = bone.LocalToWorld(new Vector2(lx, ly));
            Assert.Equal(expected.X, actual.X, 3);
            Assert.Equal(expected.Y, actual.Y, 3);
            // The way back must return the probe point, which needs an invertible transform; a
            // bone or root with zero scale would not qualify as a case here.
            var back = bone.WorldToLocal(actual);
            Assert.Equal(lx, back.X, 3);
            Assert.Equal(ly, back.Y, 3);
        }
    }

    [Fact]
    public void Negative_scale_mirrors_positions_and_angles()
    {
        var skeleton = SkeletonFixtures.NewRig();
        skeleton.UpdateWorldTransform();

        var arm = skeleton.FindBone("arm_back")!;
        // The torso stands upright at (0, 150), so the arm's offset (-20, 40) gives (-20, 190).
        // Its tip lies 30 along a bone turned by -90°, so 30 lower, at y 160.
        Assert.Equal(new Vector2(-20f, 190f), arm.LocalToWorld(Vector2.Zero));
        AssertNear(new Vector2(-20f, 160f), arm.LocalToWorld(new Vector2(30f, 0f)));
        Assert.False(arm.isMirrored);

        // The floor bone has scaleX -1: its child at x 10 lands left of it and its 30° turns into 150°.
        var tail = skeleton.FindBone("tail")!;
        AssertNear(new Vector2(190f, 0f), tail.LocalToWorld(Vector2.Zero));
        Assert.Equal(150f, tail.worldRotationX, 3);
        Assert.Equal(2f, tail.worldScaleX, 4);
        Assert.True(tail.isMirrored);

        // Flipping the skeleton mirrors everything about its origin and undoes the floor's mirror.
        skeleton.scaleX = -1f;
        // With the flip, each world x becomes 100 minus its old value: the arm goes from -20 to
        // 120 and the tail from 190 to -90. The tail's angle turns from 150° to 180 - 150 = 30°.
        skeleton.x = 100f;
        skeleton.UpdateWorldTransform();
        AssertNear(new Vector2(120f, 190f), arm.LocalToWorld(Vector2.Zero));
        AssertNear(new Vector2(120f, 160f), arm.LocalToWorld(new Vector2(30f, 0f)));
        Assert.True(arm.isMirrored);
        AssertNear(new Vector2(-90f, 0f), tail.LocalToWorld(Vector2.Zero));
        Assert.Equal(30f, tail.worldRotationX, 3);
        Assert.False(tail.isMirrored);
    }

    [Fact]
    public void Quad_corners_follow_pivot_rotation_scale_and_bone()
    {
        var skeleton = SkeletonFixtures.NewRig();
        skeleton.SetSkin("pet/cat");
        skeleton.UpdateWorldTransform();
        var slot = skeleton.FindSlot("pet")!;
        var cat = (QuadAttachment)slot.attachment!;

        // Corners come as bottom-left, top-left, top-right, bottom-right, the order in which the
        // quad sink also takes them.
        Span<Vector2> local = stackalloc Vector2[4];
        cat.GetLocalCorners(local);
        // pivot at bottom-left, 40x20 stretched to 80 wide, turned 90° and moved 5 along the bone
        AssertNear(new Vector2(5f, 0f), local[0]);
        // Traced: the top-left corner (0, 20) turned by 90° is (-20, 0), and moving it by 5 gives
        // (-15, 0). Scale acts before the turn, so the stretched width of 80 ends up along y.
        AssertNear(new Vector2(-15f, 0f), local[1]);
        AssertNear(new Vector2(-15f, 80f), local[2]);
        AssertNear(new Vector2(5f, 80f), local[3]);

        Span<Vector2> world = stackalloc Vector2[4];
        cat.GetWorldCorners(slot.bone, world);
        // World corners must equal the local ones sent through the bone, so the two methods cannot
        // drift apart.
        for (int i = 0; i < 4; i++) AssertNear(slot.bone.LocalToWorld(local[i]), world[i]);

        // Centre pivot: the rectangle is centred on the attachment point.
        var body = new RegionAttachment("b") { width = 10f, height = 4f, x = 1f, y = 2f };
        // The pivot is left at its default, the centre: x runs from 1 - 5 = -4 to 6, and y from 2
        // - 2 = 0 to 4.
        body.GetLocalCorners(local);
        Assert.Equal([new(-4f, 0f), new(-4f, 4f), new(6f, 4f), new(6f, 0f)], local.ToArray());
    }

    [Fact]
    public void Setup_pose_restores_locals_after_changes()
    {
        var skeleton = SkeletonFixtures.NewRig();
        var hip = skeleton.FindBone("hip")!;
        // Each local field gets a value different from its setup, so one that the reset forgot
        // would show up below.
        hip.x = 5f; hip.y = -3f; hip.rotation = 40f; hip.scaleX = 3f; hip.scaleY = -1f;
        var eyes = skeleton.FindSlot("eyes")!;
        eyes.SetColor(new Color(1f, 0f, 0f, 0.5f));
        eyes.attachment = null;

        // Covers bones and slots in one call. The emptied eyes slot gets its attachment back by
        // name, here from the default skin, as no other skin is set.
        skeleton.SetToSetupPose();

        Assert.Equal((0f, 100f, 0f, 1f, 1f), (hip.x, hip.y, hip.rotation, hip.scaleX, hip.scaleY));
        SkeletonJsonTests.AssertColor(1f, 1f, 1f, 1f, eyes.color);
        Assert.Equal("eyes_open", eyes.attachment!.name);
    }

    /// <summary>
    /// Measures the distance between the points, because sine and cosine leave small residues that
    /// an exact comparison would reject.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
