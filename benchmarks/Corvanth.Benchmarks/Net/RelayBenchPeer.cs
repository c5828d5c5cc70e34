/*
 * Speaks just enough of the relay's byte protocol to join a session and exchange moves through a
 * KCP client. Joining takes two steps: wait until OnData has stored a nonzero id, then send the
 * join request and wait for the ready message. The client makes progress only while someone ticks
 * it: TickUntil does so during the join, and afterwards the caller must.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Benchmarks.Net;

/// <summary>A peer as the game is one to the relay: it joins, sends moves and counts those that reach it.</summary>
internal sealed class RelayBenchPeer
{
    public const byte MoveView = 7;
    private static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(10);

    private readonly byte[] move = new byte[4 + 1 + 1 + 2 + 1 + 5];
    private int id;
    private bool ready;

    public RelayBenchPeer()
    {
        Client = new KcpClient(() => { }, OnData, () => { }, (_, _) => { }, new KcpSettings());
    }

    public KcpClient Client { get; }
    public long Moves { get; private set; }

    public void Join(int port, string? hostKey, List<RelayBenchPeer> all)
    {
        if (!TryJoin(port, hostKey, all, () => false)) throw new InvalidOperationException("An honest peer could not join the session.");
    }

    /// <summary>
    /// The list must contain this peer too, since TickUntil ticks only the clients in it. Peers
    /// that joined earlier are ticked along, so their links stay served meanwhile. False means that
    /// abandon returned true or one of the two waits exceeded GiveUp.
    /// </summary>
    public bool TryJoin(int port, string? hostKey, List<RelayBenchPeer> all, Func<bool> abandon)
    {
        Client.Connect("127.0.0.1", (ushort)port);
        if (!TickUntil(() => id != 0, all, abandon)) return false;
        Client.Send(JoinRequest(hostKey));
        return TickUntil(() => ready, all, abandon);
    }

    /// <summary>
    /// Fills the one reused 14-byte buffer. The first four bytes hold the length of what follows
    /// them, 14 - 4 = 10, and the number takes the last four, at 10 to 13.
    /// </summary>
    public void SendMove(int number)
    {
        // Target Others, the move view, method 1, one int argument.
        BinaryPrimitives.WriteInt32LittleEndian(move, move.Length - 4);
        move[4] = 1;
        move[5] = MoveView;
        move[6] = 1;
        move[8] = 1;
        move[9] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(move.AsSpan(10), number);
        Client.Send(move);
    }

    /// <summary>
    /// Builds the request behind a four-byte length prefix that does not count itself. Without a
    /// key the packet is 9 bytes and the batch 13; a 20-character ASCII key adds 2 + 20 bytes,
    /// giving 31 and 35.
    /// </summary>
    private static byte[] JoinRequest(string? hostKey)
    {
        var packet = new List<byte> { 0, 0, 0, 0, 0, 254, hostKey is null ? (byte)1 : (byte)2, 4, 0 };
        if (hostKey is not null)
        {
            packet.Add(4);
            packet.Add((byte)hostKey.Length);
            packet.AddRange(System.Text.Encoding.UTF8.GetBytes(hostKey));
        }
        var batch = new byte[packet.Count + 4];
        BinaryPrimitives.WriteInt32LittleEndian(batch, packet.Count);
        packet.CopyTo(batch, 4);
        return batch;
    }

    private static bool TickUntil(Func<bool> condition, List<RelayBenchPeer> all, Func<bool> abandon)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before abandon and the clock, so one that already holds succeeds
        // without a tick.
        while (!condition())
        {
            if (abandon() || clock.Elapsed > GiveUp) return false;
            foreach (var peer in all) peer.Client.Tick();
            Thread.Sleep(1);
        }
        return true;
    }

    private void OnData(ArraySegment<byte> message, KcpChannel channel)
    {
        var packet = message.AsSpan();
        // The kind is read at index 5 and the id from bytes 1 to 4, so anything shorter than six
        // bytes is ignored.
        if (packet.Length < 6) return;
        switch (packet[5])
        {
            case 255:
                id = BinaryPrimitives.ReadInt32LittleEndian(packet[1..]);
                break;
            case 250:
                ready = true;
                break;
            case MoveView:
                Moves++;
                break;
        }
    }
}
