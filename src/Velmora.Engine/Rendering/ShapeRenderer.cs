using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Draws a simple lit shape at its object (hurdles, starting blocks, markers), or, with a
/// <see cref="meshKey"/>, a mesh the host builds itself from scene data (for example the track
/// surface), tinted by <see cref="material"/>.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind shape { get; set; } = ShapeKind.Box;

    public Vector3 size { get; set; } = Vector3.One;

    /// <summary>Offset from the object in its local space.</summary>
    public Vector3 offset { get; set; }

    public Material material { get; set; } = new("Default", Color32.White);

    /// <summary>Names a host-built mesh instead of a primitive (for example "TrackSurface").</summary>
    public string? meshKey { get; set; }

    protected override void OnEnable() => RenderRegistry.Of(engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(engine).Remove(this);

    protected override void OnDestroy() => RenderRegistry.Of(engine).Remove(this);
}
