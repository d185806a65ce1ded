/*
 * Exercises buying kit and wearing it by tapping the front end's own buttons in a FrontEndWorld,
 * then checking labels, the message box, the live player data and, in places, the saved profile
 * text. Each test builds a world of its own, so nothing carries over between tests. OpenTile leads
 * from the menu to one item's buy screen, while Give and Owned bypass the store and put items
 * straight into the team inventory. Index reads the AllItems singleton, so it is called only once
 * a world exists. Screens are left in the reverse order of opening, with any message dismissed
 * first.
 */
namespace Velmora.Game.Tests.frontend;

public sealed class StoreTests
{
    /// <summary>
    /// Expects to start on the main menu and ends on the buy screen with the shelves hidden. Single
    /// makes the lookup throw if the name matches no tile or more than one.
    /// </summary>
    private static ItemDisplay OpenTile(FrontEndWorld w, string itemName)
    {
        w.Tap(w.Menu.storeButton);
        var store = Store.Instance!;
        var (tile, button) = store.tiles.Single(x => x.tile.item.ItemName == itemName);
        w.Tap(store.groupButtons[tile.group]);
        // A group may spread over several pages, so this turns them until the tile's button shows.
        // The page count bounds the loop, so a tile that never appears cannot keep it running
        // forever.
        for (int i = 0; i < store.PageCount(tile.group) && !button.VisibleInHierarchy; i++)
        {
            w.Tap(store.nextButton);
        }
        w.Tap(button);
        Assert.True(store.buyScreen.isShown);
        Assert.False(store.shelves.VisibleInHierarchy);
        return store.buyScreen;
    }

    /// <summary>
    /// FindIndex gives -1 for an unknown name instead of throwing, so a misspelt name yields an
    /// index outside the catalogue.
    /// </summary>
    private static int Index(string itemName) => AllItems.Instance!.items.FindIndex(i => i.ItemName == itemName);

    /// <summary>
    /// Changes the live inventory and saves it, so memory and profile agree. Call it before opening
    /// the inventory screen, as the tests here do, so that the tiles are built from the new items.
    /// </summary>
    private static void Give(FrontEndWorld w, params InventoryItem[] items)
    {
        w.Data.playerData.Inventory.AddRange(items);
        w.Data.Save();
    }

    /// <summary>
    /// Only builds the item; it belongs to nobody until Give adds it. Each call returns a separate
    /// instance.
    /// </summary>
    private static InventoryItem Owned(string itemName, int colour = 0) => new() { itemType = ItemType.AthleteGear, itemIndex = Index(itemName), colourIndex = colour };

    /// <summary>
    /// The quantity starts at 1, so two presses of the more button make 3 pieces: 3 x 400 = 1200
    /// coins, and 2000 - 1200 leaves 800. One press on the colour button moves from colour 0 to
    /// colour 1.
    /// </summary>
    [Fact]
    public void Buying_three_pieces_adds_three_equal_items_takes_the_coins_and_says_what_was_bought()
    {
        using var w = new FrontEndWorld();
        w.Data.playerData.Currency = 2000;
        var buy = OpenTile(w, "HeadBand");
        Assert.Equal("Head Band", buy.nameText.Text);
        Assert.Equal("400 coins", buy.priceLabel.Text);
        w.Tap(buy.nextColourButton);
        w.Tap(buy.moreButton);
        w.Tap(buy.moreButton);
        Assert.Equal("1200 coins", buy.priceLabel.Text);
        w.Tap(buy.buyButton);

        Assert.Equal(800, w.Data.playerData.Currency);
        var items = w.Data.playerData.Inventory;
        Assert.Equal(3, items.Count);
        // A purchase of three is stored as three entries, not one entry with a count, and all must
        // carry the chosen colour.
        Assert.All(items, i => Assert.Equal((ItemType.AthleteGear, Index("HeadBand"), 1, "", ""), (i.itemType, i.itemIndex, i.colourIndex, i.itemName, i.colourName)));
        Assert.Equal("You purchased Head Band(3) ", w.Box.Message);
        Assert.Equal("800", w.Shop.coinsText.Text);
        // The test never calls Save itself, so finding the new balance here shows that the
        // purchase wrote the profile.
        Assert.Contains("\"_currency\":800", w.SavedProfile());
    }

