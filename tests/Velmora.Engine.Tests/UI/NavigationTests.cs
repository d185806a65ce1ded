/*
 * Checks how keys and gamepad buttons move the focus and press controls on navigable canvases.
 * Grid builds a harness with four named buttons, Press and PadPress feed one input and run the
 * frames that handle it, and Focus reads the result from the engine's UiEventSystem. With nothing
 * focused, the first Tab or Enter only wakes the focus, so a test spends one key on that before it
 * expects a move or a press.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using K = Velmora.Engine.Input.Key;

namespace Velmora.Engine.Tests.UI;

public sealed class NavigationTests
{
    /// <summary>A navigable canvas with a 2 x 2 grid of buttons (a b / c d) and what each press did.</summary>
    private static (UiHarness ui, UiButton[] b, List<string> pressed) Grid()
    {
        // The harness is handed over still entered, so the caller has to dispose it.
        var ui = new UiHarness();
        ui.canvas.Navigable = true;
        var pressed = new List<string>();
        var names = new[] { "a", "b", "c", "d" };
        var buttons = new UiButton[4];
        for (int i = 0; i < 4; i++)
        {
            // A fresh local for each turn gives every click handler its own name to log.
            string n = names[i];
            // i % 2 picks the column and i / 2 the row, so "d" (i = 3) lands at (400, 300).
            buttons[i] = ui.root.AddButton(n, () => pressed.Add(n), name: n).Place(Anchor.TopLeft, new Vector2(100 + i % 2 * 300, 100 + i / 2 * 200), new Vector2(200, 80));
        }
        ui.Frame();
        return (ui, buttons, pressed);
    }

    /// <summary>
    /// Shift is held through the frame that handles the key and let go only afterwards; released
    /// earlier, shift-tab would be read as a plain Tab. Clearing it when it was not held changes
    /// nothing.
    /// </summary>
    private static void Press(UiHarness ui, K k, bool shift = false)
    {
        if (shift)
        {
            ui.engine.Input.Keyboard.SetKey(K.LeftShift, true);
        }
        ui.engine.Input.Keyboard.PressAndRelease(k);
        ui.Frame();
        ui.engine.Input.Keyboard.SetKey(K.LeftShift, false);
    }

    /// <summary>
    /// One frame sees the button down and the next sees it up, so a later press of the same button
    /// counts as a new one.
    /// </summary>
    private static void PadPress(UiHarness ui, GamepadButton b)
    {
        ui.engine.Input.Gamepad.SetButton(b, true);
        ui.Frame();
        ui.engine.Input.Gamepad.SetButton(b, false);
        ui.Frame();
    }

    /// <summary>
    /// Gives null while nothing has the focus.
    /// </summary>
    private static string? Focus(UiHarness ui) => UiEventSystem.Of(ui.engine).Focused?.Name;

    /// <summary>
    /// Each row is a key sequence and the name focused at its end. For "tab", "right", "down" the
    /// focus goes a, b, d; for "tab", "shift-tab" it wakes on a and steps back round to d.
    /// </summary>
    [Theory]
    [InlineData(new[] { "tab" }, "a")] // the first key wakes the focus on the first control
    [InlineData(new[] { "tab", "tab", "tab" }, "c")]
    [InlineData(new[] { "tab", "tab", "tab", "tab", "tab" }, "a")] // round from the last
    [InlineData(new[] { "tab", "shift-tab" }, "d")]
    [InlineData(new[] { "tab", "right", "down" }, "d")]
    [InlineData(new[] { "tab", "down", "up", "left" }, "a")] // nothing to the left of a: stays
    public void Tab_steps_in_reading_order_and_the_arrows_move_to_the_nearest_control_that_way(string[] keys, string focused)
    {
        var (ui, _, _) = Grid();
        // A variable made by deconstruction cannot be a using declaration itself, so a second name
        // takes care of disposal.
        using var _u = ui;
        foreach (var k in keys)
        {
            switch (k)
            {
                case "tab": Press(ui, K.Tab); break;
                case "shift-tab": Press(ui, K.Tab, shift: true); break;
                case "right": Press(ui, K.Right); break;
                case "left": Press(ui, K.Left); break;
                case "down": Press(ui, K.Down); break;
                case "up": Press(ui, K.Up); break;
            }
        }
        Assert.Equal(focused, Focus(ui));
    }

    [Fact]
    public void Enter_and_the_pads_A_press_the_focused_control_and_the_pad_cross_moves_the_focus()
    {
        var (ui, _, pressed) = Grid();
        using var _u = ui;
        Press(ui, K.Enter); // wakes the focus only
        Assert.Empty(pressed);
        Press(ui, K.Enter);
        // Keyboard and pad share one focus: the cross moves it from a to b, A presses b, the cross
        // moves on to d, and Space presses d.
        PadPress(ui, GamepadButton.DpadRight);
        PadPress(ui, GamepadButton.FaceDown);
        PadPress(ui, GamepadButton.DpadDown);
        Press(ui, K.Space);
        Assert.Equal(new[] { "a", "b", "d" }, pressed);
    }

    [Fact]
    public void A_canvas_that_does_not_ask_for_it_is_left_alone_and_the_top_most_that_does_takes_it()
    {
        var (ui, _, pressed) = Grid();
        using var _u = ui;
        var race = Canvas.Create("race");
        race.SortOrder = 50; // over the grid, but not navigable
        int raced = 0;
        race.Root.AddButton("go", () => raced++, name: "go").Place(Anchor.Center, Vector2.Zero, new Vector2(200, 80));
        var box = Canvas.Create("box");
        box.SortOrder = 100;
        box.Navigable = true;
        box.Root.AddButton("ok", () => pressed.Add("ok"), name: "ok").Place(Anchor.Center, new Vector2(0, 200), new Vector2(200, 80));
        ui.Frame();
        // This Tab wakes the focus on "ok", because "box" is the highest navigable canvas. "race"
        // lies above the grid too but takes no part.
        Press(ui, K.Tab);
        Press(ui, K.Enter);
        Assert.Equal(new[] { "ok" }, pressed);
        // Hiding the root takes "box" out of the choice, so the next Tab passes over "race" and
        // wakes the focus on the grid's first button.
        box.Root.Visible = false;
        Press(ui, K.Tab);
        Assert.Equal("a", Focus(ui));
        Assert.Equal(0, raced);
    }

    [Fact]
    public void Esc_and_the_pads_B_take_the_nearest_way_back_from_the_focus()
    {
        var (ui, b, _) = Grid();
        using var _u = ui;
        var backs = new List<string>();
        ui.root.CancelAction = () => backs.Add("screen");
        var inner = ui.root.AddContainer("inner");
        inner.CancelAction = () => backs.Add("inner");
        var deep = inner.AddButton("e", name: "e").Place(Anchor.TopLeft, new Vector2(100, 500), new Vector2(200, 80));
        ui.Frame();
        Press(ui, K.Escape); // nothing focused: the deepest shown way back
        Press(ui, K.Tab);
        // "inner" is not a parent of a, so the way back from a is the one set on the root.
        PadPress(ui, GamepadButton.FaceRight); // from a (directly on the screen)
        Assert.Equal(new[] { "inner", "screen" }, backs);
        Assert.NotNull(deep);
        Assert.NotNull(b);
    }

    [Fact]
    public void A_slider_takes_left_and_right_as_steps_and_a_text_field_keeps_them_for_its_caret()
    {
        using var ui = new UiHarness();
        ui.canvas.Navigable = true;
        var slider = ui.root.AddSlider("volume", 0f, 1f, 0.5f).Place(Anchor.TopLeft, new Vector2(100, 100), new Vector2(300, 30));
        var field = ui.root.AddInputField("name", "", 10).Place(Anchor.TopLeft, new Vector2(100, 300), new Vector2(300, 56));
        ui.Frame();
        Press(ui, K.Tab);
        Assert.Equal("volume", Focus(ui));
        Press(ui, K.Right);
        Press(ui, K.Right);
        Press(ui, K.Left);
        // Two steps up and one down leave one step above 0.5, so a step is 0.05, a twentieth of
        // the slider's range.
        Assert.Equal(0.55f, slider.Value, 3);
        // The slider uses only left and right, so down still moves the focus on to the field.
        Press(ui, K.Down);
        Assert.Equal("name", Focus(ui));
        ui.engine.Input.Keyboard.Type("ab");
        ui.Frame();
        // The caret goes from behind "ab" to between the two letters, which is where the "x" then
        // lands.
        Press(ui, K.Left);
        ui.engine.Input.Keyboard.Type("x");
        ui.Frame();
        Assert.Equal("axb", field.Text);
        Assert.Equal("name", Focus(ui));
    }
}
