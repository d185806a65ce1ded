namespace Velmora.Game;

/// <summary>A tile of the store: the catalogue item it sells, its price per piece and its page group.</summary>
public sealed class StoreTile
{
    public StoreTile(string group, Item item, int price)
    {
        this.group = group;
        this.item = item;
        this.price = price;
    }

    /// <summary>"Accesories", "Clothing", "TeamGears" or "Passes".</summary>
    public string group { get; }

    public Item item { get; }

    public int price { get; }
}
