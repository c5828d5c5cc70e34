using System.Numerics;

namespace Corvanth.Engine.Tests.Terrain;

/// <summary>
/// Neighbouring chunks drawn at different levels of detail meet without a crack: the finer one lays
/// the edge they share on the coarser one's line, so steep ground never opens a gap that shows the
/// skirt beneath as an upright, streaked wall.
/// </summary>
public class TerrainSeamTests
{
    /// <summary>A valley floor rising into a steep ridge along the far edge, like the hills that close a map in.</summary>
    private static float Ridge(int x, int y) => 0.1f + 0.05f * MathF.Sin(x * 0.3f) * MathF.Cos(y * 0.23f) + (y > 40 ? 0.004f * (y - 40) * (y - 40) : 0f);

    [Theory]
    [InlineData(200f)]
    [InlineData(40f)]
    [InlineData(5f)]
    public void Chunks_at_different_levels_share_every_point_of_their_common_edge(float pixelError)
    {
        _ = new HeadlessHost();
        TerrainData data = TerrainGrids.Make(65, new Vector3(512f, 256f, 512f), Ridge);
        Engine.Terrain terrain = TerrainGrids.Place(data, Vector3.Zero);
        terrain.HeightmapPixelError = pixelError;
        Camera camera = TerrainGrids.Camera(new Vector3(256f, 40f, 20f), new Vector3(256f, 60f, 512f));
        var list = new TerrainDrawList();
        terrain.Prepare(TerrainView.Of(camera), list);

        TerrainChunks chunks = terrain.Chunks!;
        var drawn = new Dictionary<int, TerrainDrawList.ChunkDraw>();
        foreach (TerrainDrawList.ChunkDraw d in list.Chunks) drawn[d.Chunk] = d;
        int seams = 0, mixed = 0;
        foreach ((int index, TerrainDrawList.ChunkDraw d) in drawn)
        {
            int cx = index % chunks.ChunksX;
            // The east and north neighbours: each shared edge once.
            foreach ((int other, bool alongX) in new[] { (index + 1, false), (index + chunks.ChunksX, true) })
            {
                if (!alongX && cx == chunks.ChunksX - 1) continue;
                if (!drawn.TryGetValue(other, out TerrainDrawList.ChunkDraw n)) continue;
                seams++;
                if (n.Level != d.Level) mixed++;
                TerrainChunk a = chunks.Chunks[index];
                float edge = alongX ? (a.Z0 + a.CellsZ) * data.HeightmapScale.Z : (a.X0 + a.CellsX) * data.HeightmapScale.X;
                float from = alongX ? a.X0 * data.HeightmapScale.X : a.Z0 * data.HeightmapScale.Z;
                float length = (alongX ? a.CellsX * data.HeightmapScale.X : a.CellsZ * data.HeightmapScale.Z);
                for (float t = 0f; t <= length; t += data.HeightmapScale.X * 0.5f)
                {
                    float here = EdgeHeight(d.Mesh, alongX, edge, from + t), there = EdgeHeight(n.Mesh, alongX, edge, from + t);
                    Assert.True(MathF.Abs(here - there) < 1e-3f, $"chunks {index} (level {d.Level}) and {other} (level {n.Level}) part by {here - there} m at {from + t}");
                }
            }
        }
        Assert.True(seams > 4, "too few shared edges in view");
        if (pixelError > 5f) Assert.True(mixed > 0, "no two neighbours at different levels: the case is not tested");
    }

    /// <summary>The height a mesh draws along its edge on the line x = edge (or z = edge), between its edge vertices.</summary>
    private static float EdgeHeight(Mesh mesh, bool alongX, float edge, float at)
    {
        var points = new List<(float Along, float Y)>();
        // Skirt copies hang below their edge (their texture coordinate's y is 1): only the surface's own vertices count.
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            Vector3 v = mesh.Vertices[i];
            if (mesh.Uv[i].Y > 0.5f) continue;
            if (MathF.Abs((alongX ? v.Z : v.X) - edge) < 1e-3f) points.Add((alongX ? v.X : v.Z, v.Y));
        }
        points.Sort((p, q) => p.Along.CompareTo(q.Along));
        for (int i = 0; i + 1 < points.Count; i++)
        {
            if (at < points[i].Along - 1e-4f || at > points[i + 1].Along + 1e-4f) continue;
            float f = (at - points[i].Along) / MathF.Max(points[i + 1].Along - points[i].Along, 1e-6f);
            return points[i].Y + (points[i + 1].Y - points[i].Y) * Math.Clamp(f, 0f, 1f);
        }
        throw new InvalidOperationException($"no edge at {at}");
    }
}
