namespace Tarnvel;

/// <summary>A brain's perception: looks at the world each tick and writes world-state values.</summary>
public abstract class StoicSense
{
    /// <summary>The owning brain.</summary>
    public Stoic stoic = null!;

    public virtual void Initialize()
    {
    }

    /// <summary>Runs at every tick before planning.</summary>
    public virtual void UpdateConditions()
    {
    }

    public void StartSense(Stoic s)
    {
        stoic = s;
        Initialize();
    }
}
