/*
 * Plays the same scripted race twice in the desktop program, as two processes that share one
 * temporary data folder. The first run leaves a recording of the best race there, and the second
 * opens the analysis screen against it. The second run is then checked by its printed lines, by
 * the colours in its screenshot and by the rows of its exported CSV. The runs cannot be swapped or
 * merged, because the recording on disk is what links them.
 */
using Velmora.TestSupport;

namespace Velmora.Desktop.Tests;

/// <summary>The analysis after a scripted race, in a real window on the virtual screen.</summary>
[Collection("virtual screen")]
public sealed class AnalysisWindowTests : IDisposable
{
    private readonly TempDataFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [SkippableFact]
    public void After_a_second_race_the_analysis_shows_both_curves_and_the_split_differences_and_the_csv_has_them()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        var data = _dir.File("data");
        // Both runs spread this array into their arguments, so data folder, event, lane and seed
        // cannot drift apart between them.
        string[] race = ["--data", data, "--scene", "Play", "--event", "_100m", "--lane", "4", "--autoplay", "--seed", "5"];

        // The first race becomes the event's best; the second is analysed against it.
        var first = DesktopRun.Start(TimeSpan.FromMinutes(3), [.. race, "--frames", "1500", "--export-race", _dir.File("first.csv")]);
        Assert.True(first.exitCode == 0, first.output);
        Assert.Contains("result ", first.output);
        // Checked before the second start: without this recording there is no best to compare
        // with, and the failure would only show later as a missing curve.
        Assert.True(File.Exists(Path.Combine(data, "recordings", "best-Men-_100m.vrec")), first.output);

        var shot = _dir.File("analysis.png");
        var csv = _dir.File("second.csv");
        var second = DesktopRun.Start(TimeSpan.FromMinutes(3), [.. race, "--frames", "1900", "--screen", "Analysis", "--export-race", csv, "--screenshot", shot]);
        Assert.True(second.exitCode == 0, second.output);
        Assert.Contains("autoplay: the analysis is shown", second.output);
        // Each difference needs a sign and one digit before the point: "+0.00" matches, "0.00"
        // does not.
        Assert.Matches(@"analysis: Personal best; split differences 60m [+-]\d\.\d\d, 100m [+-]\d\.\d\d", second.output);

        using var img = new Screenshot(shot);
        // The speed plot (top band) holds the player's curve (orange) and the best's (light blue).
        double player = img.Share(0.07, 0.13, 0.78, 0.34, c => c.R > 220 && c.G is > 120 and < 200 && c.B < 80, step: 1);
        // The two colour tests cannot both accept a pixel: the player's needs blue below 80, the
        // best's needs it above 200.
        double best = img.Share(0.07, 0.13, 0.78, 0.34, c => c.B > 200 && c.G > 160 && c.R < 120, step: 1);
        Assert.True(player > 0.002, $"the player's curve covers {player:P2} of the speed plot");
        Assert.True(best > 0.002, $"the best's curve covers {best:P2} of the speed plot");
        // The lower plots (stamina, lactic acid) carry curves too.
        double lower = img.Share(0.07, 0.38, 0.78, 0.84, c => (c.R > 220 && c.B < 80) || (c.B > 200 && c.R < 120), step: 1);
        Assert.True(lower > 0.002, $"curves cover {lower:P2} of the lower plots");

        var lines = File.ReadAllLines(csv);
        Assert.Equal("kind,runner,time_s,distance_m,speed_m_s,stamina,lactic_acid,pace_m_s", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("sample,You,", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("sample,Personal best,", StringComparison.Ordinal));
        // The anchors make the pattern cover the whole row, so a split row has exactly five
        // fields, for example "split,100m,11.250,11.300,-0.05".
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^split,100m,\d+\.\d{3},\d+\.\d{3},[+-]\d\.\d\d$"));
    }
}
