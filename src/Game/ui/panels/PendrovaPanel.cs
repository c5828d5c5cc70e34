using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// A named screen. When its object wakes it collects the markers (<see cref="IPendrovaComponent"/>) on
/// its active descendants once, so screens find their widgets by name without holding references,
/// and registers itself with <see cref="PendrovaManager"/> unless <see cref="skipManager"/> is set. It
/// is shown and hidden through the canvas group on its own object, never by deactivating children.
/// </summary>
public class PendrovaPanel : Behaviour, IPendrovaComponent, IPanel
{
    /// <summary>The panel's name; empty means the object's name.</summary>
    public string key = "";

    private int _realKey;

    /// <summary>Keeps the panel out of the registry; its own lookups still work.</summary>
    public bool skipManager;

    public List<PrefabUI> _prefabs = [];

    private readonly Dictionary<int, GameObject> _objects = [];
    private bool _isInitialized;
    private CanvasGroup? _localCanvasGroup;

    // Reused by every initialisation; panels initialise on the main thread only.
    private static readonly List<IPendrovaComponent> Collected = [];

    /// <summary>The hash of the panel's name, worked out again on every read.</summary>
    public int realKey
    {
        get
        {
            _realKey = PanelKeys.Hash(string.IsNullOrEmpty(key) ? Name : key);
            return _realKey;
        }
    }

    public bool IsInitialized => _isInitialized;

    private CanvasGroup? Group
    {
        get
        {
            if (_localCanvasGroup is null || !_localCanvasGroup) _localCanvasGroup = GetComponent<CanvasGroup>();
            return _localCanvasGroup;
        }
    }

    /// <summary>The canvas group on the panel's own object, if any.</summary>
    public CanvasGroup? canvasGroup => Group;

    /// <summary>Whether the panel's object is active in the hierarchy; writing switches the whole object.</summary>
    public bool visible
    {
        get => GameObject.ActiveInHierarchy;
        set => GameObject.SetActive(value);
    }

    public virtual int GetKey() => realKey;

    public virtual Behaviour GetData() => this;

    protected override void Awake() => ManualInitialization();

    protected override void OnDestroy()
    {
        if (!skipManager) PendrovaManager.Unegister(this);
    }

    /// <summary>Collects the named children and registers the panel; later calls do nothing.</summary>
    public void ManualInitialization()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        if (GameObject.ActiveInHierarchy) Collect(Transform, Collected);
        try
        {
            for (int i = 0; i < Collected.Count; i++)
            {
                IPendrovaComponent component = Collected[i];
                Behaviour data = component.GetData();
                if (data is null || !data) continue;
                _objects[component.GetKey()] = data.GameObject;
            }
        }
        finally
        {
            Collected.Clear();
        }
        if (!skipManager) PendrovaManager.Register(this);
    }

    // Hierarchy order, only objects active now. While the panel wakes, its descendants' cached
    // activity is not yet refreshed, so activity below the panel is read from their own switches.
    private static void Collect(Transform node, List<IPendrovaComponent> into)
    {
        IReadOnlyList<Component> components = node.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IPendrovaComponent marker && !components[i].IsDestroyed) into.Add(marker);
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            Transform child = node.GetChild(i);
            if (child.GameObject.ActiveSelf) Collect(child, into);
        }
    }

    /// <summary>The marked child of that name (the panel's own name gives its own object), or null.</summary>
    public GameObject? FindObject(string name)
    {
        if (!_objects.TryGetValue(PanelKeys.Hash(name), out GameObject? found)) return null;
        return found ? found : null;
    }

    /// <summary>The first template whose key equals <paramref name="key"/> exactly, or null.</summary>
    public GameObject? FindPrefab(string key)
    {
        for (int i = 0; i < _prefabs.Count; i++)
        {
            PrefabUI prefab = _prefabs[i];
            if (prefab is not null && string.Equals(prefab.key, key, StringComparison.Ordinal)) return prefab.component;
        }
        return null;
    }

    /// <summary>Fades in.</summary>
    public virtual void Show() => Group.Show();

    /// <summary>Fades out.</summary>
    public virtual void Hide() => Group.Hide();

    /// <summary>Shows or hides at once.</summary>
    public void SetState(bool on) => Group.State(on);

    /// <summary>Open from the moment it is shown until a hide starts, whatever the fade is doing.</summary>
    public bool IsActive() => Group is { } group && group.Interactable;
}
