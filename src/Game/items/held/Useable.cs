namespace Tarnvel;

/// <summary>Base of every held-item behaviour; <c>Equipment</c> drives it through these operations.</summary>
public abstract class Useable : StatsBehaviour
{
    public UseableData? data;

    public UseableData? Data => data;

    public virtual void dequip() { }
    public virtual void equip() { }
    public virtual void startPrimary() { }
    public virtual void startSecondary() { }
    public virtual void stopPrimary() { }
    public virtual void stopSecondary() { }
    public virtual void tick() { }
    public virtual void DoAwake() { }
}
