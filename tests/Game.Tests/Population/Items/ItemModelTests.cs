/*
 * Runs item models the way the local peer sees them, on a real session from ItemsWorld. The
 * constructor places the list and enters cell 16,16, so anything laid there gets a model straight
 * away. Tests then move the camera or player, step the host so the models' timed checks run, and
 * read the light, exist, and the static ItemsScroll.items. The last class needs no session: it
 * checks how ValidateTemplate fills in item statistics.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Items;

/// <summary>An item lying in this peer's view: its reach check and light, its trigger, and the nearby-items list.</summary>
public sealed class ItemModelTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the world is built before the capture starts and its
    /// set-up messages are not captured.
    /// </summary>
    private readonly ItemsWorld world = new();
    private readonly LogCapture capture = new();
    private readonly Camera camera;
    private readonly ItemsScroll list;

    private static readonly Vector3 Home = ItemsWorld.CellCentre(16, 16);

    /// <summary>
    /// A main camera that already exists is reused, since the checks follow Camera.Main. The error
    /// box is static, so it is cleared here to keep a handler set elsewhere from receiving this
    /// test's notices.
    /// </summary>
    public ItemModelTests()
    {
        camera = Camera.Main ?? NewCamera();
        list = ItemsScroll.Place()!;
        world.EnterCell(16, 16);
        GameUI.errorBox = null;
    }

    public void Dispose()
    {
        if (list) EngineObject.DestroyImmediate(list.GameObject);
        capture.Dispose();
        world.Dispose();
    }

    private static Camera NewCamera()
    {
        var o = new GameObject("camera") { Tag = "MainCamera" };
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// Spawning may shift the position, so the model is looked up by the position in the returned
    /// record, not by the one passed in. The lookup reads cell 16,16 only, so the given place must
    /// lie in that cell.
    /// </summary>
    private Item Lay(int id, Vector3 at)
    {
        Vector3 position = SpawnItems.spawn(id, 1, "", at)!.position;
        int index = SpawnItems.getIndexFromPositionClient(NetworkRegions.getRegion(position), position);
        return SpawnItems.regions[16, 16].models[index].GetComponent<Item>()!;
    }

    private void Eye(Vector3 at) => camera.Transform.Position = at;

    /// <summary>
    /// Tells the two expected looks apart: the item's own material by reference, or an unlit one of
    /// the same colour. Anything else gives "?", which matches no expectation and so fails the
    /// test.
    /// </summary>
    private static string Light(Item item)
    {
        Material shown = item.GetComponentInChildren<MeshRenderer>()!.SharedMaterial;
        if (ReferenceEquals(shown, item.objectMaterial)) return "own";
        return shown.Shader == Material.UnlitShader && shown.Color == item.objectMaterial!.Color ? "lit" : "?";
    }

    [Fact]
    public void An_item_in_reach_and_sight_lights_up_and_is_listed_a_wall_unlists_it_keeping_the_light_until_the_camera_leaves()
    {
        Item can = Lay(ItemsWorld.Can, Home);
        Vector3 at = can.Transform.Position;

        // Two metres away is within reach, and 1.1 seconds gets past the first second, in which no
        // check is made.
        Eye(at + new Vector3(2f, 0f, 0f));
        world.Host.StepSeconds(1.1);
        Assert.Equal(("lit", true), (Light(can), can.exist));
        Assert.Equal([can], ItemsScroll.items);
        Assert.Equal("Canned beans", list.ShownNames());

        // The thin wall stands halfway between the item and the camera. The distance stays at 2 m,
        // so only the sight check can change the result.
        GameObject wall = ItemsWorld.Solid(at + new Vector3(1f, 0f, 0f), new Vector3(0.2f, 3f, 3f));
        world.Host.StepSeconds(0.3);
        Assert.Equal(("lit", false), (Light(can), can.exist));
        Assert.Empty(ItemsScroll.items);
        Assert.Equal("", list.ShownNames());

        // At 3 m the item is out of reach, which is what takes the light away. Removing the wall
        // afterwards changes nothing, because distance alone now keeps the item off the list.
        Eye(at + new Vector3(3f, 0f, 0f));
        world.Host.StepSeconds(0.3);
        Assert.Equal("own", Light(can));
        EngineObject.DestroyImmediate(wall);
        world.Host.StepSeconds(0.3);
        Assert.Equal(("own", false), (Light(can), can.exist));
    }

    [Fact]
    public void An_item_without_a_name_gets_the_bad_light_and_is_not_listed_and_nothing_is_checked_before_a_second()
    {
        Item nameless = Lay(ItemsWorld.Nameless, Home);
        // About 1.4 m away with nothing between, so reach and sight both pass and the empty name
        // is the only reason left for not listing it.
        Eye(nameless.Transform.Position + new Vector3(0f, 1f, 1f));

        world.Host.StepSeconds(0.9);
        Assert.Equal("own", Light(nameless));
        world.Host.StepSeconds(0.3);

        Assert.Equal(("lit", false), (Light(nameless), nameless.exist));
        Assert.Empty(ItemsScroll.items);
        Assert.Equal("", nameless.hint());
        Assert.Equal("Textures/Items/" + ItemsWorld.Nameless, nameless.icon());
    }

    /// <summary>
    /// Each trigger meets a different outcome: the cap goes onto the bare head, its repeat is
    /// ignored because alreadyPicked is set, the brick's weight of 100,000,000 is too much, and the
    /// can finds no free cell. The brick and the can therefore stay, as records and as models.
    /// </summary>
    [Fact]
    public void Triggering_takes_the_item_a_garment_only_once_and_a_full_or_overweight_inventory_is_told()
    {
        Item cap = Lay(ItemsWorld.Cap, Home);
        Item brick = Lay(ItemsWorld.Brick, Home + new Vector3(1f, 0f, 0f));
        Item can = Lay(ItemsWorld.Can, Home + new Vector3(-1f, 0f, 0f));
        world.Mine.Transform.Position = Home + new Vector3(0f, 0f, 1f);
        world.Mine.GetComponent<Clothes>()!.hat = -1;
        var notices = new List<string>();
        GameUI.errorBox = (text, _) => notices.Add(text);

        cap.trigger();
        cap.trigger();
        brick.trigger();
        // Fills the whole grid with light caps, so the can is turned away for space and not for
        // weight.
        for (int x = 0; x < Player.inventory!.width; x++)
        for (int y = 0; y < Player.inventory.height; y++)
            Player.inventory.setItem(x, y, new ClientItem(ItemsWorld.Cap, 1, ""));
        can.trigger();

        Assert.Equal(ItemsWorld.Cap, world.Mine.GetComponent<Clothes>()!.hat);
        Assert.True(cap.alreadyPicked);
        Assert.Equal([Texts.Loc("ERROR_NO_WEIGHT"), Texts.Loc("ERROR_NO_SPACE")], notices);
        Assert.Equal(2, SpawnItems.regions[16, 16].items.Count);
        Assert.Equal(2, SpawnItems.regions[16, 16].models.Count(m => m));
    }

    [Fact]
    public void The_list_shows_the_first_ten_in_arrival_order_the_eleventh_moves_up_and_a_tap_takes_that_entrys_item()
    {
        world.Mine.Transform.Position = Home;
        var items = new List<Item>();
        for (int i = 0; i < 12; i++)
        {
            // Even numbers are cans and odd ones nails, so the shown names reveal the order. The
            // row runs from -1.5 to 1.8 m, close to the player standing at Home.
            Item item = Lay(i % 2 == 0 ? ItemsWorld.Can : ItemsWorld.Nails, Home + new Vector3(i * 0.3f - 1.5f, 0f, 0.5f));
            items.Add(item);
            ItemsScroll.Add(item);
        }
        Assert.Equal(10, list.ShownNames().Split('|').Length);

        // Twelve items less number 1 leaves eleven. Ten are shown, so number 10 moves into view
        // and number 11 still waits.
        ItemsScroll.Remove(items[1]);
        Assert.Equal(string.Join("|", new[] { 0, 2, 3, 4, 5, 6, 7, 8, 9, 10 }.Select(i => i % 2 == 0 ? "Canned beans" : "Nails")), list.ShownNames());

        // One destroyed without leaving the list is gone at the next redraw.
        EngineObject.DestroyImmediate(items[0].GameObject);
        ItemsScroll.UpdateItems();
        Assert.Equal(10, list.ShownNames().Split('|').Length);
        Assert.Equal(items[2], ItemsScroll.items[0]);

        // The third entry now shows the fifth item laid.
        list.buttons[2].OnClick.Invoke();
        world.Host.Step();
        Assert.Equal(ItemsWorld.Can, Player.inventory!.getItem(0, 0).id);
        Assert.False(items[4]);
        ItemsScroll.UpdateItems();
        // The list was 2, 3, 4, 5 and so on. With number 4 taken, number 5 moves into the third
        // place.
        Assert.Equal(items[5], ItemsScroll.items[2]);
    }
}

/// <summary>The authoring defaults of an item template's statistics.</summary>
public sealed class ItemTemplateTests
{
    [Fact]
    public void Validating_a_template_fills_unset_recipe_ids_and_amounts_and_names_its_loot_after_the_item()
    {
        _ = new HeadlessHost();
        GameObject template = GameObject.CreateTemplate("9107");
        Item item = template.AddComponent<Item>();
        item.stats = new ItemStats
        {
            blueprints =
            [
                new Blueprint { id_0 = 0, amount_0 = 0, id_1 = 18002, amount_1 = 0, idTool = 0, idReward = 0, amountReward = 0 },
                new Blueprint { id_0 = 18005, amount_0 = 3, id_1 = -1, amount_1 = 0, idTool = 8017, idReward = 17000, amountReward = 2 },
            ],
            lootDatas = [new LootData { id = -1 }, new LootData { id = 5 }],
        };

        // An id of 0 counts as unset and becomes -1, except the reward, which takes the item's id
        // from the template name "9107". A missing amount becomes 1 only where there is an
        // ingredient or reward, so amount_0 stays 0 beside id_0 = -1.
        item.ValidateTemplate();

        Blueprint first = item.stats.blueprints[0], second = item.stats.blueprints[1];
        Assert.Equal((-1, 0, 18002, 1, -1, 9107, 1), (first.id_0, first.amount_0, first.id_1, first.amount_1, first.idTool, first.idReward, first.amountReward));
        Assert.Equal((18005, 3, -1, 0, 8017, 17000, 2), (second.id_0, second.amount_0, second.id_1, second.amount_1, second.idTool, second.idReward, second.amountReward));
        // Both the unset loot id and the 5 are replaced, so a numeric template name wins over an
        // id already set.
        Assert.All(item.stats.lootDatas, l => Assert.Equal(9107, l.id));

        // "crate" is not a number, so there is no id to take from the name and the 3 stays.
        template.Name = "crate";
        item.stats.lootDatas[0].id = 3;
        item.ValidateTemplate();
        Assert.Equal(3, item.stats.lootDatas[0].id);
    }
}
