using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Net.Kcp;
using Tarnvel;

namespace Photon.Pun;

/// <summary>
/// The one network manager, itself the network view 0 on the persistent network object. It owns the
/// link to the relay (every peer, the host included, is a relay client), batches outgoing RPC
/// packets and flushes them at most 30 times a second after all of a frame's work, decodes incoming
/// packets and handles the system messages (249 to 255), registers a hosted session with the relay
/// lobby, and runs offline sessions with no transport at all. Everything runs on the main thread:
/// the link's callbacks fire inside its incoming tick, which runs early in every frame.
/// </summary>
public partial class NeutronManager : MyView, INetworkManager
{
    /// <summary>The notices' icon in the error popup.</summary>
    public const string ErrorIcon = "Textures/Icons/error";

    public const string KickedNotice = "Kicked from the server!";
    public const string KickedPrefix = "Kicked: ";

    /// <summary>Set when the component starts.</summary>
    public static NeutronManager? Instance { get; private set; }

    /// <summary>
    /// Loads the level of a joined or offline session; the session flow sets it. Without one a joined
    /// session cannot load its level and ends, and an offline session becomes ready without a level.
    /// </summary>
    public static NetworkLevelLoad? levelLoader;

    /// <summary>
    /// The number of players in the roster, supplied by the roster. Until it is, the host does not
    /// know whether it is alone and counts as having company, so its calls still go to the relay.
    /// </summary>
    public static Func<int>? rosterSize;

    /// <summary>Makes the relay link; tests replace it.</summary>
    internal static Func<KcpSettings, RelayLinkEvents, IRelayLink> linkFactory = KcpRelayLink.Create;

    /// <summary>Turns on the manager's own log lines (set in the scene).</summary>
    public bool debug;

    /// <summary>True while an offline session runs.</summary>
    public bool isOffline;

    /// <summary>The host's connection id: from message 250, or 1 offline. Kept after a disconnect.</summary>
    public int masterClient;

    /// <summary>This peer's own connection id: from message 255, or 1 offline. Kept after a disconnect.</summary>
    public int localPlayer;

    /// <summary>Set by <see cref="Connect"/>, cleared by <see cref="Disconnect"/>; the busy overlay reads it.</summary>
    public bool connecting;

    /// <summary>True while joining a relay session (the busy overlay shows meanwhile).</summary>
    public bool IsConnecting => connecting;

    private bool isServer;
    private bool clientConnected;
    /// <summary>
    /// The host key from the relay's reply to "start": the join request shows it so the relay knows
    /// this peer registered the session. Held only while hosting, never logged.
    /// </summary>
    private string relayHostKey = "";
    private uint calculatedPing;
    private Action? incomingHook;
    private Action? tickHook;

    /// <summary>The transport settings of every connection.</summary>
    public KcpSettings config { get; } = CreateConfig();

    /// <summary>The link; exists between <see cref="Connect"/> and <see cref="Disconnect"/>.</summary>
    internal IRelayLink? client { get; private set; }

    public bool IsServer => isServer;

    /// <summary>The session is ready.</summary>
    public bool IsClient => clientConnected;

    public bool IsOffline => isOffline;

    public int LocalPlayer => localPlayer;

    public int MasterClient => masterClient;

    public uint Ping => calculatedPing;

    public int PlayerCount => rosterSize?.Invoke() ?? 2;

    /// <summary>
    /// Reliable channel only, no dual-stack socket, 7 MiB socket buffers, MTU 1200, no-delay with a
    /// 10 ms interval, fast resend after 2 skipped acknowledgements, no congestion window, windows of
    /// 1024 segments, 60 s without traffic or 20 transmissions of one segment end the link.
    /// </summary>
    public static KcpSettings CreateConfig() => new()
    {
        DualMode = false,
        ReceiveBufferSize = 7 * 1024 * 1024,
        SendBufferSize = 7 * 1024 * 1024,
        Mtu = 1200,
        NoDelay = true,
        Interval = 10,
        FastResend = 2,
        CongestionWindow = false,
        SendWindowSize = 1024,
        ReceiveWindowSize = 1024,
        Timeout = 60_000,
        MaxRetransmits = 20,
    };

    protected override void Start()
    {
        Instance = this;
        MyNetwork.allNeutronViews[0] = this;
        Application.RunInBackground = true;
        MyNetwork.Attach(this);
        incomingHook ??= TickIncoming;
        tickHook ??= NetworkTick;
        EngineLoop.AddEarlyHook(incomingHook);
        EngineLoop.AddLateHook(tickHook);
    }

