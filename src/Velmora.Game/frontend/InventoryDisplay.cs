using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// An inventory on pages of tiles. In use mode (<see cref="mainInventory"/>, the team inventory) a
/// tap puts the item to use: a team-gear pack goes on the team kit at once, any other item on an
/// athlete chosen from those who may wear it. In remove mode (an athlete's items, the team kit) a
/// tap takes the item off and back into the team inventory. Every move is saved.
/// </summary>
public sealed class InventoryDisplay : GameScreen
{
    public const int TilesPerPage = 8;

    private readonly List<Widget> _pages = new();
    private List<InventoryItem> _items = new();
    private System.Action? _callback;
    private InventoryItem? _chosen;

    /// <summary>Use mode (the team inventory) when set; remove mode otherwise.</summary>
    public bool mainInventory;

    /// <summary>The athlete whose items are shown in remove mode; null for the team kit.</summary>
    public AthleteData? athleteData { get; private set; }

    /// <summary>Whether the shown list is the team kit's packs (remove mode puts them back into the team inventory).</summary>
    public bool showingTeamKit { get; private set; }

    /// <summary>The page shown (0-based).</summary>
    public int currentPage { get; private set; }

    public int pageCount => _pages.Count;

    /// <summary>The tiles of the page shown, in item order, with their items.</summary>
    public List<(InventoryItem item, UiButton button)> tiles { get; } = new();

    public UiText titleText { get; private set; } = null!;

    public UiText hintText { get; private set; } = null!;

    public UiText emptyText { get; private set; } = null!;

    public UiText pageLabel { get; private set; } = null!;

    public UiButton previousButton { get; private set; } = null!;

    public UiButton nextButton { get; private set; } = null!;

    public UiButton backButton { get; private set; } = null!;

    public Widget itemArea { get; private set; } = null!;

    /// <summary>The list of athletes who may wear the chosen item.</summary>
    public UiImage athleteChoice { get; private set; } = null!;

    public UiVerticalLayout athleteButtons { get; private set; } = null!;

    public Action? onBack;

