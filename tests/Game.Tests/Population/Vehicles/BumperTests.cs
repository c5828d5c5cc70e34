/*
 * Calls Bumper.Hit directly with a player's collider, so no physics contact has to be simulated.
 * The constructor seats player 2 as driver and takes the host's own player, number 1, as victim;
 * each test then sets the speeds with Rolling, adjusts the users or settings, and reads the
 * victim's Life afterwards.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Vehicles;

/// <summary>What a driven vehicle does to the players and creatures it runs over, on the host.</summary>
public sealed class BumperTests : IDisposable
{
    private readonly VehicleWorld world = new();
    private readonly Vehicle car;
    private readonly Bumper bumper;
    private readonly Collider victim;

    public BumperTests()
    {
        car = world.Spawn(at: new Vector3(0f, 0f, 0f));
        bumper = car.GetComponentInChildren<Bumper>()!;
        // Ann drives; the host's own player is in the way.
        car.passengers[0] = new Passenger(2);
        victim = world.Me.GetComponent<Collider>() ?? world.Me.GameObject.AddComponent<BoxCollider>();
        Assert.True(victim.CompareTag("Player"));
    }

    public void Dispose() => world.Dispose();

    private NetworkUser User(int player) => NetworkUserList.FindByPlayer(player)!;

    /// <summary>
    /// Sets both speeds that Hit weighs: the whole number reported for the car and the one the host
    /// measured. A kill needs both above 5, so 6 and 6 kills, while 20 reported against 1 measured
    /// does not.
    /// </summary>
    private void Rolling(int reported, float measured)
    {
        car.lastSpeed = reported;
        car.hostSpeed = measured;
    }

    [Theory]
    [InlineData(6, 6f, true)]
    [InlineData(5, 5f, false)]
    [InlineData(-6, 6f, false)]
    [InlineData(20, 1f, false)]   // the driver claims a speed the host's copy does not show
    public void Only_a_driven_vehicle_going_forward_faster_than_five_metres_a_second_kills(int reported, float measured, bool kills)
    {
        Rolling(reported, measured);
        bumper.Hit(victim);
        Assert.Equal(kills, world.Me.GetComponent<Life>()!.dead);
    }

    [Fact]
    public void A_run_over_player_is_told_who_drove_and_the_driver_loses_reputation_unless_the_victim_was_a_bandit()
    {
        Rolling(8, 8f);
        // A victim at -5 is the bandit case, in which the driver's reputation rises by one.
        User(1).reputation = -5;
        int before = User(2).reputation;
        using var capture = new LogCapture();
        bumper.Hit(victim);
        Assert.True(world.Me.GetComponent<Life>()!.dead);
        Assert.Equal(before + 1, User(2).reputation);
        Assert.Equal("You were run over by Ann!", world.Me.GetComponent<Life>()!.death);
    }

    [Fact]
    public void Clan_mates_players_in_vehicles_and_everyone_with_pvp_off_are_spared()
    {
        Rolling(8, 8f);
        // Each protection is lifted before the next is tried, so every hit is stopped by a single
        // rule: shared clan, then riding in a vehicle, then pvp off. The speed of 8 would
        // otherwise kill.
        User(1).friend = User(2).friend = "wolves";
        bumper.Hit(victim);
        User(1).friend = "";
        world.Me.vehicle = car;
        bumper.Hit(victim);
        world.Me.vehicle = null;
        ServerSetting.pvp = false;
        bumper.Hit(victim);
        Assert.False(world.Me.GetComponent<Life>()!.dead);
    }
}
