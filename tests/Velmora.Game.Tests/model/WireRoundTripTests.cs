/*
 * Sends records through Serialize and Deserialize and checks both what arrives and what is lost.
 * Wire.Bytes and Wire.Reader join the two halves, and the sent data comes mostly from Fixtures,
 * whose values differ from the defaults, so an unsent field is visible as a default on the other
 * side. Several tests read into an object that already holds data, since reading has to replace
 * old contents while some lists and nested records stay the same instances.
 */
namespace Velmora.Game.Tests.model;

public class WireRoundTripTests
{
    /// <summary>
    /// Compares fields that the message carries; whole results would differ because split rank,
    /// position and others are not sent.
    /// </summary>
    private static void AssertSameSentResult(Result sent, Result got)
    {
        Assert.Equal(PacketType.Result, got.packetType);
        Assert.Equal((sent.Name, sent.Mark, sent.ID, sent.resultType, sent.ReactionTime),
            (got.Name, got.Mark, got.ID, got.resultType, got.ReactionTime));
        Assert.Equal(
            sent.Splits.Select(s => (s.splitName, s.splitResult, s.splitMark)),
            got.Splits.Select(s => (s.splitName, s.splitResult, s.splitMark)));
    }

    [Fact]
    public void A_result_comes_back_without_its_event_position_player_flag_top_speed_or_split_ranks()
    {
        var sent = Fixtures.Result();
        var got = new Result();
        got.Deserialize(Wire.Reader(Wire.Bytes(w => sent.Serialize(w))));

        AssertSameSentResult(sent, got);
        // The sent discipline was _4x100m, yet the result reads _100m, so a received result's
        // discipline says nothing about the event that was run.
        Assert.Equal((Discipline._100m, Gender.none, 0, false, 0f), (got.discipline, got.gender, got.Position, got.isPlayer, got.MaxSpeed));
        Assert.All(got.Splits, s => Assert.Equal(0f, s.splitRank));
        Assert.NotSame(sent.Splits, got.Splits);
    }

