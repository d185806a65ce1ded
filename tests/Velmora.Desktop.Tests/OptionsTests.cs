namespace Velmora.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void Scripted_run_options_are_read_and_a_run_with_frames_steps_game_time_evenly()
    {
        var o = DesktopOptions.Parse(
            ["--data", "/tmp/x", "--scene", "Play", "--event", "_400m", "--gender", "Women", "--lane", "3", "--autoplay",
             "--frames", "90", "--screenshot", "a.png", "--width", "800", "--height", "600", "--hidden", "--camera", "4"], out var error);
        Assert.Null(error);
        Assert.Equal(("/tmp/x", "Play", "_400m", "Women", 3), (o.dataFolder, o.scene, o.discipline, o.gender, o.lane));
        Assert.True(o.autoplay && o.hidden && o.fixedStep);
        Assert.Equal((90, "a.png", 800, 600, 4), (o.frames, o.screenshot, o.width, o.height, o.camera));
        Assert.False(DesktopOptions.Parse(["--frames", "90", "--realtime"], out _).fixedStep);
    }

    [Theory]
    [InlineData("--lane", "9")]
    [InlineData("--lane", "zero")]
    [InlineData("--frames", "-1")]
    [InlineData("--width", "10")]
    [InlineData("--camera", "5")]
    [InlineData("--bogus", "1")]
    [InlineData("--screenshot", null)]
    public void Bad_options_are_refused_with_a_reason(string option, string? value)
    {
        var args = value == null ? new[] { option } : new[] { option, value };
        DesktopOptions.Parse(args, out var error);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Frame_times_report_the_median_and_the_99th_percentile()
    {
        var s = new FrameStats(4);
        for (int i = 1; i <= 100; i++)
        {
            s.Add(i);
        }
        Assert.Equal(50, s.median);
        Assert.Equal(99, s.Percentile(99));
        Assert.Equal("frame-ms median: 50.00 p99: 99.00", s.Report());
    }
}
