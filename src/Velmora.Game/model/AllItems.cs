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
