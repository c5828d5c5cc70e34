namespace Corvanth.Engine.Net.Faults;

/// <summary>
/// What a bad network does to datagrams going one way: loses, duplicates, delays (with jitter) and
/// reorders them. Used by the development and test networks; rates are probabilities from 0 to 1.
/// </summary>
public sealed record LinkFaults
{
    public static readonly LinkFaults None = new();

    /// <summary>Chance that a datagram is lost.</summary>
    public double Loss { get; init; }
    /// <summary>Chance that a datagram that is not lost arrives twice.</summary>
    public double Duplication { get; init; }
    /// <summary>Delay every datagram gets, in milliseconds.</summary>
    public int DelayMs { get; init; }
    /// <summary>Extra delay drawn evenly from 0 to this, per datagram (so datagrams also overtake each other).</summary>
    public int JitterMs { get; init; }
    /// <summary>Chance that a datagram is held back by <see cref="ReorderDelayMs"/> so that later ones pass it.</summary>
    public double Reordering { get; init; }
    public int ReorderDelayMs { get; init; } = 30;
}
