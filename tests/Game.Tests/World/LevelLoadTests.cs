/*
 * Runs whole level loads in a temporary world and checks what they leave behind: the scene, the
 * object lists, the loading text, the editor's map record and the answer given to the caller. A
 * recording ground replaces the real one, so a test can see at which point of the load the ground
 * was requested, or make that step fail. The world helper collects every answer in a list, which
 * lets a test tell one answer from two or none. Ground, editor flag and map files must be set up
 * before the load starts, because the load reads them as it runs.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

public class LevelLoadTests : IDisposable
{
    private readonly LevelWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A stand-in ground that notes what the level asked of it and what was on screen then.</summary>
    private sealed class RecordingTerrain(List<string> journal, bool throwOnLoad = false) : ILevelTerrain
    {
        public void load(ushort size)
        {
            // The line captures the loading text, the root's name and the number of object lists
            // at the moment of the call. The expected "root=game lists=4" therefore proves that
            // the hierarchy and the lists exist before the ground loads.
            journal.Add($"ground {size} ({LoadingScreen.text}) root={(Level.root ? Level.root!.Name : "none")} lists={LevelObjects.levelObjects.Count}");
            // The request is noted before the exception, so the journal shows the call even when
            // loading fails.
            if (throwOnLoad) throw new IOException("height image damaged");
        }

        public void save() => journal.Add("ground saved");

        public Terrain? terrain => null;
        public Terrain? terrain2 => null;
    }

    [Fact]
    public void A_map_loads_into_the_game_scene_with_its_ground_and_objects_and_reports_ready_once()
    {
        var journal = new List<string>();
        Level.terrain = new RecordingTerrain(journal);
        LevelInfo info = world.Map("Valley", 7, 1);
        LevelWorld.WriteObjects(info, ObjectCategory.objects, LevelWorld.Record(LevelWorld.Crate, "crate A", 5f), LevelWorld.Record(LevelWorld.Loot, "loot B"));
        LevelWorld.WriteObjects(info, ObjectCategory.environment, LevelWorld.Record(LevelWorld.Rock, "rock C"));
        // A placer left over from an earlier level is planted here, so the empty list checked
        // later shows that loading clears it.
        LevelNavigation.placers.Add(new GameObject("stale flag").AddComponent<FlagPlacer>());

        List<bool> results = world.Load(info);

        // Comparing with a one-element list also catches a second answer, which would make it
        // [true, true].
        Assert.Equal([true], results);
        Assert.True(Level.isReady);
        Assert.Same(info, Level.Info);
        Assert.Equal([GameScenes.Game], world.Scenes);
        Assert.Equal(["ground 1024 (Loading ground) root=game lists=4"], journal);
        Assert.Equal("Level is ready", LoadingScreen.text);
        Assert.Empty(LevelNavigation.placers);
        GameObject root = Level.root!;
        Assert.Equal("game", root.Name);
        Assert.Equal("crate A", root.Transform.Find("objects/crate A")!.GameObject.Name);
        // The loot marker's template is a node: it is listed and parented as one, and became a loot point.
        Assert.NotNull(root.Transform.Find("nodes/loot B"));
        Assert.NotNull(root.Transform.Find("items/spawns/civilian"));
        Assert.NotNull(root.Transform.Find("environment/rock C"));
        Assert.Equal(["crate A"], LevelWorld.Listed(ObjectCategory.objects).Select(r => r!.n));
        Assert.Equal(["loot B"], LevelWorld.Listed(ObjectCategory.nodes).Select(r => r!.n));
        Assert.Equal(new System.Numerics.Vector3(5f, 1f, 2f), root.Transform.Find("objects/crate A")!.Position);
        // The mapper belongs to editor sessions, and this one is not.
        Assert.Null(GameObject.Find("Mapper"));
    }

    [Fact]
    public void A_map_missing_from_the_catalogue_ends_the_session_and_reports_false()
    {
        using var capture = new LogCapture();

        List<bool> results = world.Load(null);

        Assert.Equal([false], results);
        Assert.False(Level.isReady);
        Assert.True(capture.Contains("not in the map catalogue", LogLevel.Error));
        Assert.True(capture.Contains("disconnecting", LogLevel.Info));
    }

    [Fact]
    public void A_ground_that_fails_to_load_ends_the_session_before_any_object_loads()
    {
        var journal = new List<string>();
        Level.terrain = new RecordingTerrain(journal, throwOnLoad: true);
        LevelInfo info = world.Map("Broken", 8);
        LevelWorld.WriteObjects(info, ObjectCategory.objects, LevelWorld.Record(LevelWorld.Crate, "crate"));
        using var capture = new LogCapture();

        List<bool> results = world.Load(info);
        // Ten more frames give a load that wrongly carried on the time to add objects before the
        // list is checked.
        world.Host.Step(10);

        Assert.Equal([false], results);
        Assert.False(Level.isReady);
        Assert.True(capture.Contains("height image damaged", LogLevel.Error));
        Assert.Empty(LevelWorld.Listed(ObjectCategory.objects));
    }

    [Fact]
    public void An_editor_session_writes_the_record_of_a_map_folder_that_lacks_one_and_creates_the_mapper()
    {
        // Must be set before the load, which writes the record and creates the mapper only in an
        // editor session.
        Level.IsEditor = true;
        LevelInfo info = world.Map("Draft", 31, 0);
        info.description = "work in progress";
        string record = Path.Combine(info.Path, "Level.json");

        Assert.Equal([true], world.Load(info));

        LevelInfo written = ReadWrite.DeserializeJSON<LevelInfo>("/maps/Draft/Level.json")!;
        Assert.Equal((31, "work in progress"), (written.id, written.description));
        Assert.True(File.Exists(record));
        GameObject mapper = GameObject.Find("Mapper")!;
        Camera camera = mapper.GetComponent<Camera>()!;
        Assert.True(camera.Orthographic);
        Assert.Equal(248f, camera.OrthographicSize);
        Assert.False(camera.Enabled);
        Assert.Equal(new System.Numerics.Vector3(0f, 512f, 0f), mapper.Transform.Position);
        // Compared by distance because a rotated direction is rarely exact in floating point; the
        // camera has to look straight down.
        Assert.True(System.Numerics.Vector3.Distance(-System.Numerics.Vector3.UnitY, mapper.Transform.Forward) < 1e-4f);
    }

    /// <summary>
    /// The readable record carries id 99 while the session's map has id 31, so overwriting it would
    /// change the text. It must survive unchanged, whereas text that cannot be parsed is replaced
    /// by a record with id 31.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"Draft\",\"id\":99}", false)]
    [InlineData("not json at all", true)]
    public void An_editor_session_keeps_a_readable_record_and_replaces_an_unreadable_one(string existing, bool replaced)
    {
        Level.IsEditor = true;
        LevelInfo info = world.Map("Draft", 31);
        string record = Path.Combine(info.Path, "Level.json");
        File.WriteAllText(record, existing);

        Assert.Equal([true], world.Load(info));

        string now = File.ReadAllText(record);
        if (replaced) Assert.Equal(31, ReadWrite.DeserializeJSON<LevelInfo>("/maps/Draft/Level.json")!.id);
        else Assert.Equal(existing, now);
    }

    [Fact]
    public void Leaving_while_objects_load_stops_the_load_without_a_late_answer()
    {
        LevelInfo info = world.Map("Big", 9);
        // 200 crates make the load last long enough to be left halfway.
        LevelWorld.WriteObjects(info, ObjectCategory.objects,
            Enumerable.Range(0, 200).Select(i => LevelWorld.Record(LevelWorld.Crate, "crate " + i)).ToArray());
        var results = new List<bool>();
        // Started by hand because the test has to act while the load is still running.
        Level.Instance!.StartCoroutine(Level.Load(info, results.Add));
        // The count is tested first, so a category's list is not asked for before the lists exist.
        world.Host.StepUntil(() => LevelObjects.levelObjects.Count > 0 && LevelWorld.Listed(ObjectCategory.objects).Count > 0);

        world.Host.LoadScene(GameScenes.Menu);
        world.Host.Step(20);

        Assert.Empty(results);
        Assert.False(Level.isReady);
        // At least one crate proves the load had begun, and fewer than 200 proves it stopped; 200
        // would mean it ran to its end after the scene changed.
        Assert.InRange(LevelWorld.Listed(ObjectCategory.objects).Count, 1, 199);
        // Only links in the active scene count, so objects held outside it cannot cause a false
        // failure.
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Link>(), l => l.GameObject.Scene == SceneManager.ActiveScene && l.GameObject.Name.StartsWith("crate ", StringComparison.Ordinal));
    }
}
