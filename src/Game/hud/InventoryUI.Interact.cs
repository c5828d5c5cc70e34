namespace Tarnvel;

public partial class InventoryUI
{
    /// <summary>The HUD's interaction window (a crate or a note) opening; the HUD sets it when it builds the window.</summary>
    public static Action? interactWindow;

    /// <summary>Opens the inventory with the interaction window for <see cref="Interact.edit"/> beside it.</summary>
    public static void openInteract()
    {
        AbstractOpen();
        interactWindow?.Invoke();
    }
}
