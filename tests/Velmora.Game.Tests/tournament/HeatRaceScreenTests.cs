/*
 * Drives the race screen of a tournament heat through PlayerUI, as a player would, and checks it
 * against the heat's data. Each test starts a headless sprint league with one entry per event,
 * lets ToPlayersHeat settle heats until the player's own is loaded, then closes the line-up or
 * works from it. Tests that need a finished heat put a ScriptedTapper on the player's team and
 * call RunToEnd. Loading a race replaces ROOT.Instance and PlayerUI.Instance, so tests keep the
 * old references to tell a race that went on from one that was loaded again.
 */
using Velmora.Engine;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.Tournaments;

/// <summary>The race screen of a tournament heat: restarting it, and the tournament menu over the race.</summary>
public class HeatRaceScreenTests
{
    private static HeadlessTournament StartLeague(TempDataFolder folder) =>
        HeadlessTournament.Start(new HeadlessTournamentOptions { Name = TournamentName.Sprint_League, DataFolder = folder.Path, Seed = 3, Difficulty = 0f, EntriesPerEvent = 1 });

    /// <summary>
    /// Tests the condition before each tick and fails after MaxLoadFrames, naming the step that did
    /// not happen, so a stuck load cannot hang the test.
    /// </summary>
    private static void TickUntil(HeadlessTournament run, Func<bool> done, string what)
    {
        for (int frame = 0; !done(); frame++)
        {
            Assert.True(frame < HeadlessTournament.MaxLoadFrames, what + " did not happen in " + run.Describe());
            run.Tick();
        }
    }

    /// <summary>Frames until the heat has ended (two minutes of race at most).</summary>
    private static void RunToEnd(HeadlessTournament run, Tournament.TournamentHeat heat, string what)
    {
        // The limit is 7,200 frames, two minutes at 60 frames a second. The caller passes the heat
        // itself, as the tournament's current heat may change once this one has ended.
        for (int frame = 0; !heat.ended; frame++)
        {
            Assert.True(frame < 60 * 120, what + " did not end: " + heat.finishedCount + " of " + heat.athletes.Count);
            run.Tick();
        }
    }

    /// <summary>Heats without the player are settled until a heat the player runs is loaded.</summary>
    private static void ToPlayersHeat(HeadlessTournament run)
    {
        var t = run.tournament;
        // Returns with the player's heat loaded and its line-up still open, so a test that wants
        // the race to start must close the line-up first. PlayerUI.Instance is read anew on each
        // pass because every loaded heat has its own screen.
        while (true)
        {
            TickUntil(run, () => t.heatLoaded && PlayerUI.Instance != null, "loading the heat");
            if (t.selectedAthlete)
            {
                return;
            }
            PlayerUI.Instance!.TournamentSkip();
        }
    }

    [Fact]
    public void Restart_runs_the_same_heat_again_through_the_tournament_and_its_results_are_filed()
    {
        using var folder = new TempDataFolder();
        using var run = StartLeague(folder);
        var t = run.tournament;
        ToPlayersHeat(run);
        var heat = t.currentHeat;
        int round = t.data.currentDiscipline_Index;
        var entry = t.playerSelectedAthlete!;
        // Kept to recognise the restarted race, which must have a different root.
        var first = ROOT.Instance!;
        PlayerUI.Instance!.LinupCloseButton();
        run.Tick(30);

        var ui = PlayerUI.Instance!;
        ui.Pause(true);
        Assert.True(ui.restartButton.Visible);
        ui.Again();
        // The old race can satisfy the loaded check by itself, so the wait also asks for a new
        // root and a new screen, neither of them null.
        TickUntil(run, () => ROOT.Instance != null && ROOT.Instance != first && t.heatLoaded && PlayerUI.Instance != null && PlayerUI.Instance != ui, "the restarted heat");

        // The same heat of the same round, raced as a tournament heat with the player in the entry's lane.
        var again = ROOT.Instance!;
        Assert.True(again.isTournament, "the restart loaded an ordinary race");
        Assert.Equal(round, t.data.currentDiscipline_Index);
        Assert.Same(heat, t.currentHeat);
        // The attempt that was broken off leaves no results behind, so the second run files into
        // an empty list.
        Assert.Empty(heat.results);
        var mine = again.GetComponentsInChildren<AthleteTeam>(true).Single(a => a.isPlayer);
        Assert.Equal(entry.eventRegistrationID, mine.eventRegistrationID);
        Assert.True(PlayerUI.Instance!.LineupScreen.Visible, "the restarted heat opens with its line-up");

        // The tapper goes on the new race's team, since the team of the first race went with its
        // scene. It plays the player's part so that the entry can finish with a good result.
        var tapper = mine.GameObject.AddComponent<ScriptedTapper>();
        tapper.root = again;
        PlayerUI.Instance!.LinupCloseButton();
        RunToEnd(run, heat, "the restarted heat");
        Assert.Equal(heat.athletes.Count, heat.results.Count);
        Assert.Contains(heat.results, r => r.registrationID == entry.eventRegistrationID && !r.result.isBadResult);

        // Once filed, the heat's results are final: no restart is offered and none happens.
        var ui2 = PlayerUI.Instance!;
        Assert.False(t.CanRestartHeat);
        ui2.Again();
        // A few frames give a restart the chance to show itself before the root is compared.
        run.Tick(5);
        Assert.Same(again, ROOT.Instance);
        Assert.Equal(heat.athletes.Count, heat.results.Count);
    }

