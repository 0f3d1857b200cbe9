using System.Numerics;
using Engine.Skeleton;
using Xunit;

namespace Engine.Tests.Skeleton;

public class SkeletonPoseTests
{
    // Reference: compose System.Numerics matrices (row vectors: scale, then rotate, then translate, then parent).
    static Matrix3x2 ReferenceWorld(BoneData bone, Matrix3x2 root)
    {
        var local = Matrix3x2.CreateScale(bone.ScaleX, bone.ScaleY)
                  * Matrix3x2.CreateRotation(bone.Rotation * MathF.PI / 180f)
                  * Matrix3x2.CreateTranslation(bone.X, bone.Y);
        return local * (bone.Parent == null ? root : ReferenceWorld(bone.Parent, root));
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
            var expected = Vector2.Transform(new Vector2(lx, ly), ReferenceWorld(bone.Data, root));
            var actual = bone.LocalToWorld(new Vector2(lx, ly));
            Assert.Equal(expected.X, actual.X, 3);
            Assert.Equal(expected.Y, actual.Y, 3);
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
        Assert.Equal(new Vector2(-20f, 190f), arm.LocalToWorld(Vector2.Zero));
        AssertNear(new Vector2(-20f, 160f), arm.LocalToWorld(new Vector2(30f, 0f)));
        Assert.False(arm.IsMirrored);

        // The floor bone has scaleX -1: its child at x 10 lands left of it and its 30° turns into 150°.
        var tail = skeleton.FindBone("tail")!;
        AssertNear(new Vector2(190f, 0f), tail.LocalToWorld(Vector2.Zero));
        Assert.Equal(150f, tail.WorldRotationX, 3);
        Assert.Equal(2f, tail.WorldScaleX, 4);
        Assert.True(tail.IsMirrored);

        // Flipping the skeleton mirrors everything about its origin and undoes the floor's mirror.
        skeleton.ScaleX = -1f;
        skeleton.X = 100f;
        skeleton.UpdateWorldTransform();
        AssertNear(new Vector2(120f, 190f), arm.LocalToWorld(Vector2.Zero));
        AssertNear(new Vector2(120f, 160f), arm.LocalToWorld(new Vector2(30f, 0f)));
        Assert.True(arm.IsMirrored);
        AssertNear(new Vector2(-90f, 0f), tail.LocalToWorld(Vector2.Zero));
        Assert.Equal(30f, tail.WorldRotationX, 3);
        Assert.False(tail.IsMirrored);
    }

    [Fact]
    public void Quad_corners_follow_pivot_rotation_scale_and_bone()
    {
        var skeleton = SkeletonFixtures.NewRig();
        skeleton.SetSkin("pet/cat");
        skeleton.UpdateWorldTransform();
        var slot = skeleton.FindSlot("pet")!;
        var cat = (QuadAttachment)slot.Attachment!;

        Span<Vector2> local = stackalloc Vector2[4];
        cat.GetLocalCorners(local);
        // pivot at bottom-left, 40x20 stretched to 80 wide, turned 90° and moved 5 along the bone
        AssertNear(new Vector2(5f, 0f), local[0]);
        AssertNear(new Vector2(-15f, 0f), local[1]);
        AssertNear(new Vector2(-15f, 80f), local[2]);
        AssertNear(new Vector2(5f, 80f), local[3]);

        Span<Vector2> world = stackalloc Vector2[4];
        cat.GetWorldCorners(slot.Bone, world);
        for (int i = 0; i < 4; i++) AssertNear(slot.Bone.LocalToWorld(local[i]), world[i]);

        // Centre pivot: the rectangle is centred on the attachment point.
        var body = new RegionAttachment("b") { Width = 10f, Height = 4f, X = 1f, Y = 2f };
        body.GetLocalCorners(local);
        Assert.Equal([new(-4f, 0f), new(-4f, 4f), new(6f, 4f), new(6f, 0f)], local.ToArray());
    }

    [Fact]
    public void Setup_pose_restores_locals_after_changes()
    {
        var skeleton = SkeletonFixtures.NewRig();
        var hip = skeleton.FindBone("hip")!;
        hip.X = 5f; hip.Y = -3f; hip.Rotation = 40f; hip.ScaleX = 3f; hip.ScaleY = -1f;
        var eyes = skeleton.FindSlot("eyes")!;
        eyes.SetColor(new Color(1f, 0f, 0f, 0.5f));
        eyes.Attachment = null;

        skeleton.SetToSetupPose();

        Assert.Equal((0f, 100f, 0f, 1f, 1f), (hip.X, hip.Y, hip.Rotation, hip.ScaleX, hip.ScaleY));
        SkeletonJsonTests.AssertColor(1f, 1f, 1f, 1f, eyes.Color);
        Assert.Equal("eyes_open", eyes.Attachment!.Name);
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
