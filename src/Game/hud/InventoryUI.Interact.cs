namespace Tarnvel;

public partial class InventoryUI
{
    /// <summary>The interaction panel (a crate or a note) opening; the panel sets it when it is built.</summary>
    public static Action? interactWindow;

    /// <summary>Opens the inventory with the interaction panel for <see cref="Interact.edit"/> beside it, in place of any companion screen.</summary>
    public static void openInteract()
    {
        if (CharacterUI.state) CharacterUI.close();
        if (BlueprintsUI.state) BlueprintsUI.close();
        if (CraftingUI.state) CraftingUI.close();
        if (SkillsUI.state) SkillsUI.close();
        AbstractOpen();
        interactWindow?.Invoke();
    }
}
