using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The command console of a running game: the recent log lines over a command line, where the host
/// types the console commands (/time, /weather, /tpc, /players, /car, /give, ...). The console key
/// opens and closes it while a game runs; outside a game the key does nothing. Commands typed by a
/// peer that does not host are refused by the commands themselves.
/// </summary>
public static class HostConsole
{
    /// <summary>The key left of 1 opens and closes the console.</summary>
    public const KeyCode Key = KeyCode.BackQuote;

    private static LogConsolePanel? panel;

    /// <summary>The console is shown and takes the typed keys.</summary>
    public static bool IsOpen => panel is { } p && p && p.Enabled && p.IsOpen;

    /// <summary>Makes the console answer its key (the game's HUD does this when it wakes); made once a run.</summary>
    public static void Attach()
    {
        if (panel is null || !panel)
        {
            panel = LogConsolePanel.Create();
            panel.ToggleKey = Key;
        }
        panel.Enabled = true;
    }

    /// <summary>Shuts the console and stops its key (the game's HUD going away).</summary>
    public static void Detach()
    {
        if (panel is null || !panel) return;
        panel.SetOpen(false);
        panel.Enabled = false;
    }

    public static void Open() => panel?.SetOpen(true);

    public static void Close() => panel?.SetOpen(false);
}
