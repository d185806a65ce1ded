using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>
/// The envelope of the computer-team pool and the tournament files: the same layout as the game
/// data file, under its own class and member names.
/// </summary>
public class JSON_StringWrapper
{
    public static readonly NrbfEnvelope Envelope = new(nameof(JSON_StringWrapper), nameof(jsonData));

    public string? jsonData;

    public byte[] ToBytes() => Envelope.Write(jsonData);

    public static bool TryRead(ReadOnlySpan<byte> bytes, out JSON_StringWrapper wrapper, out string error)
    {
        var ok = Envelope.TryRead(bytes, out var json, out error);
        wrapper = new JSON_StringWrapper { jsonData = json };
        return ok;
    }
}
