/*
 * Checks what the tournament files and the medal record file preserve, and what happens when they
 * are damaged, in an older form or left half written. Most round trips save through Tournament,
 * load through TournamentDataManager and compare the serialised JSON of both sides, so a
 * difference in any serialised field shows. Other tests put bytes straight into the data folder
 * and watch how the next load answers. A file is a JSON_StringWrapper around the tournament text,
 * in which athletes are kept in one list and entries point into it by index. Tests of a second
 * start open two worlds in turn on one folder.
 */
using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.Tournaments;

public class PersistenceTests
{
    [Fact]
    public void The_tournament_object_survives_scene_loads_while_a_tournament_runs()
    {
        using var world = new TournamentWorld(1);
        world.Engine.Scenes.Register("Other", _ => new GameObject("Other"));
        world.Tournament.InitNewTournament(TournamentName.Testing);
        world.Engine.Scenes.Load("Other");
        world.Engine.Tick(0.02f);

        Assert.Same(world.Tournament, Tournament.Instance);
        Assert.False(world.Tournament.GameObject.Destroyed);
        // An explicit destroy, unlike the scene load above, must leave Instance null after the
        // next tick.
        GameObject.Destroy(world.Tournament.GameObject);
        world.Engine.Tick(0.02f);
        Assert.Null(Tournament.Instance);
    }

    [Fact]
    public void A_stored_tournament_reads_back_equal_with_the_players_athletes_the_rosters_own()
    {
        using var world = new TournamentWorld(2);
        var profile = new GameObject("DataManager").AddComponent<DataManager>();
        var mine = new AthleteData { FirstName = "Own", LastName = "Runner", gender = Gender.Men };
        // Being on the profile's roster is what sets this athlete apart: loading must find this
        // very object again, while the pool athlete, on no roster, comes back as a new object.
        profile.AddNewAthlete(mine);
        var shared = new AthleteData { FirstName = "Pool", LastName = "Runner", ContenderChance = 0.9f };
        world.Tournament.InitNewTournament(TournamentName.Testing);
        world.Teams(2);
        var round = world.Data.tournamentEvents[0];
        var own = new Tournament.AthleteRegistrationData { loadout = [mine] };
        Assert.True(world.Tournament.RegisterPlayerEntry(own, Discipline._100m, Gender.Men));
        var a = new Tournament.AthleteRegistrationData { Team_ID = 1, loadout = [shared] };
        // A second entry around the same AthleteData object, this time for the relay, so the file
        // has one athlete to store for two places.
        var b = new Tournament.AthleteRegistrationData { Team_ID = 1, loadout = [shared] };
        world.Tournament.RegisterAthletesForEvent(a, Discipline._100m, Gender.Men);
        world.Tournament.RegisterAthletesForEvent(b, Discipline._4x100m, Gender.Men);
        world.Tournament.Save();

        var back = world.Store.LoadTournamentData(TournamentName.Testing)!;
        Assert.Equal(SaveJson.Serialize(world.Data), SaveJson.Serialize(back));
        var backRound = back.tournamentEvents[0];
        Assert.Same(mine, backRound.athletesRegisteredForEvent.Single(e => e.isPlayer).loadout[0]);
        var pool = backRound.athletesRegisteredForEvent.Single(e => !e.isPlayer).loadout[0];
        Assert.NotSame(shared, pool);
        // A computer athlete in two entries is stored once and read back as one record for both, as
        // it was in the championship that was stored.
        Assert.Same(pool, back.tournamentEvents.Single(r => r.Event_.discipline == Discipline._4x100m && r.roundType == RoundType.SemiFinal).athletesRegisteredForEvent[0].loadout[0]);
        // Numbers are given at an athlete's first registration and kept: the player's runner gets
        // 1, the pool runner gets 2 for the 100 m and still has 2 after the relay, so the last
        // number is 2 and not 3.
        Assert.Equal((1, 2, 2), (mine.CompetitionNumber, shared.CompetitionNumber, world.Data.lastCompetitionNumber));
    }

