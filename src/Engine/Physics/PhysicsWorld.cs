using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Corvanth.Engine;

/// <summary>
/// Owns the Jitter2 world behind <see cref="Physics"/>: registers colliders and rigid bodies as
/// their objects come and go, copies moved transforms into the world before every query and step,
/// runs the fixed step from the engine loop and writes simulated poses back. Main thread only.
/// </summary>
internal static class PhysicsWorld
{
    private static World? world;
    private static bool hooked;
    private static readonly Action StepHook = Step;
    private static readonly List<PhysicsNode> Dirty = [];
    private static readonly List<Collider> ReattachScratch = [];
    private static readonly List<Collider> ChildScratch = [];

    internal static readonly List<Rigidbody> Rigidbodies = [];
    internal static readonly List<Collider> Triggers = [];
    internal static readonly List<HeightfieldCollider> Heightfields = [];
    internal static readonly TriggerTracker TriggerTracker = new();

    /// <summary>Bumped by every reset; registrations from before it are stale.</summary>
    public static int Generation { get; private set; } = 1;

    public static bool Exists => world is not null;

    public static World World
    {
        get
        {
            if (world is null)
            {
                world = new World
                {
                    Gravity = JitterMath.J(Physics.Gravity),
                    // Keeps small fast bodies from catching triangle edges and tunnelling into meshes.
                    NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
                    BroadPhaseFilter = new ContactFilter(),
                };
                world.DynamicTree.Filter = ContactFilter.MayTouch;
            }
            if (!hooked)
            {
                EngineLoop.AddFixedStepHook(StepHook);
                hooked = true;
            }
            return world;
        }
    }

    public static void Enqueue(PhysicsNode node)
    {
        if (node.Queued || node.Generation != Generation) return;
        node.Queued = true;
        if (PhysicsGroups.Defer(node)) return;
        Dirty.Add(node);
    }

    /// <summary>Copies the poses of objects that moved since the last sync into the world.</summary>
    public static void SyncDirty()
    {
        for (int i = 0; i < Dirty.Count; i++)
        {
            PhysicsNode node = Dirty[i];
            node.Queued = false;
            SyncNode(node);
        }
        Dirty.Clear();
    }

    /// <summary>Copies one moved node's pose into the world; false when the node is gone.</summary>
    internal static bool SyncNode(PhysicsNode node)
    {
        if (node.Generation != Generation || node.Owner.IsDestroyed) return false;
        if (node.Rigidbody is { } rb && rb.IsRegistered) rb.SyncFromTransform();
        List<Collider> colliders = node.Colliders;
        for (int c = 0; c < colliders.Count; c++)
        {
            if (colliders[c].IsRegistered) colliders[c].SyncFromTransform();
        }
        return true;
    }

    private static void Step()
    {
        if (world is null) return;
        float dt = Time.FixedDeltaTime;
        if (dt <= 0f) return;
        SyncDirty();
        PhysicsGroups.SyncNearMovers(Rigidbodies, dt);
        for (int i = 0; i < Rigidbodies.Count; i++) Rigidbodies[i].BeforeStep(dt);
        world.Step(dt, multiThread: false);
        for (int i = 0; i < Rigidbodies.Count; i++) Rigidbodies[i].AfterStep();
        SyncDirty();
        TriggerTracker.Update();
    }

    public static void Register(Collider collider)
    {
        _ = World;
        PhysicsNode node = PhysicsNode.Of(collider.GameObject);
        node.Colliders.Add(collider);
        collider.Node = node;
        collider.Generation = Generation;
        collider.SeenHierarchyVersion = Transform.HierarchyVersion;
        collider.AttachToBody();
        if (collider.IsTrigger) Triggers.Add(collider);
        PhysicsGroups.Joined(collider);
    }

