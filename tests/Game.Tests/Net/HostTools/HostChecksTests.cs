/*
 * Tests the work NetworkHandler does for the host, and the client's side of it. Start prepares a
 * world with a level, a notice box and a ready roster, and AsClient swaps the host world for a
 * client one through the same method. Results are read from three places: packets kept by the fake
 * network, the trace of its calls, and the notices the local player would see. Clearing packets,
 * trace and chat lines at the end of Start keeps setup traffic out of the assertions.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.HostTools;

/// <summary>The network handler's host jobs: reputation changes, hit markers and the content digest check.</summary>
public sealed class HostChecksTests : IDisposable
{
    private readonly List<string> trace = [];
    private readonly List<(string Text, string Icon)> notices = [];
    private RosterWorld world = new(FakeNetworkManager.Host(players: 2));

    public HostChecksTests() => Start(world);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Takes over the given world, so the field always refers to the one Dispose must close. The
    /// trace list is shared by successive worlds and is therefore emptied here.
    /// </summary>
    private void Start(RosterWorld started)
    {
        world = started;
        world.Network.Trace = trace;
        MapsLoader.levels.Add(new LevelInfo("Valley", false, false) { id = 3, saveVersion = 1 });
        ServerSetting.map = 3;
        ServerSetting.saveId = 7;
        GameUI.errorBox = (text, icon) => notices.Add((text, icon));
        world.Roster.OnReady();
        // Only the host handles joins, so a client world starts without Eve.
        if (MyNetwork.IsMasterClient) world.Join(5, RosterWorld.JoinData("Eve", "2000"));
        world.Network.Sent.Clear();
        trace.Clear();
        NetworkChat.ClearLines();
    }

    /// <summary>
    /// The host world is disposed before the client world is built, since both use the same static
    /// state.
    /// </summary>
    private void AsClient()
    {
        world.Dispose();
        Start(new RosterWorld(FakeNetworkManager.Client(localPlayer: 5)));
        GameUI.errorBox = (text, icon) => notices.Add((text, icon));
        // Added by hand as the local player 5. She is the first entry here, whereas in the host
        // world she comes second, after the host.
        world.Roster.userList.u.Add(new NetworkUser { name = "Eve", id = "2000", player = 5 });
    }

    /// <summary>
    /// The text shows the change and the icon the new total: 10 + 1 gives "+1 Reputation" with the
    /// icon for 11, hero_2. A change of zero still gets a plus sign.
    /// </summary>
    public static TheoryData<int, int, int, string, string> Offsets => new()
    {
        { 0, -1, -1, "-1 Reputation", "Textures/Icons/bandit_0" },
        { 0, 1, 1, "+1 Reputation", "Textures/Icons/hero_0" },
        { 5, 0, 5, "+0 Reputation", "Textures/Icons/hero_0" },
        { 10, 1, 11, "+1 Reputation", "Textures/Icons/hero_2" },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void An_offset_tells_every_roster_the_new_value_shows_the_player_its_change_and_stores_it(int before, int amount, int after, string text, string icon)
    {
        NetworkUser eve = world.Users[1];
        eve.reputation = before;

        NetworkHandler.offsetReputation(5, amount);

        Assert.Equal(after, eve.reputation);
        RpcPacket told = world.SentPacket(nameof(NetworkHandler.setReputation));
        // The roster update carries the new total, not the amount, and goes to everyone else; only
        // the player concerned gets the notice.
        Assert.Equal((RpcTarget.Others, 5, after), (told.target, told.args[0], told.args[1]));
        RpcPacket notice = world.SentPacket(nameof(NetworkManager.openError));
        Assert.Equal((RpcTarget.TARGET, 5, text, icon), (notice.target, notice.connId, notice.args[0], notice.args[1]));
        // Stored under the account id, not the connection number, as connections do not outlast a
        // session.
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), Savedata.loadReputation("2000"));
    }

    [Fact]
    public void The_hosts_own_change_shows_at_once_and_a_player_who_left_gets_nothing()
    {
        NetworkHandler.offsetReputation(1, -1);
        // The host's notice goes straight to its own box instead of through a packet.
        Assert.Equal([("-1 Reputation", "Textures/Icons/bandit_0")], notices);
        Assert.Equal("-1", Savedata.loadReputation(RosterWorld.HostId));

        world.Network.Sent.Clear();
        // Connection 9 is not in the roster, so nothing is sent, and the single notice is still
        // the one from the first change.
        NetworkHandler.offsetReputation(9, 1);
        Assert.Empty(world.Network.Sent);
        Assert.Single(notices);
    }

    /// <summary>
    /// The limit is strict on both sides: 70 and -70 earn nothing, 71 and -71 do.
    /// </summary>
    [Theory]
    [InlineData(71, "hero")]
    [InlineData(70, null)]
    [InlineData(-70, null)]
    [InlineData(-71, "bandit")]
    public void A_local_player_set_beyond_70_either_way_earns_its_achievement_once(int reputation, string? achievement)
    {
        AsClient();

        // The same value arrives twice on purpose: the second time must not show the achievement
        // again.
        world.Receive<NetworkHandler>(nameof(NetworkHandler.setReputation), 1, 5, reputation);
        world.Receive<NetworkHandler>(nameof(NetworkHandler.setReputation), 1, 5, reputation);

        Assert.Equal(reputation, world.Users[0].reputation);
        Assert.Equal(achievement is null ? [] : new[] { (achievement, NetworkHandler.AchievementIcon) }, notices);
    }

    [Fact]
    public void An_achievement_earned_without_a_notice_box_is_not_recorded_so_it_can_still_show_later()
    {
        GameUI.errorBox = null;
        GameUI.setAchievement("hero of the valley", NetworkHandler.AchievementIcon);
        // The key is the text with underscores for spaces plus "_achievement". Recording it before
        // it could be shown would suppress the notice for good.
        Assert.False(Preferences.HasKey("hero_of_the_valley_achievement"));

        GameUI.errorBox = (text, icon) => notices.Add((text, icon));
        GameUI.setAchievement("hero of the valley", NetworkHandler.AchievementIcon);
        GameUI.setAchievement("hero of the valley", NetworkHandler.AchievementIcon);
        Assert.Equal([("hero of the valley", NetworkHandler.AchievementIcon)], notices);
        Assert.Equal(1, Preferences.GetInt("hero_of_the_valley_achievement"));
    }

    [Fact]
    public void A_hit_marker_is_set_here_for_the_host_and_sent_to_anyone_else()
    {
        world.Host.Step(2);
        // No frame runs between this call and the comparison, so the marker must hold exactly the
        // current time.
        NetworkHandler.hitmark(1);
        Assert.Equal(Time.RealtimeSinceStartup, GameUI.lastHitmarker);
        // Other traffic (the avatars' transforms) may go out meanwhile; no marker may.
        Assert.DoesNotContain(world.SentCalls(), call => call.EndsWith("." + nameof(NetworkHandler.mark), StringComparison.Ordinal));

        NetworkHandler.hitmark(5);
        RpcPacket sent = world.SentPacket(nameof(NetworkHandler.mark));
        Assert.Equal((RpcTarget.TARGET, 5), (sent.target, sent.connId));
    }

    [Fact]
    public void A_client_in_the_game_scene_sends_its_digests_once_ready_but_not_in_the_editor_and_the_host_never_does()
    {
        // The world is still the host's here, and the host has nobody to send its digests to.
        world.Handler.OnReady();
        Assert.Empty(world.Network.Sent);

        AsClient();
        Level.IsEditor = true;
        world.Handler.OnReady();
        Assert.Empty(world.Network.Sent);

        Level.IsEditor = false;
        // Only the terrain digest is set, so the object digest goes out as an array of zeros of
        // the full length. The last argument is the local player, 5.
        LevelGround._hash = Hash.SHA1("terrain");
        world.Handler.OnReady();
        RpcPacket sent = world.SentPacket(nameof(NetworkHandler.VerifyHashesRPC));
        Assert.Equal(RpcTarget.MasterClient, sent.target);
        Assert.Equal(new object?[] { Hash.SHA1("terrain"), new byte[Hash.Length], 5 }, sent.args);
    }

    /// <summary>
    /// The flag tells whether the sender is kicked. Digests of the wrong length count as different,
    /// they do not get the check skipped.
    /// </summary>
    public static TheoryData<string, byte[]?, byte[]?, bool> Digests => new()
    {
        { "identical files", Hash.SHA1("terrain"), Hash.SHA1("objects"), false },
        { "one placed object changed", Hash.SHA1("terrain"), Hash.SHA1("objects!"), true },
        { "another terrain", Hash.SHA1("terrain!"), Hash.SHA1("objects"), true },
        { "a 19-byte digest", Hash.SHA1("terrain")[..19], Hash.SHA1("objects"), true },
        { "an empty digest", Hash.SHA1("terrain"), [], true },
    };

    [Theory]
    [MemberData(nameof(Digests))]
    public void The_host_kicks_the_sender_whose_digests_differ_from_its_own(string why, byte[]? terrain, byte[]? objects, bool kicked)
    {
        LevelGround._hash = Hash.SHA1("terrain");
        LevelObjects.combinedObjectHash = Hash.SHA1("objects");

        // The player argument names the host; the sender is the one checked.
        world.Receive<NetworkHandler>(nameof(NetworkHandler.VerifyHashesRPC), 5, terrain!, objects!, 1);

        // The fake manager writes "kick 5" to the trace when connection 5 is closed, so player 1
        // in the argument must not turn the kick on the host.
        Assert.True(kicked == trace.Contains("kick 5"), why);
        Assert.Equal(kicked ? NetworkHandler.IncorrectHash : "", NetworkChat.text_0);
        if (kicked) Assert.Equal(NetworkHandler.IncorrectHash, world.SentPacket(nameof(NetworkChat.tellNotification)).args[0]);
    }
}
