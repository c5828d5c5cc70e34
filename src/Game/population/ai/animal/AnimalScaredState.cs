using System.Numerics;

namespace Tarnvel;

/// <summary>Fleeing ("animal_scared"): runs 64 m straight away from the feared point while the fear fades over 4 s.</summary>
public class AnimalScaredState : StoicState
{
    public const float FleeDistance = 64f;

    /// <summary>Fear lost per second of flight.</summary>
    public const float FearFade = 0.25f;

    public AI ai = null!;
    public StoicValue<Vector3> threat = null!;
    public StoicValue<float> scared = null!;

    public override void Initialization()
    {
        ai = stoic.GetComponent<AI>()!;
        threat = stoic.data.Get<Vector3>(ZombieVals.Destination)!;
        scared = stoic.data.Get<float>(ZombieVals.Enemy)!;
    }

    /// <summary>The point the running flight is away from.</summary>
    public Vector3 fleeing;

    public override void Enter()
    {
        ai.visual?.Stance(ZombieVals.WalkAnim);
        Flee();
    }

    private void Flee()
    {
        fleeing = threat.Value;
        Vector3 away = threat.Value - Position;
        Vector3 direction = away.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(away);
        if (ai.agent is { } agent)
        {
            agent.Enabled = true;
            agent.SetDestination(Position - FleeDistance * direction);
        }
    }

    public override void Execute(float deltaTime)
    {
        // A new noise while fleeing turns the flight away from it.
        if (Vector3.DistanceSquared(threat.Value, fleeing) >= 1e-10f) Flee();
        scared.Value -= FearFade * deltaTime;
    }
}
