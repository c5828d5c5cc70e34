using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Avatar;
using Tarnvel;
using Nav = Corvanth.Engine.Navigation;

namespace Corvanth.Game.Tests.Population.Creatures;

/// <summary>
/// The host's session of <see cref="AvatarWorld"/> on a flat 80 m square with a scanned navigation
/// graph and the level's creature manager; creatures are made from the real templates. The host's
/// own player stands at Home, Ann far off (her pose held where it is put).
/// </summary>
internal sealed class CreatureWorld : IDisposable
{
    public const int ManagerView = 201;

    public readonly AvatarWorld Avatars = new();
    public readonly SpawnAnimals Manager;
    private readonly GameObject ground;
    private readonly GameObject managerObject;
    private readonly NavGraph graph;

    /// <summary>Where the host's player stands unless a test moves him (off the origin: a goal at the origin counts as none).</summary>
    public static readonly Vector3 Home = new(-6f, 0f, 3f);

    public CreatureWorld()
    {
        ground = GameObject.CreatePrimitive(PrimitiveType.Cube);
        ground.Name = "ground";
        ground.Layer = Layers.NameToLayer("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(80f, 1f, 80f);
        graph = LevelNavigation.AddGraph("creatures");
        graph.ForcedBoundsCenter = new Vector3(0f, 10f, 0f);
        graph.ForcedBoundsSize = new Vector3(72f, 30f, 72f);
        graph.Scan();

        managerObject = new GameObject("animals");
        managerObject.AddComponent<MyView>().ViewID = ManagerView;
        Manager = managerObject.AddComponent<SpawnAnimals>();
        Manager.ready = true;

        foreach (Behaviour hold in Ann.GetComponentsInChildren<NetworkInterpolationTarget>(true)) hold.Enabled = false;
        Ann.Transform.Position = new Vector3(300f, 0f, 300f);
        Stand(Me, Home, stance: 0, moving: false);
        Avatars.Host.StepSeconds(0.1);
    }

    public Player Me => Avatars.Mine;

    public Player Ann => Avatars.Ann;

    public HeadlessHost Host => Avatars.Host;

    public void Seconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Places a player in a stance (0 standing, 1 crouching, 2 prone), moving or still.</summary>
    public void Stand(Player player, Vector3 at, int stance, bool moving)
    {
        player.Transform.Position = at;
        if (player == Me)
        {
            Stance.state = stance;
            Movement.isMoving = moving;
        }
        player.stance = stance;
        player.moving = moving;
    }

    /// <summary>A creature from a spawn point named like the level's, spawned by the manager's record.</summary>
    public AI Spawn(string spawnName, Vector3 at, float yaw = 0f)
    {
        SpawnedAI record = SpawnAnimals.FromSpawnPoint(spawnName, at, yaw);
        Manager.animals.list.Add(record);
        SpawnAnimals.records[record.h] = record;
        record.Spawn();
        return record.spawned!;
    }

    /// <summary>The name of the action whose state the creature's brain runs.</summary>
    public static string Running(AI ai) =>
        ai.stoic!.preset!.actions.FirstOrDefault(a => a.stateCached is not null && ReferenceEquals(a.stateCached, ai.stoic.currentState))?.name ?? "none";

    public static float WorldState(AI ai, int key) => ai.stoic!.GetWorldState(key).value;

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>The manager's calls sent so far: "method(args)".</summary>
    public List<string> Sent()
    {
        var calls = new List<string>();
        foreach (byte[] bytes in Avatars.Roster.Network.SentBytes)
        {
            RpcPacket packet = RpcPacket.FromBytes(bytes);
            if (packet.viewId != ManagerView) continue;
            string name = typeof(SpawnAnimals).GetMethods().FirstOrDefault(m => RpcMethodCache.GetMethodId(typeof(SpawnAnimals), m.Name) == packet.method)?.Name ?? "?";
            calls.Add(name + "(" + string.Join(",", (packet.args ?? []).Select(a => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture))) + ")");
        }
        return calls;
    }

    public void Dispose()
    {
        foreach (SpawnedAI record in Manager.animals.list)
        {
            if (record.spawned is { } ai && ai) EngineObject.DestroyImmediate(ai.GameObject);
        }
        EngineObject.DestroyImmediate(managerObject);
        SpawnAnimals.records.Clear();
        Nav.RemoveGraph(graph);
        EngineObject.DestroyImmediate(ground);
        Avatars.Dispose();
    }
}
