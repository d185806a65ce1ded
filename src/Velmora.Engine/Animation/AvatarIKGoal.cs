/*
 * Selects one of two hands by number, left 0, right 1.
 */
namespace Velmora.Engine.Animation;

public enum AvatarIKGoal
{
    LeftHand = 0,
    RightHand = 1,
}
