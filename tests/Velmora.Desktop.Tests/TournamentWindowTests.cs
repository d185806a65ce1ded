using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.Game;
using Velmora.TestSupport;

namespace Velmora.Desktop.Tests;

/// <summary>The tournament menus in the window: registration, a heat from the menu to its results, the standings.</summary>
[Collection("virtual screen")]
public sealed class TournamentWindowTests : IDisposable
{
    private readonly TempDataFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A player past the tutorial with two men and two women in the team, and the coins for a fee.</summary>
    private string PlayerWithTeam()
    {
        string data = _dir.File("data");
        Directory.CreateDirectory(data);
        var engine = new GameEngine(3, "setup") { Storage = new PersistentStorage(data) };
        using (engine.Enter())
        {
            engine.Storage.Settings.SetInt("FirstTimeTutorial", 1);
            engine.Storage.Settings.SetInt(StoredSettings.SelectToSeeMedals, 1);
            engine.Storage.Settings.SetString(StoredSettings.TeamName, "Harbour AC");
            GameContent.Use(GameContent.DefaultRoot);
            StartScreenScene.EnsureManagers();
            engine.Tick(0.02f);
            var profile = DataManager.Instance!;
            foreach (var (first, gender) in new[] { ("Ben", Gender.Men), ("Carl", Gender.Men), ("Ada", Gender.Women), ("Eve", Gender.Women) })
            {
                var athlete = new AthleteData { FirstName = first, LastName = "Quill", gender = gender, attributes = Attributes.Generate(Discipline._100m, 1f) };
                athlete.attributes.Upgrades = 120;
                profile.AddNewAthlete(athlete);
            }
            profile.playerData.Currency = 100_000;
            profile.Save();
        }
        return data;
    }

    [SkippableFact]
    public void The_registration_screen_then_a_heat_from_the_menu_to_its_results_then_the_standings()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        string data = PlayerWithTeam();

        var registration = _dir.File("registration.png");
        var reg = DesktopRun.Start(TimeSpan.FromMinutes(2), "--data", data, "--screen", "Tournaments", "--frames", "40",
            "--press", "newSprint_League,open0,athlete0,athlete1", "--screenshot", registration);
        Assert.True(reg.exitCode == 0, reg.output);
        Assert.True(reg.output.Contains("tournament registration: Sprint_League, 8 events, fee 28000, first prize 306000", StringComparison.Ordinal), reg.output);
        // Two of the team's men entered in the men's 100m; the level follows the team (upgrade points left: VI).
        Assert.True(reg.output.Contains("tournament entries: Men 100m 2, level VI, fee 10000", StringComparison.Ordinal), reg.output);
        using (var img = new Screenshot(registration))
        {
            // The event rows down the left: blue button faces.
            double rows = img.Share(0.04, 0.15, 0.32, 0.75, c => c.B > 150 && c.B > c.R + 60);
            Assert.True(rows > 0.3, $"the event rows cover {rows:P0} of the left column");
        }

