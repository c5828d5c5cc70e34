using System.Collections;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>The inventory screens over the Valley played offline: the grid with items and a selection, the crafting panel and the recipe list.</summary>
public sealed class InventoryWindowTests : IDisposable
{
    private HudWindowTests? session;

    private const int Rifle = 7009, Magazine = 10006, Chocolate = 14021, Water = 15002, Bandage = 13001, Planks = 18005, Nails = 18002, Hammer = 8017, Sticks = 18004;

    private static void LoadItems()
    {
        ItemsLoader.database.Clear();
        Blueprints.prints = [];
        var loader = new GameObject("items").AddComponent<ItemsLoader>();
        var stack = new Stack<IEnumerator>();
        stack.Push(loader.Load());
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext()) stack.Pop();
            else if (stack.Peek().Current is IEnumerator inner) stack.Push(inner);
        }
    }

    /// <summary>The local player with a 5 x 4 backpack's grid holding a rifle, magazines, food, water, bandages and building materials.</summary>
    private static void Pack()
    {
        LoadItems();
        Inventory grid = Player.inventory!;
        Player.clothes!.backpack = 2005;
        grid.resize(BagSize.getWidth(2005), BagSize.getHeight(2005), BagSize.getCapacity(2005));
        grid.tryAddItem(Rifle, 1, "24_10006_-1_-1_9008_1_y_");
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

    private Texture2D Shot(string name, Action ready)
    {
        session = new HudWindowTests();
        HudWindowTests test = session;
        return WindowRun.Capture(name, _ => test.Play(ready), name + ".png", 240);
    }

    public void Dispose()
    {
        InventoryUI.close();
        session?.Dispose();
        ItemsLoader.database.Clear();
        Blueprints.prints = [];
    }

    private static Rect ScreenRect(GameObject go) => RectTransformUtility.ScreenRect((RectTransform)go.Transform, null);

    /// <summary>Pixels inside the widget that differ clearly from its own background (the colour just inside its corner): drawn icons, pictures and texts.</summary>
    private static int Colourful(Texture2D shot, GameObject go)
    {
        Rect r = ScreenRect(go);
        int x0 = Math.Max(0, (int)r.XMin), x1 = Math.Min(shot.Width, (int)r.XMax), y0 = Math.Max(0, (int)r.YMin), y1 = Math.Min(shot.Height, (int)r.YMax);
        if (x1 - x0 < 12 || y1 - y0 < 12) return 0;
        Color32 back = shot.GetPixel(x0 + 6, y0 + 6);
        int count = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            Color32 c = shot.GetPixel(x, y);
            if (Math.Abs(c.R - back.R) + Math.Abs(c.G - back.G) + Math.Abs(c.B - back.B) > 60) count++;
        }
        return count;
    }

    /// <summary>Pixels of the house accent blue inside the widget.</summary>
    private static int Accent(Texture2D shot, GameObject go)
    {
        Rect r = ScreenRect(go);
        int count = 0;
        for (int y = Math.Max(0, (int)r.YMin); y < Math.Min(shot.Height, (int)r.YMax); y++)
        for (int x = Math.Max(0, (int)r.XMin); x < Math.Min(shot.Width, (int)r.XMax); x++)
        {
            Color32 c = shot.GetPixel(x, y);
            if (Math.Abs(c.R - 0x34) < 40 && Math.Abs(c.G - 0x78) < 40 && Math.Abs(c.B - 0xF6) < 40) count++;
        }
        return count;
    }

    [Fact]
    public void The_inventory_shows_the_grid_with_its_items_and_the_selected_ones_details()
    {
        Texture2D shot = Shot("inventory-grid", () =>
        {
            Pack();
            InventoryUI.usedItem(0, 0);
        });
        Assert.True(InventoryUI.state);
        Assert.Equal(ItemName.getName(Rifle), InventoryUI.labelName!.Value);
        Assert.Equal("x20", InventoryUI.items[1, 0]!.Transform.Find("Amount_Text")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Contains("/", InventoryUI.weight!.Value, StringComparison.Ordinal);
        for (int x = 0; x < 4; x++) Assert.True(Colourful(shot, InventoryUI.items[x, 0]!.GameObject) > 300, "the item in slot " + x + " draws");
        Assert.True(Colourful(shot, InventoryUI.itemIcon!.GameObject) > 150, "the details box shows the rifle");
    }

    [Fact]
    public void The_crafting_panel_shows_two_magazines_merging()
    {
        Texture2D shot = Shot("inventory-crafting", () =>
        {
            Pack();
            InventoryUI.usedCrafting();
            InventoryUI.usedCrafting();
            CraftingUI.crafts[CraftingUI.First] = new Point2(2, 0);
            CraftingUI.crafts[CraftingUI.Second] = new Point2(1, 0);
            CraftingUI.updateItems();
            InventoryUI.updateItems();
        });
        Assert.True(CraftingUI.state);
        Assert.True(CraftingUI.available);
        Assert.Equal("x30", CraftingUI.items[CraftingUI.Result]!.GameObject.GetComponentInChildren<Text>(true)!.Value);
        Assert.True(Colourful(shot, CraftingUI.items[CraftingUI.Result]!.GameObject) > 300, "the result shows the magazine");
        Assert.True(Accent(shot, CraftingUI.buttonCraft!.GameObject) > 1000, "the craft button draws");
    }

    [Fact]
    public void The_recipe_list_shows_what_the_materials_make_on_top()
    {
        Texture2D shot = Shot("inventory-blueprints", () =>
        {
            Pack();
            InventoryUI.usedCrafting();
        });
        Assert.True(BlueprintsUI.state);
        Assert.True(BlueprintsUI.blueprintButtons.Count > 3, BlueprintsUI.blueprintButtons.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GameObject top = BlueprintsUI.box!.FindObject("Container")!.Transform.GetChild(0).GameObject;
        Assert.True(top.GetComponent<Button>()!.OnClick.ListenerCount > 0, "the first row can be crafted");
        Assert.True(Colourful(shot, top) > 800, "the first row draws its items");
    }
}
