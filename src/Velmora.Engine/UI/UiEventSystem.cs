/*
 * Routes pointer, scroll and hover input to widgets. A canvas's Update calls Process, and the
 * first call in a frame does the work: pointer events in order, then scroll, hover, navigation and
 * the expiry of reason texts. Down hit-tests the canvases from the top and opens a Track for the
 * pointer, Move reads it to start and feed a drag, and Up removes it and decides on the click.
 * State is changed before the widget callbacks run through Safe, because a callback may remove
 * widgets or disable canvases, which comes back in through Forget and Unregister.
 */
using System.Numerics;
using Velmora.Engine.Input;

namespace Velmora.Engine.UI;

/// <summary>
/// Turns the frame's pointer events into widget events, per pointer, so several fingers can hold
/// several widgets at once. A press goes to the nearest widget up from the one hit that takes
/// presses; once a pointer has moved past <see cref="DragThreshold"/> the nearest widget that takes
/// drags in that direction gets the drag, and a press it took from another widget ends without a
/// click. Keyboard focus (text fields) lives here too. One per engine; canvases drive it once a frame.
/// </summary>
public sealed class UiEventSystem
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Keyed by pointer id. An entry exists only from a Down that hit a widget until its Up or
    /// cancel, or until its canvas unregisters.
    /// </summary>
    private readonly Dictionary<int, Track> _tracks = new();
    /// <summary>
    /// The widgets marked Hovered by the last UpdateHover, from the one hit up to its root.
    /// </summary>
    private readonly List<Widget> _hoverChain = new();
    private readonly List<Canvas> _hitOrder = new();
    /// <summary>
    /// Starts at -1 so that frame 0 is still processed.
    /// </summary>
    private long _lastFrame = -1;
    /// <summary>
    /// Only grows, so a canvas that is enabled again sorts after, and so above, others with the
    /// same sort order.
    /// </summary>
    private int _registrations;

    /// <summary>
    /// What one held pointer is doing. Hit is the widget under the Down, while Press and Drag are
    /// that widget or an ancestor of it. Positions are in units of Canvas, which stays the same for
    /// the whole hold even if the pointer moves over another canvas.
    /// </summary>
    private sealed class Track
    {
        public Canvas Canvas = null!;
        public Widget? Hit;
        public Widget? Press;
        public Widget? Drag;
        public bool Dragging;
        /// <summary>
        /// Set once the press has had its OnPointerUp. Press itself stays set, so this flag is what
        /// stops a second release and a click after a drag took over.
        /// </summary>
        public bool PressEnded;
        public Vector2 DownPosition;
        public Vector2 LastPosition;
    }

    private UiEventSystem(GameEngine engine)
    {
        _engine = engine;
        Navigation = new UiNavigation(this);
    }

    /// <summary>Keyboard and gamepad focus navigation over the canvases that ask for it.</summary>
    public UiNavigation Navigation { get; }

    /// <summary>The reasons shown for disabled buttons that were pressed, and until when (real time).</summary>
    private readonly List<(UiText text, double until)> _reasons = new();

    /// <summary>How long the reason of a disabled button shows after it is pressed, in seconds.</summary>
    public const double ReasonSeconds = 3.0;

    /// <summary>A disabled button was pressed: its reason shows just under it for a few seconds.</summary>
    private void ShowReason(UiButton button)
    {
        // Handlers run first, so the canvas and the reason are read after whatever they changed.
        button.RaiseDisabledPressed();
        var canvas = button.Canvas;
        if (string.IsNullOrEmpty(button.DisabledReason) || canvas == null)
        {
            return;
        }
        // UserData ties a text to its button, so pressing again replaces the old text and restarts
        // its time instead of stacking a second one.
        _reasons.RemoveAll(r =>
        {
            if (r.text.UserData == button)
            {
                r.text.RemoveFromParent();
                return true;
            }
            return false;
        });
        var rect = button.Rect;
        var t = canvas.Theme;
        var text = new UiText(button.Name + ".reason", button.DisabledReason)
        {
            FontSize = t.BodySize,
            Color = t.Text,
            RaycastTarget = false,
            UserData = button,
        };
        float width = MathF.Max(rect.Width, 420f);
        float y = rect.Y + rect.Height + 6f;
        // The text is 40 high with a gap of 6. With a reference height of 720, a button at y 660
        // and 50 high gives 716, and 756 is past the edge, so the text goes to 614 and ends at
        // 654, 6 above the button.
        if (y + 40f > canvas.ReferenceResolution.Y)
        {
            y = rect.Y - 46f;
        }
        // Anchor and pivot are both the top-left corner, so the position is the text's own corner
        // in the root. Centred on x 300, a text 420 wide starts at 90.
        text.Place(Vector2.Zero, new Vector2(rect.Center.X - width / 2f, y), new Vector2(width, 40f), Vector2.Zero);
        canvas.Root.Add(text);
        _reasons.Add((text, _engine.Time.RealtimeSinceStartup + ReasonSeconds));
    }

    private void ExpireReasons()
    {
        double now = _engine.Time.RealtimeSinceStartup;
        _reasons.RemoveAll(r =>
        {
            // A text that something else already detached is dropped from the list early.
            if (now >= r.until || r.text.Parent == null)
            {
                r.text.RemoveFromParent();
                return true;
            }
            return false;
        });
    }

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
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The widget that gets the keyboard (a text field), or null.</summary>
    public Widget? Focused { get; private set; }

    /// <summary>Registered canvases, lowest sort order first: the order a host draws them in.</summary>
    public IReadOnlyList<Canvas> DrawOrder => _canvases;

    /// <summary>Whether a pointer is held on a widget (a touch that went down on the UI, not the game).</summary>
    public bool IsPointerOnUi(int pointerId) => _tracks.TryGetValue(pointerId, out var t) && t.Hit != null;

    /// <summary>The widget a held pointer pressed, or null.</summary>
    public Widget? PressedBy(int pointerId) => _tracks.TryGetValue(pointerId, out var t) ? t.Press : null;

    /// <summary>The top-most widget under a screen point over all shown canvases.</summary>
    public Widget? HitTest(Vector2 screenPoint) => HitTest(screenPoint, out _);

    public void Focus(Widget? widget)
    {
        if (ReferenceEquals(widget, Focused))
        {
            return;
        }
        // Focused changes before either callback, so a callback that reads it sees the new widget,
        // and asking again for that same widget returns at once.
        var old = Focused;
        // PressCount is a count and not a flag because several pointers can hold the same widget;
        // lifting one finger of two leaves it at 1.
        Focused = widget;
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
        long frame = _engine.Time.FrameCount;
        if (frame == _lastFrame)
        {
            return;
        }
        _lastFrame = frame;
        var input = _engine.Input;
        foreach (var e in input.PointerEvents)
        {
            switch (e.Kind)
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
                // A cancelled pointer still ends its press and drag, but never clicks.
                default:
                    Up(e, false);
                    break;
            }
        }
        if (input.ScrollDelta != 0)
        {
            Scroll(input.MousePosition, input.ScrollDelta);
        }
        var mouse = input.GetPointer(InputState.MouseId);
        UpdateHover(mouse?.Position);
        // Checked before navigation, so that it does not start from a hidden widget, and again at
        // the end because navigation may have hidden or moved the focus.
        if (Focused != null && !Focused.VisibleInHierarchy)
        {
            Focus(null);
        }
        Navigation.Process(input, _canvases);
        ExpireReasons();
        if (Focused != null && !Focused.VisibleInHierarchy)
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
        c.Registration = ++_registrations;
        _canvases.Add(c);
        SortCanvases();
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        // The ids are copied to a list before any removal. These pointers end without callbacks,
        // and their later Move and Up events find no track and do nothing.
        foreach (var id in _tracks.Where(kv => kv.Value.Canvas == c).Select(kv => kv.Key).ToList())
        {
            _tracks.Remove(id);
        }
        if (Focused?.Canvas == c)
        {
            Focus(null);
        }
    }

    /// <summary>A widget left its tree: no press, drag, hover or focus may keep pointing at it.</summary>
    internal void Forget(Widget removed)
    {
        // Covers the removed widget and its whole subtree.
        bool Gone(Widget? w) => w != null && (ReferenceEquals(w, removed) || w.IsChildOf(removed));
        foreach (var t in _tracks.Values)
        {
            if (Gone(t.Press))
            {
                t.Press!.PressCount = 0;
                t.Press = null;
            }
            if (Gone(t.Drag))
            {
                t.Drag = null;
                t.Dragging = false;
            }
            // Hit can go while Press stays, as when a button loses only the child that was hit.
            // The press can then still click, but no new drag can start, since that search begins
            // at Hit.
            if (Gone(t.Hit))
            {
                t.Hit = null;
            }
        }
        foreach (var w in _hoverChain.Where(w => Gone(w)).ToList())
        {
            w.Hovered = false;
            _hoverChain.Remove(w);
        }
        if (Gone(Focused))
        {
            Focus(null);
        }
    }

    /// <summary>
    /// List.Sort does not keep the order of equal items, so the registration number settles ties.
    /// </summary>
    private void SortCanvases() => _canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Registration.CompareTo(b.Registration));

    private Widget? HitTest(Vector2 screenPoint, out Canvas? canvas)
    {
        // SortOrder can be set at any time without notice to this class, so the order is renewed
        // before each test.
        SortCanvases();
        _hitOrder.Clear();
        _hitOrder.AddRange(_canvases);
        // Walks from the end, highest sort order first, over a copy that registering or
        // unregistering a canvas does not alter.
        for (int i = _hitOrder.Count - 1; i >= 0; i--)
        {
            var c = _hitOrder[i];
            if (!c.Visible)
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

    /// <summary>
    /// Returns the nearest widget that passes the test, starting with the given one itself, or
    /// null.
    /// </summary>
    private static Widget? Up(Widget? from, Func<Widget, bool> test)
    {
        for (var w = from; w != null; w = w.Parent)
        {
            if (test(w))
            {
                return w;
            }
        }
        return null;
    }

    /// <summary>
    /// Call this once per pointer event: it moves LastPosition on, so a second call for the same
    /// event would report a zero Delta.
    /// </summary>
    private UiPointerEvent Event(Track t, PointerEvent e)
    {
        var p = t.Canvas.ScreenToCanvas(e.Position);
        var ev = new UiPointerEvent(e.PointerId, e.Position, p)
        {
            PressPosition = t.DownPosition,
            Delta = p - t.LastPosition,
            Hit = t.Hit,
        };
        t.LastPosition = p;
        return ev;
    }

    private void Down(PointerEvent e)
    {
        // A second Down without an Up first closes the old hold as a cancel, so its widget is not
        // left pressed.
        if (_tracks.ContainsKey(e.PointerId))
        {
            Up(e with { Kind = PointerEventKind.Cancel }, false);
        }
        var hit = HitTest(e.Position, out var canvas);
        if (hit == null || canvas == null)
        {
            Focus(null);
            return;
        }
        var p = canvas.ScreenToCanvas(e.Position);
        var t = new Track { Canvas = canvas, Hit = hit, DownPosition = p, LastPosition = p };
        _tracks[e.PointerId] = t;
        // The search stops at the first widget that takes presses, even a disabled one, so a
        // disabled button blocks the press from reaching an enabled ancestor.
        var pressTarget = Up(hit, static w => w.HandlesPress);
        if (pressTarget != null && pressTarget.InteractableInHierarchy)
        {
            t.Press = pressTarget;
        }
        else if (pressTarget is UiButton disabled && disabled.VisibleInHierarchy)
        {
            ShowReason(disabled);
        }
        if (t.Press != null && t.Press.Focusable)
        {
            Focus(t.Press);
        }
        else
        {
            // Pressing anything that cannot take focus, such as empty panel space, takes the
            // keyboard away from a text field.
            Focus(null);
        }
        var ev = Event(t, e);
        if (t.Press != null)
        {
            var target = t.Press;
            target.PressCount++;
            Safe(() => target.OnPointerDown(ev), target, "pointer down");
            // Such a widget drags from the Down itself, without waiting for the threshold, and
            // keeps its press as well.
            if (target.HandlesDrag && target.DragsImmediately)
            {
                t.Drag = target;
                t.Dragging = true;
                Safe(() => target.OnBeginDrag(ev), target, "begin drag");
            }
        }
    }

    private void Move(PointerEvent e)
    {
        if (!_tracks.TryGetValue(e.PointerId, out var t))
        {
            return;
        }
        // Built before the threshold test so that LastPosition follows small moves too. Going from
        // x 100 to 106 and then 112 starts a drag at a distance of 12, with a Delta of 6.
        var ev = Event(t, e);
        if (!t.Dragging)
        {
            var moved = ev.Position - t.DownPosition;
            if (moved.Length() < DragThreshold)
            {
                return;
            }
            var dragTarget = Up(t.Hit, w => w.HandlesDrag && w.InteractableInHierarchy && w.AcceptsDrag(moved));
            // The drag stays unstarted, so each later move searches again with its new distance
            // and direction.
            if (dragTarget == null)
            {
                return;
            }
            t.Drag = dragTarget;
            t.Dragging = true;
            // Only a press on another widget ends here. A widget that drags its own press keeps
            // it, and can still be clicked if released over itself.
            if (t.Press != null && !ReferenceEquals(t.Press, dragTarget))
            {
                EndPress(t, ev);
            }
            Safe(() => dragTarget.OnBeginDrag(ev), dragTarget, "begin drag");
        }
        // Read again because OnBeginDrag may have removed the widget, in which case Forget has
        // cleared Drag.
        var d = t.Drag;
        if (d != null)
        {
            Safe(() => d.OnDrag(ev), d, "drag");
        }
    }

    private void Up(PointerEvent e, bool mayClick)
    {
        // The track goes first, so during the callbacks below IsPointerOnUi is already false for
        // this pointer.
        if (!_tracks.Remove(e.PointerId, out var t))
        {
            return;
        }
        var ev = Event(t, e);
        var press = t.Press;
        if (press != null && !t.PressEnded)
        {
            EndPress(t, ev);
            // Tested after OnPointerUp, which may have hidden or disabled the widget.
            if (mayClick && press.VisibleInHierarchy && press.InteractableInHierarchy)
            {
                var now = HitTest(e.Position, out _);
                // The release must land on the pressed widget or something inside it; sliding off,
                // or another widget now covering it, means no click.
                if (now != null && (ReferenceEquals(now, press) || now.IsChildOf(press)))
                {
                    Safe(() => press.OnClick(ev), press, "click");
                }
            }
        }
        if (t.Dragging && t.Drag != null)
        {
            var d = t.Drag;
            Safe(() => d.OnEndDrag(ev), d, "end drag");
        }
    }

    private void EndPress(Track t, UiPointerEvent ev)
    {
        var press = t.Press;
        if (press == null || t.PressEnded)
        {
            return;
        }
        t.PressEnded = true;
        // Kept at zero or above because Forget may have reset the count.
        press.PressCount = Math.Max(0, press.PressCount - 1);
        Safe(() => press.OnPointerUp(ev), press, "pointer up");
    }

    private void Scroll(Vector2 screenPoint, float delta)
    {
        var hit = HitTest(screenPoint, out var canvas);
        if (hit == null || canvas == null)
        {
            return;
        }
        // Unlike a press, the search passes over disabled widgets, so an enabled ancestor can
        // still scroll.
        var target = Up(hit, static w => w.HandlesScroll && w.InteractableInHierarchy);
        if (target == null)
        {
            return;
        }
        var p = canvas.ScreenToCanvas(screenPoint);
        var ev = new UiPointerEvent(InputState.MouseId, screenPoint, p) { PressPosition = p, ScrollDelta = delta, Hit = hit };
        Safe(() => target.OnScroll(ev), target, "scroll");
    }

    private void UpdateHover(Vector2? mouse)
    {
        // Without a mouse position the chain is empty, and everything hovered before is cleared.
        var hit = mouse.HasValue ? HitTest(mouse.Value, out _) : null;
        var chain = new List<Widget>();
        for (var w = hit; w != null; w = w.Parent)
        {
            chain.Add(w);
        }
        foreach (var w in _hoverChain)
        {
            if (!chain.Contains(w))
            {
                w.Hovered = false;
            }
        }
        // Ancestors count as hovered too, so a button stays hovered while the mouse is over a
        // child of it.
        foreach (var w in chain)
        {
            w.Hovered = true;
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(chain);
    }

    /// <summary>
    /// Logs an exception from a widget's callback and carries on, so one failing widget does not
    /// stop the frame's other events.
    /// </summary>
    private static void Safe(Action a, Widget w, string what)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            Log.Error(ex, "widget " + w.Name + " " + what);
        }
    }
}
