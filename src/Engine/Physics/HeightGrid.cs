using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Corvanth.Engine;

/// <summary>
/// A grid of heights answered directly, without a shape per triangle: rays walk the cells they
/// cross, volumes test only the triangles under them, and blocks of 16 x 16 cells keep their lowest
/// and highest point so empty sky is skipped. Each cell is two triangles split from its (0, 0) to its
/// (1, 1) corner. The ground is solid below its surface. Coordinates are relative to the grid's corner.
/// </summary>
internal sealed class HeightGrid
{
    public const int BlockCells = 16;
    private const float Margin = 0.02f;

    public readonly int Columns;
    public readonly int Rows;
    public readonly int CellsX;
    public readonly int CellsZ;
    public readonly float CellX;
    public readonly float CellZ;
    public readonly float SizeX;
    public readonly float SizeZ;
    public float MinHeight { get; private set; }
    public float MaxHeight { get; private set; }

    private readonly float[] heights;
    private readonly int blocksX;
    private readonly float[] blockMin;
    private readonly float[] blockMax;

    /// <param name="metres">Heights in metres, row by row: sample (x, z) at z * columns + x.</param>
    public HeightGrid(float[] metres, int columns, int rows, float sizeX, float sizeZ)
    {
        heights = metres;
        Columns = columns;
        Rows = rows;
        CellsX = columns - 1;
        CellsZ = rows - 1;
        SizeX = sizeX;
        SizeZ = sizeZ;
        CellX = sizeX / CellsX;
        CellZ = sizeZ / CellsZ;
        blocksX = (CellsX + BlockCells - 1) / BlockCells;
        int blocksZ = (CellsZ + BlockCells - 1) / BlockCells;
        blockMin = new float[blocksX * blocksZ];
        blockMax = new float[blocksX * blocksZ];
        MeasureBlocks(0, blocksX - 1, 0, blocksZ - 1);
    }

    /// <summary>
    /// Takes new heights for samples x0..x1 by z0..z1 (inclusive) from normalised heights laid out as the
    /// grid's, scaled by <paramref name="scaleY"/>, and refreshes the blocks around them.
    /// </summary>
    public void UpdateRegion(ReadOnlySpan<float> normalized, float scaleY, int x0, int z0, int x1, int z1)
    {
        for (int z = z0; z <= z1; z++)
        {
            int row = z * Columns;
            for (int x = x0; x <= x1; x++) heights[row + x] = normalized[row + x] * scaleY;
        }
        // A sample on a block's edge belongs to the blocks on both sides.
        int blocksZ = blockMin.Length / blocksX;
        MeasureBlocks(Math.Max((x0 - 1) / BlockCells, 0), Math.Min(x1 / BlockCells, blocksX - 1),
            Math.Max((z0 - 1) / BlockCells, 0), Math.Min(z1 / BlockCells, blocksZ - 1));
    }

    private void MeasureBlocks(int bi0, int bi1, int bj0, int bj1)
    {
        for (int bj = bj0; bj <= bj1; bj++)
        {
            for (int bi = bi0; bi <= bi1; bi++)
            {
                float bl = float.MaxValue, bh = float.MinValue;
                int i1 = Math.Min((bi + 1) * BlockCells, CellsX), j1 = Math.Min((bj + 1) * BlockCells, CellsZ);
                for (int j = bj * BlockCells; j <= j1; j++)
                {
                    for (int i = bi * BlockCells; i <= i1; i++)
                    {
                        float h = heights[j * Columns + i];
                        bl = MathF.Min(bl, h);
                        bh = MathF.Max(bh, h);
                    }
                }
                blockMin[bj * blocksX + bi] = bl;
                blockMax[bj * blocksX + bi] = bh;
            }
        }
        float lo = float.MaxValue, hi = float.MinValue;
        for (int b = 0; b < blockMin.Length; b++)
        {
            lo = MathF.Min(lo, blockMin[b]);
            hi = MathF.Max(hi, blockMax[b]);
        }
        MinHeight = lo;
        MaxHeight = hi;
    }

    public int TriangleCount => CellsX * CellsZ * 2;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float H(int i, int j) => heights[j * Columns + i];

    /// <summary>Half 0 lies on the +X side of the cell's diagonal, half 1 on the +Z side.</summary>
    public void Triangle(int i, int j, int half, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        float x0 = i * CellX, x1 = (i + 1) * CellX, z0 = j * CellZ, z1 = (j + 1) * CellZ;
        a = new Vector3(x0, H(i, j), z0);
        if (half == 0)
        {
            b = new Vector3(x1, H(i + 1, j), z0);
            c = new Vector3(x1, H(i + 1, j + 1), z1);
        }
        else
        {
            b = new Vector3(x1, H(i + 1, j + 1), z1);
            c = new Vector3(x0, H(i, j + 1), z1);
        }
    }

