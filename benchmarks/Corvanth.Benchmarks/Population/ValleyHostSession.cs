using System.Numerics;
using Corvanth.Benchmarks.World;
using Corvanth.Engine;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Benchmarks.Population;

/// <summary>
/// The built-in Valley hosted headless on a 0.1 s clock, as the game's own offline start leaves it
/// (the network object, the level, the creature manager seeded from the map's markers), then told it
/// has peers: every send is encoded as it would leave the host and dropped. Joined players are
/// admitted through the roster and their avatars are moved by position calls from their own
/// connections, as the host hears them. Creatures are the map's own, copied round its markers or
/// taken away to reach the asked number.
/// </summary>
internal sealed class ValleyHostSession : IDisposable
{
    public const int ValleyId = 1;

    private readonly string data;
    private readonly GameObject network;
    private readonly List<PeerAvatar> peers = [];
    private readonly List<AI> creatures = [];
    private Vector3[] points = [];
    private int nextPoint;

    public HeadlessHost Host { get; }

    public SessionHost Session { get; private set; } = null!;

    public IReadOnlyList<AI> Creatures => creatures;

    public ValleyHostSession()
    {
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost(0.1f);
        EngineLoop.Reset();
        data = ValleyDataFolder.Prepare("hosttick");

        var setup = new GameObject("Setup");
        setup.AddComponent<UpdateManager>();
        setup.AddComponent<Level>();
        network = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/network")!);
        Host.Step();
        ServerSetting.map = ValleyId;
        ServerSetting.saveId = 1;
        PlayerSettings.id = "1000";
        PlayerSettings.user = "Hosta";
        NetworkManager.PlayOffline();
        if (!Host.StepUntil(() => MyNetwork.IsConnected && Level.isReady && SpawnAnimals.tool is { ready: true } && Player.model, 600))
            throw new InvalidOperationException("The Valley never became ready.");
        Host.Step(2);
    }

    /// <summary>Peers join, creatures are made up to the count, and the world runs a few seconds to settle.</summary>
    public void Populate(int players, int creatureCount)
    {
        Session = new SessionHost(MyNetwork.Manager!, 1 + players);
        MyNetwork.Attach(Session);

        // Walkable points over the map, by a fixed seed.
        var random = new Random(7);
        var found = new List<Vector3>();
        while (found.Count < 2048)
        {
            var probe = new Vector3(random.Next(-240, 240), 30f, random.Next(-220, 220));
            if (Engine.Navigation.NearestPoint(probe, out NavHit hit, 200f)) found.Add(hit.Position);
        }
        points = [.. found];

        SpawnPlayers roster = SpawnPlayers.tool!;
        MyView rosterView = roster.LocalView!;
        ushort ask = RpcMethodCache.GetMethodId(typeof(SpawnPlayers), nameof(SpawnPlayers.AskPlayers));
        for (int i = 0; i < players; i++)
        {
            int connection = 2 + i;
            string join = new NetworkUser { name = "Peer" + connection, id = (2000 + connection).ToString(System.Globalization.CultureInfo.InvariantCulture) }.ToString();
            rosterView.Receive(new RpcPacket(RpcTarget.TARGET, connection, 0, ask, [connection, join]));
            NetworkUser user = NetworkUserList.FindByPlayer(connection) ?? throw new InvalidOperationException("Peer " + connection + " was not admitted.");
            peers.Add(new PeerAvatar(user.model!, connection, points[(i * 31) % points.Length], 6f + i % 5 * 3f, i));
        }

        SpawnAnimals manager = SpawnAnimals.tool!;
        List<SpawnedAI> list = manager.animals.list;
        for (int i = list.Count - 1; i >= creatureCount; i--)
        {
            SpawnedAI extra = list[i];
            if (extra.spawned is { } made) EngineObject.DestroyImmediate(made.GameObject);
            SpawnAnimals.records.Remove(extra.h);
            list.RemoveAt(i);
        }
        int markers = list.Count;
        for (int i = markers; i < creatureCount && markers > 0; i++)
        {
            SpawnedAI like = list[i % markers];
            var record = new SpawnedAI { h = SpawnedAI.NewHandle(), id = like.id, sp = points[i % points.Length], pos = points[i % points.Length], rot = i * 37 % 360 };
            record.data.AddRange(like.data);
            list.Add(record);
            SpawnAnimals.records[record.h] = record;
            record.Spawn();
        }
        foreach (SpawnedAI record in list)
        {
            if (record.spawned is { } ai) creatures.Add(ai);
        }
        Host.Step(30);
    }

