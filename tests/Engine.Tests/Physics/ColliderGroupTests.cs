/*
 * Checks that colliders under a group catch up with their moved parent only when something needs
 * them. The tests share one pattern: build a creature, step the host so the world knows its first
 * pose, move the root, step again, then query or simulate. The second step leaves the limb
 * waiting, and the query or body that comes near is what poses it. Asking whether the limb waits
 * does not pose it, so that check can stand before a query and after it.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Physics;

using Physics = Corvanth.Engine.Physics;

/// <summary>
/// Hit boxes under a <see cref="ColliderGroup"/> are posed only when something comes near: every
/// kind of query, a controller, a falling body and a moving trigger meet them where they are now,
/// never where they were, and a move nothing asks about leaves them waiting.
/// </summary>
public class ColliderGroupTests
{
    /// <summary>
    /// The two layers differ so that a mask can pick out the limb alone or pass it by.
    /// </summary>
    private const int LimbLayer = 17;
    private const int OtherLayer = 18;
    private readonly HeadlessHost host = new();

    /// <summary>A creature: a group on its root and a limb box under it, a metre up.</summary>
    private static (GameObject Root, BoxCollider Limb) Creature(Vector3 at)
    {
        var root = new GameObject("Creature");
        root.Transform.Position = at;
        root.AddComponent<ColliderGroup>();
        var limb = new GameObject("Limb") { Layer = LimbLayer };
        limb.Transform.SetParent(root.Transform, false);
        limb.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var box = limb.AddComponent<BoxCollider>();
        // With its centre a metre up, the limb spans y 0.5 to 1.5 and 0.3 m to either side of the
        // root in x and z. The expected positions in the tests below follow from these faces.
        box.Size = new Vector3(0.6f, 1f, 0.6f);
        return (root, box);
    }

    private static bool Waiting(Collider c) => PhysicsGroups.IsWaiting(c);

    /// <summary>
    /// Four slots although one result is expected, so a limb reported twice or a stray collider
    /// shows up as a count other than 1.
    /// </summary>
    private static readonly Collider[] Found = new Collider[4];
    private static readonly RaycastHit[] Hits = new RaycastHit[4];

    public static TheoryData<string> Queries => new() { "ray", "all", "sphere", "box", "overlap", "bounds" };

    /// <summary>Whether the query finds the limb standing at <paramref name="x"/> on the line z = 0.</summary>
    private static bool Finds(string query, float x, Collider limb)
    {
        int mask = 1 << LimbLayer;
        // The casts start 5 m in front of the line z = 0 and reach 10 m, so they cross the limb's
        // front face at z = -0.3 with room to spare.
        var from = new Vector3(x, 1f, -5f);
        switch (query)
        {
            case "ray": return Physics.Raycast(from, Vector3.UnitZ, out RaycastHit hit, 10f, mask) && hit.Collider == limb;
            case "all": return Physics.RaycastNonAlloc(from, Vector3.UnitZ, Hits, 10f, mask) == 1 && Hits[0].Collider == limb;
            case "sphere": return Physics.SphereCast(from, 0.2f, Vector3.UnitZ, out RaycastHit s, 10f, mask) && s.Collider == limb;
            case "box": return Physics.BoxCast(from, new Vector3(0.2f), Vector3.UnitZ, out RaycastHit b, Quaternion.Identity, 10f, mask) && b.Collider == limb;
            case "overlap": return Physics.OverlapSphereNonAlloc(new Vector3(x, 1f, 0f), 0.5f, Found, mask) == 1 && Found[0] == limb;
            // "bounds" runs no physics query: reading the collider's Bounds must itself bring the
            // pose up to date, here to within a millimetre.
            default: return MathF.Abs(limb.Bounds.Center.X - x) < 1e-3f;
        }
    }

    [Theory]
    [MemberData(nameof(Queries))]
    public void A_moved_group_is_found_where_it_went_and_not_where_it_was(string query)
    {
        (GameObject root, BoxCollider limb) = Creature(Vector3.Zero);
        host.Step();
        Assert.True(Finds(query, 0f, limb));

        root.Transform.Position = new Vector3(6f, 0f, 0f);
        host.Step();
        // Sight lines on other layers pass by without posing it.
        Assert.False(Physics.Raycast(new Vector3(6f, 1f, -5f), Vector3.UnitZ, 10f, 1 << OtherLayer));
        // Has to come before the query on the limb's own layer, because that query ends the
        // waiting.
        Assert.True(Waiting(limb));

        Assert.True(Finds(query, 6f, limb), "not found where it went");
        Assert.False(Waiting(limb));
        // The limb is already posed by now, so this shows that the world holds no second entry at
        // the old place.
        Assert.False(Finds(query, 0f, limb), "still found where it was");
    }

    [Fact]
    public void A_query_elsewhere_leaves_the_group_waiting_and_finds_nothing_at_its_old_place()
    {
        (GameObject root, BoxCollider limb) = Creature(Vector3.Zero);
        host.Step();
        root.Transform.Position = new Vector3(20f, 0f, 0f);
        host.Step();

        // The ray runs through x = 0, where the limb stood, while the group is now at x = 20. It
        // must miss without posing the group.
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, 10f, 1 << LimbLayer), "hit the box where it was");
        Assert.True(Waiting(limb), "a ray 20 m off posed the group");
    }

    [Fact]
    public void A_controller_walking_into_a_group_moved_into_its_way_is_stopped_by_it()
    {
        PhysicsWorlds.Ground();
        (GameObject root, _) = Creature(new Vector3(30f, 0f, 0f));
        CharacterController cc = PhysicsWorlds.Controller("Player", new Vector3(0f, 0.05f, 0f));
        host.Step();
        root.Transform.Position = new Vector3(2f, 0f, 0f);
        host.Step();

        // Two seconds at 4 m/s would carry the controller 8 m if nothing stopped it. The downward
        // 5 m/s presses it to the ground.
        for (int i = 0; i < 120; i++) cc.Move(new Vector3(4f, -5f, 0f) / 60f);

        // The limb's near face lies at 2 - 0.3 = 1.7. The lower bound shows that the controller
        // did walk, the upper one that it stopped short of the face.
        Assert.InRange(cc.Transform.Position.X, 0.5f, 1.7f);
    }

    [Fact]
    public void A_ball_dropped_over_a_group_moved_under_it_lands_on_the_limb()
    {
        // The ground lies far below, so a ball that misses the limb ends nowhere near the expected
        // height.
        PhysicsWorlds.Ground(-5f);
        (GameObject root, _) = Creature(new Vector3(-30f, 0f, 0f));
        host.Step();
        root.Transform.Position = Vector3.Zero;
        host.Step();
        GameObject ball = PhysicsWorlds.Ball("Ball", new Vector3(0f, 4f, 0f), 0.2f);
        ball.AddComponent<Rigidbody>();

        host.StepSeconds(2);

        // Limb top 1.5 plus ball radius 0.2 gives 1.7.
        Assert.Equal(1.7f, ball.Transform.Position.Y, 0.1f);
    }

    [Fact]
    public void A_crate_resting_on_a_grouped_shelf_falls_when_the_shelf_walks_away()
    {
        PhysicsWorlds.Ground(-5f);
        (GameObject root, BoxCollider limb) = Creature(Vector3.Zero);
        // Turns the limb into a shelf whose top is at 1 + 0.1 = 1.1. A crate with a half height of
        // 0.5 then rests at 1.6, a short drop from its start at 1.7.
        limb.Size = new Vector3(2f, 0.2f, 2f);
        GameObject crate = PhysicsWorlds.Box("Crate", new Vector3(0f, 1.7f, 0f), Vector3.One);
        crate.AddComponent<Rigidbody>();
        host.StepSeconds(4);
        Assert.Equal(1.6f, crate.Transform.Position.Y, 0.05f);

        root.Transform.Position = new Vector3(10f, 0f, 0f);
        host.StepSeconds(1.5);

        // Ground at -5 plus the crate's half height of 0.5.
        Assert.Equal(-4.5f, crate.Transform.Position.Y, 0.1f);
    }

    [Fact]
    public void A_moving_trigger_meets_a_group_where_it_went()
    {
        (GameObject root, _) = Creature(new Vector3(40f, 0f, 0f));
        GameObject sensor = PhysicsWorlds.Box("Bumper", new Vector3(5f, 1f, 0f), new Vector3(1f, 1f, 1f), trigger: true);
        var body = sensor.AddComponent<Rigidbody>();
        // Kinematic, so gravity does not pull the sensor away from the place the group moves to.
        body.IsKinematic = true;
        TriggerLog log = sensor.AddComponent<TriggerLog>();
        host.Step();
        root.Transform.Position = new Vector3(5f, 0f, 0f);
        host.StepSeconds(0.5);

        Assert.StartsWith("Enter Limb", log.Summary);
    }

    [Fact]
    public void A_limb_taken_out_of_its_group_is_posed_at_once_and_a_group_added_late_takes_its_colliders_in()
    {
        (GameObject root, BoxCollider limb) = Creature(Vector3.Zero);
        host.Step();
        // Passing true keeps the world pose when the parent changes, here and when the limb goes
        // under the new object below.
        limb.Transform.SetParent(null, true);
        limb.Transform.Position = new Vector3(3f, 1f, 0f);
        host.Step();
        // No query has been made since the move, so a collider without a group must be posed by
        // the step alone.
        Assert.False(Waiting(limb));
        Assert.Equal(3f, limb.Bounds.Center.X, 3);

        var late = new GameObject("Late");
        limb.Transform.SetParent(late.Transform, true);
        host.Step();
        late.AddComponent<ColliderGroup>();
        late.Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step();
        // The limb was a child before the group existed, so the group must have taken it in when
        // it was added.
        Assert.True(Waiting(limb));

        // Removing the group must pose what still waits. The limb stood at x = 3 under a parent at
        // 0, and the parent moved by 5, so the ray looks for it at x = 8.
        EngineObject.DestroyImmediate(late.GetComponent<ColliderGroup>()!);
        Assert.False(Waiting(limb));
        Assert.True(Physics.Raycast(new Vector3(8f, 1f, -5f), Vector3.UnitZ, 10f, 1 << LimbLayer));
        _ = root;
    }
}
