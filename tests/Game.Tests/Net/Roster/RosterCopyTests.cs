/*
 * Plays the host towards a client whose own connection is 4. OnReady sends one request built from
 * the player's settings; the roster becomes ready when TellPlayers answers from connection 1.
 * After that, TellOthersPlayer adds newcomers, while a disconnect or RemovePlayer takes leavers
 * off. The third argument of Receive is the sender, which decides whether a message counts.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Roster;

/// <summary>A client's roster: asked for at ready, filled from the host's answers only.</summary>
public sealed class RosterCopyTests : IDisposable
{
    private const int HostConnection = 1;
    private const int Me = 4;
    private readonly RosterWorld world = new(FakeNetworkManager.Client(localPlayer: Me));
    private readonly LogCapture capture = new();

    public void Dispose()
    {
        capture.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The whole roster as one JSON text, the form in which TellPlayers carries it.
    /// </summary>
    private static string Roster(params NetworkUser[] users) => new NetworkUserList { u = [.. users] }.ToString();

    private static NetworkUser User(int player, string id, int viewId, float x = 0) =>
        new() { name = "P" + player, id = id, player = player, viewId = viewId, pos = new Vector3S(x, 0, 0) };

    [Fact]
    public void At_ready_a_client_asks_the_host_with_its_identity_and_takes_the_whole_roster_it_answers()
    {
        // Set before OnReady, which builds the request from these settings.
        PlayerSettings.id = "2000";
        PlayerSettings.user = "Eve";
        PlayerSettings.nickname = "Crows";
        PlayerSettings.friend = "12";
        world.Roster.OnReady();

        RpcPacket ask = Assert.Single(world.Network.Sent);
        Assert.Equal((RpcTarget.MasterClient, Me), (ask.target, ask.args[0]));
        NetworkUser sent = NetworkUser.Parse((string)ask.args[1]!)!;
        Assert.Equal(("Eve", "2000", "Crows", "12", Me, Device.UniqueIdentifier), (sent.name, sent.id, sent.nickname, sent.friend, sent.player, sent.deviceId));
        // Asking is not enough: ready stays false until the host's roster arrives.
        Assert.False(world.Roster.ready);

        world.Receive<SpawnPlayers>(nameof(SpawnPlayers.TellPlayers), HostConnection, Roster(User(1, "1000", 1), User(Me, "2000", 2, x: 7)));

        Assert.True(world.Roster.ready);
        Assert.Equal([1, Me], NetworkUserList.users.Select(u => u.player));
        // The client finds itself by its connection number, 4, in the second entry; the first is
        // the host's.
        Assert.Same(world.Users[1].model, Player.model);
        Assert.Equal(new Vector3(7, 0, 0), Player.modelTransform!.Position);
        Assert.Equal((2, Me), (MyView.Find(2)!.ViewID, MyView.Find(2)!.Owner));
        Assert.Equal(1, MyView.Find(1)!.Owner);
    }

    [Fact]
    public void Records_of_newcomers_count_only_once_ready_and_never_for_oneself_and_only_the_host_may_send_them()
    {
        // Sent before the whole roster has come, so it is dropped although the host sent it.
        world.Receive<SpawnPlayers>(nameof(SpawnPlayers.TellOthersPlayer), HostConnection, 6, User(6, "3000", 3).ToString());
        Assert.Empty(world.Users);

        world.Receive<SpawnPlayers>(nameof(SpawnPlayers.TellPlayers), HostConnection, Roster(User(1, "1000", 1), User(Me, "2000", 2)));
        // A record of the client itself would double its own entry, and the next call comes from
        // connection 6, not the host. Both leave the roster at two.
        world.Receive<SpawnPlayers>(nameof(SpawnPlayers.TellOthersPlayer), HostConnection, Me, User(Me, "2000", 2).ToString());
        world.Receive<SpawnPlayers>(nameof(SpawnPlayers.TellOthersPlayer), 6, 6, User(6, "3000", 3).ToString());
        Assert.Equal(2, world.Users.Count);

        // The same record as the two dropped above, now from the host and after the roster: it is
        // taken, so timing and sender made the difference.
        world.Receive<SpawnPlayers>(nameof(SpawnPlayers.TellOthersPlayer), HostConnection, 6, User(6, "3000", 3).ToString());
        Assert.Equal([1, Me, 6], world.Users.Select(u => u.player));
        Assert.NotNull(MyView.Find(3));
    }

    [Fact]
    public void A_leaver_is_removed_once_and_an_unknown_one_is_reported()
    {
        world.Receive<SpawnPlayers>(nameof(SpawnPlayers.TellPlayers), HostConnection, Roster(User(1, "1000", 1), User(Me, "2000", 2), User(6, "3000", 3)));
        // The new avatars have asked the host for their state; the leaving itself sends nothing.
        world.Network.Sent.Clear();

        // The client's own disconnect event already removes the player and its view, without
        // telling anyone.
        NetworkEvents.triggerOnPlayerDisconnected(6);
        Assert.Null(MyView.Find(3));
        Assert.Empty(world.Network.Sent);

        // The host's word of the same leaving then finds nobody: the count stays at two and an
        // error is logged instead of an exception.
        world.Receive<SpawnPlayers>(nameof(SpawnPlayers.RemovePlayer), HostConnection, 6);
        Assert.Equal(2, world.Users.Count);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message == "Can't find player with id: 6");
    }
}
