namespace Velmora.Game;

/// <summary>
/// A received message is short or garbled. Message handlers catch it, log it and drop the message;
/// the connection stays up.
/// </summary>
public sealed class WireFormatException : Exception
{
    public WireFormatException(string message)
        : base(message)
    {
    }

    public WireFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
