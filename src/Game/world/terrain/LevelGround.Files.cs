using Corvanth.Engine;

namespace Tarnvel;

public partial class LevelGround
{
    public const string HeightmapFile = "/Terrain/Heightmap.png";
    public const string Heightmap2File = "/Terrain/Heightmap2.png";
    public const string AlphamapPrefix = "/Terrain/Alphamap_";
    public const string Alphamap2Prefix = "/Terrain/Alphamap2_";
    public const string LayersFile = "/Terrain/Layers.dat";
    public const string GroundPackPrefix = "textures/environment/";
    public const string DetailPackPrefix = "textures/foliage/";

    /// <summary>The height of every sample of a terrain without its height image.</summary>
    public const float MissingHeight = 0.03f;

    /// <summary>The name of weight image k of the main (or far-land) terrain.</summary>
    public static string AlphamapFile(int k, bool far = false) => (far ? Alphamap2Prefix : AlphamapPrefix) + k + ".png";

    /// <summary>Builds the ground of the map being loaded (<see cref="Level.Info"/>) from its level folder.</summary>
    public static void load(ushort size) => load(Level.Info?.Path, size);

    /// <summary>
    /// Builds both terrains, the slots, the detail layers, the resource rules and the digest from the
    /// terrain files of a level folder (an absolute path), then adds <see cref="Ground"/> to the main
    /// terrain. Missing files give their defaults; damaged ones are logged and give the same defaults.
    /// </summary>
    public static void load(string? levelFolder, ushort size)
    {
        if (!builtInsFetched) FetchBuiltIns();
        int n = CheckedSide(size);
        if (string.IsNullOrEmpty(levelFolder))
        {
            Log.Warning("No level folder to load the ground from; it is built from its defaults.");
            levelFolder = null;
        }
        RemoveOldGround();

        CreateMain(n);
        TerrainData data = _data!;
        LoadHeights(levelFolder, HeightmapFile, data, digest: true);
        LoadRules(levelFolder);
        LookupPack(groundLayers.groundPack, PACK, GroundPackPrefix, texturePack, levelFolder);
        TerrainLayer[] layers = FormSlots();
        data.TerrainLayers = layers;
        alphamap = LoadWeights(levelFolder, far: false, data);
        if (!DedicatedLoader.isDedicated)
        {
            LookupPack(groundLayers.detailPack, DETAIL_PACK, DetailPackPrefix, detailTexturePack, levelFolder);
            FormDetails(data);
        }
        else _details = [];
        _terrain!.TerrainData = data;
        collider = _models!.AddComponent<HeightfieldCollider>();
        collider.TerrainData = data;
        if (!ServerSetting.dedicated) bakeDetailsByID();
        PlaceResources();

        if (!ServerSetting.dedicated)
        {
            CreateFar(n);
            TerrainData far = _data2!;
            LoadHeights(levelFolder, Heightmap2File, far, digest: false);
            far.TerrainLayers = layers;
            alphamap2 = LoadWeights(levelFolder, far: true, far);
            _terrain2!.TerrainData = far;
            collider2 = _models2!.AddComponent<HeightfieldCollider>();
            collider2.TerrainData = far;
        }

        if (Level.IsEditor)
        {
            reunHeight.Clear();
            reunMaterial.Clear();
            frameHeight = 0;
            frameMaterial = 0;
            registerHeight();
            registerMaterial();
        }
        _models.AddComponent<Ground>();
    }

    /// <summary>Writes the terrain files of the map being edited (<see cref="Level.Info"/>).</summary>
    public static void save() => save(Level.Info?.Path);

