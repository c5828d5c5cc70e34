using System.IO.Compression;
using System.Numerics;
using System.Text;
using Corvanth.ContentKit;
using Corvanth.Engine;
using Newtonsoft.Json;
using Tarnvel;

namespace Corvanth.MapGenerator;

/// <summary>
/// Builds the built-in world content: the surface textures, materials and placeable templates of
/// buildings, props, trees, hazards, logic objects and markers under the content folder, then the
/// built-in map archives and their list ("mapsInfo.json") in its application data folder. The
/// output is deterministic: the same run gives the same bytes.
/// Usage: dotnet run --project tools/MapGenerator -- [CONTENT_FOLDER]; "--survey" prints the
/// Valley's ground heights instead.
/// </summary>
public static class Program
{
    private static readonly DateTimeOffset Stamp = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--survey")
        {
            Survey.Print(new Ground(512, 4242));
            return 0;
        }
        string content = ContentFolder.FromArguments(args);
        WriteKit(content);

        string appData = Path.Combine(content, "appdata");
        Directory.CreateDirectory(Path.Combine(appData, "maps"));
        var list = new MapStreamingList();
        list.maps.Add(Write(content, appData, new MapSpec("Valley", "Green Valley", 1, 1, 0, 4242, "A small quiet valley with a river bed: a village, a farm and a checkpoint.")));
        // The tutorial plays on the valley's ground under the tutorial's own id, which no world list offers.
        list.maps.Add(Write(content, appData, new MapSpec("Tutorial", "Tutorial", PlayUITutorialMap, 1, 0, 4242, "Learn to survive: loot, fight and build in a quiet valley.")));
        string json = JsonConvert.SerializeObject(list, ReadWrite.GeneralJson).Replace("\r\n", "\n") + "\n";
        File.WriteAllText(Path.Combine(appData, "mapsInfo.json"), json, new UTF8Encoding(false));
        Console.WriteLine($"Wrote {list.maps.Count} built-in map(s) to {appData}");
        return 0;
    }

    /// <summary>Textures, materials and templates; the generated material folder is rebuilt from nothing so no stale file stays.</summary>
    private static void WriteKit(string content)
    {
        var kit = new Kit();
        Prefabs.Build(kit);
        string textures = Path.Combine(content, Kit.TexturesFolder);
        Directory.CreateDirectory(textures);
        foreach ((string name, Texture2D texture) in Paint.All()) File.WriteAllBytes(Path.Combine(textures, name + ".png"), texture.EncodeToPNG());
        string tiled = Path.Combine(content, Kit.TiledFolder);
        if (Directory.Exists(tiled)) Directory.Delete(tiled, true);
        kit.WriteAll(content);
        Console.WriteLine($"Wrote {kit.Templates.Count} templates and {kit.Materials.Count} materials to {content}");
    }

    /// <summary>The tutorial level's map id (the play panel's tutorial button asks for it).</summary>
    private const int PlayUITutorialMap = -1;

    private sealed record MapSpec(string Folder, string PublicName, int Id, int Version, int SizeClass, int Seed, string Description);

    private static MapStreamingInfo Write(string content, string appData, MapSpec spec)
    {
        var info = new LevelInfo(spec.Folder, false, false)
        {
            publicName = spec.PublicName,
            description = spec.Description,
            id = spec.Id,
            saveVersion = spec.Version,
            isBuiltIn = true,
            isEditable = false,
            userId = "-1",
            size = spec.SizeClass,
        };
        int mapSize = 512 << spec.SizeClass;
        var ground = new Ground(mapSize, spec.Seed);
        ground.SeaLevel = SeaLevel(ground);
        var valley = new Valley(ground, spec.Id);
        valley.Build();
        foreach (string problem in valley.Problems) Console.WriteLine("warning: " + problem);
        Report(valley);
        var painter = new GroundPainter(ground, valley);
        (byte[] firstWeights, byte[] secondWeights) = ground.WeightImages(painter.Weights);

        string zipPath = Path.Combine(appData, "maps", spec.Folder + ".zip");
        using (var zip = ZipFile.Open(zipPath + ".tmp", ZipArchiveMode.Create))
        {
            Add(zip, "Level.json", Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(info, ReadWrite.GeneralJson).Replace("\r\n", "\n")));
            Add(zip, "icon.png", painter.Picture(256).EncodeToPNG());
            Add(zip, "Map.png", painter.Picture(mapSize / 2).EncodeToPNG());
            Add(zip, "Terrain/Heightmap.png", ground.HeightImage());
            Add(zip, "Terrain/Alphamap_0.png", firstWeights);
            Add(zip, "Terrain/Alphamap_1.png", secondWeights);
            GroundLayers rules = painter.Rules((int)ground.SeaLevel);
            rules.resources = valley.HarvestRules();
            Add(zip, "Terrain/Layers.dat", Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(rules, ReadWrite.GeneralJson).Replace("\r\n", "\n")));
            Add(zip, "objects.dat", Encoding.UTF8.GetBytes(JsonRecord.Serialize(valley.Objects)));
            Add(zip, "nodes.dat", Encoding.UTF8.GetBytes(JsonRecord.Serialize(valley.Nodes)));
            Add(zip, "resources.dat", Encoding.UTF8.GetBytes(JsonRecord.Serialize(valley.Resources)));
            Add(zip, "environment.dat", Encoding.UTF8.GetBytes(JsonRecord.Serialize(valley.Environment)));
        }
        // The creatures' graphs come from the game's own scan of what was just written.
        GraphBaker.AddTo(zipPath + ".tmp", GraphBaker.Bake(content, zipPath + ".tmp", spec.Folder, spec.Id), Stamp);
        File.Move(zipPath + ".tmp", zipPath, overwrite: true);
        return new MapStreamingInfo
        {
            id = spec.Id,
            version = spec.Version,
            gameVersion = Application.Version,
            path = spec.Folder,
            name = spec.Folder,
            publicName = spec.PublicName,
        };
    }

    /// <summary>Whole metres three above the river's lowest bed, so water lies in the deeper stretches.</summary>
    private static float SeaLevel(Ground ground)
    {
        float lowest = float.MaxValue;
        for (float z = -220f; z <= 220f; z += 2f) lowest = MathF.Min(lowest, ground.Height(ground.RiverX(z), z));
        return MathF.Floor(lowest + 3f);
    }

    private static void Report(Valley valley)
    {
        foreach (IGrouping<string, SceneObject> group in valley.All.GroupBy(o => o.path).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            string detail = string.Join(", ", group.GroupBy(o => o.n).Select(g => g.Key + " " + g.Count()));
            if (group.Key == "Prefabs/nodes/loot") detail = string.Join(", ", group.GroupBy(o => (ItemCategory)o.loot!.lootType).Select(g => g.Key + " " + g.Count()));
            Console.WriteLine($"{group.Key}: {group.Count()} ({detail})");
        }
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        ZipArchiveEntry entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = Stamp;
        using Stream stream = entry.Open();
        stream.Write(bytes);
    }
}
