using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Base of everything a player uses by looking at it and pressing the interact key.</summary>
public abstract class Interactable : Behaviour, IUpdate
{
    public bool IsStarted { get; set; }

    public bool isRegistered;

    public Behaviour LocalBehaviour => this;

    public virtual void DoStart() { }

    public virtual void DoUpdate() { }

    /// <summary>The text shown when the local player looks at it; "" for nothing to do.</summary>
    public virtual string hint() => "";

    public virtual string icon() => "";

    public virtual void trigger() { }

    public virtual void setup() { }

    public virtual void destroy() { }

    public virtual void tick() { }
}
