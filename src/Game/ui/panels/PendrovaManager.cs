namespace Tarnvel;

/// <summary>
/// The registry of named panels for the whole process (not cleared by scene changes). A later panel
/// of a name replaces an earlier one, so a scene can bring its own copy of a panel.
/// </summary>
public static class PendrovaManager
{
    public static readonly Dictionary<int, PendrovaPanel> panels = [];

    public static void Register(PendrovaPanel panel) => panels[panel.realKey] = panel;

    /// <summary>Removes the panel's entry only when it still holds this very panel.</summary>
    public static void Unegister(PendrovaPanel panel)
    {
        int k = panel.realKey;
        if (panels.TryGetValue(k, out PendrovaPanel? held) && ReferenceEquals(held, panel)) panels.Remove(k);
    }

    /// <summary>The registered panel of that name, initialised; null when there is none (or it was destroyed).</summary>
    public static PendrovaPanel? GetPanel(string name)
    {
        int k = PanelKeys.Hash(name);
        if (!panels.TryGetValue(k, out PendrovaPanel? panel)) return null;
        if (!panel)
        {
            panels.Remove(k);
            return null;
        }
        panel.ManualInitialization();
        return panel;
    }
}
