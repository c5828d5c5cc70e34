using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A player's vitals. So far what the session needs of them: damage on the host, the death text and
/// the dead flag.
/// </summary>
public class Life : Behaviour
{
    public int health = 100;
    public bool dead;

    /// <summary>The text the player sees about their death.</summary>
    public string death = "";

    /// <summary>Host only: lowers health and records the killer's text; below 1 health the player dies.</summary>
    public void damage(int amount, string killer)
    {
        if (!MyNetwork.IsMasterClient || amount == 0) return;
        health -= amount;
        death = killer;
        if (health < 1) die();
    }

    /// <summary>Host only, once per life: marks the player dead and tells the mods.</summary>
    public void die()
    {
        if (!MyNetwork.IsMasterClient || dead) return;
        dead = true;
        MyView? view = GetComponent<MyView>();
        ModsManager.CallMethodEveryScripts(nameof(ModCallback.OnPlayerDieServerCallback), null, null, view, this);
    }
}
