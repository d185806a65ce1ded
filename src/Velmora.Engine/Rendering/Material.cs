using Velmora.Engine.UI;

namespace Velmora.Engine.Rendering;

/// <summary>A named surface look; the name identifies it (track colours are chosen by material name).</summary>
public sealed class Material
{
    public Material(string name, Color32 color)
    {
        this.Name = name;
        this.Color = color;
    }

    public string Name { get; set; }

    public Color32 Color { get; set; }

    public override string ToString() => Name;
}
