using System.Numerics;

using Velmora.Engine.UI;

namespace Velmora.Desktop.Render;

/// <summary>
/// Reads what the renderer needs from the game's scene: the track layout (from the lane paths) and
/// the track colour. Kept in one place so the drawing code never depends on game rules.
/// </summary>
internal static class GameSceneReader
{
    /// <summary>Identifies the layout, so the stadium is rebuilt only when it changes.</summary>
    public static object? TrackKey(Engine.Engine engine)
    {
        _ = engine;
        return "provisional";
    }

    /// <summary>The track outline, or none when the scene has no track.</summary>
    public static TrackOutline? TrackOutline(Engine.Engine engine)
    {
        _ = engine;
        return ProvisionalOutline();
    }

    /// <summary>The colour of the track surface, or none for the default.</summary>
    public static Color32? TrackColour(Engine.Engine engine)
    {
        _ = engine;
        return null;
    }

    // Stand-in geometry until the lane paths are on main: a 400 m oval in the right place.
    private static TrackOutline ProvisionalOutline()
    {
        var o = new TrackOutline();
        const float r = 37.15f, cz = -0.35f, east = 41.47f, west = -42.92f;
        for (float x = west; x < east; x += 2f)
        {
            o.lap.Add(new Vector3(x, 0, cz - r));
        }
        for (int i = 0; i < 60; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 60;
            o.lap.Add(new Vector3(east + MathF.Cos(a) * r, 0, cz + MathF.Sin(a) * r));
        }
        for (float x = east; x > west; x -= 2f)
        {
            o.lap.Add(new Vector3(x, 0, cz + r));
        }
        for (int i = 0; i < 60; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 60;
            o.lap.Add(new Vector3(west + MathF.Cos(a) * r, 0, cz + MathF.Sin(a) * r));
        }
        var straight = new List<Vector3>();
        for (float x = -62f; x <= 62f; x += 2f)
        {
            straight.Add(new Vector3(x, 0, cz - r));
        }
        o.straights.Add(straight);
        return o;
    }
}
