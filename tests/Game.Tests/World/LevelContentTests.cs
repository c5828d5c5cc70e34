/*
 * Checks the repository's own content against what the level code relies on: placeable templates,
 * the game hierarchy, the built-in map's records, material textures and collider layers. Each test
 * first points the engine at the repository content, and those that load placeables or materials
 * also refresh the resource index before their first load. The list of placeable paths feeds two
 * theories, one on links and one on colliders, while the map test reads its records straight from
 * the map archive and compares them with the templates' links. Where a log capture is opened, it
 * starts before the first load, so a warning logged while loading fails the test even if the
 * loaded object looks right.
 */
using System.IO.Compression;
using System.Text;
using Corvanth.Engine;
using Corvanth.Game.Tests.UI;
using Newtonsoft.Json.Linq;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>The level's templates and placeable objects load cleanly and hold what the level code finds in them.</summary>
public class LevelContentTests
{
    /// <summary>
    /// Each row pairs a resource path with the category its link must carry. A new placeable needs
    /// a row here to be covered by both the link and the collider theory; the map test finds its
    /// paths in the map itself and does not read this list.
    /// </summary>
    public static TheoryData<string, ObjectCategory> Placeables => new()
    {
        { "Prefabs/props/crate", ObjectCategory.objects },
        { "Prefabs/props/barrel", ObjectCategory.objects },
        { "Prefabs/props/sign", ObjectCategory.objects },
        { "Prefabs/props/ladder", ObjectCategory.objects },
        { "Prefabs/buildings/shed", ObjectCategory.objects },
        { "Prefabs/buildings/house", ObjectCategory.objects },
        { "Prefabs/buildings/barn", ObjectCategory.objects },
        { "Prefabs/buildings/store", ObjectCategory.objects },
        { "Prefabs/buildings/warehouse", ObjectCategory.objects },
        { "Prefabs/buildings/container", ObjectCategory.objects },
        { "Prefabs/buildings/container_green", ObjectCategory.objects },
        { "Prefabs/buildings/canopy", ObjectCategory.objects },
        { "Prefabs/environment/rock", ObjectCategory.environment },
        { "Prefabs/environment/tree_oak", ObjectCategory.environment },
        { "Prefabs/environment/tree_pine", ObjectCategory.environment },
        { "Prefabs/environment/well", ObjectCategory.environment },
        { "Prefabs/environment/gas_pump", ObjectCategory.environment },
        { "Prefabs/environment/barbed_wire", ObjectCategory.environment },
        { "Prefabs/environment/dead_zone", ObjectCategory.environment },
        { "Prefabs/nodes/loot", ObjectCategory.nodes },
        { "Prefabs/nodes/player_spawn", ObjectCategory.nodes },
        { "Prefabs/nodes/zombie_spawn", ObjectCategory.nodes },
        { "Prefabs/nodes/animal_spawn", ObjectCategory.nodes },
        { "Prefabs/nodes/vehicle_spawn", ObjectCategory.nodes },
        { "Prefabs/nodes/flag", ObjectCategory.nodes },
        { "Prefabs/nodes/teleport_sign", ObjectCategory.nodes },
        { "Prefabs/nodes/teleport_target", ObjectCategory.nodes },
    };

