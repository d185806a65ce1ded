using System.Numerics;
using Velmora.Engine.Input;

namespace Velmora.Engine.UI;

/// <summary>
/// Turns the frame's pointer events into widget events, per pointer, so several fingers can hold
/// several widgets at once. A press goes to the nearest widget up from the one hit that takes
/// presses; once a pointer has moved past <see cref="dragThreshold"/> the nearest widget that takes
/// drags in that direction gets the drag, and a press it took from another widget ends without a
/// click. Keyboard focus (text fields) lives here too. One per engine; canvases drive it once a frame.
/// </summary>
public sealed class UiEventSystem
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<int, Track> _tracks = new();
    private readonly List<Widget> _hoverChain = new();
    private readonly List<Canvas> _hitOrder = new();
    private long _lastFrame = -1;
    private int _registrations;

    private sealed class Track
    {
        public Canvas canvas = null!;
        public Widget? hit;
        public Widget? press;
        public Widget? drag;
        public bool dragging;
        public bool pressEnded;
        public Vector2 downPosition;
        public Vector2 lastPosition;
    }

    private UiEventSystem(GameEngine engine) => _engine = engine;

    /// <summary>The event system of an engine (made on first use).</summary>
    public static UiEventSystem Of(GameEngine engine)
    {
        var s = engine.Single<UiEventSystem>();
        if (s == null)
        {
            s = new UiEventSystem(engine);
            engine.SetSingle(s);
        }
        return s;
    }

    /// <summary>Canvas units a pointer must move before a drag starts.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>The widget that gets the keyboard (a text field), or null.</summary>
    public Widget? focused { get; private set; }

    /// <summary>Registered canvases, lowest sort order first: the order a host draws them in.</summary>
    public IReadOnlyList<Canvas> drawOrder => _canvases;

    /// <summary>Whether a pointer is held on a widget (a touch that went down on the UI, not the game).</summary>
    public bool IsPointerOnUi(int pointerId) => _tracks.TryGetValue(pointerId, out var t) && t.hit != null;

    /// <summary>The widget a held pointer pressed, or null.</summary>
    public Widget? PressedBy(int pointerId) => _tracks.TryGetValue(pointerId, out var t) ? t.press : null;

    /// <summary>The top-most widget under a screen point over all shown canvases.</summary>
    public Widget? HitTest(Vector2 screenPoint) => HitTest(screenPoint, out _);

    public void Focus(Widget? widget)
    {
        if (ReferenceEquals(widget, focused))
        {
            return;
        }
        var old = focused;
        focused = widget;
        if (old != null)
        {
            Safe(() => old.OnFocusChanged(false), old, "focus");
        }
        if (widget != null)
        {
            Safe(() => widget.OnFocusChanged(true), widget, "focus");
        }
    }

    /// <summary>Handles this frame's pointer events (once per frame however often it is called).</summary>
    public void Process()
    {
        long frame = _engine.Time.frameCount;
        if (frame == _lastFrame)
        {
            return;
        }
        _lastFrame = frame;
        var input = _engine.Input;
        foreach (var e in input.pointerEvents)
        {
            switch (e.kind)
            {
                case PointerEventKind.Down:
                    Down(e);
                    break;
                case PointerEventKind.Move:
                    Move(e);
                    break;
                case PointerEventKind.Up:
                    Up(e, true);
                    break;
                default:
                    Up(e, false);
                    break;
            }
        }
        if (input.scrollDelta != 0)
        {
            Scroll(input.mousePosition, input.scrollDelta);
        }
        var mouse = input.GetPointer(InputState.MouseId);
        UpdateHover(mouse?.position);
        if (focused != null && !focused.visibleInHierarchy)
        {
            Focus(null);
        }
    }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c))
        {
            return;
        }
        c.registration = ++_registrations;
        _canvases.Add(c);
        SortCanvases();
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        foreach (var id in _tracks.Where(kv => kv.Value.canvas == c).Select(kv => kv.Key).ToList())
        {
            _tracks.Remove(id);
        }
        if (focused?.canvas == c)
        {
            Focus(null);
        }
    }

    /// <summary>A widget left its tree: no press, drag, hover or focus may keep pointing at it.</summary>
    internal void Forget(Widget removed)
    {
        bool Gone(Widget? w) => w != null && (ReferenceEquals(w, removed) || w.IsChildOf(removed));
        foreach (var t in _tracks.Values)
        {
            if (Gone(t.press))
            {
                t.press!.pressCount = 0;
                t.press = null;
            }
            if (Gone(t.drag))
            {
                t.drag = null;
                t.dragging = false;
            }
            if (Gone(t.hit))
            {
                t.hit = null;
            }
        }
        foreach (var w in _hoverChain.Where(w => Gone(w)).ToList())
        {
            w.hovered = false;
            _hoverChain.Remove(w);
        }
        if (Gone(focused))
        {
            Focus(null);
        }
    }

    private void SortCanvases() => _canvases.Sort(static (a, b) => a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.registration.CompareTo(b.registration));

    private Widget? HitTest(Vector2 screenPoint, out Canvas? canvas)
    {
        SortCanvases();
        _hitOrder.Clear();
        _hitOrder.AddRange(_canvases);
        for (int i = _hitOrder.Count - 1; i >= 0; i--)
        {
            var c = _hitOrder[i];
            if (!c.visible)
            {
                continue;
            }
            var hit = c.HitTest(screenPoint);
            if (hit != null)
            {
                canvas = c;
                return hit;
            }
        }
        canvas = null;
        return null;
    }

    private static Widget? Up(Widget? from, Func<Widget, bool> test)
    {
        for (var w = from; w != null; w = w.parent)
        {
            if (test(w))
            {
                return w;
            }
        }
        return null;
    }

    private UiPointerEvent Event(Track t, PointerEvent e)
    {
        var p = t.canvas.ScreenToCanvas(e.position);
        var ev = new UiPointerEvent(e.pointerId, e.position, p)
        {
            pressPosition = t.downPosition,
            delta = p - t.lastPosition,
            hit = t.hit,
        };
        t.lastPosition = p;
        return ev;
    }

    private void Down(PointerEvent e)
    {
        if (_tracks.ContainsKey(e.pointerId))
        {
            Up(e with { kind = PointerEventKind.Cancel }, false);
        }
        var hit = HitTest(e.position, out var canvas);
        if (hit == null || canvas == null)
        {
            Focus(null);
            return;
        }
        var p = canvas.ScreenToCanvas(e.position);
        var t = new Track { canvas = canvas, hit = hit, downPosition = p, lastPosition = p };
        _tracks[e.pointerId] = t;
        var pressTarget = Up(hit, static w => w.handlesPress);
        if (pressTarget != null && pressTarget.interactableInHierarchy)
        {
            t.press = pressTarget;
        }
        if (t.press != null && t.press.focusable)
        {
            Focus(t.press);
        }
        else
        {
            Focus(null);
        }
        var ev = Event(t, e);
        if (t.press != null)
        {
            var target = t.press;
            target.pressCount++;
            Safe(() => target.OnPointerDown(ev), target, "pointer down");
            if (target.handlesDrag && target.dragsImmediately)
            {
                t.drag = target;
                t.dragging = true;
                Safe(() => target.OnBeginDrag(ev), target, "begin drag");
            }
        }
    }

    private void Move(PointerEvent e)
    {
        if (!_tracks.TryGetValue(e.pointerId, out var t))
        {
            return;
        }
        var ev = Event(t, e);
        if (!t.dragging)
        {
            var moved = ev.position - t.downPosition;
            if (moved.Length() < dragThreshold)
            {
                return;
            }
            var dragTarget = Up(t.hit, w => w.handlesDrag && w.interactableInHierarchy && w.AcceptsDrag(moved));
            if (dragTarget == null)
            {
                return;
            }
            t.drag = dragTarget;
            t.dragging = true;
            if (t.press != null && !ReferenceEquals(t.press, dragTarget))
            {
                EndPress(t, ev);
            }
            Safe(() => dragTarget.OnBeginDrag(ev), dragTarget, "begin drag");
        }
        var d = t.drag;
        if (d != null)
        {
            Safe(() => d.OnDrag(ev), d, "drag");
        }
    }

    private void Up(PointerEvent e, bool mayClick)
    {
        if (!_tracks.Remove(e.pointerId, out var t))
        {
            return;
        }
        var ev = Event(t, e);
        var press = t.press;
        if (press != null && !t.pressEnded)
        {
            EndPress(t, ev);
            if (mayClick && press.visibleInHierarchy && press.interactableInHierarchy)
            {
                var now = HitTest(e.position, out _);
                if (now != null && (ReferenceEquals(now, press) || now.IsChildOf(press)))
                {
                    Safe(() => press.OnClick(ev), press, "click");
                }
            }
        }
        if (t.dragging && t.drag != null)
        {
            var d = t.drag;
            Safe(() => d.OnEndDrag(ev), d, "end drag");
        }
    }

    private void EndPress(Track t, UiPointerEvent ev)
    {
        var press = t.press;
        if (press == null || t.pressEnded)
        {
            return;
        }
        t.pressEnded = true;
        press.pressCount = Math.Max(0, press.pressCount - 1);
        Safe(() => press.OnPointerUp(ev), press, "pointer up");
    }

    private void Scroll(Vector2 screenPoint, float delta)
    {
        var hit = HitTest(screenPoint, out var canvas);
        if (hit == null || canvas == null)
        {
            return;
        }
        var target = Up(hit, static w => w.handlesScroll && w.interactableInHierarchy);
        if (target == null)
        {
            return;
        }
        var p = canvas.ScreenToCanvas(screenPoint);
        var ev = new UiPointerEvent(InputState.MouseId, screenPoint, p) { pressPosition = p, scrollDelta = delta, hit = hit };
        Safe(() => target.OnScroll(ev), target, "scroll");
    }

    private void UpdateHover(Vector2? mouse)
    {
        var hit = mouse.HasValue ? HitTest(mouse.Value, out _) : null;
        var chain = new List<Widget>();
        for (var w = hit; w != null; w = w.parent)
        {
            chain.Add(w);
        }
        foreach (var w in _hoverChain)
        {
            if (!chain.Contains(w))
            {
                w.hovered = false;
            }
        }
        foreach (var w in chain)
        {
            w.hovered = true;
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(chain);
    }

    private static void Safe(Action a, Widget w, string what)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            Log.Error(ex, "widget " + w.name + " " + what);
        }
    }
}
