using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Engine.Tests.Net;

/// <summary>Records the datagrams a <see cref="KcpCore"/> flushes.</summary>
internal sealed class RecordingOutput : IKcpOutput
{
    public List<byte[]> Datagrams { get; } = [];

    public void Output(byte[] buffer, int length) => Datagrams.Add(buffer.AsSpan(0, length).ToArray());

    public List<byte[]> Take()
    {
        var taken = Datagrams.ToList();
        Datagrams.Clear();
        return taken;
    }

    /// <summary>Every segment header in the recorded datagrams, in order.</summary>
    public static List<KcpSegmentHeader> Headers(IEnumerable<byte[]> datagrams)
    {
        var headers = new List<KcpSegmentHeader>();
        foreach (var datagram in datagrams)
        {
            ReadOnlySpan<byte> rest = datagram;
            while (KcpSegmentHeader.TryRead(rest, out var header))
            {
                headers.Add(header);
                rest = rest[(KcpSegmentHeader.Size + (int)header.Length)..];
            }
        }
        return headers;
    }
}

/// <summary>Two cores wired back to back by hand: the test decides which datagrams cross.</summary>
internal sealed class CorePair
{
    public CorePair(Action<KcpCore>? configure = null)
    {
        A = new KcpCore(0, AOut);
        B = new KcpCore(0, BOut);
        configure?.Invoke(A);
        configure?.Invoke(B);
    }

    public RecordingOutput AOut { get; } = new();
    public RecordingOutput BOut { get; } = new();
    public KcpCore A { get; }
    public KcpCore B { get; }

    /// <summary>Updates both at <paramref name="now"/> and hands every datagram to the other side.</summary>
    public void Exchange(uint now)
    {
        A.Update(now);
        B.Update(now);
        foreach (var datagram in AOut.Take()) Assert.Equal(0, B.Input(datagram));
        foreach (var datagram in BOut.Take()) Assert.Equal(0, A.Input(datagram));
    }

    public static List<byte[]> Drain(KcpCore core)
    {
        var messages = new List<byte[]>();
        var buffer = new byte[1 << 20];
        int size;
        while ((size = core.Receive(buffer)) >= 0) messages.Add(buffer[..size]);
        return messages;
    }
}
