using System.Numerics;
using Velmora.Engine.Animation;

namespace Velmora.Game.Tests.race.relay;

/// <summary>
/// The baton exchange between the first two runners of a 4x100 m team on the real lane paths:
/// the incoming runner is put a chosen distance behind (or past) the waiting one and the team
/// decides what the run-off and the exchange may do.
/// </summary>
public class ExchangeTests
{
    private static HeadlessRace Relay(PlayType play = PlayType.Offline, Discipline relay = Discipline._4x100m) =>
        HeadlessRace.Create(relay, RaceOptions.LanePathsOnly with
        {
            Lanes = 1,
            PlayerLane = 1,
            Configure = s => s.playType = play,
        });

    /// <summary>
    /// The incoming runner <paramref name="gap"/> m behind the waiting one (negative: past it), facing
    /// along the lane; it runs flat out from the frame after this one.
    /// </summary>
    private static AthleteTeam Gap(HeadlessRace race, float gap)
    {
        race.Tick();
        var team = race.Team(1);
        var incoming = team.Legs[0].athlete!;
        var waiting = team.Legs[1].athlete!;
        incoming.rightOffset = 0f;
        waiting.rightOffset = 0f;
        var path = waiting.path!;
        float d = path.GetClosestDistanceAlongPath(waiting.startPosition);
        waiting.Transform.Position = waiting.startPosition = path.GetPointAtDistance(d);
        var at = path.GetPointAtDistance(d - gap);
        incoming.Transform.Position = incoming.startPosition = incoming.lastPosition = at;
        // Facing along the lane at once: the team may look ahead along it before the runner's own frame.
        incoming.Transform.Rotation = path.GetRotationAtDistance(path.GetClosestDistanceAlongPath(at));
        incoming.pathDistance = path.GetClosestDistanceAlongPath(at);
        incoming.running = true;
        incoming.isActive = true;
        incoming.decelTime = -999999f;
        incoming._2ndCurve = true;
        race.Tick();
        incoming.speed = incoming.MaxLimit * 0.9f;
        return team;
    }

    [Theory]
    [InlineData(PlayType.Offline, false)]
    [InlineData(PlayType.LAN, false)]
    [InlineData(PlayType.Online, true)]
    public void An_exchange_attempt_at_1_7_m_hands_over_only_in_online_play(PlayType play, bool handsOver)
    {
        using var race = Relay(play);
        var team = Gap(race, 1.7f);
        var gap = team.ExchangeGap;
        Assert.InRange(gap, 1.6f, 1.8f);

        team.Exchange(false, 0);

        Assert.Equal(handsOver, team.currentLegIndex == 1);
        Assert.Equal(handsOver, team.Legs[1].athlete!.HoldsBaton);
        Assert.Equal(!handsOver, team.Legs[0].athlete!.HoldsBaton);
    }

    [Theory]
    [InlineData(26f, false)]
    [InlineData(24f, true)]
    public void The_run_off_starts_the_waiting_runner_at_half_its_top_speed_only_within_25_m(float gap, bool runsOff)
    {
        using var race = Relay();
        var team = Gap(race, gap);
        var waiting = team.Legs[1].athlete!;

        team.RunOff();
        Assert.Equal(runsOff, team.ranOff);
        Assert.Equal(runsOff ? waiting.MaxLimit / 2f : 0f, waiting.speed, 3);

        // Without a tap of its own the runner keeps that speed.
        for (int i = 0; i < 30; i++)
        {
            team.CurrentLeg!.athlete!.decelTime = 0f;
            race.Tick();
        }
        Assert.Equal(runsOff ? waiting.MaxLimit / 2f : 0f, waiting.speed, 3);
        Assert.Equal(runsOff, Vector3.Distance(waiting.Transform.Position, waiting.startPosition) > 1f);
    }

    [Theory]
    [InlineData(-6f, false)]
    [InlineData(-7.5f, true)]
    public void An_incoming_runner_more_than_7_m_past_the_waiting_one_ends_the_team_with_DNF(float gap, bool fails)
    {
        using var race = Relay();
        var team = Gap(race, gap);
        race.Tick();

        Assert.Equal(fails, team.batonExchangeFailed);
        Assert.Equal(fails, race.marshal.results.Any(r => r.resultType == ResultType.DNF));
        Assert.Equal(fails, team.Legs[0].athlete!.finished);
        Assert.Equal(fails, team.Legs[1].athlete!.finished);
    }

