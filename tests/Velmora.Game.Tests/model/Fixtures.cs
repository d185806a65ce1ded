/*
 * Builds sample game records that the wire tests serialize and compare, returning new objects on
 * each call so a test may change its copy. The builders nest: Athlete uses Attributes and Item,
 * Attributes uses Result, Loadout uses Athlete and Kit, and Wrapper uses Result. Values mostly
 * differ from the defaults so that a field lost on the way shows up in a comparison.
 */
namespace Velmora.Game.Tests.model;

/// <summary>Records with every field set to something other than its default.</summary>
internal static class Fixtures
{
    public static InventoryItem Item(int index, string name = "Sleeve") => new()
    {
        itemIndex = index,
        itemName = name,
        RightSide = true,
        colourName = "Red",
        colourIndex = 4,
        itemType = ItemType.AthleteGear,
        stats = new InventoryItem.ItemStats
        {
            Durability = 0.5f,
            values = [new() { value = 5, statsType = StatsType.percentage, attributeType = Game.Attributes.AttributeType.Speed }],
        },
    };

    /// <summary>
    /// The first split mark equals its result and the second is the difference, 21.0 - 10.9 = 10.1.
    /// Name holds a non-ASCII letter, so its byte count differs from its length.
    /// </summary>
    public static Game.Result Result() => new()
    {
        discipline = Discipline._4x100m,
        gender = Gender.Mixed,
        Name = "Team Ümit",
        Mark = 41.23f,
        Position = 2,
        isPlayer = true,
        ID = 77,
        resultType = ResultType.q,
        ReactionTime = 0.171f,
        MaxSpeed = 10.9f,
        Splits =
        [
            new() { splitName = "Ada", splitResult = 10.9f, splitMark = 10.9f, splitRank = 1 },
            new() { splitName = "Bea", splitResult = 21.0f, splitMark = 10.1f, splitRank = 3 },
        ],
    };

    public static Game.Attributes Attributes() => new()
    {
        Level = 2,
        Speed = 120,
        Stamina = 33,
        Acceleration = 80,
        Strength = 4,
        Force = 5,
        Jump = 6,
        Upgrades = 17,
        Energy = 90,
        Fitness = 0.75f,
        EventHistory =
        [
            new() { Discipline = Discipline._100m, gender = Gender.Men, result = 10.4f, resultData = Result() },
            new() { Discipline = Discipline._4x400m, gender = Gender.Mixed, result = 200.1f },
        ],
    };

    public static AthleteData Athlete(int id, string first) => new()
    {
        ID = id,
        CompetitionNumber = 314,
        FirstName = first,
        LastName = "Okonkwo-Łęcka",
        attributes = Attributes(),
        appearanceData = new AppearanceData { Body_JSON = "{\"Hair\":3,\"Height\":1.02}" },
        gender = Gender.Women,
        ContenderChance = 0.93f,
        Inventory = [Item(1), Item(3, "Band")],
        OnlinePersonalBests = [new() { discipline = Discipline._200m, gender = Gender.Women, result = Result() }],
        OfflinePersonalBests = [new() { discipline = Discipline._100m, gender = Gender.Women, result = Result() }],
    };

    public static GearData Kit()
    {
        var kit = new GearData { Inventory = [Item(0, "Pack")] };
        // The array holds references to the kit's own slot objects, so writing through it fills
        // the kit. Its order gives the expected values: Shoes is at 3 and becomes Gear3, Colour3
        // and index 13.
        var slots = new[] { kit.Top, kit.Bottom, kit.Overall, kit.Shoes, kit.Socks, kit.ArmSleeve, kit.LegSleeve, kit.Gloves, kit.EyeWear };
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i].Name = "Gear" + i;
            slots[i].Colour = "Colour" + i;
            slots[i].index = i + 10;
        }
        return kit;
    }

    /// <summary>
    /// The null in the middle is an empty place; a reader that skipped it would shift Cleo from 2
    /// to 1.
    /// </summary>
    public static AthleteLoadout Loadout() => new()
    {
        loadout = [Athlete(1, "Ada"), null, Athlete(3, "Cleo")],
        teamGear = Kit(),
    };

    /// <summary>
    /// The extra 1234 ticks, 123.4 microseconds, expose a date format that drops anything below a
    /// millisecond.
    /// </summary>
    public static ResultWrapper Wrapper() => new()
    {
        dateTimeRecorded = new DateTime(2026, 12, 24, 18, 30, 5, DateTimeKind.Utc).AddTicks(1234),
        referenceID = "ref-42",
        result = Result(),
    };
}
