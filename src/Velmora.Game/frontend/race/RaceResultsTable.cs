using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The results table of the race screen, shown after the player finishes: place, athlete, mark and
/// reaction time of every result so far (the player's row picked out, bad results last), kept up
/// to date as more athletes finish, with "Race again" and "Menu".
/// </summary>
public sealed class RaceResultsTable : Component
{
    private readonly ROOT _root;
    private int _shownResults = -1;

    /// <param name="root">The race; its marshal keeps the results.</param>
    /// <param name="parent">Where the table goes on the race screen.</param>
    /// <param name="again">Restarts the race.</param>
    /// <param name="quit">Leaves the race.</param>
    public RaceResultsTable(ROOT root, Widget parent, Action again, Action quit)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(parent);
        _root = root;

        var t = parent.Theme;
        ResultsScreen = parent.AddPanel("ResultsScreen").Place(Anchor.Center, Vector2.Zero, new Vector2(980, 600));
        ResultsScreen.AddText("Results", t.TitleSize, name: "resultsTitle").StretchTop(16, 64).Bold = true;
        resultsTable = ResultsScreen.AddVertical("resultsTable", 4);
        resultsTable.StretchTop(92, 400, 40, 40);
        var resultButtons = ResultsScreen.AddHorizontal("resultButtons", 24);
        resultButtons.StretchBottom(24, t.ButtonHeight, 40, 40);
        resultButtons.ChildAlignment = TextAlign.Center;
        againButton = resultButtons.AddButton("Race again", again, ButtonStyle.Success, "againButton").Width(280);
        menuButton = resultButtons.AddButton("Menu", quit, ButtonStyle.Secondary, "menuButton").Width(280);
        ResultsScreen.Visible = false;
    }

    /// <summary>The results table shown 3 s after the player finishes.</summary>
    public UiImage ResultsScreen { get; }
    public UiVerticalLayout resultsTable { get; }
    public UiButton againButton { get; }
    public UiButton menuButton { get; }

    protected override void OnDestroy() => ResultsScreen.RemoveFromParent();

    protected override void Update()
    {
        if (ResultsScreen.Visible)
        {
            Refresh();
        }
    }

    public void Show()
    {
        _shownResults = -1;
        Refresh();
        ResultsScreen.Visible = true;
    }

    /// <summary>Shows the table after <paramref name="seconds"/> of game time (unless this table is gone by then).</summary>
    public void ShowAfter(float seconds) => funcs.Invoke(Show, seconds, this);

    private void Refresh()
    {
        var results = _root.marshal?.results;
        int count = results?.Count ?? 0;
        if (count == _shownResults)
        {
            return;
        }
        _shownResults = count;
        resultsTable.ClearChildren();
        var t = resultsTable.Theme;
        AddRow(resultsTable, t, "#", "Athlete", "Mark", "Reaction", t.TextDim);
        if (results == null)
        {
            return;
        }
        bool field = _root.Event_.isFieldEvent;
        var ordered = results.Where(r => !r.isBadResult).OrderBy(r => field ? -r.Mark : r.Mark).Concat(results.Where(r => r.isBadResult)).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            var r = ordered[i];
            string place = r.isBadResult ? "-" : (i + 1).ToString(CultureInfo.InvariantCulture);
            string reaction = field || r.isBadResult ? "" : r.ReactionTime.ToString("0.000", CultureInfo.InvariantCulture);
            AddRow(resultsTable, t, place, r.Name, MarkText.Mark(r), reaction, r.isPlayer ? t.Accent : t.Text);
        }
    }

    private static void AddRow(Widget table, UiTheme t, string place, string name, string mark, string reaction, Color32 colour)
    {
        var row = table.AddContainer("row").Height(40);
        row.AddText(place, t.BodySize, TextAlign.Left, colour).Region(0, 0, 0.08f, 1);
        row.AddText(name, t.BodySize, TextAlign.Left, colour).Region(0.08f, 0, 0.6f, 1);
        row.AddText(mark, t.BodySize, TextAlign.Right, colour).Region(0.6f, 0, 0.8f, 1);
        row.AddText(reaction, t.BodySize, TextAlign.Right, colour).Region(0.8f, 0, 1, 1);
    }
}
