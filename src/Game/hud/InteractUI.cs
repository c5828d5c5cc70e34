using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The panel beside the inventory grid while the local player uses a placed crate or note: the
/// crate's two rows of slots, filled by dragging inventory slots onto them and emptied by tapping
/// them, or the note's text with Write and Cancel. It never changes contents itself: every move is a
/// request to the host, and the slots change when the crate hears the host's answer. Built once by
/// the inventory screen; all state static.
/// </summary>
public class InteractUI
{
    public const int Rows = 2;
    public const int Columns = 3;

    /// <summary>The panel is open.</summary>
    public static bool state;

    public static PendrovaPanel? box;
    public static InputField? noteDoc;
    public static Button? noteWrite, noteCancel;
    public static Image? writeIcon, cancelIcon;
    public static Transform? crateContainer;
    public static Button?[,] crateButtons = new Button?[Rows, Columns];
    public static ClientItem[,] crateItems = EmptyItems();
    public static Button? crateCancel;

    /// <summary>The item id of the crate shown last (its kind's capacity sets the columns shown).</summary>
    public static int crateId = -1;

    private static bool AllKey => InputBroker.GetKey(InputSettings.otherKey);

    public InteractUI()
    {
        state = false;
        crateButtons = new Button?[Rows, Columns];
        crateItems = EmptyItems();
        box = PendrovaManager.GetPanel("Interact_Panel");
        box?.ManualInitialization();
        noteDoc = MenuControls.Find<InputField>(box, "Note_Input");
        if (noteDoc is not null) noteDoc.CharacterLimit = InteractionInterface.MaxNoteLength;
        noteCancel = MenuControls.Bind(box, "Cancel_Note_Button", "Cancel", usedCancel);
        MenuControls.SetSecondImage(noteCancel, "Textures/Icons/back");
        noteWrite = MenuControls.Bind(box, "Write_Note_Button", "Write", usedWrite);
        MenuControls.SetSecondImage(noteWrite, "Textures/Icons/write");
        crateCancel = MenuControls.Bind(box, "Cancel_Crate_Button", "Cancel", usedCancel);
        MenuControls.SetSecondImage(crateCancel, "Textures/Icons/back");
        crateContainer = box?.FindObject("Crate_Container")?.Transform;
        GameObject? template = box?.FindPrefab("Crate_Slot");
        if (crateContainer is not null && template is not null)
        {
            for (int row = 0; row < Rows; row++)
            for (int column = 0; column < Columns; column++)
            {
                GameObject slot = EngineObject.Instantiate(template, crateContainer);
                slot.Name = "Crate_Slot_" + row + "_" + column;
                slot.SetActive(true);
                Button? button = slot.GetComponent<Button>();
                crateButtons[row, column] = button;
                if (button is null) continue;
                int r = row, c = column;
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => usedCrate(r, c));
                InventoryDrop.On(slot, () => usedCrate(r, c));
            }
        }
        InventoryUI.interactWindow = open;
        box?.GameObject.SetActive(false);
    }

    /// <summary>Forgets the widgets when the HUD goes.</summary>
    public static void Forget()
    {
        state = false;
        box = null;
        noteDoc = null;
        noteWrite = noteCancel = crateCancel = null;
        writeIcon = cancelIcon = null;
        crateContainer = null;
        crateButtons = new Button?[Rows, Columns];
        crateItems = EmptyItems();
        crateId = -1;
    }

    private static ClientItem[,] EmptyItems()
    {
        var items = new ClientItem[Rows, Columns];
        for (int r = 0; r < Rows; r++)
        for (int c = 0; c < Columns; c++)
            items[r, c] = new ClientItem();
        return items;
    }

    /// <summary>Shows a crate: its slots up to its kind's capacity in each row, with what they hold.</summary>
    public static void crate(int itemId, ClientItem[,] items)
    {
        crateId = itemId;
        noteDoc?.GameObject.SetActive(false);
        noteWrite?.GameObject.SetActive(false);
        noteCancel?.GameObject.SetActive(false);
        crateItems = items;
        crateCancel?.GameObject.SetActive(true);
        SetTitle("Storage");
        int capacity = BarricadeStats.getCapacity(itemId);
        for (int r = 0; r < Rows; r++)
        for (int c = 0; c < Columns; c++)
        {
            if (crateButtons[r, c] is not { } button || !button) continue;
            GameObject slot = button.GameObject;
            bool shown = c < capacity;
            slot.SetActive(shown);
            if (!shown) continue;
            ClientItem item = Item(r, c);
            Image? picture = slot.Transform.Find("Item_Image")?.GameObject.GetComponent<Image>();
            Text? count = slot.Transform.Find("Amount_Text")?.GameObject.GetComponent<Text>();
            if (item.id == -1)
            {
                picture.SetImage("");
                if (count is not null) count.Value = "";
            }
            else
            {
                picture.SetImage(InventoryUI.ItemPicture(item.id));
                if (count is not null) count.Value = InventoryUI.CountText(item.id, item.amount);
            }
        }
    }

    /// <summary>Shows a note's text for editing; the crate's slots are hidden.</summary>
    public static void note(string text)
    {
        if (noteDoc is not null)
        {
            noteDoc.GameObject.SetActive(true);
            noteDoc.Text = text ?? "";
        }
        noteWrite?.GameObject.SetActive(true);
        noteCancel?.GameObject.SetActive(true);
        crateCancel?.GameObject.SetActive(false);
        SetTitle("Note");
        foreach (Button? button in crateButtons)
        {
            if (button is not null && button) button.GameObject.SetActive(false);
        }
    }

    private static void SetTitle(string title) => MenuControls.SetText(box?.GameObject, "Interact_Title", title);

    private static ClientItem Item(int r, int c) =>
        r < crateItems.GetLength(0) && c < crateItems.GetLength(1) ? crateItems[r, c] : new ClientItem();

    public static void open()
    {
        state = true;
        box?.GameObject.SetActive(true);
        box?.Show();
        MenuControls.SetText(box?.GameObject, "Crate_Hint", CrateHint(InputSettings.otherKey));
    }

    /// <summary>The crate's help line for the "all" key bound now.</summary>
    public static string CrateHint(KeyCode all) =>
        "Drag an inventory slot onto a crate slot to put it in; tap a crate slot to take one out. Hold " + KeyNames.Of(all) + " to move the whole stack.";

    public static void close()
    {
        state = false;
        box?.Hide();
    }

    /// <summary>Ends the interaction: nothing is used any more and the inventory closes.</summary>
    public static void usedCancel()
    {
        Interact.edit = null;
        GameUI.EndInteraction();
        InventoryUI.close();
    }

    /// <summary>Stores the edited text through the host, then ends the interaction.</summary>
    public static void usedWrite()
    {
        if (Interact.edit is { } used && used && used.GetComponent<Note>() is { } placed && placed) placed.write(noteDoc?.Text ?? "");
        usedCancel();
    }

    /// <summary>A tap on a crate slot: puts the dragged inventory slot in, or takes the slot's item out.</summary>
    public static void usedCrate(int r, int c)
    {
        if (Interact.edit is not { } used || !used || used.GetComponent<LockedCrate>() is not { } crate || !crate) return;
        System.Numerics.Vector3 position = crate.Placed.Position;
        ClientItem slot = Item(r, c);
        bool all = AllKey;
        if (InventoryUI.dragging != Point2.NONE)
        {
            Point2 from = InventoryUI.dragging;
            ClientItem dragged = Player.inventory is { } grid && grid ? grid.getItem(from.x, from.y) : new ClientItem();
            if (dragged.id == -1) return;
            if (Equipment.equipped == from) Equipment.dequip();
            bool stackable = ItemStackable.getStackable(dragged.id);
            if (slot.id != -1 && (!stackable || slot.id != dragged.id)) return;
            if (all || !stackable || dragged.amount <= 1)
            {
                InventoryUI.dragging = Point2.NONE;
                InventoryUI.drag?.SetActive(false);
                InventoryUI.updateItems();
            }
            InteractionInterface.sendLockedCrateAdd(position, from.x, from.y, r, c, all);
            return;
        }
        if (slot.id != -1) InteractionInterface.sendLockedCrateRemove(position, r, c, all);
    }
}
