using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The results of the race screen, shown after the player finishes: the race's <see cref="Result_Screen"/>
/// (place, athlete, mark, tag and reaction time of every result so far, kept up to date as more
/// athletes finish, a row opening its splits), with "Race again" and "Menu".
/// </summary>
public sealed class RaceResultsTable : Component
{
    private readonly ROOT _root;
    private readonly Action _again;
    private readonly Action _quit;

    /// <param name="root">The race; its marshal keeps the results.</param>
    /// <param name="parent">Where the table goes on the race screen.</param>
    /// <param name="again">Restarts the race.</param>
    /// <param name="quit">Leaves the race.</param>
    public RaceResultsTable(ROOT root, Widget parent, Action again, Action quit)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(parent);
        _root = root;
        _again = again;
        _quit = quit;
        ResultsScreen = parent.AddPanel("ResultsScreen").Place(Anchor.Center, Vector2.Zero, new Vector2(980, 600));
        ResultsScreen.Visible = false;
    }

    /// <summary>The results panel shown 3 s after the player finishes.</summary>
    public UiImage ResultsScreen { get; }

    public Result_Screen resultScreen { get; private set; } = null!;

    public UiButton againButton { get; private set; } = null!;

    public UiButton menuButton { get; private set; } = null!;

    /// <summary>The multiplayer group's way back (the lobby or the menus).</summary>
    public UiButton multiplayerMenuButton { get; private set; } = null!;

    protected override void Awake()
    {
        resultScreen = GameObject.AddComponent<Result_Screen>();
        resultScreen.root = _root;
        resultScreen.Build(ResultsScreen);
        againButton = resultScreen.plainButtons.AddButton("Race again", _again, ButtonStyle.Success, "againButton").Width(280);
        menuButton = resultScreen.plainButtons.AddButton("Menu", _quit, ButtonStyle.Secondary, "menuButton").Width(280);
        multiplayerMenuButton = resultScreen.multiplayerButtons.AddButton("Menu", _quit, ButtonStyle.Secondary, "multiplayerMenuButton").Width(280);
    }

    protected override void OnDestroy() => ResultsScreen.RemoveFromParent();

    public void Show()
    {
        resultScreen.ChooseButtonGroup();
        resultScreen.CloseSplits();
        ResultsScreen.Visible = true;
    }

    /// <summary>Shows the table after <paramref name="seconds"/> of game time (unless this table is gone by then).</summary>
    public void ShowAfter(float seconds) => funcs.Invoke(Show, seconds, this);
}
