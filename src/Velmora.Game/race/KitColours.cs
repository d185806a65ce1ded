using System.Globalization;

namespace Velmora.Game;

/// <summary>
/// A team's two shown kit colours from its team gear: the palette colours its top and bottom name,
/// as "#RRGGBB". A name the palette does not hold leaves that colour as it was.
/// </summary>
public static class KitColours
{
    /// <summary>Writes the palette colours of <paramref name="kit"/> into the two colours; false when neither is named in the palette.</summary>
    public static bool Take(GearData? kit, ref string top, ref string bottom)
    {
        if (kit == null)
        {
            return false;
        }
        var palette = AthleteLooks.Current.Catalogue.generalMaterials;
        var t = palette.Find(m => m.name == kit.Top?.Colour);
        var b = palette.Find(m => m.name == kit.Bottom?.Colour);
        if (t != null)
        {
            top = Hex(t);
        }
        if (b != null)
        {
            bottom = Hex(b);
        }
        return t != null || b != null;
    }

    public static string Hex(ItemMaterial m)
    {
        ArgumentNullException.ThrowIfNull(m);
        return "#" + Channel(m.r) + Channel(m.g) + Channel(m.b);
    }

    private static string Channel(float v) =>
        ((int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f)).ToString("X2", CultureInfo.InvariantCulture);
}
