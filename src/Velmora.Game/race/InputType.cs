namespace Velmora.Game;

/// <summary>The byte that opens every input message.</summary>
public enum InputType : byte
{
    Tap = 0,
    Marks = 1,
    Set = 2,
    SetPace = 3,
    Dip = 4,
    RunOff = 5,
    Exchange = 6,
    FirstTap = 7,
    FieldActionHold = 8,
    FieldActionRelease = 9,
    Hurdle = 10,
}
