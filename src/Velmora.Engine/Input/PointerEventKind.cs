namespace Velmora.Engine.Input;

public enum PointerEventKind
{
    Down = 0,
    Move = 1,
    Up = 2,

    /// <summary>The system took the pointer away (focus lost): no click may come of it.</summary>
    Cancel = 3,
}
