/*
 * Covers VyxHelper in four areas: integer text, component lookup from scripts, reading script
 * files from a mod's folder, and sending a script to one player. The sending tests put an
 * InteractionInterface beside a network view in Hub, attach a fake manager with Use, and feed
 * packets to the view by hand. Scripts report back through the static Sink.last, which the
 * constructor clears. The view table, the hub reference and the attached manager are static as
 * well, so Dispose has to undo them.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Corvanth.Game.Tests.Net;
using LibraryFixtures;
using Tarnvel;
using VyxScript;
using VyxScriptUtils;

namespace Corvanth.Game.Tests.Scripting;

/// <summary>The helper's text test, component operations, mod script files, and scripts sent to one player through the hub.</summary>
public sealed class VyxHelperTests : IDisposable
{
    private readonly GameDataFolder data = new();
    /// <summary>
    /// The manager attached last, or null in tests that use no network; Dispose detaches it only
    /// when set.
    /// </summary>
    private FakeNetworkManager? network;

    /// <summary>
    /// Makes the fixture assembly known to scripts, so that "using LibraryFixtures" and Sink
    /// resolve in them.
    /// </summary>
    static VyxHelperTests()
    {
        ScriptModules.Register(typeof(SavedRecord).Assembly);
    }

    public VyxHelperTests()
    {
        Log.ConsoleEnabled = false;
        _ = new HeadlessHost();
        Sink.last = null;
        MyNetwork.allNeutronViews.Clear();
    }

    /// <summary>
    /// The hub reference must be cleared: one left behind would be found by the test that expects
    /// no hub.
    /// </summary>
    public void Dispose()
    {
        if (network is not null) MyNetwork.Detach(network);
        MyNetwork.allNeutronViews.Clear();
        InteractionInterface.tool = null;
        data.Dispose();
    }

    /// <summary>
    /// 2147483647 is the largest int, and one more gives false instead of an overflow error. Blanks
    /// are accepted only at the ends, so "1 2" is refused.
    /// </summary>
    [Theory]
    [InlineData("12", true)]
    [InlineData(" -7 ", true)]
    [InlineData("+3", true)]
    [InlineData("2147483647", true)]
    [InlineData("2147483648", false)]
    [InlineData("1.5", false)]
    [InlineData("1 2", false)]
    [InlineData("0x1F", false)]
    [InlineData("", false)]
    public void IsInt_accepts_a_signed_decimal_with_blanks_around(string text, bool expected)
    {
        Assert.Equal(expected, VyxHelper.IsInt(text));
    }

    /// <summary>
    /// GetComponent runs once before the sphere is added and must give null, which shows that a
    /// lookup never adds the component itself.
    /// </summary>
    [Fact]
    public void Components_are_found_and_added_by_type_value_and_by_name()
    {
        var harness = new ScriptHarness().Run(
            "using VyxScriptUtils",
            "using Corvanth.Engine",
            "var o = new GameObject(\"thing\")",
            "var box = call VyxHelper.AddComponentByName(o, \"Corvanth.Engine.BoxCollider\")",
            "var byShortName = call VyxHelper.GetComponentByName(o, \"BoxCollider\")",
            "var byFullName = call VyxHelper.GetComponentByName(o, \"Corvanth.Engine.BoxCollider\")",
            "var sphereType = call VyxHelper.GetTypeByName(\"Corvanth.Engine.SphereCollider\")",
            "var noSphere = call VyxHelper.GetComponent(o, sphereType)",
            "var sphere = call VyxHelper.AddComponent(o, sphereType)",
            "var found = call VyxHelper.GetComponent(o, sphereType)");

        Assert.IsType<BoxCollider>(harness.Var("box"));
        Assert.Same(harness.Var("box"), harness.Var("byShortName"));
        Assert.Same(harness.Var("box"), harness.Var("byFullName"));
        Assert.Null(harness.Var("noSphere"));
        Assert.Same(harness.Var("sphere"), harness.Var("found"));
    }

    /// <summary>
    /// Writes each record into the folder and returns a ModData that points there. With
    /// trailingSeparator the fullPath ends in a separator, so a script path starting with a slash
    /// meets a second one.
    /// </summary>
    private ModData Mod(string folder, bool trailingSeparator, params (string File, VyxScriptWrapper Record)[] records)
    {
        Directory.CreateDirectory(folder);
        foreach (var (file, record) in records) File.WriteAllText(Path.Combine(folder, file), record.ToVyx());
        return new ModData { name = "armoury", fullPath = trailingSeparator ? folder + Path.DirectorySeparatorChar : folder };
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_external_script_is_read_from_the_mods_folder_and_not_run(bool workshopMod)
    {
        var weapons = new VyxScriptWrapper("weapons") { enabled = true, script = ["var x = 1"] };
        ModData mod = Mod(data.Full("/local/mods/m1"), workshopMod, ("weapons.vyx", weapons));

        VyxScriptWrapper? read = VyxHelper.GetExternalScript(mod, "/weapons.vyx");

        Assert.NotNull(read);
        Assert.Equal((weapons.id, "weapons"), (read.id, read.name));
        Assert.Equal(["var x = 1"], read.script);
        // The record is enabled, yet it has no context: reading a file does not start it.
        Assert.Null(read.scriptContext);
        Assert.Null(VyxHelper.GetExternalScript(mod, "/missing.vyx"));
    }

    /// <summary>
    /// Two barriers are tested. The first two paths fail against the mod's folder; the third lies
    /// inside the folder the script has just assigned, so only the data folder check can stop it.
    /// </summary>
    [Fact]
    public void A_script_path_that_leaves_the_mods_folder_is_refused_even_when_a_script_moves_the_folder()
    {
        var secret = new VyxScriptWrapper("secret") { script = ["var s = 1"] };
        ModData mod = Mod(data.Full("/local/mods/m1"), false);
        Mod(data.Full("/local/mods/m2"), false, ("other.vyx", secret));
        // Shares its leading text with the data root but is a sibling of it, so comparing the
        // start of the path without a separator would wrongly accept it.
        string outside = data.Root + "-outside";
        Mod(outside, false, ("loot.vyx", secret));
        using var capture = new LogCapture();
        var harness = new ScriptHarness();
        harness.Root.Variables["mod"] = mod;
        harness.Root.Variables["outside"] = outside;

        harness.Run(
            "using VyxScriptUtils",
            "var sibling = call VyxHelper.GetExternalScript(mod, \"/../m2/other.vyx\")",
            "var prefix = call VyxHelper.GetExternalScript(mod, \"2/other.vyx\")",
            "call mod.fullPath = outside",
            "var moved = call VyxHelper.GetExternalScript(mod, \"/loot.vyx\")");

        Assert.Null(harness.Var("sibling"));
        Assert.Null(harness.Var("prefix"));
        Assert.Null(harness.Var("moved"));
        // The null results alone prove little, since a missing file gives null too. Appended to
        // the folder, "2/other.vyx" becomes m12/other.vyx, which does not exist but starts with
        // the text "m1"; the count shows that it was refused and not merely missing.
        Assert.Equal(2, capture.Count("Refused a path outside the folder of mod \"armoury\""));
        Assert.True(capture.Contains("Refused a path outside the data folder", LogLevel.Error));
        // This folder lies beside the data folder, not in it, so it is removed separately.
        Directory.Delete(outside, true);
    }

    /// <summary>
    /// Puts the view and the hub on one object and enters the view in the static table under its
    /// own ViewID, 3, the number that the sent packet carries.
    /// </summary>
    private InteractionInterface Hub()
    {
        var go = new GameObject("Interaction");
        var view = go.AddComponent<MyView>();
        view.ViewID = 3;
        MyNetwork.allNeutronViews[3] = view;
        return go.AddComponent<InteractionInterface>();
    }

    /// <summary>
    /// Detaches the former manager first, so that one test can play the host and then the receiving
    /// client.
    /// </summary>
    private void Use(FakeNetworkManager manager)
    {
        if (network is not null) MyNetwork.Detach(network);
        network = manager;
        MyNetwork.Attach(manager);
    }

    [Fact]
    public void A_script_sent_to_a_player_arrives_as_its_compact_record_and_runs_there_with_the_hub_as_root()
    {
        var hub = Hub();
        Assert.Same(hub, InteractionInterface.tool);
        Use(FakeNetworkManager.Host(players: 3));
        var record = new VyxScriptWrapper("probe") { id = "r1", enabled = true, script = ["using LibraryFixtures", "call Sink.last = GameObject"] };

        VyxHelper.SendScriptToPlayer(3, record);

        RpcPacket sent = Assert.Single(network!.Sent);
        // Both threes matter separately: connId is the player addressed, viewId is the hub's view.
        Assert.Equal((RpcTarget.TARGET, 3, (byte)3), (sent.target, sent.connId, sent.viewId));
        Assert.Equal(RpcMethodCache.GetMethodId(typeof(InteractionInterface), "ExecuteVyxScript"), sent.method);
        // The exact text fixes the member order, the lack of blanks and the empty runnerId of a
        // record that has none.
        Assert.Equal(
            "{\"enabled\":true,\"readOnly\":false,\"id\":\"r1\",\"name\":\"probe\",\"runnerId\":\"\",\"script\":[\"using LibraryFixtures\",\"call Sink.last = GameObject\"]}",
            Assert.Single(sent.args!));

        // Player 3 receives it from the host (connection 1).
        Use(FakeNetworkManager.Client(localPlayer: 3));
        hub.LocalView!.Receive(FakeNetworkManager.Relay(sent, sender: 1));
        // The script reads GameObject from its root, so getting the hub's own object back shows
        // which root was used.
        Assert.Same(hub.GameObject, Sink.last);
    }

    [Fact]
    public void Only_the_host_may_run_a_script_on_a_player_and_a_text_that_is_no_record_is_ignored()
    {
        var hub = Hub();
        Use(FakeNetworkManager.Client(localPlayer: 3));
        var record = new VyxScriptWrapper("probe") { script = ["using LibraryFixtures", "call Sink.last = GameObject"] };
        // Built by hand, because a client has to receive a call here that the host did not send.
        var call = new RpcPacket(RpcTarget.TARGET, 3, 3, RpcMethodCache.GetMethodId(typeof(InteractionInterface), "ExecuteVyxScript"), [record.ToCompactJson()]);
        using var capture = new LogCapture();

        // Connection 2 is another player. The record is valid, so only the sender can be the
        // reason for the drop.
        hub.LocalView!.Receive(FakeNetworkManager.Relay(call, sender: 2));
        Assert.Null(Sink.last);
        Assert.True(capture.Contains("Dropped Tarnvel.InteractionInterface.ExecuteVyxScript from connection 2", LogLevel.Warning));

        // The same packet now comes from the host and passes the sender check, so the unreadable
        // text is what gets ignored, without an exception leaving Receive.
        call.args = ["{ not a record"];
        hub.LocalView.Receive(FakeNetworkManager.Relay(call, sender: 1));
        Assert.Null(Sink.last);
    }

    [Fact]
    public void Without_a_hub_nothing_is_sent_and_the_problem_is_logged()
    {
        // The player exists and the manager is a host, which leaves the missing hub as the only
        // obstacle.
        Use(FakeNetworkManager.Host(players: 3));
        using var capture = new LogCapture();

        VyxHelper.SendScriptToPlayer(2, new VyxScriptWrapper());

        Assert.Empty(network!.Sent);
        Assert.True(capture.Contains("No interaction hub", LogLevel.Error));
    }
}
