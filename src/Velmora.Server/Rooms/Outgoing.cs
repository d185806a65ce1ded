using LiteNetLib;
using Velmora.Game;

namespace Velmora.Server;

/// <summary>
/// A message a room wants sent: to one player, or to every player of the room (To null) but one
/// (Except), on one of the game's channels; its bytes are <see cref="Length"/> bytes from
/// <see cref="Start"/> in the room's <see cref="Room.OutboxBytes"/>.
/// </summary>
internal readonly record struct Outgoing(ServerPlayer? To, ServerPlayer? Except, int Start, int Length, DeliveryMethod Delivery, byte Channel = NetChannels.Room);
