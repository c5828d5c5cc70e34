using System.Buffers.Binary;
using System.Text;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Integration.Tests.Relay;

/// <summary>A game peer as the relay sees it: a KCP client that sends batches and records what arrives.</summary>
internal sealed class TestPeer : IDisposable
{
    public TestPeer(string name)
    {
        Name = name;
        Client = new KcpClient(
            () => Connected = true,
            (message, _) => Received.Add(message.ToArray()),
            () => Disconnects++,
            (error, reason) => Errors.Add((error, reason)),
            new KcpSettings());
    }

    public string Name { get; }
    public KcpClient Client { get; }
    public bool Connected { get; private set; }
    public int Disconnects { get; private set; }
    public List<byte[]> Received { get; } = [];
    public List<(KcpErrorCode Error, string Reason)> Errors { get; } = [];
    /// <summary>This peer's id, from message 255.</summary>
    public int Id { get; private set; }

    public void Connect(int port) => Client.Connect("127.0.0.1", (ushort)port);

    /// <summary>One upstream message: each packet behind its 4-byte length, as the game batches them.</summary>
    public void SendBatch(params byte[][] packets)
    {
        var batch = new byte[packets.Sum(p => p.Length + 4)];
        int offset = 0;
        foreach (var packet in packets)
        {
            BinaryPrimitives.WriteInt32LittleEndian(batch.AsSpan(offset), packet.Length);
            packet.CopyTo(batch, offset + 4);
            offset += packet.Length + 4;
        }
        Client.Send(batch);
    }

    public byte[]? Take(byte view)
    {
        int index = Received.FindIndex(p => Packets.ViewOf(p) == view);
        if (index < 0) return null;
        var packet = Received[index];
        Received.RemoveAt(index);
        return packet;
    }

    public void Tick()
    {
        Client.Tick();
        if (Id == 0 && Received.Find(p => Packets.ViewOf(p) == 255) is { } info) Id = BinaryPrimitives.ReadInt32LittleEndian(info.AsSpan(1));
    }

    public void Dispose() => Client.Dispose();
}
