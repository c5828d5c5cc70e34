using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The inventory screen: the local player's grid as slot buttons, the details box of the selected
/// slot with Use and Drop, drag and drop between slots, and the tabs that switch the companion
/// screen beside the grid (character, the crafting side, skills). It is pushed: the inventory calls
/// <see cref="resize"/>, <see cref="updateItems"/> and <see cref="updateWeight"/> after a change, and
/// the screen then reads <see cref="Player.inventory"/>. One screen per process, all state static.
/// </summary>
public partial class InventoryUI
{
    /// <summary>The screens' template, placed inside the HUD just below the drag picture.</summary>
    public const string Template = "ui/InventoryUI";

    /// <summary>Seconds within which a second tap on a slot picks it up.</summary>
    public const float DoubleTap = 0.25f;

    public static PendrovaPanel? container;

    /// <summary>The inventory screen is open.</summary>
    public static bool state;

    /// <summary>The selected slot; <see cref="Point2.NONE"/> when none.</summary>
    public static Point2 selection = Point2.NONE;

    /// <summary>The slot being dragged; <see cref="Point2.NONE"/> when none.</summary>
    public static Point2 dragging = Point2.NONE;

    /// <summary>One slot button per grid cell, [x, y] like the grid.</summary>
    public static Button?[,] items = new Button?[0, 0];

    public static Transform? itemContainer;
    public static PendrovaPanel? box;
    public static Text? weight, pack;
    public static PendrovaPanel? panelBox;
    public static Image? itemIcon;
    public static Text? labelName, labelWeight, labelAmount, labelDescription;
    public static Button? useButton, dropButton;
    public static Button? characterButton, craftingButton, skillsButton;
    public static Image? iconCharacter, iconCrafting, iconSkills;

    /// <summary>The picture that follows the pointer while a slot is dragged.</summary>
    public static GameObject? drag;

    public static Text? dragAmount;

    /// <summary>The crafting panel's Craft button, whose caption the "all" key changes.</summary>
    public static Button? craftButton;

    public static bool pressedOnce;

    /// <summary>When the press of the previous tap on a slot happened, in seconds on the input's real clock.</summary>
    public static double lastTime;

    private static GameObject? slotTemplate;
    private static GameObject? screen;

    private static Inventory? Grid => Player.inventory is { } inventory && inventory && inventory.items is not null ? inventory : null;

    /// <summary>Built by the HUD: finds the screen's widgets and builds the companion screens; the grid comes with the first size.</summary>
    public InventoryUI()
    {
        state = false;
        selection = dragging = Point2.NONE;
        items = new Button?[0, 0];
        PlaceTemplate();

        container = Panel("Backpack_Panel");
        box = Panel("Inventory_Panel");
        weight = MenuControls.Find<Text>(box, "Weight_Text");
        pack = MenuControls.Find<Text>(box, "Slots_Text");
        panelBox = Panel("Panel_Box");
        itemIcon = MenuControls.Find<Image>(panelBox, "Item_Icon");
        labelName = MenuControls.Find<Text>(panelBox, "Label_Name");
        labelWeight = MenuControls.Find<Text>(panelBox, "Label_Weight");
        labelAmount = MenuControls.Find<Text>(panelBox, "Label_Amount");
        labelDescription = MenuControls.Find<Text>(panelBox, "Label_Description");
        if (labelDescription is not null) labelDescription.RichTextEnabled = false;
        useButton = MenuControls.Bind(panelBox, "Use_Button", null, usedUse);
        dropButton = MenuControls.Bind(panelBox, "Drop_Button", null, usedDrop);
        characterButton = MenuControls.Bind(box, "Character_Button", null, usedCharacter);
        iconCharacter = MenuControls.Find<Image>(box, "Icon_Character");
        iconCharacter.SetImage("Textures/Icons/character");
        craftingButton = MenuControls.Bind(box, "Crafting_Button", null, usedCrafting);
        iconCrafting = MenuControls.Find<Image>(box, "Icon_Crafting");
        iconCrafting.SetImage("Textures/Icons/craft");
        skillsButton = MenuControls.Bind(box, "Skills_Button", null, usedSkills);
        iconSkills = MenuControls.Find<Image>(box, "Icon_Skills");
        iconSkills.SetImage("Textures/Icons/skills");
        updateSelection();
        itemContainer = box?.FindObject("Item_Container")?.Transform;
        slotTemplate = box?.FindPrefab("Inventory_Slot");

        CharacterUI.Build();
        CraftingUI.Build();
        BlueprintsUI.Build();
        SkillsUI.Build();
        _ = new InteractUI();
        craftButton = CraftingUI.buttonCraft;

        dragAmount = GameUI.gamePanel?.FindObject("Drag_Amount")?.GetComponent<Text>();
        if (dragAmount is not null) dragAmount.Value = "x100";
        container?.GameObject.SetActive(false);
        state = false;
        selection = dragging = Point2.NONE;
        // A grid that arrived before the HUD stood is drawn now.
        if (Grid is { } grid) resize(grid.width, grid.height);
    }

