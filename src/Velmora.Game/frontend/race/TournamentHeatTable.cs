using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// A table of one tournament heat: before the race its line-up (each entry in its lane), after it its
/// results (place, athlete, mark, the qualification tag of the next round and the reaction time; a
/// row opens the athlete's splits). The table is a <see cref="Result_Screen"/>; the two buttons under
/// it do what its owner says.
/// </summary>
public sealed class TournamentHeatTable : Component
{
    private readonly (string text, Action action) _primary;
    private readonly (string text, Action action) _secondary;

    /// <param name="parent">Where the table goes.</param>
    /// <param name="name">The panel's name.</param>
    /// <param name="primary">The main button's text and action.</param>
    /// <param name="secondary">The second button's text and action.</param>
    public TournamentHeatTable(Widget parent, string name, (string text, Action action) primary, (string text, Action action) secondary)
    {
        ArgumentNullException.ThrowIfNull(parent);
        _primary = primary;
        _secondary = secondary;
        screen = parent.AddPanel(name).Place(Anchor.Center, Vector2.Zero, new Vector2(1040, 640));
        screen.Visible = false;
    }

    public UiImage screen { get; }

    /// <summary>The table itself (made when the table joins its object).</summary>
    public Result_Screen resultScreen { get; private set; } = null!;

    public UiText title => resultScreen.EventName;

    public UiButton primaryButton { get; private set; } = null!;

    public UiButton secondaryButton { get; private set; } = null!;

    /// <summary>The rows shown now, as text (place or lane, athlete, mark or abbreviation, tag, reaction time), for tests and the log.</summary>
    public List<string[]> rows
    {
        get
        {
            var list = new List<string[]>();
            if (resultScreen == null)
            {
                return list;
            }
            for (int i = 0; i < Result_Screen.Rows; i++)
            {
                if (resultScreen.rows[i].Visible)
                {
                    list.Add([resultScreen.places[i].Text, resultScreen.names[i].Text, resultScreen.times[i].Text, resultScreen.resultType[i].Text, resultScreen.reactionTimes[i].Text]);
                }
            }
            return list;
        }
    }

    protected override void Awake() => EnsureBuilt();

    private void EnsureBuilt()
    {
        if (resultScreen != null)
        {
            return;
        }
        resultScreen = GameObject.AddComponent<Result_Screen>();
        resultScreen.marshalResults = false;
        resultScreen.Build(screen);
        // The owner's two buttons take the place of the table's own groups.
        resultScreen.plainButtons.Visible = false;
        resultScreen.multiplayerButtons.Visible = false;
        var group = resultScreen.tournamentButtons;
        group.ClearChildren();
        group.Visible = true;
        primaryButton = group.AddButton(_primary.text, _primary.action, ButtonStyle.Success, screen.Name + "Primary").Width(300);
        secondaryButton = group.AddButton(_secondary.text, _secondary.action, ButtonStyle.Secondary, screen.Name + "Secondary").Width(300);
    }

    protected override void OnDestroy() => screen.RemoveFromParent();

    /// <summary>The heading of a heat: "100m Men's Heat 3", or for a final "100m Men's Final".</summary>
    public static string Heading(_Event ev, RoundType round, string number) =>
        MarkText.DisciplineName(ev.discipline) + " " + ev.gender + "'s " + RoundName(round) + (round == RoundType.Final ? "" : " " + number);

    public static string RoundName(RoundType round) => round switch
    {
        RoundType.Heat => "Heat",
        RoundType.QuarterFinal => "Quarter-final",
        RoundType.SemiFinal => "Semi-final",
        _ => "Final",
    };

    /// <summary>The heat's line-up, each entry in the row of its lane.</summary>
    public void DisplayLineup(Tournament.TournamentHeat heat, Tournament.TournamentEventData eventData, string number)
    {
        ArgumentNullException.ThrowIfNull(heat);
        ArgumentNullException.ThrowIfNull(eventData);
        EnsureBuilt();
        resultScreen.CloseSplits();
        resultScreen.asLineup = true;
        resultScreen.DisplayLineup(heat, eventData.Event_, eventData.roundType, int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0);
        title.Text = Heading(eventData.Event_, eventData.roundType, number);
        screen.Visible = true;
    }

    /// <summary>
    /// The heat's results, best first; <paramref name="nextRound"/> is the round whose qualification
    /// tags are shown (Q by place, q by time; none in a final). Entries still running are listed without a mark.
    /// </summary>
    public void Display(Tournament.TournamentHeat heat, Tournament.TournamentEventData eventData, RoundType nextRound, string number)
    {
        ArgumentNullException.ThrowIfNull(heat);
        ArgumentNullException.ThrowIfNull(eventData);
        EnsureBuilt();
        resultScreen.CloseSplits();
        resultScreen.asLineup = false;
        resultScreen.Display(heat, nextRound, eventData.roundType != RoundType.Final, eventData.Event_.type == _EventType.Relay);
        title.Text = Heading(eventData.Event_, eventData.roundType, number);
        screen.Visible = true;
    }

    /// <summary>
    /// Results as filed (with their own tags), best first, and the names still to finish under them
    /// without a mark; blank results (names only) list a heat not run yet.
    /// </summary>
    public void DisplayResults(List<Result> results, List<string> pending, _Event ev, RoundType round, string number)
    {
        ArgumentNullException.ThrowIfNull(results);
        EnsureBuilt();
        resultScreen.CloseSplits();
        resultScreen.asLineup = false;
        resultScreen.Display(results, pending);
        title.Text = Heading(ev, round, number);
        screen.Visible = true;
        screen.BringToFront();
    }

    public void Hide()
    {
        resultScreen?.CloseSplits();
        screen.Visible = false;
    }
}
