/*
 * Checks the world save against a hosted two-player session whose constructor satisfies the
 * conditions for saving, so each case can break one of them and call the save. Results are read
 * back through Savedata, SavePrefs or the files on disk, and the "saving" log entry tells whether
 * the save got through its steps. The set-up writes static state (map, save id, readiness,
 * barricade cells), so the values in the constructor and the expected strings further down belong
 * together.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;
using Tarnvel.Saves;

namespace Corvanth.Game.Tests.Net.HostTools;

/// <summary>The host's full world save: when it runs at all, what it writes, and the leave that follows it.</summary>
public sealed class WorldSaveTests : IDisposable
{
    private const int Map = 3;

    private readonly RosterWorld world = new(FakeNetworkManager.Host(players: 2));
    private readonly LogCapture capture = new();
    private readonly SpawnItems items;

    public WorldSaveTests()
    {
        MapsLoader.levels.Add(new LevelInfo("Valley", false, false) { id = Map, saveVersion = 1 });
        ServerSetting.map = Map;
        ServerSetting.saveId = 7;
        world.Roster.OnReady();
        world.Join(5, RosterWorld.JoinData("Eve", "2000"));
        // The stored form is "x;y;z;yaw;" with values cut, not rounded: 1.239 becomes 1.23, and a
        // yaw of -90.5 wraps to 269.5 and is stored as 269.
        world.Users[0].model!.Transform.Position = new Vector3(1.239f, 2f, -3.5f);
        world.Users[0].model!.Transform.Rotation = Quaternions.Euler(0f, -90.5f, 0f);
        world.Users[1].model!.Transform.Position = new Vector3(40f, 0f, 0f);
        items = RosterWorld.Child(world.Object, "items").AddComponent<SpawnItems>();
        // This flag and the readiness of 2 below are conditions of the save; rows of NotNow undo
        // them one at a time.
        items.ready = true;
        items.respawnItems.c.Add(new RespawnItem { i = "food", p = new Vector3(4f, 5f, 6f) });
        RosterWorld.Child(world.Object, "sun").AddComponent<Sun>();
        Sun.localTick = 321f;
        MyNetwork.readinessOfRPC = 2;
        // This puts one barricade in cell [3, 4] and none in [0, 0], so a save can show both a
        // written cell and a skipped one.
        SpawnBarricades.regions[3, 4].barricades.Add(new ServerBarricade { id = 12, health = 90, state = "2000", owner = "2000", position = new Vector3(200f, 1f, 260f) });
    }

    public void Dispose()
    {
        capture.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// GetFiles throws on a missing directory, so a root folder that was never created counts as no
    /// files.
    /// </summary>
    private static string[] StoredFiles() =>
        Directory.Exists(SavePrefs.RootFolder) ? Directory.GetFiles(SavePrefs.RootFolder, "*", SearchOption.AllDirectories) : [];

    private bool Saved() => capture.Entries.Any(e => e.Message == "saving");

    [Fact]
    public void A_full_save_writes_the_players_positions_the_barricade_cells_that_hold_any_the_respawn_list_and_the_world_record()
    {
        NetworkTools.save();

        Assert.True(Saved());
        Assert.Equal("1.23;2;-3.5;269;", Savedata.loadPosition(RosterWorld.HostId));
        Assert.Equal("40;0;0;90;", Savedata.loadPosition("2000"));
        Assert.Equal("""{"b":[{"id":12,"health":90,"state":"2000","owner":"2000","friendHash":"","position":{"x":200.0,"y":1.0,"z":260.0},"rotation":{"x":0.0,"y":0.0,"z":0.0}}]}""", Savedata.loadBarricades(3, 4));
        // The key holds the cell indexes and then the map id, under the folder of save id 7. Cell
        // [0, 0] has no barricades, so no key may appear for it.
        Assert.False(SavePrefs.HasKey("barricades_0_0_3", "worlds/7/data/barricades"));
        Assert.Equal("""{"c":[{"i":"food","p":{"x":4.0,"y":5.0,"z":6.0}}]}""", Sneaky.expose(SavePrefs.GetString("respawn_3_0_0", "", "worlds/7/data/items")));
        Assert.Equal(321f, MyJson.TryDeserialize<WorldSave>(Savedata.LoadWorld())!.time);
    }

    [Fact]
    public void An_emptied_cell_that_had_a_stored_payload_is_written_empty_and_a_dead_players_position_is_empty()
    {
        SpawnBarricades.regions[3, 4].barricades.Clear();
        // The list is cleared directly here, so the test marks the cell as edited itself; the save
        // then writes an empty list for it.
        SpawnBarricades.regions[3, 4].edit = true;
        world.Users[1].model!.GetComponent<Life>()!.dead = true;

        NetworkTools.save();

        Assert.Equal("""{"b":[]}""", Savedata.loadBarricades(3, 4));
        // The key is checked as well as the value, which shows that an empty position was stored
        // and not that the write was left out.
        Assert.True(SavePrefs.HasKey("position_2000_3", "worlds/7/data/players/2000"));
        Assert.Equal("", Savedata.loadPosition("2000"));
    }

    /// <summary>
    /// The rows are static while the fixture is built anew for each case, so each action receives
    /// the running instance and spoils one condition on it.
    /// </summary>
    public static TheoryData<string, Action<WorldSaveTests>> NotNow => new()
    {
        { "a client", t => MyNetwork.Attach(FakeNetworkManager.Client()) },
        { "the host of a session that is not ready", t => t.world.Network.IsClient = false },
        { "the world editor", _ => Level.IsEditor = true },
        { "before the interaction hub is ready", _ => MyNetwork.readinessOfRPC = 1 },
        { "before the world's items are loaded", t => t.items.ready = false },
        { "without an item manager", t => EngineObject.DestroyImmediate(t.items) },
        { "without the network loader", t => EngineObject.DestroyImmediate(t.world.Loader) },
    };

    [Theory]
    [MemberData(nameof(NotNow))]
    public void Nothing_is_written_by(string why, Action<WorldSaveTests> situation)
    {
        situation(this);

        NetworkTools.save();

        Assert.True(StoredFiles().Length == 0, why + ": " + string.Join(", ", StoredFiles()));
        Assert.False(Saved());
    }

    [Fact]
    public void Without_a_save_slot_only_the_respawn_list_is_skipped_and_the_save_still_runs_to_its_end()
    {
        ServerSetting.saveId = -1;

        NetworkTools.save();

        Assert.True(Saved());
        Assert.Empty(StoredFiles());
    }

    [Fact]
    public void A_failing_step_ends_the_save_there_and_reaches_the_caller_while_the_guarded_save_logs_it()
    {
        // The null cell makes the barricade step throw. The host's position is already stored by
        // then and the "saving" entry is not yet logged, which pins the order of the steps.
        SpawnBarricades.regions[0, 0] = null!;

        Assert.ThrowsAny<Exception>(NetworkTools.save);
        Assert.False(Saved());
        Assert.Equal("1.23;2;-3.5;269;", Savedata.loadPosition(RosterWorld.HostId));

        // The cell is still null, so the guarded form meets the same failure; it catches it and
        // puts its argument into the error text.
        NetworkTools.TrySave("on focus loss");
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("The world save on focus loss failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Losing_focus_saves_the_hosts_world()
    {
        EngineLoop.SetFocus(false);
        EngineLoop.SetFocus(true);

        Assert.True(Saved());
    }
}
