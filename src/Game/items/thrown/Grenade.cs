using System.Collections;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A thrown grenade: bursts 3 s after it lands in a playing scene; only the host's copy does harm.</summary>
public class Grenade : Startable
{
    /// <summary>Seconds from the throw to the blast.</summary>
    public const float Fuse = 3f;

    /// <summary>The grenade whose range and damage every thrown grenade uses.</summary>
    public const int GrenadeItem = 23007;

    public const string BlastEffect = "Effects/grenade";
    public const string RubbleEffect = "Effects/rubble";
    public const string BlastSound = "Sounds/Projectiles/grenade";

    /// <summary>The effects stand up from the ground: a quarter turn back about x.</summary>
    private static readonly Quaternion Upright = Quaternions.AngleAxis(-90f, Vector3.UnitX);

    public override void DoStart() => StartCoroutine(Fused());

    private IEnumerator Fused()
    {
        yield return new WaitForSeconds(Fuse);
        Explode();
    }

    /// <summary>The host hurts everything in sight within the blast and shows and sounds it for all; every peer then removes its copy.</summary>
    public void Explode()
    {
        if (MyNetwork.IsMasterClient)
        {
            Vector3 at = Transform.Position;
            ExplosionTool.explode(at, ExplosiveStats.getRange(GrenadeItem), ExplosiveStats.getDamage(GrenadeItem));
            NetworkEffects.askEffect(BlastEffect, at + Vector3.UnitY, Upright, -1f);
            NetworkEffects.askEffect(RubbleEffect, at, Upright, -1f);
            NetworkSounds.askSound(BlastSound, at, 1f, GameRandom.Range(0.95f, 1.05f), 2f);
        }
        Destroy(GameObject);
    }
}
