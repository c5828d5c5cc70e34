/*
 * Checks how a map's placed objects are loaded, created and saved, with one file and one list per
 * object category. A typical test calls Hierarchy, prepares a map folder or places objects, then
 * drives the load through RunLoad or calls SaveObjects, and reads back the lists, the files or the
 * objects under Level.root. The lists and digests are static state of LevelObjects, so tests reach
 * them without holding an instance. Tests that save and then load call Hierarchy again between the
 * two steps.
 */
using System.Collections;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

public class LevelObjectsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this initialiser gives each
    /// case its own world and Dispose ends it.
    /// </summary>
    private readonly LevelWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Runs the object load frame by frame by hand; at each wait, the progress text and the number of objects listed so far.</summary>
    private static List<(string Text, int Listed)> RunLoad(LevelInfo info, out bool finished)
    {
        // A lambda cannot capture an out parameter, so the callback sets this local and its value
        // is copied to finished at the end.
        bool done = false;
        var waits = new List<(string, int)>();
        // No engine loop drives the routine: each MoveNext runs it to its next wait, and the
        // yielded value is ignored, so the test does not wait for real frames.
        IEnumerator routine = LevelObjects.LoadObjectsCoroutine(info, () => done = true);
        while (routine.MoveNext())
        {
            // The callback may come only after the last wait. A load that reported itself finished
            // and then yielded again would fail here.
            Assert.False(done);
            // The sum runs over the lists of all categories, so a record counts wherever it was
            // filed.
            waits.Add((LoadingScreen.text, LevelObjects.levelObjects.Sum(l => l.sceneObjects.Count)));
        }
        finished = done;
        return waits;
    }

    private static byte[] Sha1(byte[] bytes) => System.Security.Cryptography.SHA1.HashData(bytes);

    [Fact]
    public void Objects_arrive_fifty_a_frame_and_one_file_gives_the_digest_of_its_digest()
    {
        world.Hierarchy();
        LevelInfo info = world.Map("Town", 12);
        SceneObject[] crates = Enumerable.Range(0, 120).Select(i => LevelWorld.Record(LevelWorld.Crate, "crate " + i, i)).ToArray();
        byte[] file = LevelWorld.WriteObjects(info, ObjectCategory.objects, crates);

        // The nine expected counts are 0 at the start and 0 before the objects file, then 1, 51
        // and 101 because each wait follows the object just added, then 120 before each of the
        // three other categories and 120 at the end.
        List<(string Text, int Listed)> waits = RunLoad(info, out bool finished);

        Assert.True(finished);
        // A wait to start, one before each category file, one after objects 0, 50 and 100, one at the end.
        Assert.Equal([0, 0, 1, 51, 101, 120, 120, 120, 120], waits.Select(w => w.Listed));
        // Skipping two waits passes the one at the start and the one before the objects file; the
        // next three show the name of the object just placed.
        Assert.Equal(["crate 0", "crate 50", "crate 100"], waits.Skip(2).Take(3).Select(w => w.Text));
        Assert.Equal("Objects loading finished", waits[^1].Text);
        Assert.Equal([Sha1(file)], LevelObjects.hashBytes);
        // The combined digest is SHA-1 over the joined file digests, so a single file gives the
        // digest of its 20 digest bytes, not the digest of the file itself.
        Assert.Equal(Sha1(Sha1(file)), LevelObjects.combinedObjectHash);
        Assert.Equal(120, Level.root!.Transform.Find("objects")!.ChildCount);
    }

    [Fact]
    public void A_map_saved_with_all_four_files_combines_their_four_digests_in_category_order()
    {
        world.Hierarchy();
        LevelInfo info = world.Map("Saved", 13);
        // One crate is enough: a category without objects is still saved as a file, so four
        // digests are expected.
        LevelObjects.CreateObject(LevelWorld.Crate, new Vector3(1f, 0f, 1f));
        LevelObjects.SaveObjects(info);
        // Enum.GetValues returns the categories in ascending numeric order, which fixes the order
        // in which the digests must be joined.
        byte[][] files = Enum.GetValues<ObjectCategory>().Select(c => File.ReadAllBytes(LevelWorld.CategoryFile(info, c))).ToArray();

        world.Hierarchy();
        RunLoad(info, out _);

        Assert.Equal(files.Select(Sha1), LevelObjects.hashBytes);
        Assert.Equal(Hash.combine(files.Select(Sha1).ToList()), LevelObjects.combinedObjectHash);
        // Spells out the formula without Hash.combine: four digests of 20 bytes are flattened to
        // 80 bytes and hashed once. Another order of categories would give another result.
        Assert.Equal(Sha1(files.SelectMany(Sha1).ToArray()), LevelObjects.combinedObjectHash);
    }

    /// <summary>
    /// Each row is the content of the objects file and whether an error must be logged. Null means
    /// that the file is not created at all; a missing or an empty file stays silent, and only
    /// broken JSON is reported.
    /// </summary>
    public static TheoryData<string?, bool> UnusableFiles => new()
    {
        { null, false },
        { "", false },
        { "{\"sceneObjects\": [ broken", true },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void A_missing_empty_or_unreadable_file_adds_no_objects_and_no_digest(string? content, bool logged)
    {
        world.Hierarchy();
        LevelInfo info = world.Map("Odd", 14);
        // A good file in another category shows that the bad one does not stop the rest of the
        // load.
        byte[] nodes = LevelWorld.WriteObjects(info, ObjectCategory.nodes, LevelWorld.Record(LevelWorld.Loot, "loot"));
        if (content is not null) File.WriteAllText(LevelWorld.CategoryFile(info, ObjectCategory.objects), content);
        LevelObjects.combinedObjectHash = [.. Enumerable.Repeat((byte)7, 20)];
        using var capture = new LogCapture();

        RunLoad(info, out bool finished);

        Assert.True(finished);
        Assert.Empty(LevelWorld.Listed(ObjectCategory.objects));
        Assert.Single(LevelWorld.Listed(ObjectCategory.nodes));
        // The unreadable file has bytes that could be hashed, yet it must not contribute: the
        // nodes digest stands alone in all three cases.
        Assert.Equal([Sha1(nodes)], LevelObjects.hashBytes);
        // Comparing with the flag checks both directions, so an error about a missing or empty
        // file fails the test too.
        Assert.Equal(logged, capture.Contains("objects.dat", LogLevel.Error));
    }

    [Fact]
    public void A_map_without_object_files_has_the_zero_digest_rather_than_the_last_maps()
    {
        world.Hierarchy();
        // Plants a digest as if left by an earlier map; without a reset in the load it would
        // survive, since there is no file here to replace it.
        LevelObjects.combinedObjectHash = [.. Enumerable.Repeat((byte)7, 20)];

        RunLoad(world.Map("Empty", 15), out bool finished);

        Assert.True(finished);
        Assert.Equal(new byte[20], LevelObjects.combinedObjectHash);
    }

    [Fact]
    public void A_record_follows_its_templates_category_and_is_saved_into_that_categorys_file()
    {
        world.Hierarchy();
        LevelInfo info = world.Map("Mixed", 16);
        // Loot belongs to nodes but is written into the objects file, so the file a record comes
        // from and the category of its template disagree.
        LevelWorld.WriteObjects(info, ObjectCategory.objects, LevelWorld.Record(LevelWorld.Loot, "misfiled loot"), LevelWorld.Record(LevelWorld.Crate, "crate"));
        RunLoad(info, out _);

        Assert.Equal(["misfiled loot"], LevelWorld.Listed(ObjectCategory.nodes).Select(r => r!.n));
        Assert.NotNull(Level.root!.Transform.Find("nodes/misfiled loot"));
        // Saving goes by the lists, which the load has already sorted by template, so the misfiled
        // record moves to the nodes file.
        LevelObjects.SaveObjects(info);

        Assert.Equal(["crate"], LevelWorld.ReadObjects(info, ObjectCategory.objects).sceneObjects.Select(r => r!.n));
        Assert.Equal(["misfiled loot"], LevelWorld.ReadObjects(info, ObjectCategory.nodes).sceneObjects.Select(r => r!.n));
        // A category with no records still gets a file that carries the map's id.
        Assert.Empty(LevelWorld.ReadObjects(info, ObjectCategory.resources).sceneObjects);
        Assert.Equal(16, LevelWorld.ReadObjects(info, ObjectCategory.resources).id);
    }

    [Fact]
    public void Stored_flag_settings_initialise_the_flag_and_also_run_the_recolouring_with_its_authored_pixel()
    {
        world.Hierarchy();
        SceneObject record = LevelWorld.Record(LevelWorld.FlagTemplate, "flag");
        // The lists t and c run in parallel: t[i] names a component and c[i] holds its settings as
        // JSON. The template also has a PixelUVMapper, left out here on purpose to see that it
        // runs all the same.
        record.t = ["FlagPlacer"];
        record.c = ["{\"guid\":\"north-field\",\"width\":120,\"height\":80}"];

        GameObject flagObject = LevelObjects.CreateObject(record)!;

        FlagPlacer flag = flagObject.GetComponent<FlagPlacer>()!;
        Assert.Equal(("north-field", 120f, 80f), (flag.guid, flag.width, flag.height));
        Assert.Equal([flag], LevelNavigation.placers);
        Mesh mesh = flagObject.GetComponent<MeshFilter>()!.Mesh!;
        Assert.EndsWith("_PixelInstance", mesh.Name);
        // The authored x is 3, so u is (3 + 0.5) / 64, the middle of that pixel column; v lies
        // half a pixel below zero. Every vertex gets the same point, which gives the mesh one flat
        // colour.
        Assert.All(mesh.Uv, uv => Assert.Equal(new Vector2(3.5f / 64f, -0.5f / 64f), uv));
        // The recolouring must work on a mesh of its own, because changing the shared cube would
        // recolour other objects that use it.
        Assert.NotSame(Resources.Load<Mesh>("builtin/cube"), mesh);
    }

    /// <summary>
    /// The counterpart of the test above: with no stored entry the flag is not registered and the
    /// mesh stays the shared one, so it is the presence of entries that sets off both steps.
    /// </summary>
    [Fact]
    public void Component_settings_without_any_entry_leave_the_components_alone()
    {
        world.Hierarchy();
        GameObject flagObject = LevelObjects.CreateObject(LevelWorld.Record(LevelWorld.FlagTemplate, "bare flag"))!;

        Assert.Empty(LevelNavigation.placers);
        Assert.Same(Resources.Load<Mesh>("builtin/cube"), flagObject.GetComponent<MeshFilter>()!.Mesh);
    }

    [Fact]
    public void Saving_settings_appends_a_new_entry_once_and_then_replaces_it()
    {
        world.Hierarchy();
        GameObject flagObject = LevelObjects.CreateObject(LevelWorld.FlagTemplate, Vector3.Zero)!;
        SceneObject record = LevelWorld.Listed(ObjectCategory.nodes).Single()!;
        // Placing an object by its path already records its component settings, so the save below
        // meets existing entries. Their order decides that c[0] is the mapper and c[1] the flag.
        Assert.Equal(["PixelUVMapper", "FlagPlacer"], record.t);

        flagObject.GetComponent<FlagPlacer>()!.width = 33f;
        record.SaveObject();

        // Still two names after another save: an entry is found again by its component name and
        // overwritten in place, otherwise the lists would grow with each save.
        Assert.Equal(["PixelUVMapper", "FlagPlacer"], record.t);
        Assert.Contains("\"width\":33", record.c![1]);
        Assert.Contains("\"x\":3", record.c[0]);
    }

    [Fact]
    public void Records_with_their_component_lists_missing_say_so_and_still_load()
    {
        world.Hierarchy();
        SceneObject record = LevelWorld.Record(LevelWorld.FlagTemplate, "flag");
        // The null list passes through both the load inside CreateObject and the explicit
        // SaveObject below; neither may throw.
        record.t = null;
        using var capture = new LogCapture();

        GameObject? created = LevelObjects.CreateObject(record);
        record.SaveObject();

        Assert.NotNull(created);
        Assert.Equal("flag", created!.Name);
        Assert.True(capture.Contains("COMPS IS NULL!", LogLevel.Error));
        Assert.Empty(LevelNavigation.placers);
    }

    [Fact]
    public void Unreadable_stored_settings_are_logged_and_the_component_keeps_its_authored_values()
    {
        world.Hierarchy();
        SceneObject record = LevelWorld.Record(LevelWorld.FlagTemplate, "flag");
        record.t = ["FlagPlacer", "PixelUVMapper"];
        // Two kinds of failure: the first text is cut-off JSON, the second is well-formed but
        // holds a word where x needs a number.
        record.c = ["{\"guid\": [", "{\"x\":\"nine\"}"];
        using var capture = new LogCapture();

        GameObject flagObject = LevelObjects.CreateObject(record)!;

        Assert.Equal("", flagObject.GetComponent<FlagPlacer>()!.guid);
        // The x of 3 is the template's own value, so the failed read left the component untouched.
        Assert.Equal(3, flagObject.GetComponent<PixelUVMapper>()!.x);
        Assert.True(capture.Contains("do not read", LogLevel.Warning));
    }

    [Fact]
    public void Bold_and_strikethrough_are_saved_and_loading_adds_them_to_the_current_style()
    {
        world.Hierarchy();
        GameObject sign = LevelObjects.CreateObject(LevelWorld.SignTemplate, Vector3.Zero)!;
        WorldText label = sign.GetComponent<WorldText>()!;
        label.Text = "Keep out";
        // The alpha of 0.3 is there to be lost: the record stores only red, green and blue.
        label.Color = new Color(1f, 0.5f, 0f, 0.3f);
        label.FontStyle = WorldTextStyles.Bold | WorldTextStyles.Strikethrough;
        label.HorizontalAlignment = WorldTextHorizontalAlignment.Right;
        label.VerticalAlignment = WorldTextVerticalAlignment.Bottom;
        SceneObject record = LevelWorld.Listed(ObjectCategory.objects).Single()!;

        record.SaveObject();

        TextObject stored = record.text!;
        // Alignments are stored as the numbers of their enum members, 4 for Right and 1024 for
        // Bottom, so renumbering those members would change the meaning of saved maps.
        Assert.Equal(("Keep out", true, false, false, true, 4, 1024), (stored.text, stored.bold, stored.italic, stored.underline, stored.strike, stored.aligmentHorizontal, stored.aligmentVertical));
        Assert.Equal(new Vector3S(1f, 0.5f, 0f), stored.textColor);

        // A different style and colour before the load show which parts are replaced and which are
        // added to.
        label.FontStyle = WorldTextStyles.Italic;
        label.Color = Color.Black;
        record.LoadObject();

        // Italic was stored as false and still survives: loading only switches on the flags that
        // are stored as true and clears none.
        Assert.Equal(WorldTextStyles.Italic | WorldTextStyles.Bold | WorldTextStyles.Strikethrough, label.FontStyle);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), label.Color);
        Assert.Equal(WorldTextHorizontalAlignment.Right, label.HorizontalAlignment);
    }

    [Fact]
    public void Saving_drops_destroyed_objects_and_objects_marked_not_to_be_saved()
    {
        world.Hierarchy();
        LevelInfo info = world.Map("Pruned", 17);
        GameObject kept = LevelObjects.CreateObject(LevelWorld.Crate, new Vector3(1f, 2f, 3f))!;
        GameObject gone = LevelObjects.CreateObject(LevelWorld.Crate, new Vector3(4f, 5f, 6f))!;
        GameObject scattered = LevelObjects.CreateObject(LevelWorld.Crate, new Vector3(7f, 8f, 9f))!;
        kept.Name = "kept";
        scattered.GetComponent<Link>()!.DontSave = true;
        // With this the list holds four entries: one live crate to keep, one whose object is
        // destroyed below, one marked DontSave and one null. Only the first may reach the file.
        LevelObjects.levelObjects[(int)ObjectCategory.objects].Add(null!);
        EngineObject.DestroyImmediate(gone);

        LevelObjects.SaveObjects(info);

        SceneObject saved = LevelWorld.ReadObjects(info, ObjectCategory.objects).sceneObjects.Single()!;
        Assert.Equal(("kept", LevelWorld.Crate, new Vector3S(1f, 2f, 3f)), (saved.n, saved.path, saved.pos));
        // The save prunes the list in memory as well as the file, so it drops from four entries to
        // one.
        Assert.Single(LevelWorld.Listed(ObjectCategory.objects));
        string text = File.ReadAllText(LevelWorld.CategoryFile(info, ObjectCategory.objects));
        // These checks pin the text format: unused parts are written out with their default
        // values, and the reference to the live object is not written.
        Assert.Contains("\"spawner\":\"\"", text);
        Assert.Contains("\"child\":{\"output\":\"\"}", text);
        Assert.Contains("\"loot\":{\"lootType\":0}", text);
        Assert.DoesNotContain("\"obj\"", text);
    }

    [Fact]
    public void A_record_whose_template_is_missing_is_dropped_and_the_rest_load()
    {
        world.Hierarchy();
        LevelInfo info = world.Map("Gaps", 18);
        // The two bad paths come before the good record, so the load has to carry on past them to
        // reach the crate.
        LevelWorld.WriteObjects(info, ObjectCategory.objects, LevelWorld.Record("Prefabs/props/no-such-thing", "ghost"), LevelWorld.Record("../../etc/passwd", "escape"), LevelWorld.Record(LevelWorld.Crate, "crate"));

        RunLoad(info, out bool finished);

        Assert.True(finished);
        Assert.Equal(["crate"], LevelWorld.Listed(ObjectCategory.objects).Select(r => r!.n));
        // Creating by path reports a missing template by returning null, so callers must check the
        // result.
        Assert.Null(LevelObjects.CreateObject("Prefabs/props/no-such-thing", Vector3.Zero));
    }

    [Fact]
    public void A_placed_object_keeps_its_name_placement_and_scale_through_a_save_and_a_load()
    {
        world.Hierarchy();
        LevelInfo info = world.Map("Round", 19);
        GameObject crate = LevelObjects.CreateObject(LevelWorld.Crate, new Vector3(10f, 2f, -4f))!;
        Assert.Equal("crate", crate.Name);
        crate.Name = "big crate";
        crate.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        crate.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        LevelObjects.SaveObjects(info);

        world.Hierarchy();
        RunLoad(info, out _);

        Transform loaded = Level.root!.Transform.Find("objects/big crate")!;
        Assert.Equal(new Vector3(10f, 2f, -4f), loaded.Position);
        // Compared to three decimals, to allow for rounding in the rotation.
        Assert.Equal(45f, loaded.EulerAngles.Y, 3);
        Assert.Equal(new Vector3(2f, 2f, 2f), loaded.LocalScale);
    }

    [Fact]
    public void A_prop_group_stores_its_linked_children_and_rebuilds_them_nested_on_load()
    {
        world.Hierarchy();
        LevelInfo info = world.Map("Props", 20);
        GameObject outer = LevelObjects.CreateObject(LevelWorld.GroupTemplate, Vector3.Zero)!;
        // The nested objects are instantiated directly rather than through
        // LevelObjects.CreateObject, so it falls to the outer group to store them.
        GameObject inner = EngineObject.Instantiate(Resources.Load<GameObject>(LevelWorld.GroupTemplate)!, outer.Transform);
        inner.Name = "inner group";
        GameObject crate = EngineObject.Instantiate(Resources.Load<GameObject>(LevelWorld.Crate)!, inner.Transform);
        crate.Name = "nested crate";
        crate.Transform.Position = new Vector3(3f, 0f, 0f);
        // This child has no Link and therefore no template path to rebuild it from, so the group
        // leaves it out.
        new GameObject("unlinked helper").Transform.SetParent(outer.Transform);

        LevelObjects.SaveObjects(info);

        world.Hierarchy();
        RunLoad(info, out _);
        Transform loaded = Level.root!.Transform.Find("objects/group")!;
        // Just the inner group comes back; the helper would have made two.
        Assert.Equal(1, loaded.ChildCount);
        Transform nested = loaded.Find("inner group/nested crate")!;
        Assert.Equal(new Vector3(3f, 0f, 0f), nested.Position);
    }

    [Fact]
    public void A_prop_group_whose_stored_children_do_not_read_keeps_the_children_it_has()
    {
        world.Hierarchy();
        GameObject group = LevelObjects.CreateObject(LevelWorld.GroupTemplate, Vector3.Zero)!;
        EngineObject.Instantiate(Resources.Load<GameObject>(LevelWorld.Crate)!, group.Transform);
        PropGenerator generator = group.GetComponent<PropGenerator>()!;
        // The text breaks off inside a record, so it cannot be parsed.
        generator.output = "{\"sceneObjects\":[{";
        using var capture = new LogCapture();

        generator.LoadData();

        // The crate survives only if the stored text is parsed before existing children are
        // cleared.
        Assert.Equal(1, group.Transform.ChildCount);
        Assert.True(capture.Contains("do not read", LogLevel.Error));
    }

    [Fact]
    public void Lists_answer_whether_a_live_object_is_recorded()
    {
        var list = new SceneObjects();
        var a = new GameObject("a");
        var record = new SceneObject("p", a);
        list.Add(record);
        // The lookup goes by the live object and not by the record, and it follows both Add and
        // Remove.
        Assert.True(list.Exists(a));
        Assert.False(list.Exists(new GameObject("b")));
        list.Remove(record);
        Assert.False(list.Exists(a));
    }
}
