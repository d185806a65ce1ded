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

    public const string NoUpgradesMessage = "You can't upgrade this athlete anymore";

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

    /// <summary>One "+" button per attribute bar, in the bars' order.</summary>
    public List<UiButton> addAttributeButtons { get; } = new();

    public UiButton itemsButton { get; private set; } = null!;

    /// <summary>What the athlete wears, in words.</summary>
    public UiText wornText { get; private set; } = null!;

    /// <summary>The screen's own content (hidden while the purchase or inventory screen is open).</summary>
    public UiImage content { get; private set; } = null!;

    public AttributeBuyScreen attributeBuyScreen { get; private set; } = null!;

    /// <summary>The athlete's items, in remove mode (set by the team screen).</summary>
    public InventoryDisplay? inventoryDisplay;

    /// <summary>Where the list goes back to (the team screen's athlete pages).</summary>
    public AthletePages? athletePages;

    protected override void BuildPage(Widget root)
    {
        var t = root.Theme;
        var panel = root.AddPanel("panel").Stretch(40, 20, 40, 20);
        content = panel;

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
        attrs.Place(Anchor.TopLeft, new Vector2(40, 180), new Vector2(520, 250));
        attributeDisplayers.Add(new AthleteDisplayAttributeDisplayer(attrs, "Speed", t.SpeedBar));
        attributeDisplayers.Add(new AthleteDisplayAttributeDisplayer(attrs, "Stamina", t.StaminaBar));
        attributeDisplayers.Add(new AthleteDisplayAttributeDisplayer(attrs, "Acceleration", t.Accent));
        attributeDisplayers.Add(new AthleteDisplayAttributeDisplayer(attrs, "Strength", t.Warning));
        attributeDisplayers.Add(new AthleteDisplayAttributeDisplayer(attrs, "Force", t.LacticBar));
        var plus = panel.AddVertical("addAttributes", 10);
        plus.Place(Anchor.TopLeft, new Vector2(570, 180), new Vector2(56, 250));
        foreach (var name in AttributeBuyScreen.AttributeNames)
        {
            var choice = name;
            addAttributeButtons.Add(plus.AddButton("+", () => AddAttribute(choice), ButtonStyle.Success, "add" + name).Height(42));
        }
        wornText = panel.AddText("", t.SmallSize, TextAlign.Left, t.TextDim, "worn").Place(Anchor.TopLeft, new Vector2(40, 450), new Vector2(1100, 60));
        wornText.Wrap = true;

        panel.AddText("Personal bests", t.BodySize, TextAlign.Left, t.Accent, "bestsTitle").Place(Anchor.TopLeft, new Vector2(650, 170), new Vector2(260, 40));
        bestsList = panel.AddScrollView("bests", 4).Place(Anchor.TopLeft, new Vector2(650, 214), new Vector2(260, 300));
        panel.AddText("Recent races", t.BodySize, TextAlign.Left, t.Accent, "historyTitle").Place(Anchor.TopLeft, new Vector2(930, 170), new Vector2(260, 40));
        historyList = panel.AddScrollView("history", 4).Place(Anchor.TopLeft, new Vector2(930, 214), new Vector2(260, 300));

        var buttons = panel.AddHorizontal("buttons", 16);
        buttons.StretchBottom(24, t.ButtonHeight, 40, 40);
        backButton = buttons.AddButton("Back", Close, ButtonStyle.Secondary, "back").Width(220);
        itemsButton = buttons.AddButton("Items", DisplayInventory, ButtonStyle.Primary, "items").Width(220);
        resetButton = buttons.AddButton("Reset", ResetAthlete, ButtonStyle.Primary, "reset").Width(220);
        deleteButton = buttons.AddButton("Delete", DeleteAthlete, ButtonStyle.Danger, "delete").Width(220);

        attributeBuyScreen = GameObject.AddComponent<AttributeBuyScreen>();
        attributeBuyScreen.Build(root);
        attributeBuyScreen.onBack = CloseAttributeBuy;
        root.Visible = false;
    }

    protected override void OnShown()
    {
        content.Visible = true;
        attributeBuyScreen.Hide();
    }

    /// <summary>Opens the purchase screen for one attribute; an athlete with no points left is refused.</summary>
    public void AddAttribute(string choice)
    {
        var a = athleteData;
        if (a == null)
        {
            return;
        }
        if (a.attributes.Upgrades <= 0)
        {
            ScreenMessage.Instance?.ShowMessage(NoUpgradesMessage);
            return;
        }
        content.Visible = false;
        attributeBuyScreen.Show();
        attributeBuyScreen.SetAttributeForBuy(choice, a, ok =>
        {
            if (ok && athleteData != null)
            {
                Display(athleteData);
            }
        });
    }

    public void CloseAttributeBuy()
    {
        attributeBuyScreen.Hide();
        content.Visible = true;
        if (athleteData != null)
        {
            Display(athleteData);
        }
    }

    /// <summary>Shows the athlete's items in remove mode and hides this screen.</summary>
    public void DisplayInventory()
    {
        var a = athleteData;
        var inventory = inventoryDisplay;
        if (a == null || inventory == null)
        {
            return;
        }
        Hide();
        inventory.onBack = () =>
        {
            inventory.Hide();
            Show();
            if (athleteData != null)
            {
                Display(athleteData);
            }
        };
        inventory.Show();
        inventory.loadInventory(a, null);
    }

    /// <summary>The athlete's worn items and the team kit, in words.</summary>
    public static string WornSummary(AthleteData data, GearData? kit)
    {
        ArgumentNullException.ThrowIfNull(data);
        var catalogue = AllItems.Instance;
        var names = new List<string>();
        foreach (var item in data.Inventory)
        {
            var entry = catalogue?.EntryOf(item);
            if (entry == null)
            {
                continue;
            }
            var colour = entry.colourOptions ? catalogue!.PaletteColour(item.colourIndex)?.name : null;
            names.Add(colour == null ? entry.DisplayName : entry.DisplayName + " (" + colour + ")");
        }
        foreach (var pack in kit?.Inventory ?? new List<InventoryItem>())
        {
            var entry = catalogue?.EntryOf(pack);
            if (entry != null)
            {
                names.Add(entry.DisplayName + " (team)");
            }
        }
        return names.Count == 0 ? "Wears: team kit only" : "Wears: " + string.Join(", ", names);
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
        wornText.Text = WornSummary(data, DataManager.Instance?.playerData.teamGear);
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
