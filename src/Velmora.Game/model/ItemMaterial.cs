namespace Velmora.Game;

/// <summary>
/// A named colour of the catalogue: an item's look, a palette entry or a track colour. Owned items
/// and kits refer to palette entries by index or by name.
/// </summary>
public class ItemMaterial
{
    public string name = "";
    public float r = 1f;
    public float g = 1f;
    public float b = 1f;
    public float a = 1f;

    public ItemMaterial()
    {
    }

    public ItemMaterial(string name, float r, float g, float b, float a = 1f)
    {
        this.name = name;
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }
}
