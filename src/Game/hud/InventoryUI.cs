using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The inventory screen as the HUD sees it: whether it is open, the slot being dragged with the picture
/// that follows the pointer, and the drop and craft buttons whose labels the "all" key changes. The
/// screen's grid and panels come with the inventory itself.
/// </summary>
public partial class InventoryUI
{
    /// <summary>The inventory screen is open.</summary>
    public static bool state;

    /// <summary>The slot being dragged; <see cref="Point2.NONE"/> when none.</summary>
    public static Point2 dragging = Point2.NONE;

    /// <summary>The picture that follows the pointer while a slot is dragged.</summary>
    public static GameObject? drag;

    /// <summary>The inventory's drop and craft buttons, when the screen has them.</summary>
    public static Button? dropButton, craftButton;

    /// <summary>Built by the HUD: the inventory starts closed with nothing dragged.</summary>
    public InventoryUI()
    {
        state = false;
        dragging = Point2.NONE;
    }

    public static void open() => state = true;

    public static void close()
    {
        state = false;
        dragging = Point2.NONE;
        drag?.SetActive(false);
    }

    /// <summary>The drop and craft captions, for the "all" key going down and up.</summary>
    public static void SetAllLabels(string drop, string craft)
    {
        if (dropButton is not null && dropButton) MenuControls.SetCaption(dropButton.GameObject, drop);
        if (craftButton is not null && craftButton) MenuControls.SetCaption(craftButton.GameObject, craft);
    }
}
