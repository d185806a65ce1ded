/*
 * Checks where the race screen draws things, using races run by HeadlessRace at chosen events,
 * camera options and window sizes. The first class projects a box round the athlete through the
 * race camera and compares it with the start controls. The second reads the rectangles and font
 * sizes of the visible texts at three moments of a race, then records how the race panel's texts
 * change over an 800 m. Both build their races with the same Race helper.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.frontend;

/// <summary>Where the race screen's controls lie against the picture the race camera takes.</summary>
public sealed class RaceScreenLayoutTests
{
    /// <summary>
    /// The camera option reaches the race through the settings of a GameManager made in the
    /// configure callback. The seed is fixed at 3, so cases differ in event, camera and lane alone.
    /// </summary>
    internal static HeadlessRace Race(Discipline d, CameraOption option, int lane = 4) =>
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
        // FieldOfView is in degrees from top to bottom, and multiplying by pi / 360 both halves it
        // and turns it into radians. A field of 60 gives tan 30 degrees, about 0.577.
        float tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float aspect = screen.X / screen.Y;
        // Undoes the camera's rotation, so that offsets from the camera come out as right, up and
        // forward in its own axes.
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
                    // The projection divides by depth, so a corner at or behind the camera would
                    // give a meaningless screen point.
                    Assert.True(local.Z > 0.1f, "the figure is behind the camera");
                    float sx = (0.5f + local.X / (local.Z * tan * aspect) / 2f) * screen.X;
                    // Screen Y grows downwards, hence the minus. With a 60 degree field and a 720
                    // pixel high screen, a point 1 m up and 10 m ahead lands at (0.5 - 1 / 5.77 /
                    // 2) * 720, about 298.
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

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: one from 0 to 10
    /// and one starting at 10 give false.
    /// </summary>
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
        // The condition stays false, so this simply runs the race on for three seconds with the
        // ready control left unanswered.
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

/// <summary>The race screen's texts at the window sizes a player may use, and the race panel as the race goes.</summary>
public sealed class RaceHudLayoutTests
{
    /// <summary>The player's best in the race's event: none, slower at every split (the player is ahead) or faster.</summary>
    public enum Best
    {
        None,
        Ahead,
        Behind,
    }

    [Theory]
    [InlineData(800, 450, Discipline._400m, Best.Ahead)]
    [InlineData(800, 450, Discipline._400m, Best.Behind)]
    [InlineData(1920, 1080, Discipline._400m, Best.Ahead)]
    [InlineData(800, 450, Discipline._1500m, Best.Behind)]
    [InlineData(1280, 720, Discipline._100m, Best.Ahead)]
    [InlineData(1280, 720, Discipline._100m, Best.None)]
    public void Every_text_stays_inside_the_screen_and_readable(int width, int height, Discipline d, Best best)
    {
        using var race = RaceScreenLayoutTests.Race(d, CameraOption.option1);
        race.engine.Input.ScreenSize = new Vector2(width, height);
        var ui = PlayerUI.Instance!;
        if (best != Best.None)
        {
            // Far from the real splits either way, so the gaps come out long.
            float at = best == Best.Ahead ? 150f : 1f;
            // The mark equals the last running total below: with 150 a split the totals go 150,
            // 300, 450, 600, 750, and 150 * 5 is 750.
            var result = new Result { discipline = d, gender = race.root.Event_.gender, resultType = ResultType.PB, Mark = at * 5 };
            for (int i = 0; i < 5; i++)
            {
                result.Splits.Add(new Result.SplitData { splitResult = at * (i + 1), splitMark = at });
            }
            race.Runner(4).data.OfflinePersonalBests.Add(new PersonalBest_Data { discipline = d, gender = race.root.Event_.gender, result = result });
        }
        race.RunUntil(() => false, 0.5f);
        Check(ui, width, height, "before the start");
        race.StartRace();
        race.RunUntil(() => race.starter.time > 8f, 30f);
        Assert.True(ui.progress.positionText.VisibleInHierarchy);
        Check(ui, width, height, "in the race");
        Assert.True(race.RunUntil(() => ui.progress.splitText.Text.Length > 0, 120f), "no split was shown");
        string shown = string.Join(" / ", ui.progress.panel.DescendantsAndSelf().OfType<UiText>().Select(t => t.Text));
        Assert.Equal(best != Best.None, shown.Contains("on PB", StringComparison.Ordinal));
        Check(ui, width, height, "at a split: " + shown);
    }

    /// <summary>
    /// Takes the visible, non-blank texts on the screen's canvas and holds each one to the window,
    /// a readable size and its own box, then holds the race panel's texts to the panel. The when
    /// argument names the moment in failure messages.
    /// </summary>
    private static void Check(PlayerUI ui, int width, int height, string when)
    {
        ui.canvas.EnsureLayout();
        var texts = ui.canvas.Root.DescendantsAndSelf().OfType<UiText>().Where(t => t.VisibleInHierarchy && !string.IsNullOrWhiteSpace(t.Text)).ToList();
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            var r = t.ScreenRect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                $"{when}: '{t.Text}' ({t.Name}) at {r} leaves the {width}x{height} screen");
            Assert.True(t.ScaledFontSize >= UiText.MinReadablePixels, $"{when}: '{t.Text}' ({t.Name}) drawn at {t.ScaledFontSize:0.0} px");
            // A line of text needs about half its size per letter: it must fit the box it is drawn in.
            if (!t.Wrap && !t.Text.Contains('\n'))
            {
                // Ten letters at 16 pixels need about 80. Wrapped or multi-line texts are skipped,
                // as their length does not tell how wide a line is.
                float need = t.Text.Length * t.ScaledFontSize * 0.5f;
                Assert.True(need <= r.Width + 1f, $"{when}: '{t.Text}' ({t.Name}) needs about {need:0} px in a box {r.Width:0} px wide");
            }
        }
        // The race panel's texts stay inside the panel.
        var panel = ui.progress.panel.ScreenRect;
        var inPanel = ui.progress.panel.DescendantsAndSelf().OfType<UiText>().ToHashSet();
        foreach (var t in texts.Where(inPanel.Contains))
        {
            var r = t.ScreenRect;
            Assert.True(r.X >= panel.X - 0.5f && r.Y >= panel.Y - 0.5f && r.X + r.Width <= panel.X + panel.Width + 0.5f && r.Y + r.Height <= panel.Y + panel.Height + 0.5f,
                $"{when}: '{t.Text}' ({t.Name}) at {r} leaves the race panel at {panel}");
        }
    }

    [Fact]
    public void The_race_panel_shows_the_place_and_the_distance_to_go_changing_and_the_laps_with_the_bell()
    {
        using var race = RaceScreenLayoutTests.Race(Discipline._800m, CameraOption.option1);
        var ui = PlayerUI.Instance!;
        var progress = ui.progress;
        race.RunUntil(() => false, 0.3f);
        Assert.False(progress.panel.VisibleInHierarchy); // nothing to tell before the gun
        race.StartRace();
        race.RunUntil(() => race.starter.time > 5f, 10f);
        var places = new HashSet<string>();
        var distances = new List<string>();
        var laps = new List<string>();
        race.RunUntil(() => race.Runner(4).finished, 200f, () =>
        {
            places.Add(progress.positionText.Text);
            // A text is added when it differs from the last one kept, so the lists hold the
            // changes in order and not one entry a frame.
            if (distances.Count == 0 || distances[^1] != progress.distanceText.Text)
            {
                distances.Add(progress.distanceText.Text);
            }
            if (laps.Count == 0 || laps[^1] != progress.lapText.Text)
            {
                laps.Add(progress.lapText.Text);
            }
        });
        race.Tick();
        Assert.All(places, p => Assert.Matches(@"^[1-8](st|nd|rd|th)$", p));
        Assert.Equal("of 8", progress.ofText.Text);
        Assert.True(distances.Count > 100, "the distance to go counts down");
        // Keeps the entries of the form "742 m to go" and takes the number before the first space,
        // which leaves out the text shown at the finish.
        var metres = distances.Where(s => s.EndsWith(" m to go", StringComparison.Ordinal)).Select(s => int.Parse(s.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.InRange(metres[0], 700, 800);
        // Equal to its own descending sort, so the distance to go does not rise at any point.
        Assert.Equal(metres.OrderByDescending(m => m), metres);
        Assert.InRange(metres[^1], 0, 5);
        // An 800 m is two laps, so the bell lap follows straight after the first, and the text is
        // empty once the runner has finished.
        Assert.Equal(["Lap 1 of 2", "Bell lap", ""], laps);
        Assert.Equal("Finished", progress.distanceText.Text);
    }

    /// <summary>
    /// 11, 12 and 13 take th although 1, 2 and 3 do not, while 21 goes back to st, so the last
    /// digit alone does not decide.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    public void Places_read_as_ordinals(int n, string text) => Assert.Equal(text, RaceProgress.Ordinal(n));
}
