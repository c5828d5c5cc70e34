using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The crafting panel beside the grid: two ingredient entries and a tool entry that point at grid
/// cells, a result that previews what they make (a recipe of <see cref="Blueprints.prints"/>, or two
/// magazines merged), normal or fire mode, Craft and Revert. It never moves items: the host decides.
/// </summary>
public static class CraftingUI
{
    public const int First = 0;
    public const int Second = 1;
    public const int Tool = 2;
    public const int Result = 3;

    public static bool state;
    public static PendrovaPanel? box;

    /// <summary>The entry buttons: first ingredient, second ingredient, tool, result.</summary>
    public static readonly Button?[] items = new Button?[4];

    public static Button? buttonCraft, buttonRevert, noneButton, fireButton;
    public static Image? iconCraft, iconRevert, noneIcon, fireIcon;

    /// <summary>The cells the entries point at (<see cref="Point2.NONE"/> for none); the result's entry takes part in no rule.</summary>
    public static readonly Point2[] crafts = [Point2.NONE, Point2.NONE, Point2.NONE, Point2.NONE];

    /// <summary>The entries make something.</summary>
    public static bool available;

    /// <summary>A lit campfire was near when the panel opened.</summary>
    public static bool fire;

    /// <summary>0 by hand, 1 cooking at a fire; kept between openings.</summary>
    public static int mode;

    private static readonly string[] EntryNames = ["Craft_Button_0", "Craft_Button_1", "Craft_Button_2", "Craft_Button_3"];

    /// <summary>The help line under the entries; it names the bound "all" key.</summary>
    public static Text? hint;

    /// <summary>The help line for the "all" key bound now.</summary>
    public static string HintText(KeyCode all) =>
        "Drag a slot onto an entry, or tap it twice and then the entry. Hold " + KeyNames.Of(all) + " and tap a slot to fill the next entry.";

    /// <summary>Built once by the inventory screen.</summary>
    public static void Build()
    {
        box = PendrovaManager.GetPanel("Crafting_Panel");
        box?.ManualInitialization();
        ResetEntries();
        for (int i = 0; i < items.Length; i++)
        {
            int entry = i;
            items[i] = MenuControls.Bind(box, EntryNames[i], null, () => usedItem(entry));
            InventoryDrop.On(items[i]?.GameObject, () => usedItem(entry));
        }
        buttonCraft = MenuControls.Bind(box, "Craft_Button", Texts.Loc("CRAFT"), usedCraft);
        iconCraft = SecondImage(buttonCraft, "Textures/Icons/go");
        buttonRevert = MenuControls.Bind(box, "Revert_Button", Texts.Loc("REVERT"), usedRevert);
        iconRevert = SecondImage(buttonRevert, "Textures/Icons/back");
        noneButton = MenuControls.Bind(box, "None_Button", null, usedNone);
        noneIcon = SecondImage(noneButton, "Textures/Icons/craft");
        fireButton = MenuControls.Bind(box, "Fire_Button", null, usedFire);
        fireIcon = SecondImage(fireButton, "Textures/Icons/fire");
        hint = MenuControls.Find<Text>(box, "Hint_Text");
        updateItems();
        box?.GameObject.SetActive(false);
        state = false;
        available = false;
    }

    private static Image? SecondImage(Button? button, string icon)
    {
        if (button is null) return null;
        Image[] images = button.GameObject.GetComponentsInChildren<Image>(true);
        if (images.Length < 2) return null;
        images[1].SetImage(icon);
        return images[1];
    }

    public static void Forget()
    {
        box = null;
        Array.Clear(items);
        buttonCraft = buttonRevert = noneButton = fireButton = null;
        iconCraft = iconRevert = noneIcon = fireIcon = null;
        hint = null;
        state = false;
        ResetEntries();
    }

    private static void ResetEntries()
    {
        for (int i = 0; i < crafts.Length; i++) crafts[i] = Point2.NONE;
    }

