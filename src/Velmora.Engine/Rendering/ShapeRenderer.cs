using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Draws a simple lit shape at its object (hurdles, starting blocks, markers), or, with a
/// <see cref="MeshKey"/>, a mesh the host builds itself from scene data (for example the track
/// surface), tinted by <see cref="Material"/>.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind Shape { get; set; } = ShapeKind.Box;

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Offset from the object in its local space.</summary>
    public Vector3 Offset { get; set; }

    public Material Material { get; set; } = new("Default", Color32.White);

    /// <summary>Names a host-built mesh instead of a primitive (for example "TrackSurface").</summary>
    public string? MeshKey { get; set; }

    protected override void OnEnable() => RenderRegistry.Of(Engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(Engine).Remove(this);

    protected override void OnDestroy() => RenderRegistry.Of(Engine).Remove(this);
}
