/*
 * Checks the state of a race as soon as it is built: which drawn team stands in which lane, how
 * strong the bots are, and when they are absent. No test here starts the race. Each one varies
 * RaceOptions, often with a Configure callback that edits the setup before the bots are made, and
 * then reads the teams and bots. The draw itself is shared through BotCentralStuff.Instance, and
 * many checks compare references, because lanes must use the drawn objects themselves and not
 * equal copies.
 */
namespace Velmora.Game.Tests.Bots;

public class BotSetupTests
{
    /// <summary>
    /// The player stands in the first lane, in the middle and in the last lane, so the drawn teams
    /// are placed after, around and before the player.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]
    public void The_seven_drawn_teams_fill_the_lanes_around_the_player_in_order(int playerLane)
    {
        using var race = HeadlessRace.Create(Discipline._100m, RaceOptions.WithBots with { PlayerLane = playerLane });
        var drawn = BotCentralStuff.Instance!.botDatas;
        Assert.Equal(7, drawn.Count);

        // Index into the draw, moved on only by bot lanes. With the player in lane 5, lanes 1 to 4
        // take entries 0 to 3 and lanes 6 to 8 take entries 4 to 6.
        int entry = 0;
        for (int lane = 1; lane <= 8; lane++)
        {
            if (lane == playerLane)
            {
                Assert.Null(race.Team(lane).GetComponent<Bot>());
                continue;
            }
            var bot = race.Bot(lane);
            Assert.Same(drawn[entry], bot.botData);
            var team = race.Team(lane);
            Assert.Equal(drawn[entry].teamData.TeamName, team.TeamName);
            Assert.Equal(drawn[entry].teamData.Abbreviation, team.TeamAbbreviation);
            Assert.Same(drawn[entry].teamData.teamGear, team.teamGear);
            // The kit colour reaches the team as an upper-case hex code, not as a palette name.
            Assert.Matches("^#[0-9A-F]{6}$", team.topKitColour);
            Assert.Same(drawn[entry].athleteDatas[0], team.loadout.loadout[0]);
            // The loadout and the athlete on the track must share one data object with the draw.
            Assert.Same(drawn[entry].athleteDatas[0], team.CurrentLeg!.athlete!.data);
            entry++;
        }
        Assert.Equal(8, race.root.allTeams.Count);
    }

    [Fact]
    public void A_restarted_race_keeps_its_opponents_and_another_event_draws_new_ones()
    {
        using var race = HeadlessRace.Create(Discipline._400m, RaceOptions.WithBots);
        var drawn = BotCentralStuff.Instance!.botDatas;

        // A second call with the same event stands for a restart and must leave the drawn list in
        // place.
        Bot.PrepareTeams(race.setup);
        Assert.Same(drawn, BotCentralStuff.Instance.botDatas);

        // Changing only the gender is enough to make it another event, so the next call has to
        // replace the list.
        race.setup.Event = new _Event(Gender.Women, Discipline._400m);
        Bot.PrepareTeams(race.setup);
        Assert.NotSame(drawn, BotCentralStuff.Instance.botDatas);
        Assert.All(BotCentralStuff.Instance.botDatas, t => Assert.All(t.athleteDatas, a => Assert.Equal(Gender.Women, a.gender)));
    }

    [Fact]
    public void A_race_without_a_player_has_eight_bots()
    {
        // Lane 0 means no player, so the draw has to supply eight teams and not seven.
        using var race = HeadlessRace.Create(Discipline._1500m, RaceOptions.WithBots with { PlayerLane = 0 });
        Assert.Equal(8, race.Bots.Count(b => b.IsActiveAndEnabled));
        Assert.Equal(8, race.Bots.Select(b => b.botData).Distinct().Count());
    }

    [Theory]
    [InlineData(Difficulty.VI, 0.0f)]
    [InlineData(Difficulty.III, 0.6f)]
    [InlineData(Difficulty.I, 1.0f)]
    [InlineData(Difficulty.S, 1.3f)]
    public void With_automatic_difficulty_off_bots_race_at_the_chosen_level(Difficulty level, float expected)
    {
        using var race = HeadlessRace.Create(Discipline._100m, RaceOptions.WithBots with { BotDifficulty = level });
        foreach (var bot in race.Bots)
        {
            Assert.Equal(expected, bot.difficulty, 5);
            var a = bot.loadout.loadout[0]!.attributes;
            Assert.Equal(0, a.Upgrades);
            Assert.Equal(0, a.Stamina);
            // Speed and acceleration share a budget of 200 points times the difficulty, with up to
            // two points less accepted. Level III at 0.6 therefore allows 118 to 120.
            Assert.InRange(a.Speed + a.Acceleration, (int)(200 * expected) - 2, (int)(200 * expected));
        }
    }

