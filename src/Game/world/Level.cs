using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The level behaviour: kept across scene loads, it holds the state of the map being loaded or
/// played (its record, the editor flag, the game hierarchy, the size tables), records the scene
/// most recently loaded and turns each finished scene load into the scene-change event for
/// listeners and mod scripts. Routines that must outlive screens run on it.
/// </summary>
public partial class Level : Behaviour
{
    /// <summary>The name of a map folder's record file, appended to the folder's path.</summary>
    public const string INFO_PATH = "/Level.json";

    /// <summary>The map-format version stamped into every new map record.</summary>
    public const byte SAVEDATA_VERSION = 1;

    /// <summary>The terrain height scale in metres: normalised heights times this are metres.</summary>
    public const float TERRAIN = 256f;

    public const ushort TINY_SIZE = 512;
    public const ushort SMALL_SIZE = 1024;
    public const ushort MEDIUM_SIZE = 2048;
    public const ushort LARGE_SIZE = 4096;
    public const ushort INSANE_SIZE = 8192;

    public const ushort TINY_BORDER = 16;
    public const ushort SMALL_BORDER = 64;
    public const ushort MEDIUM_BORDER = 64;
    public const ushort LARGE_BORDER = 64;
    public const ushort INSANE_BORDER = 128;

    // Vehicle counts per size class; scripts read them.
    public const ushort TINY_VEHICLES = 4;
    public const ushort SMALL_VEHICLES = 8;
    public const ushort MEDIUM_VEHICLES = 24;
    public const ushort LARGE_VEHICLES = 32;
    public const ushort INSANE_VEHICLES = 64;

    public static Level? Instance { get; private set; }

    /// <summary>The scene most recently loaded, "setup" included; null before the first load.</summary>
    public static string? currentSceneName;

    private static bool _isEditor;

    /// <summary>True while the session is a world-editor session.</summary>
    public static bool IsEditor
    {
        get => _isEditor;
        set => _isEditor = value;
    }

    /// <summary>The scene load in progress, if any; a finished one counts as none.</summary>
    public static AsyncOperation? sceneChangeOperation;

    private static event Action<Scene>? sceneChanged;

    /// <summary>Raised with each newly loaded scene other than "setup".</summary>
    public static event Action<Scene>? onSceneChanged
    {
        add => sceneChanged += value;
        remove => sceneChanged -= value;
    }

    /// <summary>The side length in metres of the map in <see cref="Info"/>; 0 for a size class outside the table.</summary>
    public static ushort size => (Info?.size ?? -1) switch
    {
        0 => TINY_SIZE,
        1 => SMALL_SIZE,
        2 => MEDIUM_SIZE,
        3 => LARGE_SIZE,
        4 => INSANE_SIZE,
        _ => 0,
    };

    /// <summary>The border width in metres of the map in <see cref="Info"/>; 0 for a size class outside the table.</summary>
    public static ushort border => (Info?.size ?? -1) switch
    {
        0 => TINY_BORDER,
        1 => SMALL_BORDER,
        2 => MEDIUM_BORDER,
        3 => LARGE_BORDER,
        4 => INSANE_BORDER,
        _ => 0,
    };

    /// <summary>The sea level in metres; it is <see cref="Ocean.level"/> itself.</summary>
    public static float seaLevel
    {
        get => Ocean.level;
        set => Ocean.level = value;
    }

    /// <summary>The child "environment" of the game hierarchy, where the terrain puts its models; null without one.</summary>
    public static GameObject? groundRoot => root is { } r && r ? r.Transform.Find("environment")?.GameObject : null;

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

    /// <summary>
    /// Runs on every scene load. Other scenes than "setup" close the open dialogs, then raise
    /// <see cref="onSceneChanged"/> and then the mods' "OnSceneChangedCallback" with the scene's name.
    /// A listener that throws stops the hook there (the engine logs it).
    /// </summary>
    public static void OnSceneLoaded(Scene scene)
    {
        currentSceneName = scene.Name;
        if (scene.Name == GameScenes.Setup) return;
        try
        {
            DialogBuilder.Close(true);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
        sceneChanged?.Invoke(scene);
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
