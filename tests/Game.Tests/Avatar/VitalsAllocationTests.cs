/*
 * Measures managed allocation while a host ticks the vitals of 64 client avatars. The constructor
 * attaches a counting network, creates the update manager and builds the avatars, whose preset
 * timers keep messages flowing. The test steps three seconds to warm up, then compares the
 * thread's allocated bytes before and after thirty more. EncodingManager really encodes each
 * packet, so the cost of writing messages is inside the measured window.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Avatar;

/// <summary>The host's frame of 64 players' vitals, with their timers firing and tell messages going out, allocates nothing.</summary>
public sealed class VitalsAllocationTests : IDisposable
{
    private const int Players = 64;

    /// <summary>A host with 64 players whose packets are encoded into one reused buffer, as the real manager queues them.</summary>
    private sealed class EncodingManager : INetworkManager
    {
        /// <summary>
        /// Reused for each packet, so encoding needs no new writer per message, which the zero-byte
        /// assertion would count.
        /// </summary>
        private readonly RpcWriter writer = new(1024);
        public int Packets;

        public bool IsServer => true;
        public bool IsClient => true;
        public bool IsOffline => false;
        public int LocalPlayer => 1;
        public int MasterClient => 1;
        public uint Ping => 0;
        /// <summary>
        /// The local player on connection 1 plus 64 clients on connections 2 to 65.
        /// </summary>
        public int PlayerCount => Players + 1;

        public void SendPacket(RpcPacket packet)
        {
            writer.Clear();
            packet.WriteTo(writer);
            Packets++;
        }

        public void Connect(string ip, ushort port) { }
        public void Host(string data, Action<bool>? result) { }
        public void HostOffline() { }
        public void Kick(int connection) { }
        public GameObject? InstantiateForMe(string path, Vector3 position, Quaternion rotation) => null;
    }

    private readonly HeadlessHost host = new(1f / 64f);
    private readonly EncodingManager network = new();
    private readonly GameObject setup;
    private readonly List<Life> lives = [];

    public VitalsAllocationTests()
    {
        Log.ConsoleEnabled = false;
        AvatarWorld.ResetStatics();
        MyNetwork.Attach(network);
        setup = new GameObject("Setup");
        setup.AddComponent<UpdateManager>();
        Ocean.level = 0f;
        for (int i = 0; i < Players; i++) lives.Add(Avatar(i));
    }

    public void Dispose()
    {
        // The avatars and the update manager go first, while the network is still attached; the
        // static state is reset last.
        foreach (Life life in lives) EngineObject.DestroyImmediate(life.GameObject);
        EngineObject.DestroyImmediate(setup);
        MyNetwork.allNeutronViews.Clear();
        MyNetwork.Detach(network);
        AvatarWorld.ResetStatics();
    }

    /// <summary>A client's avatar on the host, loaded, with some of its timers set to fire: bleeding, eating or under water.</summary>
    private Life Avatar(int index)
    {
        var thing = new GameObject("player " + index);
        MyView view = thing.AddComponent<MyView>();
        view.ViewID = index + 1;
        // Index 0 gets view 1 and owner 2, because connection 1 is the host itself.
        view.Owner = index + 2;
        MyNetwork.allNeutronViews[view.ViewID] = view;
        Player player = thing.AddComponent<Player>();
        Life life = thing.AddComponent<Life>();
        thing.AddComponent<Skills>();
        player.Initialize(new NetworkUser { name = "p" + index, id = (3000 + index).ToString(System.Globalization.CultureInfo.InvariantCulture), player = view.Owner });
        // An empty record gives a fresh, loaded character; the timers are set up after it, since a
        // load would overwrite them.
        life.loadAllVitalityFromSerial("");
        // Sixteen players fall in each case: a hit of 25 bleeds, a meal of 30 fills food from 60,
        // y -10 lies under the ocean level of 0, and remainder 3 keeps only the ordinary timers.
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
        return life;
    }

    [Fact]
    public void Ticking_64_players_vitals_with_timers_firing_allocates_nothing()
    {
        // Warm up: the first calls build the method tables.
        host.StepSeconds(3);
        int packetsBefore = network.Packets;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepSeconds(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty pass: zero bytes would mean little if no timer had fired and no
        // message had been encoded.
        Assert.True(network.Packets - packetsBefore > 1000, "timers fired and told their owners");
        Assert.All(lives, life => Assert.False(life.dead));
        Assert.Equal(0, allocated);
    }
}
