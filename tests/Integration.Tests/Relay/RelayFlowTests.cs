/*
 * Checks what a real relay passes on, answers and refuses: ids and joins, routing by target,
 * batches, kicks, passwords, the end of a session and registration. A test starts its own RelayRun
 * and registers a session; where peers are needed, the host joins first with the key from that
 * registration and the others follow. Pump runs the peers until a condition holds, while PumpFor
 * runs them for a fixed time so that a packet nobody should get has a chance to turn up. Received
 * gathers what a peer got, so tests clear it before they count.
 */
using System.Text;
using Newtonsoft.Json.Linq;

namespace Corvanth.Integration.Tests.Relay;

/// <summary>A host and two clients through the relay on loopback, over real sockets.</summary>
public class RelayFlowTests
{
    /// <summary>
    /// Checks that something did not arrive pump for this long first; asserted at once, they could
    /// pass merely because the stray packet was still on its way.
    /// </summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(300);

    /// <summary>
    /// Follows one session from connecting to all three targets. The password is set here, so each
    /// join also has to carry the right digest.
    /// </summary>
    [Fact]
    public void Peers_get_their_ids_join_and_reach_each_other_by_target_with_the_senders_id()
    {
        using var run = new RelayRun();
        var registration = run.Register("secret");
        Assert.Equal("127.0.0.1", registration.Host);
        using var host = new TestPeer("host");
        using var a = new TestPeer("a");
        using var b = new TestPeer("b");
        TestPeer[] all = [host, a, b];

        // 255: the peer's own id and the session JSON, with the keys a joining peer reads and no password.
        host.Connect(registration.Port);
        RelayRun.Pump(() => host.Id != 0, all);
        var info = host.Take(255)!;
        // Behind the target, the four id bytes and the view come the argument count at 6, the
        // string tag at 7, the length at 8 and the text from 9. Reading the length from one byte
        // works only below 128 bytes; the compact JSON expected here has 93.
        Assert.Equal(1, info[6]);
        Assert.Equal(4, info[7]);
        var json = JObject.Parse(Encoding.UTF8.GetString(info, 9, info[8]));
        Assert.Equal(
            """{"mapId":3,"pvp":true,"modeId":2,"time":600,"seconds":12345,"version":"1.0.7","mods":[11,22]}""",
            json.ToString(Newtonsoft.Json.Formatting.None));

        // The host sends its registration key as a second argument besides the digest; the other
        // peers join with the digest alone.
        host.SendBatch(Packets.JoinRequest(1234, Packets.Digest("secret"), registration.HostKey));
        RelayRun.Pump(() => host.Received.Count > 0, all);
        // The ready message has no arguments, and for the host both the named connection and the
        // sender are the host itself.
        Assert.Equal(Packets.AsDelivered([0, .. BitConverter.GetBytes(host.Id), 250, 0], host.Id), host.Take(250));

        RelayRun.Join(a, registration.Port, "secret", host, b);
        RelayRun.Join(b, registration.Port, "secret", host, a);
        Assert.Equal(3, new[] { host.Id, a.Id, b.Id }.Distinct().Count());
        // 250 names the host's connection id, for every joining peer.
        Assert.Equal(host.Id, Packets.ConnectionOf(a.Take(250)!));
        Assert.Equal(host.Id, Packets.ConnectionOf(b.Take(250)!));
        // Join traffic is dropped here, so the exact counts and indexes below cover only the three
        // packets sent next.
        foreach (var peer in all) peer.Received.Clear();

        // TARGET: only the named peer, header rewritten to the sender's id, the rest unchanged.
        var toB = Packets.Rpc(0, b.Id, 5, 0x1234, Packets.Int(258), Packets.Text("hi"));
        a.SendBatch(toB);
        RelayRun.Pump(() => b.Received.Count == 1, all);
        Assert.Equal(Packets.AsDelivered(toB, a.Id), b.Received[0]);
        // Spelled out as bytes so that the check doesn't rest on the helpers alone: target 0, the
        // sender's id in little-endian order, view 5, method 0x1234 as 34 12, then two arguments.
        // The cast keeps only the low byte of the id, so the id has to stay below 256.
        Assert.Equal(new byte[] { 0, (byte)a.Id, 0, 0, 0, 5, 0x34, 0x12, 2 }, b.Received[0][..9]);

        // Others: everybody but the sender.
        var toOthers = Packets.Rpc(1, 0, 7, 0x0042);
        b.SendBatch(toOthers);
        RelayRun.Pump(() => host.Received.Count == 1 && a.Received.Count == 1, all);
        Assert.Equal(Packets.AsDelivered(toOthers, b.Id), host.Received[0]);
        Assert.Equal(Packets.AsDelivered(toOthers, b.Id), a.Received[0]);

        // MasterClient: the host only.
        var toHost = Packets.Rpc(2, 0, 0, 0x0101, Packets.Int(1));
        a.SendBatch(toHost);
        RelayRun.Pump(() => host.Received.Count == 2, all);
        Assert.Equal(Packets.AsDelivered(toHost, a.Id), host.Received[1]);

        // After the quiet time b still holds only the targeted packet, which shows that its own
        // broadcast didn't come back and that the packet for the host went nowhere else.
        RelayRun.PumpFor(Quiet, all);
        Assert.Single(b.Received);
        Assert.Single(a.Received);
        Assert.Equal(2, host.Received.Count);
    }

