using System.Collections;
using Corvanth.Engine;
using Photon.Pun;

namespace Tarnvel;

/// <summary>
/// The session's level load with its version and mod checks, the world record of time and weather
/// with its hand-over to joining players, and the way back to the menu when the session ends.
/// </summary>
public class NetworkLoader : Behaviour, INetworkSpawn, IViewContainer
{
    public const string VersionMismatch = "Version Mismatch";
    public const string ModsFailed = "Mods intalling failed";

    public static NetworkLoader? tool;

    /// <summary>
    /// Brings the session's workshop items to their current versions and reports whether all are
    /// (the workshop's mod sync; tests put a stand-in here).
    /// </summary>
    public static Func<int[], Action<bool>, IEnumerator>? updateAllMods = Mods.WorkshopLoader.UpdateAllMods;

    /// <summary>The world record: the host reads it when the session is ready and writes it in the full save.</summary>
    public WorldSave save = new();

    private NetworkLevelLoad? levelLoad;
    private bool leaving;

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    protected override void Start()
    {
        tool = this;
        Level.onSceneChanged += OnSceneChanged;
        NetworkEvents.onDisconnected += onDisconnected;
        levelLoad ??= LoadNetworkLevel;
        NeutronManager.levelLoader = levelLoad;
    }

    protected override void OnDestroy()
    {
        Level.onSceneChanged -= OnSceneChanged;
        NetworkEvents.onDisconnected -= onDisconnected;
        if (levelLoad is not null && NeutronManager.levelLoader == levelLoad) NeutronManager.levelLoader = null;
        if (tool == this) tool = null;
    }

    private void OnSceneChanged(Scene scene)
    {
        if (scene.Name == GameScenes.Login) Destroy(GameObject);
    }

    /// <summary>
    /// Loads the session's level on the level behaviour, so the routine outlives the scene switch,
    /// and reports through <paramref name="onDone"/>. <paramref name="seconds"/> is not used here.
    /// </summary>
    public void LoadNetworkLevel(int map, bool pvp, string? version, int time, int seconds, int mode, int[]? mods, Action<bool> onDone)
    {
        if (Level.Instance is not { } level)
        {
            Log.Error("There is no level behaviour to load the session's level on.");
            onDone(false);
            return;
        }
        level.StartCoroutine(LoadNetworkLevelAsync(map, pvp, version, time, mode, mods, onDone));
    }

    /// <summary>
    /// The version check, the mod sync, the session's settings, then the level. A failed check keeps
    /// its text for the menu and reports false.
    /// </summary>
    public static IEnumerator LoadNetworkLevelAsync(int map, bool pvp, string? version, int time, int mode, int[]? mods, Action<bool> onDone)
    {
        if (!string.Equals(version, Texts.VERSION_ID, StringComparison.Ordinal))
        {
            Fail(VersionMismatch, onDone);
            yield break;
        }
        if (mods is { Length: > 0 })
        {
            bool synced = false;
            if (updateAllMods is { } sync) yield return sync(mods, ok => synced = ok);
            else Log.Error("This build cannot install the session's mods.");
            if (!synced)
            {
                Fail(ModsFailed, onDone);
                yield break;
            }
        }
        ServerSetting.pvp = pvp;
        ServerSetting.map = map;
        ServerSetting.time = time;
        ServerSetting.mode = mode;
        ServerSetting.save = false;
        AudioListener.Volume = 0f;
        Level.IsEditor = ServerSetting.isEditor;
        LevelInfo? level = MapsLoader.GetLevelById(map);
        yield return Level.Load(level, onDone);
    }

    /// <summary>Host: the stored world record, or a new one from the sun; a client asks the host for its clock.</summary>
    public void OnReady()
    {
        if (MyNetwork.IsMasterClient)
        {
            string stored = Savedata.LoadWorld();
            WorldSave? parsed = stored.Length == 0 ? null : MyJson.TryDeserialize<WorldSave>(stored);
            if (parsed is null) CreateWorldSave();
            else save = parsed;
            InitializeWorld();
            return;
        }
        LocalView?.RPC(nameof(AskTick), RpcTarget.MasterClient, MyNetwork.LocalPlayer);
    }

    /// <summary>A new record from the sun's clock and weather.</summary>
    public void CreateWorldSave()
    {
        save = new WorldSave { time = Sun.localTick };
        if (Sun.tool is { } sun) save.weather = sun.currentWeather;
    }

    /// <summary>Puts the record's clock and weather in force.</summary>
    public void InitializeWorld()
    {
        Sun.localTick = save.time;
        Sun.tool?.SetWeather(save.weather);
    }

    /// <summary>Stores the sun's clock and weather as the world record (the full save calls it); nothing without a sun.</summary>
    public void SaveWorld()
    {
        if (Sun.tool is not { } sun) return;
        save.time = Sun.localTick;
        save.weather = sun.currentWeather;
        Savedata.SaveWorld(MyJson.TrySerialize(save));
    }

    /// <summary>Host: sends its clock and target weather to the connection that asked; the player argument is not used for that.</summary>
    [PunRPC]
    public void AskTick(int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient) return;
        byte weather = Sun.tool is { } sun ? (byte)sun.targetWeather : (byte)0;
        LocalView?.RPC(nameof(TellTick), info.Sender, Sun.localTick, weather);
    }

    [PunRPC(HostOnly = true)]
    public void TellTick(float tick, byte targetWeather)
    {
        Sun.localTick = tick;
        if (Sun.tool is not { } sun) return;
        sun.InitializeWeather(targetWeather);
        sun.TimeTick(0f);
    }

    [PunRPC(HostOnly = true)]
    public void TellWeather(byte targetWeather) => Sun.tool?.SetWeather(targetWeather);

    /// <summary>
    /// The session ended: once, while this object still carries the network view, the view goes,
    /// sound is muted, the menu starts loading and the mods hear of it.
    /// </summary>
    public void onDisconnected()
    {
        if (leaving || !this) return;
        MyView? view = GetComponent<MyView>();
        if (view is null || !view) return;
        leaving = true;
        Log.Info("disconnected");
        Destroy(view);
        AudioListener.Volume = 0f;
        Level.sceneChangeOperation = SceneManager.LoadSceneAsync(GameScenes.Menu);
        ModsManager.CallMethodEveryScripts(nameof(ModCallback.OnDisconnectCallback));
    }

    private static void Fail(string message, Action<bool> onDone)
    {
        Log.Warning(message);
        NetworkChat.notification = message;
        onDone(false);
    }
}
