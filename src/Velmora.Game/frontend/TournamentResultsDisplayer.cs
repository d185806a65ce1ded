using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The results of a championship, browsed by event, then round, then heat: a heat already run
/// shows its results with the Q (by place) and q (by time) of those who went through; a heat not
/// yet run lists its athletes without times. Back (the button, Esc or the pad's B) goes up one
/// level; from the events it leaves the browser. Everything shown is read from the tournament.
/// </summary>
public sealed class TournamentResultsDisplayer : Component
{
    public enum Level
    {
        Closed = 0,
        Events = 1,
        Rounds = 2,
        Heats = 3,
        Heat = 4,
    }

    public const string NotDrawnYet = "Not drawn yet";

    private static readonly RoundType[] RoundOrder = [RoundType.Heat, RoundType.QuarterFinal, RoundType.SemiFinal, RoundType.Final];

    private readonly Widget _parent;
    private readonly Action _close;
    private readonly Action _standings;

    /// <param name="parent">Where the browser goes.</param>
    /// <param name="close">Leaves the browser (Back from the events list).</param>
    /// <param name="standings">Opens the standings (the heat table's second button).</param>
    public TournamentResultsDisplayer(Widget parent, Action close, Action standings)
    {
        ArgumentNullException.ThrowIfNull(parent);
        _parent = parent;
        _close = close;
        _standings = standings;
        var t = parent.Theme;
        page = parent.AddContainer("resultsBrowser");
        page.CancelAction = Back;
        title = page.AddText("", t.TitleSize, TextAlign.Left, name: "title").Place(Anchor.TopLeft, new Vector2(40, 20), new Vector2(900, 64));
        title.Bold = true;
        page.AddButton("Back", Back, ButtonStyle.Secondary, "resultsBack").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(180, 56));
        eventsList = page.AddGrid("resultsEvents", new Vector2(380, 52), 3);
        eventsList.Place(Anchor.TopLeft, new Vector2(40, 100), new Vector2(1200, 600));
        roundsList = page.AddGrid("resultsRounds", new Vector2(380, 52), 3);
        roundsList.Place(Anchor.TopLeft, new Vector2(40, 100), new Vector2(1200, 600));
        heatsList = page.AddGrid("resultsHeats", new Vector2(280, 52), 4);
        heatsList.Place(Anchor.TopLeft, new Vector2(40, 100), new Vector2(1200, 600));
        page.Visible = false;
    }

    public Widget page { get; }

    public UiText title { get; }

    public UiGridLayout eventsList { get; }

    public UiGridLayout roundsList { get; }

    public UiGridLayout heatsList { get; }

    /// <summary>The heat's table (made when the browser joins its object).</summary>
    public TournamentHeatTable table { get; private set; } = null!;

    public Level level { get; private set; }

    public Tournament? tournament { get; private set; }

    /// <summary>The event being browsed, and the round.</summary>
    public _Event browsedEvent { get; private set; }

    public Tournament.TournamentEventData? browsedRound { get; private set; }

    /// <summary>The labels of the list shown now (events, rounds or heats).</summary>
    public List<string> labels { get; } = new();

    protected override void Awake() => EnsureTable();

    private void EnsureTable()
    {
        if (table != null)
        {
            return;
        }
        var tableObject = new GameObject("ResultsBrowserTable", Engine);
        tableObject.Transform.SetParent(Transform, false);
        table = tableObject.AttachComponent(new TournamentHeatTable(_parent, "ResultsBrowserTable", ("Back", Back), ("Standings", _standings)));
        table.screen.CancelAction = Back;
    }

    /// <summary>Opens the browser on the events of the tournament.</summary>
    public void Show(Tournament running)
    {
        ArgumentNullException.ThrowIfNull(running);
        tournament = running;
        ShowEvents();
    }

    /// <summary>One button per event of the championship, in its running order.</summary>
    public void ShowEvents()
    {
        if (tournament == null)
        {
            return;
        }
        Open(Level.Events, eventsList);
        title.Text = tournament.data.tournamentName.ToString().Replace('_', ' ') + " results";
        int i = 0;
        foreach (var ev in tournament.presetData.Heats)
        {
            var e = ev;
            string label = " " + ev.gender + "'s " + MarkText.DisciplineName(ev.discipline);
            bool mine = Rounds(ev).Any(r => HoldsPlayer(r));
            AddButton(eventsList, label, () => ShowRounds(e), mine, "resultsEvent" + (i++).ToString(CultureInfo.InvariantCulture));
        }
        Log.Info("tournament results: " + labels.Count.ToString(CultureInfo.InvariantCulture) + " events");
    }

    /// <summary>The rounds the championship holds for one event: heats, semi-finals, the final.</summary>
    public void ShowRounds(_Event ev)
    {
        if (tournament == null)
        {
            return;
        }
        browsedEvent = ev;
        Open(Level.Rounds, roundsList);
        title.Text = ev.gender + "'s " + MarkText.DisciplineName(ev.discipline);
        int i = 0;
        foreach (var round in Rounds(ev))
        {
            var r = round;
            AddButton(roundsList, RoundLabel(round.roundType), () => ShowHeats(r), HoldsPlayer(round), "resultsRound" + (i++).ToString(CultureInfo.InvariantCulture));
        }
        Log.Info("tournament results: " + title.Text + ":" + string.Concat(labels));
    }

    /// <summary>The heats of one round (a final is one heat); a round nobody has reached yet has none.</summary>
    public void ShowHeats(Tournament.TournamentEventData round)
    {
        ArgumentNullException.ThrowIfNull(round);
        browsedRound = round;
        browsedEvent = round.Event_;
        Open(Level.Heats, heatsList);
        title.Text = TournamentScreens.ScheduleName(round).TrimEnd();
        if (round.heats.Count == 0)
        {
            labels.Add(NotDrawnYet);
            heatsList.AddText(NotDrawnYet, heatsList.Theme.BodySize, name: "none");
            Log.Info("tournament results: " + title.Text + ": " + NotDrawnYet);
            return;
        }
        for (int i = 0; i < round.heats.Count; i++)
        {
            var heat = round.heats[i];
            int number = i + 1;
            AddButton(heatsList, HeatLabel(round.roundType, number), () => ShowHeat(round, heat, number), heat.athletes.Exists(a => a != null && a.isPlayer), "resultsHeat" + number.ToString(CultureInfo.InvariantCulture));
        }
        Log.Info("tournament results: " + title.Text + ": " + labels.Count.ToString(CultureInfo.InvariantCulture) + " heats");
    }

    /// <summary>
    /// One heat: its results, best first, with their tags (Q by place, q by time, else PB, DQ...), and
    /// the athletes still to run without a time; a heat not yet run lists its athletes by lane.
    /// </summary>
    public void ShowHeat(Tournament.TournamentEventData round, Tournament.TournamentHeat heat, int number)
    {
        ArgumentNullException.ThrowIfNull(round);
        ArgumentNullException.ThrowIfNull(heat);
        browsedRound = round;
        EnsureTable();
        HideLists();
        page.Visible = false;
        level = Level.Heat;
        bool relay = round.Event_.type == _EventType.Relay;
        var shown = new List<Result>();
        var pending = new List<string>();
        foreach (var r in heat.results)
        {
            if (r?.result != null)
            {
                // Copies: drawing numbers the rows it shows, and the filed results stay as filed.
                var copy = r.result.Copy();
                copy.isPlayer = r.athleteRegistrationData?.isPlayer ?? copy.isPlayer;
                // Going through counts for more than a personal best: a time qualifier who also ran a
                // PB shows its q (the result itself keeps the PB it was filed with).
                var went = round.roundType == RoundType.Final || copy.isBadResult || r.athleteRegistrationData == null
                    ? ResultType.regular
                    : r.athleteRegistrationData.getQualificationType(Tournament.TagRound(round.roundType));
                if (went is ResultType.Q or ResultType.q)
                {
                    copy.resultType = went;
                }
                shown.Add(copy);
            }
        }
        bool run = shown.Count > 0;
        foreach (var entry in heat.athletes)
        {
            if (entry == null || heat.results.Exists(r => r != null && r.registrationID == entry.eventRegistrationID))
            {
                continue;
            }
            string name = relay ? entry.TeamName : entry.loadout.FirstOrDefault(a => a != null)?.FullName ?? entry.TeamName;
            if (run)
            {
                // Still to finish: listed under the results, without a time.
                pending.Add(name);
            }
            else
            {
                // Not run yet: blank results carrying only the names, in lane order.
                shown.Add(new Result { Name = name, discipline = round.Event_.discipline, gender = round.Event_.gender, isPlayer = entry.isPlayer, ID = entry.eventRegistrationID });
            }
        }
        table.DisplayResults(shown, pending, round.Event_, round.roundType, number.ToString(CultureInfo.InvariantCulture));
        Log.Info("tournament results: " + table.title.Text + ", " + (heat.results.Count == 0 ? "not run, " + shown.Count.ToString(CultureInfo.InvariantCulture) + " names" :
            heat.results.Count.ToString(CultureInfo.InvariantCulture) + " results, " + shown.Count(r => r.resultType == ResultType.Q).ToString(CultureInfo.InvariantCulture) + " Q, " + shown.Count(r => r.resultType == ResultType.q).ToString(CultureInfo.InvariantCulture) + " q"));
    }

    /// <summary>Up one level: a heat back to its round's heats, heats to the rounds, rounds to the events, the events out.</summary>
    public void Back()
    {
        switch (level)
        {
            case Level.Heat:
                table.Hide();
                if (browsedRound != null)
                {
                    ShowHeats(browsedRound);
                }
                else
                {
                    ShowEvents();
                }
                break;
            case Level.Heats:
                ShowRounds(browsedEvent);
                break;
            case Level.Rounds:
                ShowEvents();
                break;
            default:
                Hide();
                _close();
                break;
        }
    }

    /// <summary>Closes the browser without leaving for anywhere (the owner shows another page).</summary>
    public void Hide()
    {
        HideLists();
        EnsureTable();
        table.Hide();
        page.Visible = false;
        level = Level.Closed;
    }

    public bool isShown => level != Level.Closed;

    public static string RoundLabel(RoundType round) => round switch
    {
        RoundType.Heat => " Heats",
        RoundType.QuarterFinal => " Quater-Finals",
        RoundType.SemiFinal => " Semi-Finals",
        _ => " Finals",
    };

    public static string HeatLabel(RoundType round, int number) => round switch
    {
        RoundType.Final => " Finals ",
        RoundType.QuarterFinal => " Quarter-final " + number.ToString(CultureInfo.InvariantCulture),
        RoundType.SemiFinal => " Semi-final " + number.ToString(CultureInfo.InvariantCulture),
        _ => " Heat " + number.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The rounds of an event as the championship holds them now (a later round is the one its qualifiers are filed in).</summary>
    private IEnumerable<Tournament.TournamentEventData> Rounds(_Event ev)
    {
        var events = tournament?.data.tournamentEvents ?? new List<Tournament.TournamentEventData>();
        foreach (var type in RoundOrder)
        {
            var round = events.Find(r => r.Event_ == ev && r.roundType == type);
            if (round != null)
            {
                yield return round;
            }
        }
    }

    private static bool HoldsPlayer(Tournament.TournamentEventData round) =>
        round.heats.Exists(h => h.athletes.Exists(a => a != null && a.isPlayer)) || round.athletesRegisteredForEvent.Exists(a => a != null && a.isPlayer);

    private void Open(Level to, UiGridLayout list)
    {
        EnsureTable();
        table.Hide();
        HideLists();
        level = to;
        labels.Clear();
        list.ClearChildren();
        list.Visible = true;
        page.Visible = true;
        page.BringToFront();
    }

    private void HideLists()
    {
        eventsList.Visible = false;
        roundsList.Visible = false;
        heatsList.Visible = false;
    }

    private void AddButton(UiGridLayout list, string label, Action action, bool mine, string name)
    {
        labels.Add(label);
        list.AddButton(label, action, mine ? ButtonStyle.Success : ButtonStyle.Secondary, name);
    }
}
