namespace Velmora.Game;

/// <summary>Where the game server is, as the remote document store publishes it.</summary>
public class ServerConfig
{
    public string IP = "";
    public int port;

    /// <summary>0 inactive, 1 active, 2 maintenance; the game does not consult it.</summary>
    public int serverStatus;

    /// <summary>The TCP port of the server's leaderboards; 0 (absent) means the usual 8000.</summary>
    public int httpPort;
}
