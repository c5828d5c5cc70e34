using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// The chunks of one terrain: their bounds, their error per level of detail, their meshes (built the
/// first time a level is drawn) and which of them edits have touched. A flush refreshes only the
/// touched chunks. Meshes hold positions relative to the terrain's corner; skirt vertices (UV y = 1)
/// are lowered by the shader by <see cref="SkirtFor"/>, which hides the cracks between levels.
/// </summary>
internal sealed class TerrainChunks : IDisposable
{
    private readonly TerrainData data;
    private readonly Dictionary<long, int[]> indexCache = [];
    private bool anyDirty;

    public readonly int ChunkCells;
    public readonly int ChunksX;
    public readonly int ChunksZ;
    public readonly TerrainChunk[] Chunks;

    /// <summary>Chunks refreshed after edits since this set was made.</summary>
    public int Refreshes { get; private set; }

    /// <summary>Meshes built or rebuilt since this set was made.</summary>
    public int MeshBuilds { get; private set; }

    /// <summary>
    /// How far a drawn chunk's skirts must hang: its edges and a neighbour's can part by at most the sum of
    /// their errors at the levels drawn (a neighbour out of view counts with its largest error).
    /// </summary>
    public float SkirtFor(int index)
    {
        TerrainChunk c = Chunks[index];
        int cx = index % ChunksX, cz = index / ChunksX;
        float worst = 0f;
        if (cx > 0) worst = MathF.Max(worst, DrawnError(Chunks[index - 1]));
        if (cx < ChunksX - 1) worst = MathF.Max(worst, DrawnError(Chunks[index + 1]));
        if (cz > 0) worst = MathF.Max(worst, DrawnError(Chunks[index - ChunksX]));
        if (cz < ChunksZ - 1) worst = MathF.Max(worst, DrawnError(Chunks[index + ChunksX]));
        return c.Error[Math.Max(c.FrameLevel, 0)] + worst + 0.05f;
    }

    private static float DrawnError(TerrainChunk c) => c.Error[c.FrameLevel >= 0 ? c.FrameLevel : c.Levels - 1];

    public TerrainChunks(TerrainData data)
    {
        this.data = data;
        int cells = data.HeightmapResolution - 1;
        ChunkCells = ChooseChunkCells(cells);
        ChunksX = ChunksZ = (cells + ChunkCells - 1) / ChunkCells;
        Chunks = new TerrainChunk[ChunksX * ChunksZ];
        for (int cz = 0; cz < ChunksZ; cz++)
        {
            for (int cx = 0; cx < ChunksX; cx++)
            {
                int x0 = cx * ChunkCells, z0 = cz * ChunkCells;
                int edges = (cx > 0 ? 1 : 0) | (cx < ChunksX - 1 ? 2 : 0) | (cz > 0 ? 4 : 0) | (cz < ChunksZ - 1 ? 8 : 0);
                var chunk = new TerrainChunk(x0, z0, Math.Min(ChunkCells, cells - x0), Math.Min(ChunkCells, cells - z0), edges);
                Measure(chunk);
                Chunks[cz * ChunksX + cx] = chunk;
            }
        }
    }

    /// <summary>About eight chunks a side, each 16 to 64 cells (a power of two) across.</summary>
    public static int ChooseChunkCells(int cells)
    {
        int want = (cells + 7) / 8, c = 16;
        while (c < want && c < 64) c <<= 1;
        return c;
    }

    /// <summary>Marks the chunks holding any of samples x..x+w-1 by y..y+h-1 (a border sample belongs to both sides).</summary>
    public void MarkDirty(int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        int cx0 = Math.Max((x - 1) / ChunkCells, 0), cx1 = Math.Min((x + w - 1) / ChunkCells, ChunksX - 1);
        int cz0 = Math.Max((y - 1) / ChunkCells, 0), cz1 = Math.Min((y + h - 1) / ChunkCells, ChunksZ - 1);
        for (int cz = cz0; cz <= cz1; cz++)
        {
            for (int cx = cx0; cx <= cx1; cx++)
            {
                TerrainChunk c = Chunks[cz * ChunksX + cx];
                // A chunk holds samples X0..X0+CellsX: only the ones really touched.
                if (x > c.X0 + c.CellsX || x + w - 1 < c.X0 || y > c.Z0 + c.CellsZ || y + h - 1 < c.Z0) continue;
                c.Dirty = true;
                anyDirty = true;
            }
        }
    }

