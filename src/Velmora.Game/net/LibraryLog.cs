using System.Globalization;
using LiteNetLib;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The network library's own messages in the game log: its warnings and errors as information
/// (the game reports what matters itself), its chatter only with --verbose.
/// </summary>
public sealed class LibraryLog : INetLogger
{
    public static readonly LibraryLog Shared = new();

    /// <summary>Routes the library's messages here (the library has one logger for the process).</summary>
    public static void Use() => NetDebug.Logger = Shared;

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        string text;
        try
        {
            text = args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, str ?? "", args) : str ?? "";
        }
        catch (FormatException)
        {
            text = str ?? "";
        }
        if (level is NetLogLevel.Error or NetLogLevel.Warning)
        {
            Log.Info("LiteNetLib " + level.ToString().ToLowerInvariant() + ": " + text);
        }
        else
        {
            Log.Debug("LiteNetLib: " + text);
        }
    }
}
