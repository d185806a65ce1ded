using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.frontend;

/// <summary>
/// The results browser (event, round, heat) and the prizes view on the menu, for a small
/// championship (men's 100 m and 4x100 m) before its first heat, in the middle of its first round,
/// and over: what each view shows, and Esc going back one level.
/// </summary>
public sealed class TournamentResultsBrowserTests
{
    private sealed class Fixture : IDisposable
    {
        private readonly TempDataFolder _folder = new();

        public Fixture(int heatsToRun)
        {
            run = HeadlessTournament.Start(new HeadlessTournamentOptions { Name = TournamentName.Testing, DataFolder = _folder.Path, Seed = 7, Difficulty = 0.6f });
            int done = 0;
            while (!run.tournament.data.ended && done < heatsToRun)
            {
                run.RunHeat();
                done++;
            }
            // Wait for the next heat's race, then leave it for the menu as its tournament menu does.
            for (int i = 0; i < HeadlessTournament.MaxLoadFrames && !run.tournament.heatLoaded && !run.tournament.data.ended; i++)
            {
                run.Tick();
            }
            Assert.True(run.tournament.heatLoaded || run.tournament.data.ended, "the heat did not load");
            // A player with a championship running is past the first-time tutorial.
            run.engine.Storage.Settings.SetInt(StoredSettings.FirstTimeTutorial, 1);
            PlayerUI.Instance!.OpenStandings();
            for (int i = 0; i < 600 && (LoadScene.Instance!.loadingScene || !run.engine.FindAll<TournamentScreens>().Any(s => s.standingsPage.VisibleInHierarchy)); i++)
            {
                run.Tick();
            }
            // Leaving a race shows the advertisement stand-in; the player closes it.
            for (int i = 0; i < 900 && Ads.Instance?.showing != null; i++)
            {
                Ads.Instance.Close();
                run.Tick();
            }
            Assert.Null(Ads.Instance?.showing);
            screens = run.engine.FindAll<TournamentScreens>().Single();
            Assert.True(screens.standingsPage.VisibleInHierarchy, "the menu did not open on the standings");
        }

        public HeadlessTournament run { get; }

        public TournamentScreens screens { get; }

        public Tournament t => run.tournament;

        public TournamentResultsDisplayer browser => screens.resultsBrowser;

        public void Tap(string name)
        {
            var root = screens.page;
            var w = root.DescendantsAndSelf().OfType<UiButton>().FirstOrDefault(b => b.Name == name && b.VisibleInHierarchy);
            Assert.True(w != null, "no shown button " + name);
            w.Canvas?.EnsureLayout();
            run.engine.Input.Tap(w.ScreenRect.Center, id: 0);
            run.Tick();
            Assert.True(w.ScreenRect.Width > 0, name + " at " + w.ScreenRect);
        }

        public void Escape()
        {
            run.engine.Input.Keyboard.PressAndRelease(Key.Escape);
            run.Tick();
        }

        /// <summary>The pad's B: back, as Esc.</summary>
        public void PadBack()
        {
            var pad = run.engine.Input.Gamepads[0];
            pad.Connected = true;
            pad.SetButton(GamepadButton.FaceRight, true);
            run.Tick();
            pad.SetButton(GamepadButton.FaceRight, false);
            run.Tick();
        }

        public void Dispose()
        {
            run.Dispose();
            _folder.Dispose();
        }
    }

    private static string Lane(Tournament.AthleteRegistrationData a, bool relay) => relay ? a.TeamName : a.loadout[0].FullName;

    /// <summary>What the table shows for a heat that has results: the filed results best first, with their own tags.</summary>
    private static List<string[]> Expected(Tournament.TournamentEventData round, Tournament.TournamentHeat heat)
    {
        var next = round.roundType == RoundType.Heat ? RoundType.SemiFinal : RoundType.Final;
        var ordered = heat.results.OrderBy(r => r.result.isBadResult).ThenBy(r => r.result.Mark).ToList();
        return ordered.Select((x, i) =>
        {
            var r = x.result;
            // How the entry went through (stored on it), else the result's own tag.
            var went = round.roundType == RoundType.Final ? null : x.athleteRegistrationData.roundQualificationTypes.Find(q => q.roundType == next);
            string tag = went != null ? went.resultType.ToString() : r.resultType is ResultType.PB or ResultType.AB or ResultType.Q or ResultType.q ? r.resultType.ToString() : "";
            return new[]
            {
                r.isBadResult ? "-" : (i + 1).ToString(CultureInfo.InvariantCulture),
                r.Name,
                r.resultType is ResultType.DQ or ResultType.DNF ? r.resultType.ToString() : funcs.GetTimeStringFormat(r.Mark),
                r.isBadResult ? "" : tag,
            };
        }).Concat(heat.athletes.Where(a => !heat.results.Exists(r => r.registrationID == a.eventRegistrationID))
            .Select(a => new[] { "", Lane(a, round.Event_.type == _EventType.Relay), "", "" })).ToList();
    }

    private static List<string[]> Shown(TournamentResultsDisplayer browser) => browser.table.rows.Select(r => r[..4]).ToList();

