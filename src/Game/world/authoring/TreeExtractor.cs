using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Editing;

namespace Tarnvel;

/// <summary>
/// A map maker's tool: turns a terrain's painted trees into scene objects under "AllTrees", one copy
/// of its prototype's template per tree, scaled as painted. Setting <see cref="populateTrees"/> (or the
/// inspector's button) runs it once. Positions are the trees' normalised places times the terrain's
/// size, so the result matches a terrain standing at the world origin. Without a terrain set it takes
/// the scene's first.
/// </summary>
public class TreeExtractor : Behaviour
{
    public const string RootName = "AllTrees";

    public bool populateTrees;
    public Terrain? terrain;
    public List<GameObject> trees = [];

    protected override void Update()
    {
        if (!populateTrees) return;
        Convert();
        populateTrees = false;
    }

    [InspectorButton("Extract Trees")]
    public void Convert()
    {
        var all = new GameObject(RootName);
        all.Transform.SetParent(Transform, false);
        // Placed from the editor's browser it has no terrain set: the level's own ground is meant.
        if (terrain is null || !terrain) terrain = Terrain.ActiveTerrain;
        if (terrain?.TerrainData is not { } data) return;
        foreach (TreePrototype prototype in data.TreePrototypes)
        {
            if (prototype.Prefab is { } template) trees.Add(template);
        }
        Vector3 size = data.Size;
        foreach (TreeInstance tree in data.TreeInstances)
        {
            if (tree.PrototypeIndex < 0 || tree.PrototypeIndex >= data.TreePrototypes.Length || data.TreePrototypes[tree.PrototypeIndex].Prefab is not { } template) continue;
            template.Transform.LocalScale = new Vector3(tree.WidthScale, tree.HeightScale, tree.WidthScale);
            Vector3 at = new(size.X * tree.Position.X, size.Y * tree.Position.Y, size.Z * tree.Position.Z);
            Instantiate(template, at, Quaternion.Identity, all.Transform);
        }
    }
}
