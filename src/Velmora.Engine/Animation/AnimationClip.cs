namespace Velmora.Engine.Animation;

/// <summary>
/// A clip computed in code: a function from the phase (0..1) to a pose. A held pose simply ignores
/// the phase.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly Action<float, HumanPose> _pose;

    public AnimationClip(string name, float length, bool loop, Action<float, HumanPose> pose)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(pose);
        this.Length = length > 0 ? length : 1f;
        IsLooping = loop;
        _pose = pose;
    }

    /// <summary>A still pose.</summary>
    public static AnimationClip Still(string name, Action<HumanPose> pose) =>
        new(name, 1f, true, (_, p) => pose(p));

    public float Length { get; }

    public override bool IsLooping { get; }

    public override float GetLength(Animator animator) => Length;

    public override void Sample(float normalizedTime, Animator animator, HumanPose into)
    {
        into.Reset();
        _pose(normalizedTime, into);
    }
}
