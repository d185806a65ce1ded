/*
 * Steps headless races to chosen moments of the start and checks how the marshal and the teams'
 * input processors treat taps, false starts, non-finishers, network messages and pace. BuildRace
 * leaves out the automatic tappers, so taps come from the tests alone. Some tests go through
 * InputHandler as a player would; others set the processor's flags and tap it directly. Setting
 * Ready, by hand or through the handler, lets the starter go on to Marks, Set and Go, and a test
 * waits for the phase it needs before it taps.
 */
using LiteNetLib.Utils;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.race;

public sealed class OfficialsTests
{
    /// <summary>Eight lanes of the player and other players' teams (no bots, no tappers), stepped in 0.02 s frames.</summary>
    private static HeadlessRace BuildRace(Discipline discipline = Discipline._100m, PlayType play = PlayType.Offline) =>
        HeadlessRace.Create(discipline, new RaceOptions
        {
            Seed = 5,
            FrameTime = 0.02f,
            Tappers = false,
            Configure = setup => setup.playType = play,
        });

    [Fact]
    public void Only_the_first_false_start_is_announced_every_false_starter_is_disqualified_and_clean_starters_keep_their_result()
    {
        using var race = BuildRace();
        var root = race.root;
        var announced = new List<AthleteTeam>();
        root.marshal!.falseStart_Event += announced.Add;
        var first = root.allTeams[0];
        var second = root.allTeams[1];
        var clean = root.allTeams[2];
        root.starter!.Ready = true;
        Assert.True(race.RunUntil(() => root.starter.Set, 20f));
        // Taps are ignored until a team is set, so the flag is raised by hand here; without it the
        // early taps below would not count as false starts.
        foreach (var t in root.allTeams)
        {
            t.inputProcessor.setted = true;
        }
        first.inputProcessor.Tap(true);
        second.inputProcessor.Tap(true);
        // The second team taps twice before the gun, yet it must appear only once in the list of
        // disqualified teams.
        second.inputProcessor.Tap(false);
        Assert.Equal(new[] { first }, announced);
        Assert.Same(first, root.marshal.falseStartedTeam);
        Assert.Equal(new[] { first, second }, root.marshal.disqualifiedTeams);
        Assert.True(root.marshal.CheckIFBadResultStatus(first, out var t1));
        Assert.Equal(ResultType.DQ, t1);
        Assert.True(root.marshal.CheckIFBadResultStatus(second, out var t2));
        Assert.Equal(ResultType.DQ, t2);
        // A team with nothing against it gives false, and the out value is then regular.
        Assert.False(root.marshal.CheckIFBadResultStatus(clean, out var t3));
        Assert.Equal(ResultType.regular, t3);
    }

    [Fact]
    public void A_team_that_does_not_finish_is_filed_once_with_the_sentinel_mark()
    {
        using var race = BuildRace();
        var root = race.root;
        var team = root.allTeams[3];
        root.marshal!.DnfTeam(team);
        // The repeated call must not file a second result, which Assert.Single checks.
        root.marshal.DnfTeam(team);
        var r = Assert.Single(root.marshal.results);
        Assert.Equal(ResultType.DNF, r.resultType);
        // The largest float compares behind any real time, so a non-finisher sorts last by mark.
        Assert.Equal(float.MaxValue, r.Mark);
        Assert.True(root.marshal.CheckIFBadResultStatus(team, out var type));
        Assert.Equal(ResultType.DNF, type);
    }

