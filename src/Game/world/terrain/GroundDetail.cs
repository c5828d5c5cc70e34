using Corvanth.Engine;
using Newtonsoft.Json;

namespace Tarnvel;

/// <summary>The rule of one detail layer of the main terrain: on which slots its grass or meshes grow, and how thickly.</summary>
[Serializable]
public class GroundDetail
{
    /// <summary>The grass texture or mesh; it comes from the detail pack, not the file.</summary>
    [JsonIgnore]
    public DetailPrototype? prototype;

    /// <summary>Slot numbers separated by ",".</summary>
    public string layers = "";

    /// <summary>Instances per detail cell grow with it.</summary>
    public float density;

    /// <summary>Probability (0 to 1) that a cell is considered.</summary>
    public float chance;

    public bool isGrass_0;
    public bool isGrass_1;
    public bool isFlower;
    public bool isRock;
    public bool isSnow;

    public GroundDetail()
    {
    }

    public GroundDetail(DetailPrototype? newPrototype)
    {
        prototype = newPrototype;
        layers = "";
        density = 0f;
        chance = 0f;
        isGrass_0 = true;
        isGrass_1 = true;
    }

    /// <summary>The slot numbers of <see cref="layers"/> in order; pieces that are not numbers are left out.</summary>
    public int[] Layers => SlotList.Parse(layers);
}