    /// <summary>Each creature is drawn to another point of the map, so paths are searched again.</summary>
    public void DrawOn()
    {
        foreach (AI creature in creatures) creature.attract(points[nextPoint++ % points.Length]);
    }

    /// <summary>Metres a peer's shot is heard over by the creatures (as far as a driven car's).</summary>
    public const float ShotRange = 64f;

    /// <summary>
    /// Every peer fires once in <paramref name="period"/> ticks, each on its own tick: the creatures
    /// within earshot are drawn to it, as a shot draws them in play.
    /// </summary>
    public void Shoot(int tick, int period)
    {
        for (int i = tick % period; i < peers.Count; i += period) SpawnAnimals.attract(peers[i].Position, ShotRange);
    }

    /// <summary>Every peer's avatar steps along its round and its owner tells the host where it is.</summary>
    public void MovePeers(float seconds)
    {
        foreach (PeerAvatar peer in peers) peer.Move(seconds);
    }

    public void Dispose()
    {
        if (network) EngineObject.DestroyImmediate(network);
        EngineLoop.Reset();
        SpawnAnimals.records.Clear();
        ReadWrite.Reset();
        ValleyDataFolder.Delete(data);
    }

    /// <summary>
    /// A joined player walking round a circle, its position sent by its own connection. Its device
    /// goes where the host puts it, as a real one does: the host brings it to where its round
    /// begins, and after a death (it asks to respawn) the round goes on from where it came back.
    /// </summary>
    private sealed class PeerAvatar
    {
        private static readonly ushort TellPosition = RpcMethodCache.GetMethodId(typeof(NetworkInterpolation), nameof(NetworkInterpolation.Un_TellPosition));
        private static readonly ushort AskRespawn = RpcMethodCache.GetMethodId(typeof(Life), nameof(Life.askRespawn));
        private readonly Player avatar;
        private readonly MyView view;
        private readonly int connection;
        private readonly float radius;
        private readonly object?[] args = [Vector3.Zero];
        private readonly object?[] respawnArgs = [false];
        private Vector3 centre;
        private float angle;
        private bool respawning;

        public PeerAvatar(Player avatar, int connection, Vector3 centre, float radius, int phase)
        {
            this.avatar = avatar;
            view = avatar.GetComponent<MyView>()!;
            this.connection = connection;
            this.centre = centre;
            this.radius = radius;
            angle = phase;
            view.RPC(nameof(NetworkInterpolation.tellStatePosition), RpcTarget.All, OnRound(), avatar.Transform.Rotation);
        }

        public Vector3 Position => avatar.Transform.Position;

        public void Move(float seconds)
        {
            // A killed player's client asks to come back, as a player would.
            if (avatar.lifeLocal is { dead: true })
            {
                respawnArgs[0] = false;
                view.Receive(new RpcPacket(RpcTarget.TARGET, connection, (byte)view.ViewID, AskRespawn, respawnArgs));
                respawning = true;
                return;
            }
            if (respawning)
            {
                respawning = false;
                centre += avatar.Transform.Position - OnRound();
            }
            angle += seconds * 1.4f / radius;
            Vector3 target = OnRound();
            // On the walkable mesh near the point, or on the terrain where that lies higher (the mesh's nearest point may be below a cliff), as a player stands.
            float ground = Ground.height(target);
            float y = Engine.Navigation.NearestPoint(target, out NavHit hit, 8f) ? MathF.Max(hit.Position.Y, ground) : ground;
            args[0] = new Vector3(target.X, y, target.Z);
            view.Receive(new RpcPacket(RpcTarget.TARGET, connection, (byte)view.ViewID, TellPosition, args));
        }

        private Vector3 OnRound() => centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }
}