    /// <summary>Refreshes the touched chunks: bounds, errors, and the mesh of the level last drawn. Returns how many.</summary>
    public int Flush()
    {
        if (!anyDirty) return 0;
        anyDirty = false;
        int count = 0;
        foreach (TerrainChunk c in Chunks)
        {
            if (!c.Dirty) continue;
            c.Dirty = false;
            Measure(c);
            c.DisposeStitched();
            for (int level = 0; level < c.Levels; level++)
            {
                Mesh? mesh = c.Meshes[level];
                if (mesh is null) continue;
                if (level == c.LastLevel) Fill(c, level, mesh);
                else
                {
                    mesh.Dispose();
                    c.Meshes[level] = null;
                }
            }
            count++;
        }
        Refreshes += count;
        return count;
    }

    /// <summary>
    /// The coarsest level whose error, seen from <paramref name="distance"/> metres, stays within
    /// <paramref name="pixelError"/> pixels; <paramref name="pixelsPerMetre"/> is the screen's pixels per
    /// metre at one metre of distance.
    /// </summary>
    public static int SelectLevel(TerrainChunk c, float distance, float pixelsPerMetre, float pixelError)
    {
        float allowed = pixelError * MathF.Max(distance, 0.01f) / pixelsPerMetre;
        for (int level = c.Levels - 1; level > 0; level--)
        {
            if (c.Error[level] <= allowed) return level;
        }
        return 0;
    }

    public Mesh GetMesh(TerrainChunk c, int level)
    {
        c.LastLevel = level;
        if (c.Meshes[level] is { } existing) return existing;
        var mesh = new Mesh($"{data.Name} chunk {c.X0 / ChunkCells},{c.Z0 / ChunkCells} level {level}");
        Fill(c, level, mesh);
        c.Meshes[level] = mesh;
        return mesh;
    }

    /// <summary>
    /// The chunk's mesh at a level with each edge laid on the line of the level given for it (west,
    /// east, south, north; packed by <see cref="EdgeLevels"/>); an edge at the chunk's own level or finer
    /// keeps its samples. Stitched meshes are kept per combination, as the plain ones are per level.
    /// </summary>
    public Mesh GetMesh(TerrainChunk c, int level, int edgeLevels)
    {
        if (!Coarser(level, edgeLevels)) return GetMesh(c, level);
        c.LastLevel = level;
        int key = (level << 16) | edgeLevels;
        if (c.Stitched.TryGetValue(key, out Mesh? existing)) return existing;
        var mesh = new Mesh($"{data.Name} chunk {c.X0 / ChunkCells},{c.Z0 / ChunkCells} level {level} stitched");
        Fill(c, level, mesh, edgeLevels);
        c.Stitched[key] = mesh;
        return mesh;
    }

    /// <summary>
    /// The levels the chunk's four edges are drawn at this frame: a neighbour drawn coarser lends its
    /// level, otherwise the chunk's own; 4 bits each, west, east, south, north.
    /// </summary>
    public int EdgeLevels(int index)
    {
        TerrainChunk c = Chunks[index];
        int own = Math.Max(c.FrameLevel, 0), cx = index % ChunksX, cz = index / ChunksX;
        int Edge(bool has, int neighbour) => has && Chunks[neighbour].FrameLevel > own ? Math.Min(Chunks[neighbour].FrameLevel, 15) : own;
        return Edge(cx > 0, index - 1) | Edge(cx < ChunksX - 1, index + 1) << 4 | Edge(cz > 0, index - ChunksX) << 8 | Edge(cz < ChunksZ - 1, index + ChunksX) << 12;
    }

    private static bool Coarser(int level, int edgeLevels)
    {
        for (int e = 0; e < 4; e++)
        {
            if (((edgeLevels >> (4 * e)) & 15) > level) return true;
        }
        return false;
    }

