using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// A rectangle in a canvas's widget tree. Its place is given as in most engine UI kits: anchors pick
/// two points of the parent rectangle (0,0 = top-left, 1,1 = bottom-right), offsets move this
/// rectangle's corners from those points, in canvas units (the canvas's reference resolution);
/// the pivot is the point that <see cref="AnchoredPosition"/> places and that resizing keeps still.
/// A plain widget draws nothing; it groups, places and hit-tests its children. Children are drawn
/// after (over) their parent and later siblings over earlier ones.
/// </summary>
public class Widget
{
    private readonly List<Widget> _children = new();
    private Vector2 _anchorMin = Vector2.Zero;
    private Vector2 _anchorMax = Vector2.One;
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _offsetMin;
    private Vector2 _offsetMax;
    private bool _visible = true;
    private bool _interactable = true;
    private float _preferredWidth = -1;
    private float _preferredHeight = -1;
    private bool _ignoreLayout;
    internal Canvas? OwnerCanvas;
    internal UiRect ComputedRect;
    internal int PressCount;

    public Widget(string name = "")
    {
        this.Name = name;
    }

    public string Name { get; set; }

    public virtual WidgetKind Kind => WidgetKind.Container;

    public Widget? Parent { get; private set; }

    public IReadOnlyList<Widget> Children => _children;

    /// <summary>Free slot for the owner (a screen keeps its record here, for instance).</summary>
    public object? UserData { get; set; }

