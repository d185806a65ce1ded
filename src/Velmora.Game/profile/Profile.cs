using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>An online player's public card, as leaderboard entries show it.</summary>
public class Profile
{
    internal const int MinWireBytes = 4 + 4 + 1;

    public string DisplayName = "";

    /// <summary>A picture reference (address).</summary>
    public string DisplayImage = "";

    public RankData rankData = new();
    public string UserName = "";
    public Rank rank;
    public float rankProgress;

    /// <summary>Network form: display name, picture, rank as one byte.</summary>
    public void Serialize(NetDataWriter writer)
    {
        writer.PutLargeString(DisplayName);
        writer.PutLargeString(DisplayImage);
        writer.Put((byte)rank);
    }

    public void Deserialize(NetDataReader reader)
    {
        string name = reader.ReadString();
        string image = reader.ReadString();
        var received = (Rank)reader.ReadByte();
        DisplayName = name;
        DisplayImage = image;
        rank = received;
    }
}
