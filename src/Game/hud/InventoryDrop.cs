using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// Takes an inventory slot dragged with the pointer and let go over this widget: it runs the same
/// action as the tap that would put the dragged item down here (a grid slot, a crafting entry, a
/// crate slot, the character preview).
/// </summary>
public sealed class InventoryDrop : Behaviour, IDropHandler
{
    /// <summary>What a tap here does while an item is dragged.</summary>
    public Action? dropped;

    public void OnDrop(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || InventoryUI.dragging == Point2.NONE) return;
        dropped?.Invoke();
    }

    /// <summary>Makes the widget take drops with that action.</summary>
    public static void On(GameObject? target, Action action)
    {
        if (target is null || !target) return;
        InventoryDrop drop = target.GetComponent<InventoryDrop>() ?? target.AddComponent<InventoryDrop>();
        drop.dropped = action;
    }
}
