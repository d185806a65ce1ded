/*
 * Loads item catalogues from a content folder and checks what survives: the shipped files, a small
 * folder with deliberate mistakes, and a folder without a catalogue. The tests go through Load,
 * which returns the catalogue together with the lines logged meanwhile, so a problem is judged
 * both by the data left and by the complaints made.
 */
using Velmora.Engine;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.model;

public sealed class ItemContentTests
{
    private static (AllItems catalogue, List<string> log) Load(string root)
    {
        var log = new List<string>();
        // Capture compares against the thread that called Load, so this relies on AllItems.Load
        // logging from that same thread; lines logged from another are dropped.
        int thread = Environment.CurrentManagedThreadId;
        void Capture(string engine, LogLevel level, string line)
        {
            // The sink is shared by tests running in parallel: keep only this test's lines.
            if (Environment.CurrentManagedThreadId == thread)
            {
                log.Add(line);
            }
        }
        LogSink.Line += Capture;
        try
        {
            using var entered = new GameEngine().Enter();
            return (AllItems.Load(new GameContent(root)), log);
        }
        finally
        {
            // Runs on failure too; without it the static event would keep calling this Capture
            // during later tests.
            LogSink.Line -= Capture;
        }
    }

    [Fact]
    public void The_shipped_catalogue_loads_without_errors_and_every_tile_sells_a_catalogue_item_at_a_sane_price()
    {
        var (catalogue, log) = Load(Path.Combine(AppContext.BaseDirectory, GameContent.FolderName));
        Assert.Empty(log);
        Assert.All(catalogue.items, i => Assert.Equal(ItemType.AthleteGear, i.itemType));
        Assert.NotNull(catalogue.FindFirstAthleteGear(GearType.Shoes));
        Assert.All(AllItems.StoreGroups.Take(3), g => Assert.Contains(catalogue.storeTiles, t => t.group == g));
        Assert.All(catalogue.storeTiles, t => Assert.InRange(t.price, 1, PlayerData.MaxCurrency));
        Assert.All(catalogue.teamGears, p => Assert.True(p.maleGear.Count > 0 && p.femaleGear.Count > 0, p.ItemName));
        Assert.All(catalogue.teamGears.SelectMany(p => p.maleGear.Concat(p.femaleGear)), g => Assert.Contains(g, catalogue.items));
        // Equal counts before and after Distinct mean that no two materials share a name.
        Assert.Equal(catalogue.generalMaterials.Count, catalogue.generalMaterials.Select(m => m.name).Distinct().Count());
        Assert.Equal(catalogue.trackColours.Count, catalogue.trackColours.Select(m => m.name).Distinct().Count());
        Assert.Contains(catalogue.items, i => i.gender == Gender.Women);
    }

    [Fact]
    public void Bad_prices_and_unknown_items_are_left_out_with_a_logged_line_and_a_missing_gear_keeps_its_index()
    {
        using var temp = new TempDataFolder();
        Directory.CreateDirectory(temp.File("Athlete Gear"));
        File.WriteAllText(temp.File("Athlete Gear/A.json"), "{\"ItemName\":\"A\",\"DisplayName\":\"Alpha\",\"gearType\":5}");
        File.WriteAllText(temp.File("Athlete Gear/B.json"), "{\"ItemName\":\"B\",\"DisplayName\":\"Beta\",\"gearType\":1}");
        // Five entries should be complained about: the item Gone, the prices -5 and 99999999, the
        // tile selling Gone and the tile in group Nowhere. Only the last tile, B at 250, remains.
        File.WriteAllText(temp.File("ItemCatalogue.json"), """
            {"items":["A","Gone","B"],"store":[
              {"group":"Clothing","item":"A","price":-5},
              {"group":"Clothing","item":"B","price":99999999},
              {"group":"Clothing","item":"Gone","price":100},
              {"group":"Nowhere","item":"A","price":100},
              {"group":"Clothing","item":"B","price":250}]}
            """);
        var (catalogue, log) = Load(temp.Path);
        // An InventoryItem finds its entry by position, so Gone keeps slot 1 as a placeholder of
        // type None. Dropping it would move B from 2 to 1 and make existing indexes point at other
        // items.
        Assert.Equal(new[] { "A", "Gone", "B" }, catalogue.items.Select(i => i.ItemName));
        Assert.Equal(ItemType.None, catalogue.items[1].itemType);
        Assert.Null(catalogue.EntryOf(new InventoryItem { itemType = ItemType.AthleteGear, itemIndex = 1 }));
        Assert.Same(catalogue.items[2], catalogue.EntryOf(new InventoryItem { itemType = ItemType.AthleteGear, itemIndex = 2 }));
        var tile = Assert.Single(catalogue.storeTiles);
        Assert.Equal(("B", 250), (tile.item.ItemName, tile.price));
        Assert.Equal(5, log.Count);
        Assert.Contains(log, l => l.Contains("price -5"));
        Assert.Contains(log, l => l.Contains("price 99999999"));
    }

    [Fact]
    public void Without_a_catalogue_document_the_starting_catalogue_is_used()
    {
        using var temp = new TempDataFolder();
        var (catalogue, log) = Load(temp.Path);
        // Nothing was written to the folder here, so these items come from the fallback in
        // AllItems.Load.
        Assert.NotEmpty(catalogue.items);
        Assert.Contains(log, l => l.StartsWith("No item catalogue", StringComparison.Ordinal));
    }
}
