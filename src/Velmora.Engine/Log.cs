namespace Velmora.Engine;

/// <summary>
/// Shortcuts for code that has no engine at hand: lines go to the log of the engine entered on this
/// thread, or straight to the process-wide sink (untagged) when none is entered.
/// </summary>
public static class Log
{
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(Exception ex, string context) => Write(LogLevel.Error, context + ": " + ex);

    private static void Write(LogLevel level, string message)
    {
        var engine = GameEngine.Current;
        if (engine != null)
        {
            engine.Log.Write(level, message);
        }
        else if (level != LogLevel.Debug || LogSink.Verbose)
        {
            LogSink.Write(string.Empty, level, message);
        }
    }
}
