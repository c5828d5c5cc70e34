/*
 * Unpacks the built-in map into the run's own data folder and plays it through an offline session.
 * The constructor installs the map and hooks the loading texts; PlayValleyOffline then starts the
 * session and steps the host until it is connected and the level is ready. One test compares the
 * loading steps, listed objects and spawn markers with the map's .dat files. The other saves in
 * editor mode, loads that save, saves again and compares the bytes and the combined hash.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>The built-in map as a player meets it: installed from its archive, loaded by an offline session start, saved back.</summary>
public sealed class ValleySessionTests : IDisposable
{
    private const int ValleyId = 1;

    private readonly NetworkObjectRun run = new();
    private readonly List<string> progress = [];

    public ValleySessionTests()
    {
        Level.terrain = LevelGroundTerrain.Instance;
        bool unpacked = ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(run.Data.Root, "maps", "Valley"));
        Assert.True(unpacked, "the built-in map archive did not unpack");
        // The map list is read again only after unpacking, so that GetLevelById can find the new
        // folder's map.
        MapsLoader.ReloadMaps();
        LoadingScreen.textWritten = progress.Add;
    }

    public void Dispose()
    {
        // The hook is static and would go on writing into this test's list if it stayed set.
        LoadingScreen.textWritten = null;
        Level.IsEditor = false;
        run.Dispose();
    }

    private LevelInfo Valley => MapsLoader.GetLevelById(ValleyId)!;

    /// <summary>
    /// The order matters: the combined hash at the end is checked against the file hashes joined in
    /// this order.
    /// </summary>
    private static readonly string[] Categories = ["objects", "nodes", "resources", "environment"];

    private void PlayValleyOffline()
    {
        ServerSetting.map = ValleyId;
        PlayerSettings.id = "1000";
        NetworkManager.PlayOffline();
        Assert.True(run.Host.StepUntil(() => MyNetwork.IsConnected && Level.isReady, 600), "the built-in map never became ready");
        run.Host.Step(2);
    }

    [Fact]
    public void An_offline_start_loads_the_ground_the_objects_and_the_markers_in_the_order_the_player_is_told()
    {
        PlayValleyOffline();

        string[] steps = ["Game scene loaded", "Game basic hierarchy prefab added", "Loading ground", "Ground loaded", "Loading objects",
            "Objects loading finished", "Loading NavMesh", "NavMesh loaded", "Level optimization", "Level is ready"];
        int at = -1;
        foreach (string step in steps)
        {
            // The search begins after the previous hit, so a step shown too early does not count.
            // A missing step gives -1, which fails the check below as well.
            int next = progress.IndexOf(step, at + 1);
            Assert.True(next > at, $"'{step}' was not shown after the step before it; shown: {string.Join(" | ", progress)}");
            at = next;
        }

        Assert.NotNull(LevelGround.terrain);
        Assert.True(LevelGround.terrain!.TerrainData!.Size.X >= 512f);
        int stored = 0, spawners = 0;
        foreach (string category in Categories)
        {
            SceneObjects? file = JsonRecord.Deserialize<SceneObjects>(File.ReadAllText(Path.Combine(Valley.Path, category + ".dat")));
            // A file that deserializes to null counts as placing no objects.
            stored += file?.sceneObjects.Count ?? 0;
            spawners += file?.sceneObjects.Count(r => r is { spawner.Length: > 0 }) ?? 0;
        }
        int listed = LevelObjects.levelObjects.Sum(list => list.sceneObjects.Count);
        Assert.True(stored > 0, "the built-in map places nothing");
        Assert.True(listed == stored, $"{listed} of {stored} placed objects were listed");
        // Each spawner leaves one marker under the spawns of its kind.
        int markers = 0;
        foreach (string kind in new[] { "players", "animals", "vehicles" })
            markers += Level.root!.Transform.Find(kind)!.Find("spawns")!.ChildCount;
        Assert.Equal(spawners, markers);
        Assert.NotEqual(new byte[20], LevelObjects.combinedObjectHash);
        Assert.Same(Player.model, NetworkUserList.users[0].model);
    }

    [Fact]
    public void A_saved_map_loads_and_saves_again_to_the_same_object_files_byte_for_byte()
    {
        // Both flags are set before the session starts, so the level is loaded for editing from
        // the beginning.
        Level.IsEditor = true;
        ServerSetting.isEditor = true;
        PlayValleyOffline();
        // The first save sets the reference. The comparison is between two saves, so the archive's
        // own files may be formatted differently.
        Level.SaveLevel();
        var saved = Categories.ToDictionary(c => c, c => File.ReadAllBytes(Path.Combine(Valley.Path, c + ".dat")));

        var results = new List<bool>();
        // The load runs as a coroutine and reports through the callback, so the host has to be
        // stepped until a result arrives.
        Level.Instance!.StartCoroutine(Level.Load(Valley, results.Add));
        Assert.True(run.Host.StepUntil(() => results.Count > 0, 600), "the saved map never loaded again");
        Assert.Equal([true], results);
        // A copy is taken before the second save, so the digest stays the one made by the load
        // even if the static hash changes.
        byte[] digest = [.. LevelObjects.combinedObjectHash];
        Level.SaveLevel();

        foreach (string category in Categories)
        {
            byte[] again = File.ReadAllBytes(Path.Combine(Valley.Path, category + ".dat"));
            Assert.True(saved[category].AsSpan().SequenceEqual(again), category + ".dat changed on the second save:\n" + System.Text.Encoding.UTF8.GetString(again));
        }
        // The load's digest must equal the SHA-1 of each saved file combined in category order,
        // which ties the hash to the exact bytes on disk.
        Assert.Equal(Hash.combine([.. Categories.Select(c => Hash.SHA1(saved[c]))]), digest);
    }
}
