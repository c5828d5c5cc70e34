namespace Tarnvel;

public partial class InventoryUI
{
    /// <summary>The HUD's interaction window (a crate or a note) opening; the HUD sets it when it builds the window.</summary>
    public static Action? interactWindow;

    /// <summary>Opens the interaction window for <see cref="Interact.edit"/>; nothing happens while there is no window.</summary>
    public static void openInteract() => interactWindow?.Invoke();
}
