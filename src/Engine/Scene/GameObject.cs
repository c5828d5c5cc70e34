/*
 * Ties a scene node to its components, its transform and its scene, and searches scenes and
 * hierarchies for objects and components. Parent and child links live in the Transform; this class
 * walks them. The effective active state is cached in activeInHierarchy, so searches can test it
 * without climbing to the root. Construction and SetActive end in RefreshActiveInHierarchy, which
 * works from a node down to its children and hands each change to SceneRuntime, where the
 * lifecycle callbacks run. SceneRuntime also drives destruction and calls back into
 * RemoveComponent and MarkDestroyed.
 */
namespace Corvanth.Engine;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active flag, a transform and components.
/// <c>new GameObject(name)</c> creates it as a root of the active scene, live at once.
/// </summary>
public sealed class GameObject : EngineObject
{
    private string tag = Untagged;
    private int layer;
    private bool activeSelf = true;
    /// <summary>
    /// Cache written by RefreshActiveInHierarchy and MarkDestroyed. A child computes its value from
    /// its parent's cached one, so a parent must be refreshed before its children.
    /// </summary>
    private bool activeInHierarchy;
    /// <summary>
    /// Set by the constructor, but AddComponent can swap it for a specialised one, so a Transform
    /// reference kept elsewhere can go stale.
    /// </summary>
    private Transform transform;
    /// <summary>
    /// In order of attachment, with the transform first: the constructor attaches it, and a
    /// replacement takes over its slot. SceneRuntime walks this list by index while callbacks may
    /// append to it.
    /// </summary>
    internal readonly List<Component> ComponentList = [];

    public const string Untagged = "Untagged";

    public GameObject() : this("New Game Object") { }

    /// <summary>
    /// While a scene builder runs, this is the scene being built; otherwise it is the active one.
    /// </summary>
    public GameObject(string name) : this(name, SceneManager.ActiveSceneForNewObjects) { }

    public GameObject(string name, params Type[] components) : this(name)
    {
        // The object is already live here, so unless activation is suspended each component is
        // woken before the next is added. With types A and B, the Awake of A cannot find B yet.
        foreach (Type type in components) AddComponent(type);
    }

    /// <summary>Creates an object in <paramref name="scene"/>, or detached (a template, never live) when null.</summary>
    internal GameObject(string name, Scene? scene)
    {
        Name = name;
        transform = new Transform();
        // Must come before the refresh below, which reads the transform's parent, and before Scene
        // is set, so OnAttached runs while the object still counts as detached.
        Attach(transform);
        Scene = scene;
        if (scene is not null)
        {
            // Registered before activation, so the object can be reached from its scene when it
            // becomes active. Only the transform is attached at this point, so no Awake can run
            // yet.
            scene.AddRoot(this);
            RefreshActiveInHierarchy();
        }
    }

    /// <summary>Creates an object that belongs to no scene: it never receives callbacks until instantiated.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Scene?)null);

    public Transform Transform => transform;

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene { get; private set; }

    public string Tag
    {
        get => tag;
        // Null and empty both become "Untagged", so the stored tag is never null and
        // CompareTag("") is false.
        set => tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string other) => tag == other;

