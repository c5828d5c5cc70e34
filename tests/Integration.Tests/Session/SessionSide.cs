using Corvanth.Engine;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// A game peer's network object: the network manager with a call receiver beside it, a level load
/// that succeeds at once, and a record of the session events. Runs in whichever load context calls
/// it (the test's own for the host, an isolated peer's for the others); plain values in and out.
/// </summary>
public static class SessionSide
{
    private static readonly List<string> Events = [];
    private static GameObject? network;

    public sealed class Receiver : Behaviour
    {
        public static readonly List<string> Calls = [];

        [PunRPC] public void hello(string text, PhotonMessageInfo info) => Calls.Add(text + " from " + info.Sender);
    }

    private static NeutronManager Manager => NeutronManager.Instance ?? throw new InvalidOperationException("no network manager");

    /// <summary>Makes the network object on an already running host; it starts with the next frame.</summary>
    public static void Start(string accountId)
    {
        Events.Clear();
        Receiver.Calls.Clear();
        PlayerSettings.id = accountId;
        NetworkData.requestTimeout = 60f;
        NeutronManager.levelLoader = (map, pvp, version, time, seconds, mode, mods, onDone) =>
        {
            Events.Add("load " + map + " " + version + " " + (mods is null ? "none" : string.Join("+", mods)));
            onDone(true);
        };
        NetworkEvents.onReady += () => Events.Add("ready");
        NetworkEvents.onDisconnected += () => Events.Add("disconnected");
        NetworkEvents.onPlayerDisconnected += id => Events.Add("left " + id);
        network = new GameObject("network");
        network.AddComponent<NeutronManager>();
        network.AddComponent<Receiver>();
    }

    /// <summary>Registers the session through the lobby, as the hosting screen does.</summary>
    public static void Host(string webRoot, string startKey, string sessionText, string password)
    {
        NetworkData.rootURL = webRoot;
        RelayLobby.keyStart = startKey;
        ServerSetting.passwordHash = password;
        MyNetwork.Host(sessionText, ok => Events.Add("hosted " + ok));
    }

    /// <summary>Joins a listed session with the typed password, as the server browser does.</summary>
    public static void Join(string ip, int port, string password)
    {
        ServerSetting.passwordHash = password;
        MyNetwork.Connect(ip, (ushort)port);
    }

    /// <summary>Queues one "hello" per text through view 0 to a target (0 one connection, 1 others, 2 the host); the packets waiting afterwards.</summary>
    public static int Say(int target, int connection, string texts)
    {
        foreach (string text in texts.Split(','))
            Manager.RawRPC("hello", (RpcTarget)target, connection, [text]);
        return Manager.QueuedPackets;
    }

    public static bool Ready() => MyNetwork.IsConnected;

    public static bool IsHost() => MyNetwork.IsMasterClient;

    public static int Local() => MyNetwork.LocalPlayer;

    public static int Master() => MyNetwork.MasterClient;

    public static bool HasLink() => Manager.client is not null;

    public static string Notice() => NetworkChat.notification;

    public static string EventLog() => string.Join(",", Events);

    public static string Calls() => string.Join(",", Receiver.Calls);

    /// <summary>Leaves the session and puts the session statics back.</summary>
    public static void Stop()
    {
        if (network) EngineObject.DestroyImmediate(network);
        network = null;
        NeutronManager.levelLoader = null;
        NetworkEvents.clear();
        MyNetwork.allNeutronViews.Clear();
        MyNetwork.readinessOfRPC = 0;
        NetworkChat.notification = "";
        NetworkData.rootURL = "";
        NetworkData.requestTimeout = 15f;
        RelayLobby.keyStart = "";
        ServerSetting.passwordHash = null;
        PlayerSettings.id = "";
        Events.Clear();
        Receiver.Calls.Clear();
    }
}
