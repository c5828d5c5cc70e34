namespace Corvanth.Engine;

/// <summary>
/// The physics side of one scene object: its registered colliders and rigid body, and the
/// listener on its transform that queues it for a pose update when the object moves.
/// </summary>
internal sealed class PhysicsNode : ITransformListener
{
    public readonly GameObject Owner;
    public readonly int Generation;
    public readonly List<Collider> Colliders = [];
    public Rigidbody? Rigidbody;
    public bool Queued;

    /// <summary>The group this node's moves wait for, if any (see <see cref="ColliderGroup"/>).</summary>
    public ColliderGroup? Group;
    public int SeenHierarchyVersion;

    /// <summary>Moved, and waiting for its group to be posed in the world.</summary>
    public bool Waiting;

    private PhysicsNode(GameObject owner)
    {
        Owner = owner;
        Generation = PhysicsWorld.Generation;
    }

    public bool IsEmpty => Colliders.Count == 0 && Rigidbody is null;

    public void TransformChanged() => PhysicsWorld.Enqueue(this);

    /// <summary>The node of an object, made and hooked to its transform on first use.</summary>
    public static PhysicsNode Of(GameObject go)
    {
        Transform t = go.Transform;
        if (t.Listener is PhysicsNode node && node.Generation == PhysicsWorld.Generation) return node;
        node = new PhysicsNode(go);
        t.Listener = node;
        return node;
    }

    /// <summary>Unhooks the node from its transform once nothing of physics is left on the object.</summary>
    public void ReleaseIfEmpty()
    {
        if (!IsEmpty) return;
        Transform t = Owner.Transform;
        if (t.Listener == this) t.Listener = null;
    }
}
