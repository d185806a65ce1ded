namespace Velmora.Game;

/// <summary>
/// Every athletics discipline the game knows. The numbers are stored in save files and sent on the
/// wire, so they never change; new disciplines are appended at the end (which is why _60m is 27).
/// </summary>
public enum Discipline
{
    _100m = 0,
    _200m = 1,
    _400m = 2,
    _400mH = 3,
    _110mH = 4,
    _100mH = 5,
    _800m = 6,
    _4x100m = 7,
    _4x400m = 8,
    _2x2x400m = 9,
    _4x800m = 10,
    _4x200m = 11,
    _Medley_relay_1 = 12,
    _Medley_relay_2 = 13,
    _1500m = 14,
    _5000m = 15,
    _10000m = 16,
    _3000mSteepleChase = 17,
    _10000mSteepleChase = 18,
    LongJump = 19,
    TripleJump = 20,
    HighJump = 21,
    PoleVault = 22,
    ShotPut = 23,
    Discus = 24,
    Javelin = 25,
    Hammer = 26,
    _60m = 27,
}
