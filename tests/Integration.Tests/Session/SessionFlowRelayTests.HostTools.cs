/*
 * Drives a host and isolated peers through two scenarios: who receives each kind of chat line, and
 * how a ban is looked up, stored and enforced. Joined creates a peer and passes it to Rejoin,
 * which joins and waits for admission; a peer that needs setting up before it joins goes to Rejoin
 * directly. Steps run strictly in sequence, each Pump waiting for the effect of the one before,
 * because the closing assertions compare whole histories, with chat newest first and bans in the
 * order they were made.
 */
using Corvanth.Integration.Tests.Peers;
using Corvanth.Tools.WebStub;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>Chat routed by the host, and bans that keep a player out, through the relay.</summary>
public sealed partial class SessionFlowRelayTests
{
    private IsolatedPeer Joined(string name, string accountId, string ip, int port, int rosterSize, string? dataFolder = null)
    {
        IsolatedPeer peer = Peer(name, accountId, dataFolder: dataFolder);
        return Rejoin(peer, ip, port, rosterSize);
    }

    /// <summary>
    /// The roster size counts the host, so the first player waits for 2 and the second for 3. Only
    /// the host's roster is counted: other peers may still learn of the newcomer later.
    /// </summary>
    private IsolatedPeer Rejoin(IsolatedPeer peer, string ip, int port, int rosterSize)
    {
        On(peer, nameof(PlaySide.Join), ip, port);
        Pump(() => On<bool>(peer, nameof(PlaySide.RosterReady)) && PlaySide.Roster().Split(',').Length == rosterSize, peer.Name + " to be admitted");
        return peer;
    }

    /// <summary>A peer types a line; its clock first moves on past the send limit.</summary>
    private static void Say(IsolatedPeer peer, int mode, string text)
    {
        peer.Side("Step", 10);
        On(peer, nameof(PlaySide.SendChat), mode, text);
    }

    private static string Lines(IsolatedPeer peer) => On<string>(peer, nameof(PlaySide.ChatLines));

    [Fact]
    public void Chat_lines_reach_everybody_the_players_within_48_m_or_the_speakers_clan_and_nobody_else()
    {
        // The clan service lists Ann in clan 77, as the host asks when she joins.
        Action<Corvanth.Engine.Behaviour, string, string, Action<bool>> verify = ClanClaims.verify;
        // Answers at once, and true only for account 2000 with clan 77; any other pair gets false.
        ClanClaims.verify = static (_, account, clan, answer) => answer(account == "2000" && clan == "77");
        try
        {
            ChatRouting();
        }
        finally
        {
            // The delegate is static in the test's own load context, so it is put back even when
            // an assertion throws, or later tests would inherit this answer.
            ClanClaims.verify = verify;
        }
    }

    private void ChatRouting()
    {
        PlaySide.SetClan("77", "Wolves");
        (string ip, int port) = HostSession();
        // Stored under Bob's account before he joins, so that he enters at x = 100, beyond the 48
        // m reach of local chat.
        PlaySide.StorePosition("3000", "100;0;0;0;");
        IsolatedPeer ann = Peer("Ann", "2000");
        On(ann, nameof(PlaySide.SetClan), "77", "Wolves");
        Rejoin(ann, ip, port, 2);
        IsolatedPeer bob = Joined("Bob", "3000", ip, port, 3);
        // Rejoin waited for the host and Bob only; Ann's own roster may lag behind.
        Pump(() => On<string>(ann, nameof(PlaySide.Roster)).Split(',').Length == 3, "Ann to hear of Bob");

        Say(ann, NetworkChat.GlobalType, "morning");
        Pump(() => PlaySide.Chat() == "morning" && On<string>(ann, nameof(PlaySide.Chat)) == "morning" && On<string>(bob, nameof(PlaySide.Chat)) == "morning", "the global line");
        // Bob stands 100 m from the others: his local line comes back to him alone.
        Say(bob, NetworkChat.LocalType, "anyone near?");
        Pump(() => On<string>(bob, nameof(PlaySide.Chat)) == "anyone near?", "Bob's local line");
        Say(ann, NetworkChat.ClanType, "wolves only");
        Pump(() => PlaySide.Chat() == "wolves only" && On<string>(ann, nameof(PlaySide.Chat)) == "wolves only", "the clan line");
        Say(ann, NetworkChat.LocalType, "here");
        Pump(() => PlaySide.Chat() == "here" && On<string>(ann, nameof(PlaySide.Chat)) == "here", "Ann's local line");
        // The host speaks without Say, so its clock has to be moved past the send limit here.
        host.Step(10);
        PlaySide.SendChat(NetworkChat.GlobalType, "done");
        // A line for everybody closes the exchange, so the histories are compared after the last
        // message has reached both peers.
        Pump(() => On<string>(ann, nameof(PlaySide.Chat)) == "done" && On<string>(bob, nameof(PlaySide.Chat)) == "done", "the host's global line");

        // Each entry is speaker, type and text: 0 is global, 1 local, 2 clan. Bob's local line is
        // missing here, and Bob's own history lacks Ann's local and clan lines.
        const string together = "Hosta:0:done|Ann:1:here|Ann:2:wolves only|Ann:0:morning";
        Assert.Equal(together, PlaySide.ChatLines());
        Assert.Equal(together, Lines(ann));
        Assert.Equal("Hosta:0:done|Bob:1:anyone near?|Ann:0:morning", Lines(bob));
    }

