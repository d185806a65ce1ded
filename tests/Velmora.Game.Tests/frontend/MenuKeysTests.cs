using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.frontend;

/// <summary>The start screen driven without a pointer: Esc back one screen, Quit, Tab, Enter and the pad.</summary>
public sealed class MenuKeysTests
{
    private static void Press(FrontEndWorld w, Key key)
    {
        w.Engine.Input.Keyboard.PressAndRelease(key);
        w.Tick();
    }

    private static void Pad(FrontEndWorld w, GamepadButton b)
    {
        var pad = w.Engine.Input.Gamepads[0];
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
        { "TeamKit", "Team" },
        { "NewAthlete", "Team" },
        { "Store", "Main" },
        { "Settings", "Main" },
    };

    private static void Open(FrontEndWorld w, string screen)
    {
        var m = w.Menu;
        switch (screen)
        {
            case "Select":
                w.AddAthlete("Max", Gender.Men);
                m.ShowEvents();
                w.Tap(m.startRaceButton);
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
            return team.wornItems.isShown ? "TeamKit" : "Team";
        }
        if (w.Shop.isShown)
        {
            return "Store";
        }
        if (m.settingsScreen?.isShown == true)
        {
            return "Settings";
        }
        return m.mainPage.VisibleInHierarchy ? "Main" : "?";
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Esc_goes_back_one_screen(string screen, string back)
    {
        using var w = new FrontEndWorld();
        Open(w, screen);
        Assert.Equal(screen, Showing(w));
        Press(w, Key.Escape);
        Assert.Equal(back, Showing(w));
    }

    [Fact]
    public void The_pads_b_goes_back_too_and_esc_on_the_main_page_stays_there()
    {
        using var w = new FrontEndWorld();
        Open(w, "Store");
        Pad(w, GamepadButton.FaceRight);
        Assert.Equal("Main", Showing(w));
        Press(w, Key.Escape);
        Assert.Equal("Main", Showing(w));
        Assert.False(w.Engine.Platform.QuitRequested);
        // A notice over the screen closes first.
        w.Message.ShowMessage("Saved");
        w.Tick();
        Assert.True(w.Box.IsOpen);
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
    public void In_the_athlete_form_tab_goes_through_the_fields_and_buttons_and_enter_creates_the_athlete()
    {
        using var w = new FrontEndWorld();
        Open(w, "NewAthlete");
        var team = w.Team;
        var events = UiEventSystem.Of(w.Engine);
        Assert.Same(team.firstNameField, events.Focused);
        w.Type("Zoë");
        var order = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            Press(w, Key.Tab);
            order.Add(events.Focused!.Name);
        }
        Assert.Equal(["lastName", "men", "women", "cancel", "create"], order);
        Press(w, Key.Tab);
        Press(w, Key.Tab); // round the page and back into the form from its first field
        Assert.NotSame(team.lastNameField, events.Focused);
        while (!ReferenceEquals(events.Focused, team.lastNameField))
        {
            Press(w, Key.Tab);
        }
        w.Type("Łukasz");
        // Up and down move between the fields, the pad's cross too; then on to Create and press it.
        Pad(w, GamepadButton.DpadUp);
        Assert.Same(team.firstNameField, events.Focused);
        Press(w, Key.Down);
        Assert.Same(team.lastNameField, events.Focused);
        while (!ReferenceEquals(events.Focused, team.createButton))
        {
            Press(w, Key.Tab);
        }
        int before = w.Data.playerData.Athletes.Count;
        Press(w, Key.Enter);
        Assert.Equal(before + 1, w.Data.playerData.Athletes.Count);
        Assert.Equal("Zoë Łukasz", w.Data.playerData.Athletes[^1].FullName);
    }

    [Fact]
    public void The_pad_moves_the_focus_over_the_main_menu_and_a_presses_the_button()
    {
        using var w = new FrontEndWorld();
        Pad(w, GamepadButton.DpadDown);
        var events = UiEventSystem.Of(w.Engine);
        Assert.IsType<UiButton>(events.Focused);
        while (!ReferenceEquals(events.Focused, w.Menu.storeButton))
        {
            Pad(w, GamepadButton.DpadDown);
        }
        Pad(w, GamepadButton.FaceDown);
        Assert.Equal("Store", Showing(w));
    }
}
