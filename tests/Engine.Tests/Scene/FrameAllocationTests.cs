/*
 * Checks that stepping frames over 10,000 updating behaviours allocates no managed memory on the
 * calling thread.
 */
namespace Corvanth.Engine.Tests.Scene;

public class FrameAllocationTests
{
    private sealed class Busy : Behaviour
    {
        private float value;

        protected override void Update() => value += Time.DeltaTime;
        protected override void LateUpdate() => value *= 0.5f;
        protected override void FixedUpdate() => value -= 0.01f;
    }

    [Fact]
    public void A_frame_over_ten_thousand_behaviours_allocates_nothing()
    {
        var host = new HeadlessHost();
        for (int i = 0; i < 10_000; i++) new GameObject("b").AddComponent<Busy>();
        // Warm-up: one-time work such as JIT compilation, first starts and list growth must be
        // over before the first reading.
        host.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
