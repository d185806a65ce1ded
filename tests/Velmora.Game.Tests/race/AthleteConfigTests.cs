/*
 * Tests how an athlete's attributes, discipline, gender, round and controller become the numbers a
 * race runs on: speed limits, stamina, lactic acid and the gain per tap. Building a HeadlessRace
 * configures its runners, and Configure hands back the one in lane 1; some tests then call
 * InitializeAthlete again after changing the catalogue or the remote scales. Bonuses from past
 * races and items go into fakeAttributes, a copy for the race, so the saved record must stay as it
 * was. Many expected values are sums of single bonuses, so a change to one bonus usually fails
 * several tests.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.race;

public class AthleteConfigTests
{
    /// <summary>
    /// The limits are sums of many float bonuses, so they are compared with a small tolerance.
    /// </summary>
    private const float Tol = 1e-4f;

    /// <summary>
    /// Builds a one-off race and returns its first runner after the race is disposed, so callers
    /// should only read the configured values. Player lane 0 leaves the runner to the computer, and
    /// without a record an untrained athlete is used.
    /// </summary>
    private static Athlete Configure(Discipline d, Gender g, bool isPlayer, AthleteData? record = null, RoundType round = RoundType.Heat)
    {
        using var race = HeadlessRace.Create(d, RaceOptions.StraightLane with { Gender = g, PlayerLane = isPlayer ? 1 : 0, Athletes = (_, _) => record ?? TestAthletes.Even(g), Configure = s => s.roundType = round });
        return race.Runner(1);
    }

    /// <summary>
    /// The final adds 0.07 to both limits and the semi-final 0.025, against 0.085 and 0.075 over
    /// 1500 m; a quarter-final adds nothing. Pace keeps the value from before the round bonus: 9.25
    /// in a 100 m final whose MaxLimit is 9.32.
    /// </summary>
    [Theory]
    // discipline, gender, player, round, MaxLimit, AccelBreak, plusAmount, Pace
    [InlineData(Discipline._100m, Gender.Men, true, RoundType.Heat, 9.25f, 5.45f, 1f, 9.25f)]
    [InlineData(Discipline._100m, Gender.Men, false, RoundType.Heat, 9.35f, 5.55f, 1f, 9.35f)]
    [InlineData(Discipline._100m, Gender.Men, true, RoundType.QuarterFinal, 9.25f, 5.45f, 1f, 9.25f)]
    [InlineData(Discipline._100m, Gender.Men, true, RoundType.Final, 9.32f, 5.52f, 1.015f, 9.25f)]
    [InlineData(Discipline._100m, Gender.Men, true, RoundType.SemiFinal, 9.275f, 5.475f, 1.01f, 9.25f)]
    [InlineData(Discipline._4x100m, Gender.Men, true, RoundType.Heat, 9.25f, 5.45f, 1f, 9.25f)]
    // the hurdles lose 1.4 on both limits; a computer hurdler also gains 0.15
    [InlineData(Discipline._110mH, Gender.Men, false, RoundType.Heat, 7.9f, 4.0f, 1f, 7.9f)]
    // 1500 m from nothing: base 10.2 / 6.2, stamina base -0.1, 800 m -0.8, 1500 m -0.4
    [InlineData(Discipline._1500m, Gender.Men, true, RoundType.Heat, 8.9f, 4.9f, 1f, 8.9f)]
    // stamina events get the larger round bonus
    [InlineData(Discipline._1500m, Gender.Men, true, RoundType.Final, 8.985f, 4.985f, 1.0175f, 8.9f)]
    [InlineData(Discipline._1500m, Gender.Men, true, RoundType.SemiFinal, 8.975f, 4.975f, 1.01f, 8.9f)]
    public void Untrained_athlete_limits_follow_discipline_controller_and_round(
        Discipline d, Gender g, bool isPlayer, RoundType round, float maxLimit, float accelBreak, float plusAmount, float pace)
    {
        var a = Configure(d, g, isPlayer, round: round);
        Assert.Equal(maxLimit, a.MaxLimit, Tol);
        Assert.Equal(accelBreak, a.AccelBreak, Tol);
        Assert.Equal(plusAmount, a.plusAmount, Tol);
        Assert.Equal(pace, a.Pace, Tol);
        // A configured athlete starts with full stamina.
        Assert.Equal(a.MaxStamina, a.Stamina);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_woman_in_the_sprint_relay_runs_a_quarter_slower_than_in_the_100m_and_a_man_does_not(bool isPlayer)
    {
        var woman100 = Configure(Discipline._100m, Gender.Women, isPlayer);
        var womanRelay = Configure(Discipline._4x100m, Gender.Women, isPlayer);
        var man100 = Configure(Discipline._100m, Gender.Men, isPlayer);
        var manRelay = Configure(Discipline._4x100m, Gender.Men, isPlayer);
        // In the relay a computer runner gains 0.15 on both limits, so a computer woman ends up
        // only 0.10 below her 100 m values, while a man gains the whole 0.15.
        float computerBonus = isPlayer ? 0f : 0.15f;

        Assert.Equal(woman100.MaxLimit - 0.25f + computerBonus, womanRelay.MaxLimit, Tol);
        Assert.Equal(woman100.AccelBreak - 0.25f + computerBonus, womanRelay.AccelBreak, Tol);
        Assert.Equal(man100.MaxLimit + computerBonus, manRelay.MaxLimit, Tol);
        Assert.Equal(man100.AccelBreak + computerBonus, manRelay.AccelBreak, Tol);
        // The computer's gain per tap is multiplied by 1.3 in the relay; the player's stays the
        // same.
        Assert.Equal(man100.plusAmount * (isPlayer ? 1f : 1.3f), manRelay.plusAmount, Tol);
    }

    [Fact]
    public void Trained_200m_man_gets_sprint_endurance_and_the_lactic_model_of_the_200m()
    {
        var a = Configure(Discipline._200m, Gender.Men, true, TestAthletes.Even(Gender.Men, 100));
        // 9.1 + 0.65 + 0.53, then +0.3, +0.5 (not a woman), -0.05 (player), +0.45, -0.1 (player), +0.2
        Assert.Equal(11.58f, a.MaxLimit, Tol);
        Assert.Equal(8.6f, a.AccelBreak, Tol);
        Assert.Equal(2.095f, a.plusAmount, Tol);
        Assert.Equal(520f, a.MaxStamina, Tol);
        Assert.Equal(1681.25f, a.MaxLaticAcid, Tol);
        Assert.Equal(0.2625f, a.LacticUsagePercentage, Tol);
        Assert.Equal(1.85f, a.lacticEffectiveness, Tol);
    }

    [Fact]
    public void Trained_computer_400m_woman_gets_the_stamina_event_base_with_half_the_lactic_share()
    {
        var a = Configure(Discipline._400m, Gender.Women, false, TestAthletes.Even(Gender.Women, 100));
        // With all attributes at 100 this is 0.5 to the power 0.35, about 0.785, so the stamina
        // expected below is 500 × 0.785 + 100, about 492.
        float staminaCurve = MathF.Pow(0.5f, 0.35f); // (Sta/200)^0.35
        Assert.Equal(2.5f * 200f * staminaCurve + 100f, a.MaxStamina, 1e-2f);
        Assert.Equal(a.MaxStamina, a.Stamina);
        // (500 + 1 × 100 × 1.125) × 2, then 10% × (100/200)² more
        Assert.Equal(1255.625f, a.MaxLaticAcid, 1e-2f);
        Assert.Equal(1.185f, a.lacticEffectiveness, Tol);
        Assert.Equal(10.285f, a.MaxLimit, Tol);
        Assert.Equal(6.185f, a.AccelBreak, Tol);
        // 100/170 is about 0.588, so the bracket is 2.088 and the gain per tap about 2.606.
        Assert.Equal((1f + 100f / 170f + 0.5f) * 1.2f + 0.1f, a.plusAmount, Tol);
    }

    [Fact]
    public void Long_jumper_takes_field_limits_one_lap_and_force_share()
    {
        var record = TestAthletes.Even(Gender.Men, 100);
        var a = Configure(Discipline.LongJump, Gender.Men, true, record);
        Assert.Equal(11.2f, a.MaxLimit, Tol);
        Assert.Equal(6.8f, a.AccelBreak, Tol);
        Assert.Equal(2.1f, a.plusAmount, Tol);
        Assert.Equal(1, a.Laps);
        // The record has 100 in every attribute, so this share of 0.1 belongs to a Force of 100.
        Assert.Equal(0.1f, a.ForcePercentage, Tol);
        Assert.True(a.FieldEvent);
    }

    /// <summary>
    /// The player's share is a base plus a part that grows with the attributes: 0.985 + 0.0075 =
    /// 0.9925 at 150 over 110 m, and 0.935 + 0.0025 = 0.9375 at 100 over 400 m. The computer rows
    /// expect 0.95 and 0.955.
    /// </summary>
    [Theory]
    [InlineData(Discipline._110mH, true, 150, 0.985f + 0.0075f * 1f)]
    [InlineData(Discipline._110mH, false, 150, 0.95f)]
    [InlineData(Discipline._400mH, true, 100, 0.935f + 0.02f * 0.125f)]
    [InlineData(Discipline._400mH, false, 200, 0.955f)]
    public void Hurdlers_keep_a_share_of_speed_over_each_hurdle(Discipline d, bool isPlayer, int all, float expected)
    {
        var a = Configure(d, Gender.Men, isPlayer, TestAthletes.Even(Gender.Men, all));
        Assert.Equal(expected, a.hurdleJumpSpeedPercentage, Tol);
    }

    [Fact]
    public void Both_runs_of_a_2x2x400m_runner_spend_the_same_stamina_share()
    {
        var a = Configure(Discipline._2x2x400m, Gender.Mixed, true, TestAthletes.Even(Gender.Men, 100));
        // The two legs have a value each, so both are checked: changing one alone would make the
        // runner tire differently in the second run.
        Assert.Equal(0.2f, a._2x2x400m_Leg_1_Stamina_Percentage_PerSecond, Tol);
        Assert.Equal(0.2f, a._2x2x400m_Leg_2_Stamina_Percentage_PerSecond, Tol);
    }

    /// <summary>
    /// There are three scales per gender. The 100 m scale also serves the 60 m, the short hurdles
    /// and the long jump; the 400 m scale its hurdles and relay; the 800 m scale the 1500 m and the
    /// 2x2x400 m.
    /// </summary>
    [Theory]
    [InlineData(Discipline._100m, "100m_Men_Scale")]
    [InlineData(Discipline._60m, "100m_Men_Scale")]
    [InlineData(Discipline._100mH, "100m_Women_Scale")]
    [InlineData(Discipline.LongJump, "100m_Women_Scale")]
    [InlineData(Discipline._400mH, "400m_Men_Scale")]
    [InlineData(Discipline._4x400m, "400m_Women_Scale")]
    [InlineData(Discipline._2x2x400m, "800m_Men_Scale")]
    [InlineData(Discipline._1500m, "800m_Women_Scale")]
    public void Each_discipline_reads_the_remote_scale_of_its_family_and_gender(Discipline d, string key)
    {
        // The gender is taken from the key, so a row cannot ask for one gender and expect the
        // scale of the other.
        var gender = key.Contains("Women", StringComparison.Ordinal) ? Gender.Women : Gender.Men;
        string[] keys = ["100m_Men_Scale", "100m_Women_Scale", "400m_Men_Scale", "400m_Women_Scale", "800m_Men_Scale", "800m_Women_Scale"];

        // This runner is configured while no scale is set, which makes it the measure for both
        // checks below.
        var plain = Configure(d, gender, true);

        using var others = HeadlessRace.Create(d, RaceOptions.StraightLane with { Gender = gender, Athletes = (_, _) => TestAthletes.Even(gender), Seed = 1 });
        var config = new GameObject("Config").AddComponent<GameConfig>();
        // The five other scales are raised first and must change nothing. That catches a
        // discipline that reads a neighbour's scale, which raising only the right one would not
        // show.
        foreach (var k in keys.Where(k => k != key))
        {
            Assert.True(config.SetValue(k, 1.1f));
        }
        // The scales are read while the athlete is being configured, so a new value takes effect
        // only after another InitializeAthlete.
        others.Runner(1).InitializeAthlete(TestAthletes.Even(gender), d, gender, 1);
        Assert.Equal(plain.MaxLimit, others.Runner(1).MaxLimit, Tol);

        config.SetValue(key, 1.1f);
        others.Runner(1).InitializeAthlete(TestAthletes.Even(gender), d, gender, 1);
        // A tenth more on a limit of about 9 is roughly 0.9, so half a unit is a clear sign that
        // the scale was used without fixing the exact formula.
        Assert.True(others.Runner(1).MaxLimit > plain.MaxLimit + 0.5f);
        Assert.True(others.Runner(1).AccelBreak > plain.AccelBreak + 0.3f);
    }

    [Fact]
    public void Scales_read_one_without_a_configuration_object()
    {
        // The scales are static but need an entered engine; with no GameConfig object in it they
        // read 1, so a race without remote values runs unscaled.
        using var entered = new GameEngine(3).Enter();
        Assert.Equal(1f, GameConfig._100m_Men_Scale);
        Assert.Equal(1f, GameConfig._800m_Women_Scale);
        // An unknown key is refused with false instead of an exception.
        Assert.False(new GameObject("Config").AddComponent<GameConfig>().SetValue("NoSuchKey", 2f));
    }

    [Theory]
    [InlineData(Discipline._400m)]
    [InlineData(Discipline._800m)]
    [InlineData(Discipline._1500m)]
    [InlineData(Discipline._2x2x400m)]
    public void Configuring_twice_applies_the_stamina_base_once(Discipline d)
    {
        using var race = HeadlessRace.Create(d, RaceOptions.StraightLane with { PlayerLane = 0, Athletes = (_, _) => TestAthletes.Even(Gender.Men, 120) });
        var a = race.Runner(1);
        float maxLimit = a.MaxLimit, accelBreak = a.AccelBreak, plus = a.plusAmount, maxStamina = a.MaxStamina, maxLactic = a.MaxLaticAcid;
        // Building the race has already applied the stamina base and set this flag.
        Assert.True(a.calledStaminaEventValueConfig);

        // With the flag set a direct call must do nothing, whatever its arguments, so the next
        // values are compared exactly.
        a.staminaEventValueConfig(100f, 2f, 2.5f);
        Assert.Equal(maxLimit, a.MaxLimit);
        Assert.Equal(maxStamina, a.MaxStamina);
        Assert.Equal(maxLactic, a.MaxLaticAcid);

        // A full configuration starts over, so it must apply the base again once and arrive at the
        // same numbers. Building on the old values would count it twice. These are recalculated,
        // hence the tolerance.
        a.InitializeAthlete(a.data, d, Gender.Men, 1);
        Assert.Equal(maxLimit, a.MaxLimit, Tol);
        Assert.Equal(accelBreak, a.AccelBreak, Tol);
        Assert.Equal(plus, a.plusAmount, Tol);
        Assert.Equal(maxStamina, a.MaxStamina, Tol);
        Assert.Equal(maxLactic, a.MaxLaticAcid, Tol);
    }

    [Theory]
    [InlineData(Discipline._100m)]
    [InlineData(Discipline._200m)]
    [InlineData(Discipline._110mH)]
    [InlineData(Discipline._400m)]
    [InlineData(Discipline._1500m)]
    [InlineData(Discipline.LongJump)]
    public void Tap_increment_never_drops_below_one(Discipline d)
    {
        // Attributes far below zero would pull the gain per tap under 1. They would also give NaN
        // where a negative number is raised to a fraction, as in the stamina curve, so both are
        // checked.
        var record = TestAthletes.Even(Gender.Men);
        record.attributes.Speed = -200;
        record.attributes.Acceleration = -200;
        record.attributes.Stamina = -200;
        var a = Configure(d, Gender.Men, true, record);
        Assert.Equal(1f, a.plusAmount);
        Assert.False(float.IsNaN(a.MaxLimit) || float.IsNaN(a.MaxStamina));
    }

    /// <summary>
    /// A past 100 m race is worth 0.1 point of speed and acceleration: 2 races give 0.2, which
    /// rounds to 0, while 5 give 0.5, which must round up to 1. Rounding halves to even would give
    /// 0 there. Longer events feed stamina, and the long jump gives nothing.
    /// </summary>
    [Theory]
    // records, speed bonus, acceleration bonus, stamina bonus
    [InlineData(Discipline._100m, 2, 0, 0, 0)]
    [InlineData(Discipline._100m, 5, 1, 1, 0)]
    [InlineData(Discipline._100m, 100, 10, 10, 0)]
    [InlineData(Discipline._60m, 25, 1, 5, 0)]
    [InlineData(Discipline._1500m, 25, 1, 0, 5)]
    [InlineData(Discipline._200m, 30, 4, 2, 0)]
    [InlineData(Discipline.LongJump, 100, 0, 0, 0)]
    public void Recent_races_raise_the_race_copy_rounding_halves_up(Discipline past, int count, int speed, int acceleration, int stamina)
    {
        var record = TestAthletes.Even(Gender.Men, 50);
        for (int i = 0; i < count; i++)
        {
            record.attributes.EventHistory.Add(new EventHistoryRecord { Discipline = past, gender = Gender.Men });
        }
        // The race entered is the 100 m in every row, so the bonus depends on the races in the
        // history and not on the one about to start.
        var a = Configure(Discipline._100m, Gender.Men, true, record);
        Assert.Equal(50 + speed, a.fakeAttributes.Speed);
        Assert.Equal(50 + acceleration, a.fakeAttributes.Acceleration);
        Assert.Equal(50 + stamina, a.fakeAttributes.Stamina);
        // The saved attributes and history must not move, or the bonus would be added again at
        // each race.
        Assert.Equal(50, record.attributes.Speed);
        Assert.Equal(count, record.attributes.EventHistory.Count);
    }

    [Fact]
    public void Testing_switch_gives_a_full_history_of_the_event_to_the_race_copy_only()
    {
        var record = TestAthletes.Even(Gender.Men);
        // This one record of another event must be missing from the race copy, which shows that
        // the history is replaced and not topped up.
        record.attributes.EventHistory.Add(new EventHistoryRecord { Discipline = Discipline._1500m });
        // The switch is set before the race starts, since the history is filled while the runner
        // is configured.
        using var race = HeadlessRace.Create(Discipline._100m, RaceOptions.StraightLane with { Athletes = (_, _) => record, BeforeStart = r => r.testingHistory = true });
        var a = race.Runner(1);
        Assert.Equal(Attributes.MaxEventHistory, a.fakeAttributes.EventHistory.Count);
        Assert.All(a.fakeAttributes.EventHistory, r => Assert.Equal(Discipline._100m, r.Discipline));
        Assert.Equal(10, a.fakeAttributes.Speed);
        Assert.Equal(10, a.fakeAttributes.Acceleration);
        Assert.Single(record.attributes.EventHistory);
        // 100 records of the 100 m also lift both limits by 0.05 over the untrained value
        var plain = Configure(Discipline._100m, Gender.Men, true);
        // The ten extra points in speed and in acceleration add 0.065 and 0.053, a tenth of what
        // 100 points add in the 200 m test. With the 0.05 for the history the limit rises by
        // 0.168.
        Assert.Equal(plain.MaxLimit + 0.05f + 0.065f + 0.053f, a.MaxLimit, Tol);
    }

    /// <summary>
    /// The order of the values matters, because only the first three entries of an item count.
    /// </summary>
    private static InventoryItem ItemWith(params InventoryItem.ItemStats.ItemStatsValue[] values) =>
        new() { itemName = "Spikes", itemType = ItemType.AthleteGear, stats = new InventoryItem.ItemStats { values = [.. values] } };

    private static InventoryItem.ItemStats.ItemStatsValue Stat(StatsType type, Attributes.AttributeType attribute, float value) =>
        new() { statsType = type, attributeType = attribute, value = value };

    [Fact]
    public void Item_stats_add_values_and_percentages_of_the_first_three_entries()
    {
        var record = TestAthletes.Even(Gender.Men, 100);
        record.Inventory.Add(ItemWith(
            Stat(StatsType.value, Attributes.AttributeType.Speed, 10.7f),
            Stat(StatsType.percentage, Attributes.AttributeType.Stamina, 50f),
            Stat(StatsType.none, Attributes.AttributeType.Acceleration, 99f),
            Stat(StatsType.value, Attributes.AttributeType.Force, 40f)));
        record.Inventory.Add(ItemWith(Stat(StatsType.percentage, Attributes.AttributeType.Speed, 10f)));

        using var race = HeadlessRace.Create(Discipline._100m, RaceOptions.StraightLane with { Athletes = (_, _) => record });
        // The race is built while no catalogue is set, so its items had no effect yet. The runner
        // is configured again once there is one.
        AllItems.Instance = AllItems.CreateStartingCatalogue();
        race.Runner(1).InitializeAthlete(record, Discipline._100m, Gender.Men, 1);
        var copy = race.Runner(1).fakeAttributes;

        // The first item adds 10.7, cut to a whole 10, which makes 110. The second adds 10 percent
        // of that, 11, and not 10 percent of the saved 100.
        Assert.Equal(110 + 11, copy.Speed);
        // 50 percent of 100 is added. The entry of type none leaves acceleration alone, and the
        // fourth entry, for force, is not read.
        Assert.Equal(150, copy.Stamina);
        Assert.Equal(100, copy.Acceleration);
        Assert.Equal(100, copy.Force);
        Assert.Equal(100, record.attributes.Speed);
    }

    [Fact]
    public void Items_carry_no_stats_without_a_shoe_in_the_catalogue()
    {
        var record = TestAthletes.Even(Gender.Men, 100);
        record.Inventory.Add(ItemWith(Stat(StatsType.value, Attributes.AttributeType.Speed, 10f)));
        using var race = HeadlessRace.Create(Discipline._100m, RaceOptions.StraightLane with { Athletes = (_, _) => record });
        // The runner was configured with no catalogue at all, which must leave the item without
        // effect instead of failing.
        Assert.Null(AllItems.Instance);
        Assert.Equal(100, race.Runner(1).fakeAttributes.Speed);

        var noShoes = AllItems.CreateStartingCatalogue();
        // A full catalogue is not enough: with its shoes taken out, the item still adds nothing.
        noShoes.items.RemoveAll(i => i is AthleteGear { gearType: GearType.Shoes });
        AllItems.Instance = noShoes;
        race.Runner(1).InitializeAthlete(record, Discipline._100m, Gender.Men, 1);
        Assert.Equal(100, race.Runner(1).fakeAttributes.Speed);
    }

    [Fact]
    public void A_broken_item_is_logged_and_skipped_whole_while_the_others_apply()
    {
        var record = TestAthletes.Even(Gender.Men, 100);
        record.Inventory.Add(ItemWith(Stat(StatsType.value, Attributes.AttributeType.Speed, 5f)));
        // The first entry of this item is fine and the second names an unknown attribute. Its 50
        // must not stay behind: speed ends at 105, not 155.
        record.Inventory.Add(ItemWith(
            Stat(StatsType.value, Attributes.AttributeType.Speed, 50f),
            Stat(StatsType.value, (Attributes.AttributeType)42, 1f)));
        // A missing item and an item without stats have to be passed over too; the valid item
        // after them proves that the loop goes on to the end.
        record.Inventory.Add(null!);
        record.Inventory.Add(new InventoryItem { stats = null! });
        record.Inventory.Add(ItemWith(Stat(StatsType.value, Attributes.AttributeType.Acceleration, 7f)));

        // The race starts with another, empty record, so the broken items are first read in the
        // call below, when the log is being listened to.
        using var race = HeadlessRace.Create(Discipline._100m, RaceOptions.StraightLane with { Athletes = (_, _) => TestAthletes.Even(Gender.Men) });
        var catalogue = AllItems.CreateStartingCatalogue();
        // a plain entry ahead of the shoes must not stop the search
        catalogue.items.Insert(0, new Item { ItemName = "Poster" });
        AllItems.Instance = catalogue;
        var errors = new List<string>();
        // The log event is static and shared by the engines of the process, so lines from tests
        // running alongside can arrive here, on other threads. Hence the filter on the text and
        // the lock around the list.
        void Capture(string engine, LogLevel level, string line)
        {
            if (level == LogLevel.Error && line.Contains("Item stats", StringComparison.Ordinal))
            {
                lock (errors)
                {
                    errors.Add(line);
                }
            }
        }
        LogSink.Line += Capture;
        try
        {
            race.Runner(1).InitializeAthlete(record, Discipline._100m, Gender.Men, 1);
        }
        finally
        {
            // The handler is removed even when the call throws; otherwise the static event would
            // keep it and go on calling it during later tests.
            LogSink.Line -= Capture;
        }

        Assert.Equal(105, race.Runner(1).fakeAttributes.Speed);
        Assert.Equal(107, race.Runner(1).fakeAttributes.Acceleration);
        Assert.Contains(errors, e => e.Contains("attribute 42", StringComparison.Ordinal));
        // The limit still gets its normal size, so the configuration ran on to the end after the
        // logged error.
        Assert.True(race.Runner(1).MaxLimit > 9f);
    }
}
