/*
 * Sends crafting calls to the host's Inventory as its client would and checks the cells, weight,
 * sent calls and sounds that result. Put fills the grid directly, Craft names slots through
 * askCraft, and AskCraft names a recipe by its ingredients and reward. Blueprints.prints and
 * SpawnBarricades.regions are static: tests that rely on recipes set them first, and the region
 * grid is renewed both in the constructor and in Dispose.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Avatar;
using Tarnvel;
using static Corvanth.Game.Tests.Grid.GridItems;

namespace Corvanth.Game.Tests.Grid;

/// <summary>The host's crafting on a client's grid: merging magazines, slot recipes, recipe crafts and paying for building work.</summary>
public sealed class CraftingTests : IDisposable
{
    private readonly AvatarWorld world;
    private readonly LogCapture capture = new();

    public CraftingTests()
    {
        world = new AvatarWorld();
        // The craft sound goes to the other peers through the sound service on the network object.
        world.Roster.Object.AddComponent<NetworkSounds>();
        GridItems.Load();
        Ann.resize(5, 2, 20000);
        SpawnBarricades.regions = SpawnBarricades.NewGrid();
    }

    public void Dispose()
    {
        capture.Dispose();
        world.Dispose();
        GridItems.Unload();
        SpawnBarricades.regions = SpawnBarricades.NewGrid();
    }

    private Inventory Ann => world.Ann.inventoryLocal!;

    private void FromAnn(string method, params object[] args) => world.Receive<Inventory>(world.Ann, method, AvatarWorld.AnnConnection, args);

    private void Put(int x, int y, int id, int amount) => Ann.setItem(x, y, new ClientItem(id, amount, ""));

    private (int, int) Cell(int x, int y) => (Ann.getItem(x, y).id, Ann.getItem(x, y).amount);

    /// <summary>
    /// The first two pairs are ingredient slots and xt, yt is the tool slot; -1 means no slot. Mode
    /// 0 is crafting by hand and 1 is at a fire. askCraft and AskCraft differ only in the case of
    /// one letter but are separate calls with different arguments.
    /// </summary>
    private void Craft(int x0, int y0, int x1, int y1, int xt = -1, int yt = -1, int mode = 0, bool all = false) =>
        FromAnn(nameof(Inventory.askCraft), x0, y0, x1, y1, xt, yt, mode, all);

    /// <summary>
    /// The ordinal match counts only lower-case "craft" in what the host sent, so a name such as
    /// AskCraft is not taken for a sound.
    /// </summary>
    private int CraftSounds() => world.Sent().Count(c => c.Contains("craft", StringComparison.Ordinal));

    /// <summary>
    /// With berries left at -1 the recipe has no second ingredient, which is stored as id -1 with
    /// amount 0. The reward is 3 planks.
    /// </summary>
    private static Blueprint Planks(int scrap = 2, int berries = -1, int tool = -1) =>
        new(Scrap, scrap, berries == -1 ? -1 : Berry, berries == -1 ? 0 : berries, tool, Plank, 3);

    /// <summary>
    /// A magazine's amount is its rounds plus one. In the first row 10 and 20 rounds make 30,
    /// stored as 31, and the emptied magazine disappears. In the second, 20 and 20 fill the target
    /// to 30 and leave 10, stored as 11.
    /// </summary>
    [Theory]
    [InlineData(11, 21, 0, 31)]
    [InlineData(21, 21, 11, 31)]
    [InlineData(2, 2, 0, 3)]
    public void Two_magazines_of_one_calibre_merge_into_the_second(int first, int second, int firstAfter, int secondAfter)
    {
        Put(0, 0, Magazine, first);
        Put(1, 0, TracerMagazine, second);
        Craft(0, 0, 1, 0);
        Assert.Equal(secondAfter, Ann.FindAll(i => i.id == TracerMagazine).Select(p => Ann.getItem(p.x, p.y).amount).Single());
        Assert.Equal(firstAfter == 0 ? [] : [firstAfter], Ann.FindAll(i => i.id == Magazine).Select(p => Ann.getItem(p.x, p.y).amount));
        // A magazine weighs 400 whatever its rounds, so the weight follows the number of magazines
        // left.
        Assert.Equal(400 * (firstAfter == 0 ? 1 : 2), Ann.weight);
    }

    [Fact]
    public void An_empty_magazine_or_another_calibre_is_never_merged_and_the_recipes_are_searched_instead()
    {
        Blueprints.prints = [new Blueprint(Magazine, 1, DrumMagazine, 20, -1, Plank, 1)];
        // Amount 1 is a magazine without rounds; it has nothing to give to the tracer magazine,
        // and it must stay in its cell.
        Put(0, 0, Magazine, 1);
        Put(1, 0, TracerMagazine, 21);
        Put(2, 0, DrumMagazine, 21);
        Craft(0, 0, 1, 0);
        Assert.Equal(((Magazine, 1), (TracerMagazine, 21)), (Cell(0, 0), Cell(1, 0)));
        Craft(0, 0, 2, 0);
        // Magazines are not stackable: each ingredient cell gives its whole magazine.
        Assert.Equal((0, 0, 1), (Ann.getAmount(Magazine), Ann.getAmount(DrumMagazine), Ann.getAmount(Plank)));
    }

    [Fact]
    public void A_recipe_matches_in_either_slot_order_and_all_makes_as_many_as_the_ingredients_allow()
    {
        Blueprints.prints = [Planks(scrap: 2, berries: 1)];
        Put(0, 0, Berry, 5);
        Put(1, 0, Scrap, 7);
        // The slots hold the ingredients in the reverse of the recipe's order. Seven scrap allow 3
        // crafts and five berries 5, so 3 are made: 6 scrap and 3 berries go, 9 planks come, with
        // a single sound.
        Craft(0, 0, 1, 0, all: true);
        Assert.Equal(((Berry, 2), (Scrap, 1)), (Cell(0, 0), Cell(1, 0)));
        Assert.Equal(9, Ann.getAmount(Plank));
        Assert.Equal(2 * 10 + 1 * 100 + 9 * 50, Ann.weight);
        Assert.Equal(1, CraftSounds());
    }

    [Fact]
    public void Without_all_one_craft_is_made_and_too_little_makes_nothing_but_still_sounds_and_tells_the_slots()
    {
        Blueprints.prints = [Planks(scrap: 2)];
        Put(0, 0, Scrap, 3);
        Craft(0, 0, -1, -1);
        Assert.Equal(((Scrap, 1), 3), (Cell(0, 0), Ann.getAmount(Plank)));
        // Cleared so that the slot message and the sound checked below belong to the second craft,
        // which has 1 scrap where 2 are needed.
        world.Roster.Network.SentBytes.Clear();
        Craft(0, 0, -1, -1);
        Assert.Equal(((Scrap, 1), 3), (Cell(0, 0), Ann.getAmount(Plank)));
        Assert.Contains("TARGET:2 tellItemSlot(0,0," + Scrap + ",1,)", world.Sent());
        Assert.Equal(1, CraftSounds());
    }

    [Fact]
    public void No_matching_recipe_changes_nothing_and_plays_nothing()
    {
        Blueprints.prints = [Planks(scrap: 2, tool: Knife)];
        Put(0, 0, Scrap, 3);
        Put(1, 0, Axe, 1);
        Craft(0, 0, -1, -1, 1, 0);   // the wrong tool
        Craft(0, 0, -1, -1);         // no tool
        Put(2, 0, Knife, 1);
        Craft(0, 0, 1, 0, 2, 0);     // a second ingredient the recipe does not have
        Assert.Equal((Scrap, 3), Cell(0, 0));
        Assert.Equal(0, CraftSounds());
        // The same scrap with the right tool and no surplus ingredient succeeds, and the knife is
        // not used up.
        Craft(0, 0, -1, -1, 2, 0);
        Assert.Equal(((Scrap, 1), (Knife, 1), 3), (Cell(0, 0), Cell(2, 0), Ann.getAmount(Plank)));
    }

    [Fact]
    public void The_first_matching_recipe_wins_and_the_craftsman_level_gates_a_recipe()
    {
        var skilled = new Blueprint(Scrap, 1, -1, 0, -1, Plank, 10, 1.5f);
        // The skilled recipe stands first. It is passed over until the level is raised, so the
        // first craft gives 3 planks; after that it wins by its place in the list and adds 10.
        Blueprints.prints = [skilled, Planks(scrap: 1)];
        Put(0, 0, Scrap, 4);
        Craft(0, 0, -1, -1);
        Assert.Equal(3, Ann.getAmount(Plank));
        world.Ann.skillsLocal!.skills[Skills.Crafting].level = 2;
        Craft(0, 0, -1, -1);
        Assert.Equal(13, Ann.getAmount(Plank));
    }

    [Fact]
    public void A_fire_recipe_never_matches_by_hand_and_at_a_fire_only_near_a_lit_campfire()
    {
        var cooked = new Blueprint(Berry, 1, -1, 0, -1, Plank, 1, true);
        Blueprints.prints = [cooked];
        Put(0, 0, Berry, 3);
        Craft(0, 0, -1, -1, mode: 0);
        Craft(0, 0, -1, -1, mode: 1);
        // A mode other than 0 and 1 must not open the way to a fire recipe either.
        Craft(0, 0, -1, -1, mode: 7);
        Assert.Equal(0, Ann.getAmount(Plank));

        Vector3 at = world.Ann.Transform.Position + new Vector3(6f, 0f, 0f);
        Point2 cell = NetworkRegions.getRegion(at);
        var campfire = new ServerBarricade(Cooking.Campfire, 100, "f", at, Vector3.Zero, "", "");
        // Filed under the region its own position falls in. Between the two attempts only its
        // state changes from "f" to "t", so distance cannot be what stops the first one.
        SpawnBarricades.regions[cell.x, cell.y].barricades.Add(campfire);
        Craft(0, 0, -1, -1, mode: 1);
        Assert.Equal(0, Ann.getAmount(Plank));
        campfire.state = "t";
        Craft(0, 0, -1, -1, mode: 1);
        Assert.Equal(1, Ann.getAmount(Plank));
    }

    [Fact]
    public void A_dead_crafter_an_empty_slot_or_another_peer_crafts_nothing()
    {
        Blueprints.prints = [Planks(scrap: 1)];
        Put(0, 0, Scrap, 3);
        Craft(1, 0, -1, -1);
        // This call and the next come from connection 3 and not from Ann's own. Their arguments
        // would craft if she sent them, so the sender alone is the ground for refusal.
        world.Receive<Inventory>(world.Ann, nameof(Inventory.askCraft), 3, 0, 0, -1, -1, -1, -1, 0, false);
        world.Receive<Inventory>(world.Ann, nameof(Inventory.AskCraft), 3, Scrap, 1, -1, 0, -1, Plank, 3);
        // Death comes last, because set earlier it would hide the reasons tested above.
        world.Ann.lifeLocal!.dead = true;
        Craft(0, 0, -1, -1);
        Assert.Equal((Scrap, 3), Cell(0, 0));
    }

    [Fact]
    public void A_recipe_craft_takes_from_the_largest_stack_first_then_the_others_and_tells_the_owner_to_reload()
    {
        Blueprints.prints = [Planks(scrap: 5)];
        Put(0, 0, Scrap, 3);
        Put(3, 1, Scrap, 3);
        world.Roster.Network.SentBytes.Clear();
        // Neither stack of 3 covers the 5 scrap alone: one is used up and the other gives 2, which
        // leaves 1.
        FromAnn(nameof(Inventory.AskCraft), Scrap, 5, -1, 0, -1, Plank, 3);
        Assert.Equal(1, Ann.getAmount(Scrap));
        Assert.Equal(3, Ann.getAmount(Plank));
        Assert.Contains("TARGET:2 TellReloadBlueprints()", world.Sent());
        Assert.Equal(1, CraftSounds());
    }

    [Fact]
    public void A_recipe_craft_that_is_no_recipe_or_lacks_an_ingredient_or_tool_is_refused()
    {
        Blueprints.prints = [Planks(scrap: 2, tool: Knife), new Blueprint(Magazine, 1, -1, 0, -1, TracerMagazine, 31)];
        Put(0, 0, Scrap, 3);
        // The client states the reward itself, so the whole recipe, amounts included, has to match
        // one in the list.
        FromAnn(nameof(Inventory.AskCraft), Scrap, 2, -1, 0, Knife, Plank, 300);   // a reward the list does not have
        FromAnn(nameof(Inventory.AskCraft), Scrap, 2, -1, 0, Knife, Plank, 3);     // no knife
        Assert.Equal(((Scrap, 3), 0), (Cell(0, 0), Ann.getAmount(Plank)));
        Assert.DoesNotContain(world.Sent(), c => c.Contains("TellReloadBlueprints", StringComparison.Ordinal));

        // A magazine counts one, whatever its rounds, and a magazine reward comes as one magazine.
        Put(1, 0, Magazine, 20);
        FromAnn(nameof(Inventory.AskCraft), Magazine, 1, -1, 0, -1, TracerMagazine, 31);
        Assert.Equal((0, 1), (Ann.getAmount(Magazine), Ann.getAmount(TracerMagazine)));
    }

    [Fact]
    public void Building_work_pays_with_ingredients_only_on_the_host()
    {
        Put(0, 0, Scrap, 4);
        Put(1, 0, Berry, 1);
        Assert.False(Ann.CraftNotItem(Scrap, 5, -1, 0, -1));
        Assert.False(Ann.CraftNotItem(Scrap, 1, -1, 0, Knife));
        // Needs all 4 scrap and the berry, so it also proves that the two refused calls before it
        // took nothing.
        Assert.True(Ann.CraftNotItem(Scrap, 4, Berry, 1, -1));
        // Emptied cells read as id -1 with amount 0. This path only takes payment: it adds no item
        // and plays no sound.
        Assert.Equal(((-1, 0), (-1, 0), 0), (Cell(0, 0), Cell(1, 0), Ann.weight));
        Assert.Equal(0, CraftSounds());
    }
}
