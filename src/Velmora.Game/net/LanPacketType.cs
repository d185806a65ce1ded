namespace Velmora.Game;

/// <summary>The first byte of a message between LAN peers. Fixed numbers; the names are those the peers have always used.</summary>
public enum LanPacketType : byte
{
    GameMessage = 0,
    NewHost = 1,
    NetwrorkDataUpdate = 2,
    May_I_Have_A_NetwrorkDataUpdate = 3,
    CheckIfConnectedToHost = 4,
    ConnectedToHost = 5,
    SwitchToHost = 6,
    MyID = 7,
    TimeStamp = 8,
}
