using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>A pointer event as a widget receives it. Positions are in canvas units unless named screen.</summary>
public sealed class UiPointerEvent
{
    internal UiPointerEvent(int pointerId, Vector2 screenPosition, Vector2 position)
    {
        this.pointerId = pointerId;
        this.screenPosition = screenPosition;
        this.position = position;
    }

    /// <summary><see cref="Velmora.Engine.Input.InputState.MouseId"/> for the mouse, 0 and up for touches.</summary>
    public int pointerId { get; }

    public bool isMouse => pointerId == Velmora.Engine.Input.InputState.MouseId;

    public Vector2 screenPosition { get; }

    /// <summary>Canvas units of the canvas the pointer went down on.</summary>
    public Vector2 position { get; }

    /// <summary>Where the pointer went down (canvas units).</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Movement since the last event of this pointer (canvas units).</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Wheel turn for scroll events (positive = away from the user).</summary>
    public float scrollDelta { get; internal set; }

    /// <summary>The widget the event was first aimed at (the one under the pointer).</summary>
    public Widget? hit { get; internal set; }
}
