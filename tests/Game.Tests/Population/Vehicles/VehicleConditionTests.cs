/*
 * Puts one car through damage, repair, fuel use, explosion and revival, moving time on with
 * world.Seconds and reading the car's fields and the messages it sent. Each test starts from a car
 * with 800 health and 100 fuel and an empty message log. Time steps sit just before and just after
 * each threshold, so they add up within a test and cannot be changed singly.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Vehicles;

/// <summary>Health, fuel, wrecks, explosions and revival on the host.</summary>
public sealed class VehicleConditionTests : IDisposable
{
    private readonly VehicleWorld world = new();
    private readonly Vehicle car;

    public VehicleConditionTests()
    {
        car = world.Spawn(at: new Vector3(30f, 0f, 30f), health: 800, fuel: 100);
        // Drops the messages sent while spawning, so that a test can compare the whole log
        // exactly.
        world.ClearSent();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Fuel_told_beyond_the_tank_is_capped_and_filling_and_drawing_stay_within_it()
    {
        car.tellFuel_Pizza(1000);
        Assert.Equal(car.maxFuel, car.fuel);
        // Drawing 50 more than the tank holds must stop at 0 and not go negative.
        car.burn(car.maxFuel + 50);
        Assert.Equal(0, car.fuel);
        car.fill(30);
        Assert.Equal(30, car.fuel);
        // Only burn and fill tell the others; the direct tellFuel_Pizza call adds no entry.
        Assert.Equal(["Others tellFuel(0)", "Others tellFuel(30)"], world.Sent());
    }

    [Theory]
    [InlineData(29, true)]
    [InlineData(30, false)]
    public void Repairing_a_wreck_to_thirty_makes_it_drivable_again(int repairedTo, bool stillWrecked)
    {
        // Leaves exactly 5 health, so healing by repairedTo - 5 lands on the tested figure: 5 + 24
        // = 29 is still a wreck, 5 + 25 = 30 is not.
        car.damage(car.health - 5);
        world.Seconds(0.05);
        Assert.True(car.wrecked);
        car.heal(repairedTo - 5);
        Assert.Equal((repairedTo, stillWrecked), (car.health, car.wrecked));
    }

    [Fact]
    public void A_wreck_throws_everyone_out_explodes_ten_seconds_later_and_comes_back_thirty_seconds_after_that_with_its_old_fuel()
    {
        Vector3 spawn = car.d!.sp;
        car.trigger();
        // Moves the car 20 metres from the stored position, so the final position check proves
        // that revival brought it back.
        car.Transform.Position += new Vector3(20f, 0f, 0f);
        car.damage(car.health - 9);
        world.Seconds(0.05);
        Assert.True(car.wrecked);
        Assert.Null(Movement.vehicle);
        Assert.Equal("", car.hint());
        // The wreck is now 9.95 seconds old, and the next step takes it to 10.15, past the
        // ten-second mark.
        world.Seconds(9.9);
        Assert.False(car.exploded);
        world.Seconds(0.2);
        Assert.True(car.exploded);
        Assert.Contains("Others tellExploded(True)", world.Sent());

        // Exploded: no damage, no repair.
        car.damage(100);
        car.heal(500);
        Assert.Equal(9, car.health);

        // Brings the total to 39.85 seconds, just under ten plus thirty; the 0.4 that follows
        // passes it.
        world.Seconds(29.7);
        Assert.True(car.exploded);
        world.Seconds(0.4);
        Assert.False(car.exploded);
        Assert.False(car.wrecked);
        Assert.Equal(car.maxHealth, car.health);
        // Fuel returns to the 100 it was spawned with, whereas health goes to the maximum.
        Assert.Equal(100, car.fuel);
        Assert.Equal((Vector3)spawn, car.Transform.Position);
        Assert.Contains("Others reviveVehicle()", world.Sent());
    }

    [Fact]
    public void A_vehicle_under_water_is_a_wreck_at_full_health_that_does_not_explode_until_it_is_above_the_line()
    {
        car.damage(300);
        Ocean.level = 5f;
        world.Seconds(0.05);
        Assert.True(car.wrecked);
        Assert.Equal(car.maxHealth, car.health);
        // Twelve seconds outlast the usual ten-second delay, so only the water is holding the
        // explosion back. Once the level drops, it comes within 0.1 seconds, with no new
        // ten-second wait.
        world.Seconds(12);
        Assert.False(car.exploded);
        Ocean.level = 0f;
        world.Seconds(0.1);
        Assert.True(car.exploded);
    }

    [Fact]
    public void Driving_burns_a_unit_of_fuel_every_three_seconds_from_four_seconds_after_starting_and_an_empty_tank_puts_the_lights_out()
    {
        car.tellHeadlights(true);
        car.updateSpeed(6);
        // Running time adds up to 3.9, 4.1 and 7.1 seconds, either side of the first unit at 4 and
        // past the second at 7.
        world.Seconds(3.9);
        Assert.Equal(100, car.fuel);
        world.Seconds(0.2);
        Assert.Equal(99, car.fuel);
        world.Seconds(3f);
        Assert.Equal(98, car.fuel);

        // With one unit left, the burn due at 10 seconds empties the tank, and the clock then
        // stands at 10.2.
        car.tellFuel_Pizza(1);
        world.Seconds(3.1);
        Assert.Equal(0, car.fuel);
        Assert.False(car.headlights);
    }

    [Theory]
    [InlineData(59, true, false, false)]
    [InlineData(60, false, false, false)]
    [InlineData(29, true, true, false)]
    [InlineData(9, true, true, true)]
    [InlineData(10, true, true, false)]
    public void Smoke_thickens_and_fire_breaks_out_as_health_falls(int health, bool light, bool dark, bool fire)
    {
        // Limits are exclusive: light smoke below 60, dark below 30, fire below 10. The stages add
        // up, so at 9 health all three play, and the fire's light follows the fire.
        car.tellHealth_Pizza(health);
        Assert.Equal(light, car.Transform.Find("lightSmoke")!.GameObject.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Equal(dark, car.Transform.Find("darkSmoke")!.GameObject.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Equal(fire, car.Transform.Find("fire")!.GameObject.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Equal(fire, car.Transform.Find("fire/light")!.GameObject.GetComponent<Light>()!.Enabled);
    }
}