    [Fact]
    public void A_raced_heat_shows_its_results_best_first_with_reaction_times_and_the_next_rounds_tags()
    {
        using var folder = new TempDataFolder();
        using var run = StartLeague(folder);
        var t = run.tournament;
        ToPlayersHeat(run);
        var heat = t.currentHeat;
        // The round is held from before the race, because the tags checked later are worked out
        // from the round this heat belongs to.
        var round = t.currentEvent;
        var ui = PlayerUI.Instance!;
        var mine = ROOT.Instance!.GetComponentsInChildren<AthleteTeam>(true).Single(a => a.isPlayer);
        // Added while the line-up is still open, so the player's team has its tapper from the
        // start of the race.
        mine.GameObject.AddComponent<ScriptedTapper>().root = ROOT.Instance;

        // Before the start: the line-up, each entry in the row of its lane.
        Assert.True(ui.LineupScreen.Visible);
        // Column 0 holds the lane as text, so the lanes are sorted as numbers before they are
        // written out for the comparison.
        Assert.Equal(heat.athletes.OrderBy(a => a.Lane).Select(a => a.Lane.ToString(System.Globalization.CultureInfo.InvariantCulture)), ui.lineupTable.rows.Select(r => r[0]));
        ui.LinupCloseButton();
        // Mid-heat the table's Next waits for the heat and says why when pressed.
        run.Tick(60);
        // Makes sure that the disabled button below is seen in the middle of a heat, not after its
        // end.
        Assert.False(heat.ended);
        ui.ShowHeatResults();
        Assert.False(ui.heatResultsTable.primaryButton.Interactable);
        Assert.Equal(PlayerUI.HeatNotOverReason, ui.heatResultsTable.primaryButton.DisabledReason);
        RunToEnd(run, heat, "the heat");
        // ToList takes a copy before the table is shown. A lazy query would be evaluated only at
        // the comparison below and would match even if showing the table had changed the filed
        // types.
        var filed = heat.results.Select(r => r.result.resultType).ToList();
        ui.ShowHeatResults();
        Assert.True(ui.TournamentResultsScreen.Visible);

        var rows = ui.heatResultsTable.rows;
        // Bad results are left out because they have no real time to sort by; the table lists them
        // after the good ones, so only the first best.Count rows are compared.
        var best = heat.results.Where(r => !r.result.isBadResult).OrderBy(r => r.result.Mark).ToList();
        Assert.Equal(heat.athletes.Count, rows.Count);
        Assert.Equal(best.Select(r => r.result.Name), rows.Take(best.Count).Select(r => r[1]));
        // Every runner's reaction to the gun, as raced, with three decimals.
        Assert.All(best, r => Assert.InRange(r.result.ReactionTime, 0.05f, 1f));
        // Column 4 shows three decimals: a reaction of 0.1534 s appears as 0.153.
        Assert.Equal(best.Select(r => r.result.ReactionTime.ToString("f3", System.Globalization.CultureInfo.InvariantCulture)), rows.Take(best.Count).Select(r => r[4]));
        // The tags of the round these results lead to, and the filed results left as they were.
        var next = Tournament.TagRound(round.roundType);
        // Column 3 is blank unless the runner goes through as Q or q, so other result types must
        // not appear there.
        Assert.Equal(best.Select(r => r.athleteRegistrationData.getQualificationType(next) is ResultType.Q or ResultType.q ? r.athleteRegistrationData.getQualificationType(next).ToString() : ""), rows.Take(best.Count).Select(r => r[3]));
        // Without this, a table with blank tags could pass whenever the registrations had no tags
        // either.
        Assert.Contains(rows, r => r[3] == "Q");
        Assert.Equal(filed, heat.results.Select(r => r.result.resultType));

        // A row opens that runner's splits; the Next button is there once the heat has ended.
        var table = ui.heatResultsTable.resultScreen;
        Assert.True(table.rows[0].Click());
        Assert.True(table.splitsDisplay.isShown);
        table.CloseSplits();
        Assert.Equal("Next", ui.heatResultsTable.primaryButton.Text);
        Assert.True(ui.heatResultsTable.primaryButton.Interactable);
    }

