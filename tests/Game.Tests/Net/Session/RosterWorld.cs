/*
 * Sets up an in-memory session for tests: a fake network manager is attached to MyNetwork, and one
 * object registered as view 0 carries the roster, chat, loader, manager and handler components.
 * Tests hand calls in through Receive or Join, which pass the fake relay and end in View.Receive,
 * then read the results from the components or from SentCalls and SentPacket. Those two turn the
 * method ids in Network.Sent back into names. Much of the state is static, so the constructor
 * resets it before wiring anything, and Dispose destroys the objects, detaches the manager and
 * resets again.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Session;

/// <summary>
/// The session services on a network object (view 0) in the level scene "game", with the network
/// manager faked: packets the services send are kept, and calls from other peers are handed in as
/// the relay delivers them (with the sender's connection id).
/// </summary>
internal sealed class RosterWorld : IDisposable
{
    public const string HostId = "1000";

    public RosterWorld(FakeNetworkManager network)
    {
        Host = new HeadlessHost();
        Log.ConsoleEnabled = false;
        Data = new GameDataFolder();
        // Must come before the assignments below: it empties allNeutronViews and blanks the scene
        // name, player id and user name that they fill in.
        SessionStatics.Reset();
        GameScenes.Register();
        Network = network;
        MyNetwork.Attach(network);

        Setup = new GameObject("Setup");
        Setup.AddComponent<UpdateManager>();
        Setup.AddComponent<Level>();

        Level.currentSceneName = GameScenes.Game;
        var game = new GameObject("game");
        Players = Child(game, "players");
        Child(Players, "models");
        Spawns = Child(Players, "spawns").Transform;

        Object = new GameObject("network");
        View = Object.AddComponent<MyView>();
        Roster = Object.AddComponent<SpawnPlayers>();
        Chat = Object.AddComponent<NetworkChat>();
        Loader = Object.AddComponent<NetworkLoader>();
        Manager = Object.AddComponent<NetworkManager>();
        Handler = Object.AddComponent<NetworkHandler>();
        MyNetwork.allNeutronViews[0] = View;
        PlayerSettings.id = HostId;
        PlayerSettings.user = "Hosta";
        // One frame runs with the view registered and the identity already set, so whatever the
        // components do in it sees player 1000, "Hosta".
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public GameDataFolder Data { get; }
    public FakeNetworkManager Network { get; }
    public GameObject Setup { get; }
    public GameObject Players { get; }
    public Transform Spawns { get; }
    public GameObject Object { get; }
    public MyView View { get; }
    public SpawnPlayers Roster { get; }
    public NetworkChat Chat { get; }
    public NetworkLoader Loader { get; }
    public NetworkManager Manager { get; }
    public NetworkHandler Handler { get; }

    public List<NetworkUser> Users => Roster.userList.u;

    public static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    public Transform AddSpawn(string name, Vector3 at, float yaw)
    {
        Transform point = Child(Spawns.GameObject, name).Transform;
        point.Position = at;
        point.Rotation = Quaternions.Euler(0f, yaw, 0f);
        return point;
    }

    /// <summary>A joining device's record as it would send it.</summary>
    public static string JoinData(string name, string id, int claimedPlayer = 0, string deviceId = "", string deviceIp = "") =>
        new NetworkUser { name = name, id = id, player = claimedPlayer, deviceId = deviceId, deviceIp = deviceIp }.ToString();

    /// <summary>A call on view 0 from another peer, as the relay delivers it.</summary>
    public void Receive<T>(string method, int sender, params object[] args) =>
        View.Receive(FakeNetworkManager.Relay(new RpcPacket(RpcTarget.TARGET, sender, 0, RpcMethodCache.GetMethodId(typeof(T), method), args), sender));

    /// <summary>A client asks to join with this record.</summary>
    public void Join(int sender, string data) => Receive<SpawnPlayers>(nameof(SpawnPlayers.AskPlayers), sender, sender, data);

    /// <summary>The packets sent so far, each as "target[:connection] Class.method".</summary>
    public List<string> SentCalls()
    {
        var calls = new List<string>();
        foreach (RpcPacket packet in Network.Sent)
        {
            // A packet to connection 5 carrying the id of NetworkLoader.TellTick becomes "TARGET:5
            // NetworkLoader.TellTick"; the other targets are written without a connection.
            string name = NameOf(packet.method);
            calls.Add(packet.target == RpcTarget.TARGET ? "TARGET:" + packet.connId + " " + name : packet.target + " " + name);
        }
        return calls;
    }

    /// <summary>
    /// Gives the latest matching packet and throws when there is none. The dot in the suffix makes
    /// the whole method name match, but the class is not compared.
    /// </summary>
    public RpcPacket SentPacket(string method) =>
        Network.Sent.Last(p => NameOf(p.method).EndsWith("." + method, StringComparison.Ordinal));

    /// <summary>
    /// Ids are only computed from a type and a name, so this tries the public methods of the listed
    /// types until one yields the id. A component whose calls should show by name has to be in the
    /// list; otherwise the result is "?" and the number.
    /// </summary>
    private static string NameOf(ushort id)
    {
        foreach (Type type in new[] { typeof(SpawnPlayers), typeof(NetworkChat), typeof(NetworkLoader), typeof(NetworkManager), typeof(NetworkHandler) })
        {
            foreach (System.Reflection.MethodInfo method in type.GetMethods())
            {
                if (RpcMethodCache.GetMethodId(type, method.Name) == id) return type.Name + "." + method.Name;
            }
        }
        return "?" + id;
    }

    public void Dispose()
    {
        // The objects go first, while the manager is still attached and the statics still hold, so
        // their teardown runs in the session they knew. One that a test has already destroyed is
        // skipped.
        foreach (GameObject root in new[] { Object, Setup })
        {
            if (root) EngineObject.DestroyImmediate(root);
        }
        // Detach leaves a different manager in place, so a test that swapped managers must attach
        // this one again before it ends.
        MyNetwork.Detach(Network);
        SessionStatics.Reset();
        Data.Dispose();
    }
}
