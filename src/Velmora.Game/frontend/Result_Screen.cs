using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The table of a race: one row per lane with place, name, time or mark, a tag (PB, Q, DQ...) and
/// the reaction time, under a heading naming the event. On the race screen it follows the race's
/// result list every frame; the tournament screens hand it the results of a heat, or use it as the
/// line-up of a heat before it is run. Tapping a row opens that athlete's splits, each ranked against
/// the same split of every runner shown.
/// </summary>
public sealed class Result_Screen : Component
{
    /// <summary>One row per lane.</summary>
    public const int Rows = 8;

    public ROOT? root;

    /// <summary>Follows the race's own result list every frame.</summary>
    public bool marshalResults = true;

    /// <summary>The screen is a line-up table and never shows results.</summary>
    public bool asLineup;

    /// <summary>What the table shows.</summary>
    public List<Result> results = new();

    public List<string> heatNames = new();

    public List<string> heatAbbreviations = new();

    /// <summary>Opens the final standings (the tournament screens supply it).</summary>
    public Action? openTournamentLeaderboard;

    /// <summary>Moves the tournament on to its next race (the tournament screens supply it).</summary>
    public Action? tournamentGoNext;

    /// <summary>Whether the running tournament has ended (the tournament screens supply it).</summary>
    public Func<bool>? tournamentEnded;

    /// <summary><see cref="results"/> in the table's order, after the last draw.</summary>
    public List<Result> OrderedResults { get; private set; } = new();

    public UiText EventName { get; private set; } = null!;

    /// <summary>The table's panel (hidden while the splits are shown).</summary>
    public Widget resultsPanel { get; private set; } = null!;

    public ResultsScreenSplitsDisplay splitsDisplay { get; private set; } = null!;

    /// <summary>One tappable row per lane; a row with nothing to show is hidden.</summary>
    public UiButton[] rows { get; } = new UiButton[Rows];

    public UiText[] places { get; } = new UiText[Rows];

    public UiText[] names { get; } = new UiText[Rows];

    public UiText[] times { get; } = new UiText[Rows];

    public UiText[] resultType { get; } = new UiText[Rows];

    public UiText[] reactionTimes { get; } = new UiText[Rows];

    /// <summary>The three button groups; exactly one is shown outside line-up mode.</summary>
    public Widget plainButtons { get; private set; } = null!;

    public Widget multiplayerButtons { get; private set; } = null!;

    public Widget tournamentButtons { get; private set; } = null!;

    public bool tournamentRunning { get; private set; }

    /// <summary>
    /// Makes the heading, the rows, the splits display and the three (empty) button groups under
    /// <paramref name="parent"/>, which the table fills; the owner puts its buttons into the groups.
    /// </summary>
    public void Build(Widget parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var t = parent.Theme;
        resultsPanel = parent.AddContainer("resultsPanel").Stretch();
        EventName = resultsPanel.AddText("", t.HeadingSize, name: "EventName").StretchTop(16, 56);
        EventName.Bold = true;
        var head = resultsPanel.AddContainer("columns").StretchTop(80, 32, 40, 40);
        AddColumns(head, t, "#", "Athlete", "Mark", "", "Reaction", t.TextDim);
        var table = resultsPanel.AddVertical("rows", 4);
        table.StretchTop(116, Rows * 44, 40, 40);
        for (int i = 0; i < Rows; i++)
        {
            int index = i;
            var row = table.AddButton("", () => DisplaySplits(index), ButtonStyle.Secondary, "row" + (i + 1).ToString(CultureInfo.InvariantCulture)).Height(40);
            row.NormalColor = t.PanelLight;
            var cells = AddColumns(row, t, "", "", "", "", "", t.Text);
            places[i] = cells[0];
            names[i] = cells[1];
            times[i] = cells[2];
            resultType[i] = cells[3];
            reactionTimes[i] = cells[4];
            rows[i] = row;
        }
        plainButtons = ButtonGroup(resultsPanel, t, "plainButtons");
        multiplayerButtons = ButtonGroup(resultsPanel, t, "multiplayerButtons");
        tournamentButtons = ButtonGroup(resultsPanel, t, "tournamentButtons");
        tournamentButtons.AddButton("Next", TournamentNext, ButtonStyle.Success, "tournamentNext").Width(280);

        splitsDisplay = GameObject.AddComponent<ResultsScreenSplitsDisplay>();
        splitsDisplay.Build(parent);
        splitsDisplay.onClose = CloseSplits;
        ChooseButtonGroup();
        Clear();
    }

