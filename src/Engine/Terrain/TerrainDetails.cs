using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// The detail patches of one terrain near the camera. A patch is built the first time it is within the
/// detail distance and in view: every cell of every layer places its instances (the cell's count times
/// the prototype's density, times the terrain's detail density when the prototype scales) at positions
/// and sizes drawn from a hash of the cell, so the same counts always grow the same grass. Patches far
/// behind are released again. Builds per frame are limited so walking never stalls a frame.
/// </summary>
internal sealed class TerrainDetails : IDisposable
{
    /// <summary>No more instances than this per cell and layer, whatever the count, to bound the cost of thick grass.</summary>
    public const int MaxInstancesPerCell = 64;

    public const int BuildsPerFrame = 16;

    /// <summary>Frames a patch out of range is kept before it is released.</summary>
    private const int KeepFrames = 120;

    private readonly TerrainData data;
    private readonly DetailPatch?[] patches;
    private readonly List<DetailPatch> built = [];
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> offsets = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color32> colors = [];
    private readonly List<int> triangles = [];
    // Grass and billboard quads all have the same corners' texture coordinates and the same indices, so
    // patches with as many quads share those two arrays (detail meshes are never edited in place).
    private readonly Dictionary<int, (Vector2[] Uv, int[] Triangles)> quadPatterns = [];
    private const int MaxQuadPatterns = 512;
    private DetailMesh?[] meshes = [];
    private Material?[] materials = [];
    private int frame;
    private float builtDensity = -1f;

    public readonly int PatchCells;
    public readonly int PatchesX;
    public readonly int PatchesZ;

    /// <summary>Instances placed since this set was made (for tests and benchmarks).</summary>
    public long InstancesPlaced { get; private set; }

    public int BuiltPatches => built.Count;

    /// <summary>The material a mesh layer's template draws with (looked up once).</summary>
    public Material? LayerMaterial(int layer)
    {
        if ((uint)layer >= (uint)data.DetailPrototypeCount) return null;
        if (materials.Length != data.DetailPrototypeCount) materials = new Material?[data.DetailPrototypeCount];
        return materials[layer] ??= DetailMesh.MaterialOf(data.GetDetailPrototype(layer)!);
    }

    public TerrainDetails(TerrainData data)
    {
        this.data = data;
        PatchCells = data.DetailResolutionPerPatch;
        PatchesX = PatchesZ = (data.DetailResolution + PatchCells - 1) / PatchCells;
        patches = new DetailPatch?[PatchesX * PatchesZ];
    }

