using Corvanth.Engine;

namespace Tarnvel;

public static partial class GameUI
{
    /// <summary>The HUD's error box (text, icon path); the HUD sets it when it builds the box, none outside the game.</summary>
    public static Action<string, string>? errorBox;

    /// <summary>Real seconds since start-up when the error box last opened.</summary>
    public static float errorShownAt;

    /// <summary>Shows the in-game error box; nothing happens while there is no box.</summary>
    public static void openError(string text, string icon)
    {
        if (errorBox is null) return;
        errorBox(text, icon);
        errorShownAt = Time.RealtimeSinceStartup;
    }

    /// <summary>The preference key that records an achievement as shown: blanks become "_", then "_achievement".</summary>
    public static string AchievementKey(string text) => text.Replace(' ', '_') + "_achievement";

    /// <summary>
    /// Shows an achievement once per device. Without an error box nothing is recorded, so the
    /// achievement can still show later.
    /// </summary>
    public static void setAchievement(string text, string icon)
    {
        string key = AchievementKey(text);
        if (Preferences.HasKey(key)) return;
        errorShownAt = Time.RealtimeSinceStartup;
        if (errorBox is null) return;
        Preferences.SetInt(key, 1);
        errorBox(text, icon);
    }
}
