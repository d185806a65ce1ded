/*
 * Turns one event's leaderboard into bytes and back: discipline, gender, entry count, entries.
 * Reading first decodes the whole message into locals and only then merges it into the list, so a
 * read that throws changes nothing here.
 */
using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>A leaderboard of one event (the game fetches leaderboards over HTTP; this is the binary form).</summary>
public class LeaderboardResultsPacketContainer
{
    /// <summary>The most entries one leaderboard message carries.</summary>
    public const int MaxEntries = 1000;

    public Discipline discipline;
    public Gender gender;
    public List<LeaderboardResultPacket> results = new();

    public NetDataWriter Serialize(NetDataWriter writer)
    {
        writer.Put((byte)discipline);
        writer.Put((byte)gender);
        results ??= new List<LeaderboardResultPacket>();
        writer.Put(results.Count);
        // A null entry is written as a blank one, which keeps the entries in step with the count
        // already sent.
        foreach (var entry in results)
        {
            (entry ?? new LeaderboardResultPacket()).Serialize(writer);
        }
        return writer;
    }

    /// <summary>Reads the leaderboard, reusing the entries already listed and appending new ones.</summary>
    public void Deserialize(NetDataReader reader)
    {
        var d = reader.ReadEnum<Discipline>();
        var g = reader.ReadEnum<Gender>();
        int count = reader.ReadBoundedCount(MaxEntries, LeaderboardResultPacket.MinWireBytes, "leaderboard entries");
        var received = new List<LeaderboardResultPacket>(count);
        for (int i = 0; i < count; i++)
        {
            var entry = new LeaderboardResultPacket();
            entry.Deserialize(reader);
            received.Add(entry);
        }
        discipline = d;
        gender = g;
        results ??= new List<LeaderboardResultPacket>();
        for (int i = 0; i < received.Count; i++)
        {
            if (i < results.Count && results[i] != null)
            {
                // Copying the fields keeps the listed object itself, so a holder of that entry
                // sees the new values.
                results[i].profile = received[i].profile;
                results[i].referenceID = received[i].referenceID;
            }
            else if (i < results.Count)
            {
                results[i] = received[i];
            }
            else
            {
                results.Add(received[i]);
            }
        }
        // Cuts the stale tail: with 5 listed and 3 received, entries 0 to 2 are updated and
        // RemoveRange(3, 2) drops the rest.
        if (results.Count > received.Count)
        {
            results.RemoveRange(received.Count, results.Count - received.Count);
        }
    }
}