    protected override void OnDestroy()
    {
        if (incomingHook is not null) EngineLoop.RemoveEarlyHook(incomingHook);
        if (tickHook is not null) EngineLoop.RemoveLateHook(tickHook);
        // A manager that goes away must not leave its socket open.
        if (client is not null) Disconnect();
        if (MyNetwork.allNeutronViews.TryGetValue(0, out MyView? registered) && ReferenceEquals(registered, this))
            MyNetwork.allNeutronViews.Remove(0);
        MyNetwork.Detach(this);
        if (Instance == this) Instance = null;
        batch.Dispose();
        spare.Dispose();
        packetWriter.Dispose();
    }

    protected override void OnApplicationQuit() => client?.Disconnect();

    /// <summary>
    /// Starts connecting to the relay at ip:port. Nothing is sent until the relay speaks first (the
    /// session info, 255). A link that is still up is closed first.
    /// </summary>
    public void Connect(string ip, ushort port)
    {
        isOffline = false;
        relayHostKey = "";
        if (client is { } old)
        {
            Log.Warning("Connecting again while a relay link exists; closing the old one first.");
            old.Disconnect();
            client = null;
        }
        IRelayLink? created = null;
        // Callbacks of a link that has been replaced are ignored.
        created = linkFactory(config, new RelayLinkEvents(
            () => { if (client == created) Guard(OnClientConnected); },
            (message, channel) => { if (client == created) OnClientData(message, channel); },
            () => { if (client == created) Guard(OnClientDisconnected); },
            (error, reason) => { if (client == created) OnClientError(error, reason); }));
        client = created;
        created.Connect(ip, port);
        connecting = true;
    }

    /// <summary>
    /// Leaves the session: the link, if any, is told to disconnect and reports it before this returns;
    /// without one (offline) the disconnect runs at once. Clears the host flag.
    /// </summary>
    public void Disconnect()
    {
        isServer = false;
        relayHostKey = "";
        try
        {
            if (client is { } link) link.Disconnect();
            else Guard(OnClientDisconnected);
        }
        finally
        {
            client = null;
            connecting = false;
        }
    }

    /// <summary>
    /// Registers a hosted session with the relay lobby ("start" with the session text), then connects
    /// to the relay the lobby names. <paramref name="result"/> hears true once connecting has begun,
    /// false when the lobby could not be reached or refused.
    /// </summary>
    public void Host(string data, Action<bool>? result)
    {
        hostProblem = "";
        NetworkAction.Post(this, RelayLobby.Page, request => OnLobbyStartReply(request, result),
            RelayLobby.Fields(RelayLobby.TypeStart, data));
    }

    /// <summary>Starts an offline session: no transport; it becomes ready with ids 1 and 1 once its level is loaded.</summary>
    public void HostOffline()
    {
        isOffline = true;
        isServer = true;
        OnClientConnected();
        LoadLevel(ServerSetting.map, ServerSetting.pvp, Texts.VERSION_ID, ServerSetting.time, Epoch.getSeconds(),
            ServerSetting.mode, null, OnOfflineLevelLoaded);
    }

    /// <summary>Host only: asks the relay to drop connection <paramref name="c"/> (message 249). Elsewhere nothing happens.</summary>
    public void Kick(int c)
    {
        if (!isServer) return;
        SendPacket(new RpcPacket(RpcTarget.TARGET, c, ViewKicked, 0, NoArgs));
    }