    private static void PlaceTemplate()
    {
        if (screen is not null && screen) return;
        Transform? hud = GameUI.gamePanel?.Transform;
        GameObject? template = Resources.Load<GameObject>(Template);
        if (hud is null || template is null)
        {
            if (template is null) Log.Error("The inventory template '" + Template + "' is missing: the game runs without an inventory screen.");
            return;
        }
        screen = EngineObject.Instantiate(template, hud);
        screen.Name = "InventoryUI";
        // Over the HUD's widgets, under the picture that follows the pointer.
        if (drag is not null && drag && drag.Transform.Parent == hud) screen.Transform.SetSiblingIndex(drag.Transform.GetSiblingIndex());
    }

    private static PendrovaPanel? Panel(string name)
    {
        PendrovaPanel? panel = PendrovaManager.GetPanel(name);
        if (panel is null || !panel) return null;
        panel.ManualInitialization();
        return panel;
    }

    /// <summary>Forgets the screen's widgets when the HUD goes.</summary>
    public static void Forget()
    {
        container = box = panelBox = null;
        items = new Button?[0, 0];
        itemContainer = null;
        weight = pack = labelName = labelWeight = labelAmount = labelDescription = dragAmount = null;
        itemIcon = iconCharacter = iconCrafting = iconSkills = null;
        useButton = dropButton = characterButton = craftingButton = skillsButton = craftButton = null;
        slotTemplate = screen = null;
        state = false;
        selection = dragging = Point2.NONE;
        CraftingUI.Forget();
        BlueprintsUI.Forget();
        InteractUI.Forget();
        CharacterUI.Forget();
        SkillsUI.Forget();
    }

    /// <summary>"x" and the amount; a magazine shows its rounds (the amount less one).</summary>
    public static string CountText(int id, int amount) =>
        "x" + (ItemType.getType(id) == (int)EItemType.magazine ? amount - 1 : amount).ToString(CultureInfo.InvariantCulture);

    public static string ItemPicture(int id) => "Textures/Items/" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>A cell of the grid as it is now; one outside it (after the grid shrank) counts as none.</summary>
    public static bool IsCell(Point2 cell) => Grid is { } grid && grid.Inside(cell.x, cell.y);

