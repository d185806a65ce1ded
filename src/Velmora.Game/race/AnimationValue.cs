namespace Velmora.Game;

/// <summary>Animator state names of an athlete; other devices receive them by name.</summary>
public enum AnimationValue
{
    _Stand = 0,
    _ToMarks = 1,
    _ToSet = 2,
    _DriveOut = 3,
    _Sprint = 4,
    _Travel = 5,
    _DistanceRun = 6,
    _Dip = 7,
    _Jog = 8,
    _Hurdle = 9,
    _Left_Batton_Pass = 10,
    _Right_Batton_Pass = 11,
    _Left_Batton_Receive_4x100m = 12,
    _Right_Batton_Receive4x100m = 13,
    _Batton_Receive_4x400m = 14,
    _4x400mIdle = 15,
    _ThreePointStart = 16,
    _DistanceMarks = 17,
    _TakeOff = 18,
    _TakeOffLanding = 19,
}
