/*
 * Registers itself with Log on construction and stores each line it is handed until disposed.
 * Lines below Log.MinimumLevel never arrive, so a test for debug lines must lower that first. A
 * lock guards the list, as lines may come from several threads.
 */
namespace Corvanth.Engine;

/// <summary>
/// Collects log lines while it is alive; tests create one, act, then read <see cref="Entries"/>.
/// Disposing it unregisters it.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> entries = [];
    private readonly object gate = new();

    public LogCapture()
    {
        Log.AddSink(this);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        // Returns a snapshot; lines logged later do not appear in it.
        get { lock (gate) return entries.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate) entries.Add((level, message));
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (gate)
        {
            foreach (var (entryLevel, message) in entries)
            {
                if (level is { } wanted && entryLevel != wanted) continue;
                // Case-sensitive; a null level matches any.
                if (message.Contains(fragment, StringComparison.Ordinal)) return true;
            }
            return false;
        }
    }

    public int Count(string fragment)
    {
        lock (gate)
        {
            int n = 0;
            foreach (var (_, message) in entries)
                if (message.Contains(fragment, StringComparison.Ordinal)) n++;
            return n;
        }
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }

    /// <summary>
    /// Entries stay readable afterwards.
    /// </summary>
    public void Dispose() => Log.RemoveSink(this);
}
