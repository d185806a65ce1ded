namespace Velmora.Game;

/// <summary>
/// Gender of an athlete (always Men or Women) or of an event (Mixed only for mixed relays).
/// Stored and sent as one byte.
/// </summary>
public enum Gender : byte
{
    none = 0,
    Men = 1,
    Women = 2,
    Mixed = 3,
}
