/*
 * Checks how the stored pool of computer teams is created, extended, upgraded, set aside when
 * unreadable, and reloaded. Each test opens a BotsFixture with a number and preset names, calls
 * ArtificialDataManager.Ensure() to run the start check, and compares the manager's artificialData
 * with the pool file. Setting artificialData to null drops the pool from memory, so the next read
 * loads it from the file again. Changes to the file or the presets must be in place before that
 * load.
 */
using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Game.Tests.Bots;

public class ArtificialDataManagerTests
{
    private static readonly string[] ThreePresets = ["Aldermoor Swifts", "Brightwater Flyers", "Corvane Athletic"];

    [Fact]
    public void A_first_start_stores_one_full_squad_per_preset_ordered_by_strength()
    {
        using var fx = new BotsFixture(7, ThreePresets);
        var manager = ArtificialDataManager.Ensure();

        Assert.True(File.Exists(fx.PoolFile));
        var pool = fx.ReadPoolFile();
        Assert.Equal(1, pool.version);
        Assert.Equal(5, pool.contenderVersion);
        Assert.Equal(4, pool.appearanceVersion);
        // Both sides are sorted by name because the stored order follows strength, not the preset
        // list.
        Assert.Equal(ThreePresets.OrderBy(n => n), pool.artificialTeams.Select(t => t.TeamName).OrderBy(n => n));

        var loaded = manager.artificialData;
        // Sorting the strengths downwards must change nothing, which proves that the teams already
        // come strongest first.
        Assert.Equal(loaded.artificialTeams.Select(t => t.PowerHousePercentage).OrderByDescending(p => p), loaded.artificialTeams.Select(t => t.PowerHousePercentage));
        foreach (var team in loaded.artificialTeams)
        {
            Assert.InRange(team.PowerHousePercentage, 0f, 1.2f);
            Assert.Equal(0, team.TeamID);
            Assert.Equal(PowerHouseLevel.Normal, team.powerHouseLevel);
            // 160 is two genders times 20 disciplines times 4 athletes.
            Assert.Equal(160, team.artificialAthletes.Count);
            Assert.All(team.artificialAthletes, a =>
            {
                Assert.InRange(a.ContenderChance, 0f, 1.08f);
                Assert.Single(a.FocusDisciplines);
                Assert.Equal(200, a.athlete.attributes.Upgrades);
                Assert.Equal(0, a.athlete.attributes.Speed + a.athlete.attributes.Stamina + a.athlete.attributes.Acceleration);
                Assert.Contains(a.athlete.LastName, AthleteNames.LastNames);
                // The first name has to come from the list that matches the athlete's gender,
                // while last names share one list.
                Assert.Contains(a.athlete.FirstName, a.athlete.gender == Gender.Men ? AthleteNames.MaleFirstNames : AthleteNames.FemaleFirstNames);
                Assert.StartsWith("{\"Hair\":", a.athlete.appearanceData.Body_JSON);
            });
        }
    }

    /// <summary>
    /// The hurdles tell the halves apart: 110 m is for men and 100 m for women, so each row names
    /// one discipline that must be there and one that must not.
    /// </summary>
    [Theory]
    [InlineData(Gender.Men, Discipline._110mH, Discipline._100mH)]
    [InlineData(Gender.Women, Discipline._100mH, Discipline._110mH)]
    public void A_squad_half_has_four_athletes_per_individual_discipline_of_its_gender(Gender gender, Discipline has, Discipline lacks)
    {
        using var fx = new BotsFixture(3, "Aldermoor Swifts");
        var team = ArtificialDataManager.Ensure().artificialData.artificialTeams.Single();
        var half = team.artificialAthletes.Where(a => a.athlete.gender == gender).ToList();

        Assert.Equal(80, half.Count);
        // One entry says it all, since each athlete has a single focus discipline.
        var disciplines = half.Select(a => a.FocusDisciplines[0]).ToList();
        Assert.Equal(20, disciplines.Distinct().Count());
        Assert.All(disciplines.GroupBy(d => d), g => Assert.Equal(4, g.Count()));
        Assert.Contains(has, disciplines);
        Assert.DoesNotContain(lacks, disciplines);
        Assert.DoesNotContain(disciplines, d => _Event.GetEventType(d) == _EventType.Relay);
        // The order within a half counts too: its last athlete is a 60 m runner.
        Assert.Equal(Discipline._60m, disciplines[^1]);
        // The men fill places 0 to 79 and the women start at 80.
        Assert.Equal(gender == Gender.Men ? 0 : 80, team.artificialAthletes.IndexOf(half[0]));
    }

