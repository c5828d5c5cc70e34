/*
 * Steers the creature toward the destination value in the brain's data store, which ZombieSense
 * rewrites. Enter sends the agent there at once, and Execute sends it again only after the stored
 * point has moved. Both then try a growl, which the clock limits.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Walking to the destination the senses keep ("zombie_chase"), growling every few seconds.</summary>
public class ZombieChaseState : StoicState
{
    public AI ai = null!;
    public StoicValue<Vector3> destination = null!;
    public Vector3 lastDest;
    public StoicValue<int> agroCount = null!;
    public StoicValue<float> pitch = null!;
    public double lastAgro;

    public override void Initialization()
    {
        ai = stoic.GetComponent<AI>()!;
        destination = stoic.data.Get<Vector3>(ZombieVals.Destination)!;
        agroCount = stoic.data.Get<int>(ZombieVals.AgroCount)!;
        pitch = stoic.data.Get<float>(ZombieVals.Pitch)!;
    }

    public override void Enter()
    {
        ai.visual?.Stance(ZombieVals.WalkAnim);
        lastDest = destination.Value;
        if (ai.agent is { } agent) agent.SetDestination(lastDest);
        Growl();
    }

    public override void Execute(float deltaTime)
    {
        if (ai.dead || ai.agent is not { } agent) return;
        if (Vector3.DistanceSquared(destination.Value, lastDest) >= 1e-10f)
        {
            lastDest = destination.Value;
            agent.SetDestination(lastDest);
        }
        Growl();
    }

    private void Growl()
    {
        // Despite its name, lastAgro holds the earliest time of the next growl: one at 100 s that
        // draws 4 blocks others through 104. Entering the state again keeps that wait.
        if (agroCount.Value <= 0 || UpdateManager.timeSinceStartup <= lastAgro) return;
        lastAgro = UpdateManager.timeSinceStartup + GameRandom.Range(3f, 6f);
        ZombieSounds.Play("agro", agroCount.Value, ZombieIdleState.Voice(pitch.Value), Position);
    }
}
