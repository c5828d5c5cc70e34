using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A placed loot marker: when its map loads it becomes a loot point of its <see cref="category"/>.</summary>
public class ItemPlacer : Behaviour
{
    public ItemCategory category;

    /// <summary>
    /// Outside the menu: an empty object named after the category at the placer's position, under
    /// "items/spawns" of the scene's root object named like the scene, where the world items find
    /// their loot points.
    /// </summary>
    public void Spawn()
    {
        string scene = SceneManager.ActiveScene.Name;
        if (scene == GameScenes.Menu) return;
        var point = new GameObject(category.ToString());
        Transform? spawns = string.IsNullOrEmpty(scene) ? null : GameObject.Find("/" + scene)?.Transform.Find("items/spawns");
        if (spawns is not null) point.Transform.SetParent(spawns, false);
        point.Transform.Position = Transform.Position;
    }
}
