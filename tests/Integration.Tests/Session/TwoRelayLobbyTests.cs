using Corvanth.Engine;
using Corvanth.Integration.Tests.Peers;
using Newtonsoft.Json.Linq;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// A lobby over two relays on loopback: it lists both, places each new session on the relay that
/// carries fewer, and players join the sessions on both through the game's own lobby client.
/// </summary>
public sealed class TwoRelayLobbyTests : RelaySessionTest
{
    public TwoRelayLobbyTests() : base("two-relays", relayCount: 2)
    {
        ReadWrite.Reset();
        PlaySide.Start(HostId, "Hosta", Version);
        host.Step();
    }

    private static T On<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(PlaySide).FullName!, method, args)!;

    protected override string TimeoutDetail() =>
        "host: " + PlaySide.EventLog() + " roster " + PlaySide.Roster() + "\n"
        + string.Join("\n", peers.Select(p => p.Name + ": " + On<string>(p, nameof(PlaySide.EventLog)) + " roster " + On<string>(p, nameof(PlaySide.Roster)))) + "\n";

    /// <summary>A session text that names the first relay as the host's choice, as the host dialog writes it.</summary>
    private static string ChoosingTheFirstRelay(string name) => SessionText(name).Replace("{ \"name\"", "{ \"address\": \"127.0.0.1:7780\", \"name\"", StringComparison.Ordinal);

    [Fact]
    public void Both_relays_are_listed_the_second_session_goes_to_the_emptier_relay_and_players_join_on_both()
    {
        JObject relayList = JObject.Parse(Lobby(RelayLobby.TypeGet, GetKey));
        Assert.Equal("success", (string?)relayList["status"]);
        Assert.Equal(["127.0.0.1:7780", "127.0.0.1:7781"], relayList["servers"]!.Select(r => (string?)r["add"]));
        Assert.Equal(["Loopback 0", "Loopback 1"], relayList["servers"]!.Select(r => (string?)r["loc"]));

        // Both hosts ask for the first relay; the first gets it, the second goes where nothing runs yet.
        PlaySide.Host(stub.RootUrl, StartKey, ChoosingTheFirstRelay("Dawn Patrol"));
        Pump(PlaySide.RosterReady, "the first host to admit itself");
        IsolatedPeer second = NewPeer("Bea", "2000");
        second.Side("Step", 1);
        second.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Host), stub.RootUrl, StartKey, ChoosingTheFirstRelay("Night Shift"));
        Pump(() => On<bool>(second, nameof(PlaySide.RosterReady)), "the second host to admit itself");
        Assert.Equal([1, 1], relays.Select(r => r.SessionCount));

        SessionInfo[][] listed = ListedByRelay();
        Assert.Equal(2, listed.Length);
        SessionInfo dawn = Assert.Single(listed[0]), night = Assert.Single(listed[1]);
        Assert.Equal(("Dawn Patrol", "Night Shift"), (dawn.data!.name, night.data!.name));
        Assert.NotEqual(dawn.port, night.port);

        // A player joins each session through the address the lobby listed for it.
        foreach ((string name, string account, SessionInfo session) in new[] { ("Cal", "3000", dawn), ("Dan", "4000", night) })
        {
            IsolatedPeer player = NewPeer(name, account);
            player.Side("Step", 1);
            player.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Join), session.ip, session.port);
        }
        Pump(() => PlaySide.Roster().Split(',').Length == 2 && On<string>(second, nameof(PlaySide.Roster)).Split(',').Length == 2
                   && peers.Skip(1).All(p => On<bool>(p, nameof(PlaySide.RosterReady))), "a player admitted on each relay");
        Assert.Contains(":3000:", PlaySide.Roster(), StringComparison.Ordinal);
        Assert.Contains(":4000:", On<string>(second, nameof(PlaySide.Roster)), StringComparison.Ordinal);
    }
}
