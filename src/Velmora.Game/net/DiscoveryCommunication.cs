namespace Velmora.Game;

/// <summary>The first byte of a LAN discovery datagram.</summary>
public enum DiscoveryCommunication : byte
{
    discovery = 0,
    searching = 1,
}
