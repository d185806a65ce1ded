using System.Globalization;
using System.Net;
using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>
/// The stored settings of LAN play. A machine with several networks, or a test that must stay on
/// loopback, names the address the device announces and the broadcast address discovery sends to;
/// the discovery ports and the game port can be moved too.
/// </summary>
public static class LanSettings
{
    /// <summary>The address this device announces and is listed under ("" finds it by the route).</summary>
    public const string AddressKey = "LanAddress";

    /// <summary>Where discovery datagrams go ("" is the limited broadcast 255.255.255.255).</summary>
    public const string BroadcastAddressKey = "LanBroadcastAddress";

    /// <summary>The port searchers listen on; hosts listen on the next one.</summary>
    public const string DiscoveryPortKey = "LanDiscoveryPort";

    /// <summary>The game port of this device (0: drawn from the usual range).</summary>
    public const string GamePortKey = "LanGamePort";

    public const int DefaultDiscoveryPort = 2777;

    public const string DefaultBroadcastAddress = "255.255.255.255";

    private static SettingsStore? Store => GameEngine.Current?.Storage.Settings;

    /// <summary>This device's LAN address: the setting when given, otherwise the routed local address.</summary>
    public static string Address()
    {
        string given = Store?.GetString(AddressKey, "").Trim() ?? "";
        if (given.Length > 0 && IPAddress.TryParse(given, out var parsed) && parsed.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
        {
            return parsed.ToString();
        }
        if (given.Length > 0)
        {
            Log.Error("The LAN address setting '" + given + "' is not an IPv4 address; finding the address by the route");
        }
        return funcs.IP_Address();
    }

    public static IPAddress BroadcastAddress()
    {
        string given = Store?.GetString(BroadcastAddressKey, "").Trim() ?? "";
        if (given.Length > 0 && IPAddress.TryParse(given, out var parsed) && parsed.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
        {
            return parsed;
        }
        return IPAddress.Parse(DefaultBroadcastAddress);
    }

    public static int DiscoveryPort()
    {
        int port = Store?.GetInt(DiscoveryPortKey, DefaultDiscoveryPort) ?? DefaultDiscoveryPort;
        return port is >= 1 and <= 65534 ? port : DefaultDiscoveryPort;
    }

    public static int GamePort()
    {
        int port = Store?.GetInt(GamePortKey, 0) ?? 0;
        return port is >= 1 and <= 65535 ? port : 0;
    }

    /// <summary>The address sockets are bound to: loopback when this device announces a loopback address (nothing leaves the machine), else every interface.</summary>
    public static IPAddress BindAddress(string lanAddress) =>
        IPAddress.TryParse(lanAddress, out var a) && IPAddress.IsLoopback(a) ? IPAddress.Loopback : IPAddress.Any;

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