    /// <summary>
    /// Each packet in a batch follows its own four-byte length. The test writes these prefixes by
    /// hand, because it needs one that is wrong.
    /// </summary>
    [Fact]
    public void A_batch_is_split_by_its_length_prefixes_and_a_broken_tail_loses_only_itself()
    {
        using var run = new RelayRun();
        var registration = run.Register();
        using var host = new TestPeer("host");
        using var a = new TestPeer("a");
        RelayRun.HostJoin(host, registration.Port, registration.HostKey);
        RelayRun.Join(a, registration.Port, "", host);
        host.Received.Clear();

        var first = Packets.Rpc(2, 0, 3, 1, Packets.Int(1));
        var second = Packets.Rpc(2, 0, 3, 2, Packets.Int(2));
        var batch = new List<byte>();
        foreach (var packet in new[] { first, second })
        {
            batch.AddRange(BitConverter.GetBytes(packet.Length));
            batch.AddRange(packet);
        }
        batch.AddRange(BitConverter.GetBytes(1000)); // claims far more than follows
        batch.AddRange(new byte[] { 2, 3 });
        // The tail promises 1000 bytes and brings two. The two whole packets before it must still
        // arrive in order, and the link must stay open.
        a.Client.Send(batch.ToArray());

        RelayRun.Pump(() => host.Received.Count == 2, host, a);
        Assert.Equal(Packets.AsDelivered(first, a.Id), host.Received[0]);
        Assert.Equal(Packets.AsDelivered(second, a.Id), host.Received[1]);
        RelayRun.PumpFor(Quiet, host, a);
        Assert.Equal(2, host.Received.Count);
        Assert.True(a.Client.Connected);
    }

    /// <summary>
    /// Covers both ways a peer goes, by itself and by a kick. Either way those who remain get a 252
    /// that carries the id of the peer that left.
    /// </summary>
    [Fact]
    public void Leaving_sends_252_to_the_others_and_a_kick_reaches_and_then_closes_the_kicked_peer()
    {
        using var run = new RelayRun();
        var registration = run.Register();
        using var host = new TestPeer("host");
        using var a = new TestPeer("a");
        using var b = new TestPeer("b");
        TestPeer[] all = [host, a, b];
        RelayRun.HostJoin(host, registration.Port, registration.HostKey, a, b);
        RelayRun.Join(a, registration.Port, "", host, b);
        RelayRun.Join(b, registration.Port, "", host, a);
        foreach (var peer in all) peer.Received.Clear();

        b.Client.Disconnect();
        RelayRun.Pump(() => host.Received.Count == 1 && a.Received.Count == 1, all);
        var left = Packets.AsDelivered([0, .. BitConverter.GetBytes(b.Id), 252, 0], b.Id);
        Assert.Equal(left, host.Received[0]);
        Assert.Equal(left, a.Received[0]);
        // Emptied so that the single packet awaited after the kick can only be the 252 about a,
        // not the one about b.
        host.Received.Clear();

        // The host's kick (249, target TARGET, the kicked id) arrives as sent, then the relay closes that link.
        var kick = Packets.Rpc(0, a.Id, 249, 0, Packets.Text("griefing"));
        host.SendBatch(kick);
        RelayRun.Pump(() => a.Disconnects == 1, all);
        // The first packet a holds is the 252 about b, hence the skip; the kick must be the only
        // thing after it, unchanged but for the sender's id.
        Assert.Equal([Packets.AsDelivered(kick, host.Id)], a.Received.Skip(1));
        RelayRun.Pump(() => host.Received.Count == 1, all);
        Assert.Equal(Packets.AsDelivered([0, .. BitConverter.GetBytes(a.Id), 252, 0], a.Id), host.Received[0]);
        Assert.True(host.Client.Connected);
    }

