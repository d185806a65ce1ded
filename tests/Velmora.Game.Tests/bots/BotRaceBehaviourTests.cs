/*
 * Runs complete seeded races without a display and checks that the bots act on the plan each of
 * them carries: reaction time, tap interval, pace changes and hurdle jumps. The tests build a
 * HeadlessRace, attach their recorders to tap events or to a per-frame callback, and only then set
 * starter.Ready, so that no early tap or change is missed. RunUntil or RunToFinish then steps the
 * engine, and the recorded moments are compared with botTransitions, hurdleTransitions and
 * reactionTime. Bots act on physics steps, so most time checks allow about one step of 0.02 s.
 */
namespace Velmora.Game.Tests.Bots;

public class BotRaceBehaviourTests
{
    [Theory]
    [InlineData(Discipline._100m, 1)]
    [InlineData(Discipline._100m, 2)]
    [InlineData(Discipline._400m, 3)]
    [InlineData(Discipline._1500m, 4)]
    [InlineData(Discipline._4x100m, 5)]
    public void Bots_never_false_start_and_tap_at_their_planned_rate_from_their_reaction_time(Discipline d, int seed)
    {
        using var race = HeadlessRace.Create(d, RaceOptions.WithBots with { Seed = seed });
        // One list per bot, filled by the tap handlers below with the starter's clock and the
        // foot, so each bot is judged against its own plan.
        var taps = race.Bots.ToDictionary(b => b, _ => new List<(float time, bool right)>());
        foreach (var bot in race.Bots)
        {
            var own = taps[bot];
            bot.inputProcessor!.Tap_Event += right => own.Add((race.starter.time, right));
        }

        race.starter.Ready = true;
        // The 20 s budget has to cover the marks and set phases as well as the three seconds of
        // racing after the gun.
        Assert.True(race.RunUntil(() => race.starter.Go && race.starter.time > 3f, 20f));

        Assert.Null(race.marshal.falseStartedTeam);
        Assert.Empty(race.marshal.disqualifiedTeams);
        foreach (var (bot, list) in taps)
        {
            Assert.True(bot.inputProcessor!.setted, "the bot took its marks and set");
            // This also guards the mean below, which divides by the number of taps less one and
            // needs many intervals to be precise.
            Assert.True(list.Count > 20);
            // The upper limit works out at 0.2 + 0.253 = 0.453 s.
            Assert.InRange(bot.reactionTime, Bot.EarliestReaction, 0.2f + 0.23f * 1.1f);
            Assert.InRange(list[0].time, bot.reactionTime, bot.reactionTime + 0.02f + 1e-4f);
            // A float as third argument is an absolute tolerance here; an int, as in other tests,
            // counts decimal places.
            Assert.Equal(bot.reactionTime, bot.team!.reactionTime, 0.021f);
            float rate = bot.botTransitions[0].tapRate;
            float mean = (list[^1].time - list[0].time) / (list.Count - 1);
            // The rate is the number of seconds between taps, so it is compared with a mean
            // interval. The first and last tap may be off by a step of 0.02 s between them, and
            // that error is spread over the intervals: with 21 taps the tolerance is 0.02 / 20 +
            // 0.0001 = 0.0011 s.
            Assert.Equal(rate, mean, 0.02f / (list.Count - 1) + 1e-4f);
            for (int i = 0; i < list.Count; i++)
            {
                // Taps must alternate strictly and begin on the left: index 0 is left, index 1
                // right.
                Assert.Equal(i % 2 == 1, list[i].right);
            }
        }
    }

    [Theory]
    [InlineData(Discipline._100m, 6)]
    [InlineData(Discipline._200m, 7)]
    public void Computer_teams_are_filed_with_their_drawn_reaction_time_and_the_player_with_the_first_tap(Discipline d, int seed)
    {
        using var race = HeadlessRace.Create(d, RaceOptions.WithBots with { Seed = seed });
        var player = race.Team(4);
        // The bots tap by themselves; the player's team gets its taps from this scripted
        // component.
        var tapper = player.GameObject.AddComponent<ScriptedTapper>();
        tapper.reactionTime = 0.17f;
        float? firstTap = null;
        // The ??= stores the clock at the first tap and leaves it alone on later ones.
        player.inputProcessor.Tap_Event += _ => firstTap ??= race.starter.time;

        race.starter.Ready = true;
        Assert.True(race.RunToFinish(60f), $"only {race.marshal.results.Count} results");

        // ToDictionary throws on a repeated key, so this also proves that no team was filed twice.
        var byId = race.marshal.results.ToDictionary(r => r.ID);
        foreach (var bot in race.Bots)
        {
            // The first tap comes a physics step or so after the drawn moment; the team keeps the drawn one.
            Assert.Equal(bot.reactionTime, bot.team!.reactionTime);
            Assert.Equal(bot.reactionTime, byId[bot.team.Id].ReactionTime);
        }
        Assert.NotNull(firstTap);
        // Compared without tolerance: the player's reaction time has to be the clock reading of
        // the tap itself, whereas a bot keeps its drawn value.
        Assert.Equal(firstTap.Value, player.reactionTime);
        Assert.Equal(firstTap.Value, byId[player.Id].ReactionTime);
    }

