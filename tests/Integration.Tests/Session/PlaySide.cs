using System.Globalization;
using Corvanth.Engine;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// A game peer as the game sets it up: the level behaviour beside the update loop, the map catalogue
/// holding map 3, and the authored network object with its session services. Runs in whichever load
/// context calls it (the test's own for the host, an isolated peer's for the others); plain values
/// in and out.
/// </summary>
public static class PlaySide
{
    public const int Map = 3;

    private static readonly List<string> Events = [];
    private static readonly Action<Scene> OnScene = scene => Events.Add("scene " + scene.Name);
    private static GameObject? setup;
    private static GameObject? network;
    private static LogCapture? capture;

    /// <summary>Makes the peer's objects on an already running host; the network object starts with the next frame.</summary>
    public static void Start(string accountId, string userName, string version)
    {
        Reset();
        capture = new LogCapture();
        Texts.VERSION_ID = version;
        PlayerSettings.id = accountId;
        PlayerSettings.user = userName;
        LoginData.userId = accountId;
        // The menu takes the player's name from the login again when a session ends.
        LoginData.userName = userName;
        NetworkData.requestTimeout = 60f;
        GameScenes.Register();
        MapsLoader.levels.Add(new LevelInfo("Valley", false, false) { id = Map, saveVersion = 1 });
        setup = new GameObject("Setup");
        setup.AddComponent<UpdateManager>();
        setup.AddComponent<Level>();
        Level.onSceneChanged += OnScene;
        NetworkEvents.onReady += () => Events.Add("ready");
        NetworkEvents.onDisconnected += () => Events.Add("disconnected");
        network = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/network")!);
    }

    /// <summary>Registers the session through the lobby, as the hosting screen does.</summary>
    public static void Host(string webRoot, string startKey, string sessionText)
    {
        NetworkData.rootURL = webRoot;
        RelayLobby.keyStart = startKey;
        MyNetwork.Host(sessionText, ok => Events.Add("hosted " + ok));
    }

    /// <summary>Joins a listed session, as the server browser does.</summary>
    public static void Join(string ip, int port) => MyNetwork.Connect(ip, (ushort)port);

    /// <summary>Plays the world alone, as the world screen does.</summary>
    public static void PlayOffline() => NetworkManager.PlayOffline();

    /// <summary>Host: a save slot for the world, and a stored position for one account in it.</summary>
    public static void StorePosition(string accountId, string serial)
    {
        ServerSetting.saveId = 7;
        Savedata.savePosition(accountId, serial);
    }

    /// <summary>Host: the world is played in save slot 7.</summary>
    public static void UseSaveSlot() => ServerSetting.saveId = 7;

    /// <summary>This peer will not ask to join by itself when its session is ready (see <see cref="SendJoin"/>).</summary>
    public static void SkipHandshake() =>
        network!.GetComponent<NetworkOrganizer>()!.networkSpawns.RemoveAll(service => service is SpawnPlayers);

    /// <summary>A join request whose argument and data both claim another connection.</summary>
    public static void SendJoin(int claimedPlayer, string accountId, string userName)
    {
        string data = new NetworkUser { name = userName, id = accountId, player = claimedPlayer, deviceId = Device.UniqueIdentifier }.ToString();
        SpawnPlayers.tool!.LocalView!.RPC(nameof(SpawnPlayers.AskPlayers), RpcTarget.MasterClient, claimedPlayer, data);
    }

    /// <summary>Leaves the session, and leaves it again at once.</summary>
    public static void DisconnectTwice()
    {
        NetworkTools.disconnect();
        NetworkTools.disconnect();
    }

    public static bool Ready() => MyNetwork.IsConnected;

    /// <summary>The menu's network object has started, so a join can be asked for (it attaches on its first frame).</summary>
    public static bool HasManager() => MyNetwork.Manager is not null;