    [Fact]
    public void A_game_update_with_a_new_preset_appends_that_team_and_keeps_the_others()
    {
        using var fx = new BotsFixture(5, "Aldermoor Swifts", "Brightwater Flyers");
        ArtificialDataManager.Ensure();
        var before = fx.ReadPoolFile();

        // A second fixture plays the restarted game: it brings a new engine, then is pointed at
        // the first one's data and content folders. This must happen before Ensure, or the new
        // engine would not find the stored teams.
        using var restart = new BotsFixture(6);
        restart.Engine.Storage = new PersistentStorage(fx.DataFolder);
        GameContent.Use(fx.ContentFolder!);
        fx.AddPreset("Corvane Athletic");
        var after = ArtificialDataManager.Ensure().artificialData;

        Assert.Equal(3, after.artificialTeams.Count);
        var added = after.artificialTeams.Single(t => t.TeamName == "Corvane Athletic");
        Assert.InRange(added.PowerHousePercentage, 0f, 1f);
        // Athletes of a team added later start with a chance of 0, and the team's strength stays
        // within 1 rather than the 1.2 allowed on a first start.
        Assert.All(added.artificialAthletes, a => Assert.Equal(0f, a.ContenderChance));
        foreach (var old in before.artificialTeams)
        {
            var kept = after.artificialTeams.Single(t => t.TeamName == old.TeamName);
            Assert.Equal(old.PowerHousePercentage, kept.PowerHousePercentage);
            // Name and chance are joined per athlete, so a changed value or a changed order would
            // both show.
            Assert.Equal(old.artificialAthletes.Select(a => a.athlete.FullName + a.ContenderChance), kept.artificialAthletes.Select(a => a.athlete.FullName + a.ContenderChance));
        }
        Assert.Equal(3, fx.ReadPoolFile().artificialTeams.Count);
    }

    [Fact]
    public void Outdated_strengths_and_looks_are_drawn_anew_and_an_old_version_is_rebuilt()
    {
        using var fx = new BotsFixture(9, "Aldermoor Swifts");
        ArtificialDataManager.Ensure();
        var pool = fx.ReadPoolFile();
        // Each number is one below the current 5 and 4, so strengths and looks both count as
        // outdated while the pool's own version stays valid.
        pool.contenderVersion = 4;
        pool.appearanceVersion = 3;
        foreach (var a in pool.artificialTeams[0].artificialAthletes)
        {
            // Zero and "old" are markers: any athlete the upgrade skipped would still carry them.
            a.ContenderChance = 0f;
            a.athlete.appearanceData.Body_JSON = "old";
        }
        fx.WritePoolFile(pool);

        // The pool in memory is dropped first so that the check works from the edited file.
        ArtificialDataManager.Instance!.artificialData = null!;
        ArtificialDataManager.Instance.ChexkFile();
        var upgraded = fx.ReadPoolFile();
        Assert.Equal(5, upgraded.contenderVersion);
        Assert.Equal(4, upgraded.appearanceVersion);
        Assert.All(upgraded.artificialTeams[0].artificialAthletes, a =>
        {
            Assert.True(a.ContenderChance > 0f);
            Assert.NotEqual("old", a.athlete.appearanceData.Body_JSON);
        });

        upgraded.version = 0;
        upgraded.artificialTeams[0].TeamName = "Aldermoor Swifts";
        // With the squad emptied, 160 athletes afterwards can only come from a full rebuild.
        upgraded.artificialTeams[0].artificialAthletes.Clear();
        fx.WritePoolFile(upgraded);
        ArtificialDataManager.Instance.ChexkFile();
        Assert.Equal(160, fx.ReadPoolFile().artificialTeams.Single().artificialAthletes.Count);
    }

    [Fact]
    public void An_unreadable_pool_file_is_kept_aside_and_the_pool_made_anew()
    {
        using var fx = new BotsFixture(4, "Aldermoor Swifts");
        Directory.CreateDirectory(fx.DataFolder);
        // Four bytes that are no valid pool must be in place before Ensure looks for the file.
        File.WriteAllBytes(fx.PoolFile, [1, 2, 3, 4]);
        var errors = new List<string>();
        void Capture(string engine, LogLevel level, string line)
        {
            if (level == LogLevel.Error && line.Contains("computer teams"))
            {
                // Lines may arrive from more than one thread, so the list is locked.
                lock (errors)
                {
                    errors.Add(line);
                }
            }
        }
        LogSink.Line += Capture;
        try
        {
            var pool = ArtificialDataManager.Ensure().artificialData;
            Assert.Single(pool.artificialTeams);
        }
        finally
        {
            // The event is static and outlives this test, so the handler has to go even when an
            // assertion fails.
            LogSink.Line -= Capture;
        }
        Assert.Single(errors);
        Assert.Single(Directory.GetFiles(fx.DataFolder, "ArtificialData.unreadable-*"));
        Assert.Single(fx.ReadPoolFile().artificialTeams);
    }

