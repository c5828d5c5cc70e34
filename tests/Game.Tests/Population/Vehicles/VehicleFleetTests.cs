/*
 * Follows vehicle records from creation through their JSON text and saving to the messages that
 * carry them. ResetVehicles fills the static SpawnVehicles.vehicles collection from the level's
 * spawn points, while world.Spawn adds a single record; each record's spawned field leads to the
 * live vehicle. The tests read that shared collection directly, and VehicleWorld.Dispose empties
 * it between them.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Vehicles;

/// <summary>The fresh fleet, the records and their text, the save and the collection messages.</summary>
public sealed class VehicleFleetTests : IDisposable
{
    private readonly VehicleWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The root is cut to a whole number: 8 points give the root of 16, which is 4; 50 give 10; 1
    /// gives 1.41 and so 1 car.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(8, 4)]
    [InlineData(50, 10)]
    public void A_fresh_world_gets_the_square_root_of_twice_its_spawn_points(int points, int cars) => Assert.Equal(cars, Loot.getCars(points));

    [Theory]
    [InlineData(8, 4)]
    [InlineData(1, 1)]
    public void A_fresh_fleet_places_that_many_vehicles_of_the_points_categories_and_saves_them(int points, int expected)
    {
        // The points alternate between two categories and stand 12 m apart. The test doesn't
        // assume which of them are used, so ids are checked against both lists joined.
        for (int i = 0; i < points; i++) world.AddSpawnPoint(i % 2 == 0 ? "policeCar" : "militaryCar", new Vector3(i * 12f, 0f, 20f));
        world.Manager.ResetVehicles();
        Assert.Equal(expected, SpawnVehicles.vehicles.list.Count);
        foreach (VehicleData record in SpawnVehicles.vehicles.list)
        {
            Assert.Contains(record.id, SpawnVehicles.builtinCars["policeCar"].Concat(SpawnVehicles.builtinCars["militaryCar"]));
            Assert.NotNull(record.spawned);
            // Looking up the handle must give the very same object, since a copy would miss later
            // changes to the record.
            Assert.Same(record, SpawnVehicles.Find(record.h));
        }
        Assert.Equal(expected, world.Sent().Count(c => c.StartsWith("Others AddVehicle(", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_level_without_spawn_points_says_so_and_a_point_of_another_category_makes_no_vehicle()
    {
        using (var capture = new LogCapture())
        {
            // VehicleWorld has made the spawns object, but it has no children yet, and that
            // already counts as having no spawn points.
            world.Manager.ResetVehicles();
            Assert.Contains(capture.Entries, e => e.Message == "spawns is NULL!");
        }
        // One point allows one car by count, yet the list stays empty because the category boat
        // yields no vehicle.
        world.AddSpawnPoint("boat", Vector3.Zero);
        world.Manager.ResetVehicles();
        Assert.Empty(SpawnVehicles.vehicles.list);
    }

    [Fact]
    public void Without_a_map_vehicles_start_whole_with_a_full_thousand_of_fuel_which_the_tank_then_caps()
    {
        // A static setting, put back to 1 by VehicleWorld.Dispose, so the change doesn't reach
        // later tests.
        ServerSetting.map = -1;
        VehicleData record = SpawnVehicles.Create("car_0", new Vector3(5f, 0f, 5f), Quaternion.Identity)!;
        Assert.Equal((1000, 1000), (record.health, record.fuel));
        // The spawned vehicle sets itself up while frames run, so its own health and fuel are read
        // only after this step.
        world.Seconds(0.1);
        // The car's tank holds 200: the record keeps what was drawn, the vehicle what fits.
        Assert.Equal(record.spawned!.maxFuel, record.spawned.fuel);
        Assert.Equal(Math.Min(1000, record.spawned.maxHealth), record.spawned.health);
    }

    /// <summary>
    /// Health falls as the first draw rises: 800, 50, 25, then 10 for a maximum of 800. The second
    /// draw decides the fuel for a tank of 200.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.99f, 800, 1000)]  // intact, the 1000 draw
    [InlineData(0.6f, 0.8f, 50, 0)]       // dented, empty
    [InlineData(0.85f, 0.2f, 25, -1)]     // battered, some fuel
    [InlineData(0.99f, 0.7f, 10, -1)]     // nearly a wreck, some fuel
    public void A_random_condition_follows_its_two_draws(float healthDraw, float fuelDraw, int health, int fuel)
    {
        (int h, int f) = SpawnVehicles.RandomCondition(healthDraw, fuelDraw, 800, 200);
        Assert.Equal(health, h);
        // An expected fuel of -1 marks a case that is only bounded: at least 10 and below the
        // tank's 200.
        if (fuel >= 0) Assert.Equal(fuel, f);
        else Assert.InRange(f, 10, 199);
    }

    [Fact]
    public void The_collection_text_holds_the_record_fields_in_order_and_damaged_text_reads_as_none()
    {
        var collection = new VehicleData.Collection();
        // Differing values, such as health 50 against fuel 7 or colour parts 1 to 4, make swapped
        // fields visible. isDestroyed is left at its default and must still be written.
        collection.list.Add(new VehicleData { h = -5, id = "car_0", sp = new Vector3(1f, 0f, 2f), sr = new Vector4(0f, 0f, 0f, 1f), pos = new Vector3(1.5f, 0f, 2f), rot = new Vector4(0f, 1f, 0f, 0f), health = 50, fuel = 7, color = new Color32S(1, 2, 3, 4) });
        // Compared character by character, so field order counts, and whole floats keep a decimal:
        // 1 is written 1.0.
        Assert.Equal(
            "{\"list\":[{\"h\":-5,\"id\":\"car_0\",\"sp\":{\"x\":1.0,\"y\":0.0,\"z\":2.0},\"sr\":{\"x\":0.0,\"y\":0.0,\"z\":0.0,\"w\":1.0},\"pos\":{\"x\":1.5,\"y\":0.0,\"z\":2.0},\"rot\":{\"x\":0.0,\"y\":1.0,\"z\":0.0,\"w\":0.0},\"health\":50,\"fuel\":7,\"isDestroyed\":false,\"color\":{\"r\":1,\"g\":2,\"b\":3,\"a\":4}}]}",
            collection.ToString());
        // The round trip compares texts, so it needs no equality on the records themselves.
        Assert.Equal(collection.ToString(), VehicleData.Collection.Parse(collection.ToString())!.ToString());
        using var capture = new LogCapture();
        // The text breaks off inside a record and has a string where h holds a number. Parse
        // answers with null and a logged error, not an exception.
        Assert.Null(VehicleData.Collection.Parse("{\"list\":[{\"h\":\"x\""));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Saving_stores_each_vehicle_where_it_stands_with_its_condition()
    {
        Vehicle car = world.Spawn(at: new Vector3(10f, 0f, 10f));
        // Moved after spawning, so the place stored at creation differs from the current one and
        // only a copy from the live vehicle can pass.
        car.Transform.Position = new Vector3(12f, 0.5f, 10f);
        car.health = 321;
        car.fuel = 42;
        SpawnVehicles.Save();
        VehicleData record = car.d!;
        Assert.Equal(new Vector3S(12f, 0.5f, 10f), record.pos);
        Assert.Equal((321, 42), (record.health, record.fuel));
    }

    [Fact]
    public void Vehicle_colours_never_repeat_however_the_draws_fall()
    {
        world.Spawn(at: new Vector3(10f, 0f, 10f));
        Color32S first = SpawnVehicles.vehicles.list[0].color;
        // The first four draws repeat the first vehicle's colour.
        int draws = 0;
        Color32S next = SpawnVehicles.UniqueColor(() => ++draws <= 4 ? first : new Color32S(1, 2, 3, 4));
        // The count of 5 shows that four taken colours were refused and that drawing stopped at
        // the first free one.
        Assert.Equal((new Color32S(1, 2, 3, 4), 5), (next, draws));
    }

    [Fact]
    public void A_client_asking_for_the_vehicles_gets_the_collection_at_its_own_connection_whatever_it_claims()
    {
        world.Spawn(at: new Vector3(10f, 0f, 10f));
        world.ClearSent();
        // Connection 2 sends but names 5 in the argument; the answer must go to 2, the connection
        // the message came from.
        world.Receive(nameof(SpawnVehicles.AskVehicles), 2, 5);
        Assert.Equal(["TARGET:2 TellVehicles(" + SpawnVehicles.vehicles + ")"], world.Sent());
    }
}
