using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// One athlete in detail: level, attributes, upgrade points, personal bests and recent races, with
/// reset and delete (each asked as a Yes/No question first).
/// </summary>
public sealed class AthleteDisplay : GameScreen
{
    public const int HistoryShown = 10;

    public AthleteData? athleteData { get; private set; }

    public UiText nameText { get; private set; } = null!;

    public UiText levelText { get; private set; } = null!;

    public UiText upgradesText { get; private set; } = null!;

    public UiImage maleModel { get; private set; } = null!;

    public UiImage femaleModel { get; private set; } = null!;

    /// <summary>Speed, stamina, acceleration, strength and force, in that order.</summary>
    public List<AthleteDisplayAttributeDisplayer> attributeDisplayers { get; } = new();

    public UiScrollView bestsList { get; private set; } = null!;

    public UiScrollView historyList { get; private set; } = null!;

    public UiButton resetButton { get; private set; } = null!;

    public UiButton deleteButton { get; private set; } = null!;

    public UiButton backButton { get; private set; } = null!;

    /// <summary>Where the list goes back to (the team screen's athlete pages).</summary>
    public AthletePages? athletePages;

    protected override void BuildPage(Widget root)
    {
        var t = root.Theme;
        var panel = root.AddPanel("panel").Stretch(40, 20, 40, 20);

        maleModel = panel.Add(new UiImage("male") { Color = new Color32(40, 110, 200), Shape = UiShape.Ellipse, RaycastTarget = false });
        maleModel.Place(Anchor.TopLeft, new Vector2(40, 40), new Vector2(110, 110));
        maleModel.AddText("M", t.HeadingSize).Stretch();
        femaleModel = panel.Add(new UiImage("female") { Color = new Color32(200, 60, 120), Shape = UiShape.Ellipse, RaycastTarget = false });
        femaleModel.Place(Anchor.TopLeft, new Vector2(40, 40), new Vector2(110, 110));
        femaleModel.AddText("W", t.HeadingSize).Stretch();
        nameText = panel.AddText("", t.TitleSize, TextAlign.Left, name: "name").Place(Anchor.TopLeft, new Vector2(170, 40), new Vector2(700, 60));
        nameText.Bold = true;
        levelText = panel.AddText("", t.BodySize, TextAlign.Left, t.TextDim, "level").Place(Anchor.TopLeft, new Vector2(170, 104), new Vector2(300, 40));
        upgradesText = panel.AddText("", t.BodySize, TextAlign.Left, t.TextDim, "upgrades").Place(Anchor.TopLeft, new Vector2(470, 104), new Vector2(400, 40));

        var attrs = panel.AddVertical("attributes", 10);
        attrs.Place(Anchor.TopLeft, new Vector2(40, 180), new Vector2(560, 250));
        attributeDisplayers.Add(new AthleteDisplayAttributeDisplayer(attrs, "Speed", t.SpeedBar));
        attributeDisplayers.Add(new AthleteDisplayAttributeDisplayer(attrs, "Stamina", t.StaminaBar));
        attributeDisplayers.Add(new AthleteDisplayAttributeDisplayer(attrs, "Acceleration", t.Accent));
        attributeDisplayers.Add(new AthleteDisplayAttributeDisplayer(attrs, "Strength", t.Warning));
        attributeDisplayers.Add(new AthleteDisplayAttributeDisplayer(attrs, "Force", t.LacticBar));

        panel.AddText("Personal bests", t.BodySize, TextAlign.Left, t.Accent, "bestsTitle").Place(Anchor.TopLeft, new Vector2(650, 170), new Vector2(260, 40));
        bestsList = panel.AddScrollView("bests", 4).Place(Anchor.TopLeft, new Vector2(650, 214), new Vector2(260, 300));
        panel.AddText("Recent races", t.BodySize, TextAlign.Left, t.Accent, "historyTitle").Place(Anchor.TopLeft, new Vector2(930, 170), new Vector2(260, 40));
        historyList = panel.AddScrollView("history", 4).Place(Anchor.TopLeft, new Vector2(930, 214), new Vector2(260, 300));

        var buttons = panel.AddHorizontal("buttons", 16);
        buttons.StretchBottom(24, t.ButtonHeight, 40, 40);
        backButton = buttons.AddButton("Back", Close, ButtonStyle.Secondary, "back").Width(220);
        resetButton = buttons.AddButton("Reset", ResetAthlete, ButtonStyle.Primary, "reset").Width(220);
        deleteButton = buttons.AddButton("Delete", DeleteAthlete, ButtonStyle.Danger, "delete").Width(220);
        root.Visible = false;
    }

