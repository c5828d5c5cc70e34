using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A creature's body as the fists and weapons hit it: health, death and the handle of its record.
/// The brain, senses and messages come with the population's creatures.
/// </summary>
public class AI : Behaviour
{
    public int health = 100;
    public bool dead;

    /// <summary>The experience its kill is worth.</summary>
    public int xp = 3;

    /// <summary>Host: takes damage; the creature dies at 0.</summary>
    public virtual void damage(int amount)
    {
        if (dead || amount <= 0) return;
        health = Math.Max(0, health - amount);
        if (health == 0) dead = true;
    }
}