    /// <summary>The upward unit normal of a grid triangle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Normalize(Vector3.Cross(c - a, b - a));

    public bool SampleHeight(float x, float z, out float height)
    {
        height = 0f;
        if (!(x >= 0f && x <= SizeX && z >= 0f && z <= SizeZ)) return false;
        float u = x / CellX, v = z / CellZ;
        int i = Math.Min((int)u, CellsX - 1), j = Math.Min((int)v, CellsZ - 1);
        float fu = u - i, fv = v - j;
        float h00 = H(i, j), h10 = H(i + 1, j), h01 = H(i, j + 1), h11 = H(i + 1, j + 1);
        height = fu >= fv ? h00 + fu * (h10 - h00) + fv * (h11 - h10) : h00 + fv * (h01 - h00) + fu * (h11 - h01);
        return true;
    }

    private bool InsideXZ(float x, float z, int i, int j, int half)
    {
        const float eps = 1e-4f;
        float fu = (x - i * CellX) / CellX, fv = (z - j * CellZ) / CellZ;
        if (fu < -eps || fu > 1f + eps || fv < -eps || fv > 1f + eps) return false;
        return half == 0 ? fu >= fv - eps : fv >= fu - eps;
    }

    /// <summary>The cells under an x/z rectangle, clipped to the grid; false when it misses the grid.</summary>
    public bool CellRange(float minX, float maxX, float minZ, float maxZ, out int i0, out int i1, out int j0, out int j1)
    {
        i0 = i1 = j0 = j1 = 0;
        if (maxX < 0f || maxZ < 0f || minX > SizeX || minZ > SizeZ || float.IsNaN(minX + maxX + minZ + maxZ)) return false;
        i0 = Math.Clamp((int)MathF.Floor(minX / CellX), 0, CellsX - 1);
        i1 = Math.Clamp((int)MathF.Floor(maxX / CellX), 0, CellsX - 1);
        j0 = Math.Clamp((int)MathF.Floor(minZ / CellZ), 0, CellsZ - 1);
        j1 = Math.Clamp((int)MathF.Floor(maxZ / CellZ), 0, CellsZ - 1);
        return true;
    }

    /// <summary>The highest point over a range of cells (from the blocks, so never below the truth).</summary>
    public float MaxIn(int i0, int i1, int j0, int j1)
    {
        float m = float.MinValue;
        for (int bj = j0 / BlockCells; bj <= j1 / BlockCells; bj++)
        {
            for (int bi = i0 / BlockCells; bi <= i1 / BlockCells; bi++) m = MathF.Max(m, blockMax[bj * blocksX + bi]);
        }
        return m;
    }

    // ---- rays ------------------------------------------------------------------------------

    /// <summary>The first point where a ray coming from above meets the surface (rays from below pass).</summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (!ClipToVolume(o, d, MinHeight - Margin, MaxHeight + Margin, 0f, maxT, out float t0, out float t1)) return false;

