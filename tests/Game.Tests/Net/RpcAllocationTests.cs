/*
 * Holds the RPC path to its memory budget: encoding, decoding and dispatching are run on one
 * thread between two readings of its allocation counter. Each path runs once before measuring, so
 * that compiling, buffer growth and first-time caches are not counted. Encoding into a reused
 * writer and decoding into a warm receive buffer must cost nothing; plain decoding and dispatch
 * have upper limits.
 */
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

        // This counter adds up what the thread has allocated and does not fall when memory is
        // collected, so the difference is the true cost of the loop.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            writer.Clear();
            packet.WriteTo(writer);
        }
        // Read before the assertion, which may allocate for its own arguments.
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

    /// <summary>
    /// The buffer hands out the same boxes again, so arguments decoded through it hold good only
    /// until the next decode into it; a caller that keeps them must copy the values.
    /// </summary>
    [Fact]
    public void Decoding_into_a_receive_buffer_allocates_nothing_once_warm_and_reads_each_packet_afresh()
    {
        var reuse = new RpcReceiveBuffer();
        byte[] shot = GameplayPacket().ToBytes();
        // The same argument types in the same order but other values, so both packets fit the same
        // boxes and a stale value would show.
        byte[] other = new RpcPacket(RpcTarget.Others, 0, 12, 7, [new Vector3(-1f, 2f, 3f), Quaternion.Identity, -5, "ammo=27;mode=auto", false, 1.5f]).ToBytes();
        RpcPacket.FromBytes(shot, reuse);
        // Both packets are read once beforehand, as their texts differ: a string cannot be
        // rewritten in place, so each has to be known before reading it costs nothing.
        RpcPacket.FromBytes(other, reuse);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            RpcPacket.FromBytes(shot, reuse);
            RpcPacket.FromBytes(other, reuse);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        // The boxes are rewritten in place: each read shows its own packet's values.
        Assert.Equal(GameplayPacket().args, RpcPacket.FromBytes(shot, reuse).args);
        Assert.Equal(new object[] { new Vector3(-1f, 2f, 3f), Quaternion.Identity, -5, "ammo=27;mode=auto", false, 1.5f }, RpcPacket.FromBytes(other, reuse).args);
    }

    [Fact]
    public void A_receive_buffer_refuses_the_same_damaged_texts_as_plain_decoding()
    {
        var reuse = new RpcReceiveBuffer();
        byte[] good = new RpcPacket(RpcTarget.All, 0, 3, 9, ["abc"]).ToBytes();
        byte[] bad = (byte[])good.Clone();
        // The text is the last argument, so the last byte falls inside it and the length stays
        // right.
        bad[^1] = 0xFF; // no UTF-8 sequence starts with 0xFF
        // The good packet goes first, so the buffer already knows "abc" when the damaged text of
        // the same length arrives and must still check it.
        Assert.True(RpcPacket.TryFromBytes(good, reuse, out _, out _));
        Assert.False(RpcPacket.TryFromBytes(bad, reuse, out _, out string? problem));
        Assert.Contains("UTF-8", problem);
        // Without a buffer this is plain decoding, which has to refuse the same bytes.
        Assert.False(RpcPacket.TryFromBytes(bad, null, out _, out _));
    }

    [Fact]
    public void Sending_through_a_view_and_dispatching_a_received_call_do_not_grow_with_repetition()
    {
        // Created for its effect alone: it is the engine host under which the game object below is
        // made.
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
            // The first dispatch is left out of the measurement, since it may have to look up and
            // prepare the method.
            view.Receive(received);

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) view.Receive(received);
            // An average over 100 calls: the limit of 200 allows less than 20,000 bytes in all.
            long perCall = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
            Assert.True(perCall < 200, perCall + " bytes per dispatched call");
        }
        finally
        {
            // The attached network is static state, so it is detached even when an assertion
            // fails, or later tests would find it.
            MyNetwork.Detach(network);
        }
    }

    /// <summary>
    /// The receiving method just counts, so what is measured is the dispatch and not the work of
    /// the call.
    /// </summary>
    private sealed class Shooter : Behaviour
    {
        public int Shots;

        [PunRPC] public void shoot(int weapon, float spread) => Shots++;
    }
}