    /// <summary>
    /// A runner sent off early (at 20 m) must not get away from the runner bringing the baton. What
    /// counts is the ground the incoming runner really covers: a spent one (full lactic acid, worn
    /// out) moving at 0.8 of its top speed covers less than the half top speed the run-off gives,
    /// so the waiting runner has to wait for it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_runner_sent_off_early_waits_for_an_incoming_runner_who_really_covers_less(bool spent)
    {
        using var race = Relay();
        race.StartRace();
        var team = Gap(race, 20f);
        var incoming = team.Legs[0].athlete!;
        incoming.speed = incoming.MaxLimit * 0.8f;
        if (spent)
        {
            incoming.LacticAcid = incoming.MaxLaticAcid;
            incoming.speedPenaltyPercentage = 0.3f;
        }
        team.RunOff();
        Assert.True(team.ranOff);
        float before = team.ExchangeGap;

        for (int i = 0; i < 120; i++)
        {
            race.Tick();
        }

        Assert.True(team.ExchangeGap < before - 1f, $"the gap went from {before:0.00} to {team.ExchangeGap:0.00} m");
        Assert.False(team.batonExchangeFailed);
    }

    /// <summary>
    /// A hand-over that can never come ends the team's race: a runner sent off at 20 m before a
    /// barely faster runner has left its zone (30 m at most) when the incoming runner stops; the gap
    /// no longer closes, and 7 s later the team is out. A runner sent off at 8 m before a fast
    /// runner is caught, and one caught late after its zone still gets the baton (the zone judges that).
    /// </summary>
    [Theory]
    [InlineData(20f, 0.55f, true)]
    [InlineData(20f, 0.7f, false)]
    [InlineData(8f, 0.9f, false)]
    public void A_runner_who_stays_out_of_reach_beyond_its_zone_ends_the_team_with_DNF(float runOffGap, float incomingShare, bool incomingStops)
    {
        using var race = Relay();
        race.StartRace();
        var team = Gap(race, runOffGap);
        var incoming = team.Legs[0].athlete!;
        var waiting = team.Legs[1].athlete!;
        incoming.speed = incoming.MaxLimit * incomingShare;
        team.RunOff();
        float Run() => Vector3.Distance(waiting.Transform.Position, waiting.startPosition);
        if (incomingStops)
        {
            Assert.True(race.RunUntil(() => Run() > 33f, 10f));
            incoming.speed = 0f;
        }

        bool ended = race.RunUntil(() => team.batonExchangeFailed || team.inExchangeRange, 30f);

        Assert.True(ended, $"after 30 s the runners are {team.ExchangeGap:0.0} m apart, the waiting one {Run():0.0} m from its mark");
        Assert.Equal(incomingStops, team.batonExchangeFailed);
        Assert.Equal(incomingStops, race.marshal.results.Any(r => r.resultType == ResultType.DNF));
        Assert.Equal(incomingStops, incoming.finished && waiting.finished);
    }

    /// <summary>
    /// The runner of a later leg runs off through the drive phase, which for these legs starts half
    /// way ("RunValue" 0.5) and ends in full running, in the sprint relays as in the long ones.
    /// </summary>
    [Theory]
    [InlineData(Discipline._4x100m)]
    [InlineData(Discipline._4x200m)]
    [InlineData(Discipline._4x400m)]
    public void A_runner_who_runs_off_blends_from_half_way_into_full_running(Discipline relay)
    {
        using var race = Relay(relay: relay);
        race.StartRace();
        var team = Gap(race, 24f);
        var taker = team.Legs[1].athlete!.animate!;

        team.RunOff();

        Assert.True(taker.drovePhase);
        Assert.Equal(0.5f, taker.GetFloat(AthleteAnimatorController.RunValue));
        Assert.True(race.RunUntil(() => taker.DrivePhaseEnded, 20f), $"RunValue {taker.GetFloat(AthleteAnimatorController.RunValue):0.00}");
        Assert.True(taker.GetFloat(AthleteAnimatorController.RunValue) >= 1f);
    }

    /// <summary>
    /// A second after the run-off the waiting runner reaches back for the baton, however often the
    /// run-off is asked for in between (a bot asks every frame it is within its run-off distance):
    /// each call starts a wait of its own and none cancels another.
    /// </summary>
    [Fact]
    public void The_waiting_runner_reaches_back_a_second_after_the_run_off_even_when_it_is_asked_every_frame()
    {
        using var race = Relay();
        race.StartRace();
        var team = Gap(race, 24f);
        var taker = team.Legs[1].athlete!.animate!.animator!;
        const int LeftHandReceive = 4;
        float t = 0f;
        while (t < 1.2f)
        {
            team.RunOff();
            if (t < 0.9f)
            {
                Assert.Equal(0f, taker.GetLayerWeight(LeftHandReceive));
            }
            race.Tick();
            t += race.frameTime;
        }

        Assert.False(team.inExchangeRange);
        Assert.Equal(1f, taker.GetLayerWeight(LeftHandReceive));
    }

