using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;

namespace Velmora.Game;

/// <summary>
/// Scenes for checking the looks by eye: "PoseGallery", every pose of the athlete's animator side by
/// side in the stadium, and "StadiumView", the empty stadium seen from the host's slow fly-round.
/// </summary>
public static class PreviewScenes
{
    public const string PoseGallery = "PoseGallery";

    /// <summary>The empty stadium seen from a slow fly-round.</summary>
    public const string StadiumView = "StadiumView";

    private const int PerRow = 6;

    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(PoseGallery, _ => BuildGallery(engine));
        engine.Scenes.Register(StadiumView, _ => StadiumScenery.Build(engine));
    }

    /// <summary>
    /// The states the gallery shows: every state of the controller's base layer (the whole body),
    /// in the controller's order, leaving out a state that plays a motion an earlier one plays.
    /// </summary>
    public static List<AnimatorState> GalleryStates(AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var shown = new List<AnimatorState>();
        if (controller.Layers.Count == 0)
        {
            return shown;
        }
        var motions = new HashSet<Motion>(ReferenceEqualityComparer.Instance);
        foreach (var state in controller.Layers[0].States)
        {
            if (state.Motion == null || motions.Add(state.Motion))
            {
                shown.Add(state);
            }
        }
        return shown;
    }

    private static void BuildGallery(GameEngine engine)
    {
        StadiumScenery.Build(engine);
        var controller = AthleteAnimatorController.For(engine);
        var states = GalleryStates(controller);
        for (int i = 0; i < states.Count; i++)
        {
            var go = new GameObject("Pose " + states[i].Name, engine);
            go.Transform.Position = new Vector3(-4f + (i % PerRow) * 1.6f, 0, -37.5f + (i / PerRow) * 2.6f);
            go.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0));
            var a = go.AddComponent<Animator>();
            a.RuntimeAnimatorController = controller;
            a.SetFloat(AthleteAnimatorController.RunValue, 1f);
            a.Play(states[i].Name, 0);
            var f = go.AddComponent<HumanFigure>();
            f.Animator = a;
            f.Top = new Velmora.Engine.UI.Color32((byte)(40 + i * 7), 60, (byte)(200 - i * 5));
        }
        var cam = new GameObject("Camera", engine);
        // Raised over the rows and looking down on them, so the back rows stand clear of the front ones.
        cam.Transform.Position = new Vector3(0f, 5.5f, -45f);
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, -0.5f, 1f), Vector3.UnitY);
        cam.AddComponent<Velmora.Engine.Rendering.Camera>().FieldOfView = 42f;
    }
}
