namespace Corvanth.Engine;

public sealed partial class TerrainData
{
    private TreePrototype[] treePrototypes = [];
    private readonly List<TreeInstance> treeInstances = [];

    /// <summary>The kinds of trees and resources instances refer to (a copy; set a new array to change them).</summary>
    public TreePrototype[] TreePrototypes
    {
        get => (TreePrototype[])treePrototypes.Clone();
        set
        {
            treePrototypes = value is null ? [] : (TreePrototype[])value.Clone();
            int before = treeInstances.Count;
            treeInstances.RemoveAll(t => t.PrototypeIndex >= treePrototypes.Length);
            if (treeInstances.Count < before)
                Log.Warning($"Terrain data '{Name}': {before - treeInstances.Count} tree instances referred to prototypes that are gone and were removed.");
        }
    }

    /// <summary>All placed instances (a copy); setting replaces them, leaving out those with an unknown prototype.</summary>
    public TreeInstance[] TreeInstances
    {
        get => [.. treeInstances];
        set
        {
            treeInstances.Clear();
            foreach (TreeInstance t in value ?? []) AddTreeInstance(t);
        }
    }

    public int TreeInstanceCount => treeInstances.Count;

    public TreeInstance GetTreeInstance(int index) => treeInstances[index];

    public void SetTreeInstance(int index, TreeInstance instance)
    {
        if (!ValidTree(instance)) return;
        treeInstances[index] = instance;
    }

    /// <summary>Adds an instance; false (and a log line) when its prototype index names no prototype.</summary>
    public bool AddTreeInstance(TreeInstance instance)
    {
        if (!ValidTree(instance)) return false;
        treeInstances.Add(instance);
        return true;
    }

    public void RemoveTreeInstance(int index) => treeInstances.RemoveAt(index);

    private bool ValidTree(TreeInstance t)
    {
        if ((uint)t.PrototypeIndex < (uint)treePrototypes.Length) return true;
        Log.Error($"Terrain data '{Name}': tree prototype {t.PrototypeIndex} does not exist (there are {treePrototypes.Length}); instance not placed.");
        return false;
    }
}
