using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The results of the race screen, shown after the player finishes: the race's <see cref="Result_Screen"/>
/// (place, athlete, mark, tag and reaction time of every result so far, kept up to date as more
/// athletes finish, a row opening its splits), with "Race again" and "Menu", and in multiplayer
/// "Lobby" between them.
/// </summary>
public sealed class RaceResultsTable : Component
{
    private readonly ROOT _root;
    private readonly Action _again;
    private readonly Action _quit;
    private readonly Action? _lobby;
    private UiButton _plainAgain = null!;
    private UiButton _plainMenu = null!;
    private UiButton _multiplayerAgain = null!;

    /// <param name="root">The race; its marshal keeps the results.</param>
    /// <param name="parent">Where the table goes on the race screen.</param>
    /// <param name="again">Restarts the race.</param>
    /// <param name="quit">Leaves the race.</param>
    /// <param name="lobby">Back to the multiplayer lobby; without it the table has no lobby button.</param>
    public RaceResultsTable(ROOT root, Widget parent, Action again, Action quit, Action? lobby = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(parent);
        _root = root;
        _again = again;
        _quit = quit;
        _lobby = lobby;
        // Below the banner strip at the top (4 to 64 px) and above the rewards strip at the bottom.
        ResultsScreen = parent.AddPanel("ResultsScreen").Place(Anchor.Center, new Vector2(0, 4), new Vector2(980, 592));
        ResultsScreen.Visible = false;
    }

    /// <summary>The results panel shown 3 s after the player finishes.</summary>
    public UiImage ResultsScreen { get; }

    public Result_Screen resultScreen { get; private set; } = null!;

    /// <summary>"Race again" of the button group shown (offline, or a rematch in multiplayer).</summary>
    public UiButton againButton => MultiplayerShown ? _multiplayerAgain : _plainAgain;

    /// <summary>"Menu" of the button group shown.</summary>
    public UiButton menuButton => MultiplayerShown ? multiplayerMenuButton : _plainMenu;

    /// <summary>Back to the lobby (multiplayer only).</summary>
    public UiButton? lobbyButton { get; private set; }

    /// <summary>The multiplayer group's way back to the menus.</summary>
    public UiButton multiplayerMenuButton { get; private set; } = null!;

    private bool MultiplayerShown => resultScreen != null && resultScreen.multiplayerButtons.Visible;

    protected override void Awake()
    {
        resultScreen = GameObject.AddComponent<Result_Screen>();
        resultScreen.root = _root;
        resultScreen.Build(ResultsScreen);
        _plainAgain = resultScreen.plainButtons.AddButton("Race again", _again, ButtonStyle.Success, "againButton").Width(280);
        _plainMenu = resultScreen.plainButtons.AddButton("Menu", _quit, ButtonStyle.Secondary, "menuButton").Width(280);
        if (RaceRecordings.Instance != null && _root.playType == PlayType.Offline && !_root.isTournament && !_root.Event_.isFieldEvent)
        {
            analysisButton = resultScreen.plainButtons.AddButton("Analysis", () => OpenAnalysis(), ButtonStyle.Primary, "analysisButton").Width(200);
            raceBestButton = resultScreen.plainButtons.AddButton("Race your best", RaceYourBest, ButtonStyle.Primary, "raceBestButton").Width(200);
            // Four buttons share the panel's width.
            _plainAgain.Width(200);
            _plainMenu.Width(200);
        }
        _multiplayerAgain = resultScreen.multiplayerButtons.AddButton("Race again", _again, ButtonStyle.Success, "againButton").Width(240);
        if (_lobby != null)
        {
            lobbyButton = resultScreen.multiplayerButtons.AddButton("Lobby", _lobby, ButtonStyle.Primary, "lobbyButton").Width(240);
        }
        multiplayerMenuButton = resultScreen.multiplayerButtons.AddButton("Menu", _quit, ButtonStyle.Secondary, "menuButton").Width(240);
    }

    /// <summary>Opens the analysis of the race (offline races the game records); null elsewhere.</summary>
    public UiButton? analysisButton { get; private set; }

    /// <summary>Runs the race again with the ghost of the event's best.</summary>
    public UiButton? raceBestButton { get; private set; }

    /// <summary>The analysis view while it is open.</summary>
    public RaceAnalysisView? analysis { get; private set; }

    /// <summary>Opens the analysis of the player's last race over the race screen; false when there is none.</summary>
    public bool OpenAnalysis()
    {
        var recordings = RaceRecordings.Instance;
        var parent = ResultsScreen.Parent;
        if (recordings?.Latest?.Player == null || parent == null)
        {
            Log.Info("analysis: no recorded race to show");
            return false;
        }
        analysis?.Panel.RemoveFromParent();
        analysis = new RaceAnalysisView(parent, recordings.Latest, recordings.BestBefore, CloseAnalysis);
        ResultsScreen.Visible = false;
        Log.Info("analysis: " + analysis.Shown.OtherLabel + (analysis.Shown.Other == null ? " (none)" : string.Empty)
            + "; split differences " + (analysis.SplitTexts.Count == 0 ? "none" : string.Join(", ", analysis.SplitTexts)));
        return true;
    }

    private void CloseAnalysis()
    {
        if (analysis == null)
        {
            return;
        }
        analysis.Panel.RemoveFromParent();
        analysis = null;
        ResultsScreen.Visible = true;
    }

    private void RaceYourBest()
    {
        var recordings = RaceRecordings.Instance;
        if (recordings == null)
        {
            return;
        }
        recordings.RaceMyBest = true;
        _again();
    }

    /// <summary>A rematch was asked for: the table says it waits for the others.</summary>
    public void ShowRematchAsked()
    {
        againButton.Text = "Waiting for the others";
        againButton.Interactable = false;
    }

    protected override void OnDestroy()
    {
        CloseAnalysis();
        ResultsScreen.RemoveFromParent();
    }

    public void Show()
    {
        resultScreen.ChooseButtonGroup();
        resultScreen.CloseSplits();
        ResultsScreen.Visible = true;
        if (raceBestButton != null)
        {
            raceBestButton.Visible = RecordingStore.Current?.HasBest(_root.Event_) ?? false;
        }
    }

    /// <summary>Shows the table after <paramref name="seconds"/> of game time (unless this table is gone by then).</summary>
    public void ShowAfter(float seconds) => funcs.Invoke(Show, seconds, this);
}
