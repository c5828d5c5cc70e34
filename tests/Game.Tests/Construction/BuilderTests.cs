/*
 * Tests the recipe text and the exchange between a player and the host when building. Ask delivers
 * a call to Eve's Builder as if it came over the network; Craft and Build wrap it for the two
 * requests. A craft is checked against her bag, her position and the piece's recipe, and leaves a
 * grant that one build uses up. The tests read grants from the sent TellPlace calls and placed
 * pieces from SpawnStructures.structures.
 */
using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Construction;

/// <summary>
/// The building plan's recipe text and the host's two exchanges: the craft charges the piece's own
/// recipe and grants it, and only a granted piece is placed, once, with the owner the host knows.
/// Eve (clan "wolves") stands at (10, 0, 10); the foundation costs 3 fuel and 2 knives' worth of nothing
/// but the knife as its tool.
/// </summary>
public sealed class BuilderTests : IDisposable
{
    /// <summary>
    /// The connection number, used as the sender of her calls. Her player id is "2000", and that is
    /// what ends up as the owner.
    /// </summary>
    private const int Eve = 5;
    private readonly BuildingWorld world = new(FakeNetworkManager.Host(players: 2));
    private readonly Player eve;
    private readonly Inventory bag;

    public BuilderTests()
    {
        world.Roster.Roster.OnReady();
        world.Roster.Join(Eve, RosterWorld.JoinData("Eve", "2000"));
        NetworkUser user = world.Roster.Users.Single(u => u.id == "2000");
        user.friend = "wolves";
        eve = user.model!;
        eve.Transform.Position = new Vector3(10f, 0f, 10f);
        StructureStats.GetStats(BuildingWorld.Foundation)!.blueprint = new Blueprint { id_0 = BuildingWorld.Fuel, amount_0 = 3, idTool = BuildingWorld.Knife };
        bag = eve.GetComponent<Inventory>()!;
        bag.resize(5, 5, 100000);
        eve.GameObject.AddComponent<Builder>();
        // Grants are static. One left over from another test would let an ungranted build through,
        // so they are cleared here and again in Dispose.
        Builder.granted.Clear();
        world.Host.Step();
    }

    public void Dispose()
    {
        Builder.granted.Clear();
        world.Dispose();
    }

    /// <summary>
    /// Builds the packet with the method's id and Eve's view number, then hands it to her view with
    /// the given sender, so the call takes the same way in as a remote one.
    /// </summary>
    private void Ask(int sender, string method, params object[] args) =>
        eve.LocalView!.Receive(FakeNetworkManager.Relay(new RpcPacket(RpcTarget.TARGET, sender, (byte)eve.LocalView.ViewID,
            RpcMethodCache.GetMethodId(typeof(Builder), method), args), sender));

    private int Grants() => world.Network.Sent.Count(p => p.method == RpcMethodCache.GetMethodId(typeof(Builder), nameof(Builder.TellPlace)));

    /// <summary>
    /// The amounts and ids are the caller's claim, with -1 and 0 for no second ingredient. The host
    /// has to compare them with the piece's own recipe.
    /// </summary>
    private void Craft(Vector3 at, int amount = 3) =>
        Ask(Eve, nameof(Builder.AskStructureCraft), BuildingWorld.Fuel, amount, -1, 0, BuildingWorld.Knife, BuildingWorld.Foundation, at, 90f);

    /// <summary>
    /// Owner, clan and state are all false here, so a test can see that the host fills in its own
    /// values.
    /// </summary>
    private void Build(Vector3 at, string owner = "1000") =>
        Ask(Eve, nameof(Builder.askBuild), BuildingWorld.Foundation, at, 90f, owner + "_forged", owner, "forged");

    [Theory]
    [InlineData("all held", 3, true, "{0} + {1} + {2}")]
    [InlineData("short of the first", 2, true, "<color=red>{0}</color> + {1} + {2}")]
    [InlineData("no tool", 3, false, "{0} + {1} + <color=red>{2}</color>")]
    public void The_recipe_reads_amounts_names_and_the_tool_with_what_is_missing_in_red(string held, int fuel, bool knife, string shape)
    {
        bag.setItem(0, 0, new ClientItem(BuildingWorld.Fuel, fuel, ""));
        bag.setItem(1, 0, new ClientItem(BuildingWorld.Plain, 2, ""));
        if (knife) bag.setItem(2, 0, new ClientItem(BuildingWorld.Knife, 1, ""));
        var b = new Blueprint { id_0 = BuildingWorld.Fuel, amount_0 = 3, id_1 = BuildingWorld.Plain, amount_1 = 2, idTool = BuildingWorld.Knife };

        // Ingredients read as amount and name, "3x ..." and "2x ...", while the tool is a bare
        // name because it isn't used up.
        string expected = string.Format(CultureInfo.InvariantCulture, shape,
            "3x " + ItemName.getName(BuildingWorld.Fuel), "2x " + ItemName.getName(BuildingWorld.Plain), ItemName.getName(BuildingWorld.Knife));
        Assert.Equal(expected, Builder.RecipeText(b, bag));
        // The row's label doubles as the expectation: only "all held" can afford the recipe.
        Assert.True(Builder.Affords(b, bag) == (held == "all held"), held);
    }

    [Fact]
    public void A_paid_craft_grants_one_piece_placed_with_the_host_s_owner_and_clan()
    {
        bag.setItem(0, 0, new ClientItem(BuildingWorld.Fuel, 5, ""));
        bag.setItem(1, 0, new ClientItem(BuildingWorld.Knife, 1, ""));
        Vector3 at = new(12.004f, 0.3f, 10f);

        Craft(at);
        // Three of the five units of fuel are taken and 2 remain; the knife is needed but kept.
        Assert.Equal((1, 2, BuildingWorld.Knife), (Grants(), bag.getItem(0, 0).amount, bag.getItem(1, 0).id));
        Build(at);
        Build(at); // once per craft
        ServerStructure placed = Assert.Single(SpawnStructures.structures);
        string clan = MD5.hash("wolves");
        // The requested x of 12.004 is stored as 12. Owner and clan are Eve's real ones, and the
        // state joins them as the owner id, an underscore and the clan's hash.
        Assert.Equal((new Vector3(12f, 0.3f, 10f), "2000", clan, "2000_" + clan), ((Vector3)placed.position, placed.owner, placed.friendHash, placed.state));
    }

    [Fact]
    public void A_wrong_or_unpaid_craft_grants_nothing_and_an_ungranted_piece_is_refused()
    {
        bag.setItem(0, 0, new ClientItem(BuildingWorld.Fuel, 5, ""));
        Craft(new Vector3(12f, 0.3f, 10f)); // no knife
        bag.setItem(1, 0, new ClientItem(BuildingWorld.Knife, 1, ""));
        Craft(new Vector3(12f, 0.3f, 10f), amount: 1); // under the piece's recipe
        // She stands at x = 10, so this spot is 30 m away.
        Craft(new Vector3(40f, 0.3f, 10f)); // out of reach
        // A refused craft must not charge anything either: all 5 units of fuel are still there.
        Assert.Equal((0, 5), (Grants(), bag.getItem(0, 0).amount));

        // She now holds the full price and the spot is in reach, but without a grant the host
        // places nothing.
        Build(new Vector3(12f, 0.3f, 10f));
        Assert.Empty(SpawnStructures.structures);
    }
}
