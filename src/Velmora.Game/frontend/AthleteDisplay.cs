/*
 * Shows one athlete and lets the player change, reset or delete it. BuildPage creates the widgets,
 * and LoadAthlete then repairs missing data and passes it to Display, which redraws everything
 * from the athlete and remembers it in athleteData. The purchase and inventory screens take over
 * for a while, and their callbacks run Display again so that changes appear. Reset and delete go
 * through Ask, act only on a Yes, save the player data and return to the list through Close. The
 * callbacks read athleteData when they run, so a cleared athlete makes them do nothing.
 */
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
    public const string NoUpgradesMessage = "You can't upgrade this athlete anymore";

    /// <summary>
    /// Set by Display and cleared by DeleteAthlete; null means there is no athlete to act on, and
    /// the button handlers then return without effect.
    /// </summary>
    public AthleteData? athleteData { get; private set; }

    public UiText nameText { get; private set; } = null!;

    public UiText levelText { get; private set; } = null!;

    public UiText upgradesText { get; private set; } = null!;

    /// <summary>The athlete's figure, for a man and for a woman (one shown, by gender).</summary>
    public UiModelView maleModel { get; private set; } = null!;

    public UiModelView femaleModel { get; private set; } = null!;

    public Appearance maleAppearance { get; private set; } = null!;

    public Appearance femaleAppearance { get; private set; } = null!;

    /// <summary>Speed, stamina, acceleration, strength and force, in that order.</summary>
    public List<AthleteDisplayAttributeDisplayer> attributeDisplayers { get; } = new();

    public PersonalBestPages personalBests { get; private set; } = null!;

    public HistoryDisplayer history { get; private set; } = null!;

    /// <summary>The view panels on the right: bests and history, one shown at a time.</summary>
    public List<Widget> viewPanels { get; } = new();

    public UiButton bestsViewButton { get; private set; } = null!;

    public UiButton historyViewButton { get; private set; } = null!;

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

    /// <summary>
    /// Appends to attributeDisplayers, addAttributeButtons and viewPanels without clearing them, so
    /// a second run on the same object would double their entries. Display and OpenViewOption rely
    /// on the order in which those lists are filled here.
    /// </summary>
    protected override void BuildPage(Widget root)
    {
        // Esc and the pad's B go back to the list, as the back button does.
        root.CancelAction = Close;
        var t = root.Theme;
        var panel = root.AddPanel("panel").Stretch(40, 20, 40, 20);
        content = panel;

        maleAppearance = MenuFigure.Create(GameObject, "AthleteDisplay male", Gender.Men);
        femaleAppearance = MenuFigure.Create(GameObject, "AthleteDisplay female", Gender.Women);
        // Both figures take the same rectangle, which works because Display makes just one of them
        // visible.
        maleModel = MenuFigure.View(panel, "male", maleAppearance, t.PanelLight);
        maleModel.Place(Anchor.TopLeft, new Vector2(30, 24), new Vector2(240, 446));
        femaleModel = MenuFigure.View(panel, "female", femaleAppearance, t.PanelLight);
        femaleModel.Place(Anchor.TopLeft, new Vector2(30, 24), new Vector2(240, 446));
        nameText = panel.AddText("", t.TitleSize, TextAlign.Left, name: "name").Place(Anchor.TopLeft, new Vector2(300, 24), new Vector2(500, 60));
        nameText.Bold = true;
        levelText = panel.AddText("", t.BodySize, TextAlign.Left, t.TextDim, "level").Place(Anchor.TopLeft, new Vector2(300, 86), new Vector2(240, 40));
        upgradesText = panel.AddText("", t.BodySize, TextAlign.Left, t.TextDim, "upgrades").Place(Anchor.TopLeft, new Vector2(540, 86), new Vector2(260, 40));

        var attrs = panel.AddVertical("attributes", 10);
        attrs.Place(Anchor.TopLeft, new Vector2(300, 140), new Vector2(420, 250));
        // The five bars are filled by index in Display, so adding, removing or moving one here
        // needs the same change in the values array there.
        attributeDisplayers.Add(new AthleteDisplayAttributeDisplayer(attrs, "Speed", t.SpeedBar));
        attributeDisplayers.Add(new AthleteDisplayAttributeDisplayer(attrs, "Stamina", t.StaminaBar));
        attributeDisplayers.Add(new AthleteDisplayAttributeDisplayer(attrs, "Acceleration", t.Accent));
        attributeDisplayers.Add(new AthleteDisplayAttributeDisplayer(attrs, "Strength", t.Warning));
        attributeDisplayers.Add(new AthleteDisplayAttributeDisplayer(attrs, "Force", t.LacticBar));
        var plus = panel.AddVertical("addAttributes", 10);
        plus.Place(Anchor.TopLeft, new Vector2(730, 140), new Vector2(56, 250));
        // The buttons pass the attribute's name, not its index, to AddAttribute, so the purchase
        // is right whatever the order; only their position beside the bars depends on the order of
        // AttributeNames.
        foreach (var name in AttributeBuyScreen.AttributeNames)
        {
            var choice = name;
            addAttributeButtons.Add(plus.AddButton("+", () => AddAttribute(choice), ButtonStyle.Success, "add" + name).Height(42));
        }
        wornText = panel.AddText("", t.SmallSize, TextAlign.Left, t.TextDim, "worn").Place(Anchor.TopLeft, new Vector2(300, 400), new Vector2(490, 76));
        wornText.Wrap = true;

        var views = panel.AddHorizontal("viewOptions", 10);
        views.Place(Anchor.TopLeft, new Vector2(810, 24), new Vector2(2 * 170 + 10, 48));
        var bestsView = panel.AddContainer("bestsView").Place(Anchor.TopLeft, new Vector2(810, 80), new Vector2(360, 400));
        var historyView = panel.AddContainer("historyView").Place(Anchor.TopLeft, new Vector2(810, 80), new Vector2(360, 400));
        // The bests panel has to be entry 0, because OpenViewOption pairs index 0 with
        // bestsViewButton and other indexes with historyViewButton.
        viewPanels.Add(bestsView);
        viewPanels.Add(historyView);
        bestsViewButton = views.AddButton("Bests", () => OpenViewOption(bestsView), ButtonStyle.Secondary, "bestsView").Width(160);
        historyViewButton = views.AddButton("History", () => OpenViewOption(historyView), ButtonStyle.Secondary, "historyView").Width(160);
        personalBests = GameObject.AddComponent<PersonalBestPages>();
        personalBests.tileSize = new Vector2(175, 135);
        personalBests.Build(bestsView, "Personal bests");
        history = GameObject.AddComponent<HistoryDisplayer>();
        history.Build(historyView, "Event history");
        // Comes after both panels and both buttons exist, so that one call hides the history and
        // gives the two buttons their starting styles.
        OpenViewOption(bestsView);

        var buttons = panel.AddHorizontal("buttons", 16);
        buttons.StretchBottom(24, t.ButtonHeight, 40, 40);
        backButton = buttons.AddButton("Back", Close, ButtonStyle.Secondary, "back").Width(220);
        itemsButton = buttons.AddButton("Items", DisplayInventory, ButtonStyle.Primary, "items").Width(220);
        resetButton = buttons.AddButton("Reset", ResetAthlete, ButtonStyle.Primary, "reset").Width(220);
        deleteButton = buttons.AddButton("Delete", DeleteAthlete, ButtonStyle.Danger, "delete").Width(220);

        // Built under root and not under content, so hiding content leaves the purchase screen
        // visible.
        attributeBuyScreen = GameObject.AddComponent<AttributeBuyScreen>();
        attributeBuyScreen.Build(root);
        attributeBuyScreen.onBack = CloseAttributeBuy;
        root.Visible = false;
    }

    /// <summary>
    /// Puts the page back to its details view, so a purchase left open when the screen was hidden
    /// is not still there on the next showing.
    /// </summary>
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
        // Zero or a negative count is refused with a message before anything is hidden; with 1
        // point left the purchase screen still opens.
        if (a.attributes.Upgrades <= 0)
        {
            ScreenMessage.Instance?.ShowMessage(NoUpgradesMessage);
            return;
        }
        content.Visible = false;
        attributeBuyScreen.Show();
        // The callback redraws only after a successful purchase. It uses the athlete held at that
        // moment, and content stays hidden until CloseAttributeBuy brings it back.
        attributeBuyScreen.SetAttributeForBuy(choice, a, ok =>
        {
            if (ok && athleteData != null)
            {
                Display(athleteData);
            }
        });
    }

    /// <summary>
    /// Runs as the purchase screen's onBack. It redraws whether or not anything was bought, so the
    /// bars and the points left match the athlete when content reappears.
    /// </summary>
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
        // The local copy ties the onBack closure to the inventory opened here, even if the field
        // is given another one in the meantime.
        var inventory = inventoryDisplay;
        if (a == null || inventory == null)
        {
            return;
        }
        Hide();
        // Replaces any earlier onBack and is set before the inventory is shown, so the way back
        // leads to this screen. Display runs again on return because the worn text and the figure
        // depend on the items, which may have changed.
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
        // With no catalogue no item can be looked up, so the names list stays empty and the
        // closing line gives the fixed wording.
        var catalogue = AllItems.Instance;
        var names = new List<string>();
        foreach (var item in data.Inventory)
        {
            var entry = catalogue?.EntryOf(item);
            // An item the catalogue has no entry for is left out of the text instead of stopping
            // the summary.
            if (entry == null)
            {
                continue;
            }
            // The colour is looked up only for entries that offer colour options, and a palette
            // colour that is not found leaves the bare name. An item named "Vest" with a colour
            // named "Red" reads "Vest (Red)".
            var colour = entry.colourOptions ? catalogue!.PaletteColour(item.colourIndex)?.name : null;
            names.Add(colour == null ? entry.DisplayName : entry.DisplayName + " (" + colour + ")");
        }
        // A null kit counts as an empty one. Kit names carry "(team)" and follow the athlete's own
        // items; duplicates are not merged.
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
        // Display reads the attributes without a null check, so they are filled in first. This and
        // the level change alter the athlete object itself, not a copy, and nothing is saved here.
        data.attributes ??= new Attributes();
        if (data.attributes.Level <= 0)
        {
            data.attributes.Level = 1;
        }
        Display(data);
    }

    /// <summary>
    /// Redraws the page without showing it; the caller does that. It needs the widgets from
    /// BuildPage and an athlete whose attributes are not null, which LoadAthlete ensures.
    /// </summary>
    public void Display(AthleteData data)
    {
        athleteData = data;
        var a = data.attributes;
        nameText.Text = data.FullName;
        // Any gender other than Women uses the male figure. The choice of appearance below makes
        // the same test, so the figure being dressed is the one on view.
        maleModel.Visible = data.gender != Gender.Women;
        femaleModel.Visible = data.gender == Gender.Women;
        var shown = data.gender == Gender.Women ? femaleAppearance : maleAppearance;
        shown.abbreviationText = Engine.Storage.Settings.GetString(StoredSettings.Abbreviation);
        shown.loadFullAppearance(data, DataManager.Instance?.playerData.teamGear);
        levelText.Text = "Level " + a.Level.ToString(CultureInfo.InvariantCulture);
        upgradesText.Text = "Upgrades left: " + a.Upgrades.ToString(CultureInfo.InvariantCulture);
        wornText.Text = WornSummary(data, DataManager.Instance?.playerData.teamGear);
        // Same order as attributeDisplayers: speed, stamina, acceleration, strength, force. A
        // stamina of 150 goes to index 1 and fills that bar to 150 / 200 = 0.75.
        int[] values = [a.Speed, a.Stamina, a.Acceleration, a.Strength, a.Force];
        for (int i = 0; i < values.Length; i++)
        {
            attributeDisplayers[i].UpdateValue(values[i]);
        }

        // The board moves from athlete to athlete: tiles of events this one has not run are emptied.
        personalBests.navigateTo(0);
        personalBests.DisplayOnly(data.OfflinePersonalBests);
        history.DisplayEventHistory(data);
    }

    /// <summary>Shows one of the view panels (bests or history) and hides the others.</summary>
    public void OpenViewOption(Widget panel)
    {
        // Panels are matched by reference, so a widget that is not in viewPanels would hide both
        // views and leave both buttons in the secondary style.
        ArgumentNullException.ThrowIfNull(panel);
        var t = panel.Theme;
        for (int i = 0; i < viewPanels.Count; i++)
        {
            bool shown = ReferenceEquals(viewPanels[i], panel);
            viewPanels[i].Visible = shown;
            // A third panel would need its own case here, since any index above 0 styles the
            // history button. The null check below allows a call before the buttons are built.
            var button = i == 0 ? bestsViewButton : historyViewButton;
            button?.ApplyStyle(t, shown ? ButtonStyle.Primary : ButtonStyle.Secondary);
        }
    }

    /// <summary>
    /// The athlete is looked up when Yes is pressed, not when the question appears. The change is
    /// saved before Close returns to the list.
    /// </summary>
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

    /// <summary>
    /// Needs both an athlete and the DataManager, otherwise Yes changes nothing. The athlete is
    /// removed from the roster and the line-up before the save.
    /// </summary>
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
                // Slots are set to null and not removed, so the other legs keep their places:
                // deleting the runner at index 1 frees leg 2, while legs 3 and 4 stay at indexes 2
                // and 3. The loop runs to the end, so an athlete in several slots is cleared from
                // each.
                for (int i = 0; i < gm.loadout.loadout.Count; i++)
                {
                    if (ReferenceEquals(gm.loadout.loadout[i], a))
                    {
                        gm.loadout.loadout[i] = null;
                    }
                }
            }
            // Cleared so that later callbacks on this screen cannot redraw or change the deleted
            // athlete.
            athleteData = null;
            data.Save();
            Close();
        });

    /// <summary>Closes the detail screen and shows the list again.</summary>
    public void Close()
    {
        // Without athletePages set, the screen just hides. When the list is shown it redraws from
        // the roster, so a reset or deleted athlete appears correctly there.
        Hide();
        athletePages?.Show();
    }

    /// <summary>
    /// The yes action runs only from the message box, and No is an empty action. With no box the
    /// question is logged and yes is not run, so nothing is reset or deleted unasked.
    /// </summary>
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
