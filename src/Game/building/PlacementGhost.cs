using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The see-through copy of a placed object that follows a placer's aim: no colliders on the ray or
/// probe layers, no shadows, on a layer every ray ignores, painted green or red.
/// </summary>
public static class PlacementGhost
{
    public const string Name = "help";
    public const string Good = "Materials/Help/good";
    public const string Bad = "Materials/Help/bad";
    public const string ErrorIcon = "Textures/Icons/error";

    /// <summary>The layer of the ghost: rays never stop on it.</summary>
    public const int Layer = 2;

    /// <summary>
    /// A ghost of the item's world model at the world origin with the holder's rotation; null for an
    /// item without one. Its "model" loses its collider and shadows, "nav" goes, and so do the piece's
    /// bodies on the structure layer (the snapping probes would find the ghost itself).
    /// </summary>
    public static GameObject? Create(int id, Quaternion rotation)
    {
        if (ItemsLoader.GetItem(id)?.worldmodel is not { } template) return null;
        GameObject ghost = EngineObject.Instantiate(template, Vector3.Zero, rotation);
        ghost.Name = Name;
        ghost.Tag = "Untagged";
        ghost.Layer = Layer;
        int structure = Layers.NameToLayer("Structure");
        for (int i = ghost.Transform.ChildCount - 1; i >= 0; i--)
        {
            Transform child = ghost.Transform.GetChild(i);
            if (child.GameObject.Layer == structure || child.GameObject.Name == "nav") EngineObject.DestroyImmediate(child.GameObject);
        }
        if (ghost.Transform.Find("model")?.GameObject is { } model)
        {
            if (model.GetComponent<Collider>() is { } collider) EngineObject.DestroyImmediate(collider);
            model.Tag = "Untagged";
            model.Layer = Layer;
            foreach (Renderer renderer in model.GetComponentsInChildren<Renderer>(true))
            {
                renderer.CastShadows = false;
                renderer.ReceiveShadows = false;
            }
        }
        return ghost;
    }

    /// <summary>Gives every drawing of the ghost's "model" the material at that path.</summary>
    public static void Paint(GameObject? ghost, string path)
    {
        if (ghost is null || !ghost || ghost.Transform.Find("model")?.GameObject is not { } model) return;
        if (Resources.Load<Material>(path) is not { } material) return;
        foreach (Renderer renderer in model.GetComponentsInChildren<Renderer>(true)) renderer.SharedMaterial = material;
    }

    /// <summary>A valid ghost: an empty hint.</summary>
    public static void ClearHint()
    {
        Interact.hint = "";
        Interact.icon = "";
    }

    /// <summary>An invalid ghost: the reason with the error icon.</summary>
    public static void Reason(string message)
    {
        Interact.hint = message;
        Interact.icon = ErrorIcon;
    }
}
