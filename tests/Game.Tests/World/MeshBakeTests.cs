/*
 * Merges two coloured cubes through Sectorizer.CombineObjectsList and inspects what comes back.
 * The call returns the first baked part, whose parent is a new object with the given name, so the
 * tests reach the whole result through part.Transform.Parent. Cube gives each source its own
 * material, which makes the colour or the material name enough to trace a baked piece to its
 * source.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>The mesh-baking merge: with its atlas one material draws every source in its own colour; without, a part per material; nothing for nothing.</summary>
public sealed class MeshBakeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public MeshBakeTests() => Log.ConsoleEnabled = false;

    public void Dispose() { }

    private static MeshFilter Cube(string name, Vector3 at, Color colour)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        MeshFilter filter = go.AddComponent<MeshFilter>();
        filter.Mesh = Resources.Load<Mesh>("builtin/cube");
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = colour, Name = name };
        return filter;
    }

    [Fact]
    public void With_textures_combined_one_atlas_material_draws_each_source_in_its_own_colour_where_the_origin_stands()
    {
        MeshFilter red = Cube("red", new Vector3(2f, 0f, 0f), Color.Red), blue = Cube("blue", new Vector3(-2f, 0f, 0f), Color.Blue);
        var origin = new GameObject("origin");
        origin.Transform.Position = new Vector3(10f, 0f, 5f);

        GameObject part = Sectorizer.CombineObjectsList(origin, [red, blue], combineTextures: true, "Baked")!;

        Assert.Equal("Baked", part.Transform.Parent!.GameObject.Name);
        Assert.Equal(new Vector3(10f, 0f, 5f), part.Transform.Parent.Position);
        // The origin only lends its position to the baked parent; it must not be moved or used as
        // the parent itself.
        Assert.Equal(new Vector3(10f, 0f, 5f), origin.Transform.Position);
        Assert.Equal(1, part.Transform.Parent.ChildCount);
        MeshRenderer drawn = part.GetComponent<MeshRenderer>()!;
        Assert.Equal(Sectorizer.AtlasShader, drawn.SharedMaterial.Shader);
        var atlas = (Texture2D)drawn.SharedMaterial.MainTexture!;
        Mesh mesh = part.GetComponent<MeshFilter>()!.Mesh!;
        // Two cubes of 24 vertices each, four for each of the six faces.
        Assert.Equal(48, mesh.VertexCount);
        // Each vertex reads its own cube's colour from the atlas: red to the right of the origin, blue to the left.
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // Red was placed at x = 2 and blue at x = -2, so the sign tells them apart.
            // Subtracting the origin's x = 10 would give about -8 and -12, both negative, and the
            // red half would fail. The exact colour match also shows that sampling picks up
            // nothing from the neighbouring atlas area.
            Color32 c = atlas.GetPixelBilinear(mesh.Uv[i].X, mesh.Uv[i].Y);
            Assert.Equal(mesh.Vertices[i].X > 0f ? (Color32)Color.Red : (Color32)Color.Blue, c);
        }
        // The sources stay in the scene with their renderers switched off, otherwise each cube
        // would be drawn twice.
        Assert.False(red.GameObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(blue.GameObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Null(GameObject.Find("Baked atlas sources"));
    }

    [Fact]
    public void Without_an_atlas_each_material_keeps_its_part_and_an_empty_list_bakes_nothing()
    {
        MeshFilter red = Cube("red", new Vector3(2f, 0f, 0f), Color.Red), blue = Cube("blue", new Vector3(-2f, 0f, 0f), Color.Blue);
        // A null origin is accepted. The two materials give two children under the parent, and the
        // returned one belongs to the first source in the list.
        GameObject first = Sectorizer.CombineObjectsList(null, [red, blue], combineTextures: false, "Plain")!;
        Assert.Equal(2, first.Transform.Parent!.ChildCount);
        Assert.Equal("red", first.GetComponent<MeshRenderer>()!.SharedMaterial.Name);
        Assert.Null(Sectorizer.CombineObjectsList(null, [], combineTextures: true, "None"));
    }
}
