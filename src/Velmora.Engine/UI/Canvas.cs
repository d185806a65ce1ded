using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// The root of one widget tree, laid out at a reference resolution (1280 x 720 by default) and scaled
/// to the real screen (<see cref="Velmora.Engine.Input.InputState.screenSize"/>) by the geometric mean
/// of the width and height ratios (<see cref="matchWidthOrHeight"/> 0.5), so a layout keeps its shape
/// on any window. Canvases with a higher <see cref="sortOrder"/> are drawn over and hit before lower ones.
/// <para>
/// How a host draws: take <see cref="UiEventSystem.drawOrder"/>; for each <see cref="visible"/> canvas
/// walk <see cref="root"/> depth first, parents before children, skipping widgets whose
/// <see cref="Widget.visible"/> is off (and their subtrees). A <see cref="UiImage"/> is drawn as
/// <see cref="UiImage.screenFillRect"/> in <see cref="UiImage.drawColor"/> with its shape and outline;
/// a <see cref="UiText"/> as its text in <see cref="UiText.screenRect"/> at
/// <see cref="UiText.scaledFontSize"/> with its alignment, colour and caret; a widget with
/// <see cref="Widget.clipChildren"/> clips its descendants to its screen rectangle.
/// </para>
/// </summary>
public sealed class Canvas : Component
{
    private bool _dirty = true;
    private Vector2 _lastScreen;
    private bool _laying;

    public Canvas()
    {
        root = new Widget("root") { ownerCanvas = this };
    }

    /// <summary>The full-screen widget every other widget of this canvas hangs from.</summary>
    public Widget root { get; }

    public Vector2 referenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 scales by width alone, 1 by height alone, 0.5 by both equally.</summary>
    public float matchWidthOrHeight { get; set; } = 0.5f;

    public int sortOrder { get; set; }

    public UiTheme theme { get; set; } = UiTheme.Default;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in canvas units (the screen divided by the scale).</summary>
    public Vector2 size { get; private set; }

    /// <summary>Drawn and hit: the component is enabled on an active object and the root is shown.</summary>
    public bool visible => isActiveAndEnabled && root.visible;

    internal UiEventSystem? events { get; private set; }

    internal int registration { get; set; }

    /// <summary>Makes an object with a canvas in the running engine's active scene.</summary>
    public static Canvas Create(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>Adds a widget to the root.</summary>
    public T Add<T>(T widget) where T : Widget => root.Add(widget);

    public void SetLayoutDirty() => _dirty = true;

    /// <summary>Recomputes every rectangle if anything moved or the screen changed size.</summary>
    public void EnsureLayout()
    {
        if (_laying)
        {
            return;
        }
        var screen = gameObject?.engine.Input.screenSize ?? referenceResolution;
        if (screen != _lastScreen)
        {
            _lastScreen = screen;
            _dirty = true;
        }
        if (!_dirty)
        {
            return;
        }
        _dirty = false;
        _laying = true;
        try
        {
            float rw = referenceResolution.X > 0 ? referenceResolution.X : 1;
            float rh = referenceResolution.Y > 0 ? referenceResolution.Y : 1;
            float sw = MathF.Max(1, screen.X), sh = MathF.Max(1, screen.Y);
            float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            float logScale = (1 - m) * MathF.Log2(sw / rw) + m * MathF.Log2(sh / rh);
            scaleFactor = MathF.Pow(2, logScale);
            size = new Vector2(sw / scaleFactor, sh / scaleFactor);
            Widget.LayoutTree(root, new UiRect(0, 0, size.X, size.Y));
        }
        finally
        {
            _laying = false;
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        EnsureLayout();
        return screenPoint / scaleFactor;
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        EnsureLayout();
        return canvasPoint * scaleFactor;
    }

    /// <summary>The top-most shown widget under a screen point that stops rays, or null.</summary>
    public Widget? HitTest(Vector2 screenPoint)
    {
        if (!visible)
        {
            return null;
        }
        return Widget.HitTest(root, ScreenToCanvas(screenPoint));
    }

    protected override void OnEnable()
    {
        events = UiEventSystem.Of(engine);
        events.Register(this);
        _dirty = true;
    }

    protected override void OnDisable() => events?.Unregister(this);

    protected override void Update()
    {
        events ??= UiEventSystem.Of(engine);
        events.Process();
        Widget.UpdateTree(root, engine.Time.unscaledDeltaTime);
    }

    protected override void LateUpdate() => EnsureLayout();
}
