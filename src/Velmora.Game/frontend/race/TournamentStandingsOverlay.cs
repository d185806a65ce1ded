using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The tournament standings shown over a heat's race (opened from the tournament menu): the race
/// stays where it is behind them, and Close goes back to where they were opened from.
/// </summary>
public sealed class TournamentStandingsOverlay : Component
{
    private readonly Action _onClose;
    private readonly UiText _title;
    private readonly UiVerticalLayout _header;
    private readonly UiScrollView _scroll;

    /// <param name="parent">Where the panel goes.</param>
    /// <param name="onClose">Brings back what the standings were opened over.</param>
    public TournamentStandingsOverlay(Widget parent, Action onClose)
    {
        ArgumentNullException.ThrowIfNull(parent);
        _onClose = onClose;
        var t = parent.Theme;
        screen = parent.AddPanel("tournamentStandings").Place(Anchor.Center, Vector2.Zero, new Vector2(1040, 640));
        screen.CancelAction = Close;
        _title = screen.AddText("Standings", t.HeadingSize, TextAlign.Left, name: "title").Place(Anchor.TopLeft, new Vector2(30, 20), new Vector2(760, 56));
        closeButton = screen.AddButton("Close", Close, ButtonStyle.Secondary, "close").Place(Anchor.TopRight, new Vector2(-24, 20), new Vector2(180, 56));
        _header = screen.AddVertical("header", 0);
        _header.Place(Anchor.TopLeft, new Vector2(30, 96), new Vector2(980, 30));
        TournamentScreens.AddStandingsRow(_header, t, TournamentScreens.StandingsHeader, false, true);
        // A championship has some thirty teams: the rows scroll under the header.
        _scroll = screen.AddScrollView("table", 0);
        _scroll.Place(Anchor.TopLeft, new Vector2(30, 128), new Vector2(980, 490));
        screen.Visible = false;
    }

    public UiImage screen { get; }

    public UiButton closeButton { get; }

    public bool isShown => screen.Visible;

    /// <summary>The rows shown now: position, team, points, gold, silver, bronze.</summary>
    public List<string[]> rows { get; } = new();

    /// <summary>Shows the running tournament's standings; nothing when there is none.</summary>
    public bool Show()
    {
        var tournament = Tournament.Instance;
        if (tournament == null)
        {
            return false;
        }
        var table = _scroll.Content;
        foreach (var child in table.Children.ToList())
        {
            child.RemoveFromParent();
        }
        rows.Clear();
        var t = table.Theme;
        string ownName = Engine.Storage.Settings.GetString(StoredSettings.TeamName);
        foreach (var team in tournament.SortLeaderboard())
        {
            string[] cells = TournamentScreens.StandingsCells(team, ownName);
            rows.Add(cells);
            TournamentScreens.AddStandingsRow(table, t, cells, team.isPlayer, false);
        }
        _scroll.ScrollToTop();
        _title.Text = tournament.data.ended ? "Final standings" : tournament.data.tournamentName.ToString().Replace('_', ' ') + " standings";
        screen.Visible = true;
        return true;
    }

    public void Hide() => screen.Visible = false;

    public void Close()
    {
        if (!screen.Visible)
        {
            return;
        }
        screen.Visible = false;
        _onClose();
    }

    protected override void OnDestroy() => screen.RemoveFromParent();
}
