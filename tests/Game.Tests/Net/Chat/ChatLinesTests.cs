/*
 * Exercises the sending side of NetworkChat. Each test starts in a RosterWorld built as client 2,
 * and tests that need a host swap it through HostWorld. They call NetworkChat or press simulated
 * keys, then read the static line slots, the packets kept by the fake network or the list of
 * redraws. The clock and the key bindings are process-wide, so they are captured before a test and
 * put back in Dispose.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Chat;

/// <summary>Sending, the five line slots, alerts and the mode key, on the sending peer's side.</summary>
public sealed class ChatLinesTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this and the key bindings below are
    /// read before the world is built or a test changes them.
    /// </summary>
    private readonly double clock = UpdateManager.timeSinceStartup;
    private readonly (KeyCode, KeyCode, KeyCode) chatKeys = (InputSettings.chatKey, InputSettings.localKey, InputSettings.clanKey);
    /// <summary>
    /// Gets one entry per redraw, the text in slot 0 at that moment, so it shows both how many
    /// redraws happened and in which order.
    /// </summary>
    private readonly List<string> redraws = [];
    private RosterWorld world;

    public ChatLinesTests()
    {
        world = new RosterWorld(FakeNetworkManager.Client(localPlayer: 2));
        GameUI.chatRows = () => redraws.Add(NetworkChat.text_0);
    }

    public void Dispose()
    {
        // The world goes first; the saved clock and keys are written after it, so they are the
        // values left behind whatever the teardown touches.
        world.Dispose();
        UpdateManager.timeSinceStartup = clock;
        (InputSettings.chatKey, InputSettings.localKey, InputSettings.clanKey) = chatKeys;
    }

    /// <summary>
    /// Replaces the client world by a host one. The old world is disposed before the new one is
    /// built because both work on the same static state. Packets and redraws caused by the setup
    /// are dropped, so a test sees only its own.
    /// </summary>
    private void HostWorld()
    {
        world.Dispose();
        world = new RosterWorld(FakeNetworkManager.Host(players: 2));
        world.Roster.OnReady();
        world.Network.Sent.Clear();
        GameUI.chatRows = () => redraws.Add(NetworkChat.text_0);
        redraws.Clear();
    }

    /// <summary>
    /// Picks the askChat packets by method id and writes each as target, text, mode and player, so
    /// "first" sent in mode 1 by player 2 reads "MasterClient first/1/2".
    /// </summary>
    private List<string> AskedTexts() =>
        world.Network.Sent.Where(p => p.method == RpcMethodCache.GetMethodId(typeof(NetworkChat), nameof(NetworkChat.askChat)))
            .Select(p => p.target + " " + p.args[0] + "/" + p.args[1] + "/" + p.args[2]).ToList();

    [Fact]
    public void A_client_asks_the_host_in_its_mode_at_most_once_per_tenth_of_a_second_and_never_with_an_empty_line()
    {
        NetworkChat.mode = 1;
        UpdateManager.timeSinceStartup = 5.0;
        NetworkChat.sendChat("first");
        NetworkChat.sendChat("");
        // 0.05 s after the accepted line is refused, while 5.1 passes. That also shows a refused
        // line does not restart the wait, or 5.1 would again be only 0.05 s late.
        UpdateManager.timeSinceStartup = 5.05;
        NetworkChat.sendChat("too soon");
        UpdateManager.timeSinceStartup = 5.1;
        NetworkChat.sendChat("on time");

        Assert.Equal(["MasterClient first/1/2", "MasterClient on time/1/2"], AskedTexts());
    }

    [Fact]
    public void Six_lines_leave_the_last_five_newest_first_and_each_redraws_the_chat()
    {
        // No frame runs between the lines and the last assertion, so lastMessage can be compared
        // with the current time for equality.
        world.Host.Step();
        // Types run 1, 2, 0, 1, 2, 0 and reputation equals i, so neighbouring slots differ in
        // every field and one that is not shifted along with the rest shows up.
        for (int i = 1; i <= 6; i++) world.Chat.tellChat_Pizza("S" + i, "N" + i, "F" + i, "t" + i, i % 3, i);

        Assert.Equal(
            [("S6", "N6", "F6", "t6", 0, 6), ("S5", "N5", "F5", "t5", 2, 5), ("S4", "N4", "F4", "t4", 1, 4), ("S3", "N3", "F3", "t3", 0, 3), ("S2", "N2", "F2", "t2", 2, 2)],
            new[]
            {
                (NetworkChat.speaker_0, NetworkChat.nickname_0, NetworkChat.friend_0, NetworkChat.text_0, NetworkChat.type_0, NetworkChat.reputation_0),
                (NetworkChat.speaker_1, NetworkChat.nickname_1, NetworkChat.friend_1, NetworkChat.text_1, NetworkChat.type_1, NetworkChat.reputation_1),
                (NetworkChat.speaker_2, NetworkChat.nickname_2, NetworkChat.friend_2, NetworkChat.text_2, NetworkChat.type_2, NetworkChat.reputation_2),
                (NetworkChat.speaker_3, NetworkChat.nickname_3, NetworkChat.friend_3, NetworkChat.text_3, NetworkChat.type_3, NetworkChat.reputation_3),
                (NetworkChat.speaker_4, NetworkChat.nickname_4, NetworkChat.friend_4, NetworkChat.text_4, NetworkChat.type_4, NetworkChat.reputation_4),
            });
        // The hook reads slot 0 when it is called, so this order proves a line is already stored
        // when its redraw comes.
        Assert.Equal(["t1", "t2", "t3", "t4", "t5", "t6"], redraws);
        Assert.Equal((float)Time.UnscaledTime, NetworkChat.lastMessage);
    }

    [Fact]
    public void A_server_alert_shows_Server_with_type_3_on_the_host_and_goes_to_the_others_while_a_client_cannot_send_one()
    {
        // Still the client world here: the refused alert leaves neither a packet nor a local line.
        NetworkChat.sendAlert("not mine to send");
        Assert.Empty(world.Network.Sent);
        Assert.Equal("", NetworkChat.text_0);

        HostWorld();
        NetworkChat.sendAlert("Storm at dawn");

        Assert.Equal(("Server", "", "", "Storm at dawn", 3, -1), (NetworkChat.speaker_0, NetworkChat.nickname_0, NetworkChat.friend_0, NetworkChat.text_0, NetworkChat.type_0, NetworkChat.reputation_0));
        RpcPacket sent = Assert.Single(world.Network.Sent);
        // The host has stored its own copy, so the packet goes to the others only, with the same
        // six values.
        Assert.Equal(RpcTarget.Others, sent.target);
        Assert.Equal(new object?[] { "Server", "", "", "Storm at dawn", 3, -1 }, sent.args);
    }

    [Fact]
    public void The_host_of_a_dedicated_server_stores_lines_without_redrawing_a_chat_it_does_not_have()
    {
        HostWorld();
        ServerSetting.dedicated = true;

        // On the host the line is stored within the call, so slot 0 can be read without a step.
        // HostWorld emptied the redraws, so an empty list means none happened.
        NetworkChat.sendChat("from the console");

        Assert.Equal("from the console", NetworkChat.text_0);
        Assert.Empty(redraws);
    }

    /// <summary>
    /// Each row gives the keys and the mode expected after each one. In "LKJL", L picks 2, K picks
    /// 1, J steps from 1 to 2 and L keeps 2.
    /// </summary>
    public static TheoryData<string, string, int[]> ModeKeys => new()
    {
        { "the chat key steps global, local, clan and back", "JJJ", [1, 2, 0] },
        { "the local and clan keys pick their mode, the chat key steps on from there", "LKJL", [2, 1, 2, 2] },
        { "no key changes the mode while typing", "!JKL", [0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(ModeKeys))]
    public void The_chat_keys_choose_where_lines_go_but_not_while_typing(string why, string keys, int[] expected)
    {
        (InputSettings.chatKey, InputSettings.localKey, InputSettings.clanKey) = (KeyCode.J, KeyCode.K, KeyCode.L);
        var modes = new List<int>();
        foreach (char c in keys)
        {
            // The mark is not a key: it starts typing and adds no mode, so "!JKL" yields three
            // entries.
            if (c == '!')
            {
                NetworkChat.chatting = true;
                continue;
            }
            KeyCode key = c switch { 'J' => KeyCode.J, 'K' => KeyCode.K, _ => KeyCode.L };
            // Press and release each get a frame, so a repeated key, as in "JJJ", counts as a new
            // press each time.
            world.Host.Input.Press(key);
            world.Host.Step();
            world.Host.Input.Release(key);
            world.Host.Step();
            modes.Add(NetworkChat.mode);
        }

        Assert.True(expected.SequenceEqual(modes), why + ": " + string.Join(",", modes));
        // A key that leaves the mode as it was still redraws: "LKJL" ends with 2 to 2 and expects
        // four redraws.
        Assert.Equal(NetworkChat.chatting ? 0 : keys.Length, redraws.Count);
    }
}
