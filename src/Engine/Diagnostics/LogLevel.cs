namespace Corvanth.Engine;

/// <summary>Severity of a log line; sinks and the console filter by it.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
