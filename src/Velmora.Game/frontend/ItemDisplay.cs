/*
 * Shows one catalogue item for sale and turns a purchase into entries in the team inventory.
 * LoadBuyScreen must run first: it stores the item and price and resets colour, side, quantity and
 * the buy button. The buttons then change that state through SwitchColour, Quantity and
 * toggleRight, which also refresh the labels that depend on it. BuyItem reads the same state,
 * checks it against the catalogue and the player's profile, and only then adds the pieces, takes
 * the coins and saves. The static helpers Describe, ItemColour and ToColor need no screen;
 * InventoryDisplay uses the two colour ones for its tiles.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The store's buy screen: one catalogue item with its price, a colour choice where the item offers
/// one, the side for one-sided accessories, the quantity, and the purchase into the team inventory.
/// </summary>
public sealed class ItemDisplay : GameScreen
{
    /// <summary>The most items the team inventory holds; a purchase past it is refused.</summary>
    public const int InventoryLimit = 200;

    /// <summary>
    /// Stays within 0 to MaxQuantity because Quantity wraps it at both ends. Zero can be shown but
    /// not bought.
    /// </summary>
    private int _quantity = 1;

    /// <summary>The item on the screen and its price per piece.</summary>
    public Item? item { get; private set; }

    public int price { get; private set; }

    public int MaxQuantity = 10;

    public int quantity => _quantity;

    /// <summary>
    /// Position in AllItems.generalMaterials, stored with the purchase so that the inventory can
    /// look the colour up again. It stays 0 for an item without a colour choice, since the colour
    /// row is hidden then.
    /// </summary>
    public int colourIndex { get; private set; }

    public bool RightSide { get; private set; }

    /// <summary>Whether a press of the buy button is accepted (off for half a second after a purchase).</summary>
    public bool pressable { get; private set; } = true;

    /// <summary>Back to the store's shelves.</summary>
    public Action? onBack;

    public UiText nameText { get; private set; } = null!;

    public UiText detailText { get; private set; } = null!;

    /// <summary>The item's picture: its own colour, or the chosen palette colour.</summary>
    public UiImage primaryDisplay { get; private set; } = null!;

    public UiImage secondaryDisplay { get; private set; } = null!;

    public Widget colourRow { get; private set; } = null!;

    public UiText colourLabel { get; private set; } = null!;

    public UiButton previousColourButton { get; private set; } = null!;

    public UiButton nextColourButton { get; private set; } = null!;

    public UiToggle rightSideToggle { get; private set; } = null!;

    public UiText quantityLabel { get; private set; } = null!;

    public UiButton lessButton { get; private set; } = null!;

    public UiButton moreButton { get; private set; } = null!;

    public UiText priceLabel { get; private set; } = null!;

    public UiButton buyButton { get; private set; } = null!;

    public UiButton backButton { get; private set; } = null!;

    public UiText coinsText { get; private set; } = null!;

    /// <summary>
    /// Builds the widgets once, with empty texts and the page hidden; LoadBuyScreen fills them in.
    /// The buttons reach the state through methods, so the labels follow a press without a
    /// per-frame update.
    /// </summary>
    protected override void BuildPage(Widget root)
    {
        root.CancelAction = () => onBack?.Invoke();
        var t = root.Theme;
        var panel = root.AddPanel("buyPanel").Place(Anchor.Center, new Vector2(0, 20), new Vector2(900, 560));
        coinsText = panel.AddText("", t.BodySize, TextAlign.Right, t.Accent, "coins").Place(Anchor.TopRight, new Vector2(-30, 20), new Vector2(300, 40));
        CoinsManager.Bind(GameObject, coinsText);
        primaryDisplay = panel.Add(new UiImage("primaryDisplay") { Color = Color32.White, CornerRadius = 18, RaycastTarget = false });
        primaryDisplay.Place(Anchor.TopLeft, new Vector2(40, 40), new Vector2(220, 220));
        // A child of the main picture, so the palette dot keeps to its lower right corner wherever
        // the picture is placed.
        secondaryDisplay = primaryDisplay.Add(new UiImage("secondaryDisplay") { Color = Color32.White, Shape = UiShape.Ellipse, RaycastTarget = false });
        secondaryDisplay.Place(Anchor.BottomRight, new Vector2(-14, -14), new Vector2(70, 70));
        nameText = panel.AddText("", t.TitleSize, TextAlign.Left, name: "itemName").Place(Anchor.TopLeft, new Vector2(290, 60), new Vector2(560, 60));
        nameText.Bold = true;
        detailText = panel.AddText("", t.BodySize, TextAlign.Left, t.TextDim, "itemDetail").Place(Anchor.TopLeft, new Vector2(290, 124), new Vector2(560, 40));

        colourRow = panel.AddContainer("colourRow").Place(Anchor.TopLeft, new Vector2(290, 180), new Vector2(560, 64));
        previousColourButton = colourRow.AddButton("<", () => SwitchColour(-1), ButtonStyle.Secondary, "previousColour").Place(Anchor.Left, Vector2.Zero, new Vector2(64, 56));
        colourLabel = colourRow.AddText("", t.BodySize, name: "colourName").Place(Anchor.Left, new Vector2(74, 0), new Vector2(220, 56));
        nextColourButton = colourRow.AddButton(">", () => SwitchColour(1), ButtonStyle.Secondary, "nextColour").Place(Anchor.Left, new Vector2(304, 0), new Vector2(64, 56));
        rightSideToggle = panel.AddToggle("Wear on the right", false, toggleRight, "rightSide").Place(Anchor.TopLeft, new Vector2(290, 256), new Vector2(400, 48));

        var qty = panel.AddContainer("quantityRow").Place(Anchor.TopLeft, new Vector2(40, 330), new Vector2(600, 64));
        qty.AddText("Quantity", t.BodySize, TextAlign.Left, name: "quantityTitle").Place(Anchor.Left, Vector2.Zero, new Vector2(140, 56));
        lessButton = qty.AddButton("-", () => Quantity(-1), ButtonStyle.Secondary, "less").Place(Anchor.Left, new Vector2(150, 0), new Vector2(64, 56));
        quantityLabel = qty.AddText("1", t.HeadingSize, name: "quantity").Place(Anchor.Left, new Vector2(224, 0), new Vector2(90, 56));
        moreButton = qty.AddButton("+", () => Quantity(1), ButtonStyle.Secondary, "more").Place(Anchor.Left, new Vector2(324, 0), new Vector2(64, 56));
        priceLabel = panel.AddText("", t.HeadingSize, TextAlign.Left, t.Accent, "price").Place(Anchor.TopLeft, new Vector2(40, 410), new Vector2(600, 50));

        var actions = panel.AddHorizontal("buyActions", 16);
        actions.StretchBottom(26, t.ButtonHeight, 40, 40);
        actions.ChildAlignment = TextAlign.Right;
        backButton = actions.AddButton("Back", () => onBack?.Invoke(), ButtonStyle.Secondary, "back").Width(220);
        buyButton = actions.AddButton("Buy", BuyItem, ButtonStyle.Success, "buy").Width(260);
        root.Visible = false;
    }

    /// <summary>Prepares the screen for one item at one price: first colour, quantity 1.</summary>
    public void LoadBuyScreen(Item item, int PRICE)
    {
        ArgumentNullException.ThrowIfNull(item);
        // Set before Quantity(0) below, which multiplies by it for the price label.
        price = PRICE;
        LoadItem(item);
        colourIndex = 0;
        // A step of 0 keeps the colour at index 0 but refreshes its name and dot. Without it the
        // previous item's colour would stay on the screen. Quantity(0) does the same for the
        // quantity and price labels.
        SwitchColour(0);
        _quantity = 1;
        Quantity(0);
        colourRow.Visible = item.colourOptions;
        // These three gear types are the ones whose tile InventoryDisplay marks (R) or (L). For
        // other items the toggle is hidden, so RightSide keeps the false set on the next line.
        rightSideToggle.Visible = item is AthleteGear { gearType: GearType.ArmSleeve or GearType.LegSleeve or GearType.Gloves };
        RightSide = false;
        // The toggle is moved without its callback, so RightSide has to be reset by hand beside
        // it. The two must change together or the screen would show one side and sell the other.
        rightSideToggle.SetIsOnWithoutNotify(false);
        pressable = true;
    }

    /// <summary>Shows a catalogue item: its name, kind and own colour.</summary>
    public void LoadItem(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        this.item = item;
        nameText.Text = item.DisplayName;
        detailText.Text = Describe(item);
        primaryDisplay.Color = ItemColour(item);
        // Only the dot is switched here; the row with the colour buttons is switched in
        // LoadBuyScreen from the same flag.
        secondaryDisplay.Visible = item.colourOptions;
    }

    /// <summary>Moves over the palette with wrap-around; the picture takes the colour.</summary>
    public void SwitchColour(int direction)
    {
        // With no catalogue or an empty palette the label is cleared and colourIndex is left
        // alone, which also keeps a palette size of 0 away from the wrap.
        var palette = AllItems.Instance?.generalMaterials;
        if (palette == null || palette.Count == 0)
        {
            colourLabel.Text = "";
            return;
        }
        colourIndex = Navigation.Wrap(colourIndex + direction, palette.Count);
        var m = palette[colourIndex];
        colourLabel.Text = m.name;
        secondaryDisplay.Color = ToColor(m);
    }

    /// <summary>Quantity +/- with wrap-around: below 0 gives the most, past the most gives 1 (0 is allowed).</summary>
    public void Quantity(int direction)
    {
        _quantity += direction;
        // With MaxQuantity 10, a step down from 0 gives 10 and a step up from 10 gives 1, so 0 is
        // reached only by stepping down from 1.
        if (_quantity < 0)
        {
            _quantity = MaxQuantity;
        }
        else if (_quantity > MaxQuantity)
        {
            _quantity = 1;
        }
        quantityLabel.Text = _quantity.ToString(CultureInfo.InvariantCulture);
        // Widened to long before multiplying: 10 pieces at 300,000,000 make 3,000,000,000, which
        // an int cannot hold. BuyItem computes its cost the same way, so the label and the charge
        // agree.
        priceLabel.Text = ((long)_quantity * price).ToString(CultureInfo.InvariantCulture) + " coins";
    }

    public void toggleRight(bool b) => RightSide = b;

    /// <summary>
    /// Buys <see cref="quantity"/> pieces into the team inventory. A refused purchase (an item not in
    /// the catalogue, too few coins, none chosen, a full inventory) changes nothing and says why; the
    /// button takes the next press at once. After a purchase it rests for half a second.
    /// </summary>
    public void BuyItem()
    {
        if (!pressable)
        {
            return;
        }
        // Locked before any check, so every refusal below has to set it back to true before
        // returning, or the button would stay dead until the next LoadBuyScreen.
        pressable = false;
        var catalogue = AllItems.Instance;
        var data = DataManager.Instance;
        var item = this.item;
        if (item == null || catalogue == null || data == null)
        {
            Log.Error("The buy screen has no item, catalogue or profile");
            pressable = true;
            return;
        }
        bool teamGear = item.itemType == ItemType.TeamGear;
        // The index is a position in one of two lists, chosen by item type, and is saved in the
        // bought entry. A reader needs itemType as well as itemIndex to find the item again, and
        // reordering either list would change what saved entries mean. IndexOf gives -1 for an
        // item that is not listed.
        int index = teamGear ? catalogue.teamGears.IndexOf(item as TeamGearPack ?? new TeamGearPack()) : catalogue.items.IndexOf(item);
        if (index < 0)
        {
            Log.Error("Add " + item.ItemName + (teamGear ? " To Team gear packs" : " To AllItems"));
            pressable = true;
            return;
        }
        var profile = data.playerData;
        long cost = (long)_quantity * price;
        // A quantity of 0 costs 0, so it passes this test for any balance that is not negative and
        // is caught by the next one.
        if (profile.Currency < cost)
        {
            Say("Not enough coins, you need " + (cost - profile.Currency).ToString(CultureInfo.InvariantCulture) + "more to purchase.");
            pressable = true;
            return;
        }
        if (_quantity <= 0)
        {
            Say("Choose how many to buy");
            pressable = true;
            return;
        }
        // Tested for the whole purchase, so it is never filled in part: 195 items plus 5 makes 200
        // and passes, while 195 plus 6 is refused.
        if (profile.Inventory.Count + _quantity > InventoryLimit)
        {
            Say("Your team inventory is full (" + InventoryLimit.ToString(CultureInfo.InvariantCulture) + " items). Put some items on your athletes first.");
            pressable = true;
            return;
        }
        // One entry per piece, not one entry with a count, because InventoryDisplay draws a tile
        // per entry and moves them between lists one at a time.
        for (int i = 0; i < _quantity; i++)
        {
            profile.Inventory.Add(new InventoryItem
            {
                itemType = item.itemType,
                RightSide = RightSide,
                itemIndex = index,
                colourIndex = colourIndex,
            });
        }
        // The cost was checked against the balance above, so with a price of zero or more the
        // result lies between 0 and the old balance and fits an int. Saving comes after both the
        // items and the coins have changed, so one save holds both.
        profile.Currency = (int)(profile.Currency - cost);
        data.Save();
        Say("You purchased " + item.DisplayName + "(" + _quantity.ToString(CultureInfo.InvariantCulture) + ") ");
        funcs.Invoke(() => pressable = true, 0.5f, this);
    }

    /// <summary>What kind of item it is and who may wear it.</summary>
    public static string Describe(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        string kind = item switch
        {
            TeamGearPack => "Team kit for every athlete",
            AthleteGear g => g.gearType switch
            {
                GearType.Top => "Top",
                GearType.Bottom => "Bottom",
                GearType.Overall => "Full suit",
                GearType.Shoes => "Shoes",
                GearType.ArmSleeve => "Arm sleeve",
                GearType.LegSleeve => "Leg sleeve",
                GearType.Gloves => "Gloves",
                GearType.HeadBand => "Head band",
                GearType.Eyewear => "Eyewear",
                _ => "Gear",
            },
            _ => "Item",
        };
        // Mixed and no gender both read as "anyone", matching InventoryDisplay.Wearers, which
        // offers the whole roster for them. A pair of women's shoes gives "Shoes - women only".
        string who = item.gender switch
        {
            Gender.Men => "men only",
            Gender.Women => "women only",
            _ => "anyone",
        };
        return kind + " - " + who;
    }

    /// <summary>The colour a tile shows for an item: its first own material, else white.</summary>
    public static Color32 ItemColour(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // A team pack without materials of its own borrows the first material of its first male
        // garment. Later garments are not tried, so if that one has none the result is white.
        var m = item.Materials.FirstOrDefault()
            ?? (item as TeamGearPack)?.maleGear.FirstOrDefault()?.Materials.FirstOrDefault();
        return m == null ? Color32.White : ToColor(m);
    }

    /// <summary>
    /// Converts channels from the 0 to 1 range to bytes, rounding first and clamping after: 0.5
    /// becomes 127.5 and then 128, 1.2 becomes 306 and is held at 255. Without the clamp the cast
    /// to byte would wrap 306 round to 50.
    /// </summary>
    public static Color32 ToColor(ItemMaterial m)
    {
        ArgumentNullException.ThrowIfNull(m);
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Color32(B(m.r), B(m.g), B(m.b), B(m.a));
    }

    /// <summary>
    /// Falls back to the log when there is no message box, so a purchase or refusal still leaves a
    /// trace.
    /// </summary>
    private static void Say(string message)
    {
        var box = ScreenMessage.Instance;
        if (box == null)
        {
            Log.Info(message);
            return;
        }
        box.ShowMessage(message);
    }
}
