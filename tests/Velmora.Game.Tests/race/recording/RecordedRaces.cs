namespace Velmora.Game.Tests.race.recording;

/// <summary>Races of eight scripted lanes with the player in lane 4, recorded from the first frame after they are built.</summary>
internal static class RecordedRaces
{
    /// <summary>Runs a recorded race to its end and a second more; the recording, and the live player's mark.</summary>
    public static (RaceRecording Recording, float LiveMark, List<float> OtherMarks) Record(Discipline discipline, float fps, float budget, int seed = 5, Action<Velmora.Engine.GameEngine>? beforeBuild = null)
    {
        using var race = HeadlessRace.Create(discipline, new RaceOptions { Seed = seed, FrameTime = 1f / fps, BeforeBuild = beforeBuild });
        var recorder = RaceRecorder.Attach(race.root);
        Assert.NotNull(recorder);
        Assert.True(race.RunToFinish(budget), $"only {race.marshal.results.Count} results after {budget} s");
        race.RunUntil(() => false, 1f);
        var recording = recorder!.Complete();
        var live = race.marshal.results.Single(r => r.isPlayer);
        var others = race.marshal.results.Where(r => !r.isPlayer).OrderBy(r => r.ID).Select(r => r.Mark).ToList();
        return (recording, live.Mark, others);
    }

    /// <summary>The file's round trip: what the store writes is what a replay reads.</summary>
    public static RaceRecording ThroughFile(RaceRecording recording) => RaceRecordingFile.Read(RaceRecordingFile.Write(recording));
}
