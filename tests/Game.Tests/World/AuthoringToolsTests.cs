/*
 * Runs the map maker's tools against small scenes whose results can be worked out by hand. Flat
 * builds the terrain and Matcher the box with the tool on it; tests then call the tool directly,
 * or set its flag and step the host, and read back heights, pixels or child objects. The log
 * capture lives as long as the test instance, since some outcomes show only as messages.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>The map maker's terrain matcher (ramp, casting, its messages, its pictures) and the tree extractor, on the headless host.</summary>
public sealed class AuthoringToolsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    /// <summary>
    /// The random suffix keeps parallel or repeated runs apart. Only the picture test creates the
    /// folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "corvanth-authoring-" + Guid.NewGuid().ToString("N"));

    public AuthoringToolsTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        log.Dispose();
        // Most tests never create the folder; Delete then throws DirectoryNotFoundException, which
        // is an IOException and is ignored here.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>A 9 x 9 sample terrain 16 m square and 10 m high at the origin, flat at 2 m.</summary>
    private static Terrain Flat()
    {
        // Nine samples span 16 m, so they lie 2 m apart and sample 4 is at 8 m. Stored heights are
        // fractions of the 10 m size: 0.2 is 2 m.
        var data = new TerrainData { HeightmapResolution = 9, Size = new Vector3(16f, 10f, 16f) };
        var flat = new float[9, 9];
        for (int i = 0; i < 9; i++) for (int j = 0; j < 9; j++) flat[i, j] = 0.2f;
        data.SetHeights(0, 0, flat);
        var ground = new GameObject("ground");
        Terrain terrain = ground.AddComponent<Terrain>();
        terrain.TerrainData = data;
        return terrain;
    }

    private static MatchTerrainToColliders Matcher(Vector3 at, Vector3 size)
    {
        var box = new GameObject("matcher");
        box.Transform.Position = at;
        box.AddComponent<BoxCollider>().Size = size;
        // The box collider goes on the same object, before the matcher that works from it.
        return box.AddComponent<MatchTerrainToColliders>();
    }

    /// <summary>
    /// The weight drops by 1 / (2 + 1) per step away from the cell, and steps go along rows and
    /// columns only. So the diagonal (1, 1) is two steps away with 1/3, and the corner (0, 0), four
    /// steps away, stays 0.
    /// </summary>
    [Fact]
    public void A_ramp_of_two_around_one_cell_blends_one_two_thirds_and_one_third_and_carries_the_height_out()
    {
        var heights = new float[5, 5];
        var stencil = new float[5, 5];
        heights[2, 2] = 0.5f;
        stencil[2, 2] = 1f;

        MatchTerrainToColliders.GeneratePerimeterHeightRampAndFlange(heights, stencil, 2);

        Assert.Equal(1f, stencil[2, 2], 5);
        foreach ((int i, int j) in new[] { (1, 2), (3, 2), (2, 1), (2, 3) }) Assert.Equal(2f / 3f, stencil[i, j], 5);
        foreach ((int i, int j) in new[] { (0, 2), (1, 1), (3, 3), (2, 4) }) Assert.Equal(1f / 3f, stencil[i, j], 5);
        Assert.Equal(0f, stencil[0, 0]);
        // The height is copied outward unchanged at 0.5; only the stencil fades, so the ramp cells
        // have a height to blend toward.
        Assert.Equal(0.5f, heights[1, 2], 5);
        Assert.Equal(0.5f, heights[0, 2], 5);
    }

    /// <summary>
    /// The box is centred at 5 m and 2 m high, so its underside is at 4 m and its top at 6 m.
    /// </summary>
    [Theory]
    [InlineData(false, 4f)]
    [InlineData(true, 6f)]
    public void The_ground_under_the_box_rises_to_its_underside_or_top_and_stays_elsewhere(bool fromAbove, float expected)
    {
        Terrain terrain = Flat();
        MatchTerrainToColliders matcher = Matcher(new Vector3(8f, 5f, 8f), new Vector3(4.5f, 2f, 4.5f));
        matcher.terrain = terrain;
        matcher.CastFromAbove = fromAbove;
        host.Step();

        matcher.BringTerrainToUndersideOfCollider();

        TerrainData data = terrain.TerrainData!;
        Assert.Equal(expected, data.GetHeight(4, 4), 3);
        // The box reaches from 5.75 to 10.25 m on both axes, which covers samples 3 to 5 (6, 8 and
        // 10 m). Sample 7, at 14 m, lies outside and keeps its 2 m.
        Assert.Equal(expected, data.GetHeight(3, 5), 3);
        Assert.Equal(2f, data.GetHeight(0, 0), 3);
        Assert.Equal(2f, data.GetHeight(7, 4), 3);
    }

    [Fact]
    public void Without_a_terrain_it_finds_one_and_changes_nothing_yet_and_without_colliders_it_says_so()
    {
        Terrain terrain = Flat();
        MatchTerrainToColliders matcher = Matcher(new Vector3(8f, 5f, 8f), new Vector3(4f, 2f, 4f));
        host.Step();
        // With no terrain set, this call only finds and assigns one; the heights must still be 2
        // m, and a second call would be needed to change them.
        matcher.BringTerrainToUndersideOfCollider();
        Assert.Same(terrain, matcher.terrain);
        Assert.Equal(2f, terrain.TerrainData!.GetHeight(4, 4), 3);
        Assert.True(log.Contains("Terrain not supplied; finding it myself. I found and assigned ground, but I didn't do anything yet... click again to actually DO the modification."));

        new GameObject("bare").AddComponent<MatchTerrainToColliders>().BringTerrainToUndersideOfCollider();
        Assert.True(log.Contains(MatchTerrainToColliders.NoColliders));
    }

    [Fact]
    public void The_pictures_stretch_the_values_to_the_full_grey_range()
    {
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "ramp");
        // The smallest value, 0.25, becomes 0 and the largest, 0.75, becomes 255. The first array
        // index is the picture's x, and the method adds the .png ending itself.
        MatchTerrainToColliders.WritePNG(new float[,] { { 0.25f, 0.5f }, { 0.75f, 0.5f } }, file, normalize: true);
        Texture2D picture = Texture2D.Decode(File.ReadAllBytes(file + ".png"))!;
        Assert.Equal((2, 2), (picture.Width, picture.Height));
        Assert.Equal(0, picture.GetPixel(0, 0).R);
        Assert.Equal(255, picture.GetPixel(1, 0).R);
    }

    [Fact]
    public void The_extractor_places_a_scaled_copy_of_each_painted_tree_under_all_trees_once()
    {
        Terrain terrain = Flat();
        var pine = GameObject.CreateTemplate("pine");
        TerrainData data = terrain.TerrainData!;
        data.TreePrototypes = [new TreePrototype { Prefab = pine }];
        // Positions are fractions of the terrain size: (0.5, 0.2, 0.25) times (16, 10, 16) is (8,
        // 2, 4). The 1.5 scales x and z and the 2 scales y.
        data.TreeInstances = [new TreeInstance(0, new Vector3(0.5f, 0.2f, 0.25f), 0f, 1.5f, 2f), new TreeInstance(0, new Vector3(1f, 0f, 0f))];
        TreeExtractor extractor = new GameObject("extractor").AddComponent<TreeExtractor>();
        extractor.populateTrees = true;
        // Two frames run so that a repeated placement would show up as more than two children; the
        // extractor clears its flag after placing.
        host.Step(2);

        Transform all = extractor.Transform.Find(TreeExtractor.RootName)!;
        Assert.Equal(2, all.ChildCount);
        Assert.Equal(new Vector3(8f, 2f, 4f), all.GetChild(0).Position);
        Assert.Equal(new Vector3(1.5f, 2f, 1.5f), all.GetChild(0).LocalScale);
        Assert.Equal(new Vector3(16f, 0f, 0f), all.GetChild(1).Position);
        // The test never assigned the terrain or the tree list; the extractor must have filled in
        // both.
        Assert.Same(terrain, extractor.terrain);
        Assert.Equal([pine], extractor.trees);
        Assert.False(extractor.populateTrees);
    }
}
