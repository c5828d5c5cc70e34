namespace Corvanth.Engine;

/// <summary>
/// The engine's log. Lines go to every registered sink; the console sink is on by default
/// and can be switched off (tests capture lines with <see cref="LogCapture"/> instead).
/// Safe to call from any thread: sinks are held in a copy-on-write array.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [ConsoleLogSink.Instance];

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Raised for every line that passes the level filter (the in-game console listens).</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    public static bool ConsoleEnabled
    {
        get => Array.IndexOf(sinks, ConsoleLogSink.Instance) >= 0;
        set
        {
            if (value) AddSink(ConsoleLogSink.Instance);
            else RemoveSink(ConsoleLogSink.Instance);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            if (Array.IndexOf(sinks, sink) >= 0) return;
            var next = new ILogSink[sinks.Length + 1];
            sinks.CopyTo(next, 0);
            next[^1] = sink;
            sinks = next;
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            int index = Array.IndexOf(sinks, sink);
            if (index < 0) return;
            var next = new ILogSink[sinks.Length - 1];
            Array.Copy(sinks, 0, next, 0, index);
            Array.Copy(sinks, index + 1, next, index, sinks.Length - index - 1);
            sinks = next;
        }
    }

    public static void Debug(object? message) => Write(LogLevel.Debug, message);
    public static void Info(object? message) => Write(LogLevel.Info, message);
    public static void Warning(object? message) => Write(LogLevel.Warning, message);
    public static void Error(object? message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception as an error with its type, message and stack.</summary>
    public static void Exception(Exception exception) => Write(LogLevel.Error, exception);

    public static void Write(LogLevel level, object? message)
    {
        if (level < MinimumLevel) return;
        string text = message?.ToString() ?? "Null";
        var current = sinks;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i].Write(level, text); }
            catch { /* a broken sink must never break the caller */ }
        }
        try { MessageLogged?.Invoke(level, text); }
        catch { /* same for listeners */ }
    }
}
