using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// A table of one tournament heat on the race screen: before the race its line-up (lane, athlete,
/// team), after it its results (place, athlete, team, mark and the qualification tag of the next
/// round). The player's entries are picked out. Two buttons under the table do what its owner says.
/// </summary>
public sealed class TournamentHeatTable : Component
{
    /// <param name="parent">Where the table goes on the race screen.</param>
    /// <param name="name">The panel's name.</param>
    /// <param name="primary">The main button's text and action.</param>
    /// <param name="secondary">The second button's text and action.</param>
    public TournamentHeatTable(Widget parent, string name, (string text, Action action) primary, (string text, Action action) secondary)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var t = parent.Theme;
        screen = parent.AddPanel(name).Place(Anchor.Center, Vector2.Zero, new Vector2(1040, 640));
        title = screen.AddText("", t.TitleSize, name: name + "Title");
        title.StretchTop(16, 64);
        title.Bold = true;
        table = screen.AddVertical(name + "Table", 2);
        table.StretchTop(92, 430, 40, 40);
        var row = screen.AddHorizontal(name + "Buttons", 24);
        row.StretchBottom(24, t.ButtonHeight, 40, 40);
        row.ChildAlignment = TextAlign.Center;
        primaryButton = row.AddButton(primary.text, primary.action, ButtonStyle.Success, name + "Primary").Width(300);
        secondaryButton = row.AddButton(secondary.text, secondary.action, ButtonStyle.Secondary, name + "Secondary").Width(300);
        screen.Visible = false;
    }

    public UiImage screen { get; }
    public UiText title { get; }
    public UiVerticalLayout table { get; }
    public UiButton primaryButton { get; }
    public UiButton secondaryButton { get; }

    /// <summary>The rows shown now, as text (place or lane, athlete, team, mark, tag), for tests and the log.</summary>
    public List<string[]> rows { get; } = new();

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

    /// <summary>The heat's line-up, in lane order.</summary>
    public void DisplayLineup(Tournament.TournamentHeat heat, Tournament.TournamentEventData eventData, string number)
    {
        ArgumentNullException.ThrowIfNull(heat);
        ArgumentNullException.ThrowIfNull(eventData);
        title.Text = Heading(eventData.Event_, eventData.roundType, number);
        Begin("Lane", "Athlete", "Team", "", "");
        bool relay = eventData.Event_.type == _EventType.Relay;
        foreach (var entry in heat.athletes.OrderBy(a => a.Lane))
        {
            Row(entry.isPlayer, entry.Lane.ToString(CultureInfo.InvariantCulture), EntryName(entry, relay), entry.TeamName, "", "");
        }
        screen.Visible = true;
    }

    /// <summary>
    /// The heat's results, best first; <paramref name="nextRound"/> is the round whose qualification
    /// tags are shown (Q by place, q by time). Entries still running are listed without a mark.
    /// </summary>
    public void Display(Tournament.TournamentHeat heat, Tournament.TournamentEventData eventData, RoundType nextRound, string number)
    {
        ArgumentNullException.ThrowIfNull(heat);
        ArgumentNullException.ThrowIfNull(eventData);
        title.Text = Heading(eventData.Event_, eventData.roundType, number);
        Begin("#", "Athlete", "Team", "Mark", "");
        bool relay = eventData.Event_.type == _EventType.Relay;
        int place = 0;
        foreach (var r in heat.results)
        {
            place++;
            var entry = r.athleteRegistrationData;
            var tag = eventData.roundType == RoundType.Final ? ResultType.regular : entry.getQualificationType(nextRound);
            string tagText = tag is ResultType.Q or ResultType.q ? tag.ToString() : "";
            string mark = r.result.isBadResult ? r.result.resultType.ToString() : MarkText.Mark(r.result);
            Row(entry.isPlayer, r.result.isBadResult ? "-" : place.ToString(CultureInfo.InvariantCulture), EntryName(entry, relay), r.TeamName, mark, tagText);
        }
        foreach (var entry in heat.athletes.Where(a => !heat.results.Exists(r => r.registrationID == a.eventRegistrationID)))
        {
            Row(entry.isPlayer, "", EntryName(entry, relay), entry.TeamName, "", "");
        }
        screen.Visible = true;
    }

    public void Hide() => screen.Visible = false;

    private static string EntryName(Tournament.AthleteRegistrationData entry, bool relay) =>
        relay || entry.loadout.Count == 0 || entry.loadout[0] == null ? entry.TeamName : entry.loadout[0].FullName;

    private void Begin(string a, string b, string c, string d, string e)
    {
        rows.Clear();
        table.ClearChildren();
        AddRow(table.Theme.TextDim, a, b, c, d, e);
    }

    private void Row(bool player, string a, string b, string c, string d, string e)
    {
        rows.Add([a, b, c, d, e]);
        var t = table.Theme;
        AddRow(player ? t.Accent : t.Text, a, b, c, d, e);
    }

    private void AddRow(Color32 colour, string a, string b, string c, string d, string e)
    {
        var t = table.Theme;
        var row = table.AddContainer("row").Height(38);
        row.AddText(a, t.BodySize, TextAlign.Left, colour).Region(0, 0, 0.08f, 1);
        row.AddText(b, t.BodySize, TextAlign.Left, colour).Region(0.08f, 0, 0.45f, 1);
        row.AddText(c, t.BodySize, TextAlign.Left, colour).Region(0.45f, 0, 0.72f, 1);
        row.AddText(d, t.BodySize, TextAlign.Right, colour).Region(0.72f, 0, 0.9f, 1);
        row.AddText(e, t.BodySize, TextAlign.Right, colour).Region(0.9f, 0, 1, 1);
    }
}
