/*
 * Plays an offline quick race from the menu button to the results table, frame by frame. The test
 * loads the race, checks that seven teams carry a Bot and the player's does not, then gives that
 * team a ScriptedTapper to race with. It ticks until the marshal holds eight results, and checks
 * first that list and then the rows on screen.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.frontend;

public sealed class OfflineRaceEndToEndTests
{
    [Theory]
    [InlineData(Discipline._100m, 60 * 40)]
    [InlineData(Discipline._400m, 60 * 150)]
    public void A_quick_race_from_the_menu_runs_seven_bots_and_the_player_to_a_results_table(Discipline discipline, int maxFrames)
    {
        using var w = new FrontEndWorld();
        var me = w.AddAthlete("Max", Gender.Men);
        w.Manager.Event = new _Event(Gender.Men, discipline);
        w.Tap(w.Menu.quickRaceButton);
        w.TickUntilLoaded();
        var root = ROOT.Instance!;
        Assert.Equal(discipline, root.Event_.discipline);
        Assert.Equal(7, root.allTeams.Count(t => t.GetComponent<Bot>() != null));
        var mine = root.allTeams.Single(t => t.isPlayer);
        Assert.Null(mine.GetComponent<Bot>());
        var tapper = mine.GameObject.AddComponent<ScriptedTapper>();
        tapper.pressReady = true;

        // Stops at the eighth result or when the frame budget runs out: 60 * 40 is 2400 frames, 40
        // seconds at 60 a second.
        for (int i = 0; i < maxFrames && root.marshal!.results.Count < 8; i++)
        {
            w.Tick();
        }
        var results = root.marshal!.results;
        // Describes the teams without a result, matched by team id, so a race that ran out of
        // frames says who got stuck and where.
        var missing = root.allTeams.Where(t => !results.Any(r => r.ID == t.Id)).Select(t =>
        {
            var a = t.CurrentLeg!.athlete!;
            return $"lane {t.Lane} player {t.isPlayer} running {a.running} laps {a.Laps} dist {a.pathDistance:0.0} pos {a.Transform.Position} speed {a.speed:0.00} dipline {a.dipline} taps {t.inputProcessor.TapCount} setted {t.inputProcessor.setted}";
        });
        Assert.True(results.Count == 8, string.Join("; ", missing));
        Assert.DoesNotContain(results, r => r.resultType == ResultType.DQ);
        var own = results.Single(r => r.isPlayer);
        Assert.Equal(me.FullName, own.Name);
        Assert.Contains(own.resultType, new[] { ResultType.AB, ResultType.PB });

        w.Tick(60 * 4);
        Assert.True(PlayerUI.Instance!.ResultsScreen.Visible);
        Assert.Equal(8, PlayerUI.Instance.resultScreen.rows.Count(r => r.Visible)); // one row per finisher
    }
}
