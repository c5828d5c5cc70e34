/*
 * Walks through the inventory grid, the recipe list and the crafting panel in one run over the
 * offline Valley and checks each by its state and its picture. Tour fills the player's grid
 * through Pack, then switches screens step by step, noting values in Seen and setting Shot for a
 * picture. After the run the test compares Seen with expected texts and counts coloured pixels
 * inside the widgets' rectangles. The steps address items by grid cell, so they depend on the
 * order in which Pack adds them.
 */
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>The inventory screens over the Valley played offline, one picture each in one run: the grid with items and a selection, the recipe list and the crafting panel.</summary>
public sealed class InventoryWindowTests : IDisposable
{
    private readonly ValleyGame game = new();

    private const int Rifle = 7009, Magazine = 10006, Chocolate = 14021, Water = 15002, Bandage = 13001, Planks = 18005, Nails = 18002, Hammer = 8017, Sticks = 18004;

    /// <summary>The local player with a 5 x 4 backpack's grid holding a rifle, magazines, food, water, bandages and building materials.</summary>
    private static void Pack()
    {
        ValleyGame.LoadItems();
        Inventory grid = Player.inventory!;
        Player.clothes!.backpack = 2005;
        // The grid takes its size and capacity from the backpack just put on, and has to have them
        // before items are added.
        grid.resize(BagSize.getWidth(2005), BagSize.getHeight(2005), BagSize.getCapacity(2005));
        grid.tryAddItem(Rifle, 1, "24_10006_-1_-1_9008_1_y_");
        // Stored amounts of magazines are one above what is shown: 21 here is expected to read
        // "x20" in the grid.
        grid.tryAddItem(Magazine, 21, "");
        grid.tryAddItem(Magazine, 11, "");
        grid.tryAddItem(Chocolate, 3, "");
        grid.tryAddItem(Water, 1, ItemState.getState(Water));
        grid.tryAddItem(Bandage, 5, "");
        grid.tryAddItem(Planks, 12, "");
        grid.tryAddItem(Nails, 6, "");
        grid.tryAddItem(Hammer, 1, "");
        grid.tryAddItem(Sticks, 4, "");
        InventoryUI.open();
    }

    public void Dispose()
    {
        // The inventory's state is static, so it is closed while the game still stands.
        InventoryUI.close();
        game.Dispose();
    }

    private static Rect ScreenRect(GameObject go) => RectTransformUtility.ScreenRect((RectTransform)go.Transform, null);

    /// <summary>Pixels of the house accent blue inside the widget.</summary>
    private static int Accent(Texture2D shot, GameObject go)
    {
        Rect r = ScreenRect(go);
        int count = 0;
        // The rectangle is clamped to the picture, so a widget partly outside is counted by its
        // visible part and one wholly outside gives 0.
        for (int y = Math.Max(0, (int)r.YMin); y < Math.Min(shot.Height, (int)r.YMax); y++)
        for (int x = Math.Max(0, (int)r.XMin); x < Math.Min(shot.Width, (int)r.XMax); x++)
        {
            Color32 c = shot.GetPixel(x, y);
            // Each channel may be off by up to 39: red 13 to 91, green 81 to 159, blue 207 and up.
            if (Math.Abs(c.R - 0x34) < 40 && Math.Abs(c.G - 0x78) < 40 && Math.Abs(c.B - 0xF6) < 40) count++;
        }
        return count;
    }

    /// <summary>What the run saw at each picture, read once the window has closed.</summary>
    private sealed class Seen
    {
        /// <summary>
        /// Values are copied during the run because the later steps change the screens they come
        /// from.
        /// </summary>
        public bool inventory, blueprints, crafting, available, topCraftable;
        public string name = "", magazine = "", weight = "", result = "";
        public int rows;
    }

    /// <summary>Once the HUD stands, moves from the grid to the recipe list to the crafting panel, a picture each a second after it opened.</summary>
    private sealed class Tour : Behaviour, IPictureTaker
    {
        public Seen seen = new();
        public string? Shot { get; set; }
        private TourSteps? steps;

        protected override void Update() => (steps ??= Steps()).Update();

