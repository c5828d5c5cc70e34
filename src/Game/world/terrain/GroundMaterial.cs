using Corvanth.Engine;
using Newtonsoft.Json;

namespace Tarnvel;

/// <summary>The rule of one texture slot: how it grows grass and where automatic painting puts it.</summary>
[Serializable]
public class GroundMaterial
{
    /// <summary>The slot's terrain layer (texture and tile size); it comes from the pack, not the file.</summary>
    [JsonIgnore]
    public TerrainLayer? prototype;

    /// <summary>Factor on a detail rule's density for grass on this slot.</summary>
    public float overgrowth;

    /// <summary>Probability (0 to 1) that a grass cell of this slot gets grass.</summary>
    public float chance;

    /// <summary>Least slope for slope painting (degrees / 64 on the main terrain, / 48 on the far land); below 0.01 never.</summary>
    public float steepness;

    /// <summary>Least height for height painting, a fraction of the height scale; above 0.99 never.</summary>
    public float height;

    public bool isGrassy_0;
    public bool isGrassy_1;
    public bool isFlowery;
    public bool isRocky;
    public bool isSnowy;

    /// <summary>The slot painted under static placed objects.</summary>
    public bool isFoundation;

    /// <summary>False marks a hand-painted slot, which automatic painting leaves where it weighs more than a half.</summary>
    public bool isGenerated;

    public GroundMaterial()
    {
    }

    public GroundMaterial(TerrainLayer? newPrototype)
    {
        prototype = newPrototype;
        overgrowth = 0f;
        chance = 0f;
        steepness = 0f;
        height = 1f;
        isRocky = true;
        isGenerated = true;
    }
}
