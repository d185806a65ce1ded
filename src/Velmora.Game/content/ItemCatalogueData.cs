namespace Velmora.Game;

/// <summary>
/// The shipped item catalogue document ("ItemCatalogue.json"): which gear of the "Athlete Gear"
/// folder is sold and in which order (owned items refer to that order by index, so entries are only
/// ever appended), the team-gear packs, the palette, the track colours and the store's tiles.
/// </summary>
public sealed class ItemCatalogueData
{
    /// <summary>Item names of "Athlete Gear" documents; the position is the owned item's index.</summary>
    public List<string> items = new();
    public List<PackEntry> teamGears = new();
    public List<ItemMaterial> generalMaterials = new();
    public List<ItemMaterial> trackColours = new();
    public List<StoreTile> store = new();
    public string DefaultMaleTop = "";
    public string DefaultMaleBottom = "";
    public string DefaultFemaleTop = "";
    public string DefaultFemaleBottom = "";

    /// <summary>A team-gear pack: its own names and the item names of its gear per gender.</summary>
    public sealed class PackEntry
    {
        public string ItemName = "";
        public string DisplayName = "";
        public Gender gender;
        public string PrimaryDisplay = "";
        public List<string> maleGear = new();
        public List<string> femaleGear = new();
    }

    /// <summary>One store tile: its page group, the item (gear or pack name) and the price per piece.</summary>
    public sealed class StoreTile
    {
        public string group = "";
        public string item = "";
        public int price;
    }
}
