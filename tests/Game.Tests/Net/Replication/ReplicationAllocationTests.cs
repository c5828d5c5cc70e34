/*
 * Proves that replication in its steady state allocates no managed memory per frame. A host scene
 * holds the local avatar, which moves and therefore sends, and a copy of another player, which
 * follows reported states. Frames are first run to warm up, then the thread's allocation counter
 * is read before and after 600 more. Checks on packets, movement and region events make sure that
 * the measured frames did real work.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Replication;

public sealed class ReplicationAllocationTests : IDisposable
{
    /// <summary>A host with company whose packets are encoded into one reused buffer, as the real manager queues them.</summary>
    private sealed class EncodingManager : INetworkManager
    {
        /// <summary>
        /// Cleared and refilled for each packet, so the test manager adds no allocations of its own
        /// to the measurement.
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
        /// Together with the host role and local connection 1, this means there are others to send
        /// to.
        /// </summary>
        public int PlayerCount => 3;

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

    private readonly HeadlessHost host = new();
    private readonly EncodingManager network = new();
    private readonly GameObject setup;
    private readonly GameObject game;

    public ReplicationAllocationTests()
    {
        Log.ConsoleEnabled = false;
        // Runs before the manager is attached and the scene is built, so both start from clean
        // static state.
        ReplicationWorld.ResetStatics();
        MyNetwork.Attach(network);
        setup = new GameObject("Setup");
        setup.AddComponent<UpdateManager>();
        game = new GameObject("game");
        game.AddComponent<NetworkRegions>();
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(game);
        EngineObject.DestroyImmediate(setup);
        MyNetwork.Detach(network);
        ReplicationWorld.ResetStatics();
    }

    /// <summary>
    /// Builds a player body registered under its view id. The interpolation component is added
    /// last, when the view, its owner and the player are already in place. The owner decides the
    /// role: 1 is the local connection, so that body sends, and any other owner makes it a followed
    /// copy.
    /// </summary>
    private NetworkInterpolation Replicated(int viewId, int owner)
    {
        var thing = new GameObject("player " + viewId) { Tag = "Player" };
        thing.Transform.SetParent(ReplicationWorld.Child(game, "models").Transform, false);
        MyView view = thing.AddComponent<MyView>();
        view.ViewID = viewId;
        view.Owner = owner;
        MyNetwork.allNeutronViews[viewId] = view;
        thing.AddComponent<Player>();
        return thing.AddComponent<NetworkInterpolation>();
    }

    [Fact]
    public void A_steady_replication_frame_allocates_nothing()
    {
        // The host's own avatar walks and turns (so it sends at every sample) inside one region;
        // another player's copy keeps following the states that player sends.
        NetworkInterpolation mine = Replicated(1, owner: 1);
        NetworkInterpolation theirs = Replicated(2, owner: 2);
        // Makes the first body the local avatar, which is also the one the region watcher follows.
        Player.model = mine.GetComponent<Player>();
        Player.modelTransform = mine.Transform;
        int regionEvents = 0;
        NetworkEvents.onRegionUpdate += () => regionEvents++;

        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                int frame = Time.FrameCount;
                // x swings between 10 and 50 and z stays at 10, which keeps the avatar inside cell
                // (16, 16) and so allows only the first region event.
                float x = 30f + 20f * MathF.Sin(frame * 0.01f);
                mine.Transform.SetPositionAndRotation(new Vector3(x, 0, 10), Quaternions.Euler(0f, frame * 3f, 0f));
                if (frame % 20 == 0)
                {
                    // At a walk: the host holds what a player's device reports to what its avatar can do.
                    theirs.Un_TellPosition(new Vector3(-x * 0.25f, 1, 5), new PhotonMessageInfo(2));
                    theirs.Un_TellRotation(Quaternions.Euler(0f, -frame * 3f, 0f), new PhotonMessageInfo(2));
                }
                host.Step();
            }
        }

        // Lets one-time costs, such as compiling methods and growing buffers, and the first region
        // event fall before the measurement.
        Frames(300);
        int packets = network.Packets;
        Vector3 copyBefore = theirs.Transform.Position;
        // The counter covers this thread only, the one that runs the frames, so allocations by
        // parallel tests do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        // Read before the assertions, whose message strings and boxed values would otherwise be
        // counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this and the next check, a scene that sent and moved nothing would pass with
        // zero bytes.
        Assert.True(network.Packets - packets > 50, "only " + (network.Packets - packets) + " packets were sent");
        Assert.NotEqual(copyBefore, theirs.Transform.Position);
        Assert.Equal(1, regionEvents);
        Assert.Equal(0, allocated);
    }
}
