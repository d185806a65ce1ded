/*
 * Builds the catalogue's tiles once, then works by switching which widgets are visible. BuildPage
 * makes a tab for each store group and splits the group's tiles into grids, kept in dictionaries
 * under the group's name. The current group and its stored page index decide what Redraw shows, so
 * tabs and arrows change that state and then redraw. A tile click hides the shelves and hands its
 * item and price to the buy screen, whose back action brings the shelves back. BuildPage has to
 * run first, as it creates the widgets and dictionary entries.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The store: the catalogue's tiles in four page groups (accessories, clothing, team gear, passes),
/// six tiles a page; a tile opens the buy screen for its item and price.
/// </summary>
public sealed class Store : GameScreen
{
    public const int TilesPerPage = 6;

    /// <summary>
    /// One grid widget per page, under the exact group strings of AllItems.StoreGroups. A group
    /// without tiles still has an empty list, so a key being present does not mean there are pages.
    /// </summary>
    private readonly Dictionary<string, List<Widget>> _pages = new();
    private readonly Dictionary<string, int> _pageIndex = new();
    private readonly Dictionary<string, UiButton> _groupButtons = new();

    public static Store? Instance
    {
        get => GameEngine.Current?.Single<Store>();
        set => GameEngine.Require.SetSingle(value);
    }

    /// <summary>The group whose pages are shown.</summary>
    public string currentGroup { get; private set; } = "Clothing";

    /// <summary>Every tile, in shelf order (for tests and the window check).</summary>
    public List<(StoreTile tile, UiButton button)> tiles { get; } = new();

    public Widget shelves { get; private set; } = null!;

    public ItemDisplay buyScreen { get; private set; } = null!;

    public UiText pageLabel { get; private set; } = null!;

    public UiText emptyText { get; private set; } = null!;

    public UiButton previousButton { get; private set; } = null!;

    public UiButton nextButton { get; private set; } = null!;

    public UiButton backButton { get; private set; } = null!;

    public UiText coinsText { get; private set; } = null!;

    public Action? onBack;

    public IReadOnlyDictionary<string, UiButton> groupButtons => _groupButtons;

    /// <summary>The page of a group shown now (0-based).</summary>
    public int PageOf(string group) => _pageIndex.GetValueOrDefault(group);

    public int PageCount(string group) => _pages.TryGetValue(group, out var p) ? p.Count : 0;

    protected override void Awake()
    {
        // The first store to wake keeps the slot; a later one leaves it alone, and its OnDestroy
        // then does not clear it.
        if (Instance == null)
        {
            Instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void BuildPage(Widget root)
    {
        root.CancelAction = () => onBack?.Invoke();
        var t = root.Theme;
        shelves = root.AddContainer("shelves");
        shelves.AddText("Store", t.TitleSize, TextAlign.Left, name: "title").Place(Anchor.TopLeft, new Vector2(40, 20), new Vector2(400, 64)).Bold = true;
        coinsText = shelves.AddText("", t.HeadingSize, TextAlign.Right, t.Accent, "coins").Place(Anchor.TopRight, new Vector2(-230, 28), new Vector2(320, 50));
        CoinsManager.Bind(GameObject, coinsText);
        backButton = shelves.AddButton("Back", () => onBack?.Invoke(), ButtonStyle.Secondary, "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(180, 56));

        var tabs = shelves.AddHorizontal("groups", 12);
        // Room for four tabs of 230 and three gaps of 12, 956 in all; a different number of groups
        // needs a different width.
        tabs.Place(Anchor.TopLeft, new Vector2(40, 100), new Vector2(4 * 230 + 3 * 12, 56));
        foreach (var group in AllItems.StoreGroups)
        {
            var g = group;
            _groupButtons[g] = tabs.AddButton(GroupName(g), () => ShowGroup(g), ButtonStyle.Secondary, "group" + g).Width(230);
        }

        var area = shelves.AddContainer("tiles").Stretch(110, 180, 110, 90);
        previousButton = shelves.AddButton("<", () => NavigateGroup(currentGroup, -1), ButtonStyle.Secondary, "previous").Place(Anchor.Left, new Vector2(20, 40), new Vector2(70, 120));
        nextButton = shelves.AddButton(">", () => NavigateGroup(currentGroup, 1), ButtonStyle.Secondary, "next").Place(Anchor.Right, new Vector2(-20, 40), new Vector2(70, 120));
        pageLabel = shelves.AddText("", t.BodySize, color: t.TextDim, name: "pageLabel").Place(Anchor.Bottom, new Vector2(0, -40), new Vector2(200, 40));
        emptyText = area.AddText("Nothing on sale here yet", t.HeadingSize, color: t.TextDim, name: "empty").Stretch();

        // Without a catalogue the list is empty: the tabs are still built, and each group shows
        // the empty text in place of tiles.
        var catalogueTiles = AllItems.Instance?.storeTiles ?? new List<StoreTile>();
        foreach (var group in AllItems.StoreGroups)
        {
            var pages = new List<Widget>();
            var inGroup = catalogueTiles.Where(x => x.group == group).ToList();
            for (int i = 0; i < inGroup.Count; i++)
            {
                // Every sixth tile opens a new grid: 13 tiles open grids at i = 0, 6 and 12, for
                // pages of 6, 6 and 1. Since i = 0 opens one, pages[^1] below has a grid to take
                // the tile.
                if (i % TilesPerPage == 0)
                {
                    var grid = area.AddGrid(group + "Page" + pages.Count.ToString(CultureInfo.InvariantCulture), new Vector2(320, 200), columns: 3);
                    grid.CellSpacing = new Vector2(24, 24);
                    grid.Stretch();
                    pages.Add(grid);
                }
                tiles.Add((inGroup[i], AddTile(pages[^1], inGroup[i])));
            }
            // Stored for an empty group too, because Redraw looks up the current group directly
            // and would throw on a missing key.
            _pages[group] = pages;
            _pageIndex[group] = 0;
        }

        // The buy screen is built under root, not under shelves, so hiding the shelves does not
        // hide it as well.
        buyScreen = GameObject.AddComponent<ItemDisplay>();
        buyScreen.Build(root);
        buyScreen.onBack = CloseBuyScreen;
        ShowGroup(currentGroup);
    }

    /// <summary>
    /// Reopening the store leads back to the shelves even if it was left on the buy screen; group
    /// and page stay as they were.
    /// </summary>
    protected override void OnShown() => CloseBuyScreen();

    public void NavigateAccesories(int direction) => NavigateGroup("Accesories", direction);

    public void NavigateClothing(int direction) => NavigateGroup("Clothing", direction);

    public void NavigateTeamGears(int direction) => NavigateGroup("TeamGears", direction);

    public void NavigatePasses(int direction) => NavigateGroup("Passes", direction);

    /// <summary>Shows one group's current page.</summary>
    public void ShowGroup(string group)
    {
        if (!_pages.ContainsKey(group))
        {
            return;
        }
        currentGroup = group;
        var t = page.Theme;
        foreach (var (g, b) in _groupButtons)
        {
            b.ApplyStyle(t, g == group ? ButtonStyle.Primary : ButtonStyle.Secondary);
        }
        Redraw();
    }

    /// <summary>Hides the shelves and opens the buy screen for an item at a price.</summary>
    public void LoadBuyScreen(Item item, int PRICE)
    {
        shelves.Visible = false;
        buyScreen.LoadBuyScreen(item, PRICE);
        buyScreen.Show();
    }

    public void CloseBuyScreen()
    {
        buyScreen.Hide();
        shelves.Visible = true;
    }

    private void NavigateGroup(string group, int direction)
    {
        if (!_pages.TryGetValue(group, out var pages) || pages.Count == 0)
        {
            return;
        }
        // An empty list was turned away above, so the count is at least 1. Redraw finds a page to
        // show only if the result lies from 0 to pages.Count - 1.
        _pageIndex[group] = Navigation.Wrap(_pageIndex[group] + direction, pages.Count);
        if (group == currentGroup)
        {
            Redraw();
        }
    }

    private void Redraw()
    {
        foreach (var (g, pages) in _pages)
        {
            for (int i = 0; i < pages.Count; i++)
            {
                // Every page of every group is set, so whatever was shown before is hidden and at
                // most one grid stays visible.
                pages[i].Visible = g == currentGroup && i == _pageIndex[g];
            }
        }
        int count = _pages[currentGroup].Count;
        emptyText.Visible = count == 0;
        // The index is 0-based and the label 1-based: index 1 of 3 pages reads 2/3. A single page
        // hides the arrows but keeps its 1/1.
        pageLabel.Text = count == 0 ? "" : (_pageIndex[currentGroup] + 1).ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture);
        previousButton.Visible = count > 1;
        nextButton.Visible = count > 1;
    }

    private UiButton AddTile(Widget grid, StoreTile tile)
    {
        var t = grid.Theme;
        var button = grid.AddButton("", () => LoadBuyScreen(tile.item, tile.price), ButtonStyle.Secondary, "tile" + tile.item.ItemName);
        button.UserData = tile;
        var swatch = button.Add(new UiImage("swatch") { Color = ItemDisplay.ItemColour(tile.item), CornerRadius = 12, RaycastTarget = false });
        swatch.Place(Anchor.Top, new Vector2(0, 16), new Vector2(90, 90));
        button.AddText(tile.item.DisplayName, t.BodySize, name: "tileName").StretchTop(114, 34, 8, 8).RaycastTarget = false;
        // The invariant culture keeps the thousands separator the same under any system language:
        // a price of 1500 reads 1,500 coins.
        button.AddText(tile.price.ToString("#,#", CultureInfo.InvariantCulture) + " coins", t.SmallSize, color: t.Accent, name: "tilePrice").StretchTop(150, 30, 8, 8).RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// Only the label differs here. The group strings themselves are dictionary keys, so respelling
    /// one there would break the lookups.
    /// </summary>
    private static string GroupName(string group) => group switch
    {
        "Accesories" => "Accessories",
        "TeamGears" => "Team gear",
        _ => group,
    };
}
