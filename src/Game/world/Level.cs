using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The level behaviour: kept across scene loads, it records the scene most recently loaded, closes
/// the dialogs and raises the scene-change event; routines that must outlive screens run on it.
/// </summary>
public partial class Level : Behaviour
{
    /// <summary>The name of a map folder's record file, appended to the folder's path.</summary>
    public const string INFO_PATH = "/Level.json";

    public static Level? Instance { get; private set; }

    /// <summary>The scene most recently loaded; null before the first load.</summary>
    public static string? currentSceneName;

    /// <summary>True while the world editor runs its map.</summary>
    public static bool IsEditor;

    /// <summary>The scene load in progress, if any; a finished one counts as none.</summary>
    public static AsyncOperation? sceneChangeOperation;

    /// <summary>Raised with each newly loaded scene other than "setup".</summary>
    public static event Action<Scene>? onSceneChanged;

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(GameObject);
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>Runs on every scene load; other scenes than "setup" raise the level's event, then the mods' one.</summary>
    public static void OnSceneLoaded(Scene scene)
    {
        currentSceneName = scene.Name;
        if (scene.Name == GameScenes.Setup) return;
        try
        {
            // The old scene's windows went with it.
            DialogBuilder.Close(false);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
        try
        {
            onSceneChanged?.Invoke(scene);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
        try
        {
            ModsManager.CallMethodEveryScripts(nameof(ModCallback.OnSceneChangedCallback), null, null, scene.Name);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>Whether a scene load is still running.</summary>
    public static bool IsChangingScene => sceneChangeOperation is { IsDone: false };
}
