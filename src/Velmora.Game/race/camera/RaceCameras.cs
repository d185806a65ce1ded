using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Game;

/// <summary>
/// The race scene's camera rigs, one per camera option, each with its lens; the follow rigs look
/// down their offset at the runner. The rig that stays carries the floating origin.
/// </summary>
public static class RaceCameras
{
    /// <summary>Builds the four rigs under <paramref name="parent"/>; the race screen sets their team.</summary>
    public static CameraFollow[] Build(ROOT root, GameObject parent, AthleteTeam? team)
    {
        var rigs = new CameraFollow[4];
        for (int i = 0; i < 4; i++)
        {
            var option = (CameraOption)i;
            var go = new GameObject("Camera " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), root.Engine);
            go.Transform.SetParent(parent.Transform, false);
            var cam = go.AddComponent<Camera>();
            cam.FieldOfView = option is CameraOption.option3 or CameraOption.option4 ? 60f : 52f;
            cam.NearClipPlane = 0.3f;
            cam.FarClipPlane = 1200f;
            var rig = go.AddComponent<CameraFollow>();
            rig.cameraOption = option;
            rig.root = root;
            rig.team = team;
            if (option is CameraOption.option1 or CameraOption.option2)
            {
                var offset = option == CameraOption.option1 ? CameraFollow.Option1Offset : CameraFollow.Option2Offset;
                // Looking back down the offset at the runner, tilted up enough to keep the sky over the stands.
                go.Transform.Rotation = MathUtil.LookRotation(-offset + new Vector3(0, 3.0f, 0), Vector3.UnitY);
            }
            go.AddComponent<FloatingPointOrigin>();
            rigs[i] = rig;
        }
        return rigs;
    }
}
