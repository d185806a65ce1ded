using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>One pointer change, in screen pixels from the top-left corner.</summary>
public readonly record struct PointerEvent(int PointerId, PointerEventKind Kind, Vector2 Position)
{
    public bool IsMouse => PointerId == InputState.MouseId;
}
