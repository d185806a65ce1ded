/*
 * Checks where CameraFollow places its rig for each camera option and event. Race adds a
 * GameManager holding the option, and after the first tick one rig is left, reached through
 * CameraFollow.Instance. Tests that call HeadlessRace.Create directly have no race screen to
 * choose a team, so they set rig.team themselves or leave it null. In a sprint, options 1 and 2
 * follow at an offset from the runner, while options 3 and 4 ride towards a target position in
 * local space.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.race.camera;

public sealed class CameraFollowTests
{
    /// <summary>A race with the front end's game manager holding the camera choice (so the race screen drives the rig).</summary>
    private static HeadlessRace Race(Discipline d, CameraOption option)
    {
        return HeadlessRace.Create(d, playerLane: 4, seed: 3, configure: _ =>
        {
            var gm = new GameObject("GameManager").AddComponent<GameManager>();
            gm.settings.cameraOption = option;
        });
    }

    /// <summary>
    /// Destroyed rigs are filtered out, so one removed during the tick is not counted.
    /// </summary>
    private static List<CameraFollow> LiveRigs(HeadlessRace race) =>
        race.engine.FindAll<CameraFollow>().Where(r => !r.GameObject.Destroyed).ToList();

    [Theory]
    [InlineData(CameraOption.option1)]
    [InlineData(CameraOption.option2)]
    [InlineData(CameraOption.option3)]
    [InlineData(CameraOption.option4)]
    public void Only_the_rig_of_the_chosen_option_remains_after_the_first_frame(CameraOption option)
    {
        using var race = Race(Discipline._100m, option);
        race.engine.Tick(1 / 60f);
        var rigs = LiveRigs(race);
        Assert.Single(rigs);
        Assert.Equal(option, rigs[0].cameraOption);
        Assert.Same(rigs[0], CameraFollow.Instance);
        // Only option 2 has its own offset; the riding options 3 and 4 are expected to carry the
        // one of option 1.
        Assert.Equal(option == CameraOption.option2 ? CameraFollow.Option2Offset : CameraFollow.Option1Offset, rigs[0].Offset);
    }

    [Fact]
    public void A_follow_rig_stands_exactly_at_runner_plus_offset_plus_facing_every_frame_without_turning()
    {
        using var race = HeadlessRace.Create(Discipline._100m, playerLane: 4, seed: 3);
        var rig = CameraFollow.Instance!;
        var player = race.root.GetComponentsInChildren<AthleteTeam>(true).First(t => t.isPlayer);
        rig.team = player;
        var turn = rig.Transform.Rotation;
        for (int i = 0; i < 600; i++)
        {
            race.engine.Tick(1 / 60f);
            // Fetched anew each frame, so the check follows the current leg. The comparison is
            // exact: any smoothing or a frame of lag would fail it.
            var a = player.CurrentLeg!.athlete!.Transform;
            Assert.Equal(a.Position + CameraFollow.Option1Offset + a.Forward, rig.Transform.Position);
        }
        // Guards the loop above, which would prove little if the runner had stood still.
        Assert.True(player.CurrentLeg!.athlete!.Transform.Position.X > -58f, "the runner moved");
        Assert.Equal(turn, rig.Transform.Rotation);
    }

    [Fact]
    public void Without_a_team_to_follow_the_camera_is_not_moved()
    {
        // No player in the race, and no race screen to pick a team to show.
        using var race = HeadlessRace.Create(Discipline._100m, playerLane: 0, seed: 3);
        var rig = CameraFollow.Instance!;
        Assert.Null(rig.team);
        for (int i = 0; i < 30; i++)
        {
            race.engine.Tick(1 / 60f);
        }
        Assert.Equal(new Vector3(0, 100, 0), rig.Transform.Position);
    }

    /// <summary>
    /// The speed is the square of the distance: 10 away gives 100 per second, 0.5 gives 0.25, and 1
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(10f, 100f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 1f)]
    public void A_riding_rig_glides_at_the_square_of_its_distance_per_second(float distance, float speed)
    {
        using var race = Race(Discipline._100m, CameraOption.option3);
        race.engine.Tick(1 / 60f);
        var rig = CameraFollow.Instance!;
        Assert.True(rig.isRiding);
        race.engine.Tick(1 / 60f);
        // The goal is read before the rig is displaced, and both are local positions.
        var goal = rig.TargetPosition;
        rig.Transform.LocalPosition = goal + new Vector3(0, 0, distance);
        // The tick is kept to 1 ms so that the speed hardly changes within it. From 10 away the
        // rig should move 100 * 0.001 = 0.1, and the check allows 2% either way.
        const float dt = 0.001f;
        race.engine.Tick(dt);
        float moved = distance - Vector3.Distance(rig.Transform.LocalPosition, goal);
        Assert.InRange(moved, speed * dt * 0.98f, speed * dt * 1.02f);
    }

    [Fact]
    public void A_riding_rig_far_from_its_place_after_moving_jumps_onto_it()
    {
        using var race = Race(Discipline._100m, CameraOption.option4);
        race.engine.Tick(1 / 60f);
        race.engine.Tick(1 / 60f);
        var rig = CameraFollow.Instance!;
        // At 150 away the square rule would move the rig only 22500 * 0.001 = 22.5 in this tick,
        // so landing exactly on the target shows a jump and not a glide.
        rig.Transform.LocalPosition = rig.TargetPosition + new Vector3(150f, 0, 0);
        race.engine.Tick(0.001f);
        Assert.Equal(rig.TargetPosition, rig.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(CameraOption.option3)]
    [InlineData(CameraOption.option4)]
    public void Riding_views_sit_above_and_behind_the_runner_upright_and_looking_ahead_and_down(CameraOption option)
    {
        using var race = Race(Discipline._100m, option);
        // Four seconds of frames take the rig past its first placement before the view is judged.
        for (int i = 0; i < 240; i++)
        {
            race.engine.Tick(1 / 60f);
        }
        var rig = CameraFollow.Instance!;
        var runner = rig.Target!;
        var cam = rig.Transform;
        var rel = cam.Position - runner.Position;
        Assert.True(rel.Y > 2f, $"camera height {rel.Y}");
        // A negative dot product with the runner's forward direction means behind it, here by more
        // than 5 units.
        Assert.True(Vector3.Dot(rel, runner.Forward) < -5f, "behind the runner");
        // The cosine limits are loose: 0.5 allows a tilt of up to 60 degrees, and 0.6 a view up to
        // about 53 degrees off the running direction.
        Assert.True(Vector3.Dot(cam.Up, Vector3.UnitY) > 0.5f, "upright");
        Assert.True(Vector3.Dot(cam.Forward, runner.Forward) > 0.6f, "looking the way the runner runs");
        Assert.True(cam.Forward.Y < 0f, "and down at the runner");
    }

    [Fact]
    public void In_a_long_jump_both_follow_rigs_take_the_view_fixed_to_the_athlete_and_look_at_it()
    {
        // Each race is disposed at the end of its pass, so the second option starts with its own
        // engine and rig.
        foreach (var option in new[] { CameraOption.option1, CameraOption.option2 })
        {
            using var race = Race(Discipline.LongJump, option);
            for (int i = 0; i < 10; i++)
            {
                race.engine.Tick(1 / 60f);
            }
            var rig = CameraFollow.Instance!;
            var athlete = rig.Target!;
            // In this event the rig is a child of the athlete and moves with it, unlike the sprint
            // follow view, which is placed anew each frame.
            Assert.Same(athlete, rig.Transform.Parent);
            // Aims at a point 1 unit above the athlete's position, and 0.7 allows the view to be
            // about 45 degrees off it.
            var toAthlete = Vector3.Normalize(athlete.Position + new Vector3(0, 1f, 0) - rig.Transform.Position);
            Assert.True(Vector3.Dot(rig.Transform.Forward, toAthlete) > 0.7f, "the view looks at the athlete");
            Assert.True(rig.Transform.Position.Y - athlete.Position.Y > 4f);
        }
    }
}
