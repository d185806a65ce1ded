/*
 * Turns a recording into a byte array and back, touching no disk itself. Write sends the recording
 * through WriteBody into a deflate stream, then puts a six-byte plain header in front. Read checks
 * that header first, unpacks the rest into memory under a size limit and hands it to ReadBody. The
 * body has no field names or tags, so WriteBody and ReadBody must agree on order, widths and
 * conditions. Small helpers check counts, enum values, names and floating-point numbers as they
 * are read. No state is kept between calls.
 */
using System.IO.Compression;
using System.Text;
using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>
/// The recording file: "VREC", a version number, then the recording compressed (deflate). Frame
/// times are kept as runs of equal values, so a race at a steady frame rate costs a few bytes of
/// them. Reading checks every count against a bound, so a damaged or forged file gives a
/// <see cref="RecordingFormatException"/>, never a crash or a huge allocation.
/// </summary>
public static class RaceRecordingFile
{
    public const string Extension = ".vrec";

    /// <summary>The largest file read (a long race of eight runners is far below it).</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    private const int MaxBodyBytes = 64 * 1024 * 1024;
    /// <summary>
    /// Bounds four things: the number of runs, the total frames they expand to, the sensing
    /// entries, and the frame step of one input.
    /// </summary>
    private const int MaxFrames = 2_000_000;
    private const int MaxInputs = 1_000_000;
    private const int MaxSamples = 200_000;
    private const int MaxRunners = 16;
    private const int MaxAthletes = 4;
    private const int MaxDraws = 64;
    private const int MaxString = 512;

    /// <summary>
    /// Read has the four-byte length built into its offsets: the version at bytes 4 and 5, the body
    /// from byte 6. A longer mark would need those moved too.
    /// </summary>
    private static ReadOnlySpan<byte> Magic => "VREC"u8;

    /// <summary>An athlete as a recording keeps it (the block the network sends: what the race reads of an athlete).</summary>
    public static AthleteData Copy(AthleteData athlete)
    {
        ArgumentNullException.ThrowIfNull(athlete);
        // Goes through the same Serialize and Deserialize as the file's athlete blocks, so
        // whatever Serialize leaves out cannot reach the copy.
        var w = new NetDataWriter();
        athlete.Serialize(w);
        var copy = new AthleteData();
        copy.Deserialize(new NetDataReader(w.CopyData()));
        return copy;
    }

    public static byte[] Write(RaceRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        using var body = new MemoryStream();
        // Both must be closed before the body is copied: the writer flushes into the deflate
        // stream, which emits its last block only on disposal. leaveOpen keeps the memory stream
        // usable afterwards.
        using (var deflate = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
        {
            WriteBody(w, recording);
        }
        using var file = new MemoryStream();
        file.Write(Magic);
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            // Stays outside the compressed part so Read can refuse another version without
            // unpacking it. It is the build's CurrentVersion that is written, whatever
            // recording.Version says.
            w.Write((ushort)RaceRecording.CurrentVersion);
        }
        // Writing left the position at the end, and CopyTo copies from the current position, so
        // without this the file would be a bare header.
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }

