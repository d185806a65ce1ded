namespace Velmora.Game;

/// <summary>Where the game server is, as the remote document store publishes it.</summary>
public class ServerConfig
{
    public string IP = "";
    public int port;

    /// <summary>0 inactive, 1 active, 2 maintenance; the game does not consult it.</summary>
    public int serverStatus;
}
