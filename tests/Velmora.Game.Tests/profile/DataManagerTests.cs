/*
 * Starts the profile manager on a directory of files on disk and checks what it writes, what it
 * reads back and what it does with files it can't use. Each test gets its own ProfileWorld, which
 * supplies the paths, settings, log and engine ticks. The usual path is to put bytes in place or
 * start a manager, change playerData, save, restart the world, start a second manager and compare.
 * Files must be in place before StartDataManager, because the profile is loaded during that call.
 * Expected values come from ProfileFixtures for the present format and from OldSaveFile for the
 * earlier one.
 */
using Velmora.Engine.Storage;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.profile;

public sealed class DataManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test and each theory row, so no file, setting or
    /// DataManager.Instance is meant to pass from one to the next; Dispose ends the world after
    /// each.
    /// </summary>
    private readonly ProfileWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void First_start_writes_a_default_profile_at_once()
    {
        // Save is not called in this test, so the file checked below has to be written by the
        // start itself.
        var manager = _world.StartDataManager();

        Assert.Same(manager, DataManager.Instance);
        Assert.True(File.Exists(_world.GameDataPath));
        // The text is compared literally, so renaming or reordering a stored field, or changing a
        // default, fails here. The contents of teamGear lie between the two checked pieces and are
        // left open.
        Assert.StartsWith(
            "{\"_currency\":10000,\"Diamonds\":20,\"lastAthleteID\":0,\"AthleteIdsHaveBeenSet\":false,\"TransferedOldData\":false," +
            "\"Athletes\":[],\"Inventory\":[],\"teamGear\":{",
            _world.SavedJson(),
            StringComparison.Ordinal);
        Assert.EndsWith(
            "\"OnlinePersonalBests\":[],\"OfflinePersonalBests\":[],\"Online_Scores\":[],\"Offline_Scores\":[],\"paidChampionships\":[]}",
            _world.SavedJson(),
            StringComparison.Ordinal);

        // Reading the text back shows that it is a complete document and not just one with the
        // right beginning and end.
        var saved = SaveJson.Deserialize<PlayerData>(_world.SavedJson());
        Assert.Equal(10000, saved._currency);
        Assert.Equal(20, saved.Diamonds);
        Assert.Equal(0, saved.lastAthleteID);
        Assert.False(saved.TransferedOldData);
        Assert.Empty(saved.Athletes);
        Assert.Empty(saved.OfflinePersonalBests);
        Assert.Empty(saved.Offline_Scores);
    }

    [Fact]
    public void Every_stored_field_survives_a_save_and_a_restart()
    {
        var manager = _world.StartDataManager();
        ProfileFixtures.Fill(manager.playerData);
        manager.Save();
        // Taken before the restart, so the comparison below is with what this Save wrote and not
        // with anything a later start puts in the file.
        var writtenJson = _world.SavedJson();

        _world.Restart();
        var loaded = _world.StartDataManager().playerData;

        // Same JSON from the loaded profile means every stored field came back with its value.
        Assert.Equal(writtenJson, SaveJson.Serialize(loaded));
        foreach (var type in ProfileFixtures.StoredRecordTypes)
        {
            // A field missing from both texts would pass the comparison above, so the name of each
            // public instance field without JsonIgnore must also appear in the file. A new stored
            // field is covered as soon as its type is in StoredRecordTypes.
            foreach (var field in type.GetFields().Where(f => !f.IsStatic && !f.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute), false)))
            {
                Assert.Contains("\"" + field.Name + "\":", writtenJson, StringComparison.Ordinal);
            }
        }

        // Literal values guard against a Fill that leaves the defaults in place, which would make
        // the round trip trivially equal. The floats are compared without tolerance, so the JSON
        // has to carry enough digits to give back the same 0.1f and 9.58f.
        var athlete = Assert.Single(loaded.Athletes);
        Assert.Equal("Zoë", athlete.FirstName);
        Assert.Equal(Gender.Women, athlete.gender);
        Assert.Equal(0.1f, athlete.attributes.Fitness);
        Assert.Equal(Result.TrackBadMark, athlete.attributes.EventHistory[1].resultData!.Mark);
        Assert.Equal(ResultType.DNF, athlete.attributes.EventHistory[1].resultData!.resultType);
        Assert.Equal(Attributes.AttributeType.Jump, athlete.Inventory[0].stats.values[0].attributeType);
        Assert.Equal("Red", loaded.teamGear.Top.Colour);
        Assert.Equal(9.58f, loaded.OfflinePersonalBests[0].result.Mark);
        Assert.Equal(10.5f, loaded.Online_Scores[0].result);
    }

    [Fact]
    public void Run_time_fields_do_not_survive_a_save()
    {
        var manager = _world.StartDataManager();
        var item = new InventoryItem();
        // Both run-time fields get values that differ from what a newly loaded record holds,
        // otherwise the checks after the restart could not tell a stored value from a default.
        item.stats.timeCreated = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        manager.playerData.Inventory.Add(item);
        manager.playerData.OfflinePersonalBests.Add(new PersonalBest_Data { result = new Result { packetType = PacketType.Go } });
        manager.Save();

        Assert.DoesNotContain("timeCreated", _world.SavedJson());
        Assert.DoesNotContain("packetType", _world.SavedJson());
        // The stored _currency name is cut out first, so a match would mean that the Currency
        // property had been written as a second entry beside its field.
        Assert.DoesNotContain("Currency\"", _world.SavedJson().Replace("_currency\"", "", StringComparison.Ordinal));

        _world.Restart();
        var loaded = _world.StartDataManager().playerData;
        Assert.NotEqual(2001, loaded.Inventory[0].stats.timeCreated.Year);
        // Go was set before the save; Result is what the record holds when the file says nothing
        // about it.
        Assert.Equal(PacketType.Result, loaded.OfflinePersonalBests[0].result.packetType);
    }

    [Fact]
    public void A_document_without_team_gear_or_lists_loads_with_defaults_everywhere()
    {
        // Three kinds of gap in one document: members left out altogether (Diamonds, teamGear, the
        // score lists), a list written as null (Inventory), and a nested record without its inner
        // object (an EventHistory entry with no resultData).
        WriteGameData("{\"_currency\":500,\"Athletes\":[{\"FirstName\":\"Ann\",\"attributes\":{\"EventHistory\":[{\"result\":1.5}]}}],\"Inventory\":null}");

        var profile = _world.StartDataManager().playerData;

        Assert.Equal(500, profile._currency);
        Assert.Equal(20, profile.Diamonds);
        Assert.NotNull(profile.teamGear);
        Assert.NotNull(profile.teamGear.Top);
        Assert.NotNull(profile.teamGear.Inventory);
        // An explicit null in the JSON has to end up as a list too, not just a member that is
        // absent.
        Assert.NotNull(profile.Inventory);
        Assert.NotNull(profile.Offline_Scores);
        var athlete = Assert.Single(profile.Athletes);
        Assert.Equal(1, athlete.attributes.Level);
        Assert.Equal(200, athlete.attributes.Upgrades);
        Assert.NotNull(athlete.attributes.EventHistory[0].resultData);
        Assert.NotNull(athlete.appearanceData);
        Assert.NotNull(athlete.OfflinePersonalBests);
    }

    [Fact]
    public void Athlete_ids_grow_and_are_never_reused()
    {
        var manager = _world.StartDataManager();
        var saves = 0;
        // Subscribed after the start, so the write made by the start is not counted.
        manager.OnSavedData += () => saves++;

        // ToList matters: a lazy Select would make new athletes on each enumeration, and the IDs
        // would be read from objects that were never added.
        var athletes = Enumerable.Range(0, 3).Select(_ => new AthleteData()).ToList();
        athletes.ForEach(manager.AddNewAthlete);
        Assert.Equal([1, 2, 3], athletes.Select(a => a.ID));

        // The middle athlete goes, leaving two. An ID taken from the roster's length would now be
        // 3 and collide with the last athlete; the expected one is 4.
        manager.playerData.Athletes.Remove(athletes[1]);
        manager.Save();
        var fourth = new AthleteData();
        manager.AddNewAthlete(fourth);

        Assert.Equal(4, fourth.ID);
        // Three additions, the explicit Save and the fourth addition make five, so each
        // AddNewAthlete saves once by itself.
        Assert.Equal(5, saves);
        _world.Restart();
        Assert.Equal([1, 3, 4], _world.StartDataManager().playerData.Athletes.Select(a => a.ID));
    }

    [Fact]
    public void An_athlete_made_beyond_the_limits_joins_the_roster_as_the_saved_profile_gives_it_back()
    {
        var manager = _world.StartDataManager();
        // Made stronger than any athlete may be (a generator asked for more than the top level).
        var made = new AthleteData { FirstName = "Over", LastName = "Limit", attributes = new Attributes { Speed = 249, Acceleration = 260, Stamina = 120 } };
        // The limits are applied to the object passed in: Speed 249 and Acceleration 260 both
        // become 200, while Stamina 120 is within the range and stays.
        manager.AddNewAthlete(made);
        Assert.Equal((200, 200, 120), (made.attributes.Speed, made.attributes.Acceleration, made.attributes.Stamina));

        _world.Restart();
        var read = _world.StartDataManager().playerData.Athletes.Single();
        // If the limits were applied on loading alone, the athlete in memory would be stronger
        // than the same athlete after a restart.
        Assert.Equal((made.attributes.Speed, made.attributes.Acceleration, made.attributes.Stamina), (read.attributes.Speed, read.attributes.Acceleration, read.attributes.Stamina));
    }

    [Theory]
    [InlineData(99_999_999, 2_000_000)]
    [InlineData(2_000_000, 2_000_000)]
    [InlineData(-5, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(1234, 1234)]
    public void The_balance_stays_within_its_range(int written, int stored)
    {
        var profile = new PlayerData { Currency = written };

        // The field is checked as well as the property, which shows that the setter stores the
        // limited value and the getter does not merely hide a larger one.
        Assert.Equal(stored, profile._currency);
        Assert.Equal(stored, profile.Currency);
        // The argument is a long so that a sum beyond int can still be limited correctly. Cast to
        // int first, 2,147,483,652 would wrap to -2,147,483,644 and end as 0 instead of 2,000,000.
        Assert.Equal(2_000_000, PlayerData.ClampCurrency((long)int.MaxValue + 5));
    }

    [Fact]
    public void First_athlete_event_follows_the_tutorial_setting_read_at_start()
    {
        var manager = _world.StartDataManager();
        var raised = new List<AthleteData>();
        manager.createdFirstAthlete_Event += raised.Add;

        var first = new AthleteData();
        manager.AddNewAthlete(first);
        // The tutorial ends during this run: the manager keeps what it read when it was created.
        _world.Settings.SetInt(StoredSettings.FirstTimeTutorial, 1);
        manager.AddNewAthlete(new AthleteData());
        // Despite its name the event is raised for both athletes: what counts is the tutorial
        // setting the manager read at its start, not the size of the roster.
        Assert.Equal(2, raised.Count);
        Assert.Same(first, raised[0]);

        _world.Restart();
        var next = _world.StartDataManager();
        // The setting outlives the restart, so this manager reads the tutorial as completed and
        // the count of 2 below must not grow.
        Assert.True(next.completedFirstTimeTutorial);
        next.createdFirstAthlete_Event += raised.Add;
        next.AddNewAthlete(new AthleteData());
        Assert.Equal(2, raised.Count);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_stays()
    {
        var first = _world.StartDataManager();
        // Set in memory and not saved, so the 42 checked at the end can come from nowhere but the
        // first manager's own profile.
        first.playerData.Currency = 42;

        var second = _world.StartDataManager();
        // The second manager's removal is checked after one engine tick, not straight after its
        // start.
        _world.Tick();

        Assert.Same(first, DataManager.Instance);
        Assert.DoesNotContain(second, second.GameObject.Components);
        Assert.Equal(42, DataManager.Instance!.playerData.Currency);
    }

    [Fact]
    public void First_start_with_only_the_older_file_takes_its_profile_over()
    {
        var oldBytes = OldSaveFile.Build();
        // No game data file exists at this point, which is the condition for the older file to be
        // taken over.
        File.WriteAllBytes(_world.OldDataPath, oldBytes);

        var profile = _world.StartDataManager().playerData;

        Assert.True(profile.TransferedOldData);
        Assert.Equal(12345, profile._currency);
        Assert.Equal(3, profile.lastAthleteID);
        // The old roster has a backing array of four slots but a count of 1, so the three empty
        // slots must not turn into athletes.
        var athlete = Assert.Single(profile.Athletes);
        Assert.Equal(("Ann", "Lee", Gender.Women, 3), (athlete.FirstName, athlete.LastName, athlete.gender, athlete.ID));
        Assert.Equal(77, athlete.attributes.Speed);
        Assert.Equal(200, athlete.attributes.Upgrades); // not in the old file: the default
        Assert.Empty(profile.Online_Scores);
        // The two entries of the old Offline_Scores list arrive as personal bests, in their old
        // order. Each bare float becomes the Mark of a Result, whose type is set to regular since
        // the old record has none.
        Assert.Equal(
            [(Discipline._100m, Gender.Women, 11.5f), (Discipline._400m, Gender.Men, 49.25f)],
            profile.OfflinePersonalBests.Select(b => (b.discipline, b.gender, b.result.Mark)));
        Assert.All(profile.OfflinePersonalBests, b => Assert.Equal(ResultType.regular, b.result.resultType));
        Assert.NotNull(profile.teamGear.Top);

        // The profile is in the game data file now; the older file stays as it was.
        Assert.Equal(oldBytes, File.ReadAllBytes(_world.OldDataPath));
        var saved = SaveJson.Deserialize<PlayerData>(_world.SavedJson());
        // The mark must be in the file and not just in memory, as the next start reads its profile
        // from there.
        Assert.True(saved.TransferedOldData);
        Assert.Equal(2, saved.OfflinePersonalBests.Count);
    }

    [Fact]
    public void The_older_file_is_not_read_again_once_the_game_data_exists()
    {
        File.WriteAllBytes(_world.OldDataPath, OldSaveFile.Build());
        var manager = _world.StartDataManager();
        // The older file holds 12345, so a balance of 7 after the restart shows which of the two
        // files was read.
        manager.playerData.Currency = 7;
        manager.Save();

        _world.Restart();
        var profile = _world.StartDataManager().playerData;

        Assert.Equal(7, profile._currency);
        // Two bests as after the first start; importing the list a second time on top of the saved
        // one would give four.
        Assert.Equal(2, profile.OfflinePersonalBests.Count);
    }

    [Fact]
    public void An_unreadable_older_file_gives_a_fresh_profile_and_is_left_alone()
    {
        var junk = Noise.Bytes(300, 9);
        File.WriteAllBytes(_world.OldDataPath, junk);

        var manager = _world.StartDataManager();

        // Unreadable content is reported as null and not as an exception, so the start can carry
        // on with a fresh profile.
        Assert.Null(manager.GetOldData());
        Assert.False(manager.playerData.TransferedOldData);
        Assert.Equal(10000, manager.playerData._currency);
        Assert.Equal(junk, File.ReadAllBytes(_world.OldDataPath));
    }

    [Fact]
    public void Empty_and_repeated_athletes_and_an_absurd_balance_of_the_older_file_are_repaired()
    {
        // The roster has a count of 4 and the slots Ann, null, Ann, null, where both references
        // lead to the same object 7. One athlete must remain.
        var oldBytes = OldSaveFile.Build(99_999_999, 4, a => a.Reference(7).Nulls(1).Reference(7).Nulls(1));
        File.WriteAllBytes(_world.OldDataPath, oldBytes);

        var profile = _world.StartDataManager().playerData;

        Assert.True(profile.TransferedOldData);
        Assert.Equal(PlayerData.MaxCurrency, profile._currency);
        Assert.Equal("Ann", Assert.Single(profile.Athletes).FirstName);
        Assert.Equal(oldBytes, File.ReadAllBytes(_world.OldDataPath));
        Assert.Contains(_world.LogLines, l => l.Contains("PlayerData.Athletes: empty entries dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void An_older_file_over_the_size_limit_is_not_read_and_left_alone()
    {
        // The file opens with the bytes of a genuine old save, so a look at its beginning would
        // not reject it; the length has to.
        var opening = OldSaveFile.Build()[..64];
        using (var huge = new FileStream(_world.OldDataPath, FileMode.CreateNew))
        {
            huge.Write(opening);
            // SetLength makes the file one byte too long without the test building or writing that
            // much data.
            huge.SetLength(DataManager.MaxFileBytes + 1);
        }

        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var manager = _world.StartDataManager();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        // Reading the file into an array would allocate more than MaxFileBytes on this thread. A
        // quarter of that leaves room for the rest of the start and still shows that the contents
        // were not loaded.
        Assert.True(allocated < DataManager.MaxFileBytes / 4, $"{allocated} bytes allocated to refuse the file");
        Assert.False(manager.playerData.TransferedOldData);
        Assert.Equal(10000, manager.playerData._currency);
        Assert.Equal(DataManager.MaxFileBytes + 1, new FileInfo(_world.OldDataPath).Length);
    }

    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        // A full profile in a sound envelope; the cut files and the one with a genuine header are
        // made from its bytes.
        var good = new PlayerData_Container { playerData_JSON = SaveJson.Serialize(ProfileFixtures.FullProfile()) }.ToBytes();
        // The rows fail at different depths: first the envelope itself is damaged, then a sound
        // envelope holds bad JSON or none, and last a well-formed envelope is of another type.
        return new TheoryData<string, byte[]>
        {
            { "cut in half", good[..(good.Length / 2)] },
            { "cut before the end record", good[..^1] },
            { "random bytes", Noise.Bytes(2048, 3) },
            { "random bytes behind a header", [.. good[..17], .. Noise.Bytes(500, 4)] },
            { "empty", [] },
            { "broken JSON", new PlayerData_Container { playerData_JSON = "{\"_currency\":10" }.ToBytes() },
            { "JSON of the wrong shape", new PlayerData_Container { playerData_JSON = "{\"_currency\":\"lots\"}" }.ToBytes() },
            { "no profile", new PlayerData_Container { playerData_JSON = null }.ToBytes() },
            { "another file's envelope", new JSON_StringWrapper { jsonData = "{}" }.ToBytes() },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_game_data_file_is_kept_aside_the_player_is_told_and_a_fresh_profile_starts(string what, byte[] bytes)
    {
        File.WriteAllBytes(_world.GameDataPath, bytes);

        var manager = _world.StartDataManager();
        // The message box starts after the manager has already met the bad file, so the notice has
        // to wait until there is a box to show it.
        var box = _world.StartScreenMessage();
        _world.Tick();

        Assert.Equal(10000, manager.playerData._currency);
        Assert.Empty(manager.playerData.Athletes);
        Assert.NotNull(manager.movedAsidePath);
        Assert.Equal(bytes, File.ReadAllBytes(manager.movedAsidePath!));
        // The bad file has left its place and a fresh profile has been written there during the
        // same start.
        Assert.Equal(10000, SaveJson.Deserialize<PlayerData>(_world.SavedJson())._currency);
        // The row's description serves as the failure message and tells which file was not
        // reported.
        Assert.True(box.isNoticeShown, what);
        Assert.Contains(Path.GetFileName(manager.movedAsidePath!), box.noticeText);
    }

    [Fact]
    public void A_second_unreadable_file_never_overwrites_the_first_kept_copy()
    {
        File.WriteAllBytes(_world.GameDataPath, [1, 2, 3]);
        var first = _world.StartDataManager().movedAsidePath!;

        _world.Restart();
        // The first start left a fresh profile at this path; it is replaced by other bad bytes so
        // that a second file has to be put aside.
        File.WriteAllBytes(_world.GameDataPath, [4, 5, 6]);
        var second = _world.StartDataManager().movedAsidePath!;

        Assert.NotEqual(first, second);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(first));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(second));
    }

    [Fact]
    public void A_leftover_temporary_file_never_replaces_a_good_save()
    {
        var manager = _world.StartDataManager();
        manager.playerData.Currency = 321;
        manager.Save();
        var good = File.ReadAllBytes(_world.GameDataPath);

        // What a crash in the middle of the next save would leave behind.
        var half = good[..(good.Length / 2)];
        // Half a save under a temporary name beside the real file: if a start picked it up, it
        // would be unreadable or replace the 321.
        File.WriteAllBytes(_world.Temp.File(".GameData.VLDATA.5f0c" + AtomicFile.TempSuffix), half);

        _world.Restart();
        var reloaded = _world.StartDataManager();

        Assert.Equal(321, reloaded.playerData._currency);
        // Null means that no file was put aside, so the good save was accepted as it stood.
        Assert.Null(reloaded.movedAsidePath);
        Assert.Equal(good, File.ReadAllBytes(_world.GameDataPath));
    }

    [Fact]
    public void Saves_go_through_a_temporary_file_and_a_failed_save_is_not_reported_as_saved()
    {
        var manager = _world.StartDataManager();
        var saves = 0;
        manager.OnSavedData += () => saves++;
        manager.Save();
        Assert.Equal(1, saves);
        // The whole directory is listed: after the start's write and this Save there is the file
        // and one backup, and no temporary file is left.
        Assert.Equal(["GameData.VLDATA", "GameData.backup.VLDATA"], _world.Temp.Names());

        // Something in the way of the file: the save fails, the game goes on.
        File.Delete(_world.GameDataPath);
        // A directory of the same name makes the write to this path fail. The file has to be
        // deleted first, since a directory can't be created where a file exists.
        Directory.CreateDirectory(_world.GameDataPath);
        manager.playerData.Currency = 5;
        manager.Save();

        // OnSavedData stays silent after the failure, and Save returns without throwing; the
        // changed balance remains in memory.
        Assert.Equal(1, saves);
        Assert.Equal(5, manager.playerData.Currency);
        Assert.Contains(_world.LogLines, l => l.Contains("Saving the profile", StringComparison.Ordinal));
        Assert.DoesNotContain(Directory.GetFiles(_world.Temp.Path), f => f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Wraps the text in the envelope the manager expects, so a test can vary the JSON alone.
    /// </summary>
    private void WriteGameData(string json) =>
        File.WriteAllBytes(_world.GameDataPath, new PlayerData_Container { playerData_JSON = json }.ToBytes());
}
