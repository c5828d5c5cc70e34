using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Corvanth.Engine;

/// <summary>
/// Which colliders the query running now accepts: by layer mask, trigger flag, the layer collision
/// matrix (controller moves) and, for a controller, not its own object tree. Queries run on the main
/// thread one at a time, so the settings live in static fields and the filter delegates are made once.
/// </summary>
internal static class QueryFilter
{
    public static int Mask = -1;
    public static bool HitTriggers = true;
    public static int CollideWithLayer = -1;
    public static Transform? ExcludeTree;

    public static readonly DynamicTree.RayCastFilterPre RayPre = AcceptsProxy;
    public static readonly DynamicTree.SweepCastFilterPre SweepPre = AcceptsProxy;

    public static void Set(int mask, QueryTriggerInteraction triggers)
    {
        Mask = mask;
        HitTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => Physics.QueriesHitTriggers,
        };
        CollideWithLayer = -1;
        ExcludeTree = null;
    }

    /// <summary>Solid colliders a mover on <paramref name="layer"/> collides with, outside its own tree.</summary>
    public static void SetForMover(int layer, Transform ownTree)
    {
        Mask = -1;
        HitTriggers = false;
        CollideWithLayer = layer;
        ExcludeTree = ownTree;
    }

    public static bool Accepts(Collider c)
    {
        GameObject? go = c.Owner;
        if (go is null) return false;
        int layer = go.Layer;
        if ((Mask & (1 << layer)) == 0) return false;
        if (c.IsTrigger && !HitTriggers) return false;
        if (CollideWithLayer >= 0 && !Physics.LayersCollide(CollideWithLayer, layer)) return false;
        if (ExcludeTree is not null && c.Transform.IsChildOf(ExcludeTree)) return false;
        return true;
    }

    public static Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s.RigidBody?.Tag is PhysicsBody body ? body.ColliderOf(s) : null;

    /// <summary>Heightfields are walked apart from the tree, so their proxies never pass here.</summary>
    public static bool AcceptsProxy(IDynamicTreeProxy proxy) => ColliderOf(proxy) is { } c && Accepts(c);
}
