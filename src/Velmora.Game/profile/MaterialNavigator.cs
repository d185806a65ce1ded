namespace Velmora.Game;

/// <summary>Steps through a fixed list of colours (track colours, palette entries), wrapping at both ends.</summary>
public struct MaterialNavigator
{
    public int CurrentIndex;
    public ItemMaterial[] options;

    public MaterialNavigator(ItemMaterial[] materials, int start = 0)
    {
        options = materials;
        CurrentIndex = start;
    }

    public readonly ItemMaterial Current => options[CurrentIndex];

    public void navigate(int direction)
    {
        if (options is { Length: > 0 })
        {
            CurrentIndex = Navigation.Wrap(CurrentIndex + direction, options.Length);
        }
    }
}
