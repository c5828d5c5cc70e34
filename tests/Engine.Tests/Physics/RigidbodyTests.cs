/*
 * Checks how rigid bodies fall, take forces, respect constraints, follow transform changes and
 * avoid passing through surfaces. Most tests make unit cubes with Body, advance the headless host,
 * and compare the transform or velocity with simple mechanics. Frames and fixed steps run at
 * different rates, so tolerances on positions allow for about one step more or less. The force
 * test needs an exact number of steps and therefore waits on Time.FixedTime instead of counting
 * seconds of frames.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Physics;

using Physics = Corvanth.Engine.Physics;

/// <summary>Rigid bodies on the fixed 50 Hz step, driven by a 60 Hz headless host.</summary>
public class RigidbodyTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Makes a 1 m cube, so a body at rest on ground at y = 0 has its centre at 0.5.
    /// </summary>
    private static Rigidbody Body(string name, Vector3 position, float mass = 1f, bool gravity = true)
    {
        GameObject go = PhysicsWorlds.Box(name, position, Vector3.One);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return rb;
    }

    [Fact]
    public void A_box_falls_under_gravity_and_comes_to_rest_on_the_ground()
    {
        PhysicsWorlds.Ground();
        Rigidbody rb = Body("Crate", new Vector3(0f, 4f, 0f));
        host.StepSeconds(0.5);
        // Half a second of free fall: about g t² / 2 = 1.2 m.
        Assert.Equal(4f - 0.5f * 9.81f * 0.25f, rb.Transform.Position.Y, 0.15f);
        // The whole 3.5 m fall takes about 0.85 s, which leaves well over two seconds to settle.
        host.StepSeconds(3);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 0.03f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    /// <summary>
    /// With neither gravity nor contact, 1 m/s for a second must give 1 m; noticeable default
    /// damping would fail the test.
    /// </summary>
    [Fact]
    public void A_body_without_gravity_keeps_its_velocity()
    {
        Rigidbody rb = Body("Drifter", Vector3.Zero, gravity: false);
        rb.Velocity = new Vector3(1f, 0f, 0f);
        host.StepSeconds(1);
        Assert.Equal(1f, rb.Transform.Position.X, 0.05f);
        Assert.Equal(0f, rb.Transform.Position.Y, 0.001f);
    }

    /// <summary>Pushes its body every fixed step, as game code that steers a body does.</summary>
    private sealed class Pusher : Behaviour
    {
        public Vector3 Force;
        public ForceMode Mode;

        /// <summary>
        /// An added force counts for one step only, so it is renewed in each FixedUpdate. A
        /// Rigidbody has to be on the same object.
        /// </summary>
        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force, Mode);
    }

    /// <summary>
    /// Force divides by mass, 10 N · 1 s / 2 kg = 5 m/s; Acceleration does not, so 3 m/s² gives 3
    /// m/s on the same 2 kg.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 2f, 5f)]          // 10 N for a second on 2 kg
    [InlineData(ForceMode.Acceleration, 3f, 2f, 3f)]    // 3 m/s² for a second, whatever the mass
    public void Continuous_forces_act_over_the_steps_they_are_added_in(ForceMode mode, float amount, float mass, float expected)
    {
        Rigidbody rb = Body("Puck", Vector3.Zero, mass, gravity: false);
        var pusher = rb.GameObject.AddComponent<Pusher>();
        pusher.Force = new Vector3(amount, 0f, 0f);
        pusher.Mode = mode;
        // One step too many would add 0.1 m/s in the first case, ten times the tolerance, so the
        // wait is on fixed time. The small margin keeps rounding in the summed steps from
        // demanding a 51st.
        Assert.True(host.StepUntil(() => Time.FixedTime >= 1.0 - 1e-6));
        Assert.Equal(expected, rb.Velocity.X, 0.01f);
    }

    /// <summary>
    /// The velocity is read with no host step after the push, so AddForce itself must apply these
    /// modes. Impulse divides by mass, 4 / 2 = 2; VelocityChange does not.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 4f, 2f, 2f)]         // 4 N s on 2 kg
    [InlineData(ForceMode.VelocityChange, 3f, 5f, 3f)]  // 3 m/s whatever the mass
    public void Instant_forces_change_velocity_at_once(ForceMode mode, float amount, float mass, float expected)
    {
        Rigidbody rb = Body("Puck", Vector3.Zero, mass, gravity: false);
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        Assert.Equal(expected, rb.Velocity.X, 0.001f);
    }

    [Fact]
    public void A_push_off_centre_turns_the_body_and_one_through_the_centre_does_not()
    {
        Rigidbody straight = Body("Straight", Vector3.Zero, gravity: false);
        Rigidbody turned = Body("Turned", new Vector3(10f, 0f, 0f), gravity: false);
        straight.AddForceAtPosition(new Vector3(0f, 0f, 5f), straight.Transform.Position, ForceMode.Impulse);
        // The lever (0.5, 0, 0) crossed with the impulse (0, 0, 5) gives (0, -2.5, 0), hence a
        // negative turn about Y. The offset must not change the linear velocity, which is compared
        // with the straight push.
        turned.AddForceAtPosition(new Vector3(0f, 0f, 5f), turned.Transform.Position + new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(Vector3.Zero, straight.AngularVelocity);
        Assert.True(turned.AngularVelocity.Y < -1f, $"angular {turned.AngularVelocity}");
        Assert.Equal(straight.Velocity, turned.Velocity);
    }

    /// <summary>
    /// Both bodies get the same angular impulse 10 m apart, so they cannot touch and the constraint
    /// is the only difference between them.
    /// </summary>
    [Fact]
    public void Torque_spins_a_body_unless_its_rotation_is_frozen()
    {
        Rigidbody free = Body("Free", Vector3.Zero, gravity: false);
        Rigidbody frozen = Body("Frozen", new Vector3(10f, 0f, 0f), gravity: false);
        frozen.Constraints = RigidbodyConstraints.FreezeRotation;
        free.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.Impulse);
        frozen.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.Impulse);
        host.StepSeconds(0.5);
        Assert.True(Quaternions.Angle(Quaternion.Identity, free.Transform.Rotation) > 10f);
        Assert.Equal(0f, Quaternions.Angle(Quaternion.Identity, frozen.Transform.Rotation), 0.01f);
    }

    [Fact]
    public void A_frozen_axis_stops_the_fall_and_a_kinematic_body_ignores_gravity_and_forces()
    {
        Rigidbody held = Body("Held", Vector3.Zero);
        held.Constraints = RigidbodyConstraints.FreezePositionY;
        Rigidbody kinematic = Body("Kinematic", new Vector3(10f, 0f, 0f));
        // Set before the push: on a dynamic 1 kg body this impulse would mean 100 m/s, so even a
        // slight response would move it off the exact position checked below.
        kinematic.IsKinematic = true;
        kinematic.AddForce(new Vector3(100f, 0f, 0f), ForceMode.Impulse);
        host.StepSeconds(1);
        Assert.Equal(0f, held.Transform.Position.Y, 0.001f);
        Assert.Equal(new Vector3(10f, 0f, 0f), kinematic.Transform.Position);
    }

    [Fact]
    public void Moving_a_body_teleports_it_and_the_simulation_goes_on_from_there()
    {
        PhysicsWorlds.Ground();
        Rigidbody rb = Body("Crate", new Vector3(0f, 0.5f, 0f));
        host.StepSeconds(0.5);
        // Written to the transform, not the body, so the simulation has to adopt it. The 2.5 m
        // drop takes about 0.7 s of the two seconds, and x = 20 is still over the 200 m ground.
        rb.Transform.Position = new Vector3(20f, 3f, 0f);
        host.StepSeconds(2);
        Assert.Equal(20f, rb.Transform.Position.X, 0.05f);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_rigid_body_gathers_the_colliders_below_it_and_lets_them_go_when_removed()
    {
        var root = new GameObject("Cart");
        GameObject wheel = PhysicsWorlds.Ball("Wheel", Vector3.Zero, 0.3f);
        // Passing false keeps the local placement, and the next line then puts the wheel 1 m to
        // the side of the cart.
        wheel.Transform.SetParent(root.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var collider = wheel.GetComponent<SphereCollider>()!;
        Assert.Null(collider.AttachedRigidbody);
        var rb = root.AddComponent<Rigidbody>();
        // The collider existed before the body and sits on a child, yet the link is there at once,
        // without a step.
        Assert.Same(rb, collider.AttachedRigidbody);
        EngineObject.DestroyImmediate(rb);
        Assert.Null(collider.AttachedRigidbody);
        // Only the rigidbody is gone; the wheel's collider must remain in the world and still stop
        // a ray.
        Assert.True(Physics.Raycast(new Vector3(1f, 5f, 0f), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void A_body_dropped_on_the_heightfield_rests_on_its_surface()
    {
        HeightfieldCollider ground = PhysicsWorlds.Heightfield(new Vector3(-16f, 0f, -16f), 33, 32f, 8f, PhysicsWorlds.Hills(3f, 0.5f));
        GameObject ball = PhysicsWorlds.Ball("Ball", new Vector3(2f, 8f, 3f), 0.5f);
        ball.AddComponent<Rigidbody>();
        GameObject crate = PhysicsWorlds.Box("Crate", new Vector3(-4f, 8f, -2f), Vector3.One);
        crate.AddComponent<Rigidbody>();
        host.StepSeconds(4);
        Vector3 b = ball.Transform.Position;
        Assert.True(ground.SampleHeight(b, out float under));
        // The height is sampled under the ball's present position because it may have rolled. Its
        // centre should be about one radius, 0.5, above the surface.
        Assert.InRange(b.Y - under, 0.4f, 0.6f);
        Vector3 c = crate.Transform.Position;
        Assert.True(ground.SampleHeight(c, out under));
        // The range is wider for the crate: a unit cube's centre is 0.5 above a flat face but up
        // to about 0.87 when it stands on a corner.
        Assert.InRange(c.Y - under, 0.35f, 0.9f);
    }

    [Fact]
    public void Small_fast_bodies_do_not_tunnel_through_the_heightfield()
    {
        HeightfieldCollider ground = PhysicsWorlds.Heightfield(new Vector3(-32f, 0f, -32f), 65, 64f, 16f, PhysicsWorlds.Hills(6f, 3f));
        // The fixed seed repeats the same hundred starts in each run on the same runtime, so a
        // failure can be reproduced.
        var random = new Random(7);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 100; i++)
        {
            var start = new Vector3(random.NextSingle() * 50f - 25f, 20f + random.NextSingle() * 20f, random.NextSingle() * 50f - 25f);
            var pebble = PhysicsWorlds.Ball("Pebble" + i, start, 0.05f + random.NextSingle() * 0.3f);
            // The collision mode stays at its default, so the heightfield has to hold these bodies
            // without Continuous being asked for.
            var rb = pebble.AddComponent<Rigidbody>();
            // Up to 150 m/s down (3 m a step) and 20 m/s sideways.
            rb.Velocity = new Vector3(random.NextSingle() * 40f - 20f, -random.NextSingle() * 150f, random.NextSingle() * 40f - 20f);
            bodies.Add(rb);
        }
        // Lasts 3 s at 60 Hz. The slowest case, 40 m up with no downward speed, needs about 2.75 s
        // to reach the lowest ground at 3 m.
        for (int frame = 0; frame < 180; frame++)
        {
            host.Step();
            foreach (Rigidbody rb in bodies)
            {
                Vector3 p = rb.Transform.Position;
                // Looks at the centre after each frame, so a body that slips under even briefly is
                // caught. One that has left the field has no height to compare and is skipped.
                if (ground.SampleHeight(p, out float under)) Assert.True(p.Y > under, $"{rb.Name} at {p} under the ground at {under} (frame {frame})");
            }
        }
    }

    [Fact]
    public void A_continuous_body_does_not_tunnel_through_a_thin_floor()
    {
        GameObject floor = GameObject.CreatePrimitive(PrimitiveType.Plane);
        GameObject bullet = PhysicsWorlds.Ball("Bullet", new Vector3(0.3f, 10f, 0.2f), 0.05f);
        var rb = bullet.AddComponent<Rigidbody>();
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        // Covers 3 m in a step, far more than the 0.1 m bullet, and the plane has no thickness.
        // Checking only the end positions of steps could miss the contact, which is why Continuous
        // is set above.
        rb.Velocity = new Vector3(0f, -150f, 0f);
        host.StepSeconds(1);
        Assert.True(bullet.Transform.Position.Y > -0.01f, $"bullet at {bullet.Transform.Position}");
        _ = floor;
    }
}