    /// <summary>Marks the patches holding detail cells x..x+w-1 by y..y+h-1 for rebuilding.</summary>
    public void MarkCells(int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0 || PatchesX == 0) return;
        int px0 = Math.Max(x / PatchCells, 0), px1 = Math.Min((x + w - 1) / PatchCells, PatchesX - 1);
        int pz0 = Math.Max(y / PatchCells, 0), pz1 = Math.Min((y + h - 1) / PatchCells, PatchesZ - 1);
        for (int pz = pz0; pz <= pz1; pz++)
        {
            for (int px = px0; px <= px1; px++)
            {
                if (patches[pz * PatchesX + px] is { Built: true } p) p.Dirty = true;
            }
        }
    }

    /// <summary>Marks the patches over height samples x..x+w-1 by y..y+h-1 (their instances stand on the ground).</summary>
    public void MarkHeights(int x, int y, int w, int h)
    {
        int r = data.HeightmapResolution - 1, d = data.DetailResolution;
        if (d == 0) return;
        int cx0 = (int)((long)(x - 1) * d / r), cy0 = (int)((long)(y - 1) * d / r);
        int cx1 = (int)(((long)(x + w) * d + r - 1) / r), cy1 = (int)(((long)(y + h) * d + r - 1) / r);
        MarkCells(cx0, cy0, cx1 - cx0 + 1, cy1 - cy0 + 1);
    }

    public void Prepare(in TerrainView view, Vector3 origin, float distance, float density, bool unlimited, TerrainDrawList list)
    {
        frame++;
        if (density != builtDensity)
        {
            builtDensity = density;
            foreach (DetailPatch p in built) p.Dirty = true;
        }
        Vector3 size = data.Size;
        float patchX = size.X * PatchCells / data.DetailResolution, patchZ = size.Z * PatchCells / data.DetailResolution;
        Vector3 eye = view.Eye - origin;
        int budget = unlimited ? int.MaxValue : BuildsPerFrame;
        if (distance > 0f && PatchesX > 0)
        {
            int px0 = Math.Max((int)MathF.Floor((eye.X - distance) / patchX), 0), px1 = Math.Min((int)MathF.Floor((eye.X + distance) / patchX), PatchesX - 1);
            int pz0 = Math.Max((int)MathF.Floor((eye.Z - distance) / patchZ), 0), pz1 = Math.Min((int)MathF.Floor((eye.Z + distance) / patchZ), PatchesZ - 1);
            for (int pz = pz0; pz <= pz1; pz++)
            {
                for (int px = px0; px <= px1; px++)
                {
                    if (FlatDistance(eye, px * patchX, pz * patchZ, (px + 1) * patchX, (pz + 1) * patchZ) > distance) continue;
                    DetailPatch patch = patches[pz * PatchesX + px] ??= new DetailPatch(px, pz);
                    if (!patch.Built)
                    {
                        // Whether it is in view can only be told from its ground: test the column it stands on.
                        var column = new Bounds();
                        column.SetMinMax(origin + new Vector3(px * patchX, 0f, pz * patchZ), origin + new Vector3((px + 1) * patchX, size.Y + 8f, (pz + 1) * patchZ));
                        if (!Camera.InFrustum(column, view.ViewProjection)) continue;
                    }
                    if (!patch.Built || patch.Dirty)
                    {
                        if (budget <= 0)
                        {
                            if (!patch.Built) continue;
                        }
                        else
                        {
                            budget--;
                            bool wasBuilt = patch.Built;
                            Build(patch, density);
                            if (!wasBuilt) built.Add(patch);
                            list.PatchesBuilt++;
                        }
                    }
                    patch.LastFrame = frame;
                    if (patch.Meshes.Count == 0) continue;
                    Bounds world = patch.LocalBounds;
                    world.Center += origin;
                    if (!Camera.InFrustum(world, view.ViewProjection)) continue;
                    foreach (TerrainDrawList.DetailDraw d in patch.Meshes) list.AddDetail(d.Mesh, d.Layer);
                }
            }
        }
        // Let go of patches long out of range.
        for (int i = built.Count - 1; i >= 0; i--)
        {
            DetailPatch p = built[i];
            if (frame - p.LastFrame < KeepFrames) continue;
            if (FlatDistance(eye, p.Px * patchX, p.Pz * patchZ, (p.Px + 1) * patchX, (p.Pz + 1) * patchZ) <= distance * 1.5f) continue;
            p.Release();
            built[i] = built[^1];
            built.RemoveAt(built.Count - 1);
        }
    }

    private static float FlatDistance(Vector3 eye, float x0, float z0, float x1, float z1)
    {
        float dx = MathF.Max(MathF.Max(x0 - eye.X, eye.X - x1), 0f), dz = MathF.Max(MathF.Max(z0 - eye.Z, eye.Z - z1), 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Places every instance of the patch and merges them into meshes, one set per layer.</summary>
    public void Build(DetailPatch patch, float density)
    {
        foreach (TerrainDrawList.DetailDraw d in patch.Meshes) d.Mesh.Dispose();
        patch.Meshes.Clear();
        patch.Built = true;
        patch.Dirty = false;
        Vector3 size = data.Size;
        int res = data.DetailResolution;
        float cellX = size.X / res, cellZ = size.Z / res;
        int cx0 = patch.Px * PatchCells, cz0 = patch.Pz * PatchCells;
        int cx1 = Math.Min(cx0 + PatchCells, res), cz1 = Math.Min(cz0 + PatchCells, res);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int layer = 0; layer < data.DetailPrototypeCount; layer++)
        {
            DetailPrototype proto = data.GetDetailPrototype(layer)!;
            if (!data.HasDetails(layer)) continue;
            if (meshes.Length != data.DetailPrototypeCount) meshes = new DetailMesh?[data.DetailPrototypeCount];
            DetailMesh? source = proto.UsePrototypeMesh ? meshes[layer] ??= DetailMesh.Of(proto) : null;
            if (proto.UsePrototypeMesh && source is null) continue;
            float scale = proto.Density * (proto.UseDensityScaling ? density : 1f);
            int perInstance = source?.Vertices.Length ?? (proto.RenderMode == DetailRenderMode.Grass ? 8 : 4);
            if (perInstance > Mesh.MaxVertices) continue;
            for (int cz = cz0; cz < cz1; cz++)
            {
                for (int cx = cx0; cx < cx1; cx++)
                {
                    int count = data.DetailCount(cx, cz, layer);
                    if (count == 0) continue;
                    float want = count * scale;
                    int n = Math.Min((int)(want + TerrainNoise.Unit(TerrainNoise.Hash(cx, cz, layer, -1))), MaxInstancesPerCell);
                    for (int k = 0; k < n; k++)
                    {
                        if (positions.Count + perInstance > Mesh.MaxVertices) FlushMesh(patch, layer, quads: source is null);
                        uint h0 = TerrainNoise.Hash(cx, cz, layer, k), h1 = TerrainNoise.Hash(cz, cx, layer, k + 7919);
                        float lx = (cx + TerrainNoise.Unit(h0)) * cellX, lz = (cz + TerrainNoise.Unit(h1)) * cellZ;
                        float ly = data.SurfaceHeight(lx, lz);
                        float noise = TerrainNoise.Value(lx * proto.NoiseSpread * 0.1f, lz * proto.NoiseSpread * 0.1f);
                        float t = Math.Clamp(noise + (TerrainNoise.Unit(h0 * 31u + 7u) - 0.5f) * 0.3f, 0f, 1f);
                        float width = proto.MinWidth + (proto.MaxWidth - proto.MinWidth) * t;
                        float height = proto.MinHeight + (proto.MaxHeight - proto.MinHeight) * t;
                        Color32 tint = Color.Lerp(proto.DryColor, proto.HealthyColor, noise).ToColor32();
                        float yaw = TerrainNoise.Unit(h1 * 17u + 3u) * MathF.Tau;
                        var basePoint = new Vector3(lx, ly, lz);
                        float top;
                        if (source is not null) top = AddMesh(source, basePoint, width, height, yaw, proto.AlignToGround, tint);
                        else
                        {
                            AddGrass(basePoint, width, height, yaw, proto.RenderMode == DetailRenderMode.Grass, tint);
                            top = ly + height;
                        }
                        lo = MathF.Min(lo, ly);
                        hi = MathF.Max(hi, top);
                        InstancesPlaced++;
                    }
                }
            }
            FlushMesh(patch, layer, quads: source is null);
        }
        if (lo > hi) lo = hi = 0f;
        var b = new Bounds();
        // Billboards and swaying reach a little beyond their base in X and Z.
        b.SetMinMax(new Vector3(cx0 * cellX - 2f, lo - 0.5f, cz0 * cellZ - 2f), new Vector3(cx1 * cellX + 2f, hi + 0.5f, cz1 * cellZ + 2f));
        patch.LocalBounds = b;
    }

    private void AddGrass(Vector3 basePoint, float width, float height, float yaw, bool crossed, Color32 tint)
    {
        float half = width * 0.5f;
        if (!crossed)
        {
            // Billboards: x is the reach along the camera's right, y the height.
            Quad(basePoint, new Vector3(-half, 0f, 0f), new Vector3(half, 0f, 0f), height, tint);
            return;
        }
        var d1 = new Vector3(MathF.Cos(yaw), 0f, MathF.Sin(yaw));
        var d2 = new Vector3(-d1.Z, 0f, d1.X);
        Quad(basePoint, -d1 * half, d1 * half, height, tint);
        Quad(basePoint, -d2 * half, d2 * half, height, tint);
    }

    private void Quad(Vector3 basePoint, Vector3 left, Vector3 right, float height, Color32 tint)
    {
        var up = new Vector3(0f, height, 0f);
        for (int i = 0; i < 4; i++)
        {
            positions.Add(basePoint);
            colors.Add(tint);
        }
        offsets.Add(left);
        offsets.Add(right);
        offsets.Add(right + up);
        offsets.Add(left + up);
        // The corners' texture coordinates and the indices come from the shared quad pattern.
    }

    /// <summary>Adds one copy of a mesh, scaled, turned and tilted toward the slope; returns its top.</summary>
    private float AddMesh(DetailMesh source, Vector3 basePoint, float width, float height, float yaw, float align, Color32 tint)
    {
        Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        if (align > 0f)
        {
            Vector3 size = data.Size;
            Vector3 n = data.GetInterpolatedNormal(basePoint.X / size.X, basePoint.Z / size.Z);
            Vector3 target = Vector3.Normalize(Vector3.Lerp(Vector3.UnitY, n, Math.Clamp(align, 0f, 1f)));
            Vector3 axis = Vector3.Cross(Vector3.UnitY, target);
            float sin = axis.Length();
            if (sin > 1e-5f) rotation = Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, target.Y)) * rotation;
        }
        var scale = new Vector3(width, height, width);
        int first = positions.Count;
        float top = basePoint.Y;
        Color tintColor = tint;
        for (int i = 0; i < source.Vertices.Length; i++)
        {
            Vector3 p = Vector3.Transform(source.Vertices[i] * scale, rotation) + basePoint;
            positions.Add(p);
            offsets.Add(Vector3.Transform(source.Normals[i], rotation));
            uvs.Add(source.Uv[i]);
            colors.Add((source.Colors[i] * tintColor).ToColor32());
            top = MathF.Max(top, p.Y);
        }
        foreach (int t in source.Triangles) triangles.Add(first + t);
        return top;
    }

    private void FlushMesh(DetailPatch patch, int layer, bool quads)
    {
        if (positions.Count == 0) return;
        Vector2[] uv;
        int[] tris;
        if (quads) (uv, tris) = QuadPattern(positions.Count / 4);
        else
        {
            uv = [.. uvs];
            tris = [.. triangles];
        }
        var mesh = new Mesh($"{data.Name} details {patch.Px},{patch.Pz} layer {layer}");
        mesh.SetData([.. positions], [.. offsets], uv, [.. colors], tris);
        patch.Meshes.Add(new TerrainDrawList.DetailDraw { Mesh = mesh, Layer = layer });
        positions.Clear();
        offsets.Clear();
        uvs.Clear();
        colors.Clear();
        triangles.Clear();
    }

    private (Vector2[] Uv, int[] Triangles) QuadPattern(int quads)
    {
        if (quadPatterns.TryGetValue(quads, out var pattern)) return pattern;
        if (quadPatterns.Count >= MaxQuadPatterns) quadPatterns.Clear();
        var uv = new Vector2[quads * 4];
        var tris = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4;
            uv[v] = new Vector2(0f, 0f);
            uv[v + 1] = new Vector2(1f, 0f);
            uv[v + 2] = new Vector2(1f, 1f);
            uv[v + 3] = new Vector2(0f, 1f);
            int t = q * 6;
            tris[t] = v;
            tris[t + 1] = v + 3;
            tris[t + 2] = v + 2;
            tris[t + 3] = v;
            tris[t + 4] = v + 2;
            tris[t + 5] = v + 1;
        }
        pattern = (uv, tris);
        quadPatterns[quads] = pattern;
        return pattern;
    }

    public void Dispose()
    {
        foreach (DetailPatch p in built) p.Release();
        built.Clear();
    }
}
