using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Corvanth.Engine;

/// <summary>
/// Jitter2's broad-phase hook: pairs with a trigger or between layers that ignore each other make no
/// contact, and a body near a heightfield gets its contacts from the grid here.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    /// <summary>
    /// The broadphase's own test of a pair it finds overlapping: shapes of one body never touch, and
    /// neither do two static bodies or a static body and the ground (a static body stays static for
    /// life; rigid bodies have their own), so hit boxes walking past each other and over the ground
    /// are never kept as pairs to look at every step.
    /// </summary>
    public static bool MayTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is RigidBodyShape { RigidBody: { } ra })
        {
            if (proxyB is RigidBodyShape { RigidBody: { } rb }) return ra != rb && !(IsStatic(ra) && IsStatic(rb));
            return !(proxyB is HeightfieldProxy && IsStatic(ra));
        }
        if (proxyB is RigidBodyShape { RigidBody: { } sb }) return !(proxyA is HeightfieldProxy && IsStatic(sb));
        return World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

    // Our bodies say so themselves, without a read of the body's data far off in memory.
    private static bool IsStatic(RigidBody body) => body.Tag is PhysicsBody ours ? ours.Static : body.Data.MotionType == MotionType.Static;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is HeightfieldProxy ha)
        {
            if (proxyB is RigidBodyShape sb) Ground(ha, sb);
            return false;
        }
        if (proxyB is HeightfieldProxy hb)
        {
            if (proxyA is RigidBodyShape sa) Ground(hb, sa);
            return false;
        }
        // Two bodies that are both asleep, or neither dynamic, never touch: the world skips them anyway.
        if (proxyA is RigidBodyShape { RigidBody: { } ra } && proxyB is RigidBodyShape { RigidBody: { } rb })
        {
            ref RigidBodyData da = ref ra.Data;
            ref RigidBodyData db = ref rb.Data;
            if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic)) return false;
        }
        Collider? a = QueryFilter.ColliderOf(proxyA), b = QueryFilter.ColliderOf(proxyB);
        if (a is null || b is null || a.IsTrigger || b.IsTrigger) return false;
        if (PhysicsGroups.IsWaiting(a) || PhysicsGroups.IsWaiting(b)) return false;
        return Physics.LayersCollide(a.Owner!.Layer, b.Owner!.Layer);
    }

    private static void Ground(HeightfieldProxy ground, RigidBodyShape shape)
    {
        RigidBody body = shape.RigidBody;
        if (body is null || body.MotionType != MotionType.Dynamic || !body.IsActive) return;
        if (QueryFilter.ColliderOf(shape) is not { IsTrigger: false } c) return;
        HeightfieldCollider hf = ground.Collider;
        if (!Physics.LayersCollide(c.Owner!.Layer, hf.Owner!.Layer)) return;
        hf.GenerateContacts(shape);
    }
}