        float blockX = CellX * BlockCells, blockZ = CellZ * BlockCells;
        var blocks = new GridWalker(o.X, o.Z, d.X, d.Z, blockX, blockZ, 0, blocksX - 1, 0, blockMin.Length / blocksX - 1, t0, t1);
        while (blocks.Next(out int bi, out int bj, out float ta, out float tb))
        {
            float ya = o.Y + d.Y * ta, yb = o.Y + d.Y * tb;
            float lo = MathF.Min(ya, yb), hi = MathF.Max(ya, yb);
            int b = bj * blocksX + bi;
            if (lo > blockMax[b] + Margin || hi < blockMin[b] - Margin) continue;

            int ci0 = bi * BlockCells, cj0 = bj * BlockCells;
            int ci1 = Math.Min(ci0 + BlockCells, CellsX) - 1, cj1 = Math.Min(cj0 + BlockCells, CellsZ) - 1;
            var cells = new GridWalker(o.X, o.Z, d.X, d.Z, CellX, CellZ, ci0, ci1, cj0, cj1, ta, tb);
            while (cells.Next(out int i, out int j, out float ca, out float cb))
            {
                // Over this cell the ray stays above its highest corner: nothing to hit.
                float cellTop = MathF.Max(MathF.Max(H(i, j), H(i + 1, j)), MathF.Max(H(i, j + 1), H(i + 1, j + 1)));
                if (MathF.Min(o.Y + d.Y * ca, o.Y + d.Y * cb) > cellTop + Margin) continue;
                bool hit = false;
                float best = maxT;
                for (int half = 0; half < 2; half++)
                {
                    Triangle(i, j, half, out Vector3 a, out Vector3 bb, out Vector3 c);
                    Vector3 n = Vector3.Cross(c - a, bb - a); // upward, not unit: the crossing point doesn't need it
                    float denominator = Vector3.Dot(n, d);
                    if (denominator > -1e-12f) continue; // parallel, or coming from below
                    float th = Vector3.Dot(n, a - o) / denominator;
                    if (th < 0f || th > best) continue;
                    Vector3 p = o + d * th;
                    if (!InsideXZ(p.X, p.Z, i, j, half)) continue;
                    best = th;
                    normal = n;
                    hit = true;
                }
                if (hit)
                {
                    t = best;
                    normal = Vector3.Normalize(normal);
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Clips a line against the grid's box (x and z over the grid, y between two heights).</summary>
    private bool ClipToVolume(Vector3 o, Vector3 d, float minY, float maxY, float tMin, float tMax, out float t0, out float t1)
    {
        t0 = tMin;
        t1 = tMax;
        return Slab(o.X, d.X, 0f, SizeX, ref t0, ref t1) && Slab(o.Y, d.Y, minY, maxY, ref t0, ref t1) && Slab(o.Z, d.Z, 0f, SizeZ, ref t0, ref t1);
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    // ---- convex volumes --------------------------------------------------------------------

    /// <summary>The box around a convex shape at a pose.</summary>
    public static void ShapeBox<T>(in T shape, in JQuaternion q, in JVector position, out Vector3 min, out Vector3 max) where T : ISupportMappable
    {
        min = max = default;
        for (int axis = 0; axis < 3; axis++)
        {
            JVector dir = axis == 0 ? JVector.UnitX : axis == 1 ? JVector.UnitY : JVector.UnitZ;
            JVector hi = WorldSupport(shape, q, position, dir);
            JVector lo = WorldSupport(shape, q, position, -dir);
            if (axis == 0) { max.X = hi.X; min.X = lo.X; }
            else if (axis == 1) { max.Y = hi.Y; min.Y = lo.Y; }
            else { max.Z = hi.Z; min.Z = lo.Z; }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector WorldSupport<T>(in T shape, in JQuaternion q, in JVector position, in JVector direction) where T : ISupportMappable
    {
        JVector local = JVector.ConjugatedTransform(direction, q);
        shape.SupportMap(local, out JVector p);
        return JVector.Transform(p, q) + position;
    }

    /// <summary>
    /// Sweeps a convex shape and gives the distance along <paramref name="dir"/> (a unit vector) to the
    /// first touch of the surface from above. A shape already pressing into the surface while moving
    /// into it stops at once (distance 0), so nothing slips through from a slightly sunken start.
    /// </summary>
    public bool Sweep<T>(in T shape, in JQuaternion q, Vector3 position, Vector3 dir, float maxT,
        out float t, out Vector3 point, out Vector3 normal) where T : ISupportMappable
    {
        t = 0f;
        point = normal = default;
        JVector p = JitterMath.J(position);
        ShapeBox(shape, q, p, out Vector3 bmin, out Vector3 bmax);
        // The part of the path where the moving box can meet the grid.
        float tStart = 0f, tEnd = maxT;
        if (!MovingSlab(bmin.X, bmax.X, dir.X, 0f, SizeX, ref tStart, ref tEnd) ||
            !MovingSlab(bmin.Z, bmax.Z, dir.Z, 0f, SizeZ, ref tStart, ref tEnd) ||
            !MovingSlab(bmin.Y, bmax.Y, dir.Y, float.MinValue, MaxHeight + Margin, ref tStart, ref tEnd)) return false;

        float horizontal = new Vector2(dir.X, dir.Z).Length() * (tEnd - tStart);
        float chunk = 8f * MathF.Min(CellX, CellZ);
        int chunks = Math.Clamp((int)MathF.Ceiling(horizontal / chunk), 1, 1 << 20);
        float best = float.MaxValue;
        bool found = false;
        JVector jdir = JitterMath.J(dir);
        for (int k = 0; k < chunks; k++)
        {
            float ta = tStart + (tEnd - tStart) * k / chunks, tb = tStart + (tEnd - tStart) * (k + 1) / chunks;
            if (found && best <= ta) break;
            Vector3 cmin = Vector3.Min(bmin + dir * ta, bmin + dir * tb) - new Vector3(Margin);
            Vector3 cmax = Vector3.Max(bmax + dir * ta, bmax + dir * tb) + new Vector3(Margin);
            if (!CellRange(cmin.X, cmax.X, cmin.Z, cmax.Z, out int i0, out int i1, out int j0, out int j1)) continue;
            if (cmin.Y > MaxIn(i0, i1, j0, j1)) continue;
            for (int j = j0; j <= j1; j++)
            {
                for (int i = i0; i <= i1; i++)
                {
                    for (int half = 0; half < 2; half++)
                    {
                        Triangle(i, j, half, out Vector3 a, out Vector3 b, out Vector3 c);
                        if (MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < cmin.Y) continue;
                        Vector3 n = FaceNormal(a, b, c);
                        if (Vector3.Dot(dir, n) >= 0f) continue; // moving along or away from this face
                        var tri = new TriangleSupport(JitterMath.J(a), JitterMath.J(b), JitterMath.J(c));
                        if (!NarrowPhase.Sweep(shape, tri, q, JQuaternion.Identity, p, JVector.Zero, jdir, JVector.Zero,
                                out JVector pA, out JVector pB, out JVector sn, out float lambda)) continue;
                        if (lambda < 0f || lambda > maxT || lambda >= best) continue;
                        Vector3 contactNormal = sn.LengthSquared() > 1e-12f ? -Vector3.Normalize(JitterMath.V(sn)) : n;
                        if (Vector3.Dot(contactNormal, n) <= 0f) contactNormal = n;
                        best = lambda;
                        point = lambda > 0f ? JitterMath.V(pB) : JitterMath.V(pA);
                        normal = contactNormal;
                        found = true;
                    }
                }
            }
        }
        t = best;
        return found;
    }

    private static bool MovingSlab(float min, float max, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // The interval [min + d t, max + d t] overlaps [lo, hi].
        if (MathF.Abs(d) < 1e-12f) return max >= lo && min <= hi;
        float a = (lo - max) / d, b = (hi - min) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>Whether a convex shape touches the surface or lies under it.</summary>
    public bool Overlaps<T>(in T shape, in JQuaternion q, Vector3 position) where T : ISupportMappable
    {
        JVector p = JitterMath.J(position);
        ShapeBox(shape, q, p, out Vector3 bmin, out Vector3 bmax);
        if (!CellRange(bmin.X, bmax.X, bmin.Z, bmax.Z, out int i0, out int i1, out int j0, out int j1)) return false;
        if (bmin.Y > MaxIn(i0, i1, j0, j1)) return false;
        shape.GetCenter(out JVector localCentre);
        Vector3 centre = JitterMath.V(JVector.Transform(localCentre, q) + p);
        if (SampleHeight(centre.X, centre.Z, out float h) && centre.Y < h) return true;
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                for (int half = 0; half < 2; half++)
                {
                    Triangle(i, j, half, out Vector3 a, out Vector3 b, out Vector3 c);
                    if (MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < bmin.Y) continue;
                    var tri = new TriangleSupport(JitterMath.J(a), JitterMath.J(b), JitterMath.J(c));
                    if (NarrowPhase.Overlap(tri, shape, q, p)) return true;
                }
            }
        }
        return false;
    }

    /// <summary>The deepest way out of the ground for a shape sunk into it: push along <paramref name="normal"/> by <paramref name="depth"/>.</summary>
    public bool Penetration<T>(in T shape, in JQuaternion q, Vector3 position, out Vector3 normal, out float depth) where T : ISupportMappable
    {
        normal = default;
        depth = 0f;
        JVector p = JitterMath.J(position);
        shape.GetCenter(out JVector localCentre);
        JVector centre = JVector.Transform(localCentre, q) + p;
        ShapeBox(shape, q, p, out Vector3 bmin, out Vector3 bmax);
        if (!CellRange(bmin.X, bmax.X, bmin.Z, bmax.Z, out int i0, out int i1, out int j0, out int j1)) return false;
        if (bmin.Y > MaxIn(i0, i1, j0, j1)) return false;
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                for (int half = 0; half < 2; half++)
                {
                    Triangle(i, j, half, out Vector3 a, out Vector3 b, out Vector3 c);
                    if (MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < bmin.Y) continue;
                    Vector3 n = FaceNormal(a, b, c);
                    Vector3 deepest = JitterMath.V(WorldSupport(shape, q, p, JitterMath.J(-n)));
                    float d = Vector3.Dot(n, a - deepest);
                    if (d <= depth) continue;
                    if (!InsideXZ(deepest.X, deepest.Z, i, j, half) && !InsideXZ(centre.X, centre.Z, i, j, half))
                    {
                        var tri = new TriangleSupport(JitterMath.J(a), JitterMath.J(b), JitterMath.J(c));
                        if (!NarrowPhase.Overlap(tri, shape, q, p)) continue;
                    }
                    depth = d;
                    normal = n;
                }
            }
        }
        return depth > 0f;
    }

    /// <summary>
    /// Contacts between a simulated shape and the triangles under it, registered with the world. The
    /// push is along the face normal wherever the shape's deepest point lies over the triangle, so a
    /// body that sank below the surface is lifted back out, never through; a body about to arrive
    /// within the step gets a speculative contact that stops it at the surface.
    /// </summary>
    public void GenerateContacts(World world, RigidBody ground, ulong baseId, Vector3 origin, RigidBodyShape shape, float dt)
    {
        RigidBody body = shape.RigidBody;
        JBoundingBox box = shape.WorldBoundingBox;
        // Look as far as the body will travel this step: a fast body gets its contact before it arrives.
        Vector3 travel = JitterMath.V(body.Velocity) * dt;
        Vector3 min = JitterMath.V(box.Min) - origin + Vector3.Min(travel, Vector3.Zero);
        Vector3 max = JitterMath.V(box.Max) - origin + Vector3.Max(travel, Vector3.Zero);
        if (!CellRange(min.X, max.X, min.Z, max.Z, out int i0, out int i1, out int j0, out int j1)) return;
        if (min.Y > MaxIn(i0, i1, j0, j1) + Margin) return;
        JQuaternion q = body.Orientation;
        JVector jorigin = JitterMath.J(origin);
        JVector local = body.Position - jorigin;
        shape.GetCenter(out JVector centreLocal);
        JVector centre = JVector.Transform(centreLocal, q) + local;
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                for (int half = 0; half < 2; half++)
                {
                    Triangle(i, j, half, out Vector3 a, out Vector3 b, out Vector3 c);
                    if (min.Y > MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) + Margin) continue;
                    Vector3 n = FaceNormal(a, b, c);
                    JVector jn = JitterMath.J(n);
                    JVector deepest = WorldSupport(shape, q, local, -jn);
                    float d = Vector3.Dot(n, a - JitterMath.V(deepest));
                    // Still apart: a speculative contact when it closes in within this step, so the solver stops it at the surface.
                    float approach = MathF.Max(0f, -Vector3.Dot(travel, n));
                    if (d < -(Margin + approach)) continue;
                    var tri = new TriangleSupport(JitterMath.J(a), JitterMath.J(b), JitterMath.J(c));
                    JVector pA, pB, normal;
                    // The triangles under the shape's centre, now and where it is headed, always answer, so no
                    // seam between two triangles lets it through.
                    if (InsideXZ(deepest.X, deepest.Z, i, j, half) || InsideXZ(centre.X, centre.Z, i, j, half) ||
                        (approach > Margin && InsideXZ(centre.X + travel.X, centre.Z + travel.Z, i, j, half)))
                    {
                        normal = jn;
                        pB = deepest;
                        pA = deepest + jn * d;
                    }
                    else
                    {
                        if (!NarrowPhase.MprEpa(tri, shape, JQuaternion.Identity, q, JVector.Zero, local,
                                out pA, out pB, out JVector edgeNormal, out _)) continue;
                        // Keep the face normal unless the contact really is on a sharp edge (a ridge).
                        bool useEdge = edgeNormal.LengthSquared() > 0.5f && JVector.Dot(edgeNormal, jn) is > 0f and < 0.866f;
                        normal = useEdge ? edgeNormal : jn;
                        if (!useEdge) pA = pB + jn * Vector3.Dot(n, a - JitterMath.V(pB));
                    }
                    pA += jorigin;
                    pB += jorigin;
                    ulong id = baseId + (ulong)(((j * CellsX) + i) * 2 + half);
                    var worldTri = new TriangleSupport(tri.A + jorigin, tri.B + jorigin, tri.C + jorigin);
                    CollisionManifold manifold = default;
                    manifold.BuildManifold(worldTri, shape, JQuaternion.Identity, q, JVector.Zero, body.Position, pA, pB, normal);
                    if (manifold.Count > 0) world.RegisterContact(id, shape.ShapeId, ground, body, normal, ref manifold);
                    else world.RegisterContact(id, shape.ShapeId, ground, body, pA, pB, normal);
                }
            }
        }
    }
}
