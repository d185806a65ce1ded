/*
 * Checks how the start screen answers Esc, Tab, Enter and the gamepad. The back tests share one
 * table of screens: Open brings up the named screen, Showing turns the visible state back into
 * such a name, and one press must lead to the screen named beside it. The other tests follow the
 * focus through the athlete form and the main menu, and check the quit button. Names used by the
 * table, Open and Showing must agree, or the comparison fails before a key is pressed.
 */
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.frontend;

/// <summary>The start screen driven without a pointer: Esc back one screen, Quit, Tab, Enter and the pad.</summary>
public sealed class MenuKeysTests
{
    /// <summary>
    /// Shift is set before the key and held through the frame, so that the frame sees both
    /// together. It is released afterwards to keep it from changing the next press.
    /// </summary>
    private static void Press(FrontEndWorld w, Key key, bool shift = false)
    {
        var k = w.Engine.Input.Keyboard;
        k.SetKey(Key.LeftShift, shift);
        k.PressAndRelease(key);
        w.Tick();
        k.SetKey(Key.LeftShift, false);
    }

    private static void Pad(FrontEndWorld w, GamepadButton b)
    {
        var pad = w.Engine.Input.Gamepads[0];
        // The pad is marked as connected before its button is set. One frame with the button down
        // and one with it up make a complete press.
        pad.Connected = true;
        pad.SetButton(b, true);
        w.Tick();
        pad.SetButton(b, false);
        w.Tick();
    }

    /// <summary>A screen to open, and what shows once Esc has gone back one screen from it.</summary>
    public static TheoryData<string, string> Screens => new()
    {
        { "Events", "Main" },
        { "Select", "Events" },
        { "Team", "Main" },
        { "Items", "Team" },
        { "NewAthlete", "Team" },
        { "Store", "Main" },
        { "Settings", "Main" },
        { "Athlete", "Team" },
        { "AttributeBuy", "Athlete" },
        { "Customizer", "Team" },
        { "TeamKit", "Team" },
        { "Online", "Main" },
        { "Lan", "Main" },
    };

    /// <summary>
    /// Most names go straight to OpenScreen, which must report success. The others are reached
    /// through the menu or the team screen because they need an athlete or a parent screen first.
    /// </summary>
    private static void Open(FrontEndWorld w, string screen)
    {
        var m = w.Menu;
        switch (screen)
        {
            case "Select":
                // The selection page needs an athlete to offer; an empty roster would bring up a
                // message over it.
                w.AddAthlete("Max", Gender.Men);
                m.ShowEvents();
                w.Tap(m.startRaceButton);
                break;
            case "Athlete":
            case "AttributeBuy":
                var a = w.AddAthlete("Max", Gender.Men);
                m.OpenScreen("Team");
                // The athlete list is put away by hand and the display filled before it is shown,
                // in place of tapping an athlete's card.
                w.Team.athletePages.Hide();
                w.Team.athleteDisplay.LoadAthlete(a);
                w.Team.athleteDisplay.Show();
                if (screen == "AttributeBuy")
                {
                    // A tap aims at the place where the widget is drawn, so the display just shown
                    // gets a frame before its button is tapped.
                    w.Tick();
                    w.Tap(w.Team.athleteDisplay.addAttributeButtons[0]);
                }
                break;
            case "NewAthlete":
                m.OpenScreen("Team");
                w.Team.CreateNewAthleteOptions();
                break;
            default:
                Assert.True(m.OpenScreen(screen), screen);
                break;
        }
        w.Tick();
    }

