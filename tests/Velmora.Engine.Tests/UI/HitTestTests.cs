/*
 * Checks which widget a pointer reaches. Each test builds a UiHarness, places buttons on its root,
 * feeds pointer input in screen pixels and reads back click counters, logs or button states. Input
 * is handled when a frame runs: ui.Tap runs that frame itself, while direct calls to PointerDown,
 * PointerUp or PointerMove need a ui.Frame() after them. Where no size is given, positions rest on
 * the harness default of 1280 x 720, at which one canvas unit is one pixel.
 */
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public sealed class HitTestTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(1920, 720, 1.2247449f)] // wider window: sqrt(1.5 * 1)
    public void Button_pinned_to_a_corner_is_clicked_where_it_is_drawn_at_any_screen_size(float w, float h, float scale)
    {
        using var ui = new UiHarness(w, h);
        int clicks = 0;
        // The negative offset moves the button in from the corner, since y grows downwards. At
        // 1280 x 720 it covers x 1060 to 1260 and y 620 to 700.
        var b = ui.root.AddButton("Go", () => clicks++).Place(Anchor.BottomRight, new Vector2(-20, -20), new Vector2(200, 80));

        // The expected scale is sqrt(w / 1280 * h / 720), so 640 x 360 gives sqrt(0.5 * 0.5) =
        // 0.5.
        Assert.Equal(scale, ui.canvas.ScaleFactor, 4);
        // The button's bottom-right corner sits 20 canvas units in from the screen's corner.
        var r = b.ScreenRect;
        Assert.Equal(w - 20 * scale, r.XMax, 2);
        Assert.Equal(h - 20 * scale, r.YMax, 2);
        Assert.Equal(200 * scale, r.Width, 2);

        // A tap 3 pixels inside the top-left corner counts; taps 3 pixels left of it and 1 pixel
        // past the right edge do not. The clickable area must therefore end where the drawn one
        // does.
        ui.Tap(new Vector2(r.X + 3, r.Y + 3));
        Assert.Equal(1, clicks);
        ui.Tap(new Vector2(r.X - 3, r.Y + 3));
        ui.Tap(new Vector2(r.XMax + 1, r.YMax - 5));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Stretched_rectangle_follows_its_anchors_and_margins_when_the_window_changes()
    {
        using var ui = new UiHarness();
        var panel = ui.root.AddPanel("p").Region(0.5f, 0, 1, 1);
        // The anchors give the right half, x 640 to 1280. OffsetMin moves only the left and top
        // edges, which leaves 630 x 710 at (650, 10).
        panel.OffsetMin = new Vector2(10, 10);
        Assert.Equal(new UiRect(650, 10, 630, 710), panel.Rect);

        // No frame runs between the resize and the read, so ScreenRect must follow the new size at
        // once. The scale is now 2, which doubles all four numbers.
        ui.engine.Input.ScreenSize = new Vector2(2560, 1440);
        Assert.Equal(new UiRect(1300, 20, 1260, 1420), panel.ScreenRect);
    }

    [Fact]
    public void Higher_canvas_and_later_sibling_take_the_tap_and_hidden_or_text_widgets_let_it_through()
    {
        using var ui = new UiHarness();
        var log = new List<string>();
        var under = ui.root.AddButton("under", () => log.Add("under")).Place(Anchor.Center, Vector2.Zero, new Vector2(300, 100));
        // Both buttons cover x 490 to 790 and y 310 to 410, so only their order under the root
        // decides which one gets the tap.
        var over = ui.root.AddButton("over", () => log.Add("over")).Place(Anchor.Center, Vector2.Zero, new Vector2(300, 100));
        var center = new Vector2(640, 360);

        ui.Tap(center);
        over.Visible = false;
        ui.Tap(center); // the label of "under" is text: it does not stop the ray
        Assert.Equal(new[] { "over", "under" }, log);

        var top = Canvas.Create("popup", sortOrder: 5);
        var popup = top.Root.AddButton("popup", () => log.Add("popup")).Place(Anchor.Center, Vector2.Zero, new Vector2(100, 100));
        ui.Frame();
        ui.Tap(center);
        // The popup spans x 590 to 690, so x = 760 misses it but is still inside "under". A higher
        // canvas must block only where it has a widget.
        ui.Tap(new Vector2(640 + 120, 360)); // outside the popup, still on "under"
        // The popup canvas stays above the other one, now empty, and must let the tap fall
        // through.
        popup.RemoveFromParent();
        ui.Tap(center);
        Assert.Equal(new[] { "over", "under", "popup", "under", "under" }, log);
    }

    [Fact]
    public void Press_that_leaves_the_button_before_release_and_disabled_buttons_do_not_click()
    {
        using var ui = new UiHarness();
        int clicks = 0;
        var b = ui.root.AddButton("b", () => clicks++).Place(Anchor.Center, Vector2.Zero, new Vector2(200, 80));
        var input = ui.engine.Input;

        input.PointerDown(0, new Vector2(640, 360));
        ui.Frame();
        Assert.Equal(ButtonState.Pressed, b.State);
        // The button ends at x = 740, so this release is outside it: the pressed state ends but no
        // click follows.
        input.PointerUp(0, new Vector2(900, 360));
        ui.Frame();
        Assert.Equal(ButtonState.Normal, b.State);

        b.Interactable = false;
        ui.Tap(b);
        // Being disabled stops a click made from code as well as one by pointer, and Click()
        // reports that by returning false.
        Assert.False(b.Click());
        Assert.Equal(0, clicks);
        Assert.Equal(ButtonState.Disabled, b.State);

        b.Interactable = true;
        ui.Tap(b);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Mouse_over_a_button_shows_hover_and_touches_never_do()
    {
        using var ui = new UiHarness();
        var b = ui.root.AddButton("b").Place(Anchor.Center, Vector2.Zero, new Vector2(200, 80));
        ui.engine.Input.PointerMove(-1, new Vector2(640, 360));
        ui.Frame();
        Assert.Equal(ButtonState.Hover, b.State);
        Assert.Equal(b.HoverColor, b.DrawColor);
        ui.engine.Input.PointerMove(-1, new Vector2(10, 10));
        ui.Frame();
        Assert.Equal(ButtonState.Normal, b.State);
        // Pointer -1 acts as the mouse here and 3 as a finger. The finger's last position is on
        // the button, yet no hover may remain after it lifts.
        ui.Tap(new Vector2(640, 360), pointer: 3);
        Assert.Equal(ButtonState.Normal, b.State);
    }

    [Fact]
    public void Two_fingers_hold_two_tap_areas_at_once_and_each_release_reaches_its_own_area()
    {
        using var ui = new UiHarness();
        var log = new List<string>();
        // The two areas meet at x = 640, so x = 200 belongs to the left one and x = 1000 to the
        // right one.
        var left = ui.root.AddButton("left", style: ButtonStyle.Ghost).Region(0, 0, 0.5f, 1);
        var right = ui.root.AddButton("right", style: ButtonStyle.Ghost).Region(0.5f, 0, 1, 1);
        left.PointerDown += e => log.Add("L down " + e.PointerId);
        left.PointerUp += e => log.Add("L up " + e.PointerId);
        right.PointerDown += e => log.Add("R down " + e.PointerId);
        right.PointerUp += e => log.Add("R up " + e.PointerId);
        var input = ui.engine.Input;

        input.PointerDown(0, new Vector2(200, 400));
        input.PointerDown(1, new Vector2(1000, 400));
        ui.Frame();
        Assert.True(left.Pressed && right.Pressed);
        input.PointerUp(1, new Vector2(1000, 400));
        ui.Frame();
        Assert.True(left.Pressed);
        Assert.False(right.Pressed);
        // Release, press and release of one pointer fall within a single frame. All three must be
        // delivered in order, not merged into the final state.
        input.PointerUp(0, new Vector2(200, 400));
        input.PointerDown(0, new Vector2(210, 400));
        input.PointerUp(0, new Vector2(210, 400));
        ui.Frame();

        Assert.Equal(new[] { "L down 0", "R down 1", "R up 1", "L up 0", "L down 0", "L up 0" }, log);
    }
}