    /// <summary>
    /// The rows fit one minus the share of athletes with any upgrade: one of four gives 1 - 1/4 =
    /// 0.75, and four of four give 0. How many upgrades an athlete has makes no difference, as the
    /// row with 1, 5, 200 and 3 shows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 1.0f)]
    [InlineData(0, 0, 0, 5, 0.75f)]
    [InlineData(1, 5, 200, 3, 0.0f)]
    public void Automatic_difficulty_follows_how_fully_the_players_relay_is_upgraded(int u1, int u2, int u3, int u4, float expected)
    {
        int[] upgrades = [u1, u2, u3, u4];
        using var race = HeadlessRace.Create(Discipline._4x100m, RaceOptions.WithBots with
        {
            BotDifficulty = null,
            Configure = setup =>
            {
                var players = setup.PlayerEntry!.loadout.loadout;
                for (int i = 0; i < 4; i++)
                {
                    players[i]!.attributes.Upgrades = upgrades[i];
                }
            },
        });
        Assert.All(race.Bots, b => Assert.Equal(expected, b.difficulty, 5));
    }

    /// <summary>
    /// With a single athlete the share is either none or all, so one upgrade has the same effect as
    /// 200.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(1, 0.0f)]
    [InlineData(200, 0.0f)]
    public void Automatic_difficulty_in_an_individual_event_is_all_or_nothing(int upgrades, float expected)
    {
        using var race = HeadlessRace.Create(Discipline._200m, RaceOptions.WithBots with { BotDifficulty = null, Configure = setup => setup.PlayerEntry!.loadout.loadout[0]!.attributes.Upgrades = upgrades });
        Assert.All(race.Bots, b => Assert.Equal(expected, b.difficulty));
    }

    [Fact]
    public void Bots_get_the_players_race_history_for_the_same_experience_bonus()
    {
        var history = Enumerable.Range(0, 30).Select(_ => new EventHistoryRecord { Discipline = Discipline._100m }).ToList();
        using var race = HeadlessRace.Create(Discipline._100m, RaceOptions.WithBots with { Configure = setup => setup.PlayerEntry!.loadout.loadout[0]!.attributes.EventHistory = history });
        Assert.All(race.Bots, b =>
        {
            var own = b.loadout.loadout[0]!.attributes.EventHistory;
            Assert.Equal(30, own.Count);
            // The bot needs its own list: with a shared one, a record added for the bot would also
            // appear in the player's history.
            Assert.NotSame(history, own);
        });
    }

    [Fact]
    public void A_bot_in_the_players_lane_stays_out_and_leaves_the_list_of_teams()
    {
        using var race = HeadlessRace.Create(Discipline._100m, RaceOptions.WithBots with
        {
            PlayerLane = 3,
            Configure = setup =>
            {
                // Lane 3 is still the configured player lane but is now marked as a bot, which is
                // the conflict under test.
                var lane3 = setup.lanes.Single(l => l.Lane == 3);
                lane3.isPlayer = false;
                lane3.isBot = true;
            },
        });
        var team = race.Team(3);
        // The team object still exists and can be looked up; it is only inactive and taken off the
        // list, which leaves seven of eight teams.
        Assert.False(team.GameObject.ActiveSelf);
        Assert.DoesNotContain(team, race.root.allTeams);
        Assert.Equal(7, race.root.allTeams.Count);
    }

    [Fact]
    public void Bots_take_no_part_in_online_races()
    {
        using var race = HeadlessRace.Create(Discipline._100m, RaceOptions.WithBots with { Configure = setup => setup.playType = PlayType.LAN });
        Assert.Empty(race.Bots);
        // Not only are the bots missing: the object that holds the draw was not created either.
        Assert.Null(BotCentralStuff.Instance);
    }

    [Fact]
    public void A_relay_bot_team_runs_its_four_drawn_athletes_with_their_names()
    {
        using var race = HeadlessRace.Create(Discipline._4x400m, RaceOptions.WithBots with { Gender = Gender.Mixed });
        foreach (var bot in race.Bots)
        {
            var team = bot.team!;
            Assert.Equal(4, team.Legs.Count);
            for (int i = 0; i < 4; i++)
            {
                // Legs follow the order of the draw, so athlete i runs leg i.
                Assert.Same(bot.botData!.athleteDatas[i], team.Legs[i].athlete!.data);
                Assert.Equal(bot.botData.athleteDatas[i].gender, team.Legs[i].athlete!.gender);
                // Relay athletes over 400 m get stamina, unlike the 100 m bots above, whose
                // stamina must be 0.
                Assert.True(bot.loadout.loadout[i]!.attributes.Stamina > 0);
            }
            Assert.True(bot.planned);
        }
    }
}
