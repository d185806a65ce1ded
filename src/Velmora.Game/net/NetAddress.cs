using System.Globalization;

namespace Velmora.Game;

/// <summary>Host and port written together the one way every part of the game and server reads back.</summary>
public static class NetAddress
{
    /// <summary>
    /// "host:port", with an IPv6 literal in brackets ("[::1]:5702"); a host already in brackets stays as it is.
    /// Without the brackets "::1:5702" reads as one longer IPv6 address and the port is lost.
    /// </summary>
    public static string Join(string host, int port)
    {
        host = (host ?? "").Trim();
        return Bracketed(host) + ":" + port.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The host as it goes before a ":port" or into a web address: IPv6 literals in brackets.</summary>
    public static string Bracketed(string host)
    {
        host = (host ?? "").Trim();
        return host.Contains(':', StringComparison.Ordinal) && !host.StartsWith('[') ? "[" + host + "]" : host;
    }
}
