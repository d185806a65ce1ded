using System.Net;
using System.Net.Sockets;
using Velmora.Engine;

namespace Velmora.Game;

#pragma warning disable CS8981 // the helpers have always been called funcs
public static partial class funcs
#pragma warning restore CS8981
{
    /// <summary>
    /// A public address the datagram socket is pointed at to learn which local address the system
    /// routes through. Connecting a datagram socket sends nothing.
    /// </summary>
    public const string RouteProbeAddress = "8.8.8.8";

    public const int RouteProbePort = 65530;

    /// <summary>The address a phone takes when it shares its connection as a Wi-Fi hotspot.</summary>
    public const string HotspotAddress = "192.168.43.1";

    /// <summary>The device's IPv4 address on its network.</summary>
    public static string IP_Address() =>
        IP_Address(IPAddress.Parse(RouteProbeAddress), IPAddress.Parse(HotspotAddress), OwnHostAddresses);

    internal static string IP_Address(IPAddress probe, IPAddress hotspot, Func<IPAddress[]> hostAddresses)
    {
        try
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.Connect(probe, RouteProbePort);
            if (socket.LocalEndPoint is IPEndPoint local && !local.Address.Equals(IPAddress.Any))
            {
                return local.Address.ToString();
            }
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException or NotSupportedException)
        {
            Log.Info("No route to learn the local address from: " + ex.Message);
        }

        return PickHostAddress(SafeHostAddresses(hostAddresses), hotspot);
    }

    /// <summary>The last IPv4 address of the list, but the hotspot address whenever it is present.</summary>
    internal static string PickHostAddress(IReadOnlyList<IPAddress> addresses, IPAddress hotspot)
    {
        var v4 = addresses.Where(a => a.AddressFamily == AddressFamily.InterNetwork).ToList();
        if (v4.Any(a => a.Equals(hotspot)))
        {
            return hotspot.ToString();
        }

        if (v4.Count > 0)
        {
            return v4[^1].ToString();
        }

        // Nothing usable: the machine can still host and join games on itself.
        Log.Error("The device has no IPv4 address; using the loopback address.");
        return IPAddress.Loopback.ToString();
    }

    private static IPAddress[] SafeHostAddresses(Func<IPAddress[]> hostAddresses)
    {
        try
        {
            return hostAddresses();
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException)
        {
            Log.Error(ex, "Looking up the device's own addresses");
            return [];
        }
    }

    private static IPAddress[] OwnHostAddresses() => Dns.GetHostEntry(Dns.GetHostName()).AddressList;
}
