/*
 * Checks the paging and wording of an athlete's race history and the board of personal bests, on a
 * bare UI world without the game's scenes. The history tests number the races through their marks,
 * so the rows on screen can be turned back into record numbers and compared with the expected
 * range. The board tests pass bests to Display and read the tile texts, then move through the
 * pages and look at which one is visible.
 */
namespace Velmora.Game.Tests.frontend;

public sealed class HistoryAndBestsTests
{
    /// <summary>
    /// Record i gets the mark 10 + i/100, so record 1 reads 10.01 and record 25 reads 10.25. Shown
    /// reverses this, which is why the marks must stay distinct at two decimals.
    /// </summary>
    private static AthleteData WithHistory(int records)
    {
        var a = new AthleteData { FirstName = "Hi", LastName = "Story" };
        for (int i = 1; i <= records; i++)
        {
            a.attributes.EventHistory.Add(new EventHistoryRecord { Discipline = Discipline._100m, gender = Gender.Men, result = 10f + i / 100f });
        }
        return a;
    }

    private static HistoryDisplayer NewHistory(UiWorld w)
    {
        var h = w.Add<HistoryDisplayer>();
        h.Build(w.Root, "History");
        return h;
    }

    /// <summary>The record numbers (1 = oldest) of the rows shown, read back from their marks.</summary>
    private static int[] Shown(HistoryDisplayer h) =>
        h.spots.Where(r => r.background.Visible).Select(r => (int)Math.Round((float.Parse(r.result.Text, System.Globalization.CultureInfo.InvariantCulture) - 10f) * 100f)).ToArray();

    /// <summary>
    /// With ten rows a page, 25 records make the pages 1-10, 11-20 and 21-25: two steps forward
    /// reach 21-25 and a third changes nothing. Twenty records fill exactly two pages, so the
    /// second step stays on 11-20 instead of opening an empty page.
    /// </summary>
    [Theory]
    [InlineData(25, new int[0], 1, 10)]
    [InlineData(25, new[] { 1, 1 }, 21, 25)]
    [InlineData(25, new[] { 1, 1, 1 }, 21, 25)] // forward from the last page stays there
    [InlineData(25, new[] { -1 }, 1, 10)]
    [InlineData(20, new[] { 1, 1 }, 11, 20)] // no page past the last record
    [InlineData(10, new[] { 1 }, 1, 10)]
    [InlineData(3, new int[0], 1, 3)]
    public void History_goes_ten_races_a_page_oldest_first_within_its_pages(int records, int[] steps, int first, int last)
    {
        using var w = new UiWorld();
        var h = NewHistory(w);
        h.DisplayEventHistory(WithHistory(records));
        foreach (var step in steps)
        {
            h.navigateEventHistory(step);
        }
        // Range takes a start and a count, hence the + 1: 21 to 25 is five records. The sequences
        // are compared in order, so this also proves oldest first.
        Assert.Equal(Enumerable.Range(first, last - first + 1), Shown(h));
    }

    [Fact]
    public void An_empty_history_shows_no_row_and_a_new_athlete_starts_on_the_first_page()
    {
        using var w = new UiWorld();
        var h = NewHistory(w);
        h.DisplayEventHistory(WithHistory(25));
        // Moves away from the first page, so that the page number 0 checked at the end has to come
        // from showing another athlete.
        h.navigateEventHistory(2);
        h.DisplayEventHistory(WithHistory(0));
        Assert.DoesNotContain(h.spots, r => r.background.Visible);
        // The rows are hidden, not removed: a full page of them still exists for the next athlete.
        Assert.Equal(HistoryDisplayer.PerPage, h.spots.Count);
        h.DisplayEventHistory(WithHistory(12));
        Assert.Equal(0, h.currentHistoryRecordPage);
    }

    /// <summary>
    /// 10.456 rounds to 10.46, and 75.5 seconds become one minute and 15.50. A jump of 7.853 keeps
    /// two decimals as metres, and a disqualification shows its verdict in place of the mark.
    /// </summary>
    [Theory]
    [InlineData(Discipline._100m, 10.456f, ResultType.regular, "10.46")]
    [InlineData(Discipline._800m, 75.5f, ResultType.regular, "1:15.50")]
    [InlineData(Discipline.LongJump, 7.853f, ResultType.regular, "7.85")]
    [InlineData(Discipline._400m, Result.TrackBadMark, ResultType.DQ, "DQ")]
    public void A_past_race_reads_as_time_metres_or_its_verdict(Discipline d, float mark, ResultType type, string text)
    {
        var record = new EventHistoryRecord { Discipline = d, gender = Gender.Women, result = mark, resultData = new Result { discipline = d, Mark = mark, resultType = type } };
        Assert.Equal(text, HistoryDisplayer.ResultText(record));
    }

    [Fact]
    public void A_best_shows_on_the_tile_of_its_event_and_the_other_tiles_keep_what_they_showed()
    {
        using var w = new UiWorld();
        var b = w.Add<PersonalBestPages>();
        b.Build(w.Root, "Bests");
        // Single makes the lookup fail if an event and gender have no tile or more than one.
        PB_Display_Class Tile(Discipline d, Gender g) => b.pB_Display_Classes.Single(t => t.discipline == d && t.gender == g);
        // The men's 100 m best is given only in this first call. The second call leaves it out, so
        // the 10.46 checked below shows that Display does not clear tiles missing from its list.
        b.Display([new PersonalBest_Data { discipline = Discipline._100m, gender = Gender.Men, result = new Result { Mark = 10.456f } }]);
        b.Display(
        [
            new PersonalBest_Data { discipline = Discipline._800m, gender = Gender.Women, result = new Result { Mark = 75.5f } },
            new PersonalBest_Data { discipline = Discipline.LongJump, gender = Gender.Men, result = new Result { Mark = 75.5f } },
            new PersonalBest_Data { discipline = Discipline._60m, gender = Gender.Men, result = new Result { Mark = 6.5f } }, // no tile: skipped
        ]);
        Assert.Equal("10.46", Tile(Discipline._100m, Gender.Men).resultText.Text);
        Assert.Equal("1:15.50", Tile(Discipline._800m, Gender.Women).resultText.Text);
        Assert.Equal("75.50", Tile(Discipline.LongJump, Gender.Men).resultText.Text); // metres, never minutes
        // A tile that has been given no best reads as a dash.
        Assert.Equal("-", Tile(Discipline._100m, Gender.Women).resultText.Text);
        Assert.Equal(("800m", "Women"), (Tile(Discipline._800m, Gender.Women).disciplineText.Text, Tile(Discipline._800m, Gender.Women).genderText.Text));
    }

    [Fact]
    public void The_board_pages_wrap_at_both_ends_and_show_one_page_at_a_time()
    {
        using var w = new UiWorld();
        var b = w.Add<PersonalBestPages>();
        b.Build(w.Root, "Bests");
        // Page index 2 is opened further down, so the board needs at least three pages.
        Assert.True(b.pageCount > 2);
        Assert.Equal(PersonalBestPages.Events().Count(), b.pB_Display_Classes.Count);
        // From page 0 one step back lands on the last page, and one step forward from there
        // returns to 0.
        b.navigate(-1);
        Assert.Equal(b.pageCount - 1, b.currentPage);
        b.navigate(1);
        Assert.Equal(0, b.currentPage);
        b.navigateTo(2);
        // Collects the indexes of the visible pages, so a page left showing beside page 2 would
        // fail here.
        Assert.Equal(new[] { 2 }, Enumerable.Range(0, b.pageCount).Where(i => b.pages[i].Visible));
    }
}
