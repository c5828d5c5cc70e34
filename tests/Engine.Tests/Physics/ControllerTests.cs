/*
 * Drives the character controller through steps, walls, slopes, doorways, falls and teleports and
 * checks where it ends. The tests place colliders and then call Move directly, without stepping
 * the host, so each result comes from the controller's own sweeps against the world. Walk repeats
 * Move with a fixed downward push, while Slope and Doorway build the scenes that several cases
 * share. Most expected positions derive from the radius of 0.3 and the skin width of 0.05, the gap
 * the controller keeps to what it touches.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Physics;

using Physics = Corvanth.Engine.Physics;

/// <summary>The character controller with the player's settings, moved frame by frame at 60 Hz.</summary>
public class ControllerTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// A speed in metres per second: multiplied by Dt it presses the controller down by about 0.083
    /// m a frame.
    /// </summary>
    private const float Gravity = -5f; // what the player's movement pushes down with while grounded

    public ControllerTests()
    {
        // Made only for its effect on the engine; the tests need no reference to it because they
        // never step it.
        _ = new HeadlessHost();
    }

    private static void Walk(CharacterController cc, Vector3 velocity, int frames)
    {
        // Only X and Z of the velocity are used, and its Y is replaced by the downward push. Move
        // takes a displacement, hence the factor Dt.
        for (int i = 0; i < frames; i++) cc.Move(new Vector3(velocity.X, Gravity, velocity.Z) * Dt);
    }

    [Fact]
    public void A_new_controller_has_the_player_settings()
    {
        var cc = PhysicsWorlds.Controller("Player", Vector3.Zero);
        Assert.Equal(2f, cc.Height);
        Assert.Equal(new Vector3(0f, 1f, 0f), cc.Center);
        Assert.Equal(0.3f, cc.Radius);
        Assert.Equal(70f, cc.SlopeLimit);
        Assert.Equal(0.3f, cc.StepOffset);
        Assert.Equal(0.05f, cc.SkinWidth);
        Assert.Equal(0f, cc.MinMoveDistance);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.5f, false)]
    public void The_controller_climbs_a_step_up_to_its_step_offset(float stepHeight, bool climbs)
    {
        PhysicsWorlds.Ground();
        // The box covers x 1 to 4 with its top at stepHeight. The two cases lie on either side of
        // the step offset of 0.3.
        PhysicsWorlds.Box("Step", new Vector3(2.5f, stepHeight * 0.5f, 0f), new Vector3(3f, stepHeight, 4f));
        var cc = PhysicsWorlds.Controller("Player", new Vector3(0f, 0.05f, 0f));
        // 2 m/s for 1.5 s is 3 m, enough to pass x = 2.5 if the step is climbed.
        Walk(cc, new Vector3(2f, 0f, 0f), 90);
        float x = cc.Transform.Position.X;
        if (climbs)
        {
            Assert.True(x > 2.5f, $"stopped at x {x}");
            // The capsule rests a skin width above the surface, so a step of 0.25 puts its bottom
            // at 0.30.
            Assert.Equal(stepHeight + cc.SkinWidth, PhysicsWorlds.Bottom(cc), 0.02f);
            Assert.True(cc.IsGrounded);
        }
        else
        {
            // The step's face is at x = 1, so the capsule's centre stops at 1 - 0.3 - 0.05 = 0.65.
            Assert.Equal(1f - cc.Radius - cc.SkinWidth, x, 0.02f);
            Assert.True(PhysicsWorlds.Bottom(cc) < 0.1f);
            // Tested as a bit, since the flags can report the ground below at the same time.
            Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
            Assert.True(cc.IsGrounded);
        }
    }

    [Fact]
    public void The_controller_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        PhysicsWorlds.Ground();
        // The near face is at x = 1.5, and the wall is long enough in z that the slide cannot
        // reach its end.
        PhysicsWorlds.Box("Wall", new Vector3(2f, 1.5f, 0f), new Vector3(1f, 3f, 40f));
        var cc = PhysicsWorlds.Controller("Player", new Vector3(0f, 0.05f, 0f));
        float speed = 2f;
        Vector3 along = Vector3.Normalize(new Vector3(1f, 0f, 1f)) * speed;
        Walk(cc, along, 60);
        Vector3 p = cc.Transform.Position;
        Assert.Equal(1.5f - cc.Radius - cc.SkinWidth, p.X, 0.02f);
        // The diagonal speed of 2 m/s has about 1.41 m/s along z, so one second gives 1.41 m at
        // most. Asking for 1.3 means the wall may take the speed into it but hardly any of the
        // speed along it.
        Assert.True(p.Z > 1.3f, $"only got to z {p.Z}");
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, cc.CollisionFlags);
    }

    /// <summary>A slab whose top face rises towards +X at <paramref name="degrees"/> and passes through the origin.</summary>
    private static void Slope(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var slab = PhysicsWorlds.Box("Slope", Vector3.Zero, new Vector3(40f, 1f, 10f));
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        slab.Transform.Rotation = tilt;
        // Moves the centre back by half the thickness along the slab's tilted up direction, which
        // puts the top face through the origin. At 60 degrees the centre lands near (0.43, -0.25,
        // 0).
        slab.Transform.Position = -Vector3.Transform(Vector3.UnitY, tilt) * 0.5f;
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(75f, false)]
    public void The_controller_stands_on_a_slope_up_to_its_slope_limit_and_slides_down_steeper_ones(float degrees, bool stands)
    {
        Slope(degrees);
        float a = degrees * MathF.PI / 180f;
        // At the origin the capsule would cut into the slope, so it is lifted next. Its lower
        // sphere touches a plane through the origin when its centre is radius / cos(a) up, and the
        // feet are one radius lower. At 60 degrees that is 0.6 - 0.3 = 0.3, plus the 0.02 of
        // clearance.
        var cc = PhysicsWorlds.Controller("Player", Vector3.Zero);
        // Rest the bottom of the capsule on the slope, a hair above it.
        cc.Transform.Position = new Vector3(0f, cc.Radius / MathF.Cos(a) - cc.Radius + 0.02f, 0f);
        Vector3 start = cc.Transform.Position;
        Walk(cc, Vector3.Zero, 60);
        Vector3 end = cc.Transform.Position;
        if (stands)
        {
            Assert.True(Vector3.Distance(start, end) < 0.05f, $"moved from {start} to {end}");
            Assert.True(cc.IsGrounded);
        }
        else
        {
            Assert.True(end.Y < start.Y - 1f, $"only slid from {start} to {end}");
            // The slab rises towards +X, so sliding down means moving towards -X.
            Assert.True(end.X < start.X);
            Assert.False(cc.IsGrounded);
        }
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(75f, false)]
    public void The_controller_walks_up_a_slope_up_to_its_slope_limit(float degrees, bool climbs)
    {
        Slope(degrees);
        // The flat ground gives the controller a run-up from x = -1; the slope comes out of it at
        // x = 0.
        PhysicsWorlds.Ground();
        var cc = PhysicsWorlds.Controller("Player", new Vector3(-1f, 0.05f, 0f));
        Walk(cc, new Vector3(3f, 0f, 0f), 90);
        float y = PhysicsWorlds.Bottom(cc);
        // The climb of 2 m is reached at about x = 1.2 on the 60 degree slope, well within the 4.5
        // m the walk could cover. On the steep one a small rise is allowed for the rounded foot.
        if (climbs) Assert.True(y > 2f, $"only climbed to {y}");
        else Assert.True(y < 0.5f, $"climbed to {y}");
    }

    /// <summary>
    /// A wall across x = 2 (0.2 m thick, 3 m high) with a door gap 1.1 m wide round z = 0 whose
    /// lintel's underside lies <paramref name="lintel"/> up. The walk starts on a floor
    /// <paramref name="near"/> up and ends on one <paramref name="far"/> up, which begins at the wall;
    /// the controller stands as the player does (1.95 m with its centre half way up).
    /// </summary>
    private static CharacterController Doorway(float lintel, float near, float far)
    {
        PhysicsWorlds.Ground(-1f);
        // Both floors reach from the ground at -1 up to their own height and meet at x = 2, in the
        // middle of the wall's thickness.
        PhysicsWorlds.Box("Near floor", new Vector3(-8f, (near - 1f) * 0.5f, 0f), new Vector3(20f, near + 1f, 20f));
        PhysicsWorlds.Box("Far floor", new Vector3(12f, (far - 1f) * 0.5f, 0f), new Vector3(20f, far + 1f, 20f));
        // Centre 5.275 with half length 4.725 covers z 0.55 to 10. Its mirror image leaves the 1.1
        // m gap between them.
        PhysicsWorlds.Box("Wall north", new Vector3(2f, 1.5f, 5.275f), new Vector3(0.2f, 3f, 9.45f));
        PhysicsWorlds.Box("Wall south", new Vector3(2f, 1.5f, -5.275f), new Vector3(0.2f, 3f, 9.45f));
        PhysicsWorlds.Box("Lintel", new Vector3(2f, (lintel + 3f) * 0.5f, 0f), new Vector3(0.2f, 3f - lintel, 1.1f));
        var cc = PhysicsWorlds.Controller("Player", new Vector3(0f, near + 0.05f, 0f));
        cc.Height = 1.95f;
        // Half the height, so that the capsule's bottom stays at the object's position.
        cc.Center = new Vector3(0f, 0.975f, 0f);
        return cc;
    }

    [Theory]
    // Under a lintel that leaves no room for the lifted capsule, the move without the step goes through.
    [InlineData(2.05f, 0f, 0f, 0f, true, "level floor, straight")]
    [InlineData(2.05f, 0f, 0f, 30f, true, "level floor, at an angle")]
    [InlineData(2.05f, 0f, 0f, -45f, true, "level floor, at a steeper angle")]
    [InlineData(2.2f, 0.15f, 0f, 0f, true, "out of a house and down its sill")]
    [InlineData(2.2f, 0.15f, 0f, 35f, true, "out of a house and down its sill at an angle")]
    // A low sill the capsule's round foot rides up; a higher one needs the step, and the step needs room above the lifted capsule.
    [InlineData(2.2f, 0f, 0.15f, 0f, true, "into a house over its sill")]
    [InlineData(2.2f, 0f, 0.15f, -35f, true, "into a house over its sill at an angle")]
    [InlineData(2.6f, 0f, 0.28f, 0f, true, "over a high sill")]
    [InlineData(2.6f, 0f, 0.28f, 35f, true, "over a high sill at an angle")]
    [InlineData(2.25f, 0f, 0.28f, 0f, false, "over a high sill under a low lintel")]
    public void The_controller_walks_through_a_doorway(float lintel, float near, float far, float angle, bool passes, string walk)
    {
        // On a floor at 0 the capsule's top is at 0.05 + 1.95 = 2.0, and lifted by the step offset
        // it is at 2.3. That fits under a lintel at 2.6 but not under one at 2.25, which is why
        // the same 0.28 sill passes in one case and blocks in the other.
        CharacterController cc = Doorway(lintel, near, far);
        // Start so that the straight line at this angle meets the wall in the middle of the gap.
        float a = angle * MathF.PI / 180f;
        var direction = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        // Backs off 1.6 m along the walking direction. At 35 degrees the start is about (0.69,
        // -0.92) in x and z, and the line still crosses x = 2 at z = 0.
        Vector3 start = new Vector3(2f, 0f, 0f) - direction * 1.6f;
        cc.Transform.Position = start with { Y = near + 0.05f };
        // 4 m/s for two seconds is 8 m, so a free path ends far beyond the wall.
        Walk(cc, direction * 4f, 120);
        Vector3 p = cc.Transform.Position;
        // The height limit makes sure the controller came down onto the far floor rather than
        // staying on something higher.
        if (passes) Assert.True(p.X > 3f && PhysicsWorlds.Bottom(cc) < far + 0.1f, $"{walk}: stuck at {p}");
        else Assert.True(p.X < 2f, $"{walk}: got through to {p}");
        Assert.True(cc.IsGrounded, walk);
    }

    [Fact]
    public void A_falling_controller_lands_and_reports_the_ground()
    {
        PhysicsWorlds.Ground();
        var cc = PhysicsWorlds.Controller("Player", new Vector3(0f, 3f, 0f));
        float vy = 0f;
        int frames = 0;
        // The limit of 120 frames turns a controller that never lands into a failed assertion
        // instead of an endless loop.
        while (!cc.IsGrounded && frames++ < 120)
        {
            // Move applies no gravity that the test could rely on here, so speed is built up by
            // hand, at twice the world's gravity.
            vy += 2f * Physics.Gravity.Y * Dt;
            CollisionFlags flags = cc.Move(new Vector3(0f, vy, 0f) * Dt);
            // While still in the air it must report no contact at all.
            if (!cc.IsGrounded) Assert.Equal(CollisionFlags.None, flags);
        }
        Assert.True(cc.IsGrounded, "never landed");
        Assert.Equal(CollisionFlags.Below, cc.CollisionFlags);
        Assert.InRange(PhysicsWorlds.Bottom(cc), 0f, cc.SkinWidth + 0.01f);
        // Standing still on the ground keeps it grounded.
        Walk(cc, Vector3.Zero, 10);
        Assert.True(cc.IsGrounded);
        Assert.InRange(PhysicsWorlds.Bottom(cc), 0f, cc.SkinWidth + 0.01f);
    }

    [Fact]
    public void A_controller_never_falls_through_the_heightfield_in_ten_thousand_random_drops()
    {
        HeightfieldCollider ground = PhysicsWorlds.Heightfield(new Vector3(-32f, 0f, -32f), 65, 64f, 32f, PhysicsWorlds.Hills(12f, 6f));
        var cc = PhysicsWorlds.Controller("Player", Vector3.Zero);
        // The fixed seed repeats the same drops, so a failing drop number can be run again.
        var random = new Random(1234);
        int landed = 0;
        for (int drop = 0; drop < 10_000; drop++)
        {
            // Starts lie within 28 m of the centre, 4 m in from the field's edge at -32, which
            // leaves room for drift and sliding.
            float x = random.NextSingle() * 56f - 28f, z = random.NextSingle() * 56f - 28f;
            Assert.True(ground.SampleHeight(new Vector3(x, 0f, z), out float surface));
            float height = 0.05f + random.NextSingle() * 20f;
            cc.Transform.Position = new Vector3(x, surface + height, z);
            // One fall deeper than the hills (up to 80 m in a frame, with some drift), then a few ordinary frames.
            var fall = new Vector3(random.NextSingle() * 2f - 1f, -(height + 25f + random.NextSingle() * 35f), random.NextSingle() * 2f - 1f);
            cc.Move(fall);
            for (int i = 0; i < 3; i++) cc.Move(new Vector3(0f, Gravity * Dt, 0f));
            Vector3 centre = cc.Transform.Position + cc.Center;
            // Sampled again at the end position, because the controller may have drifted or slid
            // away from where it was dropped.
            Assert.True(ground.SampleHeight(centre, out float under));
            float bottom = PhysicsWorlds.Bottom(cc);
            // One centimetre of tolerance; anything lower counts as having gone through the
            // surface.
            Assert.True(bottom >= under - 0.01f, $"drop {drop}: bottom {bottom} under the ground at {under} (from {x}, {z})");
            if (cc.IsGrounded) landed++;
        }
        Assert.Equal(10_000, landed);
    }

    [Fact]
    public void Height_and_centre_change_at_run_time()
    {
        var cc = PhysicsWorlds.Controller("Player", Vector3.Zero);
        // The ray at 1.7 hits only while the capsule is 2 m tall. After the change it spans 0 to
        // 1, and the queries must see that without a step in between.
        Assert.True(Physics.Raycast(new Vector3(-5f, 1.7f, 0f), Vector3.UnitX, out RaycastHit hit, 10f));
        Assert.Same(cc, hit.Collider);
        cc.Height = 1f;
        cc.Center = new Vector3(0f, 0.5f, 0f);
        Assert.False(Physics.Raycast(new Vector3(-5f, 1.7f, 0f), Vector3.UnitX, 10f));
        Assert.True(Physics.Raycast(new Vector3(-5f, 0.5f, 0f), Vector3.UnitX, 10f));
    }

    [Fact]
    public void A_disabled_controller_does_not_move_and_can_be_teleported()
    {
        PhysicsWorlds.Ground();
        var cc = PhysicsWorlds.Controller("Player", new Vector3(0f, 0.05f, 0f));
        using var capture = new LogCapture();
        cc.Enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1f, 0f, 0f)));
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1f, 0f, 0f)));
        Assert.Equal(Vector3.Zero, cc.Transform.Position with { Y = 0f });
        // Two refused moves but one message: the complaint is not repeated.
        Assert.Single(capture.Entries, e => e.Message.Contains("inactive controller"));
        // Layer 8 is the player's. A disabled controller must be invisible to queries as well as
        // immovable.
        Assert.False(Physics.Raycast(new Vector3(-5f, 1f, 0f), Vector3.UnitX, 10f, 1 << 8));

        cc.Transform.Position = new Vector3(30f, 0.05f, 30f);
        cc.Enabled = true;
        Assert.True(Physics.Raycast(new Vector3(25f, 1f, 30f), Vector3.UnitX, out RaycastHit hit, 10f, 1 << 8));
        // The ray starts 5 m from the centre and meets the capsule's side at 5 - 0.3 = 4.7.
        Assert.Equal(4.7f, hit.Distance, 2);
        cc.Move(new Vector3(1f, -0.1f, 0f));
        // The move starts from the teleported place, with nothing left over from the old position.
        Assert.Equal(31f, cc.Transform.Position.X, 3);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void The_controller_ignores_triggers_and_colliders_of_its_own_object_tree()
    {
        PhysicsWorlds.Ground();
        PhysicsWorlds.Box("Zone", new Vector3(1f, 1f, 0f), new Vector3(1f, 2f, 4f), trigger: true);
        var cc = PhysicsWorlds.Controller("Player", new Vector3(0f, 0.05f, 0f));
        var hitbox = new GameObject("Hitbox");
        hitbox.Transform.SetParent(cc.Transform, false);
        hitbox.Transform.LocalPosition = new Vector3(0.5f, 1f, 0f);
        hitbox.AddComponent<BoxCollider>();
        cc.Move(new Vector3(2f, -0.1f, 0f));
        // The zone begins at x = 0.5 and the child box sits beside the capsule, so covering the
        // full 2 m shows that neither held it back.
        Assert.Equal(2f, cc.Transform.Position.X, 3);
    }

    [Fact]
    public void Ignored_layer_pairs_let_the_controller_pass()
    {
        PhysicsWorlds.Ground();
        PhysicsWorlds.Box("Car body", new Vector3(1.5f, 1f, 0f), new Vector3(1f, 2f, 4f), layer: 14);
        var cc = PhysicsWorlds.Controller("Wheel", new Vector3(0f, 0.05f, 0f));
        cc.GameObject.Layer = 23;
        cc.Move(new Vector3(3f, -0.1f, 0f));
        // The box's face is at x = 1, so the controller is held near 0.65 until the layers are
        // told to ignore each other.
        Assert.True(cc.Transform.Position.X < 1f);
        Physics.IgnoreLayerCollision(14, 23);
        // Set as (14, 23) and read as (23, 14): the order of the pair must not matter.
        Assert.True(Physics.GetIgnoreLayerCollision(23, 14));
        cc.Move(new Vector3(3f, -0.1f, 0f));
        Assert.True(cc.Transform.Position.X > 3f);
    }
}
