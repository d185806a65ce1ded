/*
 * Tests how Animate picks and blends a runner's animations and leans the model in a bend, on a
 * race that runs without a screen. A test builds a HeadlessRace, lets SetUp pass the first frames,
 * then calls Animate directly or sets the athlete's speed and bend share before each tick. Results
 * are read from the animator's parameters, layers and states, or from the model's rotation. Where
 * a test sets speed itself, it mostly switches the athlete's own update off first.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.race;

public sealed class AnimateTests
{
    /// <summary>One untrained runner on a straight lane.</summary>
    private static readonly RaceOptions Untrained = RaceOptions.StraightLane with { Athletes = (_, _) => TestAthletes.Even(Gender.Men) };

    /// <summary>
    /// Two frames pass before the runner is handed over, so its first-frame work is done and does
    /// not mix with what a test sets. Callers may rely on the animator being there.
    /// </summary>
    private static Animate SetUp(HeadlessRace race)
    {
        race.Tick();
        race.Tick();
        var a = race.Runner(1).animate!;
        Assert.NotNull(a.animator);
        return a;
    }

    [Fact]
    public void A_1500m_runner_told_to_drive_out_starts_from_the_standing_start_with_the_sprint_flag()
    {
        using var race = HeadlessRace.Create(Discipline._1500m, Untrained);
        var a = SetUp(race);
        // In this event the drive-out request is redirected: the standing start plays instead,
        // with RunValue at 0.8, and moves on to the distance run by itself.
        a.Play(AnimationValue._DriveOut);
        Assert.Equal(nameof(AnimationValue._DistanceMarks), a.CurrentAnimation);
        Assert.True(a.GetBool("Sprint"));
        Assert.Equal(0.8f, a.GetFloat("RunValue"), 3);
        Assert.True(race.RunUntil(() => a.CurrentAnimation == nameof(AnimationValue._DistanceRun), 2f));
    }

    [Fact]
    public void Sprint_before_the_drive_phase_runs_it_with_one_half_tap_and_after_it_plays_directly()
    {
        using var race = HeadlessRace.Create(Discipline._800m, Untrained);
        var a = SetUp(race);
        race.StartRace();
        var athlete = race.Runner(1);
        athlete.firstTap = false;
        athlete.running = true;
        // Taps and speed are noted before Play because the drive phase taps inside that call; no
        // frame passes before they are compared.
        int taps = athlete.tapCount;
        float speed = athlete.speed;
        a.Play("_Sprint");
        Assert.True(a.drovePhase);
        Assert.True(athlete.speed > speed || athlete.tapCount > taps, "the drive phase taps once");
        Assert.Equal(nameof(AnimationValue._DistanceMarks), a.CurrentAnimation);

        using var other = HeadlessRace.Create(Discipline._800m, Untrained);
        var b = SetUp(other);
        // Marking the drive phase as done by hand is what makes the same request play the sprint
        // at once, with no tap and so exactly the same speed.
        b.drovePhase = true;
        other.Runner(1).firstTap = false;
        float before = other.Runner(1).speed;
        b.Play("_Sprint");
        Assert.Equal(nameof(AnimationValue._Sprint), b.CurrentAnimation);
        Assert.Equal(before, other.Runner(1).speed);
    }

    /// <summary>
    /// Names the one input that differs between the checked frame and the three before it.
    /// Unchanged is the case in which the kept lean may be used again.
    /// </summary>
    public enum LeanInput
    {
        Unchanged,
        ModelTurnedFromOutside,
        FurtherRoundTheBend,
        SlowerRunner,
    }

    /// <summary>The lean kept from the last frame is used only while its rotation, bend share and step are the same.</summary>
    [Theory]
    [InlineData(LeanInput.Unchanged)]
    [InlineData(LeanInput.ModelTurnedFromOutside)]
    [InlineData(LeanInput.FurtherRoundTheBend)]
    [InlineData(LeanInput.SlowerRunner)]
    public void Each_frame_leans_from_the_model_rotation_the_bend_and_the_speed_of_that_frame(LeanInput change)
    {
        using var race = HeadlessRace.Create(Discipline._100m, Untrained);
        var a = SetUp(race);
        var athlete = race.Runner(1);
        // With the athlete's own update off, the speed and bend share set here stay as they are
        // until the test changes them.
        athlete.updateEnabled = false;
        athlete.speed = 8f;
        athlete.curvePercentage = 0.3f;
        a.Play(AnimationValue._Sprint);
        // The same rotation at the start of each frame: the frames before the change lean from it
        // under the old bend share and speed.
        var start = MathUtil.FromEulerDegrees(new System.Numerics.Vector3(0f, 3f, 86f));
        // Three equal frames give Animate a lean worth keeping, so a changed input afterwards
        // shows whether the kept one is wrongly reused. The rotation is put back each time because
        // the tick itself turns the model.
        for (int i = 0; i < 3; i++)
        {
            a.model!.LocalRotation = start;
            race.Tick();
        }
        a.model!.LocalRotation = start;
        switch (change)
        {
            case LeanInput.ModelTurnedFromOutside:
                a.model!.LocalRotation = MathUtil.FromEulerDegrees(new System.Numerics.Vector3(4f, 10f, 80f));
                break;
            case LeanInput.FurtherRoundTheBend:
                athlete.curvePercentage = 0.45f;
                break;
            case LeanInput.SlowerRunner:
                athlete.speed = 5f;
                break;
        }
        var from = a.model!.LocalRotation;
        // The share of the way covered in one frame grows with speed: at speed 8 and a step of
        // 1/60 s it would be 8 × 0.0167 × 0.2, about 0.027.
        float share = MathUtil.Clamp01(athlete.speed * race.engine.Time.DeltaTime * 0.2f);
        var e = MathUtil.ToEulerDegrees(from);
        // Only the roll is replaced; the other two angles are kept from the current rotation. The
        // full lean of 1, at half the bend, puts the target 8 degrees over ModelRoll.
        var target = MathUtil.FromEulerDegrees(new System.Numerics.Vector3(e.X, e.Y, Animate.ModelRoll + 8f * Animate.LeanFor(athlete.curvePercentage)));
        var expected = System.Numerics.Quaternion.Slerp(from, target, share);

        race.Tick();

        var now = a.model.LocalRotation;
        // The bits are compared, not rounded values, so a lean that is reused or worked out in
        // another order of operations fails even when it looks the same.
        Assert.Equal(
            (BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(expected.Z), BitConverter.SingleToInt32Bits(expected.W)),
            (BitConverter.SingleToInt32Bits(now.X), BitConverter.SingleToInt32Bits(now.Y), BitConverter.SingleToInt32Bits(now.Z), BitConverter.SingleToInt32Bits(now.W)));
    }

    [Fact]
    public void Leaving_the_drive_out_blends_the_run_up_to_full_running()
    {
        using var race = HeadlessRace.Create(Discipline._100m, Untrained);
        var a = SetUp(race);
        race.Runner(1).updateEnabled = false;
        race.Runner(1).speed = 8f;
        a.Play(AnimationValue._DriveOut);
        // Two flags mark two moments: drovePhase turns true when the sprint takes over with
        // RunValue still 0, and DrivePhaseEnded once RunValue has climbed to 1.
        Assert.True(race.RunUntil(() => a.drovePhase, 2f));
        Assert.Equal(nameof(AnimationValue._Sprint), a.CurrentAnimation);
        Assert.Equal(0f, a.GetFloat("RunValue"), 3);
        Assert.True(race.RunUntil(() => a.DrivePhaseEnded, 10f));
        Assert.Equal(1f, a.GetFloat("RunValue"), 3);
    }

    /// <summary>
    /// The lean is the same on both sides of the middle, 0.5 at a quarter and at three quarters,
    /// and is zero at both ends, so the model enters and leaves the bend upright.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 0f)]
    public void The_lean_peaks_mid_bend(float curvePercentage, float lean) =>
        Assert.Equal(lean, Animate.LeanFor(curvePercentage), 4);

    [Fact]
    public void Mid_bend_the_running_model_rolls_towards_98_degrees()
    {
        using var race = HeadlessRace.Create(Discipline._200m, Untrained);
        var a = SetUp(race);
        a.Play(AnimationValue._Sprint);
        race.Runner(1).updateEnabled = false;
        // Each frame covers only a share of the angle that is left, so it takes many frames to
        // come within a degree of the target.
        for (int i = 0; i < 600; i++)
        {
            race.Runner(1).speed = 10f;
            race.Runner(1).curvePercentage = 0.5f;
            race.Tick();
        }
        Assert.Equal(98f, MathUtil.ToEulerDegrees(a.model!.LocalRotation).Z, 0);
    }

    [Fact]
    public void A_paused_animation_stands_still_whatever_the_speed()
    {
        using var race = HeadlessRace.Create(Discipline._100m, Untrained);
        var a = SetUp(race);
        a.Play(AnimationValue._Sprint);
        // One frame runs first so the animation is under way; the time read after pausing must
        // then stay exactly equal for 30 frames at high speed.
        race.Tick();
        a.PauseAnimation(true);
        float t = a.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        for (int i = 0; i < 30; i++)
        {
            race.Runner(1).speed = 11f;
            race.Tick();
        }
        Assert.Equal(t, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        a.PauseAnimation(false);
        race.Tick();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).NormalizedTime > t);
    }

    [Fact]
    public void The_dip_rises_to_full_holds_and_falls_back()
    {
        using var race = HeadlessRace.Create(Discipline._100m, Untrained);
        var a = SetUp(race);
        // Sprint is switched on first so that the next check proves Dip clears it.
        a.SetBool("Sprint", true);
        a.Dip();
        Assert.False(a.GetBool("Sprint"));
        Assert.True(race.RunUntil(() => a.GetFloat("DipValue") >= 1f, 2f));
        // The value must still be exactly 1 after 60 more frames: the dip holds at its top and
        // does not start to fall as soon as it gets there.
        for (int i = 0; i < 60; i++)
        {
            race.Tick();
        }
        Assert.Equal(1f, a.GetFloat("DipValue"));
        Assert.True(race.RunUntil(() => a.GetFloat("DipValue") <= 0f, 3f));
    }

    [Fact]
    public void Baton_and_hold_gestures_set_the_layers_the_controller_names()
    {
        using var race = HeadlessRace.Create(Discipline._100m, Untrained);
        var a = SetUp(race);
        var anim = a.animator!;
        // Layers 1 and 2 are the right and left hand for passing, 3 and 4 for receiving. Choosing
        // one hand must also clear the other, or both arms would reach out; passing false clears
        // the pair.
        a.BatonPassAnimation(true, rightHand: true);
        Assert.Equal((1f, 0f), (anim.GetLayerWeight(1), anim.GetLayerWeight(2)));
        a.BatonPassAnimation(true, rightHand: false);
        Assert.Equal((0f, 1f), (anim.GetLayerWeight(1), anim.GetLayerWeight(2)));
        a.BatonReceiveAnimation(true, rightHand: false);
        Assert.Equal((0f, 1f), (anim.GetLayerWeight(3), anim.GetLayerWeight(4)));
        a.BatonReceiveAnimation(false, rightHand: false);
        Assert.Equal((0f, 0f), (anim.GetLayerWeight(3), anim.GetLayerWeight(4)));
        a.HoldAnimation(true, rightHand: false);
        Assert.Equal(1f, anim.GetLayerWeight(anim.GetLayerIndex("Left Hand Hold")));
        Assert.Equal(0f, anim.GetLayerWeight(anim.GetLayerIndex("Right Hand Hold")));
        a.HoldAnimation(true, rightHand: true);
        Assert.Equal(1f, anim.GetLayerWeight(anim.GetLayerIndex("Right Hand Hold")));
        Assert.Equal(0f, anim.GetLayerWeight(anim.GetLayerIndex("Left Hand Hold")));
    }

    [Fact]
    public void Each_end_pose_flag_leads_to_its_own_state()
    {
        foreach (var pose in new[] { "HoldKnees", "Crouch", "StandingPose", "SittingPose" })
        {
            // Each pose gets a new race, so a flag or state left by the pose before cannot lead to
            // the result.
            using var race = HeadlessRace.Create(Discipline._100m, Untrained);
            var a = SetUp(race);
            a.Play(AnimationValue._Jog);
            a.SetBool(pose, true);
            for (int i = 0; i < 60; i++)
            {
                race.Tick();
            }
            Assert.Equal(pose, a.GetCurrentAnimatorStateInfo(0).Name);
            // The pose is reached through a flag and not through Play, so CurrentAnimation still
            // names the jog while the animator is in another state. Code that needs the pose has
            // to ask the animator.
            Assert.Equal(nameof(AnimationValue._Jog), a.CurrentAnimation);
        }
    }

    [Theory]
    [InlineData(Discipline.LongJump, true)]
    [InlineData(Discipline._100m, false)]
    [InlineData(Discipline._4x100m, false)]
    public void Only_a_field_event_keeps_the_foot_marker(Discipline discipline, bool kept)
    {
        using var race = HeadlessRace.Create(discipline, RaceOptions.WithBots with { Lanes = 1, PlayerLane = 1 });
        race.Tick();
        race.Tick();
        var athlete = race.Runner(1);
        // Both the reference in Animate and the component under the athlete are checked, so the
        // marker has to be gone from the object tree as well.
        Assert.Equal(kept, athlete.animate!.foot != null);
        Assert.Equal(kept, athlete.GetComponentInChildren<Foot>() != null);
    }
}