    [Fact]
    public void Long_texts_are_written_as_the_save_files_write_them_and_unchanged_when_written_again()
    {
        using var world = new TournamentWorld(3);
        world.Tournament.InitNewTournament(TournamentName.Testing);
        world.Teams(2);
        // Appearances are long JSON texts: quotes, backslashes, a line break, non-ASCII letters and
        // a character outside the basic plane all have to come out escaped as the serialiser does.
        string body = "{\"Hair\":1,\"Note\":\"Zoë \\\"quick\\\"\\n\u00e9\ud83c\udfc3\",\"Fat\":6.9173994}" + new string(' ', 300) + "\t\u0001end";
        // The index at the end of each body makes the long texts differ, so a mix-up between
        // athletes would show.
        var athletes = Enumerable.Range(0, 3).Select(i => new AthleteData { FirstName = "Zoë" + i, LastName = "Runner", appearanceData = new AppearanceData { Body_JSON = body + i } }).ToList();
        foreach (var a in athletes)
        {
            world.Tournament.RegisterAthletesForEvent(new Tournament.AthleteRegistrationData { Team_ID = 1, loadout = [a] }, Discipline._100m, Gender.Men);
        }
        world.Tournament.Save();
        string file = world.Engine.Storage.Folder.PathOf(TournamentDataManager.TournamentFile(TournamentName.Testing));
        var first = File.ReadAllBytes(file);
        // Nothing changes between the two saves, so the bytes must match exactly; anything in the
        // file that varied from save to save would fail here.
        world.Tournament.Save();
        Assert.Equal(first, File.ReadAllBytes(file));

        Assert.True(JSON_StringWrapper.TryRead(first, out var wrapper, out var error), error);
        using var doc = System.Text.Json.JsonDocument.Parse(wrapper.jsonData!);
        // GetRawText returns the characters as they stand in the file, so the comparison below
        // covers the escaping itself and not just the decoded value. It also fixes the order of
        // the athletes as that of registration.
        var stored = doc.RootElement.GetProperty("athletes").EnumerateArray().Select(e => e.GetRawText()).ToList();
        Assert.Equal(athletes.Select(a => SaveJson.Serialize(a)), stored);
        var back = world.Store.LoadTournamentData(TournamentName.Testing)!;
        Assert.Equal(SaveJson.Serialize(world.Data), SaveJson.Serialize(back));
        Assert.Equal(athletes.Select(a => a.appearanceData.Body_JSON), back.tournamentEvents[0].athletesRegisteredForEvent.Select(e => e.loadout[0].appearanceData.Body_JSON));
    }

    [Fact]
    public void A_file_of_the_first_form_reads_back_equal_and_the_next_save_keeps_each_athlete_once()
    {
        using var folder = new TempDataFolder();
        using var run = HeadlessTournament.Start(new HeadlessTournamentOptions { Name = TournamentName.Testing, DataFolder = folder.Path, Seed = 5, EntriesPerEvent = 0 });
        // Two heats are run so that the stored record is a championship under way and not a fresh
        // one.
        run.RunHeat();
        run.RunHeat();
        var data = run.tournament.data;
        string first = SaveJson.Serialize(data);
        // The file as the first form wrote it: the bare record, every athlete at each of its places.
        var folderStore = run.engine.Storage.Folder;
        string file = TournamentDataManager.TournamentFile(TournamentName.Testing);
        // Replaces the tournament file through the folder, past SaveTournamentData, which would
        // write the pooled form.
        folderStore.WriteAllBytes(file, new JSON_StringWrapper { jsonData = first }.ToBytes());
        var store = TournamentDataManager.Instance!;

        var old = store.LoadTournamentData(TournamentName.Testing)!;
        Assert.Equal(first, SaveJson.Serialize(old));

        store.SaveTournamentData(old);
        Assert.True(JSON_StringWrapper.TryRead(folderStore.ReadAllBytes(file), out var wrapper, out var error), error);
        Assert.True(TournamentFileFormat.IsPooled(wrapper.jsonData!));
        // The pooled text must be shorter than 60 percent of the bare one, in whole numbers:
        // against 100,000 characters, 59,999 pass and 60,000 fail.
        Assert.True(wrapper.jsonData!.Length * 10 < first.Length * 6, $"{wrapper.jsonData.Length} characters against {first.Length}");
        var again = store.LoadTournamentData(TournamentName.Testing)!;
        Assert.Equal(first, SaveJson.Serialize(again));
        // The later rounds are the rounds of the running order again, not copies of them.
        Assert.All(again.roundAdvancements, r => Assert.Contains(r, again.tournamentEvents));
    }

