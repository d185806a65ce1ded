namespace Velmora.Engine.Input;

/// <summary>One control that drives an action: a key, a pad button, a pad axis past a threshold, or a pointer.</summary>
public readonly record struct InputBinding(InputBindingKind kind, Key key, GamepadButton button, GamepadAxis axis, float threshold)
{
    public static InputBinding ForKey(Key key) => new(InputBindingKind.Key, key, default, default, 0);

    public static InputBinding ForButton(GamepadButton button) => new(InputBindingKind.GamepadButton, Key.None, button, default, 0);

    public static InputBinding ForAxis(GamepadAxis axis, float threshold) => new(InputBindingKind.GamepadAxis, Key.None, default, axis, threshold);

    public static InputBinding ForPointer() => new(InputBindingKind.Pointer, Key.None, default, default, 0);

    public static implicit operator InputBinding(Key key) => ForKey(key);

    public static implicit operator InputBinding(GamepadButton button) => ForButton(button);

    /// <summary>What to print on screen next to the control ("F", "Space", "Pad A").</summary>
    public string displayName => kind switch
    {
        InputBindingKind.Key => KeyName(key),
        InputBindingKind.GamepadButton => "Pad " + ButtonName(button),
        InputBindingKind.GamepadAxis => "Pad " + axis + (threshold < 0 ? "-" : "+"),
        _ => "Tap",
    };

    internal bool IsDown(InputState input)
    {
        // Plain loops: these run for every binding every frame and must not allocate.
        switch (kind)
        {
            case InputBindingKind.Key:
                return input.keyboard.IsDown(key);
            case InputBindingKind.GamepadButton:
            case InputBindingKind.GamepadAxis:
                var pads = input.gamepads;
                for (int i = 0; i < pads.Count; i++)
                {
                    var g = pads[i];
                    if (g.connected && (kind == InputBindingKind.GamepadButton ? g.IsDown(button) : AxisPast(g.Axis(axis))))
                    {
                        return true;
                    }
                }
                return false;
            default:
                var pointers = input.pointers;
                for (int i = 0; i < pointers.Count; i++)
                {
                    if (pointers[i].isDown)
                    {
                        return true;
                    }
                }
                return false;
        }
    }

    internal int Presses(InputState input)
    {
        switch (kind)
        {
            case InputBindingKind.Key:
                return input.keyboard.PressCount(key);
            case InputBindingKind.GamepadButton:
                int sum = 0;
                var pads = input.gamepads;
                for (int i = 0; i < pads.Count; i++)
                {
                    if (pads[i].connected)
                    {
                        sum += pads[i].PressCount(button);
                    }
                }
                return sum;
            case InputBindingKind.GamepadAxis:
                return 0; // an axis only has a level; the action turns its rising edge into a press
            default:
                int downs = 0;
                var events = input.pointerEvents;
                for (int i = 0; i < events.Count; i++)
                {
                    if (events[i].kind == PointerEventKind.Down)
                    {
                        downs++;
                    }
                }
                return downs;
        }
    }

    internal bool Released(InputState input)
    {
        switch (kind)
        {
            case InputBindingKind.Key:
                return input.keyboard.WasReleased(key);
            case InputBindingKind.GamepadButton:
                var pads = input.gamepads;
                for (int i = 0; i < pads.Count; i++)
                {
                    if (pads[i].connected && pads[i].WasReleased(button))
                    {
                        return true;
                    }
                }
                return false;
            case InputBindingKind.GamepadAxis:
                return false;
            default:
                var events = input.pointerEvents;
                for (int i = 0; i < events.Count; i++)
                {
                    if (events[i].kind is PointerEventKind.Up or PointerEventKind.Cancel)
                    {
                        return true;
                    }
                }
                return false;
        }
    }

    internal float Value(InputState input)
    {
        if (kind == InputBindingKind.GamepadAxis)
        {
            float best = 0;
            var pads = input.gamepads;
            for (int i = 0; i < pads.Count; i++)
            {
                var g = pads[i];
                if (g.connected && MathF.Abs(g.Axis(axis)) > MathF.Abs(best))
                {
                    best = g.Axis(axis);
                }
            }
            return best;
        }
        return IsDown(input) ? 1f : 0f;
    }

    private bool AxisPast(float v) => threshold >= 0 ? v >= threshold && threshold > 0 : v <= threshold;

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
