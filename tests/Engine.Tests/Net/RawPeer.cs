/*
 * Plays one end of a link by hand, with a bare KCP core under framing that the test controls.
 * SendMessage goes through the core and leaves on a later Tick, while SendRaw puts bytes on the
 * socket at once. Tick reads datagrams, collects finished messages and then lets the core send
 * through Output. Remote has to be known before anything is sent, either set by the test or
 * learned from the first datagram.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Corvanth.Engine.Net.Faults;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Engine.Tests.Net;

/// <summary>
/// A hand-driven other end on a <see cref="SimulatedNetwork"/>: a bare KCP core with the framing
/// written by the test, so it can send what a well-behaved peer never would.
/// </summary>
internal sealed class RawPeer : IKcpOutput
{
    private readonly SimulatedSocket socket;
    private readonly KcpCore core;
    private readonly byte[] buffer = new byte[2048];
    private readonly SocketAddress from;

    public RawPeer(SimulatedNetwork network, IPEndPoint at, uint cookie)
    {
        socket = network.CreateSocket(at);
        from = new SocketAddress(AddressFamily.InterNetwork);
        Cookie = cookie;
        // The core leaves this overhead free at the start of its datagrams, and Output writes the
        // channel and cookie there.
        core = new KcpCore(0, this, KcpSettings.ReliableOverhead);
        core.SetNoDelay(true, 10, 0, true);
        core.SetMtu(1200 - KcpSettings.ReliableOverhead);
        core.SetWindowSize(1024, 1024);
    }

    public uint Cookie { get; set; }
    public SocketAddress? Remote { get; set; }
    public List<byte[]> Messages { get; } = [];
    public List<byte[]> Datagrams { get; } = [];

    public void SendMessage(params byte[] message) => Assert.Equal(0, core.Send(message));

    public void SendRaw(byte[] datagram) => socket.Send(datagram, Remote!);

    public byte[] Frame(KcpChannel channel, params byte[] rest)
    {
        var datagram = new byte[5 + rest.Length];
        datagram[0] = (byte)channel;
        BinaryPrimitives.WriteUInt32LittleEndian(datagram.AsSpan(1), Cookie);
        rest.CopyTo(datagram, 5);
        return datagram;
    }

    public void Tick(uint now)
    {
        while (socket.TryReceive(buffer, out int length, from))
        {
            // Receiving overwrites the shared address object, so the first sender is kept as a
            // copy.
            Remote ??= Copy(from);
            Datagrams.Add(buffer[..length]);
            if (length > 5 && buffer[0] == (byte)KcpChannel.Reliable) core.Input(buffer.AsSpan(5, length - 5));
        }
        // 524,288 bytes hold the largest reliable message under default settings, 297,433.
        var message = new byte[1 << 19];
        int size;
        while ((size = core.Receive(message)) >= 0) Messages.Add(message[..size]);
        // Updating last lets the core take this tick's input into account when it sends.
        core.Update(now);
    }

    void IKcpOutput.Output(byte[] datagram, int length)
    {
        // The cookie is stamped as the datagram leaves, so a changed Cookie also applies to
        // messages queued earlier.
        datagram[0] = (byte)KcpChannel.Reliable;
        BinaryPrimitives.WriteUInt32LittleEndian(datagram.AsSpan(1), Cookie);
        socket.Send(datagram.AsSpan(0, length), Remote!);
    }

    private static SocketAddress Copy(SocketAddress address)
    {
        var copy = new SocketAddress(address.Family, address.Size);
        address.Buffer.Span[..address.Size].CopyTo(copy.Buffer.Span);
        return copy;
    }
}
