using System.Buffers;
using System.Buffers.Binary;

namespace Corvanth.Relay;

/// <summary>
/// One sender's packets waiting for one recipient, already in their delivered form, each behind its
/// 4-byte length, in one pooled buffer: no allocation per packet. The recipient serves its backlogs by
/// bytes: <see cref="Deficit"/> is what this one may still send in the current round.
/// </summary>
internal sealed class PacketBacklog(int senderId) : IDisposable
{
    private byte[] buffer = [];
    private int start;
    private int end;

    public int SenderId { get; } = senderId;
    /// <summary>Bytes held, length prefixes included.</summary>
    public int Bytes => end - start;
    public bool IsEmpty => start == end;
    /// <summary>Bytes this backlog may still hand to the link before the next one's turn (deficit round robin).</summary>
    public int Deficit { get; set; }
    /// <summary>Size of the oldest packet; 0 when empty.</summary>
    public int HeadSize => IsEmpty ? 0 : BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(start));

    /// <summary>Bytes a packet of <paramref name="deliveredSize"/> takes here.</summary>
    public static int Cost(int deliveredSize) => 4 + deliveredSize;

    /// <summary>Adds the delivered form of a packet: target TARGET, the sender's id, then the view byte onwards.</summary>
    public void AddDelivered(ReadOnlySpan<byte> fromView)
    {
        int size = RelayPackets.DeliveredHeaderSize + fromView.Length;
        Reserve(Cost(size));
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(end), size);
        RelayPackets.WriteDelivered(buffer.AsSpan(end + 4), SenderId, fromView);
        end += Cost(size);
    }

    /// <summary>Adds a packet as it is (a relay message that must follow this sender's packets).</summary>
    public void AddRaw(ReadOnlySpan<byte> packet)
    {
        Reserve(Cost(packet.Length));
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(end), packet.Length);
        packet.CopyTo(buffer.AsSpan(end + 4));
        end += Cost(packet.Length);
    }

    /// <summary>The oldest packet; only valid until the next change.</summary>
    public ReadOnlySpan<byte> Peek() => buffer.AsSpan(start + 4, BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(start)));

    /// <summary>Drops the oldest packet; the bytes it took.</summary>
    public int Pop()
    {
        int cost = Cost(BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(start)));
        start += cost;
        if (start == end) start = end = 0;
        return cost;
    }

    public void Dispose()
    {
        if (buffer.Length > 0) ArrayPool<byte>.Shared.Return(buffer);
        buffer = [];
        start = end = 0;
    }

    private void Reserve(int size)
    {
        if (end + size <= buffer.Length) return;
        if (start > 0)
        {
            buffer.AsSpan(start, end - start).CopyTo(buffer);
            end -= start;
            start = 0;
            if (end + size <= buffer.Length) return;
        }
        var grown = ArrayPool<byte>.Shared.Rent(Math.Max(Math.Max(4096, buffer.Length * 2), end + size));
        buffer.AsSpan(0, end).CopyTo(grown);
        if (buffer.Length > 0) ArrayPool<byte>.Shared.Return(buffer);
        buffer = grown;
    }
}
