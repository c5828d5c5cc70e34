using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The HUD's notice box: errors, plain notices and one-time achievements, closed 2 s after the latest.</summary>
public partial class GameUI
{
    /// <summary>Told of every notice (text, icon path) the HUD is asked to show (tests and tools listen here).</summary>
    public static Action<string, string>? errorBox;

    /// <summary>Real seconds since start-up when the notice box was last filled; the largest float once it closed.</summary>
    public static float lastError = float.MaxValue;

    /// <summary>Fills and shows the notice box; an empty icon hides the picture. Without a HUD only the time is kept.</summary>
    public static void openError(string text, string icon)
    {
        lastError = Now;
        ShowNotice(text, icon);
        errorBox?.Invoke(text, icon);
    }

    private static void ShowNotice(string text, string icon)
    {
        if (errorPanel is null || !errorPanel) return;
        if (errorText is not null) errorText.Value = text;
        errorImage.SetImage(icon);
        errorPanel.Show();
    }

    /// <summary>Closes the notice box; the timeout cannot fire again before the next notice.</summary>
    public static void closeError()
    {
        lastError = float.MaxValue;
        if (errorPanel is not null && errorPanel && errorPanel.IsActive()) errorPanel.Hide();
    }

    /// <summary>The preference key that records an achievement as shown: blanks become "_", then "_achievement".</summary>
    public static string AchievementKey(string text) => text.Replace(' ', '_') + "_achievement";

    /// <summary>
    /// Shows an achievement once per device. Without a notice box nothing is recorded, so the
    /// achievement can still show later.
    /// </summary>
    public static void setAchievement(string text, string icon)
    {
        string key = AchievementKey(text);
        if (Preferences.HasKey(key)) return;
        lastError = Now;
        bool box = errorPanel is not null && errorPanel;
        if (!box && errorBox is null) return;
        Preferences.SetInt(key, 1);
        ShowNotice(text, icon);
        errorBox?.Invoke(text, icon);
    }
}
