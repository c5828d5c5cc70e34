/*
 * Strikes real nodes through SpawnResources.chop and then reads back the static state it leaves:
 * the health array, the destroyed list, the stump child and the items in WorldDrops. xUnit builds
 * a new instance for each test, so the constructor and Dispose bracket each one with a new
 * HudWorld and an empty drop list. Tests find a node by model name with First, bring it down with
 * Fell or direct strikes, and read the loot with DroppedIds. Ranges are asserted where the outcome
 * is rolled, and regrowth is reached by advancing the world's clock.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Body;
using Corvanth.Game.Tests.Hud;
using Corvanth.Game.Tests.Items;
using Tarnvel;

namespace Corvanth.Game.Tests.Population;

/// <summary>The Valley's trees and rocks on the host of an offline session: health, felling, drops, experience, stumps and regrowth.</summary>
public sealed class ResourceNodeTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the session already exists when
    /// the items are loaded and the drops cleared.
    /// </summary>
    private readonly HudWorld world = new();

    public ResourceNodeTests()
    {
        // The drops lie in the world: the item set gives them their world models.
        BodyItems.Load();
        // The drop list is static, so anything left from another test would be counted as loot
        // here.
        WorldDrops.Clear();
        // A fixed seed makes the rolls that follow repeatable from run to run.
        GameRandom.InitState(4711);
    }

    public void Dispose()
    {
        WorldDrops.Clear();
        world.Dispose();
    }

    private static Transform Nodes => SpawnResources.model!;

    /// <summary>The first node whose model has that name.</summary>
    private static int First(string model)
    {
        // A node's child 0 is its model, and the model carries the kind's name; the node itself is
        // named by index. The scan returns the lowest matching index.
        for (int i = 0; i < Nodes.ChildCount; i++)
        {
            if (Nodes.GetChild(i).GetChild(0).GameObject.Name == model) return i;
        }
        // Throwing beats returning -1, because chop ignores an index outside the list and the test
        // would then fail far from the cause.
        throw new InvalidOperationException("the Valley has no " + model);
    }

    private static GameObject Me => Player.model!.GameObject;

    /// <summary>Strikes for 10 until the node falls; the number of strikes it took.</summary>
    private static int Fell(int index)
    {
        int swings = 0;
        // The cap of 50 ends the loop if a node never falls. Health of 100 to 109 needs only 10 or
        // 11 strikes of 10.
        while (!SpawnResources.IsFelled(index) && swings < 50)
        {
            SpawnResources.chop(index, 10, Me);
            swings++;
        }
        return swings;
    }

    /// <summary>
    /// Copies the ids into an array in list order, so a result taken earlier stays unchanged when
    /// more items drop.
    /// </summary>
    private static int[] DroppedIds() => WorldDrops.Items.Select(d => d.id).ToArray();

    [Fact]
    public void Every_node_is_named_by_its_index_and_stands_with_100_to_109_health()
    {
        Assert.True(Nodes.ChildCount > 50, "the Valley's woods are harvestable");
        Assert.Equal(Nodes.ChildCount, SpawnResources.health.Length);
        for (int i = 0; i < Nodes.ChildCount; i++)
        {
            Assert.Equal("resource_" + i, Nodes.GetChild(i).GameObject.Name);
            Assert.InRange(SpawnResources.health[i], 100, 109);
            Transform model = Nodes.GetChild(i).GetChild(0);
            Assert.Equal("Resource", model.GameObject.Tag);
            // Each model name must lead to two more assets, its stump prefab and its effect, so a
            // new kind of node needs both under matching names.
            Assert.NotNull(Resources.Load<GameObject>("Prefabs/Environment/" + model.GameObject.Name + "Stump"));
            Assert.NotNull(Resources.Load<GameObject>("Effects/" + model.GameObject.Name));
        }
        Assert.Empty(SpawnResources.destroyed.resources);
    }

    [Fact]
    public void The_resources_object_names_its_nodes_by_index_when_a_session_is_ready_but_not_in_the_editor()
    {
        ResourcesGenerator generator = Nodes.GameObject.GetComponent<ResourcesGenerator>()!;
        // A name that differs from the index pattern shows whether OnReady renamed the node.
        Nodes.GetChild(3).GameObject.Name = "tree";
        Level.IsEditor = true;
        try
        {
            generator.OnReady();
            Assert.Equal("tree", Nodes.GetChild(3).GameObject.Name);
        }
        finally
        {
            // The editor flag is static, so it is reset even when the assertion fails; the second
            // OnReady call also depends on it being off.
            Level.IsEditor = false;
        }
        generator.OnReady();
        Assert.Equal("resource_3", Nodes.GetChild(3).GameObject.Name);
    }

    [Fact]
    public void A_tree_of_105_health_falls_on_the_11th_swing_to_its_stump_with_wood_and_experience_and_a_12th_does_nothing()
    {
        int tree = First("tree_0");
        // Overrides the rolled health so that the count is exact: ten strikes of 10 leave 5, and
        // the eleventh takes the node down.
        SpawnResources.health[tree] = 105;
        int experience = Player.skills!.experience;
        for (int swing = 1; swing <= 10; swing++) SpawnResources.chop(tree, 10, Me);
        Assert.False(SpawnResources.IsFelled(tree));
        Assert.Equal(5, SpawnResources.health[tree]);

        SpawnResources.chop(tree, 10, Me);
        Transform node = Nodes.GetChild(tree);
        Assert.True(SpawnResources.IsFelled(tree));
        Transform stump = node.Find(SpawnResources.StumpName)!;
        Assert.NotNull(stump);
        Assert.Equal(new[] { tree }, SpawnResources.destroyed.resources);
        Assert.InRange(Player.skills.experience - experience, 2, 4);
        int[] drops = DroppedIds();
        Assert.InRange(drops.Length, 6, 9);
        Assert.All(drops, id => Assert.Contains(id, new[] { SpawnResources.Wood, SpawnResources.Sticks, SpawnResources.SturdyBranch }));
        // Drops lie in a ring around the trunk, 2.5 metres out with 0.6 allowed either way, so
        // between 1.9 and 3.1.
        Assert.All(WorldDrops.Items, d => Assert.InRange(Horizontal(d.position - node.Position), 2.5f - 0.6f, 2.5f + 0.6f));

        // Striking a felled node must not pay out twice: the drop count, the destroyed list and
        // the stump all stay as they were.
        SpawnResources.chop(tree, 10, Me);
        Assert.Equal(drops.Length, WorldDrops.Items.Count);
        Assert.Single(SpawnResources.destroyed.resources);
        // Find would return only one match, so the stumps are counted over all descendants,
        // inactive ones included.
        Assert.Single(node.GetComponentsInChildren<Transform>(true), t => t.GameObject.Name == SpawnResources.StumpName);
    }

    /// <summary>
    /// Distance on the ground plane; height is left out so that the lie of an item does not affect
    /// the ring check.
    /// </summary>
    private static float Horizontal(System.Numerics.Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_palm_drops_six_to_nine_tree_items_then_two_or_three_coconuts(int seed)
    {
        // Reseeding replaces the constructor's seed, so each case rolls different loot.
        GameRandom.InitState(seed);
        int palm = First(SpawnResources.Palm);
        Fell(palm);
        int[] drops = DroppedIds();
        int coconuts = drops.Count(id => id == SpawnResources.Coconut);
        Assert.InRange(coconuts, 2, 3);
        Assert.InRange(drops.Length - coconuts, 6, 9);
        // Cutting the last items off by the coconut count leaves only tree items if the coconuts
        // were dropped last. With 8 drops and 2 coconuts, the first 6 are checked.
        Assert.All(drops[..^coconuts], id => Assert.NotEqual(SpawnResources.Coconut, id));
    }

    [Fact]
    public void A_rock_breaks_into_stone_and_iron_ore_four_metres_around()
    {
        int rock = First("rock_0");
        Fell(rock);
        int[] drops = DroppedIds();
        Assert.InRange(drops.Length, 6, 9);
        Assert.All(drops, id => Assert.Contains(id, new[] { SpawnResources.Stone, SpawnResources.IronOre }));
        // Rocks scatter wider than trees: 3.4 to 4.6 metres from the node.
        Assert.All(WorldDrops.Items, d => Assert.InRange(Horizontal(d.position - Nodes.GetChild(rock).Position), 4f - 0.6f, 4f + 0.6f));
        Assert.NotNull(Nodes.GetChild(rock).Find(SpawnResources.StumpName));
    }

    [Fact]
    public void A_felled_node_grows_back_after_300_to_360_seconds_with_fresh_health()
    {
        int tree = First("tree_1");
        Fell(tree);
        // One second short of the earliest regrowth; the 62 seconds below bring the total to 361,
        // just past the latest.
        world.Seconds(299);
        Assert.True(SpawnResources.IsFelled(tree));
        world.Seconds(62);
        Assert.False(SpawnResources.IsFelled(tree));
        Assert.Null(Nodes.GetChild(tree).Find(SpawnResources.StumpName));
        Assert.InRange(SpawnResources.health[tree], 100, 109);
        Assert.Empty(SpawnResources.destroyed.resources);
        // Integer division turns both 10 and 11 strikes into 2, whichever health was rolled, while
        // a node still felled would give 0.
        Assert.Equal(2, Fell(tree) / 5);   // standing again: it takes its ten or eleven swings
    }

    [Fact]
    public void Strikes_outside_the_list_or_without_a_harvester_change_nothing_for_others()
    {
        // The two indexes sit just outside either end of the list, and 500 damage exceeds any
        // node's health, so a strike that landed would show in the destroyed list.
        SpawnResources.chop(-1, 500, Me);
        SpawnResources.chop(Nodes.ChildCount, 500, Me);
        Assert.Empty(SpawnResources.destroyed.resources);

        // A node felled by no one (a blast, say) still falls and drops, but no one learns.
        int experience = Player.skills!.experience;
        int rock = First("rock_0");
        SpawnResources.chop(rock, 500, null);
        Assert.True(SpawnResources.IsFelled(rock));
        Assert.Equal(experience, Player.skills.experience);
    }
}
