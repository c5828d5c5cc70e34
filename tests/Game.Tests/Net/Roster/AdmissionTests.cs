/*
 * Drives the host's side of joining and leaving over a fake network manager. The constructor lets
 * the host admit itself through OnReady, then empties the sent packets and the trace, so that a
 * test sees just the traffic it causes. Requests go in through world.Join or world.Receive, and
 * the outcome is read from the roster, the views by id, the chat's static fields, the captured log
 * and the packets sent. View ids tie the tests together: the host holds 1, and a newcomer takes
 * the lowest free id up to 199.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Roster;

/// <summary>The host admits players: always for the connection the request came from, refusing with the kick texts.</summary>
public sealed class AdmissionTests : IDisposable
{
    /// <summary>
    /// Sends and kicks land in this one list in the order they happen, which the list of sent
    /// packets alone could not show.
    /// </summary>
    private readonly List<string> trace = [];
    private readonly RosterWorld world;
    private readonly LogCapture capture = new();

    public AdmissionTests()
    {
        world = new RosterWorld(FakeNetworkManager.Host(players: 2));
        // Attached before OnReady, so the host's own admission is traced too and has to be cleared
        // below with the packets.
        world.Network.Trace = trace;
        world.Roster.OnReady();
        world.Network.Sent.Clear();
        trace.Clear();
    }

    public void Dispose()
    {
        capture.Dispose();
        world.Dispose();
    }

    [Fact]
    public void The_host_admits_itself_first_with_view_1_and_becomes_the_local_player_model()
    {
        NetworkUser host = Assert.Single(world.Users);
        Assert.True(world.Roster.ready);
        Assert.Equal((1, RosterWorld.HostId, "Hosta", 1, true, float.MinValue), (host.player, host.id, host.name, host.viewId, host.masterClient, host.spawned));
        Assert.Equal(Device.UniqueIdentifier, host.deviceId);
        Assert.NotNull(host.model);
        // The static Player.model must be the very object on the roster, not a copy, and its view
        // must be the one registered under id 1.
        Assert.Same(host.model, Player.model);
        Assert.Same(host.model!.GetComponent<MyView>(), MyView.Find(1));
        Assert.Equal((1, 1), (MyView.Find(1)!.ViewID, MyView.Find(1)!.Owner));
        Assert.Equal("Hosta", host.model.GameObject.Name);
        Assert.Equal("models", host.model.Transform.Parent!.GameObject.Name);
    }

    [Fact]
    public void A_joining_client_is_filed_under_the_connection_it_came_from_whatever_its_data_and_argument_say()
    {
        // The data and the argument both claim to be the host's connection.
        world.Receive<SpawnPlayers>(nameof(SpawnPlayers.AskPlayers), 5, 1, RosterWorld.JoinData("Eve", "2000", claimedPlayer: 1));

        // The sender of the call, 5, decides. Had the argument or the claimed player counted, the
        // newcomer would have been filed as connection 1, the host's own.
        Assert.Equal([1, 5], world.Users.Select(u => u.player));
        NetworkUser eve = world.Users[1];
        Assert.Equal(("Eve", 2, false), (eve.name, eve.viewId, eve.masterClient));
        Assert.Equal(5, MyView.Find(2)!.Owner);
        Assert.NotSame(eve.model, Player.model);
        // Those already present hear of the newcomer first; then connection 5 alone is sent the
        // whole roster.
        Assert.Equal(["Others SpawnPlayers.TellOthersPlayer", "TARGET:5 SpawnPlayers.TellPlayers"], world.SentCalls());
        Assert.Equal(5, world.SentPacket(nameof(SpawnPlayers.TellOthersPlayer)).args[0]);
        var roster = JsonRecord.Deserialize<NetworkUserList>((string)world.SentPacket(nameof(SpawnPlayers.TellPlayers)).args[0]!)!;
        // The roster sent to the newcomer already holds its own entry, with the view id 2 it was
        // given, beside the host's.
        Assert.Equal([(1, "1000", 1), (5, "2000", 2)], roster.u.Select(u => (u.player, u.id, u.viewId)));
    }

    /// <summary>
    /// A label for the failure message, the join data and the exact kick text. An empty name leaves
    /// two spaces after "Kicking", and a name of 200 characters is cut to 64 in the text. The id of
    /// 21 digits is one longer than the longest account id.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "empty name", RosterWorld.JoinData("", "2000"), "Kicking  for invalid join data." },
        { "empty id", RosterWorld.JoinData("Eve", ""), "Kicking Eve for invalid join data." },
        { "id that is not digits", RosterWorld.JoinData("Eve", "../../1000"), "Kicking Eve for invalid join data." },
        { "id too long", RosterWorld.JoinData("Eve", new string('7', 21)), "Kicking Eve for invalid join data." },
        { "name too long", RosterWorld.JoinData(new string('e', 200), "2000"), "Kicking " + new string('e', 64) + " for invalid join data." },
        { "device id too long", RosterWorld.JoinData("Eve", "2000", deviceId: new string('d', 129)), "Kicking Eve for invalid join data." },
        { "second login of the host's account", RosterWorld.JoinData("Eve", RosterWorld.HostId), "Kicking Eve for multiple logins." },
        { "banned account", RosterWorld.JoinData("Eve", "666"), "Kicking Eve for attempting to rejoin." },
        { "banned device", RosterWorld.JoinData("Eve", "2000", deviceId: "dev-9"), "Kicking Eve for attempting to rejoin." },
        { "banned address", RosterWorld.JoinData("Eve", "2000", deviceIp: "10.1.1.1"), "Kicking Eve for attempting to rejoin." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_join_is_kicked_with_its_reason_in_chat_and_notification_and_nobody_is_admitted(string why, string data, string reason)
    {
        // The three bans share no key: account 666, device dev-9 and address 10.1.1.1. The device
        // and address rows join as account 2000, which no ban names, so they can be refused for
        // that one key alone.
        NetworkBans.bans.Add(new NetworkBanned("Old", "666", "", ""));
        NetworkBans.bans.Add(new NetworkBanned("Old", "667", "", "dev-9"));
        NetworkBans.bans.Add(new NetworkBanned("Old", "668", "10.1.1.1", ""));

        world.Join(5, data);

        Assert.True(world.Users.Count == 1, why);
        Assert.Null(MyView.Find(2));
        Assert.Equal((NetworkChat.AlertSpeaker, reason, NetworkChat.AlertType), (NetworkChat.speaker_0, NetworkChat.text_0, NetworkChat.type_0));
        Assert.Equal(["Others NetworkChat.tellChat", "TARGET:5 NetworkChat.tellNotification"], world.SentCalls());
        Assert.Equal(reason, world.SentPacket(nameof(NetworkChat.tellNotification)).args[0]);
        // The order matters: the chat line and the notification go out while the connection still
        // stands, and the kick comes last. Kicked first, the player could not be told the reason.
        Assert.Equal(["sent Others", "sent TARGET", "kick 5"], trace);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Client kicked by server: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_ban_without_a_device_id_does_not_match_a_record_without_one_and_the_host_passes_its_own_ban()
    {
        // The empty device id and address of this ban must count as nothing to compare. Matched as
        // equal texts, they would shut out players whose record lacks them.
        NetworkBans.bans.Add(new NetworkBanned("Old", "666", "", ""));
        NetworkBans.bans.Add(new NetworkBanned("Self", RosterWorld.HostId, "", ""));

        world.Join(5, RosterWorld.JoinData("Eve", "2000"));

        Assert.Equal([RosterWorld.HostId, "2000"], world.Users.Select(u => u.id));
        Assert.DoesNotContain("kick 5", trace);
    }

    [Fact]
    public void With_198_views_taken_the_next_player_gets_199_and_after_that_the_full_roster_refuses_cleanly()
    {
        // The host holds 1 and this loop fills 2 to 198, all with the same view object, since just
        // the taken keys matter. That leaves 199 as the one free id.
        for (int id = 2; id <= 198; id++) MyNetwork.allNeutronViews[id] = world.View;

        world.Join(5, RosterWorld.JoinData("Eve", "2000"));
        Assert.Equal(199, world.Users[^1].viewId);

        world.Join(6, RosterWorld.JoinData("Mal", "3000"));
        // The roster holds two players, the host and Eve, when Mal is refused: full means no view
        // id is left, not a number of players.
        Assert.Equal(2, world.Users.Count);
        Assert.Equal("Kicking Mal because the server is full.", NetworkChat.text_0);
        Assert.Contains("kick 6", trace);
        // A refused join must not leave a view behind under an id past the players' range.
        Assert.DoesNotContain(MyNetwork.allNeutronViews.Keys, id => id > NetworkUserList.LastPlayerView);
    }

    [Fact]
    public void A_leaver_frees_its_view_id_for_the_next_player_and_the_others_hear_it_left()
    {
        world.Join(5, RosterWorld.JoinData("Eve", "2000"));
        world.Join(6, RosterWorld.JoinData("Mal", "3000"));
        Player eve = world.Users[1].model!;
        world.Network.Sent.Clear();

        NetworkEvents.triggerOnPlayerDisconnected(5);
        Assert.Equal(["Others NetworkChat.tellChat", "Others SpawnPlayers.RemovePlayer"], world.SentCalls());
        Assert.Equal("Eve disconnected.", NetworkChat.text_0);
        // The view id is free at once, but the model is gone only after the host's next step, so
        // the destroyed object is checked after Step.
        Assert.Null(MyView.Find(2));
        world.Host.Step();
        Assert.False(eve);

        world.Join(7, RosterWorld.JoinData("Ann", "4000"));
        // Eve had 2 and Mal has 3, so Ann gets the freed 2 rather than 4. The roster itself stays
        // in order of joining.
        Assert.Equal([(1, 1), (6, 3), (7, 2)], world.Users.Select(u => (u.player, u.viewId)));
    }

    [Fact]
    public void Data_that_does_not_read_or_a_second_request_from_a_present_connection_admits_nobody()
    {
        world.Join(5, "{not a record");
        Assert.Single(world.Users);
        // Unreadable data is met with silence: no kick text goes out, and the log names the
        // connection instead.
        Assert.Empty(world.Network.Sent);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("connection 5", StringComparison.Ordinal));

        world.Join(5, RosterWorld.JoinData("Eve", "2000"));
        world.Join(5, RosterWorld.JoinData("Eve2", "2001"));
        Assert.Equal([1, 5], world.Users.Select(u => u.player));
        // View 3 would have gone to the second request, so its absence shows that nothing was
        // built for it.
        Assert.Null(MyView.Find(3));
    }

    [Fact]
    public void Only_the_host_admits()
    {
        // The roster still holds the host from the constructor while a client's manager takes the
        // network's place, so one user and no packets mean the join was ignored.
        MyNetwork.Detach(world.Network);
        var client = FakeNetworkManager.Client(localPlayer: 3);
        MyNetwork.Attach(client);

        world.Join(5, RosterWorld.JoinData("Eve", "2000"));

        Assert.Single(world.Users);
        Assert.Empty(client.Sent);
        MyNetwork.Detach(client);
        // The host's manager is put back before Dispose takes the world down.
        MyNetwork.Attach(world.Network);
    }
}
