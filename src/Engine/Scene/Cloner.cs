/*
 * Copies a template in two walks over the same tree. CopyStructure first creates the objects and
 * components and records each pair in the CloneMap; CopyState then fills in the fields, so a
 * reference to a later sibling or child already finds its copy. Instantiate parents and places the
 * result while activation is suspended, then returns the counterpart of whatever was passed in.
 */
using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Instantiation: a deep copy of an object tree with its components, where references that point
/// inside the copied tree are remapped to the copies. The copy wakes only once it is complete and
/// placed, so Awake sees the final position and every sibling.
/// </summary>
internal static class Cloner
{
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation,
        bool worldPositionStays = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("The object to instantiate has been destroyed.", nameof(original));

        // A component stands for its whole object: the tree under that object is copied, and the
        // matching component is looked up in the map at the end.
        GameObject sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Can't instantiate a {original.GetType().Name}.", nameof(original)),
        };

        var map = new CloneMap();
        GameObject copy = CopyStructure(sourceRoot, map);
        copy.Name = sourceRoot.Name + "(Clone)";
        CopyState(sourceRoot, map);

        Scene? scene = parent is not null ? parent.GameObject.Scene : SceneManager.ActiveSceneForNewObjects;
        SceneRuntime.SuspendActivation();
        try
        {
            if (parent is not null)
            {
                copy.Transform.SetParent(parent, worldPositionStays);
            }
            else if (scene is not null)
            {
                copy.AttachToScene(scene);
            }
            // Placement comes after parenting, because attaching to a parent can itself change
            // where the object ends up.
            if (position is { } p) copy.Transform.Position = p;
            if (rotation is { } r) copy.Transform.Rotation = r;
            copy.RefreshActiveInHierarchy();
        }
        finally
        {
            // Runs even when parenting or placing throws, since activation would otherwise stay
            // suspended after this call.
            SceneRuntime.ResumeActivation();
        }

        return (T)map.Remap((EngineObject)original)!;
    }

    private static GameObject CopyStructure(GameObject source, CloneMap map)
    {
        var copy = new GameObject(source.Name, (Scene?)null)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf) copy.SetActive(false);
        map.Add(source, copy);
        foreach (Component c in source.ComponentList)
        {
            // Components skipped here get no map entry, so CopyState has to skip them as well:
            // Remap would hand back the source component itself.
            if (c.IsDestroyed) continue;
            Component clone = copy.AddComponent(c.GetType());
            map.Add(c, clone);
        }
        foreach (Transform child in source.Transform.ChildList)
        {
            GameObject childCopy = CopyStructure(child.GameObject, map);
            childCopy.Transform.SetParent(copy.Transform, false);
        }
        return copy;
    }

    private static void CopyState(GameObject source, CloneMap map)
    {
        foreach (Component c in source.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var clone = (Component)map.Remap(c)!;
            clone.CopyFrom(c, map);
            // The enabled flag is a private field of Behaviour, where FieldCopier's walk stops, so
            // it is carried over through the property.
            if (c is Behaviour b) ((Behaviour)clone).Enabled = b.Enabled;
        }
        foreach (Transform child in source.Transform.ChildList) CopyState(child.GameObject, map);
    }
}
