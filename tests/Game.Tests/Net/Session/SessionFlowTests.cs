/*
 * Drives whole sessions through the network object and checks what is left behind: scenes loaded,
 * events raised, disconnects, notices and roster. Each test gets its own NetworkObjectRun and
 * LogCapture. Offline tests call PlayOffline, while the joining ones use JoinAs, which connects
 * over a fake relay link and delivers the session record. The host is then stepped by hand,
 * because loading, mod syncing and leaving spread over several frames. Later relay packets, such
 * as the one that makes the session ready, are delivered on the same link.
 */
using Corvanth.Engine;
using Photon.Pun;
using Tarnvel;
using VyxScript;

namespace Corvanth.Game.Tests.Net.Session;

/// <summary>The authored network object through an offline start, a joined session's load and the way back to the menu.</summary>
public sealed class SessionFlowTests : IDisposable
{
    private readonly NetworkObjectRun run = new();
    private readonly LogCapture capture = new();

    public void Dispose()
    {
        capture.Dispose();
        run.Dispose();
    }

    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so the single ones stay as JSON. The
    /// mods text goes in unquoted and must itself be a JSON array such as [5,6].
    /// </summary>
    private static string SessionInfo(string version, string mods = "[]") =>
        $$"""{"mapId":{{NetworkObjectRun.Map}},"pvp":false,"modeId":0,"time":600,"seconds":5,"version":"{{version}}","mods":{{mods}}}""";

    /// <summary>
    /// Connects as user 2000 and hands over the session record, addressed to connection number
    /// local. Number 1 makes this peer the host, a higher one a plain client. No frame is stepped
    /// here, so the caller decides how far the load gets.
    /// </summary>
    private FakeRelayLink JoinAs(int local, string version, string mods = "[]")
    {
        PlayerSettings.id = "2000";
        MyNetwork.Connect("127.0.0.1", 7781);
        // Connect has just added its link at the end of the list; it must be opened before
        // anything is delivered on it.
        FakeRelayLink link = run.Links[^1];
        link.Open();
        // The view number marks this as session info; the method id is just 0.
        link.Deliver(new RpcPacket(RpcTarget.TARGET, local, NeutronManager.ViewSessionInfo, 0, [SessionInfo(version, mods)]).ToBytes());
        return link;
    }

    [Fact]
    public void Offline_play_loads_the_game_scene_becomes_ready_and_admits_the_local_player()
    {
        Assert.Equal(NetworkManager.ObjectName, run.Object.Name);
        PlayerSettings.id = "1000";
        PlayerSettings.user = "Solo";
        // Set to true so that the check for false below shows that the offline start cleared it.
        ServerSetting.save = true;

        NetworkManager.PlayOffline();
        Assert.True(run.Host.StepUntil(() => MyNetwork.IsConnected, 20), "the offline session never became ready");

        Assert.Equal([GameScenes.Game], run.Scenes);
        Assert.Equal(GameScenes.Game, Level.currentSceneName);
        Assert.True(Level.isReady);
        Assert.Equal(["connected 1", "ready"], run.Events);
        Assert.Equal((1, 1, true, 1), (MyNetwork.LocalPlayer, MyNetwork.MasterClient, MyNetwork.IsMasterClient, MyNetwork.readinessOfRPC));
        Assert.False(ServerSetting.save);
        Assert.Equal(0f, AudioListener.Volume);
        NetworkUser me = Assert.Single(NetworkUserList.users);
        Assert.Equal(("Solo", 1, 1), (me.name, me.player, me.viewId));
        Assert.Same(me.model, Player.model);
        // The model's transform sits two levels below "players", with one grouping object in
        // between.
        Assert.Equal("players", Player.modelTransform!.Parent!.Parent!.GameObject.Name);
        // An engine object converts to false once destroyed, so this shows that the network object
        // survived the scene load.
        Assert.True(run.Object);
        Assert.Empty(run.Links);
    }

