using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The session's scene manager on the network object: keeps that object across scene loads until
/// the menu comes back, offers the offline start, passes player arrivals and departures to the mods
/// (the host loads its bans when its own session is ready), saves the host's world when the game
/// loses focus and shows one player an error.
/// </summary>
public class NetworkManager : Behaviour
{
    /// <summary>The network object's name once it runs; an object of this name goes when the menu loads.</summary>
    public const string ObjectName = "network";

    /// <summary>A dedicated-server run waits this long before its (empty) hosting step.</summary>
    public const float DedicatedDelay = 3f;

    public static NetworkManager? tool;

    protected override void Awake() => Level.onSceneChanged += OnSceneChanged;

    protected override void Start()
    {
        tool = this;
        GameObject.Name = ObjectName;
        DontDestroyOnLoad(GameObject);
        if (DedicatedLoader.isDedicated) MyAsync.WaitForSeconds(this, DedicatedDelay, hostDedicated);
        NetworkEvents.onPlayerDisconnected += OnPlayerDisconnect;
        NetworkEvents.onPlayerConnected += PlayerConnected;
        ConsoleCommands.Register();
    }

    protected override void OnDestroy()
    {
        Level.onSceneChanged -= OnSceneChanged;
        NetworkEvents.onPlayerDisconnected -= OnPlayerDisconnect;
        NetworkEvents.onPlayerConnected -= PlayerConnected;
        if (tool == this) tool = null;
    }

    /// <summary>
    /// Back in the menu, a signed-in player's account (balance included) is refreshed; the host saves
    /// the world whenever the game loses focus (a failed save is logged; the session goes on).
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            if (Level.currentSceneName == GameScenes.Menu && !OfflineSession.Offline && LoginData.userId.Length > 0)
                MyAsync.Try(LoginData.UpdateUser);
            return;
        }
        if (MyNetwork.IsMasterClient) NetworkTools.TrySave("on focus loss");
    }

    protected override void OnApplicationQuit()
    {
        if (MyNetwork.IsConnected) NetworkTools.disconnect();
    }

    /// <summary>Plays the chosen world alone: an offline session on this device's settings.</summary>
    public static void PlayOffline() => MyNetwork.HostOffline();

    /// <summary>This peer's session is ready: the mods hear of it, and the host loads its ban list before anyone is admitted.</summary>
    public void PlayerConnected(int conn)
    {
        ModsManager.CallMethodEveryScripts(nameof(ModCallback.OnPlayerConnectedCallback), null, null, conn);
        Log.Debug("Local Player Connected");
        if (!MyNetwork.IsMasterClient) return;
        Log.Debug("Local Player Is MasterClient");
        NetworkBans.load();
    }

    public void OnPlayerDisconnect(int conn) =>
        ModsManager.CallMethodEveryScripts(nameof(ModCallback.OnPlayerDisconnectedServerCallback), null, null, conn);

    /// <summary>The host's error popup for this player.</summary>
    [PunRPC(HostOnly = true)]
    public void openError(string text, string icon) => GameUI.openError(text, icon);

    /// <summary>Shows one player an error: here at once for the local player, otherwise sent to that connection.</summary>
    public static void error(string text, string icon, int player)
    {
        if (player == MyNetwork.LocalPlayer)
        {
            GameUI.openError(text, icon);
            return;
        }
        if (tool?.GetComponent<MyView>() is not { } view)
        {
            Log.Warning("No network view to send the error to " + player + ": " + text);
            return;
        }
        view.RPC(nameof(openError), player, text, icon);
    }

    private void OnSceneChanged(Scene scene)
    {
        if (scene.Name == GameScenes.Menu && GameObject.Name == ObjectName) Destroy(GameObject);
    }

    // Dedicated hosting has no steps of its own.
    private void hostDedicated()
    {
    }
}
