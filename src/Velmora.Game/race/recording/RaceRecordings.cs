using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The game's recordings while it runs (one per engine, made by the game's start-up): the last race
/// (kept only until the next), the event's best before that race (for the analysis), whether the
/// player races the best's ghost, and where a scripted run writes the analysis as CSV.
/// </summary>
public sealed class RaceRecordings
{
    public static RaceRecordings? Instance => GameEngine.Current?.Single<RaceRecordings>();

    /// <summary>The engine's recordings, made on first use.</summary>
    public static RaceRecordings Ensure(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var r = engine.Single<RaceRecordings>();
        if (r == null)
        {
            r = new RaceRecordings();
            engine.SetSingle(r);
        }
        return r;
    }

    /// <summary>The player's last race.</summary>
    public RaceRecording? Latest { get; private set; }

    /// <summary>The event's best as it was before <see cref="Latest"/> was run (null when there was none).</summary>
    public RaceRecording? BestBefore { get; private set; }

    /// <summary>True when <see cref="Latest"/> became the event's best.</summary>
    public bool LatestIsNewBest { get; private set; }

    /// <summary>"Race my best": the next offline race of an event with a recorded best has the best's ghost.</summary>
    public bool RaceMyBest { get; set; }

    /// <summary>A scripted run writes the analysis of its race here (--export-race).</summary>
    public string? ExportPath { get; set; }

    /// <summary>Takes a finished race: it becomes the latest, and the event's best when it beats the stored one.</summary>
    public void Take(RaceRecording race, RecordingStore? store)
    {
        ArgumentNullException.ThrowIfNull(race);
        BestBefore = store?.LoadBest(race.Event);
        Latest = race;
        LatestIsNewBest = false;
        try
        {
            LatestIsNewBest = store?.Offer(race) ?? false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The race could not be kept as the best of {race.Gender} {race.Discipline}: {ex.Message}");
        }
        if (ExportPath is { Length: > 0 } path)
        {
            Export(path);
        }
    }

    /// <summary>Writes the analysis of the latest race against the best as CSV; false (logged) when it could not.</summary>
    public bool Export(string path)
    {
        if (Latest?.Player == null)
        {
            Log.Error("No race to write to " + path);
            return false;
        }
        try
        {
            var full = Path.GetFullPath(path);
            Velmora.Engine.Storage.AtomicFile.WriteAllText(full, RaceAnalysis.AgainstBest(Latest, BestBefore).ToCsv());
            Log.Info("Race analysis written to " + full);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The race analysis could not be written to {path}: {ex.Message}");
            return false;
        }
    }
}
