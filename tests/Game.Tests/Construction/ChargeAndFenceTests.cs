/*
 * Places the loaded item set's charge, fence and wire on a host world and checks what the host
 * does when Eve reports them. xUnit builds a new instance for each test, so the constructor and
 * Dispose bracket every one. Tests place records through SpawnBarricades, send Eve's calls through
 * Report to the interaction hub, step the host where time matters, then read the server record and
 * Eve's Life, which starts at 100.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Body;
using Corvanth.Game.Tests.Net;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Construction;

/// <summary>
/// The item set's timed charge, electric fence and barbed wire as the host places and judges them.
/// Eve, a client, stands at (10, 0, 10).
/// </summary>
public sealed class ChargeAndFenceTests : IDisposable
{
    private const int Eve = 5, Charge = 16018, Fence = 16019, Wire = 16006, Generator = 16011;
    private readonly BuildingWorld world = new(FakeNetworkManager.Host(players: 2));
    private readonly LogCapture log = new();
    private readonly Life life;

    public ChargeAndFenceTests()
    {
        // Runs after the field initializer has built BuildingWorld, which registers a small item
        // set of its own in the same static database.
        BodyItems.Load();
        world.Roster.Roster.OnReady();
        world.Roster.Join(Eve, RosterWorld.JoinData("Eve", "2000"));
        Player eve = world.Roster.Users.Single(u => u.id == "2000").model!;
        eve.Transform.Position = new Vector3(10f, 0f, 10f);
        life = eve.GetComponent<Life>()!;
        life.health = 100;
        NetworkRegions.region = new Point2(16, 16);
        ServerSetting.pvp = true;
        world.Host.Step();
    }

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
        // BuildingWorld removes just its own ids, so the rest of the loaded set has to be cleared
        // here or it would reach later tests.
        ItemsLoader.database.Clear();
    }

    private void Report(string method, params object[] args) => BuildingWorld.ToHub(Eve, method, args);

    private static ServerBarricade? At(Vector3 at) => SpawnBarricades.GetServerBarricade(at);

    [Fact]
    public void A_timed_charge_ticks_for_its_fuse_then_blows_up_on_the_host_and_no_client_can_set_it_off_early()
    {
        Vector3 at = new(13f, 0f, 10f);
        SpawnBarricades.placeBarricade(Charge, at, Vector3.Zero, "", "", "");
        world.Host.Step();
        GameObject shown = SpawnBarricades.regions[16, 16].models.Single(m => m && m.Name == "16018");
        AudioSource fuse = shown.Transform.Find("model")!.GameObject.GetComponent<AudioSource>()!;
        Assert.True(fuse.IsPlaying);
        Assert.Equal("fuse", fuse.Clip!.Name);

        // Eve reports the charge at once. It must still stand 0.3 s before the fuse ends; the next
        // 0.5 s carries the clock about 0.2 s past it.
        Report(nameof(InteractionInterface.askExplosiveTrap), at);
        world.Host.StepSeconds(Explosive.Fuse - 0.3);
        Assert.NotNull(At(at));
        Assert.Equal(100, life.health);

        world.Host.StepSeconds(0.5);
        Assert.Null(At(at));
        Assert.True(life.health < 100 || life.dead, "the blast 3 m away hurts Eve");
    }

    [Fact]
    public void The_electric_fence_hurts_only_while_a_running_generator_stands_near_by_the_hosts_own_records()
    {
        Vector3 fence = new(11f, 0f, 10f), generator = new(14f, 0f, 12f);
        SpawnBarricades.placeBarricade(Fence, fence, Vector3.Zero, "", "", "");
        SpawnBarricades.placeBarricade(Generator, generator, Vector3.Zero, "", "", "");
        world.Host.Step();

        Report(nameof(InteractionInterface.askTrap), Eve, fence);
        Assert.Equal(100, life.health);
        Assert.Contains(log.Entries, e => e.Message.Contains("has no power", StringComparison.Ordinal));

        // Written straight into the server record, with no call from a client: the same report
        // from Eve now hurts, so the record's state decides. The exact health below also shows
        // that the unpowered report cost nothing.
        At(generator)!.state = "t";
        Report(nameof(InteractionInterface.askTrap), Eve, fence);
        Assert.Equal(100 - BarricadeStats.getDamage(Fence), life.health);

        // The placed fence carries its sparks beside the trap volume.
        GameObject shown = SpawnBarricades.regions[16, 16].models.Single(m => m && m.Name == "16019");
        Assert.NotNull(shown.Transform.Find("model")!.GameObject.GetComponent<ElectricTrap>());
        Assert.NotNull(shown.Transform.Find("spark")!.GameObject.GetComponent<ParticleSystem>());
    }

    [Fact]
    public void Barbed_wire_cuts_the_player_who_pushes_through_it()
    {
        Vector3 at = new(11f, 0f, 10f);
        SpawnBarricades.placeBarricade(Wire, at, Vector3.Zero, "", "", "");
        Report(nameof(InteractionInterface.askTrap), Eve, at);
        Assert.Equal(100 - BarricadeStats.getDamage(Wire), life.health);
        // One report works both ways: Eve loses the wire's damage and the wire's own record loses
        // TrapWear.
        Assert.Equal(BarricadeStats.getHealth(Wire) - InteractionInterface.TrapWear, At(at)!.health);
    }
}
