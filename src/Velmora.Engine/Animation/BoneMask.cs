/*
 * Stores a set of bones as one bit per HumanBone number, so joining masks is a bitwise or and
 * equality compares one integer. Of builds a mask from bones, the arm and upper-body masks build
 * on it, and HumanPose.BlendMasked calls Contains to choose which rotations to move.
 */
namespace Velmora.Engine.Animation;

/// <summary>Which bones a layer drives.</summary>
public readonly struct BoneMask : IEquatable<BoneMask>
{
    private readonly uint _bits;

    private BoneMask(uint bits) => _bits = bits;

    /// <summary>
    /// Sets the lowest BoneCount bits; BoneCount must stay below 32, as C# wraps larger shift
    /// counts.
    /// </summary>
    public static BoneMask All => new((1u << HumanSkeleton.BoneCount) - 1);

    public static BoneMask None => default;

    public static BoneMask LeftArm => Of(HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);

    public static BoneMask RightArm => Of(HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);

    /// <summary>
    /// Leaves out Hips, so BlendMasked keeps the hips offset unchanged.
    /// </summary>
    public static BoneMask UpperBody => Of(HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head) | LeftArm | RightArm;

    public static BoneMask Of(params HumanBone[] bones)
    {
        uint bits = 0;
        foreach (var b in bones)
        {
            bits |= 1u << (int)b;
        }
        return new BoneMask(bits);
    }

    public bool Contains(HumanBone bone) => (_bits & (1u << (int)bone)) != 0;

    public static BoneMask operator |(BoneMask a, BoneMask b) => new(a._bits | b._bits);

    public bool Equals(BoneMask other) => _bits == other._bits;

    public override bool Equals(object? obj) => obj is BoneMask m && Equals(m);

    public override int GetHashCode() => (int)_bits;

    public static bool operator ==(BoneMask a, BoneMask b) => a.Equals(b);

    public static bool operator !=(BoneMask a, BoneMask b) => !a.Equals(b);
}
