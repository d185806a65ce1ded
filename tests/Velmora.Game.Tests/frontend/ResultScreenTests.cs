/*
 * Checks what Result_Screen shows for races, field events, line-ups and tournament heats by
 * reading the text, colour and visibility of its widgets. Each test creates a UiWorld, builds a
 * screen with NewScreen and passes in results made by Run or a heat filled by hand. Rows then
 * flattens the visible table into strings that can be compared in one assertion. The split tests
 * go on to the screen's splitsDisplay, which takes the place of the results panel while it is
 * open.
 */
using System.Globalization;

namespace Velmora.Game.Tests.frontend;

public sealed class ResultScreenTests
{
    /// <summary>
    /// The flag is cleared before Build, so the screen is already built with it off when a test
    /// first calls Display.
    /// </summary>
    private static Result_Screen NewScreen(UiWorld w)
    {
        var screen = w.Add<Result_Screen>();
        screen.marshalResults = false;
        screen.Build(w.Root);
        return screen;
    }

    /// <summary>
    /// Builds a men's result whose splits are named by distance and carry a running total. Splits
    /// of 11.2 and 10.9 become "100m" with a total of 11.2 and "200m" with a total of 22.1. Ranks
    /// are left unset, because the screen is expected to fill them in.
    /// </summary>
    private static Result Run(string name, float mark, ResultType type = ResultType.regular, float reaction = 0.15f, Discipline d = Discipline._100m, params float[] splits) => new()
    {
        discipline = d,
        gender = Gender.Men,
        Name = name,
        Mark = mark,
        resultType = type,
        ReactionTime = reaction,
        Splits = splits.Select((s, i) => new Result.SplitData { splitName = (100 * (i + 1)).ToString(CultureInfo.InvariantCulture) + "m", splitMark = s, splitResult = splits.Take(i + 1).Sum() }).ToList(),
    };

    /// <summary>
    /// Joins place, name, time, tag and reaction time with bars, one string per visible row. Hidden
    /// rows are skipped, so a row left visible by mistake shows up as an extra string.
    /// </summary>
    private static string[] Rows(Result_Screen s) => Enumerable.Range(0, Result_Screen.Rows).Where(i => s.rows[i].Visible)
        .Select(i => string.Join("|", s.places[i].Text, s.names[i].Text, s.times[i].Text, s.resultType[i].Text, s.reactionTimes[i].Text)).ToArray();

    [Fact]
    public void A_race_is_drawn_fastest_first_with_the_disqualified_runner_last_and_every_result_numbered()
    {
        using var w = new UiWorld();
        var s = NewScreen(w);
        var slow = Run("Slow", 10.52f);
        var fast = Run("Fast", 10.31f, ResultType.PB, 0.1234f);
        var dq = Run("Early", Result.TrackBadMark, ResultType.DQ, -0.05f);
        var input = new List<Result> { slow, dq, fast };
        s.Display(input);
        // The disqualified runner shows "-" as a place but still gets Position 3 on the result
        // object. Reaction times are cut to three decimals, so 0.1234 reads 0.123.
        Assert.Equal(new[] { "1|Fast|10.31|PB|0.123", "2|Slow|10.52||0.150", "-|Early|DQ||-0.050" }, Rows(s));
        Assert.Equal((1, 2, 3), (fast.Position, slow.Position, dq.Position));
        Assert.Equal(new[] { slow, dq, fast }, input); // the given list keeps its own order
    }

    /// <summary>
    /// A minute or more is written as minutes and seconds, so 75.5 reads 1:15.50, and a mark of
    /// zero leaves the time blank. DNF appears in the time column with no tag, and WR is a type for
    /// which the table writes no tag.
    /// </summary>
    [Theory]
    [InlineData(75.5f, ResultType.regular, "1:15.50", "")]
    [InlineData(0f, ResultType.regular, "", "")]
    [InlineData(10.8f, ResultType.Q, "10.80", "Q")]
    [InlineData(10.9f, ResultType.q, "10.90", "q")]
    [InlineData(10.95f, ResultType.AB, "10.95", "AB")]
    [InlineData(Result.TrackBadMark, ResultType.DNF, "DNF", "")]
    [InlineData(10.7f, ResultType.WR, "10.70", "")]
    public void A_mark_and_its_tag_read_as_the_table_writes_them(float mark, ResultType type, string time, string tag)
    {
        using var w = new UiWorld();
        var s = NewScreen(w);
        s.Display(new List<Result> { Run("A", mark, type) });
        Assert.Equal((time, tag), (s.times[0].Text, s.resultType[0].Text));
    }

    [Fact]
    public void A_field_event_lists_the_longest_jump_first_and_a_foul_last_with_foul_in_both_columns()
    {
        using var w = new UiWorld();
        var s = NewScreen(w);
        s.Display(new List<Result>
        {
            Run("Short", 6.9f, d: Discipline.LongJump),
            Run("Foul", Result.FieldBadMark, ResultType.Foul, d: Discipline.LongJump),
            Run("Long", 7.85f, d: Discipline.LongJump),
        });
        // Longer is better here, the reverse of a race. The last column stays empty although Run
        // gave each result a reaction time of 0.15.
        Assert.Equal(new[] { "1|Long|7.85||", "2|Short|6.90||", "-|Foul|Foul|Foul|" }, Rows(s));
    }

