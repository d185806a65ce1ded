using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The tournament menu of a heat's race: the heat as it stands (every entry in its lane order with
/// the marks filed so far, those still to finish without one), the standings, and a way back to
/// where it was opened from: the pause menu during the race, the results once they are up.
/// </summary>
public sealed class TournamentMenu : Component
{
    private readonly TournamentHeatTable _table;
    private readonly Action _showPauseMenu;
    private readonly Action _showResults;
    private readonly Action _hideResults;
    private readonly TournamentStandingsOverlay _standings;

    /// <param name="table">The menu's panel: the heat table with Close and Standings.</param>
    /// <param name="showPauseMenu">Brings the pause menu back.</param>
    /// <param name="showResults">Brings the heat's results back.</param>
    /// <param name="hideResults">Hides the heat's results while the standings are up.</param>
    /// <param name="standings">The standings shown over the race; closing them comes back to this menu.</param>
    public TournamentMenu(TournamentHeatTable table, Action showPauseMenu, Action showResults, Action hideResults, TournamentStandingsOverlay standings)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(standings);
        _table = table;
        _showPauseMenu = showPauseMenu;
        _showResults = showResults;
        _hideResults = hideResults;
        _standings = standings;
    }

    public TournamentStandingsOverlay standings => _standings;

    /// <summary>Closing the menu brings the results back rather than the pause menu.</summary>
    public bool showResScreen { get; private set; }

    public TournamentHeatTable table => _table;

    public bool isShown => _table.screen.Visible;

    public void setOpenResScreenOnClose() => showResScreen = true;

    /// <summary>Shows the current heat of the running tournament; nothing when there is none.</summary>
    public bool Open()
    {
        var tournament = Tournament.Instance;
        if (tournament == null || tournament.data.currentDiscipline_Index < 0 || tournament.currentEvent.heats.Count == 0)
        {
            return false;
        }
        var round = tournament.currentEvent;
        _table.Display(tournament.currentHeat, round, Tournament.TagRound(round.roundType), (round.currentHeatIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Back to the results once the tournament is over or when opened over them; otherwise back to the pause menu.</summary>
    public void CloseMenu()
    {
        _table.Hide();
        if ((Tournament.Instance?.data.ended ?? false) || showResScreen)
        {
            _showResults();
        }
        else
        {
            _showPauseMenu();
        }
    }

    /// <summary>
    /// The standings over the race: the race stays loaded (paused mid-heat, or its results filed) and
    /// closing the standings comes back to this menu as it was.
    /// </summary>
    public void OpenLeaderboard()
    {
        _table.Hide();
        _hideResults();
        if (!_standings.Show())
        {
            Open();
        }
    }

    /// <summary>The standings were closed: the menu shows the heat again.</summary>
    public void StandingsClosed()
    {
        if (!Open())
        {
            CloseMenu();
        }
    }
}
