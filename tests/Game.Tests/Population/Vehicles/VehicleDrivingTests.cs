/*
 * Drives one spawned car through the host's frame loop and checks its motion, its speed and
 * position reports and the meter texts. The constructor lets the car settle, seats the host's
 * player at the wheel and clears the recorded messages, so each test starts as driver with an
 * empty list. Drive repeats the input before every step; tests that call car.drive alone read the
 * torque it sets at once. VehicleWorld holds the shared static state and Dispose resets it.
 */
using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Vehicles;

/// <summary>The body on its two wheel controllers, the driver's input, the reports and the meters.</summary>
public sealed class VehicleDrivingTests : IDisposable
{
    private readonly VehicleWorld world = new();
    private readonly Vehicle car;

    public VehicleDrivingTests()
    {
        car = world.Spawn(at: new Vector3(0f, 0f, 0f), fuel: 150);
        // The body gets time to come to rest before anyone boards. ClearSent comes last, so
        // messages from spawning and getting in don't mix with those of driving.
        world.Seconds(3.5);
        car.trigger();
        world.ClearSent();
    }

    public void Dispose() => world.Dispose();

    /// <summary>Holds the driver's input for a while, a frame at a time.</summary>
    private void Drive(float turn, float thrust, double seconds)
    {
        // Cut to whole frames: 0.5 seconds gives 32 rounds, each setting the input for the 1/64
        // second that follows.
        int frames = (int)(seconds * 64);
        for (int i = 0; i < frames; i++)
        {
            car.drive(turn, thrust);
            world.Seconds(1.0 / 64);
        }
    }

    [Theory]
    [InlineData(40f, 15f)]
    [InlineData(-40f, -15f)]
    [InlineData(7.5f, 7.5f)]
    public void Steering_is_held_within_fifteen_degrees(float asked, float held)
    {
        // No frame is stepped between write and read, so the limit shows on the property itself:
        // 40 reads back as 15, -40 as -15, and 7.5 is kept.
        car.carPhysics!.steerAngle = asked;
        Assert.Equal(held, car.carPhysics.steerAngle);
    }

    [Fact]
    public void Full_throttle_drives_the_car_ahead_and_a_held_turn_bends_its_path_while_it_reports_its_speed()
    {
        Vector3 start = car.Transform.Position;
        // The car travels along its local Right axis. The dot product below counts only metres
        // gained along this starting heading, so sideways drift adds nothing.
        Vector3 ahead = car.Transform.Right;
        Drive(0f, 1f, 4);
        Vector3 moved = car.Transform.Position - start;
        Assert.True(Vector3.Dot(moved, ahead) > 15f, moved.ToString());
        Assert.True(car.lastSpeed >= 8, car.lastSpeed.ToString());
        Assert.Contains(world.Sent(), s => s.StartsWith("Others updateSpeed(", StringComparison.Ordinal));
        Assert.Contains(world.Sent(), s => s.StartsWith("Others updatePosition(", StringComparison.Ordinal));

        Vector3 heading = car.Transform.Right;
        Drive(1f, 1f, 2);
        // Angle between the two headings in degrees. Rounding can push the dot product of unit
        // vectors just past 1, where Acos gives NaN, so it is clamped first.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(heading), Vector3.Normalize(car.Transform.Right)), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(turned > 20f, turned.ToString());
    }

    [Fact]
    public void On_frames_longer_than_the_game_clock_steps_the_speed_shown_is_still_the_cars_own()
    {
        Drive(0f, 1f, 6);
        float cruising = car.carPhysics!.velocity.Length();
        Assert.True(cruising > 8f, cruising.ToString(CultureInfo.InvariantCulture));

        // Half-second frames of a very slow machine: the game clock steps a third of a second at the most.
        world.Host.FrameDelta = 0.5f;
        for (int i = 0; i < 8; i++)
        {
            car.drive(0f, 1f);
            world.Host.Step();
        }
        Assert.InRange(car.carPhysics.velocity.Length(), cruising * 0.8f, cruising * 1.25f);
        // The shown speed is a whole number, so the bounds are truncated and the upper one gets 1
        // more: a cruising speed of 10 accepts 8 to 13.
        Assert.InRange(Math.Abs(car.lastSpeed), (int)(cruising * 0.8f), (int)(cruising * 1.25f) + 1);
    }

    [Fact]
    public void The_handbrake_while_rolling_sets_no_torque_and_reports_the_speed_as_negative()
    {
        Drive(0f, 1f, 2);
        // The handbrake is passed in the thrust argument as the special value Vehicle.Brake, and
        // the torque is read before any frame runs.
        car.drive(0f, Vehicle.Brake);
        Assert.Equal(0f, car.carPhysics!.motorTorque);
        // After half a second the car still rolls, so the report is below zero; six seconds later
        // it has stopped and reports plain 0.
        Drive(0f, Vehicle.Brake, 0.5);
        Assert.True(car.lastSpeed < 0, car.lastSpeed.ToString());
        Drive(0f, Vehicle.Brake, 6);
        Assert.Equal(0, car.lastSpeed);
    }