    [Fact]
    public void A_banned_player_is_kicked_and_kept_out_by_account_and_by_the_device_the_account_scripts_know()
    {
        (string ip, int port) = HostSession();
        PlaySide.UseSaveSlot();
        IsolatedPeer ann = Joined("Ann", "2000", ip, port, 2);
        IsolatedPeer bob = Joined("Bob", "3000", ip, port, 3);
        // Ban takes these session ids, not account ids, so they are read while both players are
        // still connected.
        int annId = On<int>(ann, nameof(PlaySide.Local)), bobId = On<int>(bob, nameof(PlaySide.Local));
        string annDevice = On<string>(ann, nameof(PlaySide.DeviceId));
        // The id goes in without quotes, so it must be numeric text.
        static string Account(string id, string device) => $$"""{"status":"success","id":{{id}},"nick":"n","device_ip":"","device_id":"{{device}}"}""";

        // Bob leaves while the account scripts are still looking him up: he is banned, and nobody is kicked in his place.
        stub.Script(LoginData.UserInfoPage, StubReply.Json(Account("3000", "bob-device")).After(TimeSpan.FromSeconds(1)));
        PlaySide.Ban(bobId, "Kicking Bob for griefing.");
        // The reply is held back for a second, which keeps this lookup pending while Bob
        // disconnects.
        Assert.Equal(1, PlaySide.Busy());
        On(bob, nameof(PlaySide.DisconnectTwice));
        Pump(() => PlaySide.StoredBans().Contains("3000", StringComparison.Ordinal), "Bob's ban to be stored");
        Assert.Equal(0, PlaySide.Busy());
        // The kick line is absent because Bob had already gone when the lookup finished; the two
        // left in the roster are the host and Ann.
        Assert.DoesNotContain("Kicking Bob", PlaySide.ChatLines(), StringComparison.Ordinal);
        Assert.Equal(2, PlaySide.Roster().Split(',').Length);

        // Ann is banned with the device the account scripts report, and kicked.
        stub.Handle(LoginData.UserInfoPage, request => StubReply.Json(Account(request.Value("user_id")!, annDevice)));
        PlaySide.Ban(annId, "Kicking Ann for griefing.");
        Pump(() => On<string>(ann, nameof(PlaySide.Scene)) == GameScenes.Menu && PlaySide.Roster().Split(',').Length == 1, "Ann to be kicked");
        Assert.Equal("Kicking Ann for griefing.", On<string>(ann, nameof(PlaySide.Chat)));
        // The name bob-device occurs only in the scripted reply, so finding it here shows that the
        // stored device came from the lookup and not from Bob's peer.
        Assert.Equal(
            $$"""{"c":[{"name":"Bob","id":"3000","ip":"","deviceId":"bob-device"},{"name":"Ann","id":"2000","ip":"","deviceId":"{{annDevice}}"}]}""",
            PlaySide.StoredBans());
        // Exactly one lookup was made for each ban, in the order of the bans.
        Assert.Equal(["3000", "2000"], stub.RequestsTo("/" + LoginData.UserInfoPage).Select(r => r.Field("user_id")));

        // Her account from another device, and another account from her device, are both refused. (With
        // the host alone in the roster the refused peer hears only the kick itself.)
        IsolatedPeer again = Peer("Again", "2000");
        // Again has a data folder of its own, so only the account can match a ban.
        On(again, nameof(PlaySide.Join), ip, port);
        Pump(() => On<string>(again, nameof(PlaySide.Scene)) == GameScenes.Menu, "Ann's account to be refused");
        Assert.StartsWith("Server:3:Kicking Again for attempting to rejoin.|", PlaySide.ChatLines(), StringComparison.Ordinal);
        Assert.Equal(Photon.Pun.NeutronManager.KickedNotice, On<string>(again, nameof(PlaySide.Notice)));
        // Opening Ann's data folder gives this peer her device id, while account 4000 has no ban
        // of its own.
        IsolatedPeer alias = Peer("Alias", "4000", dataFolder: "Ann");
        On(alias, nameof(PlaySide.Join), ip, port);
        Pump(() => On<string>(alias, nameof(PlaySide.Scene)) == GameScenes.Menu, "Ann's device to be refused");
        Assert.StartsWith("Server:3:Kicking Alias for attempting to rejoin.|", PlaySide.ChatLines(), StringComparison.Ordinal);
        // Only the host remains, so neither refused peer kept a place in the roster.
        Assert.Single(PlaySide.Roster().Split(','));
    }
}
