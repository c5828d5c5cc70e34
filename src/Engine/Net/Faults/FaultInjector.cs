namespace Corvanth.Engine.Net.Faults;

/// <summary>
/// Decides, with a seeded random source, what happens to each datagram under <see cref="LinkFaults"/>.
/// One injector per direction; not thread-safe, but <see cref="Faults"/> may be swapped from any thread.
/// </summary>
public sealed class FaultInjector
{
    private readonly Random random;
    private volatile LinkFaults faults;

    public FaultInjector(LinkFaults faults, int seed)
    {
        this.faults = faults;
        random = new Random(seed);
    }

    public LinkFaults Faults
    {
        get => faults;
        set => faults = value;
    }

    public long Passed { get; private set; }
    public long Lost { get; private set; }
    public long Duplicated { get; private set; }
    public long Reordered { get; private set; }

    /// <summary>
    /// The fate of one datagram: how many copies arrive (0, 1 or 2) and after how many milliseconds
    /// each (<paramref name="firstDelay"/>, <paramref name="secondDelay"/>).
    /// </summary>
    public int Plan(out int firstDelay, out int secondDelay)
    {
        var current = faults;
        firstDelay = secondDelay = 0;
        if (current.Loss > 0 && random.NextDouble() < current.Loss)
        {
            Lost++;
            return 0;
        }
        Passed++;
        firstDelay = Delay(current);
        if (current.Duplication > 0 && random.NextDouble() < current.Duplication)
        {
            Duplicated++;
            secondDelay = Delay(current);
            return 2;
        }
        return 1;
    }

    private int Delay(LinkFaults current)
    {
        int delay = Math.Max(0, current.DelayMs);
        if (current.JitterMs > 0) delay += random.Next(current.JitterMs + 1);
        if (current.Reordering > 0 && random.NextDouble() < current.Reordering)
        {
            Reordered++;
            delay += Math.Max(0, current.ReorderDelayMs);
        }
        return delay;
    }
}
