namespace Corvanth.Engine.Tests;

/// <summary>
/// Measures what a warm piece of code allocates on this thread. Code that allocates does so in every
/// window; the runtime's own tier-up work can land in one window on a busy machine, so the least of a
/// few windows is what counts.
/// </summary>
public static class AllocationProbe
{
    public static long Least(Action body, int windows = 3)
    {
        long least = long.MaxValue;
        for (int window = 0; window < windows && least != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
