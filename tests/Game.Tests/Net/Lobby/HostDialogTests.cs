/*
 * Drives the host-server dialog through its own widgets and checks the static fields of
 * ServerBrowserUI that those widgets write. Open shows the dialog and steps some frames, Input and
 * Dropdown find widgets by title, and LobbyWorld collects the notices shown and the servers handed
 * over. On Continue the address and the host fields are checked, chosen mods are updated, and only
 * then does a Server arrive in world.Hosted. Tests that depend on the relay picked replace
 * ServerBrowserUI.random with a seeded one before opening.
 */
using System.Collections;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Lobby;

/// <summary>The host-server dialog: relay choice, the checks on continue and the hand-over to the world screen.</summary>
public sealed class HostDialogTests : IDisposable
{
    /// <summary>
    /// In the dropdown these follow "Custom Address", so a relay's option is its index here plus
    /// one: Virginia is index 1 and option 2.
    /// </summary>
    private static readonly ServerBrowserUI.LobbyServerData[] Relays =
    [
        new() { nam = "eu-1", loc = "Frankfurt", add = "10.0.0.1:7000" },
        new() { nam = "us-1", loc = "Virginia", add = "10.0.0.2:7100" },
        new() { nam = "as-1", loc = "Singapore", add = "10.0.0.3:7200" },
    ];

    private readonly LobbyWorld world = new();

    public void Dispose() => world.Dispose();

    private PendrovaPanel Open(ServerBrowserUI.LobbyServerData[]? relays)
    {
        ServerBrowserUI.openHostServerDialog(relays);
        // Frames are stepped before the window is handed out, so that frame-driven work of the
        // dialog has run when a test looks at it.
        world.Host.Step(3);
        return ServerBrowserUI.hostDialog!.window!;
    }

    /// <summary>
    /// Inactive children are searched too, since the custom address input is hidden while a relay
    /// is chosen. Single makes each title used here unique within the window.
    /// </summary>
    private static MyInputField Input(PendrovaPanel window, string title) =>
        window.GameObject.GetComponentsInChildren<MyInputField>(true).Single(i => i.Title!.Value == title);

    private static MyDropdown Dropdown(PendrovaPanel window, string title) =>
        window.GameObject.GetComponentsInChildren<MyDropdown>(true).Single(d => d.Title!.Value == title);

