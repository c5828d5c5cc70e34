using Corvanth.Engine;
using Newtonsoft.Json;

namespace Tarnvel;

/// <summary>The rule of one kind of placed resource (a tree, a rock) and the resources placed from it.</summary>
[Serializable]
public class GroundResource
{
    public SpawnedResource[] spawnedResources = [];

    /// <summary>The template; found again from <see cref="reference"/> when a map loads.</summary>
    [JsonIgnore]
    public GameObject? Resource;

    /// <summary>The resource path of the template.</summary>
    public string reference = "";

    /// <summary>Slot numbers separated by ",".</summary>
    public string layers = "";

    /// <summary>Spacing: no two placed resources closer than density × 100 m.</summary>
    public float density;

    /// <summary>On a scale of 0 to 10: a try succeeds with probability chance / 10.</summary>
    public float chance;

    public GroundResource()
    {
    }

    /// <summary>A fresh rule for a template found at a resource path.</summary>
    public GroundResource(GameObject? resource, string path)
    {
        Resource = resource;
        reference = path;
    }

    /// <summary>The slot numbers of <see cref="layers"/> in order; pieces that are not numbers are left out.</summary>
    public int[] Layers => SlotList.Parse(layers);
}
