using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Merges the static meshes of the loaded map's placed objects into chunks after a load (not in the
/// editor, where objects must stay apart): props on a grid of 128 m cells, the rest of the world on
/// 256 m cells, and the far-land objects in one chunk over twice the map.
/// </summary>
public class LevelSectorizer : Behaviour
{
    public const int PropsLayer = 11;
    public const int OvergrowthLayer = 22;
    public const int WorldLayer = 19;
    public const int GlobalLayer = 30;

    /// <summary>Combines the level's static meshes into the "Props", "World" and "Global" chunks.</summary>
    public static void Load()
    {
        GameObject? root = (Level.currentSceneName is { Length: > 0 } name ? GameObject.Find(name) : null) ?? Level.root;
        if (root is null || !root) return;
        if (root.Transform.Find("objects") is not { } objects) return;
        var props = new List<MeshFilter>();
        var world = new List<MeshFilter>();
        var global = new List<MeshFilter>();
        foreach (MeshFilter filter in objects.GameObject.GetComponentsInChildren<MeshFilter>())
        {
            if (!FilterObject(filter.GameObject)) continue;
            switch (filter.GameObject.Layer)
            {
                case PropsLayer or OvergrowthLayer: props.Add(filter); break;
                case GlobalLayer: global.Add(filter); break;
                default: world.Add(filter); break;
            }
        }
        int size = Level.size;
        Combine(props, PropsLayer, root, size, size / 128, "Props");
        Combine(world, WorldLayer, root, size, size / 256, "World");
        Combine(global, GlobalLayer, root, 2 * size, 1, "Global");
    }

    /// <summary>False for a mesh whose object carries a world text, which keeps its own renderer.</summary>
    public static bool FilterObject(GameObject obj) => obj.GetComponent<WorldText>() is null;

    /// <summary>Chunks one class of meshes and puts every chunk, with its parts, on <paramref name="layer"/>.</summary>
    public static void Combine(List<MeshFilter> meshes, int layer, GameObject root, int size, int tiles, string name)
    {
        foreach (GameObject chunk in Sectorizer.CombineObjectsSectorized(root, meshes, size, tiles, name, false))
        {
            chunk.Layer = layer;
            foreach (MeshRenderer part in chunk.GetComponent<StaticMeshCombiner>()!.Parts) part.GameObject.Layer = layer;
        }
    }
}
