namespace Corvanth.Engine;

/// <summary>
/// The system clipboard. The window backend installs the real one; elsewhere (headless, tests)
/// text is kept in memory so copy and paste still work within the process.
/// </summary>
public static class Clipboard
{
    /// <summary>How a backend reads and writes the system clipboard.</summary>
    public interface IBackend
    {
        string GetText();
        void SetText(string text);
    }

    private sealed class MemoryBackend : IBackend
    {
        private string text = "";
        public string GetText() => text;
        public void SetText(string value) => text = value;
    }

    private static IBackend backend = new MemoryBackend();

    public static string Text
    {
        get
        {
            try { return backend.GetText() ?? ""; }
            catch (Exception e)
            {
                Log.Warning($"Clipboard read failed: {e.Message}");
                return "";
            }
        }
        set
        {
            try { backend.SetText(value ?? ""); }
            catch (Exception e) { Log.Warning($"Clipboard write failed: {e.Message}"); }
        }
    }

    public static void Install(IBackend? system) => backend = system ?? new MemoryBackend();
}
