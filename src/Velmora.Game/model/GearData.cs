using LiteNetLib.Utils;
using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>A team's kit: nine named slots and the team-gear packs the team wears.</summary>
public class GearData
{
    public GearDataMetaData Top = new();
    public GearDataMetaData Bottom = new();
    public GearDataMetaData Overall = new();
    public GearDataMetaData Shoes = new();
    public GearDataMetaData Socks = new();
    public GearDataMetaData ArmSleeve = new();
    public GearDataMetaData LegSleeve = new();
    public GearDataMetaData Gloves = new();
    public GearDataMetaData EyeWear = new();

    /// <summary>The team-gear packs; read from a save file with at most as many entries as any inventory.</summary>
    [SaveLimit(PlayerData.MaxItems)]
    public List<InventoryItem> Inventory = new();

    public class GearDataMetaData
    {
        internal const int MinWireBytes = 4 + 4 + 4;

        /// <summary>The GearName of an athlete-gear catalogue entry.</summary>
        public string Name = "";

        /// <summary>The name of a palette material.</summary>
        public string Colour = "";
        public int index;

        public void Serialize(NetDataWriter writer)
        {
            writer.PutLargeString(Name);
            writer.PutLargeString(Colour);
            writer.Put(index);
        }

        /// <summary>Reads one slot; on a short message nothing is changed.</summary>
        public void Deserialize(NetDataReader reader)
        {
            string name = reader.ReadString();
            string colour = reader.ReadString();
            int idx = reader.ReadInt();
            Name = name;
            Colour = colour;
            index = idx;
        }

        internal void Take(GearDataMetaData received)
        {
            Name = received.Name;
            Colour = received.Colour;
            index = received.index;
        }
    }

    internal const int MinWireBytes = 9 * GearDataMetaData.MinWireBytes + 4;

    public void Serialize(NetDataWriter writer)
    {
        foreach (var slot in Slots())
        {
            (slot ?? new GearDataMetaData()).Serialize(writer);
        }
        Inventory ??= new List<InventoryItem>();
        InventoryItem.WriteList(writer, Inventory);
    }

    /// <summary>
    /// Reads the nine slots into the existing slot records and replaces the inventory; a short
    /// message changes nothing.
    /// </summary>
    public void Deserialize(NetDataReader reader) => Take(Read(reader));

    internal static GearData Read(NetDataReader reader)
    {
        var received = new GearData();
        foreach (var slot in received.Slots())
        {
            slot!.Deserialize(reader);
        }
        received.Inventory = InventoryItem.ReadList(reader);
        return received;
    }

    internal void Take(GearData received)
    {
        (Top ??= new()).Take(received.Top);
        (Bottom ??= new()).Take(received.Bottom);
        (Overall ??= new()).Take(received.Overall);
        (Shoes ??= new()).Take(received.Shoes);
        (Socks ??= new()).Take(received.Socks);
        (ArmSleeve ??= new()).Take(received.ArmSleeve);
        (LegSleeve ??= new()).Take(received.LegSleeve);
        (Gloves ??= new()).Take(received.Gloves);
        (EyeWear ??= new()).Take(received.EyeWear);
        Inventory = received.Inventory;
    }

    // Slots may be missing in a record built by hand or by an old file; the writer sends those as empty.
    private GearDataMetaData?[] Slots() => [Top, Bottom, Overall, Shoes, Socks, ArmSleeve, LegSleeve, Gloves, EyeWear];
}
