/*
 * Feeds JSON documents to a GameConfig component and checks the static values that come out. Each
 * test enters its own GameEngine, adds the component to a GameObject and hands it parsed documents
 * through Fetched. The static GameConfig members are then read while that engine is still entered.
 * The last test also goes through GetConfig, with the fetch delegate replaced so that no network
 * is needed.
 */
using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Game.Tests.frontend;

/// <summary>The remote configuration's rules: defaults, the room floor, a bad number, and two fetches.</summary>
public sealed class RemoteConfigTests
{
    private static Dictionary<string, JsonElement> Doc(string json) => JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json)!;

    /// <summary>
    /// A copy that reaches its end leaves the minimum at 1, even when the document asks for 4. The
    /// row with "fast" keeps the starting minimum of 2, because the copy stopped before that step.
    /// </summary>
    [Theory]
    [InlineData("{}", 1f, 1f, 8, 1, "")]
    [InlineData("{\"100m_Men_Scale\":\"1.1\",\"MinConnectionsInRoom\":\"4\",\"Version\":\"3\"}", 1.1f, 1f, 8, 1, "3")]
    [InlineData("{\"100m_Men_Scale\":1.2,\"800m_Women_Scale\":0.9,\"MaxConnectionsInRoom\":6}", 1.2f, 0.9f, 6, 1, "")]
    // A value that is not a number stops the copy there: the 100 m (before it) is taken, the 800 m (after it) is not.
    [InlineData("{\"100m_Men_Scale\":\"1.3\",\"200m_Men_Scale\":\"fast\",\"800m_Women_Scale\":\"0.8\",\"MaxConnectionsInRoom\":\"4\"}", 1.3f, 1f, 8, 2, "")]
    public void A_fetch_sets_the_values_it_names_and_the_smallest_room_is_one(string json, float men100, float women800, int max, int min, string version)
    {
        using var entered = new GameEngine(1).Enter();
        // The cases change these static values, so this check fails if a new engine did not start
        // from 1, 8 and 2.
        Assert.Equal((1f, 8, 2), (GameConfig._100m_Men_Scale, GameConfig.MaxConnectionsInRoom, GameConfig.MinConnectionsInRoom));
        var config = new GameObject("Config").AddComponent<GameConfig>();
        config.Fetched(Doc(json));
        Assert.Equal((men100, women800, max, min, version),
            (GameConfig._100m_Men_Scale, GameConfig._800m_Women_Scale, GameConfig.MaxConnectionsInRoom, GameConfig.MinConnectionsInRoom, GameConfig.Version));
        Assert.Equal(1f, GameConfig._2x2x400m_Men_Scale);
    }

    [Fact]
    public void A_second_fetch_appends_and_the_first_value_of_a_key_wins_while_a_failed_fetch_changes_nothing()
    {
        using var entered = new GameEngine(1).Enter();
        var config = new GameObject("Config").AddComponent<GameConfig>();
        config.Fetched(Doc("{\"400m_Men_Scale\":\"1.05\"}"));
        config.Fetched(Doc("{\"400m_Men_Scale\":\"1.5\",\"400m_Women_Scale\":\"1.02\"}"));
        // One entry from the first document plus two from the second makes three. The repeated 400
        // m key stays in the list, but its later 1.5 does not replace 1.05.
        Assert.Equal((1.05f, 1.02f, 3), (GameConfig._400m_Men_Scale, GameConfig._400m_Women_Scale, config.configValues.Count));

        config.fetch = done => done(null);
        config.GetConfig();
        Assert.Equal((1.05f, 3), (GameConfig._400m_Men_Scale, config.configValues.Count));
    }
}