    /// <summary>Physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            // Masks give each layer one bit of an int, and a C# shift by 32 wraps round to bit 0,
            // so an out-of-range layer would alias another one.
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0 to 31.");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, all its parents active, and part of a live scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True for objects that belong to a scene (not templates).</summary>
    public bool IsLive => Scene is not null;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // Stored even when a parent is inactive. The refresh then changes nothing, and the new
        // value takes effect once the parent becomes active.
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Recomputes the cached active state for this subtree and runs the enable/disable callbacks.</summary>
    internal void RefreshActiveInHierarchy()
    {
        // A root has no parent and counts as having an active one.
        bool parentActive = transform.Parent?.GameObject.activeInHierarchy ?? true;
        bool now = Scene is not null && activeSelf && parentActive && !IsDestroyed;
        if (now == activeInHierarchy)
        {
            // Unchanged here, but a new component or child may still need its first activation.
            if (now) SceneRuntime.ActivateNewComponents(this);
            return;
        }
        // Written before the callbacks, so they see the new state and a nested SetActive compares
        // against it.
        activeInHierarchy = now;
        // This object's callbacks run before its children are visited, so a parent wakes before
        // its children.
        if (now) SceneRuntime.OnObjectActivated(this);
        else SceneRuntime.OnObjectDeactivated(this);
        List<Transform> children = transform.ChildList;
        // Indexed with the count read anew each time, because callbacks may add or remove children
        // and a foreach would throw. Each child reads this node's flag afresh, so if a callback
        // has flipped it back, the children follow the latest value.
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveInHierarchy();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        // Changes only the scene reference. Root lists and cached active states are left to the
        // caller.
        Scene = scene;
        foreach (Transform child in transform.ChildList) child.GameObject.SetSceneRecursive(scene);
    }

