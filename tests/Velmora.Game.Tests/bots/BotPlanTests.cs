/*
 * Checks the race plans that computer runners get: when they change pace, to what pace, and how
 * fast they tap. Most tests build a HeadlessRace and read botTransitions, which holds one plan per
 * leg, without running the race. For tournament cases, InTournament creates the Tournament through
 * the BeforeBuild hook, so that it exists when the bots are planned, and Configure sets
 * isTournament. The last two tests call the levelling and averaging steps directly on plans
 * written by hand.
 */
using Velmora.Engine;
namespace Velmora.Game.Tests.Bots;

public class BotPlanTests
{
    /// <summary>A running tournament whose current heat holds the given entries.</summary>
    private static Action<GameEngine> InTournament(_Event ev, RoundType round, params Tournament.AthleteRegistrationData[] entries) => _ =>
    {
        var go = new Velmora.Engine.GameObject("Tournament");
        // Keeps the tournament alive if a scene is loaded while the race is being built.
        go.DontDestroyOnLoad();
        var tournament = go.AddComponent<Tournament>();
        tournament.data.difficulty = 1f;
        tournament.data.currentDiscipline_Index = 0;
        var eventData = new Tournament.TournamentEventData { roundType = round, Event_ = ev };
        eventData.heats.Add(new Tournament.TournamentHeat { athletes = entries.ToList() });
        tournament.data.tournamentEvents.Add(eventData);
    };