    protected override void BuildPage(Widget root)
    {
        root.CancelAction = Back;
        var t = root.Theme;
        titleText = root.AddText("Items", t.TitleSize, TextAlign.Left, name: "title").Place(Anchor.TopLeft, new Vector2(40, 20), new Vector2(700, 64));
        titleText.Bold = true;
        backButton = root.AddButton("Back", Back, ButtonStyle.Secondary, "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(180, 56));
        hintText = root.AddText("", t.BodySize, TextAlign.Left, t.TextDim, "hint").Place(Anchor.TopLeft, new Vector2(40, 96), new Vector2(1000, 40));
        itemArea = root.AddContainer("items").Stretch(110, 150, 110, 90);
        emptyText = itemArea.AddText("No items", t.HeadingSize, color: t.TextDim, name: "empty").Stretch();
        previousButton = root.AddButton("<", () => NavigatePages(-1), ButtonStyle.Secondary, "previous").Place(Anchor.Left, new Vector2(20, 40), new Vector2(70, 120));
        nextButton = root.AddButton(">", () => NavigatePages(1), ButtonStyle.Secondary, "next").Place(Anchor.Right, new Vector2(-20, 40), new Vector2(70, 120));
        pageLabel = root.AddText("", t.BodySize, color: t.TextDim, name: "pageLabel").Place(Anchor.Bottom, new Vector2(0, -40), new Vector2(200, 40));

        athleteChoice = root.AddPanel("athleteChoice").Place(Anchor.Center, new Vector2(0, 30), new Vector2(560, 520));
        athleteChoice.AddText("Who wears it?", t.HeadingSize, name: "choiceTitle").StretchTop(18, 48);
        var scroll = athleteChoice.AddScrollView("athletes", 10);
        scroll.Stretch(30, 80, 30, 100);
        athleteButtons = scroll.Content;
        athleteChoice.AddButton("Cancel", CloseAthleteChoice, ButtonStyle.Secondary, "cancelChoice").StretchBottom(20, t.ButtonHeight, 150, 150);
        athleteChoice.Visible = false;
        root.Visible = false;
    }

    /// <summary>An athlete's own items, always in remove mode; <paramref name="selectCallback"/> runs after each removal.</summary>
    public void loadInventory(AthleteData athleteData, System.Action? selectCallback)
    {
        ArgumentNullException.ThrowIfNull(athleteData);
        this.athleteData = athleteData;
        showingTeamKit = false;
        mainInventory = false;
        _callback = selectCallback;
        titleText.Text = athleteData.FullName + ": items worn";
        Draw(athleteData.Inventory);
    }

    /// <summary>A list in the display's own mode: the team inventory (use mode) or the team kit's packs (remove mode).</summary>
    public void loadInventory(List<InventoryItem> items, System.Action? useItemCallback)
    {
        ArgumentNullException.ThrowIfNull(items);
        athleteData = null;
        var profile = DataManager.Instance?.playerData;
        showingTeamKit = profile != null && ReferenceEquals(items, profile.teamGear.Inventory);
        _callback = useItemCallback;
        titleText.Text = mainInventory ? "Team inventory" : showingTeamKit ? "Team kit" : "Items";
        Draw(items);
    }

    public void NavigatePages(int direction)
    {
        if (_pages.Count == 0)
        {
            return;
        }
        currentPage = Navigation.Wrap(currentPage + direction, _pages.Count);
        ShowPage();
    }

    /// <summary>Puts the chosen item on <paramref name="athlete"/> (a team-gear pack on the team kit) and saves.</summary>
    public void UseItemOnThisAthlete(AthleteData athlete)
    {
        ArgumentNullException.ThrowIfNull(athlete);
        var data = DataManager.Instance;
        var item = _chosen;
        CloseAthleteChoice();
        if (data == null || item == null)
        {
            return;
        }
        var profile = data.playerData;
        if (!profile.Athletes.Contains(athlete))
        {
            // Deleted while the choice was open: the item stays where it was.
            ScreenMessage.Instance?.ShowMessage("That athlete is no longer in your team");
            Draw(profile.Inventory);
            return;
        }
        if (!profile.Inventory.Remove(item))
        {
            Draw(profile.Inventory);
            return;
        }
        if (item.itemType == ItemType.TeamGear)
        {
            profile.teamGear.Inventory.Add(item);
        }
        else
        {
            athlete.Inventory.Add(item);
        }
        data.Save();
        Draw(profile.Inventory);
        _callback?.Invoke();
    }

    /// <summary>Which athletes may wear an item: those of its gender, everyone for a unisex item.</summary>
    public static List<AthleteData> Wearers(Item item, IEnumerable<AthleteData> roster)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(roster);
        return item.gender is Gender.none or Gender.Mixed ? roster.ToList() : roster.Where(a => a.gender == item.gender).ToList();
    }

    protected override void OnShown() => CloseAthleteChoice();

    private void Back()
    {
        CloseAthleteChoice();
        onBack?.Invoke();
    }

