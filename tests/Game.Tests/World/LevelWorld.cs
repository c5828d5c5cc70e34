using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>
/// A headless engine with a data folder, the level behaviour on a kept setup object, the session
/// statics put back, and helpers for map folders, their object files and level loads.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    /// <summary>A template with a navigation flag, a palette recolouring and a box mesh.</summary>
    public const string FlagTemplate = "Tests/Level/flag";

    /// <summary>A template with a world text.</summary>
    public const string SignTemplate = "Tests/Level/sign";

    /// <summary>A prop group template.</summary>
    public const string GroupTemplate = "Tests/Level/group";

    public const string Crate = "Prefabs/props/crate";
    public const string Loot = "Prefabs/nodes/loot";
    public const string Rock = "Prefabs/environment/rock";

    public LevelWorld()
    {
        Host = new HeadlessHost();
        Log.ConsoleEnabled = false;
        Data = new GameDataFolder();
        SessionStatics.Reset();
        GameScenes.Register();
        Level.terrain = null;
        LevelNavigation.placers.Clear();
        LevelObjects.levelObjects = [];
        LoadingScreen.text = "";
        Ocean.level = 0f;
        SceneManager.SceneLoaded += scene => Scenes.Add(scene.Name);
        Setup = new GameObject("Setup");
        Setup.AddComponent<UpdateManager>();
        Setup.AddComponent<Level>();
        RegisterTemplates();
    }

    public HeadlessHost Host { get; }
    public GameDataFolder Data { get; }
    public GameObject Setup { get; }
    public List<string> Scenes { get; } = [];

    private static void RegisterTemplates()
    {
        Resources.RegisterTemplate(FlagTemplate, () =>
        {
            GameObject t = GameObject.CreateTemplate("flag");
            t.AddComponent<Link>().Path = FlagTemplate;
            t.GetComponent<Link>()!.category = ObjectCategory.nodes;
            t.AddComponent<MeshFilter>().Mesh = Resources.Load<Mesh>("builtin/cube");
            t.AddComponent<FlagPlacer>();
            PixelUVMapper mapper = t.AddComponent<PixelUVMapper>();
            mapper.x = 3;
            mapper.y = 1;
            return t;
        });
        Resources.RegisterTemplate(SignTemplate, () =>
        {
            GameObject t = GameObject.CreateTemplate("sign");
            t.AddComponent<Link>().Path = SignTemplate;
            t.AddComponent<WorldText>();
            return t;
        });
        Resources.RegisterTemplate(GroupTemplate, () =>
        {
            GameObject t = GameObject.CreateTemplate("group");
            t.AddComponent<Link>().Path = GroupTemplate;
            t.AddComponent<PropGenerator>();
            return t;
        });
    }

    /// <summary>A local map in the catalogue with its (empty) folder.</summary>
    public LevelInfo Map(string name, int id, int size = 0)
    {
        var info = new LevelInfo(name, false, false) { id = id, size = size, saveVersion = 1 };
        MapsLoader.levels.Add(info);
        Directory.CreateDirectory(info.Path);
        return info;
    }

    public static string CategoryFile(LevelInfo info, ObjectCategory category) => Path.Combine(info.Path, category + ".dat");

    public static SceneObject Record(string path, string name, float x = 0f) =>
        new(path, null) { n = name, pos = new Vector3S(x, 1f, 2f), rot = new Vector3S(0f, 90f, 0f), sca = new Vector3S(1f, 1f, 1f) };

    /// <summary>Writes one category file the way the engine's plain-record serialiser writes it.</summary>
    public static byte[] WriteObjects(LevelInfo info, ObjectCategory category, params SceneObject[] records)
    {
        var list = new SceneObjects { id = info.id };
        foreach (SceneObject r in records) list.Add(r);
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(JsonRecord.Serialize(list));
        File.WriteAllBytes(CategoryFile(info, category), bytes);
        return bytes;
    }

    public static SceneObjects ReadObjects(LevelInfo info, ObjectCategory category) =>
        JsonRecord.Deserialize<SceneObjects>(File.ReadAllText(CategoryFile(info, category)))!;

    /// <summary>The game hierarchy as a level load builds it, without the load: scene "game", its root and empty object lists.</summary>
    public GameObject Hierarchy()
    {
        Host.LoadScene(GameScenes.Game);
        Level.currentSceneName = GameScenes.Game;
        GameObject root = EngineObject.Instantiate(Resources.Load<GameObject>(Level.GameTemplate)!);
        root.Name = GameScenes.Game;
        Level.root = root;
        LevelObjects.OnSceneChanged();
        return root;
    }

    /// <summary>Runs a level load on the level behaviour until it reports; the results it gave, in order.</summary>
    public List<bool> Load(LevelInfo? info, int maxFrames = 600)
    {
        var results = new List<bool>();
        Level.Instance!.StartCoroutine(Level.Load(info, results.Add));
        Host.StepUntil(() => results.Count > 0, maxFrames);
        Host.Step(3);
        return results;
    }

    public static IReadOnlyList<SceneObject?> Listed(ObjectCategory category) => LevelObjects.levelObjects[(int)category].sceneObjects;

    public void Dispose()
    {
        if (Setup) EngineObject.DestroyImmediate(Setup);
        Level.terrain = LevelGroundTerrain.Instance;
        LevelNavigation.placers.Clear();
        LevelObjects.levelObjects = [];
        SessionStatics.Reset();
        Data.Dispose();
    }
}