    /// <summary>
    /// The runner who hands over eases off and runs off itself: the first leg, which never ran off,
    /// runs out at half its top speed (not at 0.6 of the speed it came in with) and keeps it until
    /// its run-out takes over.
    /// </summary>
    [Fact]
    public void The_first_runner_hands_over_and_runs_out_at_half_its_top_speed()
    {
        using var race = Relay();
        race.StartRace();
        var team = Gap(race, 1f);
        var passer = team.Legs[0].athlete!;
        Assert.False(passer.ranOff);

        team.Exchange(false, 0);

        Assert.Equal(1, team.currentLegIndex);
        Assert.True(passer.ranOff);
        Assert.True(passer.finished);
        Assert.Equal(passer.MaxLimit / 2f, passer.speed, 3);
        race.Tick();
        Assert.Equal(passer.MaxLimit / 2f, passer.speed, 3);
    }

    [Fact]
    public void A_forced_exchange_from_the_network_sets_the_leg_and_raises_no_events()
    {
        using var race = Relay(PlayType.Online);
        var team = Gap(race, 10f);
        int raised = 0;
        team.Exchanged_Event += _ => raised++;
        team.inRunOffRange_Event += _ => raised++;
        team.inExcahangeRange_Event += _ => raised++;
        team.RunOff_Event += () => raised++;

        team.Exchange(true, 3);

        Assert.Equal(2, team.currentLegIndex);
        Assert.Equal(0, raised);

        // The same exchange by hand (no leg given) tells its listeners.
        using var offline = Relay();
        var other = Gap(offline, 1f);
        var legs = new List<int>();
        other.Exchanged_Event += legs.Add;
        other.Exchange(false, 0);
        Assert.Equal(new[] { 2 }, legs);
    }

    [Theory]
    [InlineData(Discipline._4x100m, 1, true)]
    [InlineData(Discipline._4x100m, 2, false)]
    [InlineData(Discipline._4x100m, 3, true)]
    [InlineData(Discipline._4x200m, 4, false)]
    [InlineData(Discipline._4x400m, 2, true)]
    [InlineData(Discipline._2x2x400m, 4, true)]
    public void The_baton_is_carried_in_the_right_hand_except_on_the_even_legs_of_the_sprint_relays(Discipline relay, int leg, bool right) =>
        Assert.Equal(right, AthleteTeam.BatonInRightHand(relay, leg));

    [Fact]
    public void The_second_runs_of_the_2x2x400m_start_from_the_state_their_runners_ended_with()
    {
        using var race = HeadlessRace.Create(Discipline._2x2x400m, RaceOptions.LanePathsOnly with { Lanes = 1, PlayerLane = 1 });
        race.Tick();
        var team = race.Team(1);
        var first = team.Legs[0].athlete!;
        first.Stamina = 120f;
        first.LacticAcid = 300f;
        team.Exchange(true, 0);
        Assert.Equal(1, team.legToRest);
        Assert.Equal(120f, team.Legs[2].athlete!.Stamina);
        Assert.Equal(300f, team.Legs[2].athlete!.LacticAcid);

        // Resting while the partner runs restores some stamina, and the waiting runner gets it.
        for (int i = 0; i < 120; i++)
        {
            race.Tick();
        }
        Assert.True(team.savedStamina1 > 120f);
        Assert.Equal(team.savedStamina1, team.Legs[2].athlete!.Stamina, 3);
    }

    [Fact]
    public void The_sprint_relay_legs_stand_side_by_side_on_the_track_not_above_it()
    {
        using var race = Relay();
        race.Tick();
        race.Tick();
        var waiting = race.Team(1).Legs[1].athlete!;
        var path = waiting.path!;
        var onPath = path.GetPointAtDistance(path.GetClosestDistanceAlongPath(waiting.Transform.Position));
        Assert.Equal(onPath.Y, waiting.Transform.Position.Y, 3);
        Assert.Equal(0.35f, Vector3.Distance(onPath, waiting.Transform.Position), 2);
    }

    /// <summary>How straight an arm points at <paramref name="at"/> (1: exactly).</summary>
    private static float Pointing(Animator animator, HumanBone shoulder, HumanBone hand, Vector3 at)
    {
        var s = animator.WorldPositions[(int)shoulder];
        return Vector3.Dot(Vector3.Normalize(animator.WorldPositions[(int)hand] - s), Vector3.Normalize(at - s));
    }

