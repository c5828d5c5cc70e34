using System.Globalization;

namespace Corvanth.Engine;

/// <summary>
/// How much one JSON text may parse into, checked token by token while it is read (by
/// <see cref="LimitedJsonReader"/>), so an oversized or hostile text is refused before its tree or
/// records are built: nesting depth, values in all (objects, arrays and plain values), elements of
/// one array, characters of one text and of all texts together.
/// </summary>
public sealed record JsonLimits
{
    /// <summary>
    /// For the web service's replies: room for every list the game asks for (workshop pages, clans,
    /// rentals, stations), nowhere near what a reply of the byte cap could otherwise build (a 64 MiB
    /// list of empty objects held gigabytes).
    /// </summary>
    public static readonly JsonLimits Reply = new();

    public int MaxDepth { get; init; } = 32;
    public long MaxValues { get; init; } = 500_000;
    public int MaxArrayLength { get; init; } = 100_000;
    public int MaxStringLength { get; init; } = 1 << 20;
    public long MaxTotalStringLength { get; init; } = 32L << 20;

    internal string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"depth {MaxDepth}, {MaxValues} values, {MaxArrayLength} elements per array, {MaxStringLength} characters per text, {MaxTotalStringLength} in all");
}