    /// <summary>The loaded map's terrain and object digests, as hexadecimal text.</summary>
    public static string Digests() => Convert.ToHexString(LevelGround.hash ?? []) + "/" + Convert.ToHexString(LevelObjects.combinedObjectHash ?? []) + "/" + (Level.Info?.Path ?? "");

    public static bool RosterReady() => SpawnPlayers.tool?.ready ?? false;

    public static int Local() => MyNetwork.LocalPlayer;

    public static string Scene() => Level.currentSceneName ?? "";

    /// <summary>The roster as "connection:account:view" entries in roster order.</summary>
    public static string Roster() =>
        string.Join(",", NetworkUserList.users.Select(u => u.player + ":" + u.id + ":" + u.viewId));

    /// <summary>Where this peer's own player object stands: "x,y,z,yaw".</summary>
    public static string Place()
    {
        if (Player.modelTransform is not { } placed) return "";
        float yaw = (placed.EulerAngles.Y % 360f + 360f) % 360f;
        return string.Join(",", new[] { placed.Position.X, placed.Position.Y, placed.Position.Z, MathF.Round(yaw, 2) }
            .Select(v => v.ToString(CultureInfo.InvariantCulture)));
    }

    public static string Notice() => NetworkChat.notification;

    /// <summary>This player's clan, as the clan screen leaves it; read when the player asks to join.</summary>
    public static void SetClan(string friend, string nickname)
    {
        PlayerSettings.friend = friend;
        PlayerSettings.nickname = nickname;
    }

    /// <summary>Types a chat line in a send mode, as the HUD's chat input does.</summary>
    public static void SendChat(int mode, string text)
    {
        NetworkChat.mode = mode;
        NetworkChat.sendChat(text);
    }

    /// <summary>The chat's five slots, newest first, as "speaker:type:text" joined by "|"; empty slots left out.</summary>
    public static string ChatLines() => string.Join("|", new[]
    {
        (NetworkChat.speaker_0, NetworkChat.type_0, NetworkChat.text_0),
        (NetworkChat.speaker_1, NetworkChat.type_1, NetworkChat.text_1),
        (NetworkChat.speaker_2, NetworkChat.type_2, NetworkChat.text_2),
        (NetworkChat.speaker_3, NetworkChat.type_3, NetworkChat.text_3),
        (NetworkChat.speaker_4, NetworkChat.type_4, NetworkChat.text_4),
    }.Where(line => line.Item3.Length > 0).Select(line => line.Item1 + ":" + line.Item2 + ":" + line.Item3));

    /// <summary>This peer's HUD stands over its own player.</summary>
    public static bool HudReady() => GameUI.tool is not null && GameUI.chatTexts[0] is not null && Player.life is not null;

    /// <summary>What chat row N of this peer's HUD draws: "" while the row is hidden; "!" before it when it would read tags.</summary>
    public static string HudRow(int n) => GameUI.chatTexts[n] is { } row && row.GameObject.ActiveSelf
        ? (row.RichTextEnabled ? "!" : "") + row.Value
        : "";

    /// <summary>Host: opens the players list, picks the player of that name and presses Kick, as the host does by hand.</summary>
    public static string KickFromPlayersList(string name)
    {
        PlayersUI.OpenPanel();
        DialogButton? row = PlayersUI.panel?.components?.OfType<DialogButton>().FirstOrDefault(b => b.text == name);
        if (row?.onClick is null) return "no row for " + name;
        row.onClick();
        DialogPanel? actions = DialogBuilder.panels.LastOrDefault();
        DialogButton? kick = actions?.components?.OfType<DialogButton>().FirstOrDefault(b => b.text == Texts.Loc("KICK"));
        if (kick?.onClick is null) return "no kick for " + name + " in " + actions?.name;
        kick.onClick();
        return DialogBuilder.AnyIsOpen() ? "dialogs left open" : "";
    }

