/*
 * Checks the start screen's main page and the ways from it into a race. Each test fills the roster
 * as it needs, presses the menu's buttons and, where a race starts, waits for the scene to load
 * before reading the race setup and the teams. An empty roster is covered both ways: a quick race
 * brings in a guest runner, while the selection page asks for an athlete to be created and stays
 * on the start screen.
 */
namespace Velmora.Game.Tests.frontend;

public sealed class MenuTests
{
    [Fact]
    public void The_main_page_stands_the_teams_first_athlete_beside_the_menu_as_a_still_model()
    {
        using var w = new FrontEndWorld();
        var first = w.AddAthlete("Dee", Gender.Women);
        // Hair style 9 serves as a marker: finding it on the figure shows that the saved
        // appearance was read and applied.
        first.appearanceData = new AppearanceData { Body_JSON = Velmora.Engine.Storage.SaveJson.Serialize(new CharacterSetup { Hair = 9 }) };
        w.AddAthlete("Eve", Gender.Women);
        // The menu was already loaded when the athletes were added, so the main page is shown
        // again to pick up the first of them.
        w.Menu.ShowMain();
        w.Tick();
        var shown = w.Menu.decoration!;
        Assert.Same(first, shown.athleteData);
        Assert.Same(shown.figure, w.Menu.decorationView.Figure);
        Assert.Equal(9, shown.figure!.HairStyle);
        // Turns the delay from seconds into frames at 60 a second, with five to spare, so the
        // change to a still model has happened.
        w.Tick((int)(AthletePlaceholder.Delay * 60) + 5);
        // Stripped to its model: the dressing behaviour is gone, the dressed figure stays in the view.
        Assert.Null(shown.GameObject.GetComponent<Appearance>());
        Assert.True(w.Menu.decorationView.HasFigure);
        Assert.Equal(9, w.Menu.decorationView.Figure!.HairStyle);
    }

    [Fact]
    public void Race_button_starts_a_race_of_the_chosen_event_with_the_chosen_athlete()
    {
        using var w = new FrontEndWorld();
        w.AddAthlete("Ann", Gender.Women);
        var sprinter = w.AddAthlete("Bea", Gender.Women);
        w.AddAthlete("Carl", Gender.Men);

        w.Tap(w.Menu.raceButton);
        w.Tap(w.Menu.womenButton);
        Assert.False(w.Menu.DisciplineButton(Discipline._110mH).Visible);
        w.Tap(w.Menu.DisciplineButton(Discipline._200m));
        w.Tap(w.Menu.startRaceButton);

        // only the women are offered, three cards a page
        var panels = w.Menu.selectPages.athletePanels;
        // Carl is missing because the women's event was chosen, and the cards follow the order in
        // which the athletes were added.
        Assert.Equal(new[] { "Ann Test", "Bea Test" }, panels.Where(p => p.visible).Select(p => p.athleteData!.FullName));
        // The second card is taken on purpose: a race that ignored the choice and used the first
        // athlete would fail the check on the sprinter.
        w.Tap(panels[1].card);
        // The tap only begins the load. The race root and setup are read after it has finished.
        Assert.True(w.Loader.loadingScene);
        w.TickUntilLoaded();

        Assert.Equal(PlayScene.Name, w.ActiveScene);
        var root = ROOT.Instance!;
        Assert.Equal(new _Event(Gender.Women, Discipline._200m), root.Event_);
        var setup = RaceSetup.Current!;
        Assert.Same(sprinter, setup.PlayerEntry!.loadout.loadout[0]);
        Assert.Equal(w.Manager.myLane, setup.PlayerEntry.Lane);
        var bots = setup.lanes.Where(l => l.isBot).ToList();
        // Seven bots and the player fill the eight lanes, and no bot may stand in the player's
        // lane.
        Assert.Equal(7, bots.Count);
        Assert.DoesNotContain(bots, l => l.Lane == setup.myLane);
        Assert.All(bots, l => Assert.All(l.loadout.loadout, a => Assert.Equal(Gender.Women, a!.gender)));
        Assert.Equal(8, root.allTeams.Count);
        Assert.Single(root.allTeams, t => t.isPlayer && t.Lane == setup.myLane);
    }

    [Fact]
    public void Quick_race_with_an_empty_roster_runs_a_guest_in_the_chosen_lane()
    {
        using var w = new FrontEndWorld();
        // Fixes the starting value, so the lane 5 found in the race below is known to come from
        // the manager's setting.
        Assert.Equal(5, w.Manager.myLane); // first-run lane
        w.Tap(w.Menu.quickRaceButton);
        w.TickUntilLoaded();
        Assert.Equal(PlayScene.Name, w.ActiveScene);
        var me = RaceSetup.Current!.PlayerEntry!;
        Assert.Equal(5, me.Lane);
        Assert.Equal("Guest Runner", me.loadout.loadout[0]!.FullName);
        Assert.Equal("PLR", me.TeamAbbreviation);
    }

    [Fact]
    public void Race_selection_with_an_empty_roster_tells_the_player_to_create_an_athlete()
    {
        using var w = new FrontEndWorld();
        w.Tap(w.Menu.raceButton);
        w.Tap(w.Menu.startRaceButton);
        // The player gets the advice instead of an empty choice: no card is shown and no scene
        // change has taken place.
        Assert.Equal("Create an athlete in Teams > Athletes, to begin playing", w.Box.Message);
        Assert.DoesNotContain(w.Menu.selectPages.athletePanels, p => p.visible);
        Assert.Equal(StartScreenScene.Name, w.ActiveScene);
    }
}