    [Fact]
    public void The_mods_hear_that_the_network_is_ready_once_per_session()
    {
        ScriptModules.Register(typeof(ModFixtures.Probe).Assembly);
        var mod = new ModData { id = "ready-listener", enabled = true };
        VyxScriptWrapper listener = Mods.ModWorld.Listener("ready", nameof(ModCallback.OnNetworkReadyCallback), 0);
        mod.scripts[listener.id] = listener;
        ModsManager.modsNoConflict.Add(mod);
        ModFixtures.Probe.calls.Clear();
        // The mod list and the probe's calls are static and outlive the test, so they are cleaned
        // up even when an assertion throws.
        try
        {
            PlayerSettings.id = "1000";
            NetworkManager.PlayOffline();
            Assert.True(run.Host.StepUntil(() => MyNetwork.IsConnected, 20), "the offline session never became ready");
            // The extra frames give a repeated callback time to show up; the exact comparison
            // below would then fail with two entries.
            run.Host.Step(5);

            Assert.Equal(["ready"], ModFixtures.Probe.calls);
        }
        finally
        {
            ModsManager.modsNoConflict.Remove(mod);
            ModFixtures.Probe.calls.Clear();
        }
    }

    [Fact]
    public void A_version_that_differs_by_one_character_ends_the_join_before_any_mod_is_touched_and_the_menu_shows_why()
    {
        var synced = new List<int[]>();
        // This sync would succeed if it were called, so the empty list below shows that the
        // version check comes before the mods.
        NetworkLoader.updateAllMods = (mods, result) => Sync(synced, mods, result, true);
        Texts.VERSION_ID = "1.0.7";
        FakeRelayLink link = JoinAs(2, "1.0.8", "[5]");
        run.Host.Step(3);

        // The menu shows why as its notice (and takes the reason, so it shows once).
        Assert.Equal(NetworkLoader.VersionMismatch, RegisterUI.lastDialog?.name);
        Assert.Equal("", NetworkChat.notification);
        Assert.Empty(synced);
        Assert.Equal(1, link.DisconnectCalls);
        // A batch carries its packets after the first 4 bytes, so a longer one would mean that a
        // packet such as the join request had gone out.
        Assert.DoesNotContain(link.Sent, batch => batch.Length > 4);
        Assert.Equal([GameScenes.Menu], run.Scenes);
        Assert.Equal(GameSettings.cachedVolume, AudioListener.Volume);
        Assert.Null(run.Object.GetComponent<NeutronManager>());
        // The object itself is checked only after two more frames, later than its NeutronManager
        // component.
        run.Host.Step(2);
        Assert.False(run.Object);
    }

    [Theory]
    [InlineData("[]", true, "")]
    [InlineData("[5,6]", true, "5+6")]
    [InlineData("[5,6]", false, "5+6")]
    public void Mods_of_the_session_are_synced_first_and_a_failed_sync_ends_the_join(string mods, bool syncWorks, string expectedSync)
    {
        var synced = new List<int[]>();
        NetworkLoader.updateAllMods = (list, result) => Sync(synced, list, result, syncWorks);
        FakeRelayLink link = JoinAs(2, Texts.VERSION_ID, mods);
        // The level's placed objects load over a few frames before the join request goes.
        run.Host.Step(12);

        // Ids of one call are joined by "+" and calls by ",", so "5+6" is a single call with both
        // mods, while two separate calls would read "5,6".
        Assert.Equal(expectedSync, string.Join(",", synced.Select(m => string.Join("+", m))));
        if (syncWorks)
        {
            Assert.Equal([GameScenes.Game], run.Scenes);
            // Index 9 is byte 5 of the first packet, counted after the 4-byte prefix; that is
            // where the view number is compared.
            Assert.Contains(link.Sent, batch => batch.Length > 4 && batch[4 + 5] == NeutronManager.ViewJoinRequest);
            // The pvp and time values come from the delivered record and differ from the reset
            // defaults of true and -1, so they show that the record was applied.
            Assert.Equal((NetworkObjectRun.Map, false, 600), (ServerSetting.map, ServerSetting.pvp, ServerSetting.time));
            Assert.Equal("", NetworkChat.notification);
        }
        else
        {
            Assert.Equal(NetworkLoader.ModsFailed, RegisterUI.lastDialog?.name);
            Assert.Equal([GameScenes.Menu], run.Scenes);
        }
    }

