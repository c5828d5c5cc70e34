using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Base of the scene behaviours that <see cref="UpdateManager"/> drives. They register when their
/// object wakes and take no per-frame call of their own from the engine: per-frame work goes in
/// <see cref="DoUpdate"/>, set-up in <see cref="DoAwake"/> and <see cref="DoStart"/>.
/// </summary>
public abstract class UpdateBehaviour : Behaviour, IUpdate
{
    public bool IsStarted { get; set; }

    public Behaviour LocalBehaviour => this;

    public virtual void DoUpdate() { }

    public virtual void DoStart() { }

    public virtual void DoAwake() { }

    public virtual void DoOnDestroy() { }

    protected override void Awake()
    {
        try
        {
            DoAwake();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        UpdateManager.Register(this);
    }

    protected override void OnDestroy()
    {
        UpdateManager.Unregister(this);
        DoOnDestroy();
    }
}
