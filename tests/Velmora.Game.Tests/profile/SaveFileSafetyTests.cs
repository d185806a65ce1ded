/*
 * Drives DataManager through real files in a temporary folder and checks both the profile it loads
 * and what is left on disk. A typical test writes a main file, a backup or both, starts the
 * manager, which loads at once, often saves again, and then inspects the files. An unusable main
 * file must be moved aside and the backup or a new profile used; a readable one with bad values is
 * repaired and saved, with its old bytes kept. The last test repeats this over thousands of
 * mutated files, using the helpers at the end to build and judge them.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Velmora.Engine.Storage;

namespace Velmora.Game.Tests.profile;

/// <summary>
/// Damaged, forged and oversized game data files: the game always starts with a usable profile,
/// and the bytes of the player's file are never lost to a save.
/// </summary>
public sealed class SaveFileSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own folder
    /// and engine.
    /// </summary>
    private readonly ProfileWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The balance serves as a marker: it tells which of several otherwise equal files was loaded.
    /// </summary>
    private static PlayerData Profile(int currency)
    {
        var profile = ProfileFixtures.FullProfile();
        profile._currency = currency;
        return profile;
    }

    [Fact]
    public void A_file_over_the_size_limit_is_set_aside_unread_and_the_backup_is_loaded()
    {
        File.WriteAllBytes(_world.BackupPath, ProfileWorld.SaveBytes(Profile(4321)));
        // A real save's opening, then nothing (a sparse file): only its size is wrong.
        var opening = ProfileWorld.SaveBytes(Profile(1))[..64];
        using (var huge = new FileStream(_world.GameDataPath, FileMode.CreateNew))
        {
            huge.Write(opening);
            // Grows the file past the limit by a single byte without writing the content, so the
            // test checks the exact boundary and stays quick.
            huge.SetLength(DataManager.MaxFileBytes + 1);
        }

        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // the measurement.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var manager = _world.StartDataManager();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        // Reading the whole file into memory would allocate at least MaxFileBytes. Staying under a
        // quarter of that shows the size was checked before the content was read.
        Assert.True(allocated < DataManager.MaxFileBytes / 4, $"{allocated} bytes allocated to refuse the file");
        Assert.Equal(4321, manager.playerData._currency);
        Assert.Single(manager.playerData.Athletes);
        // The extra byte is still there, so the file was moved whole and not cut to the limit.
        Assert.Equal(DataManager.MaxFileBytes + 1, new FileInfo(manager.movedAsidePath!).Length);
        // The test has not called Save, so starting the manager must itself have written the
        // backup's profile as the new main file.
        Assert.Equal(4321, SaveJson.Deserialize<PlayerData>(_world.SavedJson())._currency);
        Assert.Contains(_world.LogLines, l => l.Contains("more than", StringComparison.Ordinal));
    }

    [Fact]
    public void A_small_file_with_a_huge_roster_is_cut_to_the_limit_without_building_the_rest()
    {
        // 300 kB of empty athletes.
        var json = "{\"Athletes\":[" + string.Join(",", Enumerable.Repeat("{}", 100_000)) + "]}";
        var bytes = ProfileWorld.SaveBytes(json);
        File.WriteAllBytes(_world.GameDataPath, bytes);

        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var manager = _world.StartDataManager();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Assert.Equal(PlayerData.MaxAthletes, manager.playerData.Athletes.Count);
        // The count above would also be right if the whole list were built first and cut
        // afterwards. This bound rules out a costly build: 64 MiB over 100,000 entries is about
        // 671 bytes for each.
        Assert.True(allocated < 64L * 1024 * 1024, $"{allocated} bytes allocated to read {bytes.Length} bytes");
        // The repaired profile is saved, the file as it was stays on disk.
        Assert.True(_world.HasFileWith(bytes));
        Assert.Contains(_world.LogLines, l => l.Contains("PlayerData.Athletes", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a label, a save with one overlong list, a function that picks out the count
    /// and the end entries, and the expected result. The entries are numbered, so the result shows
    /// which end was cut: a history of 150 with results 0 to 149 must keep 50 to 149, while 90
    /// splits must keep 0 to 39.
    /// </summary>
    public static TheoryData<string, string, Func<PlayerData, object>, object> LongLists() => new()
    {
        {
            "history keeps the newest 100",
            "{\"Athletes\":[{\"attributes\":{\"EventHistory\":[" + string.Join(",", Enumerable.Range(0, 150).Select(i => $"{{\"result\":{i}}}")) + "]}}]}",
            p => (p.Athletes[0].attributes.EventHistory.Count, p.Athletes[0].attributes.EventHistory[0].result, p.Athletes[0].attributes.EventHistory[^1].result),
            (Attributes.MaxEventHistory, 50f, 149f)
        },
        {
            "splits keep the first 40",
            "{\"OfflinePersonalBests\":[{\"result\":{\"Splits\":[" + string.Join(",", Enumerable.Range(0, 90).Select(i => $"{{\"splitName\":\"{i}\"}}")) + "]}}]}",
            p => (p.OfflinePersonalBests[0].result.Splits.Count, p.OfflinePersonalBests[0].result.Splits[^1].splitName),
            (Result.MaxSplits, "39")
        },
        {
            "an athlete's items keep the first 100",
            "{\"Athletes\":[{\"Inventory\":[" + string.Join(",", Enumerable.Range(0, 500).Select(i => $"{{\"itemIndex\":{i}}}")) + "]}]}",
            p => (p.Athletes[0].Inventory.Count, p.Athletes[0].Inventory[^1].itemIndex),
            (AthleteData.MaxItems, 99)
        },
        {
            "bests keep the first 128",
            "{\"Offline_Scores\":[" + string.Join(",", Enumerable.Range(0, 300).Select(i => $"{{\"result\":{i}}}")) + "]}",
            p => (p.Offline_Scores.Count, p.Offline_Scores[^1].result),
            (PersonalBest_Data.MaxPerList, 127f)
        },
    };

    [Theory]
    [MemberData(nameof(LongLists))]
    public void Lists_longer_than_a_save_may_hold_are_cut_and_the_original_is_kept(string what, string json, Func<PlayerData, object> read, object expected)
    {
        var bytes = ProfileWorld.SaveBytes(json);
        File.WriteAllBytes(_world.GameDataPath, bytes);

        var manager = _world.StartDataManager();
        // Saves once more after loading, because a later save replaces files too and must not push
        // out the original bytes.
        manager.Save();

        Assert.Equal(expected, read(manager.playerData));
        // The same reader runs on the file, so the cut has to reach the disk and not just the
        // profile in memory.
        Assert.Equal(expected, read(SaveJson.Deserialize<PlayerData>(_world.SavedJson())));
        Assert.True(_world.HasFileWith(bytes), what);
    }

    [Fact]
    public void Empty_entries_are_dropped_and_missing_records_given_defaults()
    {
        // Puts null in lists at several depths and in place of nested records and strings. A null
        // list entry is dropped, while a null record or string inside a kept entry becomes a
        // default.
        var json = "{\"Athletes\":[null,{\"FirstName\":\"Ann\",\"LastName\":null,\"attributes\":null,\"appearanceData\":null,"
            + "\"Inventory\":[null,{\"itemName\":\"Cap\",\"stats\":null}],"
            + "\"OfflinePersonalBests\":[null,{\"discipline\":0,\"result\":null},{\"result\":{\"Splits\":[null,{\"splitName\":null}]}}]},null],"
            + "\"Inventory\":[null],\"teamGear\":{\"Top\":null,\"Inventory\":[null]},"
            + "\"OnlinePersonalBests\":[null],\"OfflinePersonalBests\":[{\"result\":{\"Splits\":[null]}},null]}";
        File.WriteAllBytes(_world.GameDataPath, ProfileWorld.SaveBytes(json));

        var profile = _world.StartDataManager().playerData;

        var athlete = Assert.Single(profile.Athletes);
        // The trailing space shows that the null last name became an empty string: the full name
        // is still the first name, a space and the last name.
        Assert.Equal("Ann ", athlete.FullName);
        // The null attributes were replaced by a new record, which starts with 200 upgrades.
        Assert.Equal(200, athlete.attributes.Upgrades);
        Assert.Equal("", athlete.appearanceData.Body_JSON);
        var item = Assert.Single(athlete.Inventory);
        Assert.NotNull(item.stats.values);
        // Of the three stored entries just the null one goes. The entry whose result was null
        // stays and gets a default result with a usable split list.
        Assert.Equal(2, athlete.OfflinePersonalBests.Count);
        Assert.NotNull(athlete.OfflinePersonalBests[0].result.Splits);
        Assert.Equal("", Assert.Single(athlete.OfflinePersonalBests[1].result.Splits).splitName);
        Assert.Empty(profile.Inventory);
        Assert.Equal("", profile.teamGear.Top.Name);
        Assert.Empty(profile.teamGear.Inventory);
        Assert.Empty(profile.OnlinePersonalBests);
        Assert.Empty(Assert.Single(profile.OfflinePersonalBests).result.Splits);
        Assert.Contains(_world.LogLines, l => l.Contains("empty entries dropped", StringComparison.Ordinal));
    }

    /// <summary>
    /// The range is 0 to 2,000,000 with both ends allowed. The rows take each limit itself, the
    /// first value past the upper one, and the extremes of int.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(2_000_001, 2_000_000)]
    [InlineData(int.MaxValue, 2_000_000)]
    [InlineData(2_000_000, 2_000_000)]
    [InlineData(0, 0)]
    public void A_balance_outside_its_range_is_brought_within_it_on_loading(int stored, int loaded)
    {
        File.WriteAllBytes(_world.GameDataPath, ProfileWorld.SaveBytes($"{{\"_currency\":{stored}}}"));

        var manager = _world.StartDataManager();

        Assert.Equal(loaded, manager.playerData.Currency);
        // The corrected balance is in the file although the test never saves, so loading writes
        // its repairs back.
        Assert.Equal(loaded, SaveJson.Deserialize<PlayerData>(_world.SavedJson())._currency);
    }

    [Fact]
    public void Numbers_outside_their_ranges_are_repaired_on_loading()
    {
        // The JSON carries non-finite floats as the strings "NaN" and "Infinity". They have to be
        // read as numbers first and then repaired, or the whole file would be refused.
        var json = "{\"lastAthleteID\":2,\"Athletes\":[{\"ID\":7,\"attributes\":{\"Level\":0,\"Speed\":5000,\"Stamina\":-3,\"Upgrades\":900,\"Fitness\":\"NaN\","
            + "\"EventHistory\":[{\"Discipline\":0,\"result\":\"Infinity\",\"resultData\":{\"discipline\":19,\"Mark\":\"NaN\"}}]}}]}";
        File.WriteAllBytes(_world.GameDataPath, ProfileWorld.SaveBytes(json));

        var profile = _world.StartDataManager().playerData;

        var a = profile.Athletes[0].attributes;
        // Speed 5000 and Upgrades 900 come down to 200, Stamina -3 goes up to 0, Level 0 goes up
        // to 1, and a Fitness that is not a number becomes 0.
        Assert.Equal((1, 200, 0, 200, 0f), (a.Level, a.Speed, a.Stamina, a.Upgrades, a.Fitness));
        // The replacement for a non-finite mark depends on the discipline: the entry with
        // discipline 0 gets the track value, and the nested result with discipline 19 gets the
        // field value.
        Assert.Equal(Result.TrackBadMark, a.EventHistory[0].result);
        Assert.Equal(Result.FieldBadMark, a.EventHistory[0].resultData!.Mark);
        // IDs are never reused: the next athlete gets 8, not 3.
        Assert.Equal(7, profile.lastAthleteID);
    }

    /// <summary>
    /// The rows take names from several depths of the profile. After the flip the JSON is still
    /// well formed, so a lenient reader would skip the unknown member and silently lose its data.
    /// </summary>
    [Theory]
    [InlineData("Athletes")]
    [InlineData("_currency")]
    [InlineData("FirstName")]
    [InlineData("EventHistory")]
    [InlineData("Splits")]
    [InlineData("teamGear")]
    public void A_flipped_bit_in_a_member_name_keeps_the_file_and_loads_the_backup(string member)
    {
        var manager = _world.StartDataManager();
        ProfileFixtures.Fill(manager.playerData);
        manager.Save();
        // Each save turns the file it replaces into the backup, so after the second one the main
        // file and the backup both hold the filled profile. With one save the backup could not
        // restore it.
        manager.Save();
        var good = _world.SavedJson();
        var damaged = FlipLastLetter(File.ReadAllBytes(_world.GameDataPath), member);
        File.WriteAllBytes(_world.GameDataPath, damaged);

        _world.Restart();
        var restarted = _world.StartDataManager();
        var box = _world.StartScreenMessage();
        _world.Tick();
        // Two saves replace both the main file and the backup, so the damaged bytes survive only
        // if they were moved to a name of their own.
        restarted.Save();
        restarted.Save();

        Assert.Equal(good, SaveJson.Serialize(restarted.playerData));
        Assert.Equal(damaged, File.ReadAllBytes(restarted.movedAsidePath!));
        Assert.True(box.isNoticeShown);
        Assert.Contains(Path.GetFileName(restarted.movedAsidePath!), box.noticeText);
    }

    [Fact]
    public void A_damaged_file_with_no_backup_is_kept_and_a_new_profile_starts()
    {
        var damaged = FlipLastLetter(ProfileWorld.SaveBytes(Profile(555)), "Athletes");
        File.WriteAllBytes(_world.GameDataPath, damaged);

        var manager = _world.StartDataManager();
        manager.Save();
        manager.Save();

        // No athletes and the starting balance of 10000 show a new profile; a balance of 555 would
        // mean the damaged file was accepted.
        Assert.Empty(manager.playerData.Athletes);
        Assert.Equal(10000, manager.playerData._currency);
        Assert.Equal(damaged, File.ReadAllBytes(manager.movedAsidePath!));
    }

    [Fact]
    public void Every_save_keeps_the_file_it_replaces_as_the_backup()
    {
        var manager = _world.StartDataManager();
        manager.playerData.Currency = 1;
        manager.Save();
        manager.playerData.Currency = 2;
        manager.Save();

        Assert.Equal(2, SaveJson.Deserialize<PlayerData>(_world.SavedJson())._currency);
        Assert.True(PlayerData_Container.TryRead(File.ReadAllBytes(_world.BackupPath), out var backup, out _));
        Assert.Equal(1, SaveJson.Deserialize<PlayerData>(backup.playerData_JSON!)._currency);
    }

    /// <summary>
    /// Both rows begin with 888 in the main file and 777 in the backup, one save behind.
    /// </summary>
    [Theory]
    [InlineData("cut short")]
    [InlineData("missing")]
    public void Without_a_usable_game_data_file_the_backup_is_loaded(string what)
    {
        var manager = _world.StartDataManager();
        manager.playerData.Currency = 777;
        manager.Save();
        manager.playerData.Currency = 888;
        manager.Save();
        var main = File.ReadAllBytes(_world.GameDataPath);
        if (what == "missing")
        {
            File.Delete(_world.GameDataPath);
        }
        else
        {
            File.WriteAllBytes(_world.GameDataPath, main[..(main.Length / 2)]);
        }

        _world.Restart();
        var restarted = _world.StartDataManager();

        Assert.Equal(777, restarted.playerData._currency);
        // The recovered profile is written back at start, so the main file is usable again before
        // the next save.
        Assert.Equal(777, SaveJson.Deserialize<PlayerData>(_world.SavedJson())._currency);
        // A missing file leaves nothing to move aside, so the path is set only in the row where
        // the file was cut short.
        Assert.Equal(what == "missing", restarted.movedAsidePath == null);
    }

    [Fact]
    public void Temporary_files_of_a_save_cut_short_are_removed_at_start()
    {
        var manager = _world.StartDataManager();
        manager.Save();
        // The names follow the pattern a save uses: a dot, the target file's name, a dot, 32
        // hexadecimal digits and the suffix. Using two shows that cleaning does not stop at the
        // first.
        var leftovers = new[] { ".GameData.VLDATA." + Guid.NewGuid().ToString("N"), ".GameData.VLDATA." + Guid.NewGuid().ToString("N") }
            .Select(n => n + AtomicFile.TempSuffix).ToArray();
        foreach (var name in leftovers)
        {
            File.WriteAllBytes(_world.Temp.File(name), [1, 2, 3]);
        }
        // Another file's temporary belongs to its own owner.
        var other = ".Settings.json." + Guid.NewGuid().ToString("N") + AtomicFile.TempSuffix;
        File.WriteAllBytes(_world.Temp.File(other), [4]);

        _world.Restart();
        _world.StartDataManager();

        Assert.All(leftovers, n => Assert.False(File.Exists(_world.Temp.File(n)), n));
        Assert.True(File.Exists(_world.Temp.File(other)));
    }

    [Fact]
    public void Mutated_saves_never_cost_the_player_the_file()
    {
        var profile = ProfileFixtures.FullProfile();
        for (var i = 0; i < 3; i++)
        {
            // Takes the athlete from a fresh profile each time. Adding one object repeatedly would
            // leave three entries with the same ID and name.
            var athlete = ProfileFixtures.FullProfile().Athletes[0];
            athlete.ID = 20 + i;
            athlete.FirstName = "Ümit" + i;
            profile.Athletes.Add(athlete);
            profile.lastAthleteID = athlete.ID;
        }

        var real = ProfileWorld.SaveBytes(profile);
        var realJson = SaveJson.Serialize(profile);
        // The fixed seed gives the same cases on each run. They are all generated here, in order
        // on one thread, before the workers start, so scheduling cannot change what case i
        // contains.
        var mutations = new Mutator(20261224);
        // Half the cases damage the file's bytes anywhere; the other half damage the profile's text
        // inside an envelope that is still whole, so that more of them reach the profile's reader.
        var cases = Enumerable.Range(0, 2400).Select(i => i % 2 == 0 ? mutations.Next(real) : InWholeEnvelope(mutations.Next(Encoding.UTF8.GetBytes(realJson)))).ToArray();
        var failures = new ConcurrentBag<string>();
        var outcomes = new ConcurrentDictionary<string, int>();

        // Four folders side by side; case i always runs in folder i % 4, so a failure replays exactly.
        const int Workers = 4;
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, worker =>
        {
            // Created inside the worker, because the world enters its engine on, and captures log
            // lines from, the thread that constructs it.
            using var world = new ProfileWorld();
            // Worker 1 takes cases 1, 5, 9 and so on. Five recorded failures stop the run early,
            // though the other workers may still add theirs.
            for (var i = worker; i < cases.Length && failures.Count < 5; i += Workers)
            {
                var (bytes, how) = cases[i];
                // Pairs both kinds of damage with both backup states: cases 0 and 1 have a backup,
                // 2 and 3 have none, then 4 and 5 have one again, while odd and even choose the
                // kind of damage.
                var withBackup = i / 2 % 2 == 0;
                // Failures are collected with their case number and the search goes on; an
                // exception leaving the body would end the parallel loop.
                try
                {
                    var outcome = LoadAndSave(world, bytes, withBackup ? real : null, realJson);
                    outcomes.AddOrUpdate(outcome, 1, (_, n) => n + 1);
                }
                catch (Exception ex)
                {
                    failures.Add($"case {i} ({how}, {(withBackup ? "with" : "without")} backup): {ex.GetType().Name}: {ex.Message}");
                }
            }
        });

        Assert.True(failures.IsEmpty, string.Join("\n", failures));
        // The mutations reach every path: files refused and kept, repaired and kept, loaded as they were.
        Assert.True(outcomes.Count == 3, string.Join(", ", outcomes));
    }

    /// <summary>
    /// Starts the game on <paramref name="input"/> and saves once more. Afterwards the input's bytes
    /// are still in some file, unless the input loaded and the saved profile holds every value it
    /// held. Returns which way it went.
    /// </summary>
    private static string LoadAndSave(ProfileWorld world, byte[] input, byte[]? backup, string realJson)
    {
        // The folder is reused from case to case. A leftover backup or set-aside file could be
        // loaded by mistake, or pass for a surviving copy of this input.
        foreach (var file in Directory.GetFiles(world.Temp.Path))
        {
            File.Delete(file);
        }

        File.WriteAllBytes(world.GameDataPath, input);
        if (backup != null)
        {
            File.WriteAllBytes(world.BackupPath, backup);
        }

        world.Restart();
        var manager = world.StartDataManager();
        manager.Save(); // the next change of the profile, as after a race

        var saved = world.SavedJson();
        if (manager.movedAsidePath != null)
        {
            // Refused: the player goes on with the backup's profile, or a new one.
            Assert.Equal(backup != null ? realJson : SaveJson.Serialize(new PlayerData()), saved);
        }

        // Any file will do: the main file, the backup or one set aside. The manager's path then
        // tells a refused input from one that was loaded.
        if (world.HasFileWith(input))
        {
            return manager.movedAsidePath != null ? "refused, kept aside" : "loaded, file kept";
        }

        // From here on the input's bytes are gone, which is allowed only when it was accepted and
        // nothing in it was lost. An input that cannot be parsed throws below and counts as a
        // failure.
        Assert.Null(manager.movedAsidePath);
        Assert.True(PlayerData_Container.TryRead(input, out var container, out var error), "an unreadable input is gone: " + error);
        using var original = JsonDocument.Parse(container.playerData_JSON!);
        using var written = JsonDocument.Parse(saved);
        Assert.True(HoldsEveryValue(original.RootElement, written.RootElement), "the saved profile lost values of the file it replaced");
        return "loaded unchanged";
    }

    /// <summary>Each member of the original is in the copy with an equal value (numbers as the stored 32-bit values).</summary>
    private static bool HoldsEveryValue(JsonElement original, JsonElement copy) => original.ValueKind switch
    {
        _ when original.ValueKind != copy.ValueKind => false,
        JsonValueKind.Object => original.EnumerateObject().All(m => copy.TryGetProperty(m.Name, out var v) && HoldsEveryValue(m.Value, v)),
        JsonValueKind.Array => original.GetArrayLength() == copy.GetArrayLength()
            && original.EnumerateArray().Zip(copy.EnumerateArray()).All(p => HoldsEveryValue(p.First, p.Second)),
        JsonValueKind.Number => original.TryGetInt64(out var a) && copy.TryGetInt64(out var b)
            ? a == b
            : original.TryGetDouble(out var x) && copy.TryGetDouble(out var y) && (float)x == (float)y,
        JsonValueKind.String => original.GetString() == copy.GetString(),
        _ => true,
    };

    /// <summary>A game data file around <paramref name="text"/> as it is, valid UTF-8 or not.</summary>
    private static (byte[] Bytes, string How) InWholeEnvelope((byte[] Text, string How) damaged)
    {
        var empty = ProfileWorld.SaveBytes("");
        var envelope = new List<byte>(empty[..^2]); // up to the empty string's length byte
        // Writes the length in groups of seven bits, lowest first, with the high bit set while
        // more follow. A length of 300 gives 0xAC and then 0x02.
        for (var n = (uint)damaged.Text.Length; ; n >>= 7)
        {
            envelope.Add((byte)(n < 0x80 ? n : (n & 0x7F) | 0x80));
            if (n < 0x80)
            {
                break;
            }
        }

        envelope.AddRange(damaged.Text);
        // Puts back the closing byte that was cut off together with the length byte.
        envelope.Add(empty[^1]);
        return (envelope.ToArray(), "text: " + damaged.How);
    }

    /// <summary>
    /// Returns a damaged copy and leaves the input alone. Just the first occurrence of the member
    /// is changed.
    /// </summary>
    private static byte[] FlipLastLetter(byte[] file, string member)
    {
        var name = Encoding.UTF8.GetBytes("\"" + member + "\":");
        var at = file.AsSpan().IndexOf(name);
        Assert.True(at >= 0, member + " is not in the file");
        var damaged = file.ToArray();
        // The match starts at the opening quote, so adding the name's length lands on its last
        // letter. In "Athletes" that is offset 8, where s (0x73) becomes r (0x72).
        damaged[at + member.Length] ^= 0x01;
        return damaged;
    }
}
