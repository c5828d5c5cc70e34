using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Corvanth.Engine;

/// <summary>
/// The world's side of <see cref="ColliderGroup"/>: which nodes a group holds, the groups now out of
/// date, and bringing up to date those a query, a step or a trigger comes near. Main thread only.
/// </summary>
internal static class PhysicsGroups
{
    private static readonly List<ColliderGroup> StaleGroups = [];
    private static readonly List<Collider> ChildScratch = [];

    // The layers of every stale group together: a query that asks for none of them passes at once.
    private static int staleLayers;

    public static int StaleCount => StaleGroups.Count;

    /// <summary>Whether a node's moves may wait for its group: static solid colliders on an object without a rigid body.</summary>
    private static bool Groupable(PhysicsNode node)
    {
        if (node.Rigidbody is not null || node.Colliders.Count == 0) return false;
        List<Collider> colliders = node.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c.IsTrigger || c is CharacterController or HeightfieldCollider || c.Body is not { Rigidbody: null }) return false;
        }
        return true;
    }

    /// <summary>A collider came into the world: its node joins the nearest group above it, if it may.</summary>
    public static void Joined(Collider collider)
    {
        if (collider.Node is not { } node) return;
        if (node.Group is not null)
        {
            if (!Groupable(node)) Release(node);
            return;
        }
        if (collider.Transform.Parent is null && collider.Owner?.GetComponent<ColliderGroup>() is null) return;
        ColliderGroup? group = collider.Owner?.GetComponentInParent<ColliderGroup>();
        if (group is null || group.IsDestroyed || !Groupable(node)) return;
        Attach(group, node);
    }

    private static void Attach(ColliderGroup group, PhysicsNode node)
    {
        node.Group = group;
        node.SeenHierarchyVersion = Transform.HierarchyVersion;
        group.Members.Add(node);
        group.Measure(node);
    }

    /// <summary>A node stops waiting for its group (it left the world, gained a rigid body or a trigger, or moved out).</summary>
    public static void Release(PhysicsNode node)
    {
        if (node.Group is not { } group) return;
        node.Group = null;
        group.Members.Remove(node);
        if (group.Pending.Remove(node) && node.Queued)
        {
            node.Queued = false;
            node.Waiting = false;
            PhysicsWorld.Enqueue(node);
        }
        node.Waiting = false;
    }

    /// <summary>A node's object moved: it waits for its group, or false to take the ordinary path.</summary>
    public static bool Defer(PhysicsNode node)
    {
        if (node.Group is not { } group) return false;
        if (node.SeenHierarchyVersion != Transform.HierarchyVersion)
        {
            // Something was reparented somewhere: this node may have left its group.
            node.SeenHierarchyVersion = Transform.HierarchyVersion;
            if (group.IsDestroyed || !node.Owner.Transform.IsChildOf(group.Transform) || node.Owner.GetComponentInParent<ColliderGroup>() != group)
            {
                Release(node);
                return false;
            }
        }
        if (Touching(node)) return false;
        node.Waiting = true;
        group.Pending.Add(node);
        if (!group.Stale)
        {
            group.Stale = true;
            group.LayerBits = Layers(group);
            group.StaleIndex = StaleGroups.Count;
            StaleGroups.Add(group);
            staleLayers |= group.LayerBits;
        }
        return true;
    }

    /// <summary>Something rests on it or is joined to it: that body must feel every move at once.</summary>
    private static bool Touching(PhysicsNode node)
    {
        List<Collider> colliders = node.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].Body?.Jitter is { } body && (body.Contacts.Count > 0 || body.Constraints.Count > 0)) return true;
        }
        return false;
    }

    private static int Layers(ColliderGroup group)
    {
        int bits = 0;
        List<PhysicsNode> members = group.Members;
        for (int i = 0; i < members.Count; i++) bits |= 1 << members[i].Owner.Layer;
        return bits;
    }

    /// <summary>Whether a collider waits in a group that is out of date (queries and contacts leave it out).</summary>
    public static bool IsWaiting(Collider c) => c.Node is { Waiting: true };

    /// <summary>Brings every collider of one group up to date.</summary>
    public static void Sync(ColliderGroup group)
    {
        if (!group.Stale) return;
        int at = group.StaleIndex;
        int last = StaleGroups.Count - 1;
        if ((uint)at <= (uint)last && StaleGroups[at] == group)
        {
            StaleGroups[at] = StaleGroups[last];
            StaleGroups[at].StaleIndex = at;
            StaleGroups.RemoveAt(last);
        }
        if (StaleGroups.Count == 0) staleLayers = 0;
        group.Stale = false;
        group.StaleIndex = -1;
        List<PhysicsNode> pending = group.Pending;
        for (int i = 0; i < pending.Count; i++)
        {
            PhysicsNode node = pending[i];
            node.Queued = false;
            node.Waiting = false;
            if (PhysicsWorld.SyncNode(node)) group.Measure(node);
        }
        pending.Clear();
    }

    /// <summary>What a query reaches: whether a group's sphere meets it.</summary>
    private interface IReach
    {
        bool Meets(Vector3 centre, float radius);
    }

    private readonly struct Segment(Vector3 origin, Vector3 unitDirection, float length, float sweepRadius) : IReach
    {
        public bool Meets(Vector3 centre, float radius)
        {
            float along = Math.Clamp(Vector3.Dot(centre - origin, unitDirection), 0f, length);
            float reach = radius + sweepRadius;
            return Vector3.DistanceSquared(centre, origin + unitDirection * along) <= reach * reach;
        }
    }

    private readonly struct Box(Vector3 min, Vector3 max) : IReach
    {
        public bool Meets(Vector3 centre, float radius) => Vector3.DistanceSquared(centre, Vector3.Clamp(centre, min, max)) <= radius * radius;
    }

    /// <summary>Brings up to date every group on the mask whose reach meets a segment swept by a sphere.</summary>
    public static void SyncAlong(Vector3 origin, Vector3 unitDirection, float length, float sweepRadius, int mask)
    {
        if (!float.IsFinite(length)) length = 1e6f;
        SyncWhere(new Segment(origin, unitDirection, length, sweepRadius), mask);
    }

    /// <summary>Brings up to date every group on the mask whose reach meets a box.</summary>
    public static void SyncWithin(Vector3 min, Vector3 max, int mask) => SyncWhere(new Box(min, max), mask);

    private static void SyncWhere<T>(in T reach, int mask) where T : struct, IReach
    {
        if (StaleGroups.Count == 0 || (staleLayers & mask) == 0) return;
        for (int i = StaleGroups.Count - 1; i >= 0; i--)
        {
            // A sync takes its group out of the list (the last one moves into its place).
            if (i >= StaleGroups.Count) continue;
            ColliderGroup group = StaleGroups[i];
            if ((group.LayerBits & mask) == 0) continue;
            if (group.IsDestroyed || reach.Meets(group.Transform.Position, group.Radius)) Sync(group);
        }
    }

    public static void SyncWithin(in JBoundingBox box, int mask) => SyncWithin(JitterMath.V(box.Min), JitterMath.V(box.Max), mask);

    /// <summary>Every group up to date (a step with a moving body near, or a reset).</summary>
    public static void SyncAll()
    {
        while (StaleGroups.Count > 0) Sync(StaleGroups[^1]);
    }

    /// <summary>Before a step: the groups a moving rigid body could reach in it are brought up to date.</summary>
    public static void SyncNearMovers(List<Rigidbody> bodies, float dt)
    {
        if (StaleGroups.Count == 0) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Body?.Jitter is not { } body || body.MotionType == MotionType.Static || !body.IsActive) continue;
            var shapes = body.Shapes;
            if (shapes.Count == 0) continue;
            JBoundingBox box = shapes[0].WorldBoundingBox;
            for (int s = 1; s < shapes.Count; s++) JBoundingBox.CreateMerged(box, shapes[s].WorldBoundingBox, out box);
            // Its whole reach this step, both ways, and a little: contacts begin before the boxes meet.
            Vector3 travel = Vector3.Abs(JitterMath.V(body.Velocity)) * dt + new Vector3(0.25f);
            SyncWithin(JitterMath.V(box.Min) - travel, JitterMath.V(box.Max) + travel, -1);
        }
    }

    /// <summary>A group came (or was added late): the colliders already below it join it.</summary>
    public static void Adopt(ColliderGroup group)
    {
        if (group.Owner is not { } owner) return;
        owner.GetComponentsInChildren(ChildScratch);
        foreach (Collider c in ChildScratch)
        {
            if (!c.IsRegistered || c.Node is not { } node || node.Group == group) continue;
            if (c.Owner?.GetComponentInParent<ColliderGroup>() != group || !Groupable(node)) continue;
            if (node.Group is not null) Release(node);
            Attach(group, node);
        }
        ChildScratch.Clear();
    }

    /// <summary>A group went: its colliders are brought up to date and take the ordinary path again.</summary>
    public static void Disband(ColliderGroup group)
    {
        Sync(group);
        for (int i = group.Members.Count - 1; i >= 0; i--) group.Members[i].Group = null;
        group.Members.Clear();
    }

    /// <summary>Forgets every group (engine reset).</summary>
    public static void Reset()
    {
        foreach (ColliderGroup g in StaleGroups)
        {
            g.Stale = false;
            g.StaleIndex = -1;
            foreach (PhysicsNode node in g.Pending) node.Waiting = false;
            g.Pending.Clear();
        }
        StaleGroups.Clear();
        staleLayers = 0;
    }
}
