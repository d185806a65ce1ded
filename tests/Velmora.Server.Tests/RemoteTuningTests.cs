using Velmora.Game;
using Velmora.TestSupport;

namespace Velmora.Server.Tests;

/// <summary>The rooms' races run on the tuning document of the server's own document store.</summary>
public sealed class RemoteTuningTests : IDisposable
{
    private readonly TempDataFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private (float men100, float women400, int max) RoomRaceScales(string? document)
    {
        string store = _dir.File("store");
        Directory.CreateDirectory(store);
        if (document != null)
        {
            File.WriteAllText(Path.Combine(store, GameConfig.Document), document);
        }
        var settings = new ServerSettings { Port = 0, Bind = "127.0.0.1", Data = _dir.File("data"), Store = store };
        using var server = new GameServer(settings);
        var room = new Room(settings, "TUNE1", Velmora.Game.MatchType.Normal, Discipline._100m, Gender.Men, null);
        using var race = room.BuildRace();
        using (race.engine.Enter())
        {
            return (GameConfig._100m_Men_Scale, GameConfig._400m_Women_Scale, GameConfig.MaxConnectionsInRoom);
        }
    }

    [Theory]
    // The operator's document: its values reach the race.
    [InlineData("{\"100m_Men_Scale\":\"0.8\",\"400m_Women_Scale\":\"1.25\",\"MaxConnectionsInRoom\":\"6\",\"Version\":\"7\"}", 0.8f, 1.25f, 6)]
    // None in the operator's folder: the shipped document (all 1.0, rooms of 8).
    [InlineData(null, 1f, 1f, 8)]
    // A broken document: the built-in values, as a game that cannot read it.
    [InlineData("{\"100m_Men_Scale\": ", 1f, 1f, 8)]
    public void A_rooms_race_uses_the_tuning_of_the_servers_document_store(string? document, float men100, float women400, int max)
    {
        Assert.Equal((men100, women400, max), RoomRaceScales(document));
    }

    [Fact]
    public void The_shipped_tuning_document_is_the_one_the_server_reads_without_a_store_of_its_own()
    {
        var tuning = RemoteTuning.Load(HttpSide.StoreFolders(new ServerSettings()));
        Assert.Equal(Path.Combine(HttpSide.ShippedStore, GameConfig.Document), tuning.Source);
        Assert.NotNull(tuning.Values);
        Assert.Contains("100m_Men_Scale", tuning.Values!.Keys);
    }
}
