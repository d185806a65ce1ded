/*
 * Checks how the store of best races treats files it cannot use and which recordings it accepts.
 * The tests write bytes straight to the path the store reads, or offer recordings to it, then look
 * at the return values, the last problem, the log and the folder. One recorded 100 m is shared by
 * them all, and each test works in its own temporary folder.
 */
using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.race.recording;

public sealed class RecordingStoreTests
{
    /// <summary>
    /// Recorded once, on first use. Tests that need a different recording change a copy read back
    /// from its bytes, since a change made here would reach the other tests.
    /// </summary>
    private static readonly Lazy<RaceRecording> s_race = new(() => RecordedRaces.Record(Discipline._100m, 60f, 40f).Recording);

    private static readonly _Event s_event = new(Gender.Men, Discipline._100m);

    public static TheoryData<string> BadFiles => new() { "garbage", "truncated", "png", "json", "other event", "forged count" };

    /// <summary>
    /// Builds one file per kind of damage, from bytes that were never a recording to a well-formed
    /// file with a false claim inside.
    /// </summary>
    private static byte[] Bad(string kind)
    {
        var good = RaceRecordingFile.Write(s_race.Value);
        switch (kind)
        {
            case "garbage":
                return Enumerable.Range(0, 300).Select(i => (byte)(i * 37)).ToArray();
            case "truncated":
                return good[..(good.Length / 2)];
            case "png":
                return [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13];
            case "json":
                return System.Text.Encoding.UTF8.GetBytes("{\"mark\": 9.58}");
            case "other event":
                {
                    // Reading the bytes gives a separate copy. The result is a valid file whose
                    // only fault is that its event does not match the name it is stored under.
                    var other = RaceRecordingFile.Read(good);
                    other.Discipline = Discipline._200m;
                    return RaceRecordingFile.Write(other);
                }
            default:
                {
                    // A valid header and a body that claims a huge number of frames.
                    using var body = new MemoryStream();
                    // The compressor writes its last bytes only when disposed, so these blocks
                    // must end before body.ToArray() is called.
                    using (var deflate = new System.IO.Compression.DeflateStream(body, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
                    using (var w = new BinaryWriter(deflate))
                    {
                        // The event is the one asked for, so the file is not turned away as
                        // foreign before the frame count is reached.
                        w.Write((byte)Discipline._100m);
                        w.Write((byte)Gender.Men);
                        w.Write((byte)4);
                        w.Write("T");
                        w.Write("T");
                        w.Write((byte)0);
                        w.Write(false);
                        for (int i = 0; i < 3; i++)
                        {
                            w.Write(0.0);
                        }
                        w.Write(false);
                        w.Write(0.02f);
                        w.Write(0.3f);
                        w.Write(false);
                        w.Write(0.0);
                        w.Write((byte)0);
                        // Nothing follows the count, so the load has to fail cleanly instead of
                        // waiting for or reserving 2,147,483,647 entries.
                        w.Write(int.MaxValue);
                    }
                    // The header stays uncompressed: four letters, then the version bytes, then
                    // the deflated body.
                    return [.. "VREC"u8, 1, 0, .. body.ToArray()];
                }
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_or_foreign_best_is_logged_and_moved_aside_and_the_next_race_becomes_the_best(string kind)
    {
        using var folder = new TempDataFolder();
        var data = new DataFolder(folder.Path);
        // File.WriteAllBytes does not create missing directories.
        Directory.CreateDirectory(folder.File(RecordingStore.Folder));
        File.WriteAllBytes(data.PathOf(RecordingStore.FileName(s_event)), Bad(kind));
        var engine = new GameEngine();
        var log = new List<string>();
        // Must be attached before LoadBest, which writes the line checked below.
        engine.Log.Line += (_, line) => log.Add(line);
        using var entered = engine.Enter();
        var store = new RecordingStore(data);

        // This call does more than return null: it sets LastProblem, logs it and renames the file,
        // which the next assertions check.
        Assert.Null(store.LoadBest(s_event));

        Assert.NotEmpty(store.LastProblem);
        Assert.Contains(log, l => l.Contains("was skipped", StringComparison.Ordinal) && l.Contains(store.LastProblem, StringComparison.Ordinal));
        Assert.False(store.HasBest(s_event));
        Assert.Single(Directory.GetFiles(folder.File(RecordingStore.Folder)), f => f.Contains("unreadable", StringComparison.Ordinal));
        // With the bad file out of the way there is no best to beat, so the offer is accepted.
        Assert.True(store.Offer(s_race.Value));
        Assert.Equal(s_race.Value.Mark, store.LoadBest(s_event)!.Mark);
    }

    [Fact]
    public void A_recording_of_an_older_version_is_refused_with_a_message()
    {
        var bytes = RaceRecordingFile.Write(s_race.Value);
        // The version lies outside the compressed body, so overwriting it leaves the rest of the
        // file intact.
        bytes[4] = 0;
        bytes[5] = 0;
        var ex = Assert.Throws<RecordingFormatException>(() => RaceRecordingFile.Read(bytes));
        Assert.True(ex.OlderVersion);
        Assert.Contains("older version (0)", ex.Message, StringComparison.Ordinal);

        using var folder = new TempDataFolder();
        var data = new DataFolder(folder.Path);
        Directory.CreateDirectory(folder.File(RecordingStore.Folder));
        File.WriteAllBytes(data.PathOf(RecordingStore.FileName(s_event)), bytes);
        using var entered = new GameEngine().Enter();
        var store = new RecordingStore(data);
        Assert.Null(store.LoadBest(s_event));
        Assert.Equal(ex.Message, store.LastProblem);
    }

    [Fact]
    public void Only_a_better_race_replaces_the_best_and_what_is_kept_reads_back_whole()
    {
        using var folder = new TempDataFolder();
        using var entered = new GameEngine().Enter();
        var store = new RecordingStore(new DataFolder(folder.Path));
        var race = s_race.Value;
        Assert.True(store.Offer(race));
        var slower = RaceRecordingFile.Read(RaceRecordingFile.Write(race));
        // Only this mark differs between the copies, so it alone decides the offers: half a second
        // more is refused, half a second less is kept.
        slower.Runners[0].Mark = race.Mark + 0.5f;
        Assert.False(store.Offer(slower));
        var faster = RaceRecordingFile.Read(RaceRecordingFile.Write(race));
        faster.Runners[0].Mark = race.Mark - 0.5f;
        Assert.True(store.Offer(faster));

        var kept = store.LoadBest(s_event)!;
        Assert.Equal(faster.Mark, kept.Mark);
        // The faster copy differs from the race in one mark only, so everything else can be
        // compared with the race itself.
        Assert.Equal(race.FrameTimes, kept.FrameTimes);
        Assert.Equal(race.Inputs, kept.Inputs);
        Assert.Equal(race.Sensing, kept.Sensing);
        Assert.Equal(race.Runners.Count, kept.Runners.Count);
        Assert.Equal(race.Runners.Select(r => r.Samples.Count), kept.Runners.Select(r => r.Samples.Count));
        Assert.Equal(race.Player!.Splits, kept.Player!.Splits);
        // A completed save leaves no temporary file beside the best.
        Assert.DoesNotContain(Directory.GetFiles(folder.File(RecordingStore.Folder)), f => f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal));
    }
}
