using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// The result of a path query: the corners of the smoothed way from start to end, both included.
/// Keep one and pass it to every query: its lists are refilled, so a query allocates nothing once
/// they have grown to the longest path asked for.
/// </summary>
public sealed class NavPath
{
    internal readonly List<Vector3> CornerList = new(32);
    internal int[] Corridor = new int[256];
    internal int CorridorCount;

    /// <summary>The corners, start first. Empty when <see cref="Status"/> is <see cref="NavPathStatus.Invalid"/>.</summary>
    public IReadOnlyList<Vector3> Corners => CornerList;

    public NavPathStatus Status { get; internal set; }

    /// <summary>The graph the path runs over.</summary>
    public NavGraph? Graph { get; internal set; }

    /// <summary>The length along the corners, in metres.</summary>
    public float Length { get; internal set; }

    /// <summary>The walkable point the path ends at (the goal itself, moved onto the surface, when complete).</summary>
    public Vector3 End => CornerList.Count > 0 ? CornerList[^1] : default;

    internal void Clear()
    {
        CornerList.Clear();
        CorridorCount = 0;
        Status = NavPathStatus.Invalid;
        Graph = null;
        Length = 0f;
    }
}
