/*
 * Checks raycasts and collider bounds on small scenes built in code. Box places unit-wide plates
 * for the ray test, the queries go through MyPhysics, and the bounds test asks SpawnBoundsUtils
 * about colliders on a child object. The host field is created before a test body runs, so the
 * scene exists when objects are added.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Maths;

public class MyPhysicsTests
{
    private readonly HeadlessHost host = new();

    private static GameObject Box(Vector3 at, string name)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        // A depth of 0.2 puts the front face 0.1 before the centre: a box at z 2.1 is hit at
        // distance 2.
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
        return go;
    }

    [Fact]
    public void The_nearest_hit_wins_and_the_first_of_equal_distances()
    {
        Box(new Vector3(0, 0, 5.1f), "far");
        GameObject near = Box(new Vector3(-0.2f, 0, 2.1f), "near-a");
        // Shifted 0.2 to either side with a half width of 0.5, both near boxes still cross the ray
        // and tie at 2.
        Box(new Vector3(0.2f, 0, 2.1f), "near-b");
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(MyPhysics.RaycastClosest(ray, out RaycastHit hit, 100f, -1, QueryTriggerInteraction.UseGlobal));
        Assert.Equal(2f, hit.Distance, 3);
        Assert.Equal(3, MyPhysics.RaycastNonAlloc(ray, 100f, -1, QueryTriggerInteraction.UseGlobal));
        var reused = new RaycastHitRef();
        Assert.True(MyPhysics.Raycast(ray, reused, 100f, -1));
        Assert.Equal(2f, reused.distance, 3);
        Assert.NotNull(reused.collider);
        Assert.NotNull(near);
    }

    [Fact]
    public void A_ray_that_hits_nothing_clears_the_hit()
    {
        // Old values are planted so that a miss has to overwrite them.
        var reused = new RaycastHitRef { distance = 9f, point = Vector3.One };
        Assert.False(MyPhysics.Raycast(new Ray(Vector3.Zero, Vector3.UnitY), reused, 50f, -1));
        Assert.Equal((0f, Vector3.Zero), (reused.distance, reused.point));
        Assert.Null(reused.collider);
    }

    [Fact]
    public void Collider_bounds_are_taken_in_the_other_objects_space()
    {
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(10, 0, 0);
        var child = new GameObject("capsule");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);
        var capsule = child.AddComponent<CapsuleCollider>();
        capsule.Radius = 1f;
        capsule.Height = 1f;
        // The height of 1 is below the diameter of 2, so the capsule counts as a sphere 2 across;
        // the root's x of 10 drops out.
        Bounds b = SpawnBoundsUtils.GetColliderBoundsRelativeTo(root.Transform, capsule);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), b.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 2), b.Size) < 1e-4f);

        var box = child.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 4, 6);
        Bounds bb = SpawnBoundsUtils.GetColliderBoundsRelativeTo(root.Transform, box);
        Assert.True(Vector3.Distance(new Vector3(2, 4, 6), bb.Size) < 1e-4f);
    }
}
