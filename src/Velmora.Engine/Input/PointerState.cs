using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>A mouse or a touch as it stands in this frame.</summary>
public sealed class PointerState
{
    internal PointerState(int id) => this.id = id;

    /// <summary><see cref="InputState.MouseId"/> for the mouse, 0 and up for touches.</summary>
    public int id { get; }

    public bool isMouse => id == InputState.MouseId;

    /// <summary>Screen pixels from the top-left corner.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Pressed (touching, or the left mouse button held) at the end of the frame's events.</summary>
    public bool isDown { get; internal set; }

    public bool wasPressed { get; internal set; }

    public bool wasReleased { get; internal set; }

    internal Vector2 lastFramePosition;
}
