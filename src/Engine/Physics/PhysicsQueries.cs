/*
 * Answers ray, sweep and overlap queries against two sources: Jitter2's dynamic tree and the list
 * of height fields, which are tested one by one. A public query checks its input, syncs moved
 * poses through Prepare, sets the shared QueryFilter, brings nearby stale groups up to date, and
 * only then asks the tree. Single-hit queries carry the best distance from the tree into the
 * height fields, so a later hit must be nearer to win. CapsuleCast skips that preparation and
 * relies on its caller. The filter and scratch lists are static, so one query has to finish before
 * another begins.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvanth.Engine;

/// <summary>
/// The query work behind <see cref="Physics"/>: Jitter2's tree for the shapes, the height grids
/// walked on their own, and the filtering, ordering and buffer filling. Main thread only.
/// </summary>
internal static class PhysicsQueries
{
    /// <summary>
    /// One crossing gathered by RaycastAll before sorting. It has no hit point, because that
    /// follows from the distance and is worked out only for the hits that are kept.
    /// </summary>
    private struct RayRecord
    {
        public Collider Collider;
        public float Distance;
        public Vector3 Normal;
    }

    private static readonly List<RayRecord> RayRecords = new(64);
    private static readonly List<IDynamicTreeProxy> Candidates = new(64);
    /// <summary>
    /// A ray that starts inside a shape comes back with a zero normal. Requiring a squared length
    /// above 1e-12 (a length above 1e-6) drops it, and also keeps the later Normalize from dividing
    /// by zero.
    /// </summary>
    private static readonly DynamicTree.RayCastFilterPost RayPostOutside = static r => r.Normal.LengthSquared() > 1e-12f;
    private static readonly DynamicTree.RayCastFilterPost RayPostCollect = CollectRay;
    private static readonly DynamicTree.SweepCastFilterPost SweepPostOutside = static r => r.Normal.LengthSquared() > 1e-12f;
    private static readonly Comparison<RayRecord> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Whether a query may run: the world exists and the poses are up to date.</summary>
    private static bool Prepare()
    {
        // Callers test their arguments before calling this, so a rejected query costs no pose
        // sync.
        if (!PhysicsWorld.Exists) return false;
        PhysicsWorld.SyncDirty();
        return true;
    }

    private static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        unit = default;
        // Written as !(maxDistance > 0f) so that NaN is refused along with zero and negative
        // values. Positive infinity passes and is handled by Limit.
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (length < 1e-12f) return false;
        // With a unit direction the lambda from the tree is a distance in world units: (0, 0, 5)
        // becomes (0, 0, 1), and a hit 3 units away has lambda 3.
        unit = direction / length;
        return true;
    }

    /// <summary>
    /// Turns an infinite range into the largest finite float, so that arithmetic on it inside the
    /// tree stays finite.
    /// </summary>
    private static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance, out Vector3 dir) || !Prepare()) return false;
        QueryFilter.Set(mask, triggers);
        float best = Limit(maxDistance);
        // Must come before the tree is asked: colliders waiting in a stale group have not been
        // moved in the tree yet.
        PhysicsGroups.SyncAlong(origin, dir, best, 0f, mask);
        bool found = false;
        var tree = PhysicsWorld.World.DynamicTree;
        QueryFilter.SetRay(JitterMath.J(origin), JitterMath.J(dir), best);
        if (tree.RayCast(JitterMath.J(origin), JitterMath.J(dir), best, QueryFilter.RayPre, RayPostOutside,
                out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) && proxy is not null && QueryFilter.ColliderOf(proxy) is { } collider)
        {
            best = lambda;
            hit = new RaycastHit { Collider = collider, Distance = lambda, Normal = Vector3.Normalize(JitterMath.V(normal)) };
            found = true;
        }
        // Each height field is searched only as far as the best hit so far. If the tree hit at 12
        // and a field at 7, best becomes 7 and the next field must hit within 7.
        foreach (HeightfieldCollider hf in PhysicsWorld.Heightfields)
        {
            if (!QueryFilter.Accepts(hf) || !hf.RaycastWorld(origin, dir, best, out float d, out Vector3 n)) continue;
            best = d;
            hit = new RaycastHit { Collider = hf, Distance = d, Normal = n };
            found = true;
        }
        // Worked out once, for the winner: origin (0, 10, 0), direction (0, -1, 0) and distance 7
        // give (0, 3, 0).
        if (found) hit.Point = origin + dir * hit.Distance;
        return found;
    }

    /// <summary>
    /// Gathers the crossings first and sorts them afterwards, since the tree does not deliver them
    /// by distance; filling the buffer directly could leave out a nearer hit. Entries of results
    /// past the returned count keep their old contents.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !ValidRay(origin, direction, maxDistance, out Vector3 dir) || !Prepare()) return 0;
        QueryFilter.Set(mask, triggers);
        float limit = Limit(maxDistance);
        PhysicsGroups.SyncAlong(origin, dir, limit, 0f, mask);
        RayRecords.Clear();
        // The post filter records every hit and refuses it, so the walk keeps going to the far end.
        QueryFilter.SetRay(JitterMath.J(origin), JitterMath.J(dir), limit);
        // The out values are discarded because the hits arrive through CollectRay.
        PhysicsWorld.World.DynamicTree.RayCast(JitterMath.J(origin), JitterMath.J(dir), limit, QueryFilter.RayPre, RayPostCollect, out _, out _, out _);
        foreach (HeightfieldCollider hf in PhysicsWorld.Heightfields)
        {
            // The full limit is used here rather than a shrinking best, because farther hits count
            // too.
            if (QueryFilter.Accepts(hf) && hf.RaycastWorld(origin, dir, limit, out float d, out Vector3 n))
                RayRecords.Add(new RayRecord { Collider = hf, Distance = d, Normal = n });
        }
        // The span sorts the list's own storage without a copy, so nothing may be added to
        // RayRecords while it is in use.
        Span<RayRecord> records = CollectionsMarshal.AsSpan(RayRecords);
        records.Sort(ByDistance);
        int count = 0;
        foreach (ref readonly RayRecord r in records)
        {
            // Example with room for two: a mesh crossed at 3 and 5 and a box at 4 sort to 3, 4, 5.
            // The mesh at 3 and the box at 4 are written, and the loop stops.
            if (count == results.Length) break;
            if (Contains(results, count, r.Collider)) continue; // a mesh is crossed at several triangles: its nearest counts
            results[count++] = new RaycastHit { Collider = r.Collider, Distance = r.Distance, Normal = r.Normal, Point = origin + dir * r.Distance };
        }
        // Drops the collider references, so the static list does not keep removed colliders alive.
        RayRecords.Clear();
        return count;
    }

    /// <summary>
    /// Looks only at the first count entries; those beyond may be left over from the caller's
    /// previous query.
    /// </summary>
    private static bool Contains(RaycastHit[] hits, int count, Collider c)
    {
        for (int i = 0; i < count; i++)
        {
            if (hits[i].Collider == c) return true;
        }
        return false;
    }

    private static bool CollectRay(DynamicTree.RayCastResult r)
    {
        // Repeats the test of RayPostOutside, since this filter takes its place in the walk.
        if (r.Normal.LengthSquared() > 1e-12f && r.Entity is not null && QueryFilter.ColliderOf(r.Entity) is { } c)
            RayRecords.Add(new RayRecord { Collider = c, Distance = r.Lambda, Normal = Vector3.Normalize(JitterMath.V(r.Normal)) });
        return false;
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!(radius > 0f) || !float.IsFinite(radius) || !ValidRay(origin, direction, maxDistance, out Vector3 dir) || !Prepare()) return false;
        QueryFilter.Set(mask, triggers);
        float best = Limit(maxDistance);
        // The radius widens the reach, so groups beside the centre line that the sphere would
        // brush are synced too.
        PhysicsGroups.SyncAlong(origin, dir, best, radius, mask);
        JVector o = JitterMath.J(origin), d = JitterMath.J(dir);
        bool found = PhysicsWorld.World.DynamicTree.SweepCastSphere(radius, o, d, best, QueryFilter.SweepPre, SweepPostOutside,
            out IDynamicTreeProxy? proxy, out _, out JVector pB, out JVector normal, out float lambda);
        return FinishSweep(found, proxy, pB, normal, lambda, SupportPrimitives.CreateSphere(radius), JQuaternion.Identity, origin, dir, best, out hit);
    }

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        halfExtents = Vector3.Abs(halfExtents);
        if (!JitterMath.IsFinite(halfExtents) || !ValidRay(center, direction, maxDistance, out Vector3 dir) || !Prepare()) return false;
        // Keeps a flat box from having zero thickness: (-1, 2, 0) becomes (1, 2, 0.00001) after
        // Abs and Max.
        halfExtents = Vector3.Max(halfExtents, new Vector3(1e-5f));
        QueryFilter.Set(mask, triggers);
        float best = Limit(maxDistance);
        // The half diagonal is the radius of a sphere that encloses the box at any orientation;
        // half sizes (1, 2, 2) give 3.
        PhysicsGroups.SyncAlong(center, dir, best, halfExtents.Length(), mask);
        JQuaternion q = JitterMath.J(Quaternion.Normalize(orientation));
        JVector half = JitterMath.J(halfExtents), o = JitterMath.J(center), d = JitterMath.J(dir);
        bool found = PhysicsWorld.World.DynamicTree.SweepCastBox(half, q, o, d, best, QueryFilter.SweepPre, SweepPostOutside,
            out IDynamicTreeProxy? proxy, out _, out JVector pB, out JVector normal, out float lambda);
        return FinishSweep(found, proxy, pB, normal, lambda, SupportPrimitives.CreateBox(half), q, center, dir, best, out hit);
    }

    /// <summary>A capsule standing along Y, swept (used by the character controller with its own filter set).</summary>
    public static bool CapsuleCast(Vector3 center, float radius, float halfLength, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // Nothing here normalizes dir, limits the distance, or syncs poses and groups. The caller
        // must pass a unit direction and have the filter and the world ready.
        if (!PhysicsWorld.Exists) return false;
        JVector o = JitterMath.J(center), d = JitterMath.J(dir);
        JQuaternion q = JQuaternion.Identity;
        bool found = PhysicsWorld.World.DynamicTree.SweepCastCapsule(radius, halfLength, q, o, d, maxDistance, QueryFilter.SweepPre, SweepPostOutside,
            out IDynamicTreeProxy? proxy, out _, out JVector pB, out JVector normal, out float lambda);
        return FinishSweep(found, proxy, pB, normal, lambda, SupportPrimitives.CreateCapsule(radius, halfLength), q, center, dir, maxDistance, out hit);
    }

    /// <summary>
    /// Shared end of the sweeps: turns the tree's answer into a hit, then lets each height field
    /// beat it using the same shape. The support and orientation must match those given to the
    /// tree, or the distances would not be comparable.
    /// </summary>
    private static bool FinishSweep<T>(bool found, IDynamicTreeProxy? proxy, JVector pB, JVector normal, float lambda,
        in T support, in JQuaternion orientation, Vector3 origin, Vector3 dir, float best, out RaycastHit hit) where T : ISupportMappable
    {
        hit = default;
        if (found && proxy is not null && QueryFilter.ColliderOf(proxy) is { } collider)
        {
            best = lambda;
            // Jitter2 gives the normal along the sweep; the hit normal points out of the collider.
            hit = new RaycastHit { Collider = collider, Distance = lambda, Point = JitterMath.V(pB), Normal = -Vector3.Normalize(JitterMath.V(normal)) };
        }
        else
        {
            // A tree hit that leads to no collider does not count; without this the method could
            // return true with an empty hit.
            found = false;
        }
        foreach (HeightfieldCollider hf in PhysicsWorld.Heightfields)
        {
            if (!QueryFilter.Accepts(hf) || !hf.SweepWorld(support, orientation, origin, dir, best, out float d, out Vector3 point, out Vector3 n)) continue;
            best = d;
            hit = new RaycastHit { Collider = hf, Distance = d, Point = point, Normal = n };
            found = true;
        }
        return found;
    }

    /// <summary>
    /// With a null results array this is a yes or no test that returns 0 or 1.
    /// </summary>
    public static int OverlapSphere(Vector3 position, float radius, Collider[]? results, int mask, QueryTriggerInteraction triggers)
    {
        // Unlike SphereCast, a radius of zero is allowed; the shape tested is then a sphere of
        // 1e-5.
        if (!(radius >= 0f) || !float.IsFinite(radius) || !JitterMath.IsFinite(position) || !Prepare()) return 0;
        if (results is { Length: 0 }) return 0;
        QueryFilter.Set(mask, triggers);
        PhysicsGroups.SyncWithin(position - new Vector3(radius), position + new Vector3(radius), mask);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        JVector p = JitterMath.J(position);
        var box = new JBoundingBox(p - new JVector(radius), p + new JVector(radius));
        Candidates.Clear();
        // The tree only compares bounding boxes, so these are candidates; NarrowPhase.Overlap
        // below decides on the real shapes.
        PhysicsWorld.World.DynamicTree.Query(Candidates, box);
        int count = 0;
        // Without a buffer the first match settles the answer, so the search stops at one.
        int limit = results?.Length ?? 1;
        foreach (IDynamicTreeProxy proxy in Candidates)
        {
            if (count == limit) break;
            if (proxy is not RigidBodyShape shape || QueryFilter.ColliderOf(shape) is not { } c || !QueryFilter.Accepts(c)) continue;
            // A collider may own several shapes and come up once for each; it is reported once.
            if (results is not null && ContainsCollider(results, count, c)) continue;
            var body = shape.RigidBody;
            // The sphere sits at the origin in this test, so the body's position is given relative
            // to it: a body at (5, 0, 0) and a sphere at (4, 0, 0) give (1, 0, 0).
            if (!NarrowPhase.Overlap(sphere, shape, body.Orientation, body.Position - p)) continue;
            if (results is not null) results[count] = c;
            count++;
        }
        Candidates.Clear();
        // Height fields come after the tree's colliders, so they get only the room that is left.
        foreach (HeightfieldCollider hf in PhysicsWorld.Heightfields)
        {
            if (count == limit) break;
            if (!QueryFilter.Accepts(hf) || !hf.OverlapsWorld(sphere, JQuaternion.Identity, position)) continue;
            if (results is not null) results[count] = hf;
            count++;
        }
        return count;
    }

    private static bool ContainsCollider(Collider[] items, int count, Collider c)
    {
        for (int i = 0; i < count; i++)
        {
            if (items[i] == c) return true;
        }
        return false;
    }
}