    [Fact]
    public void A_map_missing_from_the_catalogue_fails_the_load_and_leaves_the_session()
    {
        // With no level to find, the load fails only after the game scene has been entered, which
        // is why both scenes are recorded below.
        MapsLoader.levels.Clear();
        FakeRelayLink link = JoinAs(2, Texts.VERSION_ID);
        run.Host.Step(4);

        Assert.Equal([GameScenes.Game, GameScenes.Menu], run.Scenes);
        Assert.Equal(1, link.DisconnectCalls);
        Assert.False(Level.isReady);
        Assert.Contains(capture.Entries, e => e.Message == "disconnecting");
    }

    [Fact]
    public void A_second_disconnect_in_the_same_session_does_not_load_the_menu_again()
    {
        FakeRelayLink link = JoinAs(2, Texts.VERSION_ID);
        run.Host.Step(3);
        // The session counts as connected only once this packet has arrived, so the disconnects
        // below leave a running session and not a half-finished join.
        link.Deliver(new RpcPacket(RpcTarget.TARGET, 1, NeutronManager.ViewReady, 0, []).ToBytes());
        Assert.True(MyNetwork.IsConnected);

        // Two requests and one directly raised event all ask for the same exit; together they may
        // load the menu once and log "disconnected" once.
        NetworkTools.disconnect();
        NetworkTools.disconnect();
        NetworkEvents.triggerOnDisconnected();
        run.Host.Step(3);

        Assert.Equal([GameScenes.Game, GameScenes.Menu], run.Scenes);
        Assert.Single(capture.Entries, e => e.Message == "disconnected");
        Assert.False(run.Object);
    }

    [Fact]
    public void The_hosts_bans_are_loaded_when_its_session_becomes_ready_so_a_banned_player_is_refused_at_once()
    {
        // The save id and the login id must be set before the session is ready, since they pick
        // the record: "bans_1000" under "worlds/7". JoinAs sets PlayerSettings.id to 2000, so the
        // key follows LoginData.userId.
        ServerSetting.saveId = 7;
        LoginData.userId = "1000";
        Tarnvel.Saves.SavePrefs.SetString("bans_1000", MyJson.TrySerialize(new NetworkBanned.Collection { c = [new NetworkBanned("Mal", "666", "", "")] }), "worlds/7");
        FakeRelayLink link = JoinAs(1, Texts.VERSION_ID);
        run.Host.Step(3);
        link.Deliver(new RpcPacket(RpcTarget.TARGET, 1, NeutronManager.ViewReady, 0, []).ToBytes());
        // The ban is already in the list before anybody asks to join.
        Assert.Equal("666", Assert.Single(NetworkBans.bans).id);

        ushort ask = RpcMethodCache.GetMethodId(typeof(SpawnPlayers), nameof(SpawnPlayers.AskPlayers));
        string data = new NetworkUser { name = "Mal", id = "666" }.ToString();
        // Connection 2 calls AskPlayers on view 0 with the banned id 666. The refusal shows in the
        // chat line, and the roster keeps its single user.
        link.Deliver(new RpcPacket(RpcTarget.TARGET, 2, 0, ask, [2, data]).ToBytes());

        Assert.Equal("Kicking Mal for attempting to rejoin.", NetworkChat.text_0);
        Assert.Single(NetworkUserList.users);
    }

    /// <summary>
    /// Stands in for the mod updater. As an iterator it records the call only when it is first
    /// advanced, and reports the result one step later, so the join has to wait for it.
    /// </summary>
    private static System.Collections.IEnumerator Sync(List<int[]> calls, int[] mods, Action<bool> result, bool works)
    {
        calls.Add(mods);
        yield return null;
        result(works);
    }
}
