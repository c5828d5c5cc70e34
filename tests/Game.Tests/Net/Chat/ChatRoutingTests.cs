/*
 * Checks who receives a chat line that the host handles. The constructor sets up a host and three
 * joined players with chosen clans and positions, then drops the packets and lines this caused.
 * Say delivers a line as if the relay had brought it from a client, and Receivers reads the host's
 * slot and the sent packets to list who got it. The tests vary speaker, mode, length, mod script
 * and pace on that same setup.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;
using VyxScript;

namespace Corvanth.Game.Tests.Net.Chat;

/// <summary>
/// The host routes chat lines for the connection they came from: global to all, local to players
/// within 48 m of the speaker, clan to the speaker's clan; cut to 128 characters, open to the mods' veto.
/// </summary>
public sealed class ChatRoutingTests : IDisposable
{
    private readonly RosterWorld world;
    private readonly LogCapture capture = new();

    /// <summary>
    /// Read before the constructor replaces the static verifier; Dispose puts it back so later
    /// tests do not run with one that accepts every claim.
    /// </summary>
    private readonly Action<Behaviour, string, string, Action<bool>> verifyClans = ClanClaims.verify;

    /// <summary>
    /// The order matters: the verifier is replaced before anyone claims a clan, and the host's own
    /// clan settings are in place before OnReady enters it in the roster.
    /// </summary>
    public ChatRoutingTests()
    {
        // The clan service confirms every clan these players claim.
        ClanClaims.verify = static (_, _, _, answer) => answer(true);
        world = new RosterWorld(FakeNetworkManager.Host(players: 4));
        PlayerSettings.friend = "77";
        PlayerSettings.nickname = "Wolves";
        world.Roster.OnReady();
        // Host (1) stands at the origin in clan 77.
        Join(5, "Ann", "2000", "77", new Vector3(10f, 0f, 0f));
        // Bob is 47.9 m from the host and 37.9 m from Ann. Cid, on the other axis, is 48 m from
        // the host and about 49 m from Ann (the root of 100 + 2304), so the two lie on either side
        // of the limit.
        Join(6, "Bob", "3000", "", new Vector3(47.9f, 0f, 0f));
        Join(7, "Cid", "4000", "88", new Vector3(0f, 0f, 48f));
        // Set on the host's roster record after the join, so a line that carries -12 must have
        // taken it from there.
        world.Users.Single(u => u.player == 5).reputation = -12;
        world.Network.Sent.Clear();
        NetworkChat.ClearLines();
    }

    public void Dispose()
    {
        ClanClaims.verify = verifyClans;
        capture.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The clan name is derived from its id, "77" giving "Clan77", and stays empty without a clan.
    /// The position is set on the player's model, which therefore has to exist as soon as the join
    /// returns.
    /// </summary>
    private void Join(int player, string name, string id, string clan, Vector3 at)
    {
        world.Join(player, new NetworkUser { name = name, id = id, friend = clan, nickname = clan.Length > 0 ? "Clan" + clan : "" }.ToString());
        world.Users.Single(u => u.player == player).model!.Transform.Position = at;
    }

    /// <summary>A client's line as the relay delivers it; the player argument claims the host's connection.</summary>
    private void Say(int sender, string text, int type) =>
        world.Receive<NetworkChat>(nameof(NetworkChat.askChat), sender, text, type, 1);

    /// <summary>Who got the line: "host" for the host's own slot, then the tellChat packets' targets.</summary>
    private List<string> Receivers(string text)
    {
        // Only slot 0 is looked at for the host, so the text has to be the latest line it stored.
        var got = new List<string>();
        if (NetworkChat.text_0 == text) got.Add("host");
        foreach (RpcPacket packet in world.Network.Sent)
        {
            // Other packets do not count as receiving the line, such as the notice sent to a
            // speaker without a clan.
            if (packet.method != RpcMethodCache.GetMethodId(typeof(NetworkChat), nameof(NetworkChat.tellChat))) continue;
            // A targeted packet is listed by its connection, such as "5", and a broadcast by its
            // target's name, such as "Others", in the order they were sent.
            got.Add(packet.target == RpcTarget.TARGET ? packet.connId.ToString(System.Globalization.CultureInfo.InvariantCulture) : packet.target.ToString());
        }
        return got;
    }

    /// <summary>
    /// Columns are the reason, the speaker's connection, the type (0 global, 1 local, 2 clan) and
    /// the expected receivers. Connection 9 never joined.
    /// </summary>
    public static TheoryData<string, int, int, string> Routes => new()
    {
        { "global from a client: kept by the host, sent to the others", 5, 0, "host,Others" },
        { "local from Ann: the host 10 m away, herself, Bob 37.9 m away, not Cid 49 m away", 5, 1, "host,5,6" },
        { "local from the host: Bob at 47.9 m hears it, Cid at exactly 48 m does not", 1, 1, "host,5,6" },
        { "clan from Ann: the host and herself, in roster order", 5, 2, "host,5" },
        { "clan from the one member of clan 88: only himself", 7, 2, "7" },
        { "clan from a player without a clan: nobody", 6, 2, "" },
        { "an alert is no send mode", 5, 3, "" },
        { "an unknown type", 5, 9, "" },
        { "a connection that is not in the roster", 9, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_mode_reaches_exactly_its_listeners(string why, int speaker, int type, string expected)
    {
        // The host's own line does not pass the relay, so it is a direct call; the others arrive
        // with a sender's connection.
        if (speaker == 1) world.Chat.askChat("line", type, 1);
        else Say(speaker, "line", type);

        Assert.True(expected == string.Join(",", Receivers("line")), why + ": " + string.Join(",", Receivers("line")));
    }

    [Fact]
    public void A_line_is_filed_under_its_sender_whatever_its_player_argument_says_and_carries_the_speakers_record()
    {
        // Say passes player 1 as the argument while the sender is 5, so finding Ann's record shows
        // that the connection decides. The host shares clan 77, which is why its own slot fills
        // too.
        Say(5, "hi", 2);

        Assert.Equal(("Ann", "Clan77", "77", "hi", 2, -12), (NetworkChat.speaker_0, NetworkChat.nickname_0, NetworkChat.friend_0, NetworkChat.text_0, NetworkChat.type_0, NetworkChat.reputation_0));
        RpcPacket sent = world.SentPacket(nameof(NetworkChat.tellChat));
        Assert.Equal(5, sent.connId);
        Assert.Equal(new object?[] { "Ann", "Clan77", "77", "hi", 2, -12 }, sent.args);
    }

    [Fact]
    public void A_clan_line_from_a_player_without_a_clan_tells_him_it_reached_nobody()
    {
        Say(6, "anyone?", 2);

        Assert.Empty(Receivers("anyone?"));
        RpcPacket notice = world.SentPacket(nameof(NetworkManager.openError));
        Assert.Equal(6, notice.connId);
        Assert.Equal(new object?[] { NetworkChat.NoClanText, NetworkChat.NoClanIcon }, notice.args);
    }

    [Fact]
    public void A_200_character_line_reaches_its_receivers_with_its_first_128_characters()
    {
        // Letters repeat every 26, so the first 128 run from "a" to "x" (127 % 26 = 23), while the
        // last 128 would start with "u" (72 % 26 = 20). A cut at the wrong end or off by one
        // fails.
        string line = string.Concat(Enumerable.Range(0, 200).Select(i => (char)('a' + i % 26)));

        Say(5, line, 0);

        Assert.Equal(line[..128], NetworkChat.text_0);
        Assert.Equal(line[..128], world.SentPacket(nameof(NetworkChat.tellChat)).args[3]);
    }

    [Fact]
    public void A_line_on_a_peer_that_is_not_the_host_is_not_routed()
    {
        // Player 5 is attached as a plain client for this one line. The world's own manager is
        // attached again before the assertions, so Dispose also finds it in place.
        var client = new FakeNetworkManager { LocalPlayer = 5, MasterClient = 1 };
        MyNetwork.Attach(client);
        Say(6, "psst", 0);
        MyNetwork.Attach(world.Network);

        Assert.Equal("", NetworkChat.text_0);
        Assert.Empty(client.Sent);
        Assert.Empty(world.Network.Sent);
    }

    /// <summary>
    /// The flag tells whether the line is stopped. A script returning 1, or nothing at all, does
    /// not count as a veto.
    /// </summary>
    public static TheoryData<string, bool> ModReturns => new()
    {
        { "return false", true },
        { "return true", false },
        { "return 1", false },
        { "var nothing = 1", false },
    };

    [Theory]
    [MemberData(nameof(ModReturns))]
    public void Only_a_script_returning_false_stops_the_line_for_everybody_the_speaker_included(string returnLine, bool stopped)
    {
        var mods = new GameObject("Mods").AddComponent<GlobalModRunner>();
        try
        {
            var judge = new VyxScriptWrapper("judge") { enabled = true, script = ["method OnChatMessageServerCallback(text, type, conn)", returnLine, "mend"] };
            judge.Run(GlobalModRunner.Instance);
            // Subscribing needs the script context, so the script is run first.
            ModsManager.Subscribe(judge.scriptContext!);

            Say(5, "vote", 2);
            Assert.Equal(stopped ? "" : "host,5", string.Join(",", Receivers("vote")));

            // The host's own line goes through the same veto. When it is stopped, slot 0 is still
            // empty because "vote" was stopped as well.
            world.Chat.askChat("own", 0, 1);
            Assert.Equal(stopped ? "" : "own", NetworkChat.text_0);
        }
        finally
        {
            // Runs even when an assertion fails, so the vetoing script cannot stop lines in later
            // tests.
            ModsManager.ClearAllSubscribed();
            EngineObject.DestroyImmediate(mods.GameObject);
        }
    }

    [Fact]
    public void A_burst_of_lines_from_a_client_passes_three_then_one_a_send_interval_and_the_hosts_own_are_never_held()
    {
        // No time passes between the ten lines: 1 to 3 are let through and 4 to 10 refused, so
        // slot 0 stays at "burst 3".
        for (int i = 1; i <= 10; i++) Say(5, "burst " + i, 0);
        Assert.Equal("burst 3", NetworkChat.text_0);
        Assert.Contains(capture.Entries, e => e.Message.StartsWith("Refused a chat line by Ann", StringComparison.Ordinal));

        // Slightly more than one interval frees one line, not a new burst of three: "later" passes
        // and "too soon", sent at the same moment, does not.
        world.Host.StepSeconds(NetworkChat.SendInterval * 1.05);
        Say(5, "later", 0);
        Say(5, "too soon", 0);
        Assert.Equal("later", NetworkChat.text_0);

        // Ten lines with no time between them all get through, as the limit is not applied to the
        // host.
        for (int i = 1; i <= 10; i++) world.Chat.askChat("own " + i, 0, 1);
        Assert.Equal("own 10", NetworkChat.text_0);
    }
}
