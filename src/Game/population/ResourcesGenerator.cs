using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Names the level's trees and rocks by their place: on the object that holds them, when the session
/// is ready (outside the world editor), each child becomes "resource_" and its child index, so that
/// every peer and every tool finds a node by the index the messages carry.
/// </summary>
public class ResourcesGenerator : Behaviour
{
    protected override void OnEnable() => NetworkEvents.onReady += OnReady;

    protected override void OnDisable() => NetworkEvents.onReady -= OnReady;

    /// <summary>Renames every child "resource_" + its index.</summary>
    public void OnReady()
    {
        if (Level.IsEditor) return;
        Transform nodes = Transform;
        for (int i = 0; i < nodes.ChildCount; i++) nodes.GetChild(i).GameObject.Name = SpawnResources.NodeName(i);
    }
}
