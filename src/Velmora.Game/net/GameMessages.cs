using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>
/// The messages whose body is a few plain values, written in one place for the game and the server.
/// Each one clears the writer first and leaves the whole message in it.
/// </summary>
public static class GameMessages
{
    /// <summary>Clears the writer and writes the type byte: an empty message, or the start of one.</summary>
    public static NetDataWriter Begin(NetDataWriter writer, PacketType type)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Reset();
        writer.Put((byte)type);
        return writer;
    }

    public static NetDataWriter Empty(NetDataWriter writer, PacketType type) => Begin(writer, type);

    /// <summary>A message whose body is one 32-bit integer: <c>MyID</c>, <c>MyRoomID</c>, <c>PlayerRemoved</c>, <c>HostChange</c>.</summary>
    public static NetDataWriter WithInt(NetDataWriter writer, PacketType type, int value)
    {
        Begin(writer, type).Put(value);
        return writer;
    }

    /// <summary>A message whose body is one boolean: <c>LobbyReady</c> from the game, <c>InRunOffRange</c>, <c>InExchangeRange</c>.</summary>
    public static NetDataWriter WithBool(NetDataWriter writer, PacketType type, bool value)
    {
        Begin(writer, type).Put(value);
        return writer;
    }

    public static NetDataWriter CountDown(NetDataWriter writer, bool counting, byte seconds)
    {
        Begin(writer, PacketType.CountDown);
        writer.Put(counting);
        writer.Put(seconds);
        return writer;
    }

    /// <summary>A ready flag relayed by the server: the player's room ID, then the flag.</summary>
    public static NetDataWriter LobbyReadyRelay(NetDataWriter writer, int roomId, bool ready)
    {
        Begin(writer, PacketType.LobbyReady);
        writer.Put(roomId);
        writer.Put(ready);
        return writer;
    }

    public static NetDataWriter YourLane(NetDataWriter writer, byte lane)
    {
        Begin(writer, PacketType.YourLane).Put(lane);
        return writer;
    }

    public static NetDataWriter RoomStateUpdate(NetDataWriter writer, RoomState state)
    {
        Begin(writer, PacketType.RoomStateUpdate).Put((byte)state);
        return writer;
    }

    public static NetDataWriter TimeStamp(NetDataWriter writer, float roomTime)
    {
        Begin(writer, PacketType.TimeStamp).Put(roomTime);
        return writer;
    }

    /// <summary>The room time at which the start sequence begins, then the starter's three intervals.</summary>
    public static NetDataWriter StarterTransitions(NetDataWriter writer, float readyAt, IReadOnlyList<float> intervals)
    {
        ArgumentNullException.ThrowIfNull(intervals);
        Begin(writer, PacketType.StarterTransitions);
        writer.Put(readyAt);
        for (int i = 0; i < 3; i++)
        {
            writer.Put(i < intervals.Count ? intervals[i] : 0f);
        }
        return writer;
    }

    public static NetDataWriter DisciplineAndGender(NetDataWriter writer, Discipline discipline, Gender gender)
    {
        Begin(writer, PacketType.DisciplineAndGender);
        writer.Put((byte)discipline);
        writer.Put((byte)gender);
        return writer;
    }

    public static NetDataWriter CurrentLeg(NetDataWriter writer, int roomId, byte leg)
    {
        Begin(writer, PacketType.CurrentLeg);
        writer.Put(roomId);
        writer.Put(leg);
        return writer;
    }

    /// <summary>An input as the game sends it: the input type, then its payload (a tap's hand, a pace), none for the others.</summary>
    public static NetDataWriter Input(NetDataWriter writer, InputType type, bool isRight = false, float pace = 0f)
    {
        Begin(writer, PacketType.Input);
        writer.Put((byte)type);
        WritePayload(writer, type, isRight, pace, leg: 0);
        return writer;
    }

    /// <summary>An input as the server relays it: the giver's room ID, the input type and its payload (an exchange carries the leg now running).</summary>
    public static NetDataWriter RelayedInput(NetDataWriter writer, int roomId, InputType type, bool isRight = false, float pace = 0f, byte leg = 0)
    {
        Begin(writer, PacketType.Input);
        writer.Put(roomId);
        writer.Put((byte)type);
        WritePayload(writer, type, isRight, pace, leg);
        return writer;
    }

    private static void WritePayload(NetDataWriter writer, InputType type, bool isRight, float pace, byte leg)
    {
        switch (type)
        {
            case InputType.Tap:
            case InputType.FirstTap:
                writer.Put(isRight);
                break;
            case InputType.SetPace:
                writer.Put(pace);
                break;
            case InputType.Exchange when leg != 0:
                writer.Put(leg);
                break;
            default:
                break;
        }
    }

    /// <summary>A game message framed for LAN peers: <see cref="LanPacketType.GameMessage"/>, then the message bytes.</summary>
    public static NetDataWriter LanEnvelope(NetDataWriter writer, ReadOnlySpan<byte> gameMessage)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Reset();
        writer.Put((byte)LanPacketType.GameMessage);
        writer.Put(gameMessage.ToArray());
        return writer;
    }
}
