using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvanth.Engine;

/// <summary>
/// Finds, after every physics step, which colliders touch which triggers, and turns the changes into
/// enter, stay and exit callbacks on the main thread. A pair counts when one side belongs to a rigid
/// body or is a character controller. A pair that goes away because a collider was disabled or
/// destroyed still gets its exit (the side that is gone is skipped).
/// </summary>
internal sealed class TriggerTracker
{
    private enum Kind : byte { Enter, Stay, Exit }

    private struct Pair
    {
        public Collider Trigger;
        public Collider Other;
        public int Stamp;
    }

    private readonly record struct TriggerEvent(Kind Kind, Collider Trigger, Collider Other);

    private readonly Dictionary<long, Pair> pairs = [];
    private readonly List<TriggerEvent> events = [];
    private readonly List<long> stale = [];
    private readonly List<IDynamicTreeProxy> candidates = new(64);
    private readonly List<Collider> triggerScratch = [];
    private int stamp;
    private bool dispatching;

    public int PairCount => pairs.Count;

    public void Update()
    {
        stamp++;
        triggerScratch.Clear();
        triggerScratch.AddRange(PhysicsWorld.Triggers);
        foreach (Collider trigger in triggerScratch)
        {
            if (trigger.IsRegistered && trigger.IsTrigger) Detect(trigger);
        }
        triggerScratch.Clear();
        foreach (KeyValuePair<long, Pair> entry in pairs)
        {
            if (entry.Value.Stamp != stamp) stale.Add(entry.Key);
        }
        foreach (long key in stale)
        {
            Pair p = pairs[key];
            pairs.Remove(key);
            events.Add(new TriggerEvent(Kind.Exit, p.Trigger, p.Other));
        }
        stale.Clear();
        Dispatch();
    }

    private void Detect(Collider trigger)
    {
        if (trigger.Shapes.Count == 0) return;
        bool triggerMoves = trigger.IsMover;
        JBoundingBox box = trigger.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < trigger.Shapes.Count; i++) JBoundingBox.CreateMerged(box, trigger.Shapes[i].WorldBoundingBox, out box);
        int triggerLayer = trigger.Owner!.Layer;
        // Static colliders only meet moving triggers; those waiting in a group near one are posed first.
        if (triggerMoves) PhysicsGroups.SyncWithin(box, Physics.CollisionMaskOf(triggerLayer));
        candidates.Clear();
        PhysicsWorld.World.DynamicTree.Query(candidates, box);
        foreach (IDynamicTreeProxy proxy in candidates)
        {
            if (proxy is HeightfieldProxy ground)
            {
                HeightfieldCollider hf = ground.Collider;
                if (triggerMoves && Physics.LayersCollide(triggerLayer, hf.Owner!.Layer) && TouchesGround(trigger, hf)) Found(trigger, hf);
                continue;
            }
            if (proxy is not RigidBodyShape shape || QueryFilter.ColliderOf(shape) is not { } other) continue;
            if (other == trigger || other.Body == trigger.Body || PhysicsGroups.IsWaiting(other)) continue;
            if (!triggerMoves && !other.IsMover) continue;
            // Two triggers meet once, not once from each side.
            if (other.IsTrigger && other.InstanceId < trigger.InstanceId) continue;
            if (!Physics.LayersCollide(triggerLayer, other.Owner!.Layer)) continue;
            if (Touches(trigger, shape)) Found(trigger, other);
        }
        candidates.Clear();
    }

    private static bool Touches(Collider trigger, RigidBodyShape shape)
    {
        var other = shape.RigidBody;
        foreach (RigidBodyShape mine in trigger.Shapes)
        {
            var body = mine.RigidBody;
            if (JBoundingBox.Disjoint(mine.WorldBoundingBox, shape.WorldBoundingBox)) continue;
            if (NarrowPhase.Overlap(mine, shape, body.Orientation, other.Orientation, body.Position, other.Position)) return true;
        }
        return false;
    }

    private static bool TouchesGround(Collider trigger, HeightfieldCollider ground)
    {
        foreach (RigidBodyShape mine in trigger.Shapes)
        {
            var body = mine.RigidBody;
            if (ground.OverlapsWorld(mine, body.Orientation, JitterMath.V(body.Position))) return true;
        }
        return false;
    }

    private void Found(Collider trigger, Collider other)
    {
        long key = ((long)trigger.InstanceId << 32) | (uint)other.InstanceId;
        ref Pair pair = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool exists);
        if (!exists)
        {
            pair = new Pair { Trigger = trigger, Other = other, Stamp = stamp };
            events.Add(new TriggerEvent(Kind.Enter, trigger, other));
        }
        else if (pair.Stamp != stamp)
        {
            pair.Stamp = stamp;
            events.Add(new TriggerEvent(Kind.Stay, trigger, other));
        }
    }

    /// <summary>A collider left the world: its pairs end with an exit at the next delivery.</summary>
    public void Forget(Collider collider) => Drop(collider, onlyAsTrigger: false);

    /// <summary>A collider stopped being a trigger: the pairs it was the trigger of end.</summary>
    public void ForgetAsTrigger(Collider collider) => Drop(collider, onlyAsTrigger: true);

    private void Drop(Collider collider, bool onlyAsTrigger)
    {
        if (pairs.Count == 0) return;
        foreach (KeyValuePair<long, Pair> entry in pairs)
        {
            Pair p = entry.Value;
            if (p.Trigger == collider || (!onlyAsTrigger && p.Other == collider)) stale.Add(entry.Key);
        }
        foreach (long key in stale)
        {
            Pair p = pairs[key];
            pairs.Remove(key);
            events.Add(new TriggerEvent(Kind.Exit, p.Trigger, p.Other));
        }
        stale.Clear();
    }

    private void Dispatch()
    {
        if (dispatching) return;
        dispatching = true;
        try
        {
            // Callbacks may disable or destroy colliders; the exits that causes join this same pass.
            for (int i = 0; i < events.Count; i++)
            {
                TriggerEvent e = events[i];
                Deliver(e.Kind, e.Trigger, e.Other);
                Deliver(e.Kind, e.Other, e.Trigger);
            }
        }
        finally
        {
            events.Clear();
            dispatching = false;
        }
    }

    /// <summary>Calls the callback on the behaviours of the collider's object and of its rigid body's object.</summary>
    private static void Deliver(Kind kind, Collider receiver, Collider other)
    {
        GameObject? go = receiver.Owner;
        if (go is null || go.IsDestroyed || receiver.IsDestroyed) return;
        DeliverTo(go, kind, other);
        GameObject? bodyObject = receiver.Body?.Rigidbody?.Owner;
        if (bodyObject is not null && bodyObject != go && !bodyObject.IsDestroyed) DeliverTo(bodyObject, kind, other);
    }

    private static void DeliverTo(GameObject go, Kind kind, Collider other)
    {
        List<Component> list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour { Awoken: true, IsDestroyed: false } b) continue;
            BehaviourTraits traits = b.Traits;
            try
            {
                switch (kind)
                {
                    case Kind.Enter when traits.HasTriggerEnter:
                        b.InvokeTriggerEnter(other);
                        break;
                    case Kind.Stay when traits.HasTriggerStay:
                        b.InvokeTriggerStay(other);
                        break;
                    case Kind.Exit when traits.HasTriggerExit:
                        b.InvokeTriggerExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public void Clear()
    {
        pairs.Clear();
        events.Clear();
        stale.Clear();
        candidates.Clear();
        dispatching = false;
    }
}
