/*
 * Sends hammer requests to the Hammer on Eve's player and checks the host's records, her bag and
 * the answers sent back. The constructor joins both players, gives Eve a clan, registers the
 * repair item and an upgrade piece, and lists that piece on the foundation for 2 fuel. Each test
 * places objects with a chosen owner and clan hash, calls Ask, then reads the registries or
 * Answers. Refusals are mostly paired with a request that succeeds, so that a call which never
 * arrived cannot pass for a refusal.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Construction;

/// <summary>
/// The host's side of the hammer: what the menu is told, repair for its price, upgrade into a listed
/// piece, and barricade destruction, each only for a player who may manage the object and from near it.
/// Eve (clan "wolves") stands at (10, 0, 10); Bo, without a clan, also plays.
/// </summary>
public sealed class HammerTests : IDisposable
{
    private const int Eve = 5, Bo = 6;
    /// <summary>
    /// An id outside BuildingWorld's own set, so this class both registers and removes it.
    /// </summary>
    private const int Better = 17002;
    private readonly BuildingWorld world = new(FakeNetworkManager.Host(players: 3));
    private readonly Player eve;
    /// <summary>
    /// Placed records carry the hash of the clan name, while the user's friend field holds the
    /// plain name; the two have to stem from the same word for Eve to count as a member.
    /// </summary>
    private readonly string wolves = MD5.hash("wolves");

    public HammerTests()
    {
        world.Roster.Roster.OnReady();
        world.Roster.Join(Eve, RosterWorld.JoinData("Eve", "2000"));
        world.Roster.Join(Bo, RosterWorld.JoinData("Bo", "3000"));
        NetworkUser user = world.Roster.Users.Single(u => u.id == "2000");
        user.friend = "wolves";
        eve = user.model!;
        eve.Transform.Position = new Vector3(10f, 0f, 10f);
        ItemsLoader.database[Hammer.RepairItem] = new ItemData { id = Hammer.RepairItem, itemStats = new ItemStats { itemType = EItemType.craftable } };
        GameObject better = GameObject.CreateTemplate(Better.ToString(System.Globalization.CultureInfo.InvariantCulture));
        better.AddComponent<Building>().data = new BuildingData { health = 70 };
        ItemsLoader.database[Better] = new ItemData { id = Better, itemStats = new ItemStats { itemType = EItemType.structure }, worldmodel = better };
        // The list goes onto the foundation's piece data, which BuildingWorld makes anew for each
        // instance, so it does not carry over to the next test.
        StructureStats.GetStats(BuildingWorld.Foundation)!.upgrades =
            [new BuildingUpgrade { id = Better, blueprint = new Blueprint { id_0 = BuildingWorld.Fuel, amount_0 = 2 } }];
        NetworkRegions.region = new Point2(16, 16);
        Bag.resize(5, 5, 100000);
        eve.GameObject.AddComponent<Hammer>();
        world.Host.Step();
    }

    public void Dispose()
    {
        ItemsLoader.database.Remove(Hammer.RepairItem);
        ItemsLoader.database.Remove(Better);
        world.Dispose();
    }

    private Inventory Bag => eve.GetComponent<Inventory>()!;

    /// <summary>
    /// The target is Eve's view whoever sends. Passing Bo as sender therefore means a call from
    /// Bo's connection on Eve's hammer, not a call on a hammer of his own.
    /// </summary>
    private void Ask(int sender, string method, params object[] args) =>
        eve.LocalView!.Receive(FakeNetworkManager.Relay(new RpcPacket(RpcTarget.TARGET, sender, (byte)eve.LocalView.ViewID,
            RpcMethodCache.GetMethodId(typeof(Hammer), method), args), sender));

    /// <summary>The arguments of the menu answers sent so far, with the connection each went to.</summary>
    private List<(int To, object?[] Args)> Answers() =>
        [.. world.Network.Sent.Where(p => p.method == RpcMethodCache.GetMethodId(typeof(Hammer), nameof(Hammer.TellOpenHammerMenu))).Select(p => (p.connId, p.args))];

    /// <summary>
    /// About 2.2 m from Eve, so requests here are not refused for distance.
    /// </summary>
    private static readonly Vector3 Near = new(12f, 0f, 11f);

    /// <summary>
    /// The price counts started tenths of the maximum, not missing points: 451 of 500 lacks 9.8
    /// percent and costs 1, while 1 of 500 lacks 99.8 percent and costs 10. A maximum of 0 must
    /// give 0 instead of failing on the division.
    /// </summary>
    [Theory]
    [InlineData(451, 500, 1)]
    [InlineData(1, 500, 10)]
    [InlineData(250, 500, 5)]
    [InlineData(500, 500, 0)]
    [InlineData(0, 0, 0)]
    public void Repair_costs_a_tenth_of_the_missing_health_rounded_up(int health, int maximum, int price) =>
        Assert.Equal(price, Hammer.RepairPrice(health, maximum));

    /// <summary>
    /// A shared clan hash is enough without being the owner, but two empty hashes are not a shared
    /// clan. The owner's id counts in the first row, where both hashes are empty, and no longer
    /// counts once the player's hash differs from the record's.
    /// </summary>
    [Theory]
    [InlineData("2000", "", "2000", "", true)] // the owner without a clan
    [InlineData("2000", "", "3000", "", false)] // somebody else without a clan
    [InlineData("2000", "h", "3000", "h", true)] // a clan member who is not the owner
    [InlineData("2000", "", "2000", "h", false)] // the owner who has since joined a clan
    [InlineData("", "", "", "", false)] // nobody owns it
    public void The_ownership_rule(string owner, string hash, string player, string playerHash, bool may) =>
        Assert.Equal(may, Hammer.MayManage(owner, hash, player, playerHash));

    [Fact]
    public void The_menu_is_told_the_owner_only_when_the_player_may_manage_the_object()
    {
        SpawnBarricades.placeBarricade(BuildingWorld.Plain, Near, Vector3.Zero, "2000_" + wolves, "2000", wolves);
        SpawnBarricades.placeBarricade(BuildingWorld.Plain, Near + new Vector3(1f, 0f, 0f), Vector3.Zero, "3000_", "3000", "");
        SpawnStructures.placeStructure(BuildingWorld.Foundation, Near + new Vector3(0f, 0f, 2f), 0f, "", "", "");

        // The flag selects structures (true) or barricades (false), and the last number comes back
        // in the answer, which ties each answer to its request. The fourth place holds nothing.
        Ask(Eve, nameof(Hammer.AskOpenHammerMenu), Eve, Near, false, 7);
        Ask(Eve, nameof(Hammer.AskOpenHammerMenu), Eve, Near + new Vector3(1f, 0f, 0f), false, 8);
        Ask(Eve, nameof(Hammer.AskOpenHammerMenu), Eve, Near + new Vector3(0f, 0f, 2f), true, 9);
        Ask(Eve, nameof(Hammer.AskOpenHammerMenu), Eve, Near + new Vector3(0f, 0f, 4f), true, 10);

        List<(int To, object?[] Args)> answers = Answers();
        Assert.All(answers, a => Assert.Equal(Eve, a.To));
        string Shown(object?[] a) => a[0] + " " + a[1] + " " + a[2] + " " + a[3] + " " + a[4];
        // Each row reads health, state, request number, owner, clan hash. Somebody else's object
        // still tells its health, but its state is blank and owner and hash become "-". An object
        // without an owner gives empty strings instead, and a place with no object gives health
        // -1.
        Assert.Equal(
        [
            BuildingWorld.PlainHealth + " 2000_" + wolves + " 7 2000 " + wolves,
            BuildingWorld.PlainHealth + "  8 - -",
            BuildingWorld.FoundationHealth + "  9  ",
            "-1  10  ",
        ], answers.Select(a => Shown(a.Args)));
    }

    [Fact]
    public void A_menu_request_from_another_device_or_from_afar_is_not_answered()
    {
        SpawnBarricades.placeBarricade(BuildingWorld.Plain, Near, Vector3.Zero, "", "2000", wolves);
        Ask(Bo, nameof(Hammer.AskOpenHammerMenu), Bo, Near, false, 1);
        // Eve may manage this one, so the 30 m between her and it is what keeps the answer away.
        SpawnBarricades.placeBarricade(BuildingWorld.Plain, new Vector3(40f, 0f, 10f), Vector3.Zero, "", "2000", wolves);
        Ask(Eve, nameof(Hammer.AskOpenHammerMenu), Eve, new Vector3(40f, 0f, 10f), false, 2);
        Assert.Empty(Answers());
    }

    [Fact]
    public void A_repair_at_the_right_price_restores_full_health_and_anything_else_changes_nothing()
    {
        SpawnBarricades.placeBarricade(BuildingWorld.Plain, Near, Vector3.Zero, "", "2000", wolves);
        SpawnBarricades.damage(Near, 55); // 45 of 100: 6 to repair
        Bag.setItem(0, 0, new ClientItem(Hammer.RepairItem, 20, ""));
        // Held across the requests, so the last check also shows that a repair changes the
        // existing record and does not replace it.
        ServerBarricade record = SpawnBarricades.GetServerBarricade(Near)!;

        Ask(Eve, nameof(Hammer.AskToRepair), false, Near, Hammer.RepairItem, 5); // under the price
        Ask(Eve, nameof(Hammer.AskToRepair), false, Near, BuildingWorld.Fuel, 6); // the wrong item
        Ask(Bo, nameof(Hammer.AskToRepair), false, Near, Hammer.RepairItem, 6); // from Bo's device
        // Checked once after all three requests: any that got through would have raised the health
        // or taken items.
        Assert.Equal((45, 20), (record.health, Bag.getItem(0, 0).amount));

        Ask(Eve, nameof(Hammer.AskToRepair), false, Near, Hammer.RepairItem, 6);
        Assert.Equal((100, 14), (record.health, Bag.getItem(0, 0).amount));
    }

    [Fact]
    public void Somebody_else_s_barricade_is_neither_repaired_nor_destroyed()
    {
        SpawnBarricades.placeBarricade(BuildingWorld.Plain, Near, Vector3.Zero, "", "3000", "");
        SpawnBarricades.damage(Near, 50);
        Bag.setItem(0, 0, new ClientItem(Hammer.RepairItem, 20, ""));
        // 50 of 100 costs 5 and the bag holds 20, so ownership is the one thing wrong with this
        // request.
        Ask(Eve, nameof(Hammer.AskToRepair), false, Near, Hammer.RepairItem, 5);
        Ask(Eve, nameof(Hammer.AskDestroyBarricade), Near);
        Assert.Equal(50, SpawnBarricades.GetServerBarricade(Near)!.health);

        // The counterpart: the same call from the same spot does destroy a barricade that Eve
        // owns.
        SpawnBarricades.placeBarricade(BuildingWorld.Plain, Near + new Vector3(1f, 0f, 0f), Vector3.Zero, "", "2000", wolves);
        Ask(Eve, nameof(Hammer.AskDestroyBarricade), Near + new Vector3(1f, 0f, 0f));
        Assert.Null(SpawnBarricades.GetServerBarricade(Near + new Vector3(1f, 0f, 0f)));
    }

    [Fact]
    public void An_upgrade_keeps_the_place_yaw_state_owner_and_clan_and_starts_at_the_new_piece_s_full_health()
    {
        // The raised height and the yaw of 90 differ from the defaults, so an upgrade that dropped
        // either would show.
        Vector3 at = Near + new Vector3(0f, 0.3f, 0f);
        SpawnStructures.placeStructure(BuildingWorld.Foundation, at, 90f, "2000_" + wolves, "2000", wolves);
        // Leaves 30 of 50. The new piece must start at its own 70 and not inherit the damage.
        SpawnStructures.damage(at, 20);
        Bag.setItem(0, 0, new ClientItem(BuildingWorld.Fuel, 3, ""));

        Ask(Eve, nameof(Hammer.AskToUpgrade), at, Better, BuildingWorld.Fuel, 1); // not the listed price
        Ask(Eve, nameof(Hammer.AskToUpgrade), at, BuildingWorld.Bare, BuildingWorld.Fuel, 2); // not a listed upgrade
        Assert.Equal(BuildingWorld.Foundation, Assert.Single(SpawnStructures.structures).id);

        Ask(Eve, nameof(Hammer.AskToUpgrade), at, Better, BuildingWorld.Fuel, 2);
        // Single also proves that the old foundation's record is gone, not merely joined by the
        // new one.
        ServerStructure upgraded = Assert.Single(SpawnStructures.structures);
        Assert.Equal((Better, (Vector3)at, 90f, "2000_" + wolves, "2000", wolves, 70),
            (upgraded.id, (Vector3)upgraded.position, upgraded.rotation, upgraded.state, upgraded.owner, upgraded.friendHash, upgraded.health));
        Assert.Equal(1, Bag.getItem(0, 0).amount);
        Assert.Single(SpawnStructures.models, m => m && m.Name == Better.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
