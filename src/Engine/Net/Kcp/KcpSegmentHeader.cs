using System.Buffers.Binary;

namespace Corvanth.Engine.Net.Kcp;

/// <summary>
/// The 24-byte header in front of every KCP segment, little-endian:
/// conv(4) cmd(1) frg(1) wnd(2) ts(4) sn(4) una(4) len(4).
/// </summary>
public readonly record struct KcpSegmentHeader(
    uint Conversation, KcpCommand Command, byte Fragment, ushort Window,
    uint Timestamp, uint SequenceNumber, uint Unacknowledged, uint Length)
{
    public const int Size = 24;

    public void Write(Span<byte> destination)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(destination, Conversation);
        destination[4] = (byte)Command;
        destination[5] = Fragment;
        BinaryPrimitives.WriteUInt16LittleEndian(destination[6..], Window);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[8..], Timestamp);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[12..], SequenceNumber);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[16..], Unacknowledged);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[20..], Length);
    }

    /// <summary>Reads a header; false when fewer than <see cref="Size"/> bytes remain. The command is not validated here.</summary>
    public static bool TryRead(ReadOnlySpan<byte> source, out KcpSegmentHeader header)
    {
        if (source.Length < Size)
        {
            header = default;
            return false;
        }
        header = new KcpSegmentHeader(
            BinaryPrimitives.ReadUInt32LittleEndian(source),
            (KcpCommand)source[4],
            source[5],
            BinaryPrimitives.ReadUInt16LittleEndian(source[6..]),
            BinaryPrimitives.ReadUInt32LittleEndian(source[8..]),
            BinaryPrimitives.ReadUInt32LittleEndian(source[12..]),
            BinaryPrimitives.ReadUInt32LittleEndian(source[16..]),
            BinaryPrimitives.ReadUInt32LittleEndian(source[20..]));
        return true;
    }
}