    /// <summary>
    /// Pins down the tap timer when one step holds more than one interval. The step taps
    /// floor(timer / rate) times but takes a single interval off, so the remainder grows. With a
    /// rate of 0.05 and a step of 0.07, the timer reaches 0.12 and gives 2 taps, keeps 0.07,
    /// reaches 0.14 for 2 more, keeps 0.09, then reaches 0.16 for 3.
    /// </summary>
    [Fact]
    public void With_a_physics_step_longer_than_the_tap_interval_a_bot_taps_twice_but_keeps_only_one_interval()
    {
        using var race = HeadlessRace.Create(Discipline._100m, RaceOptions.WithBots with { Seed = 2 });
        const float Step = 0.07f;
        race.engine.Time.FixedDeltaTime = Step;
        var bot = race.Bot(1);
        var counts = new List<int>();
        var timers = new List<float>();
        int before = 0;
        race.starter.Ready = true;
        race.RunUntil(() => counts.Count >= 3, 20f, () =>
        {
            int now = bot.inputProcessor!.TapCount;
            // Frames without a new tap are skipped, so every entry stands for one physics step in
            // which the bot tapped.
            if (now != before)
            {
                counts.Add(now - before);
                timers.Add(bot.tapTimer);
                before = now;
            }
        });

        float rate = bot.tapRate;
        // The expected counts need this: with step / rate between 1 and 2, a timer that starts one
        // interval full holds between 2 and 3 intervals after its first step, which is exactly 2
        // taps.
        Assert.True(rate < Step && 2 * rate > Step, "the interval lies between half a step and a step");
        float timer = rate;
        for (int k = 0; k < counts.Count; k++)
        {
            timer += Step;
            Assert.Equal((int)MathF.Floor(timer / rate), counts[k]);
            timer -= rate;
            Assert.Equal(timer, timers[k], 4);
        }
        // Also fails when nothing was recorded, a case in which the loop above would check
        // nothing.
        Assert.Equal(2, counts[0]);
    }

    [Fact]
    public void Pace_changes_reach_the_runner_at_their_planned_moments()
    {
        using var race = HeadlessRace.Create(Discipline._400m, RaceOptions.WithBots with { Seed = 8 });
        var bots = race.Bots.ToList();
        // One slot for each planned change; null means it has not fired yet.
        var fired = bots.ToDictionary(b => b, b => new float?[b.botTransitions[0].transitionTimes.Count]);
        race.starter.Ready = true;
        race.RunUntil(() => race.starter.time > 47f, 70f, () =>
        {
            foreach (var bot in bots)
            {
                var plan = bot.botTransitions[0];
                var times = fired[bot];
                // Several changes can fire within one frame. The highest index wins, since the
                // pace seen after the frame is the one set last.
                int last = -1;
                for (int i = 0; i < times.Length; i++)
                {
                    if (plan.transitioned[i] && times[i] == null)
                    {
                        times[i] = race.starter.time;
                        last = i;
                    }
                }
                if (last >= 0)
                {
                    var runner = bot.team!.CurrentLeg!.athlete!;
                    // The planned value is a fraction of the way from AccelBreak to MaxLimit: with
                    // 8 and 10, a fraction of 0.5 gives a pace of 9.
                    Assert.Equal(runner.AccelBreak + (runner.MaxLimit - runner.AccelBreak) * plan.AccelBreakPace[last], runner.Pace, 4);
                }
            }
        });

        foreach (var bot in bots)
        {
            var plan = bot.botTransitions[0];
            for (int i = 0; i < plan.transitionTimes.Count; i++)
            {
                Assert.NotNull(fired[bot][i]);
                // A change is seen only after the frame that made it, so the window is one frame
                // plus about one physics step on either side.
                Assert.InRange(fired[bot][i]!.Value, plan.transitionTimes[i] - race.frameTime - 0.021f, plan.transitionTimes[i] + race.frameTime + 0.021f);
            }
        }
    }

    [Fact]
    public void A_hurdling_bot_clears_each_hurdle_of_its_lane_once_it_is_within_reach()
    {
        using var race = HeadlessRace.Create(Discipline._110mH, RaceOptions.WithBots with { Seed = 3 });
        var bot = race.Bot(2);
        var runner = bot.team!.CurrentLeg!.athlete!;
        // The bot takes its lane's hurdles from the race's hurdle set.
        Assert.Same(race.root.hurdleManager!.LaneHurdles(Discipline._110mH, 2), bot.myHurdles);
        Assert.Equal(bot.myHurdles!.hurdles, bot.hurdleTransitions.Select(h => h.hurdle));
        var jumpedAt = new List<float>();
        bool wasHurdling = false;
        race.starter.Ready = true;
        race.RunUntil(() => runner.finished, 40f, () =>
        {
            // Only the change from running to hurdling counts, so a flight lasting many frames is
            // recorded once.
            if (runner.hurdling && !wasHurdling)
            {
                // The transitions stand in the order of the lane's hurdles, as checked above, so
                // the last one marked is the hurdle being jumped now.
                var next = bot.hurdleTransitions.Last(h => h.hurdled);
                jumpedAt.Add(System.Numerics.Vector3.Distance(next.hurdle!.Transform.Position, runner.Transform.Position));
            }
            wasHurdling = runner.hurdling;
        });

        Assert.All(bot.hurdleTransitions, h => Assert.True(h.hurdled));
        // The flags alone could be set without a jump; ten separate take-offs show that each
        // hurdle got its own.
        Assert.Equal(10, jumpedAt.Count);
        Assert.All(jumpedAt, d => Assert.InRange(d, 0f, Bot.HurdleReach));
    }
}
