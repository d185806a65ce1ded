namespace Velmora.Game;

/// <summary>A recording file that cannot be used: not a recording, damaged, or of another version.</summary>
public sealed class RecordingFormatException : Exception
{
    public RecordingFormatException(string message)
        : base(message)
    {
    }

    public RecordingFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>True when the file is a sound recording of an older version of the game.</summary>
    public bool OlderVersion { get; init; }
}
