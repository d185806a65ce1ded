using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// The root of one widget tree, laid out at a reference resolution (1280 x 720 by default) and scaled
/// to the real screen (<see cref="Velmora.Engine.Input.InputState.ScreenSize"/>) by the geometric mean
/// of the width and height ratios (<see cref="MatchWidthOrHeight"/> 0.5), so a layout keeps its shape
/// on any window. Canvases with a higher <see cref="SortOrder"/> are drawn over and hit before lower ones.
/// <para>
/// How a host draws: take <see cref="UiEventSystem.DrawOrder"/>; for each <see cref="Visible"/> canvas
/// walk <see cref="Root"/> depth first, parents before children, skipping widgets whose
/// <see cref="Widget.Visible"/> is off (and their subtrees). A <see cref="UiImage"/> is drawn as
/// <see cref="UiImage.ScreenFillRect"/> in <see cref="UiImage.DrawColor"/> with its shape and outline;
/// a <see cref="UiText"/> as its text in <see cref="UiText.screenRect"/> at
/// <see cref="UiText.ScaledFontSize"/> with its alignment, colour and caret; a widget with
/// <see cref="Widget.ClipChildren"/> clips its descendants to its screen rectangle.
/// </para>
/// </summary>
public sealed class Canvas : Component
{
    private bool _dirty = true;
    private Vector2 _lastScreen;
    private bool _laying;

    public Canvas()
    {
        Root = new Widget("root") { OwnerCanvas = this };
    }

    /// <summary>The full-screen widget every other widget of this canvas hangs from.</summary>
    public Widget Root { get; }

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 scales by width alone, 1 by height alone, 0.5 by both equally.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder { get; set; }

    /// <summary>Keyboard and gamepad focus navigation works on this canvas (menus ask for it; a race screen does not).</summary>
    public bool Navigable { get; set; }

    public UiTheme Theme { get; set; } = UiTheme.Default;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in canvas units (the screen divided by the scale).</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Drawn and hit: the component is enabled on an active object and the root is shown.</summary>
    public bool Visible => IsActiveAndEnabled && Root.Visible;

    internal UiEventSystem? Events { get; private set; }

    internal int Registration { get; set; }

    /// <summary>Makes an object with a canvas in the running engine's active scene.</summary>
    public static Canvas Create(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>Adds a widget to the root.</summary>
    public T Add<T>(T widget) where T : Widget => Root.Add(widget);

    public void SetLayoutDirty() => _dirty = true;

    /// <summary>Recomputes every rectangle if anything moved or the screen changed size.</summary>
    public void EnsureLayout()
    {
        if (_laying)
        {
            return;
        }
        var screen = GameObject?.Engine.Input.ScreenSize ?? ReferenceResolution;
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
            float rw = ReferenceResolution.X > 0 ? ReferenceResolution.X : 1;
            float rh = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 1;
            float sw = MathF.Max(1, screen.X), sh = MathF.Max(1, screen.Y);
            float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            float logScale = (1 - m) * MathF.Log2(sw / rw) + m * MathF.Log2(sh / rh);
            ScaleFactor = MathF.Pow(2, logScale);
            Size = new Vector2(sw / ScaleFactor, sh / ScaleFactor);
            Widget.LayoutTree(Root, new UiRect(0, 0, Size.X, Size.Y));
        }
        finally
        {
            _laying = false;
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        EnsureLayout();
        return screenPoint / ScaleFactor;
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        EnsureLayout();
        return canvasPoint * ScaleFactor;
    }

    /// <summary>The top-most shown widget under a screen point that stops rays, or null.</summary>
    public Widget? HitTest(Vector2 screenPoint)
    {
        if (!Visible)
        {
            return null;
        }
        return Widget.HitTest(Root, ScreenToCanvas(screenPoint));
    }

    protected override void OnEnable()
    {
        Events = UiEventSystem.Of(Engine);
        Events.Register(this);
        _dirty = true;
    }

    protected override void OnDisable() => Events?.Unregister(this);

    protected override void Update()
    {
        Events ??= UiEventSystem.Of(Engine);
        Events.Process();
        Widget.UpdateTree(Root, Engine.Time.UnscaledDeltaTime);
    }

    protected override void LateUpdate() => EnsureLayout();
}
