/*
 * Assembles the state graph that decides which pose or running motion an athlete shows, and keeps
 * one copy of it for each engine. Callers go through For, which calls Build on the first request
 * and hands back the same controller afterwards. Build declares the parameters, makes the running
 * motions, adds the base-layer states, links them with transitions and finally adds the arm and
 * hand layers. The poses themselves are computed in AthletePoses; here they are only wrapped as
 * clips or motions and given names, lengths and fades.
 */
using Velmora.Engine;
using Velmora.Engine.Animation;

namespace Velmora.Game;

/// <summary>
/// The athlete's animator controller: one state per <see cref="AnimationValue"/> and the few extra
/// states the race names, the running blends on "RunValue" and "DipValue", the end-pose flags, and
/// the baton and hand-hold layers. Built once per engine and shared by every athlete in it.
/// </summary>
public static class AthleteAnimatorController
{
    public const string RunValue = "RunValue";
    /// <summary>
    /// Torso reads the dip through this same constant, so the running blends and the body that
    /// meets the lines follow one value.
    /// </summary>
    public const string DipValue = "DipValue";
    public const string Sprint = "Sprint";
    public const string DistanceMarks = "DistanceMarks";
    public const string FieldFinish = "FieldFinish";
    public const string RightHandHold = "Right Hand Hold";
    public const string LeftHandHold = "Left Hand Hold";

    /// <summary>The end poses the run-out picks from (flags of the same name).</summary>
    public static readonly string[] EndPoses = ["HoldKnees", "Crouch", "StandingPose", "SittingPose"];

