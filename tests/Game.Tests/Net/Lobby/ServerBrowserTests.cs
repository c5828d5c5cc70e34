/*
 * Drives the server browser from a lobby reply to a recorded connection. Most tests feed reply
 * text through Show, press real buttons, step the host so that the interface catches up, and then
 * read the rows, the static ServerBrowserUI fields or the connect trace. The browser, the server
 * settings and the dialogs keep their state in statics, so each test relies on LobbyWorld to set
 * them up and to clear them again on Dispose. Where a test asserts without a step in between, it
 * also proves that the effect is immediate.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Lobby;

/// <summary>The server browser over session lists as the lobby sends them: filtering, rows, selection and joining.</summary>
public sealed class ServerBrowserTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case gets its own world with the
    /// browser already open.
    /// </summary>
    private readonly LobbyWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Applies a reply as if the lobby had just answered, then steps once so that the rows are
    /// drawn before they are read.
    /// </summary>
    private void Show(string reply)
    {
        ServerBrowserUI.ApplyServersList(reply);
        world.Host.Step();
    }

    [Fact]
    public void The_panel_binds_its_widgets_and_starts_with_nothing_selected_and_nothing_shown()
    {
        Assert.NotNull(ServerBrowserUI.paginationController);
        Assert.False(ServerBrowserUI.worldButtonPrefab!.ActiveSelf);
        Assert.Equal("No servers found", LobbyWorld.RowText(ServerBrowserUI.noWorldMessage!, ServerBrowserUI.TitleName));
        Assert.Equal("Name", ServerBrowserUI.nameInput!.Title!.Value);
        Assert.Equal("Refresh", ServerBrowserUI.refreshButton!.GetComponent<MyButton>()!.text);
        Button back = ServerBrowserUI.window!.FindObject(ServerBrowserUI.BackButtonName)!.GetComponent<Button>()!;
        Assert.Equal("Back", back.GetComponent<MyButton>()!.text);
        Assert.NotNull(back.GetComponent<MyButton>()!.icon);
        // Play stays disabled until a row is selected.
        Assert.False(ServerBrowserUI.playButton!.Interactable);
        Assert.Equal((-1, null), (ServerBrowserUI.selectedWorld, ServerBrowserUI.selectedServer));
        Assert.Empty(world.ShownTitles());
    }

    [Fact]
    public void Open_shows_the_kept_list_and_close_hides_it_and_drops_the_selection()
    {
        // The world opens the browser in its constructor, so it is closed first; the list then
        // arrives while the screen is hidden and must still be there on opening.
        ServerBrowserUI.close();
        Show(LobbyText.Named("Alpha", "Beta"));
        // Twenty steps give the fade time to reach its exact end value, which the alpha checks
        // compare against.
        world.Host.Step(20);
        Assert.Equal(0f, ServerBrowserUI.window!.canvasGroup!.Alpha);
        // Opening also asks the lobby for a new list, so capturing must begin before open is
        // called.
        using var capture = new LogCapture();
        ServerBrowserUI.open();
        world.Host.Step(20);
        Assert.True(ServerBrowserUI.state);
        Assert.Equal(1f, ServerBrowserUI.window.canvasGroup.Alpha);
        Assert.Equal(["Alpha", "Beta"], world.ShownTitles());
        // Without the menu's network object nothing is asked, and the list stays.
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("relay lobby", StringComparison.Ordinal));

        world.Row(1).GetComponent<Button>()!.Press();
        ServerBrowserUI.close();
        world.Host.Step(20);
        Assert.False(ServerBrowserUI.state);
        Assert.Equal(0f, ServerBrowserUI.window.canvasGroup.Alpha);
        Assert.Null(ServerBrowserUI.selectedServer);
        // Closing drops only the selection; both sessions are kept for the next opening.
        Assert.Equal(2, ServerBrowserUI.allServers.Length);
    }

    [Fact]
    public void Only_this_versions_sessions_of_relays_that_answered_success_are_listed_in_reply_order()
    {
        // "1.0.70" starts with "1.0.7", so it shows that versions are compared whole and not by
        // prefix. Session 5 goes with its failed relay, and the null relay, the null session and
        // session 6, which has no data, are skipped without losing their neighbours. Ids 1, 3 and
        // 7 remain.
        string reply = LobbyText.Reply(
            LobbyText.Relay("success",
                LobbyText.Session("A one", id: "1"), LobbyText.Session("Old", version: "1.0.6", id: "2"),
                LobbyText.Session("A two", id: "3"), LobbyText.Session("Longer", version: "1.0.70", id: "4")),
            LobbyText.Relay("error", LobbyText.Session("Hidden", id: "5")),
            "null",
            LobbyText.Relay("success", "null", "{\"id\":\"6\"}", LobbyText.Session("A three", id: "7")));
        Show(reply);
        Assert.Equal(["1", "3", "7"], ServerBrowserUI.allServers.Select(s => s.id));
        Assert.Equal(["A one", "A two", "A three"], world.ShownTitles());
    }

    /// <summary>
    /// The cases cover unreadable text, a reported error, and JSON of the wrong shape. The one with
    /// the negative port also carries a digest, so the test can check that the logged error does
    /// not quote the reply.
    /// </summary>
    public static TheoryData<string> BrokenReplies =>
    [
        "",
        "not json at all",
        "{\"status\":\"error\",\"message\":\"wrong key\"}",
        "{\"status\":\"success\",\"data\":[{\"status\":\"success\",\"data\":[{\"port\":-4,\"password\":\"" + LobbyText.Digest + "\"}]}]}",
        "{\"status\":\"success\",\"data\":{\"oops\":1}}",
        "[1,2,3]",
    ];

    [Theory]
    [MemberData(nameof(BrokenReplies))]
    public void A_reply_that_does_not_read_or_is_not_a_success_is_logged_and_the_list_stays_as_it_was(string reply)
    {
        // A good list goes in first, so a broken reply that emptied the list would be noticed.
        Show(LobbyText.Named("Kept"));
        using var capture = new LogCapture();
        ServerBrowserUI.ApplyServersList(reply);
        Assert.Equal(["Kept"], ServerBrowserUI.allServers.Select(s => s.data!.name));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error);
        Assert.DoesNotContain(capture.Entries, e => e.Message.Contains(LobbyText.Digest, StringComparison.Ordinal));
    }

    [Fact]
    public void Session_digests_never_reach_the_log_while_lists_are_shown_selected_and_joined()
    {
        using var capture = new LogCapture();
        // Named takes no password, so the empty field is replaced in the finished text. This
        // depends on Session writing the field exactly in this form, without spaces.
        Show(LobbyText.Named("Open") .Replace("\"password\":\"\"", "\"password\":\"" + LobbyText.Digest + "\"", StringComparison.Ordinal));
        world.Row(0).GetComponent<Button>()!.Press();
        ServerBrowserUI.Connect(ServerBrowserUI.selectedServer);
        world.Host.Step(3);
        Assert.DoesNotContain(capture.Entries, e => e.Message.Contains(LobbyText.Digest, StringComparison.Ordinal));
    }

    /// <summary>
    /// "night" finds Night Shift by its name and Quiet Farm by "NIGHT raids off" in its
    /// description. An empty filter keeps all three.
    /// </summary>
    public static TheoryData<string, string[]> Filters => new()
    {
        { "", ["Night Shift", "Dead Coast", "Quiet Farm"] },
        { "night", ["Night Shift", "Quiet Farm"] },
        { "COAST", ["Dead Coast"] },
        { "nothing like it", [] },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void The_filter_keeps_names_or_descriptions_holding_the_text_ignoring_case(string filter, string[] shown)
    {
        Show(LobbyText.Reply(LobbyText.Relay("success",
            LobbyText.Session("Night Shift", description: "pvp all day", id: "1"),
            LobbyText.Session("Dead Coast", description: "", id: "2"),
            LobbyText.Session("Quiet Farm", description: "Friendly folk, NIGHT raids off", id: "3"))));
        ServerBrowserUI.filter_name = filter;
        // RefreshList redraws from the sessions already held, so no new reply is needed to apply a
        // filter.
        ServerBrowserUI.RefreshList();
        world.Host.Step();
        Assert.Equal(shown, world.ShownTitles());
        // The empty-list message is interactable exactly when no row is left.
        Assert.Equal(shown.Length == 0, ServerBrowserUI.noWorldMessage!.GetComponent<CanvasGroup>()!.Interactable);
    }

    [Fact]
    public void Typing_a_filter_changes_nothing_until_refresh_which_redraws_at_once()
    {
        Show(LobbyText.Named("Alpha", "Beta"));
        // Typing reaches filter_name within a step, but the rows keep showing the old result.
        ServerBrowserUI.nameInput!.Input!.Text = "bet";
        world.Host.Step();
        Assert.Equal("bet", ServerBrowserUI.filter_name);
        Assert.Equal(["Alpha", "Beta"], world.ShownTitles());

        using var capture = new LogCapture();
        ServerBrowserUI.refreshButton!.Press();
        // There is no step between the press and this check, so the redraw has to happen inside
        // the press.
        Assert.Equal(["Beta"], world.ShownTitles());
        // Then it asks the lobby (here there is no network object, so it says so).
        Assert.Contains(capture.Entries, e => e.Message.Contains("relay lobby", StringComparison.Ordinal));
    }

    /// <summary>
    /// The columns are password, mods as raw JSON, and the expected text. An empty mods list and a
    /// missing mods field both read as Vanilla, and any password text makes the session Private.
    /// </summary>
    public static TheoryData<string, string, string> Rows => new()
    {
        { "", "[7]", "Valley, 3/32, Public\nSurvival, 1.0.7, MODDED" },
        { "", "[]", "Valley, 3/32, Public\nSurvival, 1.0.7, Vanilla" },
        { "", "", "Valley, 3/32, Public\nSurvival, 1.0.7, Vanilla" },
        { LobbyText.Digest, "[7, 8]", "Valley, 3/32, Private\nSurvival, 1.0.7, MODDED" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_shows_the_map_players_access_mode_version_and_whether_it_is_modded(string password, string mods, string details)
    {
        Show(LobbyText.Reply(LobbyText.Relay("success", LobbyText.Session("Night Shift", password: password, players: 3, maxPlayers: 32, mods: mods))));
        GameObject row = world.Row(0);
        Assert.Equal("Night Shift", LobbyWorld.RowText(row, ServerBrowserUI.TitleName));
        Assert.Equal(details, LobbyWorld.RowText(row, ServerBrowserUI.DetailsTextName));
    }

    [Fact]
    public void A_session_of_an_unknown_map_and_mode_shows_the_empty_records_names_and_no_icon()
    {
        // Neither id has a record, so the row falls back to placeholder names; it must still be
        // listed and not break the redraw.
        Show(LobbyText.Reply(LobbyText.Relay("success", LobbyText.Session("Far", map: 99, mode: 42, players: 1, maxPlayers: 4))));
        GameObject row = world.Row(0);
        Assert.Equal("Missing Map, 1/4, Public\nMissing Gamemode, 1.0.7, Vanilla", LobbyWorld.RowText(row, ServerBrowserUI.DetailsTextName));
        // The image is switched off, not left on without a picture.
        Assert.False(row.Transform.Find(ServerBrowserUI.IconName)!.GameObject.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void A_click_selects_a_row_fills_the_details_and_a_refresh_drops_the_selection_even_for_the_same_sessions()
    {
        string reply = LobbyText.Reply(LobbyText.Relay("success",
            LobbyText.Session("Alpha", id: "11"), LobbyText.Session("Beta", description: "Bring friends.", id: "12")));
        Show(reply);
        // Pressing one row and then the other shows that the mark moves: row 0 has to lose it when
        // row 1 gains it.
        world.Row(0).GetComponent<Button>()!.Press();
        world.Row(1).GetComponent<Button>()!.Press();
        world.Host.Step(20);

        Assert.Equal(1, ServerBrowserUI.selectedWorld);
        Assert.Equal("12", ServerBrowserUI.selectedServer!.id);
        Assert.Equal([false, true], new[] { LobbyWorld.Marked(world.Row(0)), LobbyWorld.Marked(world.Row(1)) });
        Assert.True(ServerBrowserUI.playButton!.Interactable);
        Assert.Equal(1f, ServerBrowserUI.mapDetails!.Alpha);
        Assert.Equal("Beta", ServerBrowserUI.mapHeader!.Value);
        // The line gives map, mode, version and session id, with the session's description after a
        // blank line.
        Assert.Equal("Valley, Survival, 1.0.7, 12\n\nBring friends.", ServerBrowserUI.mapDescription!.Value);

        // A page redraw keeps the mark on the selected row.
        ServerBrowserUI.paginationController!.Refresh();
        Assert.True(LobbyWorld.Marked(world.Row(1)));

        // The same reply is applied again, so ids 11 and 12 are still present, yet the selection
        // goes back to -1 and null. Selection does not survive a new list by matching ids.
        Show(reply);
        world.Host.Step(20);
        Assert.Equal((-1, null), (ServerBrowserUI.selectedWorld, ServerBrowserUI.selectedServer));
        Assert.False(ServerBrowserUI.playButton.Interactable);
        Assert.Equal(0f, ServerBrowserUI.mapDetails.Alpha);
        Assert.Equal([false, false], new[] { LobbyWorld.Marked(world.Row(0)), LobbyWorld.Marked(world.Row(1)) });
    }

    [Fact]
    public void Play_joins_a_public_session_at_once_with_no_save_slot()
    {
        // Values left from an earlier session must not leak into this join: saveId has to become
        // -1 and the password empty.
        ServerSetting.saveId = 5;
        ServerSetting.passwordHash = "left over";
        Show(LobbyText.Reply(LobbyText.Relay("success", LobbyText.Session("Open", ip: "10.0.0.9", port: 7123))));
        // Pressing Play with nothing selected connects nowhere.
        ServerBrowserUI.playButton!.Press();
        Assert.Empty(world.Trace);

        world.Row(0).GetComponent<Button>()!.Press();
        ServerBrowserUI.playButton.Press();
        Assert.Equal(["connect 10.0.0.9:7123"], world.Trace);
        Assert.Equal(-1, ServerSetting.saveId);
        Assert.Equal("", ServerSetting.passwordHash);
        // A session without a password connects straight from the press, with no dialog in
        // between.
        Assert.Empty(DialogBuilder.panels);
    }

    [Fact]
    public void A_session_with_a_password_asks_for_it_cancel_keeps_the_typed_text_and_the_next_join_clears_it()
    {
        Show(LobbyText.Reply(LobbyText.Relay("success", LobbyText.Session("Locked", password: LobbyText.Digest, port: 7200))));
        world.Row(0).GetComponent<Button>()!.Press();
        ServerBrowserUI.playButton!.Press();
        world.Host.Step(2);

        PendrovaPanel window = LobbyWorld.OpenWindow();
        Assert.Equal("Password", LobbyWorld.Title(DialogBuilder.panels.Single()));
        MyInputField input = window.GameObject.GetComponentInChildren<MyInputField>()!;
        Assert.Equal(("Password", ""), (input.Title!.Value, input.Input!.Text));
        input.Input.Text = "hunter2";
        // The setting takes the typed text itself as it changes, before any button is pressed.
        // That is why the text outlives Cancel.
        Assert.Equal("hunter2", ServerSetting.passwordHash);
        LobbyWorld.BottomButton(window, "Cancel").Press();
        // A cancelled dialog needs some steps to go away; only then is the panel list empty.
        world.Host.Step(40);
        Assert.Empty(DialogBuilder.panels);
        Assert.Empty(world.Trace);
        Assert.Equal("hunter2", ServerSetting.passwordHash);

        // The second Play clears the setting before the dialog is filled, so "hunter2" shows up
        // neither in the setting nor in the new input.
        ServerBrowserUI.playButton.Press();
        world.Host.Step(2);
        window = LobbyWorld.OpenWindow();
        Assert.Equal("", ServerSetting.passwordHash);
        Assert.Equal("", window.GameObject.GetComponentInChildren<MyInputField>()!.Input!.Text);
        window.GameObject.GetComponentInChildren<MyInputField>()!.Input!.Text = "swordfish";
        LobbyWorld.BottomButton(window, "Connect").Press();
        // Connect joins within the press, so the trace is read without another step.
        Assert.Equal(["connect 127.0.0.1:7200"], world.Trace);
        Assert.Equal("swordfish", ServerSetting.passwordHash);
    }

    /// <summary>
    /// Valid ports run from 1 to 65535. Cut down to 16 bits, 65536 would become 0 and -1 would
    /// become 65535, so the range has to be checked before the number is narrowed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(65536)]
    public void A_port_the_link_cannot_carry_is_refused_instead_of_wrapping_round(int port)
    {
        using var capture = new LogCapture();
        ServerBrowserUI.ConnectNoInterruption("127.0.0.1", port);
        Assert.Empty(world.Trace);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("is not a port", StringComparison.Ordinal));
    }

    /// <summary>
    /// The columns are the typed text, the expected trace entry and the expected notice; an empty
    /// string means none. An address without a port is refused, and so is "::1:7777", where the
    /// colons of the address blur with the one before the port.
    /// </summary>
    [Theory]
    [InlineData("10.1.2.3:7777", "connect 10.1.2.3:7777", "")]
    [InlineData("10.1.2.3", "", "Incorrect server address!")]
    [InlineData("::1:7777", "", "Incorrect server address!")]
    public void The_connect_by_address_dialog_joins_an_ip_and_port_and_refuses_other_text(string typed, string connected, string notice)
    {
        ServerSetting.passwordHash = "stale";
        ServerBrowserUI.OpenConnectServer();
        world.Host.Step(2);
        PendrovaPanel window = LobbyWorld.OpenWindow();
        Assert.Equal("Connect to Server", LobbyWorld.Title(DialogBuilder.panels.Single()));
        window.GameObject.GetComponentInChildren<MyInputField>()!.Input!.Text = typed;
        LobbyWorld.BottomButton(window, "Continue").Press();

        // Continue closes the dialog within the press, whether the address was accepted or
        // refused.
        Assert.Empty(DialogBuilder.panels);
        Assert.Equal(connected.Length == 0 ? [] : [connected], world.Trace);
        Assert.Equal(notice.Length == 0 ? [] : [notice + " | " + ServerBrowserUI.ErrorIcon], world.Notices);
        // The stale password is checked only when a join took place, since a refused address never
        // gets that far.
        if (connected.Length > 0) Assert.Equal("", ServerSetting.passwordHash);
    }
}
