namespace Velmora.Engine;

/// <summary>
/// Where every engine's lines meet: one process-wide listener list (the desktop writes them to the
/// console, the server to its own output). Safe to write from any thread.
/// </summary>
public static class LogSink
{
    private static readonly object s_gate = new();
    private static Action<string, LogLevel, string>? s_line;

    /// <summary>Debug lines on for engines made from now on (the programs' --verbose).</summary>
    public static bool Verbose { get; set; }

    /// <summary>Every line of every engine: the engine's name (empty outside any engine), level, text.</summary>
    public static event Action<string, LogLevel, string>? Line
    {
        add
        {
            lock (s_gate)
            {
                s_line += value;
            }
        }
        remove
        {
            lock (s_gate)
            {
                s_line -= value;
            }
        }
    }

    public static void Write(string engineName, LogLevel level, string message)
    {
        var sink = s_line;
        if (sink != null)
        {
            sink(engineName, level, message);
        }
        else
        {
            string tag = level switch { LogLevel.Error => "[error] ", LogLevel.Debug => "[debug] ", _ => "[info] " };
            System.Diagnostics.Debug.WriteLine(tag + (engineName.Length > 0 ? "(" + engineName + ") " : string.Empty) + message);
        }
    }
}
