namespace Corvanth.Engine;

/// <summary>Facts about the running program.</summary>
public static class Application
{
    /// <summary>True in a development build run from the tools; diagnostics that only developers want check it.</summary>
    public static bool IsEditor { get; set; }

    /// <summary>The game's version text.</summary>
    public static string Version { get; set; } = "1.0";

    public static string ProductName { get; set; } = "Corvanth";

    /// <summary>Keep running frames while the window is in the background.</summary>
    public static bool RunInBackground { get; set; } = true;

    /// <summary>Raised when the window gains (true) or loses (false) focus.</summary>
    public static event Action<bool>? FocusChanged;

    internal static void RaiseFocusChanged(bool focused)
    {
        try { FocusChanged?.Invoke(focused); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal static void Reset() => FocusChanged = null;
}
