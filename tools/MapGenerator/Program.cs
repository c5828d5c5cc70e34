using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Corvanth.Engine;
using Newtonsoft.Json;
using Tarnvel;

namespace Corvanth.MapGenerator;

/// <summary>
/// Builds the built-in map archives and their list ("mapsInfo.json") in the application data
/// folder. The output is deterministic: the same run gives the same bytes.
/// Usage: dotnet run --project tools/MapGenerator -- [APPDATA_FOLDER]
/// </summary>
public static class Program
{
    private static readonly DateTimeOffset Stamp = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static int Main(string[] args)
    {
        string appData = args.Length > 0 ? args[0] : Path.Combine(FindRepository(), "content", "appdata");
        Directory.CreateDirectory(Path.Combine(appData, "maps"));
        var list = new MapStreamingList();
        list.maps.Add(Write(appData, new MapSpec("Valley", "Green Valley", 1, 1, 0, 4242, "A small quiet valley with a river bed.")));
        string json = JsonConvert.SerializeObject(list, ReadWrite.GeneralJson).Replace("\r\n", "\n") + "\n";
        File.WriteAllText(Path.Combine(appData, "mapsInfo.json"), json, new UTF8Encoding(false));
        Console.WriteLine($"Wrote {list.maps.Count} built-in map(s) to {appData}");
        return 0;
    }

    private sealed record MapSpec(string Folder, string PublicName, int Id, int Version, int SizeClass, int Seed, string Description);

    private static MapStreamingInfo Write(string appData, MapSpec spec)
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
        int resolution = mapSize / 8 + 1;
        float[,] heights = Heights(resolution, spec.Seed);

