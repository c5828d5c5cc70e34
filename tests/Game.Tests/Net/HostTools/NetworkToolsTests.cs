/*
 * Runs kick and ban on a host with one joined player, Eve on connection 5, and reads the chat
 * slot, the sent packets and the ban list. The fake manager's trace records sends and closed
 * connections in one sequence, which lets a test check their order. The constructor clears what
 * the join produced.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.HostTools;

/// <summary>The host's kick and ban: what goes to the chat, to the player, and which connection closes.</summary>
public sealed class NetworkToolsTests : IDisposable
{
    private readonly List<string> trace = [];
    private readonly RosterWorld world = new(FakeNetworkManager.Host(players: 3));

    public NetworkToolsTests()
    {
        world.Network.Trace = trace;
        world.Roster.OnReady();
        world.Join(5, RosterWorld.JoinData("Eve", "2000"));
        world.Network.Sent.Clear();
        trace.Clear();
        NetworkChat.ClearLines();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The last column is the whole trace. The close must come after the notification, because a
    /// player whose connection is gone could no longer be told the reason.
    /// </summary>
    public static TheoryData<string, int, string, string, string, string> Kicks => new()
    {
        { "no reason: only the connection closes", 5, "", "", "", "kick 5" },
        { "a reason: alert, notification, then the close", 5, "Go away.", "Go away.", "Others NetworkChat.tellChat,TARGET:5 NetworkChat.tellNotification", "sent Others,sent TARGET,kick 5" },
        { "the host itself: alert and notification at once, nothing closed", 1, "Bye.", "Bye.", "Others NetworkChat.tellChat", "sent Others" },
    };

    [Theory]
    [MemberData(nameof(Kicks))]
    public void A_kick_posts_its_reason_and_closes_the_connection_except_the_hosts_own(string why, int player, string reason, string alert, string sent, string closed)
    {
        NetworkTools.kick(player, reason);

        Assert.True(alert == NetworkChat.text_0, why);
        Assert.Equal(sent, string.Join(",", world.SentCalls()));
        Assert.Equal(closed, string.Join(",", trace));
        // The host's own notification is set directly in its static field; for Eve it only goes
        // out as a packet, so the field stays empty.
        Assert.Equal(player == 1 ? reason : "", NetworkChat.notification);
    }

    [Fact]
    public void On_a_client_kick_and_ban_do_nothing()
    {
        var client = FakeNetworkManager.Client();
        // The client writes to the same trace, so a kick through either manager would show.
        client.Trace = trace;
        MyNetwork.Attach(client);

        NetworkTools.kick(5, "Go away.");
        NetworkTools.ban(world.Users[1], "Go away.");

        Assert.Empty(client.Sent);
        Assert.Empty(trace);
        Assert.Empty(NetworkBans.bans);
    }

    [Fact]
    public void A_ban_of_the_hosts_own_account_or_of_nobody_does_nothing_at_all()
    {
        NetworkTools.ban(world.Users[0], "self");
        NetworkTools.ban(null, "nobody");

        Assert.Empty(NetworkBans.bans);
        Assert.Empty(trace);
        Assert.Empty(world.Network.Sent);
        // The count is still zero, so no busy overlay was left up by the refused bans.
        Assert.Equal(0, LoadingScreen.loadingQueue);
    }

    [Fact]
    public void An_account_that_cannot_be_looked_up_is_banned_by_its_id_alone_and_kicked_and_the_busy_overlay_goes()
    {
        NetworkUser eve = world.Users[1];
        eve.deviceId = "dev-e";

        NetworkTools.ban(eve, "Kicking Eve for griefing.");
        // The account lookup ends over later frames. When it fails, the ban goes ahead with an
        // empty address, and the overlay count must return to zero.
        world.Host.Step(3);

        NetworkBanned ban = Assert.Single(NetworkBans.bans);
        Assert.Equal(("Eve", "2000", "", "dev-e"), (ban.name, ban.id, ban.ip, ban.deviceId));
        Assert.Equal("Kicking Eve for griefing.", NetworkChat.text_0);
        Assert.Contains("kick 5", trace);
        Assert.Equal(0, LoadingScreen.loadingQueue);
    }

    [Fact]
    public void An_id_that_is_not_a_number_is_banned_and_kicked_at_once()
    {
        // Such an id cannot be looked up, so the ban is complete when the call returns and no step
        // is needed. The empty reason means no alert, which leaves the close alone in the trace.
        var guest = new NetworkUser { name = "Guest", id = "guest-7", player = 5 };

        NetworkTools.ban(guest, "");

        Assert.Equal("guest-7", Assert.Single(NetworkBans.bans).id);
        Assert.Equal(["kick 5"], trace);
    }
}
