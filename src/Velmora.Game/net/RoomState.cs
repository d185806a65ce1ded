namespace Velmora.Game;

/// <summary>Where a room is in its cycle. Fixed numbers; the names are those the wire has always carried.</summary>
public enum RoomState : byte
{
    Intermition = 0,
    InGame = 1,
    StartingMatch = 2,
}
