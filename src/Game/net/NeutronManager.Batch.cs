using System.Globalization;
using Corvanth.Engine;
using Tarnvel;

namespace Photon.Pun;

public partial class NeutronManager
{
    /// <summary>Byte bound of one upstream batch; it limits how packets are grouped, not how large one may be.</summary>
    public const int MaxBatchSize = 10000;

    /// <summary>Seconds between network ticks: at most 30 flushes a second.</summary>
    public const float NetworkTickRate = 1f / 30f;

    private static readonly object?[] NoArgs = [];

    // The queue is one pooled buffer of length-prefixed packets, so queueing and flushing allocate
    // nothing; the spare takes over while a batch is being handed to the link.
    private RpcWriter batch = new(MaxBatchSize);
    private RpcWriter spare = new(MaxBatchSize);
    private readonly RpcWriter packetWriter = new(1024);

    /// <summary>Packets waiting for the next flush.</summary>
    public int QueuedPackets { get; private set; }

    /// <summary>The size of the next batch: the sum over the queue of each packet's length plus 4.</summary>
    public int currentBatchSize { get; private set; }

    /// <summary>Real time since start-up (seconds) at which the next network tick is due.</summary>
    public double nextNetworkTick { get; private set; }

    /// <summary>
    /// Encodes <paramref name="p"/> and queues it for the next flush. When it would take the batch past
    /// <see cref="MaxBatchSize"/>, the queue is flushed first. An encoding failure reaches the caller
    /// and queues nothing.
    /// </summary>
    public void SendPacket(RpcPacket p)
    {
        packetWriter.Clear();
        int length = p.WriteTo(packetWriter);
        if (currentBatchSize + length + 4 > MaxBatchSize)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "(OVERFLOW {0}) Sending combined RPCs...", QueuedPackets));
            FlushRpcBatch();
        }
        batch.WriteInt32(length);
        batch.WriteBytes(packetWriter.WrittenSpan);
        QueuedPackets++;
        currentBatchSize += length + 4;
    }

    /// <summary>
    /// Sends the queue as one reliable message (each packet behind its 4-byte little-endian length);
    /// false when the queue was empty. Without a link (offline) the queue is dropped.
    /// </summary>
    public bool FlushRpcBatch()
    {
        if (QueuedPackets == 0) return false;
        RpcWriter sending = batch;
        batch = spare;
        spare = sending;
        QueuedPackets = 0;
        currentBatchSize = 0;
        try
        {
            client?.Send(sending.WrittenSpan);
        }
        finally
        {
            sending.Clear();
        }
        return true;
    }

    /// <summary>Every frame, early: the link reads what arrived, and its callbacks run.</summary>
    private void TickIncoming() => client?.TickIncoming();

    /// <summary>
    /// After all frame work, at most every 1/30 s of real time: the ping is refreshed, the queue is
    /// flushed and the link sends what it has pending.
    /// </summary>
    private void NetworkTick()
    {
        if (client is null) return;
        double now = Time.RealtimeSinceStartupAsDouble;
        if (now < nextNetworkTick) return;
        nextNetworkTick = now + NetworkTickRate;
        calculatedPing = MeasurePing();
        FlushRpcBatch();
        client?.TickOutgoing();
    }

    private uint MeasurePing()
    {
        if (!clientConnected || isServer || isOffline || client is null) return 0;
        try
        {
            return client.RoundTripTime;
        }
        catch (Exception)
        {
            return 0;
        }
    }
}