    /// <summary>
    /// Fuel 0 stops the car even at 800 health. With fuel left, 4 health is too little and 5 is
    /// enough, which pins the engine's limit between them.
    /// </summary>
    [Theory]
    [InlineData(0, 800, false)]
    [InlineData(50, 4, false)]
    [InlineData(50, 5, true)]
    public void An_empty_tank_or_a_dead_engine_gives_no_torque(int fuel, int health, bool drives)
    {
        car.fuel = fuel;
        car.health = health;
        car.drive(0f, 1f);
        Assert.Equal(drives ? car.maxSpeed : 0f, car.carPhysics!.motorTorque);
        car.drive(0f, -1f);
        // Reverse gets half the forward torque: a maxSpeed of 16 would give -8.
        Assert.Equal(drives ? -car.maxSpeed * 0.5f : 0f, car.carPhysics.motorTorque);
    }

    [Fact]
    public void A_car_driven_off_a_ledge_gets_no_torque_in_the_air_and_falls_at_twice_gravity()
    {
        Car body = car.carPhysics!;
        Vector3 up = new(0f, 40f, 0f);
        // The two wheel controllers have world positions of their own, so all three objects are
        // lifted by the same 40 m; moving the car alone would leave its wheels on the ground.
        car.Transform.Position += up;
        body.front!.Transform.Position += up;
        body.back!.Transform.Position += up;
        body.motorTorque = 5f;
        body.Step(0.1f);
        // Zeroed between the steps, so that finding 0 again after the second one shows the torque
        // of 5 added nothing in the air.
        body.inertia = 0f;
        float y = body.front.Transform.Position.Y;
        body.Step(0.1f);
        Assert.Equal(0f, body.inertia, 4);
        // The drop in one step is gravity times 0.1 times 2; a gravity of -10 would lower the
        // wheel by 2 m.
        Assert.Equal(y + Physics.Gravity.Y * 0.1f * 2f, body.front.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_stopped_vehicle_sends_no_further_positions_and_the_last_one_is_its_resting_pose()
    {
        Drive(0f, 1f, 2);
        // Eight idle seconds let the car roll out. The list is cleared only then, so reports sent
        // while slowing down don't count.
        Drive(0f, 0f, 8);
        world.ClearSent();
        Drive(0f, 0f, 2);
        Assert.DoesNotContain(world.Sent(), s => s.Contains("updatePosition", StringComparison.Ordinal));
        // The reported position may trail the real one by up to ReportDistance; the extra 0.01
        // absorbs rounding.
        Assert.True(Vector3.Distance(car.position, car.Transform.Position) <= Vehicle.ReportDistance + 0.01f);
    }

    /// <summary>
    /// Speeds come in metres a second: 10 times 3.6 is 36 km/h, and 22.37 miles are shown as 22.
    /// The sign is dropped, so a braking car at -10 also shows 36.
    /// </summary>
    [Theory]
    [InlineData(10, true, "36km/h")]
    [InlineData(10, false, "22mi/h")]
    [InlineData(-10, true, "36km/h")]
    [InlineData(0, false, "0mi/h")]
    public void The_speedometer_shows_whole_kilometres_or_miles_an_hour(int speed, bool metric, string shown) =>
        Assert.Equal(shown, Vehicle.SpeedText(speed, metric));

    /// <summary>
    /// 73 of 200 is 36.5 percent and shows as 36, not 37.
    /// </summary>
    [Theory]
    [InlineData(200, 200, "100%")]
    [InlineData(73, 200, "36%")]
    [InlineData(0, 200, "0%")]
    public void The_fuel_meter_shows_whole_percent_of_the_tank(int fuel, int tank, string shown) =>
        Assert.Equal(shown, Vehicle.FuelText(fuel, tank));

    [Fact]
    public void A_copy_nobody_simulates_here_glides_to_the_pose_it_was_told()
    {
        // The constructor seated the host, so this second trigger() takes him out and frees the
        // wheel for Ann, who must also stand near the car to be let in.
        car.trigger();
        world.Ann.Transform.Position = car.Transform.Position;
        world.Receive(nameof(SpawnVehicles.askSwap), 2, car.h, 2, 0);
        Assert.Equal(2, car.Driver);
        Vector3 target = car.Transform.Position + new Vector3(8f, 0f, 0f);
        world.Receive(nameof(SpawnVehicles.updatePosition), 2, car.h, target, car.Transform.Rotation);
        world.Seconds(0.25);
        float halfway = Vector3.Distance(car.Transform.Position, target);
        // The gap starts at 8 m. At least 1 m left rules out a jump to the target, and at most 7.5
        // m rules out a car that hasn't moved.
        Assert.InRange(halfway, 1f, 7.5f);
        world.Seconds(2);
        Assert.True(Vector3.Distance(car.Transform.Position, target) < 0.1f);
    }
}
