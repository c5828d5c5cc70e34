using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Finds the attach points of one body by name hash. The body is scanned once, at the first lookup
/// the map cannot answer; a point missing then stays missing for the life of the finder.
/// </summary>
public class ChildParent
{
    /// <summary>The points gathered under <see cref="parent"/>; null until the body has been scanned.</summary>
    public ChildPoint[]? cached;

    public readonly Dictionary<int, Transform> childDic = [];

    public Behaviour? parent;

    public ChildParent(Behaviour? parent)
    {
        this.parent = parent;
    }

    /// <summary>The point's transform, or null (no such point, or the body is gone).</summary>
    public Transform? Find(int hash)
    {
        if (!parent) return null;
        if (childDic.TryGetValue(hash, out Transform? found)) return found;
        if (cached is not null) return null;

        cached = parent!.GetComponentsInChildren<ChildPoint>(false);
        foreach (ChildPoint point in cached) childDic[point.hash] = point.Transform;
        return childDic.TryGetValue(hash, out found) ? found : null;
    }
}
