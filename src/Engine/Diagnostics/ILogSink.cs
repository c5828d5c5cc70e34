namespace Corvanth.Engine;

/// <summary>Receives every log line at or above <see cref="Log.MinimumLevel"/>.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