    public static void Unregister(Collider collider)
    {
        if (!collider.IsRegistered)
        {
            collider.ForgetBody();
            return;
        }
        Triggers.Remove(collider);
        TriggerTracker.Forget(collider);
        collider.DetachFromBody();
        if (collider.Node is { } node)
        {
            PhysicsGroups.Release(node);
            node.Colliders.Remove(collider);
            node.ReleaseIfEmpty();
        }
        collider.Node = null;
        collider.Generation = 0;
    }

    /// <summary>Moves a collider to the body it belongs to now (a rigid body appeared, went or it was reparented).</summary>
    public static void Reattach(Collider collider)
    {
        if (!collider.IsRegistered) return;
        collider.DetachFromBody();
        collider.AttachToBody();
        PhysicsGroups.Joined(collider);
    }

    public static void TriggerChanged(Collider collider)
    {
        if (!collider.IsRegistered) return;
        if (collider.IsTrigger && collider.Node is { } node) PhysicsGroups.Release(node);
        if (collider.IsTrigger)
        {
            if (!Triggers.Contains(collider)) Triggers.Add(collider);
        }
        else
        {
            Triggers.Remove(collider);
            TriggerTracker.ForgetAsTrigger(collider);
        }
    }

    public static void Register(Rigidbody rb)
    {
        _ = World;
        PhysicsNode node = PhysicsNode.Of(rb.GameObject);
        PhysicsGroups.Release(node);
        node.Rigidbody = rb;
        rb.Node = node;
        rb.Generation = Generation;
        rb.CreateBody();
        Rigidbodies.Add(rb);

        // Colliders already registered below this object now belong to it (unless a nearer body claims them).
        rb.GameObject.GetComponentsInChildren(ChildScratch);
        foreach (Collider c in ChildScratch)
        {
            if (c.IsRegistered && c.UsesAttachedRigidbody && c.FindAttachedRigidbody() == rb && c.Body != rb.Body) Reattach(c);
        }
        ChildScratch.Clear();
        rb.UpdateMass();
    }

    public static void Unregister(Rigidbody rb)
    {
        if (!rb.IsRegistered) return;
        Rigidbodies.Remove(rb);
        PhysicsBody body = rb.Body!;
        ReattachScratch.Clear();
        ReattachScratch.AddRange(body.Colliders);
        foreach (Collider c in ReattachScratch) c.DetachFromBody();
        body.Destroy();
        rb.Body = null;
        rb.Generation = 0;
        if (rb.Node is { } node)
        {
            node.Rigidbody = null;
            node.ReleaseIfEmpty();
        }
        rb.Node = null;
        // The colliders fall back to a rigid body further up or to static bodies of their own.
        foreach (Collider c in ReattachScratch)
        {
            if (c.Generation == Generation && !c.IsDestroyed && c.Owner is { IsDestroyed: false }) c.AttachToBody();
        }
        ReattachScratch.Clear();
    }

    internal static void RemoveBody(RigidBody body)
    {
        if (world is not null && body.World == world) world.Remove(body);
    }

    internal static void AddProxy(IDynamicTreeProxy proxy) => World.DynamicTree.AddProxy(proxy, false);

    internal static void RemoveProxy(IDynamicTreeProxy proxy)
    {
        if (world is not null) world.DynamicTree.RemoveProxy(proxy);
    }

    internal static void UpdateProxy(IDynamicTreeProxy proxy)
    {
        if (world is null) return;
        world.DynamicTree.RemoveProxy(proxy);
        world.DynamicTree.AddProxy(proxy, false);
    }

    /// <summary>Forgets the world and every registration (engine reset between tests).</summary>
    public static void Reset()
    {
        world?.Dispose();
        world = null;
        hooked = false;
        Generation++;
        Dirty.Clear();
        PhysicsGroups.Reset();
        Rigidbodies.Clear();
        Triggers.Clear();
        Heightfields.Clear();
        TriggerTracker.Clear();
        Physics.ResetSettings();
    }
}