    [Fact]
    public void After_a_settled_heat_the_pause_menu_offers_no_restart()
    {
        using var folder = new TempDataFolder();
        using var run = StartLeague(folder);
        var t = run.tournament;
        ToPlayersHeat(run);
        var ui = PlayerUI.Instance!;
        ui.LinupCloseButton();
        run.Tick(5);
        ui.Pause(true);
        // Seeing the button here first shows that it is the settled heat, and not the pause menu
        // itself, that hides it below.
        Assert.True(ui.restartButton.Visible);
        ui.Pause(false);

        // A false start settles the heat: the player's entry is out and every other has a result.
        t.OnFalseStart(ROOT.Instance!.GetComponentsInChildren<AthleteTeam>(true).Single(a => a.isPlayer));
        Assert.True(t.currentHeat.ended);
        ui.Pause(true);
        Assert.False(ui.restartButton.Visible);
    }

    [Fact]
    public void The_tournament_control_pauses_the_race_shows_the_heat_as_it_stands_and_closes_back_to_the_pause_menu()
    {
        using var folder = new TempDataFolder();
        using var run = StartLeague(folder);
        var t = run.tournament;
        ToPlayersHeat(run);
        var ui = PlayerUI.Instance!;
        ui.LinupCloseButton();
        run.Tick(10);
        var heat = t.currentHeat;
        Assert.True(ui.tournamentPauseMenuButton.VisibleInHierarchy);
        Assert.True(ui.tournamentPauseMenuButton.Click());

        // The menu's widget is found by name in the canvas tree; Single fails the test if there is
        // none or more than one.
        var menu = ui.canvas.Root.DescendantsAndSelf().OfType<Velmora.Engine.UI.UiImage>().Single(w => w.Name == "tournamentMenu");
        Assert.True(menu.VisibleInHierarchy, "the tournament menu did not open");
        Assert.True(ui.paused);
        // The race is paused but the pause menu stays hidden, so the two menus do not lie over
        // each other.
        Assert.False(ui.pauseMenu.Visible);
        // Every entry of the heat, the player's among them, none with a mark yet.
        var rows = ui.tournamentMenu.table.rows;
        Assert.Equal(heat.athletes.Count, rows.Count);
        // Ten frames after the line-up closes nobody has finished, so the mark column is empty in
        // every row.
        Assert.All(rows, r => Assert.Equal("", r[2]));
        Assert.Contains(rows, r => r[1] == t.playerSelectedAthlete!.loadout[0].FullName);

        ui.tournamentMenu.CloseMenu();
        Assert.False(menu.Visible);
        // Closing leads to the pause menu even though it was not open before, and the race stays
        // paused until the player resumes it.
        Assert.True(ui.pauseMenu.Visible);
        Assert.True(ui.paused);
    }