        string zipPath = Path.Combine(appData, "maps", spec.Folder + ".zip");
        using (var zip = ZipFile.Open(zipPath + ".tmp", ZipArchiveMode.Create))
        {
            Add(zip, "Level.json", Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(info, ReadWrite.GeneralJson).Replace("\r\n", "\n")));
            Add(zip, "icon.png", Picture(heights, 256).EncodeToPNG());
            Add(zip, "Map.png", Picture(heights, 512).EncodeToPNG());
            Add(zip, "Terrain/Heightmap.png", HeightImage(heights).EncodeToPNG());
            foreach ((ObjectCategory category, SceneObjects objects) in PlacedObjects(spec, heights, mapSize))
                Add(zip, category + ".dat", Encoding.UTF8.GetBytes(JsonRecord.Serialize(objects)));
        }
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

    /// <summary>A homestead by the river: a shed with crates and barrels, a sign, loot points and rocks, each standing on the ground.</summary>
    private static IEnumerable<(ObjectCategory, SceneObjects)> PlacedObjects(MapSpec spec, float[,] heights, int mapSize)
    {
        SceneObject Place(string path, string name, float x, float z, float yaw, float scale = 1f, float lift = 0f) => new(path, null)
        {
            n = name,
            pos = new Vector3S(x, GroundHeight(heights, mapSize, x, z) + lift, z),
            rot = new Vector3S(0f, yaw, 0f),
            sca = new Vector3S(scale, scale, scale),
        };

        var objects = new SceneObjects { id = spec.Id };
        objects.Add(Place("Prefabs/buildings/shed", "shed", 40f, 25f, 20f));
        objects.Add(Place("Prefabs/props/crate", "crate", 45f, 20f, 5f));
        objects.Add(Place("Prefabs/props/crate", "crate", 46.3f, 20.4f, 32f));
        objects.Add(Place("Prefabs/props/crate", "crate", 45.6f, 20.2f, 14f, 0.8f, 1f));
        objects.Add(Place("Prefabs/props/crate", "crate", 33f, 30f, 48f));
        objects.Add(Place("Prefabs/props/barrel", "barrel", 36.5f, 19f, 0f));
        objects.Add(Place("Prefabs/props/barrel", "barrel", 37.6f, 18.6f, 40f));
        objects.Add(Place("Prefabs/props/barrel", "barrel", 44f, 31.5f, 10f));
        SceneObject sign = Place("Prefabs/props/sign", "sign", 28f, 12f, 200f);
        sign.text = new TextObject
        {
            text = spec.PublicName,
            textColor = new Vector3S(0.95f, 0.92f, 0.85f),
            fontSize = 2f,
            bold = true,
            aligmentHorizontal = (int)WorldTextHorizontalAlignment.Center,
            aligmentVertical = (int)WorldTextVerticalAlignment.Middle,
        };
        objects.Add(sign);

        var nodes = new SceneObjects { id = spec.Id };
        SceneObject farm = Place("Prefabs/nodes/loot", "loot", 40f, 25f, 0f, 1f, 0.5f);
        farm.loot = new LootObject { lootType = (int)ItemCategory.farm };
        nodes.Add(farm);
        nodes.Add(Place("Prefabs/nodes/loot", "loot", 45.5f, 21f, 0f, 1f, 0.5f));

        var environment = new SceneObjects { id = spec.Id };
        (float X, float Z, float Yaw, float Scale)[] rocks = [(52f, 8f, 30f, 1.4f), (18f, 36f, 110f, 1f), (60f, 42f, 200f, 2.2f), (24f, -6f, 75f, 0.8f), (-30f, 20f, 150f, 1.8f)];
        foreach (var (x, z, yaw, scale) in rocks) environment.Add(Place("Prefabs/environment/rock", "rock", x, z, yaw, scale));

        yield return (ObjectCategory.objects, objects);
        yield return (ObjectCategory.nodes, nodes);
        yield return (ObjectCategory.resources, new SceneObjects { id = spec.Id });
        yield return (ObjectCategory.environment, environment);
    }

    /// <summary>The ground height in metres at a world point; the terrain's corner lies at minus half the map on x and z.</summary>
    private static float GroundHeight(float[,] heights, int mapSize, float x, float z)
    {
        int n = heights.GetLength(0);
        float u = Math.Clamp((x / mapSize + 0.5f) * (n - 1), 0f, n - 1.001f);
        float v = Math.Clamp((z / mapSize + 0.5f) * (n - 1), 0f, n - 1.001f);
        int x0 = (int)u, y0 = (int)v;
        float fx = u - x0, fy = v - y0;
        float bottom = heights[x0, y0] + (heights[x0 + 1, y0] - heights[x0, y0]) * fx;
        float top = heights[x0, y0 + 1] + (heights[x0 + 1, y0 + 1] - heights[x0, y0 + 1]) * fx;
        return (bottom + (top - bottom) * fy) * Level.TERRAIN;
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        ZipArchiveEntry entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = Stamp;
        using Stream stream = entry.Open();
        stream.Write(bytes);
    }

    /// <summary>Rolling hills from a few octaves of smooth value noise, with a river bed down the middle; 0..1.</summary>
    private static float[,] Heights(int n, int seed)
    {
        var h = new float[n, n];
        GameRandom.InitState(seed);
        var lattice = new float[17, 17];
        for (int y = 0; y < 17; y++) for (int x = 0; x < 17; x++) lattice[x, y] = GameRandom.Value;
        float Noise(float u, float v)
        {
            u = u % 16f;
            v = v % 16f;
            int x0 = (int)u, y0 = (int)v;
            float fx = u - x0, fy = v - y0;
            fx = fx * fx * (3 - 2 * fx);
            fy = fy * fy * (3 - 2 * fy);
            float a = lattice[x0, y0], b = lattice[x0 + 1, y0], c = lattice[x0, y0 + 1], d = lattice[x0 + 1, y0 + 1];
            return (a + (b - a) * fx) * (1 - fy) + (c + (d - c) * fx) * fy;
        }
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float u = (float)x / (n - 1), v = (float)y / (n - 1);
                float hills = 0.55f * Noise(u * 3, v * 3) + 0.3f * Noise(u * 7 + 3, v * 7 + 5) + 0.15f * Noise(u * 13 + 7, v * 13 + 1);
                float river = MathF.Exp(-MathF.Pow((u - 0.5f - 0.08f * MathF.Sin(v * 6f)) / 0.06f, 2f));
                float edge = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
                float rim = edge < 0.08f ? (0.08f - edge) / 0.08f : 0f;
                h[x, y] = Math.Clamp(0.08f + 0.06f * hills - 0.03f * river + 0.1f * rim * rim, 0f, 1f);
            }
        }
        return h;
    }

    private static Texture2D Picture(float[,] heights, int size)
    {
        int n = heights.GetLength(0);
        var t = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float height = heights[x * (n - 1) / (size - 1), y * (n - 1) / (size - 1)];
                float shade = Math.Clamp((height - 0.05f) / 0.15f, 0f, 1f);
                Color c = height < 0.075f ? new Color(0.25f, 0.4f, 0.55f) : Color.Lerp(new Color(0.25f, 0.45f, 0.2f), new Color(0.55f, 0.5f, 0.35f), shade);
                t.SetPixel(x, y, c);
            }
        }
        return t;
    }

    /// <summary>Each height as four little-endian float bytes in one RGBA pixel.</summary>
    private static Texture2D HeightImage(float[,] heights)
    {
        int n = heights.GetLength(0);
        var t = new Texture2D(n, n);
        Span<byte> bytes = stackalloc byte[4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                BinaryPrimitives.WriteSingleLittleEndian(bytes, heights[x, y]);
                t.SetPixel(x, y, new Color32(bytes[0], bytes[1], bytes[2], bytes[3]));
            }
        }
        return t;
    }

    private static string FindRepository()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", EnginePaths.ContentMarker))) return dir.FullName;
        }
        throw new InvalidOperationException("Run the generator inside the repository or pass the output folder.");
    }
}
