/*
 * Checks how raw input fed between frames turns into per-frame state: SetKey, SetButton,
 * PointerDown and the like are called first, and engine.Tick then makes them visible to the
 * queries. Pressed and released marks hold for the one frame in which the change arrived, while
 * the down state lasts until released. The tests go from plain keys to actions bound to several
 * sources, then to thresholds and disconnected pads, and end with pointers.
 */
using System.Numerics;
using Velmora.Engine.Input;

namespace Velmora.Engine.Tests.Input;

public sealed class InputStateTests
{
    [Fact]
    public void Key_pressed_and_released_between_two_frames_still_counts_as_one_press_that_frame_only()
    {
        var engine = new GameEngine(1);
        using var entered_engine = engine.Enter();
        var kb = engine.Input.Keyboard;
        kb.PressAndRelease(Key.F);
        engine.Tick(0.016f);
        // Both marks are set although the key is up again by the time of the tick: the tap is kept
        // as events, not only as a final state.
        Assert.True(kb.WasPressed(Key.F));
        Assert.True(kb.WasReleased(Key.F));
        Assert.False(kb.IsDown(Key.F));
        kb.SetKey(Key.J, true);
        engine.Tick(0.016f);
        Assert.False(kb.WasPressed(Key.F));
        Assert.True(kb.IsDown(Key.J) && kb.WasPressed(Key.J));
        // No new event for J: it stays down but no longer counts as pressed.
        engine.Tick(0.016f);
        Assert.True(kb.IsDown(Key.J));
        Assert.False(kb.WasPressed(Key.J));
    }

    [Fact]
    public void Action_fires_once_per_press_from_any_binding_and_reports_release()
    {
        var engine = new GameEngine(1);
        using var entered_engine = engine.Enter();
        var input = engine.Input;
        var map = input.AddMap(new InputActionMap("Race"));
        var tapLeft = map.AddAction("TapLeft", Key.F, Key.Left, GamepadButton.FaceLeft);
        int performed = 0, canceled = 0;
        tapLeft.Performed += _ => performed++;
        tapLeft.Canceled += _ => canceled++;

        input.Keyboard.PressAndRelease(Key.F);
        input.Keyboard.PressAndRelease(Key.F); // two fast taps inside one frame
        input.Keyboard.SetKey(Key.Left, true);
        engine.Tick(0.016f);
        // Two taps on F and one press of Left add up across bindings: 2 + 1 = 3 within a single
        // frame.
        Assert.Equal(3, tapLeft.PressCount);
        Assert.Equal(3, performed);
        Assert.True(tapLeft.IsPressed);

        input.Keyboard.SetKey(Key.Left, false);
        // The second pad, which shows that the binding is not tied to the first one. Left goes up
        // in the same frame as the button goes down, and that press must still count as the
        // fourth.
        var pad = input.Gamepads[1];
        pad.Connected = true;
        pad.SetButton(GamepadButton.FaceLeft, true);
        engine.Tick(0.016f);
        Assert.Equal(4, performed);

        pad.SetButton(GamepadButton.FaceLeft, false);
        engine.Tick(0.016f);
        Assert.True(tapLeft.WasReleasedThisFrame);
        Assert.True(canceled >= 1);
        Assert.Equal("F / Left / Pad X", tapLeft.DisplayNames);

        // With the map off the tap on F is ignored, so the count stays at 4.
        map.Enabled = false;
        input.Keyboard.PressAndRelease(Key.F);
        engine.Tick(0.016f);
        Assert.Equal(4, performed);
    }

    [Fact]
    public void Disconnected_pads_and_axes_inside_the_threshold_do_not_drive_actions()
    {
        var engine = new GameEngine(1);
        using var entered_engine = engine.Enter();
        var input = engine.Input;
        var map = input.AddMap(new InputActionMap("Menu"));
        var right = map.AddAction("Right", InputBinding.ForAxis(GamepadAxis.LeftX, 0.5f), GamepadButton.DpadRight);
        // The button is held on a pad that is not connected, so the action must stay up.
        input.Gamepads[0].SetButton(GamepadButton.DpadRight, true);
        engine.Tick(0.016f);
        Assert.False(right.IsPressed);

        var pad = input.Gamepads[0];
        pad.Connected = true;
        // Let go before the axis is tried, so that from here on only the stick can drive the
        // action.
        pad.SetButton(GamepadButton.DpadRight, false);
        pad.SetAxis(GamepadAxis.LeftX, 0.3f);
        engine.Tick(0.016f);
        Assert.False(right.IsPressed);
        pad.SetAxis(GamepadAxis.LeftX, 0.9f);
        engine.Tick(0.016f);
        Assert.True(right.WasPressedThisFrame);
        // The value is the raw 0.9, not rescaled from the 0.5 threshold, which would give 0.8.
        Assert.Equal(0.9f, right.Value, 3);
        engine.Tick(0.016f);
        Assert.False(right.WasPressedThisFrame); // held axis: one press only
    }

    [Fact]
    public void Touches_are_listed_while_held_and_dropped_the_frame_after_release()
    {
        var engine = new GameEngine(1);
        using var entered_engine = engine.Enter();
        var input = engine.Input;
        input.PointerDown(0, new Vector2(10, 10));
        input.PointerDown(1, new Vector2(50, 50));
        engine.Tick(0.016f);
        Assert.Equal(new[] { 0, 1 }, input.Pointers.Select(p => p.Id));
        input.PointerMove(1, new Vector2(60, 55));
        input.PointerUp(0, new Vector2(10, 10));
        engine.Tick(0.016f);
        // A lifted pointer stays listed for one more frame so that its release can be seen; the
        // next tick drops it.
        Assert.True(input.GetPointer(0)!.WasReleased);
        // From (50, 50) to (60, 55) since the last frame.
        Assert.Equal(new Vector2(10, 5), input.GetPointer(1)!.Delta);
        engine.Tick(0.016f);
        Assert.Null(input.GetPointer(0));
        // Pointer 1 was never lifted, so it ends with a Cancel event, reported at the next tick.
        input.ReleaseAll();
        engine.Tick(0.016f);
        Assert.Contains(input.PointerEvents, e => e.PointerId == 1 && e.Kind == PointerEventKind.Cancel);
    }
}
