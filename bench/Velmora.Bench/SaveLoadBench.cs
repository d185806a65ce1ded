/*
 * Run builds every file in memory, either from real profile objects or from hand-written JSON that
 * the profile classes would not produce themselves. Measure then puts the bytes on disk, starts a
 * fresh engine on that folder and times the adding of a DataManager, which loads the profile. All
 * folders sit under one temporary root that Run removes at the end, even after a failure.
 */
using System.Diagnostics;
using System.Text;
using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// Start-up with a game data file: the profile manager reads, checks and repairs the file and
/// writes it back, as when the game starts. Real profiles of growing size, then damaged and forged
/// files: time, memory allocated and the size of the file. <c>--short</c> runs each file once.
/// </summary>
internal static class SaveLoadBench
{
    public static int Run(bool shortRun)
    {
        int repeats = shortRun ? 1 : 5;
        // The random suffix keeps two runs at the same time out of each other's files.
        var folder = Path.Combine(Path.GetTempPath(), "velmora-saveload-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var athletes in new[] { 10, 50, 200 })
            {
                Measure($"profile of {athletes} athletes (100 races each)", Envelope(SaveJson.Serialize(RealProfile(athletes))), folder, repeats);
            }

            // 100,000 pairs of braces and 99,999 commas make 299,999 characters, hence the 300 kB.
            Measure("300 kB of empty athletes", Envelope("{\"Athletes\":[" + string.Join(",", Enumerable.Repeat("{}", 100_000)) + "]}"), folder, repeats);
            Measure("empty bests up to the record budget", Envelope(BestsUpToTheBudget()), folder, repeats);
            Measure("one name as long as the size limit allows", Envelope(LongName()), folder, repeats);
            Measure("records past the budget (refused)", Envelope(RecordsPastTheBudget()), folder, repeats);
        }
        finally
        {
            // A root that was never created also raises an IOException, so clean-up does not hide
            // an earlier failure behind its own.
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
        return 0;
    }

    /// <summary>
    /// Reports the fastest start-up of the repeats, the one least disturbed by the rest of the
    /// machine; allocation and athlete count come from the last repeat.
    /// </summary>
    private static void Measure(string name, byte[] file, string folder, int repeats)
    {
        double bestMs = double.MaxValue;
        long allocated = 0;
        int athletes = 0;
        for (int i = 0; i < repeats; i++)
        {
            // Every repeat writes the given bytes to its own folder, so none loads what an earlier
            // one repaired and wrote back.
            var data = Path.Combine(folder, "data" + i);
            Directory.CreateDirectory(data);
            File.WriteAllBytes(Path.Combine(data, "GameData.VLDATA"), file);
            var engine = new GameEngine(1) { Storage = new PersistentStorage(data) };
            using var entered = engine.Enter();
            // The counter is read before the stopwatch is created and covers this thread only;
            // work done on other threads would not show.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            // Adding the component is the whole timed step: the loaded profile is read from it
            // straight afterwards.
            var manager = new GameObject("DataManager", engine).AddComponent<DataManager>();
            clock.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            athletes = manager.playerData.Athletes.Count;
            bestMs = Math.Min(bestMs, clock.Elapsed.TotalMilliseconds);
            Directory.Delete(data, true);
        }
        // The count shows what survived the load, so a refused file can be told from an accepted
        // one.
        Report.Line($"{name}: file {file.Length / 1024.0:0} kB, {athletes} athletes loaded");
        Report.Figure("  start-up", bestMs, "ms");
        Report.Figure("  allocated", allocated / (1024.0 * 1024.0), "MB");
    }

    /// <summary>
    /// The file holds a serialized container with the profile's JSON as a string inside it, so the
    /// hand-written cases must be wrapped the same way as the real ones.
    /// </summary>
    private static byte[] Envelope(string json) => new PlayerData_Container { playerData_JSON = json }.ToBytes();

    private static PlayerData RealProfile(int athletes)
    {
        // The last ID equals the highest one given out below, since IDs run from 1 to the number
        // of athletes.
        var profile = new PlayerData { lastAthleteID = athletes };
        for (int i = 1; i <= athletes; i++)
        {
            var athlete = new AthleteData { ID = i, FirstName = "Athlete", LastName = "Number " + i, gender = i % 2 == 0 ? Gender.Women : Gender.Men };
            athlete.appearanceData.Body_JSON = "{\"fat\":0.25,\"muscles\":0.5,\"height\":1.02,\"hair\":3,\"beard\":0,\"skin\":\"#C58C85\"}";
            for (int r = 0; r < Attributes.MaxEventHistory; r++)
            {
                // Marks climb by a hundredth per race (10.00, 10.01, 10.02), and the record's own
                // result repeats the mark of its result data.
                var result = Race(athlete.FullName, 10f + r * 0.01f);
                athlete.attributes.EventHistory.Add(new EventHistoryRecord { Discipline = Discipline._400m, gender = athlete.gender, result = result.Mark, resultData = result });
            }
            // The index doubles as the discipline, so no two bests of one athlete share an event.
            for (int d = 0; d < 14; d++)
            {
                athlete.OfflinePersonalBests.Add(new PersonalBest_Data { discipline = (Discipline)d, gender = athlete.gender, result = Race(athlete.FullName, 10f + d) });
            }
            for (int n = 0; n < 6; n++)
            {
                athlete.Inventory.Add(new InventoryItem { itemIndex = n, itemName = "Item " + n, colourName = "Red", stats = new InventoryItem.ItemStats { Durability = 1f, values = [new() { value = 2f }] } });
            }
            profile.Athletes.Add(athlete);
        }
        return profile;
    }

    /// <summary>
    /// splitResult is the running time and splitMark the time of that 100 m alone: a mark of 10
    /// gives 2.5, 5, 7.5 and 10, with 2.5 for each part.
    /// </summary>
    private static Result Race(string name, float mark) => new()
    {
        discipline = Discipline._400m,
        Name = name,
        Mark = mark,
        Position = 3,
        ReactionTime = 0.18f,
        Splits =
        [
            new() { splitName = "100m", splitResult = mark / 4, splitMark = mark / 4 },
            new() { splitName = "200m", splitResult = mark / 2, splitMark = mark / 4 },
            new() { splitName = "300m", splitResult = mark * 3 / 4, splitMark = mark / 4 },
            new() { splitName = "400m", splitResult = mark, splitMark = mark / 4 },
        ],
    };

    /// <summary>As many records as a profile may hold, each of the kind that costs most to build.</summary>
    private static string BestsUpToTheBudget()
    {
        // The athlete count aims at 98% of the budget and integer division rounds down, so the
        // file stays just inside. With 10 bests per list an athlete costs 7 + 60 = 67 records, and
        // a budget of 67,000 would allow 65,660 / 67 = 980 athletes, unless the athlete limit is
        // lower.
        var perList = PersonalBest_Data.MaxPerList;
        // Each empty best becomes three objects (the best, its result, the result's splits); an
        // athlete holding only its two lists of bests becomes seven more.
        var athletes = Math.Min(PlayerData.MaxAthletes, DataManager.MaxRecords * 98 / 100 / (7 + 2 * 3 * perList));
        var bests = string.Join(",", Enumerable.Repeat("{}", perList));
        var athlete = "{\"OnlinePersonalBests\":[" + bests + "],\"OfflinePersonalBests\":[" + bests + "]}";
        return "{\"Athletes\":[" + string.Join(",", Enumerable.Repeat(athlete, athletes)) + "]}";
    }

    /// <summary>
    /// Each list is filled exactly to its own limit, so it is the product of athletes, races and
    /// splits that goes over the budget, not any single list.
    /// </summary>
    private static string RecordsPastTheBudget()
    {
        var splits = string.Join(",", Enumerable.Repeat("{}", Result.MaxSplits));
        var history = "{\"resultData\":{\"Splits\":[" + splits + "]}}";
        var athlete = "{\"attributes\":{\"EventHistory\":[" + string.Join(",", Enumerable.Repeat(history, Attributes.MaxEventHistory)) + "]}}";
        return "{\"Athletes\":[" + string.Join(",", Enumerable.Repeat(athlete, PlayerData.MaxAthletes)) + "]}";
    }

    private static string LongName()
    {
        // The name stops 1000 characters short of the file limit to leave room for the JSON around
        // it and the envelope.
        var text = new StringBuilder("{\"Athletes\":[{\"FirstName\":\"");
        text.Append('x', (int)DataManager.MaxFileBytes - 1000);
        return text.Append("\"}]}").ToString();
    }
}
