using System.IO.Compression;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Benchmarks.Population;

/// <summary>
/// One brain tick of the host's creatures on the built-in Valley's navigation graph (frames of
/// 0.1 s): every zombie senses, plans, follows its path and sends its position and stance as the
/// game would. Every 5 s of ticks each zombie is drawn to a new point across the map, so paths are
/// searched again. 0 zombies is the baseline.
/// </summary>
[MemoryDiagnoser]
public class CreatureHostBenchmark
{
    private HeadlessHost host = null!;
    private readonly List<AI> zombies = [];
    private Vector3[] points = [];
    private int frame;
    private int nextPoint;

    [Params(0, 500)]
    public int Zombies { get; set; }

    /// <summary>The host's side of a session: packets are encoded as they would be sent, then dropped.</summary>
    private sealed class BenchHost : INetworkManager
    {
        public long Bytes;

        public bool IsServer => true;
        public bool IsClient => true;
        public bool IsOffline => false;
        public int LocalPlayer => 1;
        public int MasterClient => 1;
        public uint Ping => 0;
        public int PlayerCount => 2;

        public void SendPacket(RpcPacket packet) => Bytes += packet.ToBytes().Length;

        public void Connect(string ip, ushort port) { }

        public void Host(string data, Action<bool>? result) => result?.Invoke(true);

        public void HostOffline() { }

        public void Kick(int connection) { }

        public GameObject? InstantiateForMe(string path, Vector3 position, Quaternion rotation) => null;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost(0.1f);
        EngineLoop.Reset();
        MyNetwork.Attach(new BenchHost());
        using (ZipArchive valley = ZipFile.OpenRead(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip")))
        {
            ZipArchiveEntry entry = valley.Entries.First(e => e.FullName.StartsWith("Graphs/", StringComparison.Ordinal));
            using var bytes = new MemoryStream();
            using (Stream read = entry.Open()) read.CopyTo(bytes);
            Engine.Navigation.AddGraphs(bytes.ToArray());
        }
        new GameObject("Manager").AddComponent<UpdateManager>();
        var managerObject = new GameObject("animals");
        managerObject.AddComponent<MyView>().ViewID = 201;
        SpawnAnimals manager = managerObject.AddComponent<SpawnAnimals>();
        manager.ready = true;

        // Walkable points over the map, by a fixed seed.
        var random = new Random(7);
        var found = new List<Vector3>();
        while (found.Count < 2048)
        {
            var probe = new Vector3(random.Next(-240, 240), 30f, random.Next(-220, 220));
            if (Engine.Navigation.NearestPoint(probe, out NavHit hit, 200f)) found.Add(hit.Position);
        }
        points = [.. found];
        for (int i = 0; i < Zombies; i++)
        {
            SpawnedAI record = SpawnAnimals.FromSpawnPoint("zombie_civilian", points[i], 0f);
            manager.animals.list.Add(record);
            SpawnAnimals.records[record.h] = record;
            record.Spawn();
            zombies.Add(record.spawned!);
        }
        DrawOn();
        host.Step(30);
    }

    /// <summary>Each zombie heads for another point of the map.</summary>
    private void DrawOn()
    {
        foreach (AI zombie in zombies)
        {
            zombie.attract(points[nextPoint++ % points.Length]);
        }
    }

    [Benchmark]
    public void Tick()
    {
        if (++frame % 50 == 0) DrawOn();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Reset();
        SpawnAnimals.records.Clear();
        zombies.Clear();
    }
}
