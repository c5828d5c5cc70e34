/*
 * Checks the loaded assets against the names the vehicle code looks up. One theory loads each
 * distinct template id in SpawnVehicles.builtinCars and walks its components and child paths; the
 * others load the cockpit and probe plain resource paths. No VehicleWorld is built, so nothing is
 * spawned or stepped and the assertions read the templates themselves.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Vehicles;

/// <summary>The generated vehicle templates, the cockpit and every resource the vehicle code names.</summary>
public sealed class VehicleContentTests
{
    /// <summary>
    /// Flattens the category lists and drops repeats, because an id listed under two categories
    /// would otherwise give the same case twice. An id added to builtinCars is picked up here by
    /// itself.
    /// </summary>
    public static TheoryData<string> Ids() => [.. SpawnVehicles.builtinCars.Values.SelectMany(ids => ids).Distinct()];

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_fleet_template_reads_without_complaint_and_carries_what_the_vehicle_looks_for(string id)
    {
        // The capture opens before the load so that warnings logged while the template is read
        // land in it.
        using var capture = new LogCapture();
        GameObject? template = Resources.Load<GameObject>(SpawnVehicles.TemplateFolder + id);
        Assert.NotNull(template);
        string complaints = string.Join("\n", capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        Assert.True(complaints.Length == 0, complaints);
        Vehicle vehicle = template!.GetComponent<Vehicle>()!;
        Assert.True(vehicle.maxHealth > 0 && vehicle.maxFuel > 0 && vehicle.maxSpeed > 0 && vehicle.maxTurn > 0);
        Assert.Equal("Vehicle", template.Tag);
        Assert.Equal(Layers.NameToLayer("Vehicle"), template.Layer);
        Assert.NotNull(template.GetComponent<Painter>());
        Assert.NotNull(template.GetComponent<AudioSource>()?.Clip);
        Assert.InRange(template.Transform.Find("seats")!.ChildCount, 1, 6);
        // Paths run from the template root, one child per slash; the path itself is the failure
        // text, so a broken template names its missing part.
        foreach (string part in new[] { "wheels/wheelFrontLeft/wheel", "wheels/wheelBackLeft/wheel", "wheels/wheelFrontRight/wheel", "wheels/wheelBackRight/wheel", "steerer", "fire", "lightSmoke", "darkSmoke", "light_0", "light_1", "light_2" })
            Assert.True(template.Transform.Find(part) is not null, part);
        // VehicleWorld.Dispose looks for parentless objects of these same two names, so renaming
        // them means changing both places.
        foreach (string wheel in new[] { "front", "back" })
            Assert.Equal(Layers.NameToLayer("Wheel"), template.Transform.Find(wheel)!.GameObject.GetComponent<CharacterController>()!.GameObject.Layer);
        Assert.True(template.Transform.Find("bumper")!.GameObject.GetComponent<BoxCollider>()!.IsTrigger);
        // The painter paints the white cells of a 32 x 32 texture.
        Texture2D paint = (Texture2D)template.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!;
        Assert.Equal((Painter.Size, Painter.Size), (paint.Width, paint.Height));
    }

    [Fact]
    public void The_cockpit_holds_the_meters_the_seated_player_reads()
    {
        GameObject? cockpit = Resources.Load<GameObject>(Vehicle.CockpitTemplate);
        Assert.NotNull(cockpit);
        // A missing node and a node without the component both end as null through the ?. chain,
        // so either gap fails here.
        Assert.NotNull(cockpit!.Transform.Find("Speed_Meter_Panel/Speed_Meter_Text")?.GameObject.GetComponent<Text>());
        Assert.NotNull(cockpit.Transform.Find("Speed_Meter_Panel/Radio_Button")?.GameObject.GetComponent<Button>());
        Assert.NotNull(cockpit.Transform.Find("Fuel_Meter_Panel/Fuel_Meter_Text")?.GameObject.GetComponent<Text>());
        Assert.NotNull(cockpit.Transform.Find("Fuel_Meter_Panel/Fuel_Track/Fuel_Bar_Image")?.GameObject.GetComponent<Image>());
    }

    /// <summary>
    /// Paths given as Vehicle constants follow a change of the constant; the literal ones have to
    /// be changed here by hand.
    /// </summary>
    [Theory]
    [InlineData(Vehicle.HornSound)]
    [InlineData(Vehicle.IgnitionSound)]
    [InlineData(Vehicle.SwitchSound)]
    [InlineData("Sounds/Projectiles/bomb")]
    [InlineData("Sounds/Impacts/flesh")]
    [InlineData("Effects/bomb")]
    [InlineData("Effects/flesh")]
    [InlineData(Vehicle.DriveIcon)]
    [InlineData("Textures/Icons/speedometer")]
    [InlineData("Textures/Icons/fuel")]
    [InlineData("Textures/Plain/pixel")]
    [InlineData("sounds/vehicles/siren")]
    [InlineData("sounds/vehicles/fire")]
    public void Every_resource_the_vehicles_name_exists(string path) => Assert.True(Resources.Exists(path), path);
}
