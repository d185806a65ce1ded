/*
 * Checks how a disabled button looks and behaves when it is tapped on a small form. The nested
 * Form builds the widgets on a UiHarness, logs each button action in pressed and offers helpers
 * that send input and advance frames. The test disables one button, taps it, and follows the
 * reason text from its appearance under the button until it is removed. Form owns the harness, so
 * it must be disposed.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

/// <summary>Disabled buttons on a form: how they look and what they say when pressed.</summary>
public sealed class DisabledButtonTests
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

        /// <summary>
        /// Each button action adds its name to pressed, so the list shows which ones ran and in
        /// what order. The closing frame takes the new widgets through one update before a test
        /// sends input.
        /// </summary>
        public Form()
        {
            first = ui.root.AddInputField("first", "First name").Place(Anchor.TopLeft, new Vector2(100, 100), new Vector2(400, 50));
            last = ui.root.AddInputField("last", "Last name").Place(Anchor.TopLeft, new Vector2(100, 170), new Vector2(400, 50));
            left = ui.root.AddButton("Left", () => pressed.Add("left"), name: "left").Place(Anchor.TopLeft, new Vector2(100, 300), new Vector2(150, 60));
            middle = ui.root.AddButton("Middle", () => pressed.Add("middle"), name: "middle").Place(Anchor.TopLeft, new Vector2(300, 300), new Vector2(150, 60));
            right = ui.root.AddButton("Right", () => pressed.Add("right"), name: "right").Place(Anchor.TopLeft, new Vector2(500, 300), new Vector2(150, 60));
            // Offsets count from the anchor, so with a top-right anchor the negative x moves the
            // button inward from the right edge.
            back = ui.root.AddButton("Back", () => pressed.Add("back"), name: "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(180, 56));
            ui.Frame();
        }

        public Widget? focused => UiEventSystem.Of(ui.engine).Focused;

        public void Key(Key key, bool shift = false)
        {
            var k = ui.engine.Input.Keyboard;
            if (shift)
            {
                // The full name is needed because the method Key hides the enum of the same name
                // inside this class.
                k.SetKey(Velmora.Engine.Input.Key.LeftShift, true);
            }
            // Shift is already down when the key is pressed and stays down for the frame that
            // handles it; a second frame then sees it released.
            k.PressAndRelease(key);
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
            // Press and release fall in separate frames, so the button is seen as down for one
            // frame and as up in the next.
            pad.SetButton(b, true);
            ui.Frame();
            pad.SetButton(b, false);
            ui.Frame();
        }

        public void Dispose() => ui.Dispose();
    }

    [Fact]
    public void A_disabled_button_looks_dimmer_than_its_face_and_says_why_when_pressed()
    {
        using var f = new Form();
        f.middle.Interactable = false;
        f.middle.DisabledReason = "Finish the 100 m first";
        string? said = null;
        // The handler must be attached before the tap, as it is the only way said gets its value.
        f.middle.DisabledPressed += r => said = r;
        Assert.True(Brightness(f.middle.DisabledColor) < Brightness(f.middle.NormalColor), "disabled reads as a hover");
        Assert.True(f.middle.Label.DrawColor.A < f.middle.Label.Color.A);

        f.ui.Tap(f.middle);
        // The tap must not run the button's own action; it only raises DisabledPressed with the
        // reason.
        Assert.Empty(f.pressed);
        Assert.Equal("Finish the 100 m first", said);
        // Single also fails if the reason were shown twice.
        var shown = f.ui.root.Children.OfType<UiText>().Single(t => t.Text == said);
        Assert.True(shown.Rect.Y >= f.middle.Rect.Y + f.middle.Rect.Height, "the reason shows under the button");
        // Turns the seconds into frames at 60 a second and adds two to get past the end; a reason
        // lasting 3 seconds would take 182 frames. A null parent then means that the text was
        // taken off the form.
        f.ui.Frame((int)(UiEventSystem.ReasonSeconds * 60) + 2);
        Assert.Null(shown.Parent);
    }

    /// <summary>
    /// Multiplying by alpha makes a more transparent colour count as dimmer: channels of 200 each
    /// give 153000 at alpha 255 but 76800 at alpha 128.
    /// </summary>
    private static int Brightness(Color32 c) => (c.R + c.G + c.B) * c.A;
}
