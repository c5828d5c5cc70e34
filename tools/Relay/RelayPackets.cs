using System.Buffers.Binary;
using System.Text;

namespace Corvanth.Relay;

/// <summary>
/// The parts of the game's packet layout the relay reads and writes: target byte, connection id
/// (only with target TARGET), view id, method id (only for views up to 240), argument count, and
/// tagged arguments, of which the relay only ever needs one text.
/// </summary>
internal static class RelayPackets
{
    public const byte TargetConnection = 0;
    public const byte TargetOthers = 1;
    public const byte TargetMaster = 2;

    public const byte ViewKick = 249;
    public const byte ViewReady = 250;
    public const byte ViewPlayerLeft = 252;
    public const byte ViewJoinRequest = 254;
    public const byte ViewSessionInfo = 255;
    public const byte LastViewWithMethod = 240;

    public const byte TextTag = 4;
    /// <summary>Target and connection id: the header every delivered packet starts with, before its view byte.</summary>
    public const int DeliveredHeaderSize = 5;

    /// <summary>Reads target, connection id (0 unless target is TARGET) and where the view byte is.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> packet, out byte target, out int connectionId, out int viewOffset)
    {
        target = 0;
        connectionId = 0;
        viewOffset = 0;
        if (packet.Length < 2) return false;
        target = packet[0];
        if (target == TargetConnection)
        {
            if (packet.Length < 6) return false;
            connectionId = BinaryPrimitives.ReadInt32LittleEndian(packet[1..]);
            viewOffset = 5;
        }
        else
        {
            viewOffset = 1;
        }
        return true;
    }

    /// <summary>
    /// The first two arguments where they are texts of at most <paramref name="maxBytes"/> UTF-8
    /// bytes each; null for one that is missing, something else, or malformed (and for the second
    /// when the first is not a text).
    /// </summary>
    public static void ReadTwoTexts(ReadOnlySpan<byte> packet, int viewOffset, int maxBytes, out string? first, out string? second)
    {
        first = second = null;
        int offset = viewOffset + 1;
        if (packet[viewOffset] <= LastViewWithMethod) offset += 2;
        if (offset >= packet.Length) return;
        int count = packet[offset++];
        if (count >= 1) first = ReadText(packet, ref offset, maxBytes);
        if (count >= 2 && first is not null) second = ReadText(packet, ref offset, maxBytes);
    }

    /// <summary>The first argument when it is a text of at most <paramref name="maxBytes"/> UTF-8 bytes; else null.</summary>
    public static string? ReadFirstText(ReadOnlySpan<byte> packet, int viewOffset, int maxBytes)
    {
        ReadTwoTexts(packet, viewOffset, maxBytes, out string? first, out _);
        return first;
    }

    private static string? ReadText(ReadOnlySpan<byte> packet, ref int offset, int maxBytes)
    {
        if (offset >= packet.Length || packet[offset] != TextTag) return null;
        offset++;
        uint length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (offset >= packet.Length || shift > 28) return null;
            byte next = packet[offset++];
            length |= (uint)(next & 0x7F) << shift;
            if ((next & 0x80) == 0) break;
        }
        if (length > maxBytes || length > packet.Length - offset) return null;
        try
        {
            string text = new UTF8Encoding(false, true).GetString(packet.Slice(offset, (int)length));
            offset += (int)length;
            return text;
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>A relay message with no arguments: target TARGET, the id it names, the view, count 0.</summary>
    public static byte[] SystemMessage(int connectionId, byte view)
    {
        var packet = new byte[DeliveredHeaderSize + 2];
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(1), connectionId);
        packet[5] = view;
        return packet;
    }

    /// <summary>Message 255: the peer's own id and one text argument, the session JSON.</summary>
    public static byte[] SessionInfo(int connectionId, string json)
    {
        var text = Encoding.UTF8.GetBytes(json);
        Span<byte> prefix = stackalloc byte[5];
        int prefixLength = 0;
        uint remaining = (uint)text.Length;
        do
        {
            byte next = (byte)(remaining & 0x7F);
            remaining >>= 7;
            if (remaining != 0) next |= 0x80;
            prefix[prefixLength++] = next;
        } while (remaining != 0);

        var packet = new byte[DeliveredHeaderSize + 3 + prefixLength + text.Length];
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(1), connectionId);
        packet[5] = ViewSessionInfo;
        packet[6] = 1;
        packet[7] = TextTag;
        prefix[..prefixLength].CopyTo(packet.AsSpan(8));
        text.CopyTo(packet, 8 + prefixLength);
        return packet;
    }

    /// <summary>Writes a delivered packet: target TARGET, the sender's id, then the view byte onwards unchanged.</summary>
    public static int WriteDelivered(Span<byte> destination, int sender, ReadOnlySpan<byte> fromView)
    {
        destination[0] = TargetConnection;
        BinaryPrimitives.WriteInt32LittleEndian(destination[1..], sender);
        fromView.CopyTo(destination[DeliveredHeaderSize..]);
        return DeliveredHeaderSize + fromView.Length;
    }
}
