namespace Velmora.Game;

/// <summary>One entry of the item catalogue.</summary>
public class Item
{
    /// <summary>The item's key name.</summary>
    public string ItemName = "";

    /// <summary>The name shown to the player.</summary>
    public string DisplayName = "";
    public ItemType itemType;
    public ItemCategory itemCategory;

    /// <summary>Who may wear it; none or Mixed means anyone.</summary>
    public Gender gender;
    public List<ItemMaterial> Materials = new();

    /// <summary>Picture names for the store and inventory tiles.</summary>
    public string PrimaryDisplay = "";
    public string SecondaryDisplay = "";
    public int ID_of_target_item;
    public bool customColour;

    /// <summary>The buy screen offers a colour choice.</summary>
    public bool colourOptions;
}
