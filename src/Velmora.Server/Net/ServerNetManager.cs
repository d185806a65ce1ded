using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Velmora.Server;

/// <summary>
/// The server's reliable-UDP manager in manual mode, sized for many players on one socket: every
/// datagram that arrived since the last frame is read in the frame (up to a bound that grows with
/// the players, so a flood cannot hold a frame forever), the kernel may queue a whole frame's
/// datagrams of every player, and the packet pool keeps what a frame of every player's sends needs.
/// </summary>
internal sealed class ServerNetManager : NetManager
{
    /// <summary>Datagrams a player may have waiting for one frame before the rest waits for the next.</summary>
    public const int DatagramsPerPlayerFrame = 16;

    /// <summary>Datagrams read per frame with nobody connected (connection requests).</summary>
    public const int MinDatagramsPerFrame = 256;

    /// <summary>Library packets kept for reuse per connected player: the reliable ones in flight and a frame's sends.</summary>
    public const int PooledPacketsPerPlayer = 32;

    /// <summary>
    /// The socket's receive queue. The kernel caps it at its own limit (net.core.rmem_max); the
    /// library's own 1 MB holds only a few hundred small datagrams.
    /// </summary>
    public const int ReceiveBufferBytes = 8 * 1024 * 1024;

    public ServerNetManager(INetEventListener listener, PacketLayerBase? layer)
        : base(listener, layer)
    {
    }

    /// <summary>Opens the socket in manual mode and widens its receive queue.</summary>
    public bool StartManual(System.Net.IPAddress v4, System.Net.IPAddress v6, int port)
    {
        if (!StartInManualMode(v4, v6, port))
        {
            return false;
        }
        var socket = _udpSocketv4;
        if (socket != null)
        {
            try
            {
                socket.ReceiveBufferSize = ReceiveBufferBytes;
            }
            catch (SocketException)
            {
                // The library's own size stays.
            }
        }
        return true;
    }

    /// <summary>Bounds of the coming frame for <paramref name="players"/> connected players.</summary>
    public void FitTo(int players)
    {
        MaxPacketPerManualReceive = Math.Max(MinDatagramsPerFrame, players * DatagramsPerPlayerFrame);
        PacketPoolSize = Math.Max(1000, players * PooledPacketsPerPlayer);
    }
}