    /// <summary>
    /// Writes the seven terrain files into a level folder (an absolute path), each whole: both height
    /// images, both pairs of weight images (kept in the scratch copies) and the layer rules. The digest
    /// is left as the load made it.
    /// </summary>
    public static void save(string? levelFolder)
    {
        if (string.IsNullOrEmpty(levelFolder))
        {
            Log.Error("No level folder to save the ground in.");
            return;
        }
        if (_data is null)
        {
            Log.Error("No ground to save in " + levelFolder + ".");
            return;
        }
        SaveTerrain(levelFolder, _data, far: false);
        if (_data2 is not null) SaveTerrain(levelFolder, _data2, far: true);
        else Log.Warning("No far land to save in " + levelFolder + "; its files are left as they were.");

        groundLayers.materials = (GroundMaterial[])_materials.Clone();
        if (_details.Length > 0) groundLayers.details = (GroundDetail[])_details.Clone();
        groundLayers.water = (int)Ocean.level;
        ReadWrite.SerializeJSON(levelFolder + LayersFile, false, groundLayers, false);
    }

    private static void SaveTerrain(string folder, TerrainData data, bool far)
    {
        int r = data.HeightmapResolution;
        ReadWrite.WriteBytes(folder + (far ? Heightmap2File : HeightmapFile), false, TerrainImages.EncodeHeights(data.GetHeights(0, 0, r, r)));
        float[,,] weights = data.GetAlphamaps(0, 0, data.AlphamapWidth, data.AlphamapHeight);
        if (far) alphamap2 = weights;
        else alphamap = weights;
        for (int k = 0; k < ALPHAMAPS; k++) ReadWrite.WriteBytes(folder + AlphamapFile(k, far), false, TerrainImages.EncodeWeights(weights, k));
    }

    /// <summary>
    /// Sets the heights of a height image on a terrain; without one the main terrain is flat at
    /// <see cref="MissingHeight"/> and the far land at 0. The main image's bytes, as read, give the digest.
    /// </summary>
    private static void LoadHeights(string? folder, string file, TerrainData data, bool digest)
    {
        if (digest) _hash = new byte[Hash.Length];
        int r = data.HeightmapResolution;
        byte[]? bytes = folder is not null && ReadWrite.FileExists(folder + file, false) ? ReadWrite.ReadBytes(folder + file, false) : null;
        if (bytes is not null && digest) _hash = Hash.SHA1(bytes);
        float[,]? heights = bytes is null ? null : TerrainImages.DecodeHeights(bytes, file);
        if (bytes is not null && heights is null) Log.Error("The height image " + folder + file + " is no image; the terrain is left flat.");
        if (heights is null)
        {
            // The main terrain stands a little above its base; the far land lies at it.
            heights = new float[r, r];
            float fill = digest ? MissingHeight : 0f;
            for (int z = 0; z < r; z++)
            {
                for (int x = 0; x < r; x++) heights[z, x] = fill;
            }
        }
        else if (heights.GetLength(0) != r || heights.GetLength(1) != r)
        {
            Log.Warning("The height image " + folder + file + " is " + heights.GetLength(0) + " x " + heights.GetLength(1) + " pixels; the terrain has " + r + " x " + r + " samples, so only what overlaps is used.");
        }
        data.SetHeights(0, 0, heights);
    }

    /// <summary>The weights of both weight images of a terrain, zero where an image is missing; set on the terrain.</summary>
    private static float[,,] LoadWeights(string? folder, bool far, TerrainData data)
    {
        int w = data.AlphamapWidth, h = data.AlphamapHeight;
        var weights = new float[h, w, SLOTS];
        for (int k = 0; k < ALPHAMAPS; k++)
        {
            string file = AlphamapFile(k, far);
            if (folder is null || !ReadWrite.FileExists(folder + file, false)) continue;
            byte[]? bytes = ReadWrite.ReadBytes(folder + file, false);
            if (bytes is null) continue;
            if (!TerrainImages.DecodeWeights(bytes, file, weights, k))
                Log.Error("The weight image " + folder + file + " is no image; its slots weigh nothing.");
        }
        data.SetAlphamaps(0, 0, weights);
        return weights;
    }

