namespace Velmora.Engine.Input;

public enum InputBindingKind
{
    Key = 0,
    GamepadButton = 1,

    /// <summary>An axis past a threshold counts as pressed (the sign of the threshold picks the side).</summary>
    GamepadAxis = 2,

    /// <summary>Any pointer (mouse button or touch) pressed anywhere.</summary>
    Pointer = 3,
}
