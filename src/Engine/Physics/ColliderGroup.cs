using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Marks an object whose solid static colliders below it (a creature's hit boxes) move with it all
/// the time but are asked about seldom. Their poses are not copied into the physics world on every
/// move: the group only notes that it is out of date, and a query, a step or a trigger that comes
/// within the group's reach (the farthest its colliders have been seen from the object, and
/// <see cref="Slack"/> more) brings every collider of the group up to date first. Until then the
/// group's colliders are left out of everything, which changes no answer: nothing it could meet
/// came near. Colliders that are triggers, belong to a rigid body or share their object with one
/// keep the ordinary path. Main thread only.
/// </summary>
public sealed class ColliderGroup : Component
{
    internal readonly List<PhysicsNode> Members = [];
    internal readonly List<PhysicsNode> Pending = [];

    /// <summary>Whether some collider of the group has moved since the world last saw it.</summary>
    internal bool Stale;

    /// <summary>The group's place in the world's list of stale groups (-1 when up to date).</summary>
    internal int StaleIndex = -1;

    /// <summary>The layers of the group's colliders, as they were when it went out of date.</summary>
    internal int LayerBits;

    /// <summary>The farthest any collider's box has reached from the object (metres).</summary>
    internal float Reach;

    /// <summary>Metres beyond the measured reach a collider may swing (an animation) before the next look.</summary>
    public float Slack { get; set; } = 0.75f;

    internal float Radius => Reach + Slack;

    internal override void OnAttached() => PhysicsGroups.Adopt(this);

    internal override void OnDetached() => PhysicsGroups.Disband(this);

    /// <summary>Grows the reach to take in a node's colliders where the world now has them.</summary>
    internal void Measure(PhysicsNode node)
    {
        Vector3 centre = Transform.Position;
        List<Collider> colliders = node.Colliders;
        for (int c = 0; c < colliders.Count; c++)
        {
            List<Jitter2.Collision.Shapes.RigidBodyShape> shapes = colliders[c].Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                Jitter2.LinearMath.JBoundingBox box = shapes[s].WorldBoundingBox;
                Vector3 min = JitterMath.V(box.Min) - centre, max = JitterMath.V(box.Max) - centre;
                Vector3 far = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max));
                float reach = far.Length();
                if (reach > Reach && float.IsFinite(reach)) Reach = reach;
            }
        }
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        // The lists and the reach are the world's bookkeeping of this copy, not state to clone.
        Slack = ((ColliderGroup)source).Slack;
    }
}
