namespace Corvanth.Engine;

/// <summary>
/// Scenes by name. A scene is registered with a builder (code) or authored as
/// "scenes/NAME.scene.json" in the content folder. Loading replaces the active scene at the end of
/// the current frame: the old objects are destroyed, the new ones are built and woken, then
/// <see cref="SceneLoaded"/> runs, and their Start calls come before the next frame's updates.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> Live = [];
    private static Scene persistent = new("DontDestroyOnLoad") { IsLoaded = true };
    private static Scene active = CreateUntitled();
    private static Scene? building;
    private static (string Name, AsyncOperation Operation)? pendingLoad;

    static SceneManager()
    {
        RebuildLiveList();
    }

    /// <summary>Raised after a scene's objects are built and woken, before any of them starts.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded;

    public static Scene ActiveScene => active;

    /// <summary>The active scene and the persistent one, in that order.</summary>
    internal static IReadOnlyList<Scene> LiveScenes => Live;

    internal static Scene ActiveSceneForNewObjects => building ?? active;

    public static void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        Builders[name] = build;
    }

    public static bool CanLoad(string name) =>
        Builders.ContainsKey(name) || Resources.HasSceneFile(name);

    /// <summary>Loads a scene at the end of this frame, replacing the active one.</summary>
    public static void LoadScene(string name) => LoadSceneAsync(name);

    /// <summary>As <see cref="LoadScene"/>; the operation is done once the new scene is loaded.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var operation = new AsyncOperation();
        if (!CanLoad(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered or authored.");
            operation.Complete();
            return operation;
        }
        if (pendingLoad is { } previous) previous.Operation.Complete();
        pendingLoad = (name, operation);
        return operation;
    }

    /// <summary>Runs a requested load; the frame loop calls this last in the frame.</summary>
    internal static void ProcessPendingLoad()
    {
        if (pendingLoad is not { } request) return;
        pendingLoad = null;
        LoadNow(request.Name);
        request.Operation.Complete();
    }

    /// <summary>Loads a scene immediately. Hosts use it for the first scene; game code uses <see cref="LoadScene"/>.</summary>
    public static Scene LoadNow(string name)
    {
        Scene old = active;
        SceneRuntime.DestroyScene(old);
        SceneUnloaded?.Invoke(old);

        var scene = new Scene(name);
        active = scene;
        RebuildLiveList();
        building = scene;
        SceneRuntime.SuspendActivation();
        try
        {
            if (Builders.TryGetValue(name, out Action<Scene>? build)) build(scene);
            else Resources.BuildSceneFromFile(name, scene);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{name}' failed.");
            Log.Exception(e);
        }
        finally
        {
            building = null;
            scene.IsLoaded = true;
            SceneRuntime.ResumeActivation();
        }
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e); }
        return scene;
    }

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.Scene == persistent || root.Scene is null) return;
        root.Scene.RemoveRoot(root);
        root.AttachToScene(persistent);
    }

    private static Scene CreateUntitled() => new("") { IsLoaded = true };

    private static void RebuildLiveList()
    {
        Live.Clear();
        Live.Add(active);
        Live.Add(persistent);
    }

    /// <summary>Destroys every object, persistent ones included, and forgets registered scenes (tests).</summary>
    internal static void Reset(bool keepRegistrations)
    {
        SceneRuntime.DestroyScene(active);
        SceneRuntime.DestroyScene(persistent);
        persistent = new Scene("DontDestroyOnLoad") { IsLoaded = true };
        active = CreateUntitled();
        building = null;
        // A load requested before the reset never runs; whoever waits on it must not wait forever.
        pendingLoad?.Operation.Abandon();
        pendingLoad = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        if (!keepRegistrations) Builders.Clear();
        RebuildLiveList();
    }
}