    /// <summary>Rebuilds the slot buttons for a grid of that size, row by row; the first row is the hot bar.</summary>
    public static void resize(int width, int height)
    {
        if (itemContainer is null || !itemContainer) return;
        for (int i = itemContainer.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(itemContainer.GetChild(i).GameObject);
        items = new Button?[Math.Max(0, width), Math.Max(0, height)];
        if (slotTemplate is null) return;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            GameObject slot = EngineObject.Instantiate(slotTemplate, itemContainer);
            slot.SetActive(true);
            slot.Name = x.ToString(CultureInfo.InvariantCulture) + "," + y.ToString(CultureInfo.InvariantCulture);
            if (slot.Transform.Find("Hotkey_Text")?.GameObject is { } hotkey)
            {
                hotkey.GetComponent<Text>()!.Value = "[" + (x + 1).ToString(CultureInfo.InvariantCulture) + "]";
                hotkey.SetActive(y == 0);
            }
            Button? button = slot.GetComponent<Button>();
            items[x, y] = button;
            if (button is null) continue;
            int cx = x, cy = y;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => usedItem(cx, cy));
            InventorySlot source = slot.GetComponent<InventorySlot>() ?? slot.AddComponent<InventorySlot>();
            (source.x, source.y) = (cx, cy);
            InventoryDrop.On(slot, () => PutDown(cx, cy));
        }
        updateItems();
    }

    /// <summary>Redraws every slot; a slot being dragged looks empty, one the crafting panel uses shows its role.</summary>
    public static void updateItems()
    {
        if (Grid is not { } grid) return;
        for (int x = 0; x < grid.width && x < items.GetLength(0); x++)
        for (int y = 0; y < grid.height && y < items.GetLength(1); y++)
        {
            if (items[x, y] is not { } button || !button) continue;
            GameObject slot = button.GameObject;
            slot.SetActive(true);
            Image? picture = slot.Transform.Find("Item_Image")?.GameObject.GetComponent<Image>();
            Text? count = slot.Transform.Find("Amount_Text")?.GameObject.GetComponent<Text>();
            ClientItem cell = grid.getItem(x, y);
            var here = new Point2(x, y);
            if (cell.id == -1 || here == dragging)
            {
                if (count is not null) count.Value = "";
                picture.SetImage("");
            }
            else if (CraftingUI.isReferred(x, y))
            {
                picture.SetImage(CraftingUI.crafts[CraftingUI.Tool] == here ? "Textures/Icons/tool" : "Textures/Icons/supply");
                if (count is not null) count.Value = "";
            }
            else
            {
                if (count is not null) count.Value = CountText(cell.id, cell.amount);
                picture.SetImage(ItemPicture(cell.id));
            }
            if (here == selection) updateSelection();
        }
    }

    /// <summary>Redraws the details box of the selected slot, or hides it.</summary>
    public static void updateSelection()
    {
        if (Grid is not { } grid) return;
        ClientItem cell = grid.getItem(selection.x, selection.y);
        if (IsCell(selection) && cell.id != -1 && !CraftingUI.isReferred(selection.x, selection.y))
        {
            panelBox?.GameObject.SetActive(true);
            panelBox?.SetState(true);
            Say(labelName, ItemName.getName(cell.id));
            Say(labelWeight, ItemWeight.getText(ItemWeight.getWeight(cell.id)));
            Say(labelAmount, CountText(cell.id, cell.amount));
            Say(labelDescription, ItemDescription.getDescription(cell.id, cell.state));
            string use = !ItemEquipable.getEquipable(cell.id) ? "" : selection == Equipment.equipped ? Texts.Loc("DEQUIP") : Texts.Loc("EQUIP");
            if (useButton is not null && useButton) MenuControls.SetCaption(useButton.GameObject, use);
            if (dropButton is not null && dropButton) MenuControls.SetCaption(dropButton.GameObject, Texts.Loc("DROP"));
            itemIcon.SetImage(ItemPicture(cell.id));
            return;
        }
        selection = Point2.NONE;
        panelBox?.SetState(false);
        Say(labelName, "");
        Say(labelWeight, "");
        Say(labelAmount, "");
        Say(labelDescription, "");
        if (useButton is not null && useButton) MenuControls.SetCaption(useButton.GameObject, "");
        if (dropButton is not null && dropButton) MenuControls.SetCaption(dropButton.GameObject, "");
        itemIcon.SetImage("");
    }

    private static void Say(Text? label, string text)
    {
        if (label is not null && label) label.Value = text;
    }

    /// <summary>The carried weight over the capacity and the worn backpack's name.</summary>
    public static void updateWeight()
    {
        if (Player.inventory is not { } inventory || !inventory) return;
        Say(weight, ItemWeight.getText(inventory.weight) + "/" + ItemWeight.getText(inventory.capacity));
        int backpack = Player.clothes is { } worn && worn ? worn.backpack : -1;
        Say(pack, backpack == -1 ? "---" : ItemName.getName(backpack));
    }

    /// <summary>Opens the screen with the character screen beside the grid.</summary>
    public static void open()
    {
        AbstractOpen();
        CharacterUI.open();
    }

    public static void AbstractOpen()
    {
        state = true;
        container?.GameObject.SetActive(true);
        container?.Show();
        updateWeight();
        updateItems();
    }

    /// <summary>Closes the screen and every companion screen; the selection and any drag are forgotten (nothing is sent).</summary>
    public static void close()
    {
        state = false;
        container?.Hide();
        if (CharacterUI.state) CharacterUI.close();
        if (BlueprintsUI.state) BlueprintsUI.close();
        if (CraftingUI.state) CraftingUI.close();
        if (SkillsUI.state) SkillsUI.close();
        if (InteractUI.state) InteractUI.close();
        selection = dragging = Point2.NONE;
        drag?.SetActive(false);
        updateSelection();
        updateItems();
    }

    private static bool AllKey => InputBroker.GetKey(InputSettings.otherKey);

    /// <summary>
    /// A tap on a slot: select, a quick second tap picks it up, the next tap puts it down; with the "all"
    /// key a quick action. Taps are timed by when their presses happened (the input's clock), so a
    /// double tap is one however slowly the frames come.
    /// </summary>
    public static void usedItem(int x, int y)
    {
        if (Grid is not { } grid || !grid.Inside(x, y)) return;
        double now = items.GetLength(0) > x && items.GetLength(1) > y && items[x, y] is { } button && button
            ? button.ClickPressTime
            : Time.RealtimeSinceStartupAsDouble;
        if (now - lastTime > DoubleTap) pressedOnce = false;
        lastTime = now;
        var here = new Point2(x, y);
        ClientItem cell = grid.getItem(x, y);

        if (CraftingUI.isReferred(x, y))
        {
            CraftingUI.Release(here);
            updateItems();
            CraftingUI.updateItems();
        }
        else if (dragging != Point2.NONE)
        {
            PutDown(x, y);
        }
        else if (!(AllKey && cell.amount > 0))
        {
            if (pressedOnce && StartDrag(x, y))
            {
                pressedOnce = true;
                return;
            }
            selection = selection == here ? Point2.NONE : here;
        }
        else
        {
            QuickAction(grid, here, cell);
        }
        updateSelection();
        pressedOnce = true;
    }

    /// <summary>Picks a filled slot up (the second tap, or the pointer dragging it): it looks empty, its picture follows the pointer.</summary>
    public static bool StartDrag(int x, int y)
    {
        if (Grid is not { } grid || !grid.Inside(x, y) || CraftingUI.isReferred(x, y)) return false;
        ClientItem cell = grid.getItem(x, y);
        if (cell.id == -1) return false;
        pressedOnce = false;
        selection = Point2.NONE;
        dragging = new Point2(x, y);
        if (drag is not null && drag)
        {
            drag.SetActive(true);
            drag.GetComponent<Image>().SetImage(ItemPicture(cell.id));
            drag.SetActive(true);
        }
        if (dragAmount is not null && dragAmount) dragAmount.Value = CountText(cell.id, cell.amount);
        updateItems();
        updateSelection();
        return true;
    }

    /// <summary>
    /// Puts the dragged slot down on (x, y): the host swaps or merges the two (a stack onto an empty
    /// slot is halved while the "all" key is held); the held item keeps pointing at its item.
    /// </summary>
    public static void PutDown(int x, int y)
    {
        if (Grid is not { } grid || dragging == Point2.NONE) return;
        Point2 from = dragging, here = new(x, y);
        dragging = Point2.NONE;
        drag?.SetActive(false);
        if (!IsCell(from) || !grid.Inside(x, y))
        {
            // The grid shrank under the drag: there is nothing to move any more.
            updateItems();
            return;
        }
        if (Equipment.equipped == from) Equipment.equipped = here;
        else if (Equipment.equipped == here) Equipment.equipped = from;
        grid.sendDrag(from.x, from.y, x, y, !AllKey);
    }

    /// <summary>Lets go of a drag that nothing took: the item stays in its slot and nothing is sent.</summary>
    public static void CancelDrag()
    {
        if (dragging == Point2.NONE) return;
        dragging = Point2.NONE;
        drag?.SetActive(false);
        updateItems();
        updateSelection();
    }

    private static void QuickAction(Inventory grid, Point2 here, ClientItem cell)
    {
        if (CraftingUI.state)
        {
            if (Equipment.equipped == here) Equipment.dequip();
            CraftingUI.QuickFill(here, cell.id);
            updateItems();
            CraftingUI.updateItems();
            return;
        }
        int type = ItemType.getType(cell.id);
        if (CharacterUI.state && type is (int)EItemType.hat or (int)EItemType.backpack or (int)EItemType.vest or (int)EItemType.shirt or (int)EItemType.pants)
        {
            if (Equipment.equipped == here) Equipment.dequip();
            // The host's clothing takes the piece out of the grid itself when it accepts it.
            Clothes? worn = Player.clothes;
            if (worn is null || !worn) return;
            switch (type)
            {
                case (int)EItemType.hat: worn.changeHat(cell.id); break;
                case (int)EItemType.backpack: worn.changeBackpack(cell.id); break;
                case (int)EItemType.vest: worn.changeVest(cell.id); break;
                case (int)EItemType.shirt: worn.changeShirt(cell.id); break;
                default: worn.changePants(cell.id); break;
            }
            return;
        }
        if (ItemEquipable.getEquipable(cell.id))
        {
            Equipment.equip(here.x, here.y);
            close();
        }
    }

    /// <summary>Takes the selected item in hand.</summary>
    public static void usedUse()
    {
        if (Grid is not { } grid || !IsCell(selection)) return;
        ClientItem cell = grid.getItem(selection.x, selection.y);
        if (!ItemEquipable.getEquipable(cell.id) || cell.amount <= 0) return;
        Equipment.equip(selection.x, selection.y);
        close();
        updateSelection();
    }

    /// <summary>Drops the selected item (all of a stack with the "all" key).</summary>
    public static void usedDrop()
    {
        if (Grid is not { } grid || !IsCell(selection)) return;
        if (grid.getItem(selection.x, selection.y).amount <= 0) return;
        if (Equipment.equipped == selection) Equipment.dequip();
        SpawnItems.dropItem(selection.x, selection.y, AllKey);
        updateSelection();
    }

    /// <summary>The character tab: toggles the character screen.</summary>
    public static void usedCharacter()
    {
        if (CharacterUI.state)
        {
            CharacterUI.close();
            return;
        }
        CloseCompanions(character: false);
        CharacterUI.open();
    }

    /// <summary>
    /// The crafting tab: opens the recipe list; pressed again while the list is open it switches to
    /// crafting from chosen slots; pressed while that is open it closes the crafting side.
    /// </summary>
    public static void usedCrafting()
    {
        if (CraftingUI.state)
        {
            CraftingUI.close();
            if (BlueprintsUI.state) BlueprintsUI.close();
            return;
        }
        if (BlueprintsUI.state)
        {
            BlueprintsUI.close();
            CraftingUI.open();
            return;
        }
        CloseCompanions(character: true, blueprints: false, crafting: false);
        BlueprintsUI.open();
    }

    /// <summary>The skills tab: toggles the skills screen.</summary>
    public static void usedSkills()
    {
        if (SkillsUI.state)
        {
            SkillsUI.close();
            return;
        }
        CloseCompanions(skills: false);
        SkillsUI.open();
    }

    private static void CloseCompanions(bool character = true, bool blueprints = true, bool crafting = true, bool skills = true)
    {
        if (character && CharacterUI.state) CharacterUI.close();
        if (blueprints && BlueprintsUI.state) BlueprintsUI.close();
        if (crafting && CraftingUI.state) CraftingUI.close();
        if (skills && SkillsUI.state) SkillsUI.close();
        GameUI.EndInteraction();
    }

    /// <summary>Redraws the grid (a slider of the screen may be bound to it).</summary>
    public static void usedSlider() => updateItems();

    /// <summary>The drop and craft captions, for the "all" key going down and up.</summary>
    public static void SetAllLabels(string drop, string craft)
    {
        if (dropButton is not null && dropButton && IsCell(selection)) MenuControls.SetCaption(dropButton.GameObject, drop);
        if (craftButton is not null && craftButton) MenuControls.SetCaption(craftButton.GameObject, craft);
    }
}
