using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Benchmarks.Building;

/// <summary>
/// The host's player crossing from one region cell into the next and back: the cells that leave
/// reach drop their barricade models, the cells that come into reach are answered and built. With
/// 10 000 barricades spread over the map against none as the baseline; each crossing includes the
/// frame that clears the dropped models.
/// </summary>
[MemoryDiagnoser]
public class BarricadeStreamingBenchmark
{
    private const int Item = 16000;

    private HeadlessHost host = null!;
    private Manager network = null!;
    private SpawnBarricades registry = null!;
    private bool east;

    [Params(0, 10_000)]
    public int Barricades { get; set; }

    private sealed class Manager : INetworkManager
    {
        public bool IsServer => true;
        public bool IsClient => true;
        public bool IsOffline => false;
        public int LocalPlayer => 1;
        public int MasterClient => 1;
        public uint Ping => 0;
        public int PlayerCount => 1;
        public void SendPacket(RpcPacket packet) { }
        public void Connect(string ip, ushort port) { }
        public void Host(string data, Action<bool>? result) { }
        public void HostOffline() { }
        public void Kick(int connection) { }
        public GameObject? InstantiateForMe(string path, Vector3 position, Quaternion rotation) => null;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        // Frames longer than the one-second request cool-down, so every crossing asks again.
        host = new HeadlessHost(1.5f);
        network = new Manager();
        MyNetwork.Attach(network);
        Level.currentSceneName = "game";
        var game = new GameObject("game");
        var barricades = new GameObject("barricades");
        barricades.Transform.SetParent(game.Transform, false);

        GameObject model = GameObject.CreateTemplate(Item.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GameObject child = GameObject.CreateTemplate("model");
        child.Transform.SetParent(model.Transform, false);
        child.AddComponent<BoxCollider>();
        ItemsLoader.database[Item] = new ItemData { id = Item, worldmodel = model, useableStats = new BarricadeStats { health = 100 } };

        var thing = new GameObject("network");
        thing.AddComponent<MyView>();
        registry = thing.AddComponent<SpawnBarricades>();
        host.Step();

        var random = new Random(7);
        float half = NetworkRegions.REGION_SIZE * NetworkRegions.REGION_X / 2f;
        for (int i = 0; i < Barricades; i++)
        {
            var at = new Vector3((float)(random.NextDouble() * 2 - 1) * half, 0f, (float)(random.NextDouble() * 2 - 1) * half);
            Point2 cell = NetworkRegions.getRegion(at);
            SpawnBarricades.regions[cell.x, cell.y].barricades.Add(new ServerBarricade(Item, 100, "", at, Vector3.Zero, "1000", ""));
        }
        NetworkRegions.lastRegion = Point2.NONE;
        Cross();
        Cross();
        int shown = 0;
        foreach (BarricadesRegion region in SpawnBarricades.regions) shown += region.models.Count;
        if (Barricades > 0 && shown < Barricades / 20) throw new InvalidOperationException("The crossing built only " + shown + " models.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ItemsLoader.database.Remove(Item);
        MyNetwork.Detach(network);
    }

    /// <summary>One crossing between cells (15, 16) and (16, 16), and the frame after it.</summary>
    [Benchmark]
    public void Cross()
    {
        east = !east;
        NetworkRegions.region = new Point2(east ? 16 : 15, 16);
        registry.onRegionUpdate();
        NetworkRegions.lastRegion = NetworkRegions.region;
        host.Step();
    }
}