    internal void AttachToScene(Scene scene)
    {
        // The caller first removes the object from its old scene's root list, as
        // SceneManager.MoveToPersistent does; otherwise both scenes would list it.
        SetSceneRecursive(scene);
        if (transform.Parent is null) scene.AddRoot(this);
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // Only an exact type match returns the current transform; a different transform type
            // takes the replacement path.
            if (type == transform.GetType()) return transform;
            // A specialised transform (a UI rect) replaces the plain one and keeps the hierarchy.
            var replacement = (Transform)ComponentFactory.Create(type);
            replacement.Owner = this;
            replacement.AdoptFrom(transform);
            int index = ComponentList.IndexOf(transform);
            // The old transform is cut off and marked destroyed, so stale references can be
            // recognised and SceneRuntime.DestroyNow ignores it.
            transform.Owner = null;
            transform.IsDestroyed = true;
            transform = replacement;
            // Reusing the slot keeps the transform's place in the component order, and no index
            // shifts under a loop that is walking the list.
            ComponentList[index] = replacement;
            replacement.OnAttached();
            return replacement;
        }
        Component component = ComponentFactory.Create(type);
        Attach(component);
        // On an active object Awake and OnEnable run before this method returns, so values the
        // caller sets on the result arrive after them. On an inactive object they wait for
        // activation; during suspension they wait for the resume.
        if (activeInHierarchy) SceneRuntime.ActivateComponent(component);
        return component;
    }

    private void Attach(Component component)
    {
        // Owner and list entry are set first, so OnAttached can reach the object and find the
        // component on it.
        component.Owner = this;
        ComponentList.Add(component);
        component.OnAttached();
    }

    /// <summary>
    /// Only drops the list entry. SceneRuntime.DestroyComponent runs the callbacks and marks the
    /// component destroyed.
    /// </summary>
    internal void RemoveComponent(Component component) => ComponentList.Remove(component);

    /// <summary>
    /// This is the live list, not a copy: adding or destroying a component inside a foreach over it
    /// makes the loop throw.
    /// </summary>
    public IReadOnlyList<Component> Components => ComponentList;

    public T? GetComponent<T>() where T : class
    {
        List<Component> list = ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            // The earliest attached match wins, and T may be an interface. Destroyed components
            // can still be listed while SceneRuntime.DestroyTree works through an object, hence
            // the second test.
            if (list[i] is T found && !list[i].IsDestroyed) return found;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in ComponentList)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The null-forgiving mark hides that component is null when the method returns false.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new array.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (Component c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>The first component of the type on this object or a descendant, in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node ends the search of its whole branch, since nothing below it can be
        // active. Templates are never active, so the IsLive test lets them be searched as if they
        // were.
        if (!includeInactive && !activeInHierarchy && IsLive) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (Transform child in transform.ChildList)
        {
            T? found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Cleared here and not in CollectInChildren, which calls itself for each child and must
        // append.
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && IsLive) return;
        foreach (Component c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
        // Depth first: a node's own components come before those of its children, and each child's
        // branch is finished before the next.
        foreach (Transform child in transform.ChildList) child.GameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>The first component of the type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            GameObject go = t.GameObject;
            // An inactive object is skipped but the climb goes on, so a search from an inactive
            // child can still find a component on its active parent.
            if (!includeInactive && !go.activeInHierarchy && go.IsLive) continue;
            T? found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        // Starts at this object, so the nearest matches come first.
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            GameObject go = t.GameObject;
            if (!includeInactive && !go.activeInHierarchy && go.IsLive) continue;
            foreach (Component c in go.ComponentList)
            {
                if (c is T found && !c.IsDestroyed) results.Add(found);
            }
        }
        return results.ToArray();
    }

    /// <summary>
    /// An active object by name in the loaded scenes; a name with '/' is a path from a root object.
    /// Walks the hierarchy: do not call it every frame.
    /// </summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        bool isPath = name.Contains('/');
        // The active scene comes before the persistent one, so it wins when both hold the name.
        foreach (Scene scene in SceneManager.LiveScenes)
        {
            foreach (GameObject root in scene.RootList)
            {
                if (!root.activeInHierarchy) continue;
                if (isPath)
                {
                    // For "/Base/Door" the path is "Base/Door", the slash is at 4, rootName is
                    // "Base" and "Door" goes to Transform.Find. For "/Base" no slash is left and
                    // the root itself is the answer.
                    string path = name.TrimStart('/');
                    int slash = path.IndexOf('/');
                    string rootName = slash < 0 ? path : path[..slash];
                    if (root.Name != rootName) continue;
                    if (slash < 0) return root;
                    Transform? found = root.transform.Find(path[(slash + 1)..]);
                    // An inactive match is passed over and the loop goes on, as another root may
                    // share the name.
                    if (found is not null && found.GameObject.activeInHierarchy) return found.GameObject;
                }
                else
                {
                    GameObject? found = FindActive(root, name);
                    if (found is not null) return found;
                }
            }
        }
        return null;
    }

    private static GameObject? FindActive(GameObject node, string name)
    {
        // Stops the whole branch, because descendants of an inactive node are inactive too.
        if (!node.activeInHierarchy) return null;
        if (node.Name == name) return node;
        foreach (Transform child in node.transform.ChildList)
        {
            GameObject? found = FindActive(child.GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (Scene scene in SceneManager.LiveScenes)
        {
            foreach (GameObject root in scene.RootList)
            {
                GameObject? found = FindTagged(root, tag);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindTagged(GameObject node, string tag)
    {
        if (!node.activeInHierarchy) return null;
        // The node is tested before its children, so the match nearest the root of a branch wins
        // over those beneath it.
        if (node.tag == tag) return node;
        foreach (Transform child in node.transform.ChildList)
        {
            GameObject? found = FindTagged(child.GameObject, tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every live component of a type in the loaded scenes (active objects unless asked).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        // GetComponentsInChildren clears the list it is given, so filling results directly would
        // keep only the last root's matches.
        var scratch = new List<T>();
        foreach (Scene scene in SceneManager.LiveScenes)
        {
            foreach (GameObject root in scene.RootList)
            {
                root.GetComponentsInChildren(scratch, includeInactive);
                results.AddRange(scratch);
            }
        }
        return results.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (Scene scene in SceneManager.LiveScenes)
        {
            foreach (GameObject root in scene.RootList)
            {
                T? found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        go.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Get(type);
        go.AddComponent<MeshRenderer>();
        // Raised last, so listeners find the mesh filter and renderer already in place.
        SceneRuntime.RaisePrimitiveCreated(go, type);
        return go;
    }

    internal void MarkDestroyed()
    {
        // Sets the flags directly instead of refreshing, so no deactivation callbacks run;
        // SceneRuntime.DisableTree has already sent OnDisable. Called after the components'
        // OnDestroy, which can therefore still read Scene.
        IsDestroyed = true;
        activeInHierarchy = false;
        Scene = null;
    }
}