    /// <summary>
    /// All three texts are valid JSON in a valid wrapper, so they fail only when the content is
    /// resolved: an entry names athlete 3 of an empty list, an advancement names round 7 where
    /// there are no rounds, and the last has neither advancements nor data.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":2,\"athletes\":[],\"advancements\":[],\"data\":{\"tournamentEvents\":[{\"athletesRegisteredForEvent\":[{\"loadout\":[3]}]}]}}")]
    [InlineData("{\"version\":2,\"athletes\":[],\"advancements\":[7],\"data\":{}}")]
    [InlineData("{\"version\":2,\"athletes\":[]}")]
    public void A_tournament_file_pointing_outside_itself_is_moved_aside_and_the_player_told(string json)
    {
        using var world = new TournamentWorld(1);
        string file = TournamentDataManager.TournamentFile(TournamentName.Testing);
        world.Engine.Storage.Folder.WriteAllBytes(file, new JSON_StringWrapper { jsonData = json }.ToBytes());
        // The load has to come first, since it is the step that moves the file aside; the active
        // check then finds no tournament.
        Assert.Null(world.Store.LoadTournamentData(TournamentName.Testing));
        Assert.False(world.Store.CheckIfTournamentIsActive(TournamentName.Testing));
        Assert.Contains(world.Log, l => l.Contains("could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void Asking_for_a_record_never_played_makes_it_with_zero_counts_and_writes_the_file()
    {
        using var world = new TournamentWorld(3);
        var file = world.Engine.Storage.Folder.PathOf(TournamentDataManager.AchievementFile);
        // Shows that the file found further down was written by GetDecorations, as no save is
        // called in this test.
        Assert.False(File.Exists(file));
        var d = world.Store.GetDecorations(TournamentName.Relay_League, Difficulty.S);
        Assert.Equal((0, 0, 0, 0), (d.GoldMedals, d.SilverMedals, d.BronzeMedals, d.Trophies));
        Assert.True(File.Exists(file));
        Assert.True(JSON_StringWrapper.TryRead(File.ReadAllBytes(file), out var w, out _));
        var stored = SaveJson.Deserialize<TournamentAchievementData_ListContainerWrapper>(w.jsonData!)!;
        // Single on Decorations shows that just the difficulty asked for was added, not a set for
        // every difficulty.
        Assert.Equal(Difficulty.S, stored.achievementDatas.Single(r => r.tournamentName == TournamentName.Relay_League).Decorations.Single().difficulty);
    }

    [Fact]
    public void An_unreadable_tournament_file_is_moved_aside_the_player_told_and_a_new_championship_can_start()
    {
        using var world = new TournamentWorld(4);
        // The notice is read back through ScreenMessage.Instance, so the component has to exist
        // before the failing load.
        new GameObject("ScreenMessage").AddComponent<ScreenMessage>();
        var folder = world.Engine.Storage.Folder;
        // Nothing has been saved yet, and WriteAllBytes does not create missing folders.
        Directory.CreateDirectory(folder.PathOf(TournamentDataManager.TournamentsFolder));
        File.WriteAllBytes(folder.PathOf(TournamentDataManager.TournamentFile(TournamentName.Sprint_League)), [1, 2, 3, 4, 5]);

        // The check says yes although the bytes are no tournament: the damage comes to light when
        // InitContinueTournament loads the file. That call returns false and moves the file, after
        // which the same check says no.
        Assert.True(world.Store.CheckIfTournamentIsActive(TournamentName.Sprint_League));
        Assert.False(world.Tournament.InitContinueTournament(TournamentName.Sprint_League));
        Assert.False(world.Store.CheckIfTournamentIsActive(TournamentName.Sprint_League));
        // The unreadable file is kept under a new name beside its old place, and there must be
        // exactly one such copy.
        Assert.Single(Directory.GetFiles(folder.PathOf(TournamentDataManager.TournamentsFolder), "Sprint_League.unreadable*"));
        Assert.Equal(TournamentDataManager.UnreadableMessage, ScreenMessage.Instance!.noticeText);
        world.Tournament.InitNewTournament(TournamentName.Sprint_League);
        Assert.NotEmpty(world.Data.tournamentEvents);
    }

    [Fact]
    public void A_damaged_record_file_falls_back_to_the_previous_generation_so_medals_are_not_lost()
    {
        // Shared by both worlds and so owned by the test; the finally block disposes it after the
        // second world has closed.
        var folder = new Velmora.TestSupport.TempDataFolder();
        try
        {
            using (var first = new TournamentWorld(5, folder))
            {
                // GetDecorations hands out the live record, so setting the count on it is enough
                // for the next save to write it. The first request already writes zero counts, so
                // the file goes through 0, 4 and 5 gold medals.
                first.Store.GetDecorations(TournamentName.Sprint_League, Difficulty.I).GoldMedals = 4;
                first.Store.SaveAchievmentDatas();
                first.Store.GetDecorations(TournamentName.Sprint_League, Difficulty.I).GoldMedals = 5;
                first.Store.SaveAchievmentDatas();
                // Written straight to the path and not through the store, so no new generation is
                // made: the current file, which held 5, is ruined and the one before it still
                // holds 4.
                File.WriteAllBytes(first.Engine.Storage.Folder.PathOf(TournamentDataManager.AchievementFile), [9, 9, 9]);
            }
            using var second = new TournamentWorld(6, folder);
            // One save is lost and no more: 4 comes back, neither the 5 of the ruined file nor the
            // 0 of a new record.
            Assert.Equal(4, second.Store.GetDecorations(TournamentName.Sprint_League, Difficulty.I).GoldMedals);
            Assert.Contains(second.Log, l => l.Contains("previous generation", StringComparison.Ordinal));
        }
        finally
        {
            folder.Dispose();
        }
    }

    [Fact]
    public void Temporary_files_of_cut_short_saves_in_the_tournament_folders_are_removed_at_start_and_nothing_else()
    {
        using var folder = new TempDataFolder();
        using (var first = new TournamentWorld(1, folder))
        {
            first.Tournament.InitNewTournament(TournamentName.Sprint_League);
            Assert.True(first.Tournament.Save());
        }
        // Builds the name of a temporary file in the same folder as its target: a dot, the
        // target's file name, a dot, 32 hexadecimal digits and the suffix. The names must keep to
        // this shape for the removal at start to recognise them.
        string Leftover(string file) => Path.Combine(Path.GetDirectoryName(folder.Path + file)!, "." + Path.GetFileName(file) + "." + Guid.NewGuid().ToString("N") + AtomicFile.TempSuffix);
        string[] leftovers =
        [
            Leftover(TournamentDataManager.TournamentFile(TournamentName.Sprint_League)),
            Leftover(TournamentDataManager.ScaffoldFile(TournamentName.Relay_League)),
            Leftover(TournamentDataManager.AchievementFile),
        ];
        foreach (var path in leftovers)
        {
            File.WriteAllBytes(path, new byte[1024 * 1024]);
        }
        // An ordinary file in the same folder, without the temporary name, which the removal must
        // leave alone.
        string keep = Path.Combine(folder.Path + TournamentDataManager.TournamentsFolder, "notes.txt");
        File.WriteAllText(keep, "mine");

        // Opening a second world on the folder is the start that removes the leftovers; the first
        // world was disposed beforehand. The finished tournament file must come through it, still
        // active and readable.
        using var again = new TournamentWorld(2, folder);
        Assert.All(leftovers, path => Assert.False(File.Exists(path), path + " was left"));
        Assert.True(File.Exists(keep));
        Assert.True(again.Store.CheckIfTournamentIsActive(TournamentName.Sprint_League));
        Assert.NotNull(again.Store.LoadTournamentData(TournamentName.Sprint_League));
    }
}