        var standings = _dir.File("standings.png");
        var heat = DesktopRun.Start(TimeSpan.FromMinutes(4), "--data", data, "--screen", "Tournaments", "--autoplay", "--seed", "5", "--frames", "2600",
            "--press", "newSprint_League,open0,athlete0,begin,~LineupScreenPrimary,~TournamentResultsScreenSecondary,~adClose", "--screenshot", standings);
        Assert.True(heat.exitCode == 0, heat.output);
        Assert.Contains("press: LineupScreenPrimary", heat.output);
        Assert.Contains("press: TournamentResultsScreenSecondary", heat.output);
        // Leaving the race for the menu shows the advertisement stand-in, as every race does.
        Assert.Contains("press: adClose", heat.output);
        // Back on the menu the standings list every team, the player's under its stored name.
        Assert.Contains("tournament standings: 17 teams", heat.output);
        Assert.Matches(@"standings \d+ Harbour AC 0 0 0 0", heat.output);
        using (var img = new Screenshot(standings))
        {
            Assert.True(img.DistinctColours() > 10, "the frame is nearly blank");
            // No stadium behind the standings: the menu background, not sky or track.
            double stadium = img.Share(0, 0, 1, 1, c => Screenshot.IsSky(c) || Screenshot.IsTrack(c));
            Assert.True(stadium < 0.05, $"sky or track covers {stadium:P0} of the standings");
            // The player's row in the accent colour in the table's column, and not the main menu's
            // big title over the middle.
            double accent = img.Share(0.05, 0.18, 0.40, 0.90, c => c.R > 200 && c.G > 120 && c.B < 90, step: 2);
            Assert.True(accent > 0.001, $"the player's row (accent) covers {accent:P2} of the table");
            double title = img.Share(0.36, 0.10, 0.64, 0.22, c => c.R > 200 && c.G > 200 && c.B > 200, step: 2);
            Assert.True(title < 0.02, $"the menu's title shows through: {title:P1}");
        }
    }

    [SkippableFact]
    public void The_prizes_from_the_registration_and_the_results_browser_from_the_standings_event_round_heat_and_back_with_esc()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        string data = PlayerWithTeam();

        // The prizes at the level the registration page shows (the team has points left: VI).
        var prizes = _dir.File("prizes.png");
        var reg = DesktopRun.Start(TimeSpan.FromMinutes(2), "--data", data, "--screen", "Tournaments", "--frames", "40",
            "--press", "newSprint_League,open0,athlete0,prizes", "--screenshot", prizes);
        Assert.True(reg.exitCode == 0, reg.output);
        Assert.Contains("tournament prizes: first 150000 at level VI", reg.output);
        using (var img = new Screenshot(prizes))
        {
            Assert.True(img.DistinctColours() > 10, "the frame is nearly blank");
            // The prize column in the accent colour, right of the middle.
            double accent = img.Share(0.45, 0.15, 0.85, 0.65, c => c.R > 200 && c.G > 120 && c.B < 90, step: 2);
            Assert.True(accent > 0.002, $"the prizes (accent) cover {accent:P2} of their column");
        }

        // A heat raced, back on the standings, then the browser: the men's 100m, its heats, heat 1.
        var heat = _dir.File("heat.png");
        var run = DesktopRun.Start(TimeSpan.FromMinutes(4), "--data", data, "--screen", "Tournaments", "--autoplay", "--seed", "5", "--frames", "2800",
            "--press", "newSprint_League,open0,athlete0,begin,~LineupScreenPrimary,~TournamentResultsScreenSecondary,~adClose,~results,resultsEvent0,resultsRound0,resultsHeat1,"
                + "key:Escape,resultsHeat2,key:Escape,key:Escape,key:Escape,key:Escape,~prizes",
            "--screenshot-on", "tournament results: 100m Men's Heat 1,", "--screenshot", heat);
        Assert.True(run.exitCode == 0, run.output);
        var shown = run.output.Split('\n').SkipWhile(l => !l.Contains("press: adClose", StringComparison.Ordinal))
            .Where(l => l.Contains("tournament results:", StringComparison.Ordinal) || l.Contains("tournament standings:", StringComparison.Ordinal))
            .Select(l => l.Trim()).ToList();
        string[] expected =
        [
            "tournament results: 8 events",
            "tournament results: Men's 100m: Heats Semi-Finals Finals",
            @"tournament results: 100m Men's Heats: \d heats",
            // Heat 1 was run (two through by place at least); heat 2 not yet: its names only.
            @"tournament results: 100m Men's Heat 1, 8 results, [2-8] Q, 0 q",
            // Esc: back to the heats, then heat 2; then up level by level to the standings.
            @"tournament results: 100m Men's Heats: \d heats",
            "tournament results: 100m Men's Heat 2, not run, 8 names",
            @"tournament results: 100m Men's Heats: \d heats",
            "tournament results: Men's 100m: Heats Semi-Finals Finals",
            "tournament results: 8 events",
            "tournament standings: 17 teams",
        ];
        Assert.True(shown.Count == expected.Length && shown.Zip(expected).All(p => System.Text.RegularExpressions.Regex.IsMatch(p.First, p.Second)), string.Join("\n", shown));
        Assert.Contains("press: prizes", run.output);
        using (var img = new Screenshot(heat))
        {
            Assert.True(img.DistinctColours() > 10, "the frame is nearly blank");
            double stadium = img.Share(0, 0, 1, 1, c => Screenshot.IsSky(c) || Screenshot.IsTrack(c));
            Assert.True(stadium < 0.05, $"sky or track covers {stadium:P0} of the heat's results");
            // Eight rows of names in the table's middle: light text on the panel.
            double text = img.Share(0.15, 0.25, 0.55, 0.80, c => c.R > 200 && c.G > 200 && c.B > 200, step: 2);
            Assert.True(text > 0.01, $"the names cover {text:P1} of the table");
        }
    }
}
