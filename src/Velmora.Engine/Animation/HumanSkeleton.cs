using System.Numerics;

namespace Velmora.Engine.Animation;

/// <summary>
/// The rest layout of the humanoid: each bone's parent and its offset from the parent joint, in
/// metres for a figure 1.80 m tall standing at the origin, facing +Z with +Y up and its left at -X.
/// Limbs hang straight down at rest, so every rotation in a pose is measured from that stance.
/// </summary>
public static class HumanSkeleton
{
    public const int BoneCount = 19;

    /// <summary>Height of the rest figure, top of the head to the soles.</summary>
    public const float RestHeight = 1.80f;

    private static readonly int[] s_parents =
    [
        -1, 0, 1, 2, 3,
        2, 5, 6,
        2, 8, 9,
        0, 11, 12, 13,
        0, 15, 16, 17,
    ];

    private static readonly Vector3[] s_offsets =
    [
        new(0, 0.96f, 0),
        new(0, 0.10f, 0),
        new(0, 0.18f, 0),
        new(0, 0.24f, 0),
        new(0, 0.08f, 0),
        new(-0.19f, 0.20f, 0),
        new(0, -0.28f, 0),
        new(0, -0.25f, 0),
        new(0.19f, 0.20f, 0),
        new(0, -0.28f, 0),
        new(0, -0.25f, 0),
        new(-0.095f, -0.04f, 0),
        new(0, -0.43f, 0),
        new(0, -0.42f, 0),
        new(0, -0.05f, 0.15f),
        new(0.095f, -0.04f, 0),
        new(0, -0.43f, 0),
        new(0, -0.42f, 0),
        new(0, -0.05f, 0.15f),
    ];

    /// <summary>The parent bone, or -1 for the hips.</summary>
    public static int Parent(HumanBone bone) => s_parents[(int)bone];

    /// <summary>Offset of the bone's joint from its parent's joint at rest.</summary>
    public static Vector3 RestOffset(HumanBone bone) => s_offsets[(int)bone];

    /// <summary>Length of the bone that ends at this joint (the distance from the parent joint).</summary>
    public static float SegmentLength(HumanBone bone) => s_offsets[(int)bone].Length();

    /// <summary>
    /// Forward kinematics: joint positions and rotations of a pose in figure space (metres), before
    /// any placement in the world.
    /// </summary>
    public static void Solve(HumanPose pose, Span<Vector3> positions, Span<Quaternion> rotations)
    {
        if (positions.Length < BoneCount || rotations.Length < BoneCount)
        {
            throw new ArgumentException("Buffers must hold one entry per bone.");
        }
        var local = pose.Rotations;
        positions[0] = s_offsets[0] + pose.HipsOffset;
        rotations[0] = local[0];
        for (int b = 1; b < BoneCount; b++)
        {
            int p = s_parents[b];
            positions[b] = positions[p] + Vector3.Transform(s_offsets[b], rotations[p]);
            rotations[b] = Quaternion.Normalize(rotations[p] * local[b]);
        }
    }
}
