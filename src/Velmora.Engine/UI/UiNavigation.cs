using System.Numerics;
using Velmora.Engine.Input;

namespace Velmora.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus on the screens: Tab and Shift+Tab step through the controls in reading
/// order, the arrows and the pad's cross move to the nearest control that way, Enter, Space or the
/// pad's A press the focused control, Esc or the pad's B go back (the nearest <see cref="Widget.CancelAction"/>
/// up from the focus, else the top one of the screen). It works on the top-most shown canvas that
/// asks for it (<see cref="Canvas.Navigable"/>) and has a control, so a message box takes it over
/// from the screen under it. A focused text field keeps Left and Right for its caret, a slider
/// takes them as steps of a twentieth of its range.
/// </summary>
public sealed class UiNavigation
{
    private readonly UiEventSystem _events;
    private readonly List<Widget> _controls = new();
    private Widget? _last;

    internal UiNavigation(UiEventSystem events) => _events = events;

    /// <summary>The canvas navigation works on this frame, or null.</summary>
    public Canvas? Scope { get; private set; }

    /// <summary>Whether a control can take the focus: shown, interactable and a button, toggle, slider or text field.</summary>
    public static bool IsControl(Widget w) =>
        w.VisibleInHierarchy && w.InteractableInHierarchy && w is UiButton or UiToggle or UiSlider or UiInputField;

    /// <summary>The controls of the scope, in reading order (top to bottom, rows left to right).</summary>
    public IReadOnlyList<Widget> Controls(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        canvas.EnsureLayout();
        var list = new List<Widget>();
        Collect(canvas.Root, list);
        return list.OrderBy(w => MathF.Round(w.ScreenRect.Center.Y / 24f)).ThenBy(w => w.ScreenRect.Center.X).ToList();
    }

    internal void Process(InputState input, IReadOnlyList<Canvas> canvases)
    {
        var kb = input.Keyboard;
        var pad = input.Gamepad;
        bool tab = kb.WasPressed(Key.Tab);
        bool up = kb.WasPressed(Key.Up) || pad.WasPressed(GamepadButton.DpadUp);
        bool down = kb.WasPressed(Key.Down) || pad.WasPressed(GamepadButton.DpadDown);
        bool left = kb.WasPressed(Key.Left) || pad.WasPressed(GamepadButton.DpadLeft);
        bool right = kb.WasPressed(Key.Right) || pad.WasPressed(GamepadButton.DpadRight);
        bool submit = kb.WasPressed(Key.Enter) || kb.WasPressed(Key.Space) || pad.WasPressed(GamepadButton.FaceDown);
        bool cancel = kb.WasPressed(Key.Escape) || pad.WasPressed(GamepadButton.FaceRight);
        if (!(tab || up || down || left || right || submit || cancel))
        {
            return;
        }
        Scope = FindScope(canvases);
        if (Scope == null)
        {
            return;
        }
        _controls.Clear();
        _controls.AddRange(Controls(Scope));
        var focused = _events.Focused;
        bool inScope = focused != null && focused.Canvas == Scope && IsControl(focused);
        var field = inScope ? focused as UiInputField : null;
        var slider = inScope ? focused as UiSlider : null;

        if (cancel)
        {
            // A text field's own Esc only leaves the field.
            if (field != null && kb.WasPressed(Key.Escape))
            {
                return;
            }
            Cancel(inScope ? focused! : null);
            return;
        }
        if (!inScope)
        {
            if (_controls.Count > 0)
            {
                // The first key wakes the focus: the control used last if it is still there, else the first.
                Focus(_last != null && _controls.Contains(_last) ? _last : _controls[0]);
            }
            return;
        }
        if (tab)
        {
            int i = _controls.IndexOf(focused!);
            Focus(_controls[Wrap(i + (kb.Shift ? -1 : 1), _controls.Count)]);
            return;
        }
        if (submit)
        {
            // Enter in a text field is its own (it submits the text); Space types a space.
            if (field == null)
            {
                Press(focused!);
            }
            return;
        }
        if (slider != null && (left || right))
        {
            float step = (slider.MaxValue - slider.MinValue) / 20f;
            slider.Value = Math.Clamp(slider.Value + (right ? step : -step), slider.MinValue, slider.MaxValue);
            return;
        }
        if (field != null && (left || right))
        {
            return;
        }
        var direction = up ? new Vector2(0, -1) : down ? new Vector2(0, 1) : left ? new Vector2(-1, 0) : new Vector2(1, 0);
        var next = Nearest(focused!, direction);
        if (next != null)
        {
            Focus(next);
        }
    }

    /// <summary>Presses a control as a click would: a button's action, a toggle's switch, a text field's focus.</summary>
    public static void Press(Widget w)
    {
        switch (w)
        {
            case UiButton b:
                b.Click();
                break;
            case UiToggle t:
                t.IsOn = !t.IsOn;
                break;
        }
    }

    private void Focus(Widget w)
    {
        _last = w;
        _events.Focus(w);
    }

    private void Cancel(Widget? from)
    {
        for (var w = from; w != null; w = w.Parent)
        {
            if (w.CancelAction != null && w.VisibleInHierarchy)
            {
                w.CancelAction();
                return;
            }
        }
        if (Scope == null)
        {
            return;
        }
        // Nothing focused: the deepest shown widget of the screen that has a way back.
        Widget? best = null;
        int bestDepth = -1;
        Deepest(Scope.Root, 0, ref best, ref bestDepth);
        best?.CancelAction?.Invoke();
    }

    private static void Deepest(Widget w, int depth, ref Widget? best, ref int bestDepth)
    {
        if (!w.Visible)
        {
            return;
        }
        if (w.CancelAction != null && depth > bestDepth)
        {
            best = w;
            bestDepth = depth;
        }
        foreach (var c in w.Children)
        {
            Deepest(c, depth + 1, ref best, ref bestDepth);
        }
    }

    /// <summary>
    /// The nearest control whose centre lies that way, distance along the way counting half as much as
    /// distance across it: first among those within 45 degrees of the way, else among all on that side.
    /// </summary>
    private Widget? Nearest(Widget from, Vector2 direction) => Nearest(from, direction, cone: true) ?? Nearest(from, direction, cone: false);

    private Widget? Nearest(Widget from, Vector2 direction, bool cone)
    {
        var origin = from.ScreenRect.Center;
        Widget? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _controls)
        {
            if (ReferenceEquals(c, from))
            {
                continue;
            }
            var d = c.ScreenRect.Center - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (cone && across > along)
            {
                continue;
            }
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private static Canvas? FindScope(IReadOnlyList<Canvas> canvases)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.Navigable && c.Visible && HasControl(c.Root))
            {
                return c;
            }
        }
        return null;
    }

    private static bool HasControl(Widget w)
    {
        if (!w.Visible)
        {
            return false;
        }
        if (IsControl(w))
        {
            return true;
        }
        foreach (var c in w.Children)
        {
            if (HasControl(c))
            {
                return true;
            }
        }
        return false;
    }

    private static void Collect(Widget w, List<Widget> list)
    {
        if (!w.Visible)
        {
            return;
        }
        if (IsControl(w))
        {
            list.Add(w);
            if (w is UiSlider or UiToggle or UiInputField)
            {
                return; // their parts are not controls of their own
            }
        }
        foreach (var c in w.Children)
        {
            Collect(c, list);
        }
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;
}
