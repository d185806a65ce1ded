/*
 * Builds a title, a list of rows and a navigation bar, then fills the rows from one athlete's
 * stored records. Build must run first, because the other instance methods write to the widgets it
 * makes. DisplayEventHistory then picks the athlete and resets the page, and the two buttons move
 * the page through navigateEventHistory. Both paths end in Draw, which reads the records again and
 * refills the same row widgets.
 */
using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// One athlete's event history, ten races a page in stored order (oldest first): event, gender and
/// the mark of each race.
/// </summary>
public sealed class HistoryDisplayer : Component
{
    /// <summary>
    /// Serves both as the number of row widgets made and as the divisor in the page arithmetic, so
    /// a page always fits its rows.
    /// </summary>
    public const int PerPage = 10;

    private readonly List<Row> _spots = new();
    private Widget _list = null!;

    public AthleteData? athleteData { get; private set; }

    /// <summary>
    /// Counts from zero; the label shows it plus one.
    /// </summary>
    public int currentHistoryRecordPage { get; private set; }

    public Widget root { get; private set; } = null!;

    public UiText pageText { get; private set; } = null!;

    public UiButton previousButton { get; private set; } = null!;

    public UiButton nextButton { get; private set; } = null!;

    /// <summary>The ten row slots (made on first use).</summary>
    public IReadOnlyList<Row> spots => _spots;

    /// <summary>One row: a background with the discipline, gender and result labels.</summary>
    public sealed class Row
    {
        public Row(Widget parent, UiTheme t, int index)
        {
            background = parent.AddPanel("history" + index.ToString(CultureInfo.InvariantCulture), t.PanelLight).Height(26);
            background.CornerRadius = 4;
            discipline = background.AddText("", t.SmallSize, TextAlign.Left, t.Text, "discipline").Region(0.03f, 0, 0.5f, 1);
            gender = background.AddText("", t.SmallSize, TextAlign.Left, t.TextDim, "gender").Region(0.5f, 0, 0.72f, 1);
            result = background.AddText("", t.SmallSize, TextAlign.Right, t.Accent, "result").Region(0.72f, 0, 0.97f, 1);
        }

        public UiImage background { get; }

        public UiText discipline { get; }

        public UiText gender { get; }

        public UiText result { get; }
    }

    public void Build(Widget parent, string title)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var t = parent.Theme;
        root = parent.AddContainer("eventHistory").Stretch();
        root.AddText(title, t.BodySize, TextAlign.Left, t.Accent, "historyTitle").StretchTop(0, 36);
        _list = root.AddVertical("historyRows", 3);
        _list.Stretch(0, 42, 0, 62);
        var nav = root.AddHorizontal("historyNav", 10);
        nav.StretchBottom(0, 52, 0, 0);
        nav.ChildAlignment = TextAlign.Center;
        previousButton = nav.AddButton("<", () => navigateEventHistory(-1), ButtonStyle.Secondary, "previousHistory").Width(64);
        pageText = nav.AddText("", t.SmallSize, name: "historyPage").Width(110);
        nextButton = nav.AddButton(">", () => navigateEventHistory(1), ButtonStyle.Secondary, "nextHistory").Width(64);
    }

    /// <summary>Shows the athlete's history from its first page.</summary>
    public void DisplayEventHistory(AthleteData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        athleteData = data;
        // The rows are made once, on the first call, and reused for later athletes; constructing a
        // Row already hangs its panel from the list.
        if (_spots.Count == 0)
        {
            var t = _list.Theme;
            for (int i = 0; i < PerPage; i++)
            {
                _spots.Add(new Row(_list, t, i));
            }
        }
        currentHistoryRecordPage = 0;
        Draw();
    }

    /// <summary>A page on or back, kept within the pages the history has.</summary>
    public void navigateEventHistory(int direction)
    {
        int count = Records().Count;
        // The upper bound is one too high when the count is an exact multiple: 20 records give 20
        // / 10 = 2, though only pages 0 and 1 hold races. Draw takes that step back.
        currentHistoryRecordPage = Math.Clamp(currentHistoryRecordPage + direction, 0, count / PerPage);
        Draw();
    }

    /// <summary>A race's mark: two decimals in the field, race time text on the track; a DQ or DNF by name.</summary>
    public static string ResultText(EventHistoryRecord r)
    {
        // Tested before the number, so a bad result shows its type whatever mark is stored with
        // it; a record without result data falls through to the mark.
        if (r.resultData?.isBadResult == true)
        {
            return r.resultData.resultType.ToString();
        }
        if (_Event.CheckIfFieldEvent(r.Discipline))
        {
            // Only a negative mark reads as "NM"; zero prints as "0.00".
            return r.result < 0 ? "NM" : r.result.ToString("f2", CultureInfo.InvariantCulture);
        }
        return r.result >= Result.TrackBadMark ? "-" : funcs.GetTimeStringFormat(r.result);
    }

    /// <summary>
    /// With no athlete or no history this is a new empty list, so callers need no null check, but
    /// anything added to that list would be lost.
    /// </summary>
    private List<EventHistoryRecord> Records() => athleteData?.attributes?.EventHistory ?? new List<EventHistoryRecord>();

    private void Draw()
    {
        var records = Records();
        // A history of exactly 10, 20... records has no page past its last record.
        if (records.Count > 0 && currentHistoryRecordPage * PerPage == records.Count)
        {
            currentHistoryRecordPage--;
        }
        // All rows are hidden first so a short last page keeps none from the page before: with 23
        // records, page 2 starts at 20 and shows three rows.
        foreach (var row in _spots)
        {
            row.background.Visible = false;
        }
        int first = currentHistoryRecordPage * PerPage;
        for (int j = 0; j < _spots.Count && first + j < records.Count; j++)
        {
            var r = records[first + j];
            var row = _spots[j];
            row.background.Visible = true;
            row.discipline.Text = MarkText.DisciplineName(r.Discipline);
            row.gender.Text = r.gender.ToString();
            row.result.Text = ResultText(r);
        }
        // Rounds up: 21 records give 30 / 10 = 3 pages, 20 give 29 / 10 = 2.
        int pages = Math.Max(1, (records.Count + PerPage - 1) / PerPage);
        pageText.Text = records.Count == 0 ? "No races yet" : (currentHistoryRecordPage + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture);
    }
}
