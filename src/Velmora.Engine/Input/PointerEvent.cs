using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>One pointer change, in screen pixels from the top-left corner.</summary>
public readonly record struct PointerEvent(int pointerId, PointerEventKind kind, Vector2 position)
{
    public bool isMouse => pointerId == InputState.MouseId;
}