    /// <summary>
    /// The layer rules of the level folder and the sea level with them. A map without rules, or whose
    /// rules cannot be read, starts from a fresh record with slot i showing pack texture i; rules from
    /// an earlier map never carry over, so every peer builds the same ground for the same files.
    /// </summary>
    private static void LoadRules(string? folder)
    {
        GroundLayers? record = null;
        if (folder is not null && ReadWrite.FileExists(folder + LayersFile, false))
        {
            record = ReadWrite.DeserializeJSON<GroundLayers>(folder + LayersFile, false, false);
            if (record is null) Log.Error("The layer rules " + folder + LayersFile + " cannot be read; the map gets fresh rules.");
        }
        if (record is null)
        {
            groundLayers = new GroundLayers { groundLayers = DefaultSlots() };
            return;
        }
        record.detailPack ??= "";
        record.groundPack ??= "";
        record.materials ??= [];
        record.details ??= [];
        record.resources ??= new GroundResources();
        record.groundLayers = CheckedSlots(record.groundLayers, folder + LayersFile);
        groundLayers = record;
        Ocean.level = record.water;
    }

    private static int[] DefaultSlots()
    {
        var slots = new int[SLOTS];
        for (int i = 0; i < SLOTS; i++) slots[i] = i;
        return slots;
    }

    /// <summary>Exactly one texture index per slot: a short list is filled with the slot numbers, a long one cut.</summary>
    private static int[] CheckedSlots(int[]? stored, string file)
    {
        if (stored is { Length: SLOTS }) return stored;
        Log.Warning("The layer rules " + file + " give " + (stored?.Length ?? 0) + " slot textures for " + SLOTS + " slots; missing slots show the pack texture of their own number.");
        int[] slots = DefaultSlots();
        if (stored is not null) Array.Copy(stored, slots, Math.Min(stored.Length, SLOTS));
        return slots;
    }

    /// <summary>
    /// Fills a pack from its text: ids joined by "+", each blank-trimmed; an empty id adds the built-in
    /// pack, an id with textures in the resources under the prefix adds those, and any other id names a
    /// custom pack, a sub-folder of the level folder whose image files are added in name order.
    /// </summary>
    internal static void LookupPack(string? packText, IReadOnlyList<Texture2D?> builtIn, string prefix, List<Texture2D?> target, string? levelFolder)
    {
        target.Clear();
        string[] ids = string.IsNullOrEmpty(packText) ? [""] : packText.Split('+');
        foreach (string raw in ids)
        {
            string id = raw.Trim();
            if (id.Length == 0)
            {
                target.AddRange(builtIn);
                continue;
            }
            Texture2D[] found = Resources.LoadAll<Texture2D>(prefix + id);
            if (found.Length > 0)
            {
                target.AddRange(found);
                continue;
            }
            AddCustomPack(id, levelFolder, target);
        }
    }

    private static void AddCustomPack(string id, string? levelFolder, List<Texture2D?> target)
    {
        if (levelFolder is null) return;
        // A pack id comes with a downloaded map: it may only name a folder right inside the level folder.
        if (id is "." or ".." || id.IndexOfAny(['/', '\\', ':']) >= 0 || !ReadWrite.IsValidFileName(id))
        {
            Log.Warning("The texture pack \"" + id + "\" is not a folder name of the map; it adds nothing.");
            return;
        }
        string folder = levelFolder + "/" + id;
        if (!Directory.Exists(folder)) return;
        string[] files = Directory.GetFiles(folder);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            if (ReadPackTexture(file) is { } texture) target.Add(texture);
        }
    }

    /// <summary>A pack image through the file layer's cache; null for a file that is no image.</summary>
    private static Texture2D? ReadPackTexture(string file)
    {
        if (ReadWrite.textureBuffer.TryGetValue(file, out Texture2D? cached)) return cached;
        byte[]? bytes = ReadWrite.ReadBytes(file, false);
        Texture2D? texture = Texture2D.Decode(bytes, Path.GetFileNameWithoutExtension(file));
        if (texture is null) return null;
        ReadWrite.textureBuffer[file] = texture;
        return texture;
    }
}
