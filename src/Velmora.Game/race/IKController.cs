using Velmora.Engine;
using Velmora.Engine.Animation;

namespace Velmora.Game;

/// <summary>
/// Places the athlete's hands and gaze on targets by inverse kinematics, on top of the animation:
/// each hand is pulled to its target (and its elbow to its hint) by its weight; the head and body
/// turn to the look object.
/// </summary>
public sealed class IKController : Component
{
    public bool ikActive;
    public Transform? rightHandTarget;
    public Transform? leftHandTarget;
    public Transform? rightHandHint;
    public Transform? leftHandHint;
    public Transform? lookObj;
    public float rightHandWeight;
    public float leftHandWeight;
    public float rightHandHintWeight;
    public float leftHandHintWeight;
    public float lookWeight;
    public float bodyLookWeight;
    public float headLookWeight;
    public float eyesLookWeight;

    public Animator? animator;

    public void ResetWeights()
    {
        rightHandWeight = leftHandWeight = rightHandHintWeight = leftHandHintWeight = 0f;
        lookWeight = bodyLookWeight = headLookWeight = eyesLookWeight = 0f;
    }

    public void ResetRightWeights()
    {
        rightHandWeight = rightHandHintWeight = 0f;
        rightHandTarget = null;
        rightHandHint = null;
    }

    public void ResetLeftWeights()
    {
        leftHandWeight = leftHandHintWeight = 0f;
        leftHandTarget = null;
        leftHandHint = null;
    }

    protected override void Start() => animator ??= GetComponent<Animate>()?.animator ?? GetComponentInChildren<Animator>();

    /// <summary>Hands the targets to the animator; it applies them when the pose is placed in the world.</summary>
    protected override void LateUpdate()
    {
        var a = animator;
        if (a == null || !Engine.ComputesPoses)
        {
            // Without a pose there is nothing to reach with.
            return;
        }
        if (!ikActive)
        {
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            a.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0f);
            a.SetIKRotationWeight(AvatarIKGoal.LeftHand, 0f);
            a.SetLookAtWeight(0f);
            return;
        }
        if (lookObj != null)
        {
            a.SetLookAtWeight(lookWeight, bodyLookWeight, headLookWeight);
            a.SetLookAtPosition(lookObj.Position);
        }
        else
        {
            a.SetLookAtWeight(0f);
        }
        Hand(a, AvatarIKGoal.RightHand, rightHandTarget, rightHandHint, rightHandWeight, rightHandHintWeight);
        Hand(a, AvatarIKGoal.LeftHand, leftHandTarget, leftHandHint, leftHandWeight, leftHandHintWeight);
    }

    private static void Hand(Animator a, AvatarIKGoal goal, Transform? target, Transform? hint, float weight, float hintWeight)
    {
        if (target == null)
        {
            a.SetIKPositionWeight(goal, 0f);
            a.SetIKRotationWeight(goal, 0f);
            a.SetIKHintPositionWeight(goal, 0f);
            return;
        }
        a.SetIKPositionWeight(goal, weight);
        a.SetIKRotationWeight(goal, weight);
        a.SetIKPosition(goal, target.Position);
        a.SetIKRotation(goal, target.Rotation);
        if (hint != null)
        {
            a.SetIKHintPositionWeight(goal, hintWeight);
            a.SetIKHintPosition(goal, hint.Position);
        }
        else
        {
            a.SetIKHintPositionWeight(goal, 0f);
        }
    }
}
