using System.Collections.Concurrent;

namespace Velmora.Engine.UI;

/// <summary>
/// Pictures that arrived over the network, kept by address for the whole run. An image shows one by
/// setting its <see cref="UiImage.Sprite"/> to <see cref="SpriteName"/> of the address; the host
/// turns the bytes into a texture the first time it draws it.
/// </summary>
public static class WebPictures
{
    public const string Prefix = "web:";

    private static readonly ConcurrentDictionary<string, byte[]> s_pictures = new(StringComparer.Ordinal);

    public static string SpriteName(string address) => Prefix + address;

    /// <summary>Keeps a picture under its address; false (and nothing changes) when one is kept already.</summary>
    public static bool Add(string address, byte[] bytes) => s_pictures.TryAdd(address, bytes);

    public static bool Contains(string address) => s_pictures.ContainsKey(address);

    /// <summary>The bytes of a sprite name made by <see cref="SpriteName"/>; null for other names or a picture not here.</summary>
    public static byte[]? Find(string spriteName) =>
        spriteName.StartsWith(Prefix, StringComparison.Ordinal) && s_pictures.TryGetValue(spriteName[Prefix.Length..], out var bytes) ? bytes : null;

    /// <summary>The file kind of a picture by its first bytes: ".png", ".jpg", or null when it is neither.</summary>
    public static string? Kind(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G')
        {
            return ".png";
        }
        if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF)
        {
            return ".jpg";
        }
        return null;
    }
}
