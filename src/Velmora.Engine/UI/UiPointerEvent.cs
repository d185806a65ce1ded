using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>A pointer event as a widget receives it. Positions are in canvas units unless named screen.</summary>
public sealed class UiPointerEvent
{
    internal UiPointerEvent(int pointerId, Vector2 screenPosition, Vector2 position)
    {
        this.PointerId = pointerId;
        this.ScreenPosition = screenPosition;
        this.Position = position;
    }

    /// <summary><see cref="Velmora.Engine.Input.InputState.MouseId"/> for the mouse, 0 and up for touches.</summary>
    public int PointerId { get; }

    public bool IsMouse => PointerId == Velmora.Engine.Input.InputState.MouseId;

    public Vector2 ScreenPosition { get; }

    /// <summary>Canvas units of the canvas the pointer went down on.</summary>
    public Vector2 Position { get; }

    /// <summary>Where the pointer went down (canvas units).</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last event of this pointer (canvas units).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel turn for scroll events (positive = away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The widget the event was first aimed at (the one under the pointer).</summary>
    public Widget? Hit { get; internal set; }
}
