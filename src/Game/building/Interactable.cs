using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Base of everything a player uses by looking at it and pressing the interact key: placed
/// objects, dropped items, vehicles. A placed object's component sits on its model's child "model"
/// and names the object by its parent's position; it only shows what the hub tells it.
/// </summary>
public abstract class Interactable : Behaviour, IUpdate
{
    public bool IsStarted { get; set; }

    /// <summary>Registered with <see cref="UpdateManager"/>, so <see cref="tick"/> runs every frame.</summary>
    public bool isRegistered;

    public Behaviour LocalBehaviour => this;

    public virtual void DoStart() { }

    public virtual void DoUpdate()
    {
        if (InGame()) tick();
    }

    /// <summary>The text shown when the local player looks at it; "" for nothing to do.</summary>
    public virtual string hint() => "";

    public virtual string icon() => "";

    /// <summary>The interact key was pressed while the object was looked at (also with an empty hint: the host decides).</summary>
    public virtual void trigger() { }

    /// <summary>Once, when the object starts in a game scene (not the menu or the setup scene).</summary>
    public virtual void setup() { }

    public virtual void destroy() { }

    /// <summary>Every frame once <see cref="EnableTick"/> was called.</summary>
    public virtual void tick() { }

    /// <summary>Lets <see cref="tick"/> run every frame.</summary>
    public void EnableTick()
    {
        if (isRegistered) return;
        isRegistered = true;
        UpdateManager.Register(this);
    }

    /// <summary>Templates and menu previews never ask the host for anything.</summary>
    public static bool InGame()
    {
        string? scene = Level.currentSceneName;
        return !string.IsNullOrEmpty(scene) && scene != GameScenes.Menu && scene != GameScenes.Setup;
    }

    /// <summary>The placed object this component names: its parent (the barricade model), or itself without one.</summary>
    public Transform Placed => Transform.Parent ?? Transform;

    protected override void Start()
    {
        // A placement ghost shows the object; it stands nowhere and asks for nothing.
        if (InGame() && Placed.GameObject.Layer != PlacementGhost.Layer) setup();
    }

    protected override void OnDestroy()
    {
        destroy();
        if (!isRegistered) return;
        isRegistered = false;
        UpdateManager.Unregister(this);
    }
}