    private void Draw(List<InventoryItem> items)
    {
        _items = items;
        foreach (var p in _pages)
        {
            p.RemoveFromParent();
        }
        _pages.Clear();
        tiles.Clear();
        hintText.Text = mainInventory ? "Tap an item to put it on an athlete (team kits go on the whole team)" : "Tap an item to take it off";
        var catalogue = AllItems.Instance;
        var t = page.Theme;
        NewPage();
        int placed = 0;
        foreach (var owned in items.ToList())
        {
            try
            {
                var entry = catalogue?.EntryOf(owned) ?? throw new InvalidOperationException("no catalogue entry");
                if (placed == TilesPerPage)
                {
                    NewPage();
                    placed = 0;
                }
                var item = owned;
                var button = _pages[^1].AddButton("", () => Tapped(item), ButtonStyle.Secondary, "tile" + entry.ItemName);
                var colour = entry.colourOptions ? catalogue.PaletteColour(owned.colourIndex) : null;
                var swatch = button.Add(new UiImage("swatch") { Color = ItemDisplay.ItemColour(entry), CornerRadius = 10, RaycastTarget = false });
                swatch.Place(Anchor.Top, new Vector2(0, 12), new Vector2(70, 70));
                if (colour != null)
                {
                    var tint = swatch.Add(new UiImage("colour") { Color = ItemDisplay.ToColor(colour), Shape = UiShape.Ellipse, RaycastTarget = false });
                    tint.Place(Anchor.BottomRight, new Vector2(-4, -4), new Vector2(30, 30));
                }
                string side = entry is AthleteGear { gearType: GearType.ArmSleeve or GearType.LegSleeve or GearType.Gloves } ? (owned.RightSide ? " (R)" : " (L)") : "";
                button.AddText(entry.DisplayName + side, t.SmallSize, name: "tileName").StretchTop(90, 30, 6, 6).RaycastTarget = false;
                button.AddText(colour?.name ?? "", t.SmallSize, color: t.TextDim, name: "tileColour").StretchTop(120, 26, 6, 6).RaycastTarget = false;
                tiles.Add((owned, button));
                placed++;
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
            {
                Log.Error("Inventory: item " + owned.itemIndex.ToString(CultureInfo.InvariantCulture) + " (" + owned.itemType + ") is not in the catalogue; skipped: " + ex.Message);
            }
        }
        if (currentPage != 0 && currentPage >= _pages.Count)
        {
            currentPage = _pages.Count - 1;
        }
        emptyText.Visible = tiles.Count == 0;
        ShowPage();
    }

    private void NewPage()
    {
        var grid = itemArea.AddGrid("page" + _pages.Count.ToString(CultureInfo.InvariantCulture), new Vector2(230, 160), columns: 4);
        grid.CellSpacing = new Vector2(20, 20);
        grid.Stretch();
        _pages.Add(grid);
    }

    private void ShowPage()
    {
        for (int i = 0; i < _pages.Count; i++)
        {
            _pages[i].Visible = i == currentPage;
        }
        pageLabel.Text = _pages.Count > 1 ? (currentPage + 1).ToString(CultureInfo.InvariantCulture) + "/" + _pages.Count.ToString(CultureInfo.InvariantCulture) : "";
        previousButton.Visible = _pages.Count > 1;
        nextButton.Visible = _pages.Count > 1;
    }

    private void Tapped(InventoryItem item)
    {
        if (mainInventory)
        {
            Choose(item);
        }
        else
        {
            TakeOff(item);
        }
    }

    private void Choose(InventoryItem item)
    {
        var data = DataManager.Instance;
        var entry = AllItems.Instance?.EntryOf(item);
        if (data == null || entry == null)
        {
            return;
        }
        var profile = data.playerData;
        ChooseEventGender(entry.gender);
        if (item.itemType == ItemType.TeamGear)
        {
            if (profile.Inventory.Remove(item))
            {
                profile.teamGear.Inventory.Add(item);
                data.Save();
            }
            ScreenMessage.Instance?.ShowMessage("Item added to Team Gear");
            Draw(profile.Inventory);
            _callback?.Invoke();
            return;
        }
        var wearers = Wearers(entry, profile.Athletes);
        if (wearers.Count == 0)
        {
            ScreenMessage.Instance?.ShowMessage(entry.gender == Gender.Women ? "Only women can wear this item: create a woman athlete first" : entry.gender == Gender.Men ? "Only men can wear this item: create a man athlete first" : "Create an athlete first");
            return;
        }
        _chosen = item;
        athleteButtons.ClearChildren();
        var t = page.Theme;
        foreach (var a in wearers)
        {
            var athlete = a;
            athleteButtons.AddButton(a.FullName, () => UseItemOnThisAthlete(athlete), ButtonStyle.Primary, "wear" + a.ID.ToString(CultureInfo.InvariantCulture)).Height(t.ButtonHeight);
        }
        itemArea.Visible = false;
        athleteChoice.Visible = true;
    }

    /// <summary>
    /// The menus' chosen event takes the gender of the item being put on. An item for anyone (mixed or
    /// no gender) leaves the event alone, and so does a gender the chosen discipline is not run in:
    /// the player's next race stays one that can be run.
    /// </summary>
    public static void ChooseEventGender(Gender itemGender)
    {
        var gm = GameManager.Instance;
        if (gm == null || itemGender is not (Gender.Men or Gender.Women) || !MainMenu.Offered(gm.Event.discipline, itemGender))
        {
            return;
        }
        gm.Event = new _Event(itemGender, gm.Event.discipline);
    }

    private void CloseAthleteChoice()
    {
        _chosen = null;
        if (athleteChoice != null)
        {
            athleteChoice.Visible = false;
            itemArea.Visible = true;
        }
    }

    private void TakeOff(InventoryItem item)
    {
        var data = DataManager.Instance;
        if (data == null)
        {
            return;
        }
        var profile = data.playerData;
        bool removed = showingTeamKit || item.itemType == ItemType.TeamGear
            ? profile.teamGear.Inventory.Remove(item)
            : athleteData?.Inventory.Remove(item) ?? false;
        if (removed)
        {
            profile.Inventory.Add(item);
            data.Save();
        }
        Draw(_items);
        _callback?.Invoke();
    }
}
