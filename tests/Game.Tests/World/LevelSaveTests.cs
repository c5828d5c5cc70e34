/*
 * Checks what saving a level writes and in which order, how a new map is named, numbered and put
 * on disk, and when the map picture can be made. The save tests prepare a map through LevelWorld
 * and compare its folder before and after Level.SaveLevel. The new-map tests look at both the
 * catalogue in MapsLoader.levels and the maps folder, because a map has to appear in both.
 * Failures are expected as log entries rather than exceptions, so those tests read them from a
 * LogCapture.
 */
using Corvanth.Engine;
using Newtonsoft.Json.Linq;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

public class LevelSaveTests : IDisposable
{
    private readonly LevelWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A ground whose save notes which object files already existed then.</summary>
    private sealed class SavingTerrain(LevelInfo info, List<string> journal) : ILevelTerrain
    {
        public void load(ushort size) { }

        /// <summary>
        /// The count of .dat files at this moment reveals the order: 0 means that no object file
        /// had been written when the ground was saved.
        /// </summary>
        public void save() => journal.Add("ground saved; object files: " + Directory.GetFiles(info.Path, "*.dat").Length);

        public Terrain? terrain => null;
        public Terrain? terrain2 => null;
    }

    [Fact]
    public void Saving_writes_the_ground_before_the_objects_and_leaves_record_picture_and_graphs_alone()
    {
        LevelInfo info = world.Map("Edited", 21);
        Assert.Equal([true], world.Load(info));
        var journal = new List<string>();
        // The stub goes in after the load, so that it is the terrain in place when SaveLevel runs.
        Level.terrain = new SavingTerrain(info, journal);
        string[] untouched = ["Level.json", "Map.png", "Graphs/g1.bytes", "Navigation.bytes"];
        foreach (string file in untouched)
        {
            // Graphs/g1.bytes lies in a subfolder, which must exist before the file can be
            // written.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(info.Path, file))!);
            File.WriteAllText(Path.Combine(info.Path, file), "as it was");
        }
        LevelObjects.CreateObject(LevelWorld.Crate, System.Numerics.Vector3.One);

        Level.SaveLevel();

        Assert.Equal(["ground saved; object files: 0"], journal);
        // All four category files appear although just one crate was placed. The names are sorted
        // because the order of GetFiles is not guaranteed.
        Assert.Equal(["environment.dat", "nodes.dat", "objects.dat", "resources.dat"], Directory.GetFiles(info.Path, "*.dat").Select(Path.GetFileName).Order());
        Assert.All(untouched, file => Assert.Equal("as it was", File.ReadAllText(Path.Combine(info.Path, file))));
        Assert.Single(LevelWorld.ReadObjects(info, ObjectCategory.objects).sceneObjects);
    }

    [Fact]
    public void Saving_without_a_ground_says_so_and_still_writes_the_objects()
    {
        using var capture = new LogCapture();
        LevelInfo info = world.Map("Groundless", 22);
        // Only the hierarchy is built and no map is loaded, so there is no ground to save, and the
        // map has to be passed to SaveLevel.
        world.Hierarchy();
        Level.SaveLevel(info);
        Assert.True(capture.Contains("only the placed objects", LogLevel.Warning));
        Assert.True(File.Exists(LevelWorld.CategoryFile(info, ObjectCategory.objects)));
    }

