/*
 * Builds and reads the raw packets the relay tests send and compare. A packet is a target byte, a
 * four-byte connection id only when the target is 0, the view, a method number only for views up
 * to 240, an argument count and the arguments. Rpc joins arguments already encoded by Text, Int or
 * ByteArray, and AsDelivered turns the result into what a recipient should see.
 */
using System.Buffers.Binary;
using System.Text;

namespace Corvanth.Integration.Tests.Relay;

/// <summary>Packets in the game's layout, built by hand.</summary>
internal static class Packets
{
    /// <summary>
    /// The view lies at index 5 behind a connection id, otherwise at 1; a packet too short to hold
    /// it gives -1.
    /// </summary>
    public static int ViewOf(byte[] packet) => packet.Length < 2 ? -1 : packet[0] == 0 ? (packet.Length > 5 ? packet[5] : -1) : packet[1];

    public static int ConnectionOf(byte[] packet) => BinaryPrimitives.ReadInt32LittleEndian(packet.AsSpan(1));

    public static byte[] Rpc(byte target, int connectionId, byte view, ushort method, params byte[][] args)
    {
        var bytes = new List<byte> { target };
        if (target == 0) bytes.AddRange(BitConverter.GetBytes(connectionId));
        bytes.Add(view);
        if (view <= 240) bytes.AddRange(BitConverter.GetBytes(method));
        bytes.Add((byte)args.Length);
        foreach (var arg in args) bytes.AddRange(arg);
        return bytes.ToArray();
    }

    public static byte[] Text(string value)
    {
        var utf8 = Encoding.UTF8.GetBytes(value);
        var bytes = new List<byte> { 4 };
        // The length goes out seven bits at a time, lowest first, the top bit set while more
        // follow: 300 becomes 0xAC 0x02.
        uint length = (uint)utf8.Length;
        do
        {
            byte next = (byte)(length & 0x7F);
            length >>= 7;
            if (length != 0) next |= 0x80;
            bytes.Add(next);
        } while (length != 0);
        bytes.AddRange(utf8);
        return bytes.ToArray();
    }

    public static byte[] Int(int value) => [1, .. BitConverter.GetBytes(value)];

    public static byte[] ByteArray(byte[] value) => [18, .. BitConverter.GetBytes(value.Length), .. value];

    /// <summary>Lowercase hex MD5, as the game sends a typed password.</summary>
    public static string Digest(string password) =>
        Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(password)));

    public static byte[] JoinRequest(int accountNumber, string digest, string? hostKey = null) =>
        hostKey is null ? Rpc(0, accountNumber, 254, 0, Text(digest)) : Rpc(0, accountNumber, 254, 0, Text(digest), Text(hostKey));

    /// <summary>The same packet as the relay delivers it: target TARGET and the sender's id.</summary>
    public static byte[] AsDelivered(byte[] upstream, int sender)
    {
        // With target 0 the old id is cut off along with the target byte, so the sender's id
        // replaces it.
        int viewOffset = upstream[0] == 0 ? 5 : 1;
        return [0, .. BitConverter.GetBytes(sender), .. upstream.AsSpan(viewOffset).ToArray()];
    }
}
