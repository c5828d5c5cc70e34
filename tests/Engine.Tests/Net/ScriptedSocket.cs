/*
 * Stands in for a network datagram layer so that a test can play the other end. Deliver fills a
 * queue that TryReceive empties in order of arrival, while Send piles up copies that TakeSent
 * removes oldest first.
 */
using System.Net;
using System.Net.Sockets;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Engine.Tests.Net;

/// <summary>A datagram layer the test drives by hand: it hands out queued datagrams and records what is sent.</summary>
internal sealed class ScriptedSocket(IPEndPoint local) : IDatagramSocket
{
    private readonly Queue<(byte[] Datagram, SocketAddress From)> inbox = new();

    public AddressFamily AddressFamily => local.AddressFamily;
    public IPEndPoint LocalEndPoint => local;
    public List<(byte[] Datagram, SocketAddress To)> Sent { get; } = [];
    public bool Disposed { get; private set; }

    public void Deliver(byte[] datagram, IPEndPoint from) => inbox.Enqueue((datagram, from.Serialize()));

    public byte[] TakeSent()
    {
        Assert.NotEmpty(Sent);
        var first = Sent[0].Datagram;
        Sent.RemoveAt(0);
        return first;
    }

    public bool TryReceive(Span<byte> buffer, out int length, SocketAddress from)
    {
        length = 0;
        if (!inbox.TryDequeue(out var item)) return false;
        // A datagram longer than the buffer is cut to fit and the rest is lost, since the item has
        // already left the queue.
        length = Math.Min(buffer.Length, item.Datagram.Length);
        item.Datagram.AsSpan(0, length).CopyTo(buffer);
        from.Size = item.From.Size;
        item.From.Buffer.Span[..item.From.Size].CopyTo(from.Buffer.Span);
        return true;
    }

    /// <summary>
    /// The span is only valid during the call, so its bytes are copied before being kept.
    /// </summary>
    public void Send(ReadOnlySpan<byte> datagram, SocketAddress to) => Sent.Add((datagram.ToArray(), to));

    public void Dispose() => Disposed = true;
}
