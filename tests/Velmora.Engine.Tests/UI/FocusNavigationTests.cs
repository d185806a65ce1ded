/*
 * Drives a form by keyboard and gamepad alone and checks where the focus goes and which buttons
 * are pressed. The nested Form lays out two fields, a row of three buttons and a back button on a
 * UiHarness; its Key and Pad helpers send one press and advance the frames. Tests read the result
 * from focused, which asks the engine's UiEventSystem, and from pressed, which logs the button
 * actions. Positions and creation order both matter here, since the arrow tests rely on the layout
 * and the Tab test expects the controls in the order they were added.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

/// <summary>The keyboard and the pad driving a screen: focus moves, Enter and A press, Esc and B go back.</summary>
public sealed class FocusNavigationTests
{
    /// <summary>A form: two fields over a row of three buttons, with a back button at the top right.</summary>
    private sealed class Form : IDisposable
    {
        public readonly UiHarness ui = new();
        public readonly List<string> pressed = new();
        public readonly UiInputField first;
        public readonly UiInputField last;
        public readonly UiButton left;
        public readonly UiButton middle;
        public readonly UiButton right;
        public readonly UiButton back;

        public Form()
        {
            // Moving or resizing any of these controls can change which one is nearest in a
            // direction, and with it the results of the arrow test.
            first = ui.root.AddInputField("first", "First name").Place(Anchor.TopLeft, new Vector2(100, 100), new Vector2(400, 50));
            last = ui.root.AddInputField("last", "Last name").Place(Anchor.TopLeft, new Vector2(100, 170), new Vector2(400, 50));
            left = ui.root.AddButton("Left", () => pressed.Add("left"), name: "left").Place(Anchor.TopLeft, new Vector2(100, 300), new Vector2(150, 60));
            middle = ui.root.AddButton("Middle", () => pressed.Add("middle"), name: "middle").Place(Anchor.TopLeft, new Vector2(300, 300), new Vector2(150, 60));
            right = ui.root.AddButton("Right", () => pressed.Add("right"), name: "right").Place(Anchor.TopLeft, new Vector2(500, 300), new Vector2(150, 60));
            back = ui.root.AddButton("Back", () => pressed.Add("back"), name: "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(180, 56));
            ui.Frame();
        }

        /// <summary>
        /// Asks the event system anew at each read, so it gives the focus as of the latest frame;
        /// null means that nothing is focused.
        /// </summary>
        public Widget? focused => UiEventSystem.Of(ui.engine).Focused;

        public void Key(Key key, bool shift = false)
        {
            var k = ui.engine.Input.Keyboard;
            if (shift)
            {
                // Inside this class the plain name Key means the method, so the enum needs its
                // full name.
                k.SetKey(Velmora.Engine.Input.Key.LeftShift, true);
            }
            k.PressAndRelease(key);
            // Shift must still be down in this frame, or the Tab would be handled as a plain one.
            // It is released afterwards so that it does not affect the next key.
            ui.Frame();
            if (shift)
            {
                k.SetKey(Velmora.Engine.Input.Key.LeftShift, false);
                ui.Frame();
            }
        }

        public void Pad(GamepadButton b)
        {
            var pad = ui.engine.Input.Gamepads[0];
            pad.Connected = true;
            // Down and up each get a frame of their own, so that one call counts as one complete
            // press. The pad stays connected afterwards.
            pad.SetButton(b, true);
            ui.Frame();
            pad.SetButton(b, false);
            ui.Frame();
        }

        public void Dispose() => ui.Dispose();
    }

    [Fact]
    public void Tab_and_shift_tab_step_through_the_fields_and_buttons_in_order_and_wrap()
    {
        using var f = new Form();
        var order = new List<Widget?>();
        // There are six controls, so the seventh Tab shows the wrap back to the first field. The
        // first Tab starts from no focus at all.
        for (int i = 0; i < 7; i++)
        {
            f.Key(Key.Tab);
            order.Add(f.focused);
        }
        Assert.Equal(new Widget?[] { f.first, f.last, f.left, f.middle, f.right, f.back, f.first }, order);
        // The focus is on the first field at this point, so a step back wraps to the last control.
        f.Key(Key.Tab, shift: true);
        Assert.Same(f.back, f.focused);
        // Typing goes to the field Tab reached.
        f.Key(Key.Tab);
        f.ui.engine.Input.Keyboard.Type("Ann");
        f.ui.Frame();
        Assert.Equal("Ann", f.first.Text);
        // Moving the focus and typing must not run any button action.
        Assert.Empty(f.pressed);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void The_arrows_or_the_pads_cross_move_to_the_nearest_control_that_way_and_enter_or_a_presses_it(string by)
    {
        using var f = new Form();
        // Sends the same step by whichever device the case names, so that one path of moves is
        // checked for both.
        void Move(Key key, GamepadButton pad)
        {
            if (by == "keys")
            {
                f.Key(key);
            }
            else
            {
                f.Pad(pad);
            }
        }
        f.ui.Tap(f.left); // a press focuses the button but shows no ring
        // The tap ran the left button's action. Clearing the log leaves only the press by Enter or
        // A for the final check.
        f.pressed.Clear();
        Assert.False(UiEventSystem.Of(f.ui.engine).FocusVisible);
        Move(Key.Right, GamepadButton.DpadRight);
        Assert.Same(f.middle, f.focused);
        // The first move by key or pad turns the focus ring on, after the tap had left it hidden.
        Assert.True(UiEventSystem.Of(f.ui.engine).FocusVisible);
        Move(Key.Right, GamepadButton.DpadRight);
        Assert.Same(f.right, f.focused);
        // No field lies straight above the right button, whose left edge is at 500 where the
        // fields end, yet Up still reaches the nearer field.
        Move(Key.Up, GamepadButton.DpadUp);
        Assert.Same(f.last, f.focused);
        Move(Key.Up, GamepadButton.DpadUp);
        Assert.Same(f.first, f.focused);
        Move(Key.Down, GamepadButton.DpadDown);
        Assert.Same(f.last, f.focused);
        // The field spans x 100 to 500 and is centred on 300. The middle button is centred on 375
        // and the left one on 175, so middle is nearer, by 75 against 125.
        Move(Key.Down, GamepadButton.DpadDown);
        Assert.Same(f.middle, f.focused);
        Move(Key.Left, GamepadButton.DpadLeft);
        Assert.Same(f.left, f.focused);
        Move(Key.Left, GamepadButton.DpadLeft); // nothing further that way: the focus stays
        Assert.Same(f.left, f.focused);
        if (by == "keys")
        {
            f.Key(Key.Enter);
        }
        else
        {
            f.Pad(GamepadButton.FaceDown);
        }
        Assert.Equal(["left"], f.pressed);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void Esc_or_b_presses_the_shown_back_button_and_nothing_when_there_is_none(string by)
    {
        using var f = new Form();
        void Back()
        {
            if (by == "keys")
            {
                f.Key(Key.Escape);
            }
            else
            {
                f.Pad(GamepadButton.FaceRight);
            }
        }
        // Nothing has the focus yet, so the back button is found without being focused first.
        Back();
        Assert.Equal(["back"], f.pressed);
        // With the button hidden, a second Esc or B must do nothing, so the log still holds a
        // single "back".
        f.back.Visible = false;
        Back();
        Assert.Equal(["back"], f.pressed);
    }

    [Fact]
    public void A_canvas_that_takes_the_keys_itself_is_left_alone()
    {
        using var f = new Form();
        // Switches off Tab, Esc and Enter together for this canvas. The back button is still
        // visible, so it is this setting that keeps Esc from pressing it.
        f.ui.canvas.KeyboardNavigation = false;
        f.Key(Key.Tab);
        f.Key(Key.Escape);
        f.Key(Key.Enter);
        Assert.Null(f.focused);
        Assert.Empty(f.pressed);
    }

    [Fact]
    public void A_disabled_button_looks_dimmer_than_its_face_and_says_why_when_pressed()
    {
        using var f = new Form();
        f.middle.Interactable = false;
        f.middle.DisabledReason = "Finish the 100 m first";
        string? said = null;
        // Receives the reason passed by the event. Left null, it would show that the press had
        // gone unnoticed.
        f.middle.DisabledPressed += r => said = r;
        Assert.True(Brightness(f.middle.DisabledColor) < Brightness(f.middle.NormalColor), "disabled reads as a hover");
        Assert.True(f.middle.Label.DrawColor.A < f.middle.Label.Color.A);

        f.ui.Tap(f.middle);
        Assert.Empty(f.pressed);
        Assert.Equal("Finish the 100 m first", said);
        // The reason is looked up among the direct children of the root, by its text, and must be
        // there exactly once.
        var shown = f.ui.root.Children.OfType<UiText>().Single(t => t.Text == said);
        Assert.True(shown.Rect.Y >= f.middle.Rect.Y + f.middle.Rect.Height, "the reason shows under the button");
        // The two extra frames carry the count past the end of the display time, so that a
        // rounded-down frame count does not end too early.
        f.ui.Frame((int)(UiEventSystem.ReasonSeconds * 60) + 2);
        Assert.Null(shown.Parent);
        // Tab passes over it.
        f.Key(Key.Tab);
        f.Key(Key.Tab);
        f.Key(Key.Tab);
        f.Key(Key.Tab);
        // Four Tabs reach first, last, left and then right, skipping middle. This also shows that
        // tapping the disabled button gave it no focus, as the count would then have started from
        // there.
        Assert.Same(f.right, f.focused);
    }

    /// <summary>
    /// Weighs the channel sum by alpha, so a face that keeps its colour but turns more transparent
    /// also counts as dimmer.
    /// </summary>
    private static int Brightness(Color32 c) => (c.R + c.G + c.B) * c.A;
}