    /// <summary>Reads a recording; a file that is not one of this version throws <see cref="RecordingFormatException"/>.</summary>
    public static RaceRecording Read(ReadOnlySpan<byte> bytes)
    {
        // The length is tested first, so the slice and the two version bytes below are certain to
        // exist.
        if (bytes.Length < Magic.Length + 2 || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            throw new RecordingFormatException("not a race recording");
        }
        // BinaryWriter stores a ushort low byte first, so the bytes 01 00 give version 1.
        int version = bytes[4] | (bytes[5] << 8);
        if (version < RaceRecording.CurrentVersion)
        {
            // OlderVersion lets a caller tell an outdated recording from a damaged or newer one
            // without reading the message.
            throw new RecordingFormatException($"the recording is of an older version ({version}) of the game, which this one ({RaceRecording.CurrentVersion}) no longer replays") { OlderVersion = true };
        }
        if (version > RaceRecording.CurrentVersion)
        {
            throw new RecordingFormatException($"the recording is of a newer version ({version}) of the game than this one ({RaceRecording.CurrentVersion})");
        }
        try
        {
            using var compressed = new MemoryStream(bytes[6..].ToArray(), writable: false);
            using var deflate = new DeflateStream(compressed, CompressionMode.Decompress);
            using var body = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = deflate.Read(buffer, 0, buffer.Length)) > 0)
            {
                // Tested before each chunk is stored, because a small deflate stream can unpack to
                // about a thousand times its size. The body therefore never holds more than 64
                // MiB.
                if (body.Length + n > MaxBodyBytes)
                {
                    throw new RecordingFormatException("the recording unpacks to more than a recording can hold");
                }
                body.Write(buffer, 0, n);
            }
            body.Position = 0;
            using var r = new BinaryReader(body, Encoding.UTF8);
            var recording = ReadBody(r, version);
            // Unpacked bytes left over mean that reader and data disagree about the layout, even
            // though each single read succeeded.
            if (body.Position != body.Length)
            {
                throw new RecordingFormatException("the recording has bytes after its end");
            }
            return recording;
        }
        catch (RecordingFormatException)
        {
            throw;
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or IOException or DecoderFallbackException or ArgumentException or WireFormatException)
        {
            throw new RecordingFormatException("the recording is damaged (" + ex.Message + ")", ex);
        }
    }

    /// <summary>
    /// The order of these writes is the file format, and it differs from the field order of
    /// RaceRecording: StartMeasureTimer comes before StartReady, for example. Any change here needs
    /// the same change in ReadBody and a higher CurrentVersion, or existing files will be misread.
    /// </summary>
    private static void WriteBody(BinaryWriter w, RaceRecording rec)
    {
        w.Write((byte)rec.Discipline);
        w.Write((byte)rec.Gender);
        w.Write((byte)rec.Lane);
        w.Write(rec.TeamName);
        w.Write(rec.TeamAbbreviation);
        w.Write((byte)rec.Athletes.Count);
        foreach (var a in rec.Athletes)
        {
            var nw = new NetDataWriter();
            a.Serialize(nw);
            // The length goes first so the reader can cut the block out whole. The writer's buffer
            // may be larger than its content, so only nw.Length bytes of Data are written.
            w.Write(nw.Length);
            w.Write(nw.Data, 0, nw.Length);
        }
        w.Write(rec.ItemsCounted);
        w.Write(rec.StartFrameTime);
        w.Write(rec.StartFixedTime);
        w.Write(rec.StartFramePassTime);
        w.Write(rec.StartFramePassPending);
        w.Write(rec.FixedDeltaTime);
        w.Write(rec.StartMeasureTimer);
        w.Write(rec.StartReady);
        w.Write(rec.StartCountDown);
        w.Write((byte)rec.Draws.Count);
        foreach (var d in rec.Draws)
        {
            w.Write(d);
        }

        // Frame times as runs of one value.
        var runs = new List<(int Count, float Value)>();
        foreach (var f in rec.FrameTimes)
        {
            // Compares bits rather than values, so 0 and -0 stay separate runs and each frame time
            // comes back exactly. 600 equal frames take 10 bytes here: 4 for the number of runs, 2
            // for the count and 4 for the value.
            if (runs.Count > 0 && BitConverter.SingleToInt32Bits(runs[^1].Value) == BitConverter.SingleToInt32Bits(f))
            {
                runs[^1] = (runs[^1].Count + 1, f);
            }
            else
            {
                runs.Add((1, f));
            }
        }
        w.Write(runs.Count);
        foreach (var (count, value) in runs)
        {
            w.Write7BitEncodedInt(count);
            w.Write(value);
        }

        // Same scheme for the sensing bytes: 0, 0, 1 becomes the runs (2, 0) and (1, 1).
        var senses = new List<(int Count, byte Value)>();
        foreach (var b in rec.Sensing)
        {
            if (senses.Count > 0 && senses[^1].Value == b)
            {
                senses[^1] = (senses[^1].Count + 1, b);
            }
            else
            {
                senses.Add((1, b));
            }
        }
        w.Write(senses.Count);
        foreach (var (count, value) in senses)
        {
            w.Write7BitEncodedInt(count);
            w.Write(value);
        }

        w.Write(rec.Inputs.Count);
        int lastFrame = 0;
        foreach (var i in rec.Inputs)
        {
            // Stores the step from the previous input's frame: frames 100, 103, 103 are written as
            // 100, 3, 0. Inputs must be in frame order, since a step backwards is negative and
            // Count refuses it on reading.
            w.Write7BitEncodedInt(i.Frame - lastFrame);
            lastFrame = i.Frame;
            w.Write((byte)i.Phase);
            w.Write(i.Step);
            w.Write((byte)i.Action);
            // Other actions lose their Value and read back with 0. ReadBody tests the same two
            // actions; if the conditions differed, everything after the first such input would be
            // read from the wrong place.
            if (i.Action is RecordedAction.Tap or RecordedAction.SetPace)
            {
                w.Write(i.Value);
            }
        }

        w.Write((byte)rec.Runners.Count);
        foreach (var runner in rec.Runners)
        {
            w.Write((byte)runner.Lane);
            w.Write(runner.IsPlayer);
            w.Write(runner.Name);
            w.Write(runner.Mark);
            w.Write((byte)runner.ResultType);
            w.Write((byte)runner.Position);
            w.Write(runner.Samples.Count);
            foreach (var s in runner.Samples)
            {
                w.Write(s.Time);
                w.Write(s.Distance);
                w.Write(s.Speed);
                w.Write(s.Stamina);
                w.Write(s.LacticAcid);
                w.Write(s.Pace);
            }
            w.Write((byte)runner.Splits.Count);
            foreach (var s in runner.Splits)
            {
                w.Write(s.Name);
                w.Write(s.Time);
            }
        }
    }

    private static RaceRecording ReadBody(BinaryReader r, int version)
    {
        var rec = new RaceRecording { Version = version };
        rec.Discipline = Enum<Discipline>(r.ReadByte(), "discipline");
        rec.Gender = Enum<Gender>(r.ReadByte(), "gender");
        rec.Lane = r.ReadByte();
        rec.TeamName = Text(r);
        rec.TeamAbbreviation = Text(r);
        int athletes = Count(r.ReadByte(), MaxAthletes, "athletes");
        for (int i = 0; i < athletes; i++)
        {
            int length = Count(r.ReadInt32(), 1 << 20, "athlete bytes");
            var block = r.ReadBytes(length);
            // ReadBytes returns a shorter array at the end of the data instead of throwing, so the
            // shortage has to be noticed here. Read turns this exception into a
            // RecordingFormatException.
            if (block.Length != length)
            {
                throw new EndOfStreamException("short athlete block");
            }
            var a = new AthleteData();
            var reader = new NetDataReader(block);
            a.Deserialize(reader);
            rec.Athletes.Add(a);
        }
        rec.ItemsCounted = r.ReadBoolean();
        rec.StartFrameTime = Finite(r.ReadDouble());
        rec.StartFixedTime = Finite(r.ReadDouble());
        rec.StartFramePassTime = Finite(r.ReadDouble());
        rec.StartFramePassPending = r.ReadBoolean();
        rec.FixedDeltaTime = Finite(r.ReadSingle());
        rec.StartMeasureTimer = Finite(r.ReadSingle());
        rec.StartReady = r.ReadBoolean();
        rec.StartCountDown = Finite(r.ReadDouble());
        int draws = Count(r.ReadByte(), MaxDraws, "draws");
        for (int i = 0; i < draws; i++)
        {
            rec.Draws.Add(Finite(r.ReadSingle()));
        }

        int runs = Count(r.ReadInt32(), MaxFrames, "frame runs");
        for (int i = 0; i < runs; i++)
        {
            // The limit is what remains of MaxFrames: after 1,999,000 frames a run may add at most
            // 1,000. Checking before the loop stops a run of a few bytes from filling memory.
            int count = Count(r.Read7BitEncodedInt(), MaxFrames - rec.FrameTimes.Count, "frames");
            float value = Finite(r.ReadSingle());
            // Zero passes, as it marks a paused frame.
            if (value < 0)
            {
                throw new RecordingFormatException("the recording is damaged (a frame time below zero)");
            }
            for (int k = 0; k < count; k++)
            {
                rec.FrameTimes.Add(value);
            }
        }

        int senseRuns = Count(r.ReadInt32(), MaxFrames, "sensing runs");
        for (int i = 0; i < senseRuns; i++)
        {
            int count = Count(r.Read7BitEncodedInt(), MaxFrames - rec.Sensing.Count, "sensed frames");
            byte value = r.ReadByte();
            for (int k = 0; k < count; k++)
            {
                rec.Sensing.Add(value);
            }
        }

        int inputs = Count(r.ReadInt32(), MaxInputs, "inputs");
        int frame = 0;
        for (int i = 0; i < inputs; i++)
        {
            // Adds the steps back up to frame numbers. The previous frame is below 2,000,000 and a
            // step is at most that, so the sum stays far inside an int.
            frame = checked(frame + Count(r.Read7BitEncodedInt(), MaxFrames, "frame step"));
            var phase = Enum<InputPhase>(r.ReadByte(), "input phase");
            byte step = r.ReadByte();
            var action = Enum<RecordedAction>(r.ReadByte(), "input");
            float value = action is RecordedAction.Tap or RecordedAction.SetPace ? Finite(r.ReadSingle()) : 0f;
            // Relies on the frame times having been read already. With 600 frames the last valid
            // input frame is 599.
            if (frame >= rec.FrameTimes.Count)
            {
                throw new RecordingFormatException("the recording is damaged (an input after the last frame)");
            }
            rec.Inputs.Add(new RecordedInput(frame, phase, step, action, value));
        }

        int runners = Count(r.ReadByte(), MaxRunners, "runners");
        for (int i = 0; i < runners; i++)
        {
            var runner = new RecordedRunner
            {
                Lane = r.ReadByte(),
                IsPlayer = r.ReadBoolean(),
                Name = Text(r),
                Mark = r.ReadSingle(),
                ResultType = Enum<ResultType>(r.ReadByte(), "result"),
                Position = r.ReadByte(),
            };
            int samples = Count(r.ReadInt32(), MaxSamples, "samples");
            for (int k = 0; k < samples; k++)
            {
                // C# evaluates arguments left to right, so the six reads follow the order
                // WriteBody used. Reordering RaceSample's parameters would change the meaning of
                // stored files.
                runner.Samples.Add(new RaceSample(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
            }
            int splits = Count(r.ReadByte(), Result.MaxSplits, "splits");
            for (int k = 0; k < splits; k++)
            {
                runner.Splits.Add(new RecordedSplit(Text(r), r.ReadSingle()));
            }
            rec.Runners.Add(runner);
        }
        return rec;
    }

    private static string Text(BinaryReader r)
    {
        var s = r.ReadString();
        // Counts UTF-16 characters after decoding, not stored bytes: 512 pass, 513 do not.
        if (s.Length > MaxString)
        {
            throw new RecordingFormatException("the recording is damaged (a name too long)");
        }
        return s;
    }

    /// <summary>
    /// Both ends are allowed, so 0 and max pass. It returns the value so that a read can be wrapped
    /// in the check before anything is allocated or looped over.
    /// </summary>
    private static int Count(int value, int max, string what)
    {
        if (value < 0 || value > max)
        {
            throw new RecordingFormatException($"the recording is damaged ({value} {what})");
        }
        return value;
    }

    private static T Enum<T>(byte value, string what) where T : struct, Enum
    {
        // The method's name hides System.Enum, hence the full name. A cast alone would accept any
        // byte; IsDefined lets InputPhase 5 through and refuses 6.
        var e = (T)System.Enum.ToObject(typeof(T), value);
        if (!System.Enum.IsDefined(typeof(T), e))
        {
            throw new RecordingFormatException($"the recording is damaged (unknown {what} {value})");
        }
        return e;
    }

    /// <summary>
    /// NaN is neither below nor above anything, so it would slip past a test such as the one for
    /// negative frame times; it has to be stopped here.
    /// </summary>
    private static float Finite(float v) => float.IsFinite(v) ? v : throw new RecordingFormatException("the recording is damaged (a number that is not finite)");

    private static double Finite(double v) => double.IsFinite(v) ? v : throw new RecordingFormatException("the recording is damaged (a number that is not finite)");
}
