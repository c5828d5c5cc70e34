using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Base of held-item behaviours: the item's statistics, and an optional place in the update loop.</summary>
public abstract class StatsBehaviour : Behaviour, IUpdate
{
    [SerializeField] private UseableStats? useableStats;

    public virtual UseableStats? UseableStats
    {
        get => useableStats;
        set => useableStats = value;
    }

    public bool IsStarted { get; set; }

    public Behaviour LocalBehaviour => this;

    public virtual void DoStart() { }

    public virtual void DoUpdate() { }

    public void RegisterUpdate() => UpdateManager.Register(this);

    public void UnregisterUpdate() => UpdateManager.Unregister(this);
}
