using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Game;

/// <summary>
/// A part of the track surface, painted with <see cref="material"/> (none: the default surface).
/// The stadium's track renderer above it shows the colour.
/// </summary>
public sealed class TrackMesh : Component
{
    private ItemMaterial? _material;

    public ItemMaterial? material
    {
        get => _material;
        set
        {
            _material = value;
            Paint();
        }
    }

    protected override void Awake() => Paint();

    private void Paint()
    {
        var track = GetComponentInParent<TrackRenderer>();
        if (track != null)
        {
            track.SurfaceColour = StadiumScenery.ColourOf(this);
        }
    }
}
