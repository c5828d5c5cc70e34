/*
 * Plays the host's side of seating: requests arrive through world.Receive, and the tests then read
 * the car's seats and the messages sent in answer. The host's own player is number 1 and boards
 * with trigger(); Ann is number 2 and asks with askSwap. The constructor stands her 3 m from the
 * car, because a player far off is refused, and clears the list, so each test starts with empty
 * seats and no messages. Seat 0 is the wheel, and the host takes motion reports from whoever holds
 * it.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Vehicles;

/// <summary>Getting in, swapping seats, getting out and who the host believes.</summary>
public sealed class VehicleSeatTests : IDisposable
{
    private const int Ann = 2;
    private readonly VehicleWorld world = new();
    private readonly Vehicle car;

    public VehicleSeatTests()
    {
        car = world.Spawn(at: new Vector3(30f, 0f, 30f));
        world.Ann.Transform.Position = car.Transform.Position + new Vector3(3f, 0f, 0f);
        world.ClearSent();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Turns empty seats, held as null, into 0, so the whole car compares with one array in seat
    /// order. Player numbers here are above 0, so the two can't be confused.
    /// </summary>
    private int[] Seated() => car.passengers.Select(p => p?.player ?? 0).ToArray();

    /// <summary>
    /// Ann's number goes in twice, as the connection that sends and as the player to be seated.
    /// </summary>
    private void AnnAsks(int seat) => world.Receive(nameof(SpawnVehicles.askSwap), Ann, car.h, Ann, seat);

    [Fact]
    public void The_host_getting_in_drives_and_a_joiner_asking_for_the_wheel_is_seated_in_the_first_empty_seat()
    {
        car.trigger();
        Assert.True(Movement.isDriving);
        Assert.Same(car, Movement.vehicle);
        Assert.Same(car, world.Me.vehicle);
        AnnAsks(0);
        // The host holds seat 0, so Ann's request for it ends in seat 1 instead of being refused.
        Assert.Equal([1, Ann, 0, 0], Seated());
        Assert.Same(car, world.Ann.vehicle);
        // Ann alone is told which seat she entered; the others get player and seat, here 2 and 1.
        Assert.Contains("TARGET:2 tellEnter(1)", world.Sent());
        Assert.Contains("Others tellSitting(2,1)", world.Sent());
    }

    /// <summary>
    /// The size of the speed counts, not its sign: 4 and -4 let her in, 5 and -6 don't. Negative
    /// speeds are what a braking car reports.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(-4, true)]
    [InlineData(5, false)]
    [InlineData(-6, false)]
    public void A_vehicle_can_be_entered_only_below_five_metres_a_second(int speed, bool enters)
    {
        car.updateSpeed(speed);
        AnnAsks(0);
        Assert.Equal(enters ? Ann : 0, Seated()[0]);
        Assert.Equal(enters ? "Enter" : "", car.hint());
    }

    [Fact]
    public void Nothing_happens_for_a_full_vehicle_a_wreck_ones_own_seat_a_missing_seat_or_a_player_far_off()
    {
        // Written straight into the array, which fills the car without requests from four more
        // players.
        car.passengers[0] = new Passenger(7);
        car.passengers[1] = new Passenger(8);
        car.passengers[2] = new Passenger(9);
        car.passengers[3] = new Passenger(10);
        AnnAsks(0);
        Assert.Equal([7, 8, 9, 10], Seated());

        // With seat 3 free, each refusal below has its own cause: seat 9 doesn't exist, then the
        // car is a wreck, then Ann stands 50 m away.
        car.passengers[3] = null;
        AnnAsks(9);
        car.wrecked = true;
        AnnAsks(3);
        car.wrecked = false;
        world.Ann.Transform.Position = car.Transform.Position + new Vector3(50f, 0f, 0f);
        AnnAsks(3);
        Assert.Equal([7, 8, 9, 0], Seated());

        world.Ann.Transform.Position = car.Transform.Position + new Vector3(3f, 0f, 0f);
        // The same request succeeds once she is near and the car is whole, which shows the
        // refusals came from those causes. Asking again for the seat she holds sends nothing.
        AnnAsks(3);
        world.ClearSent();
        AnnAsks(3);
        Assert.Empty(world.Sent());
        Assert.Equal([7, 8, 9, Ann], Seated());
    }

    [Fact]
    public void Moving_from_the_wheel_to_a_passenger_seat_stops_the_vehicle_everywhere_and_hands_the_body_back_to_the_host()
    {
        AnnAsks(0);
        // While a joiner drives, the host's body is kinematic and follows her reports instead of
        // its own physics.
        Assert.True(car.carPhysics!.isKinematic);
        // A speed other than 0 is needed first, or the 0 checked after the move would prove
        // nothing.
        car.updateSpeed(3);
        world.ClearSent();
        AnnAsks(2);
        Assert.Equal([0, 0, Ann, 0], Seated());
        Assert.Equal(0, car.lastSpeed);
        Assert.False(car.carPhysics.isKinematic);
        Assert.Contains("Others updateSpeed(0)", world.Sent());
    }

    [Fact]
    public void A_driver_who_leaves_the_session_is_unseated_for_everyone()
    {
        AnnAsks(0);
        // Fetched before the disconnect, which may destroy the avatar; the last assertion accepts
        // a destroyed one or one without a vehicle.
        Player avatar = world.Ann;
        world.ClearSent();
        NetworkEvents.triggerOnPlayerDisconnected(Ann);
        Assert.Equal([0, 0, 0, 0], Seated());
        // The exact list fixes the order, stopping before unseating; seat -1 tells the others that
        // player 2 no longer sits anywhere.
        Assert.Equal(["Others updateSpeed(0)", "Others tellSitting(2,-1)"], world.Sent());
        world.Seconds(0.1);
        Assert.True(!avatar || avatar.vehicle is null);
    }

    [Fact]
    public void Getting_out_puts_the_player_beside_the_vehicle_and_over_deep_water_five_metres_above_the_sea()
    {
        car.trigger();
        // Asked for while still seated, so it can be compared with where the next trigger() puts
        // the player.
        Vector3 exit = car.getPosition();
        car.trigger();
        Assert.Null(Movement.vehicle);
        Assert.False(Movement.isDriving);
        Assert.Equal(exit, world.Me.Transform.Position);
        Assert.True(Vector3.Distance(exit, car.Transform.Position) > 2f);

        // The car stands near height 0, so a sea level of 20 puts it deep under water and the exit
        // height becomes 20 + 5 = 25.
        Ocean.level = 20f;
        car.trigger();
        car.trigger();
        Assert.Equal(25f, world.Me.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_joiner_asking_for_the_state_gets_seats_condition_pose_and_colour_at_its_own_connection()
    {
        car.trigger();
        world.ClearSent();
        // The 99 names a connection that didn't ask; the replies must still go to 2, the sender.
        world.Receive(nameof(SpawnVehicles.askState), Ann, car.h, 99);
        List<string> sent = world.Sent();
        Assert.All(sent, s => Assert.StartsWith("TARGET:2 ", s));
        // Cuts out the method name between the first space and the bracket: "TARGET:2
        // tellSitting(1,0)" gives tellSitting. The order of the replies is checked too.
        Assert.Equal(["tellSitting", "tellHealth", "tellHeadlights", "tellSirens", "tellWrecked", "tellExploded", "updatePosition", "tellColor"],
            sent.Select(s => s[(s.IndexOf(' ') + 1)..s.IndexOf('(')]));
        Assert.Equal("TARGET:2 tellSitting(1,0)", sent[0]);
    }

    [Theory]
    [InlineData(nameof(SpawnVehicles.reviveVehicle))]
    [InlineData(nameof(SpawnVehicles.tellHealth))]
    public void Tells_only_the_host_may_send_are_dropped_from_a_joiner(string method)
    {
        car.health = 5;
        car.wrecked = true;
        // The two messages take different arguments, so each needs its own call; only tellHealth
        // carries a health value, here 800.
        if (method == nameof(SpawnVehicles.reviveVehicle)) world.Receive(method, Ann, car.h);
        else world.Receive(method, Ann, car.h, 800);
        Assert.Equal((5, true), (car.health, car.wrecked));
    }

    [Fact]
    public void Motion_and_lights_are_taken_from_the_driver_and_from_nobody_else()
    {
        // The same three messages are sent twice: first with Ann outside, when nothing may change,
        // then with her at the wheel, when all three take effect.
        Vector3 at = car.position;
        world.Receive(nameof(SpawnVehicles.updatePosition), Ann, car.h, at + new Vector3(40f, 0f, 0f), Quaternion.Identity);
        world.Receive(nameof(SpawnVehicles.updateSpeed), Ann, car.h, 9);
        world.Receive(nameof(SpawnVehicles.tellHeadlights), Ann, car.h, true);
        Assert.Equal((at, 0, false), (car.position, car.lastSpeed, car.headlights));

        AnnAsks(0);
        world.Receive(nameof(SpawnVehicles.updatePosition), Ann, car.h, at + new Vector3(2f, 0f, 0f), Quaternion.Identity);
        world.Receive(nameof(SpawnVehicles.updateSpeed), Ann, car.h, 9);
        world.Receive(nameof(SpawnVehicles.tellHeadlights), Ann, car.h, true);
        Assert.Equal((at + new Vector3(2f, 0f, 0f), 9, true), (car.position, car.lastSpeed, car.headlights));
        // A position holding NaN is dropped even when the driver sends it, and the last good one
        // stays.
        world.Receive(nameof(SpawnVehicles.updatePosition), Ann, car.h, new Vector3(float.NaN, 0f, 0f), Quaternion.Identity);
        Assert.Equal(at + new Vector3(2f, 0f, 0f), car.position);
    }

    [Fact]
    public void A_drivers_report_of_a_jump_leaves_the_car_where_the_host_took_it_and_everyone_is_told_that_pose()
    {
        AnnAsks(0);
        Vector3 at = car.Transform.Position;
        world.Receive(nameof(SpawnVehicles.updatePosition), Ann, car.h, at + new Vector3(10f, 0f, 0f), Quaternion.Identity);
        Assert.Equal(at + new Vector3(10f, 0f, 0f), car.position);

        world.ClearSent();
        // The first report moved the car 10 m and was taken; this one asks for 750 m more in a
        // single step and is refused.
        world.Receive(nameof(SpawnVehicles.updatePosition), Ann, car.h, at + new Vector3(760f, 0f, 0f), Quaternion.Identity);
        Assert.Equal(at + new Vector3(10f, 0f, 0f), car.position);
        // One pose message still goes out after the refusal, so the others are told the place the
        // host kept.
        Assert.Single(world.Sent(), s => s.StartsWith("Others updatePosition(", StringComparison.Ordinal));
    }

    [Fact]
    public void Messages_for_an_unknown_handle_change_nothing()
    {
        // No car here has the handle 12345, so both messages end at the lookup, without a reply.
        world.Receive(nameof(SpawnVehicles.askSwap), Ann, 12345, Ann, 0);
        world.Receive(nameof(SpawnVehicles.updateSpeed), Ann, 12345, 3);
        Assert.Equal([0, 0, 0, 0], Seated());
        Assert.Empty(world.Sent());
    }
}
