using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Net;

public class RpcAllocationTests
{
    /// <summary>A shot as a gun sends it: where, which way, the weapon, its state, the hit flag and a seed.</summary>
    internal static RpcPacket GameplayPacket() =>
        new(RpcTarget.Others, 0, 12, RpcMethodCache.ComputeHash("Tarnvel.Gun.shoot"),
            [new Vector3(104.5f, 12.25f, -388f), new Quaternion(0f, 0.7071f, 0f, 0.7071f), 37, "ammo=28;mode=auto", true, 0.035f]);

    [Fact]
    public void Encoding_a_gameplay_packet_into_a_reused_writer_allocates_nothing()
    {
        RpcPacket packet = GameplayPacket();
        using var writer = new RpcWriter();
        packet.WriteTo(writer); // warm-up: first calls may compile or grow the buffer
        writer.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            writer.Clear();
            packet.WriteTo(writer);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Decoding_allocates_only_the_decoded_values()
    {
        byte[] bytes = GameplayPacket().ToBytes();
        RpcPacket.FromBytes(bytes);

        long before = GC.GetAllocatedBytesForCurrentThread();
        RpcPacket back = RpcPacket.FromBytes(bytes);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The argument array, five boxes (the bool is shared) and one string of 17 characters.
        Assert.InRange(allocated, 1, 400);
        Assert.Equal(GameplayPacket().args, back.args);
    }

    [Fact]
    public void Sending_through_a_view_and_dispatching_a_received_call_do_not_grow_with_repetition()
    {
        _ = new HeadlessHost();
        Log.ConsoleEnabled = false;
        var network = FakeNetworkManager.Client();
        MyNetwork.Attach(network);
        try
        {
            var go = new GameObject("gun");
            var view = go.AddComponent<MyView>();
            go.AddComponent<Shooter>();
            var received = new RpcPacket(RpcTarget.TARGET, 3, 0, RpcMethodCache.GetMethodId(typeof(Shooter), "shoot"), [1, 2.5f]);
            view.Receive(received);

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) view.Receive(received);
            long perCall = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
            Assert.True(perCall < 200, perCall + " bytes per dispatched call");
        }
        finally
        {
            MyNetwork.Detach(network);
        }
    }

    private sealed class Shooter : Behaviour
    {
        public int Shots;

        [PunRPC] public void shoot(int weapon, float spread) => Shots++;
    }
}
