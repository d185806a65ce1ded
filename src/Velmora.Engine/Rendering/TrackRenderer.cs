using Velmora.Engine.UI;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Shows a stadium with a running track at its object: the host builds the track surface, its
/// markings and the stands from <see cref="Markings"/> and paints the surface in
/// <see cref="SurfaceColour"/>. Moving the object (a floating-origin shift) carries the stadium along.
/// </summary>
public sealed class TrackRenderer : Component
{
    private TrackMarkings? _markings;
    private Func<TrackMarkings>? _source;

    /// <summary>What is painted on the track; nothing is drawn without it.</summary>
    public TrackMarkings? Markings
    {
        get
        {
            if (_markings == null && _source != null)
            {
                var source = _source;
                _source = null;
                _markings = source();
            }
            return _markings;
        }
        set
        {
            _markings = value;
            _source = null;
        }
    }

    /// <summary>
    /// The markings are made by <paramref name="source"/> the first time they are asked for: by a
    /// host that draws. A run without a window never pays for them.
    /// </summary>
    public void MarkingsFrom(Func<TrackMarkings> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _markings = null;
        _source = source;
    }

    /// <summary>The colour of the track surface.</summary>
    public Color32 SurfaceColour { get; set; } = Color32.White;

    protected override void OnEnable() => RenderRegistry.Of(Engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(Engine).Remove(this);

    protected override void OnDestroy() => RenderRegistry.Of(Engine).Remove(this);
}