    [Fact]
    public void Standings_from_the_tournament_menu_lie_over_the_race_and_the_heat_goes_on_to_its_results_filed_once()
    {
        using var folder = new TempDataFolder();
        using var run = StartLeague(folder);
        var t = run.tournament;
        ToPlayersHeat(run);
        var ui = PlayerUI.Instance!;
        var race = ROOT.Instance!;
        ui.LinupCloseButton();
        run.Tick(30);
        var heat = t.currentHeat;
        int round = t.data.currentDiscipline_Index;
        var entry = t.playerSelectedAthlete!;
        Assert.True(ui.tournamentPauseMenuButton.Click());
        var menu = ui.tournamentMenu;

        menu.OpenLeaderboard();
        // If opening the standings had loaded another scene, these frames would let the root and
        // the screen change before they are compared.
        run.Tick(20);
        Assert.Same(race, ROOT.Instance);
        Assert.Same(ui, PlayerUI.Instance);
        Assert.True(menu.standings.isShown, "the standings did not open over the race");
        Assert.False(menu.isShown);
        Assert.True(ui.paused);
        Assert.Equal(t.data.tournamentTeams.Count, menu.standings.rows.Count);

        // The key press is only queued here; the next tick handles it.
        run.engine.Input.Keyboard.PressAndRelease(Velmora.Engine.Input.Key.Escape);
        run.Tick();
        Assert.False(menu.standings.isShown);
        // Esc must close the topmost panel only. If the same press also reached the race screen,
        // the race would run on behind the menu.
        Assert.True(ui.paused, "Esc over the standings resumed the race behind them");
        Assert.True(menu.isShown, "closing the standings did not bring the menu back");
        // The panels are left in the reverse of the order they opened: standings, tournament menu,
        // pause menu, then the race.
        menu.CloseMenu();
        Assert.True(ui.pauseMenu.Visible);
        ui.Pause(false);

        var mine = race.GetComponentsInChildren<AthleteTeam>(true).Single(a => a.isPlayer);
        var tapper = mine.GameObject.AddComponent<ScriptedTapper>();
        tapper.root = race;
        RunToEnd(run, heat, "the heat");
        Assert.Same(race, ROOT.Instance);
        Assert.Equal(round, t.data.currentDiscipline_Index);
        Assert.Equal(heat.athletes.Count, heat.results.Count);
        // An entry filed twice would make the distinct IDs fewer than the results.
        Assert.Equal(heat.results.Count, heat.results.Select(r => r.registrationID).Distinct().Count());
        Assert.Single(heat.results, r => r.registrationID == entry.eventRegistrationID && !r.result.isBadResult);
    }

    [Fact]
    public void Standings_from_the_line_up_lie_over_the_heat_and_Esc_brings_the_line_up_back()
    {
        using var folder = new TempDataFolder();
        using var run = StartLeague(folder);
        var t = run.tournament;
        ToPlayersHeat(run);
        var ui = PlayerUI.Instance!;
        var race = ROOT.Instance!;
        var heat = t.currentHeat;
        // The line-up opens the same standings panel as the tournament menu does, so the panel
        // must remember which of the two to bring back.
        var standings = ui.tournamentMenu.standings;

        // From the line-up: the heat stays loaded and not yet started; Esc brings the line-up back.
        Assert.True(ui.lineupTable.secondaryButton.Click());
        run.Tick(20);
        Assert.Same(race, ROOT.Instance);
        Assert.True(standings.isShown, "the standings did not open over the line-up");
        Assert.False(ui.LineupScreen.Visible);
        Assert.Equal(t.data.tournamentTeams.Count, standings.rows.Count);
        // The gun has not gone, so reading the standings does not let the heat start unseen.
        Assert.False(race.starter!.Go);
        run.engine.Input.Keyboard.PressAndRelease(Velmora.Engine.Input.Key.Escape);
        run.Tick();
        // The race was not paused when the standings opened from the line-up, so closing them must
        // leave it unpaused, unlike the way in from the tournament menu.
        Assert.False(ui.paused, "Esc over the standings paused the race");
        Assert.False(standings.isShown);
        Assert.True(ui.LineupScreen.Visible, "closing the standings did not bring the line-up back");
        // Esc leads back to the line-up that opened the standings, not to the tournament menu that
        // owns the panel.
        Assert.False(ui.tournamentMenu.isShown);

        // The same heat, not loaded again, starts from the line-up as usual.
        ui.LinupCloseButton();
        run.Tick(30);
        // The same root and the same heat show that the race went on from the line-up without
        // being loaded again.
        Assert.Same(race, ROOT.Instance);
        Assert.Same(heat, t.currentHeat);
        Assert.False(ui.LineupScreen.Visible);
    }
}
