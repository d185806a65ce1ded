/*
 * Steps animators by hand and checks which state a layer is in, how a cross-fade advances and what
 * pose comes out. Several cases take a figure from Make, which enters a fresh engine and hands the
 * figure the graph built by Controller; the others build a small graph of their own so that they
 * decide what each transition depends on. A case sets parameters or plays a state, advances with
 * Step or an engine tick, and then reads the state info or the bone rotations. The entered engine
 * scope is kept in a field and closed by Dispose when the case ends.
 */
using System.Numerics;
using Velmora.Engine.Animation;

namespace Velmora.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>A controller with an idle, a looping run reached by a flag, a one-shot jump that returns to idle, and an arm layer.</summary>
    private static AnimatorController Controller()
    {
        // The cases rely on these names, lengths and fades, so changing a number here shifts the
        // times they assert.
        var c = new AnimatorController("test");
        c.AddBool("Run").AddTrigger("Jump").AddFloat("Blend");
        var l = c.AddLayer("Base Layer");
        // Idle is added first and is the state a figure starts in, which the cross-fade case
        // asserts before any step.
        var idle = l.AddState("Idle", AnimationClip.Still("idle", p => { }));
        // A length of 1 s makes normalised time equal to seconds played at speed 1. The thigh
        // angle grows with clip time, 40 degrees per second, so half way through it is 20.
        var run = l.AddState("Run", new AnimationClip("run", 1f, true, (t, p) => p.Set(HumanBone.LeftUpperLeg, 40f * t)));
        var jump = l.AddState("Jump", new AnimationClip("jump", 0.5f, false, (t, p) => p.Hips(0, 0.3f * t, 0)));
        idle.AddTransition(run).If("Run").Fade(0.2f);
        run.AddTransition(idle).IfNot("Run").Fade(0.2f);
        // No fade, so Jump is already the current state after the step that sees the trigger.
        l.AddAnyStateTransition(jump).If("Jump").Fade(0f);
        // An exit time of 1 is one whole pass of the clip, here 0.5 s, and no parameter is needed
        // to return.
        jump.AddTransition(idle).AfterExitTime(1f).Fade(0f);
        // The layer starts at weight 0, so Raise has no effect on the pose until a case raises the
        // weight.
        var arm = c.AddLayer("Arm", 0f, BoneMask.RightArm);
        arm.AddState("Raise", AnimationClip.Still("raise", p => p.Set(HumanBone.RightUpperArm, 90f)));
        return c;
    }

    /// <summary>
    /// Every case in this class assigns it before creating a figure. xUnit builds a new instance of
    /// the class for each case and disposes it afterwards, so the scope is closed even when an
    /// assertion throws.
    /// </summary>
    private GameEngine.EntryScope _entered;

    public void Dispose() => _entered.Dispose();

    /// <summary>A figure with the test controller on a fresh engine, entered for the rest of the case.</summary>
    private Animator Make(out GameEngine engine)
    {
        // The GameObject constructor is given no engine, so the scope has to be entered before the
        // figure is created for it to belong to this one.
        engine = new GameEngine();
        _entered = engine.Enter();
        var a = new GameObject("figure").AddComponent<Animator>();
        a.RuntimeAnimatorController = Controller();
        return a;
    }

    /// <summary>
    /// The controller is shared but parameter values belong to the figure. A transition that
    /// remembered the place of "Wave" in one figure's list would read the wrong entry in the
    /// other's, and the alternating rounds would show it.
    /// </summary>
    [Fact]
    public void Two_figures_of_one_controller_that_hold_a_parameter_in_different_places_each_follow_their_own_value()
    {
        var c = new AnimatorController("shared");
        var l = c.AddLayer("Base Layer");
        var idle = l.AddState("Idle", AnimationClip.Still("idle", p => { }));
        var wave = l.AddState("Wave", AnimationClip.Still("wave", p => { }));
        // "Wave" is not declared: each figure lists it where it was first set.
        idle.AddTransition(wave).If("Wave").Fade(0f);
        wave.AddTransition(idle).IfNot("Wave").Fade(0f);
        _entered = new GameEngine().Enter();
        var first = new GameObject("first").AddComponent<Animator>();
        var second = new GameObject("second").AddComponent<Animator>();
        first.RuntimeAnimatorController = c;
        second.RuntimeAnimatorController = c;
        // Setting "Other" first puts "Wave" second in this figure's list, while it comes first in
        // the other figure's.
        second.SetBool("Other", true);
        first.SetBool("Wave", true);
        second.SetBool("Wave", false);

        for (int round = 0; round < 3; round++)
        {
            // The figures hold opposite values and swap them each round: first is in Wave, Idle,
            // Wave and second in Idle, Wave, Idle. With no fade, one step is enough to change
            // state.
            bool firstWaves = round % 2 == 0;
            first.SetBool("Wave", firstWaves);
            second.SetBool("Wave", !firstWaves);
            first.Step(0.02f);
            second.Step(0.02f);
            Assert.Equal(firstWaves ? "Wave" : "Idle", first.GetCurrentAnimatorStateInfo(0).Name);
            Assert.Equal(firstWaves ? "Idle" : "Wave", second.GetCurrentAnimatorStateInfo(0).Name);
        }
    }

    [Fact]
    public void A_flag_cross_fades_to_the_next_state_which_becomes_current_when_the_fade_ends()
    {
        var a = Make(out _);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);
        a.SetBool("Run", true);
        // This step meets the condition and starts the 0.2 s fade. Until the fade ends Idle stays
        // current and Run is reported as the next state.
        a.Step(0.05f);
        Assert.True(a.IsInTransition(0));
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal("Run", a.GetNextAnimatorStateInfo(0).Name);
        a.Step(0.1f);
        Assert.True(a.IsInTransition(0));
        // The fade had run for 0.1 s; this brings it to 0.25 s, past its 0.2 s length, so Run
        // takes over.
        a.Step(0.15f);
        Assert.False(a.IsInTransition(0));
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Run", info.Name);
        Assert.True(info.IsName("Base Layer.Run"));
        // Run has played 0.1 + 0.15 = 0.25 s of its 1 s clip. The first 0.05 s is not counted,
        // because that step only started the fade.
        Assert.InRange(info.NormalizedTime, 0.24f, 0.26f);
    }

    [Fact]
    public void A_one_shot_state_hands_back_after_its_length_and_its_trigger_is_used_once()
    {
        var a = Make(out _);
        a.SetTrigger("Jump");
        a.Step(0.01f);
        Assert.Equal("Jump", a.GetCurrentAnimatorStateInfo(0).Name);
        // Taking the transition clears the trigger. If it stayed set, the transition from any
        // state would start Jump again after the return to Idle.
        Assert.False(a.GetBool("Jump"));
        // At most 0.31 s of the 0.5 s clip has played, so the exit time is not reached yet; the
        // next 0.3 s passes it.
        a.Step(0.3f);
        Assert.Equal("Jump", a.GetCurrentAnimatorStateInfo(0).Name);
        a.Step(0.3f);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);
        // Another half second in Idle shows that the used trigger does not fire a second time.
        a.Step(0.5f);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Speed_scales_and_pause_holds_the_normalised_time()
    {
        var a = Make(out _);
        // The flag keeps the figure in Run; without it the transition back to Idle would begin
        // during these steps.
        a.SetBool("Run", true);
        Assert.True(a.Play("Run", 0));
        a.Speed = 2f;
        a.Step(0.1f);
        // 0.1 s at double speed is 0.2 s of a 1 s clip.
        Assert.Equal(0.2f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        a.Paused = true;
        a.Step(5f);
        Assert.Equal(0.2f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        a.Paused = false;
        a.Speed = 1f;
        // Normalised time counts whole loops as well, so 0.2 + 1 reads 1.2 and does not wrap to
        // 0.2.
        a.Step(1f);
        Assert.Equal(1.2f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void The_animator_follows_game_time_so_a_paused_game_freezes_it()
    {
        var a = Make(out var engine);
        a.Play("Run", 0);
        engine.Tick(0.1f);
        float before = a.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        // At time scale 0 the half-second tick adds no game time, so the position must be exactly
        // the same, with no tolerance.
        engine.Time.TimeScale = 0f;
        engine.Tick(0.5f);
        Assert.Equal(before, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Playing_an_unknown_state_is_refused_and_the_current_state_keeps_playing()
    {
        var a = Make(out _);
        a.Play("Run", 0);
        Assert.False(a.Play("NoSuchState", 0));
        Assert.Equal("Run", a.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void A_layer_moves_only_its_masked_bones_and_only_by_its_weight()
    {
        var a = Make(out _);
        // The third argument is a normalised start time: 0.5 puts the thigh at 20 degrees, so a
        // change to it by the arm layer could be noticed.
        a.Play("Run", 0, 0.5f);
        // A step of 0 s works out the pose again without moving the clip on, so later differences
        // come from the layer weight alone.
        a.Step(0f);
        var baseThigh = a.Pose.Rotations[(int)HumanBone.LeftUpperLeg];
        Assert.Equal(Quaternion.Identity, a.Pose.Rotations[(int)HumanBone.RightUpperArm]);
        int arm = a.GetLayerIndex("Arm");
        a.SetLayerWeight(arm, 1f);
        a.Step(0f);
        var raised = a.Pose.Rotations[(int)HumanBone.RightUpperArm];
        Assert.True(Angle(raised, Quaternion.Identity) > 89f);
        Assert.Equal(baseThigh, a.Pose.Rotations[(int)HumanBone.LeftUpperLeg]);
        a.SetLayerWeight(arm, 0.5f);
        a.Step(0f);
        // Half the weight turns the arm about half of its 90 degrees, with one degree of
        // tolerance.
        Assert.InRange(Angle(a.Pose.Rotations[(int)HumanBone.RightUpperArm], Quaternion.Identity), 44f, 46f);
    }

    /// <summary>
    /// The tree is sampled directly and uses the animator only to look up "Blend". At 0.5 between
    /// thresholds 0 and 2 the second child weighs 0.25, giving 0.25 * -0.4 = -0.1.
    /// </summary>
    [Fact]
    public void A_blend_tree_mixes_the_two_children_around_the_parameter()
    {
        var tree = new BlendTree("b", "Blend")
            .Add(0f, AnimationClip.Still("a", p => p.Hips(0, 0, 0)))
            .Add(2f, AnimationClip.Still("c", p => p.Hips(0, -0.4f, 0)));
        var a = Make(out _);
        var pose = new HumanPose();
        a.SetFloat("Blend", 0.5f);
        tree.Sample(0f, a, pose);
        Assert.Equal(-0.1f, pose.HipsOffset.Y, 4);
        // A value beyond the last threshold is held at the last child and not extrapolated.
        a.SetFloat("Blend", 9f);
        tree.Sample(0f, a, pose);
        Assert.Equal(-0.4f, pose.HipsOffset.Y, 4);
    }

    /// <summary>
    /// Names the one thing that changes after the quiet frames; the theory uses it both to build
    /// the transition and to trigger it.
    /// </summary>
    public enum LaterChange
    {
        FlagSet,
        ThresholdCrossed,
        ExitTimeReached,
        TransitionAdded,
        ConditionAdded,
        ExitTimeMoved,
        ExitTimeSwitchedOff,
        AnyStateFlagSet,
        FlagDeclaredLater,
        FarFlagSet,
    }

    /// <summary>
    /// A state that has found no way out for a few frames is left on the first frame after any of
    /// the things a transition depends on has changed: a parameter, the layer's time passing an exit
    /// time, or the transitions themselves. A parameter that no way out reads (here one changed
    /// every frame) does not make it look again, and one it reads is always seen: also when it comes
    /// from any state, is set only later, or sits far down a long list of parameters.
    /// </summary>
    [Theory]
    [InlineData(LaterChange.FlagSet)]
    [InlineData(LaterChange.ThresholdCrossed)]
    [InlineData(LaterChange.ExitTimeReached)]
    [InlineData(LaterChange.TransitionAdded)]
    [InlineData(LaterChange.ConditionAdded)]
    [InlineData(LaterChange.ExitTimeMoved)]
    [InlineData(LaterChange.ExitTimeSwitchedOff)]
    [InlineData(LaterChange.AnyStateFlagSet)]
    [InlineData(LaterChange.FlagDeclaredLater)]
    [InlineData(LaterChange.FarFlagSet)]
    public void A_state_with_no_way_out_is_left_once_what_its_transitions_depend_on_changes(LaterChange change)
    {
        var c = new AnimatorController("waiting");
        c.AddBool("Go").AddFloat("Level").AddBool("Ready").AddFloat("Drift");
        // The fillers push "Far" to the 75th place in the parameter list, right behind "Spare 69".
        for (int k = 0; k < 70; k++)
        {
            c.AddFloat("Spare " + k);
        }
        c.AddBool("Far");
        var l = c.AddLayer("Base Layer");
        var wait = l.AddState("Wait", new AnimationClip("wait", 1f, true, (t, p) => { }));
        var done = l.AddState("Done", AnimationClip.Still("done", p => { }));
        // Null is left only for TransitionAdded, where Wait has no transition at all during the
        // quiet frames.
        AnimatorStateTransition? way = change switch
        {
            LaterChange.FlagSet => wait.AddTransition(done).If("Go"),
            LaterChange.ThresholdCrossed => wait.AddTransition(done).When("Level", AnimatorConditionMode.Greater, 0.5f),
            LaterChange.ExitTimeReached => wait.AddTransition(done).AfterExitTime(0.55f),
            // Neither a condition nor an exit time: a transition that is never taken.
            LaterChange.ConditionAdded => wait.AddTransition(done),
            LaterChange.ExitTimeMoved => wait.AddTransition(done).AfterExitTime(50f),
            LaterChange.ExitTimeSwitchedOff => wait.AddTransition(done).If("Ready").AfterExitTime(50f),
            LaterChange.AnyStateFlagSet => l.AddAnyStateTransition(done).If("Go"),
            // "Late" is none of the controller's parameters: it reads 0 until it is first set.
            LaterChange.FlagDeclaredLater => wait.AddTransition(done).If("Late"),
            LaterChange.FarFlagSet => wait.AddTransition(done).If("Far"),
            _ => null,
        };
        _entered = new GameEngine().Enter();
        var a = new GameObject("figure").AddComponent<Animator>();
        a.RuntimeAnimatorController = c;
        a.SetBool("Ready", true);

        // Quiet frames: nothing lets the figure out of its state (to 0.5 of its 1 s loop).
        for (int i = 0; i < 5; i++)
        {
            // Drift and Spare 69 change every frame but no transition reads them, so they must not
            // let the figure out.
            a.SetFloat("Drift", i + 1);
            a.SetFloat("Spare 69", i + 1);
            a.Step(0.1f);
            Assert.Equal("Wait", a.GetCurrentAnimatorStateInfo(0).Name);
            Assert.False(a.IsInTransition(0));
        }

        // ExitTimeReached has no case here: the step after the switch passes its exit time by
        // itself, going from 0.5 to 0.6 across 0.55.
        switch (change)
        {
            case LaterChange.FlagSet:
            case LaterChange.AnyStateFlagSet:
                a.SetBool("Go", true);
                break;
            case LaterChange.FlagDeclaredLater:
                a.SetBool("Late", true);
                break;
            case LaterChange.FarFlagSet:
                a.SetBool("Far", true);
                break;
            case LaterChange.ThresholdCrossed:
                // First a change that stays under the 0.5 threshold: the parameter is read, the
                // condition still fails and the figure keeps waiting.
                a.SetFloat("Level", 0.4f);
                a.Step(0.01f);
                Assert.False(a.IsInTransition(0));
                a.SetFloat("Level", 0.6f);
                break;
            case LaterChange.TransitionAdded:
                wait.AddTransition(done).If("Ready");
                break;
            case LaterChange.ConditionAdded:
                way!.If("Ready");
                break;
            case LaterChange.ExitTimeMoved:
                // The new exit time already lies behind the layer's 0.5, and the transition must
                // still be taken on the next step.
                way!.ExitTime = 0.2f;
                break;
            case LaterChange.ExitTimeSwitchedOff:
                // Ready held all along; the transition only waited for its exit time.
                way!.HasExitTime = false;
                break;
        }

        a.Step(0.1f);
        // No transition here sets a fade, so this relies on the default one still running after
        // the step that starts it.
        Assert.True(a.IsInTransition(0), change + ": still waiting");
        Assert.Equal("Done", a.GetNextAnimatorStateInfo(0).Name);
    }

    /// <summary>
    /// Angle in degrees between two rotations. The absolute value is needed because q and -q are
    /// the same rotation, and the cap at 1 keeps rounding from making Acos return NaN. Against
    /// identity, a 90 degree turn has a dot product of about 0.707, whose arc cosine is 45 degrees,
    /// doubled to 90.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * 180f / MathF.PI;
}
