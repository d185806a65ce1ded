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

    /// <summary>The data folder of a player who has done the first-time tutorial (the menus open on the main page).</summary>
    private string PastTutorial()
    {
        Directory.CreateDirectory(Data);
        new Velmora.Engine.Storage.PersistentStorage(Data).Settings.SetInt("FirstTimeTutorial", 1);
        return Data;
    }

    [SkippableFact]
    public void The_start_screen_opens_with_the_menu_drawn_and_reports_its_frame_times()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        var shot = _dir.File("start.png");
        var run = DesktopRun.Start(TimeSpan.FromMinutes(2), "--data", PastTutorial(), "--frames", "40", "--screenshot", shot);
        Assert.True(run.exitCode == 0, run.output);
        Assert.Matches(@"frame-ms median: \d+\.\d\d p99: \d+\.\d\d", run.output);
        using var img = new Screenshot(shot);
        Assert.Equal((1280, 720), (img.width, img.height));
        Assert.True(img.DistinctColours() > 20, "the frame is nearly blank");
        // The menu: bright button faces in the middle column and light lettering on them.
        double buttons = img.Share(0.38, 0.42, 0.62, 0.80, c => c.R + c.G + c.B > 200 && Math.Max(c.R, Math.Max(c.G, c.B)) > 150);
        // The two bright faces (quick race, race) of the six stacked buttons.
        Assert.True(buttons > 0.2, $"menu buttons cover {buttons:P0} of the middle column");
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

        // The whole race; then the automatic player opens its own splits from the results table.
        var full = DesktopRun.Start(TimeSpan.FromMinutes(4), "--data", Data, "--scene", "Play", "--event", "_100m", "--lane", "4",
            "--autoplay", "--seed", "5", "--frames", "2400", "--screen", "Splits", "--screenshot", end);
        Assert.True(full.exitCode == 0, full.output);
        Assert.Contains("autoplay: the results table is shown", full.output);
        Assert.Contains("autoplay: the player's splits are shown", full.output);
        // One line per result: place, lane, mark to the millisecond, status, name; every lane once, the places 1 to 8.
        var lines = System.Text.RegularExpressions.Regex.Matches(full.output, @"^result (\d) lane (\d) (\d+\.\d{3}) (\w+) (.+)$",
            System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.Equal(8, lines.Count);
        Assert.Equal(Enumerable.Range(1, 8), lines.Select(m => int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)).Order());
        Assert.Equal(Enumerable.Range(1, 8), lines.Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).Order());
        // The stadium, the sounds and the code are made ready before the first frame: no frame of the
        // race allocates anything like a mesh set or a sound (a one-off allocation is a hitch). The
        // stadium's meshes alone are over a megabyte; the first frames' small first-use work varies
        // from run to run (up to about 330 kB seen), so the line sits well between the two.
        var most = System.Text.RegularExpressions.Regex.Match(full.output, @"frame-alloc-bytes median: \d+ p99: \d+ max: (\d+) \(#(\d+)\)");
        Assert.True(most.Success, full.output);
        Assert.True(long.Parse(most.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) < 512 * 1024,
            $"frame {most.Groups[2].Value} allocated {most.Groups[1].Value} bytes");
        Assert.Matches(@"frame-spikes frames: 2400 collections: \d+ jit-methods: \d+", full.output);
        using (var img = new Screenshot(end))
        {
            // The splits panel stands in the middle; the stadium still shows round it.
            double table = img.Share(0.2, 0.25, 0.8, 0.75, c => c.R < 90 && c.G < 90 && c.B < 110);
            Assert.True(table > 0.4, $"the dark splits panel covers {table:P0} of the middle");
            double track = img.Share(0.0, 0.5, 0.11, 1.0, Screenshot.IsTrack);
            Assert.True(track > 0.2, $"track covers {track:P0} of the left margin");
            // The two splits' ranks, in amber in the rank column; nothing amber below the second split.
            static bool Amber(Raylib_cs.Color c) => c.R > 200 && c.G is > 120 and < 210 && c.B < 90;
            double ranks = img.Share(0.76, 0.25, 0.84, 0.37, Amber);
            double below = img.Share(0.76, 0.40, 0.84, 0.75, Amber);
            Assert.True(ranks > 0.005 && below < 0.001, $"rank figures cover {ranks:P1} of the two split lines and {below:P1} below them");
        }
    }

    [SkippableFact]
    public void The_customisers_figure_shows_a_changed_hair_colour()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        static bool Green(Raylib_cs.Color c) => c.G > 150 && c.R < 120 && c.B < 140;
        double GreenInView(string shot)
        {
            using var img = new Screenshot(shot);
            return img.Share(0.1, 0.28, 0.27, 0.45, Green, step: 2); // round the head in the model view
        }

        var before = _dir.File("customizer.png");
        var after = _dir.File("green-hair.png");
        var plain = DesktopRun.Start(TimeSpan.FromMinutes(2), "--data", PastTutorial(), "--screen", "Customizer", "--frames", "50", "--press", "faceView", "--screenshot", before);
        Assert.True(plain.exitCode == 0, plain.output);
        var presses = string.Join(",", new[] { "faceView" }.Concat(Enumerable.Repeat("nextHairColour", 9))); // black to green
        var green = DesktopRun.Start(TimeSpan.FromMinutes(2), "--data", Data, "--screen", "Customizer", "--frames", "50", "--press", presses, "--screenshot", after);
        Assert.True(green.exitCode == 0, green.output);
        Assert.Contains("press: nextHairColour", green.output);
        double was = GreenInView(before);
        double now = GreenInView(after);
        Assert.True(was < 0.01 && now > 0.1, $"green hair covers {was:P1} of the view before and {now:P1} after");
    }

    /// <summary>The amber of the theme's accent: the keyboard focus ring and the coin balance.</summary>
    private static bool Amber(Raylib_cs.Color c) => c.R > 200 && c.G is > 120 and < 210 && c.B < 90;

    [SkippableFact]
    public void The_store_shows_its_priced_tiles_and_the_balance_and_the_keyboard_focus_ring_round_the_control_reached()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        var plain = _dir.File("store.png");
        var keyed = _dir.File("store-keys.png");
        var open = DesktopRun.Start(TimeSpan.FromMinutes(2), "--data", PastTutorial(), "--screen", "Store", "--frames", "30", "--screenshot", plain);
        Assert.True(open.exitCode == 0, open.output);
        var keys = DesktopRun.Start(TimeSpan.FromMinutes(2), "--data", Data, "--screen", "Store", "--frames", "30", "--press", "key:Tab,key:Right", "--screenshot", keyed);
        Assert.True(keys.exitCode == 0, keys.output);
        Assert.Contains("press: key:Right", keys.output);
        double ringBefore, ringAfter;
        using (var img = new Screenshot(plain))
        {
            // Six tiles, each with its own swatch colour, and amber prices under them.
            var swatches = new[] { (0.21, 0.33), (0.48, 0.33), (0.75, 0.33), (0.21, 0.64), (0.48, 0.64), (0.75, 0.64) }
                .Select(p => img.At((int)(p.Item1 * img.width), (int)(p.Item2 * img.height))).Select(c => (c.R, c.G, c.B)).Distinct().Count();
            Assert.Equal(6, swatches);
            double prices = img.Share(0.15, 0.46, 0.85, 0.50, Amber, step: 1);
            Assert.True(prices > 0.01, $"prices cover {prices:P1} of their line");
            double balance = img.Share(0.70, 0.03, 0.83, 0.11, Amber, step: 1);
            Assert.True(balance > 0.03, $"the balance covers {balance:P1} of its place");
            ringBefore = img.Share(0.92, 0.45, 0.995, 0.66, Amber, step: 1);
        }
        using (var img = new Screenshot(keyed))
        {
            ringAfter = img.Share(0.92, 0.45, 0.995, 0.66, Amber, step: 1);
        }
        Assert.True(ringBefore < 0.001 && ringAfter > 0.02, $"the focus ring covers {ringBefore:P1} round the next-page control before the keys and {ringAfter:P1} after");
    }

    [SkippableFact]
    public void The_settings_screen_changes_the_track_colour_at_once_and_keeps_it_after_a_restart()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        Raylib_cs.Color Swatch(string shot)
        {
            using var img = new Screenshot(shot);
            return img.At((int)(0.657 * img.width), (int)(0.713 * img.height));
        }

        var before = _dir.File("settings.png");
        var changed = _dir.File("settings-changed.png");
        var again = _dir.File("settings-again.png");
        var first = DesktopRun.Start(TimeSpan.FromMinutes(2), "--data", PastTutorial(), "--screen", "Settings", "--frames", "30", "--screenshot", before);
        Assert.True(first.exitCode == 0, first.output);
        var change = DesktopRun.Start(TimeSpan.FromMinutes(2), "--data", Data, "--screen", "Settings", "--frames", "30", "--press", "nextTrackColour", "--screenshot", changed);
        Assert.True(change.exitCode == 0, change.output);
        var restart = DesktopRun.Start(TimeSpan.FromMinutes(2), "--data", Data, "--screen", "Settings", "--frames", "30", "--screenshot", again);
        Assert.True(restart.exitCode == 0, restart.output);
        var (was, now, kept) = (Swatch(before), Swatch(changed), Swatch(again));
        Assert.True(Screenshot.IsTrack(was), $"the first track colour is red, not {was.R},{was.G},{was.B}");
        Assert.NotEqual((was.R, was.G, was.B), (now.R, now.G, now.B));
        Assert.Equal((now.R, now.G, now.B), (kept.R, kept.G, kept.B));
        // The rows are drawn: light labels down the left column.
        using var img = new Screenshot(again);
        double labels = img.Share(0.06, 0.18, 0.20, 0.75, c => c.R > 200 && c.G > 200 && c.B > 200, step: 1);
        Assert.True(labels > 0.02, $"row labels cover {labels:P1} of the left column");
    }

    [SkippableFact]
    public void The_team_abbreviation_is_printed_across_the_chest_of_the_customisers_figure()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        double LettersOnChest(string abbreviation, string shot)
        {
            new Velmora.Engine.Storage.PersistentStorage(PastTutorial()).Settings.SetString("Abbreviation", abbreviation);
            var run = DesktopRun.Start(TimeSpan.FromMinutes(2), "--data", Data, "--screen", "Customizer", "--frames", "40", "--press", "faceView", "--screenshot", shot);
            Assert.True(run.exitCode == 0, run.output);
            using var img = new Screenshot(shot);
            // Dark ink on the light default top, in the band across the upper chest.
            return img.Share(0.12, 0.69, 0.26, 0.76, c => c.R < 80 && c.G < 80 && c.B < 90, step: 1);
        }

        double none = LettersOnChest(" ", _dir.File("no-letters.png"));
        double letters = LettersOnChest("WWW", _dir.File("letters.png"));
        Assert.True(none < 0.002 && letters > 0.03, $"ink covers {none:P1} of the chest band without letters and {letters:P1} with WWW");
    }

    [SkippableFact]
    public void A_new_player_is_welcomed_by_the_tutorial_over_the_making_of_a_first_athlete()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        var shot = _dir.File("tutorial.png");
        var run = DesktopRun.Start(TimeSpan.FromMinutes(2), "--data", Data, "--frames", "360", "--screenshot", shot);
        Assert.True(run.exitCode == 0, run.output);
        using var img = new Screenshot(shot);
        // The welcome panel in the bottom right corner, its title in amber; the create options in the middle.
        double panel = img.Share(0.63, 0.81, 0.97, 0.86, c => c.R is > 35 and < 60 && c.G is > 45 and < 70 && c.B is > 65 and < 95);
        double title = img.Share(0.63, 0.67, 0.97, 0.73, c => c.R > 200 && c.G is > 120 and < 210 && c.B < 90, step: 2);
        Assert.True(panel > 0.3 && title > 0.01, $"the welcome panel covers {panel:P0} of the corner, its title {title:P1}");
    }
    /// <summary>The screen points (fractions of the picture) logged on a line that starts with <paramref name="start"/>.</summary>
    private static List<(double X, double Y)> Points(string output, string start)
    {
        var line = output.Split('\n').First(l => l.Contains(start, StringComparison.Ordinal));
        var points = new List<(double, double)>();
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(line, @"\((\d+\.\d+), (\d+\.\d+)\)"))
        {
            points.Add((double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
                double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)));
        }
        return points;
    }

    /// <summary>The baton's yellow, lit or in shade (kit, skin and track are redder or bluer).</summary>
    private static bool IsBaton(Raylib_cs.Color c) => c.R > 150 && c.G > 110 && c.B < 90 && c.R - c.B > 100 && c.G > c.R * 0.72;

    private static bool IsSand(Raylib_cs.Color c) => c.R > 200 && c.G > 175 && c.B > 110 && c.B < 190 && c.R > c.B + 40;

    [SkippableFact]
    public void At_a_4x100m_exchange_the_baton_is_drawn_between_both_runners_hands_and_the_race_ends_with_eight_results()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        var shot = _dir.File("exchange.png");
        var run = DesktopRun.Start(TimeSpan.FromMinutes(4), "--data", Data, "--scene", "Play", "--event", "_4x100m", "--lane", "4",
            "--autoplay", "--seed", "5", "--frames", "4000", "--screenshot", shot, "--screenshot-on", "autoplay: in exchange range");
        Assert.True(run.exitCode == 0, run.output);
        Assert.Contains("autoplay: the results table is shown", run.output);
        Assert.Equal(8, System.Text.RegularExpressions.Regex.Matches(run.output, @"result \d lane \d \d+\.\d{3} \w+").Count);
        Assert.Equal(3, System.Text.RegularExpressions.Regex.Matches(run.output, "autoplay: exchange\n|autoplay: exchange\r").Count);

        var hands = Points(run.output, "autoplay: in exchange range");
        Assert.Equal(2, hands.Count);
        using var img = new Screenshot(shot);
        // The two hands reach for each other: the baton shows in the small box around them.
        double x0 = Math.Min(hands[0].X, hands[1].X) - 0.03, x1 = Math.Max(hands[0].X, hands[1].X) + 0.03;
        double y0 = Math.Min(hands[0].Y, hands[1].Y) - 0.04, y1 = Math.Max(hands[0].Y, hands[1].Y) + 0.04;
        double baton = img.Share(x0, y0, x1, y1, IsBaton, step: 1);
        double pixels = baton * (x1 - x0) * img.width * (y1 - y0) * img.height;
        Assert.True(pixels >= 6, $"the baton shows in {pixels:0} pixels of the box round the hands");
        // ... and runners' kit and skin are there too: it is the runners', not the track's.
        double runners = img.Share(x0, y0, x1, y1, c => !Screenshot.IsTrack(c) && !IsBaton(c) && !(c.R > 220 && c.G > 220 && c.B > 220), step: 1);
        Assert.True(runners > 0.1, $"the runners cover {runners:P0} of the box");
    }

    [SkippableFact]
    public void A_long_jumper_in_flight_is_drawn_above_the_sand_of_the_pit_and_the_jump_is_measured()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        var shot = _dir.File("jump.png");
        var run = DesktopRun.Start(TimeSpan.FromMinutes(3), "--data", Data, "--scene", "Play", "--event", "LongJump", "--lane", "4",
            "--autoplay", "--seed", "5", "--frames", "1500", "--screenshot", shot, "--screenshot-on", "autoplay: in flight");
        Assert.True(run.exitCode == 0, run.output);
        Assert.Contains("autoplay: jump released", run.output);
        Assert.Matches(@"result \d lane 4 \d+\.\d\d (regular|PB|AB) ", run.output);
        Assert.Equal(8, System.Text.RegularExpressions.Regex.Matches(run.output, @"result \d lane \d \d+\.\d\d ").Count);

        var points = Points(run.output, "autoplay: in flight");
        Assert.Equal(2, points.Count);
        var (jx, jy) = points[0];
        using var img = new Screenshot(shot);
        // The jumper's figure at its hips, with sand below it and no sand in the figure itself.
        double figure = img.Share(jx - 0.015, jy - 0.03, jx + 0.015, jy + 0.01, c => !IsSand(c), step: 1);
        Assert.True(figure > 0.5, $"the figure covers {figure:P0} round its hips");
        double below = img.Share(jx - 0.05, jy + 0.08, jx + 0.05, jy + 0.14, IsSand, step: 1);
        Assert.True(below > 0.5, $"sand covers {below:P0} of the band under the jumper");
        var (px, py) = points[1];
        Assert.True(img.Share(px - 0.02, py - 0.02, px + 0.02, py + 0.02, IsSand, step: 1) > 0.6, "no sand where the pit is");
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

    /// <summary>Where the followed runner shows in the saved frame (fractions): its feet and the top of its head.</summary>
    private static (double x, double feet, double head) Subject(string output)
    {
        var m = System.Text.RegularExpressions.Regex.Match(output, @"camera: subject feet (\d+\.\d+) (\d+\.\d+) head (\d+\.\d+) (\d+\.\d+)");
        Assert.True(m.Success, "no subject line in:\n" + output);
        double V(int g) => double.Parse(m.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture);
        return (V(1), V(2), V(4));
    }

    /// <summary>The starting blocks' frame and plates: dark, nearly colourless greys (shoes and lines are far lighter, kit is coloured).</summary>
    private static bool IsBlock(Raylib_cs.Color c)
    {
        int max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
        int mean = (c.R + c.G + c.B) / 3;
        return max - min < 18 && mean is > 40 and < 110;
    }

    [SkippableFact]
    public void Three_seconds_after_the_gun_the_blocks_are_left_behind_at_the_start()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        var running = _dir.File("running.png");
        // Camera 3 rides behind the player: 3 s after the gun (frame 552 + 180) nothing dark at the runner's feet.
        var run = DesktopRun.Start(TimeSpan.FromMinutes(3), "--data", Data, "--scene", "Play", "--event", "_100m", "--lane", "4",
            "--camera", "3", "--autoplay", "--seed", "5", "--frames", "740", "--screenshot", running);
        Assert.True(run.exitCode == 0, run.output);
        Assert.Contains("autoplay: the gun, tapping", run.output);
        var (x, feet, head) = Subject(run.output);
        using var shot = new Screenshot(running);
        double blocks = shot.Share(x - 0.06, feet - 0.03, x + 0.06, Math.Min(1.0, feet + 0.06), IsBlock, step: 1);
        Assert.True(blocks < 0.01, $"block grey covers {blocks:P1} round the runner's feet");
    }

    [SkippableFact]
    public void In_the_400m_the_race_panel_tells_the_race_and_on_the_back_straight_the_runner_stays_in_the_middle_third()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        var early = _dir.File("early.png");
        var back = _dir.File("back.png");
        // 400 m, lane 4: 6 s in on the first bend, then 24 s in on the back straight.
        var a = DesktopRun.Start(TimeSpan.FromMinutes(3), "--data", Data, "--scene", "Play", "--event", "_400m", "--lane", "4",
            "--autoplay", "--seed", "5", "--frames", "900", "--screenshot", early);
        var b = DesktopRun.Start(TimeSpan.FromMinutes(4), "--data", Data, "--scene", "Play", "--event", "_400m", "--lane", "4",
            "--autoplay", "--seed", "5", "--frames", "2000", "--screenshot", back);
        Assert.True(a.exitCode == 0 && b.exitCode == 0, a.output + b.output);
        var (x, feet, head) = Subject(b.output);
        Assert.InRange(x, 1 / 3.0, 2 / 3.0);
        Assert.InRange((feet + head) / 2, 1 / 3.0, 2 / 3.0);
        using var one = new Screenshot(early);
        using var two = new Screenshot(back);
        // The runner is there in the picture: not track or grass round its middle.
        double figure = two.Share(x - 0.02, head, x + 0.02, feet, c => !Screenshot.IsTrack(c) && !(c.G > c.R + 20 && c.G > c.B + 20), step: 1);
        Assert.True(figure > 0.15, $"the runner's colours cover {figure:P0} of its box");

        // The panel stands top middle: light lettering on it in both frames, and not the same lettering.
        static bool Light(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B > 200;
        double l1 = one.Share(0.37, 0.03, 0.63, 0.17, Light, step: 1);
        double l2 = two.Share(0.37, 0.03, 0.63, 0.17, Light, step: 1);
        Assert.True(l1 > 0.01 && l2 > 0.01, $"panel lettering {l1:P1} and {l2:P1}");
        int differ = 0, n = 0;
        for (int py = (int)(0.03 * one.height); py < (int)(0.17 * one.height); py++)
        {
            for (int px = (int)(0.37 * one.width); px < (int)(0.63 * one.width); px++)
            {
                n++;
                if (Light(one.At(px, py)) != Light(two.At(px, py)))
                {
                    differ++;
                }
            }
        }
        Assert.True(differ > n / 1000, $"the panel's text did not change ({differ} of {n} pixels)");
    }

    [SkippableTheory]
    [InlineData("1", "200")]
    [InlineData("3", "300")]
    public void The_start_control_never_covers_the_players_athlete(string camera, string frames)
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        var shot = _dir.File("ready.png");
        var run = DesktopRun.Start(TimeSpan.FromMinutes(3), "--data", Data, "--scene", "Play", "--event", "_100m", "--lane", "4",
            "--camera", camera, "--frames", frames, "--screenshot", shot);
        Assert.True(run.exitCode == 0, run.output);
        var (x, feet, head) = Subject(run.output);
        using var img = new Screenshot(shot);
        // The ready control is the bright green face; it is on the screen, and none of it over the athlete.
        static bool Green(Raylib_cs.Color c) => c.G > 150 && c.R < 60 && c.B < 60;
        Assert.True(img.Share(0.0, 0.5, 1.0, 1.0, Green) > 0.02, "the ready control is not on the screen");
        double over = img.Share(x - 0.05, head - 0.02, x + 0.05, Math.Min(1.0, feet + 0.04), Green, step: 1);
        Assert.True(over < 0.002, $"the ready control covers {over:P1} of the athlete's box");
    }

    [SkippableFact]
    public void A_cpu_report_prints_the_cores_used_and_ends_the_program()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        var run = DesktopRun.Start(TimeSpan.FromMinutes(2), "--data", Data, "--cpu-report", "2");
        Assert.True(run.exitCode == 0, run.output);
        Assert.Matches(@"cpu: \d+\.\d\d cores over 2\.\d s", run.output);
    }

    /// <summary>The hurdles' boards: a warm yellow, nothing like the track, the grass or the kit.</summary>
    private static bool IsHurdle(Raylib_cs.Color c) => c.R > 190 && c.G > 140 && c.B < 90 && c.R - c.B > 120 && c.G > c.R * 0.6;
}

[CollectionDefinition("virtual screen", DisableParallelization = true)]
public sealed class VirtualScreenCollection
{
}