    /// <summary>
    /// Tries a kick from a peer that isn't the host, and then views 250, 252 and 255 sent to the
    /// others as if they came from the relay.
    /// </summary>
    [Fact]
    public void Only_the_host_may_kick_and_peers_cannot_forge_the_relays_own_messages()
    {
        using var run = new RelayRun();
        var registration = run.Register();
        using var host = new TestPeer("host");
        using var a = new TestPeer("a");
        using var b = new TestPeer("b");
        TestPeer[] all = [host, a, b];
        RelayRun.HostJoin(host, registration.Port, registration.HostKey, a, b);
        RelayRun.Join(a, registration.Port, "", host, b);
        RelayRun.Join(b, registration.Port, "", host, a);
        foreach (var peer in all) peer.Received.Clear();

        // The ordinary packet on view 9 comes last on purpose. Its arrival shows that the relay
        // got past the four forged ones, so finding it alone means they were dropped and not just
        // late.
        a.SendBatch(
            Packets.Rpc(0, b.Id, 249, 0),
            Packets.Rpc(1, 0, 250, 0),
            Packets.Rpc(1, 0, 252, 0),
            Packets.Rpc(1, 0, 255, 0, Packets.Text("{}")),
            Packets.Rpc(1, 0, 9, 77));
        RelayRun.Pump(() => host.Received.Count == 1 && b.Received.Count == 1, all);
        RelayRun.PumpFor(Quiet, all);
        Assert.Equal(9, Packets.ViewOf(Assert.Single(host.Received)));
        Assert.Equal(9, Packets.ViewOf(Assert.Single(b.Received)));
        Assert.True(b.Client.Connected);
    }

    /// <summary>
    /// Shows that a refused peer gets no 250 and that the host never hears of it, neither from the
    /// packets sent before the join request nor from the failed join.
    /// </summary>
    [Fact]
    public void A_wrong_password_gets_no_ready_message_and_the_link_is_closed()
    {
        using var run = new RelayRun();
        var registration = run.Register("secret");
        using var host = new TestPeer("host");
        using var intruder = new TestPeer("intruder");
        RelayRun.HostJoin(host, registration.Port, registration.HostKey, intruder);
        host.Received.Clear();

        intruder.Connect(registration.Port);
        RelayRun.Pump(() => intruder.Id != 0, host, intruder);
        // Before joining, nothing it sends reaches anybody, whatever account number it claims.
        intruder.SendBatch(Packets.Rpc(2, 0, 3, 1), Packets.Rpc(1, 0, 3, 1));
        // The digest is taken over the exact text, so a capital S alone makes it a different
        // password.
        intruder.SendBatch(Packets.JoinRequest(1234, Packets.Digest("Secret")));
        RelayRun.Pump(() => intruder.Disconnects == 1, host, intruder);
        Assert.Null(intruder.Take(250));
        Assert.Empty(host.Received);
        Assert.True(host.Client.Connected);
    }

