/*
 * Tests WheelPhysics on a bare rigid body, without VehicleWorld or a spawned car. The constructor
 * builds a floor, a body with gravity off and a wheel below it in the hierarchy; the tests then
 * set torque and velocity by hand, step the host and read the velocity the wheel leaves on the
 * body. The last test only reads the carrier's prefab.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Vehicles;

/// <summary>The rigid-body wheel under a body that moves by physics, in a vehicle's frame (x along travel, z up), 0.8 m above a floor.</summary>
public sealed class WheelPhysicsTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 50f);
    private readonly LogCapture log = new();
    private readonly Rigidbody body;
    private readonly WheelPhysics wheel;
    private readonly GameObject floor;

    public WheelPhysicsTests()
    {
        Log.ConsoleEnabled = false;
        floor = new GameObject("floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        // The box is 1 m thick and centred half a metre down, so its top lies at height 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var root = new GameObject("car");
        root.Transform.Position = new Vector3(0f, 0.8f, 0f);
        root.Transform.Rotation = Quaternions.Euler(-90f, 90f, 0f);
        body = root.AddComponent<Rigidbody>();
        // Without gravity, a change in velocity comes from the test or from the wheel.
        body.UseGravity = false;
        var tyre = new GameObject("wheel0Left") { Layer = Layers.NameToLayer("Wheel") };
        // Parented before the component is added, so the wheel has a body above it to find.
        tyre.Transform.SetParent(root.Transform, false);
        wheel = tyre.AddComponent<WheelPhysics>();
    }

    public void Dispose() => log.Dispose();

    [Fact]
    public void It_rolls_on_a_frictionless_half_metre_ball_under_the_body_it_finds_above_it()
    {
        Assert.Same(body, wheel.m_Rigidbody);
        Assert.Equal(0.5f, wheel.m_SphereCollider!.Radius);
        Assert.Equal((0f, 0f, 0f), (wheel.m_SphereCollider.SharedMaterial!.DynamicFriction, wheel.m_SphereCollider.SharedMaterial.StaticFriction, wheel.m_SphereCollider.SharedMaterial.Bounciness));
        Assert.Same(wheel.Transform, wheel.m_Graphic);
    }

    [Fact]
    public void Landing_on_the_ground_it_drives_the_body_along_its_travel_by_the_torque_and_a_body_at_rest_is_left_alone()
    {
        wheel.motorTorque = 2f;
        host.Step(3);
        Assert.Equal(Vector3.Zero, body.Velocity);   // still, and nobody drives: nothing to do

        // A small downward speed ends the state of rest, so the wheel acts on the next step.
        body.Velocity = new Vector3(0f, -1f, 0f);
        host.Step();
        Vector3 travel = body.Transform.Right, flat = body.Velocity with { Y = 0f };
        // The expected speed is torque times 50 times the fixed step: 2 x 50 x 0.02 gives 2 m/s
        // along the travel axis. Height is left out and checked separately.
        Assert.True(Vector3.Distance(travel * 2f * 50f * Time.FixedDeltaTime, flat) < 0.01f, "velocity " + body.Velocity + " along " + travel);
        Assert.InRange(body.Velocity.Y, -0.5f, -0.1f);   // and pressed onto the ground
    }

    [Fact]
    public void On_another_vehicle_it_only_says_so()
    {
        // Only the floor's layer changes, which makes the same box count as another vehicle.
        floor.Layer = Layers.NameToLayer("Vehicle");
        wheel.motorTorque = 2f;
        body.Velocity = new Vector3(0f, -1f, 0f);
        host.Step();
        Assert.Contains(log.Entries, e => e.Message == WheelPhysics.TouchingVehicle);
        // The push is the same as in the landing test, where the fall slowed to 0.5 or less;
        // staying faster than that shows the wheel didn't hold the body up.
        Assert.True(body.Velocity.Y < -0.5f);
    }

    [Fact]
    public void The_armoured_carrier_rolls_its_middle_axles_on_rigid_body_wheels()
    {
        GameObject apc = Resources.Load<GameObject>("Prefabs/Vehicles/apc_0")!;
        WheelPhysics[] wheels = apc.GetComponentsInChildren<WheelPhysics>(true);
        // Sorted by name because the order of the search isn't under test; an extra or missing
        // wheel still fails.
        Assert.Equal(["wheel0Left", "wheel0Right", "wheel1Left", "wheel1Right"], wheels.Select(w => w.Name).Order(StringComparer.Ordinal));
        Assert.All(wheels, w => Assert.Equal("Wheel", Layers.LayerToName(w.GameObject.Layer)));
    }
}
