/*
 * Keeps a scene object's pose and its links to parent and children. Setters write only the local
 * values and call MarkDirty, which flags the subtree; reading a world value calls Refresh, which
 * rebuilds this transform from its parent and so brings the ancestors up to date first. World
 * setters convert through the parent into local values, so nothing world-based is stored except as
 * a cache. SetParent changes the links, the scene's root list, the caches and the callbacks in a
 * fixed order. Code that writes the local fields or links directly must call MarkDirty afterwards.
 */
using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Picks the axes that Translate and Rotate work along: the world's, or the object's own as
/// currently rotated.
/// </summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a scene object within its parent, and the object's place in
/// the hierarchy (parent, ordered children). World values are derived and cached; setting any
/// local value marks the subtree dirty and the caches are rebuilt on the next read.
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    /// <summary>
    /// Sibling order is the order of this list. A child listed here must have its parent field
    /// pointing back, so change the two together, as SetParent and AdoptFrom do.
    /// </summary>
    internal readonly List<Transform> ChildList = [];

    /// <summary>
    /// While this is true for a transform it is true for all its descendants; MarkDirty relies on
    /// that to stop early. It holds because Refresh cleans the parent before the child.
    /// </summary>
    private bool worldDirty = true;
    /// <summary>
    /// Separate from worldDirty so that the matrix inversion is paid for only when
    /// WorldToLocalMatrix is read.
    /// </summary>
    private bool inverseDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;

    /// <summary>Set whenever the transform changes; whoever watches it clears it.</summary>
    public bool HasChanged { get; set; } = true;

    /// <summary>
    /// Told when the world pose may have changed since it was last read (physics follows its
    /// colliders this way without polling every object). Fires once per read-then-change.
    /// </summary>
    internal ITransformListener? Listener;

    /// <summary>Bumped on every reparenting, so watchers can tell when a hierarchy may have changed.</summary>
    internal static int HierarchyVersion;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    // Euler angles read back as they were written while the rotation they made is unchanged: a
    // quaternion round trip drifts in the last bits, and saved placements must not creep.
    private Vector3 eulerHint;
    /// <summary>
    /// The local and parent rotations at the time the hint was stored. The getters compare them
    /// with the present ones, so a stale hint is ignored without any setter having to clear it.
    /// </summary>
    private Quaternion eulerHintLocal;
    private Quaternion eulerHintParent;
    private EulerHintSpace eulerHintSpace;

    /// <summary>
    /// Which property wrote the hint. Local and world angles are interchangeable only while there
    /// is no parent.
    /// </summary>
    private enum EulerHintSpace : byte { None, Local, World }

    public Vector3 LocalEulerAngles
    {
        get
        {
            // A hint written as world angles serves here only for a root, where local and world
            // rotation are the same.
            if (eulerHintSpace != EulerHintSpace.None && localRotation == eulerHintLocal
                && (eulerHintSpace == EulerHintSpace.Local || parent is null)) return eulerHint;
            return Quaternions.ToEuler(localRotation);
        }
        set
        {
            LocalRotation = Quaternions.Euler(value);
            // Must follow the assignment above, since RememberEuler records the normalized
            // localRotation that the angles produced.
            RememberEuler(value, EulerHintSpace.Local);
        }
    }

    public Vector3 Position
    {
        get
        {
            Matrix4x4 m = LocalToWorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        // With a parent at (10, 0, 0) scaled by 2, setting (14, 0, 0) stores the local position
        // (2, 0, 0).
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        // World rotation is parent * local, so the local one is the parent's inverse applied on
        // the left. The LocalRotation setter normalizes it.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get
        {
            if (eulerHintSpace != EulerHintSpace.None && localRotation == eulerHintLocal)
            {
                if (parent is null) return eulerHint;
                // Under a parent, the world angles also depend on the parent's rotation, so the
                // hint holds only while that is unchanged too.
                if (eulerHintSpace == EulerHintSpace.World && parent.Rotation == eulerHintParent) return eulerHint;
            }
            return Quaternions.ToEuler(Rotation);
        }
        set
        {
            Rotation = Quaternions.Euler(value);
            RememberEuler(value, EulerHintSpace.World);
        }
    }

    private void RememberEuler(Vector3 degrees, EulerHintSpace space)
    {
        // Angles that are NaN or infinite are not kept; the getters then derive their answer from
        // the quaternion.
        if (!float.IsFinite(degrees.X) || !float.IsFinite(degrees.Y) || !float.IsFinite(degrees.Z))
        {
            eulerHintSpace = EulerHintSpace.None;
            return;
        }
        // The wrapped angles are stored, so an angle that WrapDegrees alters reads back in its
        // wrapped form.
        eulerHint = new Vector3(Quaternions.WrapDegrees(degrees.X), Quaternions.WrapDegrees(degrees.Y), Quaternions.WrapDegrees(degrees.Z));
        eulerHintLocal = localRotation;
        eulerHintParent = parent is null ? Quaternion.Identity : parent.Rotation;
        eulerHintSpace = space;
    }

    /// <summary>The world scale, exact for chains of axis-aligned scales and approximate under skew.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quaternions.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Built from the X axis and the given direction alone, so the previous rotation, including
        // any roll, is replaced. Up does the same with Y.
        set => Rotation = Quaternions.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Quaternions.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Row-vector matrix: <c>Vector3.Transform(local, LocalToWorldMatrix)</c> gives the world point.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Refresh comes first because it may rebuild localToWorld and set inverseDirty, which
            // the test below depends on.
            Refresh();
            if (inverseDirty)
            {
                // A matrix that cannot be inverted, such as one with a zero scale on an axis,
                // yields the identity, so points then pass through unchanged instead of becoming
                // NaN.
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal)) worldToLocal = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both setters convert through the parent only and never read this transform's own world
        // pose between them, so the listener hears of at most one change.
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly to mark the subtree once; the rotation has to be normalized
        // here because the property setter is bypassed.
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (not scaled).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector into world space with rotation and scale but no translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // A Self translation is rotated but not scaled: moving by (0, 0, 1) covers one world unit
        // whatever the object's scale.
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion delta = Quaternions.Euler(eulerDegrees);
        // The right-hand factor acts first, so local * delta turns about the object's own axes,
        // while delta * Rotation turns about the world's.
        if (relativeTo == Space.Self) LocalRotation = localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        Quaternion delta = Quaternions.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) LocalRotation = localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion delta = Quaternions.AngleAxis(degrees, axis);
        // Swings the position about the point, then turns the object by the same amount so it
        // keeps its facing relative to the point. Half a turn about Y through the origin takes (2,
        // 0, 0) to (-2, 0, 0).
        Position = point + Vector3.Transform(Position - point, delta);
        Rotation = delta * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 forward = worldPosition - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is left as it
        // was.
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = Quaternions.LookRotation(forward, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Moves this object under <paramref name="newParent"/> (or to the scene root for null).</summary>
    /// <param name="worldPositionStays">Keep the world position, rotation and scale (true) or the local ones.</param>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // A cycle would make the upward walks in Root, IsChildOf and Refresh endless, so the move
        // is refused with the hierarchy untouched.
        if (newParent is not null && (newParent == this || newParent.IsChildOf(this)))
        {
            Log.Error($"Cannot make '{Name}' a child of its own descendant '{newParent.Name}'.");
            return;
        }

        // The world pose has to be read before the links change; afterwards it would be computed
        // from the new parent.
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        Transform? oldParent = parent;
        GameObject go = GameObject;
        // An object is listed in exactly one place, its parent's children or its scene's roots, so
        // it leaves the old list before joining the new one, at the end.
        if (oldParent is not null) oldParent.ChildList.Remove(this);
        else go.Scene?.RemoveRoot(go);

        parent = newParent;
        if (newParent is not null)
        {
            newParent.ChildList.Add(this);
        }
        else
        {
            // If the object has no scene of its own, it becomes a root in the scene of the parent
            // it is leaving.
            Scene? scene = go.Scene ?? oldParent?.GameObject.Scene;
            scene?.AddRoot(go);
        }

        if (worldPositionStays)
        {
            localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
            Vector3 parentScale = newParent?.LossyScale ?? Vector3.One;
            // Divides out the parent's scale per axis: world scale 6 under a parent scale of 2
            // becomes 3. Where the parent's scale is 0 no quotient exists, so the world value is
            // stored as it is.
            localScale = new Vector3(
                parentScale.X != 0f ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0f ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0f ? worldScale.Z / parentScale.Z : worldScale.Z);
        }
        // The new version first: listeners told of the move already see the new parents.
        HierarchyVersion++;
        // Needed even when the world pose is kept, because the caches of this subtree were built
        // through the old parent.
        MarkDirty();

        if (newParent is not null && newParent.GameObject.Scene != go.Scene) go.SetSceneRecursive(newParent.GameObject.Scene);

        // Callbacks run only after links, local values and scene are all in place, so an override
        // sees the finished move.
        OnParentChanged(worldPositionStays);
        oldParent?.OnChildrenChanged();
        newParent?.OnChildrenChanged();
        go.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Counts a transform as a child of itself, since the walk starts at this one.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    public int GetSiblingIndex()
    {
        if (parent is not null) return parent.ChildList.IndexOf(this);
        // Roots are ordered in the scene's list; an object with neither parent nor scene reports
        // 0.
        return GameObject.Scene?.RootList.IndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is not null)
        {
            MoveWithin(parent.ChildList, this, index);
            parent.OnChildrenChanged();
        }
        else if (GameObject.Scene is { } scene)
        {
            MoveWithin(scene.RootList, GameObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private static void MoveWithin<T>(List<T> list, T item, int index)
    {
        int current = list.IndexOf(item);
        if (current < 0) return;
        list.RemoveAt(current);
        // Clamped after the removal, so the index is the final position and Count means last. In
        // [A, B, C], moving A to 1 gives [B, A, C], and to int.MaxValue gives [B, C, A].
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, item);
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Title"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform current = this;
        int start = 0;
        // The bound includes path.Length so that a trailing slash yields one last empty segment
        // rather than ending the loop early.
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> segment = path.AsSpan(start, end - start);
            Transform? next = null;
            if (segment.Length == 0)
            {
                // An empty segment stays where it is, so "/Panel", "Panel//Title" and "Panel/" are
                // accepted.
                next = current;
            }
            else
            {
                foreach (Transform child in current.ChildList)
                {
                    // The first child with the name wins and there is no backtracking: if two
                    // children are called "Panel", only the first is searched for "Title".
                    if (segment.SequenceEqual(child.GameObject.Name)) { next = child; break; }
                }
            }
            if (next is null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (Transform child in ChildList)
        {
            if (child.GameObject.Name == name) return child;
            // A child's whole subtree is searched before its next sibling, so a deep match can
            // come ahead of a shallower one. This transform's own name is not tested.
            Transform? found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    public void DetachChildren()
    {
        // Goes backwards because SetParent removes each child from this list as it runs.
        for (int i = ChildList.Count - 1; i >= 0; i--) ChildList[i].SetParent(null, true);
    }

    /// <summary>Invoked after this transform's parent changed.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Invoked after this transform's parent changed; says whether the world placement was kept.</summary>
    protected virtual void OnParentChanged(bool worldPositionStays) => OnParentChanged();

    /// <summary>Invoked after a child was added, removed or reordered.</summary>
    protected internal virtual void OnChildrenChanged() { }

    /// <summary>Marks this transform and every descendant for recomputation.</summary>
    protected void MarkDirty()
    {
        HasChanged = true;
        // The listener is also skipped here, which is what limits it to one call per read.
        // HasChanged is set above this test so that every change still shows.
        if (worldDirty) return; // descendants of a dirty transform are always dirty already
        worldDirty = true;
        inverseDirty = true;
        Listener?.TransformChanged();
        foreach (Transform child in ChildList) child.MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        // With row vectors the leftmost factor applies first: scale, then rotation, then
        // translation, then the parent's matrix.
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                          Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            // Combined from rotations rather than extracted from the matrix, so scale and skew do
            // not disturb it; normalizing stops rounding errors building up along the chain.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
        inverseDirty = true;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var t = (Transform)source;
        // Only the local pose is copied; the parent and children stay those of this transform. A
        // source that is not a Transform throws on the cast.
        localPosition = t.localPosition;
        localRotation = t.localRotation;
        localScale = t.localScale;
        MarkDirty();
    }

    /// <summary>Takes over another transform's local values and hierarchy links (used when the type changes).</summary>
    internal void AdoptFrom(Transform old)
    {
        localPosition = old.localPosition;
        localRotation = old.localRotation;
        localScale = old.localScale;
        parent = old.parent;
        ChildList.AddRange(old.ChildList);
        foreach (Transform child in ChildList) child.parent = this;
        if (parent is not null)
        {
            // Takes the old transform's slot so that sibling order is kept.
            int index = parent.ChildList.IndexOf(old);
            if (index >= 0) parent.ChildList[index] = this;
        }
        old.parent = null;
        old.ChildList.Clear();
        // A new transform starts out dirty, and MarkDirty would return at once without reaching
        // the adopted children, whose caches may be clean. Clearing the flag forces the full walk.
        worldDirty = false;
        MarkDirty();
    }
}