    [Fact]
    public void An_oversized_pool_file_is_kept_aside_unread_and_the_pool_made_anew()
    {
        using var fx = new BotsFixture(4, "Aldermoor Swifts");
        Directory.CreateDirectory(fx.DataFolder);
        using (var huge = File.Create(fx.PoolFile))
        {
            huge.SetLength(ArtificialDataManager.MaxFileBytes + 1); // sparse: no room taken on disk
        }

        // Reading the file whole would allocate at least MaxFileBytes. Staying under half of that,
        // creation of the new pool included, shows that it was turned away by its size. The
        // counter covers this thread only, so the load has to run on it.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var pool = ArtificialDataManager.Ensure().artificialData;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Assert.Single(pool.artificialTeams);
        Assert.True(allocated < ArtificialDataManager.MaxFileBytes / 2, allocated + " bytes allocated");
        var aside = Assert.Single(Directory.GetFiles(fx.DataFolder, "ArtificialData.unreadable-*"));
        // The full length shows that the file was moved as it was, not cut or rewritten.
        Assert.Equal(ArtificialDataManager.MaxFileBytes + 1, new FileInfo(aside).Length);
    }

    [Fact]
    public void A_stored_team_whose_preset_was_removed_is_dropped()
    {
        using var fx = new BotsFixture(8, "Aldermoor Swifts", "Brightwater Flyers");
        var manager = ArtificialDataManager.Ensure();
        fx.RemovePreset("Brightwater Flyers");

        // The stored file still holds both teams; dropping the pool forces a load that compares it
        // with the presets left.
        manager.artificialData = null!;
        Assert.Equal(["Aldermoor Swifts"], manager.artificialData.artificialTeams.Select(t => t.TeamName));
    }

    [Theory]
    [InlineData("folder missing")]
    [InlineData("preset unreadable")]
    public void Presets_that_cannot_be_read_are_an_error_and_every_stored_team_is_kept(string fault)
    {
        // A preset that cannot be read must not pass for one that was removed, or its stored team
        // would be dropped. One case takes away the whole folder, the other leaves one of two
        // presets as cut-off JSON.
        using var fx = new BotsFixture(10, "Aldermoor Swifts", "Brightwater Flyers");
        var manager = ArtificialDataManager.Ensure();
        var before = fx.ReadPoolFile();
        // The text is kept so that the file can later be shown to hold the same content.
        string stored = SaveJson.Serialize(before);
        var presets = Path.Combine(fx.ContentFolder!, PresetTeamData.ResourceFolder);
        if (fault == "folder missing")
        {
            Directory.Delete(presets, recursive: true);
        }
        else
        {
            File.WriteAllText(Path.Combine(presets, "Brightwater Flyers.json"), "{\"TeamName\": ");
        }
        var errors = new List<string>();
        void Capture(LogLevel level, string line)
        {
            if (level == LogLevel.Error && line.Contains("stored computer teams"))
            {
                lock (errors)
                {
                    errors.Add(line);
                }
            }
        }
        fx.Engine.Log.Line += Capture;
        try
        {
            manager.artificialData = null!;
            // This read triggers the load, and with it the logged error.
            Assert.Equal(2, manager.artificialData.artificialTeams.Count);
        }
        finally
        {
            fx.Engine.Log.Line -= Capture;
        }

        Assert.Single(errors);
        Assert.Equal(stored, SaveJson.Serialize(fx.ReadPoolFile()));
        // Teams are sorted by name and compared as text, so a different order in memory does not
        // count as a loss.
        static IEnumerable<string> Teams(ArtificialData pool) => pool.artificialTeams.OrderBy(t => t.TeamName, StringComparer.Ordinal).Select(t => SaveJson.Serialize(t));
        Assert.Equal(Teams(before), Teams(manager.artificialData));
    }

    [Fact]
    public void The_pool_is_dropped_after_the_start_check_and_reloaded_from_the_file_on_use()
    {
        using var fx = new BotsFixture(2, "Aldermoor Swifts");
        var manager = ArtificialDataManager.Ensure();
        var first = manager.artificialData;
        manager.artificialData = null!;
        var second = manager.artificialData;

        // A different object with equal content proves that the pool came from the file and lost
        // nothing on the way.
        Assert.NotSame(first, second);
        Assert.Equal(SaveJson.Serialize(first), SaveJson.Serialize(second));

        // A second manager must give way: after a tick the first is still the Instance and the
        // copy's object is destroyed.
        var copy = new GameObject("copy").AddComponent<ArtificialDataManager>();
        fx.Engine.Tick(0.02f);
        Assert.Same(manager, ArtificialDataManager.Instance);
        Assert.True(copy.GameObject.Destroyed);
    }
}
