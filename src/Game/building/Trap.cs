using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A placed trap's trigger volume, on the barricade's "model". It reacts only to the local player's
/// own body (other players' avatars carry another tag), so each hurt is reported by the device of
/// the player who walked in; the host applies the damage. For a second after it appears it does not react.
/// </summary>
public class Trap : Behaviour
{
    /// <summary>The sound's name under "Sounds/Barricades/".</summary>
    public string sound = "spike";

    /// <summary>Also breaks the player's legs.</summary>
    public bool bones;

    /// <summary>Explodes instead of hurting.</summary>
    public bool explosive;

    /// <summary>Real time before which the trap does not react.</summary>
    public float safeTime;

    protected override void Start() => safeTime = Time.RealtimeSinceStartup + 1f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Time.RealtimeSinceStartup > safeTime) Trigger(other.GameObject);
    }

    public virtual void Trigger(GameObject target) => React(target);

    protected void React(GameObject target)
    {
        if (!target.CompareTag("Player")) return;
        Vector3 at = Transform.Parent?.Position ?? Transform.Position;
        if (explosive)
        {
            InteractionInterface.sendExplosiveTrap(at);
            return;
        }
        InteractionInterface.sendTrap(at);
        if (ServerSetting.pvp && bones) Player.life?.sendBones();
        Hurt("Sounds/Barricades/" + sound);
    }

    /// <summary>The sound and flesh effect 1 m above the local player, on this device only.</summary>
    public static void Hurt(string path)
    {
        if (Player.modelTransform is not { } body) return;
        Vector3 above = body.Position + Vector3.UnitY;
        NetworkSounds.tool?.Un_TellSoundMax(path["Sounds/".Length..], above, 0.5f, GameRandom.Range(0.9f, 1.1f), 0.25f, NetworkSounds.DefaultMaxDistance, -1f);
        NetworkEffects.tool?.Un_TellEffect("flesh", above, Quaternion.Identity, -1f);
    }
}