    [Fact]
    public void Each_split_is_ranked_against_the_same_split_of_every_runner_and_tapping_a_row_opens_them()
    {
        using var w = new UiWorld();
        var s = NewScreen(w);
        var a = Run("A", 44.0f, splits: [11.5f, 10.6f, 10.9f, 11.0f]);
        var b = Run("B", 44.5f, splits: [11.2f, 10.9f, 11.1f, 11.3f]);
        // With C missing from the third and fourth splits, only A and B are ranked there, so those
        // ranks run from 1 to 2.
        var c = Run("C", 45.0f, splits: [11.8f, 10.5f]); // two splits only
        s.Display(new List<Result> { c, b, a });
        w.Tap(s.rows[1]); // B, second
        var d = s.splitsDisplay;
        Assert.True(d.isShown);
        Assert.False(s.resultsPanel.Visible);
        Assert.Equal("2. B", d.heading.Text);
        // For the first split, 11.2 beats 11.5 and 11.8, so B is first. For the second, 10.9 is
        // behind 10.5 and 10.6, so B is third.
        Assert.Equal(new[] { 1f, 3f, 2f, 2f }, b.Splits.Select(x => x.splitRank));
        Assert.Equal(new[] { 2f, 2f, 1f, 1f }, a.Splits.Select(x => x.splitRank));
        Assert.Equal(new[] { 3f, 1f }, c.Splits.Select(x => x.splitRank));
        var line = d.lines[0];
        Assert.Equal(("100m", "11.20", "11.20", "1"), (line.splitName.Text, line.splitResult.Text, line.splitTime.Text, line.splitRank.Text));
        // The result column holds the running total, 11.2 + 10.9, which differs from the split's
        // own time from the second line on.
        Assert.Equal("22.10", d.lines[1].splitResult.Text);
        Assert.Equal(4, d.lines.Count(l => l.row.Visible));

        w.Tap(d.closeButton);
        Assert.True(s.resultsPanel.Visible);
        Assert.False(d.isShown);
    }

    /// <summary>
    /// The columns are splits, steps, expected page, visible lines and page count. The sign of
    /// steps is the direction, so 7 splits with 2 steps go from page 1 to 2 and back to 1. A runner
    /// with no splits still has one page, with no lines.
    /// </summary>
    [Theory]
    [InlineData(7, -1, 2, 1, 2)] // back from page 1 wraps to the last page: split 7 alone
    [InlineData(7, 1, 2, 1, 2)]
    [InlineData(7, 2, 1, 6, 2)]
    [InlineData(6, 1, 1, 6, 1)] // six splits fill one page; there is no empty second page
    [InlineData(12, -1, 2, 6, 2)] // nor an empty third one at twelve
    [InlineData(0, 1, 1, 0, 1)]
    public void Splits_go_six_to_a_page_with_wrap_around(int splits, int steps, int page, int lines, int pages)
    {
        using var w = new UiWorld();
        var s = NewScreen(w);
        s.Display(new List<Result> { Run("A", 50f, splits: Enumerable.Repeat(7f, splits).ToArray()) });
        s.DisplaySplits(0);
        var d = s.splitsDisplay;
        for (int i = 0; i < Math.Abs(steps); i++)
        {
            d.Navigate(Math.Sign(steps));
        }
        Assert.Equal((page, lines, pages), (d.currentPage, d.lines.Count(l => l.row.Visible), d.pageCount));
        // Hiding returns to page 1, so the next runner opened does not start on a later page.
        d.Hide();
        Assert.Equal(1, d.currentPage);
    }

    [Fact]
    public void The_split_arrows_of_a_single_page_say_why_they_do_nothing()
    {
        using var w = new UiWorld();
        var s = NewScreen(w);
        // Six splits fill exactly one page, which leaves the arrows nowhere to go.
        s.Display(new List<Result> { Run("A", 50f, splits: Enumerable.Repeat(7f, 6).ToArray()) });
        s.DisplaySplits(0);
        w.Tick();
        var next = s.splitsDisplay.nextButton;
        Assert.False(next.InteractableInHierarchy);
        w.Tap(next);
        // Tapping the disabled arrow puts a text directly under the canvas root. Its UserData
        // refers to the button, which is how the right text is found among the others.
        var shown = next.Canvas!.Root.Children.OfType<Velmora.Engine.UI.UiText>().Where(t => ReferenceEquals(t.UserData, next));
        Assert.Equal(ResultsScreenSplitsDisplay.AllSplitsReason, Assert.Single(shown).Text);
    }

