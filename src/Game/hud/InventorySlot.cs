using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// A grid slot as a drag source: pressed on an item and moved, the pointer picks the item up as the
/// double tap does, the drag picture follows it, and the widget it is let go over puts it down
/// (<see cref="InventoryDrop"/>). Let go where nothing takes it, the item stays where it was.
/// </summary>
public sealed class InventorySlot : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int x, y;

    // This gesture picked the item up (a drag begun while an item was already carried picks nothing up).
    private bool started;

    public void OnBeginDrag(PointerEventData eventData)
    {
        started = eventData.Button == PointerButton.Left && InventoryUI.dragging == Point2.NONE && InventoryUI.StartDrag(x, y);
    }

    // The HUD moves the drag picture with the pointer every frame.
    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!started) return;
        started = false;
        if (InventoryUI.dragging == new Point2(x, y)) InventoryUI.CancelDrag();
    }
}
