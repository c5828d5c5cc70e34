/*
 * Checks how StaticMeshCombiner turns the mesh filters in its list into merged renderers, its
 * parts. The sources come from Piece, which wraps the builtin cube or a mesh from Strip, whose
 * vertex count and coordinates are easy to predict. Each test fills Filters, calls Combine and
 * only then reads Parts, since the parts are the outcome of that call. Together they cover
 * grouping by material, the baking of transforms and tiling into the vertices, and the vertex
 * limit of a mesh.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.Engine.Tests.Rendering;

public sealed class StaticMeshCombinerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own host before
    /// it creates any object.
    /// </summary>
    private readonly HeadlessHost host = new();

    private static MeshFilter Piece(string name, Mesh mesh, Material material, Vector3 at, Vector3? scale = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.LocalScale = scale ?? Vector3.One;
        // With this yaw a merged mesh has the right boxes and normals only if rotation is baked in
        // along with position and scale.
        go.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        MeshFilter filter = go.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return filter;
    }

    /// <summary>A strip of <paramref name="quads"/> quads: four vertices each.</summary>
    private static Mesh Strip(int quads)
    {
        var v = new Vector3[quads * 4];
        var t = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            v[q * 4] = new(q, 0f, 0f);
            v[q * 4 + 1] = new(q, 1f, 0f);
            v[q * 4 + 2] = new(q + 1, 1f, 0f);
            v[q * 4 + 3] = new(q + 1, 0f, 0f);
            // Two triangles over the quad's own four vertices; neighbours share none. For q = 1
            // the indices are 4, 5, 6 and 4, 6, 7.
            int[] quad = [q * 4, q * 4 + 1, q * 4 + 2, q * 4, q * 4 + 2, q * 4 + 3];
            quad.CopyTo(t, q * 6);
        }
        return new Mesh("strip") { Vertices = v, Triangles = t };
    }

    [Fact]
    public void Meshes_merge_into_one_part_per_material_where_they_stood_with_the_sources_kept_but_not_drawn()
    {
        Mesh cube = Resources.Load<Mesh>("builtin/cube")!;
        Material stone = new() { Name = "stone" }, wood = new() { Name = "wood", Color = new Color(0.5f, 0.3f, 0.1f) };
        MeshFilter a = Piece("a", cube, stone, new Vector3(10f, 0f, 0f), new Vector3(2f, 1f, 1f));
        MeshFilter b = Piece("b", cube, wood, new Vector3(0f, 5f, 0f));
        // A scale of -1 on one axis mirrors the cube, which reverses the winding of its triangles;
        // the loop at the end of the test depends on this piece.
        MeshFilter c = Piece("c", cube, stone, new Vector3(-10f, 0f, 0f), new Vector3(-1f, 1f, 1f));
        MeshFilter moving = Piece("moving", cube, stone, Vector3.Zero);
        // A body can move its object, while merged vertices stay put, so this piece must be left
        // out and go on drawing itself.
        moving.GameObject.AddComponent<Rigidbody>();
        MeshFilter overridden = Piece("overridden", cube, stone, Vector3.Zero);
        var block = new MaterialPropertyBlock();
        // The override belongs to this one renderer, and a part drawn with the plain shared
        // material would lose the red.
        block.SetColor(Material.ColorProperty, Color.Red);
        overridden.GameObject.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);

        var target = new GameObject("chunk");
        StaticMeshCombiner combiner = target.AddComponent<StaticMeshCombiner>();
        combiner.Filters.AddRange([a, b, c, moving, overridden]);
        // The result counts the merged sources a, b and c, not the two parts they end up in.
        Assert.Equal(3, combiner.Combine());

        Assert.Equal(["chunk_stone", "chunk_wood"], combiner.Parts.Select(p => p.GameObject.Name));
        Assert.Equal([stone, wood], combiner.Parts.Select(p => p.SharedMaterial));
        Mesh merged = combiner.Parts[0].Mesh!;
        // Only a and c share stone; a count above two cubes would mean that the moving or the
        // overridden piece had slipped in.
        Assert.Equal(2 * cube.VertexCount, merged.VertexCount);
        // The parts' world boxes are the sources' world boxes.
        Bounds expected = a.GameObject.GetComponent<MeshRenderer>()!.WorldBounds;
        expected.Encapsulate(c.GameObject.GetComponent<MeshRenderer>()!.WorldBounds);
        Assert.Equal(expected.Min, combiner.Parts[0].WorldBounds.Min);
        Assert.Equal(expected.Max, combiner.Parts[0].WorldBounds.Max);
        // Only the renderer is switched off. The object stays active, so whatever else it carries
        // goes on working.
        Assert.All(new[] { a, b, c }, f => Assert.False(f.GameObject.GetComponent<MeshRenderer>()!.Enabled));
        Assert.All(new[] { a, b, c }, f => Assert.True(f.GameObject.ActiveInHierarchy));
        Assert.True(moving.GameObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(overridden.GameObject.GetComponent<MeshRenderer>()!.Enabled);

        // Normals still face out, the mirrored copy's too: every triangle's winding agrees with its normals.
        int[] tri = merged.Triangles;
        for (int i = 0; i < tri.Length; i += 3)
        {
            Vector3 p0 = merged.Vertices[tri[i]], p1 = merged.Vertices[tri[i + 1]], p2 = merged.Vertices[tri[i + 2]];
            Vector3 face = Vector3.Cross(p1 - p0, p2 - p0);
            // The cross product follows the winding and the normal is stored apart from it, so a
            // mirrored piece whose indices were not reversed gives a negative dot product here.
            Assert.True(Vector3.Dot(face, merged.Normals[tri[i]]) > 0f, $"triangle {i / 3}");
        }
    }

    [Fact]
    public void Materials_that_differ_only_in_tiling_share_a_part_with_the_tiling_in_its_texture_coordinates()
    {
        Mesh quad = Strip(1);
        quad.Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        Material plain = new() { Name = "brick" };
        // A copy of plain that differs in tiling alone, so it can share a part once the tiling is
        // moved into the coordinates. The colour of red cannot be moved that way.
        Material tiled = new(plain) { TextureScale = new Vector2(2f, 3f), TextureOffset = new Vector2(0.5f, 0f) };
        Material red = new(plain) { Color = Color.Red };
        var target = new GameObject("chunk");
        StaticMeshCombiner combiner = target.AddComponent<StaticMeshCombiner>();
        combiner.Filters.AddRange([Piece("a", quad, plain, Vector3.Zero), Piece("b", quad, tiled, Vector3.One), Piece("c", quad, red, Vector3.One)]);
        combiner.Combine();

        Assert.Equal(2, combiner.Parts.Count);
        MeshRenderer shared = combiner.Parts[0];
        // The shared part needs a material with neutral tiling, or the tiling would apply twice;
        // it is a separate object from plain.
        Assert.NotSame(plain, shared.SharedMaterial);
        Assert.Equal((Vector2.One, Vector2.Zero), (shared.SharedMaterial.TextureScale, shared.SharedMaterial.TextureOffset));
        // The first four are plain's own. The others are scaled, then offset: (1, 1) becomes (1 *
        // 2 + 0.5, 1 * 3 + 0) = (2.5, 3).
        Assert.Equal([new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0.5f, 0f), new(0.5f, 3f), new(2.5f, 3f), new(2.5f, 0f)], shared.Mesh!.Uv);
        Assert.Same(red, combiner.Parts[1].SharedMaterial);
    }

    [Fact]
    public void A_material_with_more_than_65535_vertices_splits_into_parts_that_each_fit()
    {
        Material m = new() { Name = "m" };
        // 7000 quads make 28000 vertices: two pieces fit in a part with 56000, a third would need
        // 84000. Five pieces therefore split 2, 2 and 1.
        Mesh big = Strip(7000);
        var filters = Enumerable.Range(0, 5).Select(i => Piece("p" + i, big, m, new Vector3(0f, i, 0f))).ToList();
        var target = new GameObject("chunk");
        StaticMeshCombiner combiner = target.AddComponent<StaticMeshCombiner>();
        combiner.Filters.AddRange(filters);
        combiner.Combine();
        Assert.Equal(["chunk_m", "chunk_m_1", "chunk_m_2"], combiner.Parts.Select(p => p.GameObject.Name));
        Assert.Equal([56000, 56000, 28000], combiner.Parts.Select(p => p.Mesh!.VertexCount));
        Assert.All(combiner.Parts, p => Assert.True(p.Mesh!.VertexCount <= Mesh.MaxVertices));
        // The sums show that no piece was dropped or merged twice at a split.
        Assert.Equal(5 * big.VertexCount, combiner.Parts.Sum(p => p.Mesh!.VertexCount));
        Assert.Equal(5 * big.Triangles.Length, combiner.Parts.Sum(p => p.Mesh!.Triangles.Length));
    }
}
