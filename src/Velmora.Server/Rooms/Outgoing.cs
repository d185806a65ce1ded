using LiteNetLib;
using Velmora.Game;

namespace Velmora.Server;

/// <summary>A message a room wants sent: to one player, or to every player of the room (To null) but one (Except), on one of the game's channels.</summary>
internal readonly record struct Outgoing(ServerPlayer? To, ServerPlayer? Except, byte[] Data, DeliveryMethod Delivery, byte Channel = NetChannels.Room);
