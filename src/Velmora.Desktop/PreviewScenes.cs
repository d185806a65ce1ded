using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;
using Velmora.Game;

namespace Velmora.Desktop;

/// <summary>
/// Scenes of the program's own: a stand-in start screen for as long as the game registers none,
/// "PoseGallery", every athlete state side by side, and "StadiumView", the empty stadium (for checking by eye).
/// </summary>
internal static class PreviewScenes
{
    public const string PoseGallery = "PoseGallery";

    /// <summary>The empty stadium seen from a slow fly-round.</summary>
    public const string StadiumView = "StadiumView";

    public static void Register(GameEngine engine)
    {
        if (!engine.Scenes.IsRegistered("StartScreen"))
        {
            engine.Scenes.Register("StartScreen", _ => { });
        }
        engine.Scenes.Register(PoseGallery, _ => BuildGallery(engine));
        engine.Scenes.Register(StadiumView, _ => { });
    }

    private static readonly string[] s_states =
    [
        "_Stand", "_ToMarks", "_ToSet", "_DriveOut", "_Sprint", "_DistanceRun", "_Dip", "_Jog", "_Hurdle",
        "_4x400mIdle", "_ThreePointStart", "_DistanceMarks", "_TakeOff", "HoldKnees", "Crouch", "StandingPose", "SittingPose",
    ];

    private static void BuildGallery(GameEngine engine)
    {
        var controller = AthleteAnimatorController.For(engine);
        for (int i = 0; i < s_states.Length; i++)
        {
            var go = new GameObject("Pose " + s_states[i], engine);
            go.transform.position = new Vector3(-4f + (i % 6) * 1.6f, 0, -37.5f + (i / 6) * 2.2f);
            go.transform.rotation = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0));
            var a = go.AddComponent<Animator>();
            a.runtimeAnimatorController = controller;
            a.SetFloat(AthleteAnimatorController.RunValue, 1f);
            a.Play(s_states[i], 0);
            var f = go.AddComponent<HumanFigure>();
            f.animator = a;
            f.top = new Velmora.Engine.UI.Color32((byte)(40 + i * 12), 60, (byte)(200 - i * 8));
        }
        var cam = new GameObject("Camera", engine);
        cam.transform.position = new Vector3(0f, 2.6f, -44.5f);
        cam.transform.rotation = MathUtil.LookRotation(new Vector3(0, -0.22f, 1f), Vector3.UnitY);
        cam.AddComponent<Velmora.Engine.Rendering.Camera>().fieldOfView = 42f;
    }
}
