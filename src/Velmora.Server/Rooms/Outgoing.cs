using LiteNetLib;

namespace Velmora.Server;

/// <summary>A message a room wants sent: to one player, or to every player of the room (To null) but one (Except).</summary>
internal readonly record struct Outgoing(ServerPlayer? To, ServerPlayer? Except, byte[] Data, DeliveryMethod Delivery);