    /// <summary>
    /// Host: three bans, the players list switched to them through its selector, the second one lifted;
    /// "the list's labels|the bans left|whether the list is still open".
    /// </summary>
    public static string UnbanSecondFromTheList()
    {
        NetworkBans.bans.Clear();
        foreach ((string name, string id) in new[] { ("Cat", "4000"), ("Dan", "5000"), ("Eve", "6000") }) NetworkBans.ban(new NetworkUser { name = name, id = id });
        PlayersUI.showBansList = false;
        PlayersUI.OpenPanel();
        DialogDropdown? selector = PlayersUI.panel?.components?.OfType<DialogDropdown>().SingleOrDefault();
        if (selector?.onValueChanged is null) return "no selector";
        selector.onValueChanged(1);
        DialogButton[] rows = PlayersUI.panel?.components?.OfType<DialogButton>().ToArray() ?? [];
        rows.FirstOrDefault(b => b.text == "Unban Dan [5000]")?.onClick?.Invoke();
        return string.Join(",", rows.Select(b => b.text)) + "|" + string.Join(",", NetworkBans.bans.Select(b => b.name)) + "|" + PlayersUI.state;
    }

    /// <summary>Host: bans the player of that connection, as the players panel does.</summary>
    public static void Ban(int player, string reason) => NetworkTools.ban(NetworkUserList.FindByPlayer(player), reason);

    /// <summary>Host: the ban list stored with the world's save slot for the hosting account.</summary>
    public static string StoredBans() => Tarnvel.Saves.SavePrefs.GetString("bans_" + LoginData.userId, "", "worlds/" + ServerSetting.saveId);

    public static string DeviceId() => Device.UniqueIdentifier;

    public static int Busy() => LoadingScreen.loadingQueue;

    /// <summary>The newest chat line.</summary>
    public static string Chat() => NetworkChat.text_0;

    public static string EventLog() => string.Join(",", Events);

    public static int Count(string eventName) => Events.Count(e => e == eventName);

    /// <summary>How many log lines of this text this peer wrote.</summary>
    public static int Logged(string message) => capture?.Entries.Count(e => e.Message == message) ?? 0;

    /// <summary>The last lines this peer logged, oldest first, joined by " | ".</summary>
    public static string LastLogLines(int count) =>
        capture is null ? "" : string.Join(" | ", capture.Entries.Skip(Math.Max(0, capture.Entries.Count - count)).Select(e => e.Message));

    /// <summary>Leaves the session and puts the session statics back.</summary>
    public static void Stop()
    {
        foreach (GameObject? root in new[] { network, setup })
        {
            if (root) EngineObject.DestroyImmediate(root);
        }
        network = null;
        setup = null;
        Level.onSceneChanged -= OnScene;
        capture?.Dispose();
        capture = null;
        Reset();
    }

    private static void Reset()
    {
        Events.Clear();
        NetworkEvents.clear();
        MyNetwork.allNeutronViews.Clear();
        MyNetwork.readinessOfRPC = 0;
        NetworkChat.notification = "";
        NetworkChat.ClearLines();
        NeutronManager.levelLoader = null;
        NeutronManager.rosterSize = null;
        NetworkBans.bans.Clear();
        NetworkData.rootURL = "";
        NetworkData.requestTimeout = 15f;
        RelayLobby.keyStart = "";
        ServerSetting.map = 1;
        ServerSetting.saveId = -1;
        ServerSetting.passwordHash = null;
        ServerSetting.save = false;
        Level.currentSceneName = null;
        Level.IsEditor = false;
        Level.isReady = false;
        Level.sceneChangeOperation = null;
        PlayerSettings.id = "";
        PlayerSettings.user = "";
        PlayerSettings.friend = "";
        PlayerSettings.nickname = "";
        LoginData.userId = "";
        LoginData.userName = "";
        LoadingScreen.loadingQueue = 0;
        MapsLoader.levels.Clear();
        Texts.VERSION_ID = Application.Version;
        AudioListener.Volume = 1f;
        Player.model = null;
        Player.modelTransform = null;
    }
}
