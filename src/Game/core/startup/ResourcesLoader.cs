using System.Collections;
using Corvanth.Engine;
using Tarnvel.Mods;

namespace Tarnvel;

/// <summary>A resource record that scripts may keep.</summary>
public class ResourceData
{
}

/// <summary>Finds the scene object that holds resource records.</summary>
public class ResourcesLoader : Behaviour, ILoader
{
    public static readonly Dictionary<int, ResourceData> resources = [];
    public static Transform? root;

    public bool Loading { get; set; }
    public bool Loaded { get; set; }

    public IEnumerator Load()
    {
        yield return null;
        root = GameObject.Find("ResourcesDatabase")?.Transform;
        Loaded = true;
    }
}
