/*
 * Builds the densely filled player profile that tests save, load and compare. Fill writes into the
 * profile it is handed and returns that same object, while FullProfile starts from a new one. Race
 * supplies the Result nested in the history entries and personal bests, where just the mark and
 * the result type vary.
 */
namespace Velmora.Game.Tests.profile;

/// <summary>A profile with a value other than the default in every stored field.</summary>
internal static class ProfileFixtures
{
    public static PlayerData FullProfile() => Fill(new PlayerData());

    /// <summary>
    /// Works in place, so a test can fill the profile a running DataManager already holds. The
    /// lists are appended to and not cleared: filling the same profile twice would leave two
    /// athletes with ID 9.
    /// </summary>
    public static PlayerData Fill(PlayerData p)
    {
        p._currency = 123456;
        p.Diamonds = 7;
        // Matches the ID of the athlete added below. Loading raises this number when an athlete
        // has a higher ID, so a smaller value here would make the reloaded profile differ from the
        // saved one.
        p.lastAthleteID = 9;
        p.AthleteIdsHaveBeenSet = true;
        p.TransferedOldData = true;
        // The names carry a letter that takes two bytes in UTF-8 and a quotation mark, so a round
        // trip also covers text encoding and JSON escaping.
        p.Athletes.Add(new AthleteData
        {
            ID = 9,
            CompetitionNumber = 101,
            FirstName = "Zoë",
            LastName = "O\"Brien",
            attributes = new Attributes
            {
                Level = 3,
                Speed = 11,
                Stamina = 12,
                Acceleration = 13,
                Strength = 14,
                Force = 15,
                Jump = 16,
                Upgrades = 17,
                Energy = 18,
                Fitness = 0.1f,
                EventHistory =
                [
                    new EventHistoryRecord { Discipline = Discipline._200m, gender = Gender.Women, result = 22.5f, resultData = Race(22.5f, ResultType.AB) },
                    new EventHistoryRecord { Discipline = Discipline._400m, gender = Gender.Women, result = Result.TrackBadMark, resultData = Race(Result.TrackBadMark, ResultType.DNF) },
                ],
            },
            appearanceData = new AppearanceData { Body_JSON = "{\"fat\":0.25}" },
            gender = Gender.Women,
            ContenderChance = 0.5f,
            Inventory =
            [
                new InventoryItem
                {
                    itemIndex = 4,
                    itemName = "Sleeve",
                    RightSide = true,
                    colourName = "Blue",
                    colourIndex = 2,
                    itemType = ItemType.AthleteGear,
                    stats = new InventoryItem.ItemStats
                    {
                        Durability = 0.75f,
                        values = [new InventoryItem.ItemStats.ItemStatsValue { value = 1.5f, statsType = StatsType.percentage, attributeType = Attributes.AttributeType.Jump }],
                    },
                },
            ],
            OnlinePersonalBests = [new PersonalBest_Data { discipline = Discipline._100m, gender = Gender.Women, result = Race(11.25f, ResultType.PB) }],
            OfflinePersonalBests = [new PersonalBest_Data { discipline = Discipline._200m, gender = Gender.Women, result = Race(22.5f, ResultType.AB) }],
        });
        p.Inventory.Add(new InventoryItem { itemIndex = 1, itemType = ItemType.TeamGear });
        p.teamGear.Top = new GearData.GearDataMetaData { Name = "Vest", Colour = "Red", index = 1 };
        p.teamGear.EyeWear = new GearData.GearDataMetaData { Name = "Shades", Colour = "Black", index = 8 };
        p.teamGear.Inventory.Add(new InventoryItem { itemIndex = 2, itemType = ItemType.TeamGear, colourName = "Gold" });
        // The online and offline lists get different entries, so a mix-up between them shows when
        // profiles are compared.
        p.OnlinePersonalBests.Add(new PersonalBest_Data { discipline = Discipline._4x100m, gender = Gender.Mixed, result = Race(40.5f, ResultType.regular) });
        p.OfflinePersonalBests.Add(new PersonalBest_Data { discipline = Discipline._100m, gender = Gender.Men, result = Race(9.58f, ResultType.PB) });
        p.Online_Scores.Add(new PB_Data { discipline = Discipline._800m, gender = Gender.Men, result = 10.5f });
        p.Offline_Scores.Add(new PB_Data { discipline = Discipline._110mH, gender = Gender.Men, result = 13.1f });
        return p;
    }

    /// <summary>
    /// Fields other than the mark and the type are fixed, so the nested discipline stays _200m and
    /// the gender Women even when the enclosing best is for another event, such as the mixed 4x100m
    /// entry with mark 40.5. A test must not expect the inner and outer disciplines to agree.
    /// </summary>
    private static Result Race(float mark, ResultType type) => new()
    {
        discipline = Discipline._200m,
        gender = Gender.Women,
        Name = "Zoë O\"Brien",
        Mark = mark,
        Position = 2,
        isPlayer = true,
        ID = 5,
        resultType = type,
        ReactionTime = 0.183f,
        MaxSpeed = 10.1f,
        Splits = [new Result.SplitData { splitName = "100m", splitResult = 11.3f, splitMark = 11.3f, splitRank = 1f }],
    };

    /// <summary>Every record type the game data file holds.</summary>
    public static readonly Type[] StoredRecordTypes =
    [
        typeof(PlayerData), typeof(AthleteData), typeof(Attributes), typeof(EventHistoryRecord), typeof(AppearanceData),
        typeof(Result), typeof(Result.SplitData), typeof(InventoryItem), typeof(InventoryItem.ItemStats),
        typeof(InventoryItem.ItemStats.ItemStatsValue), typeof(GearData), typeof(GearData.GearDataMetaData),
        typeof(PersonalBest_Data), typeof(PB_Data),
    ];
}