    /// <summary>
    /// Notes whether a tournament runs and shows one button group: multiplayer when not offline, else
    /// tournament during a tournament, else plain. Line-up tables show none.
    /// </summary>
    public void ChooseButtonGroup()
    {
        tournamentRunning = Tournament.Instance != null || (root?.isTournament ?? false);
        // The race knows how it is played; a table outside a race asks the game manager.
        var play = root?.playType ?? GameManager.Instance?.playType ?? PlayType.Offline;
        plainButtons.Visible = !asLineup && play == PlayType.Offline && !tournamentRunning;
        tournamentButtons.Visible = !asLineup && play == PlayType.Offline && tournamentRunning;
        multiplayerButtons.Visible = !asLineup && play != PlayType.Offline;
    }

    protected override void Update()
    {
        if (resultsPanel == null || !resultsPanel.VisibleInHierarchy && !splitsDisplay.isShown)
        {
            return;
        }
        if (marshalResults && root != null)
        {
            results = root.marshal?.results ?? results;
            var gm = GameManager.Instance;
            var ev = gm?.Event ?? root.Event_;
            EventName.Text = MarkText.DisciplineName(ev.discipline) + " " + ev.gender;
        }
        if (!asLineup)
        {
            Display();
        }
    }

    /// <summary>Names listed under the results without a mark: the entries of a heat still running.</summary>
    public List<string> pendingNames = new();

    /// <summary>Shows the given results (a tournament's).</summary>
    public void Display(List<Result> list) => Display(list, null);

    /// <summary>Shows the given results and, under them without a mark, the names of those still to finish.</summary>
    public void Display(List<Result> list, List<string>? pending)
    {
        results = list ?? new List<Result>();
        pendingNames = pending ?? new List<string>();
        Display();
    }

    /// <summary>
    /// Shows a tournament heat, each result tagged with its qualification for <paramref name="roundType"/>
    /// (a DQ, DNF or foul keeps its own tag). The table draws copies: the heat's results are what the
    /// tournament files and qualifies by, and showing them must not change them. Entries of the heat
    /// without a result yet are listed last, without a mark.
    /// </summary>
    public void Display(Tournament.TournamentHeat heat, RoundType roundType) => Display(heat, roundType, true, false);

    /// <summary>
    /// As <see cref="Display(Tournament.TournamentHeat, RoundType)"/>; without <paramref name="tagged"/> (a final)
    /// no qualification tags; in a <paramref name="relay"/> entries still running are named by their team.
    /// </summary>
    public void Display(Tournament.TournamentHeat heat, RoundType roundType, bool tagged, bool relay)
    {
        ArgumentNullException.ThrowIfNull(heat);
        var list = new List<Result>();
        var pending = new List<string>();
        foreach (var r in heat.results)
        {
            if (r?.result == null)
            {
                continue;
            }
            var shown = r.result.Copy();
            // The player's team stands out, whichever of its entries ran.
            shown.isPlayer = r.athleteRegistrationData?.isPlayer ?? shown.isPlayer;
            if (!shown.isBadResult)
            {
                shown.resultType = tagged ? r.athleteRegistrationData?.getQualificationType(roundType) ?? ResultType.regular : ResultType.regular;
            }
            list.Add(shown);
        }
        foreach (var entry in heat.athletes)
        {
            if (entry != null && !heat.results.Exists(r => r != null && r.registrationID == entry.eventRegistrationID))
            {
                pending.Add(relay ? entry.TeamName : entry.loadout.FirstOrDefault(a => a != null)?.FullName ?? entry.TeamName);
            }
        }
        results = list;
        pendingNames = pending;
        Display();
    }

