using Velmora.TestSupport;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The real program in a real window on the virtual screen: scripted frames, a saved last frame,
/// and what it shows. Without a display these skip and say why. The runs share the one screen, so
/// they do not run in parallel.
/// </summary>
[Collection("virtual screen")]
public sealed class WindowTests : IDisposable
{
    private readonly TempDataFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Data => _dir.File("data");

    [SkippableFact]
    public void The_start_screen_opens_with_the_menu_drawn_and_reports_its_frame_times()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        var shot = _dir.File("start.png");
        var run = DesktopRun.Start(TimeSpan.FromMinutes(2), "--data", Data, "--frames", "40", "--screenshot", shot);
        Assert.True(run.exitCode == 0, run.output);
        Assert.Matches(@"frame-ms median: \d+\.\d\d p99: \d+\.\d\d", run.output);
        using var img = new Screenshot(shot);
        Assert.Equal((1280, 720), (img.width, img.height));
        Assert.True(img.DistinctColours() > 20, "the frame is nearly blank");
        // The menu: bright button faces in the middle column and light lettering on them.
        double buttons = img.Share(0.38, 0.42, 0.62, 0.80, c => c.R + c.G + c.B > 200 && Math.Max(c.R, Math.Max(c.G, c.B)) > 150);
        Assert.True(buttons > 0.3, $"menu buttons cover {buttons:P0} of the middle column");
        double letters = img.Share(0.30, 0.08, 0.70, 0.22, c => c.R > 200 && c.G > 200 && c.B > 200, step: 2);
        Assert.True(letters > 0.02, $"the title lettering covers {letters:P1}");
    }

    [SkippableFact]
    public void A_scripted_100m_race_with_the_automatic_player_reaches_the_results_table_in_the_stadium()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        var during = _dir.File("race.png");
        var end = _dir.File("results.png");
        var race = DesktopRun.Start(TimeSpan.FromMinutes(3), "--data", Data, "--scene", "Play", "--event", "_100m", "--lane", "4",
            "--autoplay", "--seed", "5", "--frames", "600", "--screenshot", during);
        Assert.True(race.exitCode == 0, race.output);
        Assert.Contains("autoplay: the gun, tapping", race.output);
        using (var img = new Screenshot(during))
        {
            double sky = img.Share(0.4, 0.0, 1.0, 0.08, Screenshot.IsSky);
            double track = img.Share(0.0, 0.55, 1.0, 1.0, Screenshot.IsTrack);
            Assert.True(sky > 0.5, $"sky covers {sky:P0} of the top band");
            Assert.True(track > 0.35, $"track covers {track:P0} of the lower half");
        }

        var full = DesktopRun.Start(TimeSpan.FromMinutes(4), "--data", Data, "--scene", "Play", "--event", "_100m", "--lane", "4",
            "--autoplay", "--seed", "5", "--frames", "2400", "--screenshot", end);
        Assert.True(full.exitCode == 0, full.output);
        Assert.Contains("autoplay: the results table is shown", full.output);
        // One line per result: place, lane, mark to the millisecond, status, name; every lane once, the places 1 to 8.
        var lines = System.Text.RegularExpressions.Regex.Matches(full.output, @"^result (\d) lane (\d) (\d+\.\d{3}) (\w+) (.+)$",
            System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.Equal(8, lines.Count);
        Assert.Equal(Enumerable.Range(1, 8), lines.Select(m => int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)).Order());
        Assert.Equal(Enumerable.Range(1, 8), lines.Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).Order());
        // The stadium, the sounds and the code are made ready before the first frame: no frame of the
        // race allocates anything like a mesh set or a sound (a one-off allocation is a hitch).
        var most = System.Text.RegularExpressions.Regex.Match(full.output, @"frame-alloc-bytes median: \d+ p99: \d+ max: (\d+) \(#(\d+)\)");
        Assert.True(most.Success, full.output);
        Assert.True(long.Parse(most.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) < 256 * 1024,
            $"frame {most.Groups[2].Value} allocated {most.Groups[1].Value} bytes");
        Assert.Matches(@"frame-spikes frames: 2400 collections: \d+ jit-methods: \d+", full.output);
        using (var img = new Screenshot(end))
        {
            // The table stands in the middle; the stadium still shows round it.
            double table = img.Share(0.2, 0.25, 0.8, 0.75, c => c.R < 90 && c.G < 90 && c.B < 110);
            Assert.True(table > 0.4, $"the dark results panel covers {table:P0} of the middle");
            double track = img.Share(0.0, 0.5, 0.11, 1.0, Screenshot.IsTrack);
            Assert.True(track > 0.2, $"track covers {track:P0} of the left margin");
        }
    }

    [SkippableFact]
    public void Mid_race_in_the_110m_hurdles_the_hurdles_stand_in_the_lanes_ahead_of_the_runners()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        var shot = _dir.File("hurdles.png");
        // Camera 4 looks down the track from behind the runners: 3.5 s after the gun the runner is past
        // the first hurdle (under it on screen) with the next ones ahead, up the picture.
        var run = DesktopRun.Start(TimeSpan.FromMinutes(3), "--data", Data, "--scene", "Play", "--event", "_110mH", "--lane", "4",
            "--camera", "4", "--autoplay", "--seed", "5", "--frames", "700", "--screenshot", shot);
        Assert.True(run.exitCode == 0, run.output);
        Assert.Contains("autoplay: the gun, tapping", run.output);
        using var img = new Screenshot(shot);
        // The runner in the middle of the picture, on the track.
        double track = img.Share(0.0, 0.3, 1.0, 1.0, Screenshot.IsTrack);
        Assert.True(track > 0.4, $"track covers {track:P0} of the lower part");
        double runner = img.Share(0.45, 0.45, 0.55, 0.65, c => !Screenshot.IsTrack(c) && !IsHurdle(c));
        Assert.True(runner > 0.05, $"the runner covers {runner:P0} of the middle");
        // The boards of the next hurdles across the lanes ahead, and none between them and the runner.
        double ahead = img.Share(0.40, 0.15, 0.60, 0.25, IsHurdle, step: 1);
        double between = img.Share(0.40, 0.27, 0.60, 0.45, IsHurdle, step: 1);
        Assert.True(ahead > 0.01, $"hurdle boards cover {ahead:P1} of the lanes ahead");
        Assert.True(between < ahead / 4, $"hurdle colour covers {between:P1} between the runner and the next hurdles");
    }

    /// <summary>The hurdles' boards: a warm yellow, nothing like the track, the grass or the kit.</summary>
    private static bool IsHurdle(Raylib_cs.Color c) => c.R > 190 && c.G > 140 && c.B < 90 && c.R - c.B > 120 && c.G > c.R * 0.6;
}

[CollectionDefinition("virtual screen", DisableParallelization = true)]
public sealed class VirtualScreenCollection
{
}
