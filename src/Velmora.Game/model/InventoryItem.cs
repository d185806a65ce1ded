using System.Text.Json.Serialization;
using LiteNetLib.Utils;
using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>An owned item: in the team inventory, on one athlete, or in the team kit.</summary>
public class InventoryItem
{
    /// <summary>Bytes of the shortest item on the wire (two empty strings).</summary>
    internal const int MinWireBytes = 4 + 4 + 1 + 4 + 1;

    /// <summary>Index in AllItems.teamGears for a TeamGear item, otherwise in AllItems.items.</summary>
    public int itemIndex;
    public string itemName = "";
    public bool RightSide;
    public string colourName = "";
    public int colourIndex;
    public ItemStats stats = new();
    public ItemType itemType;

    public class ItemStats
    {
        /// <summary>The most stat values an item is read with from a save file (a race applies the first three).</summary>
        public const int MaxValues = 32;

        [SaveLimit(MaxValues)]
        public List<ItemStatsValue> values = new();
        public float Durability;

        [JsonIgnore]
        public DateTime timeCreated = DateTime.UtcNow;

        public struct ItemStatsValue
        {
            public float value;
            public StatsType statsType;
            public Attributes.AttributeType attributeType;
        }
    }

    /// <summary>Colour index and stats stay on the device; the rest travels with the athlete or kit.</summary>
    public void Serialize(NetDataWriter writer)
    {
        writer.Put(itemIndex);
        writer.PutLargeString(itemName);
        writer.Put(RightSide);
        writer.PutLargeString(colourName);
        writer.Put((byte)itemType);
    }

    /// <summary>Reads one item; on a short message nothing is changed.</summary>
    public void Deserialize(NetDataReader reader)
    {
        int index = reader.ReadInt();
        string name = reader.ReadString();
        bool right = reader.ReadBool();
        string colour = reader.ReadString();
        var type = (ItemType)reader.ReadByte();
        itemIndex = index;
        itemName = name;
        RightSide = right;
        colourName = colour;
        itemType = type;
    }

    /// <summary>Reads a 32-bit count and that many items into a new list.</summary>
    internal static List<InventoryItem> ReadList(NetDataReader reader)
    {
        int count = reader.CheckCount(reader.ReadInt(), MinWireBytes, "items");
        var items = new List<InventoryItem>(count);
        for (int i = 0; i < count; i++)
        {
            var item = new InventoryItem();
            item.Deserialize(reader);
            items.Add(item);
        }
        return items;
    }

    internal static void WriteList(NetDataWriter writer, IReadOnlyCollection<InventoryItem?> items)
    {
        writer.Put(items.Count);
        foreach (var item in items)
        {
            (item ?? new InventoryItem()).Serialize(writer);
        }
    }
}
