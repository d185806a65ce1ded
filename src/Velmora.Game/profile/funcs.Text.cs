using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Velmora.Game;

#pragma warning disable CS8981 // the helpers have always been called funcs
public static partial class funcs
#pragma warning restore CS8981
{
    /// <summary>
    /// The digits 0-9 of <paramref name="text"/> read as one number ("a1b2" gives 12); 0 when no
    /// digit is left or the number does not fit a 32-bit integer.
    /// </summary>
    public static int Intify(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }

        var digits = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsAsciiDigit(c))
            {
                digits.Append(c);
            }
        }

        return int.TryParse(digits.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }

    /// <summary><paramref name="text"/> without any <paramref name="character"/>; "" for a missing text.</summary>
    public static string RemoveCharacter(string? text, char character) =>
        string.IsNullOrEmpty(text) ? string.Empty : text.Replace(character.ToString(), string.Empty, StringComparison.Ordinal);

    /// <summary>SHA-256 of the UTF-8 bytes of <paramref name="text"/>.</summary>
    public static byte[] GetHash(string? text) => SHA256.HashData(Encoding.UTF8.GetBytes(text ?? string.Empty));

    /// <summary>The SHA-256 of <paramref name="text"/> as 64 upper-case hexadecimal digits.</summary>
    public static string GetHashString(string? text) => Convert.ToHexString(GetHash(text));

    /// <summary>A new random 128-bit identifier as 32 hexadecimal digits in groups 8-4-4-4-12.</summary>
    public static string GenerateConnectionKey() => Guid.NewGuid().ToString("D");

    /// <summary>A new random 128-bit identifier.</summary>
    public static Guid GetGuid() => Guid.NewGuid();

    /// <summary>
    /// The query of an address as name/value pairs, both percent-decoded. A name that occurs twice
    /// makes the call fail with <see cref="ArgumentException"/>.
    /// </summary>
    public static Dictionary<string, string> GetUrlParams(string uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Match match in UrlParameter().Matches(uri))
        {
            result.Add(Uri.UnescapeDataString(match.Groups[2].Value), Uri.UnescapeDataString(match.Groups[3].Value));
        }

        return result;
    }

    [GeneratedRegex("[\\?&](([^&=]+)=([^&=#]*))", RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 1000)]
    private static partial Regex UrlParameter();
}