    [Fact]
    public void Reading_a_result_replaces_the_splits_it_had()
    {
        var got = Fixtures.Result();
        // The target starts with the splits Ada and Bea and the message has none, so leftovers
        // would show.
        got.Deserialize(Wire.Reader(Wire.Bytes(w => new Result { Name = "Solo" }.Serialize(w))));
        Assert.Empty(got.Splits);
        Assert.Equal("Solo", got.Name);
    }

    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Unspecified)]
    public void A_leaderboard_entry_keeps_its_date_and_kind_and_reads_into_its_existing_result(DateTimeKind kind)
    {
        var sent = Fixtures.Wrapper();
        // Changes the kind and leaves the ticks alone, so the three cases send the same clock
        // time.
        sent.dateTimeRecorded = DateTime.SpecifyKind(sent.dateTimeRecorded, kind);
        var got = new ResultWrapper();
        var existing = got.result;
        got.Deserialize(Wire.Reader(Wire.Bytes(sent.Serialize)));

        Assert.Equal(sent.dateTimeRecorded, got.dateTimeRecorded);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own check.
        Assert.Equal(kind, got.dateTimeRecorded.Kind);
        Assert.Equal("ref-42", got.referenceID);
        Assert.Same(existing, got.result);
        AssertSameSentResult(sent.result, got.result);
    }

    [Fact]
    public void Attributes_come_back_without_jump_and_with_bare_history_records()
    {
        var sent = Fixtures.Attributes();
        var got = new Attributes { Jump = 50 };
        var history = got.EventHistory;
        // Hammer must be gone afterwards: reading empties this list and refills it in place, so
        // code holding the list sees the new history.
        history.Add(new EventHistoryRecord { Discipline = Discipline.Hammer });
        got.Deserialize(Wire.Reader(Wire.Bytes(sent.Serialize)));

        Assert.Equal(
            (sent.Level, sent.Speed, sent.Stamina, sent.Acceleration, sent.Strength, sent.Force, sent.Upgrades, sent.Energy, sent.Fitness),
            (got.Level, got.Speed, got.Stamina, got.Acceleration, got.Strength, got.Force, got.Upgrades, got.Energy, got.Fitness));
        Assert.Equal(0, got.Jump);
        Assert.Same(history, got.EventHistory);
        // A race travels as its discipline alone, so the sent genders and the times 10.4 and 200.1
        // are back at their defaults.
        Assert.Equal(
            [new EventHistoryRecord { Discipline = Discipline._100m }, new EventHistoryRecord { Discipline = Discipline._4x400m }],
            got.EventHistory);
    }

    [Fact]
    public void A_received_athlete_has_no_bib_contender_chance_or_personal_bests_whatever_the_sender_had()
    {
        var sent = Fixtures.Athlete(9, "Ada");
        var got = new AthleteData();
        got.Deserialize(Wire.Reader(Wire.Bytes(sent.Serialize)));

        Assert.Equal((9, "Ada", "Okonkwo-Łęcka", Gender.Women), (got.ID, got.FirstName, got.LastName, got.gender));
        Assert.Equal("Ada Okonkwo-Łęcka", got.FullName);
        Assert.Equal(sent.appearanceData.Body_JSON, got.appearanceData.Body_JSON);
        Assert.Equal(sent.attributes.Speed, got.attributes.Speed);
        Assert.Equal(2, got.attributes.EventHistory.Count);
        // The fixture had 314 and 0.93, so these zeros are the values of an athlete that was never
        // given them.
        Assert.Equal((0, 0f), (got.CompetitionNumber, got.ContenderChance));
        Assert.Empty(got.OnlinePersonalBests);
        Assert.Empty(got.OfflinePersonalBests);
        Assert.Equal(
            sent.Inventory.Select(i => (i.itemIndex, i.itemName, i.RightSide, i.colourName, i.itemType)),
            got.Inventory.Select(i => (i.itemIndex, i.itemName, i.RightSide, i.colourName, i.itemType)));
    }

    [Fact]
    public void An_item_comes_back_without_its_colour_index_or_stats()
    {
        var got = new InventoryItem();
        got.Deserialize(Wire.Reader(Wire.Bytes(Fixtures.Item(6).Serialize)));
        Assert.Equal((6, "Sleeve", true, "Red", ItemType.AthleteGear), (got.itemIndex, got.itemName, got.RightSide, got.colourName, got.itemType));
        // The fixture had colour index 4, one stat value and durability 0.5.
        Assert.Equal(0, got.colourIndex);
        Assert.Empty(got.stats.values);
        Assert.Equal(0f, got.stats.Durability);
    }

    [Fact]
    public void A_received_kit_gives_back_the_same_nine_slots_in_the_existing_slot_records_and_the_same_items()
    {
        var sent = Fixtures.Kit();
        var got = new GearData();
        var top = got.Top;
        var eyeWear = got.EyeWear;
        got.Deserialize(Wire.Reader(Wire.Bytes(sent.Serialize)));

        // Lists the slots in the order Fixtures.Kit fills them. They carry different names, Gear0
        // to Gear8, so two swapped slots would fail.
        static IEnumerable<(string, string, int)> Slots(GearData k) =>
            new[] { k.Top, k.Bottom, k.Overall, k.Shoes, k.Socks, k.ArmSleeve, k.LegSleeve, k.Gloves, k.EyeWear }
                .Select(s => (s.Name, s.Colour, s.index));
        Assert.Equal(Slots(sent), Slots(got));
        Assert.Same(top, got.Top);
        Assert.Same(eyeWear, got.EyeWear);
        Assert.Equal("Pack", Assert.Single(got.Inventory).itemName);
    }

    [Fact]
    public void A_loadout_replaces_its_athletes_sends_empty_slots_as_default_athletes_and_reads_into_its_kit()
    {
        var sent = Fixtures.Loadout();
        var got = new AthleteLoadout { loadout = [Fixtures.Athlete(50, "Old")] };
        var list = got.loadout;
        var kit = got.teamGear;
        got.Deserialize(Wire.Reader(Wire.Bytes(sent.Serialize)));

        // The list and the kit are refilled and not replaced, so references taken before the read
        // still see the current loadout.
        Assert.Same(list, got.loadout);
        Assert.Same(kit, got.teamGear);
        Assert.Equal(["Ada", "", "Cleo"], got.loadout.Select(a => a!.FirstName));
        var empty = got.loadout[1]!;
        // Null does not survive the trip: the empty place arrives as an athlete with ID 0, no
        // gender and 200 upgrades, and a receiver can recognise it only by such values.
        Assert.Equal((0, Gender.none, 200, 0), (empty.ID, empty.gender, empty.attributes.Upgrades, empty.Inventory.Count));
        Assert.Equal("Gear3", got.teamGear.Shoes.Name);
        Assert.Equal("Pack", Assert.Single(got.teamGear.Inventory).itemName);
    }

    [Fact]
    public void Missing_lists_and_records_are_written_as_empty_ones()
    {
        var athlete = new AthleteData { attributes = null!, appearanceData = null!, Inventory = null! };
        var loadout = new AthleteLoadout { loadout = [athlete], teamGear = new GearData { Inventory = null!, Socks = null! } };
        var got = new AthleteLoadout();
        got.Deserialize(Wire.Reader(Wire.Bytes(loadout.Serialize)));

        var back = Assert.Single(got.loadout)!;
        // The null attributes arrive as level 1 with 200 upgrades, not as zeros, so the writer
        // puts starting values in their place.
        Assert.Equal((1, 200), (back.attributes.Level, back.attributes.Upgrades));
        Assert.Equal("", back.appearanceData.Body_JSON);
        Assert.Empty(back.Inventory);
        Assert.Equal("", got.teamGear.Socks.Name);
    }
}