    [Fact]
    public void Taps_count_only_after_set_and_the_first_tap_after_the_gun_fixes_the_reaction_time()
    {
        using var race = BuildRace();
        var root = race.root;
        var team = root.allTeams.First(t => t.isPlayer);
        var handler = team.GetComponent<InputHandler>()!;
        int events = 0;
        team.inputProcessor.Tap_Event += _ => events++;
        // Before the set phase a tap raises no event and is no false start either.
        handler.Tap(true);
        Assert.Equal(0, events);
        Assert.Null(root.marshal!.falseStartedTeam);

        handler.SetReady();
        Assert.True(race.RunUntil(() => root.starter!.Marks, 20f));
        handler.Marks();
        Assert.True(team.inputProcessor.marked);
        Assert.True(race.RunUntil(() => root.starter!.Set, 20f));
        handler.Set();
        Assert.True(team.inputProcessor.setted);
        // Frames last 0.02 s, so the wait ends at most about one frame past 0.2 s and the reaction
        // time fits the range below.
        Assert.True(race.RunUntil(() => root.starter!.Go && root.starter.time >= 0.2f, 20f));
        handler.Tap(true);
        Assert.Equal(1, events);
        Assert.Null(root.marshal.falseStartedTeam);
        Assert.True(team.recordedReactionTime);
        Assert.InRange(team.reactionTime, 0.2f, 0.25f);
        Assert.True(team.CurrentLeg!.athlete!.running);
    }

    /// <summary>
    /// With hands on start, the touch made during set is only remembered in firstTouchBeforeStart:
    /// it adds no tap and causes no false start. After the gun, the releases bring the count to 2.
    /// </summary>
    [Fact]
    public void Hands_on_start_swallows_touches_before_the_gun_and_the_first_release_taps_twice()
    {
        using var race = BuildRace();
        var root = race.root;
        var team = root.allTeams.First(t => t.isPlayer);
        var handler = team.GetComponent<InputHandler>()!;
        handler.HandsOnStart = true;
        handler.SetReady();
        Assert.True(race.RunUntil(() => root.starter!.Set, 20f));
        team.inputProcessor.setted = true;
        handler.Tap(true);
        Assert.Equal(0, team.inputProcessor.TapCount);
        Assert.True(handler.firstTouchBeforeStart);
        Assert.True(race.RunUntil(() => root.starter!.Go && root.starter.time > 0.3f, 20f));
        handler.HandsOnStartTapPointerUp(false);
        handler.HandsOnStartTapPointerUp(false);
        Assert.Equal(2, team.inputProcessor.TapCount);
        Assert.Null(root.marshal!.falseStartedTeam);
    }

    /// <summary>
    /// The last row sends a type without its payload; such a message must be dropped without an
    /// exception and without a tap.
    /// </summary>
    [Theory]
    [InlineData(InputType.Tap, new byte[] { 1 }, 1)]
    [InlineData(InputType.FirstTap, new byte[] { 0 }, 2)]
    [InlineData(InputType.Tap, new byte[0], 0)]
    public void Input_messages_apply_or_drop_cleanly(InputType type, byte[] payload, int expectedTaps)
    {
        using var race = BuildRace(play: PlayType.LAN);
        var root = race.root;
        var team = root.allTeams[5];
        team.inputProcessor.setted = true;
        // The message is the type byte followed by the raw payload with no length in front, so an
        // empty payload leaves a single byte.
        var w = new NetDataWriter();
        w.Put((byte)type);
        w.Put(payload);
        team.inputProcessor.ProcessInputMessages(new NetDataReader(w.CopyData()));
        Assert.Equal(expectedTaps, team.inputProcessor.TapCount);
    }

    [Fact]
    public void A_pace_above_one_is_applied_as_one_and_kept_with_its_race_time()
    {
        using var race = BuildRace(Discipline._400m);
        var root = race.root;
        var team = root.allTeams[0];
        team.inputProcessor.SetPace(1.4f);
        var athlete = team.CurrentLeg!.athlete!;
        // The 1.4 is cut to 1, and a full pace means the athlete's MaxLimit.
        Assert.Equal(athlete.MaxLimit, athlete.Pace, 4);
        // Single also fails on a second entry, so one SetPace call must store one record, holding
        // the limited value and not 1.4.
        Assert.Equal(1f, team.inputProcessor.paceTimeSavers.Single().pace);
    }
}