    [Theory]
    [MemberData(nameof(Placeables))]
    public void A_placeable_template_links_its_own_path_and_category(string path, ObjectCategory category)
    {
        UIWorld.UseRepositoryContent();
        Resources.Refresh();
        using var capture = new LogCapture();

        Link link = Resources.Load<Link>(path)!;

        Assert.NotNull(link);
        // The path a template is loaded from and the path stored in its link are separate values.
        // They must agree because the map test below finds a template by a record's path and
        // expects the same text back from the link.
        Assert.Equal((path, category), (link.Path, link.category));
        // Entries are reduced to their messages so that a failure prints the warning text itself.
        Assert.Empty(capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void The_game_hierarchy_has_a_child_for_every_category_and_the_spawn_folders()
    {
        UIWorld.UseRepositoryContent();
        using var capture = new LogCapture();
        GameObject game = Resources.Load<GameObject>(Level.GameTemplate)!;
        Assert.NotNull(game.GetComponent<LevelObjects>());
        // The enum's member names double as child names of the game object, so a new category
        // without a matching child fails here. The remaining entries are slash-separated paths to
        // nested children.
        foreach (string child in Enum.GetNames<ObjectCategory>().Concat(["players/models", "players/spawns", "animals/spawns", "vehicles/spawns", "items/spawns", "sounds", "effects", "projectiles"]))
            Assert.NotNull(game.Transform.Find(child));
        Camera mapper = Resources.Load<Camera>(Level.MapperTemplate)!;
        // The template must be orthographic and start switched off; the editor load test expects
        // the same of the mapper created from a map.
        Assert.True(mapper.Orthographic);
        Assert.False(mapper.Enabled);
        Assert.Empty(capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    /// <summary>Every record of the built-in map's category files, nested prop groups included, with the file it came from.</summary>
    private static List<(ObjectCategory File, SceneObject Record)> BuiltInRecords()
    {
        // Gathers the records breadth first: a category's top list is queued, and each nested list
        // found on the way joins the end of the same queue.
        var found = new List<(ObjectCategory, SceneObject)>();
        using ZipArchive zip = ZipFile.OpenRead(Path.Combine(EnginePaths.ContentRoot, "appdata", "maps", "Valley.zip"));
        foreach (ObjectCategory category in Enum.GetValues<ObjectCategory>())
        {
            // The enum member's name is also the archive entry's name, for example "nodes.dat". An
            // entry that is absent gives null, and the test then stops on the Open call below.
            ZipArchiveEntry entry = zip.GetEntry(category + ".dat")!;
            using var reader = new StreamReader(entry.Open(), Encoding.UTF8);
            var pending = new Queue<SceneObjects>([JsonRecord.Deserialize<SceneObjects>(reader.ReadToEnd())!]);
            while (pending.TryDequeue(out SceneObjects? list))
            {
                foreach (SceneObject? record in list.sceneObjects)
                {
                    // A list may hold null slots; they are skipped and not counted.
                    if (record is null) continue;
                    found.Add((category, record));
                    // A prop group keeps its children as a serialized list inside the record's own
                    // text, so it has to be parsed again. The children are reported under the
                    // category of the file being read, which means a nested prop must belong to
                    // the same category as the file that holds its group.
                    if (!string.IsNullOrEmpty(record.child?.output)) pending.Enqueue(JsonRecord.Deserialize<SceneObjects>(record.child.output)!);
                }
            }
        }
        return found;
    }

    [Fact]
    public void Every_template_the_built_in_map_places_is_a_placeable_of_its_own_path_in_the_file_of_its_category()
    {
        UIWorld.UseRepositoryContent();
        Resources.Refresh();
        using var capture = new LogCapture();

        List<(ObjectCategory File, SceneObject Record)> records = BuiltInRecords();

        // The loop below would pass on an empty list, so a minimum count proves that records were
        // really read.
        Assert.True(records.Count > 100, $"{records.Count} records");
        foreach ((ObjectCategory file, SceneObject record) in records)
        {
            // The null check comes first to name the faulty record; the comparison after it would
            // otherwise fail without saying which placed object was at fault.
            Link? link = Resources.Load<Link>(record.path);
            Assert.True(link is not null, $"'{record.n}' names '{record.path}', which is no template with a link");
            Assert.Equal((record.path, file), (link!.Path, link.category));
        }
        Assert.Empty(capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void Every_texture_a_material_names_exists()
    {
        UIWorld.UseRepositoryContent();
        Resources.Refresh();
        string content = EnginePaths.ContentRoot;
        // Misses are collected instead of asserted one at a time, so a single run lists every
        // broken reference as "file -> texture".
        var missing = new List<string>();
        foreach (string file in Directory.EnumerateFiles(content, "*.material.json", SearchOption.AllDirectories))
        {
            JObject material = JObject.Parse(File.ReadAllText(file));
            // A material can name textures in two ways: as the values of a "textures" object, or
            // as a single "texture" entry. A missing object counts as empty, and the single entry
            // is appended, so a material with both has both checked.
            IEnumerable<string> textures = (material["textures"] as JObject)?.Properties().Select(p => (string)p.Value!) ?? [];
            if (material.Value<string>("texture") is { } main) textures = textures.Append(main);
            missing.AddRange(textures.Where(t => Resources.Load<Texture2D>(t) is null).Select(t => Path.GetFileName(file) + " -> " + t));
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Walls and roofs tile their picture over metres, so far off their ribs and boards would beat
    /// into stripes without smaller copies: their materials ask for trilinear filtering, which loading
    /// gives the texture; a material that does not ask leaves its texture as it was.
    /// </summary>
    [Fact]
    public void Tiled_wall_materials_load_their_texture_filtered_for_the_distance()
    {
        UIWorld.UseRepositoryContent();
        Resources.Refresh();
        string tiled = Path.Combine(EnginePaths.ContentRoot, "Materials", "World", "Tiled");
        string[] files = Directory.GetFiles(tiled, "*.material.json");
        Assert.NotEmpty(files);
        foreach (string file in files) Assert.Equal("trilinear", JObject.Parse(File.ReadAllText(file)).Value<string>("filter"));

        // Turns a file name into a resource path by cutting off the whole double extension, 14
        // characters: "metal_blue.material.json" would become "Materials/World/Tiled/metal_blue".
        // The index applies to the file name alone, before the folder is put in front.
        string metal = "Materials/World/Tiled/" + Path.GetFileName(files.First(f => Path.GetFileName(f).StartsWith("metal_blue", StringComparison.Ordinal)))[..^".material.json".Length];
        Material wall = Resources.Load<Material>(metal)!;
        Assert.Equal(FilterMode.Trilinear, Assert.IsType<Texture2D>(wall.MainTexture).FilterMode);
        // This is the counter-example: a material outside the tiled folder whose texture must stay
        // bilinear.
        Material skin = Resources.Load<Material>("Materials/Creatures/zombie")!;
        Assert.Equal(FilterMode.Bilinear, Assert.IsType<Texture2D>(skin.MainTexture).FilterMode);
    }

    /// <summary>
    /// Placement rays (spawners', items', the editor's) use the static mask, so every solid collider of
    /// a placed template is on a static layer, the ladder's on the ladder layer; hazard and logic volumes
    /// are triggers off the static mask, on the object that carries their behaviour.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placeables))]
    public void A_placeable_s_colliders_sit_on_the_layers_its_role_needs(string path, ObjectCategory category)
    {
        UIWorld.UseRepositoryContent();
        Resources.Refresh();
        GameObject template = Resources.Load<GameObject>(path)!;
        Collider[] colliders = template.GetComponentsInChildren<Collider>(true);
        int ladder = Layers.NameToLayer("Ladder");
        foreach (Collider collider in colliders)
        {
            int layer = collider.GameObject.Layer;
            // A layer number is turned into its bit to test it against the mask: layer 8 gives 1
            // << 8 = 256.
            if (collider.IsTrigger) Assert.True((RayMasks.STATIC & (1 << layer)) == 0, $"{path}: trigger '{collider.Name}' on {Layers.LayerToName(layer)}");
            else Assert.True((RayMasks.STATIC & (1 << layer)) != 0 || layer == ladder, $"{path}: collider '{collider.Name}' on {Layers.LayerToName(layer)}");
        }
        // Both lookups are on the template's root object, and so is the trigger search below. A
        // trigger on a child would not satisfy it.
        bool isZone = template.GetComponent<HazardZone>() is not null || template.GetComponent<TriggerExecutor>() is not null;
        if (isZone) Assert.Contains(template.GetComponents<Collider>(), c => c.IsTrigger);
        if (category == ObjectCategory.objects) Assert.Contains(colliders, c => !c.IsTrigger);
        // Assert.All accepts an empty collection, but the ladder is in the objects category, so
        // the line above has already required a solid collider.
        if (path.EndsWith("ladder", StringComparison.Ordinal)) Assert.All(colliders, c => Assert.Equal(ladder, c.GameObject.Layer));
        // Plain markers must have no solid collider at all, even on an allowed layer. Nodes that
        // are zones are exempt from this rule but still need their trigger.
        if (category == ObjectCategory.nodes && !isZone) Assert.DoesNotContain(colliders, c => !c.IsTrigger);
    }
}
