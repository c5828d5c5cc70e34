using System.Buffers;

namespace Corvanth.Engine.Net.Kcp;

/// <summary>
/// One segment held by a <see cref="KcpCore"/> in its queues. Instances are pooled by their core and
/// their payload lives in a buffer rented from <see cref="ArrayPool{T}.Shared"/>.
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

    public Span<byte> Payload => Data.AsSpan(0, Length);

    public void Rent(int length)
    {
        Data = length == 0 ? [] : ArrayPool<byte>.Shared.Rent(length);
        Length = length;
    }

    public void Release()
    {
        if (Data.Length > 0) ArrayPool<byte>.Shared.Return(Data);
        Data = [];
        Length = 0;
        Command = 0;
        Fragment = 0;
        Window = 0;
        Timestamp = SequenceNumber = Unacknowledged = ResendTimestamp = 0;
        Rto = 0;
        FastAck = Transmissions = 0;
    }
}
