using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.frontend;

/// <summary>Where the race screen's controls lie against the picture the race camera takes.</summary>
public sealed class RaceScreenLayoutTests
{
    private static HeadlessRace Race(Discipline d, CameraOption option, int lane = 4) =>
        HeadlessRace.Create(d, playerLane: lane, seed: 3, configure: _ =>
        {
            var gm = new GameObject("GameManager").AddComponent<GameManager>();
            gm.settings.cameraOption = option;
        });

    /// <summary>The screen rectangle round the player's figure (a box 0.9 m across, 1.3 m along, 1.9 m high) as the race camera sees it.</summary>
    internal static UiRect FigureOnScreen(HeadlessRace race, Athlete athlete)
    {
        var rig = CameraFollow.Instance!;
        var cam = rig.GetComponent<Camera>()!;
        var screen = race.engine.Input.ScreenSize;
        var t = athlete.Transform;
        float tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float aspect = screen.X / screen.Y;
        var inverse = Quaternion.Inverse(rig.Transform.Rotation);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var side in new[] { -0.45f, 0.45f })
        {
            foreach (var along in new[] { -0.65f, 0.65f })
            {
                foreach (var up in new[] { 0f, 1.9f })
                {
                    var p = t.Position + t.Right * side + t.Forward * along + Vector3.UnitY * up;
                    var local = Vector3.Transform(p - rig.Transform.Position, inverse);
                    Assert.True(local.Z > 0.1f, "the figure is behind the camera");
                    float sx = (0.5f + local.X / (local.Z * tan * aspect) / 2f) * screen.X;
                    float sy = (0.5f - local.Y / (local.Z * tan) / 2f) * screen.Y;
                    x0 = MathF.Min(x0, sx);
                    x1 = MathF.Max(x1, sx);
                    y0 = MathF.Min(y0, sy);
                    y1 = MathF.Max(y1, sy);
                }
            }
        }
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(Discipline._100m, CameraOption.option1, 4)]
    [InlineData(Discipline._100m, CameraOption.option2, 8)]
    [InlineData(Discipline._100m, CameraOption.option3, 1)]
    [InlineData(Discipline._100m, CameraOption.option4, 4)]
    [InlineData(Discipline._400m, CameraOption.option1, 2)]
    [InlineData(Discipline._110mH, CameraOption.option3, 6)]
    public void The_start_controls_never_cover_the_players_athlete(Discipline d, CameraOption option, int lane)
    {
        using var race = Race(d, option, lane);
        var ui = PlayerUI.Instance!;
        var athlete = race.Runner(lane);
        race.RunUntil(() => false, 3f);
        Assert.True(ui.ReadyButton.VisibleInHierarchy);
        var figure = FigureOnScreen(race, athlete);
        Assert.False(Overlap(figure, ui.ReadyButton.ScreenRect), $"the ready control {ui.ReadyButton.ScreenRect} covers the athlete at {figure}");

        // Crouched in the blocks at set: the marks and set controls stand where the ready one did.
        race.StartRace();
        figure = FigureOnScreen(race, athlete);
        foreach (var control in new[] { ui.MarksButton, ui.SetButton })
        {
            Assert.False(Overlap(figure, control.ScreenRect), $"{control.Name} {control.ScreenRect} covers the athlete at {figure}");
        }
    }
}