    /// <summary>The canvas this widget's tree hangs from, or null while detached.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var w = this; w != null; w = w.Parent)
            {
                if (w.OwnerCanvas != null)
                {
                    return w.OwnerCanvas;
                }
            }
            return null;
        }
    }

    public UiTheme Theme => Canvas?.Theme ?? UiTheme.Default;

    // ---- placement -------------------------------------------------------------------------

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetField(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetField(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetField(ref _pivot, value);
    }

    /// <summary>Top-left corner relative to the anchor point <see cref="AnchorMin"/>.</summary>
    public Vector2 OffsetMin
    {
        get => _offsetMin;
        set => SetField(ref _offsetMin, value);
    }

    /// <summary>Bottom-right corner relative to the anchor point <see cref="AnchorMax"/>.</summary>
    public Vector2 OffsetMax
    {
        get => _offsetMax;
        set => SetField(ref _offsetMax, value);
    }

    /// <summary>Size beyond the anchors' span (the full size when both anchors are one point).</summary>
    public Vector2 SizeDelta
    {
        get => _offsetMax - _offsetMin;
        set
        {
            var pos = AnchoredPosition;
            _offsetMin = pos - value * _pivot;
            _offsetMax = pos + value * (Vector2.One - _pivot);
            MarkDirty();
        }
    }

    /// <summary>Where the pivot sits, relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _offsetMin + SizeDelta * _pivot;
        set
        {
            var size = SizeDelta;
            _offsetMin = value - size * _pivot;
            _offsetMax = _offsetMin + size;
            MarkDirty();
        }
    }

    /// <summary>Width a layout group gives this widget (-1: its own width).</summary>
    public float PreferredWidth
    {
        get => _preferredWidth;
        set => SetField(ref _preferredWidth, value);
    }

    /// <summary>Height a layout group gives this widget (-1: its own height).</summary>
    public float PreferredHeight
    {
        get => _preferredHeight;
        set => SetField(ref _preferredHeight, value);
    }

    /// <summary>Layout groups leave this child where it is.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => SetField(ref _ignoreLayout, value);
    }

    public float LayoutWidth => _preferredWidth >= 0 ? _preferredWidth : SizeDelta.X;

    public float LayoutHeight => _preferredHeight >= 0 ? _preferredHeight : SizeDelta.Y;

    /// <summary>The rectangle in canvas units (layout is brought up to date first).</summary>
    public UiRect Rect
    {
        get
        {
            var c = Canvas;
            if (c != null)
            {
                c.EnsureLayout();
                return ComputedRect;
            }
            return ComputeRect(Parent?.Rect ?? default);
        }
    }

    /// <summary>The rectangle in screen pixels, as a host draws it.</summary>
    public UiRect ScreenRect => Rect.Scaled(Canvas?.ScaleFactor ?? 1f);

    // ---- visibility and interaction --------------------------------------------------------

    /// <summary>Shown (the widget's own switch; hidden parents hide it too).</summary>
    public bool Visible
    {
        get => _visible;
        set => SetField(ref _visible, value);
    }

    public bool VisibleInHierarchy
    {
        get
        {
            for (var w = this; w != null; w = w.Parent)
            {
                if (!w._visible)
                {
                    return false;
                }
                if (w.OwnerCanvas != null)
                {
                    return w.OwnerCanvas.Visible;
                }
            }
            return true;
        }
    }

    /// <summary>Takes presses, drags and keys (hidden or not); a non-interactable parent disables its children.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool InteractableInHierarchy
    {
        get
        {
            for (var w = this; w != null; w = w.Parent)
            {
                if (!w._interactable)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Stops pointer rays: what lies under it in the tree or on lower canvases gets nothing.</summary>
    public virtual bool RaycastTarget { get; set; }

    /// <summary>Children are drawn and hit only inside this rectangle (scroll and page views).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>The way back from this part of a screen (Esc, the pad's B), or null.</summary>
    public Action? CancelAction { get; set; }

    /// <summary>A mouse pointer rests over this widget (or one of its children).</summary>
    public bool Hovered { get; internal set; }

    /// <summary>At least one pointer holds this widget down.</summary>
    public bool Pressed => PressCount > 0;

    public void Show() => Visible = true;

    public void Hide() => Visible = false;

    // ---- tree ------------------------------------------------------------------------------

    /// <summary>Adds a child at the end (drawn on top of its siblings) and returns it.</summary>
    public T Add<T>(T child) where T : Widget => Insert(_children.Count, child);

    public T Insert<T>(int index, T child) where T : Widget
    {
        ArgumentNullException.ThrowIfNull(child);
        for (var w = this; w != null; w = w.Parent)
        {
            if (ReferenceEquals(w, child))
            {
                throw new InvalidOperationException("A widget cannot become a child of itself or of its own children.");
            }
        }
        child.Parent?.Remove(child);
        index = Math.Clamp(index, 0, _children.Count);
        _children.Insert(index, child);
        child.Parent = this;
        MarkDirty();
        return child;
    }

    public bool Remove(Widget child)
    {
        var owner = Canvas;
        if (!_children.Remove(child))
        {
            return false;
        }
        child.Parent = null;
        MarkDirty();
        owner?.Events?.Forget(child);
        return true;
    }

    /// <summary>Takes this widget out of its parent (it may be added again elsewhere).</summary>
    public void RemoveFromParent() => Parent?.Remove(this);

    public void ClearChildren()
    {
        foreach (var c in _children.ToArray())
        {
            Remove(c);
        }
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var p = Parent;
        if (p == null)
        {
            return;
        }
        p._children.Remove(this);
        p._children.Insert(Math.Clamp(index, 0, p._children.Count), this);
        MarkDirty();
    }

    /// <summary>Draws this widget over its siblings.</summary>
    public void BringToFront() => SetSiblingIndex(int.MaxValue);

    /// <summary>The first descendant (or this widget) of that name, depth first.</summary>
    public Widget? Find(string widgetName)
    {
        if (Name == widgetName)
        {
            return this;
        }
        foreach (var c in _children)
        {
            var hit = c.Find(widgetName);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    public T? Find<T>(string widgetName) where T : Widget => Find(widgetName) as T;

    /// <summary>This widget and every descendant, parents before children.</summary>
    public IEnumerable<Widget> DescendantsAndSelf()
    {
        yield return this;
        foreach (var c in _children)
        {
            foreach (var d in c.DescendantsAndSelf())
            {
                yield return d;
            }
        }
    }

    public bool IsChildOf(Widget ancestor)
    {
        for (var w = Parent; w != null; w = w.Parent)
        {
            if (ReferenceEquals(w, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    // ---- pointer events --------------------------------------------------------------------

    public event Action<UiPointerEvent>? PointerDown;

    public event Action<UiPointerEvent>? PointerUp;

    /// <summary>Down and up on this widget without a drag taking the pointer in between.</summary>
    public event Action<UiPointerEvent>? Clicked;

    public event Action<UiPointerEvent>? BeginDrag;

    public event Action<UiPointerEvent>? Dragged;

    public event Action<UiPointerEvent>? EndDrag;

    public event Action<UiPointerEvent>? Scrolled;

    /// <summary>Takes presses (down, up, click): a press goes to the nearest such widget up from the one hit.</summary>
    protected internal virtual bool HandlesPress => PointerDown != null || PointerUp != null || Clicked != null;

    /// <summary>Takes drags: once a pointer moves past the threshold, the nearest such widget that accepts the direction takes it.</summary>
    protected internal virtual bool HandlesDrag => BeginDrag != null || Dragged != null || EndDrag != null;

    /// <summary>Drags from the first touch, without waiting for the threshold (slider knobs).</summary>
    protected internal virtual bool DragsImmediately => false;

    protected internal virtual bool HandlesScroll => Scrolled != null;

    /// <summary>Whether a drag that has moved by <paramref name="moved"/> is this widget's (a vertical list takes vertical drags only).</summary>
    protected internal virtual bool AcceptsDrag(Vector2 moved) => true;

    /// <summary>Takes keyboard focus when pressed (text fields).</summary>
    protected internal virtual bool Focusable => false;

    protected internal virtual void OnPointerDown(UiPointerEvent e) => PointerDown?.Invoke(e);

    protected internal virtual void OnPointerUp(UiPointerEvent e) => PointerUp?.Invoke(e);

    protected internal virtual void OnClick(UiPointerEvent e) => Clicked?.Invoke(e);

    protected internal virtual void OnBeginDrag(UiPointerEvent e) => BeginDrag?.Invoke(e);

    protected internal virtual void OnDrag(UiPointerEvent e) => Dragged?.Invoke(e);

    protected internal virtual void OnEndDrag(UiPointerEvent e) => EndDrag?.Invoke(e);

    protected internal virtual void OnScroll(UiPointerEvent e) => Scrolled?.Invoke(e);

    protected internal virtual void OnFocusChanged(bool focused)
    {
    }

    /// <summary>Called every frame while visible, with the unscaled frame time (UI runs while the game is paused).</summary>
    protected internal virtual void OnUpdate(float deltaTime)
    {
    }

    // ---- layout ----------------------------------------------------------------------------

    /// <summary>Before this widget's rectangle is computed: groups that fit their content size themselves here.</summary>
    protected internal virtual void PreLayout()
    {
    }

    /// <summary>After this widget's rectangle is computed: groups place their children here.</summary>
    protected internal virtual void ArrangeChildren()
    {
    }

    /// <summary>Sets placement during layout without asking for another layout pass.</summary>
    protected internal void SetLayout(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newOffsetMin, Vector2 newOffsetMax)
    {
        _anchorMin = newAnchorMin;
        _anchorMax = newAnchorMax;
        _offsetMin = newOffsetMin;
        _offsetMax = newOffsetMax;
    }

    /// <summary>Places the child at a rectangle given relative to this widget's top-left, during layout.</summary>
    protected static void PlaceChild(Widget child, float x, float y, float width, float height) =>
        child.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(x + width, y + height));

    /// <summary>Resizes during layout keeping the top-left edge where it is.</summary>
    protected void SetSizeDuringLayout(float? width, float? height)
    {
        if (width.HasValue)
        {
            _offsetMax.X = _offsetMin.X + width.Value - (_anchorMax.X - _anchorMin.X) * ParentSize().X;
        }
        if (height.HasValue)
        {
            _offsetMax.Y = _offsetMin.Y + height.Value - (_anchorMax.Y - _anchorMin.Y) * ParentSize().Y;
        }
    }

    private Vector2 ParentSize() => Parent?.ComputedRect.Size ?? Vector2.Zero;

    internal UiRect ComputeRect(UiRect parentRect)
    {
        var ps = parentRect.Size;
        var min = parentRect.Position + ps * _anchorMin + _offsetMin;
        var max = parentRect.Position + ps * _anchorMax + _offsetMax;
        return UiRect.FromMinMax(min, Vector2.Max(min, max));
    }

    internal static void LayoutTree(Widget w, UiRect parentRect)
    {
        w.PreLayout();
        w.ComputedRect = w.ComputeRect(parentRect);
        w.ArrangeChildren();
        foreach (var c in w._children)
        {
            if (c._visible)
            {
                LayoutTree(c, w.ComputedRect);
            }
        }
    }

    internal static Widget? HitTest(Widget w, Vector2 p)
    {
        if (!w._visible)
        {
            return null;
        }
        bool inside = w.ComputedRect.Contains(p);
        if (w.ClipChildren && !inside)
        {
            return null;
        }
        for (int i = w._children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(w._children[i], p);
            if (hit != null)
            {
                return hit;
            }
        }
        return inside && w.RaycastTarget ? w : null;
    }

    internal static void UpdateTree(Widget w, float dt)
    {
        if (!w._visible)
        {
            return;
        }
        try
        {
            w.OnUpdate(dt);
        }
        catch (Exception ex)
        {
            Log.Error(ex, "widget " + w.Name + " update");
        }
        for (int i = 0; i < w._children.Count; i++)
        {
            UpdateTree(w._children[i], dt);
        }
    }

    /// <summary>Asks the canvas for a new layout pass before the next hit test or draw.</summary>
    protected void MarkDirty() => Canvas?.SetLayoutDirty();

    private void SetField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        MarkDirty();
    }

    public override string ToString() => GetType().Name + " '" + Name + "'";
}