    [Theory]
    [InlineData("before any heat", 0)]
    [InlineData("mid-round", 3)]
    [InlineData("ended", 1000)]
    public void The_browser_walks_event_round_and_heat_and_the_prizes_show_what_is_paid(string state, int heatsRun)
    {
        using var f = new Fixture(heatsRun);
        var d = f.t.data;
        var men100 = new _Event(Gender.Men, Discipline._100m);
        var relay = new _Event(Gender.Men, Discipline._4x100m);
        Round(d, men100, RoundType.Heat);

        // The events, in the championship's order.
        f.Tap("results");
        Assert.Equal(TournamentResultsDisplayer.Level.Events, f.browser.level);
        Assert.Equal([" Men's 100m", " Men's 4x100m"], f.browser.labels);

        // The rounds each event holds: a relay starts with its semi-finals.
        f.Tap("resultsEvent1");
        Assert.Equal([" Semi-Finals", " Finals"], f.browser.labels);
        f.Escape();
        Assert.Equal(TournamentResultsDisplayer.Level.Events, f.browser.level);
        f.Tap("resultsEvent0");
        Assert.Equal([" Heats", " Semi-Finals", " Finals"], f.browser.labels);

        // The heats of the first round.
        var heats = Round(d, men100, RoundType.Heat);
        f.Tap("resultsRound0");
        Assert.Equal(Enumerable.Range(1, heats.heats.Count).Select(n => " Heat " + n), f.browser.labels);

        // Each heat: blank names before it is run, results with Q and q after.
        int byPlace = 0;
        int byTime = 0;
        for (int i = 0; i < heats.heats.Count; i++)
        {
            var heat = heats.heats[i];
            f.Tap("resultsHeat" + (i + 1));
            Assert.Equal(TournamentResultsDisplayer.Level.Heat, f.browser.level);
            Assert.Equal("100m Men's Heat " + (i + 1), f.browser.table.title.Text);
            Assert.Equal(Expected(heats, heat), Shown(f.browser));
            bool run = heat.ended;
            Assert.Equal(state == "ended" || (state == "mid-round" && i < heatsRun), run);
            if (!run)
            {
                Assert.All(Shown(f.browser), row => Assert.Equal(("", "", ""), (row[0], row[2], row[3])));
            }
            else
            {
                // The first two by place at least; the best of the rest by time once the round is over.
                Assert.True(Shown(f.browser).Count(r => r[3] == "Q") >= 2);
                byPlace += Shown(f.browser).Count(r => r[3] == "Q");
                byTime += Shown(f.browser).Count(r => r[3] == "q");
            }
            f.Escape();
            Assert.Equal(TournamentResultsDisplayer.Level.Heats, f.browser.level);
        }

        Assert.Equal(heats.ended ? 6 : 0, byTime);
        Assert.Equal(heats.ended ? SemisOf(d).heats.Sum(h => h.athletes.Count) - 6 : byPlace, byPlace);

        // The later rounds: not drawn until the first round is over; the final is one heat without tags.
        f.Escape();
        f.Tap("resultsRound1");
        var semis = Round(d, men100, RoundType.SemiFinal);
        if (!heats.ended)
        {
            Assert.Equal([TournamentResultsDisplayer.NotDrawnYet], f.browser.labels);
            f.Escape();
        }
        else
        {
            Assert.Equal(Enumerable.Range(1, semis.heats.Count).Select(n => " Semi-final " + n), f.browser.labels);
            f.Tap("resultsHeat1");
            Assert.Equal(Expected(semis, semis.heats[0]), Shown(f.browser));
            f.Escape();
            f.Escape();
            f.Tap("resultsRound2");
            Assert.Equal([" Finals "], f.browser.labels);
            f.Tap("resultsHeat1");
            var final = Round(d, men100, RoundType.Final).heats.Single();
            Assert.Equal("100m Men's Final", f.browser.table.title.Text);
            Assert.Equal(8, Shown(f.browser).Count(r => r[2] != ""));
            Assert.DoesNotContain(Shown(f.browser), r => r[3] is "Q" or "q");
            Assert.Equal(Expected(Round(d, men100, RoundType.Final), final), Shown(f.browser));
            // Back on the rounds, then the events, then out to the standings.
            f.Escape();
            f.Escape();
        }
        f.Escape();
        f.Escape();
        Assert.Equal(TournamentResultsDisplayer.Level.Closed, f.browser.level);
        Assert.True(f.screens.standingsPage.VisibleInHierarchy);

        // The prizes: the winner's purse of level III, nothing for any other place.
        f.Tap("prizes");
        var prizes = f.screens.prizesView;
        Assert.True(prizes.isShown);
        Assert.Equal("Testing prizes, level III", prizes.title.Text);
        Assert.Equal(
            [("1st place", "306,000 coins"), ("2nd place", "No coins"), ("3rd place", "No coins"), ("Runner-up", "No coins"),
             ("Gold medal", "Added to your record"), ("Silver medal", "Added to your record"), ("Bronze medal (3rd to 7th)", "Added to your record")],
            prizes.rows);
        var me = d.tournamentTeams.Single(x => x.isPlayer);
        if (d.ended)
        {
            Assert.Contains(me.position == 1 ? "306,000 coins paid" : "finished " + TournamentPrizesView.Ordinal(me.position) + ": no coins", prizes.note.Text, StringComparison.Ordinal);
        }
        else
        {
            Assert.StartsWith("Only the champions are paid: 306,000 coins at level III.", prizes.note.Text, StringComparison.Ordinal);
        }
        f.PadBack();
        Assert.False(prizes.isShown);
        Assert.True(f.screens.standingsPage.VisibleInHierarchy);
        _ = relay;
    }

    private static Tournament.TournamentEventData SemisOf(Tournament.TournamentData d) => Round(d, new _Event(Gender.Men, Discipline._100m), RoundType.SemiFinal);

    private static Tournament.TournamentEventData Round(Tournament.TournamentData d, _Event ev, RoundType type) =>
        d.tournamentEvents.Single(r => r.Event_ == ev && r.roundType == type);
}
