namespace Corvanth.Engine;

/// <summary>How a path query ended.</summary>
public enum NavPathStatus
{
    /// <summary>No path: the start is on no graph, or nothing was asked yet.</summary>
    Invalid = 0,

    /// <summary>The path reaches the walkable point nearest the goal.</summary>
    Complete = 1,

    /// <summary>The goal can't be reached from the start; the path ends at the reachable point nearest it.</summary>
    Partial = 2,
}
