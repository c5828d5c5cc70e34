using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class LevelGround
{
    public const string MainName = "ground";
    public const string FarName = "Ground2";
    public const string MainTag = "Ground";
    public const string FarTag = "Global";
    public const int GroundLayer = 25;
    public const int FarLayer = 30;
    public const string DetailTemplatesPath = "prefabs/environment/details";
    public const string ResourceTemplatesPath = "prefabs/environment";

    /// <summary>The smallest and largest map sides in metres.</summary>
    public const int MinSide = 512;
    public const int MaxSide = 8192;

    /// <summary>The side in metres of a map of size class 0 (512) to 4 (8192); 0 for any other class.</summary>
    public static ushort SideOf(int sizeClass) => sizeClass is >= 0 and <= 4 ? (ushort)(MinSide << sizeClass) : (ushort)0;

    /// <summary>Where both terrains hang: the level root's "environment", or the scene root without one.</summary>
    private static Transform? GroundRoot => Level.root ? Level.root!.Transform.Find("environment") : null;

    /// <summary>Where placed resources hang: the level root's "resources", or the scene root without one.</summary>
    private static Transform? ResourcesRoot => Level.root ? Level.root!.Transform.Find("resources") : null;

    private static int CheckedSide(int size)
    {
        if (size is >= MinSide and <= MaxSide) return size;
        Log.Error("A map side of " + size + " m is outside " + MinSide + " to " + MaxSide + " m; the ground is built " + MinSide + " m wide.");
        return MinSide;
    }

    /// <summary>
    /// A grid of <paramref name="cells"/> cells a side takes one sample more, so samples lie on whole
    /// cell steps and the far edge has its own sample.
    /// </summary>
    private static int Samples(int cells) => cells + 1;

    private static GameObject NewTerrainObject(string name, string tag, int layer, Vector3 corner)
    {
        var go = new GameObject(name) { Tag = tag, Layer = layer };
        Transform? parent = GroundRoot;
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.Position = corner;
        return go;
    }

    /// <summary>The main terrain's object, behaviour and data for a map side of n metres; the data is attached later.</summary>
    private static void CreateMain(int n)
    {
        _models = NewTerrainObject(MainName, MainTag, GroundLayer, new Vector3(-(n / 2), 0f, -(n / 2)));
        _data = new TerrainData
        {
            Name = "Ground",
            HeightmapResolution = Samples(n / 8),
            Size = new Vector3(n, HeightScale, n),
            AlphamapResolution = n / 4,
            BaseMapResolution = n / 16,
            WavingGrassTint = Color.White,
        };
        _data.SetDetailResolution(n / 4, 8);
        _terrain = _models.AddComponent<Terrain>();
        _terrain.HeightmapPixelError = Level.IsEditor ? 1f : 200f;
        _terrain.BasemapDistance = Level.IsEditor ? 10000f : 64f;
        _terrain.DrawInstanced = true;
        _terrain.MaterialTemplate = Resources.Load<Material>(MaterialPath);
        // A ground built after the settings were applied still follows the foliage option.
        var (density, distance, waving) = GraphicsSettings.FoliageOf(GraphicsSettings.foliageCached);
        _terrain.DetailObjectDensity = density;
        _terrain.DetailObjectDistance = distance;
        _data.WavingGrassAmount = waving;
    }

    /// <summary>The far land's object, behaviour and data: twice the map's width around it, coarser.</summary>
    private static void CreateFar(int n)
    {
        _models2 = NewTerrainObject(FarName, FarTag, Level.IsEditor ? GroundLayer : FarLayer, new Vector3(-n, 0f, -n));
        _data2 = new TerrainData
        {
            Name = "Ground2",
            HeightmapResolution = Samples(n / 16),
            Size = new Vector3(2 * n, HeightScale, 2 * n),
            AlphamapResolution = n / 8,
            BaseMapResolution = n / 16,
            WavingGrassTint = Color.White,
        };
        _data2.SetDetailResolution(n / 8, 8);
        _terrain2 = _models2.AddComponent<Terrain>();
        _terrain2.HeightmapPixelError = Level.IsEditor ? 1f : 200f;
        _terrain2.BasemapDistance = 0f;
        _terrain2.CastShadows = false;
        _terrain2.MaterialTemplate = Resources.Load<Material>(MaterialPath);
    }

    /// <summary>Removes what an earlier load in the same scene left (a scene change has already removed it otherwise).</summary>
    private static void RemoveOldGround()
    {
        if (_models) EngineObject.DestroyImmediate(_models);
        if (_models2) EngineObject.DestroyImmediate(_models2);
        _models = _models2 = null;
        _terrain = _terrain2 = null;
        _data = _data2 = null;
        collider = collider2 = null;
        foreach (GroundResource? rule in groundLayers.resources?.groundResources ?? [])
        {
            foreach (SpawnedResource? placed in rule?.spawnedResources ?? [])
            {
                if (placed is not null && placed.Resource) EngineObject.DestroyImmediate(placed.Resource);
            }
        }
    }

    /// <summary>
    /// Forms the eight slots: a layer for pack texture groundLayers[i] with a tile of an eighth of a
    /// metre per pixel and the default rule, then the stored rules in slot order, each taking over the
    /// layer of the slot it replaces. Returns the layers, to be shared by both terrains.
    /// </summary>
    private static TerrainLayer[] FormSlots()
    {
        var layers = new TerrainLayer[SLOTS];
        for (int i = 0; i < SLOTS; i++)
        {
            int index = groundLayers.groundLayers[i];
            Texture2D? texture = (uint)index < (uint)texturePack.Count ? texturePack[index] : null;
            if (texture is null)
                Log.Warning("Texture slot " + i + " asks for texture " + index + " of a ground pack of " + texturePack.Count + "; it shows none.");
            layers[i] = NewLayer(texture);
            _materials[i] = new GroundMaterial(layers[i]);
        }
        GroundMaterial[] stored = groundLayers.materials;
        for (int i = 0; i < Math.Min(SLOTS, stored.Length); i++)
        {
            if (stored[i] is not { } rule) continue;
            rule.prototype = _materials[i].prototype;
            _materials[i] = rule;
        }
        // The slot painted on steep ground is the cliff: drawn from the side, its rock is not streaked down the slope.
        int cliff = Array.FindIndex(_materials, m => m.steepness >= 0.01f);
        if (cliff >= 0) layers[cliff].ProjectOnSlopes = true;
        return layers;
    }

    private static TerrainLayer NewLayer(Texture2D? texture)
    {
        var layer = new TerrainLayer { Name = texture?.Name ?? "", DiffuseTexture = texture };
        if (texture is not null) layer.TileSize = new Vector2(texture.Width * 0.125f, texture.Height * 0.125f);
        return layer;
    }

    /// <summary>
    /// Forms the detail layers of the main terrain: one grass layer per detail pack texture, then one
    /// mesh layer per detail template, each with the default rule; the stored rules then replace them in
    /// order, keeping the prototypes.
    /// </summary>
    private static void FormDetails(TerrainData data)
    {
        var prototypes = new List<DetailPrototype>();
        foreach (Texture2D? texture in detailTexturePack)
        {
            if (texture is null || texture.Name.Contains("Texture_", StringComparison.OrdinalIgnoreCase)) continue;
            prototypes.Add(GrassDetail(texture));
        }
        foreach (GameObject template in Resources.LoadAll<GameObject>(DetailTemplatesPath))
        {
            if (template.Name.Contains("Model_", StringComparison.OrdinalIgnoreCase)) continue;
            prototypes.Add(MeshDetail(template));
        }
        var rules = new GroundDetail[prototypes.Count];
        for (int i = 0; i < rules.Length; i++) rules[i] = new GroundDetail(prototypes[i]);
        GroundDetail[] stored = groundLayers.details;
        for (int i = 0; i < Math.Min(rules.Length, stored.Length); i++)
        {
            if (stored[i] is not { } rule) continue;
            rule.prototype = rules[i].prototype;
            rules[i] = rule;
        }
        _details = rules;
        data.DetailPrototypes = prototypes.ToArray();
    }

    private static readonly Color DryDetail = new(0.95f, 0.95f, 0.95f, 1f);

    private static DetailPrototype GrassDetail(Texture2D texture)
    {
        float width = texture.Width / 20f, height = texture.Height / 20f;
        return new DetailPrototype
        {
            PrototypeTexture = texture,
            RenderMode = DetailRenderMode.Grass,
            DryColor = DryDetail,
            HealthyColor = Color.White,
            MinWidth = width,
            MaxWidth = width * 2.25f,
            MinHeight = height,
            MaxHeight = height * 2.25f,
            UseInstancing = false,
            UseDensityScaling = true,
            Density = 3f,
            NoiseSpread = 1f,
        };
    }

    private static DetailPrototype MeshDetail(GameObject template) => new()
    {
        Prototype = template,
        UsePrototypeMesh = true,
        RenderMode = DetailRenderMode.VertexLit,
        DryColor = DryDetail,
        HealthyColor = Color.White,
        MinWidth = 1f,
        MaxWidth = 2f,
        MinHeight = 1f,
        MaxHeight = 2f,
        UseInstancing = true,
        UseDensityScaling = true,
        Density = 1f,
        NoiseSpread = 1f,
        AlignToGround = 1f,
    };

    /// <summary>
    /// Places the stored resources in rule order and, within a rule, in stored order, under the level's
    /// "resources"; each is named "resource_" and its child index there, by which every peer addresses it.
    /// A map without a resource list gets one fresh rule per resource template and no resources.
    /// </summary>
    private static void PlaceResources()
    {
        GroundResource[]? rules = groundLayers.resources.groundResources;
        if (rules is null)
        {
            groundLayers.resources = DefaultResources();
            return;
        }
        Transform? parent = ResourcesRoot;
        int index = parent?.ChildCount ?? 0;
        foreach (GroundResource? rule in rules)
        {
            if (rule is null) continue;
            rule.spawnedResources ??= [];
            rule.Resource = string.IsNullOrEmpty(rule.reference) ? null : Resources.Load<GameObject>(rule.reference);
            if (rule.Resource is null)
            {
                if (rule.spawnedResources.Length > 0)
                    Log.Warning("No resource template at \"" + rule.reference + "\"; its " + rule.spawnedResources.Length + " placed resources are left out.");
                continue;
            }
            foreach (SpawnedResource? placed in rule.spawnedResources)
            {
                if (placed is null) continue;
                GameObject instance = EngineObject.Instantiate(rule.Resource);
                instance.Name = "resource_" + index++;
                if (parent is not null) instance.Transform.SetParent(parent, false);
                instance.Transform.Position = placed.pos;
                instance.Transform.EulerAngles = placed.rot;
                instance.Transform.LocalScale = placed.scale;
                placed.Resource = instance;
            }
        }
    }

    /// <summary>One fresh rule per resource template (those under the details folder are grass, not resources).</summary>
    private static GroundResources DefaultResources()
    {
        var rules = new List<GroundResource>();
        string details = Resources.Key(DetailTemplatesPath) + "/";
        foreach (string key in Resources.ListKeys(ResourceTemplatesPath))
        {
            if (key.StartsWith(details, StringComparison.Ordinal)) continue;
            if (Resources.Load<GameObject>(key) is { } template) rules.Add(new GroundResource(template, key));
        }
        return new GroundResources { groundResources = rules.ToArray() };
    }
}
