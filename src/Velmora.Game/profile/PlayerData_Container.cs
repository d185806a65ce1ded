using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>The envelope of the game data file: one class with the profile's JSON as its only member.</summary>
public class PlayerData_Container
{
    /// <summary>Class and member names exactly as every game data file has them.</summary>
    public static readonly NrbfEnvelope Envelope = new(nameof(PlayerData_Container), nameof(playerData_JSON));

    public string? playerData_JSON;

    public byte[] ToBytes() => Envelope.Write(playerData_JSON);

    public static bool TryRead(ReadOnlySpan<byte> bytes, out PlayerData_Container container, out string error) =>
        TryRead(bytes.ToArray(), out container, out error);

    /// <summary>Reads the envelope without copying the bytes; any damage gives false and the reason.</summary>
    public static bool TryRead(byte[] bytes, out PlayerData_Container container, out string error)
    {
        var ok = Envelope.TryRead(bytes, out var json, out error);
        container = new PlayerData_Container { playerData_JSON = json };
        return ok;
    }
}
