using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Corvanth.Engine;

/// <summary>
/// A heightfield's entry in Jitter2's broad phase: one box around the whole grid, so the world
/// reports every body near the ground to <see cref="ContactFilter"/>, which makes the contacts
/// from the grid itself. Queries skip it and walk the grid directly.
/// </summary>
internal sealed class HeightfieldProxy : IDynamicTreeProxy
{
    /// <summary>How far below its lowest point the ground still counts as solid for the broad phase.</summary>
    public const float Depth = 10f;

    /// <summary>How far above its highest point bodies already pair with the ground (a fast fall covers 2 m in a step).</summary>
    public const float Headroom = 10f;

    public HeightfieldProxy(HeightfieldCollider collider)
    {
        Collider = collider;
    }

    public readonly HeightfieldCollider Collider;

    public JBoundingBox Box;

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox => Box;
}
