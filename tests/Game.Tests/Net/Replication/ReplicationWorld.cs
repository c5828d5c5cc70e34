using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Replication;

/// <summary>
/// A level scene "game" (its "players/models", "sounds" and "effects") with the sound and effect
/// services on a network object (view 0), a listening camera and a faked network manager: sent
/// packets are kept, and calls from other peers are handed in as the relay delivers them.
/// </summary>
internal sealed class ReplicationWorld : IDisposable
{
    public ReplicationWorld(FakeNetworkManager network)
    {
        Host = new HeadlessHost();
        Log.ConsoleEnabled = false;
        ResetStatics();
        Network = network;
        MyNetwork.Attach(network);

        Setup = new GameObject("Setup");
        Setup.AddComponent<UpdateManager>();

        Level.currentSceneName = "game";
        Game = new GameObject("game");
        Models = Child(Child(Game, "players"), "models");
        Sounds = Child(Game, "sounds");
        Effects = Child(Game, "effects");

        Object = new GameObject("network");
        View = Object.AddComponent<MyView>();
        SoundService = Object.AddComponent<NetworkSounds>();
        EffectService = Object.AddComponent<NetworkEffects>();
        MyNetwork.allNeutronViews[0] = View;

        Listener = new GameObject("Camera").AddComponent<Camera>();
        Look.view = Listener;
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public FakeNetworkManager Network { get; }
    public GameObject Setup { get; }
    public GameObject Game { get; }
    public GameObject Models { get; }
    public GameObject Sounds { get; }
    public GameObject Effects { get; }
    public GameObject Object { get; }
    public MyView View { get; }
    public NetworkSounds SoundService { get; }
    public NetworkEffects EffectService { get; }
    public Camera Listener { get; }

    public static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>A clip of this length (1 kHz mono) cached under a path below "Sounds/", as if loaded before.</summary>
    public static AudioClip CacheClip(string path, float seconds)
    {
        AudioClip clip = AudioClip.Create(path, new float[(int)(1000 * seconds)], 1, 1000);
        NetworkSounds.clipCache[StableHash.Of(path)] = clip;
        return clip;
    }

    /// <summary>A call from another peer on view <paramref name="viewId"/>, as the relay delivers it.</summary>
    public static void Receive<T>(int viewId, string method, int sender, params object[] args) =>
        MyView.Find(viewId)!.Receive(FakeNetworkManager.Relay(
            new RpcPacket(RpcTarget.TARGET, sender, (byte)viewId, RpcMethodCache.GetMethodId(typeof(T), method), args), sender));

    /// <summary>The packets sent so far for this method of the class.</summary>
    public List<RpcPacket> SentOf<T>(string method)
    {
        ushort id = RpcMethodCache.GetMethodId(typeof(T), method);
        var found = new List<RpcPacket>();
        // Decoded from the bytes: senders may reuse their argument arrays once a packet is encoded.
        foreach (byte[] bytes in Network.SentBytes)
        {
            RpcPacket packet = RpcPacket.FromBytes(bytes);
            if (packet.method == id) found.Add(packet);
        }
        return found;
    }

    /// <summary>The sources under "sounds" that are playing now.</summary>
    public int PlayingSources() => Sounds.GetComponentsInChildren<AudioSource>(true).Count(s => s.IsPlaying);

    public void Dispose()
    {
        foreach (GameObject root in new[] { Object, Game, Listener.GameObject, Setup })
        {
            if (root) EngineObject.DestroyImmediate(root);
        }
        MyNetwork.Detach(Network);
        ResetStatics();
    }

    public static void ResetStatics()
    {
        NetworkEvents.clear();
        MyNetwork.allNeutronViews.Clear();
        NetworkSounds.clipCache.Clear();
        NetworkSounds.Clear();
        NetworkInterpolationManager.Targets.Clear();
        NetworkRegions.region = Point2.ZERO;
        NetworkRegions.lastRegion = Point2.NONE;
        NetworkRegions.loaded = 0f;
        Level.currentSceneName = null;
        Look.view = null;
        Look.yaw = 0f;
        Look.yawReal = 0f;
        Movement.control = null;
        Player.model = null;
        Player.modelTransform = null;
        DedicatedLoader.isDedicated = false;
        ServerSetting.dedicated = false;
    }
}

/// <summary>A creature manager that records what it was asked to draw.</summary>
internal sealed class RecordingAnimals : SpawnAnimals
{
    public readonly List<(Vector3 Position, float Range)> Attracted = [];

    public override void AttractAI(Vector3 position, float range) => Attracted.Add((position, range));
}
