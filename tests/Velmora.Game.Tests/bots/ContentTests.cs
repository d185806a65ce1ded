/*
 * Checks the content files the game loads: preset teams, name tables and tournament presets. Each
 * test enters a fresh engine before it loads anything. The first three read the shipped content
 * and guard rules that a data edit could break, such as unique names, known colours and events the
 * game can run. The last one points the engine at a temporary folder with GameContent.Use and
 * shows how missing and broken data are handled.
 */
using Velmora.Engine;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.Bots;

public sealed class ContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so no
    /// two tests share this folder.
    /// </summary>
    private readonly TempDataFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void The_shipped_preset_teams_are_at_least_sixteen_distinct_identities_with_kit_colours()
    {
        using var entered = new GameEngine(1).Enter();
        var presets = PresetTeamData.LoadAll();
        // Kit colours are stored by name, so each must match a material of the starting catalogue.
        var palette = AllItems.CreateStartingCatalogue().generalMaterials.Select(m => m.name).ToList();

        Assert.True(presets.Count >= 16, $"{presets.Count} presets");
        Assert.Equal(presets.Count, presets.Select(p => p.TeamName).Distinct().Count());
        Assert.Equal(presets.Count, presets.Select(p => p.Abbreviation).Distinct().Count());
        Assert.All(presets, p =>
        {
            Assert.False(string.IsNullOrWhiteSpace(p.TeamName));
            Assert.Matches("^[A-Z]{3}$", p.Abbreviation);
            Assert.Contains(p.teamGear.Top.Colour, palette);
            Assert.Contains(p.teamGear.Bottom.Colour, palette);
            Assert.NotNull(p.teamGear.Inventory);
        });
        // The list must arrive sorted by team name in ordinal order, which does not vary with the
        // machine's culture.
        Assert.Equal(presets.Select(p => p.TeamName).OrderBy(n => n, StringComparer.Ordinal), presets.Select(p => p.TeamName));
    }

    [Fact]
    public void The_shipped_name_tables_are_full_and_free_of_repeats()
    {
        using var entered = new GameEngine(1).Enter();
        // The counts are exact, so adding or removing a name in the table means changing the
        // number here too.
        Assert.Equal(245, AthleteNames.MaleFirstNames.Count);
        Assert.Equal(172, AthleteNames.FemaleFirstNames.Count);
        Assert.Equal(211, AthleteNames.LastNames.Count);
        Assert.Equal(8, AthleteNames.FirstNames.Count);
        foreach (var list in new[] { AthleteNames.MaleFirstNames, AthleteNames.FemaleFirstNames, AthleteNames.LastNames })
        {
            Assert.Equal(list.Count, list.Distinct().Count());
            // One capital followed by lower-case letters. Of the letters outside a to z only ö is
            // allowed, so names with spaces, hyphens or other accents fail.
            Assert.All(list, n => Assert.Matches("^[A-Z][a-zö]+$", n));
        }
        Assert.Empty(AthleteNames.MaleFirstNames.Intersect(AthleteNames.FemaleFirstNames));
    }

    [Fact]
    public void Every_tournament_has_one_preset_whose_events_the_game_can_run()
    {
        using var entered = new GameEngine(1).Enter();
        var presets = TournamentPresetData.LoadAll();
        // Both sides are sorted, so the comparison fails on a missing, a doubled and an unknown
        // tournament alike.
        Assert.Equal(Enum.GetValues<TournamentName>().OrderBy(n => n), presets.Select(p => p.tournamentName).OrderBy(n => n));
        foreach (var preset in presets)
        {
            Assert.NotEmpty(preset.Heats);
            // A final needs heats to qualify from, so each final must also be listed as a heat.
            Assert.All(preset.Finals, f => Assert.Contains(f, preset.Heats));
            Assert.All(preset.Heats, e => Assert.Contains(e.discipline, DisciplineStrings.FinishedDisciplines));
            // Mixed teams are allowed in relays only.
            Assert.All(preset.Heats, e => Assert.True(e.gender != Gender.Mixed || e.type == _EventType.Relay));
        }
        Assert.Equal(TournamentLeaderboardType.MedalsBased, TournamentPresetData.Find(TournamentName.Distance_League)!.leaderboardType);
    }

    [Fact]
    public void An_engine_can_read_its_content_from_another_folder_and_a_broken_asset_is_left_out()
    {
        Directory.CreateDirectory(Path.Combine(_temp.Path, PresetTeamData.ResourceFolder));
        // Written before a.json, so the expected order of First and Second cannot come from the
        // order of creation.
        File.WriteAllText(Path.Combine(_temp.Path, PresetTeamData.ResourceFolder, "b.json"), "{\"TeamName\":\"Second\",\"Abbreviation\":\"SEC\"}");
        File.WriteAllText(Path.Combine(_temp.Path, PresetTeamData.ResourceFolder, "a.json"), "{\"TeamName\":\"First\",\"Abbreviation\":\"FIR\",\"teamGear\":{\"Top\":{\"Colour\":\"Red\"}}}");
        // The JSON stops in the middle, so parsing fails. The loader has to log the file name and
        // still return the other two teams.
        File.WriteAllText(Path.Combine(_temp.Path, PresetTeamData.ResourceFolder, "c.json"), "{\"TeamName\":");
        // FirstNames is left out on purpose; the table must then come back empty and not null.
        File.WriteAllText(Path.Combine(_temp.Path, "AthleteNames.json"), "{\"MaleFirstNames\":[\"Arno\"],\"FemaleFirstNames\":[\"Bea\"],\"LastNames\":[\"Cole\"]}");
        var errors = new List<string>();
        void Capture(string engine, LogLevel level, string line)
        {
            if (level == LogLevel.Error)
            {
                // The event is static, so engines of tests running in parallel may raise it from
                // other threads while this list is in use.
                lock (errors)
                {
                    errors.Add(line);
                }
            }
        }

        using var entered = new GameEngine(1).Enter();
        GameContent.Use(_temp.Path);
        LogSink.Line += Capture;
        try
        {
            var presets = PresetTeamData.LoadAll();
            Assert.Equal(["First", "Second"], presets.Select(p => p.TeamName));
            Assert.Equal("Red", presets[0].teamGear.Top.Colour);
            Assert.Equal("", presets[1].teamGear.Bottom.Colour);
            Assert.Contains(errors, e => e.Contains("c.json"));

            Assert.Equal(["Arno"], AthleteNames.MaleFirstNames);
            // Pick draws at random, but a table with one name leaves only one possible answer.
            Assert.Equal("Cole", AthleteNames.Pick(AthleteNames.LastNames));
            Assert.Empty(AthleteNames.FirstNames);
        }
        finally
        {
            // Without this the static event would keep calling the handler, and hold on to its
            // list, after the test has ended.
            LogSink.Line -= Capture;
        }
    }
}
