/*
 * Prefixes each line by level and writes it to standard error, through one shared instance that
 * Log finds by reference when switching console output.
 */
namespace Corvanth.Engine;

/// <summary>Writes log lines to standard error with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public static readonly ConsoleLogSink Instance = new();

    private ConsoleLogSink() { }

    public void Write(LogLevel level, string message)
    {
        // Values outside the enum also get the error prefix.
        string prefix = level switch
        {
            LogLevel.Debug => "[debug] ",
            LogLevel.Info => "[info] ",
            LogLevel.Warning => "[warn] ",
            _ => "[error] ",
        };
        Console.Error.WriteLine(prefix + message);
    }
}
