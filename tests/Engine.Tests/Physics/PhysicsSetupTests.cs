/*
 * Covers where physics meets the rest of the engine: colliders that come with primitives, settings
 * carried through templates and JSON, layer names, engine resets, heightfield input and allocation
 * per frame. Many tests query straight after setting something up, so they also require that new
 * or changed colliders are visible without a step. Those about falling or resting bodies step a
 * host. Log captures are opened before the input they watch, because the messages appear while it
 * is read.
 */
using System.Numerics;
using Newtonsoft.Json;

namespace Corvanth.Engine.Tests.Physics;

using Physics = Corvanth.Engine.Physics;

/// <summary>How physics joins the engine: primitives, templates, resets, layer masks and frame cost.</summary>
public class PhysicsSetupTests
{
    private readonly HeadlessHost host = new();

    [Theory]
    [InlineData(PrimitiveType.Cube, typeof(BoxCollider))]
    [InlineData(PrimitiveType.Sphere, typeof(SphereCollider))]
    [InlineData(PrimitiveType.Capsule, typeof(CapsuleCollider))]
    [InlineData(PrimitiveType.Cylinder, typeof(CapsuleCollider))]
    [InlineData(PrimitiveType.Plane, typeof(MeshCollider))]
    [InlineData(PrimitiveType.Quad, typeof(MeshCollider))]
    public void Primitives_come_with_a_fitting_collider(PrimitiveType type, Type collider)
    {
        GameObject go = GameObject.CreatePrimitive(type);
        Collider c = Assert.Single(go.GetComponents<Collider>());
        Assert.IsType(collider, c);
        // The collider is compared with what is drawn, in width and depth only, so the height is
        // left unchecked.
        Bounds renderBounds = go.GetComponent<MeshRenderer>()!.WorldBounds;
        Assert.Equal(renderBounds.Size.X, c.Bounds.Size.X, 0.05f);
        Assert.Equal(renderBounds.Size.Z, c.Bounds.Size.Z, 0.05f);
    }

    [Fact]
    public void A_ray_stops_on_the_face_of_a_cube()
    {
        GameObject cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.Transform.Position = new Vector3(0f, 0f, 5f);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        // The cube's centre is 5 away and its near face half a metre closer.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Same(cube, hit.Collider!.GameObject);
    }

