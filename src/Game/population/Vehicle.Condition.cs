namespace Tarnvel;

public partial class Vehicle
{
    public int health = 100;
    public int maxHealth = 100;
    public bool exploded;

    /// <summary>The handle peers name the vehicle by.</summary>
    public int h = -1;

    /// <summary>
    /// Host: lowers the health, not below 0, unless the vehicle has exploded. Telling the others, the
    /// wreck and the explosion come with the vehicles.
    /// </summary>
    public virtual void damage(int amount)
    {
        if (!MyNetwork.IsMasterClient || exploded || amount <= 0) return;
        health = Math.Max(0, health - amount);
    }

    /// <summary>Host: raises the health, not above the most, unless the vehicle has exploded.</summary>
    public virtual void heal(int amount)
    {
        if (!MyNetwork.IsMasterClient || exploded || amount <= 0) return;
        health = Math.Min(maxHealth, health + amount);
    }
}
