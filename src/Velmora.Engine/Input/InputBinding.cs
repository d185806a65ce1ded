/*
 * Lets one value stand for a key, a pad button, a pad axis or the pointers, and answers from an
 * InputState whether that control is held, how often it went down, whether it came up and how far
 * it is pushed. Kind picks the branch in each query, and the factory methods fill the fields their
 * kind does not use with defaults. Nothing is remembered between calls, so the answers follow the
 * state that InputState.BeginFrame last published, which it does before it updates the action
 * maps. Pad bindings look at all connected pads, not just the first.
 */
namespace Velmora.Engine.Input;

/// <summary>One control that drives an action: a key, a pad button, a pad axis past a threshold, or a pointer.</summary>
public readonly record struct InputBinding(InputBindingKind Kind, Key Key, GamepadButton Button, GamepadAxis Axis, float Threshold)
{
    public static InputBinding ForKey(Key key) => new(InputBindingKind.Key, key, default, default, 0);

    public static InputBinding ForButton(GamepadButton button) => new(InputBindingKind.GamepadButton, Key.None, button, default, 0);

    public static InputBinding ForAxis(GamepadAxis axis, float threshold) => new(InputBindingKind.GamepadAxis, Key.None, default, axis, threshold);

    public static InputBinding ForPointer() => new(InputBindingKind.Pointer, Key.None, default, default, 0);

    /// <summary>
    /// The conversions let keys and buttons be passed straight to InputActionMap.AddAction, as in
    /// AddAction("Back", Key.Escape, GamepadButton.FaceRight). An axis has none because it also
    /// needs a threshold.
    /// </summary>
    public static implicit operator InputBinding(Key key) => ForKey(key);

    public static implicit operator InputBinding(GamepadButton button) => ForButton(button);

    /// <summary>What to print on screen next to the control ("F", "Space", "Pad A").</summary>
    public string DisplayName => Kind switch
    {
        InputBindingKind.Key => KeyName(Key),
        InputBindingKind.GamepadButton => "Pad " + ButtonName(Button),
        InputBindingKind.GamepadAxis => "Pad " + Axis + (Threshold < 0 ? "-" : "+"),
        _ => "Tap",
    };

    /// <summary>
    /// Reports the level, not the change: a pointer that went down and up between two frames reads
    /// as not down here, though Presses still counts it.
    /// </summary>
    internal bool IsDown(InputState input)
    {
        // Plain loops: these run for every binding every frame and must not allocate.
        switch (Kind)
        {
            case InputBindingKind.Key:
                return input.Keyboard.IsDown(Key);
            case InputBindingKind.GamepadButton:
            case InputBindingKind.GamepadAxis:
                var pads = input.Gamepads;
                for (int i = 0; i < pads.Count; i++)
                {
                    var g = pads[i];
                    // One matching pad is enough. Buttons and axes share the loop, so Kind is
                    // tested again here to choose between the button's level and the axis test.
                    if (g.Connected && (Kind == InputBindingKind.GamepadButton ? g.IsDown(Button) : AxisPast(g.Axis(Axis))))
                    {
                        return true;
                    }
                }
                return false;
            default:
                var pointers = input.Pointers;
                for (int i = 0; i < pointers.Count; i++)
                {
                    if (pointers[i].IsDown)
                    {
                        return true;
                    }
                }
                return false;
        }
    }

    /// <summary>
    /// Returns a count instead of a flag so that several presses within one frame are not merged;
    /// the same button pressed once on each of two pads gives 2.
    /// </summary>
    internal int Presses(InputState input)
    {
        switch (Kind)
        {
            case InputBindingKind.Key:
                return input.Keyboard.PressCount(Key);
            case InputBindingKind.GamepadButton:
                int sum = 0;
                var pads = input.Gamepads;
                for (int i = 0; i < pads.Count; i++)
                {
                    if (pads[i].Connected)
                    {
                        sum += pads[i].PressCount(Button);
                    }
                }
                return sum;
            case InputBindingKind.GamepadAxis:
                return 0; // an axis only has a level; the action turns its rising edge into a press
            default:
                int downs = 0;
                var events = input.PointerEvents;
                for (int i = 0; i < events.Count; i++)
                {
                    // Down events are counted instead of pointers with WasPressed set, because
                    // down, up, down by one pointer in a frame sets that flag once but leaves two
                    // events.
                    if (events[i].Kind == PointerEventKind.Down)
                    {
                        downs++;
                    }
                }
                return downs;
        }
    }

    /// <summary>
    /// Can be true while IsDown is also true, for example when one of two touches is lifted and the
    /// other stays.
    /// </summary>
    internal bool Released(InputState input)
    {
        switch (Kind)
        {
            case InputBindingKind.Key:
                return input.Keyboard.WasReleased(Key);
            case InputBindingKind.GamepadButton:
                var pads = input.Gamepads;
                for (int i = 0; i < pads.Count; i++)
                {
                    if (pads[i].Connected && pads[i].WasReleased(Button))
                    {
                        return true;
                    }
                }
                return false;
            case InputBindingKind.GamepadAxis:
                return false;
            default:
                var events = input.PointerEvents;
                for (int i = 0; i < events.Count; i++)
                {
                    // Cancel ends a hold just as Up does, so a caller cannot tell from this result
                    // whether focus was lost.
                    if (events[i].Kind is PointerEventKind.Up or PointerEventKind.Cancel)
                    {
                        return true;
                    }
                }
                return false;
        }
    }

    /// <summary>
    /// For an axis this is the raw signed reading, with the threshold ignored; other kinds give 1
    /// or 0 from IsDown.
    /// </summary>
    internal float Value(InputState input)
    {
        if (Kind == InputBindingKind.GamepadAxis)
        {
            float best = 0;
            var pads = input.Gamepads;
            for (int i = 0; i < pads.Count; i++)
            {
                var g = pads[i];
                // Magnitudes are compared but the sign is kept: readings of 0.5 and -0.8 give
                // -0.8. On a tie the pad with the lower index stays.
                if (g.Connected && MathF.Abs(g.Axis(Axis)) > MathF.Abs(best))
                {
                    best = g.Axis(Axis);
                }
            }
            return best;
        }
        return IsDown(input) ? 1f : 0f;
    }

    /// <summary>
    /// The sign of the threshold picks the side, and the threshold itself counts as past: 0.5
    /// accepts 0.5 and up, -0.5 accepts -0.5 and down. A threshold of 0 is never past, otherwise an
    /// axis at rest would read as held.
    /// </summary>
    private bool AxisPast(float v) => Threshold >= 0 ? v >= Threshold && Threshold > 0 : v <= Threshold;

    /// <summary>
    /// Digit keys print as the bare digit: Digit7 lies 7 after Digit0, giving '7'. This needs
    /// Digit0 to Digit9 to stay consecutive and ascending in Key.
    /// </summary>
    private static string KeyName(Key k) => k switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
        Key.Escape => "Esc",
        _ => k.ToString(),
    };

    private static string ButtonName(GamepadButton b) => b switch
    {
        GamepadButton.FaceDown => "A",
        GamepadButton.FaceRight => "B",
        GamepadButton.FaceLeft => "X",
        GamepadButton.FaceUp => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        _ => b.ToString(),
    };
}