    /// <summary>
    /// The lane also serves as team id and, plus 100, as registration id, so a test can tell from
    /// the numbers which entry a bot received. Each contender chance makes one athlete: one value
    /// for a single race, four for a relay.
    /// </summary>
    private static Tournament.AthleteRegistrationData Entry(int lane, Gender gender, params float[] contenderChances) => new()
    {
        Lane = lane,
        Team_ID = lane,
        eventRegistrationID = 100 + lane,
        TeamName = "Kestrel Bay",
        loadout = contenderChances.Select((cc, i) => new AthleteData { FirstName = "Leg", LastName = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), gender = gender, ContenderChance = cc }).ToList(),
    };

    [Fact]
    public void A_womans_800m_plan_has_ten_changes_the_last_late_in_the_race()
    {
        using var race = HeadlessRace.Create(Discipline._800m, RaceOptions.WithBots with { Gender = Gender.Women, Seed = 4 });
        foreach (var bot in race.Bots)
        {
            var plan = bot.botTransitions[0];
            Assert.Equal(10, plan.AccelBreakPace.Count);
            Assert.Equal(10, plan.transitionTimes.Count);
            Assert.Equal(10, plan.transitioned.Count);
            Assert.InRange(plan.transitionTimes[9], 100f, 110.5f);
            // The bounds are the drawn pace less 0.12, scaled by 0.98 for women, plus 0.08, which
            // gives about 0.403 to 0.796.
            Assert.All(plan.AccelBreakPace, p => Assert.InRange(p, (0.45f - 0.12f) * 0.98f + 0.08f, (0.851f - 0.12f) * 0.98f + 0.08f));
        }
    }

    [Theory]
    [InlineData(Gender.Men, 16)]
    [InlineData(Gender.Women, 17)]
    public void A_1500m_plan_has_a_change_for_each_window_and_a_woman_one_more(Gender gender, int changes)
    {
        using var race = HeadlessRace.Create(Discipline._1500m, RaceOptions.WithBots with { Gender = gender, Seed = 6 });
        foreach (var bot in race.Bots)
        {
            var plan = bot.botTransitions[0];
            Assert.Equal(changes, plan.AccelBreakPace.Count);
            Assert.Equal(changes, plan.transitionTimes.Count);
            // Men are not scaled, so their paces lie between 0.18 and 0.481; women's lie between
            // about 0.178 and 0.473.
            float scale = gender == Gender.Women ? 0.98f : 1f;
            Assert.All(plan.AccelBreakPace, p => Assert.InRange(p, (0.4f - 0.3f) * scale + 0.08f - 1e-5f, (0.701f - 0.3f) * scale + 0.08f + 1e-5f));
            // Index 15 is the last change for men and the last but one for women, so this window
            // holds for both.
            Assert.InRange(plan.transitionTimes[15], 203.5f, 217.5f);
        }
    }

    [Fact]
    public void A_sprint_plan_has_no_pace_changes_but_a_tap_interval_for_the_difficulty()
    {
        using var race = HeadlessRace.Create(Discipline._100m, RaceOptions.WithBots with { BotDifficulty = Difficulty.II });
        // Works out to 1.055, which puts the tap interval between about 0.0528 and 0.0612.
        float factor = (1f - 0.8f) * 0.025f + 1.05f;
        foreach (var bot in race.Bots)
        {
            var plan = bot.botTransitions[0];
            Assert.Empty(plan.AccelBreakPace);
            Assert.Empty(plan.transitionTimes);
            Assert.InRange(plan.tapRate, 0.05f * factor - 1e-6f, 0.058f * factor + 1e-6f);
            // A race without relay legs fills the first plan and leaves the second null.
            Assert.Null(bot.botTransitions[1]);
        }
    }

    [Fact]
    public void In_a_tournament_the_first_variant_of_the_400m_plan_always_changes_to_exactly_point_six()
    {
        int exact = 0;
        for (int seed = 1; seed <= 6; seed++)
        {
            var entries = Enumerable.Range(1, 8).Select(l => Entry(l, Gender.Men, 0.9f)).ToArray();
            using var race = HeadlessRace.Create(Discipline._400m, RaceOptions.WithBots with { PlayerLane = -1, Seed = seed, BeforeBuild = InTournament(new _Event(Gender.Men, Discipline._400m), RoundType.Heat, entries), Configure = s => s.isTournament = true });
            foreach (var bot in race.Bots)
            {
                var paces = bot.botTransitions[0].AccelBreakPace;
                // Averaging writes one and the same mean into the early paces, so exact equality
                // is a sound test for it. Such plans are skipped because their third pace no
                // longer shows which variant was drawn.
                bool averaged = paces[0] == paces[1] && paces[1] == paces[2];
                if (averaged)
                {
                    continue;
                }
                // 0.68 is the 0.6 of the first variant plus the 0.08 that is added to the paces.
                if (MathF.Abs(paces[2] - 0.68f) < 1e-6f)
                {
                    exact++;
                    continue;
                }
                // The second variant: the third change is drawn, the fourth stays at most 0.58.
                Assert.InRange(paces[2], 0.55f + 0.08f, 0.6f + 0.08f + 1e-6f);
                Assert.True(paces[3] <= 0.58f + 0.08f + 1e-6f);
            }
        }
        // Six seeds with eight bots give 48 plans, of which more than ten must be the first
        // variant.
        Assert.True(exact > 10, exact + " plans of the first variant");
    }

    [Fact]
    public void A_tournament_relay_plans_its_weaker_runners_at_the_teams_mean_strength_and_gives_it_back()
    {
        var ev = new _Event(Gender.Men, Discipline._4x400m);
        // The four strengths average 1.0. The 0.8 runner is therefore planned at 1.0 and changes
        // at 4 + 0 x 3.5 = 4; at its own strength it would change at 4.7.
        using var race = HeadlessRace.Create(Discipline._4x400m, RaceOptions.WithBots with { PlayerLane = -1, BeforeBuild = InTournament(ev, RoundType.SemiFinal, Entry(2, Gender.Men, 0.8f, 1.0f, 1.0f, 1.2f)), Configure = s => s.isTournament = true });
        var bot = race.Bot(2);

        // In a tournament the moments follow the strength: min + (1 - cc) x (max - min).
        Assert.Equal(4f, bot.botTransitions[0].transitionTimes[1], 5);
        Assert.Equal(4f, bot.botTransitions[1].transitionTimes[1], 5);
        // The 1.2 runner is above the mean and keeps its own strength, so it changes earlier, at 4
        // - 0.2 x 3.5 = 3.3.
        Assert.Equal(4f + (1f - 1.2f) * 3.5f, bot.botTransitions[3].transitionTimes[1], 4);
        Assert.Equal(0.5f, bot.botTransitions[0].transitionTimes[0], 5);
        // The raised strength serves the planning alone; afterwards the athlete has its own 0.8
        // again.
        Assert.Equal(0.8f, bot.loadout.loadout[0]!.ContenderChance, 5);
        Assert.Equal(1.2f, bot.loadout.loadout[3]!.ContenderChance, 5);

        var team = race.Team(2);
        Assert.Equal(2, team.Id);
        Assert.Equal(102, team.eventRegistrationID);
        Assert.Equal("Kestrel Bay", team.TeamName);
        Assert.Equal("KBY", team.TeamAbbreviation);
        // The heat has no entry for lane 3, so that team stays switched off.
        Assert.False(race.Team(3).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tournament_bot_keeps_its_athletes_at_the_tournament_difficulty()
    {
        var ev = new _Event(Gender.Women, Discipline._100m);
        var strong = Entry(5, Gender.Women, 1f);
        strong.loadout[0].attributes = new Attributes { Speed = 120, Acceleration = 80, Upgrades = 0 };
        var fresh = Entry(6, Gender.Women, 1f);
        using var race = HeadlessRace.Create(Discipline._100m, RaceOptions.WithBots with
        {
            Gender = Gender.Women,
            PlayerLane = -1,
            BeforeBuild = e =>
            {
                InTournament(ev, RoundType.Final, strong, fresh)(e);
                // Has to follow the InTournament call, which creates the Tournament and sets its
                // difficulty to 1.
                Tournament.Instance!.data.difficulty = 0.5f;
            },
            Configure = s => s.isTournament = true,
        });

        var kept = race.Bot(5).loadout.loadout[0]!.attributes;
        Assert.Equal(0.5f, race.Bot(5).difficulty);
        // Half of the 200 points go, one from each attribute in turn.
        Assert.Equal(70, kept.Speed);
        // 200 points at difficulty 0.5 means 100 are taken, 50 from each attribute: 120 becomes 70
        // and 80 becomes 30.
        Assert.Equal(30, kept.Acceleration);
        var generated = race.Bot(6).loadout.loadout[0]!.attributes;
        // The second entry came without attributes, so its points are generated, close to 100 in
        // total at this difficulty.
        Assert.InRange(generated.Speed + generated.Acceleration, 96, 102);
        // The entry still has its 120, so lowering the bot's attributes must not write through to
        // the tournament's data.
        Assert.Equal(120, strong.loadout[0].attributes.Speed);
    }

    [Fact]
    public void Levelling_a_relay_lifts_the_slower_legs_and_shares_the_latest_times_and_highest_paces()
    {
        // A bare Bot is enough here, since levelling works on the plans alone. The fourth plan is
        // one change longer than the others, to show how uneven lengths are handled.
        var bot = new Bot();
        bot.botTransitions[0] = new Bot.BotTransitions { transitionTimes = [1f, 5f], AccelBreakPace = [0.5f, 0.6f], transitioned = [false, false], tapRate = 0.06f };
        bot.botTransitions[1] = new Bot.BotTransitions { transitionTimes = [2f, 6f], AccelBreakPace = [0.7f, 0.8f], transitioned = [false, false], tapRate = 0.07f };
        bot.botTransitions[2] = new Bot.BotTransitions { transitionTimes = [3f, 7f], AccelBreakPace = [0.6f, 0.7f], transitioned = [false, false] };
        bot.botTransitions[3] = new Bot.BotTransitions { transitionTimes = [4f, 8f, 9f], AccelBreakPace = [0.7f, 0.8f, 0.9f], transitioned = [false, false, false] };

        bot.evenOutRelayLegs();

        // Means 0.55, 0.75, 0.65, 0.8 (the last is the highest); all nine entries average 0.7.
        Assert.Equal(3, bot.highestAverageIndex);
        // The average runs over single entries, 6.3 / 9 = 0.7; averaging the four leg means would
        // give 0.6875.
        Assert.Equal(0.7f, bot.averagePerc, 5);
        // The lift is the highest leg mean less the overall average, 0.8 - 0.7.
        Assert.Equal(0.1f, bot.percentageToAdd, 5);
        foreach (var plan in bot.botTransitions)
        {
            // Each time is the latest among the legs at that position, 4 of 1 to 4 and 8 of 5 to
            // 8. The 9 is dropped because the other legs have no third change.
            Assert.Equal([4f, 8f], plan.transitionTimes);
            // The second leg sets the shared paces: 0.7 and 0.8 lifted by 0.1 become 0.8 and 0.9.
            Assert.Equal(0.8f, plan.AccelBreakPace[0], 5);
            Assert.Equal(0.9f, plan.AccelBreakPace[1], 5);
        }
        Assert.Equal(0.07f, bot.botTransitions[1].tapRate);
        // The transitioned list is left alone, so it keeps three flags although the plan now has
        // two changes.
        Assert.Equal(3, bot.botTransitions[3].transitioned.Count);
    }

    [Fact]
    public void An_averaged_plan_holds_the_mean_for_its_first_half_and_then_half_way_to_the_top()
    {
        var paces = new List<float> { 0.5f, 0.6f, 0.7f, 0.8f, 0.9f };
        // The list is changed in place. Its mean is 0.7 and its top 0.9; five entries halve to
        // two, so indexes 0 and 1 get 0.7 and the rest get (0.7 + 0.9) / 2 = 0.8.
        Bot.PaceAverager(paces);
        Assert.Equal(0.7f, paces[0], 5);
        Assert.Equal(0.7f, paces[1], 5);
        Assert.Equal(0.8f, paces[2], 5);
        Assert.Equal(0.8f, paces[4], 5);
    }
}