    private void Fill(TerrainChunk c, int level, Mesh mesh, int edgeLevels = -1)
    {
        int nx = TerrainChunk.LatticeCount(c.CellsX, level), nz = TerrainChunk.LatticeCount(c.CellsZ, level);
        int skirtCount = SkirtVertexCount(c.SkirtEdges, nx, nz);
        int count = nx * nz + skirtCount;
        Vector3[] v = mesh.Vertices.Length == count ? mesh.Vertices : new Vector3[count];
        Vector2[] uv = mesh.Uv.Length == count ? mesh.Uv : new Vector2[count];
        Vector3 scale = data.HeightmapScale;
        ReadOnlySpan<float> h = data.Heights;
        int r = data.HeightmapResolution;
        for (int j = 0; j < nz; j++)
        {
            int z = c.Z0 + TerrainChunk.Lattice(j, c.CellsZ, level);
            for (int i = 0; i < nx; i++)
            {
                int x = c.X0 + TerrainChunk.Lattice(i, c.CellsX, level);
                v[j * nx + i] = new Vector3(x * scale.X, h[z * r + x] * scale.Y, z * scale.Z);
                uv[j * nx + i] = Vector2.Zero;
            }
        }
        if (edgeLevels >= 0) Stitch(c, level, edgeLevels, v, nx, nz);
        // Skirt vertices copy their edge vertex; the shader lowers them.
        int s = nx * nz;
        if ((c.SkirtEdges & 1) != 0) for (int j = 0; j < nz; j++) { v[s] = v[j * nx]; uv[s++] = Vector2.UnitY; }
        if ((c.SkirtEdges & 2) != 0) for (int j = 0; j < nz; j++) { v[s] = v[j * nx + nx - 1]; uv[s++] = Vector2.UnitY; }
        if ((c.SkirtEdges & 4) != 0) for (int i = 0; i < nx; i++) { v[s] = v[i]; uv[s++] = Vector2.UnitY; }
        if ((c.SkirtEdges & 8) != 0) for (int i = 0; i < nx; i++) { v[s] = v[(nz - 1) * nx + i]; uv[s++] = Vector2.UnitY; }

        int[] triangles = Indices(nx, nz, c.SkirtEdges);
        if (ReferenceEquals(v, mesh.Vertices))
        {
            mesh.MarkChanged();
        }
        else
        {
            mesh.Vertices = v;
            mesh.Uv = uv;
            mesh.Triangles = triangles;
        }
        MeshBuilds++;
    }

    /// <summary>Moves the samples of each edge drawn coarser onto the straight line between that level's lattice points, as the coarser neighbour draws it.</summary>
    private void Stitch(TerrainChunk c, int level, int edgeLevels, Vector3[] v, int nx, int nz)
    {
        ReadOnlySpan<float> h = data.Heights;
        int r = data.HeightmapResolution;
        float scaleY = data.HeightmapScale.Y;
        for (int e = 0; e < 4; e++)
        {
            int edge = (edgeLevels >> (4 * e)) & 15;
            if (edge <= level) continue;
            bool alongX = e >= 2;
            int cells = alongX ? c.CellsX : c.CellsZ, count = alongX ? nx : nz;
            // The fixed coordinate of the edge, in samples.
            int fixedX = e == 0 ? c.X0 : c.X0 + c.CellsX, fixedZ = e == 2 ? c.Z0 : c.Z0 + c.CellsZ;
            for (int k = 0; k < count; k++)
            {
                int t = TerrainChunk.Lattice(k, cells, level);
                int a = Math.Min((t >> edge) << edge, cells), b = Math.Min(a + (1 << edge), cells);
                float f = b == a ? 0f : (float)(t - a) / (b - a);
                float ha = alongX ? h[fixedZ * r + c.X0 + a] : h[(c.Z0 + a) * r + fixedX];
                float hb = alongX ? h[fixedZ * r + c.X0 + b] : h[(c.Z0 + b) * r + fixedX];
                int vertex = alongX ? (e == 2 ? k : (nz - 1) * nx + k) : (e == 0 ? k * nx : k * nx + nx - 1);
                v[vertex].Y = (ha + (hb - ha) * f) * scaleY;
            }
        }
    }

    private static int SkirtVertexCount(int edges, int nx, int nz) =>
        ((edges & 1) != 0 ? nz : 0) + ((edges & 2) != 0 ? nz : 0) + ((edges & 4) != 0 ? nx : 0) + ((edges & 8) != 0 ? nx : 0);

