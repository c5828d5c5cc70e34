using System.Numerics;

namespace Corvanth.Engine.Tests.Physics;

using Physics = Corvanth.Engine.Physics;

/// <summary>
/// Colliders without a rigid body moved by their objects every frame (hit boxes on walking creatures):
/// queries find them where they went, and bodies resting on them or falling onto them still feel them.
/// </summary>
public class MovedColliderTests
{
    private readonly HeadlessHost host = new();

    private static bool HitsAt(Vector3 origin, string name) =>
        Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, 10f) && hit.Collider?.Name == name;

    public static TheoryData<Vector3, float> Moves => new()
    {
        { new Vector3(6f, 0f, 0f), 0f },   // along only
        { Vector3.Zero, 90f },             // turned only: a long box now lies across
        { new Vector3(0f, 0f, -7f), 90f }, // both in one frame
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_box_moved_or_turned_in_the_open_is_hit_where_it_went_and_not_where_it_was(Vector3 move, float yaw)
    {
        GameObject box = PhysicsWorlds.Box("Limb", Vector3.Zero, new Vector3(4f, 1f, 0.5f));
        host.Step();
        Assert.True(HitsAt(new Vector3(1.8f, 3f, 0f), "Limb"));

        box.Transform.Position = move;
        box.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
        host.Step();

        Vector3 end = move + Vector3.Transform(new Vector3(1.8f, 0f, 0f), box.Transform.Rotation);
        Assert.True(HitsAt(end with { Y = 3f }, "Limb"), $"no hit at {end}");
        if (move != Vector3.Zero) Assert.False(HitsAt(new Vector3(0f, 3f, 0f), "Limb"), "still hit where it was");
        if (yaw != 0f && move == Vector3.Zero) Assert.False(HitsAt(new Vector3(1.8f, 3f, 0f), "Limb"), "still hit along its old length");
    }

    [Fact]
    public void A_crate_resting_on_a_box_falls_when_the_box_is_moved_from_under_it()
    {
        PhysicsWorlds.Ground(-5f);
        GameObject shelf = PhysicsWorlds.Box("Shelf", Vector3.Zero, new Vector3(2f, 0.2f, 2f));
        GameObject crate = PhysicsWorlds.Box("Crate", new Vector3(0f, 0.7f, 0f), Vector3.One);
        crate.AddComponent<Rigidbody>();
        host.StepSeconds(4);
        float rested = crate.Transform.Position.Y;
        Assert.Equal(0.6f, rested, 0.05f);

        shelf.Transform.Position = new Vector3(10f, 0f, 0f);
        host.StepSeconds(1.5);

        Assert.Equal(-4.5f, crate.Transform.Position.Y, 0.1f);
    }

    [Fact]
    public void A_body_let_go_by_its_owner_lands_on_the_boxes_it_was_held_among()
    {
        GameObject floor = PhysicsWorlds.Box("Floor", Vector3.Zero, new Vector3(4f, 0.2f, 4f));
        GameObject held = PhysicsWorlds.Box("Held", new Vector3(0f, 0.65f, 0f), Vector3.One);
        var body = held.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        host.StepSeconds(1);
        // The floor moves under the held body while it is kinematic, then it is let go.
        floor.Transform.Position = new Vector3(0.5f, 0f, 0f);
        host.Step();
        body.IsKinematic = false;
        host.StepSeconds(2);

        Assert.Equal(0.6f, held.Transform.Position.Y, 0.05f);
    }
}
