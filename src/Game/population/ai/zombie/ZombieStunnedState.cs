/*
 * Keeps the creature in place by disabling its agent from Enter to Exit, while Execute counts the
 * stun down.
 */
namespace Tarnvel;

/// <summary>Reeling from a heavy hit ("zombie_stun") for a second, then planning again at once.</summary>
public class ZombieStunnedState : StoicState
{
    public AI ai = null!;
    public float stunTimer;

    public override void Initialization() => ai = stoic.GetComponent<AI>()!;

    public override void Enter()
    {
        ai.visual?.Stance(ZombieVals.IdleAnim);
        stunTimer = ZombieVals.StunTime;
        if (ai.agent is { } agent) agent.Enabled = false;
    }

    public override void Exit()
    {
        if (ai.agent is { } agent) agent.Enabled = true;
    }

    public override void Execute(float deltaTime)
    {
        stunTimer -= deltaTime;
        if (stunTimer > 0f) return;
        // The flag is cleared before finishing, so planning that follows does not still read the
        // creature as stunned.
        SetWorldState(ZombieWS.IsStunned, 0f);
        Finish();
    }
}
