/*
 * Checks how the host answers trap reports that arrive from Eve's connection. The constructor
 * joins Eve, places her, registers two trap items in ItemsLoader.database and turns pvp on. Each
 * test then places barricades, sends reports through Report, and reads Eve's health and the
 * barricades still standing through At. The item table and the pvp setting are static, so Dispose
 * puts them back after each test.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Construction;

/// <summary>
/// The host's side of traps: a device reports its own player walking into one. Spikes of 25 health
/// hurt by 20; a buried charge; a plain barricade. Eve stands at (10, 0, 10).
/// </summary>
public sealed class TrapTests : IDisposable
{
    private const int Eve = 5, Spikes = 16005, Charge = 16020;
    private readonly BuildingWorld world = new(FakeNetworkManager.Host(players: 2));
    private readonly Player eve;
    private readonly Life life;

    public TrapTests()
    {
        world.Roster.Roster.OnReady();
        world.Roster.Join(Eve, RosterWorld.JoinData("Eve", "2000"));
        eve = world.Roster.Users.Single(u => u.id == "2000").model!;
        eve.Transform.Position = new Vector3(10f, 0f, 10f);
        life = eve.GetComponent<Life>()!;
        life.health = 100;
        Add<Trap>(Spikes, new BarricadeStats { health = 25, damage = 20 });
        Add<ExplosiveTrap>(Charge, new BarricadeStats { health = 50, isExplosive = true, capacity = 3, damage = 10 });
        NetworkRegions.region = new Point2(16, 16);
        ServerSetting.pvp = true;
        world.Host.Step();
    }

    public void Dispose()
    {
        // One of the harmless cases switches pvp off, which would otherwise carry over into later
        // tests.
        ServerSetting.pvp = true;
        ItemsLoader.database.Remove(Spikes);
        ItemsLoader.database.Remove(Charge);
        world.Dispose();
    }

    /// <summary>
    /// Builds the least an item needs to be placed as a trap: a root template named by the id, with
    /// a child called "model" that carries the trap behaviour T. The child has to be attached
    /// before the root is registered as the item's world model for placing.
    /// </summary>
    private static void Add<T>(int id, BarricadeStats stats) where T : Behaviour
    {
        GameObject root = GameObject.CreateTemplate(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GameObject model = GameObject.CreateTemplate("model");
        model.Transform.SetParent(root.Transform, false);
        model.AddComponent<T>();
        ItemsLoader.database[id] = new ItemData { id = id, itemStats = new ItemStats { itemType = EItemType.barricade }, useableStats = stats, worldmodel = root };
    }

    private void Report(string method, params object[] args) => BuildingWorld.ToHub(Eve, method, args);

    private static ServerBarricade? At(Vector3 at) => SpawnBarricades.GetServerBarricade(at);

    [Fact]
    public void Spikes_hurt_the_reporting_player_and_break_on_the_third_hit()
    {
        Vector3 at = new(11f, 0f, 10f);
        SpawnBarricades.placeBarricade(Spikes, at, Vector3.Zero, "", "", "");
        int start = life.health;
        Report(nameof(InteractionInterface.askTrap), 99, at); // the player named in the message is not the one hurt
        // Each hit costs Eve 20 and the spikes 10, so their health runs 25, 15, 5, and the third
        // hit breaks them.
        Assert.Equal((start - 20, 15), (life.health, At(at)!.health));
        Report(nameof(InteractionInterface.askTrap), Eve, at);
        Assert.Equal(5, At(at)!.health);
        Report(nameof(InteractionInterface.askTrap), Eve, at);
        Assert.Null(At(at));
        Report(nameof(InteractionInterface.askTrap), Eve, at); // gone: nothing more
    }

    /// <summary>
    /// The actions take the test as an argument because this data is static and is made without an
    /// instance. Each case fails one condition: pvp is off, the spikes are 20 units from Eve, or
    /// the barricade in reach has no trap behaviour.
    /// </summary>
    public static TheoryData<string, Action<TrapTests>> Harmless => new()
    {
        { "with pvp off", t => { ServerSetting.pvp = false; t.Report(nameof(InteractionInterface.askTrap), Eve, new Vector3(11f, 0f, 10f)); } },
        { "for spikes out of the player's reach", t => t.Report(nameof(InteractionInterface.askTrap), Eve, new Vector3(11f, 0f, 30f)) },
        { "for a barricade that is no trap", t => t.Report(nameof(InteractionInterface.askTrap), Eve, new Vector3(9f, 0f, 10f)) },
    };

    [Theory]
    [MemberData(nameof(Harmless))]
    public void A_trap_report_hurts_nobody(string why, Action<TrapTests> report)
    {
        // All three barricades stand in every case, so a report that finds nothing cannot be the
        // reason for an unhurt Eve.
        SpawnBarricades.placeBarricade(Spikes, new Vector3(11f, 0f, 10f), Vector3.Zero, "", "", "");
        SpawnBarricades.placeBarricade(Spikes, new Vector3(11f, 0f, 30f), Vector3.Zero, "", "", "");
        SpawnBarricades.placeBarricade(BuildingWorld.Plain, new Vector3(9f, 0f, 10f), Vector3.Zero, "", "", "");
        int start = life.health;
        report(this);
        Assert.True(life.health == start, why);
        // A refused report must not wear down the spikes beside her either.
        Assert.Equal(25, At(new Vector3(11f, 0f, 10f))!.health);
    }

    [Fact]
    public void An_explosive_trap_goes_off_only_for_a_charge_near_the_reporting_player()
    {
        // The near charge and the plain barricade are each 1 unit from Eve, the far charge 30. So
        // distance alone rules out the far one, and kind alone the plain one.
        Vector3 near = new(11f, 0f, 10f), far = new(10f, 0f, 40f), plain = new(9f, 0f, 10f);
        SpawnBarricades.placeBarricade(Charge, near, Vector3.Zero, "", "", "");
        SpawnBarricades.placeBarricade(Charge, far, Vector3.Zero, "", "", "");
        SpawnBarricades.placeBarricade(BuildingWorld.Plain, plain, Vector3.Zero, "", "", "");

        Report(nameof(InteractionInterface.askExplosiveTrap), far);
        Report(nameof(InteractionInterface.askExplosiveTrap), plain);
        Assert.NotNull(At(far));
        Assert.NotNull(At(plain));

        Report(nameof(InteractionInterface.askExplosiveTrap), near);
        // That the charge went off is seen from its barricade being gone.
        Assert.Null(At(near));
    }
}
