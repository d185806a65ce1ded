/*
 * Turns raylib's polled device state into changes on the engine's InputState. Feed is the entry
 * point: it updates the screen size, handles a lost focus, then runs the mouse, touch, keyboard
 * and gamepad steps in that order. The mouse step must come before the touch step, which reads the
 * button state it stores. Mouse, touches and keys are remembered between calls, so that only
 * differences are sent on as downs and ups. Gamepad buttons and axes are written whole on each
 * call instead.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Input;
using EngineKey = Velmora.Engine.Input.Key;
using EnginePadAxis = Velmora.Engine.Input.GamepadAxis;
using EnginePadButton = Velmora.Engine.Input.GamepadButton;
using RlPadAxis = Raylib_cs.GamepadAxis;
using RlPadButton = Raylib_cs.GamepadButton;

namespace Velmora.Desktop.Input;

/// <summary>
/// Feeds the window's mouse, touches, keyboard and gamepads into the engine's input state, once per
/// frame before the engine ticks. Presses are taken from raylib's queues as well as its held state,
/// so a key tapped and released within one frame still counts.
/// </summary>
internal sealed class RaylibInput
{
    /// <summary>
    /// The position in this table is also the position in _keyHeld, so both must keep the same
    /// length and order.
    /// </summary>
    private static readonly (KeyboardKey rl, EngineKey key)[] s_keys = BuildKeys();
    private static readonly (RlPadButton rl, EnginePadButton button)[] s_buttons =
    [
        (RlPadButton.RightFaceDown, EnginePadButton.FaceDown),
        (RlPadButton.RightFaceRight, EnginePadButton.FaceRight),
        (RlPadButton.RightFaceLeft, EnginePadButton.FaceLeft),
        (RlPadButton.RightFaceUp, EnginePadButton.FaceUp),
        (RlPadButton.LeftTrigger1, EnginePadButton.LeftShoulder),
        (RlPadButton.RightTrigger1, EnginePadButton.RightShoulder),
        (RlPadButton.LeftTrigger2, EnginePadButton.LeftTrigger),
        (RlPadButton.RightTrigger2, EnginePadButton.RightTrigger),
        (RlPadButton.LeftFaceUp, EnginePadButton.DpadUp),
        (RlPadButton.LeftFaceDown, EnginePadButton.DpadDown),
        (RlPadButton.LeftFaceLeft, EnginePadButton.DpadLeft),
        (RlPadButton.LeftFaceRight, EnginePadButton.DpadRight),
        (RlPadButton.MiddleRight, EnginePadButton.Start),
        (RlPadButton.MiddleLeft, EnginePadButton.Select),
    ];

    private static readonly (RlPadAxis rl, EnginePadAxis axis)[] s_axes =
    [
        (RlPadAxis.LeftX, EnginePadAxis.LeftX),
        (RlPadAxis.LeftY, EnginePadAxis.LeftY),
        (RlPadAxis.RightX, EnginePadAxis.RightX),
        (RlPadAxis.RightY, EnginePadAxis.RightY),
    ];

    /// <summary>
    /// Lookup from raylib key to engine key for the press queue, which delivers bare key codes; the
    /// held-state pass walks s_keys instead.
    /// </summary>
    private readonly Dictionary<KeyboardKey, EngineKey> _byRaylib = new();
    /// <summary>
    /// What the engine was last told about each entry of s_keys; a key is sent again only when
    /// raylib's state differs from this.
    /// </summary>
    private readonly bool[] _keyHeld = new bool[s_keys.Length];
    /// <summary>
    /// Ids the engine currently sees as pressed, carried from call to call; _touchesNow is refilled
    /// on each call and is a field only to avoid a new set per frame.
    /// </summary>
    private readonly HashSet<int> _touchesDown = new();
    private readonly HashSet<int> _touchesNow = new();
    private bool _mouseDown;
    private bool _focused = true;

    public RaylibInput()
    {
        foreach (var (rl, key) in s_keys)
        {
            _byRaylib[rl] = key;
        }
    }

    /// <summary>Set in scripted runs: the real devices are left alone and only the automatic player speaks.</summary>
    public bool ignoreDevices { get; set; }

    public void Feed(InputState input)
    {
        // Set before the early return below, so scripted runs get the current window size too.
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool focused = Raylib.IsWindowFocused();
        // Acts only on the change from focused to unfocused. A key or button let go while another
        // window has the focus may never be reported here, so everything is released now, and the
        // remembered state is cleared with it to stay in step with the engine.
        if (_focused && !focused)
        {
            input.ReleaseAll();
            Array.Clear(_keyHeld);
            _mouseDown = false;
        }
        _focused = focused;
        if (ignoreDevices)
        {
            return;
        }
        FeedMouse(input);
        FeedTouches(input);
        FeedKeyboard(input);
        FeedGamepads(input);
    }

    private void FeedMouse(InputState input)
    {
        var pos = Raylib.GetMousePosition();
        // The move goes first, so the pointer is already at the new position when a press or
        // release follows.
        input.PointerMove(InputState.MouseId, pos);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Either raylib's own edge or a difference from the last call counts as a press. The
        // release test mirrors it, and both can hold in one call, in which case the down is sent
        // before the up.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || (down && !_mouseDown))
        {
            input.PointerDown(InputState.MouseId, pos);
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || (!down && _mouseDown))
        {
            input.PointerUp(InputState.MouseId, pos);
        }
        // Stored only after both edge tests have compared against the old value; FeedTouches then
        // reads this frame's value.
        _mouseDown = down;
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.Scroll(wheel);
        }
    }

    /// <summary>Real touch points; raylib also reports the mouse as touch 0, which the mouse path already covers.</summary>
    private void FeedTouches(InputState input)
    {
        int count = Raylib.GetTouchPointCount();
        _touchesNow.Clear();
        // A single touch while the mouse button is held is taken to be the mouse itself and
        // skipped. _touchesNow then stays empty, so ids still in _touchesDown are lifted below.
        if (count > 1 || (count == 1 && !_mouseDown))
        {
            for (int i = 0; i < count; i++)
            {
                int id = Raylib.GetTouchPointId(i);
                var p = Raylib.GetTouchPosition(i);
                _touchesNow.Add(id);
                // Add returns true only for an id not yet in the set, which makes its first
                // sighting a down and later ones moves.
                if (_touchesDown.Add(id))
                {
                    input.PointerDown(id, p);
                }
                else
                {
                    input.PointerMove(id, p);
                }
            }
        }
        foreach (int id in _touchesDown)
        {
            if (!_touchesNow.Contains(id))
            {
                // A lifted touch has no position in raylib's list any more, so the up is sent at
                // the engine's last known one, or at zero if the engine has no such pointer.
                input.PointerUp(id, input.GetPointer(id)?.Position ?? Vector2.Zero);
            }
        }
        // Forgets the lifted ids, so that the same id counts as a new down when it returns.
        _touchesDown.IntersectWith(_touchesNow);
    }

    private void FeedKeyboard(InputState input)
    {
        var kb = input.Keyboard;
        // Presses first (raylib queues them), so a tap inside one frame is a press and a release.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (_byRaylib.TryGetValue((KeyboardKey)k, out var key))
            {
                kb.SetKey(key, true);
                // Marking the key as held lets the next loop release it. For a quick tap of Space
                // the queue gives the press, IsKeyDown is already false, and the difference from
                // the stored true sends the release in the same call.
                _keyHeld[IndexOf(key)] = true;
            }
        }
        for (int i = 0; i < s_keys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(s_keys[i].rl);
            if (down != _keyHeld[i])
            {
                kb.SetKey(s_keys[i].key, down);
                _keyHeld[i] = down;
            }
        }
        // Typed text comes from its own queue, apart from the key codes, and is drained until
        // raylib returns 0.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Type takes one UTF-16 unit. A code point of 0x10000 or more needs two: 0x1F600 is
            // sent as 0xD83D, then 0xDE00.
            if (c < 0x10000)
            {
                kb.Type((char)c);
            }
            else
            {
                var s = char.ConvertFromUtf32(c);
                kb.Type(s[0]);
                kb.Type(s[1]);
            }
        }
    }

    private static void FeedGamepads(InputState input)
    {
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = input.Gamepads[i];
            bool available = Raylib.IsGamepadAvailable(i);
            if (!available)
            {
                // The release runs once, on the call that finds the pad gone, so no button stays
                // down; later calls skip the empty slot.
                if (pad.Connected)
                {
                    pad.ReleaseAll();
                    pad.Connected = false;
                }
                continue;
            }
            pad.Connected = true;
            foreach (var (rl, button) in s_buttons)
            {
                pad.SetButton(button, Raylib.IsGamepadButtonDown(i, rl));
            }
            foreach (var (rl, axis) in s_axes)
            {
                pad.SetAxis(axis, Raylib.GetGamepadAxisMovement(i, rl));
            }
        }
    }

    /// <summary>
    /// Linear search for the first entry with this engine key. The caller passes keys that came
    /// from s_keys, so the final return is not reached from there.
    /// </summary>
    private static int IndexOf(EngineKey key)
    {
        for (int i = 0; i < s_keys.Length; i++)
        {
            if (s_keys[i].key == key)
            {
                return i;
            }
        }
        return 0;
    }

    private static (KeyboardKey, EngineKey)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, EngineKey)>();
        for (int i = 0; i < 26; i++)
        {
            // Adding i relies on both enums listing the letters consecutively in the same order: i
            // = 3 pairs D with D. The digits and function keys below depend on the same rule.
            list.Add((KeyboardKey.A + i, EngineKey.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, EngineKey.Digit0 + i));
        }
        for (int i = 0; i < 12; i++)
        {
            list.Add((KeyboardKey.F1 + i, EngineKey.F1 + i));
        }
        list.AddRange(
        [
            (KeyboardKey.Space, EngineKey.Space), (KeyboardKey.Enter, EngineKey.Enter), (KeyboardKey.KpEnter, EngineKey.Enter),
            (KeyboardKey.Escape, EngineKey.Escape), (KeyboardKey.Backspace, EngineKey.Backspace), (KeyboardKey.Tab, EngineKey.Tab),
            (KeyboardKey.Delete, EngineKey.Delete), (KeyboardKey.Insert, EngineKey.Insert), (KeyboardKey.Home, EngineKey.Home),
            (KeyboardKey.End, EngineKey.End), (KeyboardKey.PageUp, EngineKey.PageUp), (KeyboardKey.PageDown, EngineKey.PageDown),
            (KeyboardKey.Left, EngineKey.Left), (KeyboardKey.Right, EngineKey.Right), (KeyboardKey.Up, EngineKey.Up), (KeyboardKey.Down, EngineKey.Down),
            (KeyboardKey.LeftShift, EngineKey.LeftShift), (KeyboardKey.RightShift, EngineKey.RightShift),
            (KeyboardKey.LeftControl, EngineKey.LeftControl), (KeyboardKey.RightControl, EngineKey.RightControl),
            (KeyboardKey.LeftAlt, EngineKey.LeftAlt), (KeyboardKey.RightAlt, EngineKey.RightAlt),
            (KeyboardKey.Minus, EngineKey.Minus), (KeyboardKey.Equal, EngineKey.Equals), (KeyboardKey.Comma, EngineKey.Comma),
            (KeyboardKey.Period, EngineKey.Period), (KeyboardKey.Slash, EngineKey.Slash), (KeyboardKey.Semicolon, EngineKey.Semicolon),
            (KeyboardKey.Apostrophe, EngineKey.Apostrophe), (KeyboardKey.LeftBracket, EngineKey.LeftBracket),
            (KeyboardKey.RightBracket, EngineKey.RightBracket), (KeyboardKey.Backslash, EngineKey.Backslash), (KeyboardKey.Grave, EngineKey.Grave),
        ]);
        return list.ToArray();
    }
}
