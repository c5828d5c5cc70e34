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
        Collider? a = QueryFilter.ColliderOf(proxyA), b = QueryFilter.ColliderOf(proxyB);
        if (a is null || b is null || a.IsTrigger || b.IsTrigger) return false;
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
