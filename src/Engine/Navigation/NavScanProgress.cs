using System.Globalization;

namespace Corvanth.Engine;

/// <summary>One step of a graph scan: how far it is (0 to 1) and what it is doing.</summary>
public readonly struct NavScanProgress(float progress, string description)
{
    /// <summary>The part of the scan done, from 0 to 1 (1 once the graph is ready).</summary>
    public float Progress { get; } = progress;

    public string Description { get; } = description;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Description} ({Progress * 100f:0}%)");
}
