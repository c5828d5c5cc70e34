using System.Numerics;

namespace Corvanth.Engine;

/// <summary>Lines drawn for one frame only, for diagnostics; the backend draws and clears them.</summary>
public static class DebugLines
{
    private static readonly List<(Vector3 Start, Vector3 End, Color Color)> Pending = [];

    public static IReadOnlyList<(Vector3 Start, Vector3 End, Color Color)> Lines => Pending;

    public static void Add(Vector3 start, Vector3 end, Color color) => Pending.Add((start, end, color));

    internal static void Clear() => Pending.Clear();
}