        private TourSteps Steps() => new TourSteps()
            .Then(0, () =>
            {
                Pack();
                // Selects the rifle in the first cell, which fills the details box read in the
                // next step.
                InventoryUI.usedItem(0, 0);
            })
            .Then(1, () =>
            {
                seen.inventory = InventoryUI.state;
                seen.name = InventoryUI.labelName!.Value;
                // Cell (1, 0) holds the first magazine, the one stored as 21.
                seen.magazine = InventoryUI.items[1, 0]!.Transform.Find("Amount_Text")!.GameObject.GetComponent<Text>()!.Value;
                seen.weight = InventoryUI.weight!.Value;
                Shot = "inventory-grid.png";
            })
            .Then(0, InventoryUI.usedCrafting)
            .Then(1, () =>
            {
                seen.blueprints = BlueprintsUI.state;
                seen.rows = BlueprintsUI.blueprintButtons.Count;
                // A row's button with a click listener is taken as the sign that its recipe can be
                // crafted.
                seen.topCraftable = BlueprintsUI.box!.FindObject("Container")!.Transform.GetChild(0).GameObject.GetComponent<Button>()!.OnClick.ListenerCount > 0;
                Shot = "inventory-blueprints.png";
            })
            .Then(0, () =>
            {
                // The same call that opened the recipe list earlier now leads on to the crafting
                // panel.
                InventoryUI.usedCrafting();
                // The slots hold grid cells, not items: (2, 0) is the magazine stored as 11 and
                // (1, 0) the one stored as 21.
                CraftingUI.crafts[CraftingUI.First] = new Point2(2, 0);
                CraftingUI.crafts[CraftingUI.Second] = new Point2(1, 0);
                // Writing to crafts directly bypasses the UI's own handlers, so both panels are
                // told to update here.
                CraftingUI.updateItems();
                InventoryUI.updateItems();
            })
            .Then(1, () =>
            {
                seen.crafting = CraftingUI.state;
                seen.available = CraftingUI.available;
                // The true makes the search include inactive children, so the label is found even
                // if hidden.
                seen.result = CraftingUI.items[CraftingUI.Result]!.GameObject.GetComponentInChildren<Text>(true)!.Value;
                Shot = "inventory-crafting.png";
            })
            .Then(0, EngineLoop.Quit);
    }

    [Fact]
    public void The_grid_with_items_the_recipe_list_and_the_crafting_panel_show_over_the_valley()
    {
        EngineLoop.Reset();
        // Old pictures go first, so a run that saves none cannot be judged by an earlier one's
        // files.
        foreach (string name in new[] { "inventory-grid.png", "inventory-blueprints.png", "inventory-crafting.png" })
            File.Delete(Path.Combine(WindowRun.ScreenshotFolder, name));
        Tour tour = game.Tour<Tour>("inventory-window", 1200);
        Seen seen = tour.seen;

        Texture2D grid = WindowRun.Picture("inventory-grid.png");
        Assert.True(seen.inventory);
        Assert.Equal((ItemName.getName(Rifle), "x20"), (seen.name, seen.magazine));
        // Checks only that the label has its two-part form, not the numbers in it.
        Assert.Contains("/", seen.weight, StringComparison.Ordinal);
        // The first four cells of the top row: the rifle, both magazines and the chocolate.
        for (int x = 0; x < 4; x++) Assert.True(WindowRun.Colourful(grid, InventoryUI.items[x, 0]!.GameObject, 6) > 300, "the item in slot " + x + " draws");
        Assert.True(WindowRun.Colourful(grid, InventoryUI.itemIcon!.GameObject, 6) > 150, "the details box shows the rifle");

        Texture2D list = WindowRun.Picture("inventory-blueprints.png");
        Assert.True(seen.blueprints && seen.topCraftable, "the recipe list opens with a craftable recipe on top");
        Assert.True(seen.rows > 3, seen.rows.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(WindowRun.Colourful(list, BlueprintsUI.box!.GameObject, 6) > 5000, "the recipe rows draw their items");

        Texture2D crafting = WindowRun.Picture("inventory-crafting.png");
        Assert.True(seen.crafting && seen.available);
        // The two magazines merged: 20 and 10 shown rounds make 30.
        Assert.Equal("x30", seen.result);
        Assert.True(WindowRun.Colourful(crafting, CraftingUI.items[CraftingUI.Result]!.GameObject, 6) > 300, "the result shows the magazine");
        Assert.True(Accent(crafting, CraftingUI.buttonCraft!.GameObject) > 1000, "the craft button draws");
    }
}