    /// <summary>Draws the table from <see cref="results"/>; every result's position becomes its place.</summary>
    public void Display()
    {
        OrderedResults = Order(results);
        Clear();
        for (int i = 0; i < OrderedResults.Count; i++)
        {
            var r = OrderedResults[i];
            if (i < Rows)
            {
                rows[i].Visible = true;
                // A blank result (a heat not run yet names its athletes this way) has no place, time or reaction.
                bool blank = !r.isBadResult && r.Mark == 0 && r.ReactionTime == 0;
                places[i].Text = r.isBadResult ? "-" : blank ? "" : (i + 1).ToString(CultureInfo.InvariantCulture);
                times[i].Text = TimeText(r);
                names[i].Text = r.Name;
                // A field event has no start reaction to show.
                reactionTimes[i].Text = _Event.CheckIfFieldEvent(r.discipline) || blank ? "" : r.ReactionTime.ToString("f3", CultureInfo.InvariantCulture);
                var colour = r.isPlayer ? rows[i].Theme.Accent : rows[i].Theme.Text;
                names[i].Color = colour;
                times[i].Color = colour;
                places[i].Color = colour;
                switch (r.resultType)
                {
                    case ResultType.DQ or ResultType.DNF:
                        times[i].Text = r.resultType.ToString();
                        break;
                    case ResultType.PB or ResultType.AB or ResultType.Q or ResultType.q:
                        resultType[i].Text = r.resultType.ToString();
                        break;
                    case ResultType.Foul:
                        resultType[i].Text = "Foul";
                        times[i].Text = "Foul";
                        break;
                }
            }
            r.Position = i + 1;
        }
        for (int i = 0; i < pendingNames.Count && OrderedResults.Count + i < Rows; i++)
        {
            int row = OrderedResults.Count + i;
            rows[row].Visible = true;
            names[row].Text = pendingNames[i];
        }
    }

    /// <summary>
    /// The table's order: by mark, smallest first. In a field event the longest mark comes first;
    /// in both, results without a valid mark (DQ, DNF, fouls) go last, in the order they came.
    /// </summary>
    public static List<Result> Order(IEnumerable<Result>? list)
    {
        var all = (list ?? Array.Empty<Result>()).Where(r => r != null).ToList();
        bool field = all.Count > 0 && _Event.CheckIfFieldEvent(all[0].discipline);
        var good = all.Where(r => !r.isBadResult);
        var ordered = field ? good.OrderByDescending(r => r.Mark) : good.OrderBy(r => r.Mark);
        return ordered.Concat(all.Where(r => r.isBadResult)).ToList();
    }

    /// <summary>The time or mark: race time text on the track, metres with two decimals in the field; empty for 0.</summary>
    public static string TimeText(Result r)
    {
        ArgumentNullException.ThrowIfNull(r);
        if (r.Mark == 0)
        {
            return "";
        }
        if (_Event.CheckIfFieldEvent(r.discipline))
        {
            return r.Mark < 0 ? "" : r.Mark.ToString("f2", CultureInfo.InvariantCulture);
        }
        return r.Mark >= Result.TrackBadMark ? "" : funcs.GetTimeStringFormat(r.Mark);
    }

    /// <summary>The line-up of the race in the scene: row lane − 1 names each team (a relay) or its first athlete.</summary>
    public void DisplayLineup()
    {
        Clear();
        if (root == null)
        {
            return;
        }
        bool relay = root.Event_.type == _EventType.Relay;
        foreach (var team in root.allTeams)
        {
            if (team == null || team.Lane <= 0 || team.Lane > Rows)
            {
                continue;
            }
            int row = team.Lane - 1;
            var first = team.loadout.loadout.FirstOrDefault(a => a != null);
            ShowLineupRow(row, relay ? team.TeamName : first?.FullName ?? team.TeamName, "");
        }
    }

