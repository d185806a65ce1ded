using Velmora.Engine.UI;

namespace Velmora.Engine.Rendering;

/// <summary>A named surface look; the name identifies it (track colours are chosen by material name).</summary>
public sealed class Material
{
    public Material(string name, Color32 color)
    {
        this.name = name;
        this.color = color;
    }

    public string name { get; set; }

    public Color32 color { get; set; }

    public override string ToString() => name;
}
