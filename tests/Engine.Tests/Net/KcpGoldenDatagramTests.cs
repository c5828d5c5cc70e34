using System.Net;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Engine.Tests.Net;

/// <summary>
/// The handshake, a ping, an acknowledgement and a two-fragment message, byte for byte as relays in
/// the field expect them: channel, cookie, then 24-byte segment headers (conv, cmd, frg, wnd, ts,
/// sn, una, len; little-endian) and the payloads.
/// </summary>
public class KcpGoldenDatagramTests
{
    private static readonly IPEndPoint ServerAt = new(IPAddress.Loopback, 7777);
    private static readonly IPEndPoint ClientAt = new(IPAddress.Loopback, 50000);

    [Fact]
    public void A_handshake_a_ping_an_ack_and_a_fragmented_message_are_byte_exact()
    {
        uint clientNow = 1000, serverNow = 2000;
        var clientSocket = new ScriptedSocket(ClientAt);
        var serverSocket = new ScriptedSocket(ServerAt);
        bool connected = false;
        var client = new KcpClient(() => connected = true, (_, _) => { }, () => { }, (e, r) => Assert.Fail($"{e}: {r}"),
            new KcpSettings(), () => clientNow, _ => clientSocket);
        var server = new KcpServer(_ => { }, (_, _, _) => { }, _ => { }, (_, e, r) => Assert.Fail($"{e}: {r}"),
            new KcpSettings(), () => serverNow);
        server.Start(serverSocket);

        // Client hello: cookie 0, one push (sn 0, ts 1000, window 1024) carrying the byte 1.
        client.Connect("127.0.0.1", 7777);
        client.TickOutgoing();
        var hello = clientSocket.TakeSent();
        Assert.Equal(Bytes.Hex(
            "01 00000000" +
            "00000000 51 00 0004 E8030000 00000000 00000000 01000000 01"), hello);

        // Server hello, answered at once and no larger than the client's: its own hello (sn 0), whose
        // una of 1 acknowledges the client's. Nothing is kept for the address yet.
        serverSocket.Deliver(hello, ClientAt);
        server.TickIncoming();
        var serverHello = serverSocket.TakeSent();
        var cookie = serverHello.AsSpan(1, 4).ToArray();
        Assert.NotEqual(new byte[4], cookie);
        Assert.Equal(Bytes.Concat(Bytes.Hex("01"), cookie, Bytes.Hex(
            "00000000 51 00 0004 D0070000 00000000 01000000 01000000 01")), serverHello);
        Assert.Equal(0, server.ConnectionCount);

        // The client adopts the cookie and acknowledges the server's hello.
        clientNow = 1500;
        clientSocket.Deliver(serverHello, ServerAt);
        client.TickIncoming();
        Assert.True(connected);
        client.TickOutgoing();
        var ack = clientSocket.TakeSent();
        Assert.Equal(Bytes.Concat(Bytes.Hex("01"), cookie, Bytes.Hex(
            "00000000 52 00 0004 D0070000 00000000 01000000 00000000")), ack);

        // The acknowledgement carries the cookie, so the address is real: now the server opens the link.
        serverSocket.Deliver(ack, ClientAt);
        server.TickIncoming();
        Assert.Equal(1, server.ConnectionCount);

        // A second after the link started the client pings: push sn 1 carrying the byte 2.
        clientNow = 2000;
        client.TickIncoming();
        client.TickOutgoing();
        var ping = clientSocket.TakeSent();
        Assert.Equal(Bytes.Concat(Bytes.Hex("01"), cookie, Bytes.Hex(
            "00000000 51 00 0004 D0070000 01000000 01000000 01000000 02")), ping);

        // 1171 application bytes plus the data header byte need two fragments of the 1171-byte
        // segment payload (MTU 1200 - 5 framing - 24 header): frg 1 fills a whole datagram, frg 0 holds one byte.
        var payload = new byte[1171];
        Bytes.Fill(payload, 42);
        client.Send(payload);
        clientNow = 2010;
        client.TickOutgoing();
        var first = clientSocket.TakeSent();
        var second = clientSocket.TakeSent();
        Assert.Equal(1200, first.Length);
        Assert.Equal(Bytes.Concat(Bytes.Hex("01"), cookie, Bytes.Hex(
            "00000000 51 01 0004 DA070000 02000000 01000000 93040000 03"), payload[..1170]), first);
        Assert.Equal(Bytes.Concat(Bytes.Hex("01"), cookie, Bytes.Hex(
            "00000000 51 00 0004 DA070000 03000000 01000000 01000000"), payload[1170..]), second);
        Assert.Empty(clientSocket.Sent);

        // Leaving: five unreliable disconnect datagrams (channel 2, cookie, header 5), nothing else.
        client.Disconnect();
        var disconnect = Bytes.Concat(Bytes.Hex("02"), cookie, Bytes.Hex("05"));
        Assert.Equal(Enumerable.Repeat(disconnect, 5), clientSocket.Sent.Select(s => s.Datagram));
    }
}
