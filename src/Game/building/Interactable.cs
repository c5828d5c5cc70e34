using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Base of everything a player uses by looking at it and pressing the interact key.</summary>
public abstract class Interactable : Behaviour, IUpdate
{
    public bool IsStarted { get; set; }

    public bool isRegistered;

    public Behaviour LocalBehaviour => this;

    public virtual void DoStart() { }

    public virtual void DoUpdate()
    {
        if (InGame()) tick();
    }

    /// <summary>Registers it with the update manager, so <see cref="tick"/> runs every frame.</summary>
    public void EnableTick()
    {
        if (isRegistered) return;
        UpdateManager.Register(this);
        isRegistered = true;
    }

    protected override void Start()
    {
        if (InGame()) setup();
    }

    protected override void OnDestroy()
    {
        destroy();
        if (isRegistered) UpdateManager.Unregister(this);
        isRegistered = false;
    }

    /// <summary>Models shown in the menu or the setup scene (the item preview) do nothing.</summary>
    private static bool InGame() => Level.currentSceneName is { Length: > 0 } scene && scene != GameScenes.Menu && scene != GameScenes.Setup;

    /// <summary>The text shown when the local player looks at it; "" for nothing to do.</summary>
    public virtual string hint() => "";

    public virtual string icon() => "";

    public virtual void trigger() { }

    public virtual void setup() { }

    public virtual void destroy() { }

    public virtual void tick() { }
}
