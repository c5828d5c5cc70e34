/*
 * Checks that a game load merges static meshes into chunks by grid and cell, and that the editor
 * does not. The constructor registers three test templates, Load writes records for them into an
 * objects file and loads the map, and Chunks lists the resulting root objects. One test skips the
 * load and calls Sectorizer directly to check the cell arithmetic.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>The level's chunking of placed static meshes into the "Props", "World" and "Global" grids after a game load.</summary>
public sealed class LevelSectorizerTests : IDisposable
{
    private const string Wall = "Tests/Chunks/wall";
    private const string Far = "Tests/Chunks/far";
    private const string Label = "Tests/Chunks/label";

    private readonly LevelWorld world = new();

    public LevelSectorizerTests()
    {
        Register(Wall, 0, text: false);
        Register(Far, 30, text: false);
        // Layer 11 is also the layer of the Props chunk below, so the text is what keeps this mesh
        // from being merged.
        Register(Label, 11, text: true);
    }

    public void Dispose()
    {
        // IsEditor is static and the editor test switches it on; left on, it would stop the
        // merging in tests that run later.
        Level.IsEditor = false;
        world.Dispose();
    }

    private static void Register(string path, int layer, bool text) => Resources.RegisterTemplate(path, () =>
    {
        GameObject t = GameObject.CreateTemplate(path);
        t.Layer = layer;
        // The Link holds the same path under which the template is registered, tying a placed
        // object back to its template.
        t.AddComponent<Link>().Path = path;
        t.AddComponent<MeshFilter>().Mesh = Resources.Load<Mesh>("builtin/cube");
        t.AddComponent<MeshRenderer>();
        if (text) t.AddComponent<WorldText>();
        return t;
    });

    private static SceneObject At(string path, string name, float x, float y, float z)
    {
        SceneObject record = LevelWorld.Record(path, name);
        record.pos = new Vector3S(x, y, z);
        return record;
    }

    private List<bool> Load(int sizeClass, params SceneObject[] objects)
    {
        LevelInfo info = world.Map("Chunks", 9, sizeClass);
        // The file must be written before the load, which reads the objects from it.
        LevelWorld.WriteObjects(info, ObjectCategory.objects, objects);
        return world.Load(info);
    }

    /// <summary>
    /// Gives name@layer for each root object with a combiner, in scene order, so comparing with a
    /// list also checks the order of the grids.
    /// </summary>
    private static List<string> Chunks() =>
        SceneManager.ActiveScene.GetRootGameObjects().Where(o => o.GetComponent<StaticMeshCombiner>() is not null).Select(o => $"{o.Name}@{o.Layer}").ToList();

    [Fact]
    public void On_a_2048_m_map_a_prop_and_a_world_mesh_at_the_same_place_go_to_their_own_grids_cells_and_far_land_to_the_one_global_chunk()
    {
        // The map spans -1024 to 1024. For z = 700 the offset is 1724: 1724 / 128 gives Props cell
        // 13, and 1724 / 256 gives World cell 6; x = -1000 is 24 m from the edge, cell 0 in both.
        // The far mesh lies beyond the edge and still lands in the single Global chunk. The label
        // would be in Props cell 8, 8, which must not appear.
        Assert.Equal([true], Load(2,
            At(LevelWorld.Crate, "crate", -1000f, 5f, 700f),
            At(Wall, "wall", -1000f, 5f, 700f),
            At(Far, "far", 1800f, 0f, -1900f),
            At(Label, "label", 10f, 0f, 10f)));

        Assert.Equal(["Props_Chunk_0_13@11", "World_Chunk_0_6@19", "Global_Chunk_0_0@30"], Chunks());
        GameObject objects = Level.root!.Transform.Find("objects")!.GameObject;
        foreach (string name in new[] { "crate/model", "wall", "far" })
        {
            Transform source = objects.Transform.Find(name)!;
            // The source object stays active and loses only its renderer; otherwise the mesh would
            // be drawn twice.
            Assert.True(source.GameObject.ActiveInHierarchy);
            Assert.False(source.GameObject.GetComponent<MeshRenderer>()!.Enabled, name);
        }
        // A mesh with a world text keeps its own renderer.
        Assert.True(objects.Transform.Find("label")!.GameObject.GetComponent<MeshRenderer>()!.Enabled);
        // The merged part draws where the crate stood, on the chunk's layer.
        MeshRenderer part = Assert.Single(GameObject.Find("Props_Chunk_0_13")!.GetComponent<StaticMeshCombiner>()!.Parts);
        Assert.Equal(11, part.GameObject.Layer);
        Assert.True(part.WorldBounds.Contains(new Vector3(-1000f, 5.3f, 700f)), part.WorldBounds.ToString());
    }

    /// <summary>
    /// The cell size is the map size divided by the tiles per side: 512 / 4 = 128, 512 / 2 = 256
    /// and 2048 / 16 = 128.
    /// </summary>
    [Theory]
    [InlineData(512f, 4, 128f)]
    [InlineData(512f, 2, 256f)]
    [InlineData(2048f, 16, 128f)]
    public void Cells_cover_the_map_in_squares_and_an_empty_cell_makes_no_chunk(float mapSize, int tiles, float cell)
    {
        world.Hierarchy();
        var filters = new List<MeshFilter>();
        // One mesh in the middle of every other cell of the first column.
        for (int j = 0; j < tiles; j += 2)
        {
            var go = new GameObject("m" + j);
            // With a 512 m map and four tiles, j = 2 gives z = -256 + 128 * 2.5 = 64, the centre
            // of cell 2; x stays at -192, in column 0.
            go.Transform.Position = new Vector3(-mapSize / 2f + cell / 2f, 0f, -mapSize / 2f + cell * (j + 0.5f));
            MeshFilter f = go.AddComponent<MeshFilter>();
            f.Mesh = Resources.Load<Mesh>("builtin/cube");
            go.AddComponent<MeshRenderer>();
            filters.Add(f);
        }
        List<GameObject> chunks = Sectorizer.CombineObjectsSectorized(null, filters, mapSize, tiles, "T", false);
        // Four tiles give chunks 0 and 2, two tiles give just chunk 0, and the skipped cells must
        // leave no empty object behind.
        Assert.Equal(Enumerable.Range(0, tiles).Where(j => j % 2 == 0).Select(j => $"T_Chunk_0_{j}"), chunks.Select(c => c.Name));
        // Zero tiles must give an empty list instead of failing on the cell size.
        Assert.Empty(Sectorizer.CombineObjectsSectorized(null, filters, mapSize, 0, "T", false));
    }

    [Fact]
    public void The_editor_merges_nothing()
    {
        Level.IsEditor = true;
        Assert.Equal([true], Load(0, At(LevelWorld.Crate, "crate", 10f, 5f, 10f)));
        Assert.Empty(Chunks());
        // The crate keeps its own visible renderer, so it can still be moved or removed alone
        // while editing.
        Assert.True(Level.root!.Transform.Find("objects/crate/model")!.GameObject.GetComponent<MeshRenderer>()!.Enabled);
    }
}
