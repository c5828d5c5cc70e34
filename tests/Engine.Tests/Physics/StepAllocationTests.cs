/*
 * Measures the managed memory allocated by 200 pushed bodies, half boxes and half spheres, moving
 * over flat ground. A warm-up lets them land and fills whatever grows on first use; then 200
 * further steps must allocate exactly zero bytes.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Physics;

/// <summary>What the physics step allocates once the world is warm.</summary>
public class StepAllocationTests
{
    /// <summary>
    /// The frame length matches the 0.02 s fixed step, so frames and physics steps keep pace.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.02f);

    /// <summary>Pushes its body along the ground every fixed step.</summary>
    private sealed class Pusher : Behaviour
    {
        public Vector3 Force;

        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }

    [Fact]
    public void Steps_of_bodies_sliding_and_rolling_over_the_ground_allocate_nothing()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("Body" + i);
            go.Transform.Position = new Vector3(i * 1.5f - 150f, 0.6f, -150f); // a lane each, so they never meet
            if (i % 2 == 0) go.AddComponent<BoxCollider>();
            else go.AddComponent<SphereCollider>().Radius = 0.4f;
            go.AddComponent<Rigidbody>();
            go.AddComponent<Pusher>().Force = new Vector3(0f, 0f, 12f);
        }
        host.Step(100);
        // This counter covers only the calling thread, so allocations on other threads would not
        // appear in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
