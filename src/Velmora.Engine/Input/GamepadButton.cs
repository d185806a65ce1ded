namespace Velmora.Engine.Input;

/// <summary>Gamepad buttons by position, so bindings read the same on every make of pad.</summary>
public enum GamepadButton
{
    /// <summary>The lower face button (A on most pads).</summary>
    FaceDown = 0,

    /// <summary>The right face button (B).</summary>
    FaceRight,

    /// <summary>The left face button (X).</summary>
    FaceLeft,

    /// <summary>The upper face button (Y).</summary>
    FaceUp,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Select,
    Start,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
