namespace Velmora.Engine;

/// <summary>
/// One engine's log: its listeners see only this engine's lines, and every line is forwarded to the
/// process-wide <see cref="LogSink"/> tagged with the engine's name, so a server can tell its rooms apart.
/// </summary>
public sealed class EngineLog
{
    public EngineLog(string name)
    {
        Name = name;
        DebugEnabled = LogSink.Verbose;
    }

    /// <summary>The tag this engine's lines carry in the shared sink.</summary>
    public string Name { get; }

    /// <summary>Whether debug lines are kept (off unless the program was started verbose).</summary>
    public bool DebugEnabled { get; set; }

    /// <summary>This engine's lines, as they are written.</summary>
    public event Action<LogLevel, string>? Line;

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Error(Exception ex, string context) => Write(LogLevel.Error, context + ": " + ex);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Debug && !DebugEnabled)
        {
            return;
        }
        Line?.Invoke(level, message);
        LogSink.Write(Name, level, message);
    }
}
