/*
 * Checks rays, shape casts, overlaps and linecasts against one fixed scene. xUnit constructs the
 * class anew for each test case, so the constructor rebuilds the scene and a test may move,
 * disable or destroy objects without disturbing the next one. The expected distances follow from
 * the positions and sizes set in the constructor, so changing a collider there changes numbers in
 * many tests. Misses show up through Name, which turns a hit without a collider into "-". Terrain
 * results are compared with the heightfield's own SampleHeight instead of fixed numbers.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Physics;

using Physics = Corvanth.Engine.Physics;

/// <summary>
/// Queries against one fixture world. Along +X from (0, 1, 0): an object on "Ignore Raycast" at 1,
/// a trigger box at 3, a box at 5, a sphere at 10, a capsule at 15 and a wall mesh at 20, each on its
/// own layer. Below, between y = -8 and -4, a heightfield of hills on "Ground".
/// </summary>
public class QueryTests
{
    /// <summary>
    /// These are layer indices. A query takes a bit mask, so a test shifts them, as in 1 &lt;&lt;
    /// Prop, while an object's Layer takes the index itself.
    /// </summary>
    private const int IgnoreRaycast = 2, Default = 0, Enemy = 9, Prop = 11, Structure = 16, Ground = 25;
    private static readonly Vector3 Origin = new(0f, 1f, 0f);
    private readonly HeadlessHost host;
    private readonly HeightfieldCollider terrain;

    public QueryTests()
    {
        host = new HeadlessHost();
        PhysicsWorlds.Box("Hidden", new Vector3(1f, 1f, 0f), new Vector3(0.2f, 1f, 1f), IgnoreRaycast);
        PhysicsWorlds.Box("Trigger", new Vector3(3f, 1f, 0f), Vector3.One, Default, trigger: true);
        PhysicsWorlds.Box("Box", new Vector3(5f, 1f, 0f), Vector3.One, Default);
        PhysicsWorlds.Ball("Sphere", new Vector3(10f, 1f, 0f), 0.5f, Prop);
        // Built by hand because PhysicsWorlds has no capsule helper. The test ray passes through
        // its centre at y = 1, so only the radius matters there: 15 - 0.5 gives the 14.5 the tests
        // expect.
        var capsule = new GameObject("Capsule") { Layer = Enemy };
        capsule.Transform.Position = new Vector3(15f, 1f, 0f);
        capsule.AddComponent<CapsuleCollider>().Radius = 0.5f;
        GameObject wall = GameObject.CreatePrimitive(PrimitiveType.Plane);
        wall.Name = "Wall";
        wall.Layer = Structure;
        wall.Transform.Position = new Vector3(20f, 1.23f, 0.37f); // off the mesh's grid lines
        // A quarter turn about Z carries +Y to -X, so the plane stands upright across the ray. It
        // has no thickness, which is why its expected distance is the full 20.
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f); // faces -X
        // Hills(4, 2) stays between 2 and 6 m above the corner at y = -10, hence the world range
        // -8 to -4. The horizontal rays at y = 1 therefore pass well over it.
        terrain = PhysicsWorlds.Heightfield(new Vector3(-32f, -10f, -32f), 65, 64f, 8f, PhysicsWorlds.Hills(4f, 2f), Ground);
    }

    /// <summary>
    /// A missed query leaves the hit without a collider, and "-" lets a test compare hits and
    /// misses as plain strings.
    /// </summary>
    private static string Name(RaycastHit hit) => hit.Collider?.Name ?? "-";

    /// <summary>
    /// A row holds mask, trigger mode, expected name and distance; "-" marks a miss, whose distance
    /// is not read. Distances run to the near face: the box centred at 5 with half width 0.5 gives
    /// 4.5, and the hidden one at 1 with half width 0.1 gives 0.9. The first row also relies on
    /// triggers being hit by default.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, string, float> RayCases => new()
    {
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Trigger", 2.5f },
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "Box", 4.5f },
        { Physics.AllLayers, QueryTriggerInteraction.Ignore, "Hidden", 0.9f },
        { 1 << Prop, QueryTriggerInteraction.UseGlobal, "Sphere", 9.5f },
        { 1 << Enemy, QueryTriggerInteraction.UseGlobal, "Capsule", 14.5f },
        { 1 << Structure, QueryTriggerInteraction.UseGlobal, "Wall", 20f },
        { (1 << Prop) | (1 << Structure), QueryTriggerInteraction.UseGlobal, "Sphere", 9.5f },
        { 1 << Ground, QueryTriggerInteraction.UseGlobal, "-", 0f },
        { 0, QueryTriggerInteraction.Collide, "-", 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void A_ray_reports_the_nearest_collider_its_mask_and_trigger_mode_let_through(int mask, QueryTriggerInteraction triggers, string expected, float distance)
    {
        bool hit = Physics.Raycast(Origin, Vector3.UnitX, out RaycastHit h, 100f, mask, triggers);
        Assert.Equal(expected != "-", hit);
        // Checked for misses too, so a failed ray must leave the collider null.
        Assert.Equal(expected, Name(h));
        if (!hit) return;
        Assert.Equal(distance, h.Distance, 3);
        // Vector3 equality has no tolerance, so the reported point must match exactly, unlike the
        // distance above, which is compared to three decimals.
        Assert.Equal(Origin + Vector3.UnitX * distance, h.Point);
        Assert.True(Vector3.Dot(h.Normal, -Vector3.UnitX) > 0.99f, $"normal {h.Normal}");
    }

    /// <summary>
    /// The box's near face is 4.5 m away, so the two lengths fall just short of it and just past
    /// it. Triggers are ignored because the trigger box at 2.5 would otherwise satisfy both rows.
    /// </summary>
    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    public void The_maximum_distance_limits_a_ray(float maxDistance, bool hits) =>
        Assert.Equal(hits, Physics.Raycast(Origin, Vector3.UnitX, maxDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));

    /// <summary>
    /// UseGlobal takes its answer from Physics.QueriesHitTriggers, while Collide and Ignore
    /// override it. The last two rows set the global value against the explicit mode to show that
    /// the mode wins.
    /// </summary>
    [Theory]
    [InlineData(true, QueryTriggerInteraction.UseGlobal, "Trigger")]
    [InlineData(false, QueryTriggerInteraction.UseGlobal, "Box")]
    [InlineData(false, QueryTriggerInteraction.Collide, "Trigger")]
    [InlineData(true, QueryTriggerInteraction.Ignore, "Box")]
    public void The_global_trigger_setting_applies_only_to_queries_that_ask_for_it(bool global, QueryTriggerInteraction mode, string expected)
    {
        Physics.QueriesHitTriggers = global;
        Physics.Raycast(Origin, Vector3.UnitX, out RaycastHit hit, 100f, Physics.DefaultRaycastLayers, mode);
        Assert.Equal(expected, Name(hit));
    }

    /// <summary>
    /// The ray crosses five colliders on the default layers. With room for two, the result must be
    /// the trigger and the box, so a full buffer has to keep the nearest hits and not merely the
    /// first ones found. "Hidden" is nearer still but its layer is outside the mask.
    /// </summary>
    [Theory]
    [InlineData(16, QueryTriggerInteraction.Collide, "Trigger Box Sphere Capsule Wall")]
    [InlineData(16, QueryTriggerInteraction.Ignore, "Box Sphere Capsule Wall")]
    [InlineData(2, QueryTriggerInteraction.Collide, "Trigger Box")]
    [InlineData(1, QueryTriggerInteraction.Ignore, "Box")]
    public void A_buffered_ray_lists_colliders_nearest_first_and_keeps_the_nearest_when_full(int room, QueryTriggerInteraction triggers, string expected)
    {
        var buffer = new RaycastHit[room];
        int count = Physics.RaycastNonAlloc(new Ray(Origin, Vector3.UnitX), buffer, 100f, Physics.DefaultRaycastLayers, triggers);
        // Only the first count slots hold results. Joining their names checks the number, identity
        // and order of the hits in one comparison.
        Assert.Equal(expected, string.Join(" ", buffer.Take(count).Select(Name)));
        for (int i = 1; i < count; i++) Assert.True(buffer[i - 1].Distance <= buffer[i].Distance);
    }

    /// <summary>
    /// The ray starts at y = 10 and meets the box's top at 1.5 after 8.5 m. It must continue to the
    /// terrain, somewhere between 14 and 18 m away, because a buffered ray does not stop at its
    /// first hit.
    /// </summary>
    [Fact]
    public void A_buffered_ray_down_through_a_box_into_the_ground_reports_both_nearest_first()
    {
        var buffer = new RaycastHit[8];
        // Straight down through the box and on into the hills.
        int count = Physics.RaycastNonAlloc(new Vector3(5f, 10f, 0f), -Vector3.UnitY, buffer, 100f);
        Assert.Equal("Box Terrain", string.Join(" ", buffer.Take(count).Select(Name)));
        Assert.True(terrain.SampleHeight(new Vector3(5f, 0f, 0f), out float ground));
        Assert.Equal(10f - ground, buffer[1].Distance, 3);
    }

    /// <summary>
    /// With samples 1 m apart, the first and third points fall exactly on samples, the third close
    /// to the field's edge. The second lies inside a cell, so there the ray and SampleHeight must
    /// also agree on how heights are interpolated.
    /// </summary>
    [Theory]
    [InlineData(-20f, -12f)]
    [InlineData(7.5f, 3.25f)]
    [InlineData(29f, -30f)]
    public void A_ray_down_meets_the_heightfield_at_its_sampled_height_with_an_upward_normal(float x, float z)
    {
        Assert.True(Physics.Raycast(new Vector3(x, 20f, z), -Vector3.UnitY, out RaycastHit hit, 100f, 1 << Ground));
        Assert.True(terrain.SampleHeight(new Vector3(x, 0f, z), out float height));
        Assert.Equal(height, hit.Point.Y, 3);
        Assert.Same(terrain, hit.Collider);
        // Slopes of these hills stay below about 0.43, which keeps the normal's Y near 0.9 or
        // higher; 0.5 is a loose bound that mainly catches a flipped or sideways normal.
        Assert.True(hit.Normal.Y > 0.5f);
    }

    [Fact]
    public void A_slanted_ray_meets_the_hills_where_the_surface_is_and_a_ray_from_below_passes()
    {
        // The ray drops a quarter metre for each metre along x. Falling the 6 to 10 m down to the
        // hills takes 24 to 40 m of x, which keeps the meeting point inside the field.
        Vector3 from = new(-30f, 2f, -25f), dir = Vector3.Normalize(new Vector3(1f, -0.25f, 0.6f));
        Assert.True(Physics.Raycast(from, dir, out RaycastHit hit, 200f, 1 << Ground));
        Assert.True(terrain.SampleHeight(hit.Point, out float height));
        Assert.Equal(height, hit.Point.Y, 2);
        // Everything before the hit is above the ground.
        for (float d = 0.5f; d < hit.Distance - 0.05f; d += 0.25f)
        {
            Vector3 p = from + dir * d;
            // Points where the field gives no height are skipped.
            if (terrain.SampleHeight(p, out float h)) Assert.True(p.Y > h, $"point {p} under the ground at {h}");
        }
        // The ray begins below the terrain and points up. It must find nothing, so rays meet the
        // surface from above only, even though CheckSphere treats the depth below as solid.
        Assert.False(Physics.Raycast(new Vector3(0f, -20f, 0f), Vector3.UnitY, 100f, 1 << Ground));
    }

    /// <summary>
    /// The distance is how far the sphere's centre travels, so the radius comes off the distance to
    /// the face: 4.5 - 0.25 = 4.25 for the box, and 4.5 - 1.2 = 3.3 for the large sphere. The
    /// normal points back against the cast.
    /// </summary>
    [Theory]
    [InlineData(0.25f, QueryTriggerInteraction.Collide, "Trigger", 2.25f)]
    [InlineData(0.25f, QueryTriggerInteraction.Ignore, "Box", 4.25f)]
    [InlineData(1.2f, QueryTriggerInteraction.Ignore, "Box", 3.3f)]
    public void A_sphere_cast_stops_where_the_sphere_first_touches(float radius, QueryTriggerInteraction triggers, string expected, float distance)
    {
        Assert.True(Physics.SphereCast(Origin, radius, Vector3.UnitX, out RaycastHit hit, 100f, Physics.DefaultRaycastLayers, triggers));
        Assert.Equal(expected, Name(hit));
        Assert.Equal(distance, hit.Distance, 2);
        Assert.Equal(-1f, hit.Normal.X, 2);
    }

    [Fact]
    public void A_sphere_cast_down_lands_on_the_ground_one_radius_above_it()
    {
        Assert.True(Physics.SphereCast(new Vector3(-10f, 20f, 10f), 0.5f, -Vector3.UnitY, out RaycastHit hit, 100f, 1 << Ground));
        Assert.Same(terrain, hit.Collider);
        // The hit distance gives the centre's resting place. On a slope the contact is not
        // straight below that centre, so the height is sampled at the hit point, and the radius is
        // measured between the two.
        Vector3 centre = new Vector3(-10f, 20f, 10f) - Vector3.UnitY * hit.Distance;
        Assert.True(terrain.SampleHeight(hit.Point, out float h));
        Assert.Equal(h, hit.Point.Y, 2);
        Assert.Equal(0.5f, Vector3.Distance(centre, hit.Point), 2);
    }

    /// <summary>
    /// The size argument is half extents, so an unturned cube leaves a gap of 4.5 - 0.5 = 4. Turned
    /// by 45 degrees it leads with an edge, half a diagonal or 0.707 from its centre, and 4.5 -
    /// 0.707 = 3.793.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(45f, 3.793f)]
    public void A_box_cast_turned_on_its_axis_reaches_the_box_sooner(float yaw, float distance)
    {
        Quaternion orientation = Quaternions.Euler(0f, yaw, 0f);
        Assert.True(Physics.BoxCast(Origin, new Vector3(0.5f), Vector3.UnitX, out RaycastHit hit, orientation, 100f,
            Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Box", Name(hit));
        Assert.Equal(distance, hit.Distance, 2);
    }

    /// <summary>
    /// The sphere spans x from 2 to 10. It takes in the trigger, the box and the near side of the
    /// ball at 9.5, but not "Hidden", which ends at 1.1, or the capsule at 14.5. Its lowest point,
    /// y = -3, stays above the hills.
    /// </summary>
    [Theory]
    [InlineData(Physics.AllLayers, QueryTriggerInteraction.Collide, "Box Sphere Trigger")]
    [InlineData(Physics.AllLayers, QueryTriggerInteraction.Ignore, "Box Sphere")]
    [InlineData(1 << Prop, QueryTriggerInteraction.Collide, "Sphere")]
    [InlineData(1 << Enemy, QueryTriggerInteraction.Collide, "")]
    public void A_sphere_overlap_finds_the_colliders_it_touches_on_its_mask(int mask, QueryTriggerInteraction triggers, string expected)
    {
        var found = new Collider[8];
        int count = Physics.OverlapSphereNonAlloc(new Vector3(6f, 1f, 0f), 4f, found, mask, triggers);
        // Both sides are sorted because the test sets no order for overlaps. Removing empty
        // entries makes "" an empty list instead of one empty name.
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), found.Take(count).Select(c => c.Name).Order());
    }

    /// <summary>
    /// At least the box and the ball qualify here, so the count returned is the number stored, not
    /// the number touched.
    /// </summary>
    [Fact]
    public void A_sphere_overlap_fills_at_most_its_buffer()
    {
        var found = new Collider[1];
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(6f, 1f, 0f), 4f, found));
        Assert.NotNull(found[0]);
    }

    /// <summary>
    /// The box's top is at y = 1.5: a sphere at 1.9 reaches down to 1.4 and touches it, while one
    /// at 2.6 ends at 2.1. The deep point lies 10 m below even the terrain's corner, so the solid
    /// ground has to extend beneath the heightfield's own base.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 0f, 0.1f, true)]      // inside the box
    [InlineData(5f, 1.9f, 0f, 0.5f, true)]    // grazing the box's top
    [InlineData(5f, 2.6f, 0f, 0.5f, false)]   // clear above it
    [InlineData(-10f, -20f, -10f, 0.5f, true)] // deep under the hills: the ground is solid
    [InlineData(-10f, 5f, -10f, 0.5f, false)]  // in the air over the hills
    public void Check_sphere_tells_whether_anything_is_there(float x, float y, float z, float radius, bool expected) =>
        Assert.Equal(expected, Physics.CheckSphere(new Vector3(x, y, z), radius));

    /// <summary>
    /// The box's face is at x = 4.5, between the two end points at 4 and 6. A line of zero length
    /// must report nothing.
    /// </summary>
    [Fact]
    public void Linecasts_see_only_what_lies_between_their_ends()
    {
        Assert.False(Physics.Linecast(Origin, new Vector3(4f, 1f, 0f), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.True(Physics.Linecast(Origin, new Vector3(6f, 1f, 0f), out RaycastHit hit, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Box", Name(hit));
        Assert.False(Physics.Linecast(Origin, Origin));
    }

    /// <summary>
    /// Starting at the box's centre, the ray leaves through its far face without reporting it, so
    /// the ball is the first hit.
    /// </summary>
    [Fact]
    public void A_ray_that_starts_inside_a_collider_does_not_hit_it()
    {
        Assert.True(Physics.Raycast(new Vector3(5f, 1f, 0f), Vector3.UnitX, out RaycastHit hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Sphere", Name(hit));
    }

    [Fact]
    public void A_ray_against_one_collider_ignores_layers_triggers_and_everything_else()
    {
        // The constructor keeps no reference to these objects, so they are looked up by name.
        var trigger = GameObject.Find("Trigger")!.GetComponent<Collider>()!;
        var box = GameObject.Find("Box")!.GetComponent<Collider>()!;
        Assert.True(box.Raycast(new Ray(Origin, Vector3.UnitX), out RaycastHit hit, 100f));
        // The trigger at 2.5 stands in front, yet the box's own ray still reports 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Same(box, hit.Collider);
        Assert.True(trigger.Raycast(new Ray(Origin, Vector3.UnitX), out hit, 100f));
        Assert.Equal(2.5f, hit.Distance, 3);
        // The length limit still applies: 4 m ends before the face at 4.5.
        Assert.False(box.Raycast(new Ray(Origin, Vector3.UnitX), out _, 4f));
        Assert.True(terrain.Raycast(new Ray(new Vector3(0f, 30f, 0f), -Vector3.UnitY), out hit, 100f));
    }

    /// <summary>
    /// The tag, material and parent are changed after the collider exists, then read back through
    /// the hit without a host step between.
    /// </summary>
    [Fact]
    public void A_hit_leads_to_the_object_tag_layer_parent_and_material()
    {
        var parent = new GameObject("Crate 17");
        GameObject box = GameObject.Find("Box")!;
        box.Transform.SetParent(parent.Transform);
        box.Tag = "Resource";
        box.GetComponent<BoxCollider>()!.MaterialName = "Wood";
        Assert.True(Physics.Raycast(Origin, Vector3.UnitX, out RaycastHit hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(box, hit.Collider!.GameObject);
        Assert.Equal("Resource", hit.Collider.Tag);
        Assert.Equal(Default, hit.Collider.GameObject.Layer);
        Assert.Equal("Crate 17", hit.Transform!.Parent!.Name);
        Assert.Equal("Wood", hit.Collider.MaterialName);
    }

    [Fact]
    public void Queries_follow_moved_disabled_and_destroyed_colliders_at_once()
    {
        GameObject box = GameObject.Find("Box")!;
        // Its near face is now at 1.5. No host step runs before the ray, so the query itself has
        // to pick up the changed transform.
        box.Transform.Position = new Vector3(2f, 1f, 0f);
        Physics.Raycast(Origin, Vector3.UnitX, out RaycastHit hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(1.5f, hit.Distance, 3);

        box.GetComponent<BoxCollider>()!.Enabled = false;
        Physics.Raycast(Origin, Vector3.UnitX, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal("Sphere", Name(hit));
        // A disabled collider has no place in the world, so its bounds come back as the default
        // value.
        Assert.Equal(default, box.GetComponent<BoxCollider>()!.Bounds);

        GameObject sphere = GameObject.Find("Sphere")!;
        sphere.SetActive(false);
        Physics.Raycast(Origin, Vector3.UnitX, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal("Capsule", Name(hit));

        EngineObject.Destroy(GameObject.Find("Capsule"));
        // Destroy is followed by one host step before the query; the move, the disabling and the
        // deactivation above are queried without one.
        host.Step();
        Physics.Raycast(Origin, Vector3.UnitX, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal("Wall", Name(hit));
    }

    /// <summary>
    /// The local centre adds to the object's position, (5, 1, 0) + (0, 1, 0), and the x scale of 2
    /// doubles the width alone. The bounds are read straight after the changes, with no host step.
    /// </summary>
    [Fact]
    public void Collider_bounds_follow_centre_size_and_scale()
    {
        var box = GameObject.Find("Box")!.GetComponent<BoxCollider>()!;
        box.Center = new Vector3(0f, 1f, 0f);
        box.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        Bounds b = box.Bounds;
        Assert.Equal(new Vector3(5f, 2f, 0f), b.Center);
        Assert.Equal(new Vector3(2f, 1f, 1f), b.Size);
        Bounds ground = terrain.Bounds;
        Assert.Equal(-32f, ground.Min.X, 3);
        Assert.Equal(32f, ground.Max.Z, 3);
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        var hits = new RaycastHit[8];
        var found = new Collider[8];
        // The buffers are made outside so that only the queries can allocate. The last ray drops
        // at z = 2, beside the boxes, and reaches the terrain, so the heightfield path is measured
        // as well.
        void Run()
        {
            Physics.Raycast(Origin, Vector3.UnitX, out _, 100f);
            Physics.RaycastNonAlloc(new Ray(Origin, Vector3.UnitX), hits, 100f);
            Physics.SphereCast(Origin, 0.3f, Vector3.UnitX, out _, 100f);
            Physics.OverlapSphereNonAlloc(new Vector3(6f, 1f, 0f), 4f, found);
            Physics.Raycast(new Vector3(3f, 20f, 2f), -Vector3.UnitY, out _, 100f);
        }
        // The first round absorbs one-time costs such as JIT compilation; the measured hundred
        // rounds must then allocate zero bytes.
        Run();
        Assert.Equal(0, AllocationProbe.Least(() =>
        {
            for (int i = 0; i < 100; i++) Run();
        }));
    }
}
