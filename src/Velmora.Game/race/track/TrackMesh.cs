using Velmora.Engine;

namespace Velmora.Game;

/// <summary>A part of the track surface; the renderer paints it with <see cref="material"/> (none: its own colour).</summary>
public sealed class TrackMesh : Component
{
    public ItemMaterial? material;
}