    /// <summary>
    /// The lengths 2, 3, 20 and 21 sit on both sides of the limits. Valley is taken while valley is
    /// free, so the comparison is case-sensitive. The names with separators, the bare dots and the
    /// padded name are within the length limits, so they are refused for their form; a dot inside a
    /// name, as in v1.2, is fine.
    /// </summary>
    [Theory]
    [InlineData("ab", false)]
    [InlineData("abc", true)]
    [InlineData("abcdefghijklmnopqrst", true)]
    [InlineData("abcdefghijklmnopqrstu", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("Valley", false)]
    [InlineData("valley", true)]
    [InlineData("../evil", false)]
    [InlineData("a/b/c", false)]
    [InlineData("a\\b\\c", false)]
    [InlineData("...", false)]
    [InlineData("v1.2", true)]
    [InlineData(" padded ", false)]
    public void New_map_names_are_three_to_twenty_characters_unused_and_one_folder_name(string? name, bool accepted)
    {
        world.Map("Valley", 1);
        Assert.Equal(accepted, Level.CheckMapName(name));
    }

    [Fact]
    public void A_new_map_gets_its_folder_and_record_and_is_listed_at_once()
    {
        LoginData.userId = "4711";

        Level.CreateNewMap("Fresh", 2);

        LevelInfo listed = Assert.Single(MapsLoader.levels);
        Assert.Equal(("Fresh", "Fresh", 2, 1, "4711", true, true, false), (listed.name, listed.PublicName, listed.size, listed.saveVersion, listed.userId, listed.compress, listed.isEditable, listed.isWorkshop));
        // The range is inclusive at both ends, and its top is one below the largest int.
        Assert.InRange(listed.id, 10000, 2147483646);
        JObject record = JObject.Parse(File.ReadAllText(Path.Combine(world.Data.Root, "maps", "Fresh", "Level.json")));
        // The catalogue entry and the file must carry the same id, or the map would change
        // identity when its record is read again.
        Assert.Equal(listed.id, (int)record["id"]!);
        Assert.Equal("Fresh", (string?)record["PublicName"]);
        Assert.False(Level.CheckMapName("Fresh"));
    }

    [Fact]
    public void A_new_map_id_is_drawn_again_while_a_catalogue_map_has_it()
    {
        MapsLoader.levels.Add(new LevelInfo("Taken", false, true) { id = 20000 });
        MapsLoader.levels.Add(new LevelInfo("Also taken", false, true) { id = 20001 });
        var draws = new Queue<int>([20000, 20001, 20002]);

        // The first two draws hit taken ids and are thrown away, and the third is returned. The
        // empty queue then proves that exactly three were drawn; a fourth would throw.
        Assert.Equal(20002, Level.FreeMapId(draws.Dequeue));
        Assert.Empty(draws);
    }

    [Fact]
    public void A_new_map_reuses_a_folder_outside_the_catalogue_and_replaces_its_record()
    {
        // The folder exists on disk but not in the catalogue, so its name still counts as unused.
        string folder = Path.Combine(world.Data.Root, "maps", "Leftover");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Level.json"), "{\"name\":\"Leftover\",\"id\":5}");
        File.WriteAllText(Path.Combine(folder, "objects.dat"), "kept");

        Level.CreateNewMap("Leftover", 0);

        // New ids start at 10000, so the old 5 cannot come up again by chance.
        Assert.NotEqual(5, ReadWrite.DeserializeJSON<LevelInfo>("/maps/Leftover/Level.json")!.id);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(folder, "objects.dat")));
    }

    [Fact]
    public void A_name_that_would_leave_the_maps_folder_creates_nothing()
    {
        using var capture = new LogCapture();
        // Joined to the maps folder, this name would resolve to a folder beside it, which is the
        // place checked below.
        Level.CreateNewMap("../outside", 0);
        Assert.Empty(MapsLoader.levels);
        Assert.False(Directory.Exists(Path.Combine(world.Data.Root, "outside")));
        Assert.True(capture.Contains("cannot name a map folder", LogLevel.Error));
    }

    [Fact]
    public void The_picture_needs_the_editors_mapper_and_a_graphics_device()
    {
        using var capture = new LogCapture();
        LevelInfo info = world.Map("Headless", 23);
        Assert.Equal([true], world.Load(info));
        Level.mapify();
        Assert.True(capture.Contains("no map camera", LogLevel.Error));

        // Must be set before the second load, because the mapper camera is there only when a map
        // is loaded for the editor.
        Level.IsEditor = true;
        Assert.Equal([true], world.Load(info));
        Level.mapify();
        Assert.True(capture.Contains("needs a graphics device", LogLevel.Error));
        Assert.False(File.Exists(Path.Combine(info.Path, "Map.png")));
        // The failed attempt must not leave a render target on the camera.
        Assert.Null(GameObject.Find("Mapper")!.GetComponent<Camera>()!.TargetTexture);
    }

    [Fact]
    public void The_picture_is_made_opaque_keeping_every_colour()
    {
        var picture = new Texture2D(2, 1);
        // A fully transparent pixel whose colour must survive; the second pixel is already opaque
        // and must come out unchanged.
        picture.SetPixel(0, 0, new Color32(10, 20, 30, 0));
        picture.SetPixel(1, 0, new Color32(200, 100, 50, 255));

        Level.MakeOpaque(picture);

        Assert.Equal(new Color32(10, 20, 30, 255), picture.GetPixel(0, 0));
        Assert.Equal(new Color32(200, 100, 50, 255), picture.GetPixel(1, 0));
    }
}
