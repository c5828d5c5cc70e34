using System.Numerics;

namespace Tarnvel;

/// <summary>An animal's perception (sense "animal"): a new noise it was drawn to frightens it; fear is its only drive.</summary>
public class AnimalSense : StoicSense
{
    public AI ai = null!;

    /// <summary>The point feared.</summary>
    public StoicValue<Vector3> threat = null!;

    /// <summary>Fear: 1 when frightened, fading while the animal flees.</summary>
    public StoicValue<float> scared = null!;

    public Vector3 lastAttracted;

    public override void Initialize()
    {
        ai = stoic.GetComponent<AI>()!;
        threat = stoic.data.Get<Vector3>(ZombieVals.Destination)!;
        scared = stoic.data.Get<float>(ZombieVals.Enemy)!;
    }

    public override void UpdateConditions()
    {
        Vector3 point = ai.GetAttract();
        // The point stays where it is, so the same noise again does not frighten anew.
        if (Vector3.DistanceSquared(point, lastAttracted) >= 1e-10f && point.LengthSquared() >= 1e-10f)
        {
            lastAttracted = point;
            scared.Value = 1f;
            threat.Value = point;
        }
        stoic.SetWorldState(ZombieWS.HasDestination, scared.Value);
        stoic.SetWorldState(ZombieWS.IsDead, ai.dead ? 1f : 0f);
    }
}