    public static void open()
    {
        state = true;
        box?.GameObject.SetActive(true);
        box?.Show();
        fire = Player.model is { } avatar && avatar && Cooking.fire(avatar.Transform.Position);
        fireButton?.GameObject.SetActive(fire);
        if (!fire) mode = Inventory.ModeNormal;
        // The keys may have been bound anew since the last opening.
        if (hint is not null && hint) hint.Value = HintText(InputSettings.otherKey);
        updateItems();
    }

    public static void close()
    {
        state = false;
        box?.Hide();
        ResetEntries();
        updateItems();
        InventoryUI.updateItems();
    }

    /// <summary>Whether an entry points at the cell.</summary>
    public static bool isReferred(int x, int y)
    {
        var cell = new Point2(x, y);
        for (int i = 0; i < crafts.Length; i++)
        {
            if (crafts[i] == cell) return true;
        }
        return false;
    }

    /// <summary>Lets go of every entry that points at the cell.</summary>
    public static void Release(Point2 cell)
    {
        for (int i = 0; i < crafts.Length; i++)
        {
            if (crafts[i] == cell) crafts[i] = Point2.NONE;
        }
    }

    /// <summary>The item an entry points at; an empty item for no entry, or a cell the grid no longer has.</summary>
    private static ClientItem EntryItem(int entry)
    {
        Point2 cell = crafts[entry];
        return Player.inventory is { } inventory && inventory ? inventory.getItem(cell.x, cell.y) : new ClientItem();
    }

    /// <summary>Redraws the entries and works out the result.</summary>
    public static void updateItems()
    {
        for (int i = First; i <= Tool; i++)
        {
            if (EntryItem(i).id == -1) crafts[i] = Point2.NONE;
        }
        for (int i = First; i <= Tool; i++)
        {
            ClientItem item = EntryItem(i);
            if (crafts[i] == Point2.NONE)
                Draw(i, i == Tool ? mode == Inventory.ModeFire ? "Textures/Icons/fire" : "Textures/Icons/tool" : "Textures/Icons/supply", "");
            else
                Draw(i, InventoryUI.ItemPicture(item.id), InventoryUI.CountText(item.id, item.amount));
        }
        if (buttonCraft is not null && buttonCraft) MenuControls.SetCaption(buttonCraft.GameObject, Texts.Loc("CRAFT"));
        available = false;

        ClientItem first = EntryItem(First);
        ClientItem second = EntryItem(Second);
        ClientItem tool = EntryItem(Tool);
        if (mode == Inventory.ModeNormal && first.id != -1 && second.id != -1 && IsMagazine(first.id) && IsMagazine(second.id)
            && first.amount > 1 && second.amount > 1 && CaliberCompatible(first.id, second.id))
        {
            Draw(Result, InventoryUI.ItemPicture(second.id), "x" + ((long)first.amount + second.amount - 2).ToString(CultureInfo.InvariantCulture));
            available = true;
            return;
        }
        if (Match(first, second, tool) is { } print)
        {
            int shown = ItemStackable.getStackable(print.idReward) ? print.amountReward
                : ItemAmount.getAmount(print.idReward) - (IsMagazine(print.idReward) ? 1 : 0);
            Draw(Result, InventoryUI.ItemPicture(print.idReward), "x" + shown.ToString(CultureInfo.InvariantCulture));
            available = true;
            return;
        }
        Draw(Result, "Textures/Icons/result", "");
    }

    /// <summary>The first recipe the entries make in this mode, or none.</summary>
    public static Blueprint? Match(ClientItem first, ClientItem second, ClientItem tool)
    {
        if (Player.skills is not { } skills || !skills) return null;
        foreach (Blueprint print in Blueprints.prints)
        {
            if (print is null || print.fire != (mode == Inventory.ModeFire)) continue;
            if (print.knowledge != 0f && skills.crafting < print.knowledge) continue;
            bool direct = Needs(print.id_0, print.amount_0, first) && Needs(print.id_1, print.amount_1, second);
            bool swapped = Needs(print.id_0, print.amount_0, second) && Needs(print.id_1, print.amount_1, first);
            if (!direct && !swapped) continue;
            if (print.idTool == -1 ? tool.id != -1 : tool.id != print.idTool) continue;
            return print;
        }
        return null;
    }

