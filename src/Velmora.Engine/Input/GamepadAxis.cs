namespace Velmora.Engine.Input;

/// <summary>Analogue gamepad axes: sticks from -1 to 1 (y down is positive), triggers from 0 to 1.</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