    /// <summary>
    /// The order of the checks matters, because a parent stays shown beneath its child. The team's
    /// inner screens are tested before "Team" is returned, and the attribute purchase before the
    /// athlete display it opens from; the other way round the parent's name would hide the child's.
    /// </summary>
    private static string Showing(FrontEndWorld w)
    {
        var m = w.Menu;
        var team = w.Team;
        if (m.selectPage.VisibleInHierarchy)
        {
            return "Select";
        }
        if (m.eventPage.VisibleInHierarchy)
        {
            return "Events";
        }
        if (team.isShown)
        {
            if (team.createOptions.VisibleInHierarchy)
            {
                return "NewAthlete";
            }
            if (team.teamInventory.isShown)
            {
                return "Items";
            }
            if (team.customizer.isShown)
            {
                return "Customizer";
            }
            if (team.teamCustomizer.isShown)
            {
                return "TeamKit";
            }
            if (team.athleteDisplay.attributeBuyScreen.isShown)
            {
                return "AttributeBuy";
            }
            if (team.athleteDisplay.isShown)
            {
                return "Athlete";
            }
            return "Team";
        }
        if (w.Shop.isShown)
        {
            return "Store";
        }
        // The settings, online and LAN screens can be null, and comparing with true counts null as
        // not shown.
        if (m.settingsScreen?.isShown == true)
        {
            return "Settings";
        }
        if (m.online?.isShown == true)
        {
            return "Online";
        }
        if (m.lan?.isShown == true)
        {
            return "Lan";
        }
        // The question mark matches no name in the table, so an unrecognised state fails the
        // comparison and can be seen in its message.
        return m.mainPage.VisibleInHierarchy ? "Main" : "?";
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Esc_goes_back_one_screen(string screen, string back)
    {
        using var w = new FrontEndWorld();
        Open(w, screen);
        // Confirms the starting screen, so that a failed Open is not taken for a failed step back.
        Assert.Equal(screen, Showing(w));
        Press(w, Key.Escape);
        Assert.Equal(back, Showing(w));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_pads_b_goes_back_one_screen(string screen, string back)
    {
        using var w = new FrontEndWorld();
        Open(w, screen);
        Assert.Equal(screen, Showing(w));
        Pad(w, GamepadButton.FaceRight);
        Assert.Equal(back, Showing(w));
    }

    [Fact]
    public void The_pads_b_goes_back_too_and_esc_on_the_main_page_stays_there()
    {
        using var w = new FrontEndWorld();
        Open(w, "Store");
        Pad(w, GamepadButton.FaceRight);
        Assert.Equal("Main", Showing(w));
        // There is nothing behind the main page: Esc must neither leave it nor ask the platform to
        // quit.
        Press(w, Key.Escape);
        Assert.Equal("Main", Showing(w));
        Assert.False(w.Engine.Platform.QuitRequested);
        // A notice over the screen closes first.
        w.Message.ShowMessage("Saved");
        w.Tick();
        Assert.True(w.Box.IsOpen);
        // The team screen is opened while the notice is still up. The one Esc that follows must
        // close the notice alone and leave the team screen where it is.
        Open(w, "Team");
        Press(w, Key.Escape);
        Assert.False(w.Box.IsOpen);
        Assert.Equal("Team", Showing(w));
    }

    [Fact]
    public void Quit_on_the_start_screen_closes_the_game()
    {
        using var w = new FrontEndWorld();
        Assert.True(w.Menu.quitButton.VisibleInHierarchy);
        w.Tap(w.Menu.quitButton);
        Assert.True(w.Engine.Platform.QuitRequested);
    }

    [Fact]
    public void In_the_athlete_form_tab_goes_through_its_buttons_in_reading_order_and_enter_presses_the_focused_one()
    {
        using var w = new FrontEndWorld();
        Open(w, "NewAthlete");
        var team = w.Team;
        var events = UiEventSystem.Of(w.Engine);
        // Tabs to a known button first, so the order below does not depend on where the focus
        // starts. The limit ends the loop if that button is never reached.
        for (int i = 0; i < 40 && events.Focused?.Name != "men"; i++)
        {
            Press(w, Key.Tab);
        }
        Assert.Equal("men", events.Focused?.Name);
        var order = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Press(w, Key.Tab);
            order.Add(events.Focused!.Name);
        }
        Assert.Equal(["women", "cancel", "create"], order);
        // The focus is on "create" after the three tabs, so Shift and Tab go back one to "cancel",
        // and Enter then closes the form.
        Press(w, Key.Tab, shift: true);
        Assert.Equal("cancel", events.Focused?.Name);
        Press(w, Key.Enter);
        Assert.False(team.createOptions.VisibleInHierarchy);
        Assert.Equal("Team", Showing(w));
    }

    [Fact]
    public void The_pad_moves_the_focus_over_the_main_menu_and_a_presses_the_button()
    {
        using var w = new FrontEndWorld();
        // The first press only has to give some button the focus; the steering loop below relies
        // on that when it reads the focused widget.
        Pad(w, GamepadButton.DpadDown);
        var events = UiEventSystem.Of(w.Engine);
        Assert.IsType<UiButton>(events.Focused);
        var store = w.Menu.storeButton;
        for (int i = 0; i < 12 && !ReferenceEquals(events.Focused, store); i++)
        {
            // Steers along the axis with the larger distance, measured again after each press. A
            // negative X means the store button lies to the left, a negative Y that it lies above.
            var d = store.ScreenRect.Center - events.Focused!.ScreenRect.Center;
            Pad(w, MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X < 0 ? GamepadButton.DpadLeft : GamepadButton.DpadRight)
                : d.Y < 0 ? GamepadButton.DpadUp : GamepadButton.DpadDown);
        }
        Assert.Same(w.Menu.storeButton, events.Focused);
        Pad(w, GamepadButton.FaceDown);
        Assert.Equal("Store", Showing(w));
    }
}
