using System.Collections;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class Level
{
    /// <summary>The game hierarchy every level starts from (children per object category, "players", "animals", "vehicles", "items", the scene services).</summary>
    public const string GameTemplate = "prefabs/game/game";

    /// <summary>The overhead camera of an editor session, which draws the map picture.</summary>
    public const string MapperTemplate = "prefabs/game/mapper";

    /// <summary>False while a level loads, true once it is ready.</summary>
    public static bool isReady;

    /// <summary>The map being loaded or played; set at the start of a load and kept until the next one.</summary>
    public static LevelInfo? Info { get; private set; }

    /// <summary>The root of the loaded game hierarchy, named "game".</summary>
    public static GameObject? root;

    /// <summary>The ground the level load builds and the save writes: the game's own ground unless a test puts another here.</summary>
    public static ILevelTerrain? terrain = LevelGroundTerrain.Instance;

    private static GameObject? mapper;

    // Counts loads, so that the object batches of a load that was left behind finish nothing.
    private static int loadNumber;

    /// <summary>
    /// Loads the scene "game" as the only scene, builds the level there and reports once through
    /// <paramref name="onDone"/>: true when the level is ready, false after a failure, which is
    /// logged and ends the session. A map missing from the catalogue is such a failure.
    /// </summary>
    public static IEnumerator Load(LevelInfo? info, Action<bool>? onDone)
    {
        isReady = false;
        Info = info;
        AsyncOperation loading = SceneManager.LoadSceneAsync(GameScenes.Game);
        while (!loading.IsDone) yield return null;
        try
        {
            LoadingScreen.text = "Game scene loaded";
            LoadLevel(Info, onDone);
        }
        catch (Exception e)
        {
            Fail(e, onDone);
        }
    }

    /// <summary>
    /// The part of a load that runs once scene "game" is active: the editor's map record, the game
    /// hierarchy, the ground, then the placed objects in batches over the next frames, after which
    /// the navigation and the mapper follow and the level is ready.
    /// </summary>
    public static void LoadLevel(LevelInfo? info, Action<bool>? onDone)
    {
        if (info is null) throw new InvalidOperationException("The session's map is not in the map catalogue.");
        ReadWrite.CreateFolder(MapsLoader.path, true);
        if (IsEditor)
        {
            LoadingScreen.text = "Initializing editor data";
            string folder = MapsLoader.path + info.name;
            ReadWrite.CreateFolder(folder, true);
            if (ReadWrite.DeserializeJSON<LevelInfo>(folder + INFO_PATH) is null) ReadWrite.SerializeJSON(folder + INFO_PATH, info);
            LoadingScreen.text = "Maps LevelInfo is ready";
        }

        GameObject? template = Resources.Load<GameObject>(GameTemplate);
        GameObject built = template is null ? new GameObject(GameScenes.Game) : Instantiate(template);
        built.Name = GameScenes.Game;
        root = built;
        LoadingScreen.text = "Game basic hierarchy prefab added";

        LevelObjects.OnSceneChanged();

        LoadingScreen.text = "Loading ground";
        if (terrain is { } ground) ground.load(size);
        else Log.Warning("No terrain is registered; the map loads without ground.");
        LoadingScreen.text = "Ground loaded";

        // Only the flags of this map register while its objects load.
        LevelNavigation.placers.Clear();

        LoadingScreen.text = "Loading objects";
        int load = ++loadNumber;
        MyAsync.RunTimingCoroutine(LevelObjects.LoadObjectsCoroutine(info, () => OnObjectsLoaded(load, onDone)));
    }

    private static void OnObjectsLoaded(int load, Action<bool>? onDone)
    {
        if (load != loadNumber) return;
        try
        {
            LoadingScreen.text = "Loading NavMesh";
            LevelNavigation.Load();
            LoadingScreen.text = "NavMesh loaded";
            CreateMapper();
            LoadingScreen.text = "Level optimization";
            if (!IsEditor) LevelSectorizer.Load();
            LoadingScreen.text = "Level is ready";
        }
        catch (Exception e)
        {
            // Without an answer the player would wait on the loading screen for ever.
            Fail(e, onDone);
            return;
        }
        isReady = true;
        onDone?.Invoke(true);
    }

    private static void Fail(Exception e, Action<bool>? onDone)
    {
        Log.Exception(e);
        NetworkTools.disconnect();
        onDone?.Invoke(false);
    }

    /// <summary>Editor sessions only: the overhead camera "Mapper" 512 m above the origin, looking straight down over the playable square.</summary>
    public static void CreateMapper()
    {
        if (!IsEditor) return;
        GameObject? template = Resources.Load<GameObject>(MapperTemplate);
        if (template is null)
        {
            Log.Error("The map camera template is missing; the editor cannot draw the map picture.");
            return;
        }
        mapper = Instantiate(template, new Vector3(0f, 512f, 0f), Quaternions.Euler(new Vector3(90f, 0f, 0f)));
        mapper.Name = "Mapper";
        if (mapper.GetComponent<Camera>() is { } camera) camera.OrthographicSize = size / 2 - border / 2;
        else Log.Error("The map camera template has no camera.");
    }
}
