/*
 * Checks the shortcut that starts a race from a RaceChoices value without going through the menu.
 * One test starts a race through QuickRace and lets an AutoPlayer feed the engine's input until it
 * has seen the results; the others check how event names are parsed and what Apply does with names
 * it does not know. AutoPlayer acts through the input, so the first test also covers the race
 * screen's controls.
 */
namespace Velmora.Game.Tests.frontend;

/// <summary>The host's way straight into a race, and the automatic player that scripted runs race with.</summary>
public sealed class QuickRaceTests
{
    [Theory]
    [InlineData("_100m", 60 * 40)]
    [InlineData("400m", 60 * 150)]
    [InlineData("4x400m", 60 * 360)]
    public void The_automatic_player_answers_the_start_controls_and_runs_a_quick_race_to_the_results_table(string discipline, int maxFrames)
    {
        using var w = new FrontEndWorld();
        var me = w.AddAthlete("Max", Gender.Men);
        QuickRace.Start(w.Engine, new RaceChoices { discipline = discipline, lane = 3 });
        var player = new AutoPlayer();
        for (int i = 0; i < maxFrames && !player.sawResults; i++)
        {
            // Fed before the tick, so the frame about to run can act on the input.
            player.Feed(w.Engine.Input, w.Engine.Time.RealtimeSinceStartup);
            w.Tick();
        }

        var root = ROOT.Instance!;
        var mine = root.allTeams.Single(t => t.isPlayer);
        Assert.True(player.sawResults, "the results table was not shown within " + maxFrames + " frames");
        Assert.True(PlayerUI.Instance!.ResultsScreen.VisibleInHierarchy);
        Assert.True(QuickRace.TryDiscipline(discipline, out var expected));
        Assert.Equal(expected, root.Event_.discipline);
        Assert.Equal(3, mine.Lane);
        // Through the race screen's controls: ready, marks and set answered, no false start.
        Assert.True(root.starter!.Go);
        Assert.True(mine.inputProcessor.marked && mine.inputProcessor.setted);
        Assert.Null(root.marshal!.falseStartedTeam);
        var own = root.marshal.results.Single(r => r.isPlayer);
        // In a relay the result's name is not compared with the athlete's; the leg index is
        // checked instead. It counts from zero, so 3 is the fourth leg.
        if (_Event.GetEventType(expected) != _EventType.Relay)
        {
            Assert.Equal(me.FullName, own.Name);
        }
        else
        {
            // The baton went round: three exchanges, all inside their zones.
            Assert.Equal(3, mine.currentLegIndex);
        }
        Assert.Contains(own.resultType, new[] { ResultType.AB, ResultType.PB });
    }

    /// <summary>
    /// The last two cases also show that letter case and surrounding spaces are ignored.
    /// </summary>
    [Theory]
    [InlineData("_100m", Discipline._100m)]
    [InlineData("400m", Discipline._400m)]
    [InlineData("4x100M", Discipline._4x100m)]
    [InlineData(" LongJump ", Discipline.LongJump)]
    public void Events_are_named_with_or_without_the_leading_underscore(string text, Discipline expected)
    {
        Assert.True(QuickRace.TryDiscipline(text, out var d));
        Assert.Equal(expected, d);
    }

    [Fact]
    public void Unknown_names_keep_the_games_own_event_and_say_so_while_the_lane_and_camera_are_taken()
    {
        using var w = new FrontEndWorld();
        var before = new _Event(Gender.Women, Discipline._200m);
        w.Manager.Event = before;
        // The event and gender are both unknown, while lane 6 and camera 2 are valid, so one call
        // shows that a bad name does not stop the other choices.
        QuickRace.Apply(new RaceChoices { discipline = "marathon", gender = "Robots", lane = 6, camera = 2 });
        Assert.Equal(before, w.Manager.Event);
        Assert.Equal(6, w.Manager.myLane);
        Assert.Equal(CameraOption.option2, w.Manager.settings.cameraOption);
        Assert.Contains(w.LogLines, l => l.Contains("unknown event 'marathon'", StringComparison.Ordinal));
        Assert.Contains(w.LogLines, l => l.Contains("unknown gender 'Robots'", StringComparison.Ordinal));
    }
}
