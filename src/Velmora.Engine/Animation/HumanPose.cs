using System.Numerics;

namespace Velmora.Engine.Animation;

/// <summary>
/// One pose of the humanoid: where the hips sit relative to rest, and each bone's rotation relative
/// to its parent (identity = the rest stance). Poses are built with anatomical helpers so clip code
/// reads like a coach's description rather than axis algebra.
/// </summary>
public sealed class HumanPose
{
    public Vector3 HipsOffset;

    public readonly Quaternion[] Rotations = new Quaternion[HumanSkeleton.BoneCount];

    public HumanPose() => Reset();

    /// <summary>Back to the rest stance.</summary>
    public HumanPose Reset()
    {
        HipsOffset = Vector3.Zero;
        Array.Fill(Rotations, Quaternion.Identity);
        return this;
    }

    public void CopyFrom(HumanPose other)
    {
        HipsOffset = other.HipsOffset;
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
    }

    /// <summary>This pose becomes the blend of <paramref name="a"/> towards <paramref name="b"/> by t.</summary>
    public void Blend(HumanPose a, HumanPose b, float t)
    {
        if (t <= 0f)
        {
            CopyFrom(a);
            return;
        }
        if (t >= 1f)
        {
            CopyFrom(b);
            return;
        }
        HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t);
        for (int i = 0; i < Rotations.Length; i++)
        {
            Rotations[i] = Quaternion.Slerp(a.Rotations[i], b.Rotations[i], t);
        }
    }

    /// <summary>Moves the bones in <paramref name="mask"/> towards <paramref name="other"/> by weight.</summary>
    public void BlendMasked(HumanPose other, float weight, BoneMask mask)
    {
        if (weight <= 0f)
        {
            return;
        }
        float t = MathF.Min(weight, 1f);
        if (mask.Contains(HumanBone.Hips))
        {
            HipsOffset = Vector3.Lerp(HipsOffset, other.HipsOffset, t);
        }
        for (int i = 0; i < Rotations.Length; i++)
        {
            if (mask.Contains((HumanBone)i))
            {
                Rotations[i] = t >= 1f ? other.Rotations[i] : Quaternion.Slerp(Rotations[i], other.Rotations[i], t);
            }
        }
    }

    /// <summary>
    /// Sets a bone by anatomical angles in degrees. <paramref name="flex"/>: forward for hips, trunk,
    /// neck, head, thighs and upper arms; backward for the knee; forearm up for the elbow; toes down
    /// for the ankle. <paramref name="spread"/>: a limb away from the body's midline, or the trunk
    /// bending to its left. <paramref name="twist"/>: turning to the figure's left about the bone.
    /// </summary>
    public HumanPose Set(HumanBone bone, float flex, float spread = 0f, float twist = 0f)
    {
        float x = FlexSign(bone) * flex;
        float z = SpreadSign(bone) * spread;
        float y = -twist;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathUtil.Deg2Rad);
        Rotations[(int)bone] = Quaternion.Normalize(q);
        return this;
    }

    /// <summary>Moves the hips from their rest place (metres; -Y crouches, +Z shifts forward).</summary>
    public HumanPose Hips(float dx, float dy, float dz)
    {
        HipsOffset = new Vector3(dx, dy, dz);
        return this;
    }

    private static float FlexSign(HumanBone bone) => bone switch
    {
        HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => -1f,
        HumanBone.LeftUpperArm or HumanBone.RightUpperArm => -1f,
        HumanBone.LeftLowerArm or HumanBone.RightLowerArm => -1f,
        _ => 1f,
    };

    private static float SpreadSign(HumanBone bone) => bone switch
    {
        HumanBone.LeftUpperLeg or HumanBone.LeftLowerLeg or HumanBone.LeftFoot or HumanBone.LeftToes => -1f,
        HumanBone.LeftUpperArm or HumanBone.LeftLowerArm or HumanBone.LeftHand => -1f,
        HumanBone.RightUpperLeg or HumanBone.RightLowerLeg or HumanBone.RightFoot or HumanBone.RightToes => 1f,
        HumanBone.RightUpperArm or HumanBone.RightLowerArm or HumanBone.RightHand => 1f,
        _ => 1f,
    };
}
