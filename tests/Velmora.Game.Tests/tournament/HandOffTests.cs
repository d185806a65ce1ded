/*
 * Settles heats by other means than racing them to the finish, and checks what is filed and where
 * the tournament goes next. Two tests drive a headless sprint league: they wait for a heat to
 * load, skip it or report a false start or failed exchange, then wait for the next heat. The last
 * test builds a small TournamentWorld by hand to check the choice between two of the player's
 * entries. Loading takes frames, so the league tests wait on conditions through TickUntil.
 */
using Velmora.TestSupport;

namespace Velmora.Game.Tests.Tournaments;

/// <summary>Heats settled without racing them to the end: skipped, false-started, a baton dropped.</summary>
public class HandOffTests
{
    private static HeadlessTournament StartLeague(TempDataFolder folder, int entries) =>
        HeadlessTournament.Start(new HeadlessTournamentOptions { Name = TournamentName.Sprint_League, DataFolder = folder.Path, Seed = 7, Difficulty = 0.4f, EntriesPerEvent = entries });

    /// <summary>
    /// The condition is tested before each tick, so one that already holds costs no frame. A wait
    /// that reaches MaxLoadFrames fails with the name of the step and the state of the run.
    /// </summary>
    private static void TickUntil(HeadlessTournament run, Func<bool> done, string what)
    {
        for (int frame = 0; !done(); frame++)
        {
            Assert.True(frame < HeadlessTournament.MaxLoadFrames, what + " did not happen in " + run.Describe());
            run.Tick();
        }
    }

    [Fact]
    public void Skipping_a_heat_without_the_player_files_generated_results_best_first_and_loads_the_next_heat()
    {
        using var folder = new TempDataFolder();
        using var run = StartLeague(folder, entries: 0);
        var t = run.tournament;
        TickUntil(run, () => t.heatLoaded && PlayerUI.Instance != null, "loading the first heat");
        // The heat and its index are kept now, because the tournament's own values move on once
        // the skip has been handled.
        var heat = t.currentHeat;
        int index = t.currentEvent.currentHeatIndex;
        Assert.Null(t.playerSelectedAthlete);
        Assert.True(PlayerUI.Instance!.SkipButton.Visible);

        PlayerUI.Instance.TournamentSkip();
        Assert.True(heat.ended);
        Assert.Equal(heat.athletes.Count, heat.results.Count);
        // Filed best first, so the places that qualify went to the two best marks.
        var marks = t.resultsList.Select(r => r.Mark).ToList();
        // Ascending order is best first here, as a sprint's mark is a time.
        Assert.Equal(marks.Order(), marks);
        Assert.Equal([ResultType.Q, ResultType.Q], heat.results.Take(2).Select(r => r.result.resultType));
        Assert.DoesNotContain(heat.results.Skip(2), r => r.result.resultType == ResultType.Q);
        // The upper bound works out at 0.499 s.
        Assert.All(heat.results, r => Assert.InRange(r.result.ReactionTime, 0.16f, 0.2f + 0.23f * 1.3f));

        TickUntil(run, () => t.heatLoaded && PlayerUI.Instance != null, "loading the next heat");
        Assert.Equal(index + 1, t.currentEvent.currentHeatIndex);
        Assert.NotSame(heat, t.currentHeat);
    }

    [Theory]
    [InlineData(true, ResultType.DQ)]
    [InlineData(false, ResultType.DNF)]
    public void The_players_false_start_or_dropped_baton_files_the_entry_out_generates_the_rest_and_moves_on_4_s_later(bool falseStart, ResultType filed)
    {
        using var folder = new TempDataFolder();
        using var run = StartLeague(folder, entries: 1);
        var t = run.tournament;
        // Heats without one of the player's entries are skipped until one loads with the player's
        // athlete selected.
        while (true)
        {
            TickUntil(run, () => t.heatLoaded && PlayerUI.Instance != null, "loading a heat");
            if (t.selectedAthlete)
            {
                break;
            }
            PlayerUI.Instance!.TournamentSkip();
        }
        var heat = t.currentHeat;
        var mine = t.playerSelectedAthlete!;
        PlayerUI.Instance!.LinupCloseButton();
        run.Tick(5);

        if (falseStart)
        {
            t.OnFalseStart(ROOT.Instance!.GetComponentsInChildren<AthleteTeam>(true).Single(a => a.isPlayer));
        }
        else
        {
            t.OnFailedExchange();
        }
        Assert.True(heat.ended);
        Assert.Equal(heat.athletes.Count, heat.results.Count);
        var own = heat.results.Single(r => r.registrationID == mine.eventRegistrationID);
        // The entry keeps its place in the results with a fixed bad mark in place of a time, so
        // the counts of athletes and results still match.
        Assert.Equal((filed, Tournament.BadTrackMark), (own.result.resultType, own.result.Mark));
        Assert.Same(own, heat.results[^1]);
        // All the generated results are good ones, which leaves the player's entry as the only one
        // out.
        Assert.All(heat.results.Where(r => r != own), r => Assert.False(r.result.isBadResult));

        // The heat stays on screen for a moment, then the tournament moves on by itself.
        run.Tick((int)(3.5f / run.frameTime));
        // 3.5 s falls inside the 4 s wait, so the heat must still be current. At 60 frames a
        // second that is about 210 frames; the wait below covers the remainder.
        Assert.Same(heat, t.currentHeat);
        TickUntil(run, () => t.currentHeat != heat && t.heatLoaded, "moving on after the heat");
    }

    [Fact]
    public void A_heat_with_two_of_the_players_entries_loads_only_after_one_is_tapped_and_runs_the_other_as_a_computer_team()
    {
        using var w = new TournamentWorld();
        w.Teams(3);
        var round = w.Round(RoundType.Heat);
        var first = w.Entry(0, player: true);
        var second = w.Entry(0, player: true);
        w.Heat(round, w.Entry(1), first, w.Entry(2), second);
        // The setup is static and could be left from another race. Clearing it lets the null check
        // below show that LoadPlay built none while the choice was open.
        RaceSetup.Current = null;

        w.Tournament.LoadPlay();
        var selector = w.Tournament.playerAthleteSelectorPages;
        Assert.True(selector is { isShown: true }, "no choice was offered");
        Assert.Equal(2, selector!.buttons.Count);
        Assert.Null(RaceSetup.Current);
        Assert.False(w.Tournament.selectedAthlete);

        // The buttons follow the order of the player's entries in the heat, so index 1 is the
        // second entry although it stands fourth among the athletes.
        Assert.True(selector.buttons[1].Click());
        Assert.False(selector.isShown);
        Assert.Same(second, w.Tournament.playerSelectedAthlete);
        var setup = RaceSetup.Current;
        Assert.NotNull(setup);
        Assert.Equal(second.Lane, setup!.myLane);
        var lanes = setup.lanes.ToDictionary(l => l.eventRegistrationID);
        Assert.True(lanes[second.eventRegistrationID].isPlayer);
        // The entry not chosen still runs, but as a computer team, which leaves one player lane in
        // the setup.
        Assert.Equal((false, true), (lanes[first.eventRegistrationID].isPlayer, lanes[first.eventRegistrationID].isBot));
        Assert.Equal(1, setup.lanes.Count(l => l.isPlayer));

        // The choice holds for the heat: loading it again asks nothing.
        w.Tournament.LoadPlay();
        Assert.False(selector.isShown);
        Assert.Same(second, w.Tournament.playerSelectedAthlete);
    }
}
