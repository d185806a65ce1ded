/*
 * Checks how DesktopOptions.Parse turns command-line words into settings and reports a refusal
 * through its error value, which stays null when the arguments are accepted. Two further checks
 * cover the frame time figures of FrameStats and the reading of a sound configuration by
 * AlsaNullSink. Each case passes in literal text or numbers and compares what comes back.
 */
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
        // No argument names fixedStep: giving --frames turns it on, and the last check shows that
        // --realtime beside the same count turns it off.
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
    [InlineData("--cpu-report", "0")]
    [InlineData("--cpu-report", "soon")]
    [InlineData("--lan", "serve")]
    [InlineData("--lan", "join")]
    [InlineData("--lan-port", "70000")]
    [InlineData("--lan-players", "9")]
    [InlineData("--lan-address", "::1")]
    [InlineData("--lan-broadcast", "everyone")]
    [InlineData("--lan-discovery-port", "65535")]
    public void Bad_options_are_refused_with_a_reason(string option, string? value)
    {
        // A null value stands for an option that ends the command line with nothing after it. Only
        // the presence of a reason is checked, so its wording may change.
        var args = value == null ? new[] { option } : new[] { option, value };
        DesktopOptions.Parse(args, out var error);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData("127.0.0.1:18000", true)]
    [InlineData("host.local:3567", true)]
    [InlineData("127.0.0.1", false)]
    [InlineData("127.0.0.1:0", false)]
    [InlineData(":18000", false)]
    public void A_lan_join_needs_an_address_and_a_port(string address, bool taken)
    {
        var o = DesktopOptions.Parse(["--headless", "--lan", "join", address, "--lan-players", "3", "--lan-port", "18001"], out var error);
        // The address is refused without a port, with port 0 or with nothing before the colon; a
        // host name is taken as readily as a number.
        Assert.Equal(taken, error == null);
        if (taken)
        {
            Assert.True(o.headless);
            Assert.Equal(("join", address, 3, 18001), (o.lan, o.lanJoin, o.lanPlayers, o.lanPort));
            // Without --frames, a headless LAN run does not get the fixed step.
            Assert.False(o.fixedStep);
        }
    }

    [Fact]
    public void Frame_times_report_the_median_and_the_99th_percentile()
    {
        // All 100 samples count, whatever the 4 given here: the median of 1 to 100 comes out as
        // 50, a value that was added, not the average 50.5.
        var s = new FrameStats(4);
        for (int i = 1; i <= 100; i++)
        {
            s.Add(i);
        }
        Assert.Equal(50, s.median);
        Assert.Equal(99, s.Percentile(99));
        Assert.Equal("frame-ms median: 50.00 p99: 99.00", s.Report());
    }

    [Fact]
    public void A_cpu_report_takes_its_seconds()
    {
        var o = DesktopOptions.Parse(["--cpu-report", "7.5"], out var error);
        Assert.Null(error);
        Assert.Equal(7.5, o.cpuReportSeconds);
    }

    /// <summary>
    /// Three answers are possible: true when the default pcm is the null type, false when it is
    /// another type, and null when the text defines no default pcm, as with the lone ctl entry. The
    /// commented-out null entry is ignored, so the pulse line after it decides, and the name counts
    /// with or without the exclamation mark.
    /// </summary>
    [Theory]
    [InlineData("pcm.!default { type null }\nctl.!default { type hw card 0 }\n", true)]
    [InlineData("pcm.!default {\n  type null\n}\n", true)]
    [InlineData("# pcm.!default { type null }\npcm.!default { type pulse }\n", false)]
    [InlineData("pcm.!default { type hw card 1 }\n", false)]
    [InlineData("pcm.default { type null }\n", true)]
    [InlineData("ctl.!default { type hw card 0 }\n", null)]
    public void The_null_sound_sink_is_recognised_so_no_thread_mixes_for_it(string config, bool? expected)
    {
        Assert.Equal(expected, Velmora.Desktop.Audio.AlsaNullSink.DefaultIsNull(config));
    }
}
