using Velmora.Engine.Animation;

namespace Velmora.Game;

/// <summary>A running motion with one arm held in a fixed gesture (reaching with or for the baton).</summary>
public sealed class ArmOverlayMotion : Motion
{
    private readonly Motion _run;
    private readonly Action<HumanPose> _arm;

    public ArmOverlayMotion(string name, Motion run, Action<HumanPose> arm)
        : base(name)
    {
        _run = run;
        _arm = arm;
    }

    public override bool IsLooping => _run.IsLooping;

    public override float GetLength(Animator animator) => _run.GetLength(animator);

    public override void Sample(float normalizedTime, Animator animator, HumanPose into)
    {
        _run.Sample(normalizedTime, animator, into);
        _arm(into);
    }
}
