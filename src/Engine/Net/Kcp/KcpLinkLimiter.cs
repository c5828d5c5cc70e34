using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Corvanth.Engine.Net.Kcp;

/// <summary>
/// Counts the live links of each client address, so that one machine answering the handshake from
/// many source ports cannot fill a server with links. An IPv4 address counts as itself; an IPv6
/// address by its /64 network, which one machine usually holds whole. One limiter may be shared by
/// several servers (a relay's sessions), so the bound holds across them. Thread-safe.
/// </summary>
public sealed class KcpLinkLimiter(int maxLinksPerAddress)
{
    private readonly object gate = new();
    private readonly Dictionary<UInt128, int> links = [];

    public int MaxLinksPerAddress { get; } = maxLinksPerAddress > 0 ? maxLinksPerAddress : throw new ArgumentOutOfRangeException(nameof(maxLinksPerAddress));

    /// <summary>The key an address is counted under: the IPv4 address, or the /64 network of an IPv6 one.</summary>
    public static UInt128 KeyOf(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        if (address.AddressFamily == AddressFamily.InterNetwork) return ((UInt128)1 << 64) | BinaryPrimitives.ReadUInt32LittleEndian(bytes[..4]);
        return ((UInt128)2 << 64) | BinaryPrimitives.ReadUInt64LittleEndian(bytes[..8]);
    }

    /// <summary>Links open now under the address's key.</summary>
    public int LinksOf(UInt128 key)
    {
        lock (gate) return links.GetValueOrDefault(key);
    }

    /// <summary>Counts one more link for the key, unless it already holds the most; false then.</summary>
    public bool TryOpen(UInt128 key)
    {
        lock (gate)
        {
            int open = links.GetValueOrDefault(key);
            if (open >= MaxLinksPerAddress) return false;
            links[key] = open + 1;
            return true;
        }
    }

    /// <summary>One link of the key ended.</summary>
    public void Close(UInt128 key)
    {
        lock (gate)
        {
            int open = links.GetValueOrDefault(key);
            if (open <= 1) links.Remove(key);
            else links[key] = open - 1;
        }
    }
}