    /// <summary>
    /// Five pieces cost 5 x 400 = 2000 coins, 50 more than the 1950 held. One piece fewer costs
    /// 1600, which leaves 350.
    /// </summary>
    [Fact]
    public void Too_few_coins_says_how_many_more_and_changes_nothing_and_the_next_press_is_taken()
    {
        using var w = new FrontEndWorld();
        w.Data.playerData.Currency = 1950;
        var buy = OpenTile(w, "HeadBand");
        for (int i = 0; i < 4; i++)
        {
            w.Tap(buy.moreButton);
        }
        w.Tap(buy.buyButton);
        Assert.Equal("Not enough coins, you need 50more to purchase.", w.Box.Message);
        Assert.Equal(1950, w.Data.playerData.Currency);
        Assert.Empty(w.Data.playerData.Inventory);

        // The refusal must leave the buy screen usable with its quantity intact: one press of the
        // less button goes from 5 to 4, the number bought below.
        w.Tap(w.Box.OkButton);
        w.Tap(buy.lessButton);
        w.Tap(buy.buyButton);
        Assert.Equal(350, w.Data.playerData.Currency);
        Assert.Equal(4, w.Data.playerData.Inventory.Count);
    }

    /// <summary>
    /// Presses start from a quantity of 1, and zero can be reached only from above. For example,
    /// -1, -1, 1 runs 1 to 0, 0 to 10, then 10 to 1, skipping zero on the way up. At 1000 coins a
    /// piece, zero pieces read as "0 coins".
    /// </summary>
    [Theory]
    [InlineData(new[] { -1 }, 0)]
    [InlineData(new[] { -1, -1 }, 10)]
    [InlineData(new[] { -1, -1, 1 }, 1)]
    [InlineData(new[] { 1, 1, 1 }, 4)]
    public void Quantity_wraps_from_zero_to_ten_and_from_ten_to_one(int[] presses, int expected)
    {
        using var w = new FrontEndWorld();
        var buy = OpenTile(w, "RaceShorts");
        foreach (var p in presses)
        {
            w.Tap(p < 0 ? buy.lessButton : buy.moreButton);
        }
        Assert.Equal(expected, buy.quantity);
        Assert.Equal((expected * 1000).ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins", buy.priceLabel.Text);
    }

    /// <summary>
    /// With one place left, two pieces would pass the limit by one. The purchase is refused whole:
    /// the count stays at the limit less one, so the single piece that would fit is not added
    /// either.
    /// </summary>
    [Fact]
    public void A_full_team_inventory_refuses_the_purchase()
    {
        using var w = new FrontEndWorld();
        Give(w, Enumerable.Range(0, ItemDisplay.InventoryLimit - 1).Select(_ => Owned("HeadBand")).ToArray());
        int coins = w.Data.playerData.Currency;
        var buy = OpenTile(w, "HeadBand");
        w.Tap(buy.moreButton);
        w.Tap(buy.buyButton);
        Assert.StartsWith("Your team inventory is full", w.Box.Message);
        Assert.Equal((coins, ItemDisplay.InventoryLimit - 1), (w.Data.playerData.Currency, w.Data.playerData.Inventory.Count));
    }

    /// <summary>
    /// Team gear belongs to the whole team, so one tap moves it without asking for an athlete, even
    /// though Ann is there to be chosen. Assert.Same checks that the very same object travels to
    /// the team gear and back, not a copy of it.
    /// </summary>
    [Fact]
    public void A_team_kit_chosen_in_the_team_inventory_goes_on_the_team_at_once_and_comes_off_again()
    {
        using var w = new FrontEndWorld();
        w.AddAthlete("Ann", Gender.Women);
        var buy = OpenTile(w, "EmberKit");
        w.Tap(buy.buyButton);
        var pack = Assert.Single(w.Data.playerData.Inventory);
        Assert.Equal((ItemType.TeamGear, 1), (pack.itemType, pack.itemIndex));

        // Unwinds one layer at a time, from message to buy screen to store, because the team
        // button is on the menu underneath.
        w.Tap(w.Box.OkButton);
        w.Tap(buy.backButton);
        w.Tap(w.Shop.backButton);
        w.Tap(w.Menu.teamButton);
        w.Tap(w.Team.inventoryButton);
        var tile = Assert.Single(w.Team.teamInventory.tiles);
        w.Tap(tile.button);
        Assert.Equal("Item added to Team Gear", w.Box.Message);
        Assert.False(w.Team.teamInventory.athleteChoice.Visible);
        Assert.Empty(w.Data.playerData.Inventory);
        Assert.Same(pack, Assert.Single(w.Data.playerData.teamGear.Inventory));
        Assert.Contains("\"Inventory\":[{\"itemIndex\":1", w.SavedProfile());

        w.Tap(w.Box.OkButton);
        w.Tap(w.Team.teamInventory.backButton);
        w.Tap(w.Team.teamKitButton);
        w.Tap(w.Team.teamCustomizer.teamGearButton);
        w.Tap(Assert.Single(w.Team.wornItems.tiles).button);
        Assert.Empty(w.Data.playerData.teamGear.Inventory);
        Assert.Same(pack, Assert.Single(w.Data.playerData.Inventory));
    }

    /// <summary>
    /// The current event always starts as a men's event, so only the first row expects its gender
    /// to change. The offered names are compared in order, which is the order the athletes joined
    /// the team.
    /// </summary>
    [Theory]
    [InlineData("RacingCropTop", new[] { "Ann Test", "Bea Test" }, Discipline._100m, Gender.Women)] // the chosen event takes the item's gender
    [InlineData("RacingCropTop", new[] { "Ann Test", "Bea Test" }, Discipline._110mH, Gender.Men)] // no women's 110 m hurdles: the event stays
    [InlineData("HeadBand", new[] { "Ann Test", "Max Test", "Bea Test" }, Discipline._100m, Gender.Men)] // an item for anyone leaves it alone
    public void An_item_is_offered_to_the_athletes_of_its_gender_and_a_unisex_item_to_everyone(string itemName, string[] offered, Discipline chosen, Gender eventGender)
    {
        using var w = new FrontEndWorld();
        w.Manager.Event = new _Event(Gender.Men, chosen);
        w.AddAthlete("Ann", Gender.Women);
        w.AddAthlete("Max", Gender.Men);
        w.AddAthlete("Bea", Gender.Women);
        Give(w, Owned(itemName));
        w.Tap(w.Menu.teamButton);
        w.Tap(w.Team.inventoryButton);
        w.Tap(Assert.Single(w.Team.teamInventory.tiles).button);
        Assert.True(w.Team.teamInventory.athleteChoice.VisibleInHierarchy);
        Assert.Equal(offered, w.Team.teamInventory.athleteButtons.Children.OfType<Engine.UI.UiButton>().Select(b => b.Text));
        Assert.Equal(new _Event(eventGender, chosen), w.Manager.Event);
    }

    /// <summary>
    /// Follows two items from the team to Ann and one of them back, checking after each step that
    /// the open screen has caught up with the data.
    /// </summary>
    [Fact]
    public void Wearing_and_taking_off_moves_the_item_between_team_and_athlete_and_keeps_the_rest_on_screen()
    {
        using var w = new FrontEndWorld();
        var ann = w.AddAthlete("Ann", Gender.Women);
        Give(w, Owned("HeadBand", colour: 2), Owned("RaceShades"));
        w.Tap(w.Menu.teamButton);
        w.Tap(w.Team.inventoryButton);
        foreach (var name in new[] { "HeadBand", "RaceShades" })
        {
            // The tiles are looked up afresh on each pass, since wearing an item takes its tile
            // away.
            w.Tap(w.Team.teamInventory.tiles.First(t => t.item.itemIndex == Index(name)).button);
            w.Tap(w.Team.teamInventory.athleteButtons.Children.OfType<Engine.UI.UiButton>().Single());
        }
        Assert.Empty(w.Data.playerData.Inventory);
        Assert.Equal(new[] { Index("HeadBand"), Index("RaceShades") }, ann.Inventory.Select(i => i.itemIndex));
        Assert.Empty(w.Team.teamInventory.tiles);
        Assert.True(w.Team.teamInventory.emptyText.VisibleInHierarchy);

        // Through the athlete's own screen: take the band off.
        w.Tap(w.Team.teamInventory.backButton);
        w.Tap(w.Team.athletePages.athletePanels.First(p => p.visible && p.athleteData == ann).card);
        Assert.Equal("Wears: Head Band (Red), Race Shades", w.Team.athleteDisplay.wornText.Text);
        w.Tap(w.Team.athleteDisplay.itemsButton);
        var worn = w.Team.wornItems;
        Assert.Equal(2, worn.tiles.Count);
        w.Tap(worn.tiles.First(t => t.item.itemIndex == Index("HeadBand")).button);
        // The list is read without leaving the screen, so removing one item has to refresh it in
        // place.
        Assert.Equal(new[] { Index("RaceShades") }, worn.tiles.Select(t => t.item.itemIndex));
        Assert.Equal(new[] { Index("HeadBand") }, w.Data.playerData.Inventory.Select(i => i.itemIndex));
        // Colour 2 must survive both moves; a band rebuilt from its index alone would come back in
        // colour 0.
        Assert.Equal(2, w.Data.playerData.Inventory[0].colourIndex);
        w.Tap(worn.backButton);
        Assert.True(w.Team.athleteDisplay.isShown);
        Assert.Equal("Wears: Race Shades", w.Team.athleteDisplay.wornText.Text);
        Assert.Contains("\"Athletes\":[{", w.SavedProfile());
    }

    /// <summary>
    /// One index lies past the end and one below zero, with a valid item between them, so a bad
    /// entry must not stop the ones after it. Each bad item logs one line, and all three stay
    /// owned.
    /// </summary>
    [Fact]
    public void An_owned_item_outside_the_catalogue_is_skipped_with_a_logged_line_and_kept_in_the_profile()
    {
        using var w = new FrontEndWorld();
        Give(w, new InventoryItem { itemType = ItemType.AthleteGear, itemIndex = 999 }, Owned("HeadBand"), new InventoryItem { itemType = ItemType.TeamGear, itemIndex = -3 });
        w.Tap(w.Menu.teamButton);
        w.Tap(w.Team.inventoryButton);
        Assert.Equal(new[] { Index("HeadBand") }, w.Team.teamInventory.tiles.Select(t => t.item.itemIndex));
        Assert.Equal(2, w.LogLines.Count(l => l.Contains("is not in the catalogue; skipped")));
        Assert.Equal(3, w.Data.playerData.Inventory.Count);
    }

    [Fact]
    public void A_wearer_deleted_while_the_choice_is_open_gets_nothing_and_the_item_stays()
    {
        using var w = new FrontEndWorld();
        var ann = w.AddAthlete("Ann", Gender.Women);
        Give(w, Owned("HeadBand"));
        w.Tap(w.Menu.teamButton);
        w.Tap(w.Team.inventoryButton);
        w.Tap(Assert.Single(w.Team.teamInventory.tiles).button);
        // Removes Ann behind the open screen's back, so her button is still there to tap. The
        // handler has to check the team again at that moment, before it moves the item.
        w.Data.playerData.Athletes.Remove(ann);
        w.Tap(w.Team.teamInventory.athleteButtons.Children.OfType<Engine.UI.UiButton>().Single());
        Assert.Equal("That athlete is no longer in your team", w.Box.Message);
        Assert.Single(w.Data.playerData.Inventory);
        Assert.Empty(ann.Inventory);
    }
}
