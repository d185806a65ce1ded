/*
 * Pins how host names and IPv4 or IPv6 addresses become the game server's address and the
 * leaderboard's URL, including the ports used.
 */
namespace Velmora.Game.Tests.net;

public sealed class NetAddressTests
{
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1:5702", "127.0.0.1")]
    [InlineData("game.example.org", "game.example.org:5702", "game.example.org")]
    [InlineData("::1", "[::1]:5702", "::1")]
    [InlineData(" 2001:db8::7 ", "[2001:db8::7]:5702", "2001:db8::7")]
    [InlineData("[::1]", "[::1]:5702", "::1")]
    public void The_server_named_by_the_configuration_is_reached_on_the_game_port(string documentIp, string expected, string host)
    {
        // The configured port 1234 is ignored: the address gets 5702, which must equal
        // Client.ServerPort. Spaces and brackets around the host are dropped first, and only IPv6
        // is bracketed again, so TryParseAddress can tell its colons from the port's.
        string address = Client.ServerAddress(new ServerConfig { IP = documentIp, port = 1234 });
        Assert.Equal(expected, address);
        Assert.True(Client.TryParseAddress(address, out string parsedHost, out int port));
        Assert.Equal((host, Client.ServerPort), (parsedHost, port));
    }

    [Theory]
    [InlineData("::1", 8000, "http://[::1]:8000?discipline=0&gender=2")]
    [InlineData("10.0.0.5", 0, "http://10.0.0.5:8000?discipline=0&gender=2")]
    public void Leaderboard_addresses_bracket_IPv6_hosts(string host, int httpPort, string expected)
    {
        // An HTTP port of 0 falls back to 8000, and the two enums go into the query as numbers:
        // _100m as 0, Women as 2.
        string address = LeaderboardDisplayer.LeaderboardAddress(host, httpPort, Discipline._100m, Gender.Women);
        Assert.Equal(expected, address);
        Assert.True(Uri.TryCreate(address, UriKind.Absolute, out _));
    }
}