    /// <summary>
    /// A session registered without a password admits whatever is typed. One with a password needs
    /// the exact text, so a trailing space is enough to be refused.
    /// </summary>
    [Theory]
    [InlineData("", "", true)]
    [InlineData("", "anything", true)]
    [InlineData("secret", "secret", true)]
    [InlineData("secret", "", false)]
    [InlineData("secret", "secret ", false)]
    public void The_join_request_is_judged_by_its_password_digest_alone(string password, string typed, bool admitted)
    {
        using var run = new RelayRun();
        var registration = run.Register(password);
        using var host = new TestPeer("host");
        using var joiner = new TestPeer("joiner");
        RelayRun.HostJoin(host, registration.Port, registration.HostKey, joiner);

        joiner.Connect(registration.Port);
        RelayRun.Pump(() => joiner.Id != 0, host, joiner);
        // Nothing typed goes out as an empty text, not as the MD5 of one. The account number is 0
        // in every row, so it can't be what decides.
        joiner.SendBatch(Packets.JoinRequest(0, typed.Length == 0 ? "" : Packets.Digest(typed)));
        // Waits for either outcome, so that a wrong verdict fails at the assertion below instead
        // of leaving the wait unmet.
        RelayRun.Pump(() => joiner.Disconnects == 1 || joiner.Received.Exists(p => Packets.ViewOf(p) == 250), host, joiner);
        Assert.Equal(admitted, joiner.Client.Connected);
    }

    [Fact]
    public void When_the_host_leaves_the_session_ends()
    {
        using var run = new RelayRun();
        var registration = run.Register();
        using var host = new TestPeer("host");
        using var a = new TestPeer("a");
        RelayRun.HostJoin(host, registration.Port, registration.HostKey, a);
        RelayRun.Join(a, registration.Port, "", host);
        // Two peers are joined but the count is 1: it counts sessions, not links.
        Assert.Equal(1, run.Relay.SessionCount);

        host.Client.Disconnect();
        RelayRun.Pump(() => a.Disconnects == 1 && run.Relay.SessionCount == 0, host, a);
    }

    /// <summary>
    /// The rows fail at different depths: text that is no JSON, JSON that is no object, and an
    /// object whose password is a number. Each must give an error reply and leave no session
    /// behind.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"password": 5}""")]
    public void A_registration_that_cannot_be_read_is_refused(string text)
    {
        using var run = new RelayRun();
        var registration = run.Relay.RegisterSession(text);
        Assert.False(registration.Success);
        Assert.Equal("error", (string?)JObject.Parse(registration.ToReplyJson())["status"]);
        Assert.Equal(0, run.Relay.SessionCount);
    }

    /// <summary>
    /// Registers over HTTP instead of calling the relay directly, then hosts with the port and key
    /// from the reply to show that they really work.
    /// </summary>
    [Fact]
    public async Task The_loopback_registration_call_answers_like_the_lobbys_start_reply()
    {
        // Port 0 lets the system choose a free one, so the address below is built from the port
        // the relay reports.
        using var run = new RelayRun(new Corvanth.Relay.RelayOptions { RegistrationPort = 0 });
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{run.Relay.RegistrationPort}/") };

        var reply = await http.PostAsync("sessions", new StringContent(RelayRun.SessionText(), Encoding.UTF8, "application/json"));
        var body = JObject.Parse(await reply.Content.ReadAsStringAsync());
        Assert.Equal("success", (string?)body["status"]);
        Assert.Equal("127.0.0.1", (string?)body["host"]);
        int port = (int)body["port"]!;
        string hostKey = (string?)body["hostKey"] ?? "";
        // 64 lowercase hex digits, which is 32 bytes.
        Assert.Matches("^[0-9a-f]{64}$", hostKey);

        using var host = new TestPeer("host");
        RelayRun.HostJoin(host, port, hostKey);

        // Unreadable JSON is answered with an error status in the body, while an unknown path gets
        // a plain 404.
        var broken = await http.PostAsync("sessions", new StringContent("{", Encoding.UTF8));
        Assert.Equal("error", (string?)JObject.Parse(await broken.Content.ReadAsStringAsync())["status"]);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync("players")).StatusCode);

        // The lobby asks the same call which sessions run and how many have joined: the host has.
        IReadOnlyDictionary<int, int>? live = Corvanth.Tools.WebStub.RelayLobbyScript.ReadLiveSessions(http, http.BaseAddress + "sessions");
        Assert.NotNull(live);
        // The result maps a session's port to the number of peers joined, which is 1 with only the
        // host in.
        Assert.Equal(1, live![port]);
        // An error reply and unreadable text both give null, which a caller can tell from an empty
        // list of sessions.
        Assert.Null(Corvanth.Tools.WebStub.RelayLobbyScript.ParseLiveSessions("{\"status\":\"error\"}"));
        Assert.Null(Corvanth.Tools.WebStub.RelayLobbyScript.ParseLiveSessions("not json"));
    }
}
