namespace Corvanth.Engine;

/// <summary>Where copied text goes: the system clipboard under a window, a process-wide text otherwise.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>The clipboard used when the platform offers none (headless runs, tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";

    public string GetText() => text;
    public void SetText(string value) => text = value ?? "";
}

/// <summary>The clipboard text fields and "copy:" links use; a backend replaces <see cref="Current"/> with the system's.</summary>
public static class Clipboard
{
    private static IClipboard current = new MemoryClipboard();

    public static IClipboard Current
    {
        get => current;
        set => current = value ?? new MemoryClipboard();
    }

    public static string Text
    {
        get
        {
            try { return current.GetText() ?? ""; }
            catch (Exception e)
            {
                Log.Warning($"Could not read the clipboard: {e.Message}");
                return "";
            }
        }
        set
        {
            try { current.SetText(value ?? ""); }
            catch (Exception e) { Log.Warning($"Could not write the clipboard: {e.Message}"); }
        }
    }
}
