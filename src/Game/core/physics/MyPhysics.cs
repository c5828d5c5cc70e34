using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Raycasts that return the nearest hit without allocating: one shared buffer of 8 hits and one
/// shared hit record, valid until the next call. Main thread only.
/// </summary>
public static class MyPhysics
{
    public static readonly RaycastHit[] _hits = new RaycastHit[8];
    public static readonly RaycastHitRef refHit = new();

    public static int RaycastNonAlloc(Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction triggerInteraction) =>
        Physics.RaycastNonAlloc(ray, _hits, maxDistance, layerMask, triggerInteraction);

    /// <summary>The nearest hit of the cast (the first of equal distances); a cleared hit and false when nothing was hit.</summary>
    public static bool RaycastClosest(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggerInteraction)
    {
        int count = RaycastNonAlloc(ray, maxDistance, layerMask, triggerInteraction);
        if (count == 0)
        {
            hit = default;
            return false;
        }
        int best = 0;
        for (int i = 1; i < count; i++)
        {
            if (_hits[i].Distance < _hits[best].Distance) best = i;
        }
        hit = _hits[best];
        return true;
    }

    public static bool Raycast(Ray ray, RaycastHitRef hitRef, float maxDistance, int layerMask)
    {
        bool found = RaycastClosest(ray, out RaycastHit hit, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);
        refHit.collider = hit.Collider;
        refHit.distance = hit.Distance;
        refHit.normal = hit.Normal;
        refHit.point = hit.Point;
        hitRef.collider = refHit.collider;
        hitRef.distance = refHit.distance;
        hitRef.normal = refHit.normal;
        hitRef.point = refHit.point;
        return found;
    }
}
