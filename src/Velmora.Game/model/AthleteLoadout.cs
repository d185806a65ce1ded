using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>A team entered in a race: its athletes, leg 1 first, and the team's kit.</summary>
public class AthleteLoadout
{
    /// <summary>An empty slot is a null entry.</summary>
    public List<AthleteData?> loadout = new(4);
    public GearData teamGear = new();

    /// <summary>The network block; an empty slot travels as a default athlete.</summary>
    public void Serialize(NetDataWriter writer)
    {
        loadout ??= new List<AthleteData?>(4);
        writer.Put(loadout.Count);
        foreach (var athlete in loadout)
        {
            (athlete ?? new AthleteData()).Serialize(writer);
        }
        (teamGear ?? new GearData()).Serialize(writer);
    }

    /// <summary>
    /// Replaces the athletes by the received ones and reads the kit into the existing kit; a short
    /// message changes nothing.
    /// </summary>
    public void Deserialize(NetDataReader reader)
    {
        int count = reader.CheckCount(reader.ReadInt(), AthleteData.MinWireBytes, "athletes");
        var athletes = new List<AthleteData?>(Math.Max(count, 4));
        for (int i = 0; i < count; i++)
        {
            var athlete = new AthleteData();
            athlete.Deserialize(reader);
            athletes.Add(athlete);
        }
        var kit = GearData.Read(reader);

        loadout ??= new List<AthleteData?>(4);
        loadout.Clear();
        loadout.AddRange(athletes);
        (teamGear ??= new GearData()).Take(kit);
    }
}
