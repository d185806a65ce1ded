using System.Text.Json.Serialization;
using LiteNetLib.Utils;
using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>One athlete, the player's or a computer one.</summary>
public class AthleteData
{
    /// <summary>
    /// The most items one athlete's inventory is read with from a save file: an athlete wears one
    /// item per gear slot and a few accessories, so this is many times what the game ever gives one.
    /// </summary>
    public const int MaxItems = 100;

    /// <summary>Bytes of the shortest athlete on the wire.</summary>
    internal const int MinWireBytes = 4 + 4 + 4 + Attributes.MinWireBytes + 4 + 1 + 4;

    public int ID;

    /// <summary>Bib number within a tournament.</summary>
    public int CompetitionNumber;
    public string FirstName = "";
    public string LastName = "";
    public Attributes attributes = new();
    public AppearanceData appearanceData = new();
    public Gender gender;

    /// <summary>How strong a computer athlete is as a contender.</summary>
    public float ContenderChance;
    [SaveLimit(MaxItems)]
    public List<InventoryItem> Inventory = new();
    [SaveLimit(PersonalBest_Data.MaxPerList)]
    public List<PersonalBest_Data> OnlinePersonalBests = new();
    [SaveLimit(PersonalBest_Data.MaxPerList)]
    public List<PersonalBest_Data> OfflinePersonalBests = new();

    [JsonIgnore]
    public string FullName => FirstName + " " + LastName;

    /// <summary>
    /// The network block. The bib number, contender chance and personal bests stay on the device.
    /// </summary>
    public void Serialize(NetDataWriter writer)
    {
        writer.Put(ID);
        writer.PutLargeString(FirstName);
        writer.PutLargeString(LastName);
        (attributes ?? new Attributes()).Serialize(writer);
        writer.PutLargeString(appearanceData?.Body_JSON);
        writer.Put((byte)gender);
        InventoryItem.WriteList(writer, Inventory ?? []);
    }

    /// <summary>Reads the network block into this record; a short message changes nothing.</summary>
    public void Deserialize(NetDataReader reader)
    {
        int id = reader.ReadInt();
        string firstName = reader.ReadString();
        string lastName = reader.ReadString();
        var receivedAttributes = Attributes.Read(reader);
        string body = reader.ReadString();
        var receivedGender = reader.ReadEnum<Gender>();
        var items = InventoryItem.ReadList(reader);

        ID = id;
        FirstName = firstName;
        LastName = lastName;
        (attributes ??= new Attributes()).Take(receivedAttributes);
        (appearanceData ??= new AppearanceData()).Body_JSON = body;
        gender = receivedGender;
        Inventory = items;
    }
}