    [Fact]
    public void A_finals_line_up_names_the_round_without_a_heat_number_and_puts_each_entry_in_its_lane()
    {
        using var w = new UiWorld();
        w.Engine.Storage.Settings.SetString(StoredSettings.Abbreviation, "VEL");
        var s = NewScreen(w);
        var heat = new Tournament.TournamentHeat();
        // The player's entry has no team abbreviation of its own, so the "VEL" expected below has
        // to come from the stored setting.
        heat.athletes.Add(new Tournament.AthleteRegistrationData { Lane = 5, isPlayer = true, loadout = { new AthleteData { FirstName = "Ana", LastName = "Mine" } } });
        heat.athletes.Add(new Tournament.AthleteRegistrationData { Lane = 2, TeamAbbreviation = "RIV", loadout = { new AthleteData { FirstName = "Bo", LastName = "Rival" } } });
        s.DisplayLineup(heat, new _Event(Gender.Women, Discipline._200m), RoundType.Final, 2);
        // The heat number 2 is dropped for a final, but the space before it stays in the title.
        // The semi-final below keeps the number.
        Assert.Equal("200m Women Final ", s.EventName.Text);
        // Rows count from zero, so lane 2 is row 1 and lane 5 is row 4. The time column carries
        // the team abbreviation in a line-up.
        Assert.Equal(("Bo Rival", "RIV"), (s.names[1].Text, s.times[1].Text));
        Assert.Equal(("Ana Mine", "VEL"), (s.names[4].Text, s.times[4].Text));
        // Lanes without an entry stay hidden, even those between the two runners.
        Assert.Equal(2, s.rows.Count(r => r.Visible));
        s.DisplayLineup(heat, new _Event(Gender.Women, Discipline._200m), RoundType.SemiFinal, 2);
        Assert.Equal("200m Women SemiFinal 2", s.EventName.Text);
    }

    [Fact]
    public void A_heat_shows_each_result_with_its_qualification_for_the_round()
    {
        using var w = new UiWorld();
        var s = NewScreen(w);
        var heat = new Tournament.TournamentHeat();
        var through = new Tournament.AthleteRegistrationData();
        // Both results have the regular type, so the Q in the table can only come from this
        // registration's entry for the round being shown.
        through.addQualificationType(RoundType.Heat, ResultType.Q);
        heat.results.Add(new Tournament.TournamentHeat.TournamentHeatResult { result = Run("Through", 10.4f), athleteRegistrationData = through });
        heat.results.Add(new Tournament.TournamentHeat.TournamentHeatResult { result = Run("Out", 10.9f), athleteRegistrationData = new Tournament.AthleteRegistrationData() });
        s.Display(heat, RoundType.Heat);
        Assert.Equal(new[] { "1|Through|10.40|Q|0.150", "2|Out|10.90||0.150" }, Rows(s));
    }
    [Fact]
    public void Showing_a_heat_leaves_its_filed_results_as_they_are_and_a_dq_keeps_its_tag()
    {
        using var w = new UiWorld();
        var s = NewScreen(w);
        var heat = new Tournament.TournamentHeat();
        var through = new Tournament.AthleteRegistrationData { eventRegistrationID = 1, isPlayer = true };
        through.addQualificationType(RoundType.SemiFinal, ResultType.q);
        var early = new Tournament.AthleteRegistrationData { eventRegistrationID = 2 };
        // This athlete has no result in the heat, so the row has to be built from the registration
        // and its name.
        var waiting = new Tournament.AthleteRegistrationData { eventRegistrationID = 3, loadout = { new AthleteData { FirstName = "Cy", LastName = "Late" } } };
        heat.athletes.AddRange([through, early, waiting]);
        var pb = Run("Through", 10.4f, ResultType.PB);
        var dq = Run("Early", Result.TrackBadMark, ResultType.DQ);
        // The disqualified result is filed first, so the order in the table comes from sorting and
        // not from the order of filing.
        heat.results.Add(new Tournament.TournamentHeat.TournamentHeatResult { result = dq, athleteRegistrationData = early, registrationID = 2 });
        heat.results.Add(new Tournament.TournamentHeat.TournamentHeatResult { result = pb, athleteRegistrationData = through, registrationID = 1 });
        s.Display(heat, RoundType.SemiFinal);
        // The entry still running comes last, without a mark.
        Assert.Equal(new[] { "1|Through|10.40|q|0.150", "-|Early|DQ||0.150", "|Cy Late|||" }, Rows(s));
        // The row shows the qualification q in place of PB, yet the filed result must still say PB
        // afterwards. Writing the tag into the shared result object would break this.
        Assert.Equal(ResultType.PB, pb.resultType);
        Assert.Equal(ResultType.DQ, dq.resultType);
        // The player's entry stands out.
        Assert.Equal(s.rows[0].Theme.Accent, s.names[0].Color);
        // The disqualified row keeps the ordinary text colour, which shows that the accent is not
        // applied to the whole table.
        Assert.Equal(s.rows[1].Theme.Text, s.names[1].Color);
    }
}
