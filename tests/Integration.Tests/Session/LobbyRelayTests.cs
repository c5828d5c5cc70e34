/*
 * Drives the server browser, host dialog, world list and host console against a real relay and a
 * stub lobby on loopback. The constructor starts the relay, gives the stub a lobby script that
 * passes registrations on to it, and then starts the host. Tests call BrowserSide and PlaySide
 * directly for the host, and reach the same helpers inside isolated peers through Browser and On.
 * Pump steps the host and all peers together until a condition holds, so network results are
 * awaited through it. Dispose stops the players before the relay and stub they talk to.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http;
using Corvanth.Engine;
using Corvanth.Integration.Tests.Peers;
using Corvanth.Relay;
using Corvanth.Tools.WebStub;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// The multiplayer menu and the host's console through the relay and the lobby stand-in on loopback:
/// hosting from the host dialog, finding and joining sessions in the browser (with passwords), and
/// the host's commands reaching the other players. The host runs in this test's own load context,
/// every other player in an isolated peer.
/// </summary>
public sealed class LobbyRelayTests : IDisposable
{
    /// <summary>
    /// The host and the peers start with this version, and the browser lists only sessions that
    /// match it; RegisterOtherVersion relies on that by using 1.0.6.
    /// </summary>
    private const string Version = "1.0.7";
    /// <summary>
    /// The lobby script and the menus must be given the same three keys. Tests pass a different
    /// text for one of them to make the lobby refuse that kind of request.
    /// </summary>
    private const string GetKey = "g4Hk2Lm9Pq7Rs1Tu8Vw3Xy6Za0Bc5De2Fg9Hi4Jk7Lm1No8Pq3";
    private const string ServersKey = "s8Mn3Bv6Cx1Zl9Kj4Hg7Fd2Sa5Qw0Er3Ty6Ui9Op2As5Df8Gh";
    private const string StartKey = "t1Qw2Er3Ty4Ui5Op6As7Df8Gh9Jk0Lz1Xc2Vb3Nm4Qa5Ws6Ed";
    /// <summary>
    /// Only a failing wait uses all of this, since Pump returns as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly RelayServer relay = new(new RelayOptions { BindAddress = IPAddress.Loopback });
    private readonly WebStub stub = WebStub.Start();
    private readonly HeadlessHost host;
    private readonly LogCapture capture = new();
    private readonly List<IsolatedPeer> peers = [];
    /// <summary>
    /// The random suffix gives each test its own folder, with one subfolder for the host and one
    /// per peer, so saved data can't leak between players or runs.
    /// </summary>
    private readonly string dataRoot = Path.Combine(Path.GetTempPath(), "corvanth-lobby-" + Guid.NewGuid().ToString("N"));

    public LobbyRelayTests()
    {
        Log.ConsoleEnabled = false;
        relay.Start();
        // A registration posted to the lobby goes straight to relay.RegisterSession and the
        // relay's reply is returned as JSON, so a session the lobby accepts is one the relay
        // knows. The live player figures come from the relay too.
        stub.Add(new RelayLobbyScript(new RelayLobbyKeys(GetKey, ServersKey, StartKey), text => relay.RegisterSession(text).ToReplyJson(),
        [
            new LobbyRelay("eu-1", "Frankfurt", "Central Europe", "127.0.0.1:7780"),
        ], relay.LivePlayers));
        host = new HeadlessHost();
        EnginePaths.PersistentDataPath = Path.Combine(dataRoot, "host");
        PlaySide.Start("1000", "Hosta", Version);
        host.Step();
    }

    /// <summary>
    /// Within each side the browser stops before the play side, and the peers go before the host.
    /// </summary>
    public void Dispose()
    {
        foreach (IsolatedPeer peer in peers)
        {
            Browser(peer, nameof(BrowserSide.Stop));
            On(peer, nameof(PlaySide.Stop));
            peer.Dispose();
        }
        BrowserSide.Stop();
        PlaySide.Stop();
        capture.Dispose();
        relay.Dispose();
        stub.Dispose();
        // A file still in use must not fail a finished test. The catch also covers a folder that
        // was never created, as DirectoryNotFoundException is an IOException.
        try { Directory.Delete(dataRoot, true); } catch (IOException) { }
    }

    /// <summary>
    /// The peer joins the list before it boots, so Dispose reaches it even if starting throws, and
    /// every later Pump steps it.
    /// </summary>
    private IsolatedPeer Peer(string name, string accountId)
    {
        var peer = new IsolatedPeer(name);
        peers.Add(peer);
        peer.Side("Boot", Path.Combine(dataRoot, name));
        On(peer, nameof(PlaySide.Start), accountId, name, Version);
        peer.Side("Step", 1);
        return peer;
    }

    /// <summary>
    /// The call goes by name into the peer's own PlaySide, whose static state is separate from the
    /// host's.
    /// </summary>
    private static object? On(IsolatedPeer peer, string method, params object?[] args) => peer.Call(typeof(PlaySide).FullName!, method, args);

    private static T On<T>(IsolatedPeer peer, string method, params object?[] args) => (T)On(peer, method, args)!;

    private static object? Browser(IsolatedPeer peer, string method, params object?[] args) => peer.Call(typeof(BrowserSide).FullName!, method, args);

    private static T Browser<T>(IsolatedPeer peer, string method, params object?[] args) => (T)Browser(peer, method, args)!;

    private void OpenBrowser(IsolatedPeer peer) => Browser(peer, nameof(BrowserSide.Open), stub.RootUrl, GetKey, ServersKey, StartKey);

    /// <summary>Steps every peer frame by frame while the network does its work, until the condition holds.</summary>
    private void Pump(Func<bool> condition, string waitingFor)
    {
        // The condition is tested before the first step, so one that already holds costs no frame.
        var waited = new PumpPatience(host, Patience);
        while (!condition())
        {
            // The log captured so far goes into the failure text, because a timeout alone doesn't
            // show which side stalled.
            if (waited.Over)
                Assert.Fail("timed out waiting for " + waitingFor + "\n" + string.Join("\n", capture.Entries.Select(e => e.Message)));
            host.Step();
            foreach (IsolatedPeer peer in peers) peer.Side("Step", 1);
            // The pause gives the relay and the network threads time to run between frames.
            Thread.Sleep(1);
        }
    }

    /// <summary>A session of another version, registered with the lobby as a host of that build would.</summary>
    private void RegisterOtherVersion()
    {
        // Posts the lobby's start form directly, so the session is registered without any player
        // behind it.
        using var http = new HttpClient();
        using var form = new FormUrlEncodedContent([new("type", "start"), new("key", StartKey),
            new("data", "{\"name\":\"Old Timers\",\"version\":\"1.0.6\",\"password\":\"\",\"maxPlayers\":4,\"mapId\":3}")]);
        string reply = http.PostAsync(stub.RootUrl + RelayLobby.Page, form).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult();
        // Without this check a failed registration would go unnoticed, and the session's absence
        // from the browser would prove nothing.
        Assert.Contains("success", reply, StringComparison.Ordinal);
    }

    /// <summary>The host opens the host dialog from its browser, fills it in and hosts; the session is then up with the host admitted.</summary>
    private void HostFromTheDialog(string name, string password, string players)
    {
        BrowserSide.Open(stub.RootUrl, GetKey, ServersKey, StartKey);
        BrowserSide.OpenHost();
        // Opening the dialog holds one busy count until it appears; the second check shows that
        // the count was given back.
        Assert.Equal(1, BrowserSide.Busy());
        Pump(() => BrowserSide.Dialog() == "Host", "the host dialog");
        Assert.Equal(0, BrowserSide.Busy());
        // Options writes the entries, then a colon and the selected index: here index 1, so the
        // lobby's relay is preselected over the custom address.
        Assert.Equal("Custom Address,Frankfurt:1", BrowserSide.Options("Active Server"));
        BrowserSide.Type("Name", name);
        BrowserSide.Type("Description", "Raids after dark.\nBring a torch.");
        BrowserSide.Type("Max Players", players);
        BrowserSide.Type("Password", password);
        BrowserSide.Press("Continue");
        Pump(PlaySide.RosterReady, "the host to admit itself");
        Assert.Equal("hosted True", BrowserSide.Notice());
        Assert.Equal(("127.0.0.1", 7780), (ServerBrowserUI.defaultServerIP, ServerBrowserUI.defaultServerPort));
    }

    [Fact]
    public void A_session_hosted_from_the_host_dialog_is_found_in_the_browser_and_joined_only_with_its_password()
    {
        // Has to come before any browser opens, so that the other version's session is there to be
        // filtered out.
        RegisterOtherVersion();
        HostFromTheDialog("Night Shift", "secret", "8");
        Assert.Equal("1000", Assert.Single(NetworkUserList.users).id);

        // Mallory finds it (and not the session of the other version), is asked for the password and
        // types a wrong one: the relay refuses her and she is back at the menu.
        IsolatedPeer mallory = Peer("Mallory", "6666");
        OpenBrowser(mallory);
        // Listed must equal this one name, so the 1.0.6 session showing up as well would make the
        // wait time out.
        Pump(() => Browser<string>(mallory, nameof(BrowserSide.Listed)) == "Night Shift", "Mallory's list");
        // The host is in the session: it counts.
        Assert.Equal("Valley, 1/8, Private\nSurvival, 1.0.7, Vanilla", Browser<string>(mallory, nameof(BrowserSide.Rows)));
        // A private session asks for its password before connecting; an open one, as in the
        // console test, connects without a dialog.
        Browser(mallory, nameof(BrowserSide.Play), "Night Shift");
        Assert.Equal("Password", Browser<string>(mallory, nameof(BrowserSide.Dialog)));
        Browser(mallory, nameof(BrowserSide.Type), "Password", "guess");
        Browser(mallory, nameof(BrowserSide.Press), "Connect");
        Pump(() => On<string>(mallory, nameof(PlaySide.Scene)) == GameScenes.Menu, "Mallory to be refused");
        // The host's list is checked as well, since Mallory being back at her menu doesn't show
        // that the host never admitted her.
        Assert.Single(NetworkUserList.users);

        // Ann types the right one and is admitted.
        IsolatedPeer ann = Peer("Ann", "2000");
        OpenBrowser(ann);
        Pump(() => Browser<string>(ann, nameof(BrowserSide.Listed)) == "Night Shift", "Ann's list");
        Browser(ann, nameof(BrowserSide.Play), "Night Shift");
        Browser(ann, nameof(BrowserSide.Type), "Password", "secret");
        Browser(ann, nameof(BrowserSide.Press), "Connect");
        // Both ends are awaited: Ann's own roster being ready and the host counting two users.
        Pump(() => On<bool>(ann, nameof(PlaySide.RosterReady)) && NetworkUserList.users.Count == 2, "Ann to be admitted");
        Assert.Equal(["1000", "2000"], NetworkUserList.users.Select(u => u.id));
        Assert.Equal("secret", Browser<string>(ann, nameof(BrowserSide.Password)));

        // Nothing on any side wrote the session's password digest to the log.
        string digest = MD5.hash("secret");
        Assert.DoesNotContain(capture.Entries, e => e.Message.Contains(digest, StringComparison.Ordinal));
    }

    [Fact]
    public void A_world_hosted_from_the_world_list_is_joined_from_another_peers_browser()
    {
        // 501 is the save id and "Hilltop Camp" the name of the one world in the list. With a
        // world list present, Continue leads to choosing a world instead of hosting at once.
        BrowserSide.OpenWithWorldList(stub.RootUrl, GetKey, ServersKey, StartKey, 501, "Hilltop Camp");
        BrowserSide.OpenHost();
        Pump(() => BrowserSide.Dialog() == "Host", "the host dialog");
        BrowserSide.Type("Name", "Hilltop Nights");
        BrowserSide.Type("Max Players", "6");
        BrowserSide.Type("Password", "");
        BrowserSide.Press("Continue");
        // Worlds gives the world's name, a bar and its button text, which changes to the hosting
        // label once the dialog is accepted.
        Pump(() => BrowserSide.Worlds().StartsWith("Hilltop Camp|", StringComparison.Ordinal), "the world list to open for hosting");
        Assert.Equal("Hilltop Camp|" + Texts.Loc("HOST_SELECTED"), BrowserSide.Worlds());

        BrowserSide.PlayFirstWorld();
        Pump(PlaySide.RosterReady, "the host to admit itself");
        // The save id comes from the chosen world, but the session name comes from the dialog, not
        // from the world.
        Assert.Equal((501, PlaySide.Map, "Hilltop Nights"), (ServerSetting.saveId, ServerSetting.map, ServerSetting.name));

        IsolatedPeer ann = Peer("Ann", "2000");
        OpenBrowser(ann);
        Pump(() => Browser<string>(ann, nameof(BrowserSide.Listed)) == "Hilltop Nights", "Ann's list");
        // The empty password makes the row read "Public", and 1/6 is the host alone against the
        // limit typed in the dialog.
        Assert.Equal("Valley, 1/6, Public\nSurvival, 1.0.7, Vanilla", Browser<string>(ann, nameof(BrowserSide.Rows)));
        Browser(ann, nameof(BrowserSide.Play), "Hilltop Nights");
        Pump(() => On<bool>(ann, nameof(PlaySide.RosterReady)) && NetworkUserList.users.Count == 2, "Ann to be admitted");
        Assert.Equal(["1000", "2000"], NetworkUserList.users.Select(u => u.id));
    }

    [Fact]
    public void A_world_the_lobby_will_not_host_tells_the_player_why_and_leaves_the_world_list_free()
    {
        // The lobby takes this build's list key but not its start key: it lists relays and refuses to host.
        BrowserSide.OpenWithWorldList(stub.RootUrl, GetKey, ServersKey, "not-the-start-key", 502, "Marsh Camp");
        BrowserSide.OpenHost();
        Pump(() => BrowserSide.Dialog() == "Host", "the host dialog");
        BrowserSide.Type("Max Players", "6");
        // Continue still works here because listing relays doesn't use the start key; the refusal
        // comes only when the world is played.
        BrowserSide.Press("Continue");
        Pump(() => BrowserSide.Worlds().StartsWith("Marsh Camp|", StringComparison.Ordinal), "the world list to open for hosting");

        BrowserSide.PlayFirstWorld();
        Pump(() => BrowserSide.Notice().Contains(SelectWorldUI.HostFailedNotice, StringComparison.Ordinal), "the notice that hosting failed");
        Assert.Contains(SelectWorldUI.HostFailedNotice + ": " + NeutronManager.HostRefused, BrowserSide.Notice(), StringComparison.Ordinal);
        // A busy count left at 1 would keep the world list blocked after the failure.
        Assert.Equal(0, BrowserSide.Busy());
        Assert.False(MyNetwork.IsConnecting || MyNetwork.IsConnected, "a refused session connects nowhere");
    }

    [Fact]
    public void A_bad_player_limit_keeps_the_host_dialog_open_and_hosts_nothing()
    {
        BrowserSide.Open(stub.RootUrl, GetKey, ServersKey, StartKey);
        BrowserSide.OpenHost();
        Pump(() => BrowserSide.Dialog() == "Host", "the host dialog");
        BrowserSide.Type("Max Players", "100");
        BrowserSide.Press("Continue");
        // Five frames give a wrongly accepted form the chance to close the dialog or begin hosting
        // before the checks.
        host.Step(5);
        Assert.Equal("Incorrect max players input!", BrowserSide.Notice());
        Assert.Equal("Host", BrowserSide.Dialog());
        // Asks the relay itself, so a session registered behind an open dialog would be caught.
        Assert.Equal(0, relay.SessionCount);
    }

    [Fact]
    public void A_refused_lobby_key_opens_the_host_dialog_with_only_the_custom_address()
    {
        // Only the list key is wrong. No relay can be offered, but the dialog must still open,
        // with the custom address selected at index 0.
        BrowserSide.Open(stub.RootUrl, "not-the-key", ServersKey, StartKey);
        BrowserSide.OpenHost();
        Pump(() => BrowserSide.Dialog() == "Host", "the host dialog");
        Assert.Equal("Custom Address:0", BrowserSide.Options("Active Server"));
        Assert.Equal(0, BrowserSide.Busy());
    }

    [Fact]
    public void The_hosts_console_commands_reach_the_other_players_through_the_relay()
    {
        HostFromTheDialog("Console", "", "8");
        IsolatedPeer ann = Peer("Ann", "2000");
        OpenBrowser(ann);
        Pump(() => Browser<string>(ann, nameof(BrowserSide.Listed)) == "Console", "Ann's list");
        Browser(ann, nameof(BrowserSide.Play), "Console");
        Assert.Equal("", Browser<string>(ann, nameof(BrowserSide.Dialog)));
        Pump(() => On<bool>(ann, nameof(PlaySide.RosterReady)) && NetworkUserList.users.Count == 2, "Ann to be admitted");
        // Ann's roster being ready doesn't yet mean she knows the host, so the test waits for two
        // comma-separated entries before sending commands.
        Pump(() => On<string>(ann, nameof(PlaySide.Roster)).Split(',').Length == 2, "Ann to hear of the host");

        // Puts the host's avatar at a known place that Ann can be recognised at. Only the start of
        // her place text is compared; what follows the three coordinates is left open.
        Player.modelTransform!.Position = new System.Numerics.Vector3(12f, 3f, -8f);
        LogConsole.Execute("/tpme 2000");
        Pump(() => On<string>(ann, nameof(PlaySide.Place)).StartsWith("12,3,-8,", StringComparison.Ordinal), "Ann to be moved to the host");

        // The suns' clocks run on from the time set, a second at a time.
        LogConsole.Execute("/time 4321");
        // The clock gains one per second, so the range allows up to five seconds between the
        // command and Ann's reading.
        Pump(() => Browser<float>(ann, nameof(BrowserSide.Clock)) is >= 4321f and < 4326f, "Ann's clock");
        Assert.InRange(Sun.localTick, 4321f, 4326f);

        // Clears earlier messages so that the player list found below can only come from this
        // command.
        capture.Clear();
        LogConsole.Execute("/players");
        Assert.Contains(capture.Entries, e => e.Message == "id: 1000 name: Hosta nick:  rep: 0\nid: 2000 name: Ann nick:  rep: 0\n");

        // The same commands typed on Ann's device are refused there.
        Assert.True(Browser<bool>(ann, nameof(BrowserSide.Console), "/time 1"));
        // Had the command run, the clock would read about 1. The upper bound is wider than before
        // because more seconds have passed since the time was set.
        Assert.InRange(Browser<float>(ann, nameof(BrowserSide.Clock)), 4321f, 4330f);
    }
}