    private static bool Needs(int id, int amount, ClientItem entry) => id == -1 ? entry.id == -1 : entry.id == id && entry.amount >= amount;

    private static bool IsRecipeTool(int id)
    {
        foreach (Blueprint print in Blueprints.prints)
        {
            if (print is not null && print.idTool == id) return true;
        }
        return false;
    }

    private static bool IsMagazine(int id) => ItemType.getType(id) == (int)EItemType.magazine;

    private static bool CaliberCompatible(int a, int b)
    {
        try
        {
            return AmmoStats.getCaliberCompatible(a, b);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void Draw(int entry, string picture, string count)
    {
        if (items[entry] is not { } button || !button) return;
        Image[] images = button.GameObject.GetComponentsInChildren<Image>(true);
        // The entry's own background is its first picture; the item's is the next one.
        if (images.Length > 1) images[1].SetImage(picture);
        if (button.GameObject.GetComponentInChildren<Text>(true) is { } label) label.Value = count;
    }

    /// <summary>
    /// A tap on an entry: without a drag it lets go of its cell; with one it takes the dragged cell. The
    /// tool entry in fire mode and the result take no drop: the drag goes on.
    /// </summary>
    public static void usedItem(int entry)
    {
        if (InventoryUI.dragging == Point2.NONE)
        {
            crafts[entry] = Point2.NONE;
        }
        else if (entry != Result && !(entry == Tool && mode == Inventory.ModeFire))
        {
            Point2 dragged = InventoryUI.dragging;
            if (InventoryUI.IsCell(dragged))
            {
                if (Equipment.equipped == dragged) Equipment.dequip();
                Release(dragged);
                crafts[entry] = dragged;
            }
            InventoryUI.dragging = Point2.NONE;
            InventoryUI.drag?.SetActive(false);
        }
        updateItems();
        InventoryUI.updateItems();
    }

    /// <summary>The quick action from the grid: an item for the hands goes to the tool entry, anything else to the first free ingredient entry.</summary>
    /// <summary>
    /// The quick action's entry for a cell: what is held as a tool goes to the tool entry; what is held
    /// only to be eaten, drunk or put on a wound (unless a recipe uses it as its tool), and anything at a
    /// fire, which takes no tool, goes to the first free ingredient entry.
    /// </summary>
    public static void QuickFill(Point2 cell, int id)
    {
        bool consumed = ItemType.getType(id) is (int)EItemType.food or (int)EItemType.water or (int)EItemType.medic;
        if (mode != Inventory.ModeFire && ItemEquipable.getEquipable(id) && (!consumed || IsRecipeTool(id)))
        {
            if (crafts[Tool] == Point2.NONE) crafts[Tool] = cell;
        }
        else if (crafts[First] == Point2.NONE) crafts[First] = cell;
        else if (crafts[Second] == Point2.NONE) crafts[Second] = cell;
    }

    /// <summary>Asks the host to craft what the entries show ("all" with the modifier key); nothing to make shows a notice.</summary>
    public static void usedCraft()
    {
        if (!available)
        {
            GameUI.openError(Texts.Loc("ERROR_BLUEPRINT"), "Textures/Icons/error");
            return;
        }
        Point2 first = crafts[First], second = crafts[Second], tool = crafts[Tool];
        Player.inventory?.sendCraft(first.x, first.y, second.x, second.y, tool.x, tool.y, mode, InputBroker.GetKey(InputSettings.otherKey));
    }

    public static void usedRevert()
    {
        ResetEntries();
        InventoryUI.updateItems();
        updateItems();
    }

    public static void usedNone()
    {
        mode = Inventory.ModeNormal;
        updateItems();
    }

    public static void usedFire()
    {
        mode = Inventory.ModeFire;
        crafts[Tool] = Point2.NONE;
        updateItems();
    }
}