    /// <summary>A local copy of the template at a resource path; nothing goes over the network.</summary>
    public GameObject? InstantiateForMe(string path, Vector3 position, Quaternion rotation)
    {
        GameObject? template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Warning("No template to instantiate at " + path);
            return null;
        }
        return Instantiate(template, position, rotation);
    }

    /// <summary>Writes to the log only while <see cref="debug"/> is set.</summary>
    public void TinyLog(string message)
    {
        if (debug) Log.Info(message);
    }

    public void OnClientConnected()
    {
        MyNetwork.allNeutronViews[0] = this;
        TinyLog("Client Connected");
    }

    public void OnClientDisconnected()
    {
        clientConnected = false;
        MyNetwork.allNeutronViews.Clear();
        NetworkEvents.triggerOnDisconnected();
        isOffline = false;
        TinyLog("Client Disconnected");
    }

    /// <summary>The kind's name and the description on two lines, logged and kept for the menu; the link then disconnects when it does.</summary>
    public void OnClientError(KcpErrorCode error, string description)
    {
        string notice = error + "\n" + description;
        Log.Error(notice);
        ShowNotice(notice);
    }

    /// <summary>The level of a joined session loaded: ask to join, or leave when it failed.</summary>
    public void OnNetworkLevelLoaded(bool ok)
    {
        if (ok) RequestServerToConnectMe();
        else NetworkTools.disconnect();
    }

    /// <summary>An offline session is ready whatever the load reported.</summary>
    public void OnOfflineLevelLoaded(bool ok) => RequestServerToConnectMe();

    /// <summary>
    /// The lobby's reply to "start": on success the relay's host and port, where this peer connects as
    /// the session's host. A failed request, a refusal or a reply without a usable address reports
    /// false and connects nowhere.
    /// </summary>
    public void OnLobbyStartReply(NetworkRequest request, Action<bool>? result)
    {
        if (NetworkAction.AnyError(request))
        {
            HostFailed(HostUnreachable);
            Log.Error("The relay lobby could not be reached to host a session: " + request.error);
            result?.Invoke(false);
            return;
        }
        string body = request.text;
        Newtonsoft.Json.Linq.JObject reply = MyJson.TryParseReply(body);
        if (!string.Equals(LobbyText(reply, "status"), "success", StringComparison.Ordinal))
        {
            string said = LobbyMessage(reply);
            HostFailed(said.Length > 0 ? HostRefused + " (" + said + ")" : HostRefused);
            Log.Error("The relay lobby refused to host the session: " + (said.Length > 0 ? said : "no reason given") + ".");
            result?.Invoke(false);
            return;
        }
        // The reply carries the host key, so it is never logged whole.
        string? relayHost = LobbyText(reply, "host");
        if (string.IsNullOrWhiteSpace(relayHost) || !TryLobbyPort(reply, out ushort relayPort))
        {
            HostFailed(HostNoRelay);
            Log.Error("The relay lobby accepted the session but named no relay host and port to connect to.");
            result?.Invoke(false);
            return;
        }
        string hostKey = LobbyText(reply, "hostKey") ?? "";
        if (hostKey.Length == 0) Log.Warning("The relay lobby's reply has no host key; the relay will not take this peer for the host.");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "The relay lobby registered the session at {0}:{1}.", relayHost, relayPort));
        isServer = true;
        Connect(relayHost, relayPort);
        relayHostKey = hostKey;
        result?.Invoke(true);
    }

    public const string HostUnreachable = "the server list could not be reached";
    public const string HostRefused = "the server list refused it";
    public const string HostNoRelay = "the server list named no relay to play on";

    /// <summary>Why the last attempt to host failed, worded for the player ("" while none failed).</summary>
    public static string hostProblem = "";

    private static void HostFailed(string why) => hostProblem = why;

    /// <summary>The lobby's own reason, kept short and as plain text: it is shown to the player.</summary>
    private static string LobbyMessage(Newtonsoft.Json.Linq.JObject reply)
    {
        string said = LobbyText(reply, "message") ?? "";
        var plain = new System.Text.StringBuilder(Math.Min(said.Length, MaxLobbyMessage));
        foreach (char c in said)
        {
            if (plain.Length >= MaxLobbyMessage) break;
            if (!char.IsControl(c) && c is not '<' and not '>') plain.Append(c);
        }
        return plain.ToString().Trim();
    }

    private const int MaxLobbyMessage = 120;

    /// <summary>Keeps a notice for the menu, which shows it once when it next starts.</summary>
    private static void ShowNotice(string notice) => NetworkChat.notification = notice;

    private static void LoadLevel(int map, bool pvp, string? version, int time, int seconds, int mode, int[]? mods, Action<bool> onDone)
    {
        NetworkLevelLoad? loader = levelLoader;
        if (loader is null)
        {
            Log.Error("No network level loader is set; the session's level cannot be loaded.");
            onDone(false);
            return;
        }
        loader(map, pvp, version, time, seconds, mode, mods, onDone);
    }

    private static string? LobbyText(Newtonsoft.Json.Linq.JObject reply, string key) =>
        reply.TryGetValue(key, out var token) && token.Type == Newtonsoft.Json.Linq.JTokenType.String ? (string?)token : null;

    private static bool TryLobbyPort(Newtonsoft.Json.Linq.JObject reply, out ushort port)
    {
        port = 0;
        if (!reply.TryGetValue("port", out var token)) return false;
        if (token is Newtonsoft.Json.Linq.JValue { Value: long value })
        {
            if (value is < 1 or > ushort.MaxValue) return false;
            port = (ushort)value;
            return true;
        }
        return token.Type == Newtonsoft.Json.Linq.JTokenType.String
               && ushort.TryParse((string?)token, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port)
               && port > 0;
    }

    /// <summary>Runs one of the link's callbacks; what a handler throws is logged and the link carries on.</summary>
    private static void Guard(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
