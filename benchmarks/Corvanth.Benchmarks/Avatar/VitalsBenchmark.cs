using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Benchmarks.Avatar;

/// <summary>
/// One host frame (1/64 s) of every player's vitals: 64 clients' avatars whose timers fire and tell
/// their owners (bleeding, eating, drowning, hunger), against an empty host as the baseline. The
/// tell messages are encoded as the network manager encodes them.
/// </summary>
[MemoryDiagnoser]
public class VitalsBenchmark
{
    private HeadlessHost host = null!;
    private EncodingManager network = null!;

    [Params(0, 64)]
    public int Players { get; set; }

    private sealed class EncodingManager(int players) : INetworkManager
    {
        private readonly RpcWriter writer = new(1024);

        public bool IsServer => true;
        public bool IsClient => true;
        public bool IsOffline => false;
        public int LocalPlayer => 1;
        public int MasterClient => 1;
        public uint Ping => 0;
        public int PlayerCount => players + 1;

        public void SendPacket(RpcPacket packet)
        {
            writer.Clear();
            packet.WriteTo(writer);
        }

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
        host = new HeadlessHost(1f / 64f);
        network = new EncodingManager(Players);
        MyNetwork.Attach(network);
        new GameObject("Manager").AddComponent<UpdateManager>();
        for (int i = 0; i < Players; i++) Avatar(i);
        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        MyNetwork.allNeutronViews.Clear();
        MyNetwork.Detach(network);
    }

    [Benchmark]
    public void Frame() => host.Step();

    private static void Avatar(int index)
    {
        var thing = new GameObject("player " + index);
        MyView view = thing.AddComponent<MyView>();
        view.ViewID = index + 1;
        view.Owner = index + 2;
        MyNetwork.allNeutronViews[view.ViewID] = view;
        Player player = thing.AddComponent<Player>();
        Life life = thing.AddComponent<Life>();
        thing.AddComponent<Skills>();
        player.Initialize(new NetworkUser { name = "p" + index, id = (3000 + index).ToString(CultureInfo.InvariantCulture), player = view.Owner });
        life.loadAllVitalityFromSerial("");
        // Bleeding, eating and breath fire at once; over a long run the drowning quarter dies and
        // goes on drowning, so some timer still tells an owner every half second.
        switch (index % 4)
        {
            case 0:
                life.damage(25, "hit");
                break;
            case 1:
                life.food = 60;
                life.eat(30);
                break;
            case 2:
                thing.Transform.Position = new Vector3(0f, -10f, 0f);
                break;
        }
    }
}
