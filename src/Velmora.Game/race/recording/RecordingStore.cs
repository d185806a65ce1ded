using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>
/// The recordings of a profile: the best race of each event, one file per event in the profile's
/// folder ("recordings/best-Men-_100m.vrec"), written atomically. A file that cannot be read is
/// logged and moved aside, never a crash; the race before it is then the first best again.
/// </summary>
public sealed class RecordingStore
{
    public const string Folder = "recordings";

    private readonly DataFolder _folder;

    public RecordingStore(DataFolder folder) => _folder = folder ?? throw new ArgumentNullException(nameof(folder));

    /// <summary>Why the last file read was not used (empty when it was, or when there was none).</summary>
    public string LastProblem { get; private set; } = string.Empty;

    /// <summary>The store of the running engine's profile folder, or null without storage.</summary>
    public static RecordingStore? Current => GameEngine.Current?.Storage is { } storage ? new RecordingStore(storage.Folder) : null;

    public static string FileName(_Event ev) =>
        $"{Folder}/best-{ev.gender}-{ev.discipline}{RaceRecordingFile.Extension}";

    public bool HasBest(_Event ev) => _folder.Exists(FileName(ev));

    /// <summary>The best recorded race of <paramref name="ev"/>, or null (none, or unreadable: logged and moved aside).</summary>
    public RaceRecording? LoadBest(_Event ev)
    {
        LastProblem = string.Empty;
        string name = FileName(ev);
        if (!_folder.Exists(name))
        {
            return null;
        }
        string problem;
        if (_folder.TryReadAllBytes(name, RaceRecordingFile.MaxFileBytes, out var bytes, out var error))
        {
            try
            {
                var recording = RaceRecordingFile.Read(bytes);
                if (recording.Event == ev && recording.HasMark)
                {
                    return recording;
                }
                problem = $"it holds a race of {recording.Gender} {recording.Discipline}, not of {ev.gender} {ev.discipline}";
            }
            catch (RecordingFormatException ex)
            {
                problem = ex.Message;
            }
        }
        else
        {
            problem = error;
        }
        LastProblem = problem;
        string aside;
        try
        {
            aside = _folder.MoveAside(name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            aside = "(left in place: " + ex.Message + ")";
        }
        Log.Error($"The best race of {ev.gender} {ev.discipline} was skipped: {problem}; the file was moved to {aside}");
        return null;
    }

    /// <summary>Keeps <paramref name="recording"/> as the event's best when it is one; true when it was kept.</summary>
    public bool Offer(RaceRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        if (!recording.HasMark)
        {
            return false;
        }
        var best = LoadBest(recording.Event);
        if (best != null && best.Mark <= recording.Mark)
        {
            return false;
        }
        string name = FileName(recording.Event);
        Directory.CreateDirectory(Path.GetDirectoryName(_folder.PathOf(name))!);
        _folder.RemoveLeftoverTemporaryFiles(name);
        _folder.WriteAllBytes(name, RaceRecordingFile.Write(recording));
        return true;
    }
}