    /// <summary>Opens an athlete (a level below 1 is raised to 1 first).</summary>
    public void LoadAthlete(AthleteData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.attributes ??= new Attributes();
        if (data.attributes.Level <= 0)
        {
            data.attributes.Level = 1;
        }
        Display(data);
    }

    public void Display(AthleteData data)
    {
        athleteData = data;
        var a = data.attributes;
        nameText.Text = data.FullName;
        maleModel.Visible = data.gender == Gender.Men;
        femaleModel.Visible = data.gender == Gender.Women;
        levelText.Text = "Level " + a.Level.ToString(CultureInfo.InvariantCulture);
        upgradesText.Text = "Upgrades left: " + a.Upgrades.ToString(CultureInfo.InvariantCulture);
        int[] values = [a.Speed, a.Stamina, a.Acceleration, a.Strength, a.Force];
        for (int i = 0; i < values.Length; i++)
        {
            attributeDisplayers[i].UpdateValue(values[i]);
        }

        var t = page.Theme;
        bestsList.Content.ClearChildren();
        foreach (var pb in data.OfflinePersonalBests ?? new List<PersonalBest_Data>())
        {
            var ev = new _Event(pb.gender, pb.discipline);
            bestsList.Content.AddText(MarkText.EventName(ev) + "  " + MarkText.Mark(pb.result ?? new Result()), t.SmallSize, TextAlign.Left).Height(30);
        }
        if (bestsList.Content.Children.Count == 0)
        {
            bestsList.Content.AddText("No races yet", t.SmallSize, TextAlign.Left, t.TextDim).Height(30);
        }
        bestsList.ScrollToTop();

        historyList.Content.ClearChildren();
        var history = a.EventHistory ?? new List<EventHistoryRecord>();
        foreach (var h in history.AsEnumerable().Reverse().Take(HistoryShown))
        {
            var type = h.resultData?.resultType ?? ResultType.regular;
            historyList.Content.AddText(MarkText.EventName(new _Event(h.gender, h.Discipline)) + "  " + MarkText.Mark(h.Discipline, h.result, type), t.SmallSize, TextAlign.Left).Height(30);
        }
        if (historyList.Content.Children.Count == 0)
        {
            historyList.Content.AddText("No races yet", t.SmallSize, TextAlign.Left, t.TextDim).Height(30);
        }
        historyList.ScrollToTop();
    }

    public void ResetAthlete() =>
        Ask("Are you sure you would like to reset this Athlete?", () =>
        {
            var a = athleteData;
            if (a == null)
            {
                return;
            }
            // Level, fitness, history, items and bests stay; spent coins are not returned.
            a.attributes.ResetAttributes();
            DataManager.Instance?.Save();
            Close();
        });

    public void DeleteAthlete() =>
        Ask("Are you sure you would like to delete this Athlete?", () =>
        {
            var a = athleteData;
            var data = DataManager.Instance;
            if (a == null || data == null)
            {
                return;
            }
            // The athlete's items leave with it; the last ID handed out stays, so IDs are never reused.
            data.playerData.Athletes.Remove(a);
            var gm = GameManager.Instance;
            if (gm != null)
            {
                for (int i = 0; i < gm.loadout.loadout.Count; i++)
                {
                    if (ReferenceEquals(gm.loadout.loadout[i], a))
                    {
                        gm.loadout.loadout[i] = null;
                    }
                }
            }
            athleteData = null;
            data.Save();
            Close();
        });

    /// <summary>Closes the detail screen and shows the list again.</summary>
    public void Close()
    {
        Hide();
        athletePages?.Show();
    }

    private static void Ask(string question, System.Action yes)
    {
        var box = ScreenMessage.Instance;
        if (box == null)
        {
            Log.Error("No message box to ask: " + question);
            return;
        }
        box.ShowMessage(question, new ScreenMessage.Action(yes), new ScreenMessage.Action(() => { }));
    }
}
