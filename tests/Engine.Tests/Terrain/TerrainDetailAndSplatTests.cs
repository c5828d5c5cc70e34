/*
 * Runs Terrain.Prepare without a window and inspects what it leaves behind: detail meshes in the
 * draw list, and control, base and normal maps in terrain.Maps. The constructor builds a hilly
 * terrain and a camera, each test changes the shared TerrainData or the settings, and Prepare then
 * brings the results up to date. Weight and height edits reach maps that already exist without
 * another Prepare, while detail patches and changed layer textures are picked up by the next one.
 * The dirty rectangles show how much of a map an edit touched.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Terrain;

/// <summary>
/// What the terrain prepares for its shaders and its grass, headless: the control and base maps from
/// the weights, and detail instances from the cell counts (4 m cells, 32 m patches on a 512 m terrain).
/// </summary>
public class TerrainDetailAndSplatTests
{
    private static readonly Vector3 Corner = new(-256f, 0f, -256f);
    private readonly TerrainData data;
    private readonly Engine.Terrain terrain;
    private readonly Camera camera;
    private readonly TerrainDrawList list = new();

    public TerrainDetailAndSplatTests()
    {
        // xUnit creates the class anew for each test, so edits to the data do not carry over.
        _ = new HeadlessHost();
        data = TerrainGrids.Make(257, new Vector3(512f, 256f, 512f), TerrainGrids.Hills);
        terrain = TerrainGrids.Place(data, Corner);
        terrain.DetailObjectDistance = 100f;
        // The camera looks at the middle of cell (60, 60), local 240 to 244 m, which is world -16
        // to -12 m. The point is about 50 m away, inside the detail distance of 100 m, so the
        // patch gets built.
        camera = TerrainGrids.Camera(new Vector3(0f, 90f, -40f), new Vector3(-14f, 50f, -14f));
    }

    /// <summary>
    /// Plants one cell of an otherwise bare terrain. The prototype has to be set before the counts,
    /// because a write to a detail layer that does not exist is refused. 128 cells over 512 m make
    /// each cell 4 m wide.
    /// </summary>
    private void Grass(DetailPrototype prototype, int cellX, int cellY, int count)
    {
        data.SetDetailResolution(128, 8);
        data.DetailPrototypes = [prototype];
        data.SetDetailLayer(cellX, cellY, 0, new[,] { { count } });
    }

    /// <summary>
    /// The result is count times prototype density, times terrain density only if the prototype
    /// scales with it, up to the cap per cell. So 4 x 3 x 1 gives 12, and 4 at terrain density 0.25
    /// stays 4 when scaling is off.
    /// </summary>
    public static TheoryData<int, float, bool, float, DetailRenderMode, int> InstanceCases => new()
    {
        // count in the cell, prototype density, scales with the terrain, terrain density, mode, instances
        { 4, 1f, true, 1f, DetailRenderMode.Grass, 4 },
        { 4, 1f, true, 0.5f, DetailRenderMode.Grass, 2 },
        { 4, 3f, true, 1f, DetailRenderMode.GrassBillboard, 12 },
        { 4, 1f, false, 0.25f, DetailRenderMode.Grass, 4 },
        { 1000, 1f, true, 1f, DetailRenderMode.Grass, TerrainDetails.MaxInstancesPerCell },
    };

    [Theory]
    [MemberData(nameof(InstanceCases))]
    public void A_cell_grows_its_count_times_the_densities_on_the_ground_inside_it(int count, float density, bool scaling, float terrainDensity, DetailRenderMode mode, int expected)
    {
        Grass(new DetailPrototype { Density = density, UseDensityScaling = scaling, RenderMode = mode, MinHeight = 0.5f, MaxHeight = 0.8f }, 60, 60, count);
        terrain.DetailObjectDensity = terrainDensity;
        terrain.Prepare(TerrainView.Of(camera), list);

        Assert.Equal(expected, terrain.Details!.InstancesPlaced);
        Assert.Equal(1, list.DetailCount);
        Mesh mesh = list.Details[0].Mesh;
        // An instance takes eight vertices in Grass mode and four as a billboard.
        Assert.Equal(expected * (mode == DetailRenderMode.Grass ? 8 : 4), mesh.VertexCount);
        foreach (Vector3 v in mesh.Vertices)
        {
            // Cell (60, 60) is local 240..244 m; every vertex carries its instance's foot.
            Assert.InRange(v.X, 240f, 244f);
            Assert.InRange(v.Z, 240f, 244f);
            // Mesh positions are local to the terrain, so Corner is added to get the world
            // position that SampleHeight takes.
            Assert.Equal(terrain.SampleHeight(v + Corner), v.Y, 0.01f);
        }
        // The normals do not hold directions here but the offset of each vertex from its foot, at
        // most MaxHeight upwards.
        foreach (Vector3 offset in mesh.Normals) Assert.InRange(offset.Y, 0f, 0.8f);
    }

    [Fact]
    public void The_same_counts_always_grow_the_same_grass()
    {
        Grass(new DetailPrototype(), 60, 60, 7);
        terrain.Prepare(TerrainView.Of(camera), list);
        // Copied to an array, because the second Prepare fills the same list again.
        Vector3[] first = [.. list.Details[0].Mesh.Vertices];
        data.RefreshPrototypes();
        terrain.Prepare(TerrainView.Of(camera), list);
        Assert.Equal(first, list.Details[0].Mesh.Vertices);
    }

    [Fact]
    public void Patches_beyond_the_detail_distance_are_not_built_and_an_edit_rebuilds_only_its_patch()
    {
        data.SetDetailResolution(128, 8);
        data.DetailPrototypes = [new DetailPrototype()];
        var everywhere = new int[128, 128];
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++) everywhere[y, x] = 1;
        }
        data.SetDetailLayer(0, 0, 0, everywhere);
        terrain.DetailObjectDistance = 40f;
        camera.Transform.Position = new Vector3(0f, 80f, 0f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 1f));
        terrain.Prepare(TerrainView.Of(camera), list);
        TerrainDetails details = terrain.Details!;
        // Straight down: the patches within 40 m of the eye, a few of the 256.
        Assert.InRange(details.BuiltPatches, 4, 16);
        Assert.Equal(details.BuiltPatches, list.PatchesBuilt);

        terrain.Prepare(TerrainView.Of(camera), list);
        // PatchesBuilt counts the work of the latest Prepare only, while BuiltPatches counts the
        // patches that are held.
        Assert.Equal(0, list.PatchesBuilt);
        // Cells 62 and 63 of row 63 both lie in patch (7, 7), which covers cells 56 to 63 on each
        // axis. That patch touches the point below the camera, so it is already built and has to
        // be rebuilt.
        data.SetDetailLayer(62, 63, 0, new[,] { { 5, 5 } });
        terrain.Prepare(TerrainView.Of(camera), list);
        Assert.Equal(1, list.PatchesBuilt);
    }

    [Fact]
    public void The_control_maps_hold_the_weights_and_the_base_map_blends_the_layers_colours()
    {
        data.AlphamapResolution = 16;
        data.BaseMapResolution = 16;
        data.TerrainLayers =
        [
            new TerrainLayer { DiffuseTexture = TerrainGrids.Solid(new Color32(200, 0, 0, 255), "red") },
            new TerrainLayer { DiffuseTexture = TerrainGrids.Solid(new Color32(0, 0, 200, 255), "blue") },
        ];
        // West half red, east half blue, and one cell of each.
        var weights = new float[16, 16, 2];
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++) weights[y, x, x < 8 ? 0 : 1] = 1f;
        }
        weights[3, 3, 0] = weights[3, 3, 1] = 0.5f;
        data.SetAlphamaps(0, 0, weights);
        terrain.Prepare(TerrainView.Of(camera), list);
        TerrainMaps maps = terrain.Maps!;

        // The maps are indexed row by row, y * 16 + x. Layer 0 is in red and layer 1 in green,
        // with weight 1 stored as 255. Base map and weights have the same resolution, so each
        // texel blends one cell: at (3, 3), half of 200 from each layer gives 100.
        Assert.Equal(new Color32(255, 0, 0, 0), maps.Control0[8 * 16 + 2]);
        Assert.Equal(new Color32(0, 255, 0, 0), maps.Control0[8 * 16 + 13]);
        Assert.Equal(new Color32(0, 0, 0, 0), maps.Control1[8 * 16 + 13]);
        Assert.Equal(new Color32(200, 0, 0, 255), maps.BaseMap[8 * 16 + 2]);
        Assert.Equal(new Color32(0, 0, 200, 255), maps.BaseMap[8 * 16 + 13]);
        Assert.Equal(new Color32(100, 0, 100, 255), maps.BaseMap[3 * 16 + 3]);

        // Painting one cell changes the maps only there.
        maps.ControlDirty.Clear();
        maps.BaseDirty.Clear();
        // Turns a blue cell red. The rectangles were cleared just before, so they cover this edit
        // alone, and their upper ends are exclusive.
        data.SetAlphamaps(10, 5, new float[1, 1, 2] { { { 1f, 0f } } });
        Assert.Equal((10, 5, 11, 6), (maps.ControlDirty.X0, maps.ControlDirty.Y0, maps.ControlDirty.X1, maps.ControlDirty.Y1));
        Assert.Equal((10, 5, 11, 6), (maps.BaseDirty.X0, maps.BaseDirty.Y0, maps.BaseDirty.X1, maps.BaseDirty.Y1));
        Assert.Equal(new Color32(200, 0, 0, 255), maps.BaseMap[5 * 16 + 10]);

        // A layer given another texture shows in the base map at the next frame.
        data.GetTerrainLayer(1)!.DiffuseTexture = TerrainGrids.Solid(new Color32(0, 200, 0, 255), "green");
        terrain.Prepare(TerrainView.Of(camera), list);
        Assert.Equal(new Color32(0, 200, 0, 255), maps.BaseMap[8 * 16 + 13]);
    }

    [Fact]
    public void The_normal_map_follows_the_heights_of_an_edit_and_its_rim()
    {
        terrain.Prepare(TerrainView.Of(camera), list);
        TerrainMaps maps = terrain.Maps!;
        maps.NormalDirty.Clear();
        // Sinks samples 100 to 102 to height 0. A normal depends on neighbouring heights, so the
        // samples one step outside change too: 99 to 103, or 104 as exclusive end.
        data.SetHeights(100, 100, new float[3, 3]);
        Assert.Equal((99, 99, 104, 104), (maps.NormalDirty.X0, maps.NormalDirty.Y0, maps.NormalDirty.X1, maps.NormalDirty.Y1));
        Vector3 n = data.SampleNormal(99, 101);
        Color32 packed = maps.Normals[101 * 257 + 99];
        // Components from -1 to 1 are packed into bytes, in steps of about 0.008, so a tolerance
        // of 0.01 covers the rounding. Sample (99, 101) is on the rim, where only the normal
        // changed.
        Assert.Equal(n.X, packed.R / 255f * 2f - 1f, 0.01f);
        Assert.Equal(n.Y, packed.G / 255f * 2f - 1f, 0.01f);
    }
}
