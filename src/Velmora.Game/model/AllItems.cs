using Velmora.Engine;
namespace Velmora.Game;

/// <summary>
/// The item catalogue: items, team-gear packs, athlete gear, the colour palette and the track
/// colours. Owned items refer to it by index. One catalogue per running engine.
/// </summary>
public class AllItems
{
    /// <summary>Owned items of any type but TeamGear refer to entries of this list by index.</summary>
    public List<Item> items = new();

    /// <summary>Owned TeamGear items refer to entries of this list by index.</summary>
    public List<TeamGearPack> teamGears = new();

    /// <summary>Every athlete gear of the game's content.</summary>
    public List<AthleteGear> AllAthleteGears = new();

    /// <summary>The colour palette: a colour index is an index here, a colour name a material's name.</summary>
    public List<ItemMaterial> generalMaterials = new();
    public List<ItemMaterial> trackColours = new();
    public Item? DefaultMaleTop;
    public Item? DefaultMaleBottom;
    public Item? DefaultFemaleTop;
    public Item? DefaultFemaleBottom;

    /// <summary>What the store sells, in shelf order (content; empty for the starting catalogue).</summary>
    public List<StoreTile> storeTiles = new();

    /// <summary>The store's page groups, in the order the store shows them.</summary>
    public static readonly IReadOnlyList<string> StoreGroups = ["Accesories", "Clothing", "TeamGears", "Passes"];

    /// <summary>The content folder of every athlete gear, one document per gear.</summary>
    public const string AthleteGearFolder = "Athlete Gear";

    /// <summary>The catalogue document: item order, packs, palette, track colours, store tiles.</summary>
    public const string CatalogueDocument = "ItemCatalogue";

    public static AllItems? Instance
    {
        get => GameEngine.Current?.Single<AllItems>();
        set => GameEngine.Require.SetSingle(value);
    }

    /// <summary>The first athlete-gear entry of <see cref="items"/> of the given gear type, or null.</summary>
    public AthleteGear? FindFirstAthleteGear(GearType gearType)
    {
        foreach (var item in items)
        {
            if (item is AthleteGear gear && gear.gearType == gearType)
            {
                return gear;
            }
        }
        return null;
    }

    /// <summary>The catalogue entry an owned item refers to, or null when its index is outside the catalogue.</summary>
    public Item? EntryOf(InventoryItem owned)
    {
        ArgumentNullException.ThrowIfNull(owned);
        if (owned.itemType == ItemType.TeamGear)
        {
            return owned.itemIndex >= 0 && owned.itemIndex < teamGears.Count ? teamGears[owned.itemIndex] : null;
        }
        return owned.itemIndex >= 0 && owned.itemIndex < items.Count && items[owned.itemIndex].itemType != ItemType.None ? items[owned.itemIndex] : null;
    }

    /// <summary>The palette colour at <paramref name="index"/>, or the first one when it is outside the palette.</summary>
    public ItemMaterial? PaletteColour(int index) =>
        generalMaterials.Count == 0 ? null : generalMaterials[index >= 0 && index < generalMaterials.Count ? index : 0];

    /// <summary>
    /// The catalogue of the shipped content: every gear of "Athlete Gear", ordered and sold as
    /// "ItemCatalogue.json" says. A missing catalogue document gives the starting catalogue; a gear
    /// named in the order but missing keeps its place as an empty entry (owned items of it are
    /// skipped), so the indices of the others never move. Store tiles with an unknown item or a
    /// price outside 1 .. the coin ceiling are logged and left out.
    /// </summary>
    public static AllItems Load(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var doc = content.Load<ItemCatalogueData>(CatalogueDocument);
        if (doc == null)
        {
            Log.Error("No item catalogue in the content: the starting catalogue is used");
            return CreateStartingCatalogue();
        }
        var gears = new Dictionary<string, AthleteGear>(StringComparer.Ordinal);
        var catalogue = new AllItems();
        foreach (var gear in content.LoadAll<AthleteGear>(AthleteGearFolder))
        {
            if (gear.ItemName.Length == 0 || !gears.TryAdd(gear.ItemName, gear))
            {
                Log.Error("Athlete gear without a name or named twice: \"" + gear.ItemName + "\" left out");
                continue;
            }
            gear.itemType = ItemType.AthleteGear;
            catalogue.AllAthleteGears.Add(gear);
        }
        foreach (var name in doc.items)
        {
            if (gears.TryGetValue(name, out var gear))
            {
                catalogue.items.Add(gear);
            }
            else
            {
                Log.Error("Item catalogue names \"" + name + "\", which is not in \"" + AthleteGearFolder + "\": its place stays empty");
                catalogue.items.Add(new Item { ItemName = name, DisplayName = name, itemType = ItemType.None });
            }
        }
        foreach (var entry in doc.teamGears)
        {
            var pack = new TeamGearPack
            {
                ItemName = entry.ItemName,
                DisplayName = entry.DisplayName,
                itemType = ItemType.TeamGear,
                itemCategory = ItemCategory.TeamGear,
                gender = entry.gender,
                PrimaryDisplay = entry.PrimaryDisplay,
            };
            pack.maleGear.AddRange(entry.maleGear.Select(n => gears.GetValueOrDefault(n)).OfType<AthleteGear>());
            pack.femaleGear.AddRange(entry.femaleGear.Select(n => gears.GetValueOrDefault(n)).OfType<AthleteGear>());
            catalogue.teamGears.Add(pack);
        }
        catalogue.generalMaterials = doc.generalMaterials;
        catalogue.trackColours = doc.trackColours;
        catalogue.DefaultMaleTop = gears.GetValueOrDefault(doc.DefaultMaleTop);
        catalogue.DefaultMaleBottom = gears.GetValueOrDefault(doc.DefaultMaleBottom);
        catalogue.DefaultFemaleTop = gears.GetValueOrDefault(doc.DefaultFemaleTop);
        catalogue.DefaultFemaleBottom = gears.GetValueOrDefault(doc.DefaultFemaleBottom);
        foreach (var tile in doc.store)
        {
            Item? item = catalogue.items.Find(i => i.ItemName == tile.item && i.itemType != ItemType.None)
                ?? catalogue.teamGears.Find(p => p.ItemName == tile.item);
            if (item == null || !StoreGroups.Contains(tile.group))
            {
                Log.Error("Store tile \"" + tile.item + "\" in group \"" + tile.group + "\" sells nothing the catalogue has: left out");
                continue;
            }
            if (tile.price <= 0 || tile.price > PlayerData.MaxCurrency)
            {
                Log.Error("Store tile \"" + tile.item + "\" has the price " + tile.price + ", outside 1 .. " + PlayerData.MaxCurrency + ": left out");
                continue;
            }
            catalogue.storeTiles.Add(new StoreTile(tile.group, item, tile.price));
        }
        return catalogue;
    }

