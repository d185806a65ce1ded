/*
 * Checks single widgets by acting on them as a user would and comparing the outcome with figures
 * worked out by hand: scroll list, slider, toggle, text field, layout groups, page view and bar.
 * Pointer and key input goes through the UiHarness and is handled in the frames it runs, while
 * values set from code and layout rectangles are read back at once. Rectangles are in canvas
 * units, which equal pixels at the harness default of 1280 x 720, so the same numbers serve as tap
 * positions.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public sealed class WidgetBehaviourTests
{
    /// <summary>
    /// The view covers x 100 to 500 and y 100 to 400. Twenty rows of 50 without spacing make 1000
    /// units of content, so row i starts at y = 100 + 50 * i before scrolling.
    /// </summary>
    private static (UiHarness ui, UiScrollView list, List<string> clicks) ListOfTwentyRows()
    {
        using var ui = new UiHarness();
        var list = ui.root.AddScrollView("list", spacing: 0).Place(Anchor.TopLeft, new Vector2(100, 100), new Vector2(400, 300));
        var clicks = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            string n = "row" + i;
            list.Content.AddButton(n, () => clicks.Add(n)).Height(50);
        }
        return (ui, list, clicks);
    }

    [Fact]
    public void Vertical_list_scrolls_by_wheel_and_drag_within_its_content_and_a_drag_is_not_a_click()
    {
        var (ui, list, clicks) = ListOfTwentyRows();
        // The furthest scroll is the content height less the view height, here 700.
        Assert.Equal(1000 - 300, list.MaxScroll, 3);
        var row0 = list.Content.Children[0];
        Assert.Equal(new UiRect(100, 100, 400, 50), row0.Rect);

        // The wheel acts on what lies under the pointer, so the pointer is put over the list
        // first.
        ui.engine.Input.PointerMove(-1, new Vector2(300, 250));
        ui.engine.Input.Scroll(-2); // two notches towards the user: content moves up
        ui.Frame();
        Assert.Equal(2 * list.ScrollSensitivity, list.ScrollOffset, 3);

        list.ScrollOffset = 0;
        // Row 5 moves along with the pointer and is still under it at the release: (180 - 100 +
        // 200) / 50 = 5.6. Only the length of the drag keeps this from being a click.
        ui.Drag(new Vector2(300, 380), new Vector2(300, 180)); // starts on row 5, drags 200 up
        Assert.Equal(200, list.ScrollOffset, 3);
        Assert.Empty(clicks);
        // Rect includes the scroll, so the first row now lies above the view at 100 - 200 = -100.
        Assert.Equal(new UiRect(100, -100, 400, 50), row0.Rect);

        // a tap on what is now under the pointer clicks that row (row 4 sits at 100 + 4*50 - 200 = 100)
        ui.Tap(new Vector2(300, 110));
        Assert.Equal(new[] { "row4" }, clicks);

        // The pointer goes 270 down from an offset of 200, which would give -70; the offset must
        // stop at 0.
        ui.Drag(new Vector2(300, 120), new Vector2(300, 390)); // past the top
        Assert.Equal(0, list.ScrollOffset);
        ui.engine.Input.PointerMove(-1, new Vector2(300, 250));
        ui.engine.Input.Scroll(-100);
        ui.Frame();
        Assert.Equal(list.MaxScroll, list.ScrollOffset, 3);
        Assert.Equal(1f, list.ScrollFraction, 3);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_view_cannot_be_tapped_through_its_clip()
    {
        var (ui, list, clicks) = ListOfTwentyRows();
        // row 6 lies at y 400..450, below the view's bottom edge (400)
        ui.Tap(new Vector2(300, 420));
        Assert.Empty(clicks);
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_stays_within_its_range()
    {
        using var ui = new UiHarness();
        var values = new List<float>();
        var s = ui.root.AddSlider("pace", 0, 1, 0.5f).Place(Anchor.TopLeft, new Vector2(100, 100), new Vector2(400, 20));
        s.OnValueChanged += values.Add;

        // The track runs from x = 100 to 500, so x = 200 is (200 - 100) / 400 = 0.25 of the way.
        ui.Tap(new Vector2(200, 110));
        Assert.Equal(0.25f, s.Value, 3);
        // The pointer ends right of the slider and below it. The slider keeps following until the
        // release and stops at its maximum.
        ui.Drag(new Vector2(200, 110), new Vector2(900, 300), steps: 3);
        Assert.Equal(1f, s.Value);
        s.WholeNumbers = true;
        s.MaxValue = 10;
        // A third of the way along 0 to 10 is 3.3, which whole numbers round to 3; the normalized
        // value comes from the rounded one.
        ui.Tap(new Vector2(100 + 400 * 0.33f, 110));
        Assert.Equal(3f, s.Value);
        Assert.Equal(0.3f, s.NormalizedValue, 3);
        Assert.Equal(3f, values[^1]);
    }

    [Fact]
    public void Toggle_flips_on_click_and_reports_each_change()
    {
        using var ui = new UiHarness();
        var seen = new List<bool>();
        var t = ui.root.AddToggle("Random lanes", false, seen.Add).Place(Anchor.Center, Vector2.Zero, new Vector2(300, 40));
        ui.Tap(t);
        ui.Tap(t);
        // Two taps have brought the toggle back to off. Setting it silently must add nothing to
        // the list but still show the checkmark.
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(t.Checkmark.Visible);
    }

    [Fact]
    public void Text_field_takes_focus_on_press_and_types_with_filter_length_and_editing_keys()
    {
        using var ui = new UiHarness();
        var field = ui.root.AddInputField("name", "Name", maxLength: 6, content: InputContentType.Name).Place(Anchor.Center, Vector2.Zero, new Vector2(400, 56));
        string? submitted = null;
        field.OnSubmit += s => submitted = s;
        var kb = ui.engine.Input.Keyboard;

        kb.Type("ab"); // typed while not focused: ignored
        ui.Frame();
        Assert.Equal("", field.Text);
        Assert.True(field.PlaceholderLabel.Visible);

        ui.Tap(field);
        Assert.True(field.IsFocused);
        kb.Type("Jo3e! Smithson");
        ui.Frame();
        Assert.Equal("Joe Sm", field.Text); // digits and '!' refused, cut at six
        // Three keys in one frame are handled in turn: Backspace takes the "m", then the caret
        // steps from 5 to 3, in front of the space.
        kb.PressAndRelease(Key.Backspace);
        kb.PressAndRelease(Key.Left);
        kb.PressAndRelease(Key.Left);
        ui.Frame();
        Assert.Equal("Joe S", field.Text);
        Assert.Equal(3, field.CaretIndex);
        // Delete removes the space behind the caret and "y" goes in its place, leaving the caret
        // at 4.
        kb.PressAndRelease(Key.Delete);
        kb.Type("y");
        ui.Frame();
        Assert.Equal("JoeyS", field.Text);
        Assert.Equal(4, field.TextLabel.CaretIndex);

        kb.PressAndRelease(Key.Enter);
        ui.Frame();
        Assert.Equal("JoeyS", submitted);
        Assert.False(field.IsFocused);
        // The label's caret index is -1 once editing has ended.
        Assert.Equal(-1, field.TextLabel.CaretIndex);
    }

    [Fact]
    public void Pressing_outside_a_focused_field_ends_editing()
    {
        using var ui = new UiHarness();
        var field = ui.root.AddInputField("room", maxLength: 4, content: InputContentType.Digits).Place(Anchor.Center, Vector2.Zero, new Vector2(400, 56));
        string? ended = null;
        field.OnEndEdit += s => ended = s;
        ui.Tap(field);
        // The letter is refused and does not use up length, so four digits fit and the "5" is cut.
        ui.engine.Input.Keyboard.Type("12a345");
        ui.Frame();
        // Nothing lies at this corner; a press on empty space is enough to end editing and clear
        // the focus.
        ui.Tap(new Vector2(10, 10));
        Assert.Equal("1234", ended);
        Assert.Null(UiEventSystem.Of(ui.engine).Focused);
    }

    [Fact]
    public void Layout_groups_stack_rows_place_cells_and_fit_their_content()
    {
        using var ui = new UiHarness();
        var col = ui.root.AddVertical("col", spacing: 10).Place(Anchor.TopLeft, new Vector2(20, 30), new Vector2(300, 0));
        col.Padding = UiPadding.All(5);
        col.FitContent = true;
        var a = col.AddText("a").Height(40);
        var b = col.AddButton("b").Height(60);
        // A hidden child takes neither its 500 units nor a spacing gap, so the column's height
        // counts only a and b.
        var hidden = col.AddButton("hidden").Height(500);
        hidden.Visible = false;
        // The padding of 5 moves the first row to (25, 35) and narrows it to 300 - 2 * 5 = 290.
        // The second starts at 35 + 40 + 10 = 85.
        Assert.Equal(new UiRect(25, 35, 290, 40), a.Rect);
        Assert.Equal(new UiRect(25, 85, 290, 60), b.Rect);
        Assert.Equal(5 + 40 + 10 + 60 + 5, col.Rect.Height, 3);

        var row = ui.root.AddHorizontal("row", spacing: 8).Place(Anchor.TopLeft, new Vector2(0, 400), new Vector2(1000, 50));
        var x1 = row.AddButton("1").Width(100);
        var x2 = row.AddButton("2").Width(150);
        // The second button starts after the first one's width and the gap, 100 + 8, and takes the
        // row's full height.
        Assert.Equal(new UiRect(108, 400, 150, 50), x2.Rect);
        Assert.Equal(0, x1.Rect.X);

        var grid = ui.root.AddGrid("grid", new Vector2(100, 80), columns: 3).Place(Anchor.TopLeft, new Vector2(0, 500), new Vector2(400, 0));
        grid.FitContent = true;
        var cells = Enumerable.Range(0, 7).Select(i => grid.AddPanel("c" + i)).ToList();
        // Cell 4 is in column 4 % 3 = 1 and row 4 / 3 = 1, with gaps of 12: x = 100 + 12 and y =
        // 500 + 80 + 12. Seven cells need three rows.
        Assert.Equal(new UiRect(112, 500 + 92, 100, 80), cells[4].Rect);
        Assert.Equal(3 * 80 + 2 * 12, grid.Rect.Height, 3);
    }

    [Fact]
    public void Page_view_snaps_to_the_next_page_after_a_swipe_and_back_after_a_short_drag()
    {
        using var ui = new UiHarness();
        var pages = ui.root.AddPageView("news").Place(Anchor.Center, Vector2.Zero, new Vector2(600, 300));
        var changes = new List<int>();
        pages.OnPageChanged += changes.Add;
        for (int i = 0; i < 3; i++)
        {
            pages.AddPage(new UiImage("page" + i));
        }
        var c = new Vector2(640, 360);

        ui.Drag(c, c + new Vector2(-200, 0));
        // Sixty frames are one second, which gives the page time to glide into place before its
        // position is compared.
        ui.Frame(60);
        Assert.Equal(1, pages.CurrentPage);
        Assert.Equal(1f, pages.Position, 3);
        Assert.Equal(pages.Rect.X, pages.Content.Children[1].Rect.X, 1);

        ui.Drag(c, c + new Vector2(40, 0)); // under the swipe distance: back to page 1
        ui.Frame(60);
        Assert.Equal(1, pages.CurrentPage);

        pages.NextPage();
        pages.NextPage(); // no wrap: stays on the last
        // Neither the drag that fell back to page 1 nor the refused step past the last page is
        // reported as a change.
        Assert.Equal(new[] { 1, 2 }, changes);
        pages.WrapAround = true;
        pages.NextPage();
        Assert.Equal(0, pages.CurrentPage);
    }

    [Fact]
    public void Bar_fill_is_kept_within_zero_and_one_and_cuts_the_drawn_rectangle()
    {
        using var ui = new UiHarness();
        var bar = ui.root.AddBar("stamina").Place(Anchor.TopLeft, new Vector2(0, 0), new Vector2(200, 20));
        bar.Value = 0.25f;
        // A quarter of the 200 wide bar is 50.
        Assert.Equal(new UiRect(0, 0, 50, 20), bar.Fill.FillRect);
        bar.Value = 7;
        Assert.Equal(1f, bar.Value);
        // Math.Clamp hands NaN back unchanged, so it needs handling of its own; here it must count
        // as empty.
        bar.Value = float.NaN;
        Assert.Equal(0f, bar.Value);
    }
}
