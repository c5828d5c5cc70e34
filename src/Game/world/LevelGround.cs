using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The ground of the loaded map: the main terrain (the playable map) and the far land, a coarser
/// terrain twice as wide around it, sharing eight texture slots with one rule each; the grass and mesh
/// detail rules; the resource rules with the resources placed from them; and the digest of the main
/// height image. All of it is static: one ground per process, rebuilt by every level load. The
/// behaviour itself only fetches the brush mask and the built-in packs when it wakes.
/// </summary>
public partial class LevelGround : Behaviour
{
    public const byte SAVEDATA_HEIGHTS_VERSION = 1;
    public const byte SAVEDATA_HEIGHTS2_VERSION = 1;
    public const byte SAVEDATA_MATERIALS_VERSION = 4;
    public const byte SAVEDATA_DETAILS_VERSION = 4;
    public const byte SAVEDATA_RESOURCES_VERSION = 3;
    public const byte SAVEDATA_TREES_VERSION = 4;
    public const byte RESOURCE_REGIONS = 4;

    /// <summary>Weight images per terrain, four texture slots each.</summary>
    public const byte ALPHAMAPS = 2;

    /// <summary>The texture slots both terrains share.</summary>
    public const int SLOTS = ALPHAMAPS * 4;

    /// <summary>Metres of height that a normalised height of 1 stands for.</summary>
    public const float HeightScale = 256f;

    public const string MaskPath = "Edit/Mask";
    public const string GroundPackPath = "textures/environment/ukr";
    public const string DetailPackPath = "textures/foliage/details";
    public const string MaterialPath = "edit/material";

    /// <summary>The brush mask; brushes read its red channel. Without one every brush is a full square.</summary>
    public static Texture2D? MASK;

    /// <summary>The built-in ground texture pack; eight empty entries until the behaviour wakes.</summary>
    public static Texture2D?[] PACK = new Texture2D?[SLOTS];

    /// <summary>The loaded map's ground texture pack; slots pick their textures from it by index.</summary>
    public static List<Texture2D?> texturePack = [];

    /// <summary>The built-in detail texture pack; empty until the behaviour wakes.</summary>
    public static Texture2D?[] DETAIL_PACK = [];

    /// <summary>The loaded map's detail texture pack.</summary>
    public static List<Texture2D?> detailTexturePack = [];

    /// <summary>The map's layer rules, read from and written to "/Terrain/Layers.dat".</summary>
    public static GroundLayers groundLayers = new();

    /// <summary>Undo snapshots of the main terrain's heights and weights, and the positions in them.</summary>
    public static List<float[,]> reunHeight = [];
    public static List<float[,,]> reunMaterial = [];
    public static int frameHeight;
    public static int frameMaterial;

    /// <summary>Scratch copies of the main and far-land weights, filled by loading, saving and baking; not kept in step with the terrains in between.</summary>
    public static float[,,]? alphamap;
    public static float[,,]? alphamap2;

    private static GroundMaterial[] _materials = DefaultMaterials();
    private static GroundDetail[] _details = [];

    /// <summary>20 zero bytes, the digest of a map without a main height image, until a load sets it.</summary>
    internal static byte[] _hash = new byte[Hash.Length];

    private static GameObject? _models;
    private static GameObject? _models2;
    private static Terrain? _terrain;
    private static Terrain? _terrain2;
    private static TerrainData? _data;
    private static TerrainData? _data2;
    public static HeightfieldCollider? collider;
    public static HeightfieldCollider? collider2;

    /// <summary>The rule of each texture slot.</summary>
    public static GroundMaterial[] materials => _materials;

    /// <summary>The rule of each detail layer of the main terrain, in detail layer order.</summary>
    public static GroundDetail[] details => _details;

    /// <summary>The SHA-1 of the loaded map's main height image.</summary>
    public static byte[] hash => _hash;

    public static GameObject? models => _models;
    public static GameObject? models2 => _models2;
    public static Terrain? terrain => _terrain;
    public static Terrain? terrain2 => _terrain2;
    public static TerrainData? data => _data;
    public static TerrainData? data2 => _data2;

    /// <summary>The resource rules of the loaded map.</summary>
    public static GroundResources resources => groundLayers.resources;

    public static GroundResources _resources => groundLayers.resources;

    protected override void Awake() => FetchBuiltIns();

    /// <summary>The brush mask and the two built-in packs from the resources.</summary>
    public static void FetchBuiltIns()
    {
        MASK = Resources.Load<Texture2D>(MaskPath);
        if (MASK is null) Log.Warning("No brush mask at \"" + MaskPath + "\"; brushes cover their whole square.");
        PACK = Resources.LoadAll<Texture2D>(GroundPackPath);
        DETAIL_PACK = Resources.LoadAll<Texture2D>(DetailPackPath);
        builtInsFetched = true;
    }

    private static bool builtInsFetched;

    private static GroundMaterial[] DefaultMaterials()
    {
        var rules = new GroundMaterial[SLOTS];
        for (int i = 0; i < SLOTS; i++) rules[i] = new GroundMaterial(null);
        return rules;
    }
}
