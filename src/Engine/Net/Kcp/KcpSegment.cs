using System.Buffers;

namespace Corvanth.Engine.Net.Kcp;

/// <summary>
/// One segment held by a <see cref="KcpCore"/> in its queues. Instances and their payload buffers
/// are pooled by their core.
/// </summary>
internal sealed class KcpSegment
{
    public KcpCommand Command;
    public byte Fragment;
    public ushort Window;
    public uint Timestamp;
    public uint SequenceNumber;
    public uint Unacknowledged;
    public uint ResendTimestamp;
    public int Rto;
    public uint FastAck;
    public uint Transmissions;

    public byte[] Data = [];
    public int Length;
    /// <summary>The buffer came from <see cref="ArrayPool{T}.Shared"/> rather than the core's own pool.</summary>
    public bool SharedBuffer;

    public Span<byte> Payload => Data.AsSpan(0, Length);

    public void Reset()
    {
        Data = [];
        Length = 0;
        SharedBuffer = false;
        Command = 0;
        Fragment = 0;
        Window = 0;
        Timestamp = SequenceNumber = Unacknowledged = ResendTimestamp = 0;
        Rto = 0;
        FastAck = Transmissions = 0;
    }
}