    /// <summary>
    /// The starting catalogue built into the game, used until shipped content replaces it: racing
    /// spikes, a club top and shorts, two accessories, one club kit pack, an eight-colour palette and
    /// four track colours.
    /// </summary>
    public static AllItems CreateStartingCatalogue()
    {
        var spikes = Gear("RacingSpikes", "Racing Spikes", GearType.Shoes, ItemCategory.IndividualGear, "Spikes");
        var top = Gear("ClubTop", "Club Top", GearType.Top, ItemCategory.IndividualGear, "Club Top");
        var shorts = Gear("ClubShorts", "Club Shorts", GearType.Bottom, ItemCategory.IndividualGear, "Club Shorts");
        var sleeve = Gear("ArmSleeve", "Arm Sleeve", GearType.ArmSleeve, ItemCategory.General, "Arm Sleeve");
        var headBand = Gear("HeadBand", "Head Band", GearType.HeadBand, ItemCategory.General, "Head Band");
        var catalogue = new AllItems
        {
            items = [spikes, top, shorts, sleeve, headBand],
            AllAthleteGears = [spikes, top, shorts, sleeve, headBand],
            teamGears =
            [
                new TeamGearPack
                {
                    ItemName = "ClubKit",
                    DisplayName = "Club Kit",
                    itemType = ItemType.TeamGear,
                    itemCategory = ItemCategory.TeamGear,
                    gender = Gender.Mixed,
                    maleGear = [top],
                    femaleGear = [top],
                },
            ],
            generalMaterials =
            [
                new ItemMaterial("White", 1f, 1f, 1f),
                new ItemMaterial("Black", 0.08f, 0.08f, 0.08f),
                new ItemMaterial("Red", 0.8f, 0.1f, 0.1f),
                new ItemMaterial("Blue", 0.1f, 0.25f, 0.8f),
                new ItemMaterial("Green", 0.1f, 0.6f, 0.2f),
                new ItemMaterial("Yellow", 0.95f, 0.85f, 0.1f),
                new ItemMaterial("Orange", 0.95f, 0.5f, 0.1f),
                new ItemMaterial("Purple", 0.5f, 0.2f, 0.7f),
            ],
            trackColours =
            [
                new ItemMaterial("Red", 0.72f, 0.22f, 0.16f),
                new ItemMaterial("Blue", 0.16f, 0.3f, 0.62f),
                new ItemMaterial("Green", 0.2f, 0.5f, 0.28f),
                new ItemMaterial("Grey", 0.45f, 0.45f, 0.47f),
            ],
            DefaultMaleTop = top,
            DefaultMaleBottom = shorts,
            DefaultFemaleTop = top,
            DefaultFemaleBottom = shorts,
        };
        return catalogue;
    }

    private static AthleteGear Gear(string key, string display, GearType type, ItemCategory category, string gearName) => new()
    {
        ItemName = key,
        DisplayName = display,
        itemType = ItemType.AthleteGear,
        itemCategory = category,
        gender = Gender.Mixed,
        gearType = type,
        GearName = gearName,
        colourOptions = type != GearType.Shoes,
    };
}