    /// <summary>The line-up of a tournament heat: heading with event and round, then one row per entry in its lane.</summary>
    public void DisplayLineup(Tournament.TournamentHeat heat, _Event _Event, RoundType roundType, int heatNumber)
    {
        ArgumentNullException.ThrowIfNull(heat);
        EventName.Text = MarkText.DisciplineName(_Event.discipline) + " " + _Event.gender + " " + roundType + " "
            + (roundType == RoundType.Final ? "" : heatNumber.ToString(CultureInfo.InvariantCulture));
        var settings = Engine.Storage.Settings;
        bool relay = _Event.type == _EventType.Relay;
        heatNames = new List<string>();
        heatAbbreviations = new List<string>();
        var lanes = new List<int>();
        foreach (var entry in heat.athletes)
        {
            if (entry == null)
            {
                continue;
            }
            string name;
            string abbreviation;
            if (relay)
            {
                name = entry.isPlayer ? settings.GetString(StoredSettings.TeamName) : entry.TeamName;
                abbreviation = "";
            }
            else
            {
                name = entry.loadout.FirstOrDefault(a => a != null)?.FullName ?? "";
                abbreviation = entry.isPlayer ? settings.GetString(StoredSettings.Abbreviation) : entry.TeamAbbreviation;
            }
            lanes.Add(entry.Lane);
            heatNames.Add(name);
            heatAbbreviations.Add(abbreviation);
        }
        Clear();
        for (int i = 0; i < lanes.Count; i++)
        {
            if (lanes[i] >= 1 && lanes[i] <= Rows)
            {
                ShowLineupRow(lanes[i] - 1, heatNames[i], heatAbbreviations[i]);
            }
        }
    }

    /// <summary>Opens the splits of row <paramref name="index"/>: each split ranked against the same split of every runner shown.</summary>
    public void DisplaySplits(int index)
    {
        if (asLineup || index < 0 || index >= OrderedResults.Count)
        {
            return;
        }
        var chosen = OrderedResults[index];
        var splits = chosen.Splits ?? new List<Result.SplitData>();
        for (int k = 0; k < splits.Count; k++)
        {
            var same = OrderedResults
                .Where(r => r.Splits != null && r.Splits.Count >= k + 1 && r.Splits[k] != null)
                .Select(r => r.Splits[k])
                .OrderBy(s => s.splitMark)
                .ToList();
            for (int rank = 0; rank < same.Count; rank++)
            {
                same[rank].splitRank = rank + 1;
            }
        }
        splitsDisplay.Show();
        splitsDisplay.DisplaySplits(chosen, index + 1);
        resultsPanel.Visible = false;
    }

    /// <summary>Back from the splits to the table.</summary>
    public void CloseSplits()
    {
        splitsDisplay.Hide();
        resultsPanel.Visible = true;
    }

    /// <summary>The tournament button: the final standings when the tournament has ended, else its next race.</summary>
    public void TournamentNext()
    {
        if (!tournamentRunning)
        {
            return;
        }
        if (tournamentEnded?.Invoke() == true)
        {
            openTournamentLeaderboard?.Invoke();
        }
        else
        {
            tournamentGoNext?.Invoke();
        }
    }

    private void ShowLineupRow(int row, string name, string abbreviation)
    {
        rows[row].Visible = true;
        places[row].Text = (row + 1).ToString(CultureInfo.InvariantCulture);
        names[row].Text = name;
        times[row].Text = abbreviation;
    }

    private void Clear()
    {
        for (int i = 0; i < Rows; i++)
        {
            places[i].Text = "";
            names[i].Text = "";
            times[i].Text = "";
            resultType[i].Text = "";
            reactionTimes[i].Text = "";
            rows[i].Visible = false;
        }
    }

    private static Widget ButtonGroup(Widget parent, UiTheme t, string name)
    {
        var group = parent.AddHorizontal(name, 24);
        group.StretchBottom(24, t.ButtonHeight, 40, 40);
        group.ChildAlignment = TextAlign.Center;
        return group;
    }

    private static UiText[] AddColumns(Widget row, UiTheme t, string place, string name, string mark, string tag, string reaction, Color32 colour) =>
    [
        Cell(row, place, t, TextAlign.Left, colour, 0.02f, 0.09f, "place"),
        Cell(row, name, t, TextAlign.Left, colour, 0.09f, 0.55f, "name"),
        Cell(row, mark, t, TextAlign.Right, colour, 0.55f, 0.72f, "time"),
        Cell(row, tag, t, TextAlign.Center, t.Accent, 0.72f, 0.82f, "tag"),
        Cell(row, reaction, t, TextAlign.Right, colour, 0.82f, 0.98f, "reaction"),
    ];

    private static UiText Cell(Widget row, string text, UiTheme t, TextAlign align, Color32 colour, float x0, float x1, string name)
    {
        var cell = row.AddText(text, t.BodySize, align, colour, name).Region(x0, 0, x1, 1);
        cell.RaycastTarget = false;
        return cell;
    }
}
