/*
 * Writes and reads one leaderboard row as the profile, then the reference string.
 */
using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>One leaderboard entry: the player's card and the result's reference.</summary>
public class LeaderboardResultPacket
{
    /// <summary>
    /// The 4 is the length prefix PutLargeString writes even for an empty reference.
    /// </summary>
    internal const int MinWireBytes = Profile.MinWireBytes + 4;

    public Profile profile = new();
    public string referenceID = "";

    public NetDataWriter Serialize(NetDataWriter writer)
    {
        (profile ?? new Profile()).Serialize(writer);
        writer.PutLargeString(referenceID);
        return writer;
    }

    public void Deserialize(NetDataReader reader)
    {
        // Fields are assigned only after both reads succeed.
        var received = new Profile();
        received.Deserialize(reader);
        string reference = reader.ReadString();
        profile = received;
        referenceID = reference;
    }
}
