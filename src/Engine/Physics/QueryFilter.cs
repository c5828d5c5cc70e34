using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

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

    // The ray being cast, for the pre-filter's test of a static shape's own box.
    private static JVector rayOrigin, rayDirection;
    private static float rayLength;

    public static readonly DynamicTree.RayCastFilterPre RayPre = AcceptsRayProxy;
    public static readonly DynamicTree.SweepCastFilterPre SweepPre = AcceptsProxy;

    /// <summary>The ray the next tree walk with <see cref="RayPre"/> casts (direction of unit length, length in metres).</summary>
    public static void SetRay(JVector origin, JVector direction, float length)
    {
        rayOrigin = origin;
        rayDirection = direction;
        rayLength = length;
    }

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
        if (PhysicsGroups.IsWaiting(c)) return false;
        if (CollideWithLayer >= 0 && !Physics.LayersCollide(CollideWithLayer, layer)) return false;
        if (ExcludeTree is not null && c.Transform.IsChildOf(ExcludeTree)) return false;
        return true;
    }

    public static Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s.RigidBody?.Tag is PhysicsBody body ? body.ColliderOf(s) : null;

    /// <summary>
    /// A moved static shape's leaf has room round it (<see cref="TreeMargin"/>), so the ray is first
    /// held against the shape's own box, as the tree held it against the leaf when leaf and box were
    /// one: what the ray may hit is what it could hit before, and the collider is not looked up for
    /// the crowd of hit boxes a sight line passes near.
    /// </summary>
    private static bool AcceptsRayProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is RigidBodyShape { RigidBody.Tag: PhysicsBody { Static: true } })
        {
            var box = new TreeBox(proxy.WorldBoundingBox);
            if (!box.RayIntersect(rayOrigin, rayDirection, out float enter) || enter > rayLength) return false;
        }
        return AcceptsProxy(proxy);
    }

    /// <summary>Heightfields are walked apart from the tree, so their proxies never pass here.</summary>
    public static bool AcceptsProxy(IDynamicTreeProxy proxy) => ColliderOf(proxy) is { } c && Accepts(c);
}
