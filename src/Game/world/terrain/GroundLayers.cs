namespace Tarnvel;

/// <summary>
/// A map's layer rules, stored as "/Terrain/Layers.dat": the texture packs, the sea level, which pack
/// texture each slot shows, the slot, detail and resource rules, and the placed resources.
/// </summary>
[Serializable]
public class GroundLayers
{
    /// <summary>Detail pack ids joined by "+"; empty means the built-in pack.</summary>
    public string detailPack = "";

    /// <summary>Ground pack ids joined by "+"; empty means the built-in pack.</summary>
    public string groundPack = "";

    /// <summary>The sea level in whole metres.</summary>
    public int water;

    /// <summary>Per slot, the index of its texture in the loaded ground pack.</summary>
    public int[] groundLayers = [];

    public GroundMaterial[] materials = [];

    public GroundDetail[] details = [];

    public GroundResources resources = new();
}
