using Velmora.Engine;

namespace Velmora.Game.Tests.race;

/// <summary>The process-wide verbose switch is set here, so these tests run on their own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VerboseLogCollection
{
    public const string Name = "verbose log";
}

/// <summary>
/// Every athlete logs each animation change it plays; in a race of eight that is a stream of lines,
/// so they are debug lines, written only when the program was started verbose.
/// </summary>
[Collection(VerboseLogCollection.Name)]
public sealed class AnimationLogTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Animation_lines_are_written_only_when_verbose(bool verbose)
    {
        bool before = LogSink.Verbose;
        var lines = new List<(LogLevel level, string text)>();
        try
        {
            LogSink.Verbose = verbose;
            using var race = HeadlessRace.Create(Discipline._100m, laneCount: 2,
                beforeBuild: e => e.Log.Line += (level, text) => lines.Add((level, text)));
            race.StartRace();
            race.RunUntil(() => false, 3f);
        }
        finally
        {
            LogSink.Verbose = before;
        }

        var animation = lines.Where(l => l.text.StartsWith("Animate ", StringComparison.Ordinal)).ToList();
        if (verbose)
        {
            Assert.NotEmpty(animation);
            Assert.All(animation, l => Assert.Equal(LogLevel.Debug, l.level));
        }
        else
        {
            Assert.Empty(animation);
            Assert.DoesNotContain(lines, l => l.level == LogLevel.Debug);
        }
    }
}
