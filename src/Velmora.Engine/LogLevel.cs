namespace Velmora.Engine;

/// <summary>How much a log line matters; debug lines are dropped unless asked for.</summary>
public enum LogLevel
{
    Info = 0,
    Error = 1,
    Debug = 2,
}
