namespace Velmora.Engine.Animation;

/// <summary>Bones of the humanoid skeleton; every parent comes before its children.</summary>
public enum HumanBone
{
    Hips = 0,
    Spine = 1,
    Chest = 2,
    Neck = 3,
    Head = 4,
    LeftUpperArm = 5,
    LeftLowerArm = 6,
    LeftHand = 7,
    RightUpperArm = 8,
    RightLowerArm = 9,
    RightHand = 10,
    LeftUpperLeg = 11,
    LeftLowerLeg = 12,
    LeftFoot = 13,
    LeftToes = 14,
    RightUpperLeg = 15,
    RightLowerLeg = 16,
    RightFoot = 17,
    RightToes = 18,
}
