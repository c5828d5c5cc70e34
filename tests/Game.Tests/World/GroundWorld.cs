using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>
/// A level hierarchy with its "environment" and "resources" in a throw-away data folder, a level
/// folder to write terrain files into, and the ground's statics put back before and after.
/// </summary>
internal sealed class GroundWorld : IDisposable
{
    public const string MapName = "Hills";

    public GroundWorld()
    {
        Host = new HeadlessHost();
        Log.ConsoleEnabled = false;
        Data = new GameDataFolder();
        SessionStatics.Reset();
        Reset();
        Root = new GameObject("game");
        Environment = Child(Root, "environment");
        Resources = Child(Root, "resources");
        Level.root = Root;
        Folder = Path.Combine(Data.Root, "maps", MapName);
        Directory.CreateDirectory(Path.Combine(Folder, "Terrain"));
    }

    public HeadlessHost Host { get; }
    public GameDataFolder Data { get; }
    public GameObject Root { get; }
    public GameObject Environment { get; }
    public GameObject Resources { get; }

    /// <summary>The level folder (absolute) that loads read and saves write.</summary>
    public string Folder { get; }

    public string File(string name) => Folder + name;

    private readonly List<GameObject> templates = [];

    /// <summary>A template registered at a resource path for this test only (a destroyed template is no longer found).</summary>
    public GameObject Template(string path, string name)
    {
        GameObject template = GameObject.CreateTemplate(name);
        Corvanth.Engine.Resources.RegisterTemplate(path, template);
        templates.Add(template);
        return template;
    }

    public static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>Loads the level folder as a map of side <paramref name="size"/> metres.</summary>
    public void Load(ushort size = 512) => LevelGround.load(Folder, size);

    public TerrainData Main => LevelGround.data!;

    public TerrainData Far => LevelGround.data2!;

    /// <summary>Heights [gz, gx] of a whole terrain.</summary>
    public static float[,] Heights(TerrainData data) => data.GetHeights(0, 0, data.HeightmapResolution, data.HeightmapResolution);

    public static float[,,] Weights(TerrainData data) => data.GetAlphamaps(0, 0, data.AlphamapWidth, data.AlphamapHeight);

    /// <summary>The world point over the centre of main weight cell (x, z).</summary>
    public Vector3 WeightCell(int x, int z, TerrainData? data = null, Engine.Terrain? terrain = null)
    {
        data ??= Main;
        Vector3 o = (terrain ?? LevelGround.terrain!).GetPosition();
        float cell = data.Size.X / data.AlphamapWidth;
        return new Vector3(o.X + (x + 0.5f) * cell, 0f, o.Z + (z + 0.5f) * cell);
    }

    /// <summary>The world point over height sample (x, z) of a terrain, nudged inside its cell.</summary>
    public static Vector3 Sample(int x, int z, TerrainData data, Engine.Terrain terrain)
    {
        Vector3 o = terrain.GetPosition();
        float cell = data.Size.X / data.HeightmapResolution;
        return new Vector3(o.X + (x + 0.25f) * cell, 0f, o.Z + (z + 0.25f) * cell);
    }

    public static void Reset()
    {
        LevelGround.groundLayers = new GroundLayers();
        LevelGround.texturePack.Clear();
        LevelGround.detailTexturePack.Clear();
        LevelGround.reunHeight.Clear();
        LevelGround.reunMaterial.Clear();
        LevelGround.frameHeight = 0;
        LevelGround.frameMaterial = 0;
        LevelGround.alphamap = null;
        LevelGround.alphamap2 = null;
        LevelGround.FetchBuiltIns();
        Ground.terrain = null;
        Ground.data = null;
        Ground.digs = null;
        Ocean.level = 0f;
    }

    public void Dispose()
    {
        if (Root) EngineObject.DestroyImmediate(Root);
        foreach (GameObject template in templates) EngineObject.DestroyImmediate(template);
        Reset();
        SessionStatics.Reset();
        Data.Dispose();
    }
}
