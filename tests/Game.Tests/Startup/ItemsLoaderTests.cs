/*
 * Checks how ItemsLoader turns item templates into its database, and what it feeds to Blueprints,
 * Loot and Texts on the way. Register puts templates into Resources, the loader's coroutine builds
 * them, and the tests then look into the static stores. Those stores outlive a test, so the
 * constructor resets them first. Tests with made-up templates open a ContentFolder; the last one
 * loads the shipped content.
 */
using Corvanth.Engine;
using Corvanth.Engine.Tests.Assets;
using Tarnvel;

namespace Corvanth.Game.Tests.Startup;

public class ItemsLoaderTests
{
    private readonly HeadlessHost host;

    public ItemsLoaderTests()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        ItemsLoader.database.Clear();
        Blueprints.prints = [];
        Loot.lootDatabase.Clear();
        Texts.BuildBuiltIn();
    }

    /// <summary>
    /// Adds nothing to Useable; it gives the view model template a component that can carry
    /// UseableStats and data.
    /// </summary>
    private sealed class TestUseable : Useable
    {
    }

    /// <summary>
    /// The name ties the two templates together and is normally the item id as text: "7" under the
    /// viewmodels folder belongs to item "7". The templates are built in callbacks, not during this
    /// call.
    /// </summary>
    private static void Register(string name, EItemType type, bool viewmodel = false, Blueprint[]? blueprints = null)
    {
        Resources.RegisterTemplate(ItemsLoader.ItemsFolder + "/" + name, () =>
        {
            var t = GameObject.CreateTemplate(name);
            t.AddComponent<Item>().stats = new ItemStats { name = "Item " + name, description = "About " + name, itemType = type, blueprints = blueprints ?? [] };
            return t;
        });
        if (!viewmodel) return;
        Resources.RegisterTemplate(ItemsLoader.ViewmodelsFolder + name, () =>
        {
            var v = GameObject.CreateTemplate(name);
            var useable = v.AddComponent<TestUseable>();
            useable.UseableStats = new UseableStats();
            useable.data = new UseableData { leftHand = true };
            return v;
        });
    }

    private ItemsLoader Run()
    {
        var loader = new GameObject("loader").AddComponent<ItemsLoader>();
        loader.StartCoroutine(loader.Load());
        Assert.True(host.StepUntil(() => loader.Loaded, 1000));
        return loader;
    }

    [Fact]
    public void Items_build_in_numeric_order_and_a_non_numeric_template_is_skipped_but_counted()
    {
        using var content = new ContentFolder();
        // These recipes go on items 7 and 100, registered in reverse, so their order in
        // Blueprints.prints reveals the build order. The database keys cannot show it, as the test
        // sorts them itself.
        var recipeA = new Blueprint(1, 1, -1, 0, -1, 100, 1);
        var recipeB = new Blueprint(2, 1, -1, 0, -1, 100, 1);
        Register("100", EItemType.food, blueprints: [recipeB]);
        Register("abc", EItemType.food);
        Register("7", EItemType.gun, viewmodel: true, blueprints: [recipeA]);
        Register("12", EItemType.food);
        var progress = new List<string>();
        var loader = new GameObject("loader").AddComponent<ItemsLoader>();
        loader.StartCoroutine(loader.Load());
        host.StepUntil(() =>
        {
            if (progress.Count == 0 || progress[^1] != LoadingScreen.text) progress.Add(LoadingScreen.text);
            return loader.Loaded;
        }, 100);

        Assert.Equal([7, 12, 100], ItemsLoader.database.Keys.Order());
        // "abc" sorts first (it reads as 0) and takes position 0, so no item shows the progress line.
        Assert.DoesNotContain("Loading item with id: 7", progress);
        Assert.Equal([recipeA, recipeB], Blueprints.prints);
        ItemData gun = ItemsLoader.GetItem(7)!;
        Assert.True(gun.IsUseable);
        Assert.True(gun.useableData!.leftHand);
        // The loaded objects carry fixed names instead of the template name "7", and the item is
        // kept inactive.
        Assert.Equal("item", gun.item!.Name);
        Assert.Equal("viewmodel", gun.viewmodel!.Name);
        Assert.False(gun.item.ActiveInHierarchy);
        Assert.False(ItemsLoader.GetItem(12)!.IsUseable);
        Assert.Equal("Item 12", Texts.GetName(12));
        Assert.Equal("About 100", Texts.GetDesc(100));
        // Food comes back in id order, though 100 was registered before 12; a category with no
        // items gives an empty result, not null.
        Assert.Equal([12, 100], ItemsLoader.GetAllItemsOfCategory(EItemType.food, false).Select(d => d.id));
        Assert.Empty(ItemsLoader.GetAllItemsOfCategory(EItemType.car, false));
        Assert.NotNull(GameObject.Find("ItemsDatabase"));
    }

    [Fact]
    public void The_progress_line_shows_at_every_fiftieth_position()
    {
        using var content = new ContentFolder();
        // Ids 1 to 120 take positions 0 to 119. Positions 0, 50 and 100 show the line, hence ids
        // 1, 51 and 101, while id 2 at position 1 does not.
        for (int i = 1; i <= 120; i++) Register(i.ToString(System.Globalization.CultureInfo.InvariantCulture), EItemType.useless);
        var seen = new HashSet<string>();
        var loader = new GameObject("loader").AddComponent<ItemsLoader>();
        loader.StartCoroutine(loader.Load());
        host.StepUntil(() =>
        {
            seen.Add(LoadingScreen.text);
            return loader.Loaded;
        }, 100);
        Assert.Contains("Loading item with id: 1", seen);
        Assert.Contains("Loading item with id: 51", seen);
        Assert.Contains("Loading item with id: 101", seen);
        Assert.DoesNotContain("Loading item with id: 2", seen);
    }

    [Fact]
    public void A_random_draw_of_an_item_without_a_view_model_gives_null_and_an_empty_database_logs()
    {
        using var content = new ContentFolder();
        using var capture = new LogCapture();
        // Nothing has been loaded yet, so this draw hits the empty database and logs. The later
        // null has another cause: item 5 is there but was registered without a view model.
        Assert.Null(ItemsLoader.GetRandomItem());
        Assert.True(capture.Contains("empty", LogLevel.Error));
        Register("5", EItemType.food);
        Run();
        Assert.Null(ItemsLoader.GetRandomItem());
    }

    [Fact]
    public void The_shipped_items_load_with_their_recipes_loot_and_names()
    {
        Run();
        Assert.True(ItemsLoader.database.Count >= 5);
        Assert.Equal("Bandage", Texts.GetName(13000));
        Assert.Equal(EItemType.melee, ItemsLoader.GetItem(8001)!.itemStats!.itemType);
        // Two of item 18000 are the cost of item 13000.
        Assert.Contains(Blueprints.prints, b => b.idReward == 13000 && b.id_0 == 18000 && b.amount_0 == 2);
        // A draw of tier 0 gives one of the commonest food entries, the beans among them.
        List<LootData> common = Loot.lootDatabase["food"][0];
        Assert.Contains(common, l => l.id == 14000);
        Assert.Contains(Loot.GetLoot("food", 0f)!, common);
        // The bounds have to be filled in during the load; a default value means they were not.
        Assert.NotEqual(default, ItemsLoader.GetItem(14000)!.bounds);
    }
}