    /// <summary>
    /// The port has to parse as an integer but no range is applied, so -5 passes, and the text
    /// before the colon may be empty. "::1:7000" fails for having more than one colon. Each refusal
    /// yields an empty ip and port -1.
    /// </summary>
    public static TheoryData<string, bool, string, int> Addresses => new()
    {
        { "10.0.0.1:7000", true, "10.0.0.1", 7000 },
        { ":7000", true, "", 7000 },
        { "host:-5", true, "host", -5 },
        { "10.0.0.1", false, "", -1 },
        { "", false, "", -1 },
        { "::1:7000", false, "", -1 },
        { "10.0.0.1:70a0", false, "", -1 },
        { "10.0.0.1:", false, "", -1 },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void An_address_is_an_ip_text_one_colon_and_a_whole_number(string address, bool ok, string ip, int port)
    {
        Assert.Equal(ok, ServerBrowserUI.CheckAddressCorrectnessManual(address, out string gotIp, out int gotPort));
        Assert.Equal((ip, port), (gotIp, gotPort));
    }

    public static TheoryData<string, int, int, bool> HostInput => new()
    {
        // players, password length, description length -> accepted
        { "64", 0, 0, true },
        { "1", 50, 512, true },
        { "0", 0, 0, false },
        { "65", 0, 0, false },
        { "lots", 0, 0, false },
        { "", 0, 0, false },
        { "8", 51, 0, false },
        { "8", 0, 513, false },
    };

    [Theory]
    [MemberData(nameof(HostInput))]
    public void Players_from_1_to_64_a_password_up_to_50_and_a_description_up_to_512_are_accepted(string players, int password, int description, bool ok)
    {
        // The check reads these static fields, not the widgets, so no dialog needs to be open.
        ServerBrowserUI.hostPlayers = players;
        ServerBrowserUI.hostPassword = new string('p', password);
        ServerBrowserUI.hostDescription = new string('d', description);
        Assert.Equal(ok, ServerBrowserUI.CheckServerHostCorrectness(out int limit));
        // The limit is -1 on each refusal, even where the player count itself was fine, as with 8
        // players and a password of 51 characters.
        Assert.Equal(ok ? int.Parse(players, System.Globalization.CultureInfo.InvariantCulture) : -1, limit);
    }

    [Fact]
    public void Opening_picks_a_relay_resets_the_host_fields_and_shows_the_typed_address_only_for_the_custom_option()
    {
        // Left-over values go in first, so the assertions below show a reset and not just the
        // initial state.
        ServerBrowserUI.hostPassword = "old";
        ServerBrowserUI.hostPlayers = "5";
        ServerBrowserUI.modsToInclude = [9];
        ServerBrowserUI.random = new Random(3);
        // A second generator with the same seed foretells the pick. This holds as long as the
        // relay is the first number the dialog draws and the range is the number of relays.
        int expected = new Random(3).Next(Relays.Length);
        PendrovaPanel window = Open(Relays);

        Assert.Equal("Host", LobbyWorld.Title(ServerBrowserUI.hostDialog!));
        MyDropdown relay = Dropdown(window, "Active Server");
        Assert.Equal(["Custom Address", "Frankfurt", "Virginia", "Singapore"], relay.Dropdown!.Options.Select(o => o.Text));
        Assert.Equal(expected + 1, relay.value);
        // Three fields describe one choice and must agree: the dropdown option, the relay index
        // one below it, and that relay's address.
        Assert.Equal((expected + 1, expected, Relays[expected].add), (ServerBrowserUI.selectedOption, ServerBrowserUI.selectedServerIndex, ServerBrowserUI.currentAdress));
        Assert.False(Input(window, "Custom Address").GameObject.ActiveSelf);

        Assert.Equal((true, "32", "", ServerBrowserUI.DefaultHostDescription), (ServerBrowserUI.hostPvp, ServerBrowserUI.hostPlayers, ServerBrowserUI.hostPassword, ServerBrowserUI.hostDescription));
        Assert.Empty(ServerBrowserUI.modsToInclude);
        Assert.Matches("^Corvanth Server [0-9]{5,6}$", ServerBrowserUI.hostName);
        // The slice takes the digits after the fixed prefix, and both bounds are inclusive.
        Assert.InRange(int.Parse(ServerBrowserUI.hostName["Corvanth Server ".Length..], System.Globalization.CultureInfo.InvariantCulture), 10000, 999998);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", ServerBrowserUI.hostGUID);

        Assert.Equal(ServerBrowserUI.hostName, Input(window, "Name").Input!.Text);
        InputField guid = Input(window, "Server GUID").Input!;
        // The GUID is shown in an input but read-only, so the value handed over later stays the
        // generated one.
        Assert.Equal((ServerBrowserUI.hostGUID, true), (guid.Text, guid.ReadOnly));
        Assert.Equal(InputLineType.MultiLineNewline, Input(window, "Description").Input!.LineType);
        Assert.Equal(("32", InputContentType.Password), (Input(window, "Max Players").Input!.Text, Input(window, "Password").Input!.ContentType));
        Assert.Equal(["On", "Off"], Dropdown(window, "PvP").Dropdown!.Options.Select(o => o.Text));
        Assert.Equal(["Add Mods", "Continue", "Cancel"],
            window.FindObject(DialogBuilder.BottomRowName)!.GetComponentsInChildren<MyButton>(true).Select(b => b.text));
    }

    [Fact]
    public void Every_relay_can_be_the_one_picked()
    {
        var picked = new HashSet<int>();
        ServerBrowserUI.random = new Random(11);
        // The fixed seed makes the run repeatable. The loop stops once each relay has come up, and
        // the bound of 40 turns a relay that never does into a failed assertion instead of an
        // endless loop.
        for (int i = 0; i < 40 && picked.Count < Relays.Length; i++)
        {
            ServerBrowserUI.openHostServerDialog(Relays);
            picked.Add(ServerBrowserUI.selectedServerIndex);
            // Each dialog is closed before the next one opens, so they do not pile up.
            DialogBuilder.Close(false);
        }
        // A HashSet promises no order, so the indexes are sorted before the comparison.
        Assert.Equal([0, 1, 2], picked.Order());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_relays_only_the_typed_address_is_offered_and_its_input_shows(bool emptyList)
    {
        // A null list and an empty one have to behave alike.
        PendrovaPanel window = Open(emptyList ? [] : null);
        Assert.Equal(["Custom Address"], Dropdown(window, "Active Server").Dropdown!.Options.Select(o => o.Text));
        // Option 0 is the custom address, which has no relay behind it, hence index -1 and no
        // address until something is typed.
        Assert.Equal((0, -1, ""), (ServerBrowserUI.selectedOption, ServerBrowserUI.selectedServerIndex, ServerBrowserUI.currentAdress));
        MyInputField custom = Input(window, "Custom Address");
        Assert.True(custom.GameObject.ActiveSelf);
        custom.Input!.Text = "192.168.1.4:7777";
        Assert.Equal("192.168.1.4:7777", ServerBrowserUI.currentAdress);
    }

    [Fact]
    public void Switching_to_the_custom_address_and_back_makes_continue_use_the_relays_address_whatever_was_typed()
    {
        ServerBrowserUI.random = new Random(1);
        PendrovaPanel window = Open(Relays);
        MyDropdown relay = Dropdown(window, "Active Server");
        MyInputField custom = Input(window, "Custom Address");

        relay.value = 0;
        Assert.True(custom.GameObject.ActiveSelf);
        custom.Input!.Text = "1.2.3.4:99";
        Assert.Equal("1.2.3.4:99", ServerBrowserUI.currentAdress);
        // Option 2 is relay index 1, so the current address becomes Virginia's and the typed one
        // is set aside.
        relay.value = 2;
        world.Host.Step(3);
        Assert.False(custom.GameObject.ActiveSelf);
        Assert.Equal((2, 1, "10.0.0.2:7100"), (ServerBrowserUI.selectedOption, ServerBrowserUI.selectedServerIndex, ServerBrowserUI.currentAdress));
        relay.value = 0;
        // The typed text outlives the detour through a relay and takes effect again as soon as
        // option 0 is selected.
        Assert.Equal("1.2.3.4:99", ServerBrowserUI.currentAdress);
        relay.value = 2;

        LobbyWorld.BottomButton(window, "Continue").Press();
        world.Host.Step(3);
        Assert.Equal(("10.0.0.2", 7100), (ServerBrowserUI.defaultServerIP, ServerBrowserUI.defaultServerPort));
        Assert.Single(world.Hosted);
    }

    [Theory]
    [InlineData("no port here", "32", "Incorrect server address!")]
    [InlineData("10.0.0.1:7000", "65", "Incorrect max players input!")]
    public void A_bad_address_or_player_limit_shows_its_notice_and_the_dialog_stays_with_its_input(string address, string players, string notice)
    {
        // Without relays the typed address is the one that gets checked. Each row has a single bad
        // value, so the notice can be traced to it.
        PendrovaPanel window = Open(null);
        Input(window, "Custom Address").Input!.Text = address;
        Input(window, "Max Players").Input!.Text = players;
        LobbyWorld.BottomButton(window, "Continue").Press();
        world.Host.Step(3);

        // Notices are recorded as text, separator and icon, so this also checks that the error
        // icon was used, and that just one notice appeared.
        Assert.Equal([notice + " | " + ServerBrowserUI.ErrorIcon], world.Notices);
        Assert.True(ServerBrowserUI.hostDialog!.IsOpen());
        Assert.Equal(players, Input(window, "Max Players").Input!.Text);
        Assert.Empty(world.Hosted);
    }

    [Fact]
    public void A_failed_address_check_leaves_no_address_behind()
    {
        // Values from an earlier success are planted here. Nothing is typed after opening, so the
        // check fails on the empty address and its outputs, empty and -1, replace them.
        ServerBrowserUI.defaultServerIP = "10.9.9.9";
        ServerBrowserUI.defaultServerPort = 7000;
        Open(null);
        ServerBrowserUI.confirmHostServer();
        Assert.Equal(("", -1), (ServerBrowserUI.defaultServerIP, ServerBrowserUI.defaultServerPort));
    }

    [Fact]
    public void Continue_with_no_mods_disables_every_mod_closes_the_dialogs_and_hands_the_typed_server_to_the_world_screen()
    {
        // The mod starts enabled and the included list starts filled, so that switching off and
        // clearing can be seen at the end.
        var mod = new ModData { id = "m1", enabled = true, isWorkshop = true };
        ModsManager.mods = [mod];
        ModsManager.modsNoConflict = [mod];
        ServerSetting.includedMods = [5, 6];
        PendrovaPanel window = Open(null);
        Input(window, "Custom Address").Input!.Text = "10.0.0.7:7300";
        Input(window, "Name").Input!.Text = "Night Shift";
        Input(window, "Description").Input!.Text = "Line one\nLine two";
        Input(window, "Max Players").Input!.Text = "12";
        Input(window, "Password").Input!.Text = "hunter2";
        // The options are "On" and "Off" in that order, so index 1 turns PvP off and the server
        // arrives with pvp false.
        Dropdown(window, "PvP").value = 1;

        LobbyWorld.BottomButton(window, "Continue").Press();
        world.Host.Step(3);

        Server hosted = Assert.Single(world.Hosted);
        Assert.Equal(("Night Shift", "Line one\nLine two", 12, "hunter2", false, false), (hosted.name, hosted.description, hosted.players, hosted.password, hosted.pvp, hosted.save));
        Assert.Equal(ServerBrowserUI.hostGUID, hosted.guid);
        // The dialog does not fill these fields; they keep the defaults of a new Server for the
        // later steps.
        Assert.Equal((-1, -1, -1, "", false), (hosted.mode, hosted.map, hosted.port, hosted.ip, hosted.dedicated));
        Assert.Equal(("10.0.0.7", 7300), (ServerBrowserUI.defaultServerIP, ServerBrowserUI.defaultServerPort));
        Assert.Empty(ServerSetting.includedMods);
        Assert.False(mod.enabled);
        Assert.Empty(DialogBuilder.panels);
        // Zero means that each overlay raised on the way has been released again; a remainder
        // would keep the loading screen up.
        Assert.Equal(0, LoadingScreen.loadingQueue);
    }

    [Fact]
    public void Cancel_closes_every_dialog_and_drops_the_chosen_mods()
    {
        PendrovaPanel window = Open(Relays);
        ServerBrowserUI.modsToInclude.Add(4);
        LobbyWorld.BottomButton(window, "Cancel").Press();
        Assert.Empty(DialogBuilder.panels);
        // The list is read after a second opening, so this covers what the next dialog starts with
        // after a cancel.
        Open(Relays);
        Assert.Empty(ServerBrowserUI.modsToInclude);
        Assert.Empty(world.Hosted);
    }

    [Fact]
    public void A_failed_mod_update_releases_the_overlay_and_leaves_the_dialog_open_and_the_world_screen_shut()
    {
        InstallAddon(world, "41", "m41");
        var asked = new List<int[]>();
        // The real update is replaced by a coroutine that records the ids and then reports
        // failure.
        ServerBrowserUI.updateAllMods = (ids, report) => Report(ids, report, false, asked);
        PendrovaPanel window = Open(Relays);
        ServerBrowserUI.modsToInclude.Add(41);

        LobbyWorld.BottomButton(window, "Continue").Press();
        world.Host.Step(3);
        // The ids arrive in one call as a single batch, and the registry's text id "41" matches
        // the number 41 in the list.
        Assert.Equal([[41]], asked);
        Assert.Equal(0, LoadingScreen.loadingQueue);
        Assert.True(ServerBrowserUI.hostDialog!.IsOpen());
        Assert.Empty(world.Hosted);
        // The chosen mods are not committed to the server settings when their update fails.
        Assert.Empty(ServerSetting.includedMods);
    }

    /// <summary>An installed add-on whose mod is loaded (switched off).</summary>
    internal static ModData InstallAddon(LobbyWorld world, string workId, string contentId, string name = "Addon")
    {
        _ = world;
        // The registry entry and the loaded mod are tied together by contentId, so both have to
        // carry the same value.
        Tarnvel.Mods.WorkshopRegistry.Installed[workId] = new Tarnvel.Mods.WorkInfo
        {
            workId = workId, workType = ModsManager.AddonWorkType, workContentId = contentId, workName = name, workDescription = name + " does things.",
        };
        var mod = new ModData { id = contentId, isWorkshop = true };
        // The same object goes into both lists, so a change to its enabled flag is seen through
        // either one.
        ModsManager.mods.Add(mod);
        ModsManager.modsNoConflict.Add(mod);
        return mod;
    }

    /// <summary>
    /// As an iterator it runs nothing until it is first stepped: the ids are recorded then, and the
    /// answer follows one step later. A caller has to keep stepping frames to receive it.
    /// </summary>
    internal static IEnumerator Report(int[] ids, Action<bool> report, bool ok, List<int[]> asked)
    {
        asked.Add(ids);
        yield return null;
        report(ok);
    }
}