    /// <summary>The triangles of a lattice of nx by nz points with its skirts; shared by every chunk of that shape.</summary>
    private int[] Indices(int nx, int nz, int edges)
    {
        long key = ((long)nx << 40) | ((long)nz << 20) | (uint)edges;
        if (indexCache.TryGetValue(key, out int[]? cached)) return cached;
        var t = new List<int>((nx - 1) * (nz - 1) * 6 + SkirtVertexCount(edges, nx, nz) * 12);
        for (int j = 0; j + 1 < nz; j++)
        {
            for (int i = 0; i + 1 < nx; i++)
            {
                int a = j * nx + i, b = a + 1, d = a + nx, c = d + 1;
                // Clockwise from above, split along the cell's (0, 0)-(1, 1) diagonal as the collider is.
                t.Add(a); t.Add(c); t.Add(b);
                t.Add(a); t.Add(d); t.Add(c);
            }
        }
        int s = nx * nz;
        if ((edges & 1) != 0) { Skirt(t, s, nz, k => k * nx); s += nz; }
        if ((edges & 2) != 0) { Skirt(t, s, nz, k => k * nx + nx - 1); s += nz; }
        if ((edges & 4) != 0) { Skirt(t, s, nx, k => k); s += nx; }
        if ((edges & 8) != 0) Skirt(t, s, nx, k => (nz - 1) * nx + k);
        int[] result = [.. t];
        indexCache[key] = result;
        return result;
    }

    /// <summary>A strip from an edge down to its skirt copies, wound both ways so it shows from either side.</summary>
    private static void Skirt(List<int> t, int first, int count, Func<int, int> edge)
    {
        for (int k = 0; k + 1 < count; k++)
        {
            int e0 = edge(k), e1 = edge(k + 1), s0 = first + k, s1 = first + k + 1;
            t.Add(e0); t.Add(e1); t.Add(s1);
            t.Add(e0); t.Add(s1); t.Add(s0);
            t.Add(e0); t.Add(s1); t.Add(e1);
            t.Add(e0); t.Add(s0); t.Add(s1);
        }
    }

    /// <summary>Bounds and per-level errors of a chunk from the current heights.</summary>
    private void Measure(TerrainChunk c)
    {
        ReadOnlySpan<float> h = data.Heights;
        int r = data.HeightmapResolution;
        Vector3 scale = data.HeightmapScale;
        float lo = float.MaxValue, hi = float.MinValue;
        for (int z = c.Z0; z <= c.Z0 + c.CellsZ; z++)
        {
            for (int x = c.X0; x <= c.X0 + c.CellsX; x++)
            {
                float v = h[z * r + x];
                lo = MathF.Min(lo, v);
                hi = MathF.Max(hi, v);
            }
        }
        var b = new Bounds();
        b.SetMinMax(new Vector3(c.X0 * scale.X, lo * scale.Y, c.Z0 * scale.Z),
            new Vector3((c.X0 + c.CellsX) * scale.X, hi * scale.Y, (c.Z0 + c.CellsZ) * scale.Z));
        c.LocalBounds = b;

        c.Error[0] = 0f;
        for (int level = 1; level < c.Levels; level++)
        {
            float worst = c.Error[level - 1];
            int nx = TerrainChunk.LatticeCount(c.CellsX, level), nz = TerrainChunk.LatticeCount(c.CellsZ, level);
            for (int tz = 0; tz <= c.CellsZ; tz++)
            {
                int kz = Math.Min(tz >> level, nz - 2);
                int za = TerrainChunk.Lattice(kz, c.CellsZ, level), zb = TerrainChunk.Lattice(kz + 1, c.CellsZ, level);
                float fv = (float)(tz - za) / (zb - za);
                for (int tx = 0; tx <= c.CellsX; tx++)
                {
                    int kx = Math.Min(tx >> level, nx - 2);
                    int xa = TerrainChunk.Lattice(kx, c.CellsX, level), xb = TerrainChunk.Lattice(kx + 1, c.CellsX, level);
                    float fu = (float)(tx - xa) / (xb - xa);
                    float h00 = h[(c.Z0 + za) * r + c.X0 + xa], h10 = h[(c.Z0 + za) * r + c.X0 + xb];
                    float h01 = h[(c.Z0 + zb) * r + c.X0 + xa], h11 = h[(c.Z0 + zb) * r + c.X0 + xb];
                    float simple = fu >= fv ? h00 + fu * (h10 - h00) + fv * (h11 - h10) : h00 + fv * (h01 - h00) + fu * (h11 - h01);
                    worst = MathF.Max(worst, MathF.Abs(h[(c.Z0 + tz) * r + c.X0 + tx] - simple) * scale.Y);
                }
            }
            c.Error[level] = worst;
        }
    }

    public void Dispose()
    {
        foreach (TerrainChunk c in Chunks)
        {
            for (int level = 0; level < c.Levels; level++)
            {
                c.Meshes[level]?.Dispose();
                c.Meshes[level] = null;
            }
            c.DisposeStitched();
        }
    }
}
