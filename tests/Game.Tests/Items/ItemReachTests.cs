/*
 * Checks against the repository's own item content that building pieces, the charge and the fence
 * can be obtained in play. The constructor empties the static item, recipe and loot tables, then
 * steps a headless engine until the loader coroutine reports that it is done. The tests then query
 * those tables through RecipesFor and TablesOf, and Dispose empties them again so the loaded
 * content does not reach later tests.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Items;

/// <summary>Items that only come from somewhere in the world: building pieces, the timed charge and the electric fence are found as loot or made from recipes.</summary>
public sealed class ItemReachTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public ItemReachTests()
    {
        Log.ConsoleEnabled = false;
        UIWorld.UseRepositoryContent();
        ItemsLoader.database.Clear();
        Blueprints.prints = [];
        Loot.lootDatabase.Clear();
        new GameObject(ItemsLoader.RootName);
        var loader = new GameObject("loader").AddComponent<ItemsLoader>();
        loader.StartCoroutine(loader.Load());
        // The coroutine advances as the host steps. Asserting here makes a stalled load fail at
        // setup instead of as empty tables later.
        Assert.True(host.StepUntil(() => loader.Loaded, 1000));
    }

    public void Dispose()
    {
        ItemsLoader.database.Clear();
        Blueprints.prints = [];
        Loot.lootDatabase.Clear();
    }

    private static IEnumerable<Blueprint> RecipesFor(int id) => Blueprints.prints.Where(b => b.idReward == id);

    /// <summary>
    /// A loot table holds several lists under one name; one matching entry in one list is enough.
    /// </summary>
    private static IEnumerable<string> TablesOf(int id) =>
        Loot.lootDatabase.Where(t => t.Value.Values.Any(list => list.Any(e => e.id == id))).Select(t => t.Key);

    [Fact]
    public void Every_building_piece_is_made_from_the_materials_its_plan_charges_and_the_plainest_turn_up_at_construction_sites()
    {
        int[] pieces = [.. ItemsLoader.database.Values.Where(d => d.itemStats?.itemType == EItemType.structure).Select(d => d.id)];
        Assert.NotEmpty(pieces);
        foreach (int id in pieces)
        {
            Blueprint plan = StructureStats.GetStats(id)!.blueprint;
            Blueprint made = Assert.Single(RecipesFor(id));
            // The trailing 1 is matched against amountReward, so a recipe must yield exactly one
            // piece.
            Assert.Equal((plan.id_0, plan.amount_0, plan.id_1, plan.amount_1, plan.idTool, 1), (made.id_0, made.amount_0, made.id_1, made.amount_1, made.idTool, made.amountReward));
        }
        foreach (int id in (int[])[17000, 17001, 17003]) Assert.Contains("construction", TablesOf(id));
    }

    [Theory]
    [InlineData(16018, "military")]
    [InlineData(16019, "construction")]
    public void The_charge_and_the_fence_are_looted_and_crafted(int id, string table)
    {
        Assert.Contains(table, TablesOf(id));
        Assert.Single(RecipesFor(id));
        Assert.Equal(EItemType.barricade, ItemsLoader.GetItem(id)!.itemStats!.itemType);
    }
}
