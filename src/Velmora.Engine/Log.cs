namespace Velmora.Engine;

/// <summary>The engine log: plain text lines at two levels. Hosts choose where lines go.</summary>
public static class Log
{
    /// <summary>Receives every line; the desktop host writes to the console, tests may capture.</summary>
    public static event Action<LogLevel, string>? Line;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(Exception ex, string context) => Write(LogLevel.Error, context + ": " + ex);

    private static void Write(LogLevel level, string message)
    {
        var sink = Line;
        if (sink != null)
        {
            sink(level, message);
        }
        else
        {
            System.Diagnostics.Debug.WriteLine((level == LogLevel.Error ? "[error] " : "[info] ") + message);
        }
    }
}

public enum LogLevel
{
    Info = 0,
    Error = 1,
}
