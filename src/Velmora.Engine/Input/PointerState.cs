using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>A mouse or a touch as it stands in this frame.</summary>
public sealed class PointerState
{
    internal PointerState(int id) => this.Id = id;

    /// <summary><see cref="InputState.MouseId"/> for the mouse, 0 and up for touches.</summary>
    public int Id { get; }

    public bool IsMouse => Id == InputState.MouseId;

    /// <summary>Screen pixels from the top-left corner.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Pressed (touching, or the left mouse button held) at the end of the frame's events.</summary>
    public bool IsDown { get; internal set; }

    public bool WasPressed { get; internal set; }

    public bool WasReleased { get; internal set; }

    internal Vector2 LastFramePosition;
}