    /// <summary>
    /// The result is shared, so a state or transition changed on it changes for every athlete of
    /// that engine.
    /// </summary>
    public static AnimatorController For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Holder is private to this class, so no other code can store or replace the engine's
        // single instance under that type.
        var holder = engine.Single<Holder>();
        if (holder == null)
        {
            holder = new Holder(Build());
            engine.SetSingle(holder);
        }
        return holder.controller;
    }

    /// <summary>
    /// Makes a new controller on each call; only For provides the sharing.
    /// </summary>
    public static AnimatorController Build()
    {
        var c = new AnimatorController("Athlete");
        c.AddFloat(RunValue, 0f).AddFloat(DipValue, 0f);
        c.AddBool(Sprint).AddBool(DistanceMarks).AddBool(FieldFinish);
        foreach (var pose in EndPoses)
        {
            // A new end pose needs its flag here and also a state and an entry in the any-state
            // loop below, which lists the same names by hand.
            c.AddBool(pose);
        }

        // Each pair is a RunValue and the style shown there: 0 is the drive, 1 the sprint and 3
        // the wide sprint. The relay pass and receive states for 4x100 m wrap this same motion, so
        // their legs follow RunValue too.
        var sprint = new RunCycleMotion("Sprint", 0.9f, RunValue, DipValue,
            (0f, RunStyle.Drive), (1f, RunStyle.Sprint), (3f, RunStyle.WideSprint));
        var distance = new RunCycleMotion("DistanceRun", 0.95f, RunValue, DipValue,
            (0.6f, RunStyle.Jog), (1f, RunStyle.Distance), (3f, RunStyle.FastDistance));
        var jog = new RunCycleMotion("Jog", 0.8f, "JogBlend", null, (0f, RunStyle.Jog));
        var drive = new RunCycleMotion("DriveOut", 0.9f, "DriveBlend", null, (0f, RunStyle.Drive));

        var baseLayer = c.AddLayer("Base Layer");
        // States named with nameof follow a renamed enum member; those named by plain strings do
        // not.
        var stand = baseLayer.AddState(nameof(AnimationValue._Stand), Clip("Stand", 3f, true, AthletePoses.Stand));
        baseLayer.DefaultState = stand;
        var marks = baseLayer.AddState(nameof(AnimationValue._ToMarks), AnimationClip.Still("ToMarks", AthletePoses.Marks));
        var set = baseLayer.AddState(nameof(AnimationValue._ToSet), AnimationClip.Still("ToSet", AthletePoses.Set));
        // Halving t plays half a running cycle in 0.45 s: midway, t = 0.5 gives phase 0.25, the
        // left leg forward, and the clip ends at phase 0.5 with the legs passing.
        var driveOut = baseLayer.AddState(nameof(AnimationValue._DriveOut), new AnimationClip("DriveOutSteps", 0.45f, false, (t, p) => AthletePoses.Run(p, t * 0.5f, RunStyle.Drive)));
        var run = baseLayer.AddState(nameof(AnimationValue._Sprint), sprint);
        var travel = baseLayer.AddState(nameof(AnimationValue._Travel), distance);
        var distanceRun = baseLayer.AddState(nameof(AnimationValue._DistanceRun), distance);
        // The last argument fixes a full dip, whatever DipValue holds. The clip loops because its
        // exit lies beyond one play.
        var dip = baseLayer.AddState(nameof(AnimationValue._Dip), new AnimationClip("Dip", 0.6f, true, (t, p) => AthletePoses.Run(p, t, RunStyle.Sprint, 1f)));
        var jogState = baseLayer.AddState(nameof(AnimationValue._Jog), jog);
        baseLayer.AddState("_Jog2", jog);
        var hurdle = baseLayer.AddState(nameof(AnimationValue._Hurdle), Clip("Hurdle", 0.45f, false, AthletePoses.Hurdle));
        baseLayer.AddState(nameof(AnimationValue._Left_Batton_Pass), new ArmOverlayMotion("LeftPass", sprint, p => AthletePoses.ArmForward(p, false)));
        baseLayer.AddState(nameof(AnimationValue._Right_Batton_Pass), new ArmOverlayMotion("RightPass", sprint, p => AthletePoses.ArmForward(p, true)));
        baseLayer.AddState(nameof(AnimationValue._Left_Batton_Receive_4x100m), new ArmOverlayMotion("LeftReceive", sprint, p => AthletePoses.ArmBack(p, false)));
        baseLayer.AddState(nameof(AnimationValue._Right_Batton_Receive4x100m), new ArmOverlayMotion("RightReceive", sprint, p => AthletePoses.ArmBack(p, true)));
        baseLayer.AddState(nameof(AnimationValue._Batton_Receive_4x400m), new ArmOverlayMotion("Receive400", distance, p => AthletePoses.ArmBack(p, false)));
        var idle400 = baseLayer.AddState(nameof(AnimationValue._4x400mIdle), Clip("RelayWait", 2.5f, true, AthletePoses.RelayWait));
        var threePoint = baseLayer.AddState(nameof(AnimationValue._ThreePointStart), AnimationClip.Still("ThreePoint", AthletePoses.ThreePoint));
        var distanceMarks = baseLayer.AddState(nameof(AnimationValue._DistanceMarks), AnimationClip.Still("DistanceMarks", AthletePoses.DistanceMarks));
        // Same pose as the state above under a second name, so both need their own transition to
        // the distance run.
        var distanceMarks2 = baseLayer.AddState("DistanceMarks", AnimationClip.Still("DistanceMarks", AthletePoses.DistanceMarks));
        var takeOff = baseLayer.AddState(nameof(AnimationValue._TakeOff), Clip("TakeOff", 0.5f, false, AthletePoses.TakeOff));
        var landing = baseLayer.AddState(nameof(AnimationValue._TakeOffLanding), Clip("Landing", 0.8f, false, AthletePoses.Landing));
        baseLayer.AddState("Javelin Stand", Clip("JavelinStand", 3f, true, AthletePoses.JavelinStand));
        var standing = baseLayer.AddState("StandingPose", Clip("StandingPose", 1.6f, true, AthletePoses.StandingPose));
        var hold = baseLayer.AddState("HoldKnees", Clip("HoldKnees", 1.2f, true, AthletePoses.HoldKnees));
        var crouch = baseLayer.AddState("Crouch", Clip("Crouch", 2f, true, AthletePoses.Crouch));
        var sitting = baseLayer.AddState("SittingPose", Clip("SittingPose", 3f, true, AthletePoses.SittingPose));

        // The start: blocks -> drive steps -> the running blend (whose "RunValue" the drive phase raises).
        driveOut.AddTransition(run).AfterExitTime(1f).Fade(0.12f);
        // Sprint takes the marks and set poses straight to the running blend. No transition here
        // enters the drive steps.
        marks.AddTransition(run).If(Sprint).Fade(0.2f);
        set.AddTransition(run).If(Sprint).Fade(0.15f);
        threePoint.AddTransition(run).If(Sprint).Fade(0.2f);
        idle400.AddTransition(distanceRun).If(Sprint).Fade(0.3f);
        distanceMarks.AddTransition(distanceRun).If(Sprint).Fade(0.3f);
        distanceMarks2.AddTransition(distanceRun).If(Sprint).Fade(0.3f);
        stand.AddTransition(run).If(Sprint).Fade(0.3f);
        hurdle.AddTransition(run).AfterExitTime(1f).Fade(0.1f);
        // The jump plays through unaided: 0.5 s of take-off, then 0.8 s of landing, so the fade to
        // standing begins about 1.3 s after take-off. If Sprint is still set by then, standing
        // leads on into the run.
        takeOff.AddTransition(landing).AfterExitTime(1f).Fade(0.1f);
        landing.AddTransition(stand).AfterExitTime(1f).Fade(0.4f);
        // Exit time counts plays of the clip: 2.5 plays of 0.6 s hold the dip for 1.5 s before the
        // jog.
        dip.AddTransition(jogState).AfterExitTime(2.5f).Fade(0.4f);
        _ = travel;

        // End poses at the end of the run-out, and the field-event finish.
        foreach (var (flag, state) in new[] { ("HoldKnees", hold), ("Crouch", crouch), ("StandingPose", standing), ("SittingPose", sitting) })
        {
            // These poses have no transition of their own leading out, so clearing the flag alone
            // does not end one.
            baseLayer.AddAnyStateTransition(state).If(flag).Fade(0.5f);
        }
        // Shares the standing pose with the StandingPose flag, so either flag brings it up.
        baseLayer.AddAnyStateTransition(standing).If(FieldFinish).Fade(0.5f);

        // Baton layers: 1 and 2 pass with the right and left hand, 3 and 4 receive, then the hand holds.
        ArmLayer(c, "Right Batton Pass", BoneMask.RightArm, p => AthletePoses.ArmForward(p, true));
        ArmLayer(c, "Left Batton Pass", BoneMask.LeftArm, p => AthletePoses.ArmForward(p, false));
        ArmLayer(c, "Right Batton Receive", BoneMask.RightArm, p => AthletePoses.ArmBack(p, true));
        ArmLayer(c, "Left Batton Receive", BoneMask.LeftArm, p => AthletePoses.ArmBack(p, false));
        // The mask covers the hand alone, so the grip can show while the arm keeps its running
        // swing.
        ArmLayer(c, RightHandHold, BoneMask.Of(HumanBone.RightHand), p => AthletePoses.HandHold(p, true));
        ArmLayer(c, LeftHandHold, BoneMask.Of(HumanBone.LeftHand), p => AthletePoses.HandHold(p, false));
        return c;
    }

    /// <summary>
    /// Swaps the arguments: clips pass time first, while the pose methods take the pose first. This
    /// lets a method such as AthletePoses.Stand be passed by name.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop, Action<HumanPose, float> pose) =>
        new(name, length, loop, (t, p) => pose(p, t));

    /// <summary>
    /// Adds a layer with a single still pose, using one name for layer, state and clip. It starts
    /// at weight 0, so the pose stays hidden until the weight is raised. Layers are numbered in the
    /// order added, after the base layer at 0, so inserting one earlier shifts the rest.
    /// </summary>
    private static void ArmLayer(AnimatorController c, string name, BoneMask mask, Action<HumanPose> pose)
    {
        var layer = c.AddLayer(name, 0f, mask);
        layer.AddState(name, AnimationClip.Still(name, pose));
    }

    private sealed class Holder
    {
        public Holder(AnimatorController c) => controller = c;

        public readonly AnimatorController controller;
    }
}