    /// <summary>
    /// The waiting runner of leg 2 (the baton comes in the right hand, so it takes it in the left):
    /// it watches the baton from the run-off range; in the last metres the passer's right hand and
    /// the receiver's left hand are drawn to the same point between them, each elbow to its hint;
    /// both have their hands and gaze back once the baton has changed hands.
    /// </summary>
    [Fact]
    public void At_the_hand_over_the_passing_and_the_receiving_hand_reach_for_each_other()
    {
        using var race = Relay();
        var team = Gap(race, 6f);
        var incoming = team.Legs[0].athlete!;
        var waiting = team.Legs[1].athlete!;
        var ik = waiting.animate!.iKController!;
        var passIk = incoming.animate!.iKController!;
        var baton = incoming.rightBaton!;
        Assert.True(ik.ikActive);
        Assert.Same(baton.Transform, ik.lookObj);
        Assert.True(ik.lookWeight > 0f);
        Assert.Null(ik.leftHandTarget);
        Assert.Null(passIk.rightHandTarget);

        // After the gun: run off, and let the incoming runner close in to the exchange range.
        race.StartRace();
        team = Gap(race, 4f);
        team.RunOff();
        Assert.True(race.RunUntil(() => team.inExchangeRange, 5f));
        race.Tick();
        Assert.NotNull(team.TakeTarget);
        Assert.Same(team.TakeTarget, ik.leftHandTarget);
        Assert.Same(team.PassTarget, passIk.rightHandTarget);
        Assert.Equal((1f, 1f), (ik.leftHandWeight, passIk.rightHandWeight));
        Assert.Equal((1f, 1f), (ik.leftHandHintWeight, passIk.rightHandHintWeight));
        Assert.NotNull(ik.leftHandHint);
        Assert.NotNull(passIk.rightHandHint);
        Assert.Null(ik.rightHandTarget);
        Assert.Null(passIk.leftHandTarget);

        // The poses as drawn: the two hands are nearer each other with the targets than without them.
        var take = waiting.animate.animator!;
        var pass = incoming.animate.animator!;
        float HandsApart()
        {
            take.UpdateWorldPose();
            pass.UpdateWorldPose();
            return Vector3.Distance(take.WorldPositions[(int)HumanBone.LeftHand], pass.WorldPositions[(int)HumanBone.RightHand]);
        }
        float reaching = HandsApart();
        // Each arm points from its shoulder at the meeting point, the passer's forward, the receiver's back.
        var meet = team.PassTarget!.Position;
        Assert.Equal(meet, team.TakeTarget.Position);
        Assert.True(Pointing(pass, HumanBone.RightUpperArm, HumanBone.RightHand, meet) > 0.95f);
        Assert.True(Pointing(take, HumanBone.LeftUpperArm, HumanBone.LeftHand, meet) > 0.95f);
        take.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0f);
        pass.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
        float plain = HandsApart();
        Assert.True(reaching < plain - 0.05f, $"hands {reaching:0.00} m apart with the targets, {plain:0.00} m without");

        team.Exchange(false, 0);
        foreach (var k in new[] { ik, passIk })
        {
            Assert.False(k.ikActive);
            Assert.Null(k.leftHandTarget);
            Assert.Null(k.rightHandTarget);
            Assert.Null(k.lookObj);
        }
    }

    /// <summary>
    /// The base layer shows the gestures too (its state is what other devices are told): the
    /// passer runs in the pass state of its baton hand, the running receiver in the receive state
    /// of its event, and both go back to running once the baton has changed hands.
    /// </summary>
    [Theory]
    [InlineData(Discipline._4x100m, AnimationValue._Right_Batton_Pass, AnimationValue._Left_Batton_Receive_4x100m, AnimationValue._Sprint)]
    [InlineData(Discipline._4x400m, AnimationValue._Right_Batton_Pass, AnimationValue._Batton_Receive_4x400m, AnimationValue._DistanceRun)]
    public void The_base_layer_plays_the_pass_and_receive_states_until_the_baton_has_changed_hands(
        Discipline relay, AnimationValue pass, AnimationValue receive, AnimationValue after)
    {
        using var race = Relay(relay: relay);
        race.StartRace();
        var team = Gap(race, 6f);
        var passer = team.Legs[0].athlete!.animate!;
        var taker = team.Legs[1].athlete!.animate!;
        passer.Play(AnimationValue._Sprint);
        var seen = new List<string>();
        passer.AnimationChange_Event += (now, _, _) => seen.Add(now);
        Assert.Null(passer.Gesture);

        team.RunOff();
        Assert.True(race.RunUntil(() => team.inExchangeRange, 5f));
        Assert.True(race.RunUntil(() => taker.CurrentAnimation == receive.ToString(), 1.5f), taker.CurrentAnimation);
        Assert.Equal(pass.ToString(), passer.CurrentAnimation);
        Assert.Contains(pass.ToString(), seen);

        team.Exchange(false, 0);
        race.Tick();
        Assert.Null(taker.Gesture);
        Assert.Equal(after.ToString(), taker.CurrentAnimation);
        Assert.NotEqual(pass.ToString(), passer.CurrentAnimation);
    }
}
