namespace Velmora.Engine.Rendering;

/// <summary>
/// What a renderer has to draw, kept up to date by the components themselves as they are enabled
/// and disabled, so a host never walks the whole scene tree per frame.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = new();
    private readonly List<HumanFigure> _figures = new();
    private readonly List<ShapeRenderer> _shapes = new();
    private readonly List<TrackRenderer> _tracks = new();

    public static RenderRegistry Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var r = engine.Single<RenderRegistry>();
        if (r == null)
        {
            r = new RenderRegistry();
            engine.SetSingle(r);
        }
        return r;
    }

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<HumanFigure> Figures => _figures;

    public IReadOnlyList<ShapeRenderer> Shapes => _shapes;

    public IReadOnlyList<TrackRenderer> Tracks => _tracks;

    /// <summary>Incremented whenever the set of shapes changes (hosts rebuild cached batches on change).</summary>
    public int ShapeVersion { get; private set; }

    internal void Add(Camera c) => AddOnce(_cameras, c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(HumanFigure f) => AddOnce(_figures, f);

    internal void Remove(HumanFigure f) => _figures.Remove(f);

    internal void Add(TrackRenderer t) => AddOnce(_tracks, t);

    internal void Remove(TrackRenderer t) => _tracks.Remove(t);

    internal void Add(ShapeRenderer s)
    {
        AddOnce(_shapes, s);
        ShapeVersion++;
    }

    internal void Remove(ShapeRenderer s)
    {
        if (_shapes.Remove(s))
        {
            ShapeVersion++;
        }
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