    [Fact]
    public void Instantiated_copies_keep_their_collider_and_body_settings()
    {
        GameObject template = GameObject.CreateTemplate("Crate");
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 3f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.IsTrigger = true;
        box.MaterialName = "Wood";
        var rb = template.AddComponent<Rigidbody>();
        rb.Mass = 7f;
        rb.IsKinematic = true;
        var cc = template.AddComponent<CharacterController>();
        cc.Height = 1.5f;
        cc.SlopeLimit = 45f;

        GameObject copy = EngineObject.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var copyBox = copy.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2f, 1f, 3f), copyBox.Size);
        Assert.True(copyBox.IsTrigger);
        Assert.Equal("Wood", copyBox.MaterialName);
        // The copied box must belong to the copy's own body, not to the template's.
        Assert.Same(copy.GetComponent<Rigidbody>(), copyBox.AttachedRigidbody);
        Assert.Equal(7f, copy.GetComponent<Rigidbody>()!.Mass);
        Assert.Equal(1.5f, copy.GetComponent<CharacterController>()!.Height);
        // Instantiation position plus the box's Center offset of 0.5 in y, known at once without a
        // step.
        Assert.Equal(new Vector3(10f, 0.5f, 0f), copyBox.Bounds.Center);
        // The template itself is not in the world.
        Assert.Equal(default, box.Bounds);
    }

    [Fact]
    public void Templates_read_colliders_masks_and_the_enabled_flag()
    {
        // A mask can be written as a list of layer names or as a number. The second component is
        // named by its full type name, and one of its layer names does not exist.
        const string json = """
        {
          "name": "Gate",
          "components": [
            { "type": "BoxCollider", "enabled": false, "fields": { "Size": [4, 2, 1], "MaterialName": "Metal" } },
            { "type": "Corvanth.Engine.Tests.Physics.MaskHolder", "fields": { "Mask": ["Player", "Enemy", "Nowhere"], "Other": 6 } }
          ]
        }
        """;
        using var capture = new LogCapture();
        GameObject gate = TemplateReader.ReadTemplate(json, "gate.template.json")!;
        var box = gate.GetComponent<BoxCollider>()!;
        Assert.False(box.Enabled);
        Assert.Equal(new Vector3(4f, 2f, 1f), box.Size);
        Assert.Equal("Metal", box.MaterialName);
        var holder = gate.GetComponent<MaskHolder>()!;
        // The unknown name adds no bit and leaves the other two intact; it is only mentioned in
        // the log.
        Assert.Equal(LayerMask.GetMask("Player", "Enemy"), holder.Mask.Value);
        // A number is taken as the mask's bits, so 6 means layers 1 and 2, not layer 6.
        Assert.Equal(6, (int)holder.Other);
        Assert.True(capture.Contains("Nowhere"));
        // A mask is written back as a plain number: 1536 is 512 + 1024, the bits of layers 9 and
        // 10.
        Assert.Equal("1536", JsonConvert.SerializeObject(new LayerMask(1536)));
    }

    [Fact]
    public void Layer_mask_helpers_name_the_game_layers()
    {
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Player", "Enemy"));
        Assert.Equal(25, LayerMask.NameToLayer("Ground"));
        Assert.Equal("Overgrowth", LayerMask.LayerToName(22));
        Assert.Equal(-1, LayerMask.NameToLayer("Nowhere"));
        LayerMask mask = LayerMask.GetMask("World", "Global");
        Assert.True(mask.Contains(19) && mask.Contains(30) && !mask.Contains(0));
        // Default rays see every layer but 2.
        Assert.Equal(~(1 << 2), Physics.DefaultRaycastLayers);
    }

    [Fact]
    public void Resetting_the_engine_empties_the_world_and_physics_settings()
    {
        PhysicsWorlds.Box("Box", new Vector3(0f, 0f, 5f), Vector3.One);
        Physics.Gravity = new Vector3(0f, -1f, 0f);
        Physics.QueriesHitTriggers = false;
        Physics.IgnoreLayerCollision(3, 4);
        // Shows that the box can be hit before the reset, otherwise the miss afterwards would
        // prove nothing.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));

        EngineLoop.Reset();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(Physics.DefaultGravity, Physics.Gravity);
        Assert.True(Physics.QueriesHitTriggers);
        Assert.False(Physics.GetIgnoreLayerCollision(3, 4));

        // The physics step comes back with the first new body.
        _ = new HeadlessHost(resetEngine: false);
        var rb = PhysicsWorlds.Box("Falling", new Vector3(0f, 10f, 0f), Vector3.One).AddComponent<Rigidbody>();
        // The hosts made after the reset are told not to reset again, which would take the new
        // body out of the world.
        new HeadlessHost(resetEngine: false).StepSeconds(0.5);
        // Also depends on gravity being restored: at the earlier 1 m/s² the body would fall only
        // about 0.125 m in half a second.
        Assert.True(rb.Transform.Position.Y < 9f);
    }

    [Fact]
    public void Bad_heightfield_input_is_logged_and_changes_nothing()
    {
        using var capture = new LogCapture();
        var hf = new GameObject("Terrain").AddComponent<HeightfieldCollider>();
        // A 4 by 4 grid needs 16 heights and gets 10. The next call has enough heights but a width
        // of zero.
        hf.SetHeights(new float[10], 4, 4, new Vector3(10f, 1f, 10f));
        hf.SetHeights(new float[16], 4, 4, new Vector3(0f, 1f, 10f));
        // Both calls are refused as a whole, so the collider keeps its empty state.
        Assert.Equal(0, hf.Columns);
        Assert.Equal(default, hf.Bounds);
        Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Error));

        float[] heights = Enumerable.Repeat(0.5f, 16).ToArray();
        // Index 5 is column 1 of row 1 in a grid 4 wide, the sample read back below through
        // GetHeight(1, 1).
        heights[5] = float.NaN;
        hf.SetHeights(heights, 4, 4, new Vector3(10f, 2f, 10f));
        Assert.True(capture.Contains("not numbers"));
        // Samples are 10 / 3 m apart, so x = z = 9 falls in the last cell, away from the bad
        // sample.
        Assert.True(Physics.Raycast(new Vector3(9f, 10f, 9f), -Vector3.UnitY, out RaycastHit hit));
        // Heights are fractions of the vertical size: 0.5 * 2 = 1. The sample that was not a
        // number becomes 0 while the others stay.
        Assert.Equal(1f, hit.Point.Y, 3);
        Assert.Equal(0f, hf.GetHeight(1, 1));

        // New heights take effect at once, also at a new grid size.
        hf.SetHeights(Enumerable.Repeat(0.25f, 25).ToArray(), 5, 5, new Vector3(20f, 8f, 20f));
        // The point (15, 15) lies outside the old 10 m field, so a hit needs the new size, and its
        // height is 0.25 * 8 = 2.
        Assert.True(Physics.Raycast(new Vector3(15f, 10f, 15f), -Vector3.UnitY, out hit));
        Assert.Equal(2f, hit.Point.Y, 3);
    }

    /// <summary>Counts trigger calls without allocating.</summary>
    private sealed class TriggerCounter : Behaviour
    {
        /// <summary>
        /// Enter and stay calls share one count, so it keeps growing while something remains
        /// inside.
        /// </summary>
        public int Calls;

        protected override void OnTriggerEnter(Collider other) => Calls++;
        protected override void OnTriggerStay(Collider other) => Calls++;
    }

    [Fact]
    public void A_frame_with_resting_bodies_a_trigger_and_a_walking_controller_allocates_nothing()
    {
        PhysicsWorlds.Ground();
        PhysicsWorlds.Heightfield(new Vector3(100f, 0f, 100f), 65, 64f, 8f, PhysicsWorlds.Hills(3f, 1f));
        // The zone spans x -1 to 5. A walker starting at 0 with 0.3 m/s needs more than 16 s to
        // leave it.
        var zone = PhysicsWorlds.Box("Zone", new Vector3(2f, 1f, 0f), new Vector3(6f, 2f, 4f), trigger: true).AddComponent<TriggerCounter>();
        for (int i = 0; i < 20; i++)
        {
            // Crates start at their resting height on the flat ground, 1.5 m apart so that they do
            // not touch; the rocks next to them drop onto the hills.
            PhysicsWorlds.Box("Crate" + i, new Vector3(-30f + i * 1.5f, 0.5f, 5f), Vector3.One).AddComponent<Rigidbody>();
            PhysicsWorlds.Box("Rock" + i, new Vector3(110f + i * 2f, 12f, 120f), Vector3.One).AddComponent<Rigidbody>();
        }
        CharacterController cc = PhysicsWorlds.Controller("Player", new Vector3(0f, 0.05f, 0f));
        cc.GameObject.AddComponent<Walker>().Velocity = new Vector3(0.3f, 0f, 0f);
        // Lets the bodies settle and one-time allocations happen before measuring.
        host.Step(300);
        int calls = zone.Calls;
        // This counter covers the current thread only, so work done on another thread would not
        // show in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty result: trigger calls must really have run during the measured
        // frames.
        Assert.True(zone.Calls > calls, "the controller should still be in the zone");
    }
}

/// <summary>Holds authored layer masks, as game behaviours do.</summary>
public sealed class MaskHolder : Behaviour
{
    /// <summary>
    /// Templates fill these fields by name, as the JSON test above does, so renaming one also means
    /// changing the JSON.
    /// </summary>
    public LayerMask Mask;
    public LayerMask Other;
}
