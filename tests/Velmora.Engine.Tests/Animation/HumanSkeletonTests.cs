/*
 * Checks where the joints of the human figure end up, first in the skeleton's own space and then
 * in the world. The first cases call Joints, which solves a pose without any engine, and compare
 * joint positions with the rest pose. The later ones put an Animator on a GameObject in an entered
 * engine and read WorldPositions, which have to be refreshed with UpdateWorldPose after a change.
 * Throughout, +y is up, +z is forward and the left side is at negative x.
 */
using System.Numerics;
using Velmora.Engine.Animation;

namespace Velmora.Engine.Tests.Animation;

public sealed class HumanSkeletonTests
{
    /// <summary>
    /// Solve fills both arrays, which hold one entry per bone and are indexed by the HumanBone
    /// value. The rotations are dropped because these cases compare positions only.
    /// </summary>
    private static Vector3[] Joints(HumanPose pose)
    {
        var p = new Vector3[HumanSkeleton.BoneCount];
        var r = new Quaternion[HumanSkeleton.BoneCount];
        HumanSkeleton.Solve(pose, p, r);
        return p;
    }

    [Fact]
    public void The_rest_figure_stands_on_the_ground_with_its_left_side_at_minus_x()
    {
        var p = Joints(new HumanPose());
        Assert.InRange(p[(int)HumanBone.LeftFoot].Y, 0f, 0.12f);
        Assert.InRange(p[(int)HumanBone.Head].Y, 1.5f, 1.7f);
        Assert.True(p[(int)HumanBone.LeftUpperArm].X < 0 && p[(int)HumanBone.RightUpperArm].X > 0);
        Assert.True(p[(int)HumanBone.LeftToes].Z > p[(int)HumanBone.LeftFoot].Z, "toes point forward");
    }

    /// <summary>Each anatomical movement must move the joint the way a coach would expect, or every pose comes out mirrored.</summary>
    [Theory]
    [InlineData(HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, 60f, 0f, "forward")]
    [InlineData(HumanBone.RightUpperArm, HumanBone.RightLowerArm, 60f, 0f, "forward")]
    [InlineData(HumanBone.Spine, HumanBone.Neck, 40f, 0f, "forward")]
    [InlineData(HumanBone.LeftLowerLeg, HumanBone.LeftFoot, 60f, 0f, "backward")]
    [InlineData(HumanBone.LeftLowerArm, HumanBone.LeftHand, 60f, 0f, "forward")]
    [InlineData(HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, 0f, 60f, "outward")]
    [InlineData(HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, 0f, 40f, "outward")]
    public void Anatomical_angles_move_joints_the_expected_way(HumanBone bone, HumanBone child, float flex, float spread, string way)
    {
        // The child joint is measured because turning a bone leaves its own joint in place and
        // swings what hangs from it.
        var rest = Joints(new HumanPose())[(int)child];
        var moved = Joints(new HumanPose().Set(bone, flex, spread))[(int)child];
        var d = moved - rest;
        switch (way)
        {
            case "forward":
                // More than 5 cm is asked for, so the joint must clearly move and not just differ
                // by rounding.
                Assert.True(d.Z > 0.05f, $"{child} moved {d}");
                break;
            case "backward":
                Assert.True(d.Z < -0.05f, $"{child} moved {d}");
                break;
            default:
                // Outward is away from the middle on either side. A left joint has negative x, so
                // its sign turns a move towards -x into a positive number.
                float side = MathF.Sign(rest.X);
                Assert.True(d.X * side > 0.05f, $"{child} moved {d}");
                break;
        }
    }

    [Fact]
    public void Arm_ik_puts_the_hand_on_a_reachable_target_and_keeps_the_bone_lengths()
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        var go = new GameObject("figure");
        var a = go.AddComponent<Animator>();
        // The rest pose has to be solved first, since the bone lengths and the target are both
        // taken from it.
        a.UpdateWorldPose();
        int s = (int)HumanBone.RightUpperArm, e = (int)HumanBone.RightLowerArm, w = (int)HumanBone.RightHand;
        float upper = Vector3.Distance(a.WorldPositions[s], a.WorldPositions[e]);
        float lower = Vector3.Distance(a.WorldPositions[e], a.WorldPositions[w]);
        // The target is about 0.38 m from the shoulder, near enough for the arm to reach by
        // bending.
        var target = a.WorldPositions[s] + new Vector3(0.1f, -0.1f, 0.35f);
        a.SetIKPosition(AvatarIKGoal.RightHand, target);
        a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        // The goal and its weight take effect when the pose is solved again. The hand may miss by
        // 1 cm, but the bone lengths must match to three decimals, so stretching the arm would not
        // pass.
        a.UpdateWorldPose();
        Assert.True(Vector3.Distance(a.WorldPositions[w], target) < 0.01f);
        Assert.Equal(upper, Vector3.Distance(a.WorldPositions[s], a.WorldPositions[e]), 3);
        Assert.Equal(lower, Vector3.Distance(a.WorldPositions[e], a.WorldPositions[w]), 3);
        _ = engine;
    }

    [Fact]
    public void World_joints_follow_the_object_and_the_body_height()
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        var go = new GameObject("figure");
        go.Transform.Position = new Vector3(10, 0, -37.5f);
        // A turn of 90 degrees about y carries forward from +z to +x, so the toes must lie further
        // along x than the ankle.
        go.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0));
        var a = go.AddComponent<Animator>();
        a.BodyHeight = 2.0f;
        a.UpdateWorldPose();
        var toes = a.WorldPositions[(int)HumanBone.LeftToes];
        var ankle = a.WorldPositions[(int)HumanBone.LeftFoot];
        Assert.True(toes.X > ankle.X, "a figure turned 90 degrees faces +x");
        // The rest head range of 1.5 to 1.7 scales with body height from a figure of 1.8, giving
        // about 1.67 to 1.89 at height 2. The object stands at y = 0, so no offset is added.
        Assert.InRange(a.WorldPositions[(int)HumanBone.Head].Y, 1.5f * 2f / 1.8f, 1.7f * 2f / 1.8f);
        _ = engine;
    }
}
